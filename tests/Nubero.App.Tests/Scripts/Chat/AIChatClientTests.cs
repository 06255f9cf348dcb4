/*
 * Drives AIChatClient over real HTTP against a test backend and checks what it sends and which
 * events it raises. A test usually scripts the server's stream with Script, sends a message and
 * lets ChatTestWorld run until the client is idle or an event has arrived. The constructor turns
 * the client's events into strings in one list, so comparing that list proves order and absence as
 * well as content. Without a script the backend answers with replies of its own, which the last
 * test uses.
 */
using System.Text.Json.Nodes;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Chat;

/// <summary>
/// The backend fixture is shared by the whole class, while the world, the client and the event list
/// are new for each test.
/// </summary>
public class AIChatClientTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly AIChatClient client;
    /// <summary>
    /// One entry per event, as a kind and its payload: a streamed A gives chunk:A.
    /// </summary>
    readonly List<string> events = new();

    public AIChatClientTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        client = world.Add<AIChatClient>("chat");
        client.OnSSEOpened += () => events.Add("open");
        client.OnStreamChunk += d => events.Add("chunk:" + d);
        client.OnStreamComplete += t => events.Add("complete:" + t);
        client.OnChatSuccess += r => events.Add($"success:{r.type}:{r.content}");
        client.OnError += e => events.Add("error:" + e);
        client.OnScheduleDraftReceived += d => events.Add("draft:" + d.draft!.title);
        client.OnStreamEndedWithoutReply += () => events.Add("ended-silently");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets the reply for the requests that follow. The same steps serve more than one request, and
    /// a later call replaces them.
    /// </summary>
    void Script(params SseStep[] steps) => world.Backend.On("POST", "/api/chat", BackendReply.Sse(steps));

    [Fact]
    public void A_send_posts_once_to_the_chat_url_with_the_stream_headers_and_token()
    {
        // Two slashes too many here and none at the start of the endpoint: the joined path must
        // still be exactly /api/chat.
        HttpConfig.ChatBaseUrl = world.Backend.BaseUrl + "//";
        client.chatEndpoint = "api/chat";
        Script(SseStep.Event("[DONE]"));

        Assert.True(client.SendChatMessage("你好", 2));
        world.Until(() => !client.isProcessing);

        var request = Assert.Single(world.Backend.Requests);
        Assert.Equal(("POST", "/api/chat"), (request.Method, request.Path));
        Assert.Equal("text/event-stream", request.Header("Accept"));
        Assert.Equal("Bearer " + ChatTestWorld.Token, request.Header("Authorization"));
        // Asks the server not to compress the stream.
        Assert.Equal("identity", request.Header("Accept-Encoding"));
        Assert.Equal(("no-cache", "no-cache"), (request.Header("Cache-Control"), request.Header("Pragma")));
        Assert.Equal("Kestrel/AIChatClient", request.Header("User-Agent"));
        Assert.Equal("Kestrel", request.Header("X-Requested-With"));
        Assert.StartsWith("application/json", request.Header("Content-Type"));
        Assert.Equal("{\"character_id\":2,\"text\":\"你好\"}", request.BodyText);
    }

    // The stored preference is read at every send, also when it was written past the session's token cache.
    [Theory]
    [InlineData("written-past-the-cache", "fallback", "Bearer written-past-the-cache")]
    [InlineData("Bearer abc", "", "Bearer Bearer abc")]
    [InlineData("", "fallback", "Bearer fallback")]
    [InlineData("", "", null)]
    public void The_token_is_the_stored_preference_else_the_configured_one(string stored, string apiToken, string? expected)
    {
        // Written straight to the store, so a token cached elsewhere would give the wrong header.
        PlayerPrefs.SetString("token", stored);
        client.apiToken = apiToken;
        Script(SseStep.Event("[DONE]"));

        Assert.True(client.SendChatMessage("你好"));
        world.Until(() => !client.isProcessing);

        // The scheme is put in front of whatever is stored, even a value that already begins with
        // it; the configured token counts only when the stored one is empty, and with both empty
        // the header is left out.
        Assert.Equal(expected, Assert.Single(world.Backend.Requests).Header("Authorization"));
    }

    [Fact]
    public void A_reply_streamed_without_end_is_kept_up_to_its_bound_and_every_delta_is_raised()
    {
        // 5000 deltas of ten characters make 50,000, more than the client keeps; the bound limits
        // only the kept text, so listeners still get every chunk.
        var steps = Enumerable.Repeat(SseStep.Event("{\"delta\":\"啊啊啊啊啊啊啊啊啊啊\"}"), 5000).Append(SseStep.Event("[DONE]")).ToArray();
        Script(steps);
        int chunks = 0;
        string whole = "";
        client.OnStreamChunk += _ => chunks++;
        client.OnStreamComplete += t => whole = t;

        Assert.True(client.SendChatMessage("你好", 1));
        world.Until(() => !client.isProcessing);

        Assert.Equal(5000, chunks);
        Assert.Equal(AIChatClient.MaxKeptReplyLength, whole.Length);
    }

    /// <summary>
    /// A character id of zero or below is left out like absent images. Nothing is trimmed or
    /// filtered at this stage: the last row keeps the blank text and the blank image entry.
    /// </summary>
    [Theory]
    [InlineData("hi", 0L, null, "{\"text\":\"hi\"}")]
    [InlineData("hi", -3L, null, "{\"text\":\"hi\"}")]
    [InlineData("hi", 7L, null, "{\"character_id\":7,\"text\":\"hi\"}")]
    [InlineData(" ", 0L, new[] { " ", "https://x/a.png" }, "{\"text\":\" \",\"images\":[\" \",\"https://x/a.png\"]}")]
    public void Bodies_leave_out_absent_members(string text, long characterId, string[]? images, string expected)
        => Assert.Equal(expected, AIChatClient.BuildBody(text, characterId, images?.ToList()));

    [Fact]
    public void Empty_sends_and_sends_while_busy_are_refused_without_events()
    {
        Assert.False(client.SendChatMessage("  "));
        // A list with only blank entries counts as no images, so together with blank text there is
        // nothing to send.
        Assert.False(client.SendChatMessage(" ", 0, new[] { " ", "" }));
        Assert.False(client.isProcessing);

        // A line starting with a colon is a comment in an event stream: the connection opens
        // without delivering an event, and the hold keeps the client busy.
        Script(SseStep.Raw(": waiting\n\n"), SseStep.Hold());
        // One usable image is enough, even with blank text.
        Assert.True(client.SendChatMessage(" ", 0, new[] { "", "https://x/a.png" }));
        Assert.False(client.SendChatMessage("again"));
        // Waiting for the opening makes sure the first request has reached the server before
        // requests are counted.
        world.Until(() => events.Contains("open"));
        Assert.Single(world.Backend.Requests);
        Assert.Contains(world.Logs, l => l == "[AIChatClient] 正在处理，请稍后");
        // The held stream would not end by itself.
        client.CancelRequest();
    }

    [Fact]
    public void Deltas_then_done_give_chunks_complete_and_success_in_order()
    {
        // The empty delta must raise no chunk, and the one after [DONE] must be ignored.
        Script(SseStep.Event("{\"delta\":\"A\"}"), SseStep.Event("{\"delta\":\"\"}"), SseStep.Event("{\"delta\":\"B\"}"),
            SseStep.Event("[DONE]"), SseStep.Event("{\"delta\":\"late\"}"));
        client.SendChatMessage("x");
        world.Until(() => !client.isProcessing);
        // Time for the late delta to come through, since the client is already idle when the
        // previous wait ends.
        world.For(0.1);
        Assert.Equal(new[] { "open", "chunk:A", "chunk:B", "complete:AB", "success:text:AB" }, events);
    }

    /// <summary>
    /// The text comes from the error member, else from message; data that is not JSON gives the
    /// fixed SSE error.
    /// </summary>
    [Theory]
    [InlineData("error", "{\"error\":\"敏感内容，请重新输入\",\"code\":1100}", "error:敏感内容，请重新输入")]
    [InlineData("error", "{\"message\":\"额度不足\"}", "error:额度不足")]
    [InlineData("error", "not json", "error:SSE error")]
    public void An_error_event_raises_only_the_error_even_when_done_follows(string name, string data, string expected)
    {
        Script(SseStep.Event("{\"delta\":\"A\"}"), SseStep.Event(data, name), SseStep.Event("[DONE]"));
        client.SendChatMessage("x");
        world.Until(() => events.Any(e => e.StartsWith("error:")));
        Assert.False(client.isProcessing);
        // A completion caused by the [DONE] that follows would show up in this time; the A already
        // received must not become a finished reply.
        world.For(0.1);
        Assert.Equal(new[] { "open", "chunk:A", expected }, events);
    }

    [Theory]
    [InlineData("event")]
    [InlineData("http")]
    public void A_failure_that_echoes_the_sent_text_reaches_the_listeners_as_the_server_wrote_it(string how)
    {
        const string secret = "我的银行卡密码是 \"1234\"";
        // The quotes in the text are escaped by hand to keep the JSON valid. Both members carry
        // the same sentence, so the result does not depend on which one is read.
        string echo = "{\"code\":1100,\"message\":\"消息“" + secret.Replace("\"", "\\\"") + "”审核未通过\",\"error\":\"消息“" + secret.Replace("\"", "\\\"") + "”审核未通过\"}";
        if (how == "event") Script(SseStep.Event(echo, "error"));
        else world.Backend.On("POST", "/api/chat", BackendReply.Json(echo, 400));
        client.SendChatMessage(secret);
        world.Until(() => events.Any(e => e.StartsWith("error:")));
        var error = events.Single(e => e.StartsWith("error:"));
        // Contains rather than Equal, because an HTTP failure wraps the server's sentence in a
        // longer description.
        Assert.Contains("消息“" + secret + "”审核未通过", error);
    }

    [Fact]
    public void An_end_without_any_delta_raises_no_reply_but_tells_the_owner_and_frees_the_client()
    {
        // Three events named done in different spellings and with different data, yet the owner is
        // told once.
        Script(SseStep.Event("", "done"), SseStep.Event("x", "DONE"), SseStep.Event("{}", "done"));
        client.SendChatMessage("x");
        world.Until(() => !client.isProcessing);
        Assert.Equal(new[] { "open", "ended-silently" }, events);

        events.Clear();
        // Now the name means nothing and the data alone, DONE without brackets, ends the reply.
        // This send also proves that the silent end left the client usable.
        Script(SseStep.Event("{\"delta\":\"ok\"}"), SseStep.Event("DONE", "anything"));
        Assert.True(client.SendChatMessage("again"));
        world.Until(() => !client.isProcessing);
        Assert.Equal(new[] { "open", "chunk:ok", "complete:ok", "success:text:ok" }, events);
    }

    [Fact]
    public void Whole_replies_and_drafts_pass_through_as_their_records()
    {
        // Each step is another form: an emoji with and without a tag, a draft known by its type in
        // any case or by its event name, with its fields under data or payload.draft, a draft
        // without a title, a whole text and broken JSON.
        Script(
            SseStep.Event("{\"type\":\"emoji\",\"tag\":\"开心\",\"sticker_url\":\"https://s/h.gif\"}", "emoji"),
            SseStep.Event("{\"type\":\"emoji\",\"sticker_url\":\"https://s/n.gif\"}", "emoji"),
            SseStep.Event("{\"type\":\"Schedule_Draft\",\"data\":{\"title\":\"喝水\",\"event_at\":\"2026-01-02 09:00:00\"}}"),
            SseStep.Event("{\"payload\":{\"draft\":{\"title\":\"运动\"}}}", "schedule_draft"),
            SseStep.Event("{\"type\":\"schedule_draft\",\"data\":{\"repeat_rule\":\"none\"}}"),
            SseStep.Event("{\"type\":\"text\",\"content\":\"整段\"}", "text"),
            SseStep.Event("{\"delta\":", "message"),
            SseStep.Event("[DONE]"));
        client.SendChatMessage("x");
        world.Until(() => !client.isProcessing);
        // The draft without a title leaves no entry, and since no delta came, [DONE] adds neither
        // a completion nor a silent end.
        Assert.Equal(new[] { "open", "success:emoji:开心(https://s/h.gif)", "success:emoji:表情(https://s/n.gif)", "draft:喝水", "draft:运动", "success:text:整段" }, events);
        // Broken JSON is only logged, with the event's name in brackets; it raises no error event.
        Assert.Contains(world.Logs, l => l.StartsWith("[AIChatClient] SSE 事件处理失败 (message): "));
    }

    /// <summary>
    /// The label is the content, else the tag, else 表情, with the URL in brackets behind it. Content
    /// that already ends in a bracketed URL stays, even if the reply names another one, and without
    /// a URL nothing is added.
    /// </summary>
    [Theory]
    [InlineData("", "开心", "https://s/a.gif", "开心(https://s/a.gif)")]
    [InlineData("", null, "https://s/a.gif", "表情(https://s/a.gif)")]
    [InlineData("哈哈", "笑", "https://s/a.gif", "哈哈(https://s/a.gif)")]
    [InlineData("笑(https://s/a.gif)", "笑", "https://s/b.gif", "笑(https://s/a.gif)")]
    [InlineData("只有文字", "笑", "", "只有文字")]
    public void Sticker_replies_carry_their_url_in_the_content(string content, string? tag, string url, string expected)
    {
        var reply = new ChatResponse { content = content, tag = tag, sticker_url = url };
        AIChatClient.CompleteStickerContent(reply, log: false);
        Assert.Equal(expected, reply.content);
    }

    /// <summary>
    /// The code is taken from the body, not from the HTTP status: the 403 body has none, so it
    /// reads code=0. A missing requestId stays blank, and a body that is not JSON falls back to a
    /// text starting with HTTP.
    /// </summary>
    [Theory]
    [InlineData(401, "{\"code\":401,\"message\":\"M\",\"requestId\":\"R\"}", "业务错误：code=401 M requestId=R /api/chat")]
    [InlineData(403, "{\"message\":\"M\"}", "业务错误：code=0 M requestId= /api/chat")]
    [InlineData(502, "<html>bad gateway</html>", null)]
    public void Http_failures_are_described_in_the_business_form_when_the_body_is_json(int status, string body, string? expected)
    {
        world.Backend.On("POST", "/api/chat", BackendReply.Json(body, status));
        client.SendChatMessage("x");
        world.Until(() => events.Any(e => e.StartsWith("error:")));
        var error = events.Single(e => e.StartsWith("error:"))["error:".Length..];
        if (expected != null) Assert.Equal(expected, error);
        else Assert.StartsWith("HTTP", error);
        Assert.False(client.isProcessing);
    }

    [Fact]
    public void A_failed_post_is_never_sent_again()
    {
        world.Backend.On("POST", "/api/chat", BackendReply.Status(503));
        client.SendChatMessage("只发一次");
        world.Until(() => events.Any(e => e.StartsWith("error:")));
        world.For(2.5); // longer than the event source's re-send delay
        // A repeated POST could deliver the same message twice, so a failure is left to the user
        // to send again.
        Assert.Single(world.Backend.RequestsTo("POST", "/api/chat"));
    }

    [Fact]
    public void Cancel_raises_nothing_and_the_old_stream_cannot_end_the_next_request()
    {
        Script(SseStep.Event("{\"delta\":\"A\"}"), SseStep.Hold());
        client.SendChatMessage("first");
        world.Until(() => events.Contains("chunk:A"));
        client.CancelRequest();
        // Sent without a frame in between, so cancelling must free the client at once.
        Assert.True(client.SendChatMessage("second"));
        // Both requests get the same script, so two openings are needed to know that the second
        // stream is running.
        world.Until(() => world.Backend.Requests.Count == 2 && events.Count(e => e == "open") == 2);
        // Gives the cancelled stream's closing time to arrive, the moment at which it could
        // wrongly end the second request.
        world.For(0.2);
        Assert.True(client.isProcessing); // the first stream's close notice did not free the second request
        Assert.Equal(new[] { "open", "chunk:A", "open", "chunk:A" }, events);
        client.CancelRequest();
    }

    [Fact]
    public void The_stand_in_streams_a_friendly_reply_and_rejects_the_marked_phrase()
    {
        // No script is set in this test, so the backend composes these replies itself.
        client.SendChatMessage("你好", 1);
        world.Until(() => !client.isProcessing);
        var complete = events.Single(e => e.StartsWith("complete:"));
        Assert.Contains("小云", complete); // Tuvel greets by name, in its own voice
        Assert.Contains("本兔", complete);
        // More than a handful of chunks shows that the reply is really streamed and not sent in
        // one piece.
        Assert.True(events.Count(e => e.StartsWith("chunk:")) > 5);

        events.Clear();
        client.SendChatMessage("这里有敏感词");
        world.Until(() => !client.isProcessing);
        Assert.Equal(new[] { "open", "error:敏感内容，请重新输入" }, events);

        events.Clear();
        client.SendChatMessage("发个表情吧");
        world.Until(() => !client.isProcessing);
        // Entry 0 is the opening, so the emoji comes straight after it, without chunks. The port
        // differs between runs and is matched as digits.
        Assert.Matches(@"^success:emoji:开心\(http://127\.0\.0\.1:\d+/api/sticker/files/happy\.gif\)$", events[1]);

        events.Clear();
        client.SendChatMessage("明天提醒我喝水");
        world.Until(() => !client.isProcessing);
        Assert.Contains("draft:喝水", events);
        // The last event must be the success, and its content the same text that the completion
        // carried.
        Assert.EndsWith("success:text:" + events.Single(e => e.StartsWith("complete:"))["complete:".Length..], events[^1]);
    }
}
