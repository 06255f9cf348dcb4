/*
 * Builds the objects of the older schedule screens in code and wires their components, so no
 * prefab is loaded. Build makes the list panel, a hidden holder for templates, the add sheet when
 * asked for, and the edit page, then links panel and page to each other. Each screen root is
 * switched off before control returns, and the caller decides when it opens. The object names and
 * the parent order matter, because the screens look up parts by name and later siblings draw over
 * earlier ones.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Code-built pieces of the older schedule screens with every name they look up: the panel with its list and
/// add-button template, the add sheet "AddSchedulePanel" with its calendar page and its own cell template,
/// and the older edit page with its three wheel columns and text field.
/// </summary>
public static class OlderScheduleTemplates
{
    /// <summary>The older panel; with <paramref name="withSheet"/> its add button opens the sheet, else the edit page.</summary>
    public static (ScheduleReminderPanel panel, ScheduleEditPage editPage) Build(Transform parent, bool withSheet)
    {
        var panelRoot = UIStyle.Stretched("ScheduleReminderPanel", parent);
        // Switched off before the panel component is added below, so the component wakes only on
        // the first activation, when its fields are already set.
        panelRoot.gameObject.SetActive(false);
        var (cardRt, _, _) = ScheduleTemplates.ListCard(panelRoot, "日程提醒", 80f);

        // Templates stay active inside a hidden holder outside the panel, so their copies show as made and the
        // panel's own search never takes a template for the list's add button.
        var templates = UIStyle.Rect("OlderScheduleTemplates", parent, Vector2.Zero);
        templates.gameObject.SetActive(false);
        // The add button is made from this template at the end of the list.
        var addTemplate = UIStyle.PillButton("AddScheduleButton", templates, new Vector2(420f, 96f), "＋ 添加日程", true);
        addTemplate.gameObject.AddComponent<LayoutElement>().preferredHeight = 96f;

        // The templates holder is passed on so that the calendar cell is kept beside the add
        // button. Without a sheet the panel gets no cell template. The edit page is built either
        // way.
        var dayCell = withSheet ? BuildSheet(parent, templates) : null;
        var editPage = BuildEditPage(parent);

        var panel = panelRoot.gameObject.AddComponent<ScheduleReminderPanel>();
        panel.panelName = "ScheduleReminderPanel";
        panel.panelRoot = panelRoot.gameObject;
        panel.animationType = PanelAnimationType.SlideFromBottom;
        panel.offscreenDistance = 1400f;
        panel.clickableRect = cardRt;
        panel.closeOnOutsideClick = false;
        panel.addButtonTemplate = addTemplate.gameObject;
        panel.scheduleEditPage = editPage;
        panel.dayItemTemplate = dayCell;
        // The link runs both ways: the panel opens the page, and the page hides the panel's search
        // UI, adds the confirmed row to it and goes back to it on cancel.
        editPage.schedulePanel = panel;
        return (panel, editPage);
    }

    /// <summary>The sheet with its calendar page; returns the calendar's hidden cell template.</summary>
    static GameObject BuildSheet(Transform parent, Transform templates)
    {
        var sheet = UIStyle.Stretched("AddSchedulePanel", parent);
        // The dim layer takes raycasts, so a tap beside the card stops here instead of reaching
        // the list underneath.
        UIStyle.DimMask("Dim", sheet).raycastTarget = true;
        var card = UIStyle.Panel("SheetCard", sheet, new Vector2(750f, 520f), UIStyle.Cream, 48f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, Vector2.Zero);
        var c = card.rectTransform;
        var title = UIStyle.Label("SheetTitle", c, "添加日程", 36f, UIStyle.Ink, new Vector2(400f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));
        var close = HomeWidgets.IconButton("CloseButton", c, "close", "", 64f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -30f));

        var nameItem = ScheduleTemplates.Setting(c, "SettingItem_Name", "名称", -130f);
        var nameButton = ScheduleTemplates.Stretch(nameItem, "ChangeNameButton");
        // Left empty here, since the value belongs to the entry being made. The label is a child
        // of the stretched button, so it moves with its row.
        var nameLabel = UIStyle.Label("NameText", nameButton, "", 30f, UIStyle.Ink, new Vector2(430f, 56f), TextAlignmentOptions.Right, true);
        HomeWidgets.At(nameLabel.rectTransform, 1f, 0.5f, new Vector2(-60f, 0f));
        var dayItem = ScheduleTemplates.Setting(c, "SettingItem_Day", "日期", -260f);
        var dayButton = ScheduleTemplates.Stretch(dayItem, "ChangeDayButton");
        var dayLabel = UIStyle.Label("DayText", dayButton, "", 30f, UIStyle.Ink, new Vector2(430f, 56f), TextAlignmentOptions.Right, true);
        HomeWidgets.At(dayLabel.rectTransform, 1f, 0.5f, new Vector2(-60f, 0f));

        // A child of the sheet, made after the card, so the calendar covers the sheet and
        // disappears with it.
        var page = UIStyle.Stretched("TimeForDayChoosePage", sheet);
        UIStyle.DimMask("PageDim", page).raycastTarget = true;
        var pageCard = UIStyle.Panel("Card", page, new Vector2(690f, 800f), Color.white, 32f);
        HomeWidgets.At(pageCard.rectTransform, 0.5f, 0.5f, new Vector2(0f, 40f));
        ScheduleTemplates.MonthGrid(pageCard.rectTransform, "TitleText");
        var done = UIStyle.PillButton("CloseButton", pageCard.rectTransform, new Vector2(280f, 88f), "确定", true);
        HomeWidgets.At((RectTransform)done.transform, 0.5f, 0f, new Vector2(0f, 36f));
        // The cell goes into the hidden holder, not into the month grid, so the grid holds no
        // template among its days.
        var cell = ScheduleTemplates.DayCell(templates).gameObject;
        // The page is switched off on its own as well as through the sheet. Otherwise opening the
        // sheet would show the calendar at once.
        page.gameObject.SetActive(false);
        sheet.gameObject.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Builds the page and fills in its fields while its root is inactive. A control added here
    /// must be assigned before the root is first activated, because the page binds its buttons only
    /// once, on creation.
    /// </summary>
    static ScheduleEditPage BuildEditPage(Transform parent)
    {
        var root = UIStyle.Stretched("ScheduleEditPage", parent);
        UIStyle.DimMask("Dim", root).raycastTarget = true;
        var card = UIStyle.Panel("EditCard", root, new Vector2(750f, 900f), UIStyle.Cream, 48f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, Vector2.Zero);
        var c = card.rectTransform;
        var title = UIStyle.Label("Title", c, ScheduleEditPage.PanelTitle, 36f, UIStyle.Ink, new Vector2(400f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));
        // Filled in before the page wakes, so its creation finds its buttons.
        root.gameObject.SetActive(false);
        var page = root.gameObject.AddComponent<ScheduleEditPage>();

        (Button b, RichText t) Mode(string name, float x)
        {
            // The caption is empty because the page writes the chosen date, time or text into it.
            // The label search includes inactive objects, which it must, as the root is already
            // off.
            var b = UIStyle.PillButton(name, c, new Vector2(220f, 72f), "", false);
            HomeWidgets.At((RectTransform)b.transform, 0.5f, 1f, new Vector2(x, -130f));
            return (b, b.GetComponentInChildren<RichText>(true)!);
        }
        (page.dateButton, page.dateButtonText) = Mode("DateButton", -235f);
        (page.timeButton, page.timeButtonText) = Mode("TimeButton", 0f);
        (page.contentButton, page.contentButtonText) = Mode("ContentButton", 235f);

        // Made before the columns so that it lies behind them. It is one row high and shares their
        // centre at y = 10, so in a column five rows high it marks the third row.
        var band = UIStyle.Rect("SelectedBand", c, new Vector2(660f, ScrollPickerTemplates.RowHeight), new Vector2(0f, 10f));
        var bandImage = band.gameObject.AddComponent<Image>();
        bandImage.color = UIStyle.Hex(0xFFEBD6);
        bandImage.cornerRadius = 20f;
        // Keeps the band out of raycasts, so it takes no drags or taps meant for the wheels.
        bandImage.raycastTarget = false;
        // The columns are 200 wide and 220 apart, which leaves gaps of 20. Together they span -320
        // to 320, inside the band's -330 to 330.
        float[] xs = { -220f, 0f, 220f };
        var columns = new ScrollSnapColumnController[3];
        var units = new RichText[3];
        for (int i = 0; i < 3; i++)
        {
            columns[i] = ScrollPickerTemplates.BuildColumn("Column" + (i + 1), c, new Vector2(200f, ScrollPickerTemplates.RowHeight * 5), new Vector2(xs[i], 10f), 32f);
            // The unit captions start empty, since they depend on the mode; the page sets them on
            // each mode change.
            units[i] = UIStyle.Label("HighlightText" + (i + 1), c, "", 26f, UIStyle.Secondary, new Vector2(120f, 40f), bold: true);
            HomeWidgets.At(units[i].rectTransform, 0.5f, 1f, new Vector2(xs[i], -200f));
        }
        (page.controller1, page.controller2, page.controller3) = (columns[0], columns[1], columns[2]);
        (page.highlightText1, page.highlightText2, page.highlightText3) = (units[0], units[1], units[2]);

        var wrapper = UIStyle.Rect("InputFieldWrapper", c, new Vector2(660f, 100f), new Vector2(0f, 40f));
        page.contentInputField = HomeWidgets.TextField("ContentInputField", wrapper, new Vector2(660f, 100f), "输入事项内容");
        // Hidden until the page switches to content mode, which shows the field and hides the
        // wheels.
        wrapper.gameObject.SetActive(false);
        page.inputFieldWrapper = wrapper.gameObject;

        page.cancelButton = UIStyle.PillButton("CancelButton", c, new Vector2(300f, 96f), "取消", false);
        HomeWidgets.At((RectTransform)page.cancelButton.transform, 0.5f, 0f, new Vector2(-170f, 100f));
        page.confirmButton = UIStyle.PillButton("ConfirmButton", c, new Vector2(300f, 96f), "确定", true);
        HomeWidgets.At((RectTransform)page.confirmButton.transform, 0.5f, 0f, new Vector2(170f, 100f));

        // Both fields name the same object, the one that carries the component, so closing the
        // root also deactivates the page itself.
        page.editPagePanel = root.gameObject;
        page.panelRoot = root.gameObject;
        page.animationType = PanelAnimationType.SlideFromBottom;
        page.closeOnOutsideClick = false;
        return page;
    }
}
