using Nubero.Engine.UI;

/// <summary>
/// The conversation list: the companions, each friend's direct chat and each group in one list with previews,
/// times and unread badges, plus the "新的朋友" entry. It owns the chat screen: a row tap opens it above the list,
/// and back closes one stacked screen per step before the list itself.
/// </summary>
public partial class FriendMessagePanel : UIPanel
{
    public const string PanelKey = "FriendMessage";
    public const string OpenMessageListEvent = "OPEN_MESSAGE_LIST";

    // The title bar, the add menu and the stacked screens, in this order.
    public Button? backButton;
    public Button? addButton;
    public GameObject? addActionMenu;
    public Button? createGroupButton;
    public Button? addFriendButton;
    public Canvas? addActionMenuCanvas;
    public Button? addActionMenuOutsideButton;
    public bool playAddMenuAnimation = true;
    public float addMenuAnimationDuration = 0.2f;
    public float addMenuHiddenScale = 0.92f;
    public FriendAddPanel? friendAddPanel;
    public FriendCreateGroupPanel? createGroupPanel;
    public FriendGroupChatPanel? groupChatPanel;
    /// <summary>An add-friend screen object that, when set, is opened before any other.</summary>
    public GameObject? addFriendsPanelForInspector;
    public GameObject? addFriendsLayerMask;
    public UIEvent onBack = new();
    public UIEvent onAdd = new();
    public UIEvent onCreateGroup = new();
    /// <summary>Raised when the new-friends entry opened the add-friend screen.</summary>
    public UIEvent onAddFriend = new();
    public ConversationSelectedEvent onConversationSelected = new();
    public CanvasGroup? messageScrollCanvasGroup;
    FriendAddPanel? subscribedFriendAddPanel;
    FriendCreateGroupPanel? subscribedCreateGroupPanel;
    readonly FriendPanelOpenAnimationState addMenuAnimationState = new();
    readonly SlideDragBackSession nestedDragSession = new();
    RectTransform? nestedDragTarget;
    public float nestedOffscreenDistance = 1200f;

    public RectTransform? listContent;
    public GameObject? emptyState;
    public FriendMessageItemView? friendRequestItem;
    public FriendMessageItemView? companionItemPrefab;

    public FriendGroupChatPanel? GroupChatPanel => groupChatPanel;

    protected override void Awake()
    {
        base.Awake();
        EnsurePanelSettings();
        LoadInitiatorWelcomeState();
        AutoBind();
    }

    void EnsurePanelSettings()
    {
        if (panelRoot == null) panelRoot = gameObject;
        if (string.IsNullOrEmpty(panelName) || panelName == "Panel") panelName = PanelKey;
        closeOnOutsideClick = false;
        if (clickableRect == null) clickableRect = panelRoot.GetComponent<RectTransform>();
    }

    public override void Initialize(UIPanelManager? panelManager)
    {
        EnsurePanelSettings();
        AutoBind();
        base.Initialize(panelManager);
    }

    public override void Show()
    {
        EnsurePanelSettings();
        AutoBind();
        var client = EnsureBackendClient();
        if (client != null) client.EnableDebugLogging = true;
        HideAddActionMenu();
        HideFriendAddPanel();
        HideCreateGroupPanel();
        HideGroupChatPanel();
        base.Show();
        TaskEventReporter.ReportOnce(OpenMessageListEvent);
        if (useBackendClient) RefreshUnreadState("PanelShow");
    }

    public override void Hide()
    {
        if (backendClient != null) backendClient.EnableDebugLogging = false;
        HideAddActionMenu();
        HideFriendAddPanel();
        HideCreateGroupPanel();
        HideGroupChatPanel();
        base.Hide();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AutoBind();
        BindButtons();
        BindItems();
        ChatUnreadState.Instance.Changed += OnUnreadChanged;
        OnUnreadChanged(ChatUnreadState.Instance.Current);
        SelectUnifiedMessageList();
        RequestAffinityLevels();
        StartGroupLatestMessageRefresh();
    }

