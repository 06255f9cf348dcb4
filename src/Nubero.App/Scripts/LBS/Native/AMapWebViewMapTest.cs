using Nubero.Platform.Location;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The home city map over the home screen: our own drawn map around the user's position, the places by type and
/// state, the people nearby, and a sheet with a place's details.
/// </summary>
public class AMapWebViewMapTest : MonoBehaviour
{
    public const string LoadingText = "加载地图中...";
    public const string LocatingText = "定位中...";
    // Pixels of the canvas per degree of latitude (about 540 m across the screen's width).
    public const float PixelsPerDegree = 60000f;

    public bool isMapOpen;
    public bool enableFloatingActions;
    public bool useNativeAndroidMap;
    public bool renderWebViewBehindKestrel;
    public AMapWebApiConfig? config;
    public AMapSpotDetailPanel? spotDetailPanel;

    bool preloaded;
    RectTransform? overlay;
    MapCanvasLayer? layer;
    RichText? tip;
    int openGeneration;
    (double Lat, double Lng)? centre;
    readonly List<CheckinPoint> points = new();

    /// <summary>Raised whenever the open flag changes.</summary>
    public event Action<AMapWebViewMapTest, bool>? MapOpenChanged;

    public IReadOnlyList<CheckinPoint> Points => points;

    public bool IsNativeMapSupported() => useNativeAndroidMap;

    public void Open()
    {
        Debug.Log("[AMapWebView] map_open");
        EnsureBuilt();
        if (overlay != null) overlay.gameObject.SetActive(true);
        SetOpen(true);
        int generation = ++openGeneration;
        ShowTip(LoadingText);
        Locate(generation);
    }

    public void ReturnToHomeView()
    {
        Debug.Log("[AMapWebView] map_close");
        openGeneration++;
        SetOpen(false);
        if (spotDetailPanel != null) spotDetailPanel.Hide();
        if (overlay != null) overlay.gameObject.SetActive(false);
    }

    public void Preload()
    {
        if (!useNativeAndroidMap || preloaded) return;
        preloaded = true;
    }

    void SetOpen(bool open)
    {
        isMapOpen = open;
        MapOpenChanged?.Invoke(this, open);
    }

    void Locate(int generation)
    {
        var service = LocationService.Current;
        if (service.status is LocationServiceStatus.Stopped or LocationServiceStatus.Failed) service.Start(10f, 10f);
        StartCoroutine(WaitForFix(generation));
    }

    System.Collections.IEnumerator WaitForFix(int generation)
    {
        var service = LocationService.Current;
        float waited = 0f;
        ShowTip(LocatingText);
        while (service.status == LocationServiceStatus.Initializing && waited < 20f)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        if (generation != openGeneration) yield break;
        if (service.status != LocationServiceStatus.Running)
        {
            Debug.LogWarning($"[AMapWebView] 定位失败: {service.status}");
            TipsManager.Show("定位失败，请检查定位权限");
            ShowTip(null);
            yield break;
        }
        var fix = service.lastData;
        var gcj = MapGeo.WgsToGcj(fix.latitude, fix.longitude);
        centre = gcj;
        Debug.Log($"[AMapWebView] location:{gcj.Lat:F5},{gcj.Lng:F5}");
        layer!.Centre(gcj.Lat, gcj.Lng);
        ShowTip(LoadingText);
        CheckinApiClient.GetPoints(r =>
        {
            if (generation != openGeneration) return;
            points.Clear();
            if (r.List != null) points.AddRange(r.List);
            layer!.ShowPoints(points, OnPointTapped);
            ShowTip(null);
            Debug.Log($"[AMapWebView] 地点 {points.Count} 个");
        }, e =>
        {
            if (generation != openGeneration) return;
            Debug.LogWarning($"[AMapWebView] 地点加载失败: {e.Code} {e.Message}");
            TipsManager.Show(e.Message);
            ShowTip(null);
        });
        CheckinApiClient.GetNearby(gcj.Lat, gcj.Lng, r =>
        {
            if (generation != openGeneration) return;
            layer!.ShowPeople(r.List ?? new List<NearbyPerson>());
        }, e => Debug.LogWarning($"[AMapWebView] 附近的人加载失败: {e.Code} {e.Message}"));
    }

    void OnPointTapped(CheckinPoint p)
    {
        if (spotDetailPanel == null || centre == null) return;
        double meters = MapGeo.DistanceMeters(centre.Value.Lat, centre.Value.Lng, p.Latitude, p.Longitude);
        spotDetailPanel.Show(p, meters);
    }

    void ShowTip(string? text)
    {
        if (tip == null) return;
        tip.gameObject.SetActive(text != null);
        if (text != null) tip.text = text;
    }

    void EnsureBuilt()
    {
        if (overlay != null) return;
        var canvas = FindObjectOfType<Canvas>();
        if (canvas == null) return;
        overlay = UIStyle.Stretched("CityMapOverlay", canvas.transform);
        overlay.SetAsLastSibling();
        layer = MapCanvasLayer.Build(overlay, () => { if (spotDetailPanel != null) spotDetailPanel.Hide(); });

        var back = HomeWidgets.IconButton("MapBackButton", overlay, "close", "返回", 96f);
        HomeWidgets.At((RectTransform)back.transform, 0f, 1f, new Vector2(80f, -120f));
        back.onClick.AddListener(() => UIPanelManager.Instance.OpenAmapWebTestScene());
        var locate = HomeWidgets.IconButton("MapLocateButton", overlay, "map", "定位", 96f);
        HomeWidgets.At((RectTransform)locate.transform, 1f, 0f, new Vector2(-80f, 320f));
        locate.onClick.AddListener(() => { if (centre != null) layer.Centre(centre.Value.Lat, centre.Value.Lng); });

        var tipBg = UIStyle.Panel("MapLoadingTip", overlay, new Vector2(360f, 88f), UIStyle.Cream, 44f);
        tip = UIStyle.Label("Text", tipBg.rectTransform, LoadingText, 30f, UIStyle.Ink, new Vector2(360f, 88f), bold: true);
        UIStyle.Stretch(tip.rectTransform);
        tipBg.raycastTarget = false;
        tipBgObject = tipBg.gameObject;

        spotDetailPanel = AMapSpotDetailPanel.Build(overlay);
    }

    GameObject? tipBgObject;

    protected override void LateUpdate()
    {
        if (tipBgObject != null && tip != null) tipBgObject.SetActive(tip.gameObject.activeSelf);
    }
}
