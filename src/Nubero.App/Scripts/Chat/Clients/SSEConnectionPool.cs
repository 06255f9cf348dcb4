/// <summary>
/// Makes the event sources of the chat clients. There is no pooling: every <see cref="Create"/> is a new,
/// unopened source. <see cref="Register"/> and <see cref="Prewarm"/> warm connections to a chat server.
/// </summary>
public static class SSEConnectionPool
{
    public static void Register(string? baseUrl)
    {
        if (string.IsNullOrEmpty(baseUrl)) return;
        try
        {
            if (Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)) HTTPManager.RegisterPrewarmTarget(uri);
        }
        catch (Exception) { }
    }

    public static void Prewarm(string? baseUrl)
    {
        if (string.IsNullOrEmpty(baseUrl)) return;
        try
        {
            if (Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)) HTTPManager.PrewarmNow(uri);
        }
        catch (Exception) { }
    }

    public static EventSource Create(string absoluteUrl) => new(absoluteUrl);
}