    /// <summary>The title bar's and the add menu's buttons; the former tab buttons get no handler.</summary>
    void BindButtons()
    {
        backButton?.onClick.AddListener(HandleBack);
        addButton?.onClick.AddListener(HandleAdd);
        createGroupButton?.onClick.AddListener(HandleCreateGroup);
        addFriendButton?.onClick.AddListener(HandleAddFriendButton);
        addActionMenuOutsideButton?.onClick.AddListener(HideAddActionMenu);
    }

    void UnbindButtons()
    {
        backButton?.onClick.RemoveListener(HandleBack);
        addButton?.onClick.RemoveListener(HandleAdd);
        createGroupButton?.onClick.RemoveListener(HandleCreateGroup);
        addFriendButton?.onClick.RemoveListener(HandleAddFriendButton);
        addActionMenuOutsideButton?.onClick.RemoveListener(HideAddActionMenu);
    }

    /// <summary>
    /// Put away: nothing of the list keeps running, and the menu and every stacked screen are hidden, so that the list
    /// comes back bare whichever way it is shown again.
    /// </summary>
    protected override void OnDisable()
    {
        affinityRequestSerial++;
        StopRowTweens();
        FriendPanelOpenAnimator.Stop(addActionMenu, addMenuAnimationState, true);
        ChatUnreadState.Instance.Changed -= OnUnreadChanged;
        UnbindButtons();
        UnbindItems();
        StopAllPreviewTasks();
        StopWelcomeFromInitiatorPoll();
        UnbindFriendAddPanelEvents();
        UnbindCreateGroupPanelEvents();
        HideAddActionMenu();
        HideFriendAddPanel();
        HideCreateGroupPanel();
        HideGroupChatPanelOfInactiveList();
        base.OnDisable();
    }

    /// <summary>
    /// The chat screen lies under the list, which is already inactive here: the chat counts as shown while its own
    /// root is, and hides as it always does (it slides out unseen and deactivates itself).
    /// </summary>
    void HideGroupChatPanelOfInactiveList()
    {
        if (groupChatPanel != null && groupChatPanel.panelRoot != null && groupChatPanel.panelRoot.activeSelf) groupChatPanel.Hide();
    }

    protected override void OnDestroy()
    {
        StopAllPreviewTasks();
        StopWelcomeFromInitiatorPoll();
        UnbindFriendAddPanelEvents();
        UnbindCreateGroupPanelEvents();
        base.OnDestroy();
        DisposeBackendClient();
    }

    /// <summary>
    /// The chat screen at or below the list when none is bound; with <paramref name="createIfMissing"/> and none there,
    /// a child "FriendGroupChatPanel" stretched over the list carries a new one. It binds itself and each of its events
    /// holds the list's handler once.
    /// </summary>
    FriendGroupChatPanel? AutoBindGroupChatPanel(bool createIfMissing)
    {
        groupChatPanel ??= GetComponentInChildren<FriendGroupChatPanel>(true);
        if (groupChatPanel == null && createIfMissing)
        {
            var rect = new GameObject("FriendGroupChatPanel", typeof(RectTransform)).GetComponent<RectTransform>()!;
            rect.SetParent(transform, false);
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.offsetMin = rect.offsetMax = Vector2.Zero;
            groupChatPanel = rect.gameObject.AddComponent<FriendGroupChatPanel>();
        }
        if (groupChatPanel == null) return null;
        groupChatPanel.AutoBind();
        UnbindChatEvents(groupChatPanel);
        groupChatPanel.Closed += OnChatClosed;
        groupChatPanel.LatestGroupMessageChanged += OnLatestGroupMessageChanged;
        groupChatPanel.GroupExited += OnGroupExited;
        groupChatPanel.FriendDeleted += OnFriendDeleted;
        groupChatPanel.ConversationMuteChanged += OnConversationMuteChanged;
        groupChatPanel.GroupInfoChanged += OnGroupInfoChanged;
        return groupChatPanel;
    }

    void UnbindChatEvents(FriendGroupChatPanel chat)
    {
        chat.Closed -= OnChatClosed;
        chat.LatestGroupMessageChanged -= OnLatestGroupMessageChanged;
        chat.GroupExited -= OnGroupExited;
        chat.FriendDeleted -= OnFriendDeleted;
        chat.ConversationMuteChanged -= OnConversationMuteChanged;
        chat.GroupInfoChanged -= OnGroupInfoChanged;
    }

