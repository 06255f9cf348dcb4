/// <summary>The hook every backend request passes just before it is sent; it adds nothing.</summary>
public static class GameAnalyticsRequestContext
{
    public static void ApplyTo(WebRequest request) { }

    public static void ApplyTo(System.Net.Http.HttpRequestMessage request) { }

    /// <summary>The same hook for a stream's request, before it opens.</summary>
    public static void ApplyTo(EventSource source) { }
}
