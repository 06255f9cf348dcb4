/*
 * Checks WebRequest and its connection settings against scripted replies. A test registers routes
 * on the shared backend, sends a request, then pumps frames until the outcome is published and
 * inspects the request afterwards. Two waits must not be confused: Pump.Until runs frames and so
 * lets outcomes through, while TaskWait.Until only waits and leaves the main-thread queue
 * undrained. Without pumping, a sent request would stay unfinished however long the test waited.
 * The connection settings are static, so a value changed in one test is seen by later requests
 * until it is restored or reset.
 */
using System.Text;
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

public sealed class WebRequestTests : StandInNetTest
{
    /// <summary>
    /// Taken while the instance is built and later compared with the thread that runs the
    /// completion callback, so construction and the test body must share a thread.
    /// </summary>
    readonly int testThread = Environment.CurrentManagedThreadId;

    public WebRequestTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Sends and pumps until the request is done, whatever the outcome: only a request that never
    /// finishes fails here, so callers check the result themselves. A null limit is handed on to
    /// Pump.Until. The same request comes back so that a call can be built, run and read in one
    /// expression.
    /// </summary>
    static WebRequest Run(WebRequest request, TimeSpan? limit = null)
    {
        var op = request.SendWebRequest();
        Assert.True(Pump.Until(() => op.isDone, limit), "request did not finish");
        return request;
    }

    /// <summary>
    /// Splits delivery into two stages, reply queued and reply published, and checks the request
    /// from outside in both.
    /// </summary>
    [Fact]
    public void Success_is_published_only_inside_a_frame_on_the_main_thread()
    {
        backend.On("GET", "/api/profile", BackendReply.Envelope(new { nickname = "小云" }).WithHeader("ETag", "\"v7\""));
        var request = WebRequest.Get(backend.Url("/api/profile"));
        var op = request.SendWebRequest();
        // Stepped by hand as a coroutine would step it: MoveNext stays true while the request is
        // pending and turns false once it is published.
        var yieldable = (System.Collections.IEnumerator)op;
        int completions = 0;
        bool inFrame = false, onMain = false;
        // The frame flag and the thread id are recorded inside the callback because they only mean
        // something at that moment; by the time the assertions run, the drain is over.
        op.completed += _ =>
        {
            completions++;
            inFrame = Pump.IsDraining;
            onMain = Environment.CurrentManagedThreadId == testThread;
        };

        // The reply arrives on a worker, but nothing is visible until a frame drains the queue.
        Assert.True(TaskWait.Until(() => MainThread.PendingCount > 0));
        Assert.False(request.isDone);
        Assert.True(yieldable.MoveNext());
        Assert.Equal(0, completions);

        Assert.True(Pump.Until(() => op.isDone));
        Assert.False(yieldable.MoveNext());
        Assert.Equal(1, completions);
        Assert.True(inFrame);
        Assert.True(onMain);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        // The header was sent as ETag and is asked for as etag, so the lookup has to ignore case.
        Assert.Equal("\"v7\"", request.GetResponseHeader("etag"));
        Assert.Contains("\"nickname\":\"小云\"", request.downloadHandler!.text);
        Assert.Equal(1f, request.downloadProgress);
        // The count is in bytes, not characters: the two characters of the nickname alone take six
        // bytes in UTF-8.
        Assert.Equal((ulong)request.downloadHandler.data!.Length, request.downloadedBytes);
    }

    /// <summary>
    /// The await comes only after pumping has completed the task. Awaiting first would suspend the
    /// test with nobody left to run the frame that delivers the reply.
    /// </summary>
    [Fact]
    public async Task Awaiting_the_task_resumes_after_the_frame_delivers_it()
    {
        backend.On("GET", "/ping", BackendReply.Text("pong"));
        var task = WebRequest.Get(backend.Url("/ping")).SendAsync();
        Assert.True(Pump.Until(() => task.IsCompleted));
        Assert.Equal("pong", (await task).downloadHandler!.text);
    }

    [Fact]
    public void Error_status_keeps_status_body_and_headers()
    {
        const string body = "{\"code\":50001,\"message\":\"服务繁忙\",\"data\":null}";
        backend.On("POST", "/api/gifts/send", BackendReply.Json(body, status: 500).WithHeader("X-Trace", "t1"));
        var request = Run(WebRequest.Post(backend.Url("/api/gifts/send"), "{}"));

        // The server did answer, so the result is ProtocolError and status, body and headers stay
        // readable. A failure without an answer gives ConnectionError and status 0 instead.
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(500, request.responseCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.error);
        Assert.Equal(body, request.downloadHandler!.text);
        Assert.Equal("t1", request.GetResponseHeader("x-trace"));
    }

