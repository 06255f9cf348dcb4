using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The user's schedules: pages with total_pages, create, update, delete and the reminder confirmation, at most
/// 200 per user (code 1001 "schedule count limit"). Times travel as wall-clock texts of this machine's zone
/// (the stand-in runs beside the app, whose device clock is this machine's). A schedule keeps the wall-clock
/// time it was given together with the zone it was made in: that pair is its moment, so after a restart in
/// another zone it falls due at the same moment and is shown at that zone's wall-clock time. Repeating schedules
/// repeat on the wall clock of the zone they were made in and report their next occurrence. A wall-clock time
/// the zone's clock skips (the night clocks go forward) is the first moment after the skip; one it passes twice
/// is the first pass. When a reminder falls due a "schedule_remind" notification goes to the user's devices
/// through the local push channel; an occurrence counts as reminded once it was pushed or confirmed.
/// </summary>
public sealed class ScheduleRoutes : IBackendRoutes
{
    public const int MaxSchedulesPerUser = 200;
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    static readonly string[] InputFormats = { "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-M-d H:m", "yyyy-M-d HH:mm" };
    static readonly HashSet<string> Rules = new(StringComparer.Ordinal) { "none", "daily", "weekly", "monthly", "yearly" };
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>The moment the schedules are read at; tests may pin it.</summary>
    public static Func<DateTimeOffset> ServerNow = () => BackendClock.UtcNow;

    /// <summary>The zone the stand-in runs in (the desktop's): new schedules are made in it and every time is shown in it; tests may pin it.</summary>
    public static Func<TimeZoneInfo> ServerZone = () => BackendClock.Current.LocalTimeZone;

    public static readonly StoreTables Tables = new("schedules",
    [
        StoreTables.Sql("CREATE TABLE schedules (id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, title TEXT NOT NULL, event_at TEXT NOT NULL, "
            + "remind_offset_min INTEGER, repeat_rule TEXT NOT NULL, enabled INTEGER NOT NULL, confirmed_occurrence TEXT, sent_occurrence TEXT, created_at TEXT NOT NULL);"
            + "CREATE INDEX schedules_uid ON schedules(uid)"),
        // Rows made before the zone was kept were wall-clock texts of the zone the stand-in ran in: this one.
        db =>
        {
            db.Exec("ALTER TABLE schedules ADD COLUMN time_zone TEXT NOT NULL DEFAULT ''");
            db.Exec("UPDATE schedules SET time_zone = $1", ServerZone().Id);
        },
    ]);

    /// <summary>A stored schedule: <paramref name="EventAt"/> is a wall-clock time of <paramref name="Zone"/>, as are the occurrence texts.</summary>
    sealed record Row(long Id, long Uid, string Title, DateTime EventAt, TimeZoneInfo Zone, int? Offset, string Rule, bool Enabled, string? Confirmed, string? Sent);

