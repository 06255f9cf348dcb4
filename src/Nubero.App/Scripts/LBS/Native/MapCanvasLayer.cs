/*
 * Draws a flat street map and keeps places, people and the user on it. Build makes the layer with
 * a content rectangle that holds the markers; the first Centre call then fixes an origin and lays
 * out the ground. ToMap turns a latitude and longitude into an offset from that origin, and
 * centring or dragging shifts the whole content, so ground and markers move together. ShowPoints
 * and ShowPeople compute positions once, when they run, so Centre has to come before them.
 * SpotIcon gives the place markers their colour and glyph.
 */
using Nubero.Platform.Location;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Our drawn base map: blocks, parks and water laid out from the coordinates on a street grid, with the places,
/// the people and the user on it. A drag pans; a tap on the ground closes the place sheet.
/// </summary>
public class MapCanvasLayer : MonoBehaviour, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
{
    const double CellDegrees = 0.0016;
    /// <summary>
    /// Cells drawn on each side of the one under the origin: 9 gives 19 by 19, or 361 blocks.
    /// </summary>
    const int CellsEachWay = 9;

    public RectTransform? content;
    public RectTransform? markers;
    public RectTransform? userMarker;
    public Action? onEmptyTap;
    double originLat, originLng;
    bool hasOrigin;
    bool dragged;

    public static MapCanvasLayer Build(RectTransform parent, Action onEmptyTap)
    {
        var root = UIStyle.Stretched("MapLayer", parent);
        root.gameObject.AddComponent<Image>().color = UIStyle.Hex(0xEFE4D2); // the streets
        // Cuts off blocks and markers that panning moves past the layer's edge.
        root.gameObject.AddComponent<RectMask2D>();
        var layer = root.gameObject.AddComponent<MapCanvasLayer>();
        layer.onEmptyTap = onEmptyTap;
        layer.content = UIStyle.Rect("MapContent", root, Vector2.Zero);
        layer.markers = UIStyle.Rect("Markers", layer.content, Vector2.Zero);
        return layer;
    }

    /// <summary>
    /// Longitude is shrunk by the cosine of the origin's latitude, since a degree of it covers less
    /// ground away from the equator: at 60° it is half as wide as a degree of latitude. One cosine
    /// serves the whole map, which keeps blocks and markers in line. The subtraction is done in
    /// double before the cast, because a float near 121 moves in steps of about 0.0000076 degrees.
    /// </summary>
    Vector2 ToMap(double lat, double lng) => new(
        (float)((lng - originLng) * AMapWebViewMapTest.PixelsPerDegree * Math.Cos(originLat * Math.PI / 180)),
        (float)((lat - originLat) * AMapWebViewMapTest.PixelsPerDegree));

    /// <summary>Centres the map on a position (the first one also lays out the ground around it).</summary>
    public void Centre(double lat, double lng)
    {
        if (!hasOrigin)
        {
            hasOrigin = true;
            // Later calls keep this origin: blocks and markers are already placed relative to it,
            // and changing it alone would put them out of place.
            originLat = lat;
            originLng = lng;
            DrawGround();
        }
        var at = ToMap(lat, lng);
        content!.anchoredPosition = -at;
        if (userMarker == null) userMarker = UserMarker(markers!);
        userMarker.anchoredPosition = at;
        userMarker.SetAsLastSibling();
    }

