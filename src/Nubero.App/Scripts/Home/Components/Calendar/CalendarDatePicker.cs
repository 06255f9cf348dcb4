/*
 * Wraps a month grid in a page that opens, closes and reports the outcome. SetUp finds missing
 * parts once, and Bind and Unbind attach the button and grid handlers as the component is enabled
 * and disabled. Show switches the page on and passes the date to the grid, whose changes are
 * forwarded as DateChanged. Closing by button ends in Canceled and confirming ends in Confirmed,
 * each raised after the page is hidden. The date itself lives in the grid view, not here.
 */
using Nubero.Engine.UI;

/// <summary>
/// A pop-up page around a <see cref="CalendarMonthView"/> with close, cancel and confirm buttons. Confirming
/// reports the day selected in the grid, or else the date last set (which may be a day the grid shows empty).
/// </summary>
public class CalendarDatePicker : MonoBehaviour, ICalendarDatePicker
{
    public GameObject? popPageContent;
    public GameObject? calendarPage;
    public CalendarMonthView? calendarView;
    public Button? closeButton;
    public Button? cancelButton;
    public Button? confirmButton;
    public bool hideRootWhenNoSiblingPageOpen = true;

    bool initialized;
    /// <summary>
    /// Kept apart from the grid's flag because the grid view can be missing when the buttons are
    /// bound; each flag stops its handlers from being added twice.
    /// </summary>
    bool buttonsBound;
    bool viewEventBound;

    public virtual event Action<DateTime>? DateChanged;
    public virtual event Action<DateTime>? Confirmed;
    public virtual event Action? Canceled;

    /// <summary>
    /// Falls back to the device's today while there is no grid view, so callers always get a date.
    /// </summary>
    public virtual DateTime SelectedDate => calendarView != null ? calendarView.SelectedDate : DeviceClock.Today;

    public virtual DateTime VisibleMonth =>
        calendarView != null ? calendarView.VisibleMonth : new DateTime(DeviceClock.Today.Year, DeviceClock.Today.Month, 1);

    public virtual bool IsOpen => calendarPage != null && calendarPage.activeInHierarchy;
    public virtual GameObject? PageObject => calendarPage;
    public virtual CalendarMonthView? CalendarView => calendarView;

    /// <summary>
    /// Starts closed, and passes false so that no listener hears a cancel nobody made.
    /// </summary>
    protected override void Awake()
    {
        SetUp();
        Close(false);
    }

    protected override void OnEnable()
    {
        SetUp();
        // SetUp binds only on its first run, so this call restores the handlers that OnDisable
        // removed.
        Bind();
    }

    protected override void OnDisable() => Unbind();

    protected override void OnDestroy() => Unbind();

    void SetUp()
    {
        if (initialized) return;
        initialized = true;
        if (popPageContent == null) popPageContent = gameObject;
        if (calendarPage == null)
            calendarPage = CalendarLookup.Find(popPageContent.transform, "DayForMonthChoosePage", "CalendarMonthView")?.gameObject;
        var buttonRoot = calendarPage != null ? calendarPage.transform : popPageContent.transform;
        // A page without a close button uses its cancel button here, so both fields may end up
        // holding the same button.
        if (closeButton == null)
            closeButton = CalendarLookup.Find<Button>(buttonRoot, "CloseButton", "CancelButton");
        if (cancelButton == null)
            cancelButton = CalendarLookup.Find<Button>(buttonRoot, "CancelButton");
        if (confirmButton == null)
            confirmButton = CalendarLookup.Find<Button>(buttonRoot, "ConfirmButton");
        if (calendarView == null)
        {
            var host = calendarPage != null ? calendarPage : gameObject;
            // Looks on the page first, then among this object's children, and adds a new view to
            // the page as a last resort, so calendarView is set from here on.
            calendarView = host.GetComponent<CalendarMonthView>()
                ?? GetComponentInChildren<CalendarMonthView>(true)
                ?? host.AddComponent<CalendarMonthView>();
        }
        Bind();
    }

    void Bind()
    {
        if (!buttonsBound)
        {
            buttonsBound = true;
            closeButton?.onClick.AddListener(CloseWithCancel);
            // Skipped when both fields hold one button, since a single tap would then raise
            // Canceled twice.
            if (cancelButton != null && cancelButton != closeButton) cancelButton.onClick.AddListener(CloseWithCancel);
            confirmButton?.onClick.AddListener(Confirm);
        }
        if (!viewEventBound && calendarView != null)
        {
            viewEventBound = true;
            calendarView.DateChanged += ForwardDateChanged;
        }
    }

