/*
 * Exercises the chat history store against a real file in the test's data folder and a backend
 * whose answers each test can replace. Store() creates a configured store, which loads from the
 * file or from the backend as it starts, so files, replies and time-outs have to be prepared
 * before it is called. Saves pass through a background writer: SavedFile() and SavedCount() drain
 * that queue before they look at the disk, while world.Host.Advance moves the clock that the
 * batching waits on. Backend tests wait for the loading flags to fall and then compare the records
 * and the recorded requests.
 */
using System.Text.Json.Nodes;
using Home;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Managers;

public class ChatHistoryManagerTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;

    public ChatHistoryManagerTests(BackendFixture backend) => world = new ChatTestWorld(backend);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is inactive while the component is added and set up, because the store reads its
    /// settings when it wakes; a value set after SetActive(true) would come too late for the first
    /// load.
    /// </summary>
    ChatHistoryManager Store(bool backendSource, Action<ChatHistoryManager>? configure = null)
    {
        var go = new GameObject("history");
        go.SetActive(false);
        var store = go.AddComponent<ChatHistoryManager>()!;
        store.useBackendHistory = backendSource;
        configure?.Invoke(store);
        go.SetActive(true);
        return store;
    }

    // The store queues its writes on the background writer the moment it saves: whatever it queued is on disk
    // once the writer has run, with no frame in between.
    string SavedFile()
    {
        // Flush reports whether the queue ran out in time, so a stuck writer fails here and not in
        // a later, misleading file check.
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        return world.DataPath("chat_history.json");
    }

    int SavedCount()
    {
        var path = SavedFile();
        // Gives -1 when there is no file, which keeps "nothing written yet" apart from 0, a
        // written file with an empty list.
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!["messages"]!.AsArray().Count : -1;
    }

    /// <summary>
    /// The cuts leave an empty file, a lone brace, a text that stops right after the sender's name,
    /// and, with -2, a complete record whose list and object are not closed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(-2)]
    public void A_torn_history_file_is_kept_aside_before_the_store_writes_anew_even_when_it_reads_the_backend(int cut)
    {
        string path = world.DataPath("chat_history.json");
        string whole = "{\"messages\":[{\"senderName\":\"我\",\"content\":\"旧的话\",\"messageType\":0,\"isUser\":true,\"emojiUrl\":\"\",\"timestamp\":\"2026-01-02 10:00:00\"}]}";
        string torn = whole[..(cut >= 0 ? cut : whole.Length + cut)];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, torn);

        // With the backend as source the file is not where the history comes from, yet the next
        // save would overwrite it, so the torn text has to be put aside in this mode too.
        var store = Store(backendSource: true);
        store.AddUserMessage("新的话");
        store.FlushPendingSavesNow();
        SavedFile();

        // Exactly one copy, with the torn text unchanged to the last character; the new record is
        // then written under the usual name.
        Assert.Equal(torn, File.ReadAllText(Assert.Single(ForgivingStore.AsideCopies(path))));
        Assert.EndsWith(".corrupt-1", ForgivingStore.AsideCopies(path)[0]);
        Assert.Contains("新的话", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_that_cannot_be_read_or_written_is_reported_in_the_stores_own_words()
    {
        string path = world.DataPath("chat_history.json");
        File.WriteAllText(path, "{\"messages\":[");
        var store = Store(backendSource: false);
        Assert.Contains(world.Logs, l => l.StartsWith("[ChatHistoryManager] 加载聊天记录失败: "));
        Assert.Equal(0, store.GetHistoryCount());

        // A file where the folder should be: the write fails and the records stay in memory.
        File.WriteAllText(world.DataPath("blocked"), "");
        store.saveFileName = "blocked/chat_history.json";
        // Without batching the append queues its write at once, so the failure happens before
        // SavedFile returns.
        store.enableBatchPersistence = false;
        store.AddUserMessage("还在");
        // Called to drain the writer; the path it returns is not the one in use here. A write that
        // fails must not stop the queue, or the flush would not succeed.
        SavedFile();
        Assert.Contains(world.Logs, l => l.StartsWith("[ChatHistoryManager] 保存聊天记录失败: "));
        Assert.Equal("还在", Assert.Single(store.GetAllMessages()).content);
    }

    [Fact]
    public void A_history_page_the_backend_never_answers_ends_at_the_clients_time_out()
    {
        world.Backend.On("GET", "/api/users/chat/history", BackendReply.Seeded().After(TimeSpan.FromMinutes(5)));
        // Set before the store exists, because the store asks for its first page as it starts. The
        // backend would answer after five minutes and the test waits 20 s, so it is the one-second
        // limit that ends the load.
        HttpClientSettings.RequestTimeout = TimeSpan.FromSeconds(1);
        try
        {
            var store = Store(backendSource: true, s => s.enablePersistence = false);
            world.Until(() => !store.IsLoadingFirstPage, seconds: 20);
            Assert.Contains(world.Logs, l => l.StartsWith("[ChatHistoryManager] 获取历史失败: HTTP "));
        }
        finally { HttpClientSettings.RequestTimeout = HttpClientSettings.DefaultRequestTimeout; }
    }

    /// <summary>
    /// Ids are drawn in the order of the items, so items with equal times still have a definite
    /// order. The messages belong to the demo user and character 1.
    /// </summary>
    void Seed(params (string role, string content, string time, string type)[] items)
    {
        var uid = world.Backend.State.DemoUser.Uid;
        foreach (var (role, content, time, type) in items)
            world.Backend.State.AddChatMessage(new BackendChatMessage(world.Backend.State.NextMessageId(), uid, 1, role, content, time, type));
    }

    [Fact]
    public void Appends_are_written_in_batches_of_five_or_after_a_second_of_quiet()
    {
        var store = Store(backendSource: false);
        for (int i = 1; i <= 4; i++) store.AddUserMessage("m" + i);
        // SavedCount has drained the writer, so -1 means that four appends queued no write at all,
        // not that one is still on its way.
        Assert.Equal(-1, SavedCount());
        store.AddDeruzaTextMessage("m5");
        // The fifth change fills the batch and is written with no time passing; messages of both
        // sides count towards it.
        Assert.Equal(5, SavedCount());
        store.AddUserMessage("m6");
        world.Host.Advance(0.5f);
        store.AddDeruzaEmojiMessage("开心", "https://s/h.gif");
        // By now 1.4 s have passed since m6 but 0.9 s since the sticker, so the quiet second is
        // not over. The next 0.2 s bring it to 1.1 s and both records are written.
        world.Host.Advance(0.9f);
        Assert.Equal(5, SavedCount()); // each change restarts the quiet period
        world.Host.Advance(0.2f);
        Assert.Equal(7, SavedCount());

        var saved = JsonNode.Parse(File.ReadAllText(SavedFile()))!["messages"]![6]!;
        Assert.Equal(("兔子", "开心", 1, false, "https://s/h.gif"),
            (saved["senderName"]!.GetValue<string>(), saved["content"]!.GetValue<string>(), saved["messageType"]!.GetValue<int>(),
             saved["isUser"]!.GetValue<bool>(), saved["emojiUrl"]!.GetValue<string>()));
        // The time is stored as an empty object, so it does not survive a restart; the reload
        // below depends on such a value being readable.
        Assert.Equal("{}", saved["timestamp"]!.ToJsonString());

        // The local source reads the file back at start; the stored time reads as the zero date-time.
        EngineObject.Destroy(store.gameObject);
        // Lets the destroyed store go before a second one starts and reads the same file.
        world.Host.Frame();
        var again = Store(backendSource: false);
        Assert.Equal(new[] { "m1", "m2", "m3", "m4", "m5", "m6", "开心" }, again.GetAllMessages().Select(m => m.content));
        Assert.All(again.GetAllMessages(), m => Assert.Equal(default, m.timestamp));
    }

    /// <summary>
    /// One record has its time as text and the other as an empty object. Both must load, and the
    /// file must not be treated as torn, which would have put a copy aside.
    /// </summary>
    [Fact]
    public void A_file_with_times_written_as_text_still_reads_whole()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(world.DataPath("chat_history.json"))!);
        File.WriteAllText(world.DataPath("chat_history.json"), "{\"messages\":[" +
            "{\"senderName\":\"我\",\"content\":\"旧的话\",\"messageType\":0,\"isUser\":true,\"emojiUrl\":\"\",\"timestamp\":\"2026-01-02T10:00:00\"}," +
            "{\"senderName\":\"兔子\",\"content\":\"开心\",\"messageType\":1,\"isUser\":false,\"emojiUrl\":\"https://s/h.gif\",\"timestamp\":{}}]}");
        var store = Store(backendSource: false);
        Assert.Equal(new[] { "旧的话", "开心" }, store.GetAllMessages().Select(m => m.content));
        Assert.Empty(ForgivingStore.AsideCopies(world.DataPath("chat_history.json")));
    }

    /// <summary>
    /// One record is fewer than the five that fill a batch, and a store that is inactive cannot
    /// count on its quiet second running out. Waiting would risk the record, so it is written
    /// straight away.
    /// </summary>
    [Fact]
    public void A_record_added_while_the_store_is_put_away_is_written_at_once()
    {
        var store = Store(backendSource: false);
        store.gameObject.SetActive(false);
        store.AddUserMessage("藏起来时说的话");
        Assert.Equal(1, SavedCount());
    }

    /// <summary>
    /// Two records would normally wait for more appends or for a quiet second. The flush has to
    /// write them before it returns, which is why the file is read here without SavedFile.
    /// </summary>
    [Fact]
    public void A_flush_returns_with_the_pending_changes_on_disk()
    {
        var store = Store(backendSource: false);
        store.AddUserMessage("早");
        store.AddDeruzaTextMessage("早呀");
        store.FlushPendingSavesNow();
        // Read at once, without waiting for the background writer.
        var saved = JsonNode.Parse(File.ReadAllText(world.DataPath("chat_history.json")))!["messages"]!.AsArray();
        Assert.Equal(["早", "早呀"], saved.Select(m => (string)m!["content"]!));
    }

    [Fact]
    public void A_write_the_disk_holds_up_does_not_hold_up_the_frame()
    {
        var store = Store(backendSource: false, s => s.enableBatchPersistence = false);
        // Holds the background writer: the action queued next occupies it until the gate is set,
        // and the store's save lines up behind it. The 30 s limit on the wait keeps a failed test
        // from blocking the writer for good.
        using var gate = new ManualResetEventSlim();
        BackgroundWrites.Enqueue(() => gate.Wait(TimeSpan.FromSeconds(30)));
        store.AddUserMessage("慢盘上说的话");
        world.Host.Frame();
        // The frame went on while the disk was busy; the record lands once the disk is free.
        Assert.False(File.Exists(world.DataPath("chat_history.json")));
        // The gate has to open before SavedCount, whose flush would otherwise wait behind the
        // blocked action.
        gate.Set();
        Assert.Equal(1, SavedCount());
    }

    /// <summary>
    /// The ".tmp" copy holds both records and the older file, where there is one, just the first.
    /// Reading two records in both cases shows that a complete copy is preferred to the older file
    /// and is also used when it stands alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_copy_left_by_a_write_cut_off_before_its_rename_is_read_as_the_newest_history(bool olderFileThere)
    {
        string path = world.DataPath("chat_history.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const string first = "{\"senderName\":\"我\",\"content\":\"旧的\",\"messageType\":0,\"isUser\":true,\"emojiUrl\":\"\",\"timestamp\":{}}";
        const string last = "{\"senderName\":\"兔子\",\"content\":\"最后一句\",\"messageType\":0,\"isUser\":false,\"emojiUrl\":\"\",\"timestamp\":{}}";
        if (olderFileThere) File.WriteAllText(path, "{\"messages\":[" + first + "]}");
        File.WriteAllText(path + ".tmp", "{\"messages\":[" + first + "," + last + "]}");
        Assert.Equal(["旧的", "最后一句"], Store(backendSource: false).GetAllMessages().Select(m => m.content));
    }

    /// <summary>
    /// The override already begins with "Bearer ", and the header ends up with the prefix twice:
    /// the store puts its own in front without looking at the token. Callers therefore have to
    /// supply the bare token.
    /// </summary>
    [Fact]
    public void The_token_goes_after_one_bearer_prefix_whatever_it_begins_with()
    {
        var store = Store(backendSource: false, s => { s.enablePersistence = false; s.apiTokenOverride = "Bearer " + ChatTestWorld.Token; });
        // A sticker without an address gives RefreshEmojiUrls something to ask for; with the local
        // source and no such record, there would be no request to inspect.
        store.AddDeruzaEmojiMessage("开心", "");
        store.RefreshEmojiUrls();
        world.Until(() => world.Backend.Requests.Count > 0);
        Assert.Equal("Bearer Bearer " + ChatTestWorld.Token, world.Backend.Requests[0].Header("Authorization"));
    }

    /// <summary>
    /// The 101st append pushes out m0 and leaves 100 records. Merging 30 older ones is not held to
    /// the cap and gives 130. The next append then adds one and removes one, old0, so the count
    /// stays at 130 and old1 comes first.
    /// </summary>
    [Fact]
    public void The_cap_removes_one_oldest_record_per_append_even_after_merged_pages()
    {
        var store = Store(backendSource: false, s => s.enablePersistence = false);
        for (int i = 0; i < 101; i++) store.AddUserMessage("m" + i);
        Assert.Equal(100, store.GetHistoryCount());
        Assert.Equal("m1", store.GetAllMessages()[0].content);

        var older = Enumerable.Range(0, 30).Select(i => new MessageHistoryItem { id = i + 1, role = "assistant", content = "old" + i, time = "2026-01-01 08:00:00", type = "text" }).ToList();
        Assert.Equal(30, store.MapServerMessagesToLocal(older, olderPage: true));
        Assert.Equal(130, store.GetHistoryCount());
        store.AddUserMessage("new");
        Assert.Equal(130, store.GetHistoryCount()); // one in, one out: the list does not shrink back to the cap
        Assert.Equal("old1", store.GetAllMessages()[0].content);
    }

    /// <summary>
    /// The earliest time is id 7, then id 4 comes before the two records with id 5, which share
    /// time and id and keep the order b, c. Id 8 follows. Items without a readable time go last, by
    /// id: 2, then 9. Role and type are matched whatever their case.
    /// </summary>
    [Fact]
    public void Server_items_are_sorted_by_time_then_id_keeping_ties_in_order_and_stickers_are_recognised()
    {
        var store = Store(backendSource: false, s => s.enablePersistence = false);
        // The first page that brings records replaces what the store held, so this one must be
        // missing from the result.
        store.AddUserMessage("replaced by the first page");
        var items = new List<MessageHistoryItem>
        {
            new() { id = 9, role = "assistant", content = "no time", time = "?", type = "text" },
            new() { id = 5, role = "USER", content = "b", time = "2026-01-02 10:00:00", type = "text" },
            new() { id = 5, role = "USER", content = "c", time = "2026-01-02 10:00:00", type = "text" },
            new() { id = 4, role = "assistant", content = "[表情：开心](https://s/h.gif)", time = "2026-01-02 10:00:00", type = "emoji" },
            new() { id = 7, role = "assistant", content = "https://s/x/sad.gif", time = "2026-01-01 10:00:00", type = "EMOJI" },
            new() { id = 8, role = "assistant", content = "生气", time = "2026-01-03 10:00:00", type = "emoji" },
            new() { id = 2, role = "assistant", content = null, time = null, type = "text" },
            // A null entry of the page (JSON null) is no record and ends nothing: the rest of the page is kept.
            null!,
        };
        // Eight entries went in; the null one is skipped and not counted.
        Assert.Equal(7, store.MapServerMessagesToLocal(items, olderPage: false));
        var got = store.GetAllMessages().Select(m => (m.content, m.messageType, m.isUser, m.emojiUrl)).ToList();
        Assert.Equal(new[]
        {
            ("表情", ChatMessageType.Emoji, false, "https://s/x/sad.gif"),
            ("开心", ChatMessageType.Emoji, false, "https://s/h.gif"),
            ("b", ChatMessageType.Text, true, ""),
            ("c", ChatMessageType.Text, true, ""),
            ("生气", ChatMessageType.Emoji, false, ""),
            ("", ChatMessageType.Text, false, ""),
            ("no time", ChatMessageType.Text, false, ""),
        }, got);
        // An empty first page replaces nothing: the seven records stay.
        Assert.Equal(0, store.MapServerMessagesToLocal(new List<MessageHistoryItem>(), olderPage: false));
        Assert.Equal(7, store.GetHistoryCount());
    }

    /// <summary>
    /// A cursor part that is 0 or empty is left out, and each part that is present is sent under
    /// two names, time before id. The time is trimmed and escaped, so " 2026-01-02 10:00:00 "
    /// becomes 2026-01-02%2010%3A00%3A00.
    /// </summary>
    [Theory]
    [InlineData(0L, "", "?limit=50")]
    [InlineData(42L, "", "?limit=50&before_id=42&cursor_id=42")]
    [InlineData(0L, " 2026-01-02 10:00:00 ", "?limit=50&before_time=2026-01-02%2010%3A00%3A00&cursor_time=2026-01-02%2010%3A00%3A00")]
    [InlineData(7L, "2026-01-02 10:00:00", "?limit=50&before_time=2026-01-02%2010%3A00%3A00&cursor_time=2026-01-02%2010%3A00%3A00&before_id=7&cursor_id=7")]
    public void Older_pages_ask_with_the_keyset_cursor(long id, string time, string expected)
        => Assert.Equal(expected, ChatHistoryManager.OlderPageQuery(50, new KeysetCursor { id = id, time = time }));

    [Fact]
    public void The_first_page_and_older_pages_come_from_the_backend_in_keyset_order()
    {
        Seed(("user", "一", "2026-01-01 09:00:00", "text"), ("assistant", "二", "2026-01-01 09:00:00", "text"),
            ("user", "三", "2026-01-01 09:01:00", "text"), ("assistant", "开心(https://s/h.gif)", "2026-01-01 09:02:00", "emoji"),
            ("user", "五", "2026-01-01 09:03:00", "text"));
        var reported = new List<string>();
        TaskEventReporter.Reported += reported.Add;
        // A limit of 2 over five messages makes three pages: the newest two, the two before them,
        // and the single one left.
        var store = Store(backendSource: true, s => { s.firstPageLimit = 2; s.enablePersistence = false; });
        world.Until(() => !store.IsLoadingFirstPage);
        Assert.Equal(new[] { "开心", "五" }, store.GetAllMessages().Select(m => m.content));
        Assert.Equal("2", world.Backend.Requests[0].Query["limit"]);
        Assert.Equal("Bearer " + ChatTestWorld.Token, world.Backend.Requests[0].Header("Authorization"));

        // Halfway along the scroll range nothing is loaded; 0.99 is near enough to the end to ask
        // for the next page.
        store.OnScrollValueChanged(0.5f);
        Assert.False(store.IsLoadingOlder);
        store.OnScrollValueChanged(0.99f);
        store.FetchMoreHistory(); // a second ask while the page loads sends nothing
        world.Until(() => !store.IsLoadingOlder);
        // The older page also reports its task event, a POST: the page request is the last GET.
        var older = world.Backend.Requests.Last(r => r.Method == "GET").Query;
        // The cursor is the oldest record held, the sticker of 09:02:00, and not the time of the
        // request.
        Assert.Equal("2026-01-01 09:02:00", older["before_time"]);
        Assert.Equal(older["before_id"], older["cursor_id"]);
        Assert.Equal(new[] { "二", "三", "开心", "五" }, store.GetAllMessages().Select(m => m.content));

        // Messages 一 and 二 carry the same time, so the id in the cursor is what separates them. By
        // time alone the page would either miss 一 or bring 二 a second time.
        store.FetchMoreHistory();
        world.Until(() => !store.IsLoadingOlder);
        Assert.Equal(new[] { "一", "二", "三", "开心", "五" }, store.GetAllMessages().Select(m => m.content));
        Assert.False(store.HasMoreHistory);
        // With no more history the call starts no load, so the flag is already down without any
        // waiting.
        store.FetchMoreHistory();
        Assert.False(store.IsLoadingOlder);
        Assert.Equal(new[] { "VIEW_CHAT_HISTORY" }, reported); // the second page came within 0.5 s
        // One first page and two older ones: neither the doubled call during loading nor the call
        // after the end reached the backend.
        Assert.Equal(3, world.Backend.RequestsTo("GET", "/api/users/chat/history").Count);
        // The texts of a conversation must not turn up in the log.
        Assert.DoesNotContain(world.Logs, l => l.Contains("开心") || l.Contains("五"));
    }

    /// <summary>A first page far longer than asked: the store keeps the newest it asked for, and the next page goes on from the oldest kept.</summary>
    [Fact]
    public void A_first_page_far_longer_than_asked_keeps_the_newest_asked_for_and_pages_on_from_the_oldest_kept()
    {
        // The first request gets 5000 messages whatever limit it names, the second an empty last
        // page.
        world.Backend.On("GET", "/api/users/chat/history", ChatTestWorld.LongCompanionPage(5000, new DateTime(2026, 1, 1, 9, 0, 0)),
            BackendReply.Envelope(new { messages = Array.Empty<object>(), has_more = false }));
        var store = Store(backendSource: true, s => s.enablePersistence = false);
        world.Until(() => !store.IsLoadingFirstPage);
        // Records 4951 to 5000 are the newest 50.
        Assert.Equal(Enumerable.Range(4951, 50).Select(i => "第" + i + "条"), store.GetAllMessages().Select(m => m.content));
        Assert.True(store.HasMoreHistory);
        store.FetchMoreHistory();
        world.Until(() => !store.IsLoadingOlder);
        // The next page starts from the oldest record kept. A cursor taken from the oldest one
        // received would pass over all the messages that were cut away in between.
        Assert.Equal("4951", world.Backend.Requests.Last(r => r.Method == "GET" && r.Path == "/api/users/chat/history").Query["before_id"]);
    }

    [Theory]
    [InlineData("https://s/x/sad.gif", "表情", "https://s/x/sad.gif")]
    [InlineData("  mailto:tu@ne  ", "表情", "mailto:tu@ne")] // any well-formed absolute address
    [InlineData("/x/happy.gif", "/x/happy.gif", "")] // a path is no address
    [InlineData("https://s/c d.gif", "表情", "https://s/c")] // not well-formed whole: the first http address in it
    [InlineData("看 https://s/a.gif)", "表情", "https://s/a.gif")]
    public void A_sticker_item_takes_its_url_from_a_well_formed_address_or_the_first_http_address(string content, string tag, string url)
    {
        var store = Store(backendSource: false, s => s.enablePersistence = false);
        store.MapServerMessagesToLocal([new() { id = 1, role = "assistant", content = content, time = "2026-01-02 10:00:00", type = "emoji" }], olderPage: false);
        var m = Assert.Single(store.GetAllMessages());
        Assert.Equal((tag, url), (m.content, m.emojiUrl));
    }

    /// <summary>
    /// The id arrives as "5" in quotes, and numbers are not read from text. One such item fails the
    /// whole page: the error is logged, the load ends and no record is kept.
    /// </summary>
    [Fact]
    public void A_history_page_with_a_number_sent_as_text_fails_its_parse()
    {
        world.Backend.On("GET", "/api/users/chat/history", BackendReply.Json(
            "{\"code\":200,\"data\":{\"messages\":[{\"id\":\"5\",\"role\":\"user\",\"content\":\"x\",\"type\":\"text\",\"time\":\"2026-01-02 10:00:00\"}],\"has_more\":false}}"));
        var store = Store(backendSource: true, s => s.enablePersistence = false);
        world.Until(() => !store.IsLoadingFirstPage);
        Assert.Contains(world.Logs, l => l.StartsWith("[ChatHistoryManager] 历史解析异常: "));
        Assert.Equal(0, store.GetHistoryCount());
    }

    /// <summary>
    /// The reply is held back 300 ms, and the session version changes after the request has gone
    /// out but before it is answered. Comparing the two versions is what tells the store that the
    /// records belong to somebody else.
    /// </summary>
    [Fact]
    public void Replies_to_requests_of_an_older_session_are_dropped()
    {
        world.Backend.On("GET", "/api/users/chat/history", BackendReply.Envelope(new
        {
            messages = new[] { new { id = 1, role = "user", content = "上一个用户的话", type = "text", time = "2026-01-01 09:00:00" } },
            has_more = true,
            cursor = new { id = 1, time = "2026-01-01 09:00:00" },
        }).After(300));
        var store = Store(backendSource: true, s => s.enablePersistence = false);
        // Makes sure the request left under the old version; changed any earlier, the version
        // would simply be the request's own.
        world.Until(() => world.Backend.Requests.Count == 1);
        PlayerPrefs.SetInt("session_version", 1); // another user signed in meanwhile
        world.Until(() => !store.IsLoadingFirstPage);
        Assert.Equal(0, store.GetHistoryCount());
        // The dropped reply said has_more = true, so its paging state is ignored along with its
        // records. The loading flag still has to fall, or later loads would stay blocked.
        Assert.False(store.HasMoreHistory);
    }

    [Fact]
    public void A_user_change_during_the_first_page_stops_it_and_deletes_the_file()
    {
        world.Backend.On("GET", "/api/users/chat/history", BackendReply.Envelope(new { messages = new[] { new { id = 1, role = "user", content = "x", type = "text", time = "t" } } }).After(300));
        // Without batching the append below is written at once, so there is a file for the user
        // change to delete.
        var store = Store(backendSource: true, s => s.enableBatchPersistence = false);
        store.AddUserMessage("本地");
        Assert.True(File.Exists(SavedFile()));
        store.HandleUserSessionChanged();
        // Loading stops within the call itself, without waiting for the reply that is still due.
        Assert.False(store.IsLoadingFirstPage);
        Assert.False(File.Exists(SavedFile()));
        // Half a second outlasts the 300 ms delay, so a late reply has had its chance to bring
        // records back.
        world.For(0.5);
        Assert.Equal(0, store.GetHistoryCount());
    }

    [Fact]
    public void A_write_still_queued_when_the_user_changes_does_not_bring_the_file_back()
    {
        var store = Store(backendSource: false, s => s.enableBatchPersistence = false);
        using var gate = new ManualResetEventSlim();
        // The writer is busy (a slow disk): the save of the old user's record waits behind it.
        BackgroundWrites.Enqueue(() => gate.Wait(TimeSpan.FromSeconds(30)));
        store.AddUserMessage("上一个用户的话");
        // The old save is still in the queue at this moment, so deleting the file right here would
        // not be enough: the save would run afterwards and create it again.
        store.HandleUserSessionChanged();
        gate.Set();
        Assert.False(File.Exists(SavedFile()));

        // A batch still waiting for its quiet second writes the new session's list, never the old records.
        store.enableBatchPersistence = true;
        store.AddUserMessage("还是上一个用户");
        store.HandleUserSessionChanged();
        // Longer than the quiet second, so a batch left over from before the change would have
        // been written by now. The check accepts a missing file as well as one without the old
        // text.
        world.Host.Advance(1.2f);
        Assert.DoesNotContain("上一个用户", File.Exists(SavedFile()) ? File.ReadAllText(SavedFile()) : "");
    }

    [Theory]
    [InlineData("开心", "开心")]
    [InlineData("[emoji: 难过](https://s/a.gif)", "难过")]
    [InlineData("[表情: 开心 ](https://s/a.gif)", "开心 ")] // the tag as matched, its blank kept
    [InlineData("https://cdn.example.com/stickers/laugh.gif?x=1", "laugh")]
    [InlineData("https://cdn.example.com/3f2504e0-4f89-11d3-9a0c-0305e82c3301.png", "")]
    [InlineData("http://", "")]
    [InlineData("HTTPS://cdn.example.com/stickers/laugh.gif", "HTTPS://cdn.example.com/stickers/laugh.gif")]
    [InlineData("", "")]
    public void Sticker_tags_come_from_the_text_or_the_url_file_name(string content, string expected)
        => Assert.Equal(expected, ChatHistoryManager.ExtractEmojiTag(content));

    [Fact]
    public void Sticker_records_without_url_are_resolved_from_the_sticker_list()
    {
        var store = Store(backendSource: false, s => s.enablePersistence = false);
        // A path with or without its leading slash leads to the same address, with a single slash
        // after the base.
        Assert.Equal(world.Backend.BaseUrl + "/a/b.gif", store.BuildStickerUrl("/a/b.gif"));
        Assert.Equal(world.Backend.BaseUrl + "/a/b.gif", store.BuildStickerUrl("a/b.gif"));

        // Three kinds of record: one the list can resolve, one with a tag the list does not know,
        // and one that already has an address and must keep it.
        store.AddDeruzaEmojiMessage("开心", "");
        store.AddDeruzaEmojiMessage("不存在的表情", "");
        store.AddDeruzaEmojiMessage("难过", "https://kept/sad.gif");
        store.RefreshEmojiUrls();
        world.Until(() => store.GetAllMessages()[0].emojiUrl.Length > 0);
        Assert.Equal(world.Backend.BaseUrl + "/api/sticker/files/happy.gif", store.GetAllMessages()[0].emojiUrl);
        Assert.Equal("", store.GetAllMessages()[1].emojiUrl);
        Assert.Equal("https://kept/sad.gif", store.GetAllMessages()[2].emojiUrl);
        var request = Assert.Single(world.Backend.RequestsTo("POST", "/api/sticker/enjoy/list"));
        // One request carries the tags of the records that lack an address, in record order. The
        // third record's tag is not asked for.
        Assert.Equal("{\"tags\":[\"开心\",\"不存在的表情\"]}", request.BodyText);

        // The stand-in serves the sticker as a GIF.
        using var gif = WebRequest.Get(store.GetAllMessages()[0].emojiUrl);
        var op = gif.SendWebRequest();
        world.Until(() => op.isDone);
        var frames = GifDecoder.DecodeBitmaps(gif.downloadHandler!.data, out var delays, out _, out var error);
        Assert.True(frames != null, error);
        // Two frames, each shown for half a second.
        Assert.Equal(new[] { 0.5f, 0.5f }, delays);
        // Large enough for the size a chat row shows it at (a 48-unit drawing at 3 pixels a unit).
        Assert.Equal((144, 144), (frames![0].Width, frames[0].Height));
        Assert.Equal(new SkiaSharp.SKColor(0xFF, 0x9E, 0xB8), frames[0].GetPixel(73, 79)); // the pink face
        Assert.NotEqual(frames[0].GetPixel(49, 55), frames[1].GetPixel(49, 55)); // the blink
        foreach (var f in frames) f.Dispose();
    }

    /// <summary>
    /// An answer wrapped in an envelope, even one with an error code, is final, so one request is
    /// sent. A bare list or unreadable text leads to a second request when the tag looks like a
    /// camera file name, as IMG_0001 does. An ordinary tag such as 开心 is not retried.
    /// </summary>
    [Theory]
    [InlineData("IMG_0001", "{\"code\":500,\"message\":\"坏了\",\"data\":null}", 1)]
    [InlineData("IMG_0001", "[]", 2)]
    [InlineData("IMG_0001", "不是列表", 2)] // a bare answer that does not parse is retried too
    [InlineData("开心", "[]", 1)]
    public void Only_a_bare_list_answer_to_camera_file_tags_is_retried_once_with_the_default_tags(string tag, string reply, int requests)
    {
        world.Backend.On("POST", "/api/sticker/enjoy/list", BackendReply.Json(reply));
        var store = Store(backendSource: false, s => s.enablePersistence = false);
        store.AddDeruzaEmojiMessage(tag, "");
        store.RefreshEmojiUrls();
        // A fixed wait, and not one that ends at the expected count, because the test must also
        // notice a request too many.
        world.For(0.6);
        var sent = world.Backend.RequestsTo("POST", "/api/sticker/enjoy/list");
        Assert.Equal(requests, sent.Count);
        if (requests == 2) Assert.Equal("{\"tags\":[\"开心\",\"难过\",\"生气\",\"惊讶\",\"表情\",\"笑\",\"哭\",\"爱心\"]}", sent[1].BodyText);
    }

    /// <summary>
    /// The first call removes the third record: the rabbit's equal text is not a user message, and
    /// the user's earlier one is older. A text that is not found returns false. Without an argument
    /// the newest user message goes, here 别的, which leaves the rabbit's line last.
    /// </summary>
    [Fact]
    public void Removing_the_latest_user_message_takes_the_newest_match_only()
    {
        var store = Store(backendSource: false, s => s.enablePersistence = false);
        store.AddUserMessage("同一句");
        store.AddDeruzaTextMessage("同一句");
        store.AddUserMessage("同一句");
        store.AddUserMessage("别的");
        Assert.True(store.RemoveLatestUserMessage("同一句"));
        Assert.Equal(new[] { (true, "同一句"), (false, "同一句"), (true, "别的") }, store.GetAllMessages().Select(m => (m.isUser, m.content)));
        Assert.False(store.RemoveLatestUserMessage("没有"));
        Assert.True(store.RemoveLatestUserMessage());
        Assert.Equal("同一句", store.GetAllMessages()[^1].content);
    }
}
