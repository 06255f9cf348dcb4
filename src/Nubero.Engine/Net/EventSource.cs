using System.Net.ServerSentEvents;
using System.Text;

namespace Nubero.Engine;

/// <summary>
/// A server-sent event stream from an absolute http or https address, over GET or POST with a raw body and
/// headers. Callbacks (open, message, error, closed) run on the main thread, in order; after
/// <see cref="Close"/> exactly one Closed follows and nothing else.
/// Automatic re-send 2 s after a transport error, a time-out, an end without a content length or a
/// 500/502/503/504 reply is a per-source switch: on for GET, off for POST unless set, so a posted message is
/// never sent twice by accident. A re-send carries "Last-Event-ID"; with <see cref="reconnectMaxDelay"/> set,
/// the later re-sends of one outage wait longer and longer, with jitter. With <see cref="idleTimeout"/> set, an open
/// stream that sends nothing for that long ends as an error, so a server that holds the connection cannot keep
/// a caller waiting for good.
/// </summary>
public sealed class EventSource : IDisposable
{
    public const string DefaultEventName = "message";
    const int MaxErrorBodyBytes = 256 * 1024;

    readonly RequestHeaderList headers = new();
    CancellationTokenSource? cts;
    bool? reconnectSwitch;
    int closedPosted;
    volatile bool closeRequested;
    volatile string? workerLastEventId;

    public EventSource(string url)
    {
        this.url = url ?? "";
    }

    public string url { get; }

    /// <summary>"GET" or "POST" (any verb is sent as given).</summary>
    public string method { get; set; } = "GET";

    /// <summary>The raw request body (sent for every verb but GET and HEAD).</summary>
    public byte[]? body { get; set; }

    public void SetBody(string text) => body = Encoding.UTF8.GetBytes(text ?? "");

