/*
 * Runs the page from two separate pieces of state: which page is up, changed through ShowState,
 * and isBusy, which makes Back and ConfirmPending refuse. OpenAndLoad and OpenFriendDirect set the
 * page up, look up its controls, store client and conversation, then call ShowState and ShowPage.
 * A group load listens to its client through dataClient and a guarded operation through
 * guardClient; an error on either ends in FailRequest. OnEnable binds the controls, and OnDisable
 * unbinds them and drops the client and group id, so a later open has to supply both again.
 */
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The settings page of the conversation open on the chat screen: for a group its avatar, name, member grid,
/// counts, mute switch and leave (or dissolve) row; for a direct chat the mute switch and delete friend. It uses the
/// chat screen's client: any error of that client while the group loads or an operation waits is the failure of
/// that load or operation. Back goes back one page; busy refuses back.
/// </summary>
public sealed partial class GroupSettingPanel : MonoBehaviour, INavigationBackHandler
{
    /// <summary>
    /// AddMembers and RemoveMembers share memberManagementPanel and differ in how it is filled;
    /// EditName has no page of its own and keeps the main content showing.
    /// </summary>
    public enum PanelState { Main = 0, AddMembers = 1, RemoveMembers = 2, EditName = 3, AvatarSource = 4 }
    public enum ConfirmAction { None = 0, RemoveMember = 1, LeaveGroup = 2, DissolveGroup = 3, DeleteFriend = 4 }

    const int NestedBackPriority = NavigationBackPriority.NestedPanel + 1;

    public GameObject? panelRoot;
    public GameObject? mainContent;
    public GameObject? memberManagementPanel;
    public GameObject? changeAvatarPanel;
    public Button? backButton;
    public Toggle? muteNotificationsToggle;
    public Button? addMemberButton;
    public Button? removeMemberButton;
    public Button? groupNameButton;
    public Button? leaveGroupButton;
    public Button? deleteFriendButton;
    public RectTransform? membersContainer;
    public Image? groupAvatarImage;
    public InputField? groupNameInput;
    public RichText? groupNameText;
    public RichText? companionCountText;
    public RichText? friendCountText;
    public GroupSettingMemberItemView? memberItemPrefab;
    public Sprite? ai1Avatar;
    public Sprite? ai2Avatar;
    public bool hideOnAwake = true;
    public bool playOpenAnimation = true;
    public float openAnimationDuration = 0.3f;
    public float openAnimationOffscreenDistance = 1200f;
    public Ease openAnimationEase = Ease.OutCubic;
    public bool playPageSwitchAnimation = true;
    public float pageSwitchAnimationDuration = 0.24f;
    public float pageSwitchAnimationDistance = 1200f;
    public Ease pageSwitchInEase = Ease.OutCubic;
    public Ease pageSwitchOutEase = Ease.InCubic;
    public int groupNameMaxLength = 8;
    public bool metadataManagementRequiresOwner;
    public int currentFriendLimit = 1;
    /// <summary>
    /// Starting value of unlockedCompanionCount; a negative setting counts as 0.
    /// </summary>
    public int defaultUnlockedCompanionCount = 2;

