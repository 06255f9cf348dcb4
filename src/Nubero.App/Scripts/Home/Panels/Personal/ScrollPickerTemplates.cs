/*
 * Assembles the wheel picker's object tree in code, so no prefab asset has to supply it. Register
 * hands Resources a factory, and BuildDialog runs when that factory is called. BuildDialog lays
 * out the sheet and calls BuildColumn for each wheel, which other code can also use alone. Wheels,
 * row templates and highlight bars all take their height from RowHeight, which keeps the bars in
 * line with the centred row.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Code-built templates of the wheel pickers in the app's warm look: one wheel column (scroll view, masked
/// viewport, stacking content, row template) and the picker dialog "Prefabs/ScrollPickerPanel" with every name
/// the dialog looks up.
/// </summary>
public static class ScrollPickerTemplates
{
    /// <summary>
    /// The dialog's wheels are five rows high, 390, which leaves 156 above and below the middle
    /// row: two full rows on each side. An even number of rows would put a gap between rows in the
    /// middle instead.
    /// </summary>
    public const float RowHeight = 78f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        // Registers the recipe alone; the objects are built when the factory is called.
        Resources.RegisterTemplate(ScrollPickerPanelController.PrefabPath, () => BuildDialog("ScrollPickerPanel", null).gameObject);
    }

    /// <summary>A wheel column of the given size whose rows are <see cref="RowHeight"/> high.</summary>
    public static ScrollSnapColumnController BuildColumn(string name, Transform parent, Vector2 size, Vector2 position, float fontSize = 34f)
    {
        var root = UIStyle.Rect(name, parent, size, position);
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        var hit = root.gameObject.AddComponent<Image>();
        // Fully transparent, yet it still gives the pointer something to hit, so a drag can start
        // anywhere on the column and not just on a label.
        hit.color = new Color(1f, 1f, 1f, 0f);

        var viewport = UIStyle.Stretched("Viewport", root);
        // Clips the rows that lie outside the column's rectangle.
        viewport.gameObject.AddComponent<RectMask2D>();

        var content = UIStyle.Rect("Content", viewport, Vector2.Zero);
        // Anchored and pivoted at the top edge: position 0 shows the start of the list, and a
        // larger y moves the content up towards later rows.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // With the anchors stretched sideways, a width of 0 means the viewport's full width. The
        // height comes from the size fitter below.
        content.sizeDelta = new Vector2(0f, 0f);
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Rows keep their preferred height. Expanding them would stretch a short list and break
        // the even row step that centring depends on.
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The content grows with its rows: ten rows of 78 make it 780 high.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;

        // Placed under the column's root and not under the content, where the layout would count
        // the template as a row.
        var row = UIStyle.Rect("ItemTemplate", root, new Vector2(size.X, RowHeight));
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var label = UIStyle.Label("Label", row, "", fontSize, UIStyle.Ink, new Vector2(size.X, RowHeight));
        UIStyle.Stretch(label.rectTransform);
        // The template itself stays hidden, and a plain copy of it starts out inactive too.
        row.gameObject.SetActive(false);

        var column = root.gameObject.AddComponent<ScrollSnapColumnController>();
        column.scrollView = scroll;
        column.optionItemPrefab = row.gameObject;
        return column;
    }

    /// <summary>The picker dialog: backdrop, sliding sheet with title, the three column layouts, cancel and confirm.</summary>
    public static ScrollPickerPanelController BuildDialog(string name, Transform? parent)
    {
        var root = UIStyle.Stretched(name, parent);
        UIStyle.DimMask("Backdrop", root);
        var motion = UIStyle.Stretched("DialogMotionRoot", root);
        // Everything but the backdrop hangs below this object, so the sheet can move and fade
        // while the dimming stays in place.
        motion.gameObject.AddComponent<CanvasGroup>();

        // The sheet's bottom corners sit below the screen's edge.
        var sheet = UIStyle.Panel("Image (1)", motion, new Vector2(750, 700), UIStyle.Cream, 40f, position: new Vector2(0, -812 + 310));
        // Offsets count from the centre: at y = -502 a sheet 700 high reaches from -152 down to
        // -852, which is 40 past -812.
        sheet.rectTransform.anchorMin = sheet.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);

        var titleBar = UIStyle.Rect("Title", motion, new Vector2(460, 64), new Vector2(0, -230));
        var bar = titleBar.gameObject.AddComponent<HorizontalLayoutGroup>();
        bar.childAlignment = TextAnchor.MiddleCenter;
        bar.childControlWidth = true;
        bar.childControlHeight = true;
        bar.childForceExpandWidth = true;
        UIStyle.Label("TitleText", titleBar, "", 34f, UIStyle.Ink, new Vector2(460, 64), bold: true);

        var scrollRoot = UIStyle.Rect("ScrollBK", motion, new Vector2(690, RowHeight * 5), new Vector2(0, -470));
        var card = scrollRoot.gameObject.AddComponent<Image>();
        card.color = UIStyle.Card;
        card.cornerRadius = 28f;
        // Decoration must not take the pointer away from the wheels.
        card.raycastTarget = false;

        // The bars are created before the columns and so are drawn behind the row texts. Each is
        // 70 high, 4 less than a row at top and bottom, and the x offsets match the three columns
        // further down.
        Highlight("ChooseHighlight", scrollRoot, new Vector2(206, RowHeight - 8), -224);
        Highlight("ChooseHighlight (1)", scrollRoot, new Vector2(206, RowHeight - 8), 0);
        Highlight("ChooseHighlight (2)", scrollRoot, new Vector2(206, RowHeight - 8), 224);
        Highlight("SingleChooseHighlight", scrollRoot, new Vector2(650, RowHeight - 8), 0);

        float h = RowHeight * 5;
        // The single wheel and the three narrow ones cover the same area, as does the double
        // layout below, so one layout at a time should be visible. The narrow ones are 220 wide at
        // a step of 224, which leaves gaps of 4.
        BuildColumn("SingleColumnLayout", scrollRoot, new Vector2(650, h), Vector2.Zero);
        BuildColumn("ColumnLeft", scrollRoot, new Vector2(220, h), new Vector2(-224, 0));
        BuildColumn("ColumnMiddle", scrollRoot, new Vector2(220, h), Vector2.Zero);
        BuildColumn("ColumnRight", scrollRoot, new Vector2(220, h), new Vector2(224, 0));

        // Has its own parent, so bar, wheels and separator can be switched together. The wheels
        // span -320 to -20 and 20 to 320, with the separator over the gap of 40.
        var dbl = UIStyle.Rect("DoubleColumnLayout", scrollRoot, new Vector2(690, h));
        Highlight("DoubleChooseHighlight", dbl, new Vector2(650, RowHeight - 8), 0);
        BuildColumn("ColumnFirst", dbl, new Vector2(300, h), new Vector2(-170, 0));
        BuildColumn("ColumnSecond", dbl, new Vector2(300, h), new Vector2(170, 0));
        UIStyle.Label("DoubleColumnSeparator", dbl, "", 40f, UIStyle.Accent, new Vector2(60, RowHeight), bold: true);

        UIStyle.PillButton("CancelBTN", motion, new Vector2(300, 88), "取消", primary: false, position: new Vector2(-170, -735))
            .GetComponent<Image>()!.color = UIStyle.Card;
        UIStyle.PillButton("ConfirmBTN", motion, new Vector2(300, 88), "确定", primary: true, position: new Vector2(170, -735));

        root.gameObject.SetActive(false);
        // Added last, when the children it looks up by name all exist; the dialog is returned
        // hidden.
        var controller = root.gameObject.AddComponent<ScrollPickerPanelController>();
        // Callers that pass no title still get a heading over the wheels.
        controller.defaultTitle = "请选择";
        return controller;
    }

    static void Highlight(string name, Transform parent, Vector2 size, float x)
    {
        // Only x varies: at y = 0 the bar lies on the middle row of a wheel centred in the same
        // parent.
        var rt = UIStyle.Rect(name, parent, size, new Vector2(x, 0));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = UIStyle.Hex(0xFFE9D2);
        image.cornerRadius = 20f;
        image.raycastTarget = false;
    }
}
