/*
 * Converts a latitude and longitude into a pixel offset from the middle of the map's reference
 * tile and puts the marker there, with a circle sized from the fix's accuracy. Awake settles the
 * references and the images, then Start subscribes to the location service and takes over a fix if
 * one is running. After that a service event, a call to SetGPSCoordinate or a container or zoom
 * change seen by Update leads to the same pair, UpdateMarkerPosition and UpdateAccuracyCircle.
 * Both read the shared userLatitude and userLongitude fields, so these must be written first.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// A position on the tile map: a round avatar over a small blue dot, on a translucent circle as wide as the fix's
/// accuracy. It follows the device through the location service (or shows a position given by
/// <see cref="SetGPSCoordinate"/>, which the service then no longer overrides) and moves with the tile container
/// whenever it is dragged, scaled or the zoom changes; while the container is scaled the offset scales with it.
/// </summary>
public class UserLocationMarker : MonoBehaviour
{
    public Image? avatarImage;
    public Image? locationIndicator;
    public Image? accuracyCircle;
    public float avatarSize = 64f;
    public bool showAccuracyCircle = true;
    public Color accuracyColor = new(0f, 0.2f, 0.6f, 0.5f);
    /// <summary>
    /// Awake searches the scene if this is unset. Start subscribes to the instance held at that
    /// moment, so one assigned later raises no updates here.
    /// </summary>
    public GPSLocationService? gpsService;
    public TileMapRenderer? mapRenderer;
    public RectTransform? tileContainer;
    public RectTransform? markerRect;
    public Canvas? parentCanvas;
    public double userLatitude;
    public double userLongitude;
    public float userAccuracy;

    /// <summary>
    /// Zoom, position and scale as of the last Remember call; Update compares against them to skip
    /// frames in which nothing moved.
    /// </summary>
    int lastZoomLevel = -1;
    // Cleared by a position given to the marker (another person's): the device's fixes then no longer move it.
    bool followDevice = true;
    Vector2 lastContainerPosition;
    Vector3 lastContainerScale;

    protected override void Awake()
    {
        markerRect = transform as RectTransform;
        parentCanvas = GetComponentInParent<Canvas>();
        if (gpsService == null) gpsService = FindObjectOfType<GPSLocationService>();
        if (mapRenderer == null) mapRenderer = FindObjectOfType<TileMapRenderer>();
        if (tileContainer == null && mapRenderer != null) tileContainer = mapRenderer.tileContainer;
        // Building is the fallback for a missing avatar only: an assigned or bound one leaves the
        // other two images as they are, possibly null.
        if (avatarImage == null && !TryAutoBindUIFromChildren()) CreateDefaultUI();
    }

    protected override void Start()
    {
        if (gpsService != null)
        {
            gpsService.OnLocationUpdated += OnLocationUpdated;
            // A position given before Start has cleared followDevice, so the device's fix does not
            // overwrite it here.
            if (gpsService.IsRunning && followDevice)
            {
                CopyFix();
                UpdateMarkerPosition();
                UpdateAccuracyCircle();
            }
        }
        // Taking the snapshot now keeps the first Update from repeating the placement.
        Remember();
        EnsureRenderOrderAboveTiles();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[UserMarker] 初始化完成，GPS: ({0}, {1})", userLatitude, userLongitude));
    }

    protected override void OnDestroy()
    {
        // Without this the service would keep a reference to the destroyed marker and go on
        // calling it.
        if (gpsService != null) gpsService.OnLocationUpdated -= OnLocationUpdated;
    }

    protected override void Update()
    {
        if (tileContainer == null || mapRenderer == null) return;
        var pos = tileContainer.anchoredPosition;
        var scale = tileContainer.localScale;
        // The limits apply to squared distances, so 1e-10 means a movement of about 0.00001 units.
        if (Vector2.DistanceSquared(pos, lastContainerPosition) < 1e-10f && Vector3.DistanceSquared(scale, lastContainerScale) < 1e-10f
            && mapRenderer.zoomLevel == lastZoomLevel) return;
        UpdateMarkerPosition();
        UpdateAccuracyCircle();
        Remember();
    }

    void Remember()
    {
        if (tileContainer != null)
        {
            lastContainerPosition = tileContainer.anchoredPosition;
            lastContainerScale = tileContainer.localScale;
        }
        if (mapRenderer != null) lastZoomLevel = mapRenderer.zoomLevel;
    }

    public void UpdateMarkerPosition()
    {
        if (mapRenderer == null || tileContainer == null) return;
        int zoom = mapRenderer.zoomLevel;
        // The reference tile is the one the device is in, even when the marker shows another
        // position. With no service the marker's own position serves, so both tiles are equal and
        // only the offset inside the tile remains.
        double refLat = gpsService != null ? gpsService.Latitude : userLatitude;
        double refLon = gpsService != null ? gpsService.Longitude : userLongitude;
        var centre = TileMapCoordinate.LatLonToTile(refLat, refLon, zoom);
        var tile = TileMapCoordinate.LatLonToTile(userLatitude, userLongitude, zoom);
        var pixel = TileMapCoordinate.LatLonToPixelInTile(userLatitude, userLongitude, zoom);
        // Tiles are 256 pixels wide and 128 is their middle. A position at pixel 200 of the tile
        // two columns east of the reference gives 200 - 128 + 512 = 584.
        float offsetX = pixel.X - 128f + (tile.x - centre.x) * 256f;
        float offsetY = pixel.Y - 128f + (tile.y - centre.y) * 256f;
        var container = tileContainer.anchoredPosition;
        // A marker inside the container moves and scales with it already; one beside it follows its position and scale.
        bool inside = markerRect!.parent == tileContainer;
        var origin = inside ? Vector2.Zero : container;
        var scale = inside ? Vector3.One : tileContainer.localScale;
        // Tile pixels count downwards while anchored positions grow upwards, hence the minus for
        // Y. Beside a container at X 10 with scale 1.5, an offset of 584 lands at 10 + 876 = 886.
        markerRect.anchoredPosition = new Vector2(origin.X + offsetX * scale.X, origin.Y - offsetY * scale.Y);
        var c = CultureInfo.InvariantCulture;
        Debug.Log(string.Format(c, "[UserMarker] 位置更新: Zoom={0}, ", zoom)
            + string.Format(c, "中心瓦片({0},{1}), 用户瓦片({2},{3}), ", centre.x, centre.y, tile.x, tile.y)
            + string.Format(c, "GPS偏移({0:F1},{1:F1}), 容器偏移({2:F1},{3:F1}), ", offsetX, -offsetY, container.X, container.Y)
            + string.Format(c, "最终位置({0:F1},{1:F1})", markerRect.anchoredPosition.X, markerRect.anchoredPosition.Y));
    }

    /// <summary>
    /// Call it after Awake, which sets the markerRect that the placement uses. Nothing in this
    /// class turns following back on.
    /// </summary>
    public void SetGPSCoordinate(double latitude, double longitude, float accuracy = 10f)
    {
        followDevice = false;
        userLatitude = latitude;
        userLongitude = longitude;
        userAccuracy = accuracy;
        UpdateMarkerPosition();
        UpdateAccuracyCircle();
    }

    /// <summary>
    /// Does nothing while there is no avatar image; the sprite is not kept for later.
    /// </summary>
    public void SetAvatar(Sprite? avatarSprite)
    {
        if (avatarImage != null) avatarImage.sprite = avatarSprite;
    }

    public void SetAvatar(Texture2D avatarTexture)
    {
        // The sprite covers the whole texture with its pivot in the middle. A null texture fails
        // here, whereas the Sprite overload accepts null.
        SetAvatar(Sprite.Create(avatarTexture, new Rect(0, 0, avatarTexture.width, avatarTexture.height), new Vector2(0.5f, 0.5f)));
    }

    public void UpdateAccuracyCircle()
    {
        if (!showAccuracyCircle || accuracyCircle == null || mapRenderer == null) return;
        double resolution = GISZoomCalculator.GetGroundResolution(mapRenderer.zoomLevel, userLatitude);
        // Accuracy is a radius in metres and resolution is metres per pixel, so 10 m at 0.5 m per
        // pixel gives a diameter of 40.
        float d = (float)(2.0 * userAccuracy / resolution);
        accuracyCircle.rectTransform.sizeDelta = new Vector2(d, d);
    }

    void OnLocationUpdated()
    {
        if (!followDevice) return;
        CopyFix();
        UpdateMarkerPosition();
        UpdateAccuracyCircle();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[UserMarker] GPS坐标已更新: ({0:F6}, {1:F6})", userLatitude, userLongitude));
    }

    void CopyFix()
    {
        userLatitude = gpsService!.Latitude;
        userLongitude = gpsService.Longitude;
        userAccuracy = gpsService.HorizontalAccuracy;
    }

    /// <summary>
    /// Binds by child name and fills only unset fields. The result depends on the avatar alone; a
    /// missing dot or circle does not make it false.
    /// </summary>
    bool TryAutoBindUIFromChildren()
    {
        if (avatarImage == null && transform.Find("Avatar") is { } a && a.GetComponent<Image>() is { } avatar)
        {
            avatarImage = avatar;
            avatar.preserveAspect = true;
        }
        if (locationIndicator == null && transform.Find("LocationIndicator") is { } l) locationIndicator = l.GetComponent<Image>();
        if (accuracyCircle == null && transform.Find("AccuracyCircle") is { } ac) accuracyCircle = ac.GetComponent<Image>();
        return avatarImage != null;
    }

    void CreateDefaultUI()
    {
        // Built from back to front, since later siblings draw over earlier ones: circle, dot,
        // avatar.
        if (accuracyCircle == null) accuracyCircle = Part("AccuracyCircle", 100f, accuracyColor, 128);
        if (locationIndicator == null) locationIndicator = Part("LocationIndicator", 20f, new Color(0.2f, 0.5f, 1f, 1f), 64);
        if (avatarImage == null)
        {
            avatarImage = Part("Avatar", avatarSize, Color.white, 64);
            // The mask clips the avatar's children to its shape; the flag keeps the avatar image
            // itself visible.
            avatarImage.gameObject.AddComponent<Mask>().showMaskGraphic = true;
        }
    }

    Image Part(string name, float size, Color color, int spriteSize)
    {
        var rt = UIStyle.Rect(name, transform, new Vector2(size, size));
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = CreateCircleSprite(spriteSize);
        return image;
    }

    /// <summary>A white disc with a two-pixel soft edge.</summary>
    public static Sprite CreateCircleSprite(int size)
    {
        var tex = new Texture2D(size, size, TextureFormat.RGBA32, false) { name = "Circle" };
        var pixels = new Color32[size * size];
        float h = size / 2f;
        for (int r = 0; r < size; r++)
        {
            for (int c = 0; c < size; c++)
            {
                float d = MathF.Sqrt((c - h) * (c - h) + (r - h) * (r - h));
                // Opaque up to one pixel inside the radius, clear from one pixel outside it. For
                // size 64 the radius is 32: distance 31 gives alpha 255, 32 gives 128 and 33 gives
                // 0.
                float alpha = 1f - Math.Clamp((d - h + 1f) / 2f, 0f, 1f);
                pixels[r * size + c] = new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    void EnsureRenderOrderAboveTiles()
    {
        // Order counts only among children of the same parent.
        transform.SetAsLastSibling();
        Debug.Log("[UserMarker] 设置渲染层级为最上层，Sibling Index: " + transform.GetSiblingIndex());
    }
}