    BackendStore? store;
    LocalBackendServer? server;
    Timer? ticker;

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        this.server = server;
        store = server.State.Store;
        routes.MapGet("/api/schedules", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int page = Math.Max(1, IntQuery(ctx, "page", 1));
            int size = Math.Clamp(IntQuery(ctx, "page_size", 20), 1, 100);
            // Only the page's rows are read; the total is counted from the index.
            var (rows, total) = store.Read(db => (
                db.Query("SELECT " + Columns + " FROM schedules WHERE uid = $1 ORDER BY id LIMIT $2 OFFSET $3", ReadRow, user.Uid, size, (long)(page - 1) * size),
                db.Scalar<int>("SELECT COUNT(*) FROM schedules WHERE uid = $1", user.Uid)));
            var now = ServerNow();
            var zone = ServerZone();
            var items = rows.OfType<Row>().Select(r => Dto(r, now, zone)).ToList();
            return ApiEnvelope.Ok(new { items, total, page, page_size = size, total_pages = (total + size - 1) / size });
        });

        routes.MapPost("/api/schedules", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var zone = ServerZone();
            if (!TryRead(body, zone, out var title, out var at, out var offset, out var rule, out var error)) return ShellRouteHelpers.BadRequest(error);
            var created = store.Write(db =>
            {
                if (db.Scalar<long>("SELECT COUNT(*) FROM schedules WHERE uid = $1", user.Uid) >= MaxSchedulesPerUser) return null;
                db.Exec("INSERT INTO schedules(uid, title, event_at, remind_offset_min, repeat_rule, enabled, created_at, time_zone) VALUES ($1, $2, $3, $4, $5, 1, $6, $7)",
                    user.Uid, title, Format(at), offset, rule, BackendState.Now(), zone.Id);
                long id = db.Scalar<long>("SELECT last_insert_rowid()");
                // A schedule made with a character stays in that companion chat's history as the character's card.
                if (body!["character_id"] is JsonValue cv && cv.TryGetValue<long>(out var characterId) && server.State.FindCharacter(characterId) != null)
                    BackendState.AddChatCard(db, user.Uid, characterId, "assistant", "schedule_card", new JsonObject
                    {
                        ["kind"] = "schedule", ["schedule_id"] = id, ["title"] = title, ["event_at"] = at.ToString(TimeFormat, CultureInfo.InvariantCulture),
                        ["remind_offset_min"] = offset, ["repeat_rule"] = rule,
                    });
                return FirstRow(db, "id = $1", id);
            });
            if (created == null) return ShellRouteHelpers.BadRequest("schedule count limit", 1001);
            return ApiEnvelope.Ok(Dto(created, ServerNow(), zone));
        });

        routes.MapPut("/api/schedules/{id:long}", async (HttpContext ctx, long id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var zone = ServerZone();
            if (!TryRead(body, zone, out var title, out var at, out var offset, out var rule, out var error)) return ShellRouteHelpers.BadRequest(error);
            bool enabled = body!["enabled"] is JsonValue v && v.TryGetValue<bool>(out var e) ? e : true;
            var updated = store.Write(db =>
            {
                var before = FirstRow(db, "id = $1 AND uid = $2", id, user.Uid);
                if (before == null) return null;
                // The time as shown keeps the schedule's own time and zone; a changed time is a new first
                // occurrence in this zone, and its reminders start afresh.
                bool sameTime = Shown(before.EventAt, before.Zone, zone) == Format(at);
                db.Exec("UPDATE schedules SET title = $2, event_at = $3, time_zone = $4, remind_offset_min = $5, repeat_rule = $6, enabled = $7, "
                    + "confirmed_occurrence = CASE WHEN $8 THEN confirmed_occurrence END, sent_occurrence = CASE WHEN $8 THEN sent_occurrence END WHERE id = $1",
                    id, title, sameTime ? Format(before.EventAt) : Format(at), sameTime ? before.Zone.Id : zone.Id, offset, rule, enabled ? 1 : 0, sameTime);
                return FirstRow(db, "id = $1", id);
            });
            return updated == null ? NotFound() : ApiEnvelope.Ok(Dto(updated, ServerNow(), zone));
        });

        routes.MapDelete("/api/schedules/{id:long}", (HttpContext ctx, long id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int n = store.Write(db => db.Exec("DELETE FROM schedules WHERE id = $1 AND uid = $2", id, user.Uid));
            return n == 0 ? NotFound() : ApiEnvelope.Ok(new { ok = true });
        });

        routes.MapPost("/api/schedules/{id:long}/reminder/confirm", (HttpContext ctx, long id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var now = ServerNow();
            var row = store.Write(db =>
            {
                var r = FirstRow(db, "id = $1 AND uid = $2", id, user.Uid);
                if (r == null) return null;
                // The occurrence the reminder was about: the one last sent, else the one due now.
                string occurrence = r.Sent ?? Format(DueOccurrence(r, now) ?? NextOccurrence(r, now) ?? r.EventAt);
                db.Exec("UPDATE schedules SET confirmed_occurrence = $2 WHERE id = $1", id, occurrence);
                return r with { Confirmed = occurrence };
            });
            return row == null ? NotFound() : ApiEnvelope.Ok(Dto(row, now, ServerZone()));
        });

        server.PushDelivered += MarkDelivered;
        ticker = new Timer(_ => _ = SendDueRemindersAsync(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        server.Stopping.Register(() => ticker?.Dispose());
    }

    static IResult NotFound() => ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "日程不存在");

    const string Columns = "id, uid, title, event_at, remind_offset_min, repeat_rule, enabled, confirmed_occurrence, sent_occurrence, time_zone";

    // Rows already told of as unreadable: the reminder pass reads every row each second.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<long, byte> UnreadableRowsTold = new();

    /// <summary>A stored schedule, or null for a row whose time cannot be read or reminded of (it is left out, never breaking the list).</summary>
    static Row? ReadRow(SqliteDataReader r)
    {
        int? offset = r.IsDBNull(4) ? null : r.GetInt32(4);
        var zone = FindZone(r.GetString(9));
        if (!DateTime.TryParseExact(r.GetString(3), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) || !Representable(at, zone, offset))
        {
            if (UnreadableRowsTold.TryAdd(r.GetInt64(0), 0)) Console.Error.WriteLine("[LocalBackend] 日程 " + r.GetInt64(0) + " 的时间无法读取，已略过");
            return null;
        }
        return new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), at, zone, offset,
            r.GetString(5), r.GetInt64(6) != 0, r.IsDBNull(7) ? null : r.GetString(7), r.IsDBNull(8) ? null : r.GetString(8));
    }

    /// <summary>The zone a schedule was made in; one this machine does not know is read as the zone the stand-in runs in.</summary>
    static TimeZoneInfo FindZone(string id)
    {
        if (id == TimeZoneInfo.Utc.Id) return TimeZoneInfo.Utc;
        var zone = ServerZone();
        if (id == zone.Id) return zone;
        return TimeZoneInfo.TryFindSystemTimeZoneById(id, out var known) ? known : zone;
    }

    static Row? FirstRow(StoreDb db, string where, params object[] args)
        => db.Query("SELECT " + Columns + " FROM schedules WHERE " + where, ReadRow, args).OfType<Row>().FirstOrDefault();

    /// <summary>Whether <paramref name="at"/> and the reminder <paramref name="offset"/> minutes before it are moments the calendar holds.</summary>
    static bool Representable(DateTime at, TimeZoneInfo zone, int? offset) =>
        Moment(at, zone) != null && (offset is not int m || (at - DateTime.MinValue).TotalMinutes >= m && Moment(at.AddMinutes(-m), zone) != null);

    /// <summary>
    /// The moment (UTC) a wall-clock time of a zone stands for: a time the clock skips is the first moment after
    /// the skip, a time it passes twice is the first pass; none outside the calendar.
    /// </summary>
    static DateTime? Moment(DateTime wall, TimeZoneInfo zone)
    {
        wall = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        try
        {
            if (zone.IsAmbiguousTime(wall)) return DateTime.SpecifyKind(wall - zone.GetAmbiguousTimeOffsets(wall).Max(), DateTimeKind.Utc);
            if (!zone.IsInvalidTime(wall)) return TimeZoneInfo.ConvertTimeToUtc(wall, zone);
            // The first moment whose wall clock is past the skipped time; no zone is more than 14 hours off UTC.
            long before = wall.Ticks - TimeSpan.TicksPerHour * 15, after = wall.Ticks + TimeSpan.TicksPerHour * 15;
            while (after - before > 1)
            {
                long mid = before + (after - before) / 2;
                if (TimeZoneInfo.ConvertTimeFromUtc(new DateTime(mid, DateTimeKind.Utc), zone) > wall) after = mid;
                else before = mid;
            }
            return new DateTime(after, DateTimeKind.Utc);
        }
        catch (ArgumentException) { return null; }
    }

    /// <summary>A wall-clock time of the zone a schedule was made in, as text of the zone the stand-in runs in.</summary>
    static string Shown(DateTime wall, TimeZoneInfo madeIn, TimeZoneInfo zone)
    {
        if (madeIn.Id == zone.Id || Moment(wall, madeIn) is not DateTime moment) return Format(wall);
        return Format(TimeZoneInfo.ConvertTimeFromUtc(moment, zone));
    }

    static int IntQuery(HttpContext ctx, string key, int fallback) =>
        int.TryParse(ctx.Request.Query[key].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static bool TryRead(JsonObject? body, TimeZoneInfo zone, out string title, out DateTime at, out int? offset, out string rule, out string error)
    {
        title = ShellRouteHelpers.Text(body, "title");
        at = default;
        offset = null;
        rule = ShellRouteHelpers.Text(body, "repeat_rule").ToLowerInvariant();
        error = "";
        if (body == null) { error = "请求格式错误"; return false; }
        if (title.Length is 0 or > 50) { error = "title 长度需为 1-50"; return false; }
        if (!DateTime.TryParseExact(ShellRouteHelpers.Text(body, "event_at"), InputFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out at))
        { error = "event_at 格式错误"; return false; }
        at = at.AddSeconds(-at.Second);
        if (body["remind_offset_min"] is JsonValue v)
        {
            if (!v.TryGetValue<int>(out var m) || m is < 0 or > 10080) { error = "remind_offset_min 需为 0-10080"; return false; }
            offset = m;
        }
        if (!Representable(at, zone, offset)) { error = "event_at 超出可提醒的范围"; return false; }
        if (rule.Length == 0) rule = "none";
        if (!Rules.Contains(rule)) { error = "repeat_rule 无效"; return false; }
        return true;
    }

    static string Format(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The n-th occurrence of a schedule (n = 0 is its first) on its zone's wall clock, months and years clamped to the month's end; none past the calendar.</summary>
    static DateTime? Occurrence(Row r, int n)
    {
        try
        {
            return r.Rule switch
            {
                "daily" => r.EventAt.AddDays(n),
                "weekly" => r.EventAt.AddDays(7.0 * n),
                "monthly" => Clamp(r.EventAt, r.EventAt.Year * 12 + r.EventAt.Month - 1 + n),
                "yearly" => Clamp(r.EventAt, (r.EventAt.Year + n) * 12 + r.EventAt.Month - 1),
                _ => r.EventAt,
            };
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    static DateTime Clamp(DateTime anchor, int monthIndex)
    {
        int y = monthIndex / 12, m = monthIndex % 12 + 1;
        return new DateTime(y, m, Math.Min(anchor.Day, DateTime.DaysInMonth(y, m)), anchor.Hour, anchor.Minute, 0);
    }

    /// <summary>The first occurrence whose moment is at or after <paramref name="from"/>; none for a one-off schedule that has passed.</summary>
    static DateTime? OccurrenceFrom(Row r, DateTimeOffset from)
    {
        var fromUtc = from.UtcDateTime;
        if (r.Rule == "none") return Moment(r.EventAt, r.Zone) >= fromUtc ? r.EventAt : null;
        if (Moment(r.EventAt, r.Zone) >= fromUtc) return r.EventAt;
        // A first guess on the wall clock, a step early (a skip or a repeat of the clock moves a moment by at most a day).
        var wall = TimeZoneInfo.ConvertTimeFromUtc(fromUtc, r.Zone);
        int n = r.Rule switch
        {
            "daily" => (int)(wall - r.EventAt).TotalDays,
            "weekly" => (int)((wall - r.EventAt).TotalDays / 7),
            "monthly" => (wall.Year - r.EventAt.Year) * 12 + wall.Month - r.EventAt.Month - 1,
            _ => wall.Year - r.EventAt.Year - 1,
        };
        for (n = Math.Max(0, n - 1); ; n++)
        {
            if (Occurrence(r, n) is not DateTime o || Moment(o, r.Zone) is not DateTime moment) return null;
            if (moment >= fromUtc) return o;
        }
    }

    static DateTime? NextOccurrence(Row r, DateTimeOffset now) => OccurrenceFrom(r, now);

    /// <summary>The occurrence whose reminder is due now: reminded at or before now, held a minute past its time.</summary>
    static DateTime? DueOccurrence(Row r, DateTimeOffset now)
    {
        if (r.Offset == null || !r.Enabled) return null;
        var o = OccurrenceFrom(r, now.AddMinutes(-1));
        return o != null && Moment(o.Value.AddMinutes(-r.Offset.Value), r.Zone) <= now.UtcDateTime ? o : null;
    }

    static object Dto(Row r, DateTimeOffset now, TimeZoneInfo zone)
    {
        var next = NextOccurrence(r, now);
        var shown = next ?? r.EventAt;
        // A reminder counts as given once it was pushed (or confirmed); a schedule without one, once it has passed.
        bool reminded = r.Confirmed != null && r.Confirmed == Format(DueOccurrence(r, now) ?? shown)
            || (r.Rule == "none" && (r.Confirmed != null || r.Sent != null || (r.Offset == null || !r.Enabled) && next == null));
        return new
        {
            id = r.Id,
            title = r.Title,
            event_at = Shown(r.EventAt, r.Zone, zone),
            next_event_at = Shown(shown, r.Zone, zone),
            next_remind_at = r.Offset is int m ? Shown(shown.AddMinutes(-m), r.Zone, zone) : null,
            remind_offset_min = r.Offset,
            repeat_rule = r.Rule,
            reminder_status = reminded ? "reminded" : "pending",
            enabled = r.Enabled,
        };
    }

    /// <summary>The reminder payload, in the shape a push carries it.</summary>
    public static string ReminderPayload(long id, string title, DateTime occurrence) => new JsonObject
    {
        ["type"] = "schedule_remind",
        ["schedule_id"] = id,
        ["occurrence_date"] = occurrence.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        ["title"] = "日程提醒",
        ["content"] = title,
        ["event_title"] = title,
        ["event_at"] = occurrence.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        ["next_event_at"] = occurrence.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        ["event_time_display"] = occurrence.ToString("HH:mm", CultureInfo.InvariantCulture),
    }.ToJsonString(ApiEnvelope.JsonOptions);


    int ticking;

    /// <summary>The latest reminder of each schedule that the push service kept for devices that were away.</summary>
    readonly Dictionary<long, (string payload, string occurrence)> keptReminders = new();

    /// <summary>A reminder the push service kept for a device that was away is sent once a device has it.</summary>
    void MarkDelivered(string payload)
    {
        if (store == null) return;
        try
        {
            if (JsonNode.Parse(payload)?["schedule_id"] is not JsonValue idValue || !idValue.TryGetValue<long>(out long id)) return;
            string occurrence;
            lock (reached)
            {
                if (!keptReminders.TryGetValue(id, out var kept) || kept.payload != payload) return;
                keptReminders.Remove(id);
                reached.Remove((id, occurrence = kept.occurrence));
            }
            store.Write(db => db.Exec("UPDATE schedules SET sent_occurrence = $2 WHERE id = $1", id, occurrence));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or SqliteException or ObjectDisposedException) { }
    }

    /// <summary>The devices an occurrence already reached while another of the user's devices failed: never sent twice.</summary>
    readonly Dictionary<(long id, string occurrence), HashSet<string>> reached = new();

    /// <summary>
    /// One pass over the due reminders. An occurrence is marked sent only once the push service accepted it for
    /// every device of the user; a failure is written to the error log with the schedule id and the occurrence is
    /// tried again at the next pass (a device it already reached is not sent to again).
    /// </summary>
    async Task SendDueRemindersAsync()
    {
        if (store == null || server == null || !server.IsRunning || Interlocked.Exchange(ref ticking, 1) == 1) return;
        try
        {
            var now = ServerNow();
            var zone = ServerZone();
            var due = store.Read(db => db.Query("SELECT " + Columns + " FROM schedules WHERE remind_offset_min IS NOT NULL AND enabled = 1", ReadRow)
                .OfType<Row>().Select(r => (row: r, occurrence: DueOccurrence(r, now)))
                .Where(d => d.occurrence is DateTime o && d.row.Sent != Format(o))
                .Select(d => (d.row, occurrence: d.occurrence!.Value))
                .ToList());
            foreach (var (r, o) in due)
            {
                if (!server.IsRunning) return;
                string occurrence = Format(o);
                try
                {
                    var devices = store.Read(db => db.Query("SELECT registration_id FROM device_registrations WHERE uid = $1", x => x.GetString(0), r.Uid));
                    var key = (r.Id, occurrence);
                    string payload = ReminderPayload(r.Id, r.Title, DateTime.ParseExact(Shown(o, r.Zone, zone), TimeFormat, CultureInfo.InvariantCulture));
                    HashSet<string>? done;
                    lock (reached)
                        if (!reached.TryGetValue(key, out done)) reached[key] = done = new HashSet<string>(StringComparer.Ordinal);
                    bool delivered = false;
                    foreach (var device in devices)
                    {
                        if (done.Contains(device)) continue;
                        using var reply = await Http.PostAsJsonAsync(server.BaseUrl + "/api/devices/push/send",
                            new { registration_id = device, kind = "notification", payload });
                        if (!reply.IsSuccessStatusCode) throw new HttpRequestException("推送服务返回 HTTP " + (int)reply.StatusCode);
                        using var answer = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
                        delivered |= answer.RootElement.GetProperty("data").GetProperty("delivered").GetInt32() > 0;
                        done.Add(device);
                    }
                    // Kept by the push service for devices that are away: sent once one of them has it (MarkDelivered).
                    if (!delivered && devices.Count > 0)
                    {
                        lock (reached) keptReminders[r.Id] = (payload, occurrence);
                        continue;
                    }
                    store.Write(db => db.Exec("UPDATE schedules SET sent_occurrence = $2 WHERE id = $1", r.Id, occurrence));
                    lock (reached)
                    {
                        reached.Remove(key);
                        keptReminders.Remove(r.Id);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or SqliteException or InvalidOperationException or ObjectDisposedException)
                {
                    Console.Error.WriteLine($"[LocalBackend] 日程 {r.Id} 的提醒 ({occurrence}) 未送达，下一轮重试: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            Console.Error.WriteLine("[LocalBackend] 日程提醒本轮未能读取: " + e.Message);
        }
        finally { Volatile.Write(ref ticking, 0); }
    }
}