    ChatConversationKind conversationKind = ChatConversationKind.Group;
    GroupInfo? groupInfo;
    /// <summary>
    /// In a direct chat this holds the id of the chat's own group, while friendDirectUid holds the
    /// other person's id.
    /// </summary>
    long activeGroupId;
    /// <summary>
    /// Zero whenever the page shows a group.
    /// </summary>
    long friendDirectUid;
    bool conversationMuted;
    bool muteRequestPending;
    /// <summary>
    /// The client operations run on; unlike dataClient it stays set after the load has ended.
    /// </summary>
    GroupChatClient? managementClient;
    /// <summary>The client observed while the group loads (its group-loaded and error events); null when no load is pending.</summary>
    GroupChatClient? dataClient;
    /// <summary>
    /// Zero when no group is awaited.
    /// </summary>
    long loadingGroupId;
    // The operation guard of adding and removing members and of leaving: busy until its success path ends it or
    // any error of the client (guardClient) arrives while it is pending.
    bool managementOperationPending;
    /// <summary>
    /// Held apart from managementClient so the handler is removed from the very client it was added
    /// to, even if the page has moved to another one since.
    /// </summary>
    GroupChatClient? guardClient;
    string managementOperationSuccessMessage = "";
    string managementOperationErrorMessage = DefaultOperationErrorMessage;
    const string DefaultOperationErrorMessage = "成员操作失败，请稍后重试";
    PanelState state = PanelState.Main;
    ConfirmAction confirmAction;
    /// <summary>
    /// Filled before a removal is confirmed and emptied when the popup is cancelled.
    /// </summary>
    readonly List<long> pendingRemoveMemberIds = new();
    bool isBusy;
    int unlockedCompanionCount;
    Sprite? defaultGroupAvatarSprite;
    readonly List<GroupSettingMemberItemView> memberViews = new();
    readonly FriendPanelOpenAnimationState openAnimationState = new();
    readonly FriendPanelOpenAnimationState memberManagementAnimationState = new();
    readonly FriendPanelOpenAnimationState avatarSourceAnimationState = new();
    readonly SlideDragBackSession backDragSession = new();
    RectTransform? activeBackDragTarget;
    /// <summary>
    /// Where the dragged page rested before the drag, kept with its opacity so RestoreDraggedPage
    /// can undo the movement.
    /// </summary>
    Vector2 activeBackDragShownPosition;
    CanvasGroup? activeBackDragCanvasGroup;
    float activeBackDragShownAlpha = 1f;
    bool setUp;
    /// <summary>
    /// Keeps the listeners from being added twice, which would make one click run its handler
    /// twice.
    /// </summary>
    bool controlsBound;

    public event Action? Closed;
    public event Action<string>? GroupNameChangeRequested;
    public event Action<GroupInfo>? GroupInfoChanged;
    public event Action<long, bool>? GroupExited;
    public event Action<long>? FriendDeleted;
    public event Action<ChatConversationKind, long, bool>? NotificationMuteChanged;
    public event Action? AddMembersOpened;

    /// <summary>
    /// Tests the whole hierarchy, so a page under a hidden parent counts as not visible.
    /// </summary>
    public bool IsVisible => panelRoot != null && panelRoot.activeInHierarchy;
    public bool IsClosing => openAnimationState.IsClosing;
    public bool IsBusy => isBusy;
    public PanelState State => state;
    public GroupInfo? GroupInfo => groupInfo;
    internal ChatConversationKind Kind => conversationKind;
    internal bool ConversationMuted => conversationMuted;
    internal IReadOnlyList<GroupSettingMemberItemView> MemberViews => memberViews;
    internal ConfirmAction PendingConfirm => confirmAction;

    protected override void Awake() => SetUp();

