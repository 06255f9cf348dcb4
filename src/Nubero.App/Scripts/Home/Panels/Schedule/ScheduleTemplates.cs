/*
 * Creates the schedule screen's object tree in code and hands back the controller that runs it.
 * Register supplies the list row as a resource template, while Build makes the list panel first,
 * then the edit sheet and three popups as its siblings, and adds the controller last because it
 * takes references from what was built. Small helpers produce the repeated shapes: overlays,
 * setting rows, page cards, wheels and option lists. Apart from the close button of the list
 * panel, the buttons get no click handler here, so object names and component fields are the
 * contract with the code that uses them.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Code-built pieces of the schedule screen in the app's warm look, with every name the panel looks up: the
/// panel "SchedulePanel" in "ScheduleRoot", the sheet "AddSchedulePanel" with its four pages, the delete
/// confirmation, Tuvel's reminder popup, the permission popup, and the row template "Item/ScheduleItem".
/// </summary>
public static class ScheduleTemplates
{
    /// <summary>
    /// Shared by the row, its layout height, the action area behind it and the action buttons, so
    /// the parts stay aligned when it changes.
    /// </summary>
    const float RowHeight = 156f;
    const float CardCornerRadius = 28f;

    /// <summary>
    /// The position in this array becomes the number in the option row's name, and the length sets
    /// the page's height. Reordering the texts therefore changes which choice "Option_2" stands
    /// for.
    /// </summary>
    public static readonly string[] RemindOptions = { "不提醒", "在日程时间提醒", "提前5分钟", "提前15分钟", "提前半小时", "提前1小时", "提前1天" };
    public static readonly string[] RepeatOptions = { "不重复", "每天", "每周", "每月", "每年" };

    /// <summary>
    /// Runs before the first scene loads, so the row path is registered by the time scene code asks
    /// for it. What is registered is a factory, so no row is built at this point.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(SchedulePanelController.ScheduleItemPath, () => BuildRow(null).gameObject);
    }

    public static SchedulePanelController Build(Transform parent)
    {
        var root = UIStyle.Stretched("ScheduleRoot", parent);

        var panelRoot = UIStyle.Stretched("SchedulePanel", root);
        // The panel is switched off before its content and controller are added, so the
        // controller's fields further down are filled in while its object is inactive.
        panelRoot.gameObject.SetActive(false);
        var (cardRt, scroll, _) = ListCard(panelRoot, "我的日程", 200f);
        var close = HomeWidgets.IconButton("ScheduleCloseButton", cardRt, "close", "", 72f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -34f));

        // The empty-list picture and text are children of the scroll area and not of its
        // "Content", so they take no place in the row layout and do not scroll with the rows. The
        // picture ignores raycasts so that it does not catch drags meant for the list.
        var empty = HomeWidgets.Picture("CenterImage", scroll, HomeArt.TuvelAvatar(), new Vector2(220f, 220f), new Vector2(0f, 80f));
        empty.raycastTarget = false;
        UIStyle.Label("CenterTipsImage", scroll, SchedulePanelController.EmptyListText, 28f, UIStyle.Secondary, new Vector2(600f, 50f), position: new Vector2(0f, -80f));

        var add = UIStyle.PillButton("AddScheduleButton", cardRt, new Vector2(420f, 96f), "＋ 添加日程", true);
        HomeWidgets.At((RectTransform)add.transform, 0.5f, 0f, new Vector2(0f, 120f));

        // The sheet and popups sit beside the panel under the root, so hiding the panel object
        // does not hide them, and being later siblings they draw above it. The sheet must exist
        // before the two template lookups below, which search this tree for its wheel and day
        // cell.
        BuildSheet(root);
        BuildDeletePop(root);
        BuildTuvelPop(root);
        BuildPermissionPop(root);

        var panel = panelRoot.gameObject.AddComponent<SchedulePanelController>();
        panel.panelName = "SchedulePanel";
        panel.panelRoot = panelRoot.gameObject;
        panel.animationType = PanelAnimationType.SlideFromBottom;
        panel.offscreenDistance = 1400f;
        panel.clickableRect = cardRt;
        panel.hideBottomUIOnShow = true;
        close.onClick.AddListener(panel.HideSchedulePanel);
        // The wheels' row template doubles as the panel's time option template.
        panel.timeOptionItemPrefab = root.GetComponentInChildren<ScrollSnapColumnController>(true)?.optionItemPrefab;
        // A failed lookup leaves the field null without an error, so renaming the day cell in
        // DayCell has to be matched here.
        panel.perDayForMonthItemPrefab = root.FindDeep("ScheduleDayCellTemplate")?.gameObject;
        return panel;
    }

    /// <summary>The cream card with its title and the scrolling list "AllScheduleScrollView" whose rows stack from the top.</summary>
    internal static (RectTransform card, RectTransform scroll, ScrollRect scrollRect) ListCard(RectTransform panelRoot, string titleText, float bottom)
    {
        var card = UIStyle.Panel("ScheduleCard", panelRoot, new Vector2(750f, 1300f), UIStyle.Cream, 48f);
        // The card hangs 48 units below the bottom edge, the same as its corner radius, so the
        // lower rounded corners are out of view and it looks attached to the screen's edge.
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, new Vector2(0f, -48f));
        var cardRt = card.rectTransform;
        var title = UIStyle.Label("Title", cardRt, titleText, 40f, UIStyle.Ink, new Vector2(400f, 60f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(title.rectTransform, 0f, 1f, new Vector2(40f, -40f));

        var scroll = UIStyle.Rect("AllScheduleScrollView", cardRt, Vector2.Zero);
        scroll.anchorMin = Vector2.Zero;
        scroll.anchorMax = Vector2.One;
        // The insets leave a width of 750 - 32 - 32 = 686, which is the width BuildRow gives a
        // row. The top inset of 130 keeps the list under the title, and with a bottom of 200 the
        // visible height is 1300 - 200 - 130 = 970.
        scroll.offsetMin = new Vector2(32f, bottom);
        scroll.offsetMax = new Vector2(-32f, -130f);
        // The invisible image gives the scroll area a surface that receives drags in the gaps
        // between rows, and the mask next to it clips rows that scroll past the edges.
        scroll.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        scroll.gameObject.AddComponent<RectMask2D>();
        var (sr, _) = UIStyle.VerticalList(scroll, scroll, "Content", new RectOffset(0, 0, 6, 24), 18f);
        panelRoot.gameObject.AddComponent<ScheduleSwipeGroup>().scrollRect = sr;
        return (cardRt, scroll, sr);
    }

    /// <summary>
    /// Returns a hidden full-size layer whose dim background takes raycasts, so touches do not
    /// reach the screen underneath. Callers add their card afterwards, which puts it above the dim.
    /// </summary>
    static RectTransform Overlay(string name, Transform parent)
    {
        var pop = UIStyle.Stretched(name, parent);
        var dim = UIStyle.DimMask("Dim", pop);
        dim.raycastTarget = true;
        pop.gameObject.SetActive(false);
        return pop;
    }

    /// <summary>
    /// Builds the sheet from back to front: dim, card, buttons, setting rows, result tips and
    /// finally the pages, which therefore cover the rest when shown.
    /// </summary>
    static void BuildSheet(Transform root)
    {
        var sheet = UIStyle.Stretched("AddSchedulePanel", root);
        var dim = UIStyle.DimMask("Dim", sheet);
        dim.raycastTarget = true;
        var card = UIStyle.Panel("SheetCard", sheet, new Vector2(750f, 1040f), UIStyle.Cream, 48f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, new Vector2(0f, -48f));
        var c = card.rectTransform;
        var title = UIStyle.Label("SheetTitle", c, "添加日程", 36f, UIStyle.Ink, new Vector2(400f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));

        // Both buttons belong to the sheet and not to the card, so a lookup that starts at
        // "SheetCard" will not find them. At 300 wide and 170 either side of the centre they leave
        // a gap of 40.
        var cancel = UIStyle.PillButton("CancelButton", sheet, new Vector2(300f, 96f), "取消", false);
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 0f, new Vector2(-170f, 80f));
        var confirm = UIStyle.PillButton("ConfirmButton", sheet, new Vector2(300f, 96f), "保存", true);
        HomeWidgets.At((RectTransform)confirm.transform, 0.5f, 0f, new Vector2(170f, 80f));

        // Setting rows step down by 130, which is a height of 110 plus a gap of 20. The fourth
        // starts at -520 and ends at -630 in a card 1040 high.
        var nameItem = Setting(c, "SettingItem_ScheduleName", "名称", -130f);
        var nameButton = Stretch(nameItem, "ChangeNameButton");
        var nameLabel = UIStyle.Label("NameText", nameButton, "", 30f, UIStyle.Ink, new Vector2(430f, 56f), TextAlignmentOptions.Right, true);
        HomeWidgets.At(nameLabel.rectTransform, 1f, 0.5f, new Vector2(ValueRight, 0f));
        // The field is a child of the row and not of the button, so either can be switched on or
        // off without affecting the other.
        var field = HomeWidgets.TextField("NameTextInputField", nameItem, new Vector2(440f, 80f), "请输入日程名称");
        HomeWidgets.At((RectTransform)field.transform, 1f, 0.5f, new Vector2(-20f, 0f));

        var timeItem = Setting(c, "SettingItem_ScheduleTime", "时间", -260f);
        var dt = Stretch(timeItem, "ChangeDayAndTimeButton");
        var dtText = UIStyle.Label("DayAndTimeText", dt, "", 28f, UIStyle.Ink, new Vector2(470f, 56f), TextAlignmentOptions.Right, true);
        HomeWidgets.At(dtText.rectTransform, 1f, 0.5f, new Vector2(ValueRight, 0f));

        var remindItem = Setting(c, "SettingItem_ScheduleRemind", "提醒", -390f);
        var rb = Stretch(remindItem, "ChangeTimeButton");
        var rText = UIStyle.Label("RemindTimeText", rb, "", 28f, UIStyle.Ink, new Vector2(430f, 56f), TextAlignmentOptions.Right, true);
        HomeWidgets.At(rText.rectTransform, 1f, 0.5f, new Vector2(ValueRight, 0f));

        var repeatItem = Setting(c, "SettingItem_ScheduleRepeat", "重复", -520f);
        // This button has the same name as the one in the remind row, so a search has to start
        // from the row itself; from the sheet, the name alone is ambiguous.
        var pb = Stretch(repeatItem, "ChangeTimeButton");
        var pText = UIStyle.Label("RepeatTimeText", pb, "", 28f, UIStyle.Ink, new Vector2(430f, 56f), TextAlignmentOptions.Right, true);
        HomeWidgets.At(pText.rectTransform, 1f, 0.5f, new Vector2(ValueRight, 0f));

        Tips(c, "AddScheduleSuccessTipsImage", "添加成功", UIStyle.Success);
        Tips(c, "AddScheduleFailTipsImage", "添加失败", UIStyle.Error);

        // The four pages share this parent and its one dim layer. Showing a page takes three
        // active levels, the sheet, this parent and the page itself, since each of them starts
        // inactive.
        var pages = UIStyle.Stretched("PopPageContent", sheet);
        UIStyle.DimMask("PageDim", pages).raycastTarget = true;
        BuildDayPage(pages);
        BuildTimePage(pages);
        BuildOptionPage(pages, "RemindChoosePage", "提醒", RemindOptions);
        BuildOptionPage(pages, "RepeatChoosePage", "重复", RepeatOptions);
        pages.gameObject.SetActive(false);
        sheet.gameObject.SetActive(false);
    }

    /// <summary>
    /// The y offset runs from the card's top edge, so lower rows have more negative values. The
    /// caption occupies 32 to 172 from the left; a value 430 wide ending at ValueRight begins at
    /// 670 - 56 - 430 = 184, clear of it.
    /// </summary>
    internal static RectTransform Setting(RectTransform card, string name, string caption, float y)
    {
        var item = UIStyle.Panel(name, card, new Vector2(670f, 110f), Color.white, 28f, shadow: false);
        HomeWidgets.At(item.rectTransform, 0.5f, 1f, new Vector2(0f, y));
        var label = UIStyle.Label("Caption", item.rectTransform, caption, 30f, UIStyle.Secondary, new Vector2(140f, 56f), TextAlignmentOptions.Left);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(32f, 0f));
        return item.rectTransform;
    }

    /// <summary>A row's value ends this far from the row's right edge, clear of the arrow.</summary>
    const float ValueRight = -56f;

    /// <summary>
    /// Makes the whole row tappable: the image is fully transparent but still serves as the
    /// button's raycast target. The returned rect is the button itself, so labels added to it move
    /// and hide with it.
    /// </summary>
    internal static RectTransform Stretch(RectTransform parent, string name)
    {
        var rt = UIStyle.Stretched(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, 0f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The arrow covers 16 to 44 units from the right edge, which leaves 12 units before a
        // value that ends at ValueRight.
        var arrow = HomeWidgets.Picture("Arrow", rt, HomeArt.Icon("arrow", 0xB9AEA3), new Vector2(28f, 28f));
        HomeWidgets.At(arrow.rectTransform, 1f, 0.5f, new Vector2(-16f, 0f));
        return rt;
    }

    /// <summary>
    /// Both result tips are placed on the same spot and start hidden, so whoever shows one should
    /// hide the other or they overlap.
    /// </summary>
    static void Tips(RectTransform card, string name, string text, Color color)
    {
        var tips = UIStyle.Panel(name, card, new Vector2(260f, 80f), color, 40f);
        HomeWidgets.At(tips.rectTransform, 0.5f, 0.5f, new Vector2(0f, 120f));
        UIStyle.Label("Text", tips.rectTransform, text, 30f, Color.white, new Vector2(260f, 80f), bold: true);
        tips.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the inner card for callers to fill, while the given name goes to the outer page,
    /// which is the object to switch on and off. The card may stay active because its inactive page
    /// already hides it.
    /// </summary>
    static RectTransform PageCard(RectTransform pages, string name, string title, float height)
    {
        var page = UIStyle.Stretched(name, pages);
        var card = UIStyle.Panel("Card", page, new Vector2(690f, height), Color.white, 32f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0.5f, new Vector2(0f, 40f));
        var t = UIStyle.Label("PageTitle", card.rectTransform, title, 34f, UIStyle.Ink, new Vector2(400f, 56f), bold: true);
        HomeWidgets.At(t.rectTransform, 0.5f, 1f, new Vector2(0f, -28f));
        var close = HomeWidgets.IconButton("CloseButton", card.rectTransform, "close", "", 60f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-24f, -24f));
        var cancel = UIStyle.PillButton("CancelButton", card.rectTransform, new Vector2(280f, 88f), "取消", false);
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 0f, new Vector2(-160f, 36f));
        var confirm = UIStyle.PillButton("ConfirmButton", card.rectTransform, new Vector2(280f, 88f), "确定", true);
        HomeWidgets.At((RectTransform)confirm.transform, 0.5f, 0f, new Vector2(160f, 36f));
        page.gameObject.SetActive(false);
        return card.rectTransform;
    }

    static void BuildDayPage(RectTransform pages)
    {
        // The page title is left empty because MonthGrid puts its own month label at the same
        // position.
        var card = PageCard(pages, "DayForMonthChoosePage", "", 900f);
        MonthGrid(card, "CurrentYearMonthText");
        var holder = UIStyle.Rect("DayCellTemplates", card, Vector2.Zero);
        // The inactive holder hides the template while the template's own active flag stays on, so
        // a copy placed under an active parent is visible without further switching.
        holder.gameObject.SetActive(false);
        DayCell(holder);
    }

    /// <summary>The month title between its two arrows, the weekday heads from Sunday, and the seven-column grid.</summary>
    internal static RectTransform MonthGrid(RectTransform card, string titleName)
    {
        var month = UIStyle.Label(titleName, card, "", 34f, UIStyle.Ink, new Vector2(300f, 56f), bold: true);
        HomeWidgets.At(month.rectTransform, 0.5f, 1f, new Vector2(0f, -28f));
        var prev = HomeWidgets.IconButton("LeftSubtractButton", card, "arrow", "", 56f);
        HomeWidgets.At((RectTransform)prev.transform, 0.5f, 1f, new Vector2(-200f, -28f));
        // A negative x scale mirrors the shared arrow icon, so the two month buttons point in
        // opposite directions.
        prev.transform.localScale = new Vector3(-1f, 1f, 1f);
        var next = HomeWidgets.IconButton("RightAddButton", card, "arrow", "", 56f);
        HomeWidgets.At((RectTransform)next.transform, 0.5f, 1f, new Vector2(200f, -28f));
        string[] week = { "日", "一", "二", "三", "四", "五", "六" };
        for (int i = 0; i < 7; i++)
        {
            var w = UIStyle.Label("Weekday" + i, card, week[i], 24f, i is 0 or 6 ? UIStyle.Pink : UIStyle.Secondary, new Vector2(88f, 40f), bold: true);
            // Seven columns of 88 take 616 units, and 37 is the margin left on either side of a
            // 690 wide card. Saturday starts at 37 + 6 * 88 = 565. The grid below has the same
            // column width, so heads and days line up.
            HomeWidgets.At(w.rectTransform, 0f, 1f, new Vector2(37f + i * 88f, -110f));
        }
        // Six rows of 84 need 504 of the 540 height. Six can occur: a 31-day month that starts on
        // a Saturday uses 6 blanks + 31 days = 37 cells, more than five rows hold.
        var grid = UIStyle.Rect("DateGrid", card, new Vector2(616f, 540f));
        HomeWidgets.At(grid, 0.5f, 1f, new Vector2(0f, -160f));
        UIStyle.ColumnGrid(grid, new Vector2(88f, 84f), Vector2.Zero, 7);
        // With switching off disallowed, tapping the chosen day again keeps it chosen. DayCell
        // assigns no group; a cell joins one in SchedulePanelDayItem.Configure.
        grid.gameObject.AddComponent<ToggleGroup>().allowSwitchOff = false;
        return grid;
    }

    /// <summary>The grid's day cell: a tap area whose toggle shows the selection disc, and the day number.</summary>
    internal static RectTransform DayCell(Transform parent)
    {
        var root = UIStyle.Rect("ScheduleDayCellTemplate", parent, new Vector2(88f, 84f));
        // The names "Toggle" and "DayText" are among those SchedulePanelDayItem.CacheReferences
        // searches for, so keep them in step with it.
        var tap = UIStyle.Stretched("Toggle", root);
        var tapImage = tap.gameObject.AddComponent<Image>();
        tapImage.color = new Color(1f, 1f, 1f, 0f);
        var disc = UIStyle.Rect("Selected", tap, new Vector2(68f, 68f));
        var discImage = disc.gameObject.AddComponent<Image>();
        discImage.color = UIStyle.Accent;
        // Half of the 68 unit side, which turns the square into a circle.
        discImage.cornerRadius = 34f;
        discImage.raycastTarget = false;
        var toggle = tap.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = tapImage;
        // The toggle shows this graphic while it is on, so selecting a day needs no extra code for
        // the disc. The tap image stays the raycast target because the disc ignores raycasts.
        toggle.graphic = discImage;
        toggle.transition = Selectable.Transition.None;
        var day = UIStyle.Label("DayText", root, "", 30f, UIStyle.Ink, new Vector2(88f, 44f));
        day.fontStyle = FontStyles.Bold;
        return root;
    }

    static void BuildTimePage(RectTransform pages)
    {
        var card = PageCard(pages, "TimeForDayChoosePage", "选择时间", 700f);
        // Built before the wheels so that it lies behind their digits. Band, wheels and colon
        // share the vertical offset 20; a wheel is five rows high, so its third row rests on the
        // band.
        var band = UIStyle.Rect("SelectedBand", card, new Vector2(560f, ScrollPickerTemplates.RowHeight), new Vector2(0f, 20f));
        var bandImage = band.gameObject.AddComponent<Image>();
        bandImage.color = UIStyle.Hex(0xFFEBD6);
        bandImage.cornerRadius = 20f;
        bandImage.raycastTarget = false;
        Column(card, "HourScrollView", "SelectedHour", -130f);
        // Wheels 220 wide at -130 and 130 cover -240 to -20 and 20 to 240, which leaves exactly
        // the 40 units the colon takes.
        Column(card, "MinuteScrollView", "SelectedMinute", 130f);
        UIStyle.Label("Colon", card, ":", 40f, UIStyle.Ink, new Vector2(40f, 80f), bold: true, position: new Vector2(0f, 20f));
    }

    static void Column(RectTransform card, string name, string selected, float x)
    {
        var column = ScrollPickerTemplates.BuildColumn(name, card, new Vector2(220f, ScrollPickerTemplates.RowHeight * 5), new Vector2(x, 20f), 32f);
        // Relies on BuildColumn having set both the scroll view and its viewport; a null in either
        // would throw here. The rect added below draws nothing and marks the one-row area at the
        // viewport's centre.
        var viewport = column.scrollView!.viewport!;
        var sel = UIStyle.Rect(selected, viewport, new Vector2(220f, ScrollPickerTemplates.RowHeight));
        HomeWidgets.At(sel, 0.5f, 0.5f, Vector2.Zero);
    }

    static void BuildOptionPage(RectTransform pages, string name, string title, string[] options)
    {
        // Height grows with the list: 7 options give 220 + 602 = 822 and 5 give 650. The last row
        // ends at 90 + 86 per option, so 130 units remain at the bottom, enough for buttons 88
        // high placed 36 above the edge.
        var card = PageCard(pages, name, title, 220f + options.Length * 86f);
        var group = card.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = false;
        for (int i = 0; i < options.Length; i++)
        {
            var row = UIStyle.Rect("Option_" + i, card, new Vector2(600f, 76f));
            HomeWidgets.At(row, 0.5f, 1f, new Vector2(0f, -100f - i * 86f));
            var bg = row.gameObject.AddComponent<Image>();
            bg.color = UIStyle.Hex(0xFBF1E4);
            bg.cornerRadius = 38f;
            var on = UIStyle.Stretched("On", row);
            var onImage = on.gameObject.AddComponent<Image>();
            onImage.color = UIStyle.Hex(0xFFD9B0);
            onImage.cornerRadius = 38f;
            onImage.raycastTarget = false;
            var label = UIStyle.Label("Label", row, options[i], 30f, UIStyle.Ink, new Vector2(600f, 76f), bold: true);
            UIStyle.Stretch(label.rectTransform);
            var toggle = row.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            toggle.graphic = onImage;
            // The shared group makes the options exclusive. No option is switched on explicitly
            // here, so the current choice has to be set when the page is used.
            toggle.group = group;
        }
    }

    static void BuildDeletePop(Transform root)
    {
        var pop = Overlay("DeleteScheduleConfirmPop", root);
        var card = UIStyle.Panel("Card", pop, new Vector2(600f, 380f), Color.white, 32f);
        UIStyle.Label("Title", card.rectTransform, "确定删除这个日程吗？", 34f, UIStyle.Ink, new Vector2(520f, 60f), bold: true, position: new Vector2(0f, 90f));
        UIStyle.Label("Hint", card.rectTransform, "删除后不会再提醒", 26f, UIStyle.Secondary, new Vector2(520f, 44f), position: new Vector2(0f, 30f));
        UIStyle.PillButton("CancelButton", card.rectTransform, new Vector2(240f, 88f), "取消", false, new Vector2(-135f, -100f));
        var confirm = UIStyle.PillButton("ConfirmButton", card.rectTransform, new Vector2(240f, 88f), "删除", true, new Vector2(135f, -100f));
        // Recolours the accent pill as a destructive action. The null-forgiving mark relies on
        // PillButton placing an Image on the button's own object.
        confirm.GetComponent<Image>()!.color = UIStyle.Error;
    }

    static void BuildTuvelPop(Transform root)
    {
        var pop = Overlay("TuvelRemindPop", root);
        var card = UIStyle.Panel("Card", pop, new Vector2(620f, 560f), Color.white, 40f, position: new Vector2(0f, -40f));
        // The picture is added to the overlay after the card, so it overlaps the card's top edge
        // instead of being laid out inside it. The card's top is at -40 + 280 = 240 and the
        // picture spans 180 to 420, so 60 units overlap.
        var mascot = HomeWidgets.Picture("Tuvel", pop, HomeArt.TuvelAvatar(), new Vector2(240f, 240f), new Vector2(0f, 300f));
        mascot.raycastTarget = false;
        UIStyle.Label("Heading", card.rectTransform, "到点啦，别忘了这件事哦", 28f, UIStyle.Secondary, new Vector2(540f, 44f), position: new Vector2(0f, 150f));
        // The time and content labels start empty and have to be filled before the popup is shown.
        UIStyle.Label("TimeText", card.rectTransform, "", 64f, UIStyle.Accent, new Vector2(540f, 90f), bold: true, position: new Vector2(0f, 70f));
        UIStyle.Label("RemindContentText", card.rectTransform, "", 34f, UIStyle.Ink, new Vector2(540f, 100f), bold: true, position: new Vector2(0f, -30f));
        UIStyle.PillButton("RemindLaterButton", card.rectTransform, new Vector2(250f, 92f), "稍后提醒", false, new Vector2(-140f, -190f));
        UIStyle.PillButton("ConfirmButton", card.rectTransform, new Vector2(250f, 92f), "知道啦", true, new Vector2(140f, -190f));
    }

    /// <summary>
    /// Builds just the hidden popup; asking for the permission and reacting to the two buttons is
    /// left to the code that finds them by name.
    /// </summary>
    static void BuildPermissionPop(Transform root)
    {
        var pop = Overlay("RemindPermissionRequestPop", root);
        var card = UIStyle.Panel("Card", pop, new Vector2(620f, 440f), Color.white, 32f);
        UIStyle.Label("Title", card.rectTransform, "开启通知", 36f, UIStyle.Ink, new Vector2(540f, 60f), bold: true, position: new Vector2(0f, 130f));
        UIStyle.Label("Body", card.rectTransform, "允许通知后，日程提醒才能准时送达", 28f, UIStyle.Secondary, new Vector2(540f, 90f), position: new Vector2(0f, 40f));
        UIStyle.PillButton("CancelButton", card.rectTransform, new Vector2(250f, 92f), "暂不", false, new Vector2(-140f, -120f));
        UIStyle.PillButton("ConfirmButton", card.rectTransform, new Vector2(250f, 92f), "去开启", true, new Vector2(140f, -120f));
    }

    /// <summary>The row template: a white card that slides left over its edit and delete actions.</summary>
    public static ScheduleItem BuildRow(Transform? parent)
    {
        var root = UIStyle.Rect("ScheduleItem", parent, new Vector2(686f, RowHeight));
        // The preferred height tells the list's layout how tall the row is, and the mask cuts off
        // the front card where it slides beyond the row.
        root.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        root.gameObject.AddComponent<RectMask2D>();
        // Created before the front card, so it lies behind and is uncovered by the slide. Its
        // width of 260 fits two buttons of 130.
        var actions = UIStyle.Rect("ActionArea", root, new Vector2(260f, RowHeight));
        HomeWidgets.At(actions, 1f, 0.5f, Vector2.Zero);
        var edit = ActionButton(actions, "EditButton", "编辑", UIStyle.Accent, -130f);
        var delete = ActionButton(actions, "DeleteButton", "删除", UIStyle.Error, 0f);

        var front = UIStyle.Panel("SwipeContent", root, new Vector2(686f, RowHeight), Color.white, CardCornerRadius, shadow: false);
        // Stretching replaces the fixed size given above, so the front card follows the row if the
        // list resizes it.
        UIStyle.Stretch(front.rectTransform);
        var f = front.rectTransform;
        var date = UIStyle.Label("DayText", f, "", 24f, UIStyle.Secondary, new Vector2(200f, 34f), TextAlignmentOptions.Left);
        HomeWidgets.At(date.rectTransform, 0f, 1f, new Vector2(32f, -24f));
        var time = UIStyle.Label("TimeText", f, "", 40f, UIStyle.Ink, new Vector2(140f, 56f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(time.rectTransform, 0f, 0f, new Vector2(32f, 26f));
        // The text spans 196 to 526 from the left, and the badge begins at 686 - 24 - 112 = 550,
        // so widening it by more than 24 runs into the badge.
        var content = UIStyle.Label("RemindContentText", f, "", 30f, UIStyle.Ink, new Vector2(330f, 44f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(content.rectTransform, 0f, 0.5f, new Vector2(196f, 0f));
        var wait = UIStyle.Panel("WaitForRemindImage", f, new Vector2(112f, 48f), UIStyle.Hex(0xFFEBD6), 24f, shadow: false);
        HomeWidgets.At(wait.rectTransform, 1f, 0.5f, new Vector2(-24f, 0f));
        UIStyle.Label("Text", wait.rectTransform, "待提醒", 22f, UIStyle.Accent, new Vector2(112f, 48f), bold: true);
        var ended = UIStyle.Panel("HasEndedImage", f, new Vector2(112f, 48f), UIStyle.Hex(0xEFEAE4), 24f, shadow: false);
        HomeWidgets.At(ended.rectTransform, 1f, 0.5f, new Vector2(-24f, 0f));
        UIStyle.Label("Text", ended.rectTransform, "已提醒", 22f, UIStyle.Secondary, new Vector2(112f, 48f), bold: true);
        // Both badges occupy the same place, so a new row starts with the waiting one visible and
        // this one hidden.
        ended.gameObject.SetActive(false);

        // The components receive direct references to the parts built above. The delete button
        // goes to both the swipe and the item component, so replacing it means updating both.
        var swipe = root.gameObject.AddComponent<ScheduleSwipeItem>();
        swipe.swipeContent = f;
        swipe.actionArea = actions;
        swipe.editButton = edit;
        swipe.deleteButton = delete;
        var item = root.gameObject.AddComponent<ScheduleItem>();
        item.dateText = date;
        item.timeText = time;
        item.contentText = content;
        item.waitForRemindImage = wait.gameObject;
        item.hasEndedImage = ended.gameObject;
        item.deleteButton = delete;
        return item;
    }

    /// <summary>
    /// The x offset is measured from the area's right edge, so delete at 0 and edit at -130 sit
    /// side by side without overlap. The height comes to 156 - 2 * 28 = 100.
    /// </summary>
    static Button ActionButton(RectTransform area, string name, string text, Color color, float x)
    {
        // Clear of the card's rounded corners, so a closed row shows none of its actions at its edge.
        var rt = UIStyle.Rect(name, area, new Vector2(130f, RowHeight - 2f * CardCornerRadius));
        HomeWidgets.At(rt, 1f, 0.5f, new Vector2(x, 0f));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 24f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        UIStyle.Label("Text", rt, text, 28f, Color.white, new Vector2(130f, 60f), bold: true);
        return b;
    }
}
