/*
 * Builds the group settings page as an object tree in code and hands its controls to a
 * GroupSettingPanel, which is returned. Build makes the header and a vertical column of cards,
 * adds the panel component, fills in its fields, and then lets BuildMemberPage lay a second page
 * for adding and removing members over the first. Both pages are left inactive. The code here only
 * lays out and wires; it attaches no click handlers. Register separately offers the member cell
 * under a resource path, using the same builder as the cell template in the grid.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The chat settings page built in code with the names its lookups use: the header, "MiddlePart" with the group
/// card, the member card ("Members" with "info" and the "Avatars" grid), "MuteNotifications", "Leave" and
/// "Delete" rows, and the "Add/RemoveMembersPanel" page. The member cell is registered as
/// "Prefabs/GroupSettingMemberItemView".
/// </summary>
public static class GroupSettingTemplate
{
    public const string MemberCellPath = "Prefabs/GroupSettingMemberItemView";
    /// <summary>
    /// Offsets of content below the header are counted from this height, on both pages.
    /// </summary>
    const float Top = FriendGroupChatTemplates.HeaderHeight;

    /// <summary>
    /// Runs before the first scene loads, so the path is known by the time scene code asks for it.
    /// The cell is built without a parent, and only when the registered factory is called.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(MemberCellPath, () => BuildMemberCell(null).gameObject);

    static RectTransform Card(string name, RectTransform parent, float height)
    {
        var card = UIStyle.Panel(name, parent, new Vector2(702f, height), UIStyle.Card, 28f, shadow: false);
        // The column controls its children's heights, so the height is also given as a preferred
        // height; the panel's own size would not hold there.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return card.rectTransform;
    }

    /// <summary>
    /// Places the text at the left edge, 32 in and vertically centred. The Leave and Delete rows
    /// move theirs to the centre afterwards.
    /// </summary>
    static RichText RowLabel(string name, RectTransform row, string text, Color color)
    {
        var label = UIStyle.Label(name, row, text, 30f, color, new Vector2(420f, 48f), TextAlignmentOptions.Left);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(32f, 0f));
        return label;
    }

    public static GroupSettingPanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("GroupSettingPanel", parent);
        // Switched off before the content is added, so a half-built page is not seen. Build
        // returns it still inactive.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var (_, back) = FriendMessageTemplate.BuildHeader(root, "聊天设置", "BackBtn");

        var middle = UIStyle.Stretched("MiddlePart", root);
        // Lowers the column's top edge to 24 below the header, which is why the top padding
        // further down is 0.
        middle.offsetMax = new Vector2(0f, -(Top + 24f));
        var layout = middle.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20f;
        layout.padding = new RectOffset(24, 24, 0, 24);
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Spare height stays empty at the bottom; with expansion on, the cards would be stretched
        // to share it.
        layout.childForceExpandHeight = false;

        // The group card: round avatar (mosaic or picture) and the name row.
        var info = Card("GroupChatInfo", middle, 160f);
        var avatarRt = UIStyle.Rect("GroupAvatar", info, new Vector2(120f, 120f));
        HomeWidgets.At(avatarRt, 0f, 0.5f, new Vector2(24f, 0f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.sprite = HomeArt.DefaultAvatar();
        // Half of the 120 side, which makes the square a circle.
        avatar.cornerRadius = 60f;
        var avatarButton = avatarRt.gameObject.AddComponent<Button>();
        avatarButton.targetGraphic = avatar;
        // A component's name is that of its object, so this renames "GroupAvatar": lookups have to
        // use "ChangeAvatarBtn".
        avatarButton.name = "ChangeAvatarBtn";
        var nameRow = UIStyle.Rect("GroupName", info, new Vector2(500f, 96f));
        HomeWidgets.At(nameRow, 0f, 0.5f, new Vector2(168f, 0f));
        var nameBg = nameRow.gameObject.AddComponent<Image>();
        // Fully transparent: the image is there to give the button an area to hit, not to be seen.
        nameBg.color = new Color(1f, 1f, 1f, 0f);
        var nameButton = nameRow.gameObject.AddComponent<Button>();
        nameButton.targetGraphic = nameBg;
        var caption = UIStyle.Label("GroupNameCaption", nameRow, "群聊名称", 22f, UIStyle.Secondary, new Vector2(480f, 32f), TextAlignmentOptions.Left);
        HomeWidgets.At(caption.rectTransform, 0f, 1f, new Vector2(0f, -4f));
        var nameText = UIStyle.Label("GroupNameText", nameRow, "", 32f, UIStyle.Ink, new Vector2(480f, 48f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(nameText.rectTransform, 0f, 0f, new Vector2(0f, 4f));
        // A group name is free text, so tags typed into it appear as plain characters instead of
        // changing the style.
        nameText.richText = false;
        var nameInput = HomeWidgets.TextField("GroupNameInput", nameRow, new Vector2(480f, 64f), "请输入群名称");
        HomeWidgets.At((RectTransform)nameInput.transform, 0f, 0f, Vector2.Zero);
        // The field overlaps the name text, so the two are not meant to show together; the text is
        // the one visible at the start.
        nameInput.gameObject.SetActive(false);

        // The member card: counts, then the grid of cells ending in the add and remove cells.
        var members = Card("Members", middle, 260f);
        var infoRow = UIStyle.Rect("info", members, new Vector2(654f, 48f));
        HomeWidgets.At(infoRow, 0.5f, 1f, new Vector2(0f, -20f));
        var companions = UIStyle.Label("CompanionCountText", infoRow, "伙伴 0/2", 26f, UIStyle.Ink, new Vector2(200f, 48f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(companions.rectTransform, 0f, 0.5f, Vector2.Zero);
        var friends = UIStyle.Label("FriendCountText", infoRow, "好友 0/1", 26f, UIStyle.Ink, new Vector2(200f, 48f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(friends.rectTransform, 0f, 0.5f, new Vector2(200f, 0f));
        var grid = UIStyle.Rect("Avatars", members, new Vector2(654f, 145f));
        HomeWidgets.At(grid, 0.5f, 1f, new Vector2(0f, -84f));
        // With the pivot on the top edge, a taller grid grows downwards and its first row stays 84
        // below the card's top.
        grid.pivot = new Vector2(0.5f, 1f);
        var gridLayout = grid.gameObject.AddComponent<GridLayoutGroup>();
        gridLayout.padding = new RectOffset(25, 0, 0, 0);
        gridLayout.cellSize = new Vector2(100f, 100f);
        // The 45 between rows holds the member names, which hang below their cells. The grid's
        // initial height of 145 is one row: 100 for the cell plus this 45.
        gridLayout.spacing = new Vector2(15f, 45f);
        gridLayout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Five columns take 25 + 5 × 100 + 4 × 15 = 585 of the 654 width. A sixth would need 700
        // and stick out.
        gridLayout.constraintCount = 5;
        var cellTemplate = BuildMemberCell(grid);
        // Serves as the pattern for member cells, passed on as memberItemPrefab. Being inactive,
        // it takes no place in the grid.
        cellTemplate.gameObject.SetActive(false);
        // The grid follows child order. Cells appended later land behind these two, so keeping the
        // buttons last means inserting ahead of them or moving them back to the end.
        var add = ActionCell("AddBtn", grid, "plus", 0xF08A18);
        var remove = ActionCell("DeleteMember", grid, "close", 0xC7382F);

        var mute = Card("MuteNotifications", middle, 104f);
        RowLabel("MuteLabel", mute, "消息免打扰", UIStyle.Ink);
        var toggle = Switch(mute);

        var leave = Card("Leave", middle, 104f);
        var leaveText = RowLabel("LeaveText", leave, "退出群聊", UIStyle.Error);
        leaveText.alignment = TextAlignmentOptions.Center;
        HomeWidgets.At(leaveText.rectTransform, 0.5f, 0.5f, Vector2.Zero);
        var leaveButton = leave.gameObject.AddComponent<Button>();
        // The card's own background is the button's graphic, so the whole row reacts to a press
        // and not just the text.
        leaveButton.targetGraphic = leave.GetComponent<Image>();

        // Leave and Delete are both built and both active here; Build does not choose between them
        // by kind of chat.
        var delete = Card("Delete", middle, 104f);
        var deleteText = RowLabel("DeleteText", delete, "删除好友", UIStyle.Error);
        deleteText.alignment = TextAlignmentOptions.Center;
        HomeWidgets.At(deleteText.rectTransform, 0.5f, 0.5f, Vector2.Zero);
        var deleteButton = delete.gameObject.AddComponent<Button>();
        deleteButton.targetGraphic = delete.GetComponent<Image>();

        // Added once the main page's controls exist. A control added to the page must be assigned
        // below as well, or its field stays unset.
        var panel = root.gameObject.AddComponent<GroupSettingPanel>();
        panel.panelRoot = root.gameObject;
        panel.mainContent = middle.gameObject;
        panel.backButton = back;
        panel.groupAvatarImage = avatar;
        panel.groupAvatarButton = avatarButton;
        panel.groupNameButton = nameButton;
        panel.groupNameText = nameText;
        panel.groupNameInput = nameInput;
        panel.companionCountText = companions;
        panel.friendCountText = friends;
        panel.membersContainer = grid;
        panel.memberItemPrefab = cellTemplate.GetComponent<GroupSettingMemberItemView>();
        panel.addMemberButton = add;
        panel.removeMemberButton = remove;
        panel.muteNotificationsToggle = toggle;
        panel.leaveGroupButton = leaveButton;
        panel.leaveGroupText = leaveText;
        panel.deleteFriendButton = deleteButton;
        panel.ai1Avatar = HomeArt.TuvelAvatar();
        panel.ai2Avatar = HomeArt.MarraAvatar();
        // Comes after the panel because it writes into the panel's fields, and last among the
        // root's children so that the member page is drawn over the cards and the header.
        BuildMemberPage(root, panel);
        return panel;
    }

    /// <summary>
    /// Has the grid's cell size, 100 × 100, with a corner radius of half that for a round disc. The
    /// disc is the tap area and the icon lies on top of it.
    /// </summary>
    static Button ActionCell(string name, RectTransform grid, string icon, uint tint)
    {
        var cell = UIStyle.Rect(name, grid, new Vector2(100f, 100f));
        var disc = cell.gameObject.AddComponent<Image>();
        disc.color = UIStyle.Cream;
        disc.cornerRadius = 50f;
        HomeWidgets.Picture("Icon", cell, HomeArt.Icon(icon, tint), new Vector2(48f, 48f));
        var button = cell.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        return button;
    }

    /// <summary>A pill switch: cream track, orange when on, with the round knob drawn by the check graphic.</summary>
    static Toggle Switch(RectTransform row)
    {
        var track = UIStyle.Rect("MuteSwitch", row, new Vector2(104f, 56f));
        HomeWidgets.At(track, 1f, 0.5f, new Vector2(-32f, 0f));
        var bg = track.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Hex(0xF3E7D8);
        bg.cornerRadius = 28f;
        // As large as the track, so it hides the track completely when shown. It is created before
        // the knob, which therefore stays visible above it.
        var on = UIStyle.Panel("On", track, new Vector2(104f, 56f), UIStyle.Accent, 28f, shadow: false);
        on.raycastTarget = false;
        var knob = UIStyle.Panel("Knob", track, new Vector2(44f, 44f), Color.white, 22f, shadow: false);
        // The margin of 6 matches the space above and below the knob: (56 - 44) / 2.
        HomeWidgets.At(knob.rectTransform, 0f, 0.5f, new Vector2(6f, 0f));
        knob.raycastTarget = false;
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The toggle shows and hides the accent fill only. The knob is a separate object that
        // stays visible and is given to SwitchKnob below.
        toggle.graphic = on;
        // Sets the starting state without raising a change event.
        toggle.SetIsOnWithoutNotify(false);
        var mover = track.gameObject.AddComponent<SwitchKnob>();
        mover.toggle = toggle;
        mover.knob = knob.rectTransform;
        return toggle;
    }

    /// <summary>A grid cell: round avatar, the name under it, the owner's crown and the remove mark.</summary>
    public static RectTransform BuildMemberCell(Transform? parent)
    {
        // The parent may be null, as it is for the registered template; the cell is then a root
        // object.
        var cell = UIStyle.Rect("GroupSettingMemberItemView", parent, new Vector2(100f, 100f));
        var avatar = HomeWidgets.Picture("Avatar", cell, HomeArt.DefaultAvatar(), new Vector2(84f, 84f));
        avatar.cornerRadius = 42f;
        HomeWidgets.At(avatar.rectTransform, 0.5f, 1f, Vector2.Zero);
        var name = UIStyle.Label("Name", cell, "", 20f, UIStyle.Ink, new Vector2(120f, 30f));
        // Sits below the cell's bottom edge, in the gap between grid rows. A smaller row spacing
        // would run the names into the next row.
        HomeWidgets.At(name.rectTransform, 0.5f, 0f, new Vector2(0f, -30f));
        name.richText = false;
        var owner = UIStyle.Panel("OwnerMark", cell, new Vector2(44f, 24f), UIStyle.Accent, 12f, shadow: false);
        HomeWidgets.At(owner.rectTransform, 0.5f, 0f, new Vector2(0f, 8f));
        UIStyle.Label("OwnerText", owner.transform, "群主", 16f, Color.white, new Vector2(44f, 24f), bold: true);
        // The owner mark and the remove mark both start hidden and are handed to the view below,
        // so a fresh cell shows just avatar and name.
        owner.gameObject.SetActive(false);
        var remove = UIStyle.Panel("RemoveMark", cell, new Vector2(30f, 30f), UIStyle.Error, 15f, shadow: false);
        HomeWidgets.At(remove.rectTransform, 1f, 1f, Vector2.Zero);
        remove.gameObject.SetActive(false);
        var view = cell.gameObject.AddComponent<GroupSettingMemberItemView>();
        view.avatarImage = avatar;
        view.nameText = name;
        view.ownerMark = owner.gameObject;
        view.removeMark = remove.gameObject;
        return cell;
    }

    static void BuildMemberPage(RectTransform root, GroupSettingPanel panel)
    {
        var page = UIStyle.Stretched("Add/RemoveMembersPanel", root);
        page.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        page.gameObject.AddComponent<CanvasGroup>();
        var (header, back) = FriendMessageTemplate.BuildHeader(page, "添加成员", "MemberPageBackBtn");
        // Inactive objects must be included, since the root is switched off while this runs;
        // otherwise nothing would be found and First would throw. It is read before the two pill
        // buttons bring their own texts into the header.
        var title = header.GetComponentsInChildren<RichText>(true).First();
        var add = UIStyle.PillButton("AddBtn", header, new Vector2(132f, 72f), "添加", primary: true);
        HomeWidgets.At((RectTransform)add.transform, 1f, 0f, new Vector2(-32f, 28f));
        var remove = UIStyle.PillButton("RemoveBtn", header, new Vector2(132f, 72f), "移除", primary: true);
        // Add and Remove occupy the same spot and are both left active here, so whoever opens the
        // page has to show only the one that applies.
        HomeWidgets.At((RectTransform)remove.transform, 1f, 0f, new Vector2(-32f, 28f));
        remove.GetComponent<Image>()!.color = UIStyle.Error;

        var tabs = UIStyle.Rect("Tabs", page, new Vector2(702f, 72f));
        // Down the page from the header: tabs at 20 with a height of 72, so ending at 92, the
        // count text at 110 and the list area at 160. Moving one means checking the others.
        HomeWidgets.At(tabs, 0.5f, 1f, new Vector2(0f, -(Top + 20f)));
        tabs.pivot = new Vector2(0.5f, 1f);
        // Returns the button and hands out its label as well, because the panel keeps a reference
        // to both. Tabs are 200 wide, so x values of 0 and 220 leave a gap of 20.
        Button Tab(string name, string text, float x, out RichText label)
        {
            var rt = UIStyle.Rect(name, tabs, new Vector2(200f, 72f));
            HomeWidgets.At(rt, 0f, 0.5f, new Vector2(x, 0f));
            var bg = rt.gameObject.AddComponent<Image>();
            bg.color = UIStyle.Card;
            bg.cornerRadius = 36f;
            label = UIStyle.Label("Text", rt, text, 28f, UIStyle.Ink, new Vector2(200f, 72f), bold: true);
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = bg;
            return b;
        }
        var companionTab = Tab("CompanionTab", "伙伴", 0f, out var companionText);
        var friendsTab = Tab("FriendsTab", "好友", 220f, out var friendsText);
        var count = UIStyle.Label("PreviewCountText", page, "", 24f, UIStyle.Secondary, new Vector2(654f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(count.rectTransform, 0.5f, 1f, new Vector2(0f, -(Top + 110f)));

        var area = UIStyle.Stretched("ChooseFriendsArea", page);
        area.offsetMax = new Vector2(0f, -(Top + 160f));
        var (_, list) = ScrollListTemplate.Build(area, 0f, 0f, new RectOffset(24, 24, 8, 32), 16f, controlChildHeight: false, expandChildWidth: true);
        // Borrows the row of the group creation page, so a change to that row's layout shows up
        // here too. It is renamed and kept inactive as the pattern for candidate rows.
        var rowTemplate = FriendCreateGroupTemplate.BuildMemberRow(list);
        rowTemplate.gameObject.name = "ManagementCandidateRow";
        rowTemplate.gameObject.SetActive(false);

        // Has its own off state, so activating the settings page does not bring this one up with
        // it.
        page.gameObject.SetActive(false);
        panel.memberManagementPanel = page.gameObject;
        panel.memberManagementTitle = title;
        panel.memberManagementBackButton = back;
        panel.managementAddButton = add;
        panel.managementRemoveButton = remove;
        panel.companionTabButton = companionTab;
        panel.friendsTabButton = friendsTab;
        panel.companionTabText = companionText;
        panel.friendsTabText = friendsText;
        panel.candidateMembersContainer = list;
        panel.managementCandidateItemPrefab = rowTemplate.GetComponent<FriendCreateGroupMemberItemView>();
        panel.managementPreviewCountText = count;
    }
}