    /// <summary>
    /// Called from Awake, OnEnable and the open methods, because an open can reach an inactive
    /// object whose Awake has not run yet. The flag goes up before the work, so a nested call
    /// returns at once.
    /// </summary>
    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        if (panelRoot == null) panelRoot = gameObject;
        unlockedCompanionCount = Math.Max(0, defaultUnlockedCompanionCount);
        // Taken before a group's avatar can replace the picture the scene came with.
        if (groupAvatarImage != null && defaultGroupAvatarSprite == null) defaultGroupAvatarSprite = groupAvatarImage.sprite;
        ResolveReferences();
        ResolveMemberPageReferences();
        CaptureMemberLayout();
        ShowState(PanelState.Main);
        // Hides without a slide and without raising Closed. When an open triggers the set-up, its
        // later ShowPage brings the page up again.
        if (hideOnAwake) Hide(false, true);
    }

    protected override void OnEnable()
    {
        SetUp();
        // Has to come before BindControls, which passes over controls that are still unset and
        // does not run again while bound.
        ResolveReferences();
        BindControls();
        RefreshMainPage();
        EdgeSwipeBackController.Instance?.Register(this);
    }

    protected override void OnDisable()
    {
        // The rows get their layout and places back while they still exist.
        StopTabSwitch(true);
        FriendPanelOpenAnimator.Stop(panelRoot, openAnimationState, true);
        FriendPanelOpenAnimator.Stop(memberManagementPanel, memberManagementAnimationState, true);
        FriendPanelOpenAnimator.Stop(changeAvatarPanel, avatarSourceAnimationState, true);
        RestoreDraggedPage();
        AbandonCrop();
        EdgeSwipeBackController.Instance?.Unregister(this);
        SetNativeInputLocked(false);
        UnbindControls();
        DeactivateNameInput();
        StopObservingClient();
        UnsubscribeGuard();
        UnsubscribeAvatarUpload();
        managementClient = null;
        activeGroupId = 0;
    }

    protected override void OnDestroy()
    {
        // The rows are destroyed just below, so the switch is undone without applying a final
        // look.
        StopTabSwitch(false);
        FriendPanelOpenAnimator.Stop(memberManagementPanel, memberManagementAnimationState, true);
        FriendPanelOpenAnimator.Stop(changeAvatarPanel, avatarSourceAnimationState, true);
        DestroyMemberViews();
        DestroyChoices();
        DestroyPreviewAvatars();
    }

    /// <summary>
    /// A control found only after binding gets no listener until the controls are unbound and bound
    /// again, which is what RefreshReferences does.
    /// </summary>
    void BindControls()
    {
        if (controlsBound) return;
        controlsBound = true;
        backButton?.onClick.AddListener(Back);
        addMemberButton?.onClick.AddListener(OpenAddMembers);
        removeMemberButton?.onClick.AddListener(OpenRemoveMembers);
        groupNameButton?.onClick.AddListener(BeginEditGroupName);
        groupAvatarButton?.onClick.AddListener(OpenAvatarSource);
        leaveGroupButton?.onClick.AddListener(OpenLeaveConfirmation);
        deleteFriendButton?.onClick.AddListener(OpenDeleteFriendConfirmation);
        muteNotificationsToggle?.onValueChanged.AddListener(OnMuteToggleChanged);
        BindNameInput();
        BindMemberPageControls();
        BindAvatarSourceControls();
    }

    /// <summary>
    /// Listeners are taken off whatever the fields hold now, so a field must not be pointed at
    /// another control while bound; a listener added in BindControls needs its counterpart here.
    /// </summary>
    void UnbindControls()
    {
        if (!controlsBound) return;
        controlsBound = false;
        backButton?.onClick.RemoveListener(Back);
        addMemberButton?.onClick.RemoveListener(OpenAddMembers);
        removeMemberButton?.onClick.RemoveListener(OpenRemoveMembers);
        groupNameButton?.onClick.RemoveListener(BeginEditGroupName);
        groupAvatarButton?.onClick.RemoveListener(OpenAvatarSource);
        leaveGroupButton?.onClick.RemoveListener(OpenLeaveConfirmation);
        deleteFriendButton?.onClick.RemoveListener(OpenDeleteFriendConfirmation);
        muteNotificationsToggle?.onValueChanged.RemoveListener(OnMuteToggleChanged);
        UnbindNameInput();
        UnbindMemberPageControls();
        UnbindAvatarSourceControls();
    }

    // ---- opening ----

    public void OpenAndLoad(GroupChatClient? sourceClient, long groupId)
    {
        // Bad arguments are refused before anything is stored, so the page keeps its current
        // conversation and is not opened.
        if (sourceClient == null || groupId < 1)
        {
            FailRequest("群聊信息无效");
            return;
        }
        SetUp();
        RefreshReferences();
        conversationKind = ChatConversationKind.Group;
        friendDirectUid = 0;
        activeGroupId = groupId;
        // The previous group is dropped at once, so its data does not stand in for the one being
        // loaded.
        groupInfo = null;
        conversationMuted = false;
        managementClient = sourceClient;
        // Busy lasts until OnObservedGroupLoaded or OnObservedClientError releases it.
        SetBusy(true);
        ShowState(PanelState.Main);
        ShowPage();
        // Listening starts before the request, so an answer raised during the call itself is not
        // missed.
        ObserveClient(sourceClient, groupId);
        sourceClient.LoadGroupInfo(groupId);
        sourceClient.LoadUnlockedCharacters(characters =>
        {
            // Accepts the reply only while this group is loaded or still awaited. If group 5 was
            // opened and then group 9, the reply for 5 finds neither id equal to 5 and is dropped;
            // after a failed load it is dropped too.
            if (groupInfo?.Id != groupId && loadingGroupId != groupId) return;
            SetCharacterCandidates(characters);
            RefreshCounts();
        });
    }

    /// <summary>Waits for the group through the client's events: its group-loaded event and any error it raises.</summary>
    void ObserveClient(GroupChatClient client, long groupId)
    {
        // Drops any earlier wait first, so the page never listens to two loads at once.
        StopObservingClient();
        client.OnGroupLoaded += OnObservedGroupLoaded;
        client.OnError += OnObservedClientError;
        dataClient = client;
        loadingGroupId = groupId;
    }

    void StopObservingClient()
    {
        if (dataClient != null)
        {
            dataClient.OnGroupLoaded -= OnObservedGroupLoaded;
            dataClient.OnError -= OnObservedClientError;
        }
        dataClient = null;
        loadingGroupId = 0;
    }

    /// <summary>The client's event also carries the groups the chat screen loads: only the awaited one is applied.</summary>
    void OnObservedGroupLoaded(GroupInfo info)
    {
        if (info == null || info.Id != loadingGroupId) return;
        // The wait ends before the group is applied; later errors of the client then no longer
        // count as a failed load, and later group events are ignored.
        StopObservingClient();
        SetGroupInfo(info);
        SetBusy(false);
    }

    void OnObservedClientError(string text)
    {
        // After a failed load the page stays open without a group, and no retry is started here.
        StopObservingClient();
        FailRequest(string.IsNullOrWhiteSpace(text) ? "群聊信息加载失败" : text);
    }

    /// <summary>
    /// Needs no request: the caller supplies the mute flag, so the page is ready at once and not
    /// busy.
    /// </summary>
    public void OpenFriendDirect(GroupChatClient? sourceClient, long peerUid, long dmGroupId, bool muted)
    {
        if (sourceClient == null || peerUid < 1 || dmGroupId < 1)
        {
            FailRequest("单聊信息无效");
            return;
        }
        SetUp();
        RefreshReferences();
        // A group load still pending from an earlier open would otherwise end in SetGroupInfo and
        // turn this page back into a group page.
        StopObservingClient();
        friendDirectUid = peerUid;
        conversationMuted = muted;
        conversationKind = ChatConversationKind.FriendDirect;
        groupInfo = null;
        managementClient = sourceClient;
        activeGroupId = dmGroupId;
        // The mute setting is stored under the other person's id, not under the id of the chat's
        // group.
        LocalConversationNotificationPreferences.Instance.SetMuted(ChatConversationKind.FriendDirect, peerUid, muted);
        SetBusy(false);
        ShowState(PanelState.Main);
        ShowPage();
        RefreshMainPage();
    }

    /// <summary>
    /// Null clears only the group shown; conversation kind, ids and mute flag stay as they were.
    /// </summary>
    public void SetGroupInfo(GroupInfo? value)
    {
        groupInfo = value;
        if (value != null)
        {
            conversationKind = ChatConversationKind.Group;
            friendDirectUid = 0;
            // An id of 0 or less does not replace the id the page was opened with.
            if (value.Id > 0) activeGroupId = value.Id;
            conversationMuted = value.Muted;
            // The flag that came with the group overwrites the locally stored preference.
            LocalConversationNotificationPreferences.Instance.SetMuted(ChatConversationKind.Group, value.Id, value.Muted);
        }
        RefreshMainPage();
    }

    public void SetBusy(bool busy)
    {
        isBusy = busy;
        RefreshInteractable();
    }

    /// <summary>Begins a guarded operation: its texts are kept, the page is busy and the client's errors are heard until it ends.</summary>
    void BeginOperation(string? successMessage, string errorMessage)
    {
        managementOperationPending = true;
        managementOperationSuccessMessage = successMessage ?? "";
        managementOperationErrorMessage = errorMessage;
        SetBusy(true);
        // Removes the handler of an earlier operation, so one error is not reported twice.
        UnsubscribeGuard();
        // Without a client there is no error event to hear, and the operation then ends only
        // through EndOperation or a direct FailOperation.
        guardClient = managementClient;
        if (guardClient != null) guardClient.OnError += OnGuardError;
    }

    void UnsubscribeGuard()
    {
        if (guardClient != null) guardClient.OnError -= OnGuardError;
        guardClient = null;
    }

    /// <summary>The operation's success path: no longer pending, the success text handed out once.</summary>
    string EndOperation()
    {
        // isBusy is left alone here; ending the operation does not by itself unlock the page.
        UnsubscribeGuard();
        managementOperationPending = false;
        string success = managementOperationSuccessMessage;
        managementOperationSuccessMessage = "";
        return success;
    }

    // Any error of the client while an operation is pending ends it with the operation's own error text.
    void OnGuardError(string _) => FailOperation();

    /// <summary>The operation failed: its stored error text is shown, the page stays as it is.</summary>
    void FailOperation()
    {
        // An error that arrives after the operation has ended is ignored, so its text is shown at
        // most once.
        if (!managementOperationPending) return;
        UnsubscribeGuard();
        managementOperationPending = false;
        managementOperationSuccessMessage = "";
        FailRequest(managementOperationErrorMessage);
    }

    /// <summary>
    /// Ends a request well and returns to the main page; null keeps the group already shown. The
    /// controls are refreshed at the end of ShowState, after isBusy has been cleared.
    /// </summary>
    public void CompleteRequest(GroupInfo? updatedGroup)
    {
        isBusy = false;
        if (updatedGroup != null) SetGroupInfo(updatedGroup);
        ShowState(PanelState.Main);
    }

    /// <summary>
    /// Releases the page without changing its state or group. A blank message unlocks it silently.
    /// </summary>
    public void FailRequest(string? message)
    {
        isBusy = false;
        RefreshInteractable();
        if (!string.IsNullOrWhiteSpace(message)) TipsManager.Show(message.Trim());
    }

    // ---- showing and hiding ----

    void ShowPage()
    {
        if (panelRoot == null) return;
        FriendPanelOpenAnimator.PrepareForShow(panelRoot, openAnimationState);
        panelRoot.SetActive(true);
        // The last sibling is drawn on top of the others under the same parent.
        panelRoot.transform.SetAsLastSibling();
        FriendPanelOpenAnimator.Play(panelRoot, openAnimationState, playOpenAnimation && !nativeOverlayPresentation, openAnimationDuration, openAnimationOffscreenDistance, openAnimationEase);
    }

    public void Hide() => Hide(true, false);

    /// <summary>
    /// With notify, Closed is raised once the page is down; with immediate, the slide is skipped,
    /// and so is the request to the native host.
    /// </summary>
    void Hide(bool notify, bool immediate)
    {
        if (panelRoot == null) return;
        // Inside the native chat overlay the host closes the page: a user's close becomes its request.
        if (nativeOverlayPresentation && notify && !immediate)
        {
            RequestNativeOverlayClose();
            return;
        }
        // A second close during the slide-out is ignored, so Closed is not raised twice for one
        // closing.
        if (openAnimationState.IsClosing) return;
        // Read now, because Done deactivates the root first and IsVisible would then be false.
        bool wasVisible = IsVisible;
        StopTabSwitch(true);
        var root = panelRoot;
        void Done()
        {
            root.SetActive(false);
            if (notify && wasVisible) Closed?.Invoke();
        }
        if (immediate)
        {
            FriendPanelOpenAnimator.Stop(root, openAnimationState, true);
            Done();
            return;
        }
        FriendPanelOpenAnimator.PlayHide(root, openAnimationState, playOpenAnimation, openAnimationDuration, openAnimationOffscreenDistance, Ease.InCubic, Done);
    }

    /// <summary>
    /// EditName is left out because it happens on the main content and has nothing to slide.
    /// </summary>
    static bool IsSecondary(PanelState s) => s is PanelState.AddMembers or PanelState.RemoveMembers or PanelState.AvatarSource;

    /// <summary>Enters a page state; a secondary page that comes or goes on a shown page slides, an open's change included.</summary>
    void ShowState(PanelState next)
    {
        var previous = state;
        state = next;
        bool management = next is PanelState.AddMembers or PanelState.RemoveMembers;
        // AddMembers to Main slides because one side is secondary; Main to EditName does not, and
        // neither does entering the state the page is already in.
        bool animated = playPageSwitchAnimation && isActiveAndEnabled && IsVisible && previous != next && (IsSecondary(previous) || IsSecondary(next));
        if (management) RefindMemberPage();
        mainContent?.SetActive(next is PanelState.Main or PanelState.EditName);
        SetSecondaryPage(memberManagementPanel, memberManagementAnimationState, management, animated);
        SetSecondaryPage(changeAvatarPanel, avatarSourceAnimationState, next == PanelState.AvatarSource, animated);
        if (management) FillMemberPage(next);
        else
        {
            // Stopped before the rows are destroyed, since restoring their layout and places needs
            // them alive.
            StopTabSwitch(false);
            DestroyChoices();
            DestroyPreviewAvatars();
            if (managementMembersContainer != null) managementMembersContainer.gameObject.SetActive(false);
        }
        RefreshInteractable();
    }

    /// <summary>Slides a page of its own in over the main content, or out to the right.</summary>
    void SetSecondaryPage(GameObject? page, FriendPanelOpenAnimationState slide, bool visible, bool animated)
    {
        if (page == null) return;
        if (visible)
        {
            // An active page may still be sliding in or out, so its slide is ended and the page
            // stays up.
            if (page.activeSelf)
            {
                FriendPanelOpenAnimator.Stop(page, slide, true);
                return;
            }
            FriendPanelOpenAnimator.PrepareForShow(page, slide);
            page.SetActive(true);
            page.transform.SetAsLastSibling();
            FriendPanelOpenAnimator.Play(page, slide, animated, pageSwitchAnimationDuration, pageSwitchAnimationDistance, pageSwitchInEase);
            return;
        }
        if (!page.activeSelf) return;
        if (!animated)
        {
            FriendPanelOpenAnimator.Stop(page, slide, true);
            page.SetActive(false);
            return;
        }
        // The page stays active for the length of the slide and is switched off only by the
        // callback at its end.
        FriendPanelOpenAnimator.PlayHide(page, slide, true, pageSwitchAnimationDuration, pageSwitchAnimationDistance, pageSwitchOutEase, () => page.SetActive(false));
    }

    /// <summary>One page back: a secondary page to the main page, the main page closes. Refused while busy.</summary>
    public void Back()
    {
        // Also refuses while the native host has been asked to close but has not finished, so one
        // close is not requested twice.
        if (isBusy || nativeOverlayClosePending) return;
        if (state == PanelState.Main) Hide(true, false);
        else
        {
            // Runs for every state other than Main, before the state changes, so an unfinished
            // name edit does not carry over to the main page.
            CancelNameEdit();
            ShowState(PanelState.Main);
        }
    }

    // ---- back navigation ----

    public int BackPriority => NestedBackPriority;
    public bool IsBackHandlerActive => isActiveAndEnabled && IsVisible;
    // A busy page still takes the back key (and refuses it in Back), so the chat screen below never closes under it.
    public bool CanNavigateBack => IsBackHandlerActive;
    /// <summary>
    /// Stricter than CanNavigateBack: a busy page takes the back key but does not let itself be
    /// dragged.
    /// </summary>
    public bool SupportsInteractiveDrag => CanNavigateBack && !isBusy && !nativeOverlayClosePending && GetDragTarget() != null;

    /// <summary>
    /// Picks what moves under the finger: the open secondary page alone, else the whole panel. A
    /// secondary state whose page is missing or inactive also falls back to the whole panel.
    /// </summary>
    public RectTransform? GetDragTarget()
    {
        if (state is PanelState.AddMembers or PanelState.RemoveMembers && memberManagementPanel is { activeInHierarchy: true })
            return memberManagementPanel.transform as RectTransform;
        if (state == PanelState.AvatarSource && changeAvatarPanel is { activeInHierarchy: true })
            return changeAvatarPanel.transform as RectTransform;
        return (panelRoot ?? gameObject).transform as RectTransform;
    }

    public void OnBackDragBegin()
    {
        // On the main page inside the native overlay the drag is passed on to the host; a
        // secondary page is dragged here as usual.
        if (nativeOverlayPresentation && state == PanelState.Main)
        {
            BeginNativeOverlayBackDrag();
            return;
        }
        activeBackDragTarget = GetDragTarget();
        if (activeBackDragTarget == null) return;
        // Place and opacity are noted before the session starts, since it may move the page.
        activeBackDragShownPosition = activeBackDragTarget.anchoredPosition;
        activeBackDragCanvasGroup = activeBackDragTarget.GetComponent<CanvasGroup>();
        activeBackDragShownAlpha = activeBackDragCanvasGroup != null ? activeBackDragCanvasGroup.alpha : 1f;
        backDragSession.Begin(activeBackDragTarget, 0f);
    }

    public void OnBackDragUpdate(float horizontalPixels)
    {
        // Tests the drag's own flag and not the page state, so updates follow the drag that is
        // under way.
        if (nativeOverlayBackDrag)
        {
            NativeOverlayBackDragChanged?.Invoke("update", horizontalPixels, false);
            return;
        }
        backDragSession.Update(horizontalPixels);
    }

    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (nativeOverlayBackDrag)
        {
            EndNativeOverlayBackDrag(horizontalPixels, committed);
            return;
        }
        if (!committed)
        {
            backDragSession.Cancel(0.2f);
            // The session brings the page back by itself; with the target forgotten, a later
            // RestoreDraggedPage does no more than clear the session.
            activeBackDragTarget = null;
            activeBackDragCanvasGroup = null;
            return;
        }
        // The page goes back to where it rests first, so its slide-out starts from there.
        RestoreDraggedPage();
        // Back can still refuse, for instance when the page became busy during the drag; the page
        // is then already back at its resting place.
        Back();
    }

    /// <summary>
    /// Puts a dragged page back at once, after a committed drag or when the panel is disabled. With
    /// no drag target it only clears the session.
    /// </summary>
    void RestoreDraggedPage()
    {
        backDragSession.Clear();
        var target = activeBackDragTarget;
        activeBackDragTarget = null;
        if (target == null) return;
        // A tween still running on the page would overwrite the position set next.
        Tween.Kill(target);
        target.anchoredPosition = activeBackDragShownPosition;
        if (activeBackDragCanvasGroup != null)
        {
            Tween.Kill(activeBackDragCanvasGroup);
            activeBackDragCanvasGroup.alpha = activeBackDragShownAlpha;
        }
        activeBackDragCanvasGroup = null;
    }

    public void NavigateBack() => Back();

    // ---- confirmations ----

    static (string title, string body) ConfirmTexts(ConfirmAction action) => action switch
    {
        ConfirmAction.RemoveMember => ("移除成员", "该操作将移除成员，是否要移除"),
        ConfirmAction.LeaveGroup => ("退出群聊", "将退出群聊并清空聊天记录，是否要退出"),
        ConfirmAction.DissolveGroup => ("解散群聊", "将解散群聊并清空聊天记录，是否要解散"),
        ConfirmAction.DeleteFriend => ("删除好友", "该操作将删除好友，是否要删除"),
        _ => ("", ""),
    };

    /// <summary>Opens the two-button confirm of <paramref name="action"/>; a member id names the one member a removal waits on.</summary>
    void OpenConfirmation(ConfirmAction action, long memberId = 0)
    {
        confirmAction = action;
        // With the default id of 0 the list is left alone, so members collected beforehand stay
        // the ones to remove.
        if (action == ConfirmAction.RemoveMember && memberId > 0)
        {
            pendingRemoveMemberIds.Clear();
            pendingRemoveMemberIds.Add(memberId);
        }
        var (title, body) = ConfirmTexts(action);
        // Cancelling forgets both the action and the members, so a later confirm has nothing left
        // over to run.
        PopupWindowService.ShowConfirm(title, body, ConfirmPending, () =>
        {
            confirmAction = ConfirmAction.None;
            pendingRemoveMemberIds.Clear();
        });
    }

    /// <summary>The confirm popup's yes: runs the waiting action (tests call it in place of the popup).</summary>
    internal void ConfirmPending()
    {
        // While busy the yes does nothing, and the waiting action stays stored.
        if (isBusy) return;
        switch (confirmAction)
        {
            case ConfirmAction.RemoveMember: RemoveConfirmedMembers(); break;
            // Leaving and dissolving share one path; the argument is true only for dissolving.
            case ConfirmAction.LeaveGroup or ConfirmAction.DissolveGroup: LeaveConfirmed(confirmAction == ConfirmAction.DissolveGroup); break;
            case ConfirmAction.DeleteFriend: DeleteFriendConfirmed(); break;
        }
    }

    const string Tag = "[GroupSettingPanel] ";
}
