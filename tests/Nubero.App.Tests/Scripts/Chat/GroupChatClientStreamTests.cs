/*
 * Runs the group chat client against a scripted HTTP backend and checks what it makes of
 * server-sent event streams: a group's long-lived GET stream, the POST stream of a send and the
 * POST stream of reply suggestions. A test queues replies for a method and path, subscribes to the
 * client's events, makes the calls, and lets probe.Wait run until the recorded callbacks reach a
 * given state. The assertions then read the probe's lists and the requests the backend received.
 * Replies are used in the order queued, and the last one goes on answering later requests, so they
 * must be queued before the call. Scripts that end in Hold keep the stream open; a GET script
 * without it ends, and the client connects again.
 */
using System.Text.Json.Nodes;
using Chat;
using Nubero.Testing;

namespace Nubero.App.Tests.Chat;

public sealed class GroupChatClientStreamTests : GroupChatClientTest
{
    public GroupChatClientStreamTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Builds a finished message event. The three dollar signs make only triple braces interpolate,
    /// so the JSON's own braces stay literal. The default sender is "ai"; a script that should
    /// complete a send must pass "user", because "done" counts only after the send's own message.
    /// </summary>
    static SseStep End(long id, string sender = "ai") => SseStep.Event($$$"""{"message":{"id":{{{id}}},"sender_type":"{{{sender}}}"}}""", "message_end");

    [Fact]
    public void MessagesAreDeliveredOnceAcrossHistoryLiveAndSendStreams()
    {
        var rounds = new List<GroupChatCompletion>();
        client.OnRoundCompleted += rounds.Add;
        // Makes id 41 known through history before any stream opens, so the live stream's End(41)
        // below has to be recognised as a repeat.
        client.EmitHistoryPage(JsonNode.Parse("""{"messages":[{"id":41}]}"""), 50, false, "已加载历史");
        // The first send receives message 50, the second message 60. By then 60 has already come
        // over the live stream, so the second send must still complete although its message is a
        // repeat, and with the sender type in capitals.
        backend.On("POST", "/api/chat/groups/3/messages",
            BackendReply.Sse(SseStep.Event("{}", "ready"), End(50, "user"), SseStep.Event("{}", "done")),
            BackendReply.Sse(End(60, "USER"), SseStep.Event("{}", "done")));
        // Here 41 repeats history and 50 repeats the first send, so neither is delivered. 60 is
        // new, the completion's list repeats 60 and adds 61, and both messages with id 0 are
        // delivered because 0 identifies nothing to compare. With 50 from the send, that makes the
        // five messages awaited below.
        backend.On("GET", "/api/chat/groups/3/events", BackendReply.Sse(
            End(41), End(50, "user"), End(60, "user"),
            SseStep.Event("""{"messages":[{"id":60},{"id":61,"sender_type":"ai"}],"completion":{"truncated":false,"assistant_msg_ids":[0,5,"7"]}}""", "completion"),
            End(0), End(0), SseStep.Hold()));

        client.SendMessage(3, "你好", null, null, null);
        Assert.True(probe.Wait(() => probe.SendCompleted == 1));
        client.ConnectGroupEvents(3);
        Assert.True(probe.Wait(() => rounds.Count == 1 && probe.Messages.Count == 5));
        client.SendMessage(3, "再来", null, null, null);
        Assert.True(probe.Wait(() => probe.SendCompleted == 2));
        // Leaves time for a wrongly repeated message to arrive; without this the list could be
        // checked before the duplicate shows up.
        Pump.For(TimeSpan.FromMilliseconds(100));
        client.Dispose();

        // The echo flag belongs to the first arrival: 50 came first on the send's own stream,
        // while 60 came first on the live stream and stays false when the second send repeats it.
        Assert.Equal([(50L, true), (60L, false), (61L, false), (0L, false), (0L, false)], probe.Messages.Select(m => (m.Id, m.IsLocalSendEcho)));
        // From [0,5,"7"] the zero is dropped and the quoted 7 is read as a number.
        Assert.Equal([5L, 7L], rounds[0].AssistantMessageIds);
        // A send that ends with "done" reports no closing of its stream; that status belongs to
        // streams that end without it.
        Assert.DoesNotContain("发送流已关闭", probe.Statuses);
    }