    void DrawGround()
    {
        var ground = UIStyle.Rect("Ground", content!, Vector2.Zero);
        // The markers were made first and later siblings draw on top, so the ground must move to
        // the start of the list to lie below them.
        ground.SetAsFirstSibling();
        // Cells are numbered from 0°, not from the origin, so a spot belongs to the same cell
        // wherever the map starts. Floor keeps this true below zero: longitude -0.001 gives cell
        // -1, where a plain cast would give 0.
        long baseX = (long)Math.Floor(originLng / CellDegrees), baseY = (long)Math.Floor(originLat / CellDegrees);
        for (long y = baseY - CellsEachWay; y <= baseY + CellsEachWay; y++)
        for (long x = baseX - CellsEachWay; x <= baseX + CellsEachWay; x++)
        {
            var min = ToMap(y * CellDegrees, x * CellDegrees);
            var max = ToMap((y + 1) * CellDegrees, (x + 1) * CellDegrees);
            uint h = Hash(x, y);
            // Main roads every fourth cell are wider.
            float gapX = x % 4 == 0 ? 22f : 10f, gapY = y % 4 == 0 ? 22f : 10f;
            // A hash of 22 leaves 0, a park; 14 leaves 3, so the second test decides, and 14 % 3 =
            // 2 picks the darker block colour.
            var (colour, radius) = (h % 11) switch
            {
                0 or 1 => (UIStyle.Hex(0xCDE8C4), 28f),  // park
                2 => (UIStyle.Hex(0xBFDDF0), 40f),       // water
                _ => (h % 3 == 0 ? UIStyle.Hex(0xFFF6E8) : UIStyle.Hex(0xF8EAD8), 14f),
            };
            // Half the gap is lost on each side of a block, and the layer's colour shows through
            // as street: 5 + 5 = 10 units between two ordinary cells, 11 + 5 = 16 beside a cell
            // whose number divides by 4.
            var block = UIStyle.Rect($"Block{x}_{y}", ground, max - min - new Vector2(gapX, gapY));
            block.anchoredPosition = (min + max) / 2f;
            var image = block.gameObject.AddComponent<Image>();
            image.color = colour;
            image.cornerRadius = radius;
            image.raycastTarget = false;
        }
    }

