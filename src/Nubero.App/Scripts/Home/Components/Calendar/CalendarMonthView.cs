/*
 * Holds the selected date and the shown month, and redraws the whole grid whenever something that
 * affects it changes. Setters store their value and call Rebuild, which destroys the old cells,
 * makes new ones and marks the selected day. A tap comes back from a cell through
 * HandleDateSelected, while paging goes through SetVisibleMonth, which takes the selection along
 * to the new month. Events are raised only after the fields and the cells are up to date. Bounds
 * limit both dates; the caller's test only decides which cells can be tapped.
 */
using Nubero.Engine.UI;

/// <summary>
/// One month as a Sunday-first grid of day cells under a "{0}年{1}月" title, paged by two buttons. Keeps the
/// selected day within optional inclusive bounds and a caller's test, and feeds per-day markers to the cells.
/// </summary>
public class CalendarMonthView : MonoBehaviour, ICalendarMonthView
{
    /// <summary>
    /// Resources path of the cell used when no template has been assigned.
    /// </summary>
    public const string DefaultCellTemplatePath = "Item/PerDayForMonthItem";

    public Button? previousMonthButton;
    public Button? nextMonthButton;
    public RichText? titleText;
    public Text? legacyTitleText;
    public Transform? dateGrid;
    public ToggleGroup? dateToggleGroup;
    public GameObject? dateItemPrefab;
    public Color weekdayTextColor = new(0.45f, 0.35f, 0.39f, 1f);
    public Color weekendTextColor = new(0.9f, 0.49f, 0.09f, 1f);
    public Color selectedTextColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Cells in grid order, leading placeholders included. Rebuild replaces them all, so a
    /// reference to a cell does not outlast the next redraw.
    /// </summary>
    readonly List<CalendarDateItem> generatedItemViews = new();
    /// <summary>
    /// Always the first day of its month; Rebuild reads its weekday to place day 1, and the month
    /// comparisons rely on it.
    /// </summary>
    DateTime visibleMonth;
    DateTime selectedDate;
    bool initialized;
    bool buttonsBound;
    DateTime? minimumSelectableDate;
    DateTime? maximumSelectableDate;
    Func<DateTime, bool>? dateSelectablePredicate;
    Func<DateTime, bool>? dateMarkerPredicate;
    Func<DateTime, string?>? dateMarkerTextProvider;
    Func<DateTime, Sprite?>? dateMarkerSpriteProvider;
    bool dateMarkerPointVisible = true;
    bool dateMarkerCompletionVisible;

    public virtual event Action<DateTime>? DateChanged;
    public virtual event Action<DateTime>? VisibleMonthChanged;

    public virtual DateTime SelectedDate => selectedDate;
    public virtual DateTime VisibleMonth => visibleMonth;
    public virtual RectTransform? RectTransform => transform as RectTransform;
    internal IReadOnlyList<CalendarDateItem> Cells => generatedItemViews;
    internal DateTime? MinimumDate => minimumSelectableDate;
    internal DateTime? MaximumDate => maximumSelectableDate;

    /// <summary>
    /// A DateTime never assigned has year 1, which counts here as not chosen yet.
    /// </summary>
    static bool IsSet(DateTime d) => d.Year > 1;
    static DateTime FirstOfMonth(DateTime d) => new(d.Year, d.Month, 1);

    protected override void Awake() => SetUp();

    protected override void OnEnable()
    {
        SetUp();
        BindButtons();
        // Redraws on each enable, so the cells reflect what the caller's test and marker functions
        // answer now.
        Rebuild();
    }

    protected override void OnDisable() => UnbindButtons();

    protected override void OnDestroy() => UnbindButtons();

    /// <summary>
    /// Runs once until Configure clears the flag. It fills only missing parts and unset dates, so a
    /// date given before the first enable is kept instead of being replaced by today.
    /// </summary>
    void SetUp()
    {
        if (initialized) return;
        initialized = true;
        var root = transform;
        if (previousMonthButton == null) previousMonthButton = CalendarLookup.Find<Button>(root, "LeftSubtractButton");
        if (nextMonthButton == null) nextMonthButton = CalendarLookup.Find<Button>(root, "RightAddButton");
        if (titleText == null || legacyTitleText == null)
        {
            var t = CalendarLookup.Find(root, "CurrentYearMonthText");
            if (t != null)
            {
                if (titleText == null) titleText = t.GetComponent<RichText>();
                if (legacyTitleText == null) legacyTitleText = t.GetComponent<Text>();
            }
        }
        if (dateGrid == null) dateGrid = CalendarLookup.Find(root, "DateGrid");
        EnsureToggleGroup();
        if (dateItemPrefab == null) dateItemPrefab = Resources.Load<GameObject>(DefaultCellTemplatePath);
        if (!IsSet(selectedDate)) selectedDate = DeviceClock.Today;
        if (!IsSet(visibleMonth)) visibleMonth = FirstOfMonth(selectedDate);
    }