    [Fact]
    public void AStreamMessageThatCannotBeReadIsLoggedAndTheStreamGoesOn()
    {
        // The first id is no integer, so that message is dropped. Message 42 behind it proves that
        // the same stream is still being read.
        backend.On("GET", "/api/chat/groups/3/events", BackendReply.Sse(
            SseStep.Event("""{"message":{"id":"abc","content":"坏"}}""", "message_end"), End(42), SseStep.Hold()));
        client.ConnectGroupEvents(3);
        Assert.True(probe.Wait(() => probe.Messages.Count == 1));
        client.Dispose();
        Assert.Equal(42L, probe.Messages[0].Id);
        // The failure goes to the log, naming the field, and not to the error listeners.
        Assert.Contains(probe.Logs, l => l == "[SSE] 消息无法解析: 字段 id 的值不是整数");
        Assert.Empty(probe.Errors);
    }

    [Fact]
    public void PostStreamsAreNeverSentTwice_AndAStreamEndingWithoutDoneIsNoCompletion()
    {
        // This stream ends right after "ready", and the suggestions request below is refused
        // outright: two ways of failing that would each make a GET stream reconnect.
        backend.On("POST", "/api/chat/groups/3/messages", BackendReply.Sse(SseStep.Event("{}", "ready")));
        backend.On("POST", "/api/chat/suggestions", BackendReply.Status(503));
        client.SendMessage(3, "hi", null, null, null);
        client.RequestReplySuggestions([new ReplySuggestionMessage("user", "hi")], 0);
        // Both failures must be in before the pause starts, so that the 2.6 s cover the whole
        // retry delay of each request.
        Assert.True(probe.Wait(() => probe.Statuses.Contains("发送流已关闭") && probe.Errors.Any(e => e.StartsWith("回复建议错误："))));
        // The event source would re-send a dropped GET stream after 2 s; these bodies must go out once only.
        Pump.For(TimeSpan.FromSeconds(2.6));
        Assert.Single(backend.RequestsTo("POST", "/api/chat/groups/3/messages"));
        Assert.Single(backend.RequestsTo("POST", "/api/chat/suggestions"));
        Assert.Equal(0, probe.SendCompleted);
    }

