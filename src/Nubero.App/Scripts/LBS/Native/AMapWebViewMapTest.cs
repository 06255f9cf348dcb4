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
    public const string NoDeviceMapTip = "地图功能请在 iOS 或 Android 真机上体验";
    public const string RendererGoneTip = "地图暂时不可用，请重新打开";
    public const float SelfAvatarRefreshRetrySeconds = 15f;
    public const string WebViewContainerName = "AMapLoadingWebView";
    public const string HtmlRelativePath = PagePath;
    public const string IconsRelativePath = "AMapWebView/icons";

    public bool isMapOpen;
    public bool enableFloatingActions = true;
    public bool useNativeAndroidMap = true;
    public bool renderWebViewBehindKestrel = true;
    public bool showLoadingOverlay = true;
    public bool autoLocateOnMapReady = true;
    public bool enableKestrelPinchGestureBridge = true;
    public bool disableAmapTouchZoomWhenKestrelBridgeEnabled;
    public bool logKestrelPinchGesture;
    public int initialMapZoom = 19;
    public int locateMapZoom = 19;
    public int marginLeft, marginTop, marginRight, marginBottom;
    public string tasksText = "";
    public AMapWebApiConfig? config;
    public AMapSpotDetailPanel? spotDetailPanel;
    public GameObject? loadingOverlay;
    public GameObject? kestrelFloatingActionsRoot;
    public Button? traceButton;

    WebViewObject? webViewObject;
    bool isMapReady, isPinchBridgeReady, isMapVisible, preloadStarted, androidWebMapLocationReady, loadingTipShown;
    Coroutine? loadCoroutine, pointsCoroutine;
    Camera? webViewCamera;
    CameraClearFlags previousCameraClearFlags;
    Color previousCameraBackgroundColor;
    bool cameraTransparencyApplied;
    // One "map:enter" per visit: set by the first Open, cleared by the close.
    bool analyticsMapSessionActive;

    /// <summary>Raised whenever the open flag changes.</summary>
    public event Action<AMapWebViewMapTest, bool>? MapOpenChanged;

    public bool IsMapOpen => isMapOpen;
    public bool IsMapVisible => isMapVisible;
    public bool IsMapReady => isMapReady;
    public WebViewObject? WebView => webViewObject;

    /// <summary>The web view map (the desktop's web view is the phone's path: a page behind the engine), when switched on.</summary>
    public bool IsNativeMapSupported => useNativeAndroidMap;

    public bool ShouldUseAndroidNativeWebView() => useNativeAndroidMap;

    /// <summary>No native map view is ever chosen: the web view is the only map.</summary>
    public static bool ShouldUseNativeIosMap() => false;

    bool IsAndroidBackend => useNativeAndroidMap;

    /// <summary>Revealed only once the page is ready and a position (or its failure) is known.</summary>
    bool IsRevealable => CanRevealMapSurface();

    /// <summary>Any other backend shows at once; the web map once the page is ready and a position (or its failure) is known.</summary>
    bool CanRevealMapSurface() => !IsAndroidBackend || (isMapReady && androidWebMapLocationReady);

    /// <summary>Whether a web view has been created (and not released since).</summary>
    public bool HasWebViewBackend() => webViewObject != null;

    /// <summary>The container whose screen rectangle the web view fills.</summary>
    Transform? webViewParent;

    protected override void Awake()
    {
        Application.lowMemory += HandleLowMemory;
        ConfigureOverlayRoot();
        PrepareWebViewRectHierarchy();
        BindKestrelFloatingActionButtons();
        SetKestrelFloatingActionsVisible(false);
    }

    protected override void Start()
    {
        ConfigureOverlayRoot();
        HideSystemBars();
        LocationService.Compass.enabled = true;
        RequestLocationPermission();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus) return;
        LocationService.Compass.enabled = true;
        nextSelfHeadingUpdateAt = 0f;
    }

    protected override void Update()
    {
        RefreshSelfAvatarIfNeeded(false);
        UpdateSelfHeading();
        if (enableKestrelPinchGestureBridge) UpdateKestrelPinchGesture();
    }

    protected override void LateUpdate()
    {
        TryDismissSpotDetailOnOutsidePointer();
        if (IsAndroidBackend && webViewObject != null && isMapVisible)
        {
            bool capture = ShouldCaptureAllTouchesForKestrelPanels();
            if (Time.unscaledTime >= nextAndroidTouchBlockingRefreshAt || capture != loggedTouchCaptureState) ApplyKestrelTouchBlockingRects();
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (webViewObject == null || webViewParent == null) return;
        ApplyWebViewMarginsFromContainer();
        ApplyKestrelTouchBlockingRects();
    }

    protected override void OnDestroy()
    {
        Application.lowMemory -= HandleLowMemory;
        if (selfAvatarRefreshCoroutine != null) { StopCoroutine(selfAvatarRefreshCoroutine); selfAvatarRefreshCoroutine = null; }
        if (checkInPanel != null) checkInPanel.PhotoSubmitRequested -= HandleCheckInPhotoSubmit;
        DisposeStoryController();
        DetachNativeIosMap();
        if (webViewObject != null) webViewObject.Destroy();
        RestoreCameraTransparency();
    }

    public void Open()
    {
        AndroidRuntimeDiagnostics.Record("map_open");
        if (!IsAndroidBackend)
        {
            TipsManager.Show(NoDeviceMapTip);
            return;
        }
        if (!analyticsMapSessionActive)
        {
            analyticsMapSessionActive = true;
            GameAnalyticsTracker.Design("map:enter", 0, null);
        }
        LocationService.Compass.enabled = true;
        SetUserLocationFocused(false);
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
            RefreshSelfAvatarIfNeeded(true);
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
        AndroidRuntimeDiagnostics.Record("map_close");
        analyticsMapSessionActive = false;
        SetMapOpen(false);
        StopMapLoadCoroutines();
        HideSpotDetailPanel();
        SetWebViewVisible(false);
        HideNativeIosMapOnClose();
        if (webViewObject != null)
        {
            webViewObject.SetRenderBehindKestrel(false);
            webViewObject.SetKestrelTouchBlockingRects("");
        }
        lastAppliedTouchBlockingRects = null;
        lastNativePassthroughEnabled = null;
        nextAndroidTouchBlockingRefreshAt = 0f;
        SetLoadingVisible(false);
        RestoreCameraTransparency();
    }

    /// <summary>Closes the map, as <see cref="ReturnToHomeView"/>.</summary>
    public void Close() => ReturnToHomeView();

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
        if (pointsCoroutine == null && (!checkInPointsLoaded || !selfAvatarLoaded)) pointsCoroutine = StartCoroutine(LoadMapData());
    }

    /// <summary>Creates the web view on first need, inside its container, and sets it up again on every call.</summary>
    void EnsureMapBackend()
    {
        var parent = GetWebViewParent();
        if (webViewObject == null)
        {
            var go = new GameObject(WebViewObjectName, typeof(RectTransform));
            go.transform.SetParent(parent, false);
            webViewObject = go.AddComponent<WebViewObject>();
            webViewObject.Init(OnWebViewMessage, HandleWebViewError, e => Debug.LogError("[AMapWebView] WebViewObject HTTP error: " + e),
                transparent: false, zoom: true, androidForceDarkMode: 0, ua: "", radius: 0);
        }
        webViewObject.SetRenderBehindKestrel(renderWebViewBehindKestrel);
        if (IsAndroidBackend) webViewObject.SetLoadingGuardVisibility(isMapOpen && !IsRevealable);
        if (renderWebViewBehindKestrel && IsRevealable) ApplyCameraTransparency();
        ApplyWebViewMarginsFromContainer();
        ApplyKestrelTouchBlockingRects();
        RefreshWebViewMarginsAfterLayout();
    }

    Transform GetWebViewParent()
    {
        if (webViewParent == null)
        {
            PrepareWebViewRectHierarchy();
            webViewParent ??= UIStyle.Stretched(WebViewContainerName, (RectTransform)transform);
            // Set up again only when the container is newly resolved: the set-up moves the root's rectangle, whose
            // change measures the margins through here again, so running it on every call never ends.
            ConfigureOverlayRoot();
        }
        return webViewParent!;
    }

    /// <summary>Finds the template's web view container by name and makes sure it is active.</summary>
    void PrepareWebViewRectHierarchy()
    {
        if (webViewParent != null) return;
        if (FindChildRecursive(transform, WebViewContainerName) is { } found)
        {
            found.gameObject.SetActive(true);
            webViewParent = found;
        }
    }

    public void SetLoadingVisible(bool visible)
    {
        if (IsAndroidBackend && webViewObject != null) webViewObject.SetLoadingGuardVisibility(visible && isMapOpen);
        if (!visible)
        {
            loadingTipShown = false;
            if (loadingOverlay != null) loadingOverlay.SetActive(false);
            ForceHideLoadingSurfaces();
            return;
        }
        if (!showLoadingOverlay) return;
        ShowLoadingOverlay();
        if (!loadingTipShown)
        {
            loadingTipShown = true;
            TipsManager.Show(GetLoadingText());
        }
    }

    public void SetWebViewVisible(bool visible)
    {
        if (!visible) ResetKestrelPinchGesture();
        if (webViewObject != null)
        {
            if (visible)
            {
                if (renderWebViewBehindKestrel && IsRevealable) ApplyCameraTransparency();
                ApplyWebViewMarginsFromContainer();
                if (IsRevealable) ForceHideLoadingSurfaces();
                ApplyKestrelTouchBlockingRects();
            }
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
        ForceHideLoadingSurfaces();
        SetLoadingVisible(false);
        ApplyKestrelTouchBlockingRects();
    }

    /// <summary>Errors of the web view itself: the renderer's end closes the map and releases the view, so the next opening starts afresh.</summary>
    void HandleWebViewError(string message)
    {
        if (!message.StartsWith("native-renderer-gone:", StringComparison.Ordinal))
        {
            Debug.LogError("[AMapWebView] WebViewObject error: " + message);
            return;
        }
        bool wasOpen = isMapOpen;
        ReturnToHomeView();
        ReleaseAndroidWebView();
        Debug.LogWarning("[AMapWebView] Renderer exited; the next map entry will create a new WebView.");
        AndroidRuntimeDiagnostics.Record("map_renderer_gone");
        if (wasOpen) TipsManager.Show(RendererGoneTip);
    }

    /// <summary>
    /// Starts the avatar refresh when the address changed (or none is shown yet), while the map is open and ready and
    /// no other load runs; the same address is tried again at most every 15 s unless forced.
    /// </summary>
    void RefreshSelfAvatarIfNeeded(bool force)
    {
        if (!isMapOpen || !isMapReady || selfAvatarRefreshCoroutine != null || pointsCoroutine != null) return;
        string url = GetSelfAvatarUrl();
        bool changed = !string.IsNullOrWhiteSpace(url) && !string.Equals(url, loadedSelfAvatarUrl, StringComparison.Ordinal);
        if (!changed && !string.IsNullOrWhiteSpace(selfAvatarDataUri)) return;
        float now = Time.unscaledTime;
        if (string.Equals(url, lastSelfAvatarRefreshCandidateUrl, StringComparison.Ordinal) && !force && now < nextSelfAvatarRefreshAt) return;
        lastSelfAvatarRefreshCandidateUrl = url;
        nextSelfAvatarRefreshAt = now + SelfAvatarRefreshRetrySeconds;
        selfAvatarRefreshCoroutine = StartCoroutine(RefreshSelfAvatarRoutine());
    }

    /// <summary>The platform's low-memory notice, heard from creation to destruction (also while the overlay is hidden).</summary>
    void HandleLowMemory()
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
        EnsureWebViewCanvas();
    }

    void EnsureWebViewCanvas()
    {
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = FindMainCamera();
        canvas.planeDistance = 100f;
        canvas.sortingLayerName = "Default";
        if (canvas.sortingOrder <= 2) canvas.sortingOrder = 3;
        if (GetComponent<CanvasScaler>() == null)
        {
            var scaler = gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            // Fitted by the width alone, a window wider than a phone puts the check-in panel's buttons (取消 too)
            // below its bottom edge, and the panel can then not be left: the window fit keeps them in view.
            PhoneCanvasFit.On(scaler);
        }
        if (GetComponent<GraphicRaycaster>() == null) gameObject.AddComponent<GraphicRaycaster>();
    }

    /// <summary>
    /// The engine's floating buttons over the page, when the overlay has them (ours draws them in the page itself):
    /// found once by name, the locate button's own picture kept, each click bound once.
    /// </summary>
    void BindKestrelFloatingActionButtons()
    {
        kestrelFloatingActionsRoot ??= transform.Find("AMapKestrelFloatingActions")?.gameObject;
        locateButton ??= FindButton("AMapKestrelFloatingActions/LocateButton");
        traceButton ??= FindButton("AMapKestrelFloatingActions/TraceButton");
        if (locateButton != null && locateDefaultSprite == null && locateButton.image != null) locateDefaultSprite = locateButton.image.sprite;
        BindButton(locateButton, HandleKestrelLocateButtonClicked);
        BindButton(traceButton, HandleKestrelTraceButtonClicked);
        ApplyLocateButtonState();
    }

    void SetKestrelFloatingActionsVisible(bool visible)
    {
        kestrelFloatingActionsRoot ??= transform.Find("AMapKestrelFloatingActions")?.gameObject;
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
    void OpenHomeSideMenu()
    {
        ReturnToHomeView();
        var bar = GameManager.Instance?.leftSidebarPanel;
        if (bar != null) bar.Show();
        else Debug.LogWarning("[AMapWebView] LeftSidebarPanel is missing.");
    }

    void OpenHomeGameChoose() => LeaveMapForPanel("GameChoose");

    void OpenHomeChat() => LeaveMapForPanel(FriendMessagePanel.PanelKey);

    void LeaveMapForPanel(string panelKey)
    {
        ReturnToHomeView();
        // Instance would make a bare manager; only the home's own one can show a panel.
        var manager = FindObjectOfType<UIPanelManager>();
        if (manager != null) manager.ShowPanel(panelKey, true);
        else Debug.LogWarning("[AMapWebView] UIPanelManager is missing.");
    }

    IEnumerator LoadMapData()
    {
        yield return LoadCheckInPoints();
        checkInPointsLoaded = true;
        NotifyCheckInPoints();
        yield return LoadSelfAvatarDataUri(null);
        selfAvatarLoaded = true;
        nextSelfAvatarRefreshAt = Time.unscaledTime + SelfAvatarRefreshRetrySeconds;
        NotifySelfAvatar();
        pointsCoroutine = null;
    }
}