    /// <summary>
    /// Depends only on the cell numbers, so a cell looks the same on every run. Overflow is
    /// expected: the products are cut to their low 32 bits.
    /// </summary>
    static uint Hash(long x, long y)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }

    public void ShowPoints(IEnumerable<CheckinPoint> points, Action<CheckinPoint> onTap)
    {
        // Goes backwards so that removals cannot shift the indexes still to visit; the name test
        // spares people and the user marker.
        for (int i = markers!.childCount - 1; i >= 0; i--)
            if (markers.GetChild(i).name.StartsWith("Spot_")) Destroy(markers.GetChild(i).gameObject);
        foreach (var p in points)
        {
            var rt = UIStyle.Rect($"Spot_{p.Id}", markers, new Vector2(150f, 130f));
            rt.anchoredPosition = ToMap(p.Latitude, p.Longitude);
            var disc = UIStyle.Rect("Icon", rt, new Vector2(76f, 76f));
            HomeWidgets.At(disc, 0.5f, 1f, Vector2.Zero);
            var image = disc.gameObject.AddComponent<Image>();
            image.color = SpotIcon.Colour(p);
            // 38 is half the disc's side, which makes a circle; story places get a rounded square.
            image.cornerRadius = p.IsStory ? 20f : 38f;
            UIStyle.AddSoftShadow(disc.gameObject, 10f, 0.18f);
            var glyph = UIStyle.Label("Glyph", disc, SpotIcon.Glyph(p), 34f, Color.white, new Vector2(76f, 76f), bold: true);
            UIStyle.Stretch(glyph.rectTransform);
            var name = UIStyle.Label("Name", rt, p.Name ?? "", 22f, UIStyle.Ink, new Vector2(150f, 32f), bold: true);
            HomeWidgets.At(name.rectTransform, 0.5f, 0f, new Vector2(0f, 10f));
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            var point = p;
            button.onClick.AddListener(() => onTap(point));
        }
        if (userMarker != null) userMarker.SetAsLastSibling();
    }

    public void ShowPeople(IEnumerable<NearbyPerson> people)
    {
        foreach (var person in people)
        {
            var rt = UIStyle.Rect($"Person_{person.Uid}", markers!, new Vector2(120f, 110f));
            rt.anchoredPosition = ToMap(person.Latitude, person.Longitude);
            var ring = UIStyle.Panel("Ring", rt, new Vector2(68f, 68f), Color.white, 34f);
            HomeWidgets.At(ring.rectTransform, 0.5f, 1f, Vector2.Zero);
            ring.raycastTarget = false;
            var avatar = UIStyle.Rect("Avatar", ring.rectTransform, new Vector2(60f, 60f));
            var image = avatar.gameObject.AddComponent<Image>();
            image.cornerRadius = 30f;
            image.raycastTarget = false;
            if (person.AvatarUrl != null && NetworkAddress.IsFetchable(person.AvatarUrl, allowDataUri: true)) AvatarLoader.LoadToImage(image, person.AvatarUrl);
            var name = UIStyle.Label("Nickname", rt, person.Nickname ?? "", 20f, UIStyle.Primary, new Vector2(120f, 30f));
            HomeWidgets.At(name.rectTransform, 0.5f, 0f, new Vector2(0f, 4f));
        }
        if (userMarker != null) userMarker.SetAsLastSibling();
    }

    RectTransform UserMarker(RectTransform parent)
    {
        var rt = UIStyle.Rect("UserMarker", parent, new Vector2(180f, 150f));
        var halo = UIStyle.Rect("Halo", rt, new Vector2(120f, 120f));
        var haloImage = halo.gameObject.AddComponent<Image>();
        haloImage.color = UIStyle.Hex(0xF08A18, 0.18f);
        haloImage.cornerRadius = 60f;
        haloImage.raycastTarget = false;
        var heading = UIStyle.Rect("Heading", rt, new Vector2(16f, 40f));
        // The bar starts at north, 48 units out, the same radius that Update uses.
        heading.anchoredPosition = new Vector2(0f, 48f);
        var headingImage = heading.gameObject.AddComponent<Image>();
        headingImage.color = UIStyle.Accent;
        headingImage.cornerRadius = 8f;
        headingImage.raycastTarget = false;
        var disc = UIStyle.Panel("Avatar", rt, new Vector2(72f, 72f), UIStyle.Pink, 36f);
        disc.raycastTarget = false;
        var me = UIStyle.Label("Me", disc.rectTransform, "我", 30f, Color.white, new Vector2(72f, 72f), bold: true);
        UIStyle.Stretch(me.rectTransform);
        var status = UIStyle.Label("Status", rt, "我在这里", 22f, UIStyle.Primary, new Vector2(180f, 30f), bold: true);
        status.rectTransform.anchoredPosition = new Vector2(0f, -58f);
        userHeading = heading;
        return rt;
    }

    RectTransform? userHeading;

    protected override void Update()
    {
        if (userHeading == null || userMarker == null) return;
        var compass = LocationService.Compass;
        if (!compass.enabled) compass.enabled = true;
        // Without a reading yet, the bar stays where it is.
        if (compass.timestamp <= 0) return;
        // The heading bar circles the avatar, clockwise from north.
        double rad = compass.trueHeading * Math.PI / 180;
        userHeading.anchoredPosition = new Vector2((float)(48 * Math.Sin(rad)), (float)(48 * Math.Cos(rad)));
        // Positive angles turn anticlockwise, hence the minus: heading 90 puts the bar at (48, 0),
        // turned by -90.
        userHeading.localEulerAngles = new Vector3(0f, 0f, -(float)compass.trueHeading);
    }

    public void OnBeginDrag(PointerEventData eventData) => dragged = true;

    public void OnDrag(PointerEventData eventData)
    {
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        // The delta is in screen pixels, the content in canvas units: 30 pixels at scale 1.5 move
        // it by 20.
        content!.anchoredPosition += eventData.delta / scale;
    }

    public void OnEndDrag(PointerEventData eventData) => Debug.Log("[AMapWebView] map-interaction:end");

    public void OnPointerClick(PointerEventData eventData)
    {
        // A drag released on the layer also arrives as a click, which must not close the place
        // sheet.
        if (dragged) { dragged = false; return; }
        onEmptyTap?.Invoke();
    }
}

/// <summary>The place icons: colour by type, paler by state; a glyph per type.</summary>
public static class SpotIcon
{
    public static Color Colour(CheckinPoint p)
    {
        uint rgb = p.Type switch { "story" => 0x9A7BD0, "photo_once" => 0xFF9EB8, _ => 0xF08A18 };
        bool faded = p.Status is "done" or "closed" or "locked" or "completed";
        return faded ? UIStyle.Hex(rgb, 0.5f) : UIStyle.Hex(rgb);
    }

    /// <summary>
    /// The first match wins, so a story that is "done" shows the book, not the tick.
    /// </summary>
    public static string Glyph(CheckinPoint p) => (p.Type, p.Status) switch
    {
        ("story", "locked") => "锁",
        ("story", _) => "书",
        (_, "done") => "✓",
        _ => "拍",
    };
}
