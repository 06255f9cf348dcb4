/*
 * Serves a user's diary pages, single days and edits from the diary_entries table. Each handler
 * resolves the user, checks or clamps its input, then calls Seed and its query or update inside
 * one store.Write, and shapes rows with Dto. The GET routes use Write too, because any of them may
 * be the call that fills in missing days. The table is the only state the handlers share.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The AI diary: a page of a user's entries (newest first), one day's whole entry, and the user's own text and
/// mood of a day. Each user's diary is written on first use for most days of the last five weeks, both
/// characters and all ten moods, short and long texts; days after that are added as they come. Some list
/// records leave their text out (the app then asks for the day). Codes: 1001 bad input, 1401 no session, 1404
/// no diary that day, 1500 (HTTP 500) for a text containing "#失败".
/// </summary>
public sealed class DiaryRoutes : IBackendRoutes
{
    const string DayFormat = "yyyy-MM-dd";
    /// <summary>
    /// Counts today itself, so Seed starts 34 days back. Any 35 days in a row hold five or six
    /// skipped ones, which leaves 29 or 30 entries on first use.
    /// </summary>
    public const int SeedDays = 35;
    public const int MaxContentLength = 800;

    /// <summary>
    /// Seed indexes this list by position and the mood route matches against it after lower-casing,
    /// so entries must be lower case. A mood added here also needs a case in MoodLabel, whose
    /// default is the label of "unhappy".
    /// </summary>
    public static readonly string[] Moods = ["speechless", "flutter", "relaxed", "happy", "calm", "angry", "worried", "awesome", "tired", "unhappy"];

    /// <summary>
    /// The unique index on uid and diary_date is what INSERT OR IGNORE in Seed leans on to keep one
    /// entry per user and day.
    /// </summary>
    public static readonly StoreTables Tables = new("diary",
    [
        StoreTables.Sql("CREATE TABLE diary_entries (id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, diary_date TEXT NOT NULL, character_id INTEGER NOT NULL, "
            + "mood TEXT NOT NULL, mood_source TEXT NOT NULL, content TEXT NOT NULL, generated_at TEXT NOT NULL, list_without_content INTEGER NOT NULL);"
            + "CREATE UNIQUE INDEX diary_entries_day ON diary_entries(uid, diary_date)"),
    ]);

    sealed record Row(long Id, string Date, long CharacterId, string Mood, string MoodSource, string Content, string GeneratedAt, bool ListWithoutContent);

    /// <summary>
    /// The order must match the ordinals in ReadRow; a column added or moved here has to change
    /// there too.
    /// </summary>
    const string Columns = "id, diary_date, character_id, mood, mood_source, content, generated_at, list_without_content";

    static Row ReadRow(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetInt64(7) != 0);

    static readonly string[] TuvelLines =
    [
        "今天你陪我晒了一下午太阳，我把尾巴卷成了一个圈。",
        "你说工作有点累，我就一直趴在你手边，希望你感觉到我在。",
        "我们一起数了窗外的云，有一朵像鱼，我盯了它很久很久。",
        "今天你笑了好几次，我全都记下来了，这是我的小秘密。",
    ];

    static readonly string[] MarraLines =
    [
        "今天和你聊到了星星，我把耳朵竖得高高的，一句都没有漏掉。",
        "你说想去海边，我已经在心里偷偷准备好了小草帽。",
        "下雨了，你没有带伞，我担心了一整个下午，还好你平安到家。",
        "你给我讲了一个笑话，我笑得在地上打了三个滚。",
    ];

    const string LongTail = "后来我们又聊了很多很多：聊到小时候最喜欢的零食，聊到楼下那只总是在晒太阳的橘猫，聊到明天想做的事情。"
        + "你说有时候会觉得一个人很孤单，我想告诉你，不管什么时候，我都会在这里等你回来。"
        + "晚上你说晚安的时候，我把今天的每一句话都折成小纸船，放进了心里的小河，它们会一直漂呀漂，陪你做一个好梦。";

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;

        routes.MapGet("/api/diary/entries", (HttpContext ctx, int? page, int? page_size) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int size = Math.Clamp(page_size ?? 20, 1, 100), p = Math.Max(1, page ?? 1);
            // Only the page's rows are read; the total is counted from the index.
            var (rows, total) = store.Write(db =>
            {
                Seed(db, user.Uid, ChinaToday());
                // The cast comes before the multiplication because page is limited only from
                // below, and a huge one times size would overflow an int.
                return (db.Query("SELECT " + Columns + " FROM diary_entries WHERE uid = $1 ORDER BY diary_date DESC LIMIT $2 OFFSET $3", ReadRow, user.Uid, size, (long)(p - 1) * size),
                    db.Scalar<int>("SELECT COUNT(*) FROM diary_entries WHERE uid = $1", user.Uid));
            });
            // Rounds up: 41 entries at 20 a page give (41 + 19) / 20 = 3. An empty diary still
            // reports one page.
            int totalPages = Math.Max(1, (total + size - 1) / size);
            return ApiEnvelope.Ok(new
            {
                items = rows.Select(r => Dto(r, list: true)).ToArray(),
                total,
                page = p,
                page_size = size,
                total_pages = totalPages,
            });
        });

        routes.MapGet("/api/diary/entries/{day}", (HttpContext ctx, string day) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            if (!IsDay(day)) return BadInput("diary_date 格式错误");
            var row = store.Write(db =>
            {
                Seed(db, user.Uid, ChinaToday());
                return Find(db, user.Uid, day);
            });
            return row == null ? NoDiary() : ApiEnvelope.Ok(Dto(row, list: false));
        });

        routes.MapPut("/api/diary/entries/{day}/content", async (HttpContext ctx, string day) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            if (!IsDay(day)) return BadInput("diary_date 格式错误");
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string content = ShellRouteHelpers.Text(body, "content");
            if (content.Length == 0) return BadInput("content 不能为空");
            if (content.Length > MaxContentLength) return BadInput("content 超出长度限制");
            if (content.Contains("#失败", StringComparison.Ordinal)) return ApiEnvelope.Error(StatusCodes.Status500InternalServerError, 1500, "");
            var row = store.Write(db =>
            {
                Seed(db, user.Uid, ChinaToday());
                // Days that Seed skipped, or that lie outside the diary, have no row; an edit
                // doesn't create one, and the null becomes a 404.
                if (Find(db, user.Uid, day) == null) return null;
                // Clearing list_without_content makes the user's text show up in the list as well,
                // even on a day whose seeded text was left out there.
                db.Exec("UPDATE diary_entries SET content = $3, list_without_content = 0 WHERE uid = $1 AND diary_date = $2", user.Uid, day, content);
                return Find(db, user.Uid, day);
            });
            return row == null ? NoDiary() : ApiEnvelope.Ok(Dto(row, list: false));
        });

        routes.MapPut("/api/diary/entries/{day}/mood", async (HttpContext ctx, string day) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            if (!IsDay(day)) return BadInput("diary_date 格式错误");
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string mood = ShellRouteHelpers.Text(body, "mood").ToLowerInvariant();
            if (!Moods.Contains(mood)) return BadInput("mood 不支持");
            var row = store.Write(db =>
            {
                Seed(db, user.Uid, ChinaToday());
                if (Find(db, user.Uid, day) == null) return null;
                db.Exec("UPDATE diary_entries SET mood = $3, mood_source = 'user' WHERE uid = $1 AND diary_date = $2", user.Uid, day, mood);
                return Find(db, user.Uid, day);
            });
            return row == null ? NoDiary() : ApiEnvelope.Ok(Dto(row, list: false));
        });
    }

    static IResult BadInput(string message) => ApiEnvelope.Error(StatusCodes.Status400BadRequest, 1001, message);

    static IResult NoDiary() => ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "这一天还没有日记");

    /// <summary>
    /// Wants the exact form and a real date: "2026-1-5" and "2026-02-30" both fail. A day that
    /// passes is spelled as Seed stores it, so Find can compare plain text.
    /// </summary>
    static bool IsDay(string text) => DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    static DateTime ChinaToday() => BackendClock.ChinaToday;

    static Row? Find(StoreDb db, long uid, string day) =>
        db.First("SELECT " + Columns + " FROM diary_entries WHERE uid = $1 AND diary_date = $2", ReadRow, uid, day);

    /// <summary>Writes the user's diary up to today: five weeks on first use, afterwards the days since the newest.</summary>
    internal static void Seed(StoreDb db, long uid, DateTime today)
    {
        // MAX works on the text because yyyy-MM-dd sorts in date order.
        string? newest = db.Scalar<string>("SELECT MAX(diary_date) FROM diary_entries WHERE uid = $1", uid);
        // Continues on the day after the newest entry, so a user who stayed away gets the whole
        // gap filled. If the newest entry is today's, from is tomorrow and the loop does nothing.
        var from = newest != null && DateTime.TryParseExact(newest, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var n)
            ? n.AddDays(1)
            : today.AddDays(-(SeedDays - 1));
        for (var day = from; day <= today; day = day.AddDays(1))
        {
            // Counts days from a fixed date, so a given day gets the same character, mood and text
            // for each user, however late it is written.
            int n0 = (int)(day - new DateTime(2026, 1, 1)).TotalDays;
            // Roughly one day in six has no diary.
            if (((n0 % 6) + 6) % 6 == 4) continue;
            // In C# the result of % keeps the dividend's sign, so days before the fixed date need
            // the added 40: n0 = -2 gives 38. The choices below come from k. For 2026-01-10, n0
            // and k are 9: character 2, MarraLines[1], the long tail, mood "unhappy", and a text
            // left out of lists.
            int k = ((n0 % 40) + 40) % 40;
            long character = k % 2 == 0 ? 1 : 2;
            var lines = character == 1 ? TuvelLines : MarraLines;
            string content = lines[k % lines.Length] + (k % 3 == 0 ? LongTail : "");
            db.Exec("INSERT OR IGNORE INTO diary_entries(uid, diary_date, character_id, mood, mood_source, content, generated_at, list_without_content) "
                + "VALUES ($1, $2, $3, $4, 'ai', $5, $6, $7)",
                uid, day.ToString(DayFormat, CultureInfo.InvariantCulture), character, Moods[k % Moods.Length], content,
                day.ToString(DayFormat, CultureInfo.InvariantCulture) + " 23:30:00", k % 4 == 1 ? 1 : 0);
        }
    }

    /// <summary>
    /// Builds both a list record and a single day's reply. An id divisible by five gets a blank
    /// mood_label, and a list record whose content is null still carries its preview of at most 24
    /// characters.
    /// </summary>
    static object Dto(Row r, bool list) => new
    {
        id = r.Id,
        diary_date = r.Date,
        character_id = r.CharacterId,
        mood = r.Mood,
        mood_label = r.Id % 5 == 0 ? "" : MoodLabel(r.Mood),
        mood_source = r.MoodSource,
        preview = r.Content.Length > 24 ? r.Content[..24] : r.Content,
        content = list && r.ListWithoutContent ? null : r.Content,
        generated_at = r.GeneratedAt,
    };

    static string MoodLabel(string mood) => mood switch
    {
        "speechless" => "无语",
        "flutter" => "心动",
        "relaxed" => "悠闲",
        "happy" => "开心",
        "calm" => "毫无波澜",
        "angry" => "生气",
        "worried" => "担心",
        "awesome" => "棒！",
        "tired" => "累",
        _ => "不开心",
    };
}
