using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

public class ConnectionPrewarmTests : BackendWorldTest
{
    public ConnectionPrewarmTests(BackendFixture backend) : base(backend)
    {
        HTTPManager.ResetState();
        HTTPManager.idleConnections = _ => 99; // nothing missing unless a test says so
        HttpConfig.ApplySavedEnvironment();
    }

    public override void Dispose()
    {
        HTTPManager.ResetState();
        HttpClientSettings.ResetToDefaults();
        base.Dispose();
    }

    List<RecordedRequest> Heads => backend.Requests.Where(r => r.Method == "HEAD").ToList();

    bool Wait(Func<bool> done, int seconds = 10) => world.host.RunUntilReal(done, TimeSpan.FromSeconds(seconds));

    [Fact]
    public void Origins_are_keyed_by_scheme_host_and_port()
    {
        HTTPManager.RegisterPrewarmTarget(new Uri("https://api.nubero.example/v1/x"));
        HTTPManager.RegisterPrewarmTarget(new Uri("https://api.nubero.example:443"));
        HTTPManager.RegisterPrewarmTarget(new Uri("http://api.nubero.example"));
        HTTPManager.RegisterPrewarmTarget(new Uri("https://user:secret@api.nubero.example/"));
        HTTPManager.RegisterPrewarmTarget(null);
        Assert.Equal(new[] { "http://api.nubero.example/", "https://api.nubero.example/" },
            HTTPManager.PrewarmTargets.Keys.OrderBy(k => k));
    }

    [Fact]
    public void A_pass_tops_up_to_the_wanted_idle_connections_counting_requests_in_the_air()
    {
        var origin = new Uri(backend.BaseUrl);
        HTTPManager.RegisterPrewarmTarget(origin);
        var target = HTTPManager.PrewarmTargets.Values.Single();
        target.LastKeepAliveUtc = backend.Clock.GetUtcNow().UtcDateTime;
        HTTPManager.idleConnections = _ => 1;
        HTTPManager.MaintenancePass();
        Assert.Equal(1, target.Inflight);
        HTTPManager.MaintenancePass();
        Assert.Equal(1, target.Inflight);
        HTTPManager.idleConnections = _ => 99;
        Assert.True(Wait(() => target.Inflight == 0));
        var head = Assert.Single(Heads);
        Assert.Equal("/", head.Path);
        Assert.Equal("*/*", head.Header("Accept"));
        Assert.Equal("no-cache", head.Header("Cache-Control"));
        Assert.Equal("no-cache", head.Header("Pragma"));
        Assert.Null(head.Header("Authorization"));

        // A due touch sends one more; the wanted count never passes the client's per-server limit.
        backend.Clock.Advance(TimeSpan.FromSeconds(30));
        HTTPManager.PrewarmConnectionsPerServer = 200;
        HTTPManager.MaintenancePass();
        Assert.Equal(1, target.Inflight);
        HTTPManager.PrewarmAllNow();
        Assert.Equal(1 + HttpClientSettings.MaxConnectionsPerServer, target.Inflight);
        Assert.True(Wait(() => target.Inflight == 0));
    }

    [Fact]
    public void A_redirected_pre_warm_frees_a_slot_of_the_origin_it_ended_at()
    {
        var sentTo = new Uri(backend.BaseUrl);
        var movedTo = new UriBuilder(sentTo) { Host = "localhost" }.Uri;
        backend.On("HEAD", "/", BackendReply.Status(302).WithHeader("Location", new Uri(movedTo, "/warm").AbsoluteUri));
        backend.On("HEAD", "/warm", BackendReply.Text(""));
        HTTPManager.RegisterPrewarmTarget(sentTo);
        HTTPManager.RegisterPrewarmTarget(movedTo);
        var targets = HTTPManager.PrewarmTargets;
        var first = targets[HTTPManager.OriginKey(sentTo)];
        var second = targets[HTTPManager.OriginKey(movedTo)];
        first.LastKeepAliveUtc = second.LastKeepAliveUtc = backend.Clock.GetUtcNow().UtcDateTime;
        second.Inflight = 1;
        string firstKey = HTTPManager.OriginKey(sentTo);
        HTTPManager.idleConnections = key => key == firstKey ? 0 : 99;
        HTTPManager.PrewarmConnectionsPerServer = 1;
        HTTPManager.MaintenancePass();
        HTTPManager.idleConnections = _ => 99;
        Assert.Equal(1, first.Inflight);

        Assert.True(Wait(() => second.Inflight == 0));
        Assert.Contains(Heads, h => h.Path == "/warm");
        Assert.Equal(1, first.Inflight);
    }