    void EnsureToggleGroup()
    {
        // Without a grid there is nothing to hold the group; Rebuild calls this again in case a
        // grid has been assigned since.
        if (dateGrid == null) return;
        if (dateToggleGroup == null)
            dateToggleGroup = dateGrid.GetComponent<ToggleGroup>() ?? dateGrid.gameObject.AddComponent<ToggleGroup>();
        // The cells keep one day on themselves (a tap on the selected day leaves it on); a group that forced
        // a toggle on by itself would pick the first day of the month on its first frame and move the selection.
        dateToggleGroup.allowSwitchOff = true;
    }

    void BindButtons()
    {
        if (buttonsBound) return;
        buttonsBound = true;
        previousMonthButton?.onClick.AddListener(ShowPreviousMonth);
        nextMonthButton?.onClick.AddListener(ShowNextMonth);
    }

    void UnbindButtons()
    {
        if (!buttonsBound) return;
        buttonsBound = false;
        previousMonthButton?.onClick.RemoveListener(ShowPreviousMonth);
        nextMonthButton?.onClick.RemoveListener(ShowNextMonth);
    }

    /// <summary>
    /// Null arguments leave the current part in place. The grid is not redrawn here; that waits for
    /// the next Rebuild, such as the one in SetDate.
    /// </summary>
    public virtual void Configure(Button? previousButton, Button? nextButton, RichText? title, Text? plainTitle, Transform? grid, ToggleGroup? toggleGroup, GameObject? cellTemplate)
    {
        if (previousButton != null) previousMonthButton = previousButton;
        if (nextButton != null) nextMonthButton = nextButton;
        if (title != null) titleText = title;
        if (plainTitle != null) legacyTitleText = plainTitle;
        if (grid != null) dateGrid = grid;
        if (toggleGroup != null) dateToggleGroup = toggleGroup;
        if (cellTemplate != null) dateItemPrefab = cellTemplate;
        initialized = false;
        SetUp();
        BindButtons();
    }

    // ---- Dates and months ----

    DateTime ClampDate(DateTime date)
    {
        // Cuts the time of day first, so that a time on the last allowed day does not count as
        // past the maximum. With bounds from the 10th to the 20th, the 5th becomes the 10th and
        // the 25th becomes the 20th.
        date = date.Date;
        if (minimumSelectableDate is { } min && date < min) date = min;
        if (maximumSelectableDate is { } max && date > max) date = max;
        return date;
    }

    DateTime ClampMonth(DateTime month)
    {
        // Compares whole months: with a minimum on the 15th, that month itself is still allowed
        // although its first day lies before the bound.
        var first = FirstOfMonth(month);
        if (minimumSelectableDate is { } min && first < FirstOfMonth(min)) first = FirstOfMonth(min);
        if (maximumSelectableDate is { } max && first > FirstOfMonth(max)) first = FirstOfMonth(max);
        return first;
    }

    bool IsMonthAllowed(DateTime month)
    {
        var first = FirstOfMonth(month);
        if (minimumSelectableDate is { } min && first < FirstOfMonth(min)) return false;
        if (maximumSelectableDate is { } max && first > FirstOfMonth(max)) return false;
        return true;
    }

    /// <summary>
    /// Keeps the day number where it can: the 31st moved into a 30-day month becomes the 30th, and
    /// a maximum on the 20th then pulls it back to the 20th. The month must already be clamped, or
    /// ClampDate could return a day outside it.
    /// </summary>
    DateTime MoveIntoMonth(DateTime date, DateTime month)
    {
        int day = Math.Clamp(date.Day, 1, DateTime.DaysInMonth(month.Year, month.Month));
        return ClampDate(new DateTime(month.Year, month.Month, day));
    }

