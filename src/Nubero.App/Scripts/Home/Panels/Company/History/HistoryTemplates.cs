/*
 * Builds the history page, day page and share poster as object trees, then hands the finished
 * labels, buttons and panels to the components that run them. Build makes all three under one
 * parent; Register offers the poster alone as a UI template, built without a parent. Page and
 * MonthView supply the shared frame and month grid, while Figure, Stat and BuildRow make the
 * smaller blocks. Roots are switched off before their main components are added, so those wake
 * with their references already in place. Object names matter too, since some lookups go by name.
 */
using Nubero.Engine.Drawing;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The history page with its month calendar, the day's timeline page and the share poster, built in code.</summary>
public static class HistoryTemplates
{
    public sealed record Built(CompanionshipHistoryPage history, CompanionshipDayDetailPage day, CompanionshipSharePreviewPanelView preview);

    /// <summary>
    /// Sunday first, so indexes 0 and 6 are the weekend columns coloured in MonthView.
    /// </summary>
    static readonly string[] WeekdayNames = { "日", "一", "二", "三", "四", "五", "六" };

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() =>
        Resources.RegisterTemplate("UI/" + CompanionshipSharePreviewPanelView.UiName, () => BuildPreview(null).gameObject);

    /// <summary>All three pages, inactive, under <paramref name="parent"/>.</summary>
    public static Built Build(Transform parent)
    {
        // The day page is built first because the history page is configured with a reference to
        // it.
        var day = BuildDayPage(parent);
        var history = BuildHistoryPage(parent, day);
        // The day page opens over the history page as that one fades out.
        day.transform.SetAsLastSibling();
        // Built after the day page has been moved last, so the poster comes later among the
        // siblings and draws over both pages.
        var preview = BuildPreview(parent);
        return new Built(history, day, preview);
    }

    /// <summary>
    /// Returns the page still active; each caller switches it off before adding its own components.
    /// </summary>
    static RectTransform Page(string name, Transform parent, string title, string backName, out Button back)
    {
        var page = UIStyle.Stretched(name, parent);
        var bg = page.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Cream;
        // The full-size background takes touches, so they do not fall through to the sheet below.
        bg.raycastTarget = true;
        var label = UIStyle.Label("PageTitle", page, title, 40f, UIStyle.Ink, new Vector2(500f, 60f), bold: true);
        HomeWidgets.At(label.rectTransform, 0.5f, 1f, new Vector2(0f, -110f));
        back = BackButton.Build(backName, page, new Vector2(36f, -100f));
        // The back key and the edge swipe press the page's own back button: left to the Company sheet under the
        // page, they would close it unseen, and the page's back button would then bring back a sheet that no
        // longer closes.
        page.gameObject.AddComponent<NavigationBackProvider>().Configure(back, page, NavigationBackPriority.SubPage);
        return page;
    }

