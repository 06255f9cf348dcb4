/*
 * Redraws the main page from the current conversation fields. RefreshMainPage is the entry: it
 * switches the sections, then for a group writes the name, picture, member grid and counts, and
 * for a direct chat destroys the member cells; either way it ends in RefreshInteractable, which is
 * also called alone when only the busy or mute state changes. The static member rules decide who
 * is a companion, who is the user, and in what order and under which name members appear.
 * RebuildMemberGrid fills memberViews, and LayoutMemberSection then sizes the section from
 * measurements that CaptureMemberLayout must take before the section first grows.
 */
using System.Globalization;
using Chat;
using Nubero.Engine.UI;

/// <summary>The main page: sections by kind, the group header (picture or mosaic), the member grid, the counts and which controls work.</summary>
public sealed partial class GroupSettingPanel
{
    public const float SettingsGroupAvatarSize = 60f;
    public const string CompanionCountFormat = "伙伴 {0}/{1}";
    public const string FriendCountFormat = "好友 {0}/{1}";

    public void RefreshMainPage()
    {
        bool group = conversationKind == ChatConversationKind.Group;
        SetSection("Members", group);
        SetSection("GroupChatInfo", group);
        SetSection("MuteNotifications", true);
        SetSection("Leave", group);
        SetSection("Delete", !group);
        // Set silently, because a notification would run OnMuteToggleChanged and send a mute
        // request for a mere redraw.
        muteNotificationsToggle?.SetIsOnWithoutNotify(conversationMuted);
        if (group)
        {
            string name = groupInfo?.Name ?? "";
            if (groupNameText != null) groupNameText.text = name;
            // While the name is being edited the input keeps what the user has typed; only the
            // label above follows the group info.
            if (groupNameInput != null && state != PanelState.EditName) groupNameInput.SetTextWithoutNotify(name);
            RefreshGroupAvatar();
            RebuildMemberGrid();
            RefreshCounts();
        }
        else DestroyMemberViews();
        RefreshInteractable();
    }

    /// <summary>
    /// Looks at the direct children of the main content only, ignoring case, and switches each one
    /// with that name. A name that matches nothing has no effect.
    /// </summary>
    void SetSection(string name, bool visible)
    {
        if (mainContent == null) return;
        var t = mainContent.transform;
        for (int i = 0; i < t.childCount; i++)
            if (string.Equals(t.GetChild(i).gameObject.name, name, StringComparison.OrdinalIgnoreCase)) t.GetChild(i).gameObject.SetActive(visible);
    }

    void RefreshGroupAvatar()
    {
        if (groupAvatarImage == null) return;
        // Remembered once, before ShowGroupAvatar can replace the sprite on this image, and later
        // given to the mosaic as its default.
        defaultGroupAvatarSprite ??= groupAvatarImage.sprite;
        ShowGroupAvatar(groupAvatarImage, SettingsGroupAvatarSize);
    }

    /// <summary>The group's own picture in an image, or the mosaic of its members when it has none.</summary>
    void ShowGroupAvatar(Image image, float mosaicSize)
    {
        string url = (groupInfo?.AvatarUrl ?? "").Trim();
        if (url.Length == 0)
        {
            GroupAvatarMosaicView.Show(image, groupInfo?.Members, defaultGroupAvatarSprite, mosaicSize, LocalMemberAvatar);
            return;
        }
        // The mosaic has to go before the loaded picture is shown in the same image.
        GroupAvatarMosaicView.Hide(image);
        AvatarLoader.LoadToImage(image, url, image.sprite);
    }

    // ---- member rules ----

