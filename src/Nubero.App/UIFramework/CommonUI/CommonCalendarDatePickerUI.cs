/*
 * Wraps a calendar picker as a popup view and relays its events to the presenter. CreatePresenter
 * supplies the presenter, whose OnOpen calls Show; Show configures the month grid and then
 * displays the picker. User actions travel the other way, from the picker through the Raise
 * methods to this view's events. Binding happens once, on creation or at the first Show that finds
 * a picker.
 */
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's common calendar date picker: a blocking popup around <see cref="CalendarDatePicker"/>.</summary>
public sealed class CommonCalendarDatePickerUI : UIView, IInputBlockerClickHandler
{
    public const string UIName = "CommonCalendarDatePickerUI";

    public CalendarDatePicker? calendarPicker;
    /// <summary>
    /// Keeps BindPicker from subscribing twice, which would raise each event two times for one tap.
    /// </summary>
    bool pickerEventBound;

    public event Action? CancelClicked;
    public event Action? ConfirmClicked;
    public event Action<DateTime>? DateChanged;
    public event Action<DateTime>? VisibleMonthChanged;

    /// <summary>
    /// Falls back to today when no picker is assigned, so readers need no null check.
    /// </summary>
    public DateTime SelectedDate => calendarPicker != null ? calendarPicker.SelectedDate.Date : DeviceClock.Today;

    protected override UIPresenter CreatePresenter() => new CommonCalendarDatePickerPresenter();

    protected override void OnCreate() => BindPicker();

    protected override void OnDestroy()
    {
        // Nothing to undo if binding never took place.
        if (!pickerEventBound || calendarPicker == null) return;
        pickerEventBound = false;
        calendarPicker.Canceled -= RaiseCancel;
        calendarPicker.Confirmed -= RaiseConfirm;
        calendarPicker.DateChanged -= RaiseDateChanged;
        if (calendarPicker.CalendarView != null) calendarPicker.CalendarView.VisibleMonthChanged -= RaiseVisibleMonthChanged;
    }

    void BindPicker()
    {
        // Without a picker the flag stays false, so a later call can still bind one assigned after
        // creation.
        if (pickerEventBound || calendarPicker == null) return;
        pickerEventBound = true;
        calendarPicker.Canceled += RaiseCancel;
        calendarPicker.Confirmed += RaiseConfirm;
        calendarPicker.DateChanged += RaiseDateChanged;
        if (calendarPicker.CalendarView != null) calendarPicker.CalendarView.VisibleMonthChanged += RaiseVisibleMonthChanged;
    }

    void RaiseCancel() => CancelClicked?.Invoke();
    /// <summary>
    /// The picker's date is dropped; the presenter reads SelectedDate instead.
    /// </summary>
    void RaiseConfirm(DateTime _) => ConfirmClicked?.Invoke();
    void RaiseDateChanged(DateTime d) => DateChanged?.Invoke(d.Date);
    void RaiseVisibleMonthChanged(DateTime d) => VisibleMonthChanged?.Invoke(d.Date);

    public void Show(CalendarDatePickerArgs args)
    {
        if (calendarPicker == null)
        {
            Debug.LogError("[CommonCalendarDatePickerUI] CalendarDatePicker reference is not configured.");
            return;
        }
        // Catches a picker assigned after OnCreate and does nothing if already bound.
        BindPicker();
        var month = calendarPicker.CalendarView;
        if (month != null)
        {
            // Set on every opening, nulls included, so limits and markers of the previous request
            // do not carry over.
            month.SetDateBounds(args.MinimumDate, args.MaximumDate);
            month.SetDateSelectablePredicate(args.Selectable);
            month.SetDateMarkerPredicate(args.Marker);
            month.SetDateMarkerSpriteProvider(args.MarkerSprite);
            month.SetDateMarkerPointVisible(true);
            // One given colour is enough to set all three, with defaults for the rest: a request
            // with only SelectedColor still gets the brown weekdays and orange weekends below.
            // With none given, the grid keeps the colours it has.
            if (args.WeekdayColor != null || args.WeekendColor != null || args.SelectedColor != null)
                month.SetColors(
                    args.WeekdayColor ?? new Color(111f / 255f, 78f / 255f, 49f / 255f, 1f),
                    args.WeekendColor ?? new Color(229f / 255f, 132f / 255f, 28f / 255f, 1f),
                    args.SelectedColor ?? Color.white);
        }
        // Comes last, so the grid has its bounds and predicates before the date is shown.
        calendarPicker.Show(args.InitialDate);
    }

    /// <summary>Closes the picker with its cancel event, as a tap on the dimmed background does.</summary>
    public void RequestCancel() => calendarPicker?.Close(true);

    /// <summary>
    /// The resulting cancel event reaches the presenter, which closes the popup and calls
    /// Cancelled.
    /// </summary>
    public void OnInputBlockerClicked() => RequestCancel();
}