    /// <summary>
    /// Builds the title, weekday row and empty day grid for both the history card and the poster.
    /// The prefix keeps their label names apart.
    /// </summary>
    static CalendarMonthView MonthView(string prefix, Transform parent, Vector2 size, Vector2 position, Vector2 cell, bool arrows)
    {
        var root = UIStyle.Rect("CalendarMonthView", parent, size, position);
        // Off while the view's fields are filled, on again at the end. Both callers have already
        // switched off the root above it, so the view does not wake until that page or poster is
        // opened.
        root.gameObject.SetActive(false);
        var view = root.gameObject.AddComponent<CalendarMonthView>();
        float top = size.Y / 2f;
        var title = UIStyle.Label(prefix + "MonthTitle", root, "", arrows ? 34f : 26f, UIStyle.Ink, new Vector2(360f, 56f), bold: true, position: new Vector2(0f, top - 34f));
        // Without arrows both button fields stay null, as on the poster, which shows one fixed
        // month.
        if (arrows)
        {
            view.previousMonthButton = CalendarTemplates.ArrowButton(prefix + "PreviousMonth", root, new Vector2(-size.X / 2f + 60f, top - 34f), left: true);
            view.nextMonthButton = CalendarTemplates.ArrowButton(prefix + "NextMonth", root, new Vector2(size.X / 2f - 60f, top - 34f), left: false);
        }
        // Column pitch is the cell width plus the grid's 4-unit gap: 88 + 4 = 92 on the history
        // card, 76 + 4 = 80 on the poster. It must match the spacing given to ColumnGrid, or the
        // weekday names drift off their columns.
        float step = cell.X + 4f;
        // Column 3 sits at x = 0. With a pitch of 92 the names run from -276 to 276.
        for (int i = 0; i < 7; i++)
            UIStyle.Label(prefix + "Weekday_" + i, root, WeekdayNames[i], 22f, i is 0 or 6 ? UIStyle.Accent : UIStyle.Secondary, new Vector2(cell.X, 36f),
                position: new Vector2(-3 * step + i * step, top - 92f));
        // Room for six week rows, the most a month can touch: a 31-day month starting on Saturday
        // needs 1 + 7 + 7 + 7 + 7 + 2 days. On the history card that is 7 × 92 = 644 wide and 6 ×
        // 86 = 516 high, inside 650 by 660.
        var grid = UIStyle.Rect("CalendarGrid", root, new Vector2(7 * step, 6 * (cell.Y + 2f)), new Vector2(0f, -56f));
        UIStyle.ColumnGrid(grid, cell, new Vector2(4f, 2f), 7, TextAnchor.UpperCenter);
        view.titleText = title;
        view.dateGrid = grid;
        view.weekdayTextColor = UIStyle.Ink;
        view.weekendTextColor = UIStyle.Accent;
        root.gameObject.SetActive(true);
        return view;
    }

    /// <summary>
    /// The number label takes the given name and its box gets the suffix "Box", so a search for
    /// "DailySummaryText" lands on the label. Three boxes 200 wide at -220, 0 and 220 leave gaps of
    /// 20.
    /// </summary>
    static RichText Figure(Transform parent, string name, string caption, float x)
    {
        var box = UIStyle.Rect(name + "Box", parent, new Vector2(200f, 150f), new Vector2(x, 0f));
        UIStyle.Label("Caption", box, caption, 24f, UIStyle.Secondary, new Vector2(200f, 36f), position: new Vector2(0f, 44f));
        var number = UIStyle.Label(name, box, "0", 52f, UIStyle.Accent, new Vector2(200f, 70f), bold: true, position: new Vector2(0f, -6f));
        UIStyle.Label("Unit", box, "分钟", 22f, UIStyle.Secondary, new Vector2(200f, 32f), position: new Vector2(0f, -56f));
        return number;
    }

    // The pair of pills at the foot of the history page (当天详情, 分享) and of the poster over it (保存图片, 分享).
    static readonly Vector2 ActionPillSize = new(320f, 100f);
    /// <summary>
    /// Pills 320 wide centred at -170 and 170 leave 20 between them. The values are shared because
    /// the poster's pair must cover this one exactly.
    /// </summary>
    const float ActionPillX = 170f, ActionPillY = -560f;

