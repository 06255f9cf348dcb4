/*
 * Loads a static map picture for a centre and a list of check-in points, and works out where those
 * points lie on it. Every load goes through LoadMapWithCheckInPoints, which stores the key, centre
 * and points and starts LoadRoutine; that requests the picture, shows it and then has the markers
 * rebuilt. PanByScreenDelta reuses the stored values to load again around a shifted centre. The
 * request and the projection share the same clamped zoom, so markers match the picture only while
 * both keep using it.
 */
using System.Collections;
using System.Globalization;
using System.Text;

/// <summary>
/// A developer view of the mapping service's static map: the picture for a centre point with a tappable marker
/// for each test check-in point, a small popup for a marker, and panning by loading again after a drag. This
/// part holds the points, the request and the projection; the other builds the view.
/// </summary>
public partial class AMapTileMapTestBootstrap : MonoBehaviour
{
    public const string DefaultPointsText = "天安门打卡点|116.397230,39.907500|到达天安门附近后可完成打卡\n前门打卡点|116.397827,39.900767|前门步行街附近";
    /// <summary>
    /// Caps both parsers, and counts valid entries only; skipped lines don't use up a place.
    /// </summary>
    public const int MaxPoints = 10;

    public AMapWebApiConfig? config;
    public int zoomLevel = 16;
    public Vector2Int imageSize = new(1024, 720);
    public int scale = 2;
    public bool showTraffic;
    public string markerColor = "0xFF0000";
    public float dragReloadPixelThreshold = 12f;
    public string checkInPointsText = DefaultPointsText;

    Coroutine? loadingCoroutine;
    /// <summary>
    /// The last accepted request. Panning starts from it, and the points are kept as raw text so
    /// that they can be parsed again unchanged.
    /// </summary>
    string? currentApiKey, currentCenterLocation, currentPointsText;
    readonly List<CheckInPoint> currentPoints = new();

    public sealed class CheckInPoint
    {
        public string title = "", location = "", description = "";
    }

    public string? CurrentCenterLocation => currentCenterLocation;
    public IReadOnlyList<CheckInPoint> CurrentPoints => currentPoints;
    public string StatusText => statusText?.text ?? "";
    public bool IsLoading => loadingCoroutine != null;

    /// <summary>
    /// Used for the address as well as the projection; a zoom level of 20 gives 17 in both.
    /// </summary>
    int Zoom => Math.Clamp(zoomLevel, 1, 17);

    protected override void Awake()
    {
        // The order matters: BuildMap hangs its objects on this canvas, and a load needs the
        // status line and picture that BuildMap makes. The config must be assigned before this
        // runs for the automatic load to happen.
        canvas = EnsureCanvas();
        EnsureEventSystem();
        BuildMap();
        Debug.Log("[AMapOfficialStaticMap] Official static map view created.");
        if (config != null && !string.IsNullOrWhiteSpace(config.apiKey))
            LoadMapWithCheckInPoints(config.apiKey, config.defaultLocation, checkInPointsText);
    }

    public void LoadMap(string apiKey, string location) => LoadMapWithCheckInPoints(apiKey, location, checkInPointsText);

    /// <summary>
    /// Turns bare locations into point lines first, so both kinds of call share one path and the
    /// markers get numbered titles.
    /// </summary>
    public void LoadMap(string apiKey, string location, IEnumerable<string> markerLocations) =>
        LoadMapWithCheckInPoints(apiKey, location, ConvertLocationsToPointText(markerLocations));

