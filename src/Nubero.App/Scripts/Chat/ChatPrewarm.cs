/// <summary>
/// Connection pre-warming for chat servers: registered base URLs get a keep-alive HEAD request so that the
/// first stream finds a warm connection. Stands in for the HTTP layer's own pre-warmer until it exists.
/// </summary>
internal static class ChatPrewarm
{
    static readonly HashSet<string> targets = new(StringComparer.OrdinalIgnoreCase);

    public static void RegisterTarget(Uri baseUri) => targets.Add(baseUri.GetLeftPart(UriPartial.Authority));

    public static void WarmNow(Uri baseUri)
    {
        var request = WebRequest.Head(baseUri.GetLeftPart(UriPartial.Authority) + "/");
        request.timeout = 10;
        request.keepAlive = true;
        // Any answer (or none) is fine: the point is the open connection.
        request.SendWebRequest().completed += _ => request.Dispose();
    }

    public static void WarmAll()
    {
        foreach (var t in targets.ToArray()) WarmNow(new Uri(t));
    }

    internal static void ResetForTests() => targets.Clear();
}
