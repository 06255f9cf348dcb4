/*
 * Builds each place as a small tree of UI objects (root, icon, name plate and text), with a button
 * on the root, and keeps the root under the place's id. Start settles the renderer and container
 * before loading the samples, because AddPOI parents the pins to the container and PlaceOf reads
 * the renderer's zoom level. A pin's position is worked out as it is added, from the device's fix
 * and the zoom at that moment. Removing and clearing destroy the root, which takes its children
 * along.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Shows places on the tile map: a pin with the type's icon and tint and a name plate, inside the tile container, at
/// the place's offset from the device's tile. A tap on a pin reports the place.
/// </summary>
public class POIMarkerExample : MonoBehaviour
{
    public TileMapRenderer? mapRenderer;
    public RectTransform? markersContainer;
    public Sprite? restaurantIcon;
    public Sprite? shopIcon;
    public Sprite? parkIcon;
    public Sprite? defaultIcon;
    public bool loadTestPOIs = true;
    public readonly Dictionary<string, GameObject> poiMarkers = new();
    public List<TestPOI> testPOIs = new()
    {
        new() { id = "poi001", name = "故宫博物院", type = POIType.Park, latitude = 39.9163, longitude = 116.3972 },
        new() { id = "poi002", name = "王府井小吃街", type = POIType.Restaurant, latitude = 39.9101, longitude = 116.4074 },
        new() { id = "poi003", name = "北京饭店", type = POIType.Restaurant, latitude = 39.9108, longitude = 116.4014 },
        new() { id = "poi004", name = "天安门广场", type = POIType.Park, latitude = 39.9042, longitude = 116.3976 },
    };

    protected override void Start()
    {
        if (mapRenderer == null) mapRenderer = FindObjectOfType<TileMapRenderer>();
        if (markersContainer == null && mapRenderer != null) markersContainer = mapRenderer.tileContainer;
        if (!loadTestPOIs) return;
        foreach (var p in testPOIs) AddPOI(p.id, p.name, p.type, p.latitude, p.longitude);
        Debug.Log($"[POI] 已加载 {testPOIs.Count} 个测试POI");
    }

    /// <summary>
    /// Other and any value outside the enum fall to the last arm and come out grey.
    /// </summary>
    public static Color TintOf(POIType type) => type switch
    {
        POIType.Restaurant => new Color(1f, 0.5f, 0f, 1f),
        POIType.Shop => new Color(0f, 0.8f, 1f, 1f),
        POIType.Park => new Color(0.2f, 0.8f, 0.2f, 1f),
        _ => new Color(0.5f, 0.5f, 0.5f, 1f),
    };

    /// <summary>
    /// A type without its own sprite uses defaultIcon; the result is null when that is unset too.
    /// </summary>
    Sprite? IconOf(POIType type) => type switch
    {
        POIType.Restaurant => restaurantIcon ?? defaultIcon,
        POIType.Shop => shopIcon ?? defaultIcon,
        POIType.Park => parkIcon ?? defaultIcon,
        _ => defaultIcon,
    };

    public void AddPOI(string poiId, string name, POIType type, double latitude, double longitude)
    {
        // A known id keeps its pin exactly as it is; new data for it takes effect only after
        // RemovePOI and another add.
        if (poiMarkers.ContainsKey(poiId))
        {
            Debug.LogWarning("[POI] POI " + poiId + " 已存在");
            return;
        }
        var root = UIStyle.Rect("POI_" + poiId, markersContainer, new Vector2(40f, 60f));
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the bottom centre, so the position set below puts the pin's foot on the
        // place; a centred pivot would shift the pin down by half its height.
        root.pivot = new Vector2(0.5f, 0f);

        var icon = UIStyle.Rect("Icon", root, new Vector2(32f, 32f));
        icon.anchorMin = icon.anchorMax = icon.pivot = new Vector2(0.5f, 1f);
        icon.anchoredPosition = Vector2.Zero;
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = IconOf(type);
        iconImage.color = TintOf(type);

        var plate = UIStyle.Rect("Label", root, new Vector2(100f, 25f));
        plate.anchorMin = plate.anchorMax = new Vector2(0.5f, 0f);
        plate.pivot = new Vector2(0.5f, 1f);
        plate.anchoredPosition = new Vector2(0f, -5f);
        var plateImage = plate.gameObject.AddComponent<Image>();
        plateImage.color = new Color(0f, 0f, 0f, 0.7f);
        // The size is zero because the text is stretched over the plate next; the offsets then
        // inset it by 5 at the sides and 2 above and below, leaving 90 by 21 of the 100 by 25
        // plate.
        var text = UIStyle.Label("Text", plate, name, 10f, Color.white, Vector2.Zero);
        UIStyle.Stretch(text.rectTransform);
        text.rectTransform.offsetMin = new Vector2(5f, 2f);
        text.rectTransform.offsetMax = new Vector2(-5f, -2f);

        var button = root.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => Debug.Log("[POI] 点击了POI: " + name + " (ID: " + poiId + ")"));

        root.anchoredPosition = PlaceOf(latitude, longitude);
        poiMarkers[poiId] = root.gameObject;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[POI] 添加POI: {0} ({1}, {2})", name, latitude, longitude));
    }

    /// <summary>The place's position from the centre of the device's tile, which lies on the container's origin.</summary>
    Vector2 PlaceOf(double latitude, double longitude)
    {
        var gps = FindObjectOfType<GPSLocationService>();
        // Without a renderer or a running location service there is no reference tile, so the pin
        // goes to the container's origin.
        if (mapRenderer == null || gps == null || !gps.IsRunning) return Vector2.Zero;
        int z = mapRenderer.zoomLevel;
        var c = TileMapCoordinate.LatLonToTile(gps.Latitude, gps.Longitude, z);
        var p = TileMapCoordinate.LatLonToTile(latitude, longitude, z);
        var px = TileMapCoordinate.LatLonToPixelInTile(latitude, longitude, z);
        // Whole tiles count 256 each, and 128 shifts from the tile's corner to its centre. Y is
        // negated because tile rows grow southward while UI y grows upward. A place one tile east
        // in the same row, at pixel (64, 192), gives x = 256 + 64 - 128 = 192 and y = -(192 - 128)
        // = -64.
        return new Vector2((p.x - c.x) * 256f + px.X - 128f, -((p.y - c.y) * 256f + px.Y - 128f));
    }

    public void RemovePOI(string poiId)
    {
        // An unknown id is ignored silently; taking the entry out also lets the same id be added
        // again.
        if (!poiMarkers.Remove(poiId, out var go)) return;
        Destroy(go);
        Debug.Log("[POI] 移除POI: " + poiId);
    }

    public void ClearAllPOIs()
    {
        foreach (var go in poiMarkers.Values) if (go != null) Destroy(go);
        poiMarkers.Clear();
        Debug.Log("[POI] 已清除所有POI标记");
    }

    public void RefreshAllPOIPositions() => Debug.Log("[POI] 刷新所有POI位置");
}
