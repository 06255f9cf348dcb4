/*
 * Sends a HEAD to the configured base URL at start and, unless that brings a status from 200 to
 * 399, one GET to the root path. Independently of that result, a repeating timer sends a GET to
 * the root while keep-alive is enabled. Both paths build their address from the current base URL
 * on each run and send through a probe, which starts its request on construction and publishes the
 * outcome in its fields.
 */
using System.Collections;

/// <summary>Warms the configured base URL once (HEAD, falling back to GET "/") and then keeps it alive every 25 s.</summary>
public class ConnectionWarmupManager : MonoBehaviour
{
    public string warmupPath = "/";
    public int warmupTimeoutSeconds = 5;
    public bool enableKeepAlive = true;
    public float keepAliveInterval = 25f;
    public bool verbose = true;

    protected override void Start()
    {
        StartCoroutine(Warmup());
        if (enableKeepAlive) InvokeRepeating(nameof(SendKeepAlive), keepAliveInterval, keepAliveInterval);
    }

    /// <summary>The base URL (with one trailing "/") combined with the path; null for an empty or bad URL.</summary>
    public static Uri? BuildUri(string? baseUrl, string? path)
    {
        if (string.IsNullOrEmpty(baseUrl)) return null;
        try
        {
            var root = new Uri(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/", UriKind.Absolute);
            return new Uri(root, string.IsNullOrEmpty(path) ? "/" : path);
        }
        catch (UriFormatException e)
        {
            Debug.LogError("[Prewarm] Invalid URL: " + baseUrl + " " + path + " -> " + e.Message);
            return null;
        }
    }

    IEnumerator Warmup()
    {
        int timeout = Math.Clamp(warmupTimeoutSeconds, 2, 20);
        var uri = BuildUri(HttpConfig.BaseUrl, warmupPath);
        if (uri == null) yield break;
        if (verbose) Debug.Log(string.Format("[Prewarm] HEAD {0}", uri));
        var head = new Probe(uri, WebRequest.kHttpVerbHEAD, timeout, null);
        // With a setting of 5 the request's own limit is 5 s and this wait 6 s, so a request
        // timeout normally shows up as a finished probe with status -1. The wait uses the
        // unclamped setting.
        yield return head.Wait(warmupTimeoutSeconds + 1);
        if (head.finished)
        {
            if (verbose) Debug.Log(string.Format("[Prewarm] HEAD {0} -> {1} in {2:F0} ms", uri, head.status, head.elapsedMs));
            // Redirect statuses count as warm; a finished HEAD with 404 or -1 goes on to the GET.
            if (head.status is >= 200 and <= 399) yield break;
        }
        else if (verbose)
        {
            Debug.LogWarning(string.Format("[Prewarm] HEAD timeout after {0}s, falling back to GET /", warmupTimeoutSeconds));
        }
        var fallback = BuildUri(HttpConfig.BaseUrl, "/");
        if (fallback == null) yield break;
        if (verbose) Debug.Log(string.Format("[Prewarm] GET {0} (fallback)", fallback));
        var get = new Probe(fallback, WebRequest.kHttpVerbGET, timeout, ("Cache-Control", "no-cache"));
        yield return get.Wait(warmupTimeoutSeconds + 1);
        if (!get.finished) Debug.LogWarning(string.Format("[Prewarm] GET fallback timed out after {0}s", warmupTimeoutSeconds));
        else if (verbose) Debug.Log(string.Format("[Prewarm] GET {0} -> {1} in {2:F0} ms", fallback, get.status, get.elapsedMs));
    }

    public void SendKeepAlive()
    {
        var uri = BuildUri(HttpConfig.BaseUrl, "/");
        if (uri == null) return;
        var probe = new Probe(uri, WebRequest.kHttpVerbGET, 3, ("X-Warm", "1"));
        probe.done += () =>
        {
            if (verbose) Debug.Log(string.Format("[Prewarm] KeepAlive {0} -> {1} in {2:F0} ms", uri, probe.status, probe.elapsedMs));
        };
    }

    /// <summary>One timed request: finished flag, status (−1 without a reply) and elapsed real milliseconds.</summary>
    sealed class Probe
    {
        public bool finished;
        public long status = -1;
        public double elapsedMs;
        /// <summary>
        /// Raised last, after the request is disposed, so handlers must read the probe's fields. A
        /// handler added after completion is not called.
        /// </summary>
        public event Action? done;

        public Probe(Uri uri, string method, int timeoutSeconds, (string name, string value)? header)
        {
            double started = Time.realtimeSinceStartupAsDouble;
            var req = new WebRequest(uri.AbsoluteUri, method, method == WebRequest.kHttpVerbGET ? new DownloadHandlerBuffer() : null)
            {
                keepAlive = true,
                useCache = false,
                timeout = timeoutSeconds,
                connectTimeout = timeoutSeconds,
            };
            // The pattern matches only a non-null header, so the HEAD probe adds none.
            if (header is var (name, value)) req.SetRequestHeader(name, value);
            req.SendWebRequest().completed += _ =>
            {
                elapsedMs = (Time.realtimeSinceStartupAsDouble - started) * 1000.0;
                status = req.responseCode > 0 ? req.responseCode : -1;
                finished = true;
                req.Dispose();
                done?.Invoke();
            };
        }

        public IEnumerator Wait(float realSeconds)
        {
            // Running out of time does not abort the request, so callers must check the finished
            // flag; a late completion still fills the fields and disposes the request.
            yield return new WaitUntil(() => finished, TimeSpan.FromSeconds(realSeconds));
        }
    }
}
