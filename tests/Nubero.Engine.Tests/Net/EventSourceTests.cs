/*
 * Drives EventSource against scripted backend replies and checks what its callbacks report:
 * events, errors, re-sends, time-outs, closing and batching. A typical test scripts the replies
 * with backend.On, builds a source, attaches a Recorder before Open, then pumps frames until an
 * expected callback arrives and compares the log. Callbacks run only while the test thread pumps,
 * so the lists they fill need no locks. Two theories leave the backend out and test the wait
 * calculation and the event size filter directly.
 */
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

public sealed class EventSourceTests : StandInNetTest
{
    /// <summary>
    /// Taken while the test instance is built and passed to each Recorder, which compares it with
    /// the thread its callbacks run on.
    /// </summary>
    readonly int testThread = Environment.CurrentManagedThreadId;

    public EventSourceTests(BackendFixture backend) : base(backend) { }

    /// <summary>Every callback of a source as one line, checking each arrives on the main thread inside a frame.</summary>
    sealed class Recorder
    {
        /// <summary>
        /// Keeps the order across all kinds of callback, which the typed lists below can't show;
        /// those keep the full values for closer checks.
        /// </summary>
        public readonly List<string> Log = new();
        public readonly List<EventSourceMessage> Messages = new();
        public readonly List<EventSourceError> Errors = new();
        public readonly List<EventSourceResponse> Opens = new();
        public int Closed;
        /// <summary>
        /// Goes to true at the first misplaced callback and is never reset, so one look at the end
        /// of a test covers every callback before it.
        /// </summary>
        public bool OutsideFrame;

        public Recorder(EventSource source, int mainThread)
        {
            void Check()
            {
                // Sets a flag instead of asserting, because a failed assertion here would be
                // thrown into the source's own dispatch rather than to the test.
                if (!Pump.IsDraining || Environment.CurrentManagedThreadId != mainThread) OutsideFrame = true;
            }
            source.OnOpen += (_, r) => { Check(); Opens.Add(r); Log.Add("open " + r.statusCode); };
            source.OnMessage += (_, m) => { Check(); Messages.Add(m); Log.Add($"msg {m.eventName}:{m.data}"); };
            source.OnError += (_, e) => { Check(); Errors.Add(e); Log.Add("error " + e.error); };
            source.OnClosed += _ => { Check(); Closed++; Log.Add("closed"); };
        }
    }

    /// <summary>
    /// The 300 ms delay lets a re-send, or its absence, show within the pumps of 500 to 900 ms used
    /// below. autoReconnect is left alone, so it follows the method: a GET is re-sent by default
    /// and a POST is not. Tests that need the 2 s default wait build their source directly.
    /// </summary>
    EventSource Source(string path, string method = "GET")
    {
        var s = new EventSource(backend.Url(path)) { method = method, reconnectDelay = TimeSpan.FromMilliseconds(300) };
        return s;
    }

