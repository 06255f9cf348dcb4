/// <summary>
/// The developer tools' reachability probes: a request with no token and no body, connect and overall timeouts
/// and no caching, over the one request path. "No response" is a status of 0 with a connection error.
/// </summary>
public static class ServerProbe
{
    public static WebRequest Create(string url, string method, int timeoutSeconds)
    {
        var request = BackendCall.Json(url, method, (byte[]?)null);
        request.timeout = timeoutSeconds;
        request.connectTimeout = timeoutSeconds;
        request.useCache = false;
        return request;
    }

    /// <summary>A finished request that brought no HTTP answer.</summary>
    public static bool NoResponse(WebRequest request) => request.responseCode == 0;

    public static bool IsSuccessStatus(long status) => status >= 200 && status <= 399;

    /// <summary>Writes a report line at its level.</summary>
    public static void Log(string text, LogType type)
    {
        if (type == LogType.Error) Debug.LogError(text);
        else if (type == LogType.Warning) Debug.LogWarning(text);
        else Debug.Log(text);
    }

    public static string WithoutTrailingSlashes(string? url) => (url ?? "").TrimEnd('/');
}
