using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The chat screen's settings page: the title bar's settings button opens it on the group or direct chat shown,
/// the screen carries out the rename it asks for, and its outcomes go out as the screen's own events.
/// </summary>
public partial class FriendGroupChatPanel
{
    public GroupSettingPanel? groupSettingPanel;

    public event Action<long, bool>? GroupExited;
    public event Action<long>? FriendDeleted;
    public event Action<ChatConversationKind, long, bool>? ConversationMuteChanged;
    public event Action<GroupInfo>? GroupInfoChanged;

    public GroupSettingPanel? GroupSettingPanel => groupSettingPanel;

    /// <summary>Removes, then (when binding) adds the screen's handlers of the settings page's events, so none is doubled.</summary>
    void BindSettingsPanelEvents(bool bind)
    {
        if (groupSettingPanel == null) return;
        groupSettingPanel.GroupNameChangeRequested -= HandleGroupNameChangeRequested;
        groupSettingPanel.GroupInfoChanged -= HandleGroupInfoChanged;
        groupSettingPanel.GroupExited -= HandleGroupExited;
        groupSettingPanel.FriendDeleted -= HandleFriendDeleted;
        groupSettingPanel.NotificationMuteChanged -= HandleNotificationMuteChanged;
        if (!bind) return;
        groupSettingPanel.GroupNameChangeRequested += HandleGroupNameChangeRequested;
        groupSettingPanel.GroupInfoChanged += HandleGroupInfoChanged;
        groupSettingPanel.GroupExited += HandleGroupExited;
        groupSettingPanel.FriendDeleted += HandleFriendDeleted;
        groupSettingPanel.NotificationMuteChanged += HandleNotificationMuteChanged;
    }

    /// <summary>Whether the open chat has settings: a group, or a direct chat with its peer and conversation.</summary>
    bool CanOpenSettings() => mode switch
    {
        ChatPanelMode.Group => currentGroupId > 0,
        ChatPanelMode.DirectMessage => currentDmPeerUid > 0 && currentGroupId > 0,
        _ => false,
    };

    public void OpenSettings()
    {
        if (!CanOpenSettings()) return;
        if (groupSettingPanel == null) AutoBindExistingReferences();
        var page = groupSettingPanel;
        if (page == null)
        {
            Debug.LogWarning(Tag + "GroupSettingPanel is not assigned.");
            return;
        }
        var c = client ?? EnsureClient();
        if (mode == ChatPanelMode.DirectMessage)
        {
            if (c == null)
            {
                TipsManager.Show("单聊信息加载失败，请稍后重试");
                return;
            }
            page.FriendDeleted -= HandleFriendDeleted;
            page.FriendDeleted += HandleFriendDeleted;
            page.OpenFriendDirect(c, currentDmPeerUid, currentGroupId, currentDmMuted);
        }
        else
        {
            if (c == null)
            {
                TipsManager.Show("群聊信息加载失败，请稍后重试");
                return;
            }
            page.GroupNameChangeRequested -= HandleGroupNameChangeRequested;
            page.GroupNameChangeRequested += HandleGroupNameChangeRequested;
            page.GroupInfoChanged -= HandleGroupInfoChanged;
            page.GroupInfoChanged += HandleGroupInfoChanged;
            page.GroupExited -= HandleGroupExited;
            page.GroupExited += HandleGroupExited;
            page.OpenAndLoad(c, currentGroupId);
        }
    }

    public bool IsSettingsVisible => groupSettingPanel != null && groupSettingPanel.IsVisible && !groupSettingPanel.IsClosing;

    /// <summary>A rename asked for in chat settings is on its way to the server.</summary>
    bool groupNameUpdatePending;

    void HandleGroupNameChangeRequested(string name)
    {
        // Only the settings page raises this event, so it is there.
        var page = groupSettingPanel!;
        long groupId = currentGroupId;
        string trimmed = (name ?? "").Trim();
        var c = client ?? EnsureClient();
        if (c == null || mode != ChatPanelMode.Group || groupId < 1 || trimmed.Length == 0)
        {
            page.FailRequest("修改群名失败");
            return;
        }
        groupNameUpdatePending = true;
        c.UpdateGroupName(groupId, trimmed, () =>
        {
            groupNameUpdatePending = false;
            // The reply can come after the screen moved on to another chat: that chat keeps its own name.
            bool stillOpen = mode == ChatPanelMode.Group && currentGroupId == groupId;
            if (stillOpen) currentGroupName = trimmed;
            var group = page.GroupInfo;
            if (group != null) group.Name = trimmed;
            page.CompleteRequest(group);
            TipsManager.Show("修改群名成功");
            if (stillOpen) RefreshTitleBar();
        });
    }

    /// <summary>A failed rename arrives as the client's error while the rename is pending: the settings page is told.</summary>
    bool TryFailPendingGroupRename(string? error)
    {
        if (!groupNameUpdatePending) return false;
        groupNameUpdatePending = false;
        if (groupSettingPanel != null) groupSettingPanel.FailRequest("修改群名失败");
        Debug.LogError(Tag + error);
        return true;
    }

    void CloseGroupSettings()
    {
        if (groupSettingPanel != null && groupSettingPanel.gameObject.activeSelf) groupSettingPanel.Hide();
    }

    void HandleGroupExited(long groupId, bool dissolved)
    {
        if (mode != ChatPanelMode.Group || currentGroupId != groupId) return;
        CloseGroupSettings();
        Hide();
        GroupExited?.Invoke(groupId, dissolved);
    }

    void HandleFriendDeleted(long uid)
    {
        if (mode != ChatPanelMode.DirectMessage || currentDmPeerUid != uid) return;
        CloseGroupSettings();
        Hide();
        FriendDeleted?.Invoke(uid);
    }

    void HandleNotificationMuteChanged(ChatConversationKind kind, long id, bool muted)
    {
        if (kind == ChatConversationKind.FriendDirect && id == currentDmPeerUid) currentDmMuted = muted;
        ConversationMuteChanged?.Invoke(kind, id, muted);
    }

    void HandleGroupInfoChanged(GroupInfo group)
    {
        if (group == null || mode != ChatPanelMode.Group || group.Id != currentGroupId) return;
        if (!string.IsNullOrWhiteSpace(group.Name))
        {
            currentGroupName = group.Name.Trim();
            RefreshTitleBar();
        }
        RenderMemberList(group.Members);
        GroupInfoChanged?.Invoke(group);
    }
}