    [Fact]
    public void Events_get_default_names_joined_data_lines_and_ids()
    {
        // The second event has an empty event field and must fall back to the name "message". The
        // block holding only a comment must raise no callback at all, so five steps give four
        // messages.
        backend.On("GET", "/stream", BackendReply.Sse(
            SseStep.Event("{\"delta\":\"你\"}"),
            SseStep.Raw("event:\ndata: empty name\n\n"),
            SseStep.Event("第一行\n第二行", name: "text", id: "7", delayMs: 20),
            SseStep.Raw(": a comment line\n\n"),
            SseStep.Event("[DONE]", name: "done")));
        var source = Source("/stream");
        // The reply ends cleanly, and a GET would then be sent again; without this the closed
        // notice would not come.
        source.autoReconnect = false;
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Closed == 1));
        Assert.False(rec.OutsideFrame);
        Assert.Equal(
            ["open 200", "msg message:{\"delta\":\"你\"}", "msg message:empty name", "msg text:第一行\n第二行", "msg done:[DONE]", "closed"],
            rec.Log);
        // An id stays in force until another replaces it: "done" carries none of its own and
        // reports the "7" of the event before it, while the two events ahead of that have null.
        Assert.Equal([null, null, "7", "7"], rec.Messages.Select(m => m.id));
        Assert.Equal("text/event-stream; charset=utf-8", rec.Opens[0].contentType);
        Assert.Equal("7", source.lastEventId);
        Assert.Equal(EventSourceState.Closed, source.state);
    }

    [Fact]
    public void A_resend_carries_the_last_event_id()
    {
        // The first reply ends after id 42, which makes the source send again; the second holds,
        // so the count stops at two requests and three messages.
        backend.On("GET", "/api/chat/groups/5/events",
            BackendReply.Sse(SseStep.Event("a", id: "41"), SseStep.Event("b", id: "42")), // ends without a length
            BackendReply.Sse(SseStep.Event("c", id: "43"), SseStep.Hold()));
        var source = new EventSource(backend.Url("/api/chat/groups/5/events"));
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Messages.Count == 3));
        var requests = backend.RequestsTo("GET", "/api/chat/groups/5/events");
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Header("Last-Event-ID"));
        Assert.Equal("42", requests[1].Header("Last-Event-ID"));
        // The limit sits a little under 2 s to allow for timer and clock tolerance, yet far above
        // what an immediate re-send would give.
        Assert.True(requests[1].ReceivedAt - requests[0].ReceivedAt >= TimeSpan.FromSeconds(1.8), "re-sent after the 2 s default wait");
        // A clean end followed by a re-send is silent: the log goes from "b" straight to the next
        // "open 200", with no error and no closed between them.
        Assert.Equal(["open 200", "msg message:a", "msg message:b", "open 200", "msg message:c"], rec.Log);

        source.Close();
        Assert.True(Pump.Until(() => rec.Closed == 1));
    }

    [Theory]
    [InlineData("POST", null, 1)]   // posted messages are never sent twice by default
    [InlineData("POST", true, 2)]   // unless the source asks for it
    [InlineData("GET", null, 2)]
    [InlineData("GET", false, 1)]
    public void Re_send_after_503_follows_the_per_source_switch(string method, bool? resend, int expectedRequests)
    {
        const string body = "{\"code\":503,\"message\":\"服务暂不可用\",\"requestId\":\"r-1\"}";
        backend.On(method, "/api/chat",
            BackendReply.Json(body, status: 503),
            BackendReply.Sse(SseStep.Event("{\"delta\":\"好\"}"), SseStep.Hold()));
        var source = Source("/api/chat", method);
        source.SetBody("{\"text\":\"你好\"}");
        source.SetRequestHeader("Content-Type", "application/json");
        // A null leaves the property untouched, so those rows test the default that follows from
        // the method.
        if (resend is { } on) source.autoReconnect = on;
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Errors.Count == 1));
        var error = rec.Errors[0];
        Assert.Equal(503, error.statusCode);
        Assert.Equal("HTTP/1.1 503 Service Unavailable", error.error);
        Assert.StartsWith("application/json", error.contentType);
        Assert.Equal(body, error.body);
        Assert.Equal(expectedRequests == 2, error.willRetry);

        // Three times the 300 ms delay: long enough for an unwanted second request to show up, and
        // for a wanted one to open and deliver its event.
        Pump.For(TimeSpan.FromMilliseconds(900));
        Assert.Equal(expectedRequests, backend.RequestsTo(method, "/api/chat").Count);
        if (expectedRequests == 1)
        {
            Assert.Equal(["error HTTP/1.1 503 Service Unavailable", "closed"], rec.Log);
        }
        else
        {
            Assert.Equal(["error HTTP/1.1 503 Service Unavailable", "open 200", "msg message:{\"delta\":\"好\"}"], rec.Log);
            var expectedBody = method == "POST" ? "{\"text\":\"你好\"}" : ""; // GET sends no body
            // Index 1 is the re-send, which must carry the same body as the first request.
            Assert.Equal(expectedBody, backend.RequestsTo(method, "/api/chat")[1].BodyText);
            source.Close();
            Assert.True(Pump.Until(() => rec.Closed == 1));
        }
    }

    [Fact]
    public void Close_gives_exactly_one_closed_and_nothing_after_it()
    {
        // 200 events 5 ms apart take at least a second, so the server is still sending when "n3"
        // closes the source.
        var steps = Enumerable.Range(0, 200).Select(i => SseStep.Event("n" + i, delayMs: 5)).ToArray();
        backend.On("GET", "/busy", BackendReply.Sse(steps));
        var source = Source("/busy");
        var rec = new Recorder(source, testThread);
        // Added after the recorder's handler, so "n3" is logged before Close runs. The second
        // call, made inside the same callback, must not add another closed notice.
        source.OnMessage += (s, m) => { if (m.data == "n3") { s.Close(); s.Close(); } };
        source.Open();

        Assert.True(Pump.Until(() => rec.Closed == 1));
        Pump.For(TimeSpan.FromMilliseconds(500));
        // Closing a source that has already reported closed must stay silent too.
        source.Close();
        Pump.For(TimeSpan.FromMilliseconds(100));

        Assert.Equal(1, rec.Closed);
        Assert.Equal("closed", rec.Log[^1]);
        // "closed" directly after "n3" shows that events already parsed or waiting behind it were
        // discarded, not delivered late.
        Assert.Equal("msg message:n3", rec.Log[^2]);
        Assert.Equal(EventSourceState.Closed, source.state);
    }

    [Fact]
    public void Close_cancels_a_pending_resend()
    {
        backend.On("GET", "/down", BackendReply.Status(502));
        // Built without a delay of its own, so the re-send is due after the 2 s default and Close
        // has time to come first.
        var source = new EventSource(backend.Url("/down"));
        var rec = new Recorder(source, testThread);
        source.Open();
        Assert.True(Pump.Until(() => rec.Errors.Count == 1));
        Assert.True(rec.Errors[0].willRetry);

        source.Close();
        // Outlasts the 2 s wait by half a second, so a re-send that survived Close would be
        // counted below.
        Pump.For(TimeSpan.FromSeconds(2.5));
        Assert.Single(backend.RequestsTo("GET", "/down"));
        Assert.Equal(["error HTTP/1.1 502 Bad Gateway", "closed"], rec.Log);
    }

    [Fact]
    public void A_stream_cut_mid_event_reports_error_then_closed()
    {
        // A POST is not re-sent by default, so the cut leads straight to closed and no switch has
        // to be set.
        backend.On("POST", "/api/chat", BackendReply.Sse(SseStep.Event("{\"delta\":\"一\"}"), SseStep.Cut()));
        var source = Source("/api/chat", "POST");
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Closed == 1));
        Assert.Equal(["open 200", "msg message:{\"delta\":\"一\"}", "error Remote server closed the connection", "closed"], rec.Log);
        // The status is 0 because the connection failed, not the reply: the 200 was already
        // reported by the open callback.
        Assert.Equal(0, rec.Errors[0].statusCode);
        Assert.False(rec.Errors[0].willRetry);
        Assert.Single(backend.RequestsTo("POST", "/api/chat"));
    }

    [Fact]
    public void The_timeout_covers_the_wait_for_headers_but_not_the_stream()
    {
        // Holds the whole reply back for 2.5 s, beyond the 1 s time-out, so no open may be logged
        // for it.
        backend.On("GET", "/late", BackendReply.Sse(SseStep.Event("x")).After(2500));
        // Headers and the first event come at once; the 1.5 s gap after them is longer than the 1
        // s time-out but falls inside the stream, where that time-out no longer counts.
        backend.On("GET", "/slow-stream", BackendReply.Sse(SseStep.Event("first"), SseStep.Event("after 1.5 s", delayMs: 1500)));

        var late = Source("/late");
        late.timeout = 1;
        // A timed-out GET would otherwise be sent again and never reach closed.
        late.autoReconnect = false;
        var lateRec = new Recorder(late, testThread);
        var slow = Source("/slow-stream");
        slow.timeout = 1;
        slow.autoReconnect = false;
        var slowRec = new Recorder(slow, testThread);
        late.Open();
        slow.Open();

        Assert.True(Pump.Until(() => lateRec.Closed == 1 && slowRec.Closed == 1));
        Assert.Equal(["error Request timeout", "closed"], lateRec.Log);
        Assert.Equal(["open 200", "msg message:first", "msg message:after 1.5 s", "closed"], slowRec.Log);
    }

    [Theory]
    [InlineData("held after the headers", false)]
    [InlineData("held after one delta", true)]
    public void An_open_stream_that_goes_quiet_past_the_idle_time_out_ends_as_an_error(string _, bool oneDelta)
    {
        // With the hold alone, only the headers arrive, which shows that the idle time runs from
        // the opening and doesn't wait for a first event.
        SseStep[] steps = oneDelta ? [SseStep.Event("{\"delta\":\"一\"}"), SseStep.Hold()] : [SseStep.Hold()];
        backend.On("POST", "/api/chat", BackendReply.Sse(steps));
        // Comments every 200 ms keep a quiet stream alive past the same time-out.
        backend.On("GET", "/heartbeat", BackendReply.Sse(
            [.. Enumerable.Range(0, 6).Select(_ => SseStep.Raw(": ping\n\n", delayMs: 200)), SseStep.Event("late")]));
        var held = Source("/api/chat", "POST");
        held.idleTimeout = TimeSpan.FromMilliseconds(600);
        var heldRec = new Recorder(held, testThread);
        // Six pings 200 ms apart make 1.2 s without an event, twice the 600 ms limit. The stream
        // lasts only if comment bytes restart the idle time, although they raise no message.
        var beating = Source("/heartbeat");
        beating.idleTimeout = TimeSpan.FromMilliseconds(600);
        beating.autoReconnect = false;
        var beatingRec = new Recorder(beating, testThread);
        held.Open();
        beating.Open();

        Assert.True(Pump.Until(() => heldRec.Closed == 1 && beatingRec.Closed == 1));
        string[] expected = oneDelta
            ? ["open 200", "msg message:{\"delta\":\"一\"}", "error Stream idle timeout", "closed"]
            : ["open 200", "error Stream idle timeout", "closed"];
        Assert.Equal(expected, heldRec.Log);
        // An idle time-out is no reason to send a POST twice.
        Assert.Single(backend.RequestsTo("POST", "/api/chat"));
        Assert.Equal(["open 200", "msg message:late", "closed"], beatingRec.Log);
    }

    [Fact]
    public void A_reply_that_is_no_event_stream_is_an_error_with_its_body()
    {
        backend.On("GET", "/json", BackendReply.Envelope(new { ok = true }));
        var source = Source("/json");
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Closed == 1));
        // Just the error and closed: a 200 with the wrong content type must not be reported as
        // open first.
        Assert.Equal(2, rec.Log.Count);
        Assert.StartsWith("Invalid content type", rec.Errors[0].error);
        Assert.Equal(200, rec.Errors[0].statusCode);
        Assert.Contains("\"ok\":true", rec.Errors[0].body);
        // This source is a GET with re-sending left on, so waiting past its 300 ms delay proves
        // that a wrong content type ends it for good.
        Pump.For(TimeSpan.FromMilliseconds(500));
        Assert.Single(backend.RequestsTo("GET", "/json"));
    }

    [Fact]
    public void Request_headers_body_and_method_are_sent_as_set()
    {
        backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(SseStep.Event("{\"count\":0}", name: "done")));
        var source = Source("/api/chat/suggestions", "POST");
        source.SetBody("{\"messages\":[]}");
        source.SetRequestHeader("Content-Type", "application/json");
        source.SetRequestHeader("Accept", "text/event-stream");
        source.SetRequestHeader("Accept-Encoding", "identity");
        source.SetRequestHeader("Authorization", "Bearer tk");
        var rec = new Recorder(source, testThread);
        source.Open();
        Assert.True(Pump.Until(() => rec.Closed == 1));

        var r = Assert.Single(backend.RequestsTo("POST", "/api/chat/suggestions"));
        Assert.Equal("{\"messages\":[]}", r.BodyText);
        Assert.Equal("application/json", r.Header("Content-Type"));
        Assert.Equal("identity", r.Header("Accept-Encoding"));
        Assert.Equal("Bearer tk", r.Header("Authorization"));
    }

    [Fact]
    public void Half_an_event_at_a_clean_end_is_dropped()
    {
        // The blank line is what completes an event. The raw step has none, so its data is still
        // pending when the reply ends and must not be delivered.
        backend.On("GET", "/half", BackendReply.Sse(SseStep.Event("whole"), SseStep.Raw("data: half")));
        var source = Source("/half");
        source.autoReconnect = false;
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Closed == 1));
        Assert.Equal(["open 200", "msg message:whole", "closed"], rec.Log);
    }

    // The first re-send of an outage waits the first delay; later ones double in steps drawn in the upper
    // half of each step, never below the first wait and never above the longest.
    [Theory]
    [InlineData(1, 0.0, 2000)]
    [InlineData(1, 1.0, 2000)]
    [InlineData(2, 0.0, 2000)]
    [InlineData(2, 1.0, 4000)]
    [InlineData(3, 0.5, 6000)]
    [InlineData(5, 1.0, 32000)]
    [InlineData(6, 0.0, 30000)]
    [InlineData(6, 1.0, 60000)]
    [InlineData(1000, 1.0, 60000)]
    public void Re_sends_of_one_outage_back_off_up_to_the_longest_wait(int retry, double jitter, double expectedMs)
    {
        // With a 2 s first wait, retry 3 has a step of 2 * 2 * 2 = 8 s; its upper half runs from 4
        // to 8 s, and jitter 0.5 picks 6 s. Retry 6 would reach 64 s but is cut to 60 s, so jitter
        // 0 gives 30 s. Retry 1000 checks that the doubling can't overflow past the longest wait.
        Assert.Equal(expectedMs, EventSource.ReconnectWait(retry, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(60), jitter).TotalMilliseconds, 3);
        // Without a longest wait above the first, every re-send waits the first.
        Assert.Equal(2000, EventSource.ReconnectWait(retry, TimeSpan.FromSeconds(2), TimeSpan.Zero, jitter).TotalMilliseconds, 3);
    }

    [Fact]
    public void A_repeatedly_dropped_stream_reports_growing_waits_and_comes_back()
    {
        // Four failures in a row count as one outage, so the waits grow from one to the next; the
        // fifth reply ends it and holds the stream open.
        backend.On("GET", "/flaky", BackendReply.Status(503), BackendReply.Status(503), BackendReply.Status(503), BackendReply.Status(503),
            BackendReply.Sse(SseStep.Event("back"), SseStep.Hold()));
        var source = new EventSource(backend.Url("/flaky"))
        {
            reconnectDelay = TimeSpan.FromMilliseconds(40),
            reconnectMaxDelay = TimeSpan.FromMilliseconds(200),
        };
        var rec = new Recorder(source, testThread);
        source.Open();
        Assert.True(Pump.Until(() => rec.Messages.Count == 1, TimeSpan.FromSeconds(10)));
        source.Close();

        var waits = rec.Errors.Select(e => e.retryIn.TotalMilliseconds).ToArray();
        Assert.Equal(4, waits.Length);
        Assert.Equal(40, waits[0], 3);
        // The steps double from 40 to 80 and 160, and the fourth, 320, is cut to the 200 ms
        // maximum. The jitter is random here, so each later wait is only held to its upper half:
        // 40 to 80, 80 to 160, 100 to 200.
        double[] caps = [40, 80, 160, 200];
        for (int i = 1; i < waits.Length; i++) Assert.InRange(waits[i], Math.Max(40, caps[i] / 2), caps[i]);
        Assert.All(rec.Errors, e => Assert.True(e.willRetry));
        Assert.Equal(5, backend.RequestsTo("GET", "/flaky").Count);
    }

    // Events longer than the limit are left out whole, their blank line included; the rest passes byte for
    // byte, however the reads split it.
    [Theory]
    [InlineData("data: a\n\n", "data: a\n\n", 0)]
    [InlineData("data: 0123456789abcdef\n\ndata: b\n\n", "data: b\n\n", 1)]
    [InlineData("event: big\r\ndata: 0123456789abc\r\n\r\ndata: b\r\n\r\n", "data: b\r\n\r\n", 1)]
    [InlineData("data: 0123456789abcdef\r\rdata: b\r\r", "data: b\r\r", 1)]
    [InlineData("data: ok\r\n\r\ndata: 0123456789abcdefgh\n\ndata: c\n\n", "data: ok\r\n\r\ndata: c\n\n", 1)]
    [InlineData("data: 12345678\ndata: 12345678\n\ndata: c\n\n", "data: c\n\n", 1)]
    [InlineData(": ping\n\n\n: ping\n\n", ": ping\n\n\n: ping\n\n", 0)]
    [InlineData("data: tail", "data: tail", 0)]
    [InlineData("data: 0123456789abcdef", "", 1)]
    public async Task Long_events_are_left_out_of_the_stream(string input, string expected, int drops)
    {
        // The small sizes split line ends, a CR from its LF, and the blank line between events, so
        // the filter has to keep its state across reads; 4096 hands over each input in one piece.
        foreach (int split in new[] { 1, 2, 3, 7, 4096 })
        {
            int dropped = 0;
            // The limit of 16 bytes counts the event, not the line: two lines of "data: 12345678"
            // are 14 bytes each and pass alone, but together they drop the event. The callback
            // must run once per dropped event, also for a long one the stream ends in the middle
            // of.
            var view = new EventLimitStream(new Trickle(System.Text.Encoding.UTF8.GetBytes(input), split), 16, _ => dropped++);
            using var copy = new MemoryStream();
            await view.CopyToAsync(copy);
            Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(copy.ToArray()));
            Assert.Equal(drops, dropped);
        }
    }

    /// <summary>Hands out its bytes a few at a time, as a network read might.</summary>
    sealed class Trickle(byte[] bytes, int step) : MemoryStream(bytes)
    {
        /// <summary>
        /// Narrowing the buffer, not the result, makes the base stream advance by no more than step
        /// bytes, so nothing is skipped between reads.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
            => base.ReadAsync(buffer[..Math.Min(step, buffer.Length)], token);
    }

    [Fact]
    public void A_huge_event_is_dropped_and_the_stream_goes_on()
    {
        // The middle event carries 2 MiB of data against the 1 MiB limit set below, so it is over
        // the limit by its data alone.
        backend.On("GET", "/huge", BackendReply.Sse(SseStep.Event("before"), SseStep.Event(new string('x', 2 * 1024 * 1024), name: "big"),
            SseStep.Event("after")));
        var source = Source("/huge");
        source.autoReconnect = false;
        source.maxEventBytes = 1024 * 1024;
        var rec = new Recorder(source, testThread);
        source.Open();

        Assert.True(Pump.Until(() => rec.Closed == 1));
        // The dropped event leaves no trace in the log: no error, no close, and the event after it
        // is still delivered.
        Assert.Equal(["open 200", "msg message:before", "msg message:after", "closed"], rec.Log);
    }
    /// <summary>
    /// A group stream that sends deltas as fast as the socket takes them: every frame gets at most one post of
    /// the source (at most 256 events), so the frames keep their pace; the server is held back by the
    /// connection instead of the program's memory; every event arrives, in order; and Close ends it at once.
    /// </summary>
    [Fact]
    public void A_flooding_stream_reaches_the_main_thread_a_bounded_batch_a_frame_and_loses_nothing()
    {
        // Written by the server's handler and read by the test thread, hence the Interlocked
        // calls.
        long sent = 0;
        backend.On("GET", "/api/chat/groups/5/events", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "text/event-stream";
            var chunk = new System.Text.StringBuilder();
            var token = ctx.RequestAborted;
            try
            {
                // Endless by design: only the client's going away, seen through the token or a
                // failed write, stops it.
                for (long n = 0; !token.IsCancellationRequested; )
                {
                    chunk.Clear();
                    for (int i = 0; i < 64; i++, n++) chunk.Append("id: ").Append(n).Append("\ndata: {\"delta\":\"啊\"}\n\n");
                    // Awaiting each write is what holds the server back: once the connection takes
                    // no more, the loop stops here until the client reads on.
                    await ctx.Response.Body.WriteAsync(System.Text.Encoding.UTF8.GetBytes(chunk.ToString()), token);
                    // Updated only after the write has completed, so it counts whole chunks of 64
                    // events handed to the connection.
                    Interlocked.Exchange(ref sent, n);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException) { }
        }));
        var source = new EventSource(backend.Url("/api/chat/groups/5/events")) { autoReconnect = false };
        // Plain variables will do, as the handler runs on the test thread inside Pump.Frame.
        long delivered = 0, gaps = 0;
        source.OnMessage += (_, m) =>
        {
            // Ids count up from 0, so the next one must equal the number delivered so far; a lost,
            // repeated or swapped event breaks the match.
            if (long.Parse(m.id!, System.Globalization.CultureInfo.InvariantCulture) != delivered) gaps++;
            delivered++;
        };
        int closed = 0;
        source.OnClosed += _ => closed++;
        source.Open();

        int frames = 0, mostQueued = 0;
        long mostInOneFrame = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The clock turns a stalled stream into a failed assertion instead of an endless loop.
        while (delivered < 100_000 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            frames++;
            // Sampled before the frame empties the queue, and only once events flow, so posts made
            // while the source opens are left out.
            if (delivered > 0) mostQueued = Math.Max(mostQueued, MainThread.PendingCount);
            long before = delivered;
            Pump.Frame();
            mostInOneFrame = Math.Max(mostInOneFrame, delivered - before);
            Thread.Sleep(1);
        }
        Assert.True(delivered >= 100_000, $"{delivered} events in {clock.Elapsed}");

        Assert.Equal(0, gaps);
        Assert.InRange(mostInOneFrame, 1, 256);
        Assert.InRange(mostQueued, 0, 1);
        // At 256 events a frame at most, 100,000 events need at least 390 frames.
        Assert.True(frames >= 100_000 / 256, $"{frames} frames for {delivered} events");
        // What the server got out and the program has not handled yet is what the sockets hold, not the flood.
        Assert.True(Interlocked.Read(ref sent) - delivered < 2_000_000, $"sent {sent}, delivered {delivered}");

        source.Close();
        Assert.True(Pump.Until(() => closed == 1));
        // Taken after the closed notice while the server still had events to send; the count must
        // not move during the pump that follows.
        long after = delivered;
        Pump.For(TimeSpan.FromMilliseconds(100));
        Assert.Equal(after, delivered);
    }
}
