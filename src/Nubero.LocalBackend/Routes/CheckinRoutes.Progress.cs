/*
 * Handles what a signed-in user does at the spots in Points: photo check-ins, story runs and the
 * timeline that merges both. MapCheckIns registers the routes, and the helpers below it do the
 * work. A story lives as one JSON state in its row: starting it adds an unwritten first chapter,
 * progress requests count up in Poll until Write fills the chapter, and a choice appends the next
 * one. Story changes go through Save, which also pays the coins when the status first becomes 2.
 * The handlers change a parsed copy of the state, so nothing lasts until Save has run.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// What each user does at the places, kept in the store: photo presigns on the shared upload route, check-ins that
/// check the posted distance against the place's radius, story runs written chapter by chapter by a scripted
/// writer (a chapter stays in writing for a few progress polls), and the footprint timeline by UTC+8 day.
/// </summary>
public sealed partial class CheckinRoutes
{
    /// <summary>
    /// 5 MiB, or 5,242,880 bytes; the presign route both grants the upload with this limit and
    /// reports it to the client as max_bytes.
    /// </summary>
    public const long MaxPhotoBytes = 5 * 1024 * 1024;
    /// <summary>What a check-in pays; a finished story pays its own coins (see its rewards).</summary>
    const int CheckinCoins = 10;
    /// <summary>Upload keys of check-in photos start with this, so the upload route applies their limit.</summary>
    public const string PhotoKeyPrefix = "ck";
    // Progress polls a chapter stays in writing before it is written.
    const int PollsPerChapter = 2;

    /// <summary>
    /// In checkin_stories, state_json is the whole story as the client sees it, status repeats the
    /// status inside it so that SQL can test it, and polls exists just as a column. created_at is
    /// text that the timeline both sorts and slices, so its format must stay fixed in width and
    /// sort by time.
    /// </summary>
    public static readonly StoreTables Tables = new("checkin",
    [
        StoreTables.Sql("""
            CREATE TABLE checkins (id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, spot_id INTEGER NOT NULL,
                photo_url TEXT, created_at TEXT NOT NULL);
            CREATE TABLE checkin_stories (instance_id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, spot_id INTEGER NOT NULL,
                status INTEGER NOT NULL, state_json TEXT NOT NULL, polls INTEGER NOT NULL, created_at TEXT NOT NULL);
            """),
        // A spot's progress, and the timeline newest first as one merge of two index ranges.
        StoreTables.Sql("""
            CREATE INDEX checkins_by_spot ON checkins(uid, spot_id);
            CREATE INDEX checkins_by_time ON checkins(uid, created_at, id);
            CREATE INDEX checkin_stories_by_spot ON checkin_stories(uid, spot_id, instance_id);
            CREATE INDEX checkin_stories_by_time ON checkin_stories(uid, created_at, instance_id);
            """),
    ]);

    /// <summary>
    /// Gives a user's standing at one spot. Stored rows are combined with the values seeded on the
    /// point, which count as long as the user has no rows there.
    /// </summary>
    static (bool checkedIn, int storyStatus) CheckinProgress(LocalBackendServer server, long uid, SeedPoint p)
    {
        if (p.SpotType == 2)
        {
            // The nullable type tells "no run yet" apart from a stored status. The highest
            // instance_id is the newest run.
            long? status = server.State.Store.Read(db => db.Scalar<long?>(
                "SELECT status FROM checkin_stories WHERE uid = $1 AND spot_id = $2 ORDER BY instance_id DESC LIMIT 1", uid, p.Id));
            if (status == null) return (p.CheckedIn, p.StoryStatus);
            // The stored and the returned status use different numbers: a finished run (stored 2)
            // gives checked in and 3, a run under way (stored 1) gives not checked in and 2.
            return status == 2 ? (true, 3) : (false, 2);
        }
        bool done = server.State.Store.Read(db => db.Exists("SELECT 1 FROM checkins WHERE uid = $1 AND spot_id = $2", uid, p.Id));
        // A point seeded as checked in stays so without any row.
        return (p.CheckedIn || done, p.StoryStatus);
    }

    /// <summary>
    /// Great-circle distance in metres by the haversine formula; the arguments are in degrees.
    /// </summary>
    static double Distance(double lat1, double lng1, double lat2, double lng2)
    {
        // The trigonometric functions need radians. dp is taken from the converted latitudes,
        // while dl is converted here.
        double p1 = lat1 * Math.PI / 180, p2 = lat2 * Math.PI / 180, dp = p2 - p1, dl = (lng2 - lng1) * Math.PI / 180;
        // The haversine term runs from 0 for the same point to 1 for opposite points on the globe.
        double a = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        // The factor is twice an Earth radius of 6,371,000 m. For example, 0.001 degrees of
        // latitude comes to about 111.2 m.
        return 12_742_000 * Math.Atan2(Math.Sqrt(a), Math.Sqrt(1 - a));
    }

    /// <summary>
    /// A missing body, a missing key, a value that is no number and a non-finite number all give 0.
    /// The check-in route reads 0 for both coordinates as "no location".
    /// </summary>
    static double Num(JsonObject? body, string key) =>
        body?[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : 0;

    static void MapCheckIns(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;

        routes.MapPost("/api/checkin/photo/presign", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            // Trimmed and lowercased first, so " IMAGE/PNG" is accepted and goes back in
            // required_headers in its plain form.
            string mime = ShellRouteHelpers.Text(body, "mime_type").Trim().ToLowerInvariant();
            if (mime is not ("image/jpeg" or "image/png" or "image/webp")) return ShellRouteHelpers.BadRequest("unsupported photo type", 1001);
            // The prefix and 32 hex characters. Check-in tests the prefix again, which keeps the
            // user's other uploads, such as an avatar, from serving as a check-in photo.
            string key = PhotoKeyPrefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            string url = server.BaseUrl + OwnUploads.Path + key;
            // The grant records the user, the key and the size limit before the client learns the
            // address.
            store.Write(db => OwnUploads.Grant(db, user.Uid, key, MaxPhotoBytes, BackendClock.UtcNow));
            return ApiEnvelope.Ok(new JsonObject
            {
                ["upload_url"] = url, ["public_url"] = url, ["object_key"] = key, ["expire_sec"] = 600,
                ["required_headers"] = new JsonObject { ["Content-Type"] = mime, ["x-upload-key"] = key },
                ["max_bytes"] = MaxPhotoBytes, ["allowed_mime_types"] = new JsonArray("image/jpeg", "image/png", "image/webp"),
            });
        });

        routes.MapPost("/api/checkin/check-in", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var spot = Points.FirstOrDefault(p => p.Id == ShellRouteHelpers.Int(body, "spot_id"));
            // Spots of type 2 are stories and have their own start route, which in turn refuses
            // all other types.
            if (spot == null || spot.SpotType == 2) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "spot not found");
            string photo = ShellRouteHelpers.Text(body, "photo_url");
            // The address may start with the server's base address or with the origin of this
            // request; it must lead to a key of this user's own upload.
            if (store.Read(db => OwnUploads.OwnedKey(db, photo, user.Uid, server.BaseUrl, WarehouseRoutes.Origin(ctx))) is not { } key
                || !key.StartsWith(PhotoKeyPrefix, StringComparison.Ordinal))
                return ShellRouteHelpers.BadRequest("photo is missing", 1001);
            // Rebuilt from the key, so the row holds the server's own form of the address
            // whichever host the client used.
            photo = server.BaseUrl + OwnUploads.Path + key;
            // Rounding to 0.1 m comes before the radius test: 100.04 m becomes 100.0 and still
            // passes a radius of 100.
            double distance = Math.Round(Distance(Num(body, "lat"), Num(body, "lng"), spot.Lat, spot.Lng), 1);
            // The tests below run in order and the first match gives the reason. A refusal is a
            // normal reply with success = false, not an HTTP error. A radius under 1 switches the
            // distance test off, and RepeatMode 2 also counts a check-in seeded on the point.
            string? reason = null;
            if (Num(body, "lat") == 0 && Num(body, "lng") == 0) reason = "未获取到定位，请稍后重试";
            else if (spot.Radius >= 1 && distance > spot.Radius) reason = $"距离打卡点 {distance:0}m，超出 {spot.Radius}m 范围";
            else if (!spot.ActionAvailable) reason = spot.ActionText ?? "当前不可打卡";
            else if (spot.RepeatMode == 2 && CheckinProgress(server, user.Uid, spot).checkedIn) reason = "该点位仅可打卡一次";
            // Tells the client what the write below credits; both use CheckinCoins, so the shown
            // and the paid amounts agree.
            var rewards = new JsonArray(new JsonObject { ["type"] = "coin", ["name"] = TaskRoutes.CoinName, ["icon"] = "coin", ["quantity"] = CheckinCoins });
            if (reason != null)
                return ApiEnvelope.Ok(new JsonObject { ["success"] = false, ["distance_m"] = distance, ["radius_m"] = spot.Radius, ["spot_name"] = spot.Name, ["reason"] = reason });
            // The check-in row and its coins are written in one Write call, so the payment stays
            // tied to the visit.
            long total = store.Write(db =>
            {
                db.Exec("INSERT INTO checkins (uid, spot_id, photo_url, created_at) VALUES ($1, $2, $3, $4)", user.Uid, spot.Id, photo, BackendState.Now());
                TaskRoutes.Credit(db, user.Uid, TaskRoutes.CoinCurrency, CheckinCoins);
                // Counted after the insert, so this visit is included: with four earlier check-ins
                // the reply says 5. Repeats at one spot count, story runs do not.
                return db.Scalar<long>("SELECT COUNT(*) FROM checkins WHERE uid = $1", user.Uid);
            });
            return ApiEnvelope.Ok(new JsonObject
            {
                ["success"] = true, ["distance_m"] = distance, ["radius_m"] = spot.Radius, ["spot_name"] = spot.Name, ["reason"] = "",
                ["rewards"] = rewards, ["total_checkin_count"] = total,
            });
        });

        routes.MapPost("/api/checkin/story/start", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var spot = Points.FirstOrDefault(p => p.Id == ShellRouteHelpers.Int(body, "spot_id"));
            if (spot == null || spot.SpotType != 2) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "story not found");
            // Looked up before the distance test, because only a first start has to happen near
            // the spot; a run already begun can be opened from anywhere.
            var existing = LatestStory(store, user.Uid, spot.Id);
            double distance = Math.Round(Distance(Num(body, "lat"), Num(body, "lng"), spot.Lat, spot.Lng), 1);
            if (existing == null && spot.Radius >= 1 && distance > spot.Radius)
                return ApiEnvelope.Ok(new JsonObject { ["success"] = false, ["reason"] = "距离太远，请再走近点开启故事", ["distance_m"] = distance, ["radius_m"] = spot.Radius, ["spot_name"] = spot.Name });
            // An existing run is returned whatever its status, so starting again at a finished
            // story shows that story and makes no second run.
            var state = existing?.state ?? NewStory(store, user.Uid, spot).state;
            return ApiEnvelope.Ok(new JsonObject
            {
                ["success"] = true, ["reason"] = "", ["distance_m"] = distance, ["radius_m"] = spot.Radius, ["spot_name"] = spot.Name, ["state"] = state,
            });
        });

        routes.MapGet("/api/checkin/story/progress", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int spotId = int.TryParse(ctx.Request.Query["spot_id"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0;
            var story = LatestStory(store, user.Uid, spotId);
            if (story == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "no story yet");
            // This GET changes state: each call counts as one poll and may be the one that writes
            // the chapter or finishes the story.
            return ApiEnvelope.Ok(Poll(store, story.Value));
        });

        routes.MapPost("/api/checkin/story/choose", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            // The lookup also takes the uid, so the id of another user's story gives the same 404
            // as an unknown one.
            var story = StoryById(store, user.Uid, (long)Num(body, "instance_id"));
            if (story == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "story not found");
            var chapters = story.Value.state["chapters"]!.AsArray();
            int no = ShellRouteHelpers.Int(body, "chapter_no");
            string option = ShellRouteHelpers.Text(body, "option_id");
            var chapter = chapters.OfType<JsonObject>().FirstOrDefault(c => (int)c["chapter_no"]! == no);
            if (chapter == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "chapter not found");
            // A chapter with gen_status 0 has no text or options yet, so there is nothing to
            // choose from.
            if ((int)chapter["gen_status"]! == 0) return ApiEnvelope.Error(StatusCodes.Status409Conflict, 1429, "chapter is being written");
            string chosen = chapter["chosen_option_id"]?.GetValue<string>() ?? "";
            // Sending the same option again falls through and returns the unchanged state, so a
            // client may repeat a lost request; a different option is a conflict.
            if (chosen.Length > 0 && chosen != option) return ApiEnvelope.Error(StatusCodes.Status409Conflict, 1409, "chapter already chosen");
            if (chosen.Length == 0)
            {
                chapter["chosen_option_id"] = option;
                // A choice in chapter 1 appends chapter 2 as an empty shell, which later progress
                // polls fill.
                chapters.Add(Chapter(no + 1, (int)story.Value.state["target_chapters"]!, generating: true));
                story.Value.state["current_chapter"] = no + 1;
                // Back to zero polls, so the new chapter gets its full waiting time and not what
                // the last one had counted.
                Save(store, story.Value.instanceId, story.Value.state, polls: 0);
            }
            return ApiEnvelope.Ok(story.Value.state);
        });

        routes.MapPost("/api/checkin/story/retry", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var story = StoryById(store, user.Uid, (long)Num(body, "instance_id"));
            if (story == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "story not found");
            var last = story.Value.state["chapters"]!.AsArray().OfType<JsonObject>().Last();
            // With gen_status back at 0, Poll treats the chapter as in writing and fills it again.
            if ((int)last["gen_status"]! == 2) last["gen_status"] = 0;
            // Saved whether or not the chapter changed, so the count of polls restarts in both
            // cases.
            Save(store, story.Value.instanceId, story.Value.state, polls: 0);
            return ApiEnvelope.Ok(story.Value.state);
        });

        routes.MapGet("/api/checkin/timeline", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // Missing or unreadable numbers fall back to 20 rows from the start. The cursor is a
            // count of rows to skip, and a negative one becomes 0.
            int limit = int.TryParse(ctx.Request.Query["limit"], out int l) ? Math.Clamp(l, 1, 100) : 20;
            int offset = int.TryParse(ctx.Request.Query["cursor"], out int c) ? Math.Max(0, c) : 0;
            return ApiEnvelope.Ok(Timeline(store, user.Uid, limit, offset));
        });
    }

    // ---- the scripted story writer ----

    static readonly string[][] Scenes =
    {
        new[] { "Zorpli 循着钟声来到红墙下，墙缝里塞着一张泛黄的纸条。", "纸条上写着：\"午后三点，老槐树下见。\"风吹过，远处传来一声猫叫。" },
        new[] { "老槐树下坐着一只橘猫，它的项圈上挂着一把小小的铜钥匙。", "橘猫眯着眼看了看 Zorpli，慢悠悠地站起来，朝胡同深处走去。" },
        new[] { "胡同尽头是一扇旧木门，门上的锁正好配得上那把铜钥匙。", "门后是一个小院子，院子中央摆着一口会唱歌的铜钟。" },
    };

    /// <summary>
    /// Rows line up with Scenes: the same chapter number picks the text there and the options here,
    /// so the two tables must be kept in step. The id is what a choice stores in chosen_option_id.
    /// </summary>
    static readonly (string id, string text)[][] Choices =
    {
        new[] { ("a", "去老槐树下看看"), ("b", "先把纸条收好，四处打听"), ("c", "顺着猫叫声走") },
        new[] { ("a", "跟上橘猫"), ("b", "和橘猫打个招呼") },
        new[] { ("a", "打开木门"), ("b", "轻轻敲门"), ("c", "在门外等一等") },
    };

    /// <summary>
    /// With generating set, the result is a shell that has all its fields but no text; otherwise
    /// Write fills it at once.
    /// </summary>
    static JsonObject Chapter(int no, int target, bool generating)
    {
        var c = new JsonObject { ["chapter_no"] = no, ["title"] = "", ["content"] = "", ["options"] = new JsonArray(), ["chosen_option_id"] = "", ["is_ending"] = false, ["gen_status"] = generating ? 0 : 1 };
        if (!generating) Write(c, target);
        return c;
    }

    /// <summary>
    /// Fills the chapter in place from its own number, so the same number and target give the same
    /// text each time.
    /// </summary>
    static void Write(JsonObject chapter, int target)
    {
        int no = (int)chapter["chapter_no"]!;
        // With a target of 3, chapters 1 and 2 take scenes 0 and 1, and chapter 3 is the ending.
        bool ending = no >= target;
        // The bare title: the story panel puts the chapter number before it.
        chapter["title"] = ending ? "钟声的答案" : "线索";
        // The remainder wraps the scene index, so a larger target would reuse scenes instead of
        // running past the table: chapter 4 would take scene 0.
        chapter["content"] = ending
            ? "铜钟轻轻一响，院子里亮起了灯。原来这是老城送给每个探险者的礼物。Zorpli 把这段回忆收进了背包。"
            : string.Join("\n", Scenes[(no - 1) % Scenes.Length]);
        // The options are built anew for each chapter because a JSON node can have just one
        // parent. An ending has none.
        chapter["options"] = ending ? new JsonArray() : new JsonArray(Choices[(no - 1) % Choices.Length].Select(o => (JsonNode)new JsonObject { ["id"] = o.id, ["text"] = o.text }).ToArray());
        chapter["is_ending"] = ending;
        chapter["gen_status"] = 1;
    }

    /// <summary>
    /// Makes the run in two steps, since the state must carry an id that the store hands out at the
    /// insert.
    /// </summary>
    static (long instanceId, JsonObject state) NewStory(BackendStore store, long uid, SeedPoint spot)
    {
        var state = new JsonObject
        {
            ["spot_id"] = spot.Id, ["spot_name"] = spot.Name, ["status"] = 1, ["current_chapter"] = 1, ["target_chapters"] = 3,
            ["goal"] = "找到钟声的来处", ["character_names"] = new JsonArray("Zorpli"),
            ["chapters"] = new JsonArray(Chapter(1, 3, generating: true)),
            ["rewards"] = new JsonArray(new JsonObject { ["type"] = "coin", ["name"] = TaskRoutes.CoinName, ["icon"] = "coin", ["quantity"] = 30 },
                new JsonObject { ["type"] = "badge", ["name"] = "老城徽章", ["icon"] = "badge", ["quantity"] = 1 }),
        };
        // The row starts with '{}' as its state and gets the real one from Save below.
        long id = store.Write(db =>
        {
            db.Exec("INSERT INTO checkin_stories (uid, spot_id, status, state_json, polls, created_at) VALUES ($1, $2, 1, '{}', 0, $3)", uid, spot.Id, BackendState.Now());
            // instance_id is the INTEGER PRIMARY KEY and so the rowid. The query must stay in the
            // same Write call as the insert, or another insert could come between.
            return db.Scalar<long>("SELECT last_insert_rowid()");
        });
        state["instance_id"] = id;
        Save(store, id, state, polls: 0);
        return (id, state);
    }

    /// <summary>
    /// Counts one progress request and moves the story on when the wait is over.
    /// </summary>
    static JsonObject Poll(BackendStore store, (long instanceId, JsonObject state, int polls) story)
    {
        var state = story.state;
        var last = state["chapters"]!.AsArray().OfType<JsonObject>().Last();
        int polls = story.polls + 1;
        // With PollsPerChapter = 2, the first two polls after a start or a choice leave the
        // chapter in writing and the third (3 > 2) writes it.
        if ((int)last["gen_status"]! == 0 && polls > PollsPerChapter)
        {
            Write(last, (int)state["target_chapters"]!);
            // Writing the ending is what finishes the story; the Save below then sees status 2 and
            // pays.
            if ((bool)last["is_ending"]!) state["status"] = 2;
        }
        // Needed even when no chapter changed, because the poll count must reach the store to move
        // on.
        Save(store, story.instanceId, state, polls);
        return state;
    }

    /// <summary>Keeps a story's state; the write that finishes it pays the coins among its rewards, once.</summary>
    static void Save(BackendStore store, long id, JsonObject state, int polls) => store.Write(db =>
    {
        int status = (int)state["status"]!;
        // Must run before the UPDATE, which sets the status to 2 and would hide the change. A
        // later save of a finished story finds no row here, so finisher is null and no coins are
        // paid again.
        long? finisher = status == 2 ? db.Scalar<long?>("SELECT uid FROM checkin_stories WHERE instance_id = $1 AND status <> 2", id) : null;
        db.Exec("UPDATE checkin_stories SET state_json = $2, status = $3, polls = $4 WHERE instance_id = $1", id, state.ToJsonString(), status, polls);
        // Of the rewards set in NewStory, the 30 coins are credited here and the badge is passed
        // over.
        if (finisher is { } uid)
            foreach (var reward in (state["rewards"] as JsonArray ?? []).OfType<JsonObject>())
                if ((string?)reward["type"] == "coin") TaskRoutes.Credit(db, uid, TaskRoutes.CoinCurrency, (int?)reward["quantity"] ?? 0);
    });

    static (long instanceId, JsonObject state, int polls)? LatestStory(BackendStore store, long uid, int spotId) =>
        ReadStory(store, "SELECT instance_id, state_json, polls FROM checkin_stories WHERE uid = $1 AND spot_id = $2 ORDER BY instance_id DESC LIMIT 1", uid, spotId);

    static (long instanceId, JsonObject state, int polls)? StoryById(BackendStore store, long uid, long id) =>
        ReadStory(store, "SELECT instance_id, state_json, polls FROM checkin_stories WHERE uid = $1 AND instance_id = $2", uid, id);

    /// <summary>
    /// Shared reader for both lookups; the SQL must select id, state and polls in that order. Tuple
    /// is a class, so null can stand for "no row", which a value tuple could not do.
    /// </summary>
    static (long instanceId, JsonObject state, int polls)? ReadStory(BackendStore store, string sql, params object[] args)
    {
        var row = store.Read(db => db.First(sql, r => new Tuple<long, string, long>(r.GetInt64(0), r.GetString(1), r.GetInt64(2)), args));
        if (row == null) return null;
        // Parsed anew at each read, so the caller gets a state of its own and can change it freely
        // before saving.
        return (row.Item1, (JsonObject)JsonNode.Parse(row.Item2)!, (int)row.Item3);
    }

    /// <summary>$1 uid, $2 rows, $3 rows skipped; newest first (an id breaks a tie of times, then check-ins before stories).</summary>
    const string TimelinePage =
        "SELECT 'checkin', id, spot_id, photo_url, created_at FROM checkins WHERE uid = $1 " +
        "UNION ALL SELECT 'story', instance_id, spot_id, NULL, created_at FROM checkin_stories WHERE uid = $1 " +
        "ORDER BY 5 DESC, 2 DESC, 1 LIMIT $2 OFFSET $3";

    static JsonObject Timeline(BackendStore store, long uid, int limit, int offset)
    {
        // The page and one row past it, read from the merge of both tables' time indexes (no sort of the whole list).
        var page = store.Read(db => db.Query(TimelinePage,
            r => (type: r.GetString(0), id: r.GetInt64(1), spotId: (int)r.GetInt64(2), photo: r.IsDBNull(3) ? null : r.GetString(3), at: r.GetString(4)),
            uid, limit + 1, offset));
        // The query asks for one row more than the page holds: with a limit of 20, a 21st row
        // proves that more follow, and it is dropped before grouping.
        bool more = page.Count > limit;
        if (more) page.RemoveAt(limit);
        var days = new JsonArray();
        // The first ten characters of the time are the day. GroupBy keeps the order in which keys
        // first appear, so days stay newest first; a day split by the page limit shows up on both
        // pages.
        foreach (var day in page.GroupBy(e => e.at[..10]))
        {
            var items = new JsonArray();
            foreach (var e in day)
            {
                // A row whose spot is not in Points is still listed, with an empty name and
                // address.
                var spot = Points.FirstOrDefault(p => p.Id == e.spotId);
                items.Add(new JsonObject
                {
                    ["type"] = e.type, ["id"] = e.id, ["spot_id"] = e.spotId, ["spot_name"] = spot?.Name ?? "", ["address"] = spot?.Address ?? "",
                    ["photo_url"] = e.photo, ["time"] = e.at[11..16], ["timestamp"] = e.at,
                });
            }
            days.Add(new JsonObject { ["date"] = day.Key, ["items"] = items });
        }
        // The cursor is the next offset as text: offset 40 with limit 20 gives "60". It is empty
        // on the last page.
        return new JsonObject { ["data"] = days, ["has_more"] = more, ["next_cursor"] = more ? (offset + limit).ToString(CultureInfo.InvariantCulture) : "" };
    }
}
