/// <summary>
/// The HTTP client's connection manager, as far as pre-warming goes: a table of backend origins that keeps a few
/// idle keep-alive connections open with small HEAD requests, topped up once per frame and touched periodically.
/// Pre-warm requests carry no token. The table is read and changed only under the manager's lock; completions run
/// on the main thread.
/// </summary>
public static class HTTPManager
{
    static HTTPManager() => EngineRuntime.OnReset(ResetState);

    static readonly object gate = new();
    static readonly Dictionary<string, PrewarmTarget> targets = new(StringComparer.Ordinal);
    static byte connectionsPerServer = 2;
    static bool frameHookAdded;

    public static bool EnableConnectionPrewarm = true;

    /// <summary>Idle connections wanted per origin (0 counts as 1; never above the client's per-server limit).</summary>
    public static byte PrewarmConnectionsPerServer
    {
        get => connectionsPerServer;
        set => connectionsPerServer = value;
    }

    public static TimeSpan PrewarmKeepAliveInterval = TimeSpan.FromSeconds(25);

    public static string? PrewarmRelativePath = "/";

    /// <summary>The registered origins by key (a snapshot).</summary>
    public static IReadOnlyDictionary<string, PrewarmTarget> PrewarmTargets
    {
        get { lock (gate) return new Dictionary<string, PrewarmTarget>(targets, StringComparer.Ordinal); }
    }

    // Seam for tests: the idle connections of an origin key.
    internal static Func<string, int> idleConnections = key => HttpClientSettings.GetOriginStats(key).IdleConnections;

    /// <summary>Scheme, host and port only, with a trailing "/" and no default port.</summary>
    public static string OriginKey(Uri uri) => HttpClientSettings.GetOriginKey(uri);

    public static void RegisterPrewarmTarget(Uri? baseUri)
    {
        if (baseUri == null) return;
        EnsureFrameHook();
        lock (gate)
        {
            string key = OriginKey(baseUri);
            if (!targets.ContainsKey(key)) targets[key] = new PrewarmTarget(new Uri(key));
        }
    }

    public static void PrewarmNow(Uri? baseUri)
    {
        if (baseUri == null) return;
        RegisterPrewarmTarget(baseUri);
        lock (gate) Maintain();
    }

    /// <summary>Sends the wanted number of pre-warm requests to every origin, whatever is idle or in the air.</summary>
    public static void PrewarmAllNow()
    {
        lock (gate)
        {
            int want = Want();
            var now = DeviceClock.UtcNow();
            foreach (var target in targets.Values)
            {
                for (int i = 0; i < want; i++) Send(target);
                target.LastKeepAliveUtc = now;
            }
        }
    }

    public static void UnregisterPrewarmTarget(Uri baseUri)
    {
        lock (gate) targets.Remove(OriginKey(baseUri));
    }

    /// <summary>One HEAD to the origin, not counted or registered; true when it got a reply below 400.</summary>
    public static Task<bool> PrewarmNowAsync(Uri? baseUri)
    {
        if (baseUri == null) return Task.FromResult(false);
        try
        {
            var req = Build(baseUri, withAccept: false);
            var done = new TaskCompletionSource<bool>();
            req.SendWebRequest().completed += _ =>
            {
                done.TrySetResult(req.result == WebRequestResult.Success);
                req.Dispose();
            };
            return done.Task;
        }
        catch (Exception e)
        {
            WebRequest.LogClientWarning("PrewarmNowAsync exception: " + e.Message);
            return Task.FromResult(false);
        }
    }

    /// <summary>One maintenance pass; runs every frame.</summary>
    internal static void MaintenancePass()
    {
        lock (gate) Maintain();
    }

    static void Maintain()
    {
        if (!EnableConnectionPrewarm || targets.Count == 0) return;
        int want = Want();
        var now = DeviceClock.UtcNow();
        foreach (var (key, target) in targets)
        {
            int missing = want - idleConnections(key) - target.Inflight;
            for (int i = 0; i < missing; i++) Send(target);
            if (now - target.LastKeepAliveUtc > PrewarmKeepAliveInterval)
            {
                Send(target);
                target.LastKeepAliveUtc = now;
            }
        }
    }

    static int Want() => Math.Min(Math.Max(1, (int)connectionsPerServer), HttpClientSettings.MaxConnectionsPerServer);

    static WebRequest Build(Uri origin, bool withAccept)
    {
        var req = new WebRequest(new Uri(origin, string.IsNullOrEmpty(PrewarmRelativePath) ? "/" : PrewarmRelativePath).AbsoluteUri, WebRequest.kHttpVerbHEAD)
        {
            keepAlive = true,
            useCache = false,
            timeout = 3,
            timeoutOnceConnected = true,
        };
        req.SetRequestHeader("Connection", "keep-alive");
        if (withAccept) req.SetRequestHeader("Accept", "*/*");
        req.SetRequestHeader("Cache-Control", "no-cache");
        req.SetRequestHeader("Pragma", "no-cache");
        return req;
    }

    static void Send(PrewarmTarget target)
    {
        try
        {
            var req = Build(target.BaseUri, withAccept: true);
            target.Inflight++;
            // The finished request frees a slot of the origin it is at now: the redirect target when redirected.
            // It completes on the main thread, where every change of the targets is made.
            req.SendWebRequest().completed += _ =>
            {
                if (targets.TryGetValue(OriginKey(req.uri ?? target.BaseUri), out var at) && at.Inflight > 0) at.Inflight--;
                req.Dispose();
            };
        }
        catch (Exception)
        {
            // A pre-warm that cannot be sent is just skipped.
        }
    }

    static void EnsureFrameHook()
    {
        if (frameHookAdded) return;
        frameHookAdded = true;
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, MaintenancePass);
    }

    /// <summary>Forgets every origin and the settings (tests).</summary>
    internal static void ResetState()
    {
        lock (gate) targets.Clear();
        EnableConnectionPrewarm = true;
        connectionsPerServer = 2;
        PrewarmKeepAliveInterval = TimeSpan.FromSeconds(25);
        PrewarmRelativePath = "/";
        idleConnections = key => HttpClientSettings.GetOriginStats(key).IdleConnections;
    }
}
