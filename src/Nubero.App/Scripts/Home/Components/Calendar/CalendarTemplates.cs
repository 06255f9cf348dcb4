using Nubero.Engine.Drawing;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Code-built templates of the calendar: the day cell "Item/PerDayForMonthItem" and a date picker page in the
/// app's warm look, carrying every name the calendar looks up.
/// </summary>
public static class CalendarTemplates
{
    public const string DatePickerPath = "Prefabs/CalendarDatePicker";

    static readonly string[] WeekdayNames = { "日", "一", "二", "三", "四", "五", "六" };

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(CalendarMonthView.DefaultCellTemplatePath, () => BuildDayCell(null).gameObject);
        Resources.RegisterTemplate(DatePickerPath, () => BuildDatePicker("CalendarDatePicker", null).gameObject);
    }

    /// <summary>One day cell: tap area, selection disc, day number, marker text, point and mood markers, completion tick.</summary>
    public static CalendarDateItem BuildDayCell(Transform? parent)
    {
        var root = UIStyle.Rect("PerDayForMonthItem", parent, new Vector2(88, 84));
        var tap = UIStyle.Stretched("Toggle", root);
        var tapImage = tap.gameObject.AddComponent<Image>();
        tapImage.color = new Color(1f, 1f, 1f, 0f);
        var toggle = tap.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = tapImage;
        toggle.transition = Selectable.Transition.None;

        var disc = UIStyle.Rect("SelectedBackground", root, new Vector2(68, 68), new Vector2(0, 4));
        var discImage = disc.gameObject.AddComponent<Image>();
        discImage.color = UIStyle.Accent;
        discImage.cornerRadius = 34f;
        discImage.raycastTarget = false;
        disc.gameObject.SetActive(false);

        var day = UIStyle.Label("DayText", root, "", 30f, UIStyle.Ink, new Vector2(88, 44), position: new Vector2(0, 4));
        day.fontStyle = FontStyles.Bold;

        UIStyle.Label("MarkerText", root, "", 18f, UIStyle.Accent, new Vector2(88, 22), position: new Vector2(0, -32));

        var points = UIStyle.Rect("Points", root, new Vector2(60, 16), new Vector2(0, -32));
        var point = UIStyle.Rect("Point", points, new Vector2(10, 10));
        var pointImage = point.gameObject.AddComponent<Image>();
        pointImage.color = UIStyle.Pink;
        pointImage.cornerRadius = 5f;
        pointImage.raycastTarget = false;
        var mood = UIStyle.Rect("Mood", points, new Vector2(16, 16), new Vector2(16, 0));
        mood.gameObject.AddComponent<Image>().raycastTarget = false;
        points.gameObject.SetActive(false);

        var tick = UIStyle.Rect("Duigou", root, new Vector2(18, 18), new Vector2(0, -32));
        var tickImage = tick.gameObject.AddComponent<Image>();
        tickImage.sprite = TickSprite();
        tickImage.raycastTarget = false;
        tick.gameObject.SetActive(false);

        return root.gameObject.AddComponent<CalendarDateItem>();
    }

    static Sprite TickSprite() => SpriteFactory.FromDrawing(36, 36, canvas =>
    {
        using var fill = new Paint { IsAntialias = true, Color = new Rgba(0x3F, 0xA3, 0x4D) };
        canvas.DrawCircle(18, 18, 18, fill);
        using var pen = new Paint { IsAntialias = true, Color = Rgba.White, StrokeWidth = 4, Style = PaintStyle.Stroke, StrokeCap = StrokeCap.Round };
        canvas.DrawLine(10, 19, 16, 25, pen);
        canvas.DrawLine(16, 25, 27, 12, pen);
    }, new Vector2(0.5f, 0.5f), Vector4.Zero);

    /// <summary>
    /// A date picker: a white card with the month header and its arrows, the weekday row, the day grid and the
    /// cancel and confirm pills. The root is the pop-up root; "DayForMonthChoosePage" is the calendar page.
    /// </summary>
    public static CalendarDatePicker BuildDatePicker(string name, Transform? parent)
    {
        var root = UIStyle.Stretched(name, parent);
        var page = UIStyle.Stretched("DayForMonthChoosePage", root);
        BuildCalendarCard(page);
        return root.gameObject.AddComponent<CalendarDatePicker>();
    }

    /// <summary>The picker's card: a month view with its arrows, title, weekday row and grid, and cancel/confirm buttons.</summary>
    public static Image BuildCalendarCard(Transform page)
    {
        var card = UIStyle.Panel("Card", page, new Vector2(690, 860), UIStyle.Card, 32f);

        var monthRoot = UIStyle.Rect("CalendarMonthView", card.transform, new Vector2(650, 680), new Vector2(0, 60));
        ArrowButton("LeftSubtractButton", monthRoot, new Vector2(-250, 300), left: true);
        ArrowButton("RightAddButton", monthRoot, new Vector2(250, 300), left: false);
        UIStyle.Label("CurrentYearMonthText", monthRoot, "", 36f, UIStyle.Ink, new Vector2(360, 60), bold: true, position: new Vector2(0, 300));

        for (int i = 0; i < 7; i++)
        {
            var color = i is 0 or 6 ? UIStyle.Accent : UIStyle.Secondary;
            UIStyle.Label("Weekday_" + i, monthRoot, WeekdayNames[i], 24f, color, new Vector2(88, 40), position: new Vector2(-276 + i * 92, 222));
        }

        var grid = UIStyle.Rect("DateGrid", monthRoot, new Vector2(644, 520), new Vector2(0, -60));
        UIStyle.ColumnGrid(grid, new Vector2(88, 84), new Vector2(4, 2), 7, TextAnchor.UpperCenter);

        UIStyle.PillButton("CancelButton", card.transform, new Vector2(280, 88), "取消", primary: false, position: new Vector2(-155, -350));
        UIStyle.PillButton("ConfirmButton", card.transform, new Vector2(280, 88), "确定", primary: true, position: new Vector2(155, -350));

        // Added once its parts exist: the view finds them by name when it wakes.
        var view = monthRoot.gameObject.AddComponent<CalendarMonthView>();
        view.weekdayTextColor = UIStyle.Ink;
        view.weekendTextColor = UIStyle.Accent;
        return card;
    }

    /// <summary>A round cream button with a glyph ("‹" on the left, "›" on the right); the history pages use it too.</summary>
    internal static Button ArrowButton(string name, Transform parent, Vector2 position, bool left)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(72, 72), position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = UIStyle.Cream;
        image.cornerRadius = 36f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = UIStyle.Label("Text", rt, left ? "‹" : "›", 44f, UIStyle.Primary, new Vector2(72, 72), bold: true, position: new Vector2(0, 4));
        UIStyle.Stretch(label.rectTransform);
        return button;
    }
}
