/*
 * Runs the add menu, switches between the screens it leads to, and takes a new group from the form
 * into the cached list. A menu choice hides the menu and competing screens, then opens its own,
 * with AutoBind as the fallback for a missing reference. Binding a screen attaches the handlers,
 * and the subscribed fields remember which instance holds them, so they can be moved to another.
 * The create-group screen's event leads to RequestCreateGroupFromBackend, and HandleGroupCreated
 * or HandleGroupCreateFailed ends the request; the three share createGroupRequestInFlight, which
 * admits one request at a time.
 */
using System.Globalization;
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The title bar's add menu and the two screens it opens over the list: add friend (with the received
/// requests) and create group, their events, and posting a new group.
/// </summary>
public partial class FriendMessagePanel
{
    public const string OpenFriendEntryEvent = "OPEN_FRIEND_ENTRY";
    public const string GroupCreatedTip = "创建群聊成功";
    public const string GroupCreateFailedTip = "创建群聊失败，请稍后重试";

    /// <summary>
    /// Set just before the client call and cleared by both result handlers; a new way for a request
    /// to end must clear it too, or later requests are skipped.
    /// </summary>
    bool createGroupRequestInFlight;

    public event Action<GroupInfo>? GroupCreated;
    public event Action? CreateGroupOpened;

    public FriendAddPanel? FriendAddPanel => friendAddPanel;
    public FriendCreateGroupPanel? CreateGroupPanel => createGroupPanel;
    public bool CreateGroupRequestInFlight => createGroupRequestInFlight;
    /// <summary>
    /// Reads activeSelf, so it stays true during the closing animation, until the callback
    /// deactivates the menu.
    /// </summary>
    public bool IsAddActionMenuOpen => addActionMenu != null && addActionMenu.activeSelf;

    bool IsFriendAddVisible => friendAddPanel != null && friendAddPanel.IsVisible;
    bool IsCreateGroupVisible => createGroupPanel != null && createGroupPanel.IsVisible;

    // ---- the add menu ----

    public void HandleAdd()
    {
        // A page without a menu raises onAdd instead, leaving the reaction to its listeners.
        if (addActionMenu != null) ToggleAddActionMenu();
        else onAdd.Invoke();
    }

    public void ToggleAddActionMenu() => SetAddActionMenuVisible(!IsAddActionMenuOpen);
    public void ShowAddActionMenu() => SetAddActionMenuVisible(true);
    public void HideAddActionMenu() => SetAddActionMenuVisible(false);

    public void SetAddActionMenuVisible(bool visible)
    {
        // Without a menu nothing changes, the list's input included.
        if (addActionMenu == null) return;
        var menu = addActionMenu;
        if (visible)
        {
            EnsureAddActionMenuPriority(menu);
            addActionMenuOutsideButton?.gameObject.SetActive(true);
            menu.SetActive(true);
            // The running animation is stopped before the shown position is captured, so the
            // capture does not compete with a closing that is still moving the menu.
            FriendPanelOpenAnimator.Stop(menu, addMenuAnimationState, true);
            FriendPanelOpenAnimator.CaptureShownPosition(menu, addMenuAnimationState);
            FriendPanelOpenAnimator.PlayScaleFade(menu, addMenuAnimationState, true, playAddMenuAnimation, addMenuAnimationDuration, addMenuHiddenScale, Ease.OutCubic, null);
        }
        else if (menu.activeSelf)
        {
            // Deactivation waits in the callback, since an inactive menu could not be seen fading
            // out; the outside button goes with it. The callback uses the local menu, so it closes
            // the object it animated even if the field has changed.
            FriendPanelOpenAnimator.PlayScaleFade(menu, addMenuAnimationState, false, playAddMenuAnimation, addMenuAnimationDuration, addMenuHiddenScale, Ease.InCubic, () =>
            {
                menu.SetActive(false);
                addActionMenuOutsideButton?.gameObject.SetActive(false);
            });
        }
        else addActionMenuOutsideButton?.gameObject.SetActive(false);
        // Switched at once in both directions: on closing, the list takes input again without
        // waiting for the animation.
        SetMessageScrollRaycastEnabled(!visible);
    }

    /// <summary>The menu draws over the list: last among its siblings, on a canvas sorted at 300, with a raycaster.</summary>
    void EnsureAddActionMenuPriority(GameObject menu)
    {
        // Repeated at each opening, because siblings added or reordered since the last one could
        // otherwise come after the menu.
        menu.transform.SetAsLastSibling();
        var canvas = addActionMenuCanvas ?? menu.GetComponent<Canvas>() ?? menu.AddComponent<Canvas>();
        addActionMenuCanvas = canvas;
        // A nested canvas follows its parent's order unless overrideSorting is on, so the 300
        // counts only with it; such a canvas also needs a raycaster of its own for its buttons to
        // be hit.
        canvas.overrideSorting = true;
        canvas.sortingOrder = 300;
        if (menu.GetComponent<GraphicRaycaster>() == null) menu.AddComponent<GraphicRaycaster>();
    }