    public void LoadMapWithCheckInPoints(string apiKey, string location, string? pointsText)
    {
        // A blank key or location returns before any state changes, so the shown map, the stored
        // request and a running load stay as they are.
        if (string.IsNullOrWhiteSpace(apiKey)) { SetStatus("AMap Web Service Key is empty."); return; }
        if (string.IsNullOrWhiteSpace(location)) { SetStatus("Location is empty. Expected: longitude,latitude."); return; }
        currentCenterLocation = location.Trim();
        currentApiKey = apiKey.Trim();
        currentPointsText = pointsText ?? "";
        currentPoints.Clear();
        currentPoints.AddRange(ParseCheckInPoints(currentPointsText));
        // Only the newest request may deliver a picture; an older one finishing later would show a
        // map that doesn't match the stored centre.
        if (loadingCoroutine != null) StopCoroutine(loadingCoroutine);
        loadingCoroutine = StartCoroutine(LoadRoutine(currentApiKey, currentCenterLocation, GetPointLocations(currentPoints)));
    }

    IEnumerator LoadRoutine(string apiKey, string location, string markerLocations)
    {
        SetStatus("Loading official AMap static map...");
        string url = BuildStaticMapUrl(apiKey, location, markerLocations);
        // The key is a secret: the logged address carries every value but its own.
        Debug.Log("[AMapOfficialStaticMap] Request: " + BuildStaticMapUrl("", location, markerLocations));
        using var request = WebRequest.Get(url);
        // A configured value of 0 or less becomes 1 second; without a config it is 10.
        request.timeout = config != null ? Math.Max(1, config.timeoutSeconds) : 10;
        yield return request.SendWebRequest();
        // Cleared before the result is examined, so IsLoading turns false on each way out below,
        // failures included.
        loadingCoroutine = null;
        if (request.result != WebRequestResult.Success)
        {
            SetStatus("Static map failed: " + request.error);
            Debug.LogWarning("[AMapOfficialStaticMap] Failed: " + request.error);
            yield break;
        }
        var bytes = request.downloadHandler?.data;
        // The 2 × 2 size is only a start, as LoadImage resizes the texture to the decoded picture.
        // Until it is assigned to mapImage this routine owns it, so the failure branch destroys it
        // and the previous picture stays.
        var texture = new Texture2D(2, 2) { name = "AMapStaticMap" };
        if (bytes == null || bytes.Length == 0 || !texture.LoadImage(bytes))
        {
            Destroy(texture);
            SetStatus("Static map response is not a valid image.");
            yield break;
        }
        if (mapImage != null)
        {
            // Textures aren't freed by dropping the reference, so without this each load or pan
            // would leave the old picture in memory.
            if (mapImage.texture != null) Destroy(mapImage.texture);
            mapImage.texture = texture;
        }
        // Runs only after the new picture is in place, so the old markers stay with the old
        // picture while a load is under way.
        RebuildCheckInMarkers();
        SetStatus("");
        Debug.Log("[AMapOfficialStaticMap] Static map loaded.");
    }

    /// <summary>The static map address: endpoint, "/v3/staticmap" and the pairs in order, values clamped.</summary>
    public string BuildStaticMapUrl(string apiKey, string location, string markerLocations)
    {
        var query = new List<(string, string?)>
        {
            ("key", apiKey), ("location", location), ("zoom", Zoom.ToString(CultureInfo.InvariantCulture)),
            ("size", Math.Clamp(imageSize.x, 1, 1024).ToString(CultureInfo.InvariantCulture) + "*" + Math.Clamp(imageSize.y, 1, 1024).ToString(CultureInfo.InvariantCulture)),
            ("scale", Math.Clamp(scale, 1, 2).ToString(CultureInfo.InvariantCulture)), ("traffic", showTraffic ? "1" : "0"),
        };
        // Without a valid location the parameter is left out entirely. The default points give
        // "mid,0xFF0000,A:116.397230,39.907500;116.397827,39.900767".
        string markers = BuildMarkers(markerLocations);
        if (markers.Length > 0) query.Add(("markers", markers));
        return AMapWebApiClient.BuildUrl(config, "/v3/staticmap", query);
    }

