using System.Collections;

/// <summary>
/// Keeps connections to the backend origins warm: registers them, fills the name cache, sends warm-up HEADs
/// (with the event-stream accept headers) at start and again after every scene load.
/// </summary>
public class ConnectionPreWarmer : MonoBehaviour
{
    public static ConnectionPreWarmer? Instance { get; private set; }

    public List<string> baseUrls = new();
    public float prewarmDelaySeconds = 1f;
    public int prewarmConnectionsPerServer = 2;
    public bool enableDebugLog = true;
    public List<string> extraPrewarmPaths = new() { "/", "/health", "/api/chat", "/api/chat/stream" };
    public bool includeAuthorizationHeader = true;
    public bool primeSSEAcceptHeader = true;
    public bool enableDnsPrefetch = true;
    public int overrideMaxIdleSeconds = 45;
    public bool prewarmOnSceneLoaded = true;
    public float scenePrewarmDelaySeconds = 0.2f;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            if (enableDebugLog) Debug.Log("[PreWarmer] Duplicate detected, destroying this instance.");
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        if (prewarmOnSceneLoaded) SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Instance = null;
    }

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        HTTPManager.PrewarmConnectionsPerServer = (byte)Math.Clamp(prewarmConnectionsPerServer, 1, 6);
        if (overrideMaxIdleSeconds > 0)
            HttpClientSettings.MaxConnectionIdleTime = TimeSpan.FromSeconds(Math.Min(overrideMaxIdleSeconds, 180));
        foreach (var url in baseUrls)
        {
            if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) continue;
            HTTPManager.RegisterPrewarmTarget(uri);
            if (enableDebugLog) Debug.Log("[PreWarmer] Registered host: " + url);
        }
        if (prewarmDelaySeconds > 0f) yield return new WaitForSeconds(prewarmDelaySeconds);
        if (enableDebugLog) Debug.Log("[PreWarmer] PrewarmAllNow()");
        try { HTTPManager.PrewarmAllNow(); }
        catch (Exception) { }
        foreach (var url in baseUrls)
        {
            if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var origin)) continue;
            if (enableDnsPrefetch) _ = PrefetchDNSAsync(origin);
            foreach (var path in extraPrewarmPaths)
            {
                if (string.IsNullOrWhiteSpace(path) || !Uri.TryCreate(origin, path, out var target)) continue;
                SendHead(target);
            }
        }
    }

    void SendHead(Uri target)
    {
        var req = new WebRequest(target.AbsoluteUri, WebRequest.kHttpVerbHEAD) { keepAlive = true, timeout = 3, timeoutOnceConnected = true, useCache = false };
        if (primeSSEAcceptHeader)
        {
            req.SetRequestHeader("Accept", "text/event-stream");
            req.SetRequestHeader("Accept-Encoding", "identity");
        }
        if (includeAuthorizationHeader && MayCarryToken(target) && BackendCall.StoredToken is { Length: > 0 } token) BackendCall.AuthorizeBearer(req, token);
        req.SendWebRequest().completed += _ =>
        {
            if (enableDebugLog) Debug.Log(string.Format("[PreWarmer] HEAD {0} -> {1}", target, req.responseCode));
            req.Dispose();
        };
    }

    /// <summary>
    /// The bearer token goes only to the backend's own origins, and only over https or to the loopback
    /// stand-in: never to another configured host, never in the clear across a network.
    /// </summary>
    internal static bool MayCarryToken(Uri target)
    {
        if (target.Scheme != Uri.UriSchemeHttps && !target.IsLoopback) return false;
        string key = HTTPManager.OriginKey(target);
        foreach (var url in new[] { HttpConfig.PublicBaseUrl, HttpConfig.InternalBaseUrl, HttpConfig.BaseUrl, HttpConfig.ChatBaseUrl })
        {
            if (Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var backend) && HTTPManager.OriginKey(backend) == key) return true;
        }
        return false;
    }

    public async Task PrefetchDNSAsync(Uri uri)
    {
        string host = uri.Host;
        if (string.IsNullOrEmpty(host)) return;
        try
        {
            if (enableDebugLog) Debug.Log("[PreWarmer] DNS prefetch: " + host);
            // The lookup runs on a worker thread and this task ends there; only the line that tells it is done goes
            // to the main thread, through the frame loop's queue. Resuming through the caller's context would hold
            // the task until a next frame, and whoever waits for the task before running one would wait for good.
            // The lookup answers a failure with no addresses.
            var addresses = await HttpClientSettings.ResolveHostAsync(host).ConfigureAwait(false);
            if (addresses.Length == 0) return;
            if (enableDebugLog) MainThread.Post(() => Debug.Log("[PreWarmer] DNS done: " + host));
        }
        catch (Exception) { }
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (prewarmOnSceneLoaded) StartCoroutine(Rewarm(scene.name));
    }

    IEnumerator Rewarm(string sceneName)
    {
        if (scenePrewarmDelaySeconds > 0f) yield return new WaitForSeconds(scenePrewarmDelaySeconds);
        if (enableDebugLog) Debug.Log("[PreWarmer] Scene loaded: " + sceneName + ", PrewarmAllNow()");
        try { HTTPManager.PrewarmAllNow(); }
        catch (Exception) { }
    }
}
