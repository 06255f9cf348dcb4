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

    /// <summary>The settings page, built beside the chat screen on first use.</summary>
    public GroupSettingPanel? BindSettingsPanel()
    {
        if (groupSettingPanel == null)
        {
            var root = panelRoot != null ? panelRoot.transform : transform;
            if (root.parent is not RectTransform parent) return null;
            groupSettingPanel = GroupSettingTemplate.Build(parent);
        }
        groupSettingPanel.GroupNameChangeRequested -= HandleGroupNameChangeRequested;
        groupSettingPanel.GroupNameChangeRequested += HandleGroupNameChangeRequested;
        groupSettingPanel.GroupExited -= HandleSettingsGroupExited;
        groupSettingPanel.GroupExited += HandleSettingsGroupExited;
        groupSettingPanel.FriendDeleted -= HandleSettingsFriendDeleted;
        groupSettingPanel.FriendDeleted += HandleSettingsFriendDeleted;
        groupSettingPanel.NotificationMuteChanged -= HandleSettingsMuteChanged;
        groupSettingPanel.NotificationMuteChanged += HandleSettingsMuteChanged;
        groupSettingPanel.GroupInfoChanged -= HandleSettingsGroupInfoChanged;
        groupSettingPanel.GroupInfoChanged += HandleSettingsGroupInfoChanged;
        return groupSettingPanel;
    }

    public void OpenSettings()
    {
        var page = BindSettingsPanel();
        if (page == null || client == null) return;
        if (mode == ChatPanelMode.Group) page.OpenAndLoad(client, currentGroupId);
        else if (mode == ChatPanelMode.DirectMessage) page.OpenFriendDirect(client, currentDmPeerUid, currentGroupId, currentDmMuted);
    }

    public bool IsSettingsVisible => groupSettingPanel != null && groupSettingPanel.IsVisible && !groupSettingPanel.IsClosing;

    void HandleGroupNameChangeRequested(string name)
    {
        var page = groupSettingPanel;
        long groupId = currentGroupId;
        if (page == null) return;
        if (client == null || mode != ChatPanelMode.Group || groupId < 1 || page.GroupInfo == null || string.IsNullOrWhiteSpace(name))
        {
            page.FailRequest("修改群名失败");
            return;
        }
        client.UpdateGroupName(groupId, name, () =>
        {
            var group = page.GroupInfo;
            if (group != null) group.Name = name;
            if (currentGroupId == groupId)
            {
                currentGroupName = name;
                RefreshTitleBar();
            }
            page.CompleteRequest(group);
            TipsManager.Show("修改群名成功");
            if (group != null) GroupInfoChanged?.Invoke(group);
        }, _ => page.FailRequest("修改群名失败"));
    }

    void HandleSettingsGroupExited(long groupId, bool dissolved)
    {
        GroupExited?.Invoke(groupId, dissolved);
        if (mode == ChatPanelMode.Group && currentGroupId == groupId) Hide();
    }

    void HandleSettingsFriendDeleted(long uid)
    {
        FriendDeleted?.Invoke(uid);
        if (mode == ChatPanelMode.DirectMessage && currentDmPeerUid == uid) Hide();
    }

    void HandleSettingsMuteChanged(ChatConversationKind kind, long id, bool muted)
    {
        if (kind == ChatConversationKind.FriendDirect && id == currentDmPeerUid) currentDmMuted = muted;
        ConversationMuteChanged?.Invoke(kind, id, muted);
    }

    void HandleSettingsGroupInfoChanged(GroupInfo group)
    {
        if (mode == ChatPanelMode.Group && group.Id == currentGroupId)
        {
            if (!string.IsNullOrWhiteSpace(group.Name)) currentGroupName = group.Name.Trim();
            RenderMemberList(group.Members);
            RefreshTitleBar();
        }
        GroupInfoChanged?.Invoke(group);
    }
}
