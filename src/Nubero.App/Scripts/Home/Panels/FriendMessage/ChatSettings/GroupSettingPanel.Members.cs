/*
 * Lets the user pick who joins or leaves the group and carries the change out. Opening a page sets
 * the state, FillMemberPage and BuildRows turn candidates into rows, and HandleChoiceChanged
 * checks each tick against the friend limit. SubmitMemberSelection then sends additions in one
 * call, or hands removals to a confirmation, after which RemoveNext works through them one by one.
 * Both ways end in ReloadAfterChange, which loads the group again and returns to the main page.
 * The panel state, the busy flag and the row collections are shared by all these steps.
 */
using System.Globalization;
using Chat;
using Nubero.Engine.UI;

/// <summary>The add-members and remove-members page: companion and friend tabs of selectable rows, the friend limit, submitting and the removal chain.</summary>
public sealed partial class GroupSettingPanel
{
    const string FriendLimitTipFormat = "当前群聊最多添加{0}位好友";

    /// <summary>
    /// On the add page ItemId is a character id for a companion and a Uid for a friend; on the
    /// remove page it is the group's member id. CharacterId is 0 for a friend on the add page.
    /// AlreadyInGroup can be true only on the add page, where it locks the row.
    /// </summary>
    public sealed record ManagementCandidate(long ItemId, long CharacterId, bool IsCompanion, string DisplayName, string AvatarUrl, Sprite? LocalAvatar, bool AlreadyInGroup);

    public RichText? memberManagementTitle;
    public Button? managementAddButton;
    public Button? managementRemoveButton;
    public Button? memberManagementBackButton;
    public Button? companionTabButton;
    public Button? friendsTabButton;
    public RichText? companionTabText;
    public RichText? friendsTabText;
    public RectTransform? candidateMembersContainer;
    public FriendCreateGroupMemberItemView? managementCandidateItemPrefab;
    public RichText? managementPreviewCountText;
    public Color activeTabColor = new(0.72f, 0.31f, 0.25f, 1f);
    public Color inactiveTabColor = new(0.83f, 0.47f, 0.5f, 1f);

    /// <summary>
    /// The rows in display order. BuildRows enters each row here and in the dictionary below, and
    /// DestroyChoices clears both, so they must be changed together. Which rows are ticked is kept
    /// in the rows themselves.
    /// </summary>
    readonly List<FriendCreateGroupMemberItemView> managementChoiceViews = new();
    readonly Dictionary<FriendCreateGroupMemberItemView, ManagementCandidate> managementChoiceData = new();
    /// <summary>
    /// Both candidate lists outlive the page, so opening it again shows the last lists until new
    /// replies replace them.
    /// </summary>
    List<UnlockedCharacterInfo> characterCandidates = new();
    List<FriendInfo> friendCandidates = new();
    bool showingCompanionCandidates = true;

    internal IReadOnlyList<FriendCreateGroupMemberItemView> ChoiceViews => managementChoiceViews;
    internal ManagementCandidate? CandidateOf(FriendCreateGroupMemberItemView row) => managementChoiceData.TryGetValue(row, out var c) ? c : null;
    internal bool ShowingCompanionCandidates => showingCompanionCandidates;

    /// <summary>Binds the page's buttons, each once however often it is called (the page rebinds them as it opens).</summary>
    void BindMemberPageControls()
    {
        UnbindMemberPageControls();
        // The submit buttons share one handler, which tells adding from removing by the panel
        // state and not by the button clicked.
        managementAddButton?.onClick.AddListener(SubmitMemberSelection);
        managementRemoveButton?.onClick.AddListener(SubmitMemberSelection);
        memberManagementCompleteButton?.onClick.AddListener(SubmitMemberSelection);
        memberManagementBackButton?.onClick.AddListener(Back);
        companionTabButton?.onClick.AddListener(SelectCompanionTab);
        friendsTabButton?.onClick.AddListener(SelectFriendsTab);
    }

    void UnbindMemberPageControls()
    {
        managementAddButton?.onClick.RemoveListener(SubmitMemberSelection);
        managementRemoveButton?.onClick.RemoveListener(SubmitMemberSelection);
        memberManagementCompleteButton?.onClick.RemoveListener(SubmitMemberSelection);
        memberManagementBackButton?.onClick.RemoveListener(Back);
        companionTabButton?.onClick.RemoveListener(SelectCompanionTab);
        friendsTabButton?.onClick.RemoveListener(SelectFriendsTab);
    }

