using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The city map overlay "LBS/AMapWebViewHomeOverlay": a full-screen root with the web view's container, the floating
/// buttons, the story and check-in panels, the navigation prompt and the bridge that hears how opening a link went.
/// The page draws the map and its own buttons behind it; the screen makes its loading layer itself. The spot sheet
/// belongs to the home scene, on a layer of its own (<see cref="BuildSpotDetailLayer"/>) drawn between the overlay's
/// floating buttons and its panels.
/// </summary>
public static class AMapWebViewHomeOverlayTemplate
{
    public static void Register() => Resources.RegisterTemplate(UIPanelManager.AmapHomeOverlayPrefabPath, Build);

    public const float FloatingButtonRadius = 46f;

    /// <summary>Draw orders among the map's canvases: the overlay's own is 3, the spot sheet's layer above it, the
    /// overlay's panels above the sheet (the loading layer is higher still).</summary>
    public const int SpotDetailSortOrder = 4, PanelsSortOrder = 5;

    public const string SpotDetailLayerName = "AMapSpotDetailLayer", PanelsLayerName = "AMapPanels";

    static GameObject Build()
    {
        var go = new GameObject(AMapWebViewMapTest.OverlayName, typeof(RectTransform));
        // The root's canvas is there from the start, so the panels' layer below is nested in it from its first frame.
        go.AddComponent<Canvas>();
        var root = (RectTransform)go.transform;
        UIStyle.Stretched(AMapWebViewMapTest.WebViewContainerName, root);
        BuildFloatingActions(root);
        // The panels draw above the home scene's spot sheet, which draws above the floating buttons.
        var panels = UIStyle.Stretched(PanelsLayerName, root);
        var panelsCanvas = panels.gameObject.AddComponent<Canvas>();
        panelsCanvas.overrideSorting = true;
        panelsCanvas.sortingOrder = PanelsSortOrder;
        var storyPanel = CheckinTemplates.BuildStoryPanel(panels);
        var checkInPanel = CheckinTemplates.BuildCheckInPanel(panels);
        var amapTip = AMapTip.Build(panels);
        // The app's native part reports the outcome of opening a link to the object of this name.
        new GameObject(ExternalMapLauncher.BridgeName).AddComponent<ExternalUrlOpenerBridge>().transform.SetParent(root, false);
        // The home's overlay runs on the web view map; the page opens at street level and the engine measures pinches.
        var view = go.AddComponent<AMapWebViewMapTest>();
        view.useNativeAndroidMap = true;
        view.config = AMapWebApiConfig.Load();
        view.initialMapZoom = 15;
        view.locateMapZoom = 17;
        view.disableAmapTouchZoomWhenKestrelBridgeEnabled = true;
        view.mapInteractionPanel = storyPanel;
        view.checkInPanel = checkInPanel;
        view.amapTip = amapTip;
        return go;
    }

    /// <summary>
    /// The home scene's layer of the spot sheet: a full-screen canvas that sorts among the map's canvases (camera mode,
    /// as the overlay's) at <see cref="SpotDetailSortOrder"/>, fitted to the window as the overlay is.
    /// </summary>
    public static RectTransform BuildSpotDetailLayer()
    {
        var go = new GameObject(SpotDetailLayerName, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.sortingOrder = SpotDetailSortOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        PhoneCanvasFit.On(scaler);
        go.AddComponent<GraphicRaycaster>();
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// The two floating buttons over the map's lower right, 足迹 above 定位: round white buttons with the map's own icons.
    /// They sit low enough for the spot sheet to cover them whole while it is open; the screen shows them while the
    /// map is open.
    /// </summary>
    static void BuildFloatingActions(RectTransform root)
    {
        var actions = UIStyle.Stretched("AMapKestrelFloatingActions", root);
        FloatingButton(actions, "TraceButton", "足迹", "map_trace.png", 390f);
        FloatingButton(actions, "LocateButton", "定位", "map_locate.png", 260f);
        actions.gameObject.SetActive(false);
    }

    static void FloatingButton(RectTransform parent, string name, string caption, string iconFile, float fromBottom)
    {
        float d = FloatingButtonRadius * 2f;
        var rt = UIStyle.Rect(name, parent, new Vector2(d, d));
        HomeWidgets.At(rt, 1f, 0f, new Vector2(-80f + FloatingButtonRadius, fromBottom - FloatingButtonRadius));
        var face = rt.gameObject.AddComponent<Image>();
        face.color = Color.white;
        face.cornerRadius = FloatingButtonRadius;
        UIStyle.AddSoftShadow(rt.gameObject, 10f, 0.11f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var icon = UIStyle.Rect("Icon", rt, new Vector2(d * 0.6f, d * 0.6f), new Vector2(0f, 7f));
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = LoadIcon(iconFile);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        iconImage.enabled = iconImage.sprite != null;
        var label = UIStyle.Label("Text", rt, caption, iconImage.sprite != null ? 18f : 24f, UIStyle.Primary, new Vector2(d, 24f),
            bold: true, position: new Vector2(0f, iconImage.sprite != null ? -26f : 0f));
        label.raycastTarget = false;
    }

    /// <summary>One of the map page's icons, from the app's streaming assets; none when the file is missing or unreadable.</summary>
    static Sprite? LoadIcon(string fileName)
    {
        string path = Path.Combine(Application.streamingAssetsPath, AMapWebViewMapTest.IconsRelativePath.Replace('/', Path.DirectorySeparatorChar), fileName);
        try
        {
            if (!File.Exists(path)) return null;
            var texture = new Texture2D(2, 2) { name = "AMapFloating_" + fileName };
            if (!texture.LoadImage(File.ReadAllBytes(path))) return null;
            return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[AMapWebView] Load icon failed: " + fileName + ", " + e.Message);
            return null;
        }
    }
}
