using System.Globalization;
using System.Text.Json;
using Nubero.Engine;
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Platform.WebView;

/// <summary>
/// Our city map page, run natively behind the desktop web view: it reads its filled-in settings from the loaded
/// text, answers the app's page calls, draws its own base map with the places, the people, the user and its
/// buttons, and posts the page messages for what the user does. Positions are GCJ-02 degrees, as the app sends them.
/// </summary>
public sealed partial class MapPage
{
    // A place or a person counts as hit within this many view pixels of its marker.
    const float HitRadius = 34f, DragThreshold = 10f;

    readonly Action<string> post;
    int readyInFrames = -1;

    public MapPage(Action<string> post) => this.post = post;

    public MapPageConfig config { get; private set; } = new();
    public string baseUrl { get; private set; } = "";
    public bool loaded { get; private set; }
    public List<MapPageSpot> spots { get; private set; } = new();
    public List<MapPageFriend> friends { get; private set; } = new();
    public string selfAvatar { get; private set; } = "";
    public string selfStatus { get; private set; } = "";
    public (double lng, double lat, double accuracy)? self { get; private set; }
    public double heading { get; private set; } = double.NaN;
    public double centerLng { get; private set; }
    public double centerLat { get; private set; }
    public double zoom { get; private set; } = 15;
    public string? notice { get; private set; }
    /// <summary>When a check-in result's notice goes (real seconds); a location error's stays until a position comes.</summary>
    public float noticeUntil { get; private set; } = float.PositiveInfinity;
    public const float CheckInNoticeSeconds = 3f;
    /// <summary>Page calls that ran, oldest first (function names), for diagnostics and tests.</summary>
    public List<string> callsRun { get; } = new();

    // Moves on with every change of the page's lists, pictures or settings (what the view's numbers do not tell).
    int contentVersion;

    /// <summary>A hash of everything the page's picture depends on: it changes exactly when the page must be drawn again.</summary>
    public int PictureSignature()
    {
        var h = new HashCode();
        h.Add(loaded);
        h.Add(contentVersion);
        h.Add(centerLng);
        h.Add(centerLat);
        h.Add(zoom);
        h.Add(notice);
        return h.ToHashCode();
    }

    /// <summary>Takes a new page text: the settings block, the lists and avatar it carries; "ready" follows next frame.</summary>
    public void Load(string? html, string? baseAddress)
    {
        baseUrl = baseAddress ?? "";
        var read = MapPageConfig.Read(html, out var error);
        config = read ?? new MapPageConfig();
        centerLng = config.centerLng;
        centerLat = config.centerLat;
        zoom = config.initialZoom;
        spots = MapPageLists.Spots(config.points);
        friends = MapPageLists.Friends(config.friends);
        selfAvatar = config.selfAvatar;
        selfStatus = config.selfStatus;
        self = null;
        heading = double.NaN;
        notice = null;
        loaded = true;
        settleView = true;
        ResetImages();
        contentVersion++;
        if (error != null) post("error:" + error);
        readyInFrames = 1;
    }

    /// <summary>One frame of the page: the pending "ready", then the pointer.</summary>
    public void Tick(MapPageView view)
    {
        if (readyInFrames >= 0 && readyInFrames-- == 0)
        {
            post("ready");
            if (config.pinchBridge) post("pinch-bridge-ready");
        }
        if (notice != null && Time.unscaledTime >= noticeUntil) notice = null;
        if (loaded && view.visible)
        {
            if (settleView) ClearButtonsOfMarkers(view);
            HandlePointer(view);
        }
    }

    bool settleView;

    /// <summary>
    /// Nudges a freshly centred map by the smallest step that leaves no marker under a button, so that every place
    /// shown first can be seen and tapped; a user's own drag is left as it is. Where no step clears them all, the view stays.
    /// </summary>
    void ClearButtonsOfMarkers(MapPageView view)
    {
        settleView = false;
        float s = view.scale, step = 40 * s, r = (ButtonRadius + 4) * s;
        var buttons = Buttons(view).Select(b => new SKRect(b.x - r, b.y - r, b.x + r, b.y + r)).ToList();
        bool Clear() => !MarkerRects(view).Any(m => buttons.Any(b => b.IntersectsWith(m.rect)));
        if (Clear()) return;
        var offsets = Enumerable.Range(-5, 11).SelectMany(i => Enumerable.Range(-5, 11).Select(j => (dx: i * step, dy: j * step)))
            .Where(o => o != (0, 0)).OrderBy(o => o.dx * o.dx + o.dy * o.dy);
        foreach (var (dx, dy) in offsets)
        {
            PanBy(dx, dy, s);
            if (Clear()) return;
            PanBy(-dx, -dy, s);
        }
    }

