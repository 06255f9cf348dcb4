using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The page's parts a scene leaves unset, found by name when the page is created, each time it is enabled and at
/// every open: the whole subtree in hierarchy order, hidden parts included, names compared ignoring case.
/// </summary>
public sealed partial class GroupSettingPanel
{
    /// <summary>A member cell the scene keeps inside the grid as its template; hidden so it never shows as a member.</summary>
    public GroupSettingMemberItemView? embeddedMemberTemplate;

    static Transform? Under(Transform? root, params string[] names) => root?.FindDeep(names, IgnoreCase, false);

    /// <summary>The element's own button, else one added to it: no transition, aimed at its own graphic.</summary>
    static Button? ButtonOn(Transform? node)
    {
        if (node == null) return null;
        if (node.GetComponent<Button>() is { } own) return own;
        var added = node.gameObject.AddComponent<Button>();
        added.transition = Selectable.Transition.None;
        added.targetGraphic = node.GetComponent<Graphic>();
        return added;
    }

    static RichText? TextStartingWith(Transform? root, string prefix) =>
        root?.GetComponentsInChildren<RichText>(true).FirstOrDefault(t => (t.text ?? "").TrimStart().StartsWith(prefix, StringComparison.Ordinal));

    void ResolveReferences()
    {
        if (panelRoot == null) panelRoot = gameObject;
        var root = panelRoot.transform;
        mainContent ??= Under(root, "MiddlePart")?.gameObject;
        memberManagementPanel ??= Under(root, "Add/RemoveMembersPanel", "Add/DeleteMembersPanel")?.gameObject;
        changeAvatarPanel ??= Under(root, "ChangeGroupAvatarPanel")?.gameObject;
        backButton ??= root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => string.Equals(b.gameObject.name, "BackBtn", StringComparison.OrdinalIgnoreCase)
            && (memberManagementPanel == null || !b.transform.IsChildOf(memberManagementPanel.transform)));

        Transform? Row(params string[] names) => Under(mainContent?.transform, names) ?? Under(root, names);
        muteNotificationsToggle ??= OnOrUnder<Toggle>(Row("MuteNotifications"));
        if (addMemberButton == null && Row("AddBtn") is { } add) addMemberButton = add.GetComponent<Button>() ?? OnOrUnder<Button>(add);
        removeMemberButton ??= ButtonOn(Row("DeleteMember"));
        groupAvatarButton ??= Row("ChangeAvatarBtn")?.GetComponent<Button>();
        var nameRow = Row("GroupName");
        groupNameButton ??= ButtonOn(nameRow);
        leaveGroupButton ??= ButtonOn(Row("Leave", "LeaveGroup"));
        deleteFriendButton ??= OnOrUnder<Button>(Row("Delete"));
        membersContainer ??= Row("Avatars", "Members") as RectTransform;
        if (groupAvatarImage == null && Row("GroupAvatar") is { } avatar)
        {
            groupAvatarImage = OnOrUnder<Image>(avatar);
            if (groupAvatarImage != null) defaultGroupAvatarSprite ??= groupAvatarImage.sprite;
        }
        groupNameInput ??= OnOrUnder<InputField>(nameRow);
        if (groupNameText == null && groupNameInput?.textComponent is RichText inputText) groupNameText = inputText;
        if (groupNameText == null && nameRow != null)
        {
            var texts = nameRow.GetComponentsInChildren<RichText>(true);
            groupNameText = texts.FirstOrDefault(t => (t.text ?? "").Trim() != "群聊名称") ?? texts.LastOrDefault();
        }
        var members = Row("Members");
        var info = Row("info");
        companionCountText ??= TextStartingWith(members, "伙伴") ?? TextStartingWith(info, "伙伴");
        friendCountText ??= TextStartingWith(members, "好友") ?? TextStartingWith(info, "好友");

        if (memberManagementPanel != null)
            memberManagementBackButton ??= Under(memberManagementPanel.transform, "BackBtn")?.GetComponent<Button>();
        if (changeAvatarPanel != null)
        {
            var avatarPage = changeAvatarPanel.transform;
            photosButton ??= Under(avatarPage, "PhotosBtn")?.GetComponent<Button>();
            cameraButton ??= Under(avatarPage, "CameraBtn")?.GetComponent<Button>();
            avatarSourceCancelButton ??= Under(avatarPage, "CancelBtn", "BackBtn")?.GetComponent<Button>();
        }

        if (membersContainer != null && embeddedMemberTemplate == null)
        {
            embeddedMemberTemplate = membersContainer.GetComponentsInChildren<GroupSettingMemberItemView>(true).FirstOrDefault(v => !memberViews.Contains(v));
            embeddedMemberTemplate?.gameObject.SetActive(false);
        }
        memberItemPrefab ??= embeddedMemberTemplate ?? Resources.Load<GameObject>(GroupSettingTemplate.MemberCellPath)?.GetComponent<GroupSettingMemberItemView>();
    }

    /// <summary>Finds what is unset again (at every open), the controls bound afresh so a part found now works too.</summary>
    void RefreshReferences()
    {
        bool bound = controlsBound;
        UnbindControls();
        ResolveReferences();
        if (bound) BindControls();
    }

    /// <summary>Opens on a group already loaded (no request): the group as given, not busy, on the main page.</summary>
    public void Open(GroupInfo? value)
    {
        SetUp();
        RefreshReferences();
        BindControls();
        SetGroupInfo(value);
        isBusy = false;
        ShowState(PanelState.Main);
        ShowPage();
        RefreshInteractable();
    }
}
