/*
 * Assembles the map's objects in one pass and passes each the references it needs. SetupLBSMap
 * works in order of dependence: the canvas, the manager and the service come first, then the
 * renderer with its tile container, then the preloader, animator and controller that share them,
 * and last the marker and the top panel. The map area and the panel hang under this object,
 * whereas the marker sits directly on the canvas. Reused components get their settings written
 * again, so values changed on them by hand are lost in another run.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the tile map scene at run time (or completes it): canvas, map manager, location service, the map area with
/// renderer, tile container, preloader, zoom animator and interaction controller, the user's marker, and the top
/// panel with the status lines and the "+", "-", "定位" and "切换地图" buttons. What already exists is reused, so a
/// second run builds nothing twice (only the panel's texts and buttons are made anew).
/// </summary>
public partial class LBSQuickSetup : MonoBehaviour
{
    /// <summary>
    /// When false, nothing is built until other code calls SetupLBSMap.
    /// </summary>
    public bool autoSetupOnAwake = true;
    public Color mapBackgroundColor = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>
    /// Goes to the renderer unclamped, so it should lie within the controller's limits of 10 to 18
    /// set below.
    /// </summary>
    public int initialZoomLevel = 15;
    public int defaultMapSource;

    protected override void Awake()
    {
        if (autoSetupOnAwake) SetupLBSMap();
    }

    public void SetupLBSMap()
    {
        Debug.Log("[LBSSetup] 开始配置 LBS 地图系统...");
        // Comes first because it may move this object under a new canvas, and the marker later
        // needs that canvas as its parent.
        var canvas = EnsureCanvas();
        var manager = GetComponent<LBSMapManager>() ?? gameObject.AddComponent<LBSMapManager>();

        // The search includes inactive children, so a disabled service is reused and no second one
        // is created.
        var gps = GetComponentInChildren<GPSLocationService>(true);
        if (gps == null)
        {
            var go = new GameObject("GPSService");
            go.transform.SetParent(transform, false);
            gps = go.AddComponent<GPSLocationService>();
        }
        manager.gpsService = gps;

        var map = transform.Find("MapContainer") as RectTransform ?? UIStyle.Rect("MapContainer", transform, Vector2.Zero);
        UIStyle.Stretch(map);
        var background = map.GetComponent<Image>() ?? map.gameObject.AddComponent<Image>();
        background.color = mapBackgroundColor;

        var renderer = map.GetComponent<TileMapRenderer>() ?? map.gameObject.AddComponent<TileMapRenderer>();
        // Out-of-range choices are pulled to the nearest end: -1 gives 0 and 7 gives 3.
        int source = Math.Clamp(defaultMapSource, 0, 3);
        renderer.gpsService = gps;
        renderer.zoomLevel = initialZoomLevel;
        renderer.visibleTileRadius = 2;
        renderer.tileUrlTemplate = TileServerSettings.DefaultSources()[source].urlTemplate;
        renderer.enableServerRotation = true;
        renderer.serverCount = 4;
        renderer.maxConcurrentDownloads = 6;
        renderer.downloadDelay = 0f;
        manager.mapRenderer = renderer;
        // The manager starts on its current source: the builder's choice.
        manager.currentMapSourceIndex = source;

        var tiles = map.Find("TileContainer") as RectTransform ?? UIStyle.Rect("TileContainer", map, Vector2.Zero);
        // A centred pivot and zero size make the container a point in the middle of the map, so
        // scaling it during a zoom grows or shrinks the tiles around the view's centre.
        tiles.anchorMin = tiles.anchorMax = tiles.pivot = new Vector2(0.5f, 0.5f);
        tiles.anchoredPosition = Vector2.Zero;
        tiles.sizeDelta = Vector2.Zero;
        renderer.tileContainer = tiles;

        var preload = map.GetComponent<TilePreloadManager>() ?? map.gameObject.AddComponent<TilePreloadManager>();
        preload.mapRenderer = renderer;
        preload.enablePreload = true;
        preload.preloadRadius = 1;
        preload.maxTextureCache = 200;
        preload.tilePoolSize = 100;

        // The animator must get the same container, renderer and preloader as the controller's
        // setup uses, because a zoom scales the container and then changes the renderer's level.
        var easer = map.GetComponent<EaserSmoothZoom>() ?? map.gameObject.AddComponent<EaserSmoothZoom>();
        easer.tileContainer = tiles;
        easer.mapRenderer = renderer;
        easer.preloadManager = preload;
        easer.visualZoomDuration = 0.4f;
        easer.visualZoomEase = Ease.OutQuad;
        easer.tileFadeDuration = 0.4f;
        easer.tileFadeEase = Ease.InOutQuad;
        easer.stableDelay = 0.6f;
        easer.keepOldTilesDuringZoom = true;
        easer.enablePreload = true;
        easer.enableSmoothZoom = true;
        easer.showDebug = false;

        var controller = map.GetComponent<MapInteractionController>() ?? map.gameObject.AddComponent<MapInteractionController>();
        controller.tileContainer = tiles;
        controller.mapRenderer = renderer;
        controller.easerSmoothZoom = easer;
        controller.minZoomLevel = 10;
        controller.maxZoomLevel = 18;
        manager.interactionController = controller;

        // Runs after the tile container is assigned to the renderer, since EnsureMarker copies
        // that reference into the marker.
        manager.userMarker = EnsureMarker(canvas, manager, gps, renderer);
        BuildTopPanel(manager, controller);

        Debug.Log("[LBSSetup] ✅ LBS地图系统配置完成！");
        Debug.Log("[LBSSetup] 地图会在定位服务的位置打开（桌面版即 --location 的位置）");
        Debug.Log("[LBSSetup] 想看别的地方：改 GPSLocationService 的 simulatedLatitude / simulatedLongitude，或用 --location 纬度,经度");
    }

    Canvas EnsureCanvas()
    {
        // An enclosing canvas is used as it is; its render mode and scaler are left unchanged. The
        // steps below apply when there is none.
        var canvas = GetComponentInParent<Canvas>();
        if (canvas != null) return canvas;
        var go = new GameObject("Canvas", typeof(RectTransform));
        canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        go.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        go.AddComponent<GraphicRaycaster>();
        // Passing false keeps the local position and scale, so this object is laid out relative to
        // the new canvas.
        transform.SetParent(go.transform, false);
        return canvas;
    }

    UserLocationMarker EnsureMarker(Canvas canvas, LBSMapManager manager, GPSLocationService gps, TileMapRenderer renderer)
    {
        // Tries three sources in turn: a marker already on the canvas, a copy of the manager's
        // prefab, and an empty rectangle. The settings below are then applied to whichever was
        // found.
        var rt = canvas.transform.Find("UserMarker") as RectTransform;
        if (rt == null && manager.userMarkerPrefab != null)
        {
            var copy = Instantiate(manager.userMarkerPrefab, canvas.transform);
            copy.name = "UserMarker";
            rt = copy.transform as RectTransform;
        }
        rt ??= UIStyle.Rect("UserMarker", canvas.transform, Vector2.Zero);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(100f, 100f);
        // Puts the marker after the canvas's other children, so it is drawn above the map on a
        // repeated run too.
        rt.SetAsLastSibling();
        var marker = rt.GetComponent<UserLocationMarker>() ?? rt.gameObject.AddComponent<UserLocationMarker>();
        marker.gpsService = gps;
        marker.mapRenderer = renderer;
        marker.tileContainer = renderer.tileContainer;
        marker.avatarSize = 64f;
        marker.showAccuracyCircle = true;
        return marker;
    }
}
