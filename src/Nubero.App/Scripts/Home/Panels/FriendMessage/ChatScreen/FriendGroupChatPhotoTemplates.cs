/*
 * Builds the photo controls of the chat composer as object trees at run time and leaves finding,
 * showing and filling them to other code. BuildBarParts hangs its parts on the input bar,
 * BuildRootParts hangs the larger overlays on the screen root, and Register hands the two cell
 * builders to the resource registry. Sibling order decides what is drawn over what, so the order
 * of the build calls is part of the layout. Object names act as the contract with the lookup code:
 * renaming a part here breaks whoever searches for it. Parts that depend on state are built
 * inactive, so a lookup has to reach inactive objects too.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The composer's photo parts, built in code and named as the binding looks them up: the plus button and its open
/// look, the opaque strip under the bar, the picked-photo row with its add button and source choice, the attachment
/// panel (camera and album actions, the recent-photo grid with its hidden cell template, the access prompts), the
/// full-screen preview, and the two cell templates registered by path.
/// </summary>
public static class FriendGroupChatPhotoTemplates
{
    public const string PhotoSelectedPath = "Prefabs/PhotoSelected";
    public const string PreviewAlbumPhotoItemPath = "Prefabs/PreviewAlbumPhotoItem";
    /// <summary>
    /// Must equal the cell size plus the vertical padding of the row's layout group: 16 + 132 + 16
    /// = 164. The raised background and the source choice use this height as well.
    /// </summary>
    public const float SelectedRowHeight = 164f;
    public const float SelectedCellSize = 132f;
    /// <summary>
    /// Four columns need 4 * 172 + 3 * 8 of spacing + 2 * 16 of padding = 744 units of width; check
    /// that sum before changing the size.
    /// </summary>
    public const float GridCellSize = 172f;
    /// <summary>
    /// Matches the action row's content: 20 of top padding + 168 of button height + 8 of bottom
    /// padding = 196. The photo grid and the prompts start this far below the panel's top.
    /// </summary>
    public const float ActionRowHeight = 196f;

    /// <summary>
    /// Hands over the builder methods, not finished objects, under their paths. It has to run
    /// before anything asks for either path.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(PhotoSelectedPath, BuildSelectedCell);
        Resources.RegisterTemplate(PreviewAlbumPhotoItemPath, BuildGridCell);
    }

    /// <summary>The plus button (left of the bubble) and its open look, the opaque strip, and the picked-photo row above the bar.</summary>
    public static void BuildBarParts(RectTransform bar, RectTransform row)
    {
        // Behind everything of the bar: fills the space between the lifted bar and the screen's bottom.
        var strip = UIStyle.Rect("PhotoBackground_1", bar, Vector2.Zero);
        // Has to come before the background takes index 1 below. Done the other way round, this
        // move would push the background up to index 2, over whichever child of the bar had been
        // first.
        strip.SetAsFirstSibling();
        var stripImage = strip.gameObject.AddComponent<Image>();
        stripImage.color = UIStyle.Card;
        // The strip only paints; with hits off, touches over it go on to whatever lies beneath.
        stripImage.raycastTarget = false;

        PlusButton("AttachBtn", row, "plus");
        // Both looks sit on the same spot, so just one should be active at a time; the closed look
        // is the one that starts visible.
        PlusButton("AttachBtn_Focus", row, "close").gameObject.SetActive(false);

        // Behind the row and the bar both, in place of the bar's own background while photos are picked.
        var background = UIStyle.Stretched("PhotoSelectedBackground", bar);
        // Stretched over the bar, then its top edge raised by 164, so one surface backs both the
        // bar and the row above it.
        background.offsetMax = new Vector2(0f, SelectedRowHeight);
        // Index 1 puts it straight above the strip and below the bar's other children, which would
        // be covered if it stayed last.
        background.SetSiblingIndex(1);
        var bgImage = background.gameObject.AddComponent<Image>();
        bgImage.color = UIStyle.Card;
        UIStyle.AddSoftShadow(background.gameObject, 16f, 0.08f);
        background.gameObject.SetActive(false);

        var selectedRow = UIStyle.Rect("PhotoSelectedRow", bar, new Vector2(0f, SelectedRowHeight));
        // The row paints no surface of its own, so it has to be shown and hidden together with
        // PhotoSelectedBackground.
        TopStrip(selectedRow);
        var scroll = UIStyle.Stretched("PhotoSelectedScrollView", selectedRow);
        // Invisible, but it still takes hits, so a drag that starts in the gaps between cells also
        // scrolls the row.
        scroll.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var viewport = UIStyle.Stretched("Viewport", scroll);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIStyle.Rect("PhotoSelectedContent", viewport, new Vector2(0f, SelectedRowHeight));
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(0f, 1f);
        // The left pivot makes the content grow to the right as cells are added, keeping its start
        // in place.
        content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        var h = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(24, 24, 16, 16);
        h.spacing = 16f;
        h.childAlignment = TextAnchor.MiddleLeft;
        // Control and expansion are off, so cells keep their own 132 by 132 size. The fitter then
        // takes the width from the sum: the add button and three photos give 24 + 4 * 132 + 3 * 16
        // + 24 = 624.
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.viewport = viewport;
        sr.horizontal = true;
        sr.vertical = false;

        // A layout child like the photo cells, and the first one, so cells appended later land to
        // its right unless their sibling index is changed.
        var add = UIStyle.Rect("AddPhotoButton", content, new Vector2(SelectedCellSize, SelectedCellSize));
        var addBg = add.gameObject.AddComponent<Image>();
        addBg.color = UIStyle.Cream;
        addBg.cornerRadius = 24f;
        HomeWidgets.Picture("Icon", add, HomeArt.Icon("plus", 0x948A80), new Vector2(56f, 56f)).raycastTarget = false;
        add.gameObject.AddComponent<Button>().targetGraphic = addBg;
        selectedRow.gameObject.SetActive(false);
    }

    /// <summary>Root-level parts drawn over the bar: the attachment panel, the source choice and the preview.</summary>
    public static void BuildRootParts(RectTransform root)
    {
        // Later siblings draw over earlier ones, so the preview must be built last to cover the
        // attachment panel and the source choice.
        BuildAttachmentPanel(root);
        BuildSourceChoice(root);
        BuildPreview(root);
    }

    /// <summary>
    /// Pins a 540-high panel to the root's bottom edge at full width. Below the 196-high action
    /// row, 344 units remain, shared by the photo grid and the two permission prompts; all three
    /// start hidden and overlap, so show one at a time.
    /// </summary>
    static void BuildAttachmentPanel(RectTransform root)
    {
        var panel = UIStyle.Rect("ChatAttachmentPanel", root, new Vector2(0f, 540f));
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(1f, 0f);
        panel.pivot = new Vector2(0.5f, 0f);
        var bg = UIStyle.Stretched("PhotoBackground", panel);
        var bgImage = bg.gameObject.AddComponent<Image>();
        bgImage.color = UIStyle.Hex(0xFBF1E4);

        var actions = UIStyle.Rect("ActionRow", panel, new Vector2(0f, ActionRowHeight));
        TopOf(actions);
        var h = actions.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(40, 40, 20, 8);
        h.spacing = 40f;
        h.childAlignment = TextAnchor.UpperLeft;
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        ActionButton("CameraButton", actions, ChatComposerArt.CameraIcon(), "拍照");
        ActionButton("AlbumButton", actions, ChatComposerArt.AlbumIcon(), "相册");
        // The gift entry, shown only in the companion chats of the two mascots.
        ActionButton(FriendGroupChatPanel.SendGiftButtonName, actions, GiftArt.GiftPlaceholder(), "礼物");

        var scroll = UIStyle.Stretched("RecentPhotoScroll", panel);
        scroll.offsetMax = new Vector2(0f, -ActionRowHeight);
        scroll.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var viewport = UIStyle.Stretched("Viewport", scroll);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIStyle.Rect("Content", viewport, Vector2.Zero);
        TopOf(content);
        UIStyle.ColumnGrid(content, new Vector2(GridCellSize, GridCellSize), new Vector2(8f, 8f), 4, padding: new RectOffset(16, 16, 0, 16));
        // Only the height follows the cells; the width stays tied to the viewport through TopOf's
        // anchors.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The cell template, hidden among the cells and found by its name each time a cell is made.
        var template = BuildGridCell();
        template.transform.SetParent(content, false);
        // Inactive children are left out of the grid layout, so the template takes up no slot.
        // Code that empties the grid must spare it, and a cell copied from it has to be activated.
        template.SetActive(false);
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.viewport = viewport;
        sr.horizontal = false;
        sr.vertical = true;
        scroll.gameObject.SetActive(false);

        Prompt(panel, "AlbumPermissionRequestPop", "AlbumPermissionRequestButton", "开启相册权限后，这里会显示最近的照片");
        Prompt(panel, "CameraPermissionRequestPop", "CameraPermissionRequestButton", "开启相机权限后，就可以拍照发送了");
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one hidden permission card with its button. Stopping below the action row keeps the
    /// camera and album buttons visible and tappable while a prompt is up.
    /// </summary>
    static void Prompt(RectTransform panel, string name, string buttonName, string text)
    {
        var pop = UIStyle.Stretched(name, panel);
        pop.offsetMax = new Vector2(0f, -ActionRowHeight);
        var card = UIStyle.Panel("Card", pop, new Vector2(640f, 250f), UIStyle.Card, 28f);
        HomeWidgets.At(card.rectTransform, 0.5f, 1f, new Vector2(0f, -140f));
        var label = UIStyle.Label("Text", card.transform, text, 28f, UIStyle.Ink, new Vector2(580f, 90f));
        HomeWidgets.At(label.rectTransform, 0.5f, 1f, new Vector2(0f, -66f));
        var button = UIStyle.PillButton(buttonName, card.transform, new Vector2(260f, 76f), "去开启", true);
        HomeWidgets.At((RectTransform)button.transform, 0.5f, 0f, new Vector2(0f, 62f));
        pop.gameObject.SetActive(false);
    }

    static void BuildSourceChoice(RectTransform root)
    {
        var pop = UIStyle.Rect("AddSourceSelectPop", root, new Vector2(220f, 200f));
        pop.anchorMin = pop.anchorMax = Vector2.Zero;
        pop.pivot = new Vector2(0.5f, 0f);
        // Sits just above the picked-photo row, overlapping its top by 8. With x at 0 the 220-wide
        // pop is centered on the root's left edge, so it needs an x of at least 110 to show in
        // full.
        pop.anchoredPosition = new Vector2(0f, FriendGroupChatTemplates.InputBarHeight + SelectedRowHeight - 8f);
        var card = pop.gameObject.AddComponent<Image>();
        card.color = UIStyle.Card;
        card.cornerRadius = 28f;
        UIStyle.AddSoftShadow(pop.gameObject, 18f, 0.14f);
        // CameraButton and AlbumButton are also names in the attachment panel, so a lookup must
        // start from this pop rather than from the root.
        var camera = UIStyle.PillButton("CameraButton", pop, new Vector2(180f, 72f), "拍照", false);
        HomeWidgets.At((RectTransform)camera.transform, 0.5f, 1f, new Vector2(0f, -20f));
        var album = UIStyle.PillButton("AlbumButton", pop, new Vector2(180f, 72f), "相册", false);
        HomeWidgets.At((RectTransform)album.transform, 0.5f, 0f, new Vector2(0f, 20f));
        pop.gameObject.SetActive(false);
    }

    static void BuildPreview(RectTransform root)
    {
        var panel = UIStyle.Stretched("PreviewPhotoPanel", root);
        // Takes hits across the full screen, so touches do not reach the chat behind the open
        // preview.
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = UIStyle.Hex(0x1E1512, 0.94f);
        // Pictures come at their pixel size; this frame scales them to fit the screen.
        var fit = UIStyle.Rect("PhotoFit", panel, Vector2.Zero);
        fit.gameObject.AddComponent<PreviewPhotoFit>();
        var image = UIStyle.Rect("CurrentPhotoImage", fit, new Vector2(100f, 100f)).gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        // An enabled image without a picture would draw as a plain block, so both start disabled.
        // One takes a sprite and the other a raw texture; enable the one that was filled.
        image.enabled = false;
        var raw = UIStyle.Rect("CurrentPhotoRawImage", fit, new Vector2(100f, 100f)).gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        raw.enabled = false;

        BackButton.Build("PreviewPhotoBackButton", panel, new Vector2(28f, -64f));

        var toggleRt = UIStyle.Rect("SelectToggle", panel, new Vector2(160f, 72f));
        // Anchors and pivot share the top right corner, so the offset below is a plain inset: 28
        // from the right edge and 72 from the top.
        toggleRt.anchorMin = toggleRt.anchorMax = toggleRt.pivot = Vector2.One;
        toggleRt.anchoredPosition = new Vector2(-28f, -72f);
        var toggleBg = toggleRt.gameObject.AddComponent<Image>();
        toggleBg.color = new Color(1f, 1f, 1f, 0.16f);
        toggleBg.cornerRadius = 36f;
        var box = UIStyle.Rect("Box", toggleRt, new Vector2(40f, 40f));
        HomeWidgets.At(box, 0f, 0.5f, new Vector2(16f, 0f));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.color = UIStyle.Accent;
        boxImage.cornerRadius = 20f;
        boxImage.raycastTarget = false;
        var check = UIStyle.Rect("Checkmark", box, new Vector2(40f, 40f)).gameObject.AddComponent<Image>();
        check.sprite = HomeArt.Icon("check", 0xFFFFFF);
        check.color = Color.white;
        check.raycastTarget = false;
        var label = UIStyle.Label("Label", toggleRt, "选择", 28f, Color.white, new Vector2(80f, 60f), bold: true);
        HomeWidgets.At(label.rectTransform, 1f, 0.5f, new Vector2(-16f, 0f));
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = toggleBg;
        // The toggle shows and hides only the checkmark; the box is a separate image and stays
        // visible in both states.
        toggle.graphic = check;
        panel.gameObject.SetActive(false);
    }

    /// <summary>A recent-photo cell: a rounded tile with the thumbnail on "ViewImage"; the whole tile is the button.</summary>
    public static GameObject BuildGridCell()
    {
        // Made without a parent, so the caller must attach it, passing false for the world
        // position as the panel does, to keep its local layout.
        var cell = UIStyle.Rect("PreviewAlbumPhotoItem", null, new Vector2(GridCellSize, GridCellSize));
        var bg = cell.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Cream;
        bg.cornerRadius = 12f;
        var view = UIStyle.Stretched("ViewImage", cell).gameObject.AddComponent<Image>();
        view.preserveAspect = true;
        view.raycastTarget = false;
        // Off until a thumbnail is assigned, which leaves the cream tile as the placeholder.
        // Whoever sets the sprite must enable it too.
        view.enabled = false;
        cell.gameObject.AddComponent<Button>().targetGraphic = bg;
        return cell.gameObject;
    }

    /// <summary>A picked-photo cell: the photo on "PhotoImage" and a small round "DeleteButton" at its upper right.</summary>
    public static GameObject BuildSelectedCell()
    {
        var cell = UIStyle.Rect("PhotoSelected", null, new Vector2(SelectedCellSize, SelectedCellSize));
        var bg = cell.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Cream;
        bg.cornerRadius = 20f;
        bg.raycastTarget = false;
        var photo = UIStyle.Stretched("PhotoImage", cell);
        // A 4-unit inset leaves a 124 by 124 photo inside a cream rim; its corner radius of 16 is
        // the tile's 20 less that inset.
        photo.offsetMin = new Vector2(4f, 4f);
        photo.offsetMax = new Vector2(-4f, -4f);
        var image = photo.gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        image.cornerRadius = 16f;
        var del = UIStyle.Rect("DeleteButton", cell, new Vector2(44f, 44f));
        del.anchorMin = del.anchorMax = del.pivot = Vector2.One;
        // Pushes the button 6 units past the cell's top and right edges. That stays within the
        // row's 16 of padding and spacing, so the mask does not cut it and it does not touch the
        // next cell.
        del.anchoredPosition = new Vector2(6f, 6f);
        var delBg = del.gameObject.AddComponent<Image>();
        delBg.color = UIStyle.Hex(0x402E29, 0.72f);
        delBg.cornerRadius = 22f;
        HomeWidgets.Picture("Icon", del, HomeArt.Icon("close", 0xFFFFFF), new Vector2(26f, 26f)).raycastTarget = false;
        del.gameObject.AddComponent<Button>().targetGraphic = delBg;
        return cell.gameObject;
    }

    static Button PlusButton(string name, RectTransform row, string icon)
    {
        var rt = UIStyle.Rect(name, row, new Vector2(64f, 64f));
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Centers the button on a bubble of resting height that starts 8 above the row's bottom.
        // Being anchored to the bottom, it stays there when the row grows taller.
        rt.anchoredPosition = new Vector2(56f, 8f + FriendGroupChatPanel.RestingInputBubbleHeight / 2f);
        var disc = rt.gameObject.AddComponent<Image>();
        disc.color = UIStyle.Hex(0xFBF1E4);
        disc.cornerRadius = 32f;
        HomeWidgets.Picture("Icon", rt, HomeArt.Icon(icon, 0x6A4E3A), new Vector2(40f, 40f)).raycastTarget = false;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        return button;
    }

    static void ActionButton(string name, RectTransform row, Sprite icon, string caption)
    {
        var rt = UIStyle.Rect(name, row, new Vector2(120f, 168f));
        var hit = rt.gameObject.AddComponent<Image>();
        // This clear image makes the full 120 by 168 area tappable, caption included. The press
        // tint goes to the tile instead, since tinting an invisible image would show nothing.
        hit.color = new Color(1f, 1f, 1f, 0f);
        var tile = UIStyle.Panel("Tile", rt, new Vector2(104f, 104f), UIStyle.Card, 28f, shadow: true);
        HomeWidgets.At(tile.rectTransform, 0.5f, 1f, new Vector2(0f, -8f));
        tile.raycastTarget = false;
        HomeWidgets.Picture("Icon", tile.transform, icon, new Vector2(60f, 60f)).raycastTarget = false;
        var label = UIStyle.Label("Text", rt, caption, 24f, UIStyle.Secondary, new Vector2(120f, 32f));
        HomeWidgets.At(label.rectTransform, 0.5f, 0f, new Vector2(0f, 8f));
        rt.gameObject.AddComponent<Button>().targetGraphic = tile;
    }

    /// <summary>
    /// Places a rect on top of its parent's upper edge: the anchors follow that edge while the
    /// bottom pivot makes it extend upward, outside the parent.
    /// </summary>
    static void TopStrip(RectTransform rt)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0f, SelectedRowHeight);
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Places a rect inside its parent, hanging from the upper edge at full width. The height it
    /// was created with is kept and its width is dropped, so set the height first or let a fitter
    /// drive it.
    /// </summary>
    static void TopOf(RectTransform rt)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, rt.sizeDelta.Y);
        rt.anchoredPosition = Vector2.Zero;
    }
}
