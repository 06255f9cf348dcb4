/*
 * Builds the group-creation panel and its member rows wholly from code. Build lays out the fixed
 * parts below the header, then adds FriendCreateGroupPanel to the still inactive root and hands it
 * the parts one by one, so the panel has its references before anything is shown. BuildMemberRow
 * serves two callers: Build, which keeps one hidden row as the pattern for the list, and the
 * factory that Register stores under MemberRowPath. The class holds no state, so each call makes a
 * new, independent set of objects.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The create-group screen built in code: the title bar with the complete pill, the count line, the strip of
/// chosen avatars ending in the add mark, and one list of member rows (white cards with a round check).
/// The member row is registered by path; a fallback row can be built without any template.
/// </summary>
public static class FriendCreateGroupTemplate
{
    public const string MemberRowPath = "Item/FriendCreateGroupMemberItem";
    /// <summary>
    /// Every vertical offset below the header starts here: count line at +28 (40 high, ends at 68),
    /// avatar strip at +84 (120 high, ends at 204), list at +220. Each gap is 16, so a change in
    /// one height means moving whatever lies below it.
    /// </summary>
    const float Top = FriendGroupChatTemplates.HeaderHeight;

    /// <summary>
    /// Runs before the first scene loads, so the path is known by the time scene code can ask for
    /// it. The row is built when the factory is called, not here, and has no parent.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(MemberRowPath, () => BuildMemberRow(null).gameObject);

    public static FriendCreateGroupPanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("FriendCreateGroupPanel", parent);
        // Stays inactive through the whole build and is returned that way; the caller has to
        // activate it.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var (header, close) = FriendMessageTemplate.BuildHeader(root, "创建群聊", "GroupCloseBtn");
        var complete = UIStyle.PillButton("CreateGroupCompleteButton", header, new Vector2(132f, 72f), "完成", primary: false);
        HomeWidgets.At((RectTransform)complete.transform, 1f, 0f, new Vector2(-32f, 28f));
        // The disabled look is a second pill of the same size laid over the button's own
        // background; radius 36 is half of the height 72, which makes the ends round.
        var disabled = UIStyle.Panel("Disabled", complete.transform, new Vector2(132f, 72f), UIStyle.Hex(0xF3E7D8), 36f, shadow: false);
        // Lets taps through to the button, which the overlay covers completely.
        disabled.raycastTarget = false;
        // First among the siblings means drawn first, so the label stays readable on top of the
        // overlay.
        disabled.transform.SetAsFirstSibling();

        var count = UIStyle.Label("SelectedCountText", root, FriendCreateGroupPanel.DefaultCountFormat, 26f, UIStyle.Secondary, new Vector2(654f, 40f), TextAlignmentOptions.Left);
        // The count and the picked faces keep to the rows' left edge, so a wide window does not float them mid-page.
        HomeWidgets.At(count.rectTransform, 0f, 1f, new Vector2(48f, -(Top + 28f)));

        var strip = UIStyle.Rect("SelectedAvatarContainer", root, new Vector2(654f, 120f));
        HomeWidgets.At(strip, 0f, 1f, new Vector2(48f, -(Top + 84f)));
        var stripLayout = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        stripLayout.spacing = 20f;
        stripLayout.childAlignment = TextAnchor.MiddleLeft;
        // The layout only places the items and leaves their given sizes alone. An item takes 96
        // plus 20 spacing, so five (560) fit in the width of 654 and six (676) do not; the add
        // mark counts as one of them.
        stripLayout.childControlWidth = stripLayout.childControlHeight = false;
        stripLayout.childForceExpandWidth = stripLayout.childForceExpandHeight = false;
        var item = UIStyle.Rect("SelectedAvatarItem", strip, new Vector2(96f, 120f));
        var itemAvatar = HomeWidgets.Picture("SelectedAvatar", item, HomeArt.DefaultAvatar(), new Vector2(80f, 80f));
        itemAvatar.cornerRadius = 40f;
        HomeWidgets.At(itemAvatar.rectTransform, 0.5f, 1f, new Vector2(0f, 0f));
        var itemName = UIStyle.OneLine(UIStyle.Label("SelectedNameText", item, "", 20f, UIStyle.Ink, new Vector2(96f, 30f)));
        HomeWidgets.At(itemName.rectTransform, 0.5f, 0f, Vector2.Zero);
        itemName.overflowMode = TextOverflowMode.Ellipsis;
        itemName.enableWordWrapping = false;
        // Kept hidden as the pattern for chosen members; a layout group skips inactive children,
        // so it takes no room ahead of the add mark.
        item.gameObject.SetActive(false);
        var add = UIStyle.Rect("AddPlaceholder", strip, new Vector2(96f, 120f));
        var addDisc = UIStyle.Panel("Disc", add, new Vector2(80f, 80f), UIStyle.Card, 40f, shadow: false);
        HomeWidgets.At(addDisc.rectTransform, 0.5f, 1f, Vector2.Zero);
        HomeWidgets.Picture("Plus", addDisc.transform, HomeArt.Icon("plus", 0xF08A18), new Vector2(44f, 44f));

        // Rows keep their own height of 120 but stretch to the list's width, so parts placed from
        // a row's right edge move with the window.
        var (_, content) = ScrollListTemplate.Build(root, Top + 220f, 0f, new RectOffset(24, 24, 8, 32), 16f, controlChildHeight: false, expandChildWidth: true);
        content.gameObject.name = "MemberContent";

        var panel = root.gameObject.AddComponent<FriendCreateGroupPanel>();
        panel.panelRoot = root.gameObject;
        panel.closeButton = close;
        panel.completeButton = complete;
        panel.completeButtonBackground = complete.GetComponent<Image>();
        // The search includes inactive children, and First throws when the pill has no label, so
        // the pill must be made with its text before this point.
        panel.completeButtonText = complete.GetComponentsInChildren<RichText>(true).First();
        panel.completeButtonDisabledObject = disabled.gameObject;
        panel.completeButtonEnabledTextColor = Color.white;
        panel.completeButtonDisabledTextColor = UIStyle.Secondary;
        panel.selectedCountText = count;
        panel.selectedAvatarContainer = strip;
        panel.selectedAvatarTemplate = item.gameObject;
        panel.selectedAvatarAddPlaceholder = add.gameObject;
        panel.companionContent = content.gameObject;
        // A hidden pattern row beside the list: every member row is a fresh copy of it, made in the list.
        var pattern = BuildMemberRow(root);
        // The pattern hangs under the root and not under MemberContent, so it is never one of the
        // list's own children.
        pattern.gameObject.name = "FriendCreateGroupMemberItemTemplate";
        pattern.gameObject.SetActive(false);
        panel.companionItemPrefab = pattern.GetComponent<FriendCreateGroupMemberItemView>();
        // The ids matter beyond this screen: AffinityLevUpPopView picks the character art by the
        // same numbers, 1 for Tuvel and 2 for Marra.
        panel.defaultCompanionMembers =
        [
            new() { id = 1, displayName = "Tuvel", avatar = HomeArt.TuvelAvatar() },
            new() { id = 2, displayName = "Marra", avatar = HomeArt.MarraAvatar() },
        ];
        // The complete pill turns primary brown once the group can be made.
        complete.GetComponent<Image>()!.color = UIStyle.Primary;
        return panel;
    }

    /// <summary>A member row: round avatar, name, the pink "社员" sign and a round check on the right.</summary>
    public static RectTransform BuildMemberRow(Transform? parent)
    {
        // A null parent is allowed and gives a free-standing row, as the registered factory needs.
        var row = UIStyle.Rect("FriendCreateGroupMemberItem", parent, new Vector2(702f, 120f));
        var card = row.gameObject.AddComponent<Image>();
        card.color = UIStyle.Card;
        card.cornerRadius = 28f;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 120f;
        var button = row.gameObject.AddComponent<Button>();
        // The card is the button's graphic, so the whole row takes the tap and shows the pressed
        // state.
        button.targetGraphic = card;
        var avatar = Avatar.Build("MemberAvatar", row, 84f, Avatar.PersonFace(0));
        HomeWidgets.At(avatar.rectTransform, 0f, 0.5f, new Vector2(24f, 0f));
        var name = UIStyle.OneLine(UIStyle.Label("MemberNameText", row, "", 30f, UIStyle.Ink, new Vector2(300f, 44f), TextAlignmentOptions.Left, bold: true));
        // The avatar ends at 24 + 84 = 108, which leaves a gap of 20. The name then runs to 428,
        // and in a row 702 wide the sign starts at 702 - 198 - 64 = 440, so a wider name would run
        // into it.
        HomeWidgets.At(name.rectTransform, 0f, 0.5f, new Vector2(128f, 0f));
        name.overflowMode = TextOverflowMode.Ellipsis;
        name.enableWordWrapping = false;
        var sign = UIStyle.Panel("SignImage", row, new Vector2(64f, 32f), UIStyle.Pink, 16f, shadow: false);
        HomeWidgets.At(sign.rectTransform, 1f, 0.5f, new Vector2(-198f, 0f));
        UIStyle.Label("SignText", sign.transform, "", 20f, Color.white, new Vector2(64f, 32f), bold: true);
        // The sign starts hidden with an empty label; the view gets it as signImage.
        sign.gameObject.SetActive(false);

        var toggleRt = UIStyle.Rect("SelectToggle", row, new Vector2(56f, 56f));
        HomeWidgets.At(toggleRt, 1f, 0.5f, new Vector2(-32f, 0f));
        var ring = toggleRt.gameObject.AddComponent<Image>();
        ring.color = UIStyle.Hex(0xF3E7D8);
        ring.cornerRadius = 28f;
        // As large as the ring and drawn over it, so the checked state hides the ring entirely. It
        // and its tick ignore raycasts, which leaves the ring below as the toggle's touch area.
        var check = UIStyle.Panel("CheckMark", toggleRt, new Vector2(56f, 56f), UIStyle.Accent, 28f, shadow: false);
        HomeWidgets.Picture("Tick", check.transform, HomeArt.Icon("check", 0xFFFFFF), new Vector2(40f, 40f)).raycastTarget = false;
        check.raycastTarget = false;
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = ring;
        toggle.graphic = check;
        // Set after the graphic is assigned, so the check mark follows the unchecked state from
        // the start.
        toggle.isOn = false;

        var view = row.gameObject.AddComponent<FriendCreateGroupMemberItemView>();
        // The known parts are handed over first and AutoBind runs last, when the row is complete.
        // The view receives the check's object as well as the toggle, which gives it a hold on
        // disc and tick together.
        view.Bind(button, toggle, check.gameObject, avatar, name);
        view.signImage = sign.gameObject;
        view.AutoBind();
        return row;
    }
}
