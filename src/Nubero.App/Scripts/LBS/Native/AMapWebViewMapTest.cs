using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Location;
using Nubero.UI;

/// <summary>
/// The home city map: an overlay of the home scene over our map page, which runs in the native web view behind
/// the engine's view (<see cref="WebViewObject"/>). This part holds the screen's life: open, preload and close,
/// the loading layers, the web view's visibility, camera transparency, the page's ways out to other home
/// features, the renderer's end and low memory. The other parts: page protocol, location, map data, touches and
/// the spot actions.
/// </summary>
public partial class AMapWebViewMapTest : MonoBehaviour
{
    public const string LoadingText = "加载地图中...";
    public const string OverlayName = "AMapWebViewHomeOverlay";
    public const string WebViewObjectName = "AMapWebViewObject";

    public bool isMapOpen;
    public bool enableFloatingActions;
    public bool useNativeAndroidMap;
    public bool renderWebViewBehindKestrel = true;
    public bool showLoadingOverlay = true;
    public bool autoLocateOnMapReady = true;
    public bool enableKestrelPinchGestureBridge = true;
    public bool disableAmapTouchZoomWhenKestrelBridgeEnabled = true;
    public bool logKestrelPinchGesture;
    public int initialMapZoom = 15;
    public int locateMapZoom = 17;
    public int marginLeft, marginTop, marginRight, marginBottom;
    public string tasksText = "";
    public AMapWebApiConfig? config;
    public AMapSpotDetailPanel? spotDetailPanel;
    public RectTransform? webViewContainer;
    public GameObject? loadingOverlay;
    public GameObject? kestrelFloatingActionsRoot;

    WebViewObject? webViewObject;
    bool isMapReady, isPinchBridgeReady, isMapVisible, preloadStarted, androidWebMapLocationReady, loadingTipShown;
    Coroutine? loadCoroutine, pointsCoroutine;
    Camera? webViewCamera;
    CameraClearFlags previousCameraClearFlags;
    Color previousCameraBackgroundColor;
    bool cameraTransparencyApplied;

    /// <summary>Raised whenever the open flag changes.</summary>
    public event Action<AMapWebViewMapTest, bool>? MapOpenChanged;

    public bool IsMapOpen => isMapOpen;
    public bool IsMapVisible => isMapVisible;
    public bool IsMapReady => isMapReady;
    public WebViewObject? WebView => webViewObject;

    /// <summary>The desktop web view is the Android path: a page in a web view behind the engine.</summary>
    public bool IsNativeMapSupported() => true;

    bool IsAndroidBackend => useNativeAndroidMap || IsNativeMapSupported();

    /// <summary>Revealed only once the page is ready and a position (or its failure) is known.</summary>
    bool IsRevealable => isMapReady && androidWebMapLocationReady;

    protected override void Awake()
    {
        config ??= AMapWebApiConfig.Load();
        ConfigureOverlayRoot();
        AMapWebViewHomeOverlayTemplate.EnsureParts(this);
        BindKestrelFloatingActionButtons();
        SetKestrelFloatingActionsVisible(false);
    }