    /// <summary>
    /// Moves to the date's month and redraws. It does not raise DateChanged, so a caller can set
    /// the date without hearing its own change; VisibleMonthChanged is raised if another month had
    /// been showing.
    /// </summary>
    public virtual void SetDate(DateTime date)
    {
        var before = visibleMonth;
        selectedDate = ClampDate(date);
        visibleMonth = ClampMonth(selectedDate);
        Rebuild();
        if (IsSet(before) && before != visibleMonth) VisibleMonthChanged?.Invoke(visibleMonth);
    }

    /// <summary>
    /// Both fields are settled and drawn before either event. Paging from 31 January selects the
    /// last day of February and raises VisibleMonthChanged, then DateChanged. A month outside the
    /// bounds is clamped, and if that changes nothing neither event is raised.
    /// </summary>
    public virtual void SetVisibleMonth(DateTime month)
    {
        var beforeMonth = visibleMonth;
        var beforeDate = selectedDate;
        visibleMonth = ClampMonth(month);
        selectedDate = MoveIntoMonth(selectedDate, visibleMonth);
        Rebuild();
        if (visibleMonth != beforeMonth) VisibleMonthChanged?.Invoke(visibleMonth);
        if (selectedDate != beforeDate) DateChanged?.Invoke(selectedDate);
    }

    public virtual void ShowPreviousMonth() => SetVisibleMonth(visibleMonth.AddMonths(-1));

    public virtual void ShowNextMonth() => SetVisibleMonth(visibleMonth.AddMonths(1));

    /// <summary>
    /// Null leaves that side open, and bounds given the wrong way round are swapped. The month and
    /// the date may move to fit, but no event says so; callers that care must read them back.
    /// </summary>
    public virtual void SetDateBounds(DateTime? minimum, DateTime? maximum)
    {
        minimumSelectableDate = minimum?.Date;
        maximumSelectableDate = maximum?.Date;
        if (minimumSelectableDate is { } a && maximumSelectableDate is { } b && a > b)
            (minimumSelectableDate, maximumSelectableDate) = (b, a);
        visibleMonth = ClampMonth(visibleMonth);
        selectedDate = ClampDate(selectedDate);
        // Dates never assigned are passed over; if SetUp has not run yet, the Rebuild below lets
        // it fill them in.
        if (IsSet(selectedDate) && IsSet(visibleMonth)) selectedDate = MoveIntoMonth(selectedDate, visibleMonth);
        Rebuild();
    }

    /// <summary>
    /// Null makes each day within the bounds selectable. As with the setters below, each call
    /// redraws the whole month.
    /// </summary>
    public virtual void SetDateSelectablePredicate(Func<DateTime, bool>? predicate) { dateSelectablePredicate = predicate; Rebuild(); }

    public virtual void SetDateMarkerPredicate(Func<DateTime, bool>? predicate) { dateMarkerPredicate = predicate; Rebuild(); }

    public virtual void SetDateMarkerTextProvider(Func<DateTime, string?>? provider) { dateMarkerTextProvider = provider; Rebuild(); }

    public virtual void SetDateMarkerSpriteProvider(Func<DateTime, Sprite?>? provider) { dateMarkerSpriteProvider = provider; Rebuild(); }

    public virtual void SetDateMarkerPointVisible(bool visible) { dateMarkerPointVisible = visible; Rebuild(); }

    public virtual void SetDateMarkerCompletionVisible(bool visible) { dateMarkerCompletionVisible = visible; Rebuild(); }

    public virtual void SetColors(Color weekday, Color weekend, Color selected)
    {
        weekdayTextColor = weekday;
        weekendTextColor = weekend;
        selectedTextColor = selected;
        Rebuild();
    }

    // ---- Drawing ----

