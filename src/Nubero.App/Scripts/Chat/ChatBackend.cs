/// <summary>Small shared rules of the chat and voice clients: the stored token read and URL joining.</summary>
internal static class ChatBackend
{
    /// <summary>The stored access token; a failing read counts as empty.</summary>
    public static string StoredToken()
    {
        try { return HttpConfig.Token ?? ""; }
        catch (Exception) { return ""; }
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
