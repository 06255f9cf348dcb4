/*
 * Builds the add-friend screen and its two kinds of row in code. Register runs before the first
 * scene loads and files both row builders in Resources under their paths, while Build lays out one
 * whole panel and hands its parts to a FriendAddPanel. Both routes go through BuildResultRow and
 * BuildRequestRow, so a change to a row shows both in the panel's own copy and in rows made by
 * path. Card, RoundAvatar and RowText give the two rows their common look.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The add-friend screen built in code: the title bar, the UID search bar, the result row (a white card with
/// the add pill) and the "好友申请" section with its request rows and the empty hint. Rows are registered by path.
/// </summary>
public static class FriendAddPanelTemplate
{
    public const string ResultRowPath = "Item/FriendAddResultItem";
    public const string RequestRowPath = "Item/FriendRequestItem";
    public const string SearchPlaceholder = "输入好友 UID";
    public const string NoRequestText = "暂无好友申请";
    /// <summary>
    /// Origin of the vertical layout: search bar, result row, title and list are all offset from
    /// it, so a taller header moves them down together and shortens the list.
    /// </summary>
    const float Top = FriendGroupChatTemplates.HeaderHeight;
    const float ReferenceHeight = 1624f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        // Only the lambda is stored here, so no row is built until the template is asked for. It
        // comes without a parent, and its user has to place it.
        Resources.RegisterTemplate(ResultRowPath, () => BuildResultRow(null).gameObject);
        Resources.RegisterTemplate(RequestRowPath, () => BuildRequestRow(null).gameObject);
    }

    /// <summary>
    /// Pins a rect to the top centre of its parent. The y given counts downward and is negated
    /// here, so Top + 28 becomes an anchored y of -(Top + 28).
    /// </summary>
    static RectTransform TopPlaced(string name, RectTransform parent, Vector2 size, float y)
    {
        var rt = UIStyle.Rect(name, parent, size);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -y);
        return rt;
    }

    public static FriendAddPanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("FriendAddPanel", parent);
        // Switched off before any component is added, so the panel and the rows don't wake up
        // until their fields have been assigned.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var (_, close) = FriendMessageTemplate.BuildHeader(root, "添加好友", "FriendAddCloseBtn");

        var content = UIStyle.Stretched("AddFriendContent", root);
        var search = TopPlaced("SearchBar", content, new Vector2(702f, 96f), Top + 28f);
        var input = HomeWidgets.TextField("UidInput", search, new Vector2(520f, 96f), SearchPlaceholder);
        HomeWidgets.At((RectTransform)input.transform, 0f, 0.5f, Vector2.Zero);
        input.contentType = InputField.ContentType.IntegerNumber;
        // The longest entry, eighteen nines, still fits a long.
        input.characterLimit = 18;
        // The 520 wide field and this 164 wide button share the 702 wide bar, which leaves 18
        // between them.
        var searchButton = UIStyle.PillButton("FriendSearchButton", search, new Vector2(164f, 96f), "搜索", primary: true);
        HomeWidgets.At((RectTransform)searchButton.transform, 1f, 0.5f, Vector2.Zero);

        // The row covers Top + 148 to Top + 298 and so crosses the title, which starts at Top +
        // 156. It starts hidden; showing it calls for moving the title and the list down.
        var result = BuildResultRow(content);
        result.anchorMin = result.anchorMax = new Vector2(0.5f, 1f);
        result.pivot = new Vector2(0.5f, 1f);
        result.anchoredPosition = new Vector2(0f, -(Top + 148f));
        result.gameObject.SetActive(false);

        // This is the title's place while no result is shown: the search bar ends at Top + 124,
        // which leaves 32 above the title.
        float titleY = Top + 156f;
        var title = UIStyle.Label("FriendRequestTitle", content, "好友申请", 30f, UIStyle.Ink, new Vector2(654f, 48f), TextAlignmentOptions.Left, bold: true);
        var titleRt = title.rectTransform;
        titleRt.anchorMin = titleRt.anchorMax = new Vector2(0.5f, 1f);
        titleRt.pivot = new Vector2(0.5f, 1f);
        titleRt.anchoredPosition = new Vector2(0f, -titleY);

        // Centre pivot and a fixed height, so moving down by half the offset and shrinking by all of it keeps the bottom.
        float scrollTop = titleY + 64f, height = ReferenceHeight - scrollTop;
        // The list starts at Top + 220 and takes what is left of 1624, so its height is 1404 -
        // Top. Placing the centre half a height below scrollTop puts the upper edge on scrollTop
        // and the lower edge on 1624.
        var scroll = UIStyle.Rect("FriendsMessageScroll", content, new Vector2(750f, height));
        scroll.anchorMin = scroll.anchorMax = new Vector2(0.5f, 1f);
        scroll.pivot = new Vector2(0.5f, 0.5f);
        scroll.anchoredPosition = new Vector2(0f, -(scrollTop + height / 2f));
        // The side padding of 24 each leaves 702 of the 750 width, which is exactly the width of a
        // card.
        var (_, list) = ScrollListTemplate.Build(scroll, 0f, 0f, new RectOffset(24, 24, 8, 32), 16f, controlChildHeight: false, expandChildWidth: true);
        // One hidden request row is built inside the list and becomes the first entry of
        // friendRequestItems below.
        var request = BuildRequestRow(list);
        request.gameObject.SetActive(false);
        // Its parent is the scroll root and not the list, so the list's layout doesn't arrange it
        // as a row.
        var empty = UIStyle.Label("NoRequest", scroll, NoRequestText, 28f, UIStyle.Secondary, new Vector2(600f, 60f));
        HomeWidgets.At(empty.rectTransform, 0.5f, 1f, new Vector2(0f, -80f));
        empty.gameObject.SetActive(false);

        // Added last, when every part it refers to exists. The title and the scroll root are
        // passed as rects, so their positions can be changed later.
        var panel = root.gameObject.AddComponent<FriendAddPanel>();
        panel.panelRoot = root.gameObject;
        panel.closeButton = close;
        panel.addFriendContent = content.gameObject;
        panel.searchRoot = search.gameObject;
        panel.uidInput = input;
        panel.searchButton = searchButton;
        panel.addResultItem = result.GetComponent<FriendAddResultItemView>();
        panel.friendRequestItems = [request.GetComponent<FriendRequestItemView>()!];
        panel.noRequestRoot = empty.gameObject;
        panel.friendRequestTitleRoot = titleRt;
        panel.friendsMessageScrollRoot = scroll;
        return panel;
    }

    /// <summary>
    /// The height is given twice on purpose: as the rect's own size and as the preferred height a
    /// layout group reads. Both must agree, or a row would differ in size inside and outside a
    /// list.
    /// </summary>
    static RectTransform Card(string name, Transform? parent, float height)
    {
        var row = UIStyle.Rect(name, parent, new Vector2(702f, height));
        var card = row.gameObject.AddComponent<Image>();
        card.color = UIStyle.Card;
        card.cornerRadius = 28f;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return row;
    }

    /// <summary>
    /// An inset of 24 and a size of 96 end the picture at 120, which leaves 20 before the texts
    /// that start at 140.
    /// </summary>
    static Image RoundAvatar(RectTransform row, Sprite sprite)
    {
        var image = Avatar.Build("FriendAvatar", row, 96f, sprite);
        HomeWidgets.At(image.rectTransform, 0f, 0.5f, new Vector2(24f, 0f));
        return image;
    }

    /// <summary>
    /// The box is 14 taller than the font size, so a 30 point name takes 44. Callers choose y with
    /// that in mind to keep the lines from overlapping.
    /// </summary>
    static RichText RowText(string name, RectTransform row, float size, Color color, float y, bool bold, float width = 330f)
    {
        var label = UIStyle.Label(name, row, "", size, color, new Vector2(width, size + 14f), TextAlignmentOptions.Left, bold);
        HomeWidgets.At(label.rectTransform, 0f, 1f, new Vector2(140f, y));
        // Names and greetings come from other users: shown as typed.
        return UIStyle.OneLine(label);
    }

    /// <summary>
    /// The three lines follow each other without a gap: the name runs from 20 to 64, the title from
    /// 64 to 100 and the preview from 100 to 136, inside a card of 150.
    /// </summary>
    public static RectTransform BuildResultRow(Transform? parent)
    {
        var row = Card("FriendAddResultItem", parent, 150f);
        var avatar = RoundAvatar(row, Avatar.PersonFace(0));
        var name = RowText("FriendNameText", row, 30f, UIStyle.Ink, -20f, bold: true);
        var title = RowText("FriendTitleText", row, 22f, UIStyle.Accent, -64f, bold: false);
        var preview = RowText("FriendPreviewText", row, 22f, UIStyle.Secondary, -100f, bold: false);
        var add = UIStyle.PillButton("FriendAddButton", row, new Vector2(150f, 68f), "添加", primary: true);
        HomeWidgets.At((RectTransform)add.transform, 1f, 0.5f, new Vector2(-24f, 0f));
        // Has the size and place of the add button, since only one of the two is meant to show;
        // SetAddButtonState swaps them. Its name contains "status", which lets the view find it
        // again by keyword.
        var status = UIStyle.Label(FriendAddResultItemView.StatusLabelName, row, "", 26f, UIStyle.Secondary, new Vector2(150f, 68f));
        HomeWidgets.At(status.rectTransform, 1f, 0.5f, new Vector2(-24f, 0f));
        status.gameObject.SetActive(false);
        var view = row.gameObject.AddComponent<FriendAddResultItemView>();
        view.Bind(row.gameObject.AddComponent<Button>(), add, avatar, title, name, preview, status);
        // Bind has just stored the row's button, so it can't be null here. Without a transition,
        // the card keeps its colour when pressed.
        view.itemButton!.transition = Selectable.Transition.None;
        return row;
    }

    /// <summary>
    /// The texts are 260 wide, not 330, because two pills stand at the right: 24 of margin, 120, a
    /// gap of 16 and 120 again take 280 of the 702.
    /// </summary>
    public static RectTransform BuildRequestRow(Transform? parent)
    {
        var row = Card("FriendRequestItem", parent, 150f);
        var avatar = RoundAvatar(row, Avatar.PersonFace(0));
        var name = RowText("RequestNameText", row, 30f, UIStyle.Ink, -28f, bold: true, width: 260f);
        var message = RowText("RequestMessageText", row, 24f, UIStyle.Secondary, -80f, bold: false, width: 260f);
        var reject = UIStyle.PillButton("RequestRejectButton", row, new Vector2(120f, 64f), "拒绝", primary: false);
        // The offset of 160 is the margin of 24, the accept pill's 120 and a gap of 16.
        HomeWidgets.At((RectTransform)reject.transform, 1f, 0.5f, new Vector2(-160f, 0f));
        var accept = UIStyle.PillButton("RequestAcceptButton", row, new Vector2(120f, 64f), "同意", primary: true);
        HomeWidgets.At((RectTransform)accept.transform, 1f, 0.5f, new Vector2(-24f, 0f));
        // Wider than a single pill and aligned right, so its text ends at the accept pill's outer
        // edge. It starts hidden while the two pills show.
        var status = UIStyle.Label("RequestStatusLabel", row, "", 26f, UIStyle.Secondary, new Vector2(160f, 64f), TextAlignmentOptions.Right);
        HomeWidgets.At(status.rectTransform, 1f, 0.5f, new Vector2(-24f, 0f));
        status.gameObject.SetActive(false);
        var view = row.gameObject.AddComponent<FriendRequestItemView>();
        view.Bind(accept, reject, avatar, name, message, status);
        return row;
    }
}