    static CompanionshipHistoryPage BuildHistoryPage(Transform parent, CompanionshipDayDetailPage dayPage)
    {
        var page = Page("CompanionshipHistoryPage", parent, "累计陪伴", "HistoryBackButton", out var back);
        // Must come before the components are added. On an active object CompanionshipHistoryPage
        // would wake before Configure, and its name search knows neither "HistoryShareButton" nor
        // "HistoryBackButton", so those clicks would go unheard.
        page.gameObject.SetActive(false);

        // Its top clear of the back button and the title above it, its bottom where it was.
        var card = UIStyle.Panel("CalendarCard", page, new Vector2(690f, 690f), Color.white, 36f, position: new Vector2(0f, 265f));
        var month = MonthView("History", card.rectTransform, new Vector2(650f, 660f), Vector2.Zero, new Vector2(88f, 84f), arrows: true);

        // Starts 20 below the calendar card, whose lower edge is 265 - 345 = -80.
        var line = UIStyle.Rect("MonthLine", page, new Vector2(690f, 60f), new Vector2(0f, -130f));
        UIStyle.Label("MonthCaption", line, "本月陪伴", 28f, UIStyle.Ink, new Vector2(200f, 50f), TextAlignmentOptions.Left, position: new Vector2(-240f, 0f));
        var monthly = UIStyle.Label("MonthlyTotalText", line, "0", 40f, UIStyle.Accent, new Vector2(120f, 56f), bold: true, position: new Vector2(-80f, 0f));
        UIStyle.Label("MonthUnit", line, "天", 28f, UIStyle.Ink, new Vector2(60f, 50f), TextAlignmentOptions.Left, position: new Vector2(0f, 0f));
        // Spans x from 40 to 340, clear of the day count and its unit, so the message can show
        // beside a 0.
        var monthEmpty = UIStyle.Label("MonthEmptyState", line, "本月还没有陪伴记录", 24f, UIStyle.Secondary, new Vector2(300f, 40f), TextAlignmentOptions.Right, position: new Vector2(190f, 0f));

        var figures = UIStyle.Panel("DayFigures", page, new Vector2(690f, 220f), Color.white, 36f, position: new Vector2(0f, -300f));
        var daily = Figure(figures.rectTransform, "DailySummaryText", "当天陪伴", -220f);
        var work = Figure(figures.rectTransform, "WorkSummaryText", "工作/学习", 0f);
        var rest = Figure(figures.rectTransform, "RestSummaryText", "休息/睡觉", 220f);
        // Fully transparent and without a shadow: it serves as a holder that shows or hides the
        // message as one object.
        var dayEmpty = UIStyle.Panel("DayEmptyState", page, new Vector2(690f, 60f), new Color(1f, 1f, 1f, 0f), 0f, shadow: false, new Vector2(0f, -440f));
        UIStyle.Label("Text", dayEmpty.rectTransform, "这一天还没有陪伴记录", 24f, UIStyle.Secondary, new Vector2(690f, 50f));

        var details = UIStyle.PillButton("DayDetailsButton", page, ActionPillSize, "当天详情", true, new Vector2(-ActionPillX, ActionPillY));
        var share = UIStyle.PillButton("HistoryShareButton", page, ActionPillSize, "分享", false, new Vector2(ActionPillX, ActionPillY));

        // The components are chained: the calendar controller is given the history controller, and
        // the page is given the calendar and share controllers, so they are added in that order.
        var history = page.gameObject.AddComponent<CompanionshipHistoryController>();
        history.Configure(dayEmpty.gameObject, daily, work, rest);
        var calendar = page.gameObject.AddComponent<CompanionshipCalendarController>();
        // The title and arrows belong to the month view but are handed to the controller as well,
        // so one set of controls serves both.
        calendar.Configure(history, month.titleText, monthly, month.previousMonthButton, month.nextMonthButton, null);
        calendar.calendarView = month;
        calendar.emptyState = monthEmpty.gameObject;
        var shareController = page.gameObject.AddComponent<CompanionshipShareController>();
        var hp = page.gameObject.AddComponent<CompanionshipHistoryPage>();
        hp.Configure(calendar, details, dayPage, share, shareController, back);
        return hp;
    }

