using System.Runtime.CompilerServices;
using System.Text;

namespace Nubero.Engine;

/// <summary>
/// One HTTP (or local file) request over the shared client: GET, POST, PUT, DELETE, HEAD with a raw, form or
/// multipart body, request headers, a time-out, a download handler and abort. The transfer runs on a worker;
/// the outcome is published on the main thread when the frame drains its queue, never earlier.
/// Only http, https and file addresses are accepted.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbPOST = "POST";
    public const string kHttpVerbPUT = "PUT";
    public const string kHttpVerbDELETE = "DELETE";
    public const string kHttpVerbHEAD = "HEAD";

    readonly RequestHeaderList headers = new();
    readonly object handlerGate = new();
    CancellationTokenSource? abortCts;
    WebRequestAsyncOperation? operation;
    TaskCompletionSource<WebRequest>? taskSource;
    Dictionary<string, string>? responseHeaders;
    long received;
    long expected = -1;
    int finished;
    bool handlerSealed;
    volatile bool uploadDone;

    public WebRequest(string url, string method = kHttpVerbGET, DownloadHandler? downloadHandler = null, UploadHandler? uploadHandler = null)
    {
        this.url = url ?? "";
        this.method = string.IsNullOrWhiteSpace(method) ? kHttpVerbGET : method.Trim().ToUpperInvariant();
        this.downloadHandler = downloadHandler;
        this.uploadHandler = uploadHandler;
    }

    public static WebRequest Get(string url) => new(url, kHttpVerbGET, new DownloadHandlerBuffer());

    public static WebRequest Head(string url) => new(url, kHttpVerbHEAD);

    public static WebRequest Delete(string url) => new(url, kHttpVerbDELETE, new DownloadHandlerBuffer());

    /// <summary>POST of a text sent as UTF-8 bytes.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json")
        => Post(url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    public static WebRequest Post(string url, byte[] body, string? contentType)
        => new(url, kHttpVerbPOST, new DownloadHandlerBuffer(), new UploadHandler(body, contentType));

    /// <summary>POST of url-encoded form fields ("application/x-www-form-urlencoded").</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
        => Post(url, FormEncoding.UrlEncoded(fields), "application/x-www-form-urlencoded");

    /// <summary>POST of a multipart/form-data body built from the sections (fields and files).</summary>
    public static WebRequest Post(string url, IEnumerable<MultipartFormSection> sections)
    {
        var boundary = FormEncoding.NewBoundary();
        return Post(url, FormEncoding.Multipart(sections, boundary), "multipart/form-data; boundary=" + boundary);
    }

    public static WebRequest Put(string url, string body, string contentType = "application/json")
        => Put(url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    public static WebRequest Put(string url, byte[] body, string? contentType = null)
        => new(url, kHttpVerbPUT, new DownloadHandlerBuffer(), new UploadHandler(body, contentType));

    /// <summary>Percent-escapes a text for a query value or form field.</summary>
    public static string EscapeURL(string s) => Uri.EscapeDataString(s ?? "");

    public static string UnEscapeURL(string s) => Uri.UnescapeDataString(s ?? "");

    /// <summary>True for an absolute http or https address: the only kind fetched for pictures named by backend records.</summary>
    public static bool IsWebUrl(string? url)
        => NetErrors.TryParseAddress(url, allowFile: false, out _, out _);

    public string url { get; set; }

    /// <summary>
    /// The address the request is at now: the last redirect's target once the reply came from there, else the
    /// address it was sent to; null for an address that does not parse.
    /// </summary>
    public Uri? uri => Volatile.Read(ref respondedUri) ?? (Uri.TryCreate(url, UriKind.Absolute, out var u) ? u : null);

    Uri? respondedUri;

    /// <summary>Writes a warning of the HTTP client itself to the log, under the client's tag.</summary>
    public static void LogClientWarning(string message) => Debug.LogWarning("[WebRequest] " + message);

    public string method { get; set; }

    public UploadHandler? uploadHandler { get; set; }

    public DownloadHandler? downloadHandler { get; set; }

    /// <summary>Whole-transfer time-out in seconds; 0 or less uses <see cref="HttpClientSettings.RequestTimeout"/>.</summary>
    public int timeout { get; set; }

    /// <summary>Connect time-out in seconds for a new connection; 0 or less uses <see cref="HttpClientSettings.ConnectTimeout"/>.</summary>
    public int connectTimeout { get; set; }

    /// <summary>
    /// When true, <see cref="timeout"/> counts from the moment the request is on an open connection; until then
    /// (waiting for a connection, connecting) the connect time-out bounds it.
    /// </summary>
    public bool timeoutOnceConnected { get; set; }

    /// <summary>Keep the connection for reuse after this request.</summary>
    public bool keepAlive { get; set; } = HttpClientSettings.KeepAlive;

    /// <summary>The client keeps no reply cache, so every request goes to the server; kept for callers that turn caching off.</summary>
    public bool useCache { get; set; }

    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    public bool isDone => Volatile.Read(ref finished) == 2;

    public WebRequestResult result { get; private set; }

    /// <summary>The HTTP status of the final reply; 0 when there was none (and for files).</summary>
    public long responseCode { get; private set; }

    /// <summary>Null on success; otherwise names the status, connection, time-out, name-lookup or data failure.</summary>
    public string? error { get; private set; }

    /// <summary>Bytes of the body received so far; readable every frame while the transfer runs.</summary>
    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref received));

    /// <summary>0..1 while the length is known, 0 until then; 1 when done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>0 until the body has been sent (the reply headers arrived), then 1.</summary>
    public float uploadProgress => isDone || uploadDone ? 1f : 0f;

    /// <summary>Sets or replaces a request header; a value with line breaks is refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (operation != null) { Debug.LogWarning("[WebRequest] 请求已发出，无法再修改请求头"); return; }
        headers.Set(nameof(WebRequest), name, value);
    }

    public string? GetRequestHeader(string name) => headers.Get(name);

    /// <summary>A reply header by name, ignoring case ("etag", "Content-Type"); null when absent or not done.</summary>
    public string? GetResponseHeader(string name)
        => responseHeaders != null && responseHeaders.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => responseHeaders;

    /// <summary>Starts the transfer. Call once; the returned operation completes on the main thread.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation != null)
        {
            Debug.LogWarning("[WebRequest] 同一请求只能发送一次");
            return operation;
        }
        operation = new WebRequestAsyncOperation(this);
        countedIn = Volatile.Read(ref countGeneration);
        Interlocked.Increment(ref undelivered);
        result = WebRequestResult.InProgress;
        if (!NetErrors.TryParseAddress(url, allowFile: true, out var uri, out var problem))
        {
            Debug.LogWarning($"[WebRequest] 无法发送请求 ({problem}): {NetErrors.ForLog(url)}");
            Publish(new Outcome(WebRequestResult.ConnectionError, 0, problem));
            return operation;
        }
        abortCts = new CancellationTokenSource();
        var token = abortCts.Token;
        var limit = timeout > 0 ? TimeSpan.FromSeconds(timeout) : HttpClientSettings.RequestTimeout;
        var work = uri.IsFile ? ReadFileAsync(uri, limit, token) : SendHttpAsync(uri, limit, token);
        _ = work.ContinueWith(static (t, s) => { _ = t.Exception; }, null, TaskContinuationOptions.OnlyOnFaulted);
        return operation;
    }

    /// <summary>Sends and returns a task that completes on the main thread with this request.</summary>
    public Task<WebRequest> SendAsync()
    {
        taskSource ??= new TaskCompletionSource<WebRequest>();
        if (operation == null) SendWebRequest();
        else if (isDone) taskSource.TrySetResult(this);
        return taskSource.Task;
    }

    /// <summary>
    /// Stops the transfer. The request ends as a connection error "Request aborted" on the next drain, and no
    /// later bytes or results of the transfer are delivered.
    /// </summary>
    public void Abort()
    {
        if (operation == null || Volatile.Read(ref finished) != 0) return;
        try { abortCts?.Cancel(); } catch (ObjectDisposedException) { }
        Publish(new Outcome(WebRequestResult.ConnectionError, 0, NetErrors.Aborted));
    }

    public void Dispose()
    {
        Abort();
        if (disposeDownloadHandlerOnDispose) downloadHandler?.Dispose();
    }

    async Task SendHttpAsync(Uri uri, TimeSpan limit, CancellationToken abortToken)
    {
        var connectLimit = connectTimeout > 0 ? TimeSpan.FromSeconds(connectTimeout) : HttpClientSettings.ConnectTimeout;
        using var timeoutCts = new CancellationTokenSource(timeoutOnceConnected ? connectLimit : limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortToken, timeoutCts.Token);
        if (timeoutOnceConnected)
        {
            // Seen by this request's own flow only: its first bytes on a connection start the time-out anew.
            RequestOnConnectionStream.OnConnected.Value = new StrongBox<Action?>(() =>
            {
                try { timeoutCts.CancelAfter(limit); }
                catch (ObjectDisposedException) { }
            });
        }
        var generation = HttpClientSettings.Acquire();
        HttpClientSettings.RequestStarted(uri, keepAlive);
        bool hadResponse = false;
        int status = 0;
        Dictionary<string, string>? replyHeaders = null;
        Outcome? outcome = null;
        try
        {
            using var message = BuildMessage(uri);
            using var response = await generation.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            hadResponse = true;
            uploadDone = true;
            if (response.RequestMessage?.RequestUri is { } answeredBy) Volatile.Write(ref respondedUri, answeredBy);
            status = (int)response.StatusCode;
            replyHeaders = RequestHeaderList.Collect(response);
            var length = response.Content.Headers.ContentLength;
            Interlocked.Exchange(ref expected, length ?? -1);
            if (!CallHandler(h => h.Prepare(status, length))) return;
            if (method != kHttpVerbHEAD)
            {
                await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
                if (!await PumpAsync(body, linked.Token).ConfigureAwait(false)) return;
            }
            if (!CallHandler(h => h.CompleteContent())) return;
            outcome = status >= 400
                ? new Outcome(WebRequestResult.ProtocolError, status, NetErrors.HttpStatus(response.Version, status, response.ReasonPhrase))
                : new Outcome(WebRequestResult.Success, status, null);
        }
        catch (OperationCanceledException) when (abortToken.IsCancellationRequested)
        {
            // Abort has already published the outcome.
        }
        catch (HandlerFailure f)
        {
            AbandonHandler();
            outcome = new Outcome(WebRequestResult.DataProcessingError, status, f.Message);
        }
        catch (Exception e)
        {
            AbandonHandler();
            outcome = new Outcome(WebRequestResult.ConnectionError, status, NetErrors.Classify(e, timeoutCts.IsCancellationRequested, hadResponse));
        }
        finally
        {
            HttpClientSettings.RequestEnded(uri);
            HttpClientSettings.Release(generation);
        }
        // Published after the counters are settled, so a finished request is never still counted as active.
        if (outcome is { } o) PublishWithHandlerCheck(o, replyHeaders);
    }

    async Task ReadFileAsync(Uri uri, TimeSpan limit, CancellationToken abortToken)
    {
        using var timeoutCts = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortToken, timeoutCts.Token);
        // On to a worker whatever context the sender runs on: the main thread's context only runs with frames,
        // and a read waiting there would neither progress nor let anything waiting for it finish.
        await Task.CompletedTask.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        FileStream stream;
        try
        {
            stream = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        }
        catch (Exception)
        {
            Publish(new Outcome(WebRequestResult.ConnectionError, 0, NetErrors.CannotOpenFile));
            return;
        }
        try
        {
            await using (stream)
            {
                uploadDone = true;
                Interlocked.Exchange(ref expected, stream.Length);
                if (!CallHandler(h => h.Prepare(0, stream.Length))) return;
                if (method != kHttpVerbHEAD && !await PumpAsync(stream, linked.Token).ConfigureAwait(false)) return;
                if (!CallHandler(h => h.CompleteContent())) return;
            }
            PublishWithHandlerCheck(new Outcome(WebRequestResult.Success, 0, null), null);
        }
        catch (OperationCanceledException) when (abortToken.IsCancellationRequested) { }
        catch (HandlerFailure f)
        {
            AbandonHandler();
            Publish(new Outcome(WebRequestResult.DataProcessingError, 0, f.Message));
        }
        catch (Exception e)
        {
            AbandonHandler();
            Publish(new Outcome(WebRequestResult.ConnectionError, 0, timeoutCts.IsCancellationRequested ? NetErrors.Timeout : NetErrors.CannotOpenFile + ": " + e.GetType().Name));
        }
    }

    HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (uploadHandler != null && method != kHttpVerbGET && method != kHttpVerbHEAD)
        {
            message.Content = new ByteArrayContent(uploadHandler.data);
            if (!string.IsNullOrEmpty(uploadHandler.contentType))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", uploadHandler.contentType);
        }
        headers.ApplyTo(message);
        if (!keepAlive) message.Headers.ConnectionClose = true;
        if (connectTimeout > 0) message.Options.Set(HttpClientSettings.ConnectTimeoutOption, TimeSpan.FromSeconds(connectTimeout));
        return message;
    }

    async Task<bool> PumpAsync(Stream body, CancellationToken token)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return true;
            Interlocked.Add(ref received, n);
            var chunk = new ReadOnlyMemory<byte>(buffer, 0, n);
            if (!CallHandler(h => h.ReceiveData(chunk.Span))) return false;
        }
    }

    /// <summary>Runs a handler step unless the request has finished; false means stop the transfer quietly.</summary>
    bool CallHandler(Action<DownloadHandler> step)
    {
        lock (handlerGate)
        {
            if (handlerSealed) return false;
            var h = downloadHandler;
            if (h == null) return true;
            try { step(h); }
            catch (Exception e) { throw new HandlerFailure(NetErrors.DataProcessing + ": " + e.Message); }
            if (h.error != null) throw new HandlerFailure(h.error);
            return true;
        }
    }

    /// <summary>Lets the handler drop partial output after a failure; its own errors no longer matter then.</summary>
    void AbandonHandler()
    {
        lock (handlerGate)
        {
            if (handlerSealed) return;
            try { downloadHandler?.Abandon(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void PublishWithHandlerCheck(Outcome outcome, Dictionary<string, string>? replyHeaders)
    {
        var handlerError = downloadHandler?.error;
        if (handlerError != null) outcome = new Outcome(WebRequestResult.DataProcessingError, outcome.Status, handlerError);
        Publish(outcome, replyHeaders);
    }

    /// <summary>Claims the one outcome of this request and delivers it on the main thread.</summary>
    void Publish(Outcome outcome, Dictionary<string, string>? replyHeaders = null)
    {
        if (Interlocked.CompareExchange(ref finished, 1, 0) != 0) return;
        lock (handlerGate) handlerSealed = true;
        MainThread.Post(() =>
        {
            result = outcome.Result;
            responseCode = outcome.Status;
            error = outcome.Error;
            responseHeaders = replyHeaders;
            Volatile.Write(ref finished, 2);
            if (downloadHandler != null)
            {
                downloadHandler.isDone = true;
                try { downloadHandler.OnRequestFinished(result); }
                catch (Exception e) { Debug.LogException(e); }
            }
            operation!.Finish();
            taskSource?.TrySetResult(this);
            // After the completion callbacks: a request they start is counted before this one leaves the count.
            if (countedIn == Volatile.Read(ref countGeneration)) Interlocked.Decrement(ref undelivered);
        });
    }

    static int undelivered, countGeneration;
    int countedIn;

    // A reset starts the count anew; requests of before it leave no mark on the new count.
    static WebRequest() => EngineRuntime.OnReset(() =>
    {
        Interlocked.Increment(ref countGeneration);
        Volatile.Write(ref undelivered, 0);
    });

    /// <summary>
    /// Requests sent whose outcome has not reached the main thread yet (0 once they all did; a reset starts the
    /// count again): what a test waits on to know every reply has been handled.
    /// </summary>
    public static int undeliveredCount => Volatile.Read(ref undelivered);

    readonly record struct Outcome(WebRequestResult Result, int Status, string? Error);

    sealed class HandlerFailure(string message) : Exception(message);
}
