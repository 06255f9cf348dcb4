/*
 * Records timed work and rest sessions per user in one SQLite table and serves them back as a
 * claimable reward, monthly totals and pages. Map registers the handlers, and each resolves the
 * user first, returning the failure result when there is none. Handlers share no memory beyond the
 * two minimum durations; session data passes through the store's Write and Read callbacks. A
 * report inserts a row, and a later claim flips that row's flag once the session is long enough.
 * Calendar and list queries select by the business date stored with the row, so that date must be
 * right at insert.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Companionship sessions: reports (with the day's totals in China days), the reward claim, the reward
/// configuration, the month calendar and a day's sessions. A report carrying an "Idempotency-Key" the same user
/// sent before gets the first report's reply again, so a retried report never makes a second session or reward.
/// Business refusals come as envelopes under HTTP 200.
/// </summary>
public sealed class CompanionRoutes : IBackendRoutes
{
    public const string IdempotencyHeader = "Idempotency-Key";
    /// <summary>
    /// Used both to parse the reported start and to store it. The fixed-width, largest-unit-first
    /// form makes text order equal time order, which ORDER BY started_at relies on.
    /// </summary>
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Shortest work and rest sessions that earn a reward; tests may lower them.</summary>
    public static long WorkMinSeconds = 60, RestMinSeconds = 600;

    /// <summary>
    /// The unique index is partial: a user can hold a given key once, two users may hold the same
    /// key, and rows without a key are not restricted.
    /// </summary>
    public static readonly StoreTables Tables = new("companion",
    [
        StoreTables.Sql("CREATE TABLE companion_sessions (id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, companion_type TEXT NOT NULL, "
            + "started_at TEXT NOT NULL, duration_seconds INTEGER NOT NULL, biz_date TEXT NOT NULL, reward_claimed INTEGER NOT NULL, idem_key TEXT);"
            + "CREATE INDEX companion_sessions_uid ON companion_sessions(uid, biz_date);"
            + "CREATE UNIQUE INDEX companion_sessions_key ON companion_sessions(uid, idem_key) WHERE idem_key IS NOT NULL"),
        // A page of sessions in start order: the business day is the start's date, so (day, start) is start order.
        StoreTables.Sql("CREATE INDEX companion_sessions_by_start ON companion_sessions(uid, biz_date, started_at, id)"),
    ]);

    sealed record Row(long Id, string Type, string StartedAt, long Duration, string BizDate, bool Claimed);

    /// <summary>
    /// ReadRow reads these columns by position, so a change in the order here needs the same change
    /// there.
    /// </summary>
    const string Columns = "id, companion_type, started_at, duration_seconds, biz_date, reward_claimed";

    static Row ReadRow(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5) != 0);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;

        routes.MapPost("/api/companion/sessions", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string type = ShellRouteHelpers.Text(body, "companion_type");
            if (type != "work" && type != "rest") return ShellRouteHelpers.BadRequest("companion_type 只能是 work 或 rest");
            // The format has no offset, so the text is taken as it stands with no time zone
            // conversion.
            if (!DateTime.TryParseExact(ShellRouteHelpers.Text(body, "started_at"), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var started))
                return ShellRouteHelpers.BadRequest("started_at 格式错误");
            // A missing, textual or fractional value becomes 0 and is then refused by the range
            // check, which accepts 1 through 86400, one full day.
            long duration = body?["duration_seconds"] is JsonValue v && v.TryGetValue<long>(out var d) ? d : 0;
            if (duration < 1 || duration > 86400) return ShellRouteHelpers.BadRequest("duration_seconds 超出范围");
            string? key = ctx.Request.Headers[IdempotencyHeader].FirstOrDefault()?.Trim();
            // A blank key or one over 128 characters counts as absent: the report is still stored,
            // but a repeat of it is not recognised.
            if (string.IsNullOrEmpty(key) || key.Length > 128) key = null;

            var row = store.Write(db =>
            {
                // Only user and key are compared, so a repeat with a different duration still
                // returns the row stored first.
                if (key != null && db.First("SELECT " + Columns + " FROM companion_sessions WHERE uid = $1 AND idem_key = $2", ReadRow, user.Uid, key) is { } earlier)
                    return earlier;
                // Started before China midnight counts for the day it started.
                string biz = started.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                // The whole duration goes to the start's day: 1200 seconds begun at 23:50 add 1200
                // to that day and nothing to the next.
                db.Exec("INSERT INTO companion_sessions(uid, companion_type, started_at, duration_seconds, biz_date, reward_claimed, idem_key) VALUES ($1, $2, $3, $4, $5, 0, $6)",
                    user.Uid, type, started.ToString(TimeFormat, CultureInfo.InvariantCulture), duration, biz, key);
                // last_insert_rowid() belongs to the connection, so this must run on the same db,
                // right after the insert.
                return db.First("SELECT " + Columns + " FROM companion_sessions WHERE id = last_insert_rowid()", ReadRow)!;
            });
            // Totals are read after the write and for the row's own day, so they include the new
            // session; a repeated report shows the totals as they stand now.
            var (work, rest) = store.Read(db => DayTotals(db, user.Uid, row.BizDate));
            return ApiEnvelope.Ok(new { session = Dto(row), day_work_seconds = work, day_rest_seconds = rest });
        });

        routes.MapPost("/api/companion/sessions/{id:long}/claim", (HttpContext ctx, long id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var outcome = store.Write(db =>
            {
                // Matching on uid as well makes another user's session look the same as an unknown
                // id.
                var r = db.First("SELECT " + Columns + " FROM companion_sessions WHERE id = $1 AND uid = $2", ReadRow, id, user.Uid);
                if (r == null) return "missing";
                if (r.Claimed) return "claimed";
                // The minimum itself qualifies: with the default values 60 seconds of work can be
                // claimed, while 599 seconds of rest is "short".
                if (r.Duration < (r.Type == "work" ? WorkMinSeconds : RestMinSeconds)) return "short";
                db.Exec("UPDATE companion_sessions SET reward_claimed = 1 WHERE id = $1", id);
                return "ok";
            });
            return outcome switch
            {
                "missing" => ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "会话不存在"),
                "claimed" => ApiEnvelope.Error(StatusCodes.Status200OK, 1409, "奖励已领取"),
                "short" => ApiEnvelope.Error(StatusCodes.Status200OK, 1409, "陪伴时长未达到领奖条件"),
                _ => ApiEnvelope.Ok(new { session_id = id, reward_claimed = true }),
            };
        });

        // min_seconds comes from the same fields the claim checks, so a lowered minimum shows here
        // too; target_seconds is only reported and plays no part in claiming.
        routes.MapGet("/api/companion/config", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            return ApiEnvelope.Ok(new
            {
                items = new object[]
                {
                    new { id = 1L, companion_type = "work", min_seconds = WorkMinSeconds, target_seconds = 1500L, name = "专注陪伴贴纸" },
                    new { id = 2L, companion_type = "rest", min_seconds = RestMinSeconds, target_seconds = 1800L, name = "休息陪伴贴纸" },
                },
            });
        });

        routes.MapGet("/api/companion/calendar", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string month = ctx.Request.Query["month"].FirstOrDefault() ?? "";
            if (!DateTime.TryParseExact(month, "yyyy-MM", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                return ShellRouteHelpers.BadRequest("month 格式错误");
            // Dates compare as text, so "-31" works for short months: 2024-02 ends at
            // "2024-02-31", which takes in the 29th and sorts before "2024-03-01". Days without
            // sessions get no entry, so the count is of days with at least one.
            var days = store.Read(db => db.Query(
                "SELECT biz_date, SUM(CASE WHEN companion_type = 'work' THEN duration_seconds ELSE 0 END), SUM(CASE WHEN companion_type = 'rest' THEN duration_seconds ELSE 0 END) "
                // The month as a range of the (uid, biz_date) index: a LIKE pattern in a parameter would read every day of the user.
                + "FROM companion_sessions WHERE uid = $1 AND biz_date >= $2 AND biz_date <= $3 GROUP BY biz_date ORDER BY biz_date",
                r => new { date = r.GetString(0), work_seconds = r.GetInt64(1), rest_seconds = r.GetInt64(2) }, user.Uid, month + "-01", month + "-31"));
            return ApiEnvelope.Ok(new { month, days, companion_days = days.Count });
        });

        routes.MapGet("/api/companion/sessions", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int page = Math.Max(1, Query(ctx, "page", 1));
            // Page 3 of size 20 skips 40 rows. The offset is multiplied as long, because a huge
            // page number times 100 would overflow int.
            int size = Math.Clamp(Query(ctx, "page_size", 20), 1, 100);
            // The default bounds sort before and after any real date text, so leaving one out
            // opens that end of the range.
            string from = ctx.Request.Query["start_date"].FirstOrDefault() ?? "0000-00-00";
            string to = ctx.Request.Query["end_date"].FirstOrDefault() ?? "9999-99-99";
            // Only the page's rows are read; the total is counted from the index.
            var (rows, total) = store.Read(db => (
                db.Query("SELECT " + Columns + " FROM companion_sessions WHERE uid = $1 AND biz_date >= $2 AND biz_date <= $3 ORDER BY biz_date, started_at, id LIMIT $4 OFFSET $5",
                    ReadRow, user.Uid, from, to, size, (long)(page - 1) * size),
                db.Scalar<int>("SELECT COUNT(*) FROM companion_sessions WHERE uid = $1 AND biz_date >= $2 AND biz_date <= $3", user.Uid, from, to)));
            return ApiEnvelope.Ok(new { items = rows.Select(Dto).ToList(), total, page, page_size = size });
        });
    }

    /// <summary>
    /// SUM over no rows is NULL, so COALESCE turns a day without that type into 0.
    /// </summary>
    static (long work, long rest) DayTotals(StoreDb db, long uid, string day) =>
        (db.Scalar<long>("SELECT COALESCE(SUM(duration_seconds), 0) FROM companion_sessions WHERE uid = $1 AND biz_date = $2 AND companion_type = 'work'", uid, day),
         db.Scalar<long>("SELECT COALESCE(SUM(duration_seconds), 0) FROM companion_sessions WHERE uid = $1 AND biz_date = $2 AND companion_type = 'rest'", uid, day));

    static object Dto(Row r) => new
    {
        id = r.Id, companion_type = r.Type, started_at = r.StartedAt, duration_seconds = r.Duration, biz_date = r.BizDate, reward_claimed = r.Claimed,
    };

    /// <summary>
    /// Absent, non-numeric or int-overflowing text gives the fallback; zero and negatives pass
    /// through, so callers clamp the result.
    /// </summary>
    static int Query(HttpContext ctx, string key, int fallback) =>
        int.TryParse(ctx.Request.Query[key].FirstOrDefault(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