    /// <summary>
    /// Lays out the date line, the scrolling record list and the share pill, then fills the detail
    /// component's fields while the page is inactive.
    /// </summary>
    static CompanionshipDayDetailPage BuildDayPage(Transform parent)
    {
        var page = Page("CompanionshipDayDetailPage", parent, "当天陪伴", "DayBackButton", out var back);
        page.gameObject.SetActive(false);
        // Below the back button and the title, not beside them.
        var items = UIStyle.Rect("DateItems", page, new Vector2(600f, 90f), new Vector2(0f, 560f));
        var date = UIStyle.Label("DayDateText", items, "", 34f, UIStyle.Ink, new Vector2(400f, 60f), bold: true);
        CalendarTemplates.ArrowButton("PreviousDayButton", items, new Vector2(-250f, 0f), left: true);
        CalendarTemplates.ArrowButton("NextDayButton", items, new Vector2(250f, 0f), left: false);

        var scroll = UIStyle.Panel("Scroll View", page, new Vector2(690f, 1000f), Color.white, 36f, position: new Vector2(0f, -20f)).rectTransform;
        var viewport = UIStyle.Stretched("Viewport", scroll);
        // Clips rows to the viewport as they scroll; the rounded card behind it does not cut them.
        viewport.gameObject.AddComponent<RectMask2D>();
        // The list leaves row heights alone, so each row keeps the 132 units BuildRow gives it.
        var (sr, content) = UIStyle.VerticalList(scroll, viewport, "RecordContent", new RectOffset(0, 0, 24, 24), controlChildHeight: false);
        var empty = UIStyle.Label("EmptyState_Rtx", viewport, "", 28f, UIStyle.Secondary, new Vector2(600f, 120f), position: new Vector2(0f, 100f));
        empty.gameObject.SetActive(false);

        // The pattern row hangs under the page, not inside the list content, so it is not one of
        // the list's own rows.
        var row = BuildRow(page);
        var share = UIStyle.PillButton("DayShareButton", page, new Vector2(360f, 100f), "分享这一天", true, new Vector2(0f, -640f));

        var detail = page.gameObject.AddComponent<CompanionshipDayDetailPage>();
        detail.dateText = date;
        detail.backButton = back;
        detail.shareButton = share;
        detail.scrollRect = sr;
        detail.content = content;
        detail.recordItemPrefab = row;
        return detail;
    }

    /// <summary>
    /// One timeline row, left inactive because it serves as the pattern for the real ones. From
    /// left to right it holds the time, the kind's icon, the title and the minutes.
    /// </summary>
    static GameObject BuildRow(Transform parent)
    {
        var row = UIStyle.Rect("CompanionshipDayDetailItem", parent, new Vector2(650f, 132f));
        row.gameObject.SetActive(false);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 132f;
        var time = UIStyle.Label("RecordTime", row, "", 30f, UIStyle.Ink, new Vector2(110f, 50f), TextAlignmentOptions.Right, true, new Vector2(-250f, 20f));
        // The work and rest badges share one position, so a row is meant to show one of the two;
        // the item component holds both.
        var work = UIStyle.Panel("WorkStudyVisual", row, new Vector2(56f, 56f), UIStyle.Hex(0xFFEBD6), 28f, shadow: false, new Vector2(-160f, 20f));
        HomeWidgets.Picture("Icon", work.rectTransform, HomeArt.Icon("work"), new Vector2(38f, 38f));
        var rest = UIStyle.Panel("RestSleepVisual", row, new Vector2(56f, 56f), UIStyle.Hex(0xE3E9FF), 28f, shadow: false, new Vector2(-160f, 20f));
        HomeWidgets.Picture("Icon", rest.rectTransform, HomeArt.Icon("rest"), new Vector2(38f, 38f));
        // Runs from y = -8, the badge's lower edge, to -84. That is 18 below the row's own edge at
        // -66 and just where the next badge begins (-132 + 48), when rows are stacked without a
        // gap. Changing the row height or badge position means changing this too.
        var line = UIStyle.Rect("TimelineDashedLine", row, new Vector2(4f, 76f), new Vector2(-160f, -46f));
        var dashes = line.gameObject.AddComponent<Image>();
        dashes.sprite = DashedLine();
        dashes.raycastTarget = false;
        var title = UIStyle.Label("RecordTitle", row, "", 30f, UIStyle.Ink, new Vector2(300f, 50f), TextAlignmentOptions.Left, position: new Vector2(44f, 20f));
        var minutes = UIStyle.Label("RecordMinutes", row, "", 30f, UIStyle.Accent, new Vector2(150f, 50f), TextAlignmentOptions.Right, true, new Vector2(240f, 20f));
        var item = row.gameObject.AddComponent<CompanionshipDayDetailItem>();
        item.timeText = time;
        item.titleText = title;
        item.durationText = minutes;
        item.workStudyVisual = work.gameObject;
        item.restSleepVisual = rest.gameObject;
        item.timelineDashedLine = line.gameObject;
        return row.gameObject;
    }

