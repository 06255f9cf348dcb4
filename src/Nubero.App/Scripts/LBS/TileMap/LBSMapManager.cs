/*
 * Connects the location service to the map's labels and lets the user step through the map
 * sources. Awake fills the references left empty, and Start depends on them to place the marker,
 * hand the renderer its first address template and subscribe to the service. From then on the
 * service's events drive the status and coordinate texts, while the zoom text is read from the
 * renderer in Update. OnDestroy takes the subscriptions back.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The tile map scene's root: finds or creates the location service, holds the renderer, the user's marker and the
/// interaction controller, keeps the five map sources (switching empties the tiles and redraws them from the next
/// source), and shows the location status, the coordinates and the zoom level.
/// </summary>
public class LBSMapManager : MonoBehaviour
{
    public GPSLocationService? gpsService;
    public TileMapRenderer? mapRenderer;
    public UserLocationMarker? userMarker;
    public MapInteractionController? interactionController;
    public Canvas? mapCanvas;
    public TextGraphic? statusText;
    public TextGraphic? coordinateText;
    public TextGraphic? zoomLevelText;
    public MapSource[] mapSources = TileServerSettings.DefaultSources();
    /// <summary>
    /// Must be a valid index into mapSources, since Start reads the array with it unchecked;
    /// SwitchMapSource keeps it in range by wrapping.
    /// </summary>
    public int currentMapSourceIndex;
    public GameObject? userMarkerPrefab;

    protected override void Awake()
    {
        // Assigned references win over the search, which also covers inactive children. The
        // service is the one part created when missing; the others may stay null, so later code
        // checks them.
        if (gpsService == null) gpsService = GetComponentInChildren<GPSLocationService>(true);
        if (gpsService == null)
        {
            var go = new GameObject("GPSService");
            go.transform.SetParent(transform, false);
            gpsService = go.AddComponent<GPSLocationService>();
        }
        if (mapRenderer == null) mapRenderer = GetComponentInChildren<TileMapRenderer>(true);
        if (userMarker == null) userMarker = GetComponentInChildren<UserLocationMarker>(true);
        if (interactionController == null) interactionController = GetComponentInChildren<MapInteractionController>(true);
    }

    protected override void Start()
    {
        EnsureUserMarkerInstance();
        // Replaces whatever template the renderer had, so a builder that picks a source has to set
        // currentMapSourceIndex as well.
        if (mapRenderer != null && mapSources.Length > 0)
            mapRenderer.tileUrlTemplate = mapSources[currentMapSourceIndex].urlTemplate;
        if (gpsService != null)
        {
            gpsService.OnLocationUpdated += OnLocationUpdated;
            gpsService.OnLocationError += OnLocationError;
        }
        UpdateStatusUI("正在初始化GPS...");
    }

    protected override void OnDestroy()
    {
        // Removes both handlers, so that a service which outlives this manager does not call into
        // a destroyed one.
        if (gpsService == null) return;
        gpsService.OnLocationUpdated -= OnLocationUpdated;
        gpsService.OnLocationError -= OnLocationError;
    }

    protected override void Update()
    {
        // Reading the level each frame shows a change whichever component made it, without an
        // event.
        if (zoomLevelText != null && mapRenderer != null) zoomLevelText.text = "缩放级别: " + mapRenderer.zoomLevel;
    }

    /// <summary>
    /// With both a prefab and a canvas, the prefab's copy replaces a marker that is already there;
    /// if either is missing, the existing marker stays untouched.
    /// </summary>
    void EnsureUserMarkerInstance()
    {
        if (userMarkerPrefab == null)
        {
            Debug.Log("[LBSMap] userMarkerPrefab 未配置，跳过预制体实例化");
            return;
        }
        if (mapCanvas == null)
        {
            Debug.LogWarning("[LBSMap] Canvas 未找到");
            return;
        }
        Debug.Log("[LBSMap] Canvas: " + mapCanvas.gameObject.name);
        if (userMarker != null)
        {
            Debug.Log("[LBSMap] 发现已有 UserMarker，销毁以使用预制体");
            Destroy(userMarker.gameObject);
        }
        var copy = Instantiate(userMarkerPrefab, mapCanvas.transform);
        // LBSQuickSetup looks its marker up under the canvas by this name, so the name has to
        // match for the copy to be reused.
        copy.name = "UserMarker";
        // The last sibling is drawn over the canvas's other children, which keeps the marker above
        // the map.
        copy.transform.SetAsLastSibling();
        Debug.Log("[LBSMap] ✅ 已创建 UserMarker 预制体实例，父对象: " + mapCanvas.gameObject.name);
        var marker = copy.GetComponent<UserLocationMarker>() ?? copy.AddComponent<UserLocationMarker>();
        marker.gpsService = gpsService;
        marker.mapRenderer = mapRenderer;
        userMarker = marker;
    }

    public void SwitchMapSource()
    {
        if (mapSources.Length == 0 || mapRenderer == null) return;
        // Wraps at the end: with five sources, index 4 goes to (4 + 1) % 5 = 0.
        currentMapSourceIndex = (currentMapSourceIndex + 1) % mapSources.Length;
        var source = mapSources[currentMapSourceIndex];
        // The caches are keyed without the source: they are emptied so the new source's tiles are drawn.
        mapRenderer.SwitchSource(source.urlTemplate);
        UpdateStatusUI("切换地图源: " + source.name);
        // Recentres only with a running service, because before a first successful start its
        // latitude and longitude hold no real fix.
        if (gpsService != null && gpsService.IsRunning) mapRenderer.UpdateMapCenter(gpsService.Latitude, gpsService.Longitude);
    }

    public void SetUserAvatar(Sprite? avatarSprite) => userMarker?.SetAvatar(avatarSprite);

    public void SetUserAvatar(Texture2D avatarTexture) => userMarker?.SetAvatar(avatarTexture);

    void OnLocationUpdated()
    {
        UpdateStatusUI("GPS定位成功");
        if (coordinateText != null && gpsService != null) UpdateCoordinateUI(gpsService.Latitude, gpsService.Longitude);
    }

    void OnLocationError(string error) => UpdateStatusUI("GPS错误: " + error);

    /// <summary>
    /// Logs the status even when no label is assigned, so the log has the full sequence.
    /// </summary>
    void UpdateStatusUI(string status)
    {
        if (statusText != null) statusText.text = status;
        Debug.Log("[LBSMap] " + status);
    }

    void UpdateCoordinateUI(double latitude, double longitude)
    {
        // The invariant culture keeps a point as decimal separator on every system: 39.9075 shows
        // as 39.907500.
        if (coordinateText != null)
            coordinateText.text = string.Format(CultureInfo.InvariantCulture, "纬度: {0:F6}\n经度: {1:F6}", latitude, longitude);
    }
}