    /// <summary>The canvas group of the descendant "MessageScroll" (found once, added when missing) takes input or not.</summary>
    void SetMessageScrollRaycastEnabled(bool enabled)
    {
        if (messageScrollCanvasGroup == null)
        {
            var scroll = FindChildByName(panelRoot != null ? panelRoot.transform : transform, "MessageScroll");
            // Nothing is cached on a miss, so the next call searches again.
            if (scroll == null) return;
            messageScrollCanvasGroup = scroll.GetComponent<CanvasGroup>() ?? scroll.gameObject.AddComponent<CanvasGroup>();
        }
        messageScrollCanvasGroup.blocksRaycasts = enabled;
        messageScrollCanvasGroup.interactable = enabled;
    }

    // ---- the stacked screens ----

    public void HandleCreateGroup()
    {
        // Everything else is hidden before the screen opens. onCreateGroup is raised last, and
        // also when no create-group screen could be bound.
        HideAddActionMenu();
        HideFriendAddPanel();
        HideGroupChatPanel();
        OpenCreateGroupPanel();
        onCreateGroup.Invoke();
    }

    public void HandleAddFriendButton()
    {
        HideAddActionMenu();
        HideGroupChatPanel();
        HideCreateGroupPanel();
        OpenAddFriendsPanelByInspectorBinding();
        onAddFriend.Invoke();
    }

    /// <summary>The scene's own add-friend screen object first (activated even without a screen on it), else the bound one.</summary>
    void OpenAddFriendsPanelByInspectorBinding()
    {
        if (addFriendsPanelForInspector != null)
        {
            addFriendsPanelForInspector.SetActive(true);
            if (addFriendsPanelForInspector.GetComponent<FriendAddPanel>() is { } panel)
            {
                // The scene object's screen replaces one bound earlier, and binding straight after
                // moves the handlers to it before the tab is shown.
                friendAddPanel = panel;
                BindFriendAddPanelEvents();
                panel.ShowAddFriendTab();
                SetAddFriendsLayerMaskVisible(true);
                TaskEventReporter.ReportOnce(OpenFriendEntryEvent);
                return;
            }
        }
        OpenFriendAddPanel();
    }

    public void HandleAddFriend() => HandleAddFriendButton();

    public void OpenCreateGroupPanel()
    {
        HideGroupChatPanel();
        // AutoBind also attaches the screen's handlers, so a screen found here can already submit.
        if (createGroupPanel == null) AutoBind();
        if (createGroupPanel == null) return;
        createGroupPanel.Show();
        RequestFriendList("CreateGroupOpened", FriendListTarget.CreateGroupPanel);
        CreateGroupOpened?.Invoke();
    }

    public void OpenFriendAddPanel()
    {
        HideGroupChatPanel();
        if (friendAddPanel == null) AutoBind();
        // With no screen even after binding, onAdd is raised, and neither the mask is shown nor
        // the entry event reported.
        if (friendAddPanel == null)
        {
            onAdd.Invoke();
            return;
        }
        friendAddPanel.ShowAddFriendTab();
        SetAddFriendsLayerMaskVisible(true);
        TaskEventReporter.ReportOnce(OpenFriendEntryEvent);
    }

    public void SetAddFriendsLayerMaskVisible(bool visible)
    {
        // The misspelled name is tried first and the lookup repeats until one of the two is found,
        // so renaming the scene object to anything else loses the mask.
        addFriendsLayerMask ??= FindChildByNames(panelRoot != null ? panelRoot.transform : transform, "LayeerMask", "LayerMask")?.gameObject;
        addFriendsLayerMask?.SetActive(visible);
    }

    public void HideFriendAddPanel()
    {
        // The mask is cleared even when the screen is absent or already hidden, so it cannot stay
        // behind over the list.
        if (friendAddPanel != null && friendAddPanel.IsVisible) friendAddPanel.Hide();
        SetAddFriendsLayerMaskVisible(false);
    }

    public void HideCreateGroupPanel()
    {
        if (createGroupPanel != null && createGroupPanel.IsVisible) createGroupPanel.Hide();
    }

    void BindFriendAddPanelEvents()
    {
        // For the instance already subscribed only the resolver is set again; adding the handlers
        // a second time would run them twice per event.
        if (subscribedFriendAddPanel == friendAddPanel)
        {
            friendAddPanel?.SetCharacterAvatarResolver(ResolveLocalCompanionAvatar);
            return;
        }
        UnbindFriendAddPanelEvents();
        if (friendAddPanel == null) return;
        subscribedFriendAddPanel = friendAddPanel;
        friendAddPanel.SetCharacterAvatarResolver(ResolveLocalCompanionAvatar);
        friendAddPanel.Closed += HandleFriendAddPanelClosed;
        friendAddPanel.InitiatorFriendRequestSent += HandleInitiatorFriendRequestSent;
        friendAddPanel.FriendRequestAccepted += HandleFriendRequestAccepted;
    }