    /// <summary>
    /// The reply is due after 2.5 seconds and the request gives up after 1, so the time-out has to
    /// win and then hold.
    /// </summary>
    [Fact]
    public void Timeout_fires_once_and_the_late_reply_never_turns_it_into_success()
    {
        backend.On("GET", "/slow", BackendReply.Text("late").After(2500));
        var request = WebRequest.Get(backend.Url("/slow"));
        request.timeout = 1;
        int completions = 0;
        var op = request.SendWebRequest();
        op.completed += _ => completions++;

        Assert.True(Pump.Until(() => op.isDone, TimeSpan.FromSeconds(5)));
        // Keeps frames running past the late reply: about 1 second for the time-out plus 2 here
        // makes 3, beyond the 2.5 at which the reply is sent. Stopping earlier would prove nothing
        // about it.
        Pump.For(TimeSpan.FromSeconds(2));

        Assert.Equal(1, completions);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        Assert.Equal(0, request.responseCode);
        // After a time-out the data is an empty array, not null, and holds nothing of the late
        // body.
        Assert.Empty(request.downloadHandler!.data!);
    }

    /// <summary>
    /// The request's own timeout is left untouched, so the one second set on HttpClientSettings has
    /// to end it before the 2.5-second reply. The five seconds given to Run only bound the test.
    /// </summary>
    [Fact]
    public void A_request_that_sets_no_time_out_of_its_own_ends_at_the_engines_request_time_out()
    {
        backend.On("GET", "/never", BackendReply.Text("late").After(2500));
        var before = HttpClientSettings.RequestTimeout;
        HttpClientSettings.RequestTimeout = TimeSpan.FromSeconds(1);
        try
        {
            var request = Run(WebRequest.Get(backend.Url("/never")), TimeSpan.FromSeconds(5));
            Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.result, request.error));
        }
        finally { HttpClientSettings.RequestTimeout = before; }
    }

    /// <summary>
    /// Both quick requests queue behind the busy one for about 2.5 seconds. The one timed from
    /// sending runs out after 1 second in the queue. The one timed from its connection starts
    /// counting only when the busy reply frees it, and then gets its answer well within its second.
    /// </summary>
    [Fact]
    public void A_time_out_counted_once_connected_leaves_out_the_wait_for_a_connection_but_not_a_slow_reply()
    {
        // One connection, taken by a reply that takes longer than the others' one-second time-out.
        HttpClientSettings.MaxConnectionsPerServer = 1;
        backend.On("GET", "/busy", BackendReply.Text("busy").After(2500));
        backend.On("GET", "/quick", BackendReply.Text("ok"));
        var busy = WebRequest.Get(backend.Url("/busy")).SendWebRequest();
        // The busy request must have reached the server, and so hold the only connection, before
        // the others are sent. Otherwise a quick one could take the connection first and never
        // have to wait.
        Assert.True(TaskWait.Until(() => backend.Requests.Count == 1));
        var fromConnect = WebRequest.Get(backend.Url("/quick"));
        fromConnect.timeout = 1;
        fromConnect.timeoutOnceConnected = true;
        var fromSend = WebRequest.Get(backend.Url("/quick"));
        fromSend.timeout = 1;
        var first = fromConnect.SendWebRequest();
        var second = fromSend.SendWebRequest();
        Assert.True(Pump.Until(() => busy.isDone && first.isDone && second.isDone, TimeSpan.FromSeconds(15)));
        Assert.Equal(WebRequestResult.Success, fromConnect.result);
        Assert.Equal("ok", fromConnect.downloadHandler!.text);
        Assert.Equal("Request timeout", fromSend.error);

        // On its connection, the one second counts: a slow reply times out long before the connect limit.
        backend.On("GET", "/stalled", BackendReply.Text("late").After(2500));
        var stalled = WebRequest.Get(backend.Url("/stalled"));
        stalled.timeout = 1;
        stalled.timeoutOnceConnected = true;
        var stalledOp = stalled.SendWebRequest();
        Assert.True(Pump.Until(() => stalledOp.isDone, TimeSpan.FromSeconds(10)));
        Assert.Equal("Request timeout", stalled.error);
    }

    /// <summary>
    /// The abort falls between the request's arrival at the server and its reply, which is due 800
    /// ms later.
    /// </summary>
    [Fact]
    public void Abort_stops_delivery_of_the_reply()
    {
        backend.On("GET", "/slow", BackendReply.Text("too late").After(800));
        var request = WebRequest.Get(backend.Url("/slow"));
        int completions = 0;
        var op = request.SendWebRequest();
        op.completed += _ => completions++;
        // Waits without running frames, so the request is known to be under way while nothing has
        // been published yet.
        Assert.True(TaskWait.Until(() => backend.Requests.Count == 1));

        request.Abort();
        Assert.False(request.isDone); // published at the next frame, like every outcome
        // 1500 ms of frames outlast the 800 ms reply, so a reply that slipped through would show
        // as a second completion or as body data.
        Pump.For(TimeSpan.FromMilliseconds(1500));

        Assert.Equal(1, completions);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
        Assert.Empty(request.downloadHandler!.data!);
        request.Abort(); // a second abort changes nothing
        Pump.Frame();
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Rows name a kind of failure instead of a URL, because the backend's address and a free port
    /// are only known once a test instance runs.
    /// </summary>
    public static TheoryData<string, string> TransportFailures => new()
    {
        { "reset", "Remote server closed the connection" },
        { "closed-port", "Cannot connect to destination host" },
        { "unknown-host", "Cannot resolve destination host" },
        { "ftp", "Unsupported protocol" },
        { "not-a-url", "Malformed URL" },
    };

    [Theory]
    [MemberData(nameof(TransportFailures))]
    public void Transport_failures_are_connection_errors_with_distinct_texts(string kind, string expected)
    {
        backend.On("GET", "/reset", BackendReply.ResetConnection());
        // The .invalid top-level domain is reserved and never resolves, and the closed port has
        // just been released, so nothing should answer there. The last arm serves the not-a-url
        // row: text with spaces and no scheme.
        string url = kind switch
        {
            "reset" => backend.Url("/reset"),
            "closed-port" => $"http://127.0.0.1:{FreePort()}/x",
            "unknown-host" => "http://nubero-no-such-host.invalid/x",
            "ftp" => "ftp://127.0.0.1/file.txt",
            _ => "no address at all",
        };
        // The longer limit leaves room for a slow name lookup or connection attempt, so that the
        // request's own error is what gets checked.
        var request = Run(WebRequest.Get(url), TimeSpan.FromSeconds(20));
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(expected, request.error);
        Assert.Equal(0, request.responseCode);
    }

    /// <summary>
    /// Each request finishes before the next is sent, which fixes the order in backend.Requests;
    /// the indexes 0 to 4 further down depend on it.
    /// </summary>
    [Fact]
    public void Bodies_methods_and_headers_reach_the_server()
    {
        backend.On("POST", "/echo", BackendReply.Status(204));
        backend.On("PUT", "/echo", BackendReply.Status(200));
        backend.On("DELETE", "/echo", BackendReply.Status(200));
        backend.On("HEAD", "/echo", BackendReply.Status(200));

        var post = WebRequest.Post(backend.Url("/echo"), "{\"text\":\"你好\"}");
        post.SetRequestHeader("Authorization", "Bearer old");
        post.SetRequestHeader("authorization", "Bearer t-1"); // replaces, ignoring case
        // A line break inside a value would end the header and start another one. The bad header
        // alone is dropped: the request still goes out, and neither X-Bad nor Injected arrives.
        post.SetRequestHeader("X-Bad", "a\r\nInjected: yes"); // refused
        Run(post);
        Run(WebRequest.Put(backend.Url("/echo"), [1, 2, 3], "application/octet-stream"));
        Run(WebRequest.Delete(backend.Url("/echo")));
        var head = Run(WebRequest.Head(backend.Url("/echo")));
        Run(WebRequest.PostForm(backend.Url("/echo"), [new("q", "a b&c=d"), new("名字", "小云")]));

        var r = backend.Requests;
        Assert.Equal(["POST", "PUT", "DELETE", "HEAD", "POST"], r.Select(x => x.Method));
        Assert.Equal("{\"text\":\"你好\"}", r[0].BodyText);
        Assert.Equal("application/json", r[0].Header("Content-Type"));
        Assert.Equal("Bearer t-1", r[0].Header("Authorization"));
        Assert.Null(r[0].Header("X-Bad"));
        Assert.Null(r[0].Header("Injected"));
        Assert.Equal(new byte[] { 1, 2, 3 }, r[1].Body);
        Assert.Equal(WebRequestResult.Success, head.result);
        // Inside a value the space becomes %20, not a plus sign, and & and = are escaped so that
        // they cannot split the pair: "a b&c=d" arrives as a%20b%26c%3Dd. Names are encoded like
        // values, as percent-escaped UTF-8 bytes.
        Assert.Equal("q=a%20b%26c%3Dd&%E5%90%8D%E5%AD%97=%E5%B0%8F%E4%BA%91", r[4].BodyText);
        Assert.Equal("application/x-www-form-urlencoded", r[4].Header("Content-Type"));
    }

    /// <summary>
    /// The reply handler fills these locals on the server's side while the request is running, so
    /// they may be read only after Run has seen it finish.
    /// </summary>
    [Fact]
    public void Multipart_upload_carries_fields_and_one_file_part()
    {
        string? field = null, fileName = null, fileType = null;
        byte[]? fileBytes = null;
        backend.On("POST", "/api/asr/short", BackendReply.Custom(async ctx =>
        {
            var form = await ctx.Request.ReadFormAsync();
            field = form["character_id"];
            var file = form.Files["file"]!;
            fileName = file.FileName;
            fileType = file.ContentType;
            using var ms = new MemoryStream();
            await file.CopyToAsync(ms);
            fileBytes = ms.ToArray();
        }));
        var wav = Encoding.ASCII.GetBytes("RIFF....WAVEfmt ");
        var request = Run(WebRequest.Post(backend.Url("/api/asr/short"),
            [new MultipartFormDataSection("character_id", "2"), new MultipartFormFileSection("file", wav, "rec \"1\".wav", "audio/wav")]));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("2", field);
        // A raw quote would end the quoted file name in the part's header, so each one travels as
        // %22 and the server reads it back in that form.
        Assert.Equal("rec %221%22.wav", fileName);
        Assert.Equal("audio/wav", fileType);
        Assert.Equal(wav, fileBytes);
    }

    /// <summary>
    /// Success, an error status and a failed write run in this order on purpose: the first leaves a
    /// file that the other two must not disturb.
    /// </summary>
    [Fact]
    public void File_download_replaces_the_target_only_on_success()
    {
        var dir = Directory.CreateTempSubdirectory("nubero-dl-");
        try
        {
            // The tiles folder does not exist yet, so the download handler has to create it before
            // it can write.
            var target = Path.Combine(dir.FullName, "tiles", "1.png");
            backend.On("GET", "/tile", BackendReply.Text("PNGDATA", contentType: "image/png"));
            backend.On("GET", "/missing", BackendReply.Text("nope", status: 404));

            var ok = Run(new WebRequest(backend.Url("/tile"), "GET", new DownloadHandlerFile(target)));
            Assert.Equal(WebRequestResult.Success, ok.result);
            Assert.Equal("PNGDATA", File.ReadAllText(target));

            // The 404 carries a body of its own, "nope", which must not replace the tile saved
            // before.
            var missing = Run(new WebRequest(backend.Url("/missing"), "GET", new DownloadHandlerFile(target)));
            Assert.Equal(WebRequestResult.ProtocolError, missing.result);
            Assert.Equal("PNGDATA", File.ReadAllText(target));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!)); // no temporary file left

            var blocked = Path.Combine(target, "under-a-file.png"); // a file stands where the folder would go
            var unwritable = Run(new WebRequest(backend.Url("/tile"), "GET", new DownloadHandlerFile(blocked)));
            Assert.Equal(WebRequestResult.DataProcessingError, unwritable.result);
            Assert.StartsWith("Data processing error", unwritable.error);
            // The reply itself arrived intact, so its status stays 200 although the result is an
            // error; only storing the body failed.
            Assert.Equal(200, unwritable.responseCode);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// AbsoluteUri turns the local path into a file address with the escaping it needs. The GUID in
    /// the name keeps runs that share the temp folder apart.
    /// </summary>
    [Fact]
    public void File_addresses_read_local_assets()
    {
        var path = Path.Combine(Path.GetTempPath(), $"nubero-asset-{Guid.NewGuid():N}.html");
        File.WriteAllText(path, "<html>地图</html>");
        try
        {
            var ok = Run(WebRequest.Get(new Uri(path).AbsoluteUri));
            Assert.Equal(WebRequestResult.Success, ok.result);
            Assert.Equal("<html>地图</html>", ok.downloadHandler!.text);

            var missing = Run(WebRequest.Get(new Uri(path + ".gone").AbsoluteUri));
            // A missing file counts as a ConnectionError, not a ProtocolError, since no server
            // gave a status.
            Assert.Equal(WebRequestResult.ConnectionError, missing.result);
            Assert.StartsWith("Cannot open file", missing.error);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// If the read came back to the context it was sent from, its continuation would be posted to a
    /// queue that nobody runs and the request would hang.
    /// </summary>
    [Fact]
    public void A_file_read_runs_on_a_worker_even_when_sent_from_a_context_that_is_never_run()
    {
        var path = Path.Combine(Path.GetTempPath(), $"nubero-asset-{Guid.NewGuid():N}.html");
        File.WriteAllText(path, "<html>页</html>");
        var stalled = new NeverRunContext();
        var before = SynchronizationContext.Current;
        try
        {
            SynchronizationContext.SetSynchronizationContext(stalled);
            var request = WebRequest.Get(new Uri(path).AbsoluteUri);
            var op = request.SendWebRequest();
            // Restored right after sending, so that only the send sees the stalled context and the
            // pumping below runs under the usual one.
            SynchronizationContext.SetSynchronizationContext(before);

            Assert.True(Pump.Until(() => op.isDone), "the read waited for the sender's context");
            Assert.Equal("<html>页</html>", request.downloadHandler!.text);
            // Zero posts shows that the read did not even try to go through the sender's context.
            Assert.Equal(0, stalled.posts);
        }
        finally
        {
            // Restores the context once more for the case where sending threw before the restore
            // above; otherwise the stalled one would stay on this thread.
            SynchronizationContext.SetSynchronizationContext(before);
            File.Delete(path);
        }
    }

    /// <summary>A context whose queued work never runs, like a main thread whose frames have stopped.</summary>
    sealed class NeverRunContext : SynchronizationContext
    {
        public int posts;
        /// <summary>
        /// Counts the call and drops the callback. Interlocked is needed because a post may come
        /// from a worker thread.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref posts);
    }

    /// <summary>
    /// The scheme decides: a file address is refused here although WebRequest.Get can read one, and
    /// an address without a scheme gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/a.png", true)]
    [InlineData("http://127.0.0.1:8080/a.png", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/a.png", false)]
    [InlineData("", false)]
    public void Only_http_and_https_count_as_web_image_addresses(string url, bool expected)
        => Assert.Equal(expected, WebRequest.IsWebUrl(url));

    /// <summary>
    /// Takes three paths that handle secrets: a failed request with a query and headers, an
    /// unsupported scheme, and an EventSource address. All planted values contain SECRET, so one
    /// search covers them.
    /// </summary>
    [Fact]
    public void Tokens_in_queries_and_headers_never_reach_the_log()
    {
        var lines = new List<string>();
        // Log messages may come from worker threads, so adding to the list is locked.
        void Capture(string message, string stack, LogType type) { lock (lines) lines.Add(message); }
        Debug.logMessageReceived += Capture;
        try
        {
            backend.On("GET", "/reset", BackendReply.ResetConnection());
            var a = WebRequest.Get(backend.Url("/reset?token=SECRET-Q1"));
            a.SetRequestHeader("Authorization", "Bearer SECRET-H1");
            // The trailing line break makes this a value that the header check refuses, so a
            // message about the refusal must not quote it.
            a.SetRequestHeader("X-Token", "SECRET-H2\n");
            Run(a);
            Run(WebRequest.Get("gopher://host/x?token=SECRET-Q2"));
            var es = new EventSource("ws://host/stream?code=SECRET-Q3");
            es.Open();
            Pump.Until(() => es.state == EventSourceState.Closed);

            // Without this check the next one would also pass if nothing had been logged at all.
            Assert.NotEmpty(lines);
            Assert.DoesNotContain(lines, l => l.Contains("SECRET"));
            // The event is static, so a handler left attached would go on collecting messages from
            // later tests.
            Assert.DoesNotContain("SECRET", a.error);
        }
        finally { Debug.logMessageReceived -= Capture; }
    }

    /// <summary>
    /// Out-of-range settings are pulled to the nearest bound instead of being rejected: connections
    /// to 1 through 255, idle time to 5 through 300 seconds.
    /// </summary>
    [Fact]
    public void Connection_settings_clamp_and_count_keep_alive_requests_per_origin()
    {
        HttpClientSettings.MaxConnectionsPerServer = 0;
        Assert.Equal(1, HttpClientSettings.MaxConnectionsPerServer);
        HttpClientSettings.MaxConnectionsPerServer = 1000;
        Assert.Equal(255, HttpClientSettings.MaxConnectionsPerServer);
        HttpClientSettings.MaxConnectionIdleTime = TimeSpan.FromSeconds(1);
        Assert.Equal(TimeSpan.FromSeconds(5), HttpClientSettings.MaxConnectionIdleTime);
        HttpClientSettings.MaxConnectionIdleTime = TimeSpan.FromHours(1);
        Assert.Equal(TimeSpan.FromSeconds(300), HttpClientSettings.MaxConnectionIdleTime);
        // The key keeps scheme, host and port only: the host is lowercased, the default port 443
        // is dropped, and path and query are cut. A port that is not the scheme's default, such as
        // 8080, stays.
        Assert.Equal("https://api.example.com/", HttpClientSettings.GetOriginKey(new Uri("https://API.example.com:443/x?y=1")));
        Assert.Equal("http://127.0.0.1:8080/", HttpClientSettings.GetOriginKey(new Uri("http://127.0.0.1:8080/a/b")));

        backend.On("HEAD", "/", BackendReply.Status(200));
        Run(WebRequest.Head(backend.Url("/")));
        Run(WebRequest.Head(backend.Url("/")));
        var closing = WebRequest.Head(backend.Url("/"));
        closing.keepAlive = false;
        Run(closing);

        var stats = HttpClientSettings.GetOriginStats(backend.BaseUrl);
        // Three requests were sent, but the one with keepAlive off is not counted.
        Assert.Equal(2, stats.KeepAliveRequests);
        Assert.Equal(0, stats.ActiveRequests);
        Assert.Equal("close", backend.Requests[2].Header("Connection"));
        // The connection closes a little after the reply, hence the wait. The idle time stands at
        // 300 seconds by now, so a count of zero within 5 seconds comes from the close and not
        // from idle expiry.
        Assert.True(Pump.Until(() => HttpClientSettings.GetOriginStats(backend.BaseUrl).OpenConnections == 0, TimeSpan.FromSeconds(5)),
            "a connection-close request leaves no pooled connection");
        // A request with keep-alive opens a connection again, and this one stays in the pool once
        // the reply is in.
        Run(WebRequest.Head(backend.Url("/")));
        Assert.Equal(1, HttpClientSettings.GetOriginStats(backend.BaseUrl).IdleConnections);
    }

    /// <summary>
    /// The setting is changed only after the server has the request, so the old client is in use at
    /// that moment. The second send then shows that the replacement works too.
    /// </summary>
    [Fact]
    public void A_settings_change_never_cuts_a_request_in_flight()
    {
        backend.On("GET", "/slow", BackendReply.Text("done").After(400));
        var request = WebRequest.Get(backend.Url("/slow"));
        var op = request.SendWebRequest();
        Assert.True(TaskWait.Until(() => backend.Requests.Count == 1));
        HttpClientSettings.MaxConnectionsPerServer = 6; // builds a new client for later requests

        Assert.True(Pump.Until(() => op.isDone));
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("done", Run(WebRequest.Get(backend.Url("/slow"))).downloadHandler!.text);
    }

    /// <summary>
    /// A failed lookup gives an empty result. Had it thrown, the exception would surface at the
    /// await and fail the test.
    /// </summary>
    [Fact]
    public async Task Name_lookup_runs_on_a_worker_and_never_throws()
    {
        var found = HttpClientSettings.ResolveHostAsync("localhost");
        var missing = HttpClientSettings.ResolveHostAsync("nubero-no-such-host.invalid");
        Assert.True(Pump.Until(() => found.IsCompleted && missing.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.NotEmpty(await found);
        Assert.Empty(await missing);
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. It has to be read between Start and Stop,
    /// because the listener reports the assigned number only while it is active. After Stop nothing
    /// listens there, which gives the refused connection.
    /// </summary>
    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
