using System.Diagnostics;
using System.Net;
using System.Text;
using Nubero.LocalBackend;
using Nubero.LocalBackend.Routes;
using Nubero.Testing;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>What the stand-in says it did, it did: reminders reach the device, deleted texts leave the file, bad ids are refused.</summary>
public sealed class StandInPromisesTests
{
    /// <summary>
    /// Upper bound for one wait, not a fixed delay: a condition that turns true after 200 ms ends
    /// the wait at the next 50 ms poll.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Polls the condition and reports a time-out as false instead of throwing, so callers must
    /// assert the result. The condition is tried before the clock is looked at, which lets one that
    /// already holds return without any delay.
    /// </summary>
    internal static async Task<bool> Eventually(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience) return false;
            await Task.Delay(50);
        }
        return true;
    }

    /// <summary>Collects the data lines of a device's push stream until <paramref name="token"/> ends it.</summary>
    internal static async Task ListenAsync(string url, List<string> events, CancellationToken token)
    {
        // The push stream stays open for as long as the test listens, so the client's own time-out
        // is switched off and the token decides when to stop.
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            using var stream = await http.GetStreamAsync(url, token);
            using var reader = new StreamReader(stream);
            // A null line means the server closed the stream. The list is filled here while the
            // test reads it from elsewhere, so both sides lock the list itself.
            while (await reader.ReadLineAsync(token) is { } line)
                if (line.StartsWith("data:", StringComparison.Ordinal)) lock (events) events.Add(line);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException) { }
    }

    /// <summary>
    /// With true the device listens from the start and only the failed push stands in the way; with
    /// false nobody listens until both pushes have been answered, so the reminder has to be kept
    /// until the device connects.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_reminder_whose_push_fails_or_finds_no_device_listening_reaches_the_device_once_and_is_sent_only_then(bool listening)
    {
        using var client = new StandInClient();
        using var stop = new CancellationTokenSource();
        var events = new List<string>();
        // The clock is static and outlives this test, so the old one is kept for the finally
        // block.
        var serverNow = ScheduleRoutes.ServerNow;
        var now = new DateTimeOffset(2026, 5, 28, 10, 0, 0, TimeSpan.Zero);
        // The frozen clock makes the reminder due at once: an event at 10:30 less 60 minutes gives
        // 09:30, which is already past at 10:00.
        ScheduleRoutes.ServerNow = () => now;
        Task? device = null;
        try
        {
            var (token, _, _) = await client.SignIn(listening ? "13912345670" : "13912345676");
            Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/devices/register", new { registration_id = "phone-1" }, token)).Status);
            string stream = client.Backend.Url("/api/devices/push/stream?registration_id=phone-1");
            if (listening) device = ListenAsync(stream, events, stop.Token);
            // The replies are used in order: the first push fails with 500 and the second gets the
            // seeded route's answer, hence the two requests expected below.
            client.Backend.On("POST", "/api/devices/push/send", BackendReply.Status(500), BackendReply.Seeded());
            var created = await client.Post("/api/schedules", new { title = "喝水", event_at = "2026-05-28 10:30", remind_offset_min = 60 }, token);
            long id = created.Data.GetProperty("id").GetInt64();
            // Reads the mark straight from the table; it stays null until the reminder counts as
            // sent.
            string? Sent() => client.Backend.State.Store.Read(db => db.Scalar<string>("SELECT sent_occurrence FROM schedules WHERE id = $1", id));
            var pushes = () => client.Backend.RequestsTo("POST", "/api/devices/push/send");
            // Waiting for the answers as well as the requests matters: a null mark read while a
            // push was still under way would prove nothing.
            Assert.True(await Eventually(() => pushes().Count == 2 && pushes().All(p => p.Answered)));

            // Away, the push service keeps the reminder: it is not sent until the device connects and has it.
            if (!listening)
            {
                Assert.Null(Sent());
                device = ListenAsync(stream, events, stop.Token);
            }
            Assert.True(await Eventually(() => Sent() != null));
            // The count must be exactly one, so a reminder delivered twice by this point fails the
            // test as surely as one that never came.
            Assert.True(await Eventually(() => { lock (events) return events.Count(e => e.Contains("schedule_remind", StringComparison.Ordinal)) == 1; }));
            Assert.All(pushes(), p => Assert.Contains("phone-1", Encoding.UTF8.GetString(p.Body)));
            // Still two after delivery: the device that connected late got the kept reminder
            // without a third push.
            Assert.Equal(2, pushes().Count);
        }
        finally
        {
            // The clock goes back first, so a failure while stopping the listener cannot leave it
            // frozen. The listener is then cancelled and awaited before the using declarations
            // dispose the token source and the client; it swallows the cancellation, so the await
            // does not throw for it.
            ScheduleRoutes.ServerNow = serverNow;
            stop.Cancel();
            if (device != null) await device;
        }
    }

    /// <summary>
    /// The earliest moment the calendar holds is 0001-01-01 00:00. Ten minutes before 00:09 falls
    /// one minute short of it and is refused, ten minutes before 00:10 lands exactly on it and is
    /// accepted, and without an offset nothing is subtracted.
    /// </summary>
    [Theory]
    [InlineData("0001-01-01 00:00", 10, HttpStatusCode.BadRequest)]
    [InlineData("0001-01-01 00:09", 10, HttpStatusCode.BadRequest)]
    [InlineData("0001-01-01 00:10", 10, HttpStatusCode.OK)]
    [InlineData("0001-01-01 00:00", null, HttpStatusCode.OK)]
    public async Task A_schedule_whose_reminder_the_calendar_cannot_hold_is_refused_unstored_and_no_row_breaks_the_list(string at, int? offset, HttpStatusCode status)
    {
        using var client = new StandInClient();
        var (token, uid, _) = await client.SignIn("13912345679");
        // An ordinary schedule comes first, so the list has something to lose if a bad row were to
        // break it.
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/schedules", new { title = "喝水", event_at = "2026-05-28 10:30", remind_offset_min = 5 }, token)).Status);
        var made = await client.Post("/api/schedules", new { title = "很久以前", event_at = at, remind_offset_min = offset }, token);
        Assert.Equal(status, made.Status);
        // Counts by title for this user, so a refusal that had stored the row anyway would show up
        // as 1.
        int stored = client.Backend.State.Store.Read(db => db.Scalar<int>("SELECT COUNT(*) FROM schedules WHERE uid = $1 AND title = '很久以前'", uid));
        Assert.Equal(status == HttpStatusCode.OK ? 1 : 0, stored);

        // A row written before the rule, or one whose time cannot be read, is left out of the list, never failing it.
        client.Backend.State.Store.Write(db =>
        {
            // Inserted by SQL because the route refuses this combination: midnight of the first
            // day less 10 minutes lies before the calendar begins.
            db.Exec("INSERT INTO schedules(uid, title, event_at, remind_offset_min, repeat_rule, enabled, created_at) VALUES ($1, '旧行', '0001-01-01 00:00:00', 10, 'none', 1, '2026-05-28 10:00:00')", uid);
            db.Exec("INSERT INTO schedules(uid, title, event_at, remind_offset_min, repeat_rule, enabled, created_at) VALUES ($1, '坏行', '十点', NULL, 'none', 1, '2026-05-28 10:00:00')", uid);
        });
        var list = await client.Get("/api/schedules?page=1&page_size=100", token);
        Assert.Equal(HttpStatusCode.OK, list.Status);
        var titles = list.Data.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("title").GetString()).ToList();
        // The comparison includes the order: 喝水 was made first and comes first, although its date
        // is far later than the other one's.
        Assert.Equal(status == HttpStatusCode.OK ? ["喝水", "很久以前"] : ["喝水"], titles);
    }

    [Fact]
    public async Task A_stored_avatar_loads_again_after_the_stand_in_moves_to_another_port()
    {
        using var temp = new TempFolder();
        // Both clients get this same object, so the second opens the database file the first one
        // left.
        var options = new LocalBackendOptions { DatabasePath = temp["backend.db"] };
        string token, before;
        using (var first = new StandInClient(options))
        {
            (token, _, _) = await first.SignIn("13912345678");
            before = await first.Upload("/api/users/avatar", new { mime_type = "image/png" }, token, [1, 2, 3]);
            Assert.Equal(HttpStatusCode.OK, (await first.Post("/api/users/avatar/confirm", new { public_url = before }, token)).Status);
        }
        using var second = new StandInClient(options);
        string after = (await second.Get("/api/users/profile", token)).Data.GetProperty("avatar_url").GetString()!;
        // The part from OwnUploads.Path onwards must be unchanged and only the origin in front of
        // it replaced by the second server's.
        Assert.Equal(second.Backend.BaseUrl + before[before.IndexOf(OwnUploads.Path, StringComparison.Ordinal)..], after);
        using var http = new HttpClient();
        // Fetched by a plain client without a token, which shows that the address alone is enough
        // to load the picture.
        Assert.Equal([1, 2, 3], await http.GetByteArrayAsync(after));
    }

    /// <summary>
    /// The new uid is the counter plus one. From InternalIdBase - 2 it becomes InternalIdBase - 1,
    /// the last one allowed; from InternalIdBase - 1 it would be InternalIdBase itself and is
    /// refused, as is anything above.
    /// </summary>
    [Theory]
    [InlineData(BackendUser.InternalIdBase - 2, true)]
    [InlineData(BackendUser.InternalIdBase - 1, false)]
    [InlineData(BackendUser.InternalIdBase + 10_000, false)]
    public async Task No_account_is_made_whose_uid_would_be_another_s_internal_id(long counter, bool made)
    {
        using var client = new StandInClient();
        // The upsert sets the counter whether or not its row exists yet, so the test does not
        // depend on what seeding wrote.
        client.Backend.State.Store.Write(db => db.Exec("INSERT INTO counters(name, value) VALUES ('account', $1) ON CONFLICT(name) DO UPDATE SET value = $1", counter));
        // Verifying the phone still works when the uids have run out; it is the login that has to
        // make the account and is refused.
        var verified = await client.Post("/api/users/sms/verify", new { phone_number = "13912345677", code = AuthRoutes.DemoCode });
        var session = await client.Post("/api/users/login/phone", new { phone_number = "13912345677", verify_token = verified.Data.GetProperty("verify_token").GetString() });
        Assert.Equal(made ? HttpStatusCode.OK : HttpStatusCode.ServiceUnavailable, session.Status);
        // Looks for the phone in the table itself, since an error reply alone would not show that
        // no account was left behind.
        long users = client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM users WHERE phone = '13912345677'"));
        Assert.Equal(made ? 1 : 0, users);
        if (made) Assert.Equal(counter + 1, session.Data.GetProperty("user").GetProperty("uid").GetInt64());
    }

    [Fact]
    public async Task Photos_of_direct_and_group_messages_load_again_after_the_stand_in_moves_to_another_port()
    {
        using var temp = new TempFolder();
        var options = new LocalBackendOptions { DatabasePath = temp["backend.db"] };
        const string photo = "data:image/png;base64,AQID"; // the bytes 1, 2, 3
        string token, oldOrigin;
        long dm, group;
        using (var first = new StandInClient(options))
        {
            oldOrigin = first.Backend.BaseUrl;
            (token, _, _) = await first.SignIn(BackendState.DemoPhone);
            dm = (await first.Post("/api/chat/dm/open", new { peer_uid = SocialState.SecondUserUid }, token)).Data.GetProperty("group_id").GetInt64();
            // The direct message goes through the route, while the group message below is posted
            // through SocialState with the old origin handed in, so both ways of storing a photo
            // are covered.
            Assert.Equal(HttpStatusCode.OK, (await first.Post($"/api/chat/dm/{dm}/messages", new { text = "", images = new[] { photo } }, token)).Status);
            var social = SocialState.Of(first.Backend.State);
            group = social.DemoGroupId;
            var sent = social.ReadSentImage(BackendState.DemoUid, photo)!;
            // The same image is passed twice, so one message carries two photos.
            social.PostUserMessage(BackendState.DemoUid, group, true, "看这张", [sent, sent], oldOrigin, 0);
        }
        using var second = new StandInClient(options);
        // Guards the test itself: on an unchanged port, stored absolute addresses would still load
        // and the checks below would prove nothing.
        Assert.NotEqual(oldOrigin, second.Backend.BaseUrl);
        using var http = new HttpClient();
        foreach (var path in new[] { $"/api/chat/dm/{dm}/messages", $"/api/chat/groups/{group}/messages" })
        {
            // Other messages may carry pictures of their own, so only addresses under the key
            // prefix of sent images are kept.
            var images = (await second.Get(path, token)).Data.GetProperty("messages").EnumerateArray()
                .SelectMany(m => m.GetProperty("images").EnumerateArray()).Select(i => i.GetString()!)
                .Where(i => i.Contains(OwnUploads.Path + SocialState.SentImageKeyPrefix, StringComparison.Ordinal)).ToList();
            // Without this an empty list would skip the loop and pass.
            Assert.NotEmpty(images);
            foreach (var image in images)
            {
                Assert.StartsWith(second.Backend.BaseUrl + OwnUploads.Path, image);
                Assert.Equal([1, 2, 3], await http.GetByteArrayAsync(image));
            }
        }
    }

    [Fact]
    public async Task The_characters_and_the_seeded_people_wear_portraits_that_load_and_follow_the_stand_in_to_another_port()
    {
        using var temp = new TempFolder();
        var options = new LocalBackendOptions { DatabasePath = temp["backend.db"] };
        using var http = new HttpClient();
        string oldOrigin;
        using (var first = new StandInClient(options))
        {
            oldOrigin = first.Backend.BaseUrl;
            var (token, _, _) = await first.SignIn(BackendState.DemoPhone);
            // ToDictionary throws on a repeated character_id, so the ids are also shown to be
            // unique.
            var characters = (await first.Get("/api/user/characters?scope=unlocked", token)).Data.GetProperty("items").EnumerateArray()
                .ToDictionary(c => c.GetProperty("character_id").GetInt64(), c => c.GetProperty("avatar_url").GetString()!);
            Assert.Equal(first.Backend.BaseUrl + Portraits.FilesPath + "tuvel.png", characters[1]);
            Assert.Equal(first.Backend.BaseUrl + Portraits.FilesPath + "marra.png", characters[2]);
            // Compares the pictures and not just their names, so one image served under both file
            // names would fail.
            Assert.NotEqual(await http.GetByteArrayAsync(characters[1]), await http.GetByteArrayAsync(characters[2]));
            // Single makes the test fail unless the demo user has exactly one friend.
            var friend = (await first.Get("/api/friend/list", token)).Data.GetProperty("items").EnumerateArray().Single();
            Assert.Equal(first.Backend.BaseUrl + Portraits.FilesPath + Portraits.PersonFile(SocialState.SecondUserUid), friend.GetProperty("avatar_url").GetString());
            var stranger = (await first.Get("/api/friend/search?uid=" + SocialState.StrangerUid, token)).Data;
            // Searched as raw JSON text; the closing quote ensures that the address ends with this
            // file name.
            Assert.Contains(Portraits.FilesPath + Portraits.PersonFile(SocialState.StrangerUid) + "\"", stranger.ToString());
            var members = (await first.Get($"/api/chat/groups/{SocialState.Of(first.Backend.State).DemoGroupId}", token)).Data.GetProperty("group").GetProperty("members").EnumerateArray()
                .Where(m => m.GetProperty("member_type").GetString() == "ai").Select(m => m.GetProperty("avatar_url").GetString()).ToList();
            // The group must give its AI members the very addresses the character list gave, in
            // the same order; members of another type are filtered out first.
            Assert.Equal([characters[1], characters[2]], members);
            // An encoded slash turns the name into a step up to the parent folder; the route must
            // answer 404 and not resolve it to marra.png.
            Assert.Equal(HttpStatusCode.NotFound, (await first.Get(Portraits.FilesPath + "..%2Fmarra.png")).Status);
        }
        using var second = new StandInClient(options);
        var (again, _, _) = await second.SignIn(BackendState.DemoPhone);
        var moved = (await second.Get("/api/friend/list", again)).Data.GetProperty("items").EnumerateArray().Single().GetProperty("avatar_url").GetString()!;
        // The address check that follows only means something if the port really changed.
        Assert.NotEqual(oldOrigin, second.Backend.BaseUrl);
        Assert.StartsWith(second.Backend.BaseUrl + Portraits.FilesPath, moved);
        Assert.NotEmpty(await http.GetByteArrayAsync(moved));
    }

    [Fact]
    public async Task Each_currency_of_the_wallet_and_of_a_task_reward_names_its_own_icon_which_loads()
    {
        using var client = new StandInClient(new LocalBackendOptions());
        var (token, _, _) = await client.SignIn(BackendState.DemoPhone);
        using var http = new HttpClient();
        var icons = (await client.Get("/api/user/wallet/balances", token)).Data.GetProperty("items").EnumerateArray()
            .ToDictionary(i => i.GetProperty("currency_code").GetString()!, i => i.GetProperty("icon_url").GetString()!);
        // Sorted before comparing, so the wallet may list its currencies in any order but must
        // hold exactly these two.
        Assert.Equal(["DIAMOND", "HAPPY_COIN"], icons.Keys.Order());
        Assert.NotEqual(icons["DIAMOND"], icons["HAPPY_COIN"]);
        foreach (var url in icons.Values)
        {
            Assert.StartsWith(client.Backend.BaseUrl + WarehouseArt.FilesPath, url);
            // GIF8 is the common start of both GIF signatures, GIF87a and GIF89a, so this shows
            // that a picture came back and not an error page.
            Assert.Equal("GIF8"u8.ToArray(), (await http.GetByteArrayAsync(url))[..4]);
        }
        var reward = (await client.Get("/api/user/tasks/daily", token)).Data.GetProperty("tasks")[0].GetProperty("rewards")[0];
        // A reward in a currency the wallet lacks fails at the lookup; otherwise its icon must be
        // the same address the wallet gives.
        Assert.Equal(icons[reward.GetProperty("code").GetString()!], reward.GetProperty("icon_url").GetString());
    }

    [Fact]
    public async Task A_gift_s_reply_stays_after_its_card_in_the_character_s_history_across_a_restart()
    {
        using var temp = new TempFolder();
        var options = new LocalBackendOptions { DatabasePath = temp["backend.db"] };
        string token, feedback;
        using (var first = new StandInClient(options))
        {
            (token, _, _) = await first.SignIn("15100000003");
            // The exchange comes first because the next call sends the gift out of the warehouse,
            // which needs to hold prop 101.
            Assert.Equal(HttpStatusCode.OK, (await first.Post("/api/gifts/exchange", new { prop_id = 101, quantity = 1 }, token)).Status);
            var sent = await first.Post("/api/gifts/send-from-warehouse", new { prop_id = 101, character_id = 1, quantity = 1 }, token);
            feedback = sent.Data.GetProperty("feedback_text").GetString()!;
            Assert.NotEmpty(feedback);
        }
        using var second = new StandInClient(options);
        // Read from the second server, so the order has to come from what was stored. The history
        // runs from oldest to newest: the reply is the last entry and its card the one before.
        var messages = (await second.Get("/api/users/chat/history?character_id=1&limit=5", token)).Data.GetProperty("messages").EnumerateArray().ToList();
        var last = messages[^1];
        Assert.Equal("assistant", last.GetProperty("role").GetString());
        Assert.Equal(feedback, last.GetProperty("content").GetString());
        Assert.Equal("gift_card", messages[^2].GetProperty("type").GetString());
    }

    [Fact]
    public async Task A_deleted_account_leaves_none_of_its_texts_in_the_database_file()
    {
        using var temp = new TempFolder();
        string file = temp["backend.db"];
        using var client = new StandInClient(new LocalBackendOptions { DatabasePath = file });
        // The first 12 characters, all ASCII, serve as the nickname and as the search needle, so
        // each text planted below contains the needle.
        const string marker = "MARKER-5be1d7-秘密";
        var (token, uid, _) = await client.SignIn("13912345671");
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/users/profile", new { nickname = marker[..12] }, token)).Status);
        var group = await client.Post("/api/chat/groups", new { name = marker, character_ids = new[] { 1 } }, token);
        long groupId = group.Data.GetProperty("group_id").GetInt64();
        for (int i = 0; i < 20; i++)
            Assert.Equal(HttpStatusCode.OK, (await client.Post($"/api/chat/groups/{groupId}/messages", new { text = marker + " " + i }, token)).Status);
        // Adds a private chat message through the state, so a text outside the profile and the
        // group is covered too.
        client.Backend.State.AddChatMessage(new BackendChatMessage(client.Backend.State.NextMessageId(), uid, 1, "user", marker, BackendState.Now()));

        // Deleting needs a verify token of its own, obtained with a code for the same phone.
        var verified = await client.Post("/api/users/sms/verify", new { phone_number = "13912345671", code = AuthRoutes.DemoCode });
        var deleted = await client.Post("/api/users/account/delete", new { verify_token = verified.Data.GetProperty("verify_token").GetString() }, token);
        Assert.Equal(HttpStatusCode.OK, deleted.Status);

        var needle = Encoding.UTF8.GetBytes(marker[..12]);
        // Looks through the raw files because SQLite can leave the bytes of deleted rows in free
        // pages, where no query would find them. Taking the whole folder includes a journal or
        // write-ahead log lying beside the database.
        foreach (var path in Directory.GetFiles(temp.Path))
        {
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            Assert.True(bytes.AsSpan().IndexOf(needle) < 0, Path.GetFileName(path) + " still holds a text of the deleted account");
        }
    }

    /// <summary>
    /// The second type is object because the lists differ in element type. In the case of 1 and 999
    /// one id is known, and the request must still be refused as a whole.
    /// </summary>
    public static TheoryData<string, object> CharacterLists => new()
    {
        { "all unknown", new[] { 999, 1000 } },
        { "one unknown", new[] { 1, 999 } },
        { "not a number", new object[] { "x" } },
        { "negative", new[] { -1 } },
    };

    [Theory]
    [MemberData(nameof(CharacterLists))]
    public async Task A_group_with_a_character_the_service_does_not_have_is_refused_and_not_made(string why, object ids)
    {
        using var client = new StandInClient();
        var (token, _, _) = await client.SignIn("13912345672");
        // The account may start with groups, so the count is compared with this one and not with
        // zero.
        var before = (await client.Get("/api/chat/groups", token)).Data.GetProperty("items").GetArrayLength();
        var reply = await client.Post("/api/chat/groups", new { name = "小组", character_ids = ids }, token);
        // Assert.True is used so that the case's description appears when it fails.
        Assert.True(HttpStatusCode.BadRequest == reply.Status, why);
        Assert.Equal(400, reply.Code);
        Assert.Equal(before, (await client.Get("/api/chat/groups", token)).Data.GetProperty("items").GetArrayLength());

        // A known character under the same name is accepted, which ties the refusal to the ids.
        // The new group then shows that adding members applies the same rule as making a group.
        var made = await client.Post("/api/chat/groups", new { name = "小组", character_ids = new[] { 1 } }, token);
        long id = made.Data.GetProperty("group_id").GetInt64();
        Assert.Equal(HttpStatusCode.BadRequest, (await client.Post($"/api/chat/groups/{id}/members", new { character_ids = ids }, token)).Status);
    }
}
