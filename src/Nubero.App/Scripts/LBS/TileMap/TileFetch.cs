/// <summary>
/// The one way the tile map fetches a tile image: the URL filled from a template, a GET with the caller's headers
/// and a time-out (so a stalled server frees its download slot), and the body decoded into a texture.
/// </summary>
public static class TileFetch
{
    public const int DefaultTimeoutSeconds = 10;

    public const string BrowserUserAgent = "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/120.0.0.0 Safari/537.36";

    /// <summary>The template with {z}, {x}, {y} and {s} filled in as plain decimal numbers.</summary>
    public static string Fill(string template, int x, int y, int zoom, int server) =>
        (template ?? "").Replace("{z}", Number(zoom)).Replace("{x}", Number(x)).Replace("{y}", Number(y)).Replace("{s}", Number(server));

    // An address carries ASCII digits and "-" whatever the user's culture writes.
    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The template filled for a layer that names a server only while rotation is on: with rotation off (or no
    /// servers) "{s}" is left in the address as it stands.
    /// </summary>
    public static string FillRotating(string template, int x, int y, int zoom, bool rotate, int serverCount)
    {
        if (rotate && serverCount > 0) return Fill(template, x, y, zoom, ServerFor(x, y, rotate, serverCount));
        return (template ?? "").Replace("{z}", Number(zoom)).Replace("{x}", Number(x)).Replace("{y}", Number(y));
    }

    /// <summary>
    /// The server a tile always goes to: the remainder of x + y by n (with the sign of x + y) plus 1; 1 when rotation is
    /// off. A tile west of the map's first column (which no server has) names a server below 1.
    /// </summary>
    public static int ServerFor(int x, int y, bool rotate, int serverCount)
    {
        if (!rotate || serverCount <= 0) return 1;
        return (int)(((long)x + y) % serverCount) + 1;
    }

    /// <summary>A GET for a tile; an address the client cannot take fails when it is sent.</summary>
    public static WebRequest Request(string url, int timeoutSeconds, params (string name, string value)[] headers)
    {
        var req = WebRequest.Get(url);
        req.timeout = timeoutSeconds;
        foreach (var (name, value) in headers) req.SetRequestHeader(name, value);
        return req;
    }

    /// <summary>The finished request's body as a texture; null when it failed or the body is no image.</summary>
    public static Texture2D? Decode(WebRequest req)
    {
        if (req.result != WebRequestResult.Success) return null;
        var bytes = req.downloadHandler?.data;
        var tex = new Texture2D(2, 2) { name = "Tile" };
        if (bytes != null && bytes.Length > 0 && tex.LoadImage(bytes)) return tex;
        EngineObject.Destroy(tex);
        return null;
    }
}