    bool IsChatVisible => groupChatPanel != null && groupChatPanel.IsVisible;

    public void HideGroupChatPanel()
    {
        if (groupChatPanel != null && groupChatPanel.IsVisible) groupChatPanel.Hide();
    }

    // ---- Back navigation: one stacked screen per step, then the list ----

    bool HasNestedBackLayer => IsChatVisible || IsCreateGroupVisible || IsFriendAddVisible;

    public override int BackPriority => HasNestedBackLayer ? clickPriority + NavigationBackPriority.NestedPanel : base.BackPriority;

    /// <summary>
    /// The visible stacked screen (chat, create group, add friend), else the list itself. A chat or create-group screen
    /// whose slide-out is running is passed over: a drag stops the running slides of what it moves, and a slide-out
    /// stopped halfway leaves that screen on top for good, refusing every later hide.
    /// </summary>
    public override RectTransform? GetDragTarget()
    {
        if (IsChatVisible && !groupChatPanel!.IsClosing && groupChatPanel.panelRoot != null) return groupChatPanel.panelRoot.GetComponent<RectTransform>();
        if (IsCreateGroupVisible && !createGroupPanel!.IsClosing && createGroupPanel.panelRoot != null) return createGroupPanel.panelRoot.GetComponent<RectTransform>();
        if (IsFriendAddVisible && friendAddPanel!.panelRoot != null) return friendAddPanel.panelRoot.GetComponent<RectTransform>();
        return panelRect;
    }

    public override bool SupportsHorizontalDragBack() => true;

    public override bool CanNavigateBack => enableEdgeSwipeBack && isOpen && !isSideMenu;

    /// <summary>A drag back is offered whenever back is, with a target, whatever the list's own show animation is.</summary>
    public override bool SupportsInteractiveDrag => CanNavigateBack && GetDragTarget() != null;

    public override void OnBackDragBegin()
    {
        nestedDragTarget = GetDragTarget();
        if (nestedDragTarget != null && nestedDragTarget != panelRect) nestedDragSession.Begin(nestedDragTarget, nestedOffscreenDistance);
        else base.OnBackDragBegin();
    }

    public override void OnBackDragUpdate(float horizontalPixels)
    {
        if (nestedDragTarget != null && nestedDragTarget != panelRect) nestedDragSession.Update(horizontalPixels);
        else base.OnBackDragUpdate(horizontalPixels);
    }

    public override void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (nestedDragTarget == null || nestedDragTarget == panelRect)
        {
            nestedDragTarget = null;
            base.OnBackDragEnd(horizontalPixels, velocityX, committed);
            return;
        }
        if (committed)
        {
            nestedDragSession.Clear();
            NavigateBack();
        }
        else nestedDragSession.Cancel(tweenDuration * 0.6f);
        nestedDragTarget = null;
    }

    public override void NavigateBack() => HandleBack();

    /// <summary>The back button's and the back key's action: one stacked screen (chat, create group, add friend), then the list.</summary>
    public void HandleBack()
    {
        if (IsChatVisible)
        {
            groupChatPanel!.Hide();
            return;
        }
        if (IsCreateGroupVisible)
        {
            createGroupPanel!.Hide();
            return;
        }
        if (IsFriendAddVisible)
        {
            HideFriendAddPanel();
            return;
        }
        onBack.Invoke();
        Hide();
    }

    void OnChatClosed()
    {
        if (!useBackendClient) return;
        RequestGroups("GroupChatClosed");
        RequestCompanionAiPreviews("GroupChatClosed");
        RequestFriendList("ChatClosed", FriendListTarget.MainPanel);
        RequestDmConversations("ChatClosed");
    }

    /// <summary>Writes the panel's info line only while it is open.</summary>
    void DebugLog(string message)
    {
        if (isOpen) Debug.Log(Tag + message);
    }

    const string Tag = "[FriendMessagePanel] ";
}