    /// <summary>
    /// Columns are the case name, shown when the wait fails, the scripted reply, the expected
    /// number of completions and the start of the expected error. The last is only a prefix, since
    /// some rows leave the transport's wording open, and it is empty where the send completes.
    /// Empty error data falls back to the text 未知错误. The oversized message holds 400,000 characters
    /// of three UTF-8 bytes each, about 1.2 million bytes.
    /// </summary>
    public static TheoryData<string, BackendReply, int, string> SendEndings => new()
    {
        { "done", BackendReply.Sse(SseStep.Event("{}", "ready"), End(70, "user"), SseStep.Event("{}", "done")), 1, "" },
        { "clean end without done", BackendReply.Sse(SseStep.Event("{}", "ready"), End(71, "user")), 0, "[SendStream] error: " },
        { "error then silence", BackendReply.Sse(SseStep.Event("审核未通过", "error"), SseStep.Hold()), 0, "发送流错误：审核未通过" },
        { "error then end", BackendReply.Sse(SseStep.Event("", "error")), 0, "发送流错误：未知错误" },
        { "cut", BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Cut()), 0, "[SendStream] error: " },
        { "503", BackendReply.Status(503), 0, "[SendStream] error: " },
        // The client's request time-out (1 s here) is no wait on a stream: headers that come later still deliver.
        { "headers after the request time-out", BackendReply.Sse(SseStep.Event("{}", "ready"), End(75, "user"), SseStep.Event("{}", "done")).After(1800), 1, "" },
        // "done" is no delivery without the send's own message: missing, another's only, or dropped at the event limit.
        { "done without its own message", BackendReply.Sse(SseStep.Event("{}", "ready"), End(72), SseStep.Event("{}", "done")), 0, "[SendStream] error: 发送已结束，但没有收到这条消息" },
        { "own message over the event limit", BackendReply.Sse(SseStep.Event("{}", "ready"),
            SseStep.Event("{\"message\":{\"id\":73,\"sender_type\":\"user\",\"content\":\"" + new string('字', 400_000) + "\"}}", "message_end"),
            SseStep.Event("{}", "done")), 0, "[SendStream] error: " },
        // A failed send stays failed: its own message and "done" after the error end nothing again.
        { "error, own message, done", BackendReply.Sse(SseStep.Event("审核未通过", "error"), End(74, "user"), SseStep.Event("{}", "done")), 0, "发送流错误：审核未通过" },
        // The server's error data travels on as it is, the text it repeats included.
        { "error naming the text", BackendReply.Sse(SseStep.Event("消息“你好”审核未通过", "error")), 0, "发送流错误：消息“你好”审核未通过" },
    };

    // Every send ends once: one completion or one failure the screen can mark and retry, and one POST.
    [Theory]
    [MemberData(nameof(SendEndings))]
    public void EverySendEndsOnceAsCompletionOrFailure(string ending, BackendReply reply, int completions, string failure)
    {
        backend.On("POST", "/api/chat/groups/3/messages", reply);
        client.RequestTimeoutSeconds = 1;
        // Both outcomes go into one list, so a single entry proves that the send neither ended
        // twice nor both finished and failed.
        var ended = new List<(ChatSendHandle handle, string failure)>();
        client.OnSendFinished += h => ended.Add((h, ""));
        client.OnSendFailed += (h, e) => ended.Add((h, e));
        var handle = client.SendMessage(3, "你好", null, null, null);
        Assert.True(probe.Wait(() => probe.SendCompleted + probe.Errors.Count > 0), ending);
        // Gives events scripted after the first ending, such as the message and "done" that follow
        // an error, time to cause a second one.
        Pump.For(TimeSpan.FromMilliseconds(400));
        client.Dispose();

        Assert.Equal(completions, probe.SendCompleted);
        if (completions == 0) Assert.StartsWith(failure, Assert.Single(probe.Errors));
        else Assert.Empty(probe.Errors);
        // The ending carries the send's own handle, once.
        var (endedHandle, endedFailure) = Assert.Single(ended);
        Assert.Same(handle, endedHandle);
        // Finished sends were recorded with an empty text, so a failure must carry a text and a
        // completion must not.
        Assert.Equal(completions == 0, endedFailure.Length > 0);
        Assert.Single(backend.RequestsTo("POST", "/api/chat/groups/3/messages"));
    }

    [Fact]
    public void EveryErrorOfASendStreamIsToldAndTheSendFailsOnce()
    {
        backend.On("POST", "/api/chat/groups/3/messages", BackendReply.Sse(SseStep.Event("第一", "error"), SseStep.Event("第二", "error")));
        var failed = new List<string>();
        client.OnSendFailed += (_, e) => failed.Add(e);
        client.SendMessage(3, "你好", null, null, null);
        // The closing status comes after both errors, so once it is there neither can still be on
        // its way.
        Assert.True(probe.Wait(() => probe.Statuses.Contains("发送流已关闭")));
        client.Dispose();

        // The close after the errors is no failure of its own: the send has failed already.
        Assert.Equal(["发送流错误：第一", "发送流错误：第二"], probe.Errors);
        // The two channels differ: error listeners hear both texts, while OnSendFailed fires for
        // the first one only.
        Assert.Equal(["发送流错误：第一"], failed);
    }

    [Fact]
    public void ARepeatedlyDroppedStreamIsSentAgainAndReportsEveryError()
    {
        // Collects the engine's error lines. The handler and the count at the end take the same
        // lock, so a log call from another thread cannot change the list while it is being read.
        var errorLines = new List<string>();
        void Capture(string line, string _, LogType type) { if (type == LogType.Error) lock (errorLines) errorLines.Add(line); }
        // The log event outlives this test, so the handler is removed in the finally block even
        // when an assertion throws; otherwise it would go on collecting lines from later tests.
        Debug.logMessageReceived += Capture;
        try
        {
            // Two outages of three failed attempts each, the stream back in between and at the end.
            backend.On("GET", "/api/chat/groups/3/events",
                BackendReply.Status(503), BackendReply.ResetConnection(), BackendReply.Status(502),
                BackendReply.Sse(SseStep.Event("{}", "ready")),
                BackendReply.Status(503), BackendReply.Status(503), BackendReply.Status(504),
                BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Hold()));
            // Seven pauses lie between the eight requests, so this delay largely decides the
            // running time: at 40 ms they add up to about 0.3 s, far below the 15 s limit of the
            // wait.
            client.StreamReconnectDelay = TimeSpan.FromMilliseconds(40);
            client.ConnectGroupEvents(3);
            // The second "ready" can only come from the last scripted reply, after both outages
            // are over.
            Assert.True(probe.Wait(() => probe.Statuses.Count(s => s == "ready") == 2, 15));
            client.Dispose();
        }
        finally { Debug.logMessageReceived -= Capture; }

        // Three failures, a stream that opens and ends, three more failures and the held stream: 3
        // + 1 + 3 + 1 = 8.
        Assert.Equal(8, backend.RequestsTo("GET", "/api/chat/groups/3/events").Count);
        // Every failed attempt is an error of its own, to the listeners and to the engine log.
        var errors = probe.Errors.Where(e => e.StartsWith("群事件错误：")).ToList();
        // Six, not seven: the ready stream that simply ends between the outages is no error.
        Assert.Equal(6, errors.Count);
        Assert.Equal(2, errors.Count(e => e.Contains("502") || e.Contains("504")));
        lock (errorLines) Assert.Equal(6, errorLines.Count(l => l.Contains("群事件错误：")));
        // The first stream to open, after three failed attempts, counts as the connection itself;
        // only the opening after the second outage is a reconnection.
        Assert.Equal(1, probe.Reconnected);
    }

    [Fact]
    public void ReconnectionsOfTheGroupStreamAreNoticed()
    {
        // The first stream ends after handing out event id e1, which forces a reconnection that
        // has to pass this id back to the server.
        backend.On("GET", "/api/chat/groups/3/events",
            BackendReply.Sse(SseStep.Event("{}", "ready", id: "e1")),
            BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Hold()));
        client.ConnectGroupEvents(3);
        // The limit of 8 s leaves room for the default reconnect delay, which this test does not
        // shorten. The message lists statuses and errors to explain a failed wait.
        Assert.True(probe.Wait(() => probe.Reconnected == 1, 8), string.Join(" / ", probe.Statuses.Concat(probe.Errors)) + " requests=" + backend.Requests.Count);
        Assert.Equal(["群事件已连接", "群事件已重连"], probe.Statuses.Where(s => s.StartsWith("群事件已")).ToArray());
        Assert.Equal("e1", backend.RequestsTo("GET", "/api/chat/groups/3/events")[1].Header("Last-Event-ID"));

        // An explicit second call drops the open stream and starts a new connection: the connected
        // status appears again, but the reconnection count stays at 1.
        client.ConnectGroupEvents(3);
        Assert.True(probe.Wait(() => probe.Statuses.Count(s => s == "群事件已连接") == 2));
        Assert.Equal(1, probe.Reconnected);
        Assert.Contains("群事件已断开", probe.Statuses);
        client.Dispose();
    }

    [Fact]
    public void EventDispatch_PresenceDeltasTypingReceiptsDraftsAndBadPayloads()
    {
        var snapshots = new List<List<GroupMemberInfo>>();
        var aiCounts = new List<int>();
        var deltas = new List<(string, string)>();
        var typing = new List<(long, string, bool)>();
        var receipts = new List<AiReadReceipt>();
        var schedules = new List<MessageSchedulePreview>();
        var drafts = new List<ChatScheduleDraftEvent>();
        var rounds = new List<GroupChatCompletion>();
        // The count is read inside the handler because it must already match the snapshot when the
        // event is raised; reading it after the wait would only show the last value.
        client.OnPresenceSnapshot += m => { snapshots.Add(m); aiCounts.Add(client.OnlineAiMentionCount); };
        client.OnMessageDelta += (n, d) => deltas.Add((n, d));
        client.OnCharacterTypingChanged += t => typing.Add((t.CharacterId, t.CharacterName, t.IsTyping));
        client.OnAiReadReceipt += receipts.Add;
        client.OnMessageScheduled += schedules.Add;
        client.OnScheduleDraftReceived += drafts.Add;
        client.OnRoundCompleted += rounds.Add;
        // Events without a name are sorted by content: one with a delta is text, as is one named
        // "message", and one typed SCHEDULE_DRAFT is a draft like the event "schedule_draft". The
        // draft with the unreadable offset, the "ping" and the bare "oops" must raise nothing,
        // which the exact lists below prove.
        backend.On("GET", "/api/chat/groups/3/events", BackendReply.Sse(
            SseStep.Event("""{"members":[{"member_type":"ai","character_id":1,"online":true},{"member_type":"ai","character_id":2,"online":true},{"member_type":"ai","character_id":3,"online":false},{"member_type":"AI","character_id":4,"online":true},{"member_type":"ai","character_id":5},{"member_type":"user","user_id":10,"online":true}]}""", "presence_snapshot"),
            SseStep.Event("""{"character_name":"Tuvel","delta":"你"}"""),
            SseStep.Event("""{"delta":"好"}""", "message"),
            SseStep.Event("""{"type":"SCHEDULE_DRAFT","data":{"draft":{"title":"开会","event_at":"2025-03-01 10:00:00"},"character_id":1}}"""),
            SseStep.Event("""{"title":"喝水","event_at":"2025-03-01 11:00:00"}""", "schedule_draft"),
            SseStep.Event("""{"remind_offset_min":"soon"}""", "schedule_draft"),
            SseStep.Event("""{"character_id":2,"character_name":"Marra"}""", "typing_start"),
            SseStep.Event("\"not an object\"", "typing_end"),
            SseStep.Event("""{"group_id":3,"message_id":9,"character_id":1,"character_name":"Tuvel","changed_at":"t1"}""", "read_receipt"),
            SseStep.Event("""{"group_id":3,"speakers":[{"character_id":1,"character_name":"Tuvel","start_after_ms":300,"split_bubbles":true}]}""", "message_scheduled"),
            SseStep.Event("""{"message":"坏了"}""", "error"),
            SseStep.Event("""{"delta":"x"}""", "ping"),
            SseStep.Event("oops"),
            SseStep.Event("""{"truncated":true,"assistant_msg_ids":"5"}""", "completion"),
            SseStep.Event("""{"members":[]}""", "presence_snapshot"),
            SseStep.Hold()));
        client.ConnectGroupEvents(3);
        // The second snapshot is the last event before the hold, so its arrival means that the
        // earlier ones have been dispatched.
        Assert.True(probe.Wait(() => snapshots.Count == 2));
        client.Dispose();

        Assert.Equal(6, snapshots[0].Count);
        // Member 5 has no online field and is taken as offline.
        Assert.False(snapshots[0][4].Online);
        // Of the six members only 1 and 2 count: 3 is offline, 5 has no state, 10 is a user, and 4
        // is written "AI", which this comparison, unlike that of a message's sender type, does not
        // accept. The empty snapshot resets the count to 0.
        Assert.Equal([2, 0], aiCounts);
        Assert.Empty(snapshots[1]);
        Assert.Equal([("Tuvel", "你"), ("AI", "好")], deltas);
        Assert.Equal(["开会", "喝水"], drafts.Select(d => d.draft!.title));
        // The typing_end payload is a JSON string rather than an object, so the event is still
        // raised, with id 0 and the fallback name AI.
        Assert.Equal([(2L, "Marra", true), (0L, "AI", false)], typing);
        Assert.Equal((3L, 9L, 1L, "Tuvel", "t1"), (receipts[0].GroupId, receipts[0].MessageId, receipts[0].CharacterId, receipts[0].CharacterName, receipts[0].ReadAt));
        var speaker = Assert.Single(Assert.Single(schedules).Speakers);
        Assert.Equal((1L, 300, true), (speaker.CharacterId, speaker.StartAfterMs, speaker.SplitBubbles));
        // An error payload that is an object is shown as indented JSON. Line ends are normalised
        // because they depend on the platform, and the single entry also shows that the malformed
        // events raised no error.
        Assert.Equal("SSE error: {\n  \"message\": \"坏了\"\n}", Assert.Single(probe.Errors).Replace("\r\n", "\n"));
        Assert.True(Assert.Single(rounds).Truncated);
        // A string where the id list should be gives an empty list, and the rest of the completion
        // is still used.
        Assert.Empty(rounds[0].AssistantMessageIds);
    }

    [Fact]
    public void ReplySuggestions_ContextLimitsAndEvents()
    {
        // The null entry and the role "User", wrong in its capital, are to be left out, and the
        // long text is to be cut. The 60 messages added next exceed the limit on entries and carry
        // spaces that should be trimmed.
        var context = new List<ReplySuggestionMessage?> { null, new("User", "skipped"), new("assistant", new string('长', 2500)) };
        for (int i = 0; i < 60; i++) context.Add(new ReplySuggestionMessage("user", " m" + i + " "));
        var suggestions = new List<ReplySuggestion>();
        var done = new List<int>();
        var debug = new List<string>();
        client.OnSuggestionReceived += suggestions.Add;
        client.OnSuggestionsDone += done.Add;
        client.OnSuggestionDebug += (title, _) => debug.Add(title);
        backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(
            SseStep.Event("""{"index":1,"text":" 好呀 "}""", "suggestion"),
            SseStep.Event("""{"index":2,"text":"   "}""", "suggestion"),
            SseStep.Event("{}", "done"),
            SseStep.Hold()));
        client.RequestReplySuggestions(context, 2);
        Assert.True(probe.Wait(() => done.Count == 1));

        var body = JsonNode.Parse(backend.Requests.Single().BodyText)!;
        var sent = body["messages"]!.AsArray();
        // Invalid entries are removed before the limit applies, and the front of the list is kept:
        // the assistant text cut from 2500 to 2000 characters, then m0 and its followers up to 50
        // entries.
        Assert.Equal(50, sent.Count);
        Assert.Equal(("assistant", 2000), (sent[0]!["role"]!.GetValue<string>(), sent[0]!["content"]!.GetValue<string>().Length));
        Assert.Equal("m0", sent[1]!["content"]!.GetValue<string>());
        Assert.Equal(2, body["character_id"]!.GetValue<long>());
        // The blank second suggestion is not raised, while the first keeps its surrounding spaces;
        // outgoing text is trimmed, incoming text is not.
        Assert.Equal([(1, " 好呀 ")], suggestions.Select(s => (s.Index, s.Text)));
        // A "done" without a count reports 0, although one suggestion was raised.
        Assert.Equal([0], done);
        // The debug channel shows the blank suggestion too, hence two suggestion entries against
        // one raised.
        Assert.Equal(["已发送请求", "请求正在处理", "返回结果 · suggestion", "返回结果 · suggestion", "返回结果 · done", "请求已完成"], debug);

        // "done" closed the stream itself: a cancel now has nothing to stop.
        client.CancelReplySuggestions();
        Assert.DoesNotContain("请求已取消", debug);
    }

    // Every suggestion with a text is raised with its index as read (an integer, 0 when absent or out of range).
    [Fact]
    public void SuggestionsAreRaisedWithTheirIndexesAsRead()
    {
        var suggestions = new List<ReplySuggestion>();
        var done = new List<int>();
        client.OnSuggestionReceived += suggestions.Add;
        client.OnSuggestionsDone += done.Add;
        // These are raw JSON values: "\"2\"" is a quoted number and reads as 2, the repeated 2 and
        // the negative -1 pass through, and 9223372036854775807 does not fit an int and becomes 0,
        // as null does.
        string[] indexes = ["1", "\"2\"", "2", "0", "-1", "4", "2147483647", "9223372036854775807", "null", "3"];
        var steps = indexes.Select((index, i) => SseStep.Event($$"""{"index":{{index}},"text":"s{{i}}"}""", "suggestion"))
            .Append(SseStep.Event("""{"text":"no index"}""", "suggestion"))
            .Append(SseStep.Event("""{"count":3}""", "done")).Append(SseStep.Hold()).ToArray();
        backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(steps));
        client.RequestReplySuggestions([new ReplySuggestionMessage("user", "在吗")], 0);
        Assert.True(probe.Wait(() => done.Count == 1));

        Assert.Equal([(1, "s0"), (2, "s1"), (2, "s2"), (0, "s3"), (-1, "s4"), (4, "s5"), (int.MaxValue, "s6"), (0, "s7"), (0, "s8"), (3, "s9"), (0, "no index")],
            suggestions.Select(s => (s.Index, s.Text)));
        // The number comes from the server's count field, not from the eleven suggestions raised.
        Assert.Equal([3], done);
    }

    [Fact]
    public void EveryEventOfAStreamIsRaisedWhateverGroupItNames()
    {
        var receipts = new List<AiReadReceipt>();
        var scheduled = new List<MessageSchedulePreview>();
        client.OnAiReadReceipt += receipts.Add;
        client.OnMessageScheduled += scheduled.Add;
        // Group ids appear inside the message, beside it, as another group's, as unreadable text
        // or not at all, and none of this filters an event. Even the receipt with group id "x" is
        // raised, whereas an unreadable message id would drop its message.
        backend.On("GET", "/api/chat/groups/3/events", BackendReply.Sse(
            SseStep.Event("""{"message":{"id":10,"group_id":4}}""", "message_end"),
            SseStep.Event("""{"group_id":4,"message":{"id":11}}""", "message_end"),
            SseStep.Event("""{"group_id":3,"message":{"id":12}}""", "message_end"),
            SseStep.Event("""{"message":{"id":13}}""", "message_end"),
            SseStep.Event("""{"group_id":"x","message_id":1}""", "read_receipt"),
            SseStep.Event("""{"group_id":3,"message_id":2}""", "read_receipt"),
            SseStep.Event("""{"group_id":9,"speakers":[]}""", "message_scheduled"),
            SseStep.Event("""{"speakers":[]}""", "message_scheduled"),
            SseStep.Event("""{"messages":[{"id":14,"group_id":4},{"id":15,"group_id":3}]}""", "completion"),
            SseStep.Event("{}", "ready"),
            SseStep.Hold()));
        client.ConnectGroupEvents(3);
        // "ready" is placed last in the script as a marker that the events before it have been
        // handled.
        Assert.True(probe.Wait(() => probe.Statuses.Contains("ready")));
        client.Dispose();

        Assert.Equal([10L, 11L, 12L, 13L, 14L, 15L], probe.Messages.Select(m => m.Id));
        Assert.Equal([1L, 2L], receipts.Select(r => r.MessageId));
        Assert.Equal(2, scheduled.Count);
    }

    [Fact]
    public void SuggestionStreams_AnEmptyContextKeepsTheOpenOne_AnInvalidOneClosesIt()
    {
        var debug = new List<string>();
        client.OnSuggestionDebug += (title, _) => debug.Add(title);
        backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Hold()));
        client.RequestReplySuggestions([new ReplySuggestionMessage("user", "在吗")], 0);
        Assert.True(probe.Wait(() => debug.Contains("请求正在处理")));

        // An empty context leaves the open stream alone, which shows in the cancel that follows:
        // it still finds a stream to stop and reports it.
        client.RequestReplySuggestions([], 0);
        client.CancelReplySuggestions();
        Assert.Equal(1, debug.Count(t => t == "请求已取消"));

        client.RequestReplySuggestions([new ReplySuggestionMessage("user", "在吗")], 0);
        Assert.True(probe.Wait(() => debug.Count(t => t == "请求正在处理") == 2));
        // A context whose only entry has an unusable role closes the open stream without a report
        // and sends nothing. The cancel after it finds nothing to stop, so the count stays at 1
        // and the backend has seen two requests.
        client.RequestReplySuggestions([new ReplySuggestionMessage("system", "x")], 0);
        client.CancelReplySuggestions();
        Assert.Equal(1, debug.Count(t => t == "请求已取消"));
        Assert.Equal(2, backend.RequestsTo("POST", "/api/chat/suggestions").Count);
    }

    // Replies of requests sent before a change of session belong to a user that is gone; Dispose closes the
    // streams only, and the replies of requests sent before it still arrive.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RepliesSentBeforeASessionChangeAreDroppedAndThoseSentBeforeDisposeArrive(bool dispose)
    {
        var failed = new List<string>();
        var conversations = new List<List<DMConversationInfo>>();
        client.OnGroupCreateFailed += failed.Add;
        client.OnDmConversationsLoaded += conversations.Add;
        backend.On("GET", "/api/chat/groups/3/events", BackendReply.Sse(SseStep.Event("{}", "ready"), End(1, "ai"), End(2, "ai"), SseStep.Hold()));
        // The 300 ms delays on these four replies keep them outstanding while the client is
        // disposed or the session changes below.
        backend.On("GET", "/api/chat/groups", BackendReply.Envelope(new { items = new[] { new { id = 3 } } }).After(300));
        backend.On("GET", "/api/chat/groups/3/messages", BackendReply.Envelope(new { messages = new[] { new { id = 5 } } }).After(300));
        backend.On("GET", "/api/chat/dm/conversations", BackendReply.Envelope(new { items = new[] { new { group_id = 4 } } }).After(300));
        backend.On("POST", "/api/chat/groups", BackendReply.Status(500).After(300));
        client.ConnectGroupEvents(3);
        // Waits until the stream has delivered both messages, so that the closing below acts on a
        // live stream.
        Assert.True(probe.Wait(() => probe.Messages.Count == 2));
        client.ListGroups();
        client.LoadHistory(3, 20, null, 0, false);
        client.ListDmConversations();
        client.CreateGroup("新群", [1], null);
        if (dispose) client.Dispose();
        else UserSessionStorage.BumpSessionVersion("test");

        if (dispose)
        {
            Assert.True(probe.Wait(() => probe.Groups.Count == 1 && probe.Pages.Count == 1 && conversations.Count == 1 && failed.Count == 1));
            // The refused group creation reaches the general error listeners as well as its own
            // failure event.
            Assert.Single(probe.Errors);
            Assert.DoesNotContain(probe.Logs, l => l.StartsWith("[Stale]"));
        }
        else
        {
            // One stale entry for each of the four requests, the failed creation included: its
            // error is dropped just like the successful replies.
            Assert.True(probe.Wait(() => probe.Logs.Count(l => l.StartsWith("[Stale]")) == 4));
            Assert.Empty(probe.Groups);
            Assert.Empty(probe.Pages);
            Assert.Empty(conversations);
            Assert.Empty(failed);
            Assert.Empty(probe.Errors);
        }
        // Message 5 of the history reply goes to the page event, so the live message count stays
        // at 2 in both cases.
        Assert.Equal(2, probe.Messages.Count);
        // Dispose reports the disconnection once; a session change says nothing about it to the
        // listeners.
        Assert.Equal(dispose ? ["群事件已断开"] : [], probe.Statuses.Where(s => s.StartsWith("群事件已断")));
        Assert.DoesNotContain("群事件已关闭", probe.Statuses);

        // The client goes on working for requests sent afterwards.
        client.ListGroups();
        // After Dispose the earlier group list had arrived too, so this one is the second; after a
        // session change the earlier one was dropped and this is the first.
        Assert.True(probe.Wait(() => probe.Groups.Count == (dispose ? 2 : 1)));
        client.Dispose();
    }
}