    public void SetCharacterCandidates(IReadOnlyList<UnlockedCharacterInfo?>? characters)
    {
        // A null list becomes an empty one, and null entries or ids below 1 are dropped. The
        // number left is also the companion total in the preview's count line.
        characterCandidates = (characters ?? []).Where(c => c is { CharacterId: > 0 }).Select(c => c!).ToList();
        unlockedCompanionCount = characterCandidates.Count;
        if (state == PanelState.AddMembers) BuildRows();
    }

    public void SetFriendCandidates(IReadOnlyList<FriendInfo?>? friends)
    {
        friendCandidates = (friends ?? []).Where(f => f is { Uid: > 0 }).Select(f => f!).ToList();
        // Outside the add page the list is only stored, since removal rows come from the group
        // itself. A rebuild keeps the user's ticks, so a late reply does not undo choices already
        // made.
        if (state == PanelState.AddMembers) BuildRows();
    }

    public void OpenAddMembers()
    {
        if (isBusy || groupInfo == null) return;
        showingCompanionCandidates = true;
        // The page is shown before the lists are requested: the two setters rebuild rows only in
        // the add state, so a reply arriving at once would otherwise be stored but not shown.
        ShowState(PanelState.AddMembers);
        managementClient?.LoadUnlockedCharacters(SetCharacterCandidates);
        managementClient?.LoadFriends(SetFriendCandidates);
        AddMembersOpened?.Invoke();
    }

    public void OpenRemoveMembers()
    {
        // Comparing with true also covers a missing group: a null groupInfo gives null, which is
        // not true, so the page stays closed.
        if (isBusy || groupInfo?.IsOwner != true) return;
        showingCompanionCandidates = true;
        ShowState(PanelState.RemoveMembers);
    }

    /// <summary>Finds the member page's parts anew; a part found anew must not keep an old button's handler: unbind, find, bind again.</summary>
    void RefindMemberPage()
    {
        UnbindMemberPageControls();
        ResolveMemberPageReferences();
        // Handlers are attached only if the panel's controls are bound already; otherwise finding
        // the parts must not bind them early.
        if (controlsBound) BindMemberPageControls();
    }

    void FillMemberPage(PanelState page)
    {
        // The titles and buttons follow the argument, but BuildRows reads the state field, so the
        // state must already be this same page. The button's root is switched when there is one,
        // and the button itself otherwise.
        bool add = page == PanelState.AddMembers;
        if (memberManagementTitle != null) memberManagementTitle.text = add ? "添加成员" : "移除成员";
        ((Component?)managementAddButtonRoot ?? managementAddButton)?.gameObject.SetActive(add);
        ((Component?)managementRemoveButtonRoot ?? managementRemoveButton)?.gameObject.SetActive(!add);
        if (managementMembersContainer != null) managementMembersContainer.gameObject.SetActive(true);
        BuildRows();
        RefreshTabs(false);
    }

    void DestroyChoices()
    {
        foreach (var row in managementChoiceViews)
        {
            if (row == null) continue;
            row.SelectionChanged -= HandleChoiceChanged;
            // Out of the layout at once: destruction waits for the end of the frame.
            row.gameObject.SetActive(false);
            EngineObject.Destroy(row.gameObject);
        }
        managementChoiceViews.Clear();
        managementChoiceData.Clear();
    }

