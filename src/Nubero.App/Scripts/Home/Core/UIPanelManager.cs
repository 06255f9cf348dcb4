/*
 * Keeps the home scene's panels in a dictionary and steers which of them are open. Start registers
 * and initializes the bound panels, then prepares the blocker. ShowPanel closes other panels if
 * the new one asks for it, shows it, records it as current and raises the blocker; HidePanel and
 * CloseAllPanels undo this. The blocker's button leads to the click manager, or to a fallback loop
 * when there is none. The city map runs apart from the panels: one registered web view reports its
 * opening and closing, and the toggle icon and the scene objects hidden behind the map follow it.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Host of the home scene's panels: registers them by key at start, shows and hides them by key, closes the others
/// when asked, shows the outside blocker while a panel that closes on outside taps is open, hides the bottom controls
/// for panels that ask for it, and toggles the home city map.
/// </summary>
public class UIPanelManager : MonoBehaviour
{
    public const string AmapHomeOverlayPrefabPath = "LBS/AMapWebViewHomeOverlay";

    /// <summary>
    /// Set by Awake or by the Instance lookup, and cleared in OnDestroy by the manager it points
    /// to.
    /// </summary>
    static UIPanelManager? instance;

    /// <summary>
    /// A null panel field means unbound and is skipped at registration. Panels reach the dictionary
    /// through PanelTable, so a new field needs a row there; PanelKeys repeats the keys by hand and
    /// has to be kept in step.
    /// </summary>
    public UIPanel? gameChoosePanel;
    public UIPanel? companyPanel;
    public UIPanel? schedulePanel;
    public UIPanel? chatHistoryPanel;
    public FriendMessagePanel? friendMessagePanel;
    public UIPanel? scheduleEditPanel;
    public UIPanel? restModePanel;
    public UIPanel? restBackPanel;
    public UIPanel? workModePanel;
    public UIPanel? workBackPanel;
    public UIPanel? workTimeSelectPanel;
    public UIPanel? workCompletePanel;
    public UIPanel? scrollPickerPanel;
    public UIPanel? taskPanel;
    public UIPanel? dailyPlanPanel;
    public UIPanel? editHeadPage;
    public EditHeadPageUI? editHeadPageUI;
    public EditHeadPageUI? personalEditHeadPageUI;
    public UIPanel? settingsPanel;

    public GameObject? userChoose;
    public GameObject? inputWrapper;
    public SimpleSideMenu? sideMenuPanelController;
    public GameObject? outsideBlocker;
    public UnifiedPanelClickManager? clickManager;

    public Image? amapToggleImage;
    public Sprite? amapMapSprite;
    public Sprite? amapHomeSprite;
    public AMapWebApiConfig? amapConfig;
    /// <summary>
    /// Left null, it is searched for at Start, inactive objects included.
    /// </summary>
    public AMapSpotDetailPanel? amapSpotDetailPanel;
    public AMapKestrelVisibilityConfig? amapVisibilityConfig;

    public float defaultTweenDuration = 0.3f;
    public Ease defaultTweenEase = Ease.OutCubic;
    public bool disableAmapWebButtonForBuild;
    public bool preloadAmapWebViewOnStart;

    /// <summary>
    /// Keys compare by exact case, and one panel can sit under several of them.
    /// </summary>
    readonly Dictionary<string, UIPanel?> panelDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds each key once, in the order of first entry. Entries walks this list, so loops over the
    /// panels run in a fixed order.
    /// </summary>
    readonly List<string> panelOrder = new();
    /// <summary>
    /// The panel last shown through ShowPanel. A panel that closes itself does not clear this, so
    /// it can point to a closed one.
    /// </summary>
    UIPanel? currentActivePanel;
    Image? blockerImage;
    CanvasGroup? blockerCg;
    /// <summary>
    /// Where the blocker stood before it moved beside a panel; an index of -1 means none is
    /// recorded.
    /// </summary>
    Transform? outsideBlockerOriginalParent;
    int outsideBlockerOriginalSiblingIndex = -1;
    bool outsideBlockerReparented;
    AMapWebViewMapTest? homeAmapView;

    /// <summary>
    /// Recorded when the native view is put away, so that OnDestroy can hide it.
    /// </summary>
    AMapNativeMapView? homeAmapNativeView;

    /// <summary>The manager: the recorded one, else the first in the scene, else a new bare one.</summary>
    public static UIPanelManager Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<UIPanelManager>();
                if (instance == null) instance = new GameObject("UIPanelManager").AddComponent<UIPanelManager>();
            }
            return instance;
        }
    }

    internal UIPanel? CurrentActivePanel => currentActivePanel;
    internal IReadOnlyList<string> RegisteredKeys => panelOrder;
    internal bool IsOutsideBlockerReparented => outsideBlockerReparented;

    protected override void Awake()
    {
        // The first manager stays. A duplicate destroys its whole game object and returns before
        // it adds a back controller, while a manager that the Instance lookup has already recorded
        // passes this test.
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (clickManager == null) clickManager = FindObjectOfType<UnifiedPanelClickManager>();
        EnsureEdgeSwipeBackController();
    }

    /// <summary>
    /// Panels register through EdgeSwipeBackController.Instance and skip that when it is null, so
    /// the controller is added here if this object carries none.
    /// </summary>
    void EnsureEdgeSwipeBackController()
    {
        if (GetComponent<EdgeSwipeBackController>() == null) gameObject.AddComponent<EdgeSwipeBackController>();
    }

    protected override void Start()
    {
        ReportCharacterStatusWhenSignedIn();
        // The map starts closed, so the button shows the map sprite.
        SetAmapToggleIcon(false);
        InitializePanels();
        if (amapSpotDetailPanel == null) AutoBindAmapSpotDetailPanel();
        InitializeOutsideBlocker();
    }

    /// <summary>
    /// The game manager whose state event is subscribed; null while nothing is awaited.
    /// </summary>
    GameManager? statusWaitsFor;

    /// <summary>
    /// The home screen shows the character's status: it counts once there is a session. On a cold start the home
    /// manager is still on the login page, so the report waits for the main state instead of going out without a token.
    /// </summary>
    void ReportCharacterStatusWhenSignedIn()
    {
        var gm = FindObjectOfType<GameManager>();
        // A scene without a game manager counts as signed in, and the report goes out at once.
        if (gm == null || gm.currentGameState == GameManager.GameState.Main)
        {
            TaskEventReporter.ReportOnce(TaskEventCodes.VIEW_CHARACTER_STATUS);
            return;
        }
        statusWaitsFor = gm;
        gm.GameStateChanged += ReportCharacterStatusOnMain;
    }

    void ReportCharacterStatusOnMain(GameManager.GameState state)
    {
        if (state != GameManager.GameState.Main) return;
        // Unsubscribes before reporting, so a later return to the main state does not come here
        // again.
        StopWaitingForSignIn();
        TaskEventReporter.ReportOnce(TaskEventCodes.VIEW_CHARACTER_STATUS);
    }

    /// <summary>
    /// Does nothing when no subscription is held, so OnDestroy can call it in either case.
    /// </summary>
    void StopWaitingForSignIn()
    {
        if (statusWaitsFor != null) statusWaitsFor.GameStateChanged -= ReportCharacterStatusOnMain;
        statusWaitsFor = null;
    }

    (string key, string field, UIPanel? panel)[] PanelTable() =>
    [
        ("GameChoose", nameof(gameChoosePanel), gameChoosePanel),
        ("Company", nameof(companyPanel), companyPanel),
        ("Schedule", nameof(schedulePanel), schedulePanel),
        ("ChatHistory", nameof(chatHistoryPanel), chatHistoryPanel),
        ("FriendMessage", nameof(friendMessagePanel), friendMessagePanel),
        ("ScheduleEdit", nameof(scheduleEditPanel), scheduleEditPanel),
        ("RestMode", nameof(restModePanel), restModePanel),
        ("RestBack", nameof(restBackPanel), restBackPanel),
        ("WorkMode", nameof(workModePanel), workModePanel),
        ("WorkBack", nameof(workBackPanel), workBackPanel),
        ("WorkTimeSelect", nameof(workTimeSelectPanel), workTimeSelectPanel),
        ("WorkComplete", nameof(workCompletePanel), workCompletePanel),
        ("ScrollPicker", nameof(scrollPickerPanel), scrollPickerPanel),
        ("TaskPanel", nameof(taskPanel), taskPanel),
        ("DailyPlan", nameof(dailyPlanPanel), dailyPlanPanel),
        ("EditHeadPage", nameof(editHeadPage), editHeadPage),
        ("EditHeadPageUI", nameof(editHeadPageUI), editHeadPageUI),
        ("PersonalEditHeadPageUI", nameof(personalEditHeadPageUI), personalEditHeadPageUI),
        ("Settings", nameof(settingsPanel), settingsPanel),
    ];

    /// <summary>The nineteen keys of the home panels, in registration order.</summary>
    public static readonly string[] PanelKeys =
    [
        "GameChoose", "Company", "Schedule", "ChatHistory", "FriendMessage", "ScheduleEdit", "RestMode", "RestBack",
        "WorkMode", "WorkBack", "WorkTimeSelect", "WorkComplete", "ScrollPicker", "TaskPanel", "DailyPlan",
        "EditHeadPage", "EditHeadPageUI", "PersonalEditHeadPageUI", "Settings",
    ];

    void InitializePanels()
    {
        // One snapshot serves two passes: the bound panels are entered, then the unbound ones are
        // logged. A missing friendMessagePanel is passed over in silence.
        var table = PanelTable();
        foreach (var (key, _, panel) in table)
            if (panel != null) RegisterPanel(key, panel);
        foreach (var (_, field, panel) in table)
        {
            if (panel != null || field == nameof(friendMessagePanel)) continue;
            Debug.LogWarning(field == nameof(chatHistoryPanel)
                ? "[UIPanelManager] ⚠️ " + field + " 未绑定"
                : "[UIPanelManager] " + field + " 未绑定");
        }
        // Every entry is set up, so a panel entered under several keys is set up once per key; setting up repeats safely.
        foreach (var panel in Entries().ToArray())
        {
            // Initialize comes first, so a panel is hidden and has its rect before the click
            // manager receives it.
            panel.Initialize(this);
            if (clickManager != null) clickManager.RegisterClickHandler(panel);
        }
    }

    /// <summary>Enters a panel under its key, its panel name and its root's name; a later entry replaces the value.</summary>
    void RegisterPanel(string key, UIPanel panel)
    {
        // A panel keyed Schedule, with the panelName Plan and a root named PlanRoot, can be found
        // under all three. Panels with the same panelName share one entry, which ends up with the
        // last one registered.
        Enter(key, panel);
        if (!string.IsNullOrEmpty(panel.panelName)) Enter(panel.panelName, panel);
        if (panel.panelRoot != null && !string.IsNullOrEmpty(panel.panelRoot.name)) Enter(panel.panelRoot.name, panel);
    }

    void Enter(string key, UIPanel panel)
    {
        // A key keeps its first place in the order when its panel is replaced, and no key is
        // listed twice.
        if (!panelDict.ContainsKey(key)) panelOrder.Add(key);
        panelDict[key] = panel;
    }

    /// <summary>
    /// Yields a panel once for each of its keys. It reads the list lazily, so callers that
    /// initialize or hide panels copy the result to an array first.
    /// </summary>
    IEnumerable<UIPanel> Entries()
    {
        foreach (var key in panelOrder)
        {
            var p = panelDict[key];
            if (p != null) yield return p;
        }
    }

    void AutoBindAmapSpotDetailPanel()
    {
        foreach (var p in FindObjectsOfType<AMapSpotDetailPanel>(includeInactive: true))
        {
            // Skips objects that belong to no scene, such as loaded prefabs.
            if (!p.gameObject.scene.IsValid()) continue;
            amapSpotDetailPanel = p;
            return;
        }
    }

    void InitializeOutsideBlocker()
    {
        if (outsideBlocker == null) return;
        blockerImage = outsideBlocker.GetComponent<Image>();
        if (blockerImage == null)
        {
            blockerImage = outsideBlocker.AddComponent<Image>();
            // Only an image added here gets the 30 % black; one already on the object keeps its
            // colour.
            blockerImage.color = new Color(0f, 0f, 0f, 0.3f);
        }
        // The blocker starts transparent and without input; ShowOutsideBlocker turns both on.
        blockerImage.raycastTarget = false;
        blockerCg = outsideBlocker.GetComponent<CanvasGroup>() ?? outsideBlocker.AddComponent<CanvasGroup>();
        blockerCg.alpha = 0f;
        blockerCg.blocksRaycasts = false;
        var button = outsideBlocker.GetComponent<Button>() ?? outsideBlocker.AddComponent<Button>();
        // Earlier listeners are dropped, so running this setup again would not call the handler
        // twice for one tap.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(CloseAllPanelsOnOutsideClick);
        outsideBlocker.SetActive(false);
    }

    // ---- Showing and hiding ----

    /// <summary>
    /// Shows a panel by key and reports its task event. <paramref name="closeOthers"/> is accepted and ignored:
    /// the shown panel's own <c>closeOthersOnShow</c> alone decides whether the other open panels close.
    /// An unknown or empty key does nothing.
    /// </summary>
    public void ShowPanel(string panelKey, bool closeOthers = true)
    {
        // The lookup takes the key exactly as given, spaces and case included.
        if (panelKey == null || !panelDict.TryGetValue(panelKey, out var panel) || panel == null) return;
        ShowPanel(panel, closeOthers);
        // Reported after the panel is shown, and only on this path: showing a panel by reference
        // reports no task event.
        ReportTaskEventForPanel(panelKey);
    }

    public void ShowPanelExclusive(string panelKey) => ShowPanel(panelKey, true);

    public void ShowPanelKeepOthers(string panelKey) => ShowPanel(panelKey, false);

    /// <summary>Shows a panel; <paramref name="closeOthers"/> is ignored, as for a key.</summary>
    public void ShowPanel(UIPanel? panel, bool closeOthers = true)
    {
        if (panel == null)
        {
            Debug.LogWarning("[UIPanelManager] Cannot show a null panel.");
            return;
        }
        // The others close before the new panel opens. In the reverse order, a closing panel that
        // had hidden the bottom controls would bring them back after the new panel hid them.
        if (panel.closeOthersOnShow) CloseOtherPanels(panel);
        panel.Show();
        // Set before the blocker is raised, because ShowOutsideBlocker finds its new parent
        // through this field.
        currentActivePanel = panel;
        // HasAnyPanelOpen leaves out panels that ignore outside taps, so such a panel alone brings
        // up no blocker.
        if (HasAnyPanelOpen()) ShowOutsideBlocker();
    }

    void CloseOtherPanels(UIPanel keep)
    {
        // A panel met again under another key is no longer open by then and is passed over.
        foreach (var p in Entries().ToArray())
        {
            if (ReferenceEquals(p, keep) || !p.IsOpen) continue;
            if (p.isSideMenu)
            {
                Debug.Log("[UIPanelManager] 跳过侧边栏 " + p.PanelName + "（侧边栏可与任意面板共存）");
                continue;
            }
            Debug.Log("[UIPanelManager] 关闭面板 " + p.PanelName);
            p.Hide();
        }
    }

    /// <summary>
    /// The key is trimmed for this match, so GameChoose with spaces around it still gives
    /// OPEN_GAME_CENTER, but the case has to fit. Null and keys without a task event give null.
    /// </summary>
    internal static string? ResolveTaskEventForPanel(string? panelKey) => panelKey?.Trim() switch
    {
        "FriendMessage" => "OPEN_MESSAGE_LIST",
        "GameChoose" => "OPEN_GAME_CENTER",
        "TaskPanel" or "DailyPlan" => "OPEN_TASK_CENTER",
        _ => null,
    };

    void ReportTaskEventForPanel(string panelKey)
    {
        var code = ResolveTaskEventForPanel(panelKey);
        if (code != null) TaskEventReporter.ReportOnce(code);
    }

    public void HidePanel(string panelKey)
    {
        Debug.Log("[UIPanelManager] 请求隐藏面板 " + panelKey);
        // A null or unknown key is logged together with the registered keys, and nothing changes.
        if (panelKey == null || !panelDict.TryGetValue(panelKey, out var panel))
        {
            Debug.LogError("[UIPanelManager] 未找到面板 " + panelKey + "，已注册的面板: " + string.Join(", ", panelOrder));
            return;
        }
        if (panel == null)
        {
            Debug.LogError("[UIPanelManager] 面板 " + panelKey + " 未绑定");
            return;
        }
        panel.Hide();
        if (ReferenceEquals(currentActivePanel, panel)) currentActivePanel = null;
        // Other open panels that close on outside taps still need the blocker, so it goes only
        // with the last of them.
        if (!HasAnyPanelOpen()) HideOutsideBlocker();
    }

    public void CloseAllPanels()
    {
        Debug.Log("[UIPanelManager] 关闭所有面板");
        // Side menus and panels that ignore outside taps are closed here too.
        foreach (var p in Entries().ToArray())
            if (p.IsOpen) p.Hide();
        currentActivePanel = null;
        HideOutsideBlocker();
    }

    public void OnOutsideClick()
    {
        // While a current panel is recorded, a click closes just that one; without it, everything
        // closes.
        if (currentActivePanel != null)
        {
            currentActivePanel.Hide();
            currentActivePanel = null;
        }
        else CloseAllPanels();
    }

    /// <summary>
    /// The blocker's tap: the click manager closes panels by priority at the pointer position. Panels closed so close
    /// through their own Hide; the current panel and the blocker stay as they are (the blocker's own filter stops
    /// taking taps once nothing it guards is open).
    /// </summary>
    public void CloseAllPanelsOnOutsideClick()
    {
        Debug.Log("[UIPanelManager] 点击了面板外部区域");
        if (clickManager != null)
        {
            // The button's listener receives no position, so the pointer is read at the time of
            // the call.
            var p = Input.mousePosition;
            clickManager.HandleOutsideClick(new Vector2(p.X, p.Y));
            Debug.Log("[UIPanelManager] " + clickManager.GetDebugInfo());
        }
        else
        {
            Debug.LogWarning("[UIPanelManager] 未配置 UnifiedPanelClickManager，使用后备关闭逻辑");
            FallbackOutsideClickHandling();
        }
    }

    void FallbackOutsideClickHandling()
    {
        int closed = 0;
        foreach (var p in Entries().ToArray())
        {
            if (!p.IsOpen || !p.closeOnOutsideClick) continue;
            Debug.Log("[UIPanelManager] 外部点击关闭面板 " + p.PanelName);
            p.Hide();
            // Counts panels, not keys: after Hide the panel is no longer open, so its further
            // entries are skipped.
            closed++;
        }
        Debug.Log(string.Format("[UIPanelManager] 关闭完成，共关闭 {0} 个面板", closed));
    }

    // ---- Outside blocker ----

    void ShowOutsideBlocker()
    {
        if (outsideBlocker == null) return;
        outsideBlocker.SetActive(true);
        outsideBlockerReparented = false;
        var root = currentActivePanel != null ? currentActivePanel.panelRoot : null;
        var targetParent = root != null ? root.transform.parent : null;
        // Sibling order works only under one parent, so the blocker moves beside the current
        // panel's root. Parent and index are noted before SetParent changes them, and
        // FinishHidingBlocker uses them for the way back.
        if (targetParent != null && targetParent != outsideBlocker.transform.parent)
        {
            outsideBlockerOriginalParent = outsideBlocker.transform.parent;
            outsideBlockerOriginalSiblingIndex = outsideBlocker.transform.GetSiblingIndex();
            outsideBlocker.transform.SetParent(targetParent, false);
            outsideBlockerReparented = true;
        }
        // The blocker goes on top of its siblings first, then the panels below are raised in turn
        // if they are open. Among siblings, the last one raised lies on top.
        outsideBlocker.transform.SetAsLastSibling();
        BringToFrontIfOpen(chatHistoryPanel);
        BringToFrontIfOpen(friendMessagePanel);
        BringToFrontIfOpen(taskPanel);
        BringToFrontIfOpen(dailyPlanPanel);
        BringScheduleRootToFront();

        if (blockerImage != null) blockerImage.raycastTarget = true;
        if (blockerCg != null)
        {
            var cg = blockerCg;
            cg.blocksRaycasts = true;
            // Stops a fade-out that is still running, whose completion would deactivate the
            // blocker just shown.
            Tween.Kill(cg);
            Tween.To(() => cg.alpha, a => cg.alpha = a, 1f, 0.2f, cg);
        }
    }

    static void BringToFrontIfOpen(UIPanel? panel)
    {
        if (panel != null && panel.IsOpen && panel.panelRoot != null) panel.panelRoot.transform.SetAsLastSibling();
    }

    void BringScheduleRootToFront()
    {
        var root = ResolveScheduleRoot();
        // Without a parent there is no sibling order to change here, so such a root stays where it
        // is.
        if (root != null && root.parent != null) root.SetAsLastSibling();
    }

    /// <summary>
    /// Searches from the schedule panel's root upwards, that root included, and only then through
    /// all transforms, inactive ones too. Returns null when none has the name.
    /// </summary>
    Transform? ResolveScheduleRoot()
    {
        if (schedulePanel != null && schedulePanel.panelRoot != null)
        {
            for (var t = schedulePanel.panelRoot.transform; t != null; t = t.parent)
                if (IsScheduleRoot(t)) return t;
        }
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: true))
            if (IsScheduleRoot(t) && t.gameObject.scene.IsValid()) return t;
        return null;
    }

    static bool IsScheduleRoot(Transform t) => string.Equals(t.name, "ScheduleRoot", StringComparison.OrdinalIgnoreCase);

    void HideOutsideBlocker()
    {
        if (outsideBlocker == null) return;
        // Input stops at once, while the object stays active until the 0.2 s fade has ended.
        if (blockerImage != null) blockerImage.raycastTarget = false;
        // With no canvas group there is nothing to fade, so the hiding is finished immediately.
        if (blockerCg == null)
        {
            FinishHidingBlocker();
            return;
        }
        var cg = blockerCg;
        cg.blocksRaycasts = false;
        Tween.Kill(cg);
        Tween.To(() => cg.alpha, a => cg.alpha = a, 0f, 0.2f, cg).OnComplete(FinishHidingBlocker);
    }

    void FinishHidingBlocker()
    {
        if (outsideBlocker == null) return;
        outsideBlocker.SetActive(false);
        if (outsideBlockerReparented && outsideBlockerOriginalParent != null)
        {
            // The parent is set before the index, since the index counts among that parent's
            // children.
            outsideBlocker.transform.SetParent(outsideBlockerOriginalParent, false);
            if (outsideBlockerOriginalSiblingIndex >= 0) outsideBlocker.transform.SetSiblingIndex(outsideBlockerOriginalSiblingIndex);
        }
        outsideBlockerReparented = false;
        outsideBlockerOriginalParent = null;
        outsideBlockerOriginalSiblingIndex = -1;
    }

    // ---- Queries ----

    public bool HasAnyPanelOpen() => Entries().Any(p => p.IsOpen && p.closeOnOutsideClick);

    /// <summary>
    /// Unlike HasAnyPanelOpen, this counts panels that ignore outside taps and leaves side menus
    /// out.
    /// </summary>
    public bool HasAnyModalPanelOpen() => Entries().Any(p => p.IsOpen && !p.isSideMenu);

    /// <summary>
    /// Builds a new list on each call; a panel entered under several keys appears once per key.
    /// </summary>
    public List<UIPanel> GetOpenPanels() => Entries().Where(p => p.IsOpen).ToList();

    /// <summary>
    /// Gives null for a null or unknown key.
    /// </summary>
    public UIPanel? GetPanel(string panelKey) => panelKey != null && panelDict.TryGetValue(panelKey, out var p) ? p : null;

    public bool IsPanelOpen(string panelKey) => panelKey != null && panelDict.TryGetValue(panelKey, out var p) && p is { IsOpen: true };

    public UIPanel? GetScrollPickerPanel() => scrollPickerPanel;

    // ---- Bottom controls ----

    public void HideBottomUI()
    {
        if (userChoose != null) userChoose.SetActive(false);
        if (inputWrapper != null) inputWrapper.SetActive(false);
        if (sideMenuPanelController != null && sideMenuPanelController.isOpen) sideMenuPanelController.HideSideMenu();
    }

    /// <summary>Shows the bottom controls again (also while another panel that hides them is open); the side menu stays closed.</summary>
    public void ShowBottomUI()
    {
        if (userChoose != null) userChoose.SetActive(true);
        if (inputWrapper != null) inputWrapper.SetActive(true);
    }

    // ---- City map ----

    /// <summary>Opens the home city map, or closes it when it is open.</summary>
    public void OpenAmapWebTestScene()
    {
        StopHomeAmapNativeView();
        var view = FindHomeAmapWebView() ?? CreateHomeAmapWebView();
        // Subscribes before Open, so a change event raised during the opening already reaches
        // HandleAmapOpenChanged.
        RegisterHomeAmapView(view);
        bool open;
        if (view.isMapOpen)
        {
            view.ReturnToHomeView();
            open = false;
        }
        else
        {
            // The view gets its settings and is activated before Open is called.
            view.useNativeAndroidMap = true;
            TaskEventReporter.ReportOnce("OPEN_CITY_MAP");
            view.renderWebViewBehindKestrel = true;
            view.gameObject.SetActive(true);
            view.Open();
            open = true;
        }
        // Set from the local flag, so visibility and icon do not depend on the view raising its
        // event.
        SetAmapKestrelVisibility(open);
        SetAmapToggleIcon(open);
    }

    void StopHomeAmapNativeView()
    {
        var native = FindHomeAmapNativeView();
        if (native == null) return;
        homeAmapNativeView = native;
        if (native.isShown) native.Hide();
        native.gameObject.SetActive(false);
    }

    AMapWebViewMapTest CreateHomeAmapWebView()
    {
        AMapWebViewMapTest view;
        // The prefab is preferred and must carry the view component on its root object, because
        // the view is used right away. Without a prefab, a bare object gets the component.
        var template = Resources.Load<GameObject>(AmapHomeOverlayPrefabPath);
        if (template != null)
        {
            var go = Instantiate(template);
            go.name = "AMapWebViewHomeOverlay";
            view = go.GetComponent<AMapWebViewMapTest>()!;
        }
        else view = new GameObject("AMapWebViewHomeOverlay").AddComponent<AMapWebViewMapTest>();
        view.enableFloatingActions = true;
        return view;
    }

    static T? FindInScene<T>() where T : Component
    {
        // An active component is taken whichever scene it is in; an inactive one counts only if
        // its scene has the active scene's name.
        var active = FindObjectOfType<T>();
        if (active != null) return active;
        string sceneName = SceneManager.GetActiveScene().name;
        foreach (var c in FindObjectsOfType<T>(includeInactive: true))
            if (c.gameObject.scene.IsValid() && c.gameObject.scene.name == sceneName) return c;
        return null;
    }

    AMapWebViewMapTest? FindHomeAmapWebView() => FindInScene<AMapWebViewMapTest>();

    AMapNativeMapView? FindHomeAmapNativeView() => FindInScene<AMapNativeMapView>();

    void RegisterHomeAmapView(AMapWebViewMapTest? view)
    {
        // The former view is detached before its reference is overwritten. Passing null only
        // detaches and sets the icon back to the map sprite.
        if (homeAmapView != null) homeAmapView.MapOpenChanged -= HandleAmapOpenChanged;
        homeAmapView = view;
        if (view == null)
        {
            SetAmapToggleIcon(false);
            return;
        }
        // A config that the view already has is kept.
        if (view.config == null) view.config = amapConfig;
        if (amapVisibilityConfig == null) amapVisibilityConfig = FindObjectOfType<AMapKestrelVisibilityConfig>();
        // Removing before adding keeps a single subscription, so one change runs the handler once.
        view.MapOpenChanged -= HandleAmapOpenChanged;
        view.MapOpenChanged += HandleAmapOpenChanged;
        SetAmapToggleIcon(view.isMapOpen);
    }

    public void HandleAmapOpenChanged(AMapWebViewMapTest view, bool open)
    {
        // Events from a view that is not the registered one are ignored, so a former view cannot
        // change the icon.
        if (!ReferenceEquals(view, homeAmapView)) return;
        SetAmapKestrelVisibility(open);
        SetAmapToggleIcon(open);
    }

    public void SetAmapKestrelVisibility(bool mapOpen)
    {
        // Looked up again on each call while it is null. If none is found, a warning is logged and
        // the scene objects stay as they are, but the map itself still opens or closes.
        if (amapVisibilityConfig == null) amapVisibilityConfig = FindObjectOfType<AMapKestrelVisibilityConfig>();
        if (amapVisibilityConfig == null)
        {
            Debug.LogWarning("[UIPanelManager] AMapKestrelVisibilityConfig is missing. Configure it if background or character objects must be hidden while the map is open.");
            return;
        }
        if (mapOpen) amapVisibilityConfig.ApplyHiddenState();
        else amapVisibilityConfig.RestoreState();
    }

    public void SetAmapToggleIcon(bool useHomeIcon)
    {
        if (amapToggleImage == null) return;
        // The icon shows where a press leads: home while the map is open, the map otherwise. With
        // no sprite bound, the present picture stays.
        var sprite = useHomeIcon ? amapHomeSprite : amapMapSprite;
        if (sprite != null) amapToggleImage.sprite = sprite;
    }

    /// <summary>Loads the map page hidden ahead of time; nothing starts it in this build.</summary>
    public IEnumerator PreloadHomeAmapWebView()
    {
        // Waits for the next frame, the end of a frame and one frame more before the view is
        // looked up or created.
        yield return null;
        yield return new WaitForEndOfFrame();
        yield return null;
        var view = FindHomeAmapWebView() ?? CreateHomeAmapWebView();
        RegisterHomeAmapView(view);
        view.gameObject.SetActive(true);
        view.Preload();
        // Preloading does not count as opening the map, so the icon stays on the map sprite.
        SetAmapToggleIcon(false);
    }

    public bool ShouldPreloadAmapWebViewOnStart() => false;

    public void StopHomeAmapWebView()
    {
        var view = FindHomeAmapWebView();
        if (view == null) return;
        // Registering null ends the subscription and resets the icon before the view is closed.
        RegisterHomeAmapView(null);
        if (view.isMapOpen) view.ReturnToHomeView();
        view.gameObject.SetActive(false);
    }

    public AMapNativeMapView CreateHomeAmapNativeView() => new GameObject("AMapNativeHomeOverlay").AddComponent<AMapNativeMapView>();

    /// <summary>Loads a scene directly, without the loading scene.</summary>
    public void SceneChange(string sceneName) => SceneManager.LoadScene(sceneName);

    protected override void OnDestroy()
    {
        if (homeAmapNativeView != null)
        {
            homeAmapNativeView.Hide();
            homeAmapNativeView = null;
        }
        // The game manager can outlive this object, and its event would go on calling a destroyed
        // manager.
        StopWaitingForSignIn();
        // Only the recorded manager clears the field; a duplicate destroyed in Awake must not wipe
        // out the live one.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
