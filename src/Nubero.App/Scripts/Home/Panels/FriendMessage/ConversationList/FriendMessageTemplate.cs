using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The conversation list's page: a cream full screen with its header, a scrolling list holding the "新的朋友" entry
/// and the conversation rows (white cards), and the empty tip; the chat screen lies over it, hidden until opened.
/// </summary>
public static class FriendMessageTemplate
{
    public const string EmptyText = "暂无会话";
    public const string RowPath = "Item/FriendMessageItem";
    public const float RowHeight = 136f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(RowPath, () => BuildRow(null, "FriendMessageItem"));

    public static FriendMessagePanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("FriendMessagePanel", parent);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var (header, back) = BuildHeader(root, "消息", "MessageListBackButton");
        var add = RoundIconButton("MessageListAddButton", header, "plus", new Vector2(-36f, 20f), new Vector2(1f, 0f));
        // The "+" dot for friend requests not yet seen.
        var dot = UIStyle.Panel("UnreadDot", add.transform, new Vector2(20f, 20f), UIStyle.Error, 10f, shadow: false);
        HomeWidgets.At(dot.rectTransform, 1f, 1f, new Vector2(-10f, -10f));
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);

        var (list, content) = ScrollListTemplate.Build(root, FriendGroupChatTemplates.HeaderHeight, 0f, new RectOffset(24, 24, 24, 32), 16f, controlChildHeight: false, expandChildWidth: true);
        UIStyle.KeepToPhoneWidth((RectTransform)list.transform);

        var request = BuildRow(content, "FriendRequest").GetComponent<FriendMessageItemView>()!;
        var empty = UIStyle.Label("EmptyText", root, EmptyText, 28f, UIStyle.Secondary, new Vector2(600f, 60f));
        empty.gameObject.SetActive(false);

        var (menu, outside, createGroup, addFriend) = BuildAddMenu(root);
        // The chat screen, stacked over the list and the menu, hidden until a conversation opens.
        FriendGroupChatTemplates.BuildScreen().transform.SetParent(root, false);

        var panel = root.gameObject.AddComponent<FriendMessagePanel>();
        panel.panelName = "FriendMessagePanel";
        panel.panelRoot = root.gameObject;
        panel.animationType = PanelAnimationType.SlideFromRight;
        panel.tweenDuration = 0.3f;
        panel.hideBottomUIOnShow = true;
        panel.clickableRect = root;
        panel.backButton = back;
        panel.listContent = content;
        panel.emptyState = empty.gameObject;
        // The row template the list copies its rows from, kept hidden beside the list.
        var rowTemplate = BuildRow(root, "FriendMessageItem");
        rowTemplate.SetActive(false);
        panel.companionItemPrefab = rowTemplate.GetComponent<FriendMessageItemView>();
        panel.friendRequestItem = request;
        panel.addButton = add;
        panel.addActionMenu = menu;
        panel.addActionMenuOutsideButton = outside;
        panel.createGroupButton = createGroup;
        panel.addFriendButton = addFriend;
        panel.friendAddPanel = FriendAddPanelTemplate.Build(parent);
        panel.createGroupPanel = FriendCreateGroupTemplate.Build(parent);
        return panel;
    }

    /// <summary>The add menu under the add button (two entries on a white card) and the clear layer that closes it.</summary>
    static (GameObject menu, Button outside, Button createGroup, Button addFriend) BuildAddMenu(RectTransform root)
    {
        var outsideRt = UIStyle.Stretched("AddMenuOutside", root);
        outsideRt.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        var outside = outsideRt.gameObject.AddComponent<Button>();
        outside.transition = Selectable.Transition.None;
        outsideRt.gameObject.SetActive(false);
        var menu = UIStyle.Panel("AddActionMenu", root, new Vector2(300f, 212f), UIStyle.Card, 28f);
        var menuRt = menu.rectTransform;
        menuRt.anchorMin = menuRt.anchorMax = menuRt.pivot = new Vector2(1f, 1f);
        menuRt.anchoredPosition = new Vector2(-28f, -(FriendGroupChatTemplates.HeaderHeight + 8f));
        Button Entry(string name, string icon, string text, float y)
        {
            var rt = UIStyle.Rect(name, menuRt, new Vector2(284f, 96f));
            HomeWidgets.At(rt, 0.5f, 1f, new Vector2(0f, y));
            rt.pivot = new Vector2(0.5f, 1f);
            var bg = rt.gameObject.AddComponent<Image>();
            bg.color = UIStyle.Card;
            bg.cornerRadius = 22f;
            var pic = HomeWidgets.Picture("Icon", rt, HomeArt.Icon(icon), new Vector2(48f, 48f));
            HomeWidgets.At(pic.rectTransform, 0f, 0.5f, new Vector2(28f, 0f));
            var label = UIStyle.Label("Text", rt, text, 30f, UIStyle.Ink, new Vector2(170f, 48f), TextAlignmentOptions.Left);
            HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(96f, 0f));
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            return button;
        }
        var createGroup = Entry("CreateGroupButton", "chat", "创建群聊", -8f);
        var addFriend = Entry("AddFriendButton", "person", "添加好友", -108f);
        menu.gameObject.SetActive(false);
        return (menu.gameObject, outside, createGroup, addFriend);
    }

    /// <summary>The white title bar of the list's pages: a centred title and the round back button on the left.</summary>
    public static (RectTransform header, Button back) BuildHeader(RectTransform root, string titleText, string backName)
    {
        var header = UIStyle.Rect("TitleBar", root, new Vector2(0f, FriendGroupChatTemplates.HeaderHeight));
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.gameObject.AddComponent<Image>().color = UIStyle.Card;
        UIStyle.AddSoftShadow(header.gameObject, 16f, 0.08f);
        var title = UIStyle.Label("TitleText", header, titleText, 34f, UIStyle.Ink, new Vector2(460f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        return (header, HeaderBack(backName, header));
    }

    /// <summary>The app's back button on the left of a white title bar, centred where the title sits.</summary>
    public static Button HeaderBack(string name, RectTransform header)
    {
        var back = BackButton.Build(name, header, Vector2.Zero, onWhite: true);
        HomeWidgets.At((RectTransform)back.transform, 0f, 0f, new Vector2(40f, 24f));
        return back;
    }

    /// <summary>A round cream button with an icon, placed from a corner of its parent.</summary>
    public static Button RoundIconButton(string name, RectTransform parent, string icon, Vector2 position, Vector2 corner)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(88f, 88f));
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.anchoredPosition = position;
        var disc = rt.gameObject.AddComponent<Image>();
        disc.color = UIStyle.Cream;
        disc.cornerRadius = 44f;
        HomeWidgets.Picture("Icon", rt, HomeArt.Icon(icon), new Vector2(52f, 52f));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        return button;
    }

    /// <summary>
    /// One row: a white card with the round avatar, the name (with the mascots' "社员" sign and level), the time on
    /// the right, the one-line preview under the name and the unread badge under the time.
    /// </summary>
    public static GameObject BuildRow(Transform? parent, string name)
    {
        var row = UIStyle.Rect(name, parent, new Vector2(702f, RowHeight));
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        var card = row.gameObject.AddComponent<Image>();
        card.color = UIStyle.Card;
        card.cornerRadius = 28f;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = card;

        var avatar = Avatar.Build("Avatar", row, 96f, Avatar.PersonFace(0));
        HomeWidgets.At(avatar.rectTransform, 0f, 0.5f, new Vector2(24f, 0f));

        var nameText = UIStyle.OneLine(UIStyle.Label("ConversationNameText", row, "", 30f, UIStyle.Ink, new Vector2(300f, 44f), TextAlignmentOptions.Left, bold: true));
        // The name takes the row's width up to the tags, so a wide window shows a long group name on one line.
        var nameRt = HomeWidgets.At(nameText.rectTransform, 0f, 1f, new Vector2(140f, -24f));
        nameRt.anchorMax = new Vector2(1f, 1f);
        nameRt.sizeDelta = new Vector2(-400f, 44f);
        var sign = UIStyle.Panel("SignImage", row, new Vector2(64f, 32f), UIStyle.Pink, 16f, shadow: false);
        // The tags and the preview keep to the date column, so a wide window widens the preview, not the gap.
        HomeWidgets.At(sign.rectTransform, 1f, 1f, new Vector2(-188f, -30f));
        UIStyle.Label("SignText", sign.transform, FriendMessageItemView.SignText, 20f, Color.white, new Vector2(64f, 32f), bold: true);
        sign.gameObject.SetActive(false);
        var level = UIStyle.Panel("LV", row, new Vector2(72f, 32f), UIStyle.Hex(0xFFE6C7), 16f, shadow: false);
        HomeWidgets.At(level.rectTransform, 1f, 1f, new Vector2(-108f, -30f));
        UIStyle.Label("AffinityLevelText", level.transform, "", 20f, UIStyle.Accent, new Vector2(72f, 32f), bold: true);
        level.gameObject.SetActive(false);

        var date = UIStyle.Label("ConversationDateText", row, "", 22f, UIStyle.Secondary, new Vector2(150f, 36f), TextAlignmentOptions.Right);
        HomeWidgets.At(date.rectTransform, 1f, 1f, new Vector2(-24f, -28f));
        var preview = UIStyle.Label("ConversationPreviewText", row, "", 24f, UIStyle.Secondary, new Vector2(450f, 40f), TextAlignmentOptions.Left);
        var previewRt = HomeWidgets.At(preview.rectTransform, 0f, 0f, new Vector2(140f, 26f));
        previewRt.anchorMax = new Vector2(1f, 0f);
        previewRt.sizeDelta = new Vector2(-252f, 40f);

        var badge = UIStyle.Panel("UnreadBadge", row, new Vector2(48f, 36f), UIStyle.Error, 18f, shadow: false);
        HomeWidgets.At(badge.rectTransform, 1f, 0f, new Vector2(-24f, 28f));
        UIStyle.Label("UnreadText", badge.transform, "", 20f, Color.white, new Vector2(48f, 36f), bold: true);
        badge.gameObject.SetActive(false);

        var view = row.gameObject.AddComponent<FriendMessageItemView>();
        view.signImage = sign.gameObject;
        view.affinityLevelRoot = level.gameObject;
        view.AutoBind();
        return row.gameObject;
    }
}