    /// <summary>
    /// A friend already in the group: a person of the group other than the signed-in user with the friend's picture
    /// address or the friend's nickname as display name (both trimmed, ignoring case). Uids are not compared.
    /// </summary>
    internal static bool IsFriendInGroup(FriendInfo friend, GroupInfo? group)
    {
        string url = (friend.AvatarUrl ?? "").Trim();
        string nick = (friend.Nickname ?? "").Trim();
        foreach (var m in group?.Members ?? [])
        {
            if (m == null || !string.Equals(m.MemberType, "user", StringComparison.OrdinalIgnoreCase) || IsCurrentUser(m, group)) continue;
            // An empty address or nickname is never compared. Without the length checks a friend
            // with no picture would match any other user with no picture. With them, the nickname
            // " Ann " still matches the display name "ann".
            if (url.Length > 0 && string.Equals(url, (m.AvatarUrl ?? "").Trim(), StringComparison.OrdinalIgnoreCase)) return true;
            if (nick.Length > 0 && string.Equals(nick, (m.DisplayName ?? "").Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    List<ManagementCandidate> BuildCandidates()
    {
        var list = new List<ManagementCandidate>();
        if (groupInfo == null) return list;
        if (state == PanelState.RemoveMembers)
        {
            foreach (var m in OrderMembers(groupInfo.Members))
            {
                // Owners cannot be picked for removal, nor can members without a positive id,
                // which submitting would drop anyway.
                if (m.IsOwner || m.MemberId <= 0) continue;
                list.Add(new(m.MemberId, m.CharacterId, IsAiMember(m), MemberDisplayName(m), MemberAvatarUrl(m), LocalMemberAvatar(m), false));
            }
            return list;
        }
        foreach (var c in characterCandidates)
        {
            // Two characters have fixed names here and local pictures below. Any other shows its
            // trimmed name, or its id when the name is blank: id 42 without a name is shown as
            // "42".
            string name = IsTuvel(c.CharacterId, c.CharacterCode) ? "Tuvel" : IsMarra(c.CharacterId, c.CharacterCode) ? "Marra"
                : !string.IsNullOrWhiteSpace(c.Name) ? c.Name.Trim() : c.CharacterId.ToString(CultureInfo.InvariantCulture);
            var local = IsTuvel(c.CharacterId, c.CharacterCode) ? ai1Avatar : IsMarra(c.CharacterId, c.CharacterCode) ? ai2Avatar : null;
            // The character id counts only on a companion member, so a user entry that carries the
            // same CharacterId does not lock the row.
            bool inGroup = groupInfo.Members.Any(m => m != null && IsAiMember(m) && m.CharacterId == c.CharacterId);
            list.Add(new(c.CharacterId, c.CharacterId, true, name, c.AvatarUrl ?? "", local, inGroup));
        }
        foreach (var f in friendCandidates)
        {
            string name = !string.IsNullOrWhiteSpace(f.Nickname) ? f.Nickname.Trim() : f.Uid.ToString(CultureInfo.InvariantCulture);
            list.Add(new(f.Uid, 0, false, name, f.AvatarUrl ?? "", null, IsFriendInGroup(f, groupInfo)));
        }
        return list;
    }

    void BuildRows()
    {
        // Ticks must be read before DestroyChoices removes the rows. The key holds the kind as
        // well as the id, because companion 7 and friend 7 can both be listed. Locked rows are
        // left out, as their tick is set again from AlreadyInGroup.
        var remembered = managementChoiceViews.Where(r => r != null && r.IsSelected && !r.IsLocked).Select(r => (r.IsCompanion, r.MemberId)).ToHashSet();
        StopTabSwitch(false);
        DestroyChoices();
        if (managementCandidateItemPrefab != null && candidateMembersContainer != null && groupInfo != null)
        {
            foreach (var c in BuildCandidates())
            {
                var go = EngineObject.Instantiate(managementCandidateItemPrefab.gameObject, candidateMembersContainer, false);
                go.name = managementCandidateItemPrefab.gameObject.name;
                var row = go.GetComponent<FriendCreateGroupMemberItemView>()!;
                row.AutoBind();
                row.Configure(c.ItemId, c.DisplayName, c.IsCompanion, c.LocalAvatar);
                row.SetCompanionCharacterId(c.CharacterId);
                if (!string.IsNullOrWhiteSpace(c.AvatarUrl)) row.SetAvatarUrl(c.AvatarUrl);
                // The order is unlock, tick, then lock. A candidate already in the group ends up
                // ticked and locked, and every count of chosen rows skips locked ones, so it is
                // neither submitted nor counted twice.
                row.SetLocked(false, false);
                row.SetSelected(c.AlreadyInGroup || remembered.Contains((c.IsCompanion, c.ItemId)), false);
                if (c.AlreadyInGroup) row.SetLocked(true, true);
                // Subscribed only after the tick is set, so building a row does not run the friend
                // limit check or its tip.
                row.SelectionChanged += HandleChoiceChanged;
                managementChoiceViews.Add(row);
                managementChoiceData[row] = c;
            }
            RefreshTabs(false);
        }
        RefreshInteractable();
    }

    void HandleChoiceChanged(FriendCreateGroupMemberItemView row, bool selected)
    {
        if (row.IsLocked || isBusy) return;
        if (state == PanelState.AddMembers && selected && !row.IsCompanion)
        {
            // The chosen count includes the row just ticked. With a limit of 10 and 8 friends in
            // the group, the second tick gives 10 and stays; the third gives 11, is taken back and
            // shows the tip. Companions are not limited here.
            int inGroup = CountMembers(groupInfo).friends;
            int chosen = managementChoiceViews.Count(r => r != null && !r.IsCompanion && r.IsSelected && !r.IsLocked);
            if (inGroup + chosen > currentFriendLimit)
            {
                row.SetSelected(false, false);
                TipsManager.Show(string.Format(CultureInfo.InvariantCulture, FriendLimitTipFormat, currentFriendLimit));
            }
        }
        RefreshInteractable();
    }

    public void SubmitMemberSelection()
    {
        if (isBusy || managementClient == null || activeGroupId < 1) return;
        // Rows of both tabs are in this list, so ticks on the tab not showing are submitted too.
        var chosen = managementChoiceViews.Where(r => r != null && r.IsSelected && !r.IsLocked && r.MemberId > 0).ToList();
        if (chosen.Count == 0) return;
        if (state == PanelState.RemoveMembers)
        {
            // Cleared first, so ids left from a confirmation that was not carried out are not
            // removed along with the new choice. RemoveConfirmedMembers takes the list from here.
            pendingRemoveMemberIds.Clear();
            pendingRemoveMemberIds.AddRange(chosen.Select(r => r.MemberId));
            OpenConfirmation(ConfirmAction.RemoveMember);
            return;
        }
        if (state != PanelState.AddMembers) return;
        // The ids must be split by kind, since a companion row carries a character id and a friend
        // row a Uid. Both lists have the same type, so swapping them in the call below would still
        // compile.
        var characters = chosen.Where(r => r.IsCompanion).Select(r => r.MemberId).ToList();
        var friends = chosen.Where(r => !r.IsCompanion).Select(r => r.MemberId).ToList();
        BeginOperation("添加成员成功", "添加成员失败");
        var client = managementClient;
        // Held in a local so that the reply reloads the group that was changed, even if the panel
        // shows another one by then.
        long groupId = activeGroupId;
        client.AddGroupMembers(groupId, friends, characters, () => ReloadAfterChange(groupId));
    }

    void RemoveConfirmedMembers()
    {
        // The chain runs on across later replies, so it gets its own copy before the shared list
        // is cleared.
        var ids = pendingRemoveMemberIds.ToList();
        pendingRemoveMemberIds.Clear();
        confirmAction = ConfirmAction.None;
        BeginOperation("移除成员成功", "移除成员失败");
        RemoveNext(activeGroupId, ids, 0);
    }

    /// <summary>
    /// One member after the other; the client's error of a failure ends the operation and the chain with it.
    /// After the last one, or once the client is gone, the group is reloaded (which fails without a client).
    /// </summary>
    void RemoveNext(long groupId, List<long> ids, int index)
    {
        var client = managementClient;
        if (index >= ids.Count || client == null)
        {
            ReloadAfterChange(groupId);
            return;
        }
        // With ids 5 and 9, the reply for 5 calls this again with index 1, which removes 9; that
        // reply calls it with index 2, which is past the end and reloads the group. An empty list
        // goes straight to the reload.
        client.RemoveGroupMember(groupId, ids[index], () => RemoveNext(groupId, ids, index + 1));
    }

    /// <summary>Reloads the group after a change; its failure reaches the operation through the client's error.</summary>
    void ReloadAfterChange(long groupId)
    {
        var client = managementClient;
        if (client == null || activeGroupId < 1)
        {
            FailOperation();
            return;
        }
        client.LoadGroupInfo(groupId, group =>
        {
            // The operation ends and the busy flag drops before the refresh, because the submit
            // buttons stay off while the panel is busy. The tip is kept until the new data is in
            // place, and an empty one is not shown.
            string successTip = EndOperation();
            isBusy = false;
            RefreshInteractable();
            // A reply that comes once the page shows another chat ends the operation but is not shown on that chat.
            if (conversationKind == ChatConversationKind.Group && group.Id == activeGroupId) SetGroupInfo(group);
            GroupInfoChanged?.Invoke(group);
            if (successTip.Length > 0) TipsManager.Show(successTip);
            ShowState(PanelState.Main);
        });
    }
}
