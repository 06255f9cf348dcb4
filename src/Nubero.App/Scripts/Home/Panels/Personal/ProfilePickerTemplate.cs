/*
 * Assembles the shared popup picker: a dimming mask, a bottom sheet with a highlight band, three
 * wheel columns and two buttons, all under one root. Build makes the parts first and then assigns
 * them to the ScrollPickerPanel_ScheduleStyle it adds to that root, which does the showing and
 * choosing. Column makes the wheels, whose height, like that of the band and the row template,
 * derives from RowHeight.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The popup wheel picker of the profile pages: a bottom sheet of one to three centred columns. The home panel
/// manager sets it up (and so hides it) at start.
/// </summary>
public static class ProfilePickerTemplate
{
    /// <summary>
    /// Height of one option row. A column is five rows high, 5 * 78 = 390, so two rows fit above
    /// and two below the chosen one.
    /// </summary>
    const float RowHeight = 78f;

    public static ScrollPickerPanel_ScheduleStyle Build(Transform parent, string name)
    {
        var root = UIStyle.Stretched(name, parent);
        root.gameObject.AddComponent<CanvasGroup>();
        var mask = UIStyle.DimMask("MaskBackground", root);
        mask.raycastTarget = true;
        mask.gameObject.AddComponent<CanvasGroup>();
        var sheet = UIStyle.Panel("Sheet", root, new Vector2(750f, 640f), UIStyle.Cream, 40f);
        // Lowered by 40, the same as the corner radius, so the rounded bottom corners fall below
        // the parent's edge and the sheet looks square there.
        HomeWidgets.At(sheet.rectTransform, 0.5f, 0f, new Vector2(0f, -40f));

        // Has the same (0, 40) offset as the columns, so it marks their middle row. It is created
        // before them and is therefore drawn behind the option text.
        var band = UIStyle.Rect("SelectedBand", sheet.rectTransform, new Vector2(670f, RowHeight - 8f), new Vector2(0f, 40f));
        var bandImage = band.gameObject.AddComponent<Image>();
        bandImage.color = UIStyle.Hex(0xFFE9D2);
        bandImage.cornerRadius = 20f;
        bandImage.raycastTarget = false;

        var columns = UIStyle.Rect("Columns", sheet.rectTransform, new Vector2(690f, RowHeight * 5), new Vector2(0f, 40f));
        // With child control and expansion off, each column keeps its own 220 width. Three columns
        // and two gaps take 3 * 220 + 2 * 12 = 684 of the 690 units, and the centre alignment
        // keeps a smaller number of active columns in the middle.
        var row = columns.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.spacing = 12f;

        // The row template, active as the rows copied from it: with its empty label it draws nothing and takes no taps.
        var item = UIStyle.Rect("PickerItem", root, new Vector2(220f, RowHeight));
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var label = UIStyle.Label("Label", item, "", 30f, UIStyle.Ink, new Vector2(220f, RowHeight));
        UIStyle.Stretch(label.rectTransform);

        var panel = root.gameObject.AddComponent<ScrollPickerPanel_ScheduleStyle>();
        panel.panelRoot = root.gameObject;
        panel.animationType = PanelAnimationType.FadeOnly;
        panel.closeOnOutsideClick = false;
        panel.maskBackground = mask.gameObject;
        panel.optionItemPrefab = item.gameObject;
        // Three columns are built up front. Birthday and city pickers fill three of them, while
        // sex and MBTI need a single one.
        panel.scrollViews = new ScrollRect?[] { Column("Column0", columns), Column("Column1", columns), Column("Column2", columns) };
        panel.cancelButton = UIStyle.PillButton("PickerCancel", sheet.rectTransform, new Vector2(300f, 88f), "取消", false, new Vector2(-170f, -240f));
        panel.cancelButton.GetComponent<Image>()!.color = UIStyle.Card;
        panel.confirmButton = UIStyle.PillButton("PickerConfirm", sheet.rectTransform, new Vector2(300f, 88f), "确定", true, new Vector2(170f, -240f));
        return panel;
    }

    static ScrollRect Column(string name, Transform parent) =>
        WheelColumnTemplate.Build(name, parent, new Vector2(220f, RowHeight * 5), Vector2.Zero, clampedWithInertia: false);
}