    [Fact]
    public void A_one_off_pre_warm_that_cannot_be_built_is_told_by_the_client_and_gives_false()
    {
        HTTPManager.PrewarmRelativePath = "http://[";
        var sent = HTTPManager.PrewarmNowAsync(new Uri(backend.BaseUrl));
        Assert.True(sent.IsCompleted);
        Assert.False(sent.CompletedResult());
        Assert.True(world.Logged("[WebRequest] PrewarmNowAsync exception: "));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    [InlineData(9, 6)]
    public void The_per_server_setting_is_clamped(int configured, int written)
    {
        var go = new GameObject("warmer");
        go.SetActive(false);
        var warmer = go.AddComponent<ConnectionPreWarmer>();
        warmer.prewarmConnectionsPerServer = configured;
        warmer.prewarmDelaySeconds = 0f;
        warmer.extraPrewarmPaths.Clear();
        warmer.enableDnsPrefetch = false;
        go.SetActive(true);
        world.host.Frame();
        Assert.Equal(written, HTTPManager.PrewarmConnectionsPerServer);
        Assert.Equal(TimeSpan.FromSeconds(45), HttpClientSettings.MaxConnectionIdleTime);
    }

    [Fact]
    public void Start_up_warms_every_path_and_sends_the_token_only_to_the_backend_origin()
    {
        // The preference as stored now, not a token cached before it was written.
        HttpConfig.Token = "tok-old";
        PlayerPrefs.SetString("token", "tok-9");
        string other = backend.BaseUrl.Replace("127.0.0.1", "localhost");
        var go = new GameObject("warmer");
        go.SetActive(false);
        var warmer = go.AddComponent<ConnectionPreWarmer>();
        warmer.baseUrls = new List<string> { backend.BaseUrl, other, "not a url", "  " };
        warmer.prewarmDelaySeconds = 0f;
        go.SetActive(true);

        Assert.True(Wait(() => Heads.Count(h => h.Header("Accept") == "text/event-stream") == 8));
        var streamHeads = Heads.Where(h => h.Header("Accept") == "text/event-stream").ToList();
        Assert.Equal(new[] { "/", "/api/chat", "/api/chat/stream", "/health" },
            streamHeads.Select(h => h.Path).Distinct().OrderBy(p => p, StringComparer.Ordinal));
        Assert.All(streamHeads, h => Assert.Equal("identity", h.Header("Accept-Encoding")));
        Assert.All(streamHeads.Where(h => h.Header("Host")!.StartsWith("127.0.0.1")), h => Assert.Equal("Bearer tok-9", h.Header("Authorization")));
        Assert.All(streamHeads.Where(h => h.Header("Host")!.StartsWith("localhost")), h => Assert.Null(h.Header("Authorization")));
        Assert.Equal(2, HTTPManager.PrewarmTargets.Count);
        Assert.DoesNotContain(world.logs, l => l.message.Contains("tok-9"));
    }

    [Theory]
    [InlineData("localhost", true)]
    [InlineData("no-such-host.invalid", false)]
    public void The_DNS_prefetch_ends_without_a_frame_and_logs_a_finished_lookup_on_the_main_thread(string host, bool resolves)
    {
        var warmer = new GameObject("warmer").AddComponent<ConnectionPreWarmer>();
        int mainThread = Environment.CurrentManagedThreadId;
        var done = new List<int>();
        void Record(string message, string stack, LogType type)
        {
            if (message == "[PreWarmer] DNS done: " + host) lock (done) done.Add(Environment.CurrentManagedThreadId);
        }
        Debug.logMessageReceived += Record;
        try
        {
            // Started from the frame loop's context, as the start-up does; no frame runs until the task has ended.
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(MainThread.Context);
            Task prefetch;
            try { prefetch = warmer.PrefetchDNSAsync(new Uri("http://" + host + "/")); }
            finally { SynchronizationContext.SetSynchronizationContext(previous); }
            Assert.True(TaskWait.Until(() => prefetch.IsCompleted));
            Assert.Empty(done);
            world.host.Frame();
        }
        finally { Debug.logMessageReceived -= Record; }
        Assert.Equal(resolves ? [mainThread] : [], done);
    }

    [Theory]
    [InlineData("https://api.nubero.example/x", true)]
    [InlineData("https://staging-api.nubero.example", true)]
    [InlineData("http://api.nubero.example", false)]
    [InlineData("https://elsewhere.example", false)]
    public void Tokens_go_only_to_backend_origins_over_https(string url, bool allowed)
    {
        AppEnvironmentConfig.ResetCurrent();
        Resources.RegisterAsset(AppEnvironmentConfig.ResourcePath, () => ScriptableObject.CreateInstance<AppEnvironmentConfig>());
        HttpConfig.BaseUrl = null!;
        Assert.Equal(allowed, ConnectionPreWarmer.MayCarryToken(new Uri(url)));
    }

    [Theory]
    [InlineData(405, true)]
    [InlineData(204, false)]
    public void The_warm_up_falls_back_to_GET_only_when_HEAD_fails(int headStatus, bool expectGet)
    {
        backend.On("HEAD", "/", BackendReply.Status(headStatus));
        backend.On("GET", "/", BackendReply.Text("ok"));
        world.host.step = 0.001f; // the warm-up's wait limit runs on the host clock: keep it near the wall clock
        var warm = new GameObject("warm").AddComponent<ConnectionWarmupManager>();
        warm.enableKeepAlive = false;
        Assert.True(Wait(() => world.Logged("[Prewarm] HEAD") && world.Logged("->")));
        // The GET's line comes before it is sent: wait for its answer, so the backend has recorded it.
        if (expectGet) Assert.True(Wait(() => world.logs.Any(l => l.message.StartsWith("[Prewarm] GET http", StringComparison.Ordinal) && l.message.Contains(" -> "))));
        else world.host.Frame(5);
        var gets = backend.RequestsTo("GET", "/");
        Assert.Equal(expectGet ? 1 : 0, gets.Count);
        if (expectGet) Assert.Equal("no-cache", gets[0].Header("Cache-Control"));

        warm.SendKeepAlive();
        Assert.True(Wait(() => backend.RequestsTo("GET", "/").Any(r => r.Header("X-Warm") == "1")));
    }

    [Fact]
    public void An_empty_base_url_warms_nothing()
    {
        HttpConfig.BaseUrl = "";
        var warm = new GameObject("warm").AddComponent<ConnectionWarmupManager>();
        warm.SendKeepAlive();
        world.host.Frame(3);
        Assert.Empty(backend.Requests);
        Assert.Null(ConnectionWarmupManager.BuildUri("", "/"));
        Assert.Equal("http://h/health", ConnectionWarmupManager.BuildUri("http://h/api", "/health")!.AbsoluteUri);
    }
}
