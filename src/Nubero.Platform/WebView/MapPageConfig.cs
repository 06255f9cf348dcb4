/*
 * Cuts the settings object out of the page's HTML and copies it into plain fields that
 * MapPage.Load then uses. Read finds the block, strips the script around the JSON, parses it and
 * takes the values through Str, Int or Bool, which answer a missing or mistyped setting with a
 * fallback. A single bad setting therefore costs only itself, while a failed block gives null and
 * an error code, and Load goes on with a new instance.
 */
using System.Text.Json;

namespace Nubero.Platform.WebView;

/// <summary>
/// The filled-in settings of our map page: the one config block between the page's markers, read as JSON. A value
/// that broke out of its string makes the block unreadable, and the page then runs on its defaults.
/// </summary>
public sealed class MapPageConfig
{
    public const string BlockStart = "/*nubero-config*/";
    public const string BlockEnd = "/*end-nubero-config*/";

    public string key = "";
    public double centerLng = 116.397428, centerLat = 39.90923;
    public int initialZoom = 15, locateZoom = 17;
    public bool pinchBridge, disableTouchZoom, pinchDebug, floatingActions;
    public string points = "", friends = "", tasks = "";
    public string selfAvatar = "", selfStatus = "", onlineStatus = "", offlineStatus = "";
    public string bodyClass = "", performanceMode = "";
    public Dictionary<string, string> icons = new(StringComparer.Ordinal);

    /// <summary>Reads the block; the error says what failed (no block, or a block that is not valid JSON).</summary>
    public static MapPageConfig? Read(string? html, out string? error)
    {
        error = null;
        html ??= "";
        int start = html.IndexOf(BlockStart, StringComparison.Ordinal);
        int end = start < 0 ? -1 : html.IndexOf(BlockEnd, start, StringComparison.Ordinal);
        if (start < 0 || end < 0)
        {
            error = "config-missing";
            return null;
        }
        string json = html.Substring(start + BlockStart.Length, end - start - BlockStart.Length).Trim();
        // The block may be a script assignment: window.NUBERO_MAP_CONFIG = {"key":"k"}; becomes
        // {"key":"k"} after this line and the next. Without an equals sign IndexOf gives -1, so
        // the cut starts at 0 and the text stays whole.
        if (json.StartsWith("window.NUBERO_MAP_CONFIG", StringComparison.Ordinal)) json = json[(json.IndexOf('=') + 1)..].Trim();
        if (json.EndsWith(';')) json = json[..^1];
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            var c = new MapPageConfig
            {
                key = Str(r, "key"),
                initialZoom = Int(r, "initialZoom", 15),
                locateZoom = Int(r, "locateZoom", 17),
                pinchBridge = Bool(r, "pinchBridge"),
                disableTouchZoom = Bool(r, "disableTouchZoom"),
                pinchDebug = Bool(r, "pinchDebug"),
                floatingActions = Bool(r, "floatingActions"),
                points = Str(r, "points"),
                friends = Str(r, "friends"),
                tasks = Str(r, "tasks"),
                selfAvatar = Str(r, "selfAvatar"),
                selfStatus = Str(r, "selfStatus"),
                onlineStatus = Str(r, "onlineStatus"),
                offlineStatus = Str(r, "offlineStatus"),
                bodyClass = Str(r, "bodyClass"),
                performanceMode = Str(r, "performanceMode"),
            };
            // Longitude comes first, as in "116.4,39.9". Both halves must be finite numbers, or
            // the two defaults stay together.
            var centre = Str(r, "center").Split(',');
            if (centre.Length == 2 && MapPageLists.TryNumber(centre[0], out var lng) && MapPageLists.TryNumber(centre[1], out var lat))
                (c.centerLng, c.centerLat) = (lng, lat);
            if (r.TryGetProperty("icons", out var icons) && icons.ValueKind == JsonValueKind.Object)
                foreach (var p in icons.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) c.icons[p.Name] = p.Value.GetString() ?? "";
            return c;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A root that is valid JSON but no object, such as [], also ends here, because
            // TryGetProperty throws InvalidOperationException on it.
            error = "config-invalid";
            return null;
        }
    }

    static string Str(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number; for 15.5 or a
    /// value beyond 32 bits it returns false, and the fallback is used.
    /// </summary>
    static int Int(JsonElement r, string name, int fallback) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>
    /// Just the JSON literal true counts; the text "true" and the number 1 read as false.
    /// </summary>
    static bool Bool(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