    protected override void Start()
    {
        ConfigureOverlayRoot();
        LocationService.Compass.enabled = true;
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus) return;
        LocationService.Compass.enabled = true;
        nextSelfHeadingUpdateAt = 0f;
    }

    protected override void Update()
    {
        UpdateSelfHeading();
        if (enableKestrelPinchGestureBridge) UpdateKestrelPinchGesture();
    }

    protected override void LateUpdate()
    {
        TryDismissSpotDetailOnOutsidePointer();
        if (webViewObject != null && isMapVisible && webViewObject.HasPlugin)
        {
            bool capture = ShouldCaptureAllTouchesForKestrelPanels();
            if (Time.unscaledTime >= nextAndroidTouchBlockingRefreshAt || capture != loggedTouchCaptureState) ApplyKestrelTouchBlockingRects();
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (webViewObject == null) return;
        ApplyWebViewMarginsFromContainer();
        ApplyKestrelTouchBlockingRects();
    }

    protected override void OnDestroy()
    {
        DisposeStoryController();
        if (webViewObject != null) webViewObject.Destroy();
        RestoreCameraTransparency();
    }

    public void Open()
    {
        Debug.Log("[AMapWebView] map_open");
        LocationService.Compass.enabled = true;
        userLocationFocused = false;
        focusRequestedByLocateButton = false;
        SetMapOpen(true);
        if (IsAndroidBackend)
        {
            androidWebMapLocationReady = false;
            SetLoadingVisible(true);
        }
        EnsureMapBackend();
        autoLocateOnMapReady = true;
        if (isMapReady)
        {
            SetWebViewVisible(true);
            SetLoadingVisible(IsAndroidBackend && !IsRevealable);
            NotifyLoadedMapData();
            RunAutoLocateOnMapReady();
            return;
        }
        SetLoadingVisible(true);
        SetWebViewVisible(false);
        StartMapLoading();
        if (IsAndroidBackend && autoLocateOnMapReady) RequestLocation(true, false);
    }

    public void Preload()
    {
        if (!IsAndroidBackend || preloadStarted || isMapReady || loadCoroutine != null) return;
        preloadStarted = true;
        EnsureMapBackend();
        SetWebViewVisible(false);
        SetLoadingVisible(false);
        StartMapLoading();
    }

    public void ReturnToHomeView()
    {
        Debug.Log("[AMapWebView] map_close");
        SetMapOpen(false);
        StopMapLoadCoroutines();
        HideSpotDetailPanel();
        SetWebViewVisible(false);
        if (webViewObject != null) webViewObject.SetKestrelTouchBlockingRects("");
        lastAppliedTouchBlockingRects = null;
        nextAndroidTouchBlockingRefreshAt = 0f;
        SetLoadingVisible(false);
        RestoreCameraTransparency();
    }

    public void SetMapOpen(bool open)
    {
        if (open != isMapOpen)
        {
            isMapOpen = open;
            MapOpenChanged?.Invoke(this, open);
        }
        SetKestrelFloatingActionsVisible(open);
    }

    void StopMapLoadCoroutines()
    {
        if (loadCoroutine != null) { StopCoroutine(loadCoroutine); loadCoroutine = null; }
        if (pointsCoroutine != null) { StopCoroutine(pointsCoroutine); pointsCoroutine = null; }
    }

    void StartMapLoading()
    {
        if (loadCoroutine == null && !isMapReady) loadCoroutine = StartCoroutine(LoadMapHtml());
        if (pointsCoroutine == null && (!checkInPointsLoaded || !selfAvatarLoaded)) pointsCoroutine = StartCoroutine(LoadInitialMapData());
    }

    /// <summary>Creates the web view on first need, inside its container, and sets it up.</summary>
    void EnsureMapBackend()
    {
        if (webViewObject != null) return;
        var parent = GetWebViewParent();
        var go = new GameObject(WebViewObjectName, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        UIStyle.Stretch((RectTransform)go.transform);
        webViewObject = go.AddComponent<WebViewObject>();
        webViewObject.Init(OnWebViewMessage, HandleWebViewError, e => Debug.LogError("[AMapWebView] WebViewObject HTTP error: " + e),
            transparent: false, zoom: true, androidForceDarkMode: 0, ua: "", radius: 0);
        if (!webViewObject.HasPlugin)
        {
            // No usable native view: the screen runs without one and every page call is dropped.
            Destroy(go);
            webViewObject = null;
            return;
        }
        webViewObject.SetRenderBehindKestrel(renderWebViewBehindKestrel);
        webViewObject.SetLoadingGuardVisibility(isMapOpen && !IsRevealable);
        if (renderWebViewBehindKestrel && IsRevealable) ApplyCameraTransparency();
        ApplyWebViewMarginsFromContainer();
        ApplyKestrelTouchBlockingRects();
    }

    RectTransform GetWebViewParent()
    {
        if (webViewContainer == null) webViewContainer = transform.Find("AMapLoadingWebView") as RectTransform ?? (RectTransform)transform;
        return webViewContainer;
    }

    public void SetLoadingVisible(bool visible)
    {
        if (IsAndroidBackend && webViewObject != null) webViewObject.SetLoadingGuardVisibility(visible && isMapOpen);
        if (!visible)
        {
            loadingTipShown = false;
            if (loadingOverlay != null) loadingOverlay.SetActive(false);
            return;
        }
        if (!showLoadingOverlay) return;
        if (loadingOverlay != null)
        {
            loadingOverlay.SetActive(true);
            loadingOverlay.transform.SetAsLastSibling();
        }
        if (!loadingTipShown)
        {
            loadingTipShown = true;
            TipsManager.Show(LoadingText);
        }
    }

    public void SetWebViewVisible(bool visible)
    {
        if (webViewObject != null)
        {
            if (visible)
            {
                if (renderWebViewBehindKestrel && IsRevealable) ApplyCameraTransparency();
                ApplyWebViewMarginsFromContainer();
                ApplyKestrelTouchBlockingRects();
            }
            else ResetKestrelPinchGesture();
            Debug.Log("[AMapWebView] SetWebViewVisible " + (visible ? "True" : "False"));
            webViewObject.SetVisibility(visible);
        }
        if (visible == isMapVisible) return;
        isMapVisible = visible;
        if (visible) FlushPendingMapDataNotifications();
    }

    void RunAutoLocateOnMapReady()
    {
        if (!autoLocateOnMapReady) return;
        autoLocateOnMapReady = false;
        if (lastLocation != null && lastLocation.IsValid) NotifyLocation(lastLocation, true, false);
        RequestLocation(true, false);
    }

    void TryRevealAndroidWebMap()
    {
        if (!IsAndroidBackend || !isMapOpen || !isMapReady || !androidWebMapLocationReady) return;
        if (renderWebViewBehindKestrel) ApplyCameraTransparency();
        SetLoadingVisible(false);
        ApplyKestrelTouchBlockingRects();
    }

    /// <summary>Errors of the web view itself: the renderer's end releases the view, so the next opening starts afresh.</summary>
    void HandleWebViewError(string message)
    {
        Debug.LogError("[AMapWebView] WebView error: " + message);
        if (!message.StartsWith("native-renderer-gone:", StringComparison.Ordinal)) return;
        bool wasOpen = isMapOpen;
        ReleaseAndroidWebView();
        if (wasOpen)
        {
            SetMapOpen(false);
            SetLoadingVisible(false);
            RestoreCameraTransparency();
            TipsManager.Show("地图已关闭，请重新打开");
        }
    }

    protected override void OnLowMemory()
    {
        if (isMapOpen || webViewObject == null || !IsAndroidBackend) return;
        StopMapLoadCoroutines();
        ReleaseAndroidWebView();
    }

    void ReleaseAndroidWebView()
    {
        isMapReady = false;
        preloadStarted = false;
        androidWebMapLocationReady = false;
        isMapVisible = false;
        StopMapLoadCoroutines();
        if (webViewObject == null) return;
        var view = webViewObject;
        webViewObject = null;
        view.Destroy();
        Destroy(view.gameObject);
    }

    void ApplyCameraTransparency()
    {
        var camera = FindMainCamera();
        if (camera == null) return;
        if (!cameraTransparencyApplied)
        {
            webViewCamera = camera;
            previousCameraClearFlags = camera.clearFlags;
            previousCameraBackgroundColor = camera.backgroundColor;
            cameraTransparencyApplied = true;
        }
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
    }

    void RestoreCameraTransparency()
    {
        if (cameraTransparencyApplied && webViewCamera != null)
        {
            webViewCamera.clearFlags = previousCameraClearFlags;
            webViewCamera.backgroundColor = previousCameraBackgroundColor;
        }
        cameraTransparencyApplied = false;
        webViewCamera = null;
    }

    static Camera? FindMainCamera()
    {
        var named = GameObject.Find("Main Camera");
        return named?.GetComponent<Camera>() ?? Camera.main ?? FindObjectOfType<Camera>();
    }

    /// <summary>Full screen, with its own canvas over the home canvas, so the page shows wherever nothing is drawn.</summary>
    void ConfigureOverlayRoot()
    {
        if (transform is RectTransform rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
        }
        transform.localScale = Vector3.One;
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        if (canvas.sortingOrder <= 2) canvas.sortingOrder = 3;
        if (GetComponent<CanvasScaler>() == null)
        {
            var scaler = gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(750f, 1624f);
            scaler.matchWidthOrHeight = 0f;
        }
        if (GetComponent<GraphicRaycaster>() == null) gameObject.AddComponent<GraphicRaycaster>();
    }

    void BindKestrelFloatingActionButtons()
    {
        kestrelFloatingActionsRoot ??= transform.Find("AMapKestrelFloatingActions")?.gameObject;
    }

    void SetKestrelFloatingActionsVisible(bool visible)
    {
        BindKestrelFloatingActionButtons();
        if (kestrelFloatingActionsRoot == null) return;
        if (kestrelFloatingActionsRoot.activeSelf != visible) kestrelFloatingActionsRoot.SetActive(visible);
        if (visible) ApplyKestrelTouchBlockingRects();
    }

    void HideLeftSidebarIfOpen()
    {
        var bar = GameManager.Instance?.leftSidebarPanel;
        if (bar != null && bar.isOpen) bar.Hide();
    }

    // The page's ways out: each leaves the map first, then opens its screen on the home side.
    void OpenHomeSideMenu() => LeaveMapThen(() => GameManager.Instance?.leftSidebarPanel?.Show());

    void OpenHomeGameChoose() => LeaveMapThen(() => UIPanelManager.Instance.ShowPanel("GameChoose"));

    void OpenHomeChat() => LeaveMapThen(() => TaskJumpRouter.Jump("chat"));

    void LeaveMapThen(Action open)
    {
        if (isMapOpen) UIPanelManager.Instance.OpenAmapWebTestScene();
        open();
    }

    IEnumerator LoadInitialMapData()
    {
        yield return LoadCheckInPoints();
        checkInPointsLoaded = true;
        NotifyCheckInPoints();
        yield return LoadSelfAvatarDataUri(null);
        selfAvatarLoaded = true;
        pointsCoroutine = null;
        NotifySelfAvatar();
    }
}
