/*
 * Builds the conversation list's page and its rows entirely in code. Build creates the object tree
 * first, then adds the FriendMessagePanel and hands it the parts it works with, and returns it
 * still inactive. BuildRow serves both the fixed friend request entry and the row template that
 * Register publishes under RowPath. Build loads that template back through Resources, so Register
 * has to run before it.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The conversation list's page: a cream full screen with its header, a scrolling list holding the "新的朋友" entry
/// and the conversation rows (white cards), and the empty tip; the chat screen opens above it.
/// </summary>
public static class FriendMessageTemplate
{
    public const string EmptyText = "暂无会话";
    /// <summary>
    /// Register and Build share this key; the row template is found only while both use the same
    /// one.
    /// </summary>
    public const string RowPath = "Item/FriendMessageItem";
    /// <summary>
    /// Used for the row's rect and for its layout height, so the two cannot drift apart.
    /// </summary>
    public const float RowHeight = 136f;

    /// <summary>
    /// Registers a factory before the first scene loads, so the template is available to scene code
    /// that calls Build. The row has no parent at that point.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(RowPath, () => BuildRow(null, "FriendMessageItem"));

    public static FriendMessagePanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("FriendMessagePanel", parent);
        // Switched off before any component is added, so the page is not shown or enabled half
        // built.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var header = UIStyle.Rect("TitleBar", root, new Vector2(0f, FriendGroupChatTemplates.HeaderHeight));
        // The anchors span the parent's top edge, so the width of 0 given above means no
        // difference from the parent's width, and the top pivot makes the bar hang down from that
        // edge.
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.gameObject.AddComponent<Image>().color = UIStyle.Card;
        UIStyle.AddSoftShadow(header.gameObject, 16f, 0.08f);
        var title = UIStyle.Label("TitleText", header, "消息", 34f, UIStyle.Ink, new Vector2(460f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        var backRt = UIStyle.Rect("MessageListBackButton", header, new Vector2(88f, 88f));
        // Anchors and pivot share the header's bottom left corner, so the 88 unit button covers 36
        // to 124 across and 20 to 108 up.
        backRt.anchorMin = backRt.anchorMax = backRt.pivot = Vector2.Zero;
        backRt.anchoredPosition = new Vector2(36f, 20f);
        var disc = backRt.gameObject.AddComponent<Image>();
        disc.color = UIStyle.Cream;
        // Half of the 88 unit side, which turns the square into a circle; the two must change
        // together.
        disc.cornerRadius = 44f;
        var icon = HomeWidgets.Picture("Icon", backRt, HomeArt.Icon("arrow"), new Vector2(52f, 52f));
        // The negative x scale mirrors the arrow picture left to right.
        icon.rectTransform.localScale = new Vector3(-1f, 1f, 1f);
        var back = backRt.gameObject.AddComponent<Button>();
        back.targetGraphic = disc;

        // The list begins below the header. Rows keep their own height but are stretched to the
        // content's width: with 24 of padding on each side, a 750 wide content leaves 702, the
        // width BuildRow starts from.
        var (_, content) = ScrollListTemplate.Build(root, FriendGroupChatTemplates.HeaderHeight, 0f, new RectOffset(24, 24, 24, 32), 16f, controlChildHeight: false, expandChildWidth: true);

        // Made straight after the content, before any conversation row is added. BuildRow puts the
        // view on each row it makes, so the lookup cannot come back null.
        var request = BuildRow(content, "FriendRequest").GetComponent<FriendMessageItemView>()!;
        var empty = UIStyle.Label("EmptyText", root, EmptyText, 28f, UIStyle.Secondary, new Vector2(600f, 60f));
        empty.gameObject.SetActive(false);

        var panel = root.gameObject.AddComponent<FriendMessagePanel>();
        panel.panelName = "FriendMessagePanel";
        panel.panelRoot = root.gameObject;
        panel.animationType = PanelAnimationType.SlideFromRight;
        panel.tweenDuration = 0.3f;
        panel.hideBottomUIOnShow = true;
        panel.clickableRect = root;
        // The chat screen becomes a sibling of this page, not a child. Being instantiated later,
        // it is placed after the page and so drawn over it.
        panel.chatPanelParent = parent;
        panel.backButton = back;
        panel.listContent = content;
        panel.emptyState = empty.gameObject;
        // Stays null when no template is registered under RowPath; nothing is reported here.
        panel.companionItemPrefab = Resources.Load<GameObject>(RowPath)?.GetComponent<FriendMessageItemView>();
        panel.BindFriendRequestItem(request);
        return panel;
    }

    /// <summary>
    /// One row: a white card with the round avatar, the name (with the mascots' "社员" sign and level), the time on
    /// the right, the one-line preview under the name and the unread badge under the time.
    /// </summary>
    public static GameObject BuildRow(Transform? parent, string name)
    {
        // The parent may be null, as it is for the registered template; a copy gets its parent
        // when it is instantiated.
        var row = UIStyle.Rect(name, parent, new Vector2(702f, RowHeight));
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        var card = row.gameObject.AddComponent<Image>();
        card.color = UIStyle.Card;
        card.cornerRadius = 28f;
        // States the row's height to a layout group that asks for it, in step with the rect's own
        // height.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = card;

        var avatar = UIStyle.Rect("Avatar", row, new Vector2(96f, 96f));
        HomeWidgets.At(avatar, 0f, 0.5f, new Vector2(24f, 0f));
        var avatarImage = avatar.gameObject.AddComponent<Image>();
        avatarImage.sprite = HomeArt.Icon("person");
        // White leaves the sprite's own colours untinted.
        avatarImage.color = Color.white;
        avatarImage.cornerRadius = 48f;

        var nameText = UIStyle.Label("ConversationNameText", row, "", 30f, UIStyle.Ink, new Vector2(300f, 44f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(nameText.rectTransform, 0f, 1f, new Vector2(140f, -24f));
        // Names are shown exactly as typed: one containing <b> displays those characters instead
        // of turning bold.
        nameText.richText = false;
        var sign = UIStyle.Panel("SignImage", row, new Vector2(64f, 32f), UIStyle.Pink, 16f, shadow: false);
        // The offsets along the name line follow from the widths: the name gives 140 + 300 = 440,
        // the sign starts at 450, 450 + 64 = 514, and the level tag starts at 522. Widening one
        // means moving those after it.
        HomeWidgets.At(sign.rectTransform, 0f, 1f, new Vector2(450f, -30f));
        UIStyle.Label("SignText", sign.transform, FriendMessageItemView.SignText, 20f, Color.white, new Vector2(64f, 32f), bold: true);
        sign.gameObject.SetActive(false);
        var level = UIStyle.Panel("LV", row, new Vector2(72f, 32f), UIStyle.Hex(0xFFE6C7), 16f, shadow: false);
        HomeWidgets.At(level.rectTransform, 0f, 1f, new Vector2(522f, -30f));
        UIStyle.Label("AffinityLevelText", level.transform, "", 20f, UIStyle.Accent, new Vector2(72f, 32f), bold: true);
        level.gameObject.SetActive(false);

        var date = UIStyle.Label("ConversationDateText", row, "", 22f, UIStyle.Secondary, new Vector2(150f, 36f), TextAlignmentOptions.Right);
        // Date and unread badge are placed from the right edge, so they follow it when the row is
        // stretched, while the name, tags and preview stay at fixed distances from the left.
        HomeWidgets.At(date.rectTransform, 1f, 1f, new Vector2(-24f, -28f));
        var preview = UIStyle.Label("ConversationPreviewText", row, "", 24f, UIStyle.Secondary, new Vector2(450f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(preview.rectTransform, 0f, 0f, new Vector2(140f, 26f));

        // A radius of 18 is half the height of 36, which gives the badge fully rounded ends.
        var badge = UIStyle.Panel("UnreadBadge", row, new Vector2(48f, 36f), UIStyle.Error, 18f, shadow: false);
        HomeWidgets.At(badge.rectTransform, 1f, 0f, new Vector2(-24f, 28f));
        UIStyle.Label("UnreadText", badge.transform, "", 20f, Color.white, new Vector2(48f, 36f), bold: true);
        badge.gameObject.SetActive(false);

        // The view comes last, when all the row's children exist. The sign and level objects, both
        // hidden by now, are assigned directly before AutoBind runs, and that order should be
        // kept.
        var view = row.gameObject.AddComponent<FriendMessageItemView>();
        view.signImage = sign.gameObject;
        view.affinityLevelRoot = level.gameObject;
        view.AutoBind();
        return row.gameObject;
    }
}