    public static bool IsAiMember(GroupMemberInfo m) => string.Equals(m.MemberType, "ai", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A member whose type is not "ai" still counts when it has a character id and no user id:
    /// character 7 with user 0 is a companion, character 7 with user 5 is not.
    /// </summary>
    static bool CountsAsCompanion(GroupMemberInfo m) => IsAiMember(m) || (m.CharacterId > 0 && m.UserId < 1);

    /// <summary>
    /// Id or code alone is enough. Callers test this before IsMarra, so id 1 with the code "marra"
    /// is still treated as Tuvel.
    /// </summary>
    static bool IsTuvel(long id, string? code) => id == 1 || string.Equals(code, "tuvel", StringComparison.OrdinalIgnoreCase) || string.Equals(code, "tuvvel", StringComparison.OrdinalIgnoreCase);

    static bool IsMarra(long id, string? code) => id == 2 || string.Equals(code, "marra", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The two built-in companions keep fixed names whatever the server sends. Others use the
    /// character name (companions only), then the display name, then the id: a user 42 with blank
    /// names appears as "42".
    /// </summary>
    public static string MemberDisplayName(GroupMemberInfo m)
    {
        if (CountsAsCompanion(m))
        {
            if (IsTuvel(m.CharacterId, m.CharacterCode)) return "Tuvel";
            if (IsMarra(m.CharacterId, m.CharacterCode)) return "Marra";
            if (!string.IsNullOrWhiteSpace(m.CharacterName)) return m.CharacterName.Trim();
        }
        if (!string.IsNullOrWhiteSpace(m.DisplayName)) return m.DisplayName.Trim();
        return (m.UserId > 0 ? m.UserId : m.CharacterId).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The member's picture address from the member list, trimmed.</summary>
    public static string MemberAvatarUrl(GroupMemberInfo m) => (m.AvatarUrl ?? "").Trim();

    /// <summary>The scene's picture of a companion member: Tuvel's or Marra's; any other member has none.</summary>
    public Sprite? LocalMemberAvatar(GroupMemberInfo? m)
    {
        // Only members typed "ai" get this far; the id and code of any other member are not looked
        // at, even if they match.
        if (m == null || !IsAiMember(m)) return null;
        if (IsTuvel(m.CharacterId, m.CharacterCode)) return ai1Avatar;
        if (IsMarra(m.CharacterId, m.CharacterCode)) return ai2Avatar;
        return null;
    }

    /// <summary>The signed-in user's member: by the stored user id, else the stored uid, else the owner when the group says so.</summary>
    public static bool IsCurrentUser(GroupMemberInfo m, GroupInfo? group)
    {
        if (m.UserId < 1) return false;
        // Backends name a member by the internal user id or by the uid: either one identifies the user.
        if (CurrentAccount.isKnown) return CurrentAccount.IsSelf(m.UserId);
        // Reached only when no account is known. The owner's entry is then taken for the user,
        // provided the group info says the user is the owner; for anyone else no member is
        // recognised.
        return group?.IsOwner == true && m.IsOwner;
    }

    /// <summary>Owners first, then by join time (readable times before unreadable ones).</summary>
    public static List<GroupMemberInfo> OrderMembers(IEnumerable<GroupMemberInfo?>? members)
    {
        // A missing or unreadable time becomes null rather than an exception, which lets the
        // comparison below place it after the readable ones.
        static DateTime? Joined(GroupMemberInfo m) => DateTime.TryParse(m.JoinedAt, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
        var list = (members ?? []).Where(m => m != null).Select(m => m!).ToList();
        list.Sort((a, b) =>
        {
            if (a.IsOwner != b.IsOwner) return a.IsOwner ? -1 : 1;
            var ta = Joined(a);
            var tb = Joined(b);
            if (ta.HasValue && tb.HasValue) return ta.Value.CompareTo(tb.Value);
            if (ta.HasValue != tb.HasValue) return ta.HasValue ? -1 : 1;
            // Two unreadable times are a tie, and List.Sort does not promise to keep tied members
            // in their incoming order.
            return 0;
        });
        return list;
    }

    /// <summary>
    /// The user is left out of the friends. A group of the user, two other users and one "ai"
    /// member gives (1, 2); a null group gives (0, 0).
    /// </summary>
    public static (int companions, int friends) CountMembers(GroupInfo? group)
    {
        var members = group?.Members ?? [];
        int companions = members.Count(m => m != null && CountsAsCompanion(m));
        int friends = members.Count(m => m != null && string.Equals(m.MemberType, "user", StringComparison.OrdinalIgnoreCase) && !IsCurrentUser(m, group));
        return (companions, friends);
    }

    void RefreshCounts()
    {
        var (companions, friends) = CountMembers(groupInfo);
        // The second number is how many companions are unlocked, not how many members the group
        // has. The friend limit below is shown as at least 1.
        if (companionCountText != null) companionCountText.text = string.Format(CultureInfo.InvariantCulture, CompanionCountFormat, companions, unlockedCompanionCount);
        if (friendCountText != null) friendCountText.text = string.Format(CultureInfo.InvariantCulture, FriendCountFormat, friends, Math.Max(1, currentFriendLimit));
    }

    // ---- member grid ----

    void DestroyMemberViews()
    {
        foreach (var view in memberViews)
        {
            if (view == null) continue;
            // Switched off first, so a cell cannot show or take up room in the grid should its
            // destruction take effect later.
            view.gameObject.SetActive(false);
            EngineObject.Destroy(view.gameObject);
        }
        memberViews.Clear();
    }

    void RebuildMemberGrid()
    {
        DestroyMemberViews();
        // The old cells are already gone at this point, so without a prefab, a container or a
        // member list the grid stays empty and the buttons and layout are left as they were.
        if (memberItemPrefab == null || membersContainer == null || groupInfo?.Members is not { } members) return;
        // Each cell is placed directly before the button, behind the cells added earlier, so the
        // sorted order survives: A, then B, gives A, B, button.
        foreach (var m in OrderMembers(members))
        {
            var go = EngineObject.Instantiate(memberItemPrefab.gameObject, membersContainer, false);
            var cell = go.GetComponent<GroupSettingMemberItemView>()!;
            bool ai = IsAiMember(m);
            cell.Configure(m.MemberId, ai ? m.CharacterId : m.UserId, ai, MemberDisplayName(m), MemberAvatarUrl(m), LocalMemberAvatar(m), m.IsOwner, GroupSettingMemberItemView.DisplayMode.Display);
            go.SetActive(true);
            // A new cell goes before the add button, else before the remove button, when it sits in the grid.
            if ((InGrid(addMemberButton) ?? InGrid(removeMemberButton)) is { } button) go.transform.SetSiblingIndex(button.GetSiblingIndex());
            memberViews.Add(cell);
        }
        // Visibility must be settled before LayoutMemberSection, which counts only active buttons
        // when it works out the rows.
        addMemberButton?.gameObject.SetActive(true);
        removeMemberButton?.gameObject.SetActive(groupInfo.IsOwner);
        LayoutMemberSection();
    }

    /// <summary>
    /// A button with another parent gives null, since its sibling index would mean nothing among
    /// the cells.
    /// </summary>
    Transform? InGrid(Button? button) => button != null && ReferenceEquals(button.transform.parent, membersContainer) ? button.transform : null;

    /// <summary>Rows of the grid for a number of cells (members and buttons) at a column count.</summary>
    public static int GridRows(int items, int columns) => items <= 0 ? 0 : (items + Math.Max(1, columns) - 1) / Math.Max(1, columns);

    /// <summary>The grid's height for its rows: cells plus the spacing between rows.</summary>
    public static float GridHeight(int rows, float cellHeight, float spacingY) => cellHeight * Math.Max(rows, 1) + spacingY * Math.Max(rows - 1, 0);

    /// <summary>
    /// Columns, cell size and spacing are copied into the grid layout once, by CaptureMemberLayout,
    /// while the row calculation reads these fields each time. Set them before the first layout so
    /// that both agree.
    /// </summary>
    public int maxMemberItemsPerRow = 5;
    public Vector2 memberGridCellSize = new(100f, 100f);
    public Vector2 memberGridSpacing = new(15f, 45f);
    RectTransform? memberGridRect, memberBackgroundRect, memberSectionRect;
    GridLayoutGroup? memberGridLayout;
    VerticalThreeSliceImage? memberBackgroundThreeSlice;
    Vector2 baseMemberGridSize, baseMemberBackgroundSize, baseMemberSectionSize;
    bool memberLayoutCached;

    public VerticalThreeSliceImage? MemberBackgroundThreeSlice => memberBackgroundThreeSlice;

    /// <summary>
    /// A rect without a positive width and height has not been laid out yet, so sizeDelta stands in
    /// for it.
    /// </summary>
    static Vector2 SizeOf(RectTransform rt) => rt.rect.width > 0f && rt.rect.height > 0f ? rt.rect.size : rt.sizeDelta;

    /// <summary>
    /// The grid, its background and the section around it as the scene lays them out before any cell: their sizes
    /// are the base the section grows from, and the background becomes a three-slice so its rounded ends keep their shape.
    /// </summary>
    bool CaptureMemberLayout()
    {
        // Measuring again after the section has grown would take the grown size as the base, and
        // each refresh would add to it.
        if (memberLayoutCached) return true;
        // Expects the container directly inside the background and the background directly inside
        // the section. Otherwise it returns false, nothing is resized, and the next layout tries
        // again.
        if (membersContainer == null || mainContent == null || membersContainer.parent is not RectTransform background
            || background.parent is not RectTransform section)
            return false;
        memberGridRect = membersContainer;
        memberBackgroundRect = background;
        memberSectionRect = section;
        baseMemberGridSize = SizeOf(membersContainer);
        baseMemberBackgroundSize = SizeOf(background);
        baseMemberSectionSize = SizeOf(section);
        memberBackgroundThreeSlice = background.GetComponent<VerticalThreeSliceImage>() ?? background.gameObject.AddComponent<VerticalThreeSliceImage>();
        memberBackgroundThreeSlice.Initialize(baseMemberBackgroundSize.Y);
        memberGridLayout = membersContainer.GetComponent<GridLayoutGroup>();
        if (memberGridLayout == null)
        {
            Debug.LogError(Tag + "Avatars must use GridLayoutGroup.");
            return false;
        }
        memberGridLayout.padding = new RectOffset(25, 0, 0, 0);
        memberGridLayout.cellSize = memberGridCellSize;
        memberGridLayout.spacing = memberGridSpacing;
        memberGridLayout.startCorner = GridLayoutGroup.Corner.UpperLeft;
        memberGridLayout.startAxis = GridLayoutGroup.Axis.Horizontal;
        memberGridLayout.childAlignment = TextAnchor.UpperLeft;
        memberGridLayout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        memberGridLayout.constraintCount = Math.Max(1, maxMemberItemsPerRow);
        memberLayoutCached = true;
        return true;
    }

    /// <summary>
    /// Sizes the grid for its rows (active cells, then the add and the remove button when shown, moved to the end
    /// in that order) and grows the background and the section with it, laid out at once.
    /// </summary>
    void LayoutMemberSection()
    {
        if (!CaptureMemberLayout() || memberGridRect == null || memberBackgroundRect == null || memberSectionRect == null) return;
        var items = new List<Transform>();
        foreach (var v in memberViews)
            if (v != null && v.gameObject.activeSelf) items.Add(v.transform);
        if (addMemberButton != null && addMemberButton.gameObject.activeSelf) items.Add(addMemberButton.transform);
        if (removeMemberButton != null && removeMemberButton.gameObject.activeSelf) items.Add(removeMemberButton.transform);
        // Seven members and both buttons are 9 items; at 5 columns that is (9 + 4) / 5 = 2 rows.
        // With the default sizes the growth is (100 + 45) * 1 = 145 and the grid height 100 * 2 +
        // 45 = 245. No items give 0 rows, no growth and the height of one cell.
        int rows = GridRows(items.Count, Math.Max(1, maxMemberItemsPerRow));
        float growth = (memberGridCellSize.Y + memberGridSpacing.Y) * Math.Max(rows - 1, 0);
        memberGridRect.sizeDelta = new Vector2(baseMemberGridSize.X, GridHeight(rows, memberGridCellSize.Y, memberGridSpacing.Y));
        // Each call moves its item to the very end, so running through the list in order leaves
        // cells, add button, remove button.
        foreach (var item in items) item.SetAsLastSibling();
        // Growth is added to the captured base and not to the current height, so repeated calls do
        // not add up and the section shrinks back when rows disappear.
        memberBackgroundRect.sizeDelta = new Vector2(memberBackgroundRect.sizeDelta.X, baseMemberBackgroundSize.Y + growth);
        memberSectionRect.sizeDelta = new Vector2(memberSectionRect.sizeDelta.X, baseMemberSectionSize.Y + growth);
        // The grid is rebuilt before the content that contains it, so the outer pass works with
        // the grid already arranged.
        LayoutRebuilder.ForceRebuildLayoutImmediate(memberGridRect);
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)mainContent!.transform);
    }

    // ---- what works now ----

    void RefreshInteractable()
    {
        // A pending mute request blocks only the back button, the mute toggle and the delete
        // button; the other controls here look at isBusy alone.
        bool free = !isBusy && !muteRequestPending;
        bool group = groupInfo != null && conversationKind == ChatConversationKind.Group;
        if (backButton != null) backButton.interactable = free;
        if (addMemberButton != null) addMemberButton.interactable = !isBusy && group;
        if (removeMemberButton != null) removeMemberButton.interactable = !isBusy && group && groupInfo!.IsOwner;
        if (groupNameButton != null) groupNameButton.interactable = !isBusy && group && (!metadataManagementRequiresOwner || groupInfo!.IsOwner);
        if (leaveGroupButton != null) leaveGroupButton.interactable = !isBusy && group;
        if (groupAvatarButton != null) groupAvatarButton.interactable = !isBusy;
        if (photosButton != null) photosButton.interactable = !isBusy;
        if (cameraButton != null) cameraButton.interactable = !isBusy;
        if (avatarSourceCancelButton != null) avatarSourceCancelButton.interactable = !isBusy;
        if (memberManagementBackButton != null) memberManagementBackButton.interactable = !isBusy;
        // Asks for the same ids as OnMuteToggleChanged: a direct chat needs the friend's uid for
        // the local store and activeGroupId for the request, a group needs only activeGroupId.
        if (muteNotificationsToggle != null)
            muteNotificationsToggle.interactable = free && (conversationKind == ChatConversationKind.FriendDirect ? friendDirectUid >= 1 && activeGroupId > 0 : activeGroupId > 0);
        if (deleteFriendButton != null) deleteFriendButton.interactable = free && conversationKind == ChatConversationKind.FriendDirect && friendDirectUid >= 1 && managementClient != null;
        // When adding members, at least one selected row must not be locked: with only locked rows
        // selected the button stays off. In other states not being busy is enough.
        if (memberManagementCompleteButton != null)
            memberManagementCompleteButton.interactable = !isBusy && (state != PanelState.AddMembers || managementChoiceViews.Any(r => r != null && r.IsSelected && !r.IsLocked));
        RefreshMemberPageActions();
    }
}
