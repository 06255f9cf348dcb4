/*
 * Runs the legacy streaming chat client against a scripted backend and checks what it sends and
 * which events it raises. The constructor points the client at the fixture's address and turns its
 * callbacks into strings in one list, so a test can compare both content and order. A test scripts
 * the stream replies, sends a message, waits until an expected event or request count appears, and
 * then reads the recorded requests. Reconnecting is on unless a test switches it off, so a failed
 * or closed stream may be followed by further requests.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Chat;

public class ChatGPTSSEClientTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly ChatGPTSSEClient client;
    readonly List<string> events = new();

    public ChatGPTSSEClientTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        client = world.Add<ChatGPTSSEClient>("legacy");
        client.apiBaseUrl = backend.BaseUrl;
        client.OnMessageChunk += c => events.Add("chunk:" + c);
        client.OnMessageComplete += t => events.Add("complete:" + t);
        // The error text is dropped, so tests depend on an error having come and not on its
        // wording.
        client.OnError += _ => events.Add("error");
        client.OnConnectionClose += () => events.Add("close");
    }

    public void Dispose() => world.Dispose();

    // Connection warm-ups (HEAD) go to the same server; only the streams count here.
    IReadOnlyList<RecordedRequest> Streams() => world.Backend.RequestsTo("GET", "/api/chat/stream");

    [Fact]
    public void Delta_chunks_and_plain_text_are_collected_until_done()
    {
        // Five kinds of event: a delta with content gives a chunk, a delta with only a role gives
        // none, plain text is passed on as it is, JSON without choices is logged and treated as
        // text, and a padded [DONE] still ends the stream. The final text joins the three chunks.
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Sse(
            SseStep.Event("{\"choices\":[{\"delta\":{\"content\":\"你\"}}]}"),
            SseStep.Event("{\"choices\":[{\"delta\":{\"role\":\"assistant\"}}]}"),
            SseStep.Event("好呀"),
            SseStep.Event("{\"note\":1}"),
            SseStep.Event("  [DONE]  ")));
        // The stored token goes behind "Bearer " as it is, whatever it starts with.
        HttpConfig.Token = "Bearer t1";
        client.SendMessage("你好", "u1");
        world.Until(() => events.Any(e => e.StartsWith("complete:")));
        // The client's own disconnect at the end is a close like any other.
        world.Until(() => events.Contains("close"));
        Assert.Equal(new[] { "chunk:你", "chunk:好呀", "chunk:{\"note\":1}", "complete:你好呀{\"note\":1}", "close" }, events);
        Assert.Contains(world.Logs, l => l.Contains("[ChatGPT SSE] 非标准 ChatGPT 格式，尝试作为纯文本处理: {\"note\":1}"));
        var query = Streams()[0].Query;
        Assert.Equal(("你好", "u1"), (query["message"], query["userId"]));
        Assert.Equal("Bearer Bearer t1", Streams()[0].Headers["Authorization"]);
        Assert.False(client.IsConnected());
    }

    [Fact]
    public void The_time_stamp_is_written_the_same_way_whatever_the_device_culture()
    {
        // The backend's clock drives the device clock and the zone is UTC, so the expected stamp
        // equals the start time without any shift.
        DeviceClock.Time = world.Backend.StartClockAt(DateTimeOffset.Parse("2026-06-01T10:20:30Z", CultureInfo.InvariantCulture));
        DeviceClock.Zone = TimeZoneInfo.Utc;
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Sse(SseStep.Event("[DONE]")));
        var culture = CultureInfo.CurrentCulture;
        // Thai writes the Buddhist year (2569) by default.
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        // The Thai culture is in force just for this call, and the finally block restores it even
        // if sending throws, so it cannot leak into other tests. A stamp written with it would
        // start with 2569 (2026 + 543).
        try { client.SendMessage("你好", "u1"); }
        finally { CultureInfo.CurrentCulture = culture; }
        world.Until(() => events.Any(e => e.StartsWith("complete:")));
        Assert.Equal("2026-06-01 10:20:30", Streams()[0].Query["timestamp"]);
    }

    [Theory]
    [MemberData(nameof(StoredTokenCases.Rows), MemberType = typeof(StoredTokenCases))]
    public void The_token_is_the_stored_preference_else_the_configured_one(string stored, string apiToken, string? expected)
    {
        StoredTokenCases.Store(stored);
        client.apiToken = apiToken;
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Sse(SseStep.Event("[DONE]")));
        client.SendMessage("你好", "u1");
        world.Until(() => events.Any(e => e.StartsWith("complete:")));
        // Assert.Single also requires that one stream request was made. An expected null means the
        // request carries no Authorization value.
        Assert.Equal(expected, Assert.Single(Streams()).Header("Authorization"));
    }

    [Fact]
    public void The_input_shows_the_streamed_reply_and_an_error_as_written()
    {
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Sse(SseStep.Event("<b>粗</b>"), SseStep.Event("[DONE]")));
        var input = world.Add<ChatInputController>("input");
        var label = new GameObject("reply", typeof(RectTransform)).AddComponent<RichText>();
        input.client = client;
        input.replyText = label;
        // The client and label are assigned before this frame, so the controller's start-up finds
        // both, and the frame runs before the message is sent.
        world.Host.Frame();
        client.SendMessage("你好", "u1");
        world.Until(() => events.Any(e => e.StartsWith("complete:")));
        // The parsed text still contains the tags, so the reply's markup was shown as characters
        // and not applied as bold.
        Assert.Equal("<b>粗</b>", label.ForceMeshUpdate().parsedText.text);

        // The error line is red by its own tag.
        client.enableAutoReconnect = false;
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Status(503));
        client.SendMessage("再来", "u1");
        world.Until(() => events.Contains("error"));
        // The raw text begins with the colour tag while the parsed text lacks it: here, unlike in
        // the reply, the tag acts as markup.
        Assert.StartsWith("<color=red>错误：", label.text);
        Assert.DoesNotContain("<color", label.ForceMeshUpdate().parsedText.text);
    }

    [Fact]
    public void A_disconnect_before_the_end_closes_and_sends_the_message_again()
    {
        // Hold keeps the stream open after the first chunk, so no [DONE] arrives and the
        // disconnect falls in the middle of a reply.
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Sse(SseStep.Event("{\"choices\":[{\"delta\":{\"content\":\"在\"}}]}"), SseStep.Hold()));
        client.SendMessage("你好", "u1");
        world.Until(() => events.Contains("chunk:在"));
        client.Disconnect();
        world.Until(() => events.Contains("close") && Streams().Count == 2, seconds: 5);
        Assert.Equal("你好", Streams()[1].Query["message"]);
        // Reconnecting is switched off first, because a disconnect during the second unfinished
        // stream would otherwise send the message once more.
        client.enableAutoReconnect = false;
        client.Disconnect();
    }

    [Fact]
    public void A_stream_that_breaks_off_is_sent_again_by_the_client_alone_and_its_reply_shows_once()
    {
        // The first request gets one chunk and then a broken connection; the second gets the whole
        // reply. The client has to drop the partial text, or the completed reply would read 在在吗
        // instead of 在吗.
        world.Backend.On("GET", "/api/chat/stream",
            BackendReply.Sse(SseStep.Event("{\"choices\":[{\"delta\":{\"content\":\"在\"}}]}"), SseStep.Cut("")),
            BackendReply.Sse(SseStep.Event("{\"choices\":[{\"delta\":{\"content\":\"在\"}}]}"), SseStep.Event("{\"choices\":[{\"delta\":{\"content\":\"吗\"}}]}"), SseStep.Event("[DONE]")));
        client.SendMessage("你好", "u1");
        world.Until(() => events.Any(e => e.StartsWith("complete:")), seconds: 10);
        Assert.Equal("complete:在吗", events.Single(e => e.StartsWith("complete:")));
        // The extra wait gives a late third request time to show up before the count is checked.
        world.For(2.5);
        Assert.Equal(2, Streams().Count);
    }

    /// <summary>
    /// Every request fails with 503, so one message makes 1 + 2 = 3 requests and leaves
    /// reconnectCount at 2. A second message starts the count afresh and brings the total to 3 + 3
    /// = 6. The waits after each count catch a retry beyond the limit.
    /// </summary>
    [Fact]
    public void Failures_reconnect_twice_in_a_row_then_stop_and_a_new_message_allows_two_more()
    {
        world.Backend.On("GET", "/api/chat/stream", BackendReply.Status(503));
        client.SendMessage("你好");
        world.Until(() => Streams().Count == 3, seconds: 5);
        world.For(1.5);
        Assert.Equal(3, Streams().Count);
        Assert.Equal(2, client.reconnectCount);
        // The message was sent without a user id, so the client builds one from the device
        // identifier, stores it and sends the same value in the query.
        Assert.Equal("kestrel_" + SystemInfo.deviceUniqueIdentifier, PlayerPrefs.GetString("UserId"));
        Assert.Equal("kestrel_" + SystemInfo.deviceUniqueIdentifier, Streams()[0].Query["userId"]);

        client.SendMessage("再试一次");
        world.Until(() => Streams().Count == 6, seconds: 5);
        world.For(1.0);
        Assert.Equal(6, Streams().Count);
    }
}