    public virtual void Rebuild()
    {
        // Setters may be called before Awake, so the parts are looked up here too. Without a grid
        // or a template nothing is drawn, but the dates already stored stay valid.
        SetUp();
        if (dateGrid == null || dateItemPrefab == null) return;
        // Clears everything under the grid, not only cells made here, so nothing else should be
        // kept there. Going backwards keeps the remaining indexes valid if the child count shrinks
        // on the way.
        for (int i = dateGrid.childCount - 1; i >= 0; i--) Destroy(dateGrid.GetChild(i).gameObject);
        generatedItemViews.Clear();

        string title = string.Format("{0}年{1}月", visibleMonth.Year, visibleMonth.Month);
        if (titleText != null) titleText.text = title;
        if (legacyTitleText != null) legacyTitleText.text = title;

        EnsureToggleGroup();
        // A paging button is usable only if the month it leads to contains at least part of the
        // allowed range.
        if (previousMonthButton != null) previousMonthButton.interactable = IsMonthAllowed(visibleMonth.AddMonths(-1));
        if (nextMonthButton != null) nextMonthButton.interactable = IsMonthAllowed(visibleMonth.AddMonths(1));

        // Sunday is 0, so the weekday number equals the empty cells needed before day 1: a month
        // starting on Wednesday gets three, and with 31 days the grid holds 34 cells.
        int leading = (int)visibleMonth.DayOfWeek;
        for (int i = 0; i < leading; i++) MakeCell(0);
        int days = DateTime.DaysInMonth(visibleMonth.Year, visibleMonth.Month);
        for (int d = 1; d <= days; d++) MakeCell(d);

        // Marks the selection without raising an event. If the selected day fails the caller's
        // test, no cell lights up and selectedDate stays as it is.
        foreach (var cell in generatedItemViews)
        {
            if (cell.Selectable && cell.Date == selectedDate.Date)
            {
                cell.SetSelected(true);
                selectedDate = cell.Date;
                break;
            }
        }
    }

    /// <summary>
    /// Day 0 makes a placeholder that takes up a grid place and shows nothing.
    /// </summary>
    void MakeCell(int day)
    {
        var go = Instantiate(dateItemPrefab!, dateGrid!, false);
        go.name = day > 0 ? "CalendarDateItem_" + day : "CalendarDateItem_Placeholder";
        var item = go.GetComponent<CalendarDateItem>() ?? go.AddComponent<CalendarDateItem>();
        generatedItemViews.Add(item);
        if (day > 0)
        {
            var date = new DateTime(visibleMonth.Year, visibleMonth.Month, day);
            bool weekend = date.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
            // The caller's marker functions run here for each day on each redraw, even for days
            // that cannot be selected, so they should be quick. A missing function means no mark,
            // no text or no sprite.
            item.Configure(day, date, IsDateSelectable(date), dateToggleGroup, HandleDateSelected,
                dateMarkerPredicate?.Invoke(date) ?? false, dateMarkerTextProvider?.Invoke(date) ?? "",
                weekend ? weekendTextColor : weekdayTextColor, selectedTextColor, dateMarkerSpriteProvider?.Invoke(date),
                dateMarkerPointVisible, dateMarkerCompletionVisible);
        }
        else
        {
            item.Configure(0, visibleMonth, false, dateToggleGroup, HandleDateSelected, false, "", weekdayTextColor, selectedTextColor, null,
                dateMarkerPointVisible, dateMarkerCompletionVisible);
        }
    }

    /// <summary>
    /// The bounds are checked first, so the caller's test is only asked about days inside them.
    /// </summary>
    bool IsDateSelectable(DateTime date)
    {
        date = date.Date;
        if (minimumSelectableDate is { } min && date < min) return false;
        if (maximumSelectableDate is { } max && date > max) return false;
        return dateSelectablePredicate?.Invoke(date) ?? true;
    }

    void HandleDateSelected(DateTime date)
    {
        // Asked again at tap time, because the caller's test may answer differently than when the
        // cell was made.
        if (!IsDateSelectable(date)) return;
        selectedDate = date.Date;
        // Lights the tapped day and clears the others. SetSelected does not call back, so this
        // cannot start itself again, and DateChanged is raised once, after all cells agree.
        foreach (var cell in generatedItemViews)
            if (cell.Selectable) cell.SetSelected(cell.Date == selectedDate);
        DateChanged?.Invoke(selectedDate);
    }

    /// <summary>
    /// Copies the lit cell's date into selectedDate without raising an event. The picker calls it
    /// just before confirming; when no selectable cell is lit, the date set earlier stands.
    /// </summary>
    public virtual void CaptureSelectedDateFromGrid()
    {
        foreach (var cell in generatedItemViews)
        {
            if (cell.Selectable && cell.IsSelected)
            {
                selectedDate = cell.Date.Date;
                return;
            }
        }
    }
}