    void UnbindFriendAddPanelEvents()
    {
        // Works on the remembered instance, as friendAddPanel may already point to another one.
        if (subscribedFriendAddPanel == null) return;
        subscribedFriendAddPanel.Closed -= HandleFriendAddPanelClosed;
        subscribedFriendAddPanel.InitiatorFriendRequestSent -= HandleInitiatorFriendRequestSent;
        subscribedFriendAddPanel.FriendRequestAccepted -= HandleFriendRequestAccepted;
        subscribedFriendAddPanel.SetCharacterAvatarResolver(null);
        subscribedFriendAddPanel = null;
    }

    /// <summary>For character 1 or 2 the chat screen's local picture of it (the chat screen bound first when missing); else none.</summary>
    public Sprite? ResolveLocalCompanionAvatar(long characterId)
    {
        // Other ids return before the chat screen is looked for.
        if (characterId is not (TuvelCharacterId or MarraCharacterId)) return null;
        return AutoBindGroupChatPanel(false)?.ResolveCompanionAvatarSprite(characterId);
    }

    void HandleFriendAddPanelClosed()
    {
        SetAddFriendsLayerMaskVisible(false);
        RequestFriendRequests("FriendAddPanelClosed");
    }

    void BindCreateGroupPanelEvents()
    {
        // AutoBind may run repeatedly; this check keeps one click from posting twice through a
        // doubled handler.
        if (subscribedCreateGroupPanel == createGroupPanel) return;
        UnbindCreateGroupPanelEvents();
        if (createGroupPanel == null) return;
        subscribedCreateGroupPanel = createGroupPanel;
        createGroupPanel.CreateGroupRequested += RequestCreateGroupFromBackend;
    }

    void UnbindCreateGroupPanelEvents()
    {
        if (subscribedCreateGroupPanel != null) subscribedCreateGroupPanel.CreateGroupRequested -= RequestCreateGroupFromBackend;
        subscribedCreateGroupPanel = null;
    }

    /// <summary>Friends offered to the create-group screen: uid, display name and resolved avatar address.</summary>
    void HandleCreateGroupFriends(List<FriendInfo> friends)
    {
        if (createGroupPanel == null) AutoBind();
        if (createGroupPanel == null) return;
        // An empty friend list is passed on as an empty array.
        createGroupPanel.SetFriendMembers(friends.Select(f => new FriendCreateGroupPanel.MemberData
        {
            id = f.Uid,
            displayName = FriendDisplayName(f),
            avatarUrl = ResolveAvatarUrl(f.AvatarUrl),
        }).ToArray());
    }

    public void RequestCreateGroupFromBackend(string name, long[] characterIds, long[] friendUids)
    {
        // The submitting state is left alone here, because it still belongs to the first request.
        if (createGroupRequestInFlight)
        {
            Debug.LogWarning(Tag + "POST /api/chat/groups skipped: request already in flight");
            return;
        }
        var client = EnsureBackendClient();
        if (client == null)
        {
            Debug.LogWarning(Tag + "POST /api/chat/groups skipped: client is null");
            // Releases the form, as no result handler will run for a request that was not sent.
            createGroupPanel?.SetSubmitting(false);
            return;
        }
        // Set before the call, so that a result arriving during CreateGroup clears the flag last;
        // set afterwards, it would stay on.
        createGroupRequestInFlight = true;
        createGroupPanel?.SetSubmitting(true);
        DebugLog("CreateGroupRequested -> POST /api/chat/groups characterCount=" + characterIds.Length.ToString(CultureInfo.InvariantCulture)
            + " friendCount=" + friendUids.Length.ToString(CultureInfo.InvariantCulture));
        client.CreateGroup(name, characterIds, friendUids);
    }

    void HandleGroupCreated(GroupInfo group)
    {
        createGroupRequestInFlight = false;
        createGroupPanel?.SetSubmitting(false);
        DebugLog("POST /api/chat/groups created groupId=" + group.Id.ToString(CultureInfo.InvariantCulture));
        TipsManager.Show(GroupCreatedTip);
        HideCreateGroupPanel();
        HideAddActionMenu();
        HideFriendAddPanel();
        showingCompanions = true;
        if (group.Id > 0)
        {
            // A group already cached is replaced in place, otherwise it goes first: with 7 and 9
            // cached, a new 12 gives 12, 7, 9, while an updated 9 adds no second row. An id of 0
            // or less is not cached, only the tabs are refreshed.
            if (!cachedGroups.Replace(group)) cachedGroups.InsertFirst(group);
            RenderUnifiedMessageList();
        }
        else RefreshTabs(false);
        // The groups are requested in either case, after the local row is drawn, so the new group
        // shows without waiting for the answer.
        RequestGroups("CreateGroupSuccess");
        GroupCreated?.Invoke(group);
    }

    /// <summary>
    /// The text received is dropped for a fixed tip, and the screen is not hidden, so the user can
    /// submit again.
    /// </summary>
    void HandleGroupCreateFailed(string _)
    {
        createGroupRequestInFlight = false;
        createGroupPanel?.SetSubmitting(false);
        TipsManager.Show(GroupCreateFailedTip);
    }
}