    /// <summary>Sets or replaces a request header; a value with line breaks is refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (state != EventSourceState.Initial) { Debug.LogWarning("[EventSource] 连接已打开，无法再修改请求头"); return; }
        headers.Set(nameof(EventSource), name, value);
    }

    public string? GetRequestHeader(string name) => headers.Get(name);

    public bool keepAlive { get; set; } = true;

    /// <summary>The client keeps no reply cache; present for callers that switch caching off.</summary>
    public bool useCache { get; set; }

    /// <summary>
    /// Seconds allowed until the reply headers arrive (and to read an error reply); never applied while the
    /// stream runs. 0 or less uses <see cref="HttpClientSettings.RequestTimeout"/>.
    /// </summary>
    public int timeout { get; set; }

    /// <summary>The idle time-out the app's reply streams use.</summary>
    public static readonly TimeSpan StreamIdleTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Longest quiet time of an open stream (no bytes, so comments count as a sign of life); past it the stream
    /// ends with an error (and a re-send where <see cref="autoReconnect"/> is on). Zero or less: no limit.
    /// </summary>
    public TimeSpan idleTimeout { get; set; }

    /// <summary>Connect time-out in seconds; 0 or less uses <see cref="HttpClientSettings.ConnectTimeout"/>.</summary>
    public int connectTimeout { get; set; }

    /// <summary>Re-send automatically after a failure. Defaults to on for GET and off for POST; settable either way.</summary>
    public bool autoReconnect
    {
        get => reconnectSwitch ?? !string.Equals(method, "POST", StringComparison.OrdinalIgnoreCase);
        set => reconnectSwitch = value;
    }

    /// <summary>Wait before the first re-send after a drop.</summary>
    public TimeSpan reconnectDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Longest wait between re-sends. Above <see cref="reconnectDelay"/>, each further re-send of one outage
    /// waits about twice as long as the one before (with jitter, so many clients do not come back at once) up
    /// to this; a stream that then stays open this long counts as healthy again. Zero or less: every re-send
    /// waits <see cref="reconnectDelay"/>.
    /// </summary>
    public TimeSpan reconnectMaxDelay { get; set; }

    /// <summary>
    /// Longest event of the stream in bytes (its lines and their breaks): a longer event is dropped whole with
    /// a log line and the stream goes on, so one huge event cannot take the memory. Zero or less: no limit.
    /// </summary>
    public int maxEventBytes { get; set; }

    public EventSourceState state { get; private set; } = EventSourceState.Initial;

    public bool isOpen => state == EventSourceState.Open;

    /// <summary>The last event id delivered; sent as "Last-Event-ID" on a re-send.</summary>
    public string? lastEventId { get; private set; }

    /// <summary>The reply that last opened the stream.</summary>
    public EventSourceResponse? response { get; private set; }

    public event Action<EventSource, EventSourceResponse>? OnOpen;
    public event Action<EventSource, EventSourceMessage>? OnMessage;
    public event Action<EventSource, EventSourceError>? OnError;
    public event Action<EventSource>? OnClosed;

    /// <summary>Starts the stream. A source opens once; a bad address gives Error then Closed.</summary>
    public void Open()
    {
        if (state != EventSourceState.Initial)
        {
            Debug.LogWarning("[EventSource] 事件流只能打开一次");
            return;
        }
        state = EventSourceState.Connecting;
        if (!NetErrors.TryParseAddress(url, allowFile: false, out var uri, out var problem))
        {
            Debug.LogWarning($"[EventSource] 无法打开事件流 ({problem}): {NetErrors.ForLog(url)}");
            Deliver(() => Raise(OnError, new EventSourceError(problem)));
            PostClosed();
            return;
        }
        var plan = new Plan(
            uri, string.IsNullOrWhiteSpace(method) ? "GET" : method.Trim().ToUpperInvariant(), body, headers.Clone(), keepAlive,
            timeout > 0 ? TimeSpan.FromSeconds(timeout) : HttpClientSettings.RequestTimeout,
            connectTimeout > 0 ? TimeSpan.FromSeconds(connectTimeout) : TimeSpan.Zero,
            autoReconnect, reconnectDelay < TimeSpan.Zero ? TimeSpan.Zero : reconnectDelay,
            idleTimeout > TimeSpan.Zero ? idleTimeout : Timeout.InfiniteTimeSpan,
            reconnectMaxDelay, maxEventBytes);
        workerLastEventId = headers.Get("Last-Event-ID");
        cts = new CancellationTokenSource();
        var token = cts.Token;
        _ = Task.Run(() => RunAsync(plan, token));
    }

    /// <summary>Stops the stream and any pending re-send. Exactly one Closed follows; no other callback after this.</summary>
    public void Close()
    {
        if (closeRequested) return;
        closeRequested = true;
        if (state != EventSourceState.Closed) state = EventSourceState.Closing;
        try { cts?.Cancel(); } catch (ObjectDisposedException) { }
        PostClosed();
    }

    public void Dispose() => Close();

    async Task RunAsync(Plan plan, CancellationToken token)
    {
        bool first = true;
        while (!token.IsCancellationRequested)
        {
            if (!first)
            {
                var wait = NextWait(plan);
                nextWait = null;
                Deliver(() => state = EventSourceState.Retrying);
                try { await Task.Delay(wait, token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                Deliver(() => state = EventSourceState.Connecting);
            }
            first = false;
            streamOpenedAt = 0;
            bool retry = await AttemptAsync(plan, token).ConfigureAwait(false);
            if (!retry || !plan.AutoReconnect) break;
        }
        if (!token.IsCancellationRequested) PostClosed();
    }

    // Worker-side re-send state: re-sends so far in this outage, the wait planned for the next one, and when
    // the current attempt's stream opened (a stream open for the longest wait ends the outage).
    int retriesInOutage;
    TimeSpan? nextWait;
    long streamOpenedAt;

    /// <summary>The wait before the coming re-send, planned once per re-send (errors report it).</summary>
    TimeSpan NextWait(Plan plan)
    {
        if (nextWait is { } planned) return planned;
        if (streamOpenedAt != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(streamOpenedAt) >= plan.ReconnectMaxDelay) retriesInOutage = 0;
        retriesInOutage++;
        var wait = ReconnectWait(retriesInOutage, plan.ReconnectDelay, plan.ReconnectMaxDelay, System.Random.Shared.NextDouble());
        nextWait = wait;
        return wait;
    }

    /// <summary>
    /// The wait before the n-th re-send of an outage (n from 1): the first after <paramref name="first"/>,
    /// later ones doubling up to <paramref name="max"/>, each drawn in the upper half of its step by
    /// <paramref name="jitter"/> (0..1) and never below the first wait.
    /// </summary>
    internal static TimeSpan ReconnectWait(int retry, TimeSpan first, TimeSpan max, double jitter)
    {
        if (retry <= 1 || max <= first) return first;
        double step = Math.Min(max.TotalMilliseconds, first.TotalMilliseconds * Math.Pow(2, Math.Min(retry - 1, 30)));
        double ms = step * (0.5 + 0.5 * Math.Clamp(jitter, 0, 1));
        return TimeSpan.FromMilliseconds(Math.Max(first.TotalMilliseconds, ms));
    }

    /// <summary>One request of the stream; true when the failure or end calls for a re-send.</summary>
    async Task<bool> AttemptAsync(Plan plan, CancellationToken token)
    {
        using var timeoutCts = new CancellationTokenSource(plan.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, timeoutCts.Token);
        var generation = HttpClientSettings.Acquire();
        HttpClientSettings.RequestStarted(plan.Uri, plan.KeepAlive);
        bool hadResponse = false, streaming = false;
        try
        {
            using var message = BuildMessage(plan);
            using var reply = await generation.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            hadResponse = true;
            int status = (int)reply.StatusCode;
            string? contentType = reply.Content.Headers.NonValidated.TryGetValues("Content-Type", out var types) ? types.FirstOrDefault() : null;
            if (status < 200 || status > 299)
            {
                var errorBody = await ReadErrorBodyAsync(reply, linked.Token).ConfigureAwait(false);
                bool retry = status is 500 or 502 or 503 or 504;
                var text = NetErrors.HttpStatus(reply.Version, status, reply.ReasonPhrase);
                bool resend = retry && plan.AutoReconnect;
                var wait = resend ? NextWait(plan) : TimeSpan.Zero;
                Deliver(() => Raise(OnError, new EventSourceError(text, status, contentType, errorBody, resend, wait)));
                return retry;
            }
            if (contentType == null || !contentType.TrimStart().StartsWith("text/event-stream", StringComparison.OrdinalIgnoreCase))
            {
                var errorBody = await ReadErrorBodyAsync(reply, linked.Token).ConfigureAwait(false);
                Deliver(() => Raise(OnError, new EventSourceError("Invalid content type for an event stream: " + (contentType ?? "none"), status, contentType, errorBody)));
                return false;
            }
            // Streaming: the request's clock stops once the stream is open.
            timeoutCts.CancelAfter(Timeout.Infinite);
            if (timeoutCts.IsCancellationRequested) throw new TimeoutException();
            streaming = true;
            streamOpenedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            var opened = new EventSourceResponse(status, contentType, RequestHeaderList.Collect(reply));
            Deliver(() =>
            {
                state = EventSourceState.Open;
                response = opened;
                Raise(OnOpen, opened);
            });
            await using var stream = await reply.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            // The idle clock reuses the request's clock: it restarts with every read that brings bytes.
            timeoutCts.CancelAfter(plan.IdleTimeout);
            Stream source = new IdleWatch(stream, timeoutCts, plan.IdleTimeout);
            if (plan.MaxEventBytes > 0) source = new EventLimitStream(source, plan.MaxEventBytes, OnLineDropped);
            await ReadEventsAsync(source, linked.Token).ConfigureAwait(false);
            // A clean end: a reply without a length is a stream that broke off, so it is re-sent.
            return reply.Content.Headers.ContentLength == null;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return false;
        }
        catch (Exception e)
        {
            var text = streaming && timeoutCts.IsCancellationRequested
                ? NetErrors.StreamIdle
                : NetErrors.Classify(e, timeoutCts.IsCancellationRequested, hadResponse);
            bool retry = plan.AutoReconnect;
            var wait = retry ? NextWait(plan) : TimeSpan.Zero;
            Deliver(() => Raise(OnError, new EventSourceError(text, willRetry: retry, retryIn: wait)));
            return true;
        }
        finally
        {
            HttpClientSettings.RequestEnded(plan.Uri);
            HttpClientSettings.Release(generation);
        }
    }

    HttpRequestMessage BuildMessage(Plan plan)
    {
        var message = new HttpRequestMessage(new HttpMethod(plan.Method), plan.Uri);
        if (plan.Body != null && plan.Method != "GET" && plan.Method != "HEAD") message.Content = new ByteArrayContent(plan.Body);
        plan.Headers.ApplyTo(message);
        var resumeFrom = workerLastEventId;
        if (!string.IsNullOrEmpty(resumeFrom) && NetErrors.IsValidHeader("Last-Event-ID", resumeFrom))
        {
            message.Headers.Remove("Last-Event-ID");
            message.Headers.TryAddWithoutValidation("Last-Event-ID", resumeFrom);
        }
        if (!message.Headers.Contains("Accept")) message.Headers.TryAddWithoutValidation("Accept", "text/event-stream");
        if (!plan.KeepAlive) message.Headers.ConnectionClose = true;
        if (plan.ConnectTimeout > TimeSpan.Zero) message.Options.Set(HttpClientSettings.ConnectTimeoutOption, plan.ConnectTimeout);
        return message;
    }

    static async Task<string?> ReadErrorBodyAsync(HttpResponseMessage reply, CancellationToken token)
    {
        try
        {
            await using var s = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[MaxErrorBodyBytes];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = await s.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
            return Encoding.UTF8.GetString(buffer, 0, total);
        }
        catch (Exception) when (!token.IsCancellationRequested)
        {
            return null;
        }
    }

    /// <summary>
    /// Parses a stream of events and queues them for the main thread: the events parsed from one chunk of
    /// bytes go in one post (at most <see cref="MaxBatch"/> events or <see cref="MaxBatchChars"/> characters of data), in
    /// order. One post of a source waits for the main thread at a time: until the frame loop has handled it the
    /// reader takes no more bytes, so a server that sends faster than the frames handle its events is held back
    /// by the connection itself, nothing it sent is dropped, and what waits in memory stays bounded.
    /// Also used to measure the parser.
    /// </summary>
    internal async Task ReadEventsAsync(Stream stream, CancellationToken token)
    {
        var parser = SseParser.Create(stream, static (_, data) => Encoding.UTF8.GetString(data));
        var items = parser.EnumerateAsync(token).GetAsyncEnumerator(token);
        List<EventSourceMessage>? batch = null;
        long batchChars = 0;
        try
        {
            while (true)
            {
                var next = items.MoveNextAsync();
                // An event not ready without more bytes ends the chunk: what it held goes to the main thread now.
                if (batch != null && (!next.IsCompleted || batch.Count >= MaxBatch || batchChars >= MaxBatchChars))
                {
                    var ready = batch;
                    batch = null;
                    batchChars = 0;
                    await PostBatchAsync(ready, token).ConfigureAwait(false);
                }
                if (!await next.ConfigureAwait(false)) break;
                var item = items.Current;
                var id = parser.LastEventId;
                if (!string.IsNullOrEmpty(id)) workerLastEventId = id;
                (batch ??= new List<EventSourceMessage>(4)).Add(new EventSourceMessage(item.EventType, item.Data, workerLastEventId));
                batchChars += item.Data.Length;
            }
        }
        finally
        {
            // Events parsed before a failure or the end arrive before its notice.
            try
            {
                if (batch != null) await PostBatchAsync(batch, token).ConfigureAwait(false);
            }
            finally { await items.DisposeAsync().ConfigureAwait(false); }
        }
    }

    const int MaxBatch = 256;
    const int MaxBatchChars = 256 * 1024;

    // Free while no post of this source waits for the main thread.
    readonly SemaphoreSlim batchSlot = new(1, 1);

    async Task PostBatchAsync(List<EventSourceMessage> batch, CancellationToken token)
    {
        await batchSlot.WaitAsync(token).ConfigureAwait(false);
        MainThread.Post(DeliverBatch, new Batch(this, batch));
    }

    sealed record Batch(EventSource source, List<EventSourceMessage> messages);

    static readonly SendOrPostCallback DeliverBatch = static state =>
    {
        var (source, messages) = (Batch)state!;
        try
        {
            foreach (var message in messages)
            {
                // A handler may close the source: nothing after that is delivered.
                if (source.closeRequested) return;
                if (message.id != null) source.lastEventId = message.id;
                source.Raise(source.OnMessage, message);
            }
        }
        finally { source.batchSlot.Release(); }
    };

    void Deliver(Action action) => MainThread.Post(() =>
    {
        if (closeRequested) return;
        action();
    });

    void PostClosed()
    {
        if (Interlocked.Exchange(ref closedPosted, 1) != 0) return;
        MainThread.Post(() =>
        {
            closeRequested = true;
            state = EventSourceState.Closed;
            var handlers = OnClosed;
            if (handlers == null) return;
            foreach (Action<EventSource> h in handlers.GetInvocationList())
            {
                try { h(this); } catch (Exception e) { Debug.LogException(e); }
            }
        });
    }

    void Raise<T>(Action<EventSource, T>? handlers, T arg)
    {
        if (handlers == null) return;
        if (handlers.HasSingleTarget)
        {
            try { handlers(this, arg); } catch (Exception e) { Debug.LogException(e); }
            return;
        }
        foreach (Action<EventSource, T> h in handlers.GetInvocationList())
        {
            if (closeRequested) return; // a handler closed the source: nothing more after Close
            try { h(this, arg); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    sealed record Plan(
        Uri Uri, string Method, byte[]? Body, RequestHeaderList Headers, bool KeepAlive,
        TimeSpan Timeout, TimeSpan ConnectTimeout, bool AutoReconnect, TimeSpan ReconnectDelay, TimeSpan IdleTimeout,
        TimeSpan ReconnectMaxDelay, int MaxEventBytes);

    void OnLineDropped(long bytes)
        => Deliver(() => Debug.LogWarning($"[EventSource] 事件超过 {maxEventBytes} 字节，已丢弃 ({bytes}+ 字节): {NetErrors.ForLog(url)}"));

    /// <summary>A read-only view of the reply stream that restarts the idle clock whenever bytes arrive.</summary>
    sealed class IdleWatch(Stream inner, CancellationTokenSource clock, TimeSpan idle) : ReadOnlyStream
    {
        public override int Read(byte[] buffer, int offset, int count) => Seen(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
            => Seen(await inner.ReadAsync(buffer, token).ConfigureAwait(false));

        int Seen(int n)
        {
            if (n > 0 && !clock.IsCancellationRequested)
            {
                try { clock.CancelAfter(idle); } catch (ObjectDisposedException) { }
            }
            return n;
        }
    }
}
