/// <summary>
/// The hook every backend request passes just before it is sent; it adds nothing. One overload takes a request
/// of the web request client, the other a stream's request of the HTTP client, before it opens.
/// </summary>
public static class GameAnalyticsRequestContext
{
    public static void ApplyTo(WebRequest request) { }

    public static void ApplyTo(EventSource source) { }
}
