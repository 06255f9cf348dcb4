/*
 * Drives the month grid of the companionship history: which month is shown, which day is chosen
 * and when the history controller is asked for figures. Show, Select, ChangeMonth and the widget's
 * two events change _displayedMonth or _selectedDate, then redraw and send requests.
 * UseCommonCalendar decides between the month widget and the fixed cells. A redraw rebuilds
 * _monthSummary first, because the marks, the day count and the empty state read it. Server
 * replies arrive in closures that compare their month or version with the current one before they
 * touch the page.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The month grid of the history: the shared month widget when the page has one (else a fixed grid of 42
/// cells), every day with companionship ticked, no month after the current one, and the chosen day's figures
/// asked of the history controller. Late month and day replies are dropped once the selection moved on.
/// </summary>
public class CompanionshipCalendarController : MonoBehaviour
{
    public CompanionshipHistoryController? historyController;
    public TextGraphic? monthText;
    public TextGraphic? monthlyTotalText;
    public Button? previousButton;
    public Button? nextButton;
    public CalendarMonthView? calendarView;
    public Transform? calendarGrid;
    public ToggleGroup? dateToggleGroup;
    public GameObject? dateItemPrefab;
    public List<CalendarDayCell> dayCells = new();
    public GameObject? contents;
    public GameObject? emptyState;

    /// <summary>
    /// Snapshot of the displayed month, keyed by date at midnight; HasRecord strips the time before
    /// it looks a day up.
    /// </summary>
    Dictionary<DateTime, CompanionshipDaySummary> _monthSummary = new();
    DateTime _displayedMonth;
    DateTime _selectedDate;
    /// <summary>
    /// The two bound flags keep listeners from being added twice. _suppressCalendarEvents is up
    /// while this class moves the widget itself, and _commonCalendarConfigured falls back to false
    /// when another widget is found.
    /// </summary>
    bool _legacyButtonsBound, _calendarEventsBound, _suppressCalendarEvents, _commonCalendarConfigured;
    DateTime? _commonCalendarMaxDate;
    /// <summary>
    /// Raised by each day request; a reply that carries an older number is ignored.
    /// </summary>
    int _selectedDayRequestVersion;

    public DateTime SelectedDate => _selectedDate;
    public CompanionshipHistoryController? HistoryController => historyController;

    static DateTime FirstOf(DateTime d) => new(d.Year, d.Month, 1);

    public void Configure(CompanionshipHistoryController? history, TextGraphic? month, TextGraphic? monthlyTotal, Button? previous, Button? next, IEnumerable<CalendarDayCell>? cells)
    {
        historyController = history;
        monthText = month;
        monthlyTotalText = monthlyTotal;
        previousButton = previous;
        nextButton = next;
        dayCells = cells?.ToList() ?? new List<CalendarDayCell>();
    }

    protected override void Awake()
    {
        // The month buttons are handed to the widget in ConfigureCommonCalendar, so this class
        // adds its own listeners just when there is no widget to use.
        if (UseCommonCalendar()) SubscribeCalendar();
        else BindLegacyButtons();
    }

    protected override void OnEnable()
    {
        if (UseCommonCalendar()) SubscribeCalendar();
    }

    protected override void OnDisable() => UnsubscribeCalendar();

    protected override void OnDestroy()
    {
        UnsubscribeCalendar();
        if (!_legacyButtonsBound) return;
        previousButton?.onClick.RemoveListener(ShowPreviousLegacyMonth);
        nextButton?.onClick.RemoveListener(ShowNextLegacyMonth);
        _legacyButtonsBound = false;
    }

    void BindLegacyButtons()
    {
        if (_legacyButtonsBound) return;
        _legacyButtonsBound = true;
        previousButton?.onClick.AddListener(ShowPreviousLegacyMonth);
        nextButton?.onClick.AddListener(ShowNextLegacyMonth);
    }

    public void ShowPreviousLegacyMonth() => ChangeMonth(-1);
    public void ShowNextLegacyMonth() => ChangeMonth(1);

    public int CountActiveDays() => _monthSummary.Values.Count(s => s.TotalSeconds > 0);

    /// <summary>
    /// Days still to come in the current month are allowed; ShowSelectedSummary gives them the
    /// future message.
    /// </summary>
    bool IsDateAllowed(DateTime date) => date.Date <= CompanionshipHistoryController.EndOfCurrentMonth;

    bool HasRecord(DateTime date) => _monthSummary.TryGetValue(date.Date, out var s) && s.TotalSeconds > 0;

    // ---- Which grid ----

    bool UseCommonCalendar()
    {
        // Tests activeSelf rather than the whole hierarchy, so a widget on a page that is itself
        // hidden still counts. A widget switched off gives way to the first active one among the
        // children.
        var found = calendarView != null && calendarView.gameObject.activeSelf
            ? calendarView
            : GetComponentsInChildren<CalendarMonthView>(true).FirstOrDefault(v => v.gameObject.activeSelf);
        if (found != calendarView)
        {
            // Must run before calendarView is replaced, since unsubscribing works on the field.
            // The grid, toggle group and bounds belonged to the old widget and are looked up or
            // set again.
            UnsubscribeCalendar();
            calendarView = found;
            calendarGrid = null;
            dateToggleGroup = null;
            _commonCalendarConfigured = false;
            _commonCalendarMaxDate = null;
        }
        // Without a widget or a prefab to fill one, the fixed cells are used.
        if (calendarView == null && dateItemPrefab == null) return false;
        return ConfigureCommonCalendar();
    }

    bool ConfigureCommonCalendar()
    {
        // A grid outside the current widget is not kept. The search goes from the widget's
        // children to the parent of the first usable day cell, then to this object's own tree.
        if (calendarGrid == null || (calendarView != null && !calendarGrid.IsChildOf(calendarView.transform)))
        {
            calendarGrid = null;
            if (calendarView != null) calendarGrid = FindNamed(calendarView.transform, "CalendarGrid", "DateGrid");
            if (calendarGrid == null) calendarGrid = dayCells.FirstOrDefault(c => c != null && c.transform.parent != null)?.transform.parent;
            if (calendarGrid == null) calendarGrid = FindNamed(transform, "CalendarGrid", "DateGrid");
        }
        if (calendarGrid == null) return false;
        calendarView ??= gameObject.AddComponent<CalendarMonthView>();
        if (dateToggleGroup == null || !dateToggleGroup.transform.IsChildOf(calendarGrid)) dateToggleGroup = calendarGrid.GetComponent<ToggleGroup>();
        calendarView.Configure(previousButton, nextButton, monthText as RichText, null, calendarGrid, dateToggleGroup, dateItemPrefab);
        var monthEnd = CompanionshipHistoryController.EndOfCurrentMonth;
        // Bounds are set again when the month end has moved, for example when the page stays open
        // from the 31st into the 1st.
        if (!_commonCalendarConfigured || _commonCalendarMaxDate != monthEnd)
        {
            calendarView.SetDateBounds(null, monthEnd);
            _commonCalendarMaxDate = monthEnd;
        }
        if (!_commonCalendarConfigured)
        {
            // Done once per widget. HasRecord is handed over as a method and reads _monthSummary
            // at the time of the call, so the summary has to be fresh before the widget draws.
            _commonCalendarConfigured = true;
            calendarView.SetDateSelectablePredicate(IsDateAllowed);
            calendarView.SetDateMarkerPredicate(HasRecord);
            calendarView.SetDateMarkerPointVisible(false);
            calendarView.SetDateMarkerCompletionVisible(true);
            SubscribeCalendar();
        }
        return true;
    }

    static Transform? FindNamed(Transform root, params string[] names)
    {
        // Depth first, with the root included and case ignored. The first match in tree order
        // wins, whatever its place in the list of names.
        if (names.Any(n => string.Equals(root.name, n, StringComparison.OrdinalIgnoreCase))) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindNamed(root.GetChild(i), names) is { } hit) return hit;
        return null;
    }

    void SubscribeCalendar()
    {
        if (_calendarEventsBound || calendarView == null) return;
        _calendarEventsBound = true;
        calendarView.DateChanged += OnCalendarDateChanged;
        calendarView.VisibleMonthChanged += OnCalendarMonthChanged;
    }

    void UnsubscribeCalendar()
    {
        if (!_calendarEventsBound || calendarView == null) return;
        _calendarEventsBound = false;
        calendarView.DateChanged -= OnCalendarDateChanged;
        calendarView.VisibleMonthChanged -= OnCalendarMonthChanged;
    }

    // ---- Showing and choosing ----

    /// <summary>The month of <paramref name="date"/> with that day chosen; past the current month, its last day.</summary>
    public void Show(DateTime date)
    {
        // With today on 10 May, asking for 3 June chooses 31 May, while 20 May stays as it is.
        var monthEnd = CompanionshipHistoryController.EndOfCurrentMonth;
        _selectedDate = date.Date > monthEnd ? monthEnd : date.Date;
        _displayedMonth = FirstOf(_selectedDate);
        if (UseCommonCalendar())
        {
            // Comes before SetDate so that marks asked for during the move are those of the new
            // month.
            RecomputeSummary();
            // Without the flag, a DateChanged or VisibleMonthChanged raised by SetDate would come
            // back as a user's choice and send requests of its own. The finally lowers it even if
            // SetDate throws.
            _suppressCalendarEvents = true;
            try { calendarView!.SetDate(_selectedDate); }
            finally { _suppressCalendarEvents = false; }
            RefreshCommonCalendar();
        }
        else RefreshLegacy();
        RequestServerMonth();
        RequestSelectedDaySummary();
    }

    public void Refresh()
    {
        if (UseCommonCalendar()) RefreshCommonCalendar();
        else RefreshLegacy();
    }

    public void SelectDate(DateTime date) => Select(date, true);

    public void Select(DateTime date, bool animate)
    {
        date = date.Date;
        // A day outside the displayed month is ignored, so a caller who wants another month goes
        // through Show.
        if (date.Year != _displayedMonth.Year || date.Month != _displayedMonth.Month || date > CompanionshipHistoryController.EndOfCurrentMonth) return;
        _selectedDate = date;
        if (UseCommonCalendar())
        {
            RefreshCommonCalendar();
            RequestSelectedDaySummary();
            return;
        }
        RefreshLegacy();
        RequestSelectedDaySummary();
        // Runs after RefreshLegacy, which binds the cells: only then do their dates match, and
        // Bind would reset the scale.
        if (animate) dayCells.FirstOrDefault(c => c != null && c.Date == _selectedDate)?.PlaySelectionAnimation();
    }

    /// <summary>Fixed grid: moves by months, never past the current one; the day number is kept where it fits.</summary>
    public void ChangeMonth(int offset)
    {
        // Counts from _displayedMonth, so Show has to have set it first.
        var target = FirstOf(_displayedMonth).AddMonths(offset);
        if (target > FirstOf(CompanionshipHistoryController.Today)) return;
        _displayedMonth = target;
        // An unset selection has year 1 and falls back to day 1. Otherwise 31 January moves to 28
        // or 29 February, and a further step keeps that shorter day instead of returning to 31.
        int day = _selectedDate.Year > 1 ? _selectedDate.Day : 1;
        var next = new DateTime(target.Year, target.Month, Math.Clamp(day, 1, DateTime.DaysInMonth(target.Year, target.Month)));
        var monthEnd = CompanionshipHistoryController.EndOfCurrentMonth;
        _selectedDate = next > monthEnd ? monthEnd : next;
        Refresh();
        RequestServerMonth();
        RequestSelectedDaySummary();
    }

    void OnCalendarDateChanged(DateTime date)
    {
        if (_suppressCalendarEvents) return;
        Select(date.Date, false);
    }

    void OnCalendarMonthChanged(DateTime month)
    {
        if (_suppressCalendarEvents) return;
        var currentFirst = FirstOf(CompanionshipHistoryController.Today);
        // Sends the widget back to the current month. The flag keeps that move from entering this
        // handler again, and nothing else is redrawn or requested.
        if (FirstOf(month) > currentFirst)
        {
            _suppressCalendarEvents = true;
            try { calendarView?.SetVisibleMonth(currentFirst); }
            finally { _suppressCalendarEvents = false; }
            return;
        }
        // The chosen day is left alone here, unlike in ChangeMonth, so it can lie outside the
        // month on show.
        _displayedMonth = FirstOf(month);
        RefreshCommonCalendar();
        RequestServerMonth();
    }

    // ---- Drawing ----

    void RecomputeSummary() => _monthSummary = historyController != null ? new(historyController.GetMonthSummary(_displayedMonth)) : new();

    void RefreshCommonCalendar()
    {
        if (historyController == null || calendarView == null) return;
        RecomputeSummary();
        ApplyMonthEmptyState();
        // Repeated before Rebuild so that a changed month end reaches the widget first.
        ConfigureCommonCalendar();
        calendarView.Rebuild();
        WriteMonthTexts();
        ShowSelectedSummary();
    }

    void RefreshLegacy()
    {
        // 42 is six weeks of seven days: at most 6 leading days plus 31 make 37, so any month
        // fits. With another number of cells nothing is drawn.
        if (historyController == null || dayCells.Count != 42) return;
        RecomputeSummary();
        ApplyMonthEmptyState();
        var monthEnd = CompanionshipHistoryController.EndOfCurrentMonth;
        var first = FirstOf(_displayedMonth);
        // Weeks start on Sunday, which DayOfWeek counts as 0. If the 1st is a Wednesday (3), the
        // grid opens three days earlier.
        var gridStart = first.AddDays(-(int)first.DayOfWeek);
        for (int i = 0; i < 42; i++)
        {
            var date = gridStart.AddDays(i);
            bool inMonth = date.Month == _displayedMonth.Month && date.Year == _displayedMonth.Year;
            dayCells[i]?.Bind(date, inMonth, date <= monthEnd, inMonth && date == _selectedDate, HasRecord(date), SelectDate);
        }
        WriteMonthTexts();
        if (nextButton != null) nextButton.interactable = first < FirstOf(CompanionshipHistoryController.Today);
        ShowSelectedSummary();
    }

    void WriteMonthTexts()
    {
        if (monthText != null) monthText.text = _displayedMonth.ToString("yyyy年M月", CultureInfo.InvariantCulture);
        // The total is a number of days with time on them, not hours or minutes.
        if (monthlyTotalText != null) monthlyTotalText.text = CountActiveDays().ToString(CultureInfo.InvariantCulture);
    }

    void ShowSelectedSummary()
    {
        if (historyController == null) return;
        // A first answer from the month's totals, shown until the day's own sessions arrive. A day
        // missing from the summary gives zeros and the default message.
        if (_selectedDate > CompanionshipHistoryController.Today) historyController.ApplyFutureDateEmptyState();
        else historyController.ApplyDaySummary(_monthSummary.TryGetValue(_selectedDate, out var s) ? s : default);
    }

    void ApplyMonthEmptyState()
    {
        // Looked up by name once and then kept; either may be absent.
        contents ??= FindNamed(transform, "Contents")?.gameObject;
        emptyState ??= FindNamed(transform, "EmptyState")?.gameObject;
        bool any = _monthSummary.Values.Any(s => s.TotalSeconds >= 1);
        contents?.SetActive(any);
        emptyState?.SetActive(!any);
    }

    // ---- Server requests; late replies are dropped ----

    void RequestServerMonth()
    {
        if (historyController == null) return;
        var month = _displayedMonth;
        historyController.LoadMonthFromServer(month, () =>
        {
            // The page may be gone or showing another month by the time the reply comes.
            if (this == null || _displayedMonth != month) return;
            Refresh();
            // Refresh has just put the month's totals into the day figures, so the sessions are
            // asked for again.
            RequestSelectedDaySummary();
        });
    }

    void RequestSelectedDaySummary()
    {
        // Raised before the early returns, so choosing a future day also cancels the reply still
        // on its way for the day before it.
        int version = ++_selectedDayRequestVersion;
        var date = _selectedDate;
        if (historyController == null) return;
        if (date > CompanionshipHistoryController.Today)
        {
            historyController.ApplyFutureDateEmptyState();
            return;
        }
        historyController.LoadDayRecordsFromServer(date, list =>
        {
            if (version != _selectedDayRequestVersion || date != _selectedDate) return;
            historyController.ApplyDayRecords(list);
        });
    }
}
