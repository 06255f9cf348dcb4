/*
 * Builds the chat settings page as a hidden tree of UI objects and wires it to a
 * GroupSettingPanel, which receives its buttons, texts and images through plain field assignments.
 * Build makes the page, its column of cards and the panel component, then passes that panel to
 * BuildMemberPage and BuildAvatarSourcePage, which add covering pages and fill in their own
 * fields, so the panel must exist before either runs. Small helpers make the repeated pieces, and
 * no state is kept between calls. BuildMemberCell serves twice: as the grid's pattern cell and as
 * the factory that Register hands to Resources.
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
    /// <summary>
    /// The cell factory is registered under this key, so a loader has to ask for exactly this
    /// string; use the constant rather than a copy of the text.
    /// </summary>
    public const string MemberCellPath = "Prefabs/GroupSettingMemberItemView";
    /// <summary>
    /// Height left free for the header. Page bodies are offset by -(Top + gap), so a new header
    /// height moves them all together.
    /// </summary>
    const float Top = FriendGroupChatTemplates.HeaderHeight;

    /// <summary>
    /// The attribute runs this before the first scene loads, so the path is known by the time scene
    /// code asks for it. What is registered is a factory: each call builds a new cell without a
    /// parent, and placing it is left to the receiver.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(MemberCellPath, () => BuildMemberCell(null).gameObject);

    /// <summary>
    /// The height goes in twice: as the rect's size, which counts in the settings column because
    /// that column does not control child heights, and as the LayoutElement's preferred height. The
    /// 702 width is only a starting value there, since the column sets its children's widths.
    /// </summary>
    static RectTransform Card(string name, RectTransform parent, float height)
    {
        var card = UIStyle.Panel(name, parent, new Vector2(702f, height), UIStyle.Card, 28f, shadow: false);
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return card.rectTransform;
    }

    /// <summary>
    /// Pins the text 32 units in from the row's left edge, at mid-height. It ends at 32 + 420 =
    /// 452, clear of the mute switch, which starts at 702 - 32 - 104 = 566.
    /// </summary>
    static RichText RowLabel(string name, RectTransform row, string text, Color color)
    {
        var label = UIStyle.Label(name, row, text, 30f, color, new Vector2(420f, 48f), TextAlignmentOptions.Left);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(32f, 0f));
        return label;
    }

    /// <summary>A card that is one button, its red label centred: 退出群聊, 删除好友.</summary>
    static Button ActionRow(string name, RectTransform parent, string labelName, string text, out RichText label)
    {
        var card = Card(name, parent, 104f);
        label = RowLabel(labelName, card, text, UIStyle.Error);
        // Overrides RowLabel's left-hand layout. Both steps are needed: the alignment centres the
        // text within its 420-wide box, and the move centres that box in the card.
        label.alignment = TextAlignmentOptions.Center;
        HomeWidgets.At(label.rectTransform, 0.5f, 0.5f, Vector2.Zero);
        var button = card.gameObject.AddComponent<Button>();
        // Card returns only the rect, so the image is fetched back from it to make the whole card
        // the button's graphic.
        button.targetGraphic = card.GetComponent<Image>();
        return button;
    }

    /// <summary>
    /// Returns the panel with its page still hidden. The builder is told nothing about the chat, so
    /// it makes both the leave and the delete row and writes only starting texts such as the zero
    /// counts.
    /// </summary>
    public static GroupSettingPanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("GroupSettingPanel", parent);
        // Hidden before any component is added, and not shown again here, so the panel's fields
        // are filled in before a caller activates the page.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var (_, back) = FriendMessageTemplate.BuildHeader(root, "聊天设置", "BackBtn");

        var middle = UIStyle.Stretched("MiddlePart", root);
        // The negative offset pulls the stretched rect's upper edge down past the header and a
        // 24-unit gap.
        middle.offsetMax = new Vector2(0f, -(Top + 24f));
        UIStyle.KeepToPhoneWidth(middle);
        var layout = middle.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20f;
        layout.padding = new RectOffset(24, 24, 0, 24);
        layout.childAlignment = TextAnchor.UpperCenter;
        // Widths come from the page, heights are each card's own: the member card grows with its grid.
        layout.childControlWidth = true;
        // Off, unlike in the picture-source page's column: cards are placed by their rect height,
        // so growing the member card means resizing its rect, not only changing its LayoutElement.
        layout.childControlHeight = false;
        layout.childForceExpandWidth = true;
        // Forced expansion would spread spare height between the cards; without it they stay
        // packed at the top, 20 apart.
        layout.childForceExpandHeight = false;

        // The group card: round avatar (mosaic or picture) and the name row.
        var info = Card("GroupChatInfo", middle, 160f);
        var avatarRt = UIStyle.Rect("GroupAvatar", info, new Vector2(GroupSettingPanel.SettingsGroupAvatarSize, GroupSettingPanel.SettingsGroupAvatarSize));
        HomeWidgets.At(avatarRt, 0f, 0.5f, new Vector2(54f, 0f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.sprite = HomeArt.DefaultAvatar();
        // Half the side length turns the square into a circle, and taking both from the panel's
        // constant keeps them in step.
        avatar.cornerRadius = GroupSettingPanel.SettingsGroupAvatarSize / 2f;
        var avatarButton = avatarRt.gameObject.AddComponent<Button>();
        avatarButton.targetGraphic = avatar;
        // Setting a component's name renames its object, so the object created as "GroupAvatar" is
        // found as "ChangeAvatarBtn" from here on.
        avatarButton.name = "ChangeAvatarBtn";
        var nameRow = UIStyle.Rect("GroupName", info, new Vector2(500f, 96f));
        HomeWidgets.At(nameRow, 0f, 0.5f, new Vector2(168f, 0f));
        var nameBg = nameRow.gameObject.AddComponent<Image>();
        // Fully transparent, but the image must stay: it is the graphic that lets the whole 500 by
        // 96 row receive taps for nameButton.
        nameBg.color = new Color(1f, 1f, 1f, 0f);
        var nameButton = nameRow.gameObject.AddComponent<Button>();
        nameButton.targetGraphic = nameBg;
        var caption = UIStyle.Label("GroupNameCaption", nameRow, "群聊名称", 22f, UIStyle.Secondary, new Vector2(480f, 32f), TextAlignmentOptions.Left);
        HomeWidgets.At(caption.rectTransform, 0f, 1f, new Vector2(0f, -4f));
        // The name is shown by the name input itself: a tap on it edits the name in place.
        var nameInput = HomeWidgets.TextField("GroupNameInput", nameRow, new Vector2(552f, 56f), "");
        HomeWidgets.At((RectTransform)nameInput.transform, 0f, 0f, new Vector2(-36f, 0f));
        ((Image)nameInput.targetGraphic!).color = new Color(1f, 1f, 1f, 0f);
        // The input's own text component also becomes the panel's groupNameText, so there is one
        // text to keep up to date, not two. The cast throws if TextField ever builds its text from
        // another type.
        var nameText = (RichText)nameInput.textComponent!;
        nameText.name = "GroupNameText";
        nameText.fontSize = 32f;
        nameText.fontStyle = FontStyles.Bold;

        // The member card: counts, then the grid of cells ending in the add and remove cells.
        // The section grows with the grid; its background is a three-slice of the member card.
        var members = UIStyle.Rect("Members", middle, new Vector2(702f, GroupSettingArt.MemberCardHeight));
        members.gameObject.AddComponent<LayoutElement>().preferredHeight = GroupSettingArt.MemberCardHeight;
        var background = UIStyle.Rect("MemberBackground", members, new Vector2(702f, GroupSettingArt.MemberCardHeight));
        HomeWidgets.At(background, 0.5f, 1f, Vector2.Zero);
        // With the pivot on the top edge, added height extends the card downwards, so the info row
        // and the grid, both anchored to that edge, stay where they are.
        background.pivot = new Vector2(0.5f, 1f);
        background.gameObject.AddComponent<Image>().sprite = GroupSettingArt.MemberCard();
        var infoRow = UIStyle.Rect("info", background, new Vector2(654f, 48f));
        HomeWidgets.At(infoRow, 0.5f, 1f, new Vector2(0f, -20f));
        var companions = UIStyle.Label("CompanionCountText", infoRow, "伙伴 0/2", 26f, UIStyle.Ink, new Vector2(200f, 48f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(companions.rectTransform, 0f, 0.5f, Vector2.Zero);
        var friends = UIStyle.Label("FriendCountText", infoRow, "好友 0/1", 26f, UIStyle.Ink, new Vector2(200f, 48f), TextAlignmentOptions.Left, bold: true);
        // Starts at 200, the width of the companion label, so the two counts sit side by side;
        // widening the first means raising this offset.
        HomeWidgets.At(friends.rectTransform, 0f, 0.5f, new Vector2(200f, 0f));
        var grid = UIStyle.Rect("Avatars", background, new Vector2(654f, 100f));
        HomeWidgets.At(grid, 0.5f, 1f, new Vector2(0f, -84f));
        grid.pivot = new Vector2(0.5f, 1f);
        // Five cells of 100, four gaps of 15 and 25 of left padding take 585 of the 654 width.
        // Rows are 145 apart because each member's name hangs below its cell, inside the 45 gap.
        UIStyle.ColumnGrid(grid, new Vector2(100f, 100f), new Vector2(15f, 45f), 5, padding: new RectOffset(25, 0, 0, 0));
        // This cell is the pattern behind memberItemPrefab, not a member. It is hidden so that it
        // does not appear among the real cells.
        var cellTemplate = BuildMemberCell(grid);
        cellTemplate.gameObject.SetActive(false);
        // These two are the grid's last children only for now. Cells appended later land after
        // them, so code that fills the grid has to move them back to the end.
        var add = ActionCell("AddBtn", grid, "plus", 0xF08A18);
        var remove = ActionCell("DeleteMember", grid, "close", 0xC7382F);

        var mute = Card("MuteNotifications", middle, 104f);
        RowLabel("MuteLabel", mute, "消息免打扰", UIStyle.Ink);
        var toggle = Switch(mute);

        var leaveButton = ActionRow("Leave", middle, "LeaveText", "退出群聊", out _);
        var deleteButton = ActionRow("Delete", middle, "DeleteText", "删除好友", out _);

        // A new control needs both its object built above and its reference assigned here.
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
        panel.deleteFriendButton = deleteButton;
        panel.ai1Avatar = HomeArt.TuvelAvatar();
        panel.ai2Avatar = HomeArt.MarraAvatar();
        // Both pages are later children of root than "MiddlePart", so their opaque background is
        // drawn over the cards when they are shown.
        BuildMemberPage(root, panel);
        BuildAvatarSourcePage(root, panel);
        // The crop view covers the whole page when a picture is chosen.
        panel.avatarCropper = CustomAvatarCropperTemplate.Build(root);
        return panel;
    }

    /// <summary>
    /// Uses the same 100 by 100 footprint as a member cell, so the grid lays it out like one; the
    /// radius of 50 makes it round.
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
        // Built before the knob so that it is drawn beneath it. Neither takes raycasts, which
        // leaves taps to the track carrying the toggle.
        var on = UIStyle.Panel("On", track, new Vector2(104f, 56f), UIStyle.Accent, 28f, shadow: false);
        on.raycastTarget = false;
        var knob = UIStyle.Panel("Knob", track, new Vector2(44f, 44f), Color.white, 22f, shadow: false);
        // Starts at SwitchKnob's offX, matching the off state set below, so the knob does not jump
        // on the first frame. Its onX of 54 gives a travel of 48: the 104 track less the 44 knob
        // and a margin of 6 at both ends.
        HomeWidgets.At(knob.rectTransform, 0f, 0.5f, new Vector2(6f, 0f));
        knob.raycastTarget = false;
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The check graphic is the orange fill, shown while the toggle is on; the knob is a
        // separate panel that stays visible and is only moved.
        toggle.graphic = on;
        toggle.SetIsOnWithoutNotify(false);
        // SwitchKnob compares the knob with the toggle in LateUpdate, so it also follows
        // SetIsOnWithoutNotify, which a value-changed listener would miss.
        var mover = track.gameObject.AddComponent<SwitchKnob>();
        mover.toggle = toggle;
        mover.knob = knob.rectTransform;
        return toggle;
    }

    /// <summary>A grid cell: round avatar, the name under it, the owner's crown and the remove mark.</summary>
    public static RectTransform BuildMemberCell(Transform? parent)
    {
        // The parent is null when the registered factory makes the cell, so nothing below may
        // depend on it.
        var cell = UIStyle.Rect("GroupSettingMemberItemView", parent, new Vector2(100f, 100f));
        var avatar = HomeWidgets.Picture("Avatar", cell, HomeArt.DefaultAvatar(), new Vector2(84f, 84f));
        avatar.cornerRadius = 42f;
        HomeWidgets.At(avatar.rectTransform, 0.5f, 1f, Vector2.Zero);
        var name = UIStyle.OneLine(UIStyle.Label("Name", cell, "", 20f, UIStyle.Ink, new Vector2(120f, 30f)));
        // Placed below the cell's bottom edge, outside its 100 by 100 rect; a container needs room
        // under each row, as the settings grid's 45 gap gives.
        HomeWidgets.At(name.rectTransform, 0.5f, 0f, new Vector2(0f, -30f));
        var owner = UIStyle.Panel("OwnerMark", cell, new Vector2(44f, 24f), UIStyle.Accent, 12f, shadow: false);
        HomeWidgets.At(owner.rectTransform, 0.5f, 0f, new Vector2(0f, 8f));
        UIStyle.Label("OwnerText", owner.transform, "群主", 16f, Color.white, new Vector2(44f, 24f), bold: true);
        // The crown and the remove mark both start hidden, so a new cell looks like an ordinary
        // member until code holding the view turns one on.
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

    static Button PageButton(string name, RectTransform parent, string text, bool remove)
    {
        var button = UIStyle.PillButton(name, parent, new Vector2(132f, 72f), text, primary: true);
        // The add and remove buttons both get this same spot in the header, so they overlap unless
        // one of them is hidden.
        HomeWidgets.At((RectTransform)button.transform, 1f, 0f, new Vector2(-32f, 28f));
        var image = button.GetComponent<Image>()!;
        // White leaves the sprite's own colours untinted, and the zero radius leaves its drawn
        // outline uncut.
        image.color = Color.white;
        image.cornerRadius = 0f;
        image.sprite = GroupSettingArt.ManagementButton(remove, false);
        // No automatic state tint: the enabled look comes from swapping in the sprites that
        // BuildMemberPage gives the panel.
        button.transition = Selectable.Transition.None;
        // The scene's text colour is the off look; an enabled button writes white.
        button.GetComponentInChildren<RichText>(true)!.color = UIStyle.Secondary;
        return button;
    }

    /// <summary>A page of its own over the main content: cream, with a fade group for its slide and a title bar.</summary>
    static (RectTransform page, RectTransform header, Button back) SecondaryPage(RectTransform root, string name, string title, string backName)
    {
        // The page is returned active, because its callers go on to fill it; each hides it once
        // done, and a new caller must do the same.
        var page = UIStyle.Stretched(name, root);
        page.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        page.gameObject.AddComponent<CanvasGroup>();
        var (header, back) = FriendMessageTemplate.BuildHeader(page, title, backName);
        return (page, header, back);
    }

    static void BuildMemberPage(RectTransform root, GroupSettingPanel panel)
    {
        var (page, header, back) = SecondaryPage(root, "Add/RemoveMembersPanel", "添加成员", "MemberPageBackBtn");
        header.name = "TitleBar (1)";
        // Takes the first text under the header, hidden ones included, before the two buttons add
        // labels of their own there. It throws if the header has no text.
        var title = header.GetComponentsInChildren<RichText>(true).First();
        var add = PageButton("AddBtn", header, "添加", remove: false);
        var remove = PageButton("RemoveBtn", header, "移除", remove: true);

        // The group as it will be: avatars in member order, then the add or remove disc, and the count line.
        var preview = UIStyle.Rect("ShowMembersAvas", page, new Vector2(702f, 190f));
        // The blocks below the header are placed by hand: the preview spans Top + 16 to Top + 206,
        // the tabs Top + 226 to Top + 298, and the list starts at Top + 314. Changing one height
        // means shifting the offsets after it.
        HomeWidgets.At(preview, 0.5f, 1f, new Vector2(0f, -(Top + 16f)));
        preview.pivot = new Vector2(0.5f, 1f);
        var frame = UIStyle.Panel("BGFrame", preview, new Vector2(702f, 136f), UIStyle.Card, 28f, shadow: false);
        HomeWidgets.At(frame.rectTransform, 0.5f, 1f, Vector2.Zero);
        frame.rectTransform.pivot = new Vector2(0.5f, 1f);
        var avatarTemplate = HomeWidgets.Picture("Image", frame.transform, HomeArt.DefaultAvatar(), new Vector2(100f, 100f));
        avatarTemplate.cornerRadius = 50f;
        avatarTemplate.raycastTarget = false;
        avatarTemplate.gameObject.SetActive(false);
        var addIcon = HomeWidgets.Picture("AddIconIMG", frame.transform, GroupSettingArt.PreviewAction(false), new Vector2(100f, 100f));
        var removeIcon = HomeWidgets.Picture("RemoveIconIMG", frame.transform, GroupSettingArt.PreviewAction(true), new Vector2(100f, 100f));
        addIcon.raycastTarget = removeIcon.raycastTarget = false;
        var countRow = UIStyle.Rect("Text (Rtx)", preview, new Vector2(654f, 40f));
        HomeWidgets.At(countRow, 0.5f, 0f, new Vector2(0f, 6f));
        var count = UIStyle.Label("PreviewCountText", countRow, "", 24f, UIStyle.Secondary, new Vector2(654f, 40f), TextAlignmentOptions.Left);
        // Hiding the preview does not pull the tabs up, since they are anchored to the page and
        // not to the preview.
        preview.gameObject.SetActive(false);

        var tabs = UIStyle.Rect("Tabs", page, new Vector2(702f, 72f));
        HomeWidgets.At(tabs, 0.5f, 1f, new Vector2(0f, -(Top + 226f)));
        tabs.pivot = new Vector2(0.5f, 1f);
        // Hands back the label and image as well as the button because the panel keeps all three.
        // Both tabs are built alike, with neither marked as selected; at 200 wide, offsets of 0
        // and 220 leave a gap of 20.
        Button Tab(string name, string text, float x, out RichText label, out Image image)
        {
            var rt = UIStyle.Rect(name, tabs, new Vector2(200f, 72f));
            HomeWidgets.At(rt, 0f, 0.5f, new Vector2(x, 0f));
            image = rt.gameObject.AddComponent<Image>();
            image.sprite = GroupSettingArt.TabBackground();
            label = UIStyle.Label("Text", rt, text, 28f, UIStyle.Ink, new Vector2(200f, 72f), bold: true);
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            b.transition = Selectable.Transition.None;
            return b;
        }
        var companionTab = Tab("CompanionTab", "伙伴", 0f, out var companionText, out var companionImage);
        var friendsTab = Tab("FriendsTab", "好友", 220f, out var friendsText, out var friendsImage);

        var area = UIStyle.Stretched("ChooseFriendsArea", page);
        area.offsetMax = new Vector2(0f, -(Top + 314f));
        var (_, list) = ScrollListTemplate.Build(area, 0f, 0f, new RectOffset(24, 24, 8, 32), 16f, controlChildHeight: false, expandChildWidth: true);
        // The row comes from the create-group page's builder, so a change to that row shows up
        // here too. This copy is the hidden pattern for the candidate list.
        var rowTemplate = FriendCreateGroupTemplate.BuildMemberRow(list);
        rowTemplate.gameObject.name = "ManagementCandidateRow";
        rowTemplate.gameObject.SetActive(false);

        page.gameObject.SetActive(false);
        panel.memberManagementPanel = page.gameObject;
        panel.memberManagementTitle = title;
        panel.memberManagementBackButton = back;
        panel.managementAddButton = add;
        panel.managementRemoveButton = remove;
        panel.managementAddButtonImage = add.GetComponent<Image>();
        panel.managementRemoveButtonImage = remove.GetComponent<Image>();
        panel.managementAddButtonText = add.GetComponentInChildren<RichText>(true);
        panel.managementRemoveButtonText = remove.GetComponentInChildren<RichText>(true);
        // The second argument picks the enabled look; PageButton passed false there for the
        // starting sprite.
        panel.managementAddButtonEnabledSprite = GroupSettingArt.ManagementButton(false, true);
        panel.managementRemoveButtonEnabledSprite = GroupSettingArt.ManagementButton(true, true);
        panel.companionTabButton = companionTab;
        panel.friendsTabButton = friendsTab;
        panel.companionTabText = companionText;
        panel.friendsTabText = friendsText;
        panel.companionTabImage = companionImage;
        panel.friendsTabImage = friendsImage;
        panel.candidateMembersContainer = list;
        panel.managementCandidateItemPrefab = rowTemplate.GetComponent<FriendCreateGroupMemberItemView>();
        panel.managementPreviewCountText = count;
        panel.managementMembersContainer = preview;
        panel.managementAvatarFrame = frame.rectTransform;
        panel.managementAvatarTemplate = avatarTemplate.rectTransform;
        panel.managementAddIcon = addIcon.rectTransform;
        panel.managementRemoveIcon = removeIcon.rectTransform;
    }

    /// <summary>A tall choice row of the picture-source page: icon on the left, its label beside it.</summary>
    static Button SourceRow(string name, RectTransform parent, Sprite icon, string text)
    {
        var card = UIStyle.Panel(name, parent, new Vector2(654f, 132f), UIStyle.Card, 32f);
        // This column does control child heights, so the preferred height, not the rect's, decides
        // how tall the row is.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 132f;
        var picture = HomeWidgets.Picture("Icon", card.transform, icon, new Vector2(72f, 72f));
        HomeWidgets.At(picture.rectTransform, 0f, 0.5f, new Vector2(40f, 0f));
        picture.raycastTarget = false;
        var label = UIStyle.Label("Text", card.transform, text, 32f, UIStyle.Ink, new Vector2(420f, 56f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(140f, 0f));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        return button;
    }

    static void BuildAvatarSourcePage(RectTransform root, GroupSettingPanel panel)
    {
        var (page, _, back) = SecondaryPage(root, "ChangeGroupAvatarPanel", "更换群头像", "BackBtn");

        // Two rows of 132 and one gap of 24 need 288, which fits the 290 given; a third row would
        // need a taller box.
        var choices = UIStyle.Rect("Choices", page, new Vector2(654f, 290f));
        HomeWidgets.At(choices, 0.5f, 1f, new Vector2(0f, -(Top + 80f)));
        choices.pivot = new Vector2(0.5f, 1f);
        var layout = choices.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24f;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        var photos = SourceRow("PhotosBtn", choices, GroupSettingArt.PhotosIcon(), "从相册选择");
        var camera = SourceRow("CameraBtn", choices, GroupSettingArt.CameraIcon(), "拍照");

        var cancel = UIStyle.PillButton("CancelBtn", page, new Vector2(480f, 96f), "取消", primary: false);
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 0f, new Vector2(0f, 120f));
        // Replaces the fill that PillButton gave the button, so it has to come after that call.
        cancel.GetComponent<Image>()!.color = UIStyle.Card;

        page.gameObject.SetActive(false);
        panel.changeAvatarPanel = page.gameObject;
        panel.photosButton = photos;
        panel.cameraButton = camera;
        panel.avatarSourceCancelButton = cancel;
        // The title bar's own back arrow: the scene's listener goes back as the cancel button does.
        back.onClick.AddListener(panel.Back);
    }
}