    void Unbind()
    {
        if (buttonsBound)
        {
            buttonsBound = false;
            closeButton?.onClick.RemoveListener(CloseWithCancel);
            cancelButton?.onClick.RemoveListener(CloseWithCancel);
            confirmButton?.onClick.RemoveListener(Confirm);
        }
        if (viewEventBound && calendarView != null)
        {
            viewEventBound = false;
            calendarView.DateChanged -= ForwardDateChanged;
        }
    }

    void CloseWithCancel() => Close(true);

    /// <summary>
    /// Drops any time of day, so listeners compare whole days.
    /// </summary>
    void ForwardDateChanged(DateTime date) => DateChanged?.Invoke(date.Date);

    /// <summary>Replaces the given parts (missing ones keep theirs) and sets up again.</summary>
    public void Configure(GameObject? popupRoot, GameObject? page, Button? close, Button? confirm, Button? previousButton, Button? nextButton,
        RichText? title, Text? plainTitle, Transform? grid, ToggleGroup? toggleGroup, GameObject? cellTemplate)
    {
        if (popupRoot != null) popPageContent = popupRoot;
        if (page != null) calendarPage = page;
        if (close != null) closeButton = close;
        if (confirm != null) confirmButton = confirm;
        // Clearing the flag makes SetUp search again, starting from the new root, for the parts
        // that are still null.
        initialized = false;
        SetUp();
        // Comes after SetUp, because SetUp may be what finds or creates the grid view.
        calendarView?.Configure(previousButton, nextButton, title, plainTitle, grid, toggleGroup, cellTemplate);
    }

    /// <summary>
    /// Switches on the root, then the page, and moves each to the end of its siblings so that it
    /// draws on top. Setting the date redraws the grid but does not raise DateChanged.
    /// </summary>
    public virtual void Show(DateTime initialDate)
    {
        SetUp();
        if (popPageContent != null)
        {
            popPageContent.SetActive(true);
            popPageContent.transform.SetAsLastSibling();
        }
        if (calendarPage != null)
        {
            calendarPage.SetActive(true);
            calendarPage.transform.SetAsLastSibling();
        }
        calendarView?.SetDate(initialDate);
    }

    /// <summary>
    /// Hides the page, then the root too, unless another page under it is still showing. The event
    /// comes last, so a handler already sees the page closed and may open it again.
    /// </summary>
    public virtual void Close(bool emitCanceled)
    {
        if (calendarPage != null) calendarPage.SetActive(false);
        if (hideRootWhenNoSiblingPageOpen && popPageContent != null)
        {
            bool siblingOpen = false;
            var root = popPageContent.transform;
            // Only direct children of the root count as pages, and the calendar page itself is
            // left out.
            for (int i = 0; i < root.childCount; i++)
            {
                var child = root.GetChild(i).gameObject;
                if (child != calendarPage && child.activeInHierarchy) siblingOpen = true;
            }
            if (!siblingOpen) popPageContent.SetActive(false);
        }
        if (emitCanceled) Canceled?.Invoke();
    }

    /// <summary>
    /// The order matters: the grid's lit day is copied into the view, the date is read, the page is
    /// hidden and only then is Confirmed raised. A handler that calls SetDate or Show therefore
    /// cannot alter the date being reported.
    /// </summary>
    public virtual void Confirm()
    {
        calendarView?.CaptureSelectedDateFromGrid();
        var date = SelectedDate.Date;
        Close(false);
        Confirmed?.Invoke(date);
    }

    public virtual void SetDate(DateTime date)
    {
        // Lets callers set a date before this object has ever been enabled.
        if (!initialized) SetUp();
        calendarView?.SetDate(date);
    }

    public virtual void SetColors(Color weekday, Color weekend, Color selected)
    {
        if (!initialized) SetUp();
        calendarView?.SetColors(weekday, weekend, selected);
    }

    public virtual void Rebuild()
    {
        if (!initialized) SetUp();
        calendarView?.Rebuild();
    }

    /// <summary>
    /// Prefers the grid's rectangle and uses the page's only without one; null when neither exists.
    /// </summary>
    public virtual RectTransform? GetInteractiveRect()
    {
        if (calendarView != null && calendarView.RectTransform != null) return calendarView.RectTransform;
        return calendarPage != null ? calendarPage.transform as RectTransform : null;
    }
}
