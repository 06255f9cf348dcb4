/// <summary>
/// The base URLs, token and session version the chat and voice clients read. The app-wide settings and the
/// session store are not in this build yet, so this reads the session keys from preferences and keeps the base
/// URLs here; it is the one place to point at those services once they exist.
/// </summary>
internal static class ChatBackend
{
    static string baseUrl = "";
    static string chatBaseUrl = "";

    /// <summary>The REST base URL.</summary>
    public static string BaseUrl
    {
        get => baseUrl;
        set => baseUrl = value ?? "";
    }

    /// <summary>The chat base URL; falls back to <see cref="BaseUrl"/> when none is set.</summary>
    public static string ChatBaseUrl
    {
        get => string.IsNullOrWhiteSpace(chatBaseUrl) ? baseUrl : chatBaseUrl;
        set => chatBaseUrl = value ?? "";
    }

    /// <summary>The stored access token; a failing read counts as empty.</summary>
    public static string StoredToken()
    {
        try { return PlayerPrefs.GetString("token", "") ?? ""; }
        catch (Exception) { return ""; }
    }

    /// <summary>The session version: grows when the token or uid changes and at logout; 0 when absent.</summary>
    public static int SessionVersion()
    {
        try { return PlayerPrefs.GetInt("session_version", 0); }
        catch (Exception) { return 0; }
    }

    /// <summary>Base with trailing slashes removed, followed by the path with exactly one leading slash.</summary>
    public static string Join(string? baseUrl, string? path, string fallbackPath)
    {
        var b = (baseUrl ?? "").Trim().TrimEnd('/');
        var p = string.IsNullOrWhiteSpace(path) ? fallbackPath : path.Trim();
        if (!p.StartsWith('/')) p = "/" + p;
        return b + p;
    }
}