    /// <summary>
    /// Drawn at 8 by 76 to match the line's height.
    /// </summary>
    static Sprite DashedLine() => SpriteFactory.GetOrCreate("companionship_dashed_line", 8, 76, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xD8, 0xB1, 0x82) };
        // Dashes of 8 with gaps of 6 start at 0, 14, 28, 42, 56 and 70; the last is cut to 6 by
        // the edge of the picture.
        for (int y = 0; y < 76; y += 14) c.DrawRoundRect(new Box(2, y, 6, y + 8), 2, 2, p);
    });

    /// <summary>The poster's own background: warm paper with transparent rounded corners, kept readable for the mask.</summary>
    static Sprite PosterBackground() => SpriteFactory.GetOrCreate("companionship_poster_background", 620, 980, c =>
    {
        c.Clear(Rgba.Transparent);
        var rect = new Box(0, 0, 620, 980);
        // Peach at one end fading to white at the other, along the full height.
        using var fill = new Paint { IsAntialias = true, Gradient = Gradient.Linear(new Vector2(0, 0), new Vector2(0, 980),
            new[] { new Rgba(0xFF, 0xF1, 0xDC), new Rgba(0xFF, 0xFF, 0xFF) }) };
        c.DrawRoundRect(rect, 48, 48, fill);
        // Decorations stay inside the rounded outline, whose corners the capture keeps transparent.
        using var outline = new VectorPath();
        outline.AddRoundRect(rect, 48, 48);
        c.ClipPath(outline);
        // Centred at (540, 90) with radius 120, the circle reaches x = 660 and y = -30, past the
        // 620-wide picture, and the clip trims it. The leaf spills over the opposite corner in the
        // same way.
        using var sun = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0x9E, 0xB8, 0x40) };
        c.DrawCircle(540, 90, 120, sun);
        using var leaf = new Paint { IsAntialias = true, Color = new Rgba(0xF0, 0x8A, 0x18, 0x30) };
        c.DrawCircle(60, 930, 90, leaf);
    });

    /// <summary>
    /// Here the box carries the given name while every number label has the same one, the reverse
    /// of Figure. Find a number through its box.
    /// </summary>
    static RichText Stat(Transform parent, string name, string caption, string unit, Vector2 position)
    {
        var box = UIStyle.Rect(name, parent, new Vector2(270f, 110f), position);
        UIStyle.Label("Caption", box, caption, 22f, UIStyle.Secondary, new Vector2(270f, 34f), position: new Vector2(0f, 32f));
        // Right-aligned up to x = 60, where the unit's box starts, so the number grows leftwards
        // and stays next to its unit.
        var number = UIStyle.Label("MonthTotalText (2)", box, "0", 44f, UIStyle.Accent, new Vector2(180f, 60f), TextAlignmentOptions.Right, true, new Vector2(-30f, -18f));
        UIStyle.Label("Unit", box, unit, 22f, UIStyle.Secondary, new Vector2(80f, 34f), TextAlignmentOptions.Left, position: new Vector2(100f, -22f));
        return number;
    }

    /// <summary>
    /// A null parent gives a free-standing poster for the template; Build passes the real parent.
    /// </summary>
    static CompanionshipSharePreviewPanelView BuildPreview(Transform? parent)
    {
        var root = UIStyle.Stretched(CompanionshipSharePreviewPanelView.UiName, parent);
        root.gameObject.AddComponent<CanvasGroup>();
        // Off before the month view and panel component are added, so they wake after their fields
        // are set.
        root.gameObject.SetActive(false);
        // Added first so that it lies behind the card and buttons; it also takes the taps that
        // miss them.
        var dim = UIStyle.DimMask("PreviewDim", root);
        dim.raycastTarget = true;

        // Same size as the background picture, so the picture is not stretched. Centred at y = 100
        // it ends at -390, well above the pills, which start at -510.
        var card = UIStyle.Rect("PreviewPanel", root, new Vector2(620f, 980f), new Vector2(0f, 100f));
        var bg = card.gameObject.AddComponent<Image>();
        bg.sprite = PosterBackground();
        bg.raycastTarget = true;
        var poster = UIStyle.Stretched("PosterRoot", card);
        var sharePanel = UIStyle.Stretched("SharePanel", poster);
        var user = UIStyle.Label("Text (Rtx)", sharePanel, "@", 32f, UIStyle.Accent, new Vector2(540f, 50f), TextAlignmentOptions.Left, true, new Vector2(0f, 430f));
        var date = UIStyle.Label("Text (Rtx) (1)", sharePanel, "年", 24f, UIStyle.Secondary, new Vector2(540f, 40f), TextAlignmentOptions.Left, position: new Vector2(0f, 386f));
        var daily = Stat(sharePanel, "DailySummaryText", "当天，陪你度过", "分钟", new Vector2(-140f, 290f));
        var active = Stat(sharePanel, "MonthToal", "本月，陪你度过了", "天", new Vector2(140f, 290f));
        var work = Stat(sharePanel, "WorkSummaryText", "本月工作/学习", "分钟", new Vector2(-140f, 170f));
        var rest = Stat(sharePanel, "WorkSummaryText (1)", "本月休息睡觉", "分钟", new Vector2(140f, 170f));
        var calendar = MonthView("Poster", sharePanel, new Vector2(580f, 540f), new Vector2(0f, -170f), new Vector2(76f, 62f), arrows: false);
        UIStyle.Label("Brand", sharePanel, "Tuvel 陪伴中 · Nubero", 22f, UIStyle.Hex(0xDDA955), new Vector2(540f, 36f), TextAlignmentOptions.Right, position: new Vector2(0f, -450f));

        // The poster's two buttons take the very place of the history page's pair under it, so none shows half
        // beside the other through the dim.
        var save = UIStyle.PillButton("PosterSaveButton", root, ActionPillSize, "保存图片", true, new Vector2(-ActionPillX, ActionPillY));
        var share = UIStyle.PillButton("PosterShareButton", root, ActionPillSize, "分享", false, new Vector2(ActionPillX, ActionPillY));
        var close = HomeWidgets.IconButton("PosterCloseButton", root, "close", "", 80f);
        // Its lower edge is at 650 - 40 = 610, 20 above the card's top at 590.
        HomeWidgets.At((RectTransform)close.transform, 0.5f, 0.5f, new Vector2(270f, 650f));

        var view = root.gameObject.AddComponent<CompanionshipSharePreviewPanelView>();
        view.layer = UILayer.Popup;
        view.cachePolicy = UICachePolicy.KeepAlive;
        view.closeButton = close;
        view.saveButton = save;
        view.shareButton = share;
        // The poster root holds the texts and the calendar, but neither the buttons nor the card's
        // background; that image is passed separately.
        view.posterRoot = poster;
        view.backgroundImage = bg;
        view.userNameText = user;
        view.monthText = date;
        view.dailyMinutesText = daily;
        view.activeDaysText = active;
        view.workMinutesText = work;
        view.restMinutesText = rest;
        view.calendarView = calendar;
        return view;
    }
}
