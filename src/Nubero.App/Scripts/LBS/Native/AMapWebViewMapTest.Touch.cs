/*
 * Divides the screen's touches between the engine's panels and the map page, and feeds pinches and
 * compass headings to that page. ApplyKestrelTouchBlockingRects collects the rectangles of
 * touchable graphics in this overlay and in outside panels, joins them as text and passes them on
 * only when the text changes; a panel that needs the whole screen replaces them with one full
 * rectangle. Pinch and heading updates are polled, and they keep their last values between calls
 * to hold back small or too frequent changes. The graphics list and the corner array are shared
 * scratch buffers, valid only until the next call that fills them.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Nubero.Engine.UI;
using Nubero.Platform.Location;

/// <summary>
/// Touches, margins and gestures: the screen rectangles in which touches belong to the engine (everything while a
/// full-screen page is open), the web view's margins from its container, two-finger pinches and the compass
/// heading forwarded to the page, and the spot sheet closing on an outside tap.
/// </summary>
public partial class AMapWebViewMapTest
{
    /// <summary>
    /// Both are in unscaled seconds. At 0.04 a pinch sends at most about 25 "move" messages a
    /// second.
    /// </summary>
    public const float AndroidTouchBlockingRefreshIntervalSeconds = 0.1f, PinchJavaScriptIntervalSeconds = 0.04f;
    /// <summary>
    /// The heading is read at most 20 times a second, sent from 1 degree of change, and moves 35%
    /// of the remaining angle per reading.
    /// </summary>
    public const float SelfHeadingUpdateIntervalSeconds = 0.05f, SelfHeadingMinimumDelta = 1f, SelfHeadingSmoothing = 0.35f;
    /// <summary>
    /// Distances in screen pixels. The widening applies to each side, so the task entry's rectangle
    /// grows by 56 in width and height before clamping.
    /// </summary>
    const float PinchStartDistance = 24f, PinchChangeThreshold = 0.5f, TaskEntryWidening = 28f;

    /// <summary>
    /// Looked up under UIRoot; while one of them is active the engine takes all touches. A new
    /// full-screen panel there needs its name here unless another test in
    /// ShouldCaptureAllTouchesForKestrelPanels already covers it.
    /// </summary>
    public static readonly string[] FullScreenKestrelPanelNames =
    {
        "FriendMessagePanel", "ChatUI", "FavoritesUI", "PersonalUI", "EditorPersonalUI", "UserProfileUI", "SettingPanel", "SendGiftUI",
        "MedalUI", "BookUI", "DiaryDetailPanel", "PhotoDetailPanel", "AppUpdatePanel", "DailyPlanPanel", "TaskPanel",
    };

    /// <summary>
    /// Scratch list, refilled for one root after another; its graphics must be written out before
    /// the next root is read.
    /// </summary>
    readonly List<Graphic> webViewBlockingGraphics = new();
    readonly StringBuilder touchBlockingRectsBuilder = new(1024);
    /// <summary>
    /// Scratch for four corners, shared by ScreenBounds and MeasureWebViewMargins.
    /// </summary>
    readonly Vector3[] webViewContainerCorners = new Vector3[4];
    Coroutine? webViewMarginsCoroutine;
    /// <summary>
    /// The last text handed on, null before the first. Null equals no text in either comparison, so
    /// the first result gets through even when it is empty.
    /// </summary>
    string? lastAppliedTouchBlockingRects;
    bool loggedTouchCaptureState;
    float nextAndroidTouchBlockingRefreshAt;
    bool isKestrelPinching;
    /// <summary>
    /// The negative time means that no message has been sent yet, which switches the interval check
    /// off.
    /// </summary>
    float lastKestrelPinchDistance, lastKestrelPinchJavaScriptAt = -1f;
    /// <summary>
    /// NaN stands for no value yet: the first reading is then taken unsmoothed and sent whatever
    /// its size.
    /// </summary>
    float nextSelfHeadingUpdateAt, smoothedSelfHeading = float.NaN, lastSentSelfHeading = float.NaN;

    /// <summary>
    /// Stops at the first panel found in use. The search by name under UIRoot comes last, so a
    /// missing UIRoot gives false only after the other tests have failed.
    /// </summary>
    public bool ShouldCaptureAllTouchesForKestrelPanels()
    {
        if (Nubero.UI.UIRuntime.HasActiveUI || PopupWindowView.IsAnyVisible) return true;
        var manager = UIPanelManager.Instance;
        if (manager != null && (manager.HasAnyModalPanelOpen() || IsPanelInUse(manager.companyPanel) || IsRootActive(manager.schedulePanel)
            || manager.sideMenuPanelController is { isOpen: true })) return true;
        if (IsSideMenuTouchCaptureActive()) return true;
        if (checkInPanel != null && checkInPanel.gameObject.activeInHierarchy) return true;
        var gm = GameManager.Instance;
        if (gm != null && (IsActive(gm.userProfileUI) || IsActive(gm.favoritesUI) || IsActive(gm.bookui))) return true;
        var uiRoot = FindUiRootTransform();
        if (uiRoot == null) return false;
        foreach (var name in FullScreenKestrelPanelNames)
            if (FindActiveChildByName(uiRoot, name) != null) return true;
        return false;
    }

    /// <summary>
    /// Works out the touch areas from the current state of the scene, so it has to run after a
    /// panel was shown, hidden or resized. Does nothing without a web view.
    /// </summary>
    public void ApplyKestrelTouchBlockingRects()
    {
        if (webViewObject == null) return;
        // A call from elsewhere also moves the next periodic refresh 0.1 s ahead, so the same work
        // isn't repeated straight away.
        if (IsAndroidBackend) nextAndroidTouchBlockingRefreshAt = Time.unscaledTime + AndroidTouchBlockingRefreshIntervalSeconds;
        bool capture = ShouldCaptureAllTouchesForKestrelPanels();
        if (capture != loggedTouchCaptureState)
        {
            loggedTouchCaptureState = capture;
            Debug.Log("[AMapWebView] 地图触摸穿透 " + (capture ? "关闭，Kestrel 独占" : "恢复"));
        }
        if (capture)
        {
            ApplyTouchBlockingRectsIfChanged(BuildFullScreenBlockingRect());
            return;
        }
        // Pending layout has to be finished first, or the corners read below would be those of the
        // old layout.
        Canvas.ForceUpdateCanvases();
        gameObject.GetComponentsInChildren(true, webViewBlockingGraphics);
        var container = GetWebViewParent();
        // One camera for every rectangle: that of the overlay's canvas (none for a screen-overlay canvas).
        var camera = GetUiEventCamera(gameObject);
        touchBlockingRectsBuilder.Clear();
        AppendBlockingGraphics(touchBlockingRectsBuilder, webViewBlockingGraphics, container, camera);
        AppendExternalPanelBlockingGraphics(touchBlockingRectsBuilder, container, camera);
        // Compares in place, so an unchanged result costs no new string.
        if (StringBuilderEquals(touchBlockingRectsBuilder, lastAppliedTouchBlockingRects)) return;
        ApplyTouchBlockingRectsIfChanged(touchBlockingRectsBuilder.ToString());
    }

    void ApplyTouchBlockingRectsIfChanged(string? text)
    {
        text ??= "";
        if (string.Equals(text, lastAppliedTouchBlockingRects, StringComparison.Ordinal)) return;
        lastAppliedTouchBlockingRects = text;
        webViewObject?.SetKestrelTouchBlockingRects(text);
    }

    /// <summary>
    /// Uses the same "l,t,r,b" form as the single rectangles: a 1080 by 2400 screen gives
    /// "0,0,1080,2400".
    /// </summary>
    public static string BuildFullScreenBlockingRect() =>
        string.Format(CultureInfo.InvariantCulture, "0,0,{0},{1}", Screen.width, Screen.height);

    /// <summary>
    /// A null on either side counts as different, even when both are null.
    /// </summary>
    public static bool StringBuilderEquals(StringBuilder? sb, string? text)
    {
        if (sb == null || text == null || sb.Length != text.Length) return false;
        for (int i = 0; i < text.Length; i++)
            if (sb[i] != text[i]) return false;
        return true;
    }

    void AppendBlockingGraphics(StringBuilder sb, List<Graphic> graphics, Transform? container, Camera? camera)
    {
        foreach (var g in graphics)
        {
            // A graphic that takes no raycasts doesn't need the touch, so it leaves its area to
            // the map.
            if (g == null || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            var rt = g.rectTransform;
            // The overlay's own rectangle and the contents of the web view's container are left
            // out, since they would claim the area of the map itself.
            if (rt == null || rt == transform || (container != null && rt.IsChildOf(container))) continue;
            AppendBlockingRectTransform(sb, rt, camera, 0f);
        }
    }

    /// <summary>
    /// Adds the graphics of a panel outside this overlay. Roots within the overlay are skipped
    /// because ApplyKestrelTouchBlockingRects has already collected them; a missing or inactive
    /// root adds nothing.
    /// </summary>
    void AppendBlockingFromRoot(StringBuilder sb, Component? root, Transform? container, Camera? camera)
    {
        if (root == null || !root.gameObject.activeInHierarchy || root.transform == transform || root.transform.IsChildOf(transform)) return;
        root.gameObject.GetComponentsInChildren(true, webViewBlockingGraphics);
        AppendBlockingGraphics(sb, webViewBlockingGraphics, container, camera);
    }

    /// <summary>
    /// Goes through the panels that can lie over the map without taking the whole screen.
    /// Rectangles may overlap and are not merged.
    /// </summary>
    void AppendExternalPanelBlockingGraphics(StringBuilder sb, Transform? container, Camera? camera)
    {
        AppendBlockingFromRoot(sb, spotDetailPanel, container, camera);
        AppendBlockingFromRoot(sb, mapInteractionPanel, container, camera);
        AppendBlockingFromRoot(sb, checkInPanel, container, camera);
        AppendBlockingFromRoot(sb, amapTip, container, camera);
        var popup = PopupWindowView.VisibleRoot;
        if (popup != null) AppendBlockingFromRoot(sb, popup.transform, container, camera);
        AppendBlockingFromRoot(sb, ResolveBottomUiBlockingRoot(), container, camera);
        AppendBlockingFromRoot(sb, ResolveUpperLeftBlockingRoot(), container, camera);
        var bar = GameManager.Instance?.leftSidebarPanel;
        if (bar != null && bar.isOpen) AppendBlockingFromRoot(sb, bar, container, camera);
        CacheHomeChromeRefs();
        if (cachedTaskPanelEntry != null)
        {
            AppendBlockingFromRoot(sb, cachedTaskPanelEntry, container, camera);
            // Adds a larger target around the entry on top of its own graphics: with 28 pixels a
            // side, 100..200 becomes 72..228.
            if (cachedTaskPanelEntry.transform is RectTransform entryRect) AppendBlockingRectTransform(sb, entryRect, camera, TaskEntryWidening);
        }
        AppendBlockingFromRoot(sb, ResolveSideMenuBlockingRoot(), container, camera);
        // Needed before the next two reads, because ResolveSideMenuBlockingRoot can return before
        // it fills these fields.
        CacheSideMenuChromeRefs();
        AppendBlockingFromRoot(sb, cachedWorkList?.transform, container, camera);
        AppendBlockingFromRoot(sb, cachedShowSideMenuBtn?.transform, container, camera);
        var uiRoot = FindUiRootTransform();
        if (uiRoot == null) return;
        foreach (var name in FullScreenKestrelPanelNames)
            if (FindActiveChildByName(uiRoot, name) is { } panel) AppendBlockingFromRoot(sb, panel, container, camera);
    }

    // Home objects around the map, found once and kept; a destroyed one reads as missing and is looked up again.
    TaskPanelEntry? cachedTaskPanelEntry;
    SideMenuPanel? cachedSideMenuPanel;
    GameObject? cachedWorkList, cachedShowSideMenuBtn;

    static bool IsActive(Component? c) => c != null && c.gameObject.activeInHierarchy;

    static bool IsActive(GameObject? go) => go != null && go.activeInHierarchy;

    static bool IsRootActive(UIPanel? panel) => panel != null && IsActive(panel.panelRoot);

    /// <summary>
    /// Wider than IsRootActive: a panel that reports itself open counts even while its root is
    /// inactive.
    /// </summary>
    static bool IsPanelInUse(UIPanel? panel) => panel != null && (panel.IsOpen || IsActive(panel.panelRoot));

    /// <summary>
    /// Searches by type first and by object name second. While the entry is missing, the search is
    /// repeated on each call.
    /// </summary>
    void CacheHomeChromeRefs()
    {
        if (cachedTaskPanelEntry != null) return;
        cachedTaskPanelEntry = FindSceneObject<TaskPanelEntry>() ?? GameObject.Find("taskPanelEntry")?.GetComponent<TaskPanelEntry>();
    }

    void CacheSideMenuChromeRefs()
    {
        CacheHomeChromeRefs();
        if (cachedSideMenuPanel == null) cachedSideMenuPanel = GameObject.Find("sideMenuPanel")?.GetComponent<SideMenuPanel>();
        if (cachedSideMenuPanel != null)
        {
            // The panel's own references replace what was cached on each call; the lookups by name
            // below only fill what is still missing.
            if (cachedSideMenuPanel.workList != null) cachedWorkList = cachedSideMenuPanel.workList;
            if (cachedSideMenuPanel.showButton != null) cachedShowSideMenuBtn = cachedSideMenuPanel.showButton;
        }
        if (cachedWorkList == null) cachedWorkList = GameObject.Find("workList");
        if (cachedShowSideMenuBtn == null) cachedShowSideMenuBtn = GameObject.Find("show_sideMenuBtn");
    }

    /// <summary>The home side menu is in use: open, or its work list or menu showing.</summary>
    public bool IsSideMenuTouchCaptureActive()
    {
        CacheSideMenuChromeRefs();
        return cachedSideMenuPanel is { IsOpen: true } || IsActive(cachedWorkList) || (cachedSideMenuPanel != null && IsActive(cachedSideMenuPanel.sideMenu));
    }

    /// <summary>
    /// Gives one root only: the user chooser while it is active, otherwise the bottom region if
    /// that is active.
    /// </summary>
    static Component? ResolveBottomUiBlockingRoot()
    {
        var manager = UIPanelManager.Instance;
        if (manager != null && IsActive(manager.userChoose)) return manager.userChoose!.transform;
        var region = GameObject.Find("BottomRegion");
        return IsActive(region) ? region!.transform : null;
    }

    /// <summary>
    /// Takes the first active child whose name starts with "UpperLeft", case included; later ones
    /// are ignored.
    /// </summary>
    static Component? ResolveUpperLeftBlockingRoot()
    {
        var content = FindUiRootTransform()?.Find("root/content");
        if (content == null) return null;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (child.gameObject.activeInHierarchy && child.name.StartsWith("UpperLeft", StringComparison.Ordinal)) return child;
        }
        return null;
    }

    /// <summary>
    /// Tries the manager's controller, then the panel found in the scene, then the work list, which
    /// covers a list shown while the menu itself is inactive.
    /// </summary>
    Component? ResolveSideMenuBlockingRoot()
    {
        var manager = UIPanelManager.Instance;
        if (manager != null && IsActive(manager.sideMenuPanelController)) return manager.sideMenuPanelController;
        CacheSideMenuChromeRefs();
        if (IsActive(cachedSideMenuPanel)) return cachedSideMenuPanel;
        return IsActive(cachedWorkList) ? cachedWorkList!.transform : null;
    }

    /// <summary>
    /// One rectangle in screen pixels, top-left origin, widened on every side and clamped to the screen; nothing for
    /// an empty one. Without a camera its world corners are screen pixels (a screen-overlay canvas).
    /// </summary>
    public void AppendBlockingRectTransform(StringBuilder sb, RectTransform rt, Camera? camera, float widen)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        var (left, bottom, right, top) = ScreenBounds(rt, camera);
        // Widened before clamping, so growth stops at the screen's edge: a left side at 10 widened
        // by 28 goes to -18 and is written as 0.
        left -= widen; bottom -= widen; right += widen; top += widen;
        AppendScreenRect(sb, left, bottom, right, top, Screen.width, Screen.height);
    }

    /// <summary>Where a rect lies on the screen, in pixels from the bottom-left corner, widened from the screen's far edges.</summary>
    (float left, float bottom, float right, float top) ScreenBounds(RectTransform rt, Camera? camera)
    {
        rt.GetWorldCorners(webViewContainerCorners);
        // Minimums start at the far edges and maximums at 0, so the corners can come in any order,
        // as with a rotated rectangle.
        float left = Screen.width, right = 0, bottom = Screen.height, top = 0;
        foreach (var corner in webViewContainerCorners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corner);
            left = Math.Min(left, p.X);
            right = Math.Max(right, p.X);
            bottom = Math.Min(bottom, p.Y);
            top = Math.Max(top, p.Y);
        }
        return (left, bottom, right, top);
    }

    /// <summary>Bounds with y upwards, clamped, halves rounded to even, written as "l,t,r,b" with y downwards.</summary>
    public static void AppendScreenRect(StringBuilder sb, float left, float bottom, float right, float top, float width, float height)
    {
        left = Math.Clamp(left, 0, width);
        right = Math.Clamp(right, 0, width);
        // Clamping folds an off-screen rectangle to nothing: on a screen 1080 wide, 1100..1300
        // becomes 1080..1080 and is dropped.
        if (left >= right) return;
        bottom = Math.Clamp(bottom, 0, height);
        top = Math.Clamp(top, 0, height);
        if (bottom >= top) return;
        // The separator goes in only once the rectangle is known to be written, so dropped ones
        // leave no empty entries.
        if (sb.Length > 0) sb.Append(';');
        // Flips y, so top and bottom trade roles: on a height of 2400, bottom 100 and top 300 are
        // written as 2100 and 2300.
        sb.Append(R(left)).Append(',').Append(R(height - top)).Append(',').Append(R(right)).Append(',').Append(R(height - bottom));
    }

    /// <summary>
    /// Whole pixels in the invariant culture, so no decimal comma can be mistaken for a separator.
    /// 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    static string R(float v) => MathF.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    static Transform? FindUiRootTransform() => GameObject.Find("UIRoot")?.transform;

    /// <summary>
    /// Tries the exact name first, then the direct children. An inactive exact match doesn't end
    /// the search, since an active sibling may carry the same name.
    /// </summary>
    public static Transform? FindActiveChildByName(Transform? root, string? name)
    {
        if (root == null || string.IsNullOrEmpty(name)) return null;
        var byPath = root.Find(name);
        if (byPath != null && byPath.gameObject.activeInHierarchy) return byPath;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            // The suffix " (" admits numbered copies: "TaskPanel (1)" matches "TaskPanel", while
            // "TaskPanelEntry" does not.
            if (child.name == name || child.name.StartsWith(name + " (", StringComparison.Ordinal)) return child;
        }
        return null;
    }

    /// <summary>The camera of the object's canvas; none for a missing object or canvas, or a screen-overlay canvas.</summary>
    public static Camera? GetUiEventCamera(GameObject? go) =>
        go != null && go.GetComponentInParent<Canvas>()?.rootCanvas is { renderMode: not RenderMode.ScreenSpaceOverlay } c ? c.worldCamera : null;

    /// <summary>Applies the margins and the touch-blocking rectangles once the layout has settled: at the end of this frame and again in the next.</summary>
    void RefreshWebViewMarginsAfterLayout()
    {
        if (!isActiveAndEnabled) return;
        // A new request replaces a running one, so both passes are counted from the latest call.
        if (webViewMarginsCoroutine != null) StopCoroutine(webViewMarginsCoroutine);
        webViewMarginsCoroutine = StartCoroutine(ApplyWebViewMarginsAfterLayout());
    }

    /// <summary>
    /// In both passes the margins go first and the touch rectangles second. The field is cleared at
    /// the end so that a later request has no finished coroutine to stop.
    /// </summary>
    IEnumerator ApplyWebViewMarginsAfterLayout()
    {
        yield return new WaitForEndOfFrame();
        ApplyWebViewMarginsFromContainer();
        ApplyKestrelTouchBlockingRects();
        yield return null;
        ApplyWebViewMarginsFromContainer();
        ApplyKestrelTouchBlockingRects();
        webViewMarginsCoroutine = null;
    }

    void ApplyWebViewMarginsFromContainer()
    {
        if (webViewObject == null) return;
        var (left, top, right, bottom) = MeasureWebViewMargins();
        webViewObject.SetMargins(left, top, right, bottom);
    }

    /// <summary>The container's screen rectangle as margins from the screen's edges, plus the configured extra margins.</summary>
    (int left, int top, int right, int bottom) MeasureWebViewMargins()
    {
        // A container without a layout rectangle leaves only the configured margins.
        if (GetWebViewParent() is not RectTransform container)
            return (Math.Max(0, marginLeft), Math.Max(0, marginTop), Math.Max(0, marginRight), Math.Max(0, marginBottom));
        // The corners are only right once pending layout has been carried out.
        Canvas.ForceUpdateCanvases();
        container.GetWorldCorners(webViewContainerCorners);
        var camera = GetUiEventCamera(container.gameObject);
        float width = Screen.width, height = Screen.height;
        float minX = width, maxX = 0, minY = height, maxY = 0;
        foreach (var corner in webViewContainerCorners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corner);
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        // Screen y runs upwards, so the top margin comes from maxY and the bottom one from minY.
        // On 1080 by 2400, a container over x 0..1080 and y 200..2300 gives 0, 100, 0, 200 before
        // the extras. Extras are added after rounding, and a negative one can't push a margin
        // below 0.
        int left = Math.Max(0, (int)MathF.Round(Math.Clamp(minX, 0, width), MidpointRounding.ToEven) + marginLeft);
        int top = Math.Max(0, (int)MathF.Round(height - Math.Clamp(maxY, 0, height), MidpointRounding.ToEven) + marginTop);
        int right = Math.Max(0, (int)MathF.Round(width - Math.Clamp(maxX, 0, width), MidpointRounding.ToEven) + marginRight);
        int bottom = Math.Max(0, (int)MathF.Round(Math.Clamp(minY, 0, height), MidpointRounding.ToEven) + marginBottom);
        return (left, top, right, bottom);
    }

    /// <summary>Two fingers at least 24 px apart pinch: "begin", then "move" on a change of 0.5 px or more, "end" when one lifts.</summary>
    void UpdateKestrelPinchGesture()
    {
        int touches = Input.touchCount;
        if (!(isMapReady && isMapVisible && webViewObject != null && touches > 0))
        {
            if (logKestrelPinchGesture && touches > 1)
                Debug.Log($"[AMapWebView] Kestrel pinch blocked. ready={isMapReady}, bridgeReady={isPinchBridgeReady}, visible={isMapVisible}, backend={webViewObject != null}");
            // Also reached with no touches at all, which is how a pinch ends when both fingers
            // lift in the same frame.
            ResetKestrelPinchGesture();
            return;
        }
        if (touches == 1)
        {
            if (isKestrelPinching) SendKestrelPinchZoom("end", 0f, Vector2.Zero, Vector2.Zero);
            isKestrelPinching = false;
            return;
        }
        var a = Input.GetTouch(0).position;
        var b = Input.GetTouch(1).position;
        float distance = Vector2.Distance(a, b);
        // The same limit starts and ends a pinch: fingers that close to under 24 pixels end it,
        // and spreading them again begins a new one.
        if (distance < PinchStartDistance)
        {
            if (isKestrelPinching)
            {
                SendKestrelPinchZoom("end", 0f, Vector2.Zero, Vector2.Zero);
                isKestrelPinching = false;
            }
            return;
        }
        if (!isKestrelPinching)
        {
            isKestrelPinching = true;
            // The starting distance is the base that the first "move" is compared with.
            lastKestrelPinchDistance = distance;
            SendKestrelPinchZoom("begin", distance, a, b);
            return;
        }
        // Compared with the last accepted distance, not the last frame's, so slow movement adds
        // up: from 100, 100.3 is ignored and 100.6 passes.
        if (Math.Abs(distance - lastKestrelPinchDistance) < PinchChangeThreshold) return;
        // Stored even if the interval check then drops the message. Messages carry the full
        // distance rather than a step, so a later one makes up for a dropped one.
        lastKestrelPinchDistance = distance;
        SendKestrelPinchZoom("move", distance, a, b);
    }

    /// <summary>
    /// Sends "end" only while a pinch is running, so repeated calls without touches send nothing.
    /// </summary>
    void ResetKestrelPinchGesture()
    {
        if (isKestrelPinching) SendKestrelPinchZoom("end", 0f, Vector2.Zero, Vector2.Zero);
        isKestrelPinching = false;
        lastKestrelPinchDistance = 0f;
    }

    void SendKestrelPinchZoom(string phase, float distance, Vector2 first, Vector2 second)
    {
        float now = Time.unscaledTime;
        // Only "move" can be dropped; "begin" and "end" must arrive for the page to follow the
        // gesture. They restart the interval too, so a "move" within 0.04 s of "begin" is skipped.
        if (phase == "move" && lastKestrelPinchJavaScriptAt >= 0 && now - lastKestrelPinchJavaScriptAt < PinchJavaScriptIntervalSeconds) return;
        lastKestrelPinchJavaScriptAt = now;
        // The point is the middle between the fingers. For "end" both points are zero, so its
        // position does not describe the fingers.
        var (point, size) = ResolveWebViewPoint((first + second) / 2f);
        // The invariant culture matters here, because a decimal comma would split one argument in
        // two. The result looks like "move",120.5,540,900,1080,2100.
        string args = "\"" + phase + "\"," + string.Join(",", new[] { distance, point.X, point.Y, size.X, size.Y }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        if (logKestrelPinchGesture)
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[AMapWebView] Kestrel pinch {0} distance={1:0.0} point={2:0.0},{3:0.0} size={4:0.0}x{5:0.0}",
                phase, distance, point.X, point.Y, size.X, size.Y));
        EvaluateMapJavaScript(PageCall("onKestrelPinchZoom", args));
    }

    /// <summary>A screen point in the web view's own units, origin top-left.</summary>
    (Vector2 point, Vector2 size) ResolveWebViewPoint(Vector2 screen)
    {
        // A container without a layout rectangle: the page is the screen, its origin top-left.
        if (GetWebViewParent() is not RectTransform container)
            return (new Vector2(screen.X, Screen.height - screen.Y), new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height)));
        Canvas.ForceUpdateCanvases();
        var rect = container.rect;
        // At least 1 each way, so a container without an extent still gives a usable size.
        var size = new Vector2(Math.Max(1f, rect.width), Math.Max(1f, rect.height));
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(container, screen, GetContainerCamera(container), out var local))
        {
            // The local point is measured from the pivot with y upwards. Adding size times pivot
            // moves the origin to the bottom-left corner, and the next line flips y. For 1000 by
            // 2000 with pivot 0.5, local (100, 200) gives (600, 800).
            float x = Math.Clamp(local.X + size.X * container.pivot.X, 0, size.X);
            float y = Math.Clamp(size.Y - (local.Y + size.Y * container.pivot.Y), 0, size.Y);
            return (new Vector2(x, y), size);
        }
        return (new Vector2(screen.X, Screen.height - screen.Y), size);
    }

    /// <summary>The camera of the container's canvas, the main camera when that canvas has none; none for a screen-overlay canvas.</summary>
    static Camera? GetContainerCamera(RectTransform container)
    {
        var canvas = container.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null || canvas.renderMode == RenderMode.ScreenSpaceOverlay) return null;
        return canvas.worldCamera ?? FindMainCamera();
    }

    /// <summary>The compass heading, smoothed the short way round and sent on a change of a degree or more.</summary>
    void UpdateSelfHeading()
    {
        if (!(isMapReady && isMapVisible && webViewObject != null) || Time.unscaledTime < nextSelfHeadingUpdateAt) return;
        // Booked before the compass is read, so a device without a reading is also asked only once
        // per interval.
        nextSelfHeadingUpdateAt = Time.unscaledTime + SelfHeadingUpdateIntervalSeconds;
        if (!TryGetHeading(out float reading)) return;
        float next = SmoothHeading(smoothedSelfHeading, reading);
        // Kept even when nothing is sent, so small turns add up until they differ from the last
        // sent heading by a degree.
        smoothedSelfHeading = next;
        if (!float.IsNaN(lastSentSelfHeading) && Math.Abs(ShortestAngle(lastSentSelfHeading, next)) < SelfHeadingMinimumDelta) return;
        lastSentSelfHeading = next;
        // The stored location gets the same heading as the page, and only when one is sent.
        if (lastLocation != null) lastLocation.heading = next;
        SendHeading(next);
    }

    /// <summary>
    /// The first reading is taken as it is; later ones move 35% of the short way. From 350 towards
    /// 10 the turn is 20, giving 357. The result is not wrapped and can pass 360, which
    /// ShortestAngle copes with.
    /// </summary>
    public static float SmoothHeading(float smoothed, float reading) =>
        float.IsNaN(smoothed) ? reading : smoothed + SelfHeadingSmoothing * ShortestAngle(smoothed, reading);

    /// <summary>The signed angle from one heading to another, within -180..180.</summary>
    public static float ShortestAngle(float from, float to)
    {
        // From 350 to 10 this is -340, then 20; from 10 to 350 it is 340, and the last line makes
        // it -20. An exact half turn stays 180.
        float d = (to - from) % 360f;
        if (d < 0) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Fails when the compass is off, has no timestamp yet or gives a value outside 0 up to 360,
    /// and heading is then 0.
    /// </summary>
    public static bool TryGetHeading(out float heading)
    {
        heading = 0f;
        var compass = LocationService.Compass;
        if (!compass.enabled || compass.timestamp <= 0) return false;
        // The true heading is used only strictly between 0 and 360; an exact 0, like an invalid
        // value, falls back to the magnetic one.
        float h = float.IsFinite(compass.trueHeading) && compass.trueHeading > 0 && compass.trueHeading < 360 ? compass.trueHeading : compass.magneticHeading;
        if (!float.IsFinite(h) || h < 0 || h >= 360) return false;
        heading = h % 360f;
        return true;
    }

    /// <summary>A touch that began this frame (the first one), or with no touch the primary mouse button pressed this frame.</summary>
    static bool TryGetPrimaryPointerDown(out Vector2 point)
    {
        point = default;
        // With a finger on the screen the mouse is not consulted, so a touch that is held or
        // moving gives false instead of passing for a click.
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.phase != TouchPhase.Began) return false;
            point = t.position;
            return true;
        }
        if (!Input.GetMouseButtonDown(0)) return false;
        point = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        return true;
    }

    /// <summary>A press outside the shown sheet on another engine element closes it; a press on the bare map is the page's.</summary>
    void TryDismissSpotDetailOnOutsidePointer()
    {
        if (spotDetailPanel == null || !spotDetailPanel.IsShown || !TryGetPrimaryPointerDown(out var point)) return;
        // Converted with the camera of the sheet's own canvas, which may differ from that of this
        // overlay.
        if (spotDetailPanel.ContainsScreenPoint(point, GetUiEventCamera(spotDetailPanel.gameObject))) return;
        var events = EventSystem.current;
        if (events == null) return;
        var hits = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = point }, hits);
        if (hits.Count == 0) return;
        // Parts of the sheet can reach beyond its rectangle, so a hit on the sheet or a child of
        // it still counts as inside.
        if (hits.Any(h => h.gameObject != null && (h.gameObject == spotDetailPanel.gameObject || h.gameObject.transform.IsChildOf(spotDetailPanel.transform)))) return;
        HideSpotDetailPanel();
    }
}