    /// <summary>Runs one script text; unknown functions and texts outside the call frame are ignored.</summary>
    public void Evaluate(string? script)
    {
        var call = MapPageScript.Parse(script);
        if (call == null || !loaded) return;
        bool known = true;
        switch (call.function)
        {
            case "onKestrelLocation":
                self = (call.Number(0), call.Number(1), call.Number(2));
                if (double.IsFinite(call.Number(3))) heading = call.Number(3);
                if (call.Flag(4))
                {
                    centerLng = call.Number(0);
                    centerLat = call.Number(1);
                    zoom = Math.Max(zoom, config.locateZoom);
                    settleView = true;
                }
                notice = null;
                post("location:" + Uri.EscapeDataString(JsonSerializer.Serialize(new
                {
                    longitude = call.Number(0), latitude = call.Number(1), accuracy = call.Number(2),
                    heading = double.IsFinite(call.Number(3)) ? call.Number(3) : 0d, spot_id = 0,
                })));
                break;
            case "onKestrelLocationError":
                notice = call.Text(0);
                noticeUntil = float.PositiveInfinity;
                break;
            case "onKestrelLocationDebug": Debug.Log("[MapPage] " + call.Text(0)); break;
            case "onKestrelHeading": heading = call.Number(0); break;
            case "onKestrelPinchZoom": Pinch(call.Text(0), call.Number(1)); break;
            case "onKestrelCheckInPoints": spots = MapPageLists.Spots(call.Text(0)); settleView = true; break;
            case "onKestrelSelfAvatar":
                if (selfAvatar != call.Text(0)) ResetSelfImage();
                selfAvatar = call.Text(0);
                selfStatus = call.Text(1);
                break;
            case "onKestrelFriends": friends = MapPageLists.Friends(call.Text(0)); break;
            case "onKestrelCheckInResult":
                notice = call.Flag(0) ? $"{call.Text(1)} 打卡成功" : call.Text(2);
                noticeUntil = Time.unscaledTime + CheckInNoticeSeconds;
                break;
            case "onKestrelSpotCompleted":
                int id = (int)call.Number(0);
                spots = spots.Select(s => s.id == id ? s with { checkedIn = true, storyStatus = s.spotType == 2 ? 3 : s.storyStatus } : s).ToList();
                break;
            default: known = false; break;
        }
        if (!known) return;
        callsRun.Add(call.function);
        contentVersion++;
    }

    double pinchStartDistance, pinchStartZoom;

    void Pinch(string phase, double distance)
    {
        switch (phase)
        {
            case "begin":
                pinchStartDistance = distance;
                pinchStartZoom = zoom;
                break;
            case "move" when pinchStartDistance > 0 && distance > 0:
                zoom = Math.Clamp(pinchStartZoom + Math.Log2(distance / pinchStartDistance), 12, 19);
                break;
            case "end":
                pinchStartDistance = 0;
                break;
        }
    }

    /// <summary>View pixels per degree of longitude at the current zoom (256-pixel tiles at the reference width).</summary>
    public double PixelsPerDegree(float viewScale) => 256 * Math.Pow(2, zoom) / 360 * viewScale;

    /// <summary>Where a position lies in the view (pixels from its top-left corner).</summary>
    public (float x, float y) ToView(double lng, double lat, float width, float height, float viewScale)
    {
        double k = PixelsPerDegree(viewScale);
        double cos = Math.Cos(centerLat * Math.PI / 180);
        return ((float)(width / 2 + (lng - centerLng) * k * cos), (float)(height / 2 - (lat - centerLat) * k));
    }

    public void PanBy(float dx, float dy, float viewScale)
    {
        double k = PixelsPerDegree(viewScale);
        centerLng -= dx / (k * Math.Cos(centerLat * Math.PI / 180));
        centerLat += dy / k;
    }

    /// <summary>The spot's JSON as the page sends it with "trace-point:".</summary>
    public static string SpotJson(MapPageSpot s) => JsonSerializer.Serialize(new
    {
        id = s.id.ToString(CultureInfo.InvariantCulture), title = s.name, description = s.address,
        position = new[] { s.lng, s.lat }, radius = s.radius, spot_type = s.spotType, checked_in = s.checkedIn,
        repeat_mode = s.repeatMode,
    });
}
