/*
 * Sends one table of scripted replies through AIChatClient and GroupChatClient and counts the
 * outcome events each client raises. A test scripts the route, sends, drives the world until an
 * outcome arrives, and then drives it a little longer so that a second outcome would be counted
 * too. From the constructor until Dispose, Record collects the log entries that AssertCleanLog
 * examines at the end of each case.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>
/// The streamed sends (the companion chat and a group message) against broken streams and error replies: each
/// send ends in exactly one outcome, frees its busy state, and logs neither an exception, the token nor a
/// whole huge text.
/// </summary>
public class StreamBadReplyTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly BackendFixture backend;
    readonly ChatTestWorld world;
    readonly List<(string message, LogType type)> logs = new();

    public StreamBadReplyTests(BackendFixture backend)
    {
        this.backend = backend;
        world = new ChatTestWorld(backend);
        Debug.logMessageReceived += Record;
    }

    void Record(string message, string stack, LogType type)
    {
        // The same lock guards the copy made in AssertCleanLog, so an entry logged from another
        // thread cannot change the list while it is being copied.
        lock (logs) logs.Add((message, type));
    }

    public void Dispose()
    {
        // The event is static: without this, the finished test would stay referenced and go on
        // recording the entries of later ones.
        Debug.logMessageReceived -= Record;
        world.Dispose();
    }

    const string Html = "<html><body><h1>502 Bad Gateway</h1></body></html>";

    /// <summary>A stream reply and whether the send may still count as answered.</summary>
    public sealed record Case(string Name, Func<BackendReply> Make, bool MayAnswer)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// MayAnswer permits an answer but does not demand one; where it is false, an answer is a
    /// failure. "cut after two deltas" is such a case: text has arrived, but without the "[DONE]"
    /// that ends a stream, so it must not count as a reply.
    /// </summary>
    public static readonly Case[] Cases =
    [
        new("cut before any event", () => BackendReply.Sse(SseStep.Cut("")), false),
        new("cut mid-event", () => BackendReply.Sse(SseStep.Cut("data: {\"delta\":\"半")), false),
        new("cut after two deltas", () => BackendReply.Sse(Delta("你"), Delta("好"), SseStep.Cut()), false),
        new("garbage lines, then the end", () => BackendReply.Sse(SseStep.Raw("这不是事件\n\n:comment\n\ndata: {not json\n\n"),
            SseStep.Raw("data: {\"delta\":5}\n\ndata: [1,2]\n\nevent: emoji\ndata: \"x\"\n\n"), Delta("好"), SseStep.Event("[DONE]")), true),
        new("an error event of the wrong shape", () => BackendReply.Sse(SseStep.Event("[1,2]", "error")), false),
        new("an error event with a huge message", () => BackendReply.Sse(SseStep.Event("{\"message\":\"" + BadReply.HugeText + "\"}", "error")), false),
        new("a huge delta", () => BackendReply.Sse(Delta(BadReply.HugeText), SseStep.Event("[DONE]")), true),
        new("an empty stream", () => BackendReply.Sse(), false),
        new("HTML page with 200", () => BackendReply.Text(Html, 200, "text/html"), false),
        new("HTML page with 502", () => BackendReply.Text(Html, 502, "text/html"), false),
        new("401 without body", () => BackendReply.Status(401), false),
        new("403 envelope", () => BackendReply.Json("{\"code\":403,\"message\":\"无权访问\"}", 403), false),
        new("500 with a huge envelope message", () => BackendReply.Json("{\"code\":500,\"message\":\"" + BadReply.HugeText + "\"}", 500), false),
        new("JSON instead of a stream", () => BackendReply.Json("{\"code\":200,\"message\":\"success\",\"data\":{}}"), true),
        new("connection dropped", () => BackendReply.ResetConnection(), false),
    ];

    /// <summary>
    /// The serializer quotes and escapes the text, so any string gives a valid event.
    /// </summary>
    static SseStep Delta(string text) => SseStep.Event(System.Text.Json.JsonSerializer.Serialize(new { delta = text }));

    public static TheoryData<Case> All => new(Cases);

    [Theory]
    [MemberData(nameof(All))]
    public void The_companion_chat_ends_every_broken_stream_once_and_frees_itself(Case c)
    {
        var client = world.Add<AIChatClient>("chat");
        // A short idle limit keeps a stream that falls silent from holding up the test.
        client.idleTimeoutSeconds = 2;
        int answered = 0, failed = 0, silent = 0;
        client.OnChatSuccess += _ => answered++;
        client.OnError += _ => failed++;
        client.OnStreamEndedWithoutReply += () => silent++;
        backend.On("POST", "/api/chat", c.Make());

        Assert.True(client.SendChatMessage("你好", 1));
        // Waits for both the outcome and the freed state, since one may come before the other.
        world.Until(() => !client.isProcessing && answered + failed + silent > 0);
        world.For(0.1);

        // The sum catches a send that ends in two ways, such as an error followed by a silent end,
        // as well as one reported twice.
        Assert.Equal(1, answered + failed + silent);
        if (!c.MayAnswer) Assert.Equal(0, answered);
        AssertCleanLog();
        // The client takes the next message.
        backend.On("POST", "/api/chat", BackendReply.Sse(Delta("在"), SseStep.Event("[DONE]")));
        // A true result shows that the broken send left no busy state behind; the route now gives
        // a proper stream, so this send can end too.
        Assert.True(client.SendChatMessage("还在吗", 1));
        world.Until(() => !client.isProcessing);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_group_send_ends_every_broken_stream_once(Case c)
    {
        using var client = new GroupChatClient(backend.BaseUrl, ChatTestWorld.Token);
        int finished = 0, failed = 0;
        client.OnSendFinished += _ => finished++;
        client.OnSendFailed += (_, _) => failed++;
        backend.On("POST", "/api/chat/groups/5/messages", c.Make());

        // The send has to be accepted first, or there would be no outcome to wait for.
        Assert.NotNull(client.SendMessage(5, "大家好", null, null, null));
        world.Until(() => finished + failed > 0, 15);
        world.For(0.2);

        // Finished and failed exclude each other, and neither may come twice.
        Assert.Equal(1, finished + failed);
        if (!c.MayAnswer) Assert.Equal(0, finished);
        AssertCleanLog();
    }

    void AssertCleanLog()
    {
        List<(string message, LogType type)> lines;
        // The checks work on a copy, so entries that arrive meanwhile do not disturb them.
        lock (logs) lines = logs.ToList();
        Assert.DoesNotContain(lines, l => l.type == LogType.Exception);
        Assert.DoesNotContain(lines, l => l.message.Contains(ChatTestWorld.Token, StringComparison.Ordinal));
        // Looks for the first 5,000 characters, so a shortened excerpt of the huge text may be
        // logged.
        Assert.DoesNotContain(lines, l => l.message.Contains(BadReply.HugeText[..5000], StringComparison.Ordinal));
    }
}