    /// <summary>"mid,COLOUR,A:" and the valid marker locations joined by ";"; empty without one.</summary>
    public string BuildMarkers(string markerLocations)
    {
        var locations = ParseLocations(markerLocations);
        if (locations.Count == 0) return "";
        string colour = string.IsNullOrWhiteSpace(markerColor) ? "0xFF0000" : markerColor.Trim();
        return "mid," + colour + ",A:" + string.Join(";", locations);
    }

    /// <summary>Up to ten valid locations from text split at line breaks, "|" and ";".</summary>
    public static List<string> ParseLocations(string? text)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(text)) return list;
        // Blank pieces, such as the one between "\r" and "\n", need no care of their own because
        // they fail the location check. "116.4,39.9|x;200,10" yields just the first: "x" has no
        // comma and 200 is out of range.
        foreach (var line in text.Replace('\r', '\n').Replace('|', '\n').Replace(';', '\n').Split('\n'))
        {
            var t = line.Trim();
            if (!IsValidLocation(t)) continue;
            list.Add(t);
            if (list.Count == MaxPoints) break;
        }
        return list;
    }

    /// <summary>"title|longitude,latitude|description" lines; up to ten with a valid location.</summary>
    public static List<CheckInPoint> ParseCheckInPoints(string? text)
    {
        var list = new List<CheckInPoint>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var line in text.Replace('\r', '\n').Split('\n'))
        {
            // Parts after the third are dropped. "A|116.4,39.9" gets the default description,
            // while "A|116.4,39.9|" has an empty third part and keeps it empty.
            var parts = line.Split('|').Select(p => p.Trim()).ToArray();
            if (parts.Length < 2 || !IsValidLocation(parts[1])) continue;
            list.Add(new CheckInPoint
            {
                title = parts[0].Length == 0 ? "打卡点" : parts[0],
                location = parts[1],
                description = parts.Length > 2 ? parts[2] : "点击进入打卡玩法",
            });
            if (list.Count == MaxPoints) break;
        }
        return list;
    }

    /// <summary>
    /// Numbers only the valid entries: "x" and then "116.4,39.9" give one line, titled with 1. Null
    /// input gives an empty text and so no points.
    /// </summary>
    public static string ConvertLocationsToPointText(IEnumerable<string>? locations)
    {
        var lines = new List<string>();
        foreach (var l in locations ?? Array.Empty<string>())
        {
            var t = l?.Trim() ?? "";
            if (IsValidLocation(t)) lines.Add("打卡点" + (lines.Count + 1).ToString(CultureInfo.InvariantCulture) + "|" + t + "|点击进入打卡玩法");
        }
        return string.Join("\n", lines);
    }

    static string GetPointLocations(IEnumerable<CheckInPoint> points) => string.Join("\n", points.Select(p => p.location));

    /// <summary>Exactly two numbers (device number format), longitude within ±180 and latitude within ±90.</summary>
    public static bool IsValidLocation(string? text)
    {
        var parts = (text ?? "").Split(',');
        // The range patterns also turn away NaN, which compares false with both bounds.
        return parts.Length == 2
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.CurrentCulture, out double lng)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.CurrentCulture, out double lat)
            && lng is >= -180 and <= 180 && lat is >= -90 and <= 90;
    }

    /// <summary>
    /// Checks the form but not the range. Use the out values only when it returns true, since the
    /// longitude may be set although the latitude failed.
    /// </summary>
    public static bool TryParseLocation(string? text, out double lng, out double lat)
    {
        lng = lat = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',');
        return parts.Length == 2
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lng)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lat);
    }

    /// <summary>Web Mercator pixels on a world of 256 × 2^zoom pixels.</summary>
    public static Vector2 LatLonToWorldPixel(double lat, double lng, int zoom)
    {
        // At zoom 16 the world is 256 × 65536 = 16777216 pixels wide, so latitude 0 and longitude
        // 0 fall at 8388608 on both axes.
        double size = 256.0 * Math.Pow(2, Math.Clamp(zoom, 1, 17));
        // At a pole the sine is ±1 and the logarithm below would be infinite; the limit keeps it
        // finite and takes effect beyond about 89.2 degrees.
        double s = Math.Clamp(Math.Sin(lat * Math.PI / 180.0), -0.9999, 0.9999);
        return new Vector2((float)((lng + 180.0) / 360.0 * size), (float)(size * (0.5 - Math.Log((1 + s) / (1 - s)) / (4 * Math.PI))));
    }

    /// <summary>Latitude (x) and longitude (y) of a world pixel.</summary>
    public static Vector2 WorldPixelToLatLon(double x, double y, int zoom)
    {
        double size = 256.0 * Math.Pow(2, Math.Clamp(zoom, 1, 17));
        // The inverse of the projection above, so both must use the same world size. Half the
        // world's height makes the exponential 1 and its arctangent a quarter of π, which gives
        // latitude 0.
        double lat = 90.0 - 360.0 * Math.Atan(Math.Exp(-2 * Math.PI * (0.5 - y / size))) / Math.PI;
        return new Vector2((float)lat, (float)(x / size * 360.0 - 180.0));
    }

    /// <summary>A point's place on the shown picture, from the picture's centre, y upwards.</summary>
    public Vector2 LatLonToStaticMapPosition(double lat, double lng, double centreLat, double centreLng, Vector2 displayed)
    {
        var p = LatLonToWorldPixel(lat, lng, Zoom);
        var c = LatLonToWorldPixel(centreLat, centreLng, Zoom);
        // World pixels are scaled by shown size over requested size. At zoom 16 a point 0.000597
        // degrees east of the centre is about 28 pixels right on a 1024 wide picture, or 14 when
        // shown 512 wide. Y flips because world pixels grow southwards.
        return new Vector2((p.X - c.X) * displayed.X / Math.Max(1, imageSize.x), -(p.Y - c.Y) * displayed.Y / Math.Max(1, imageSize.y));
    }

    /// <summary>A drag long enough loads the map again around a centre moved against it.</summary>
    public void PanByScreenDelta(Vector2 delta)
    {
        if (string.IsNullOrWhiteSpace(currentApiKey) || string.IsNullOrWhiteSpace(currentCenterLocation)) return;
        // With the default of 12, a drag of (8, 8) is 11.3 long and ignored, while (9, 9) is 12.7
        // and loads.
        if (delta.Length() < dragReloadPixelThreshold) return;
        if (!TryParseLocation(currentCenterLocation, out double lng, out double lat)) return;
        var displayed = DisplayedSize();
        float sx = displayed.X / Math.Max(1, imageSize.x), sy = displayed.Y / Math.Max(1, imageSize.y);
        var centre = LatLonToWorldPixel(lat, lng, Zoom);
        // Dragging right by 100 at full size moves the centre 100 pixels west, about 0.002146
        // degrees at zoom 16. Y is added because screen Y grows upwards but world Y southwards.
        // The small minimum prevents division by zero when the picture has no size.
        var moved = WorldPixelToLatLon(centre.X - delta.X / Math.Max(0.001f, sx), centre.Y + delta.Y / Math.Max(0.001f, sy), Zoom);
        // The service's order is longitude first, but the vector holds the latitude in X, hence
        // the swap.
        string next = moved.Y.ToString("F6", CultureInfo.InvariantCulture) + "," + moved.X.ToString("F6", CultureInfo.InvariantCulture);
        // This stores the new centre at once, so a further drag builds on it even before the
        // picture arrives.
        LoadMapWithCheckInPoints(currentApiKey!, next, currentPointsText);
    }

    /// <summary>
    /// Without a picture rectangle the requested size stands in, which makes the scale 1.
    /// </summary>
    Vector2 DisplayedSize() =>
        mapImageRect != null ? new Vector2(mapImageRect.rect.width, mapImageRect.rect.height) : new Vector2(imageSize.x, imageSize.y);
}
