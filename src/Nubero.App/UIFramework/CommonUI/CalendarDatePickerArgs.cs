/*
 * Carries all that one opening of the calendar popup needs, fixed at construction. CommonUIService
 * passes it on, the presenter holds it until the user confirms or cancels, and the view hands its
 * bounds, predicates and colours to the month grid. Callbacks may be null, in which case that
 * event is simply not reported.
 */
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>A calendar date picker request; every date is kept without its time of day.</summary>
public sealed class CalendarDatePickerArgs : IUIArgs
{
    public CalendarDatePickerArgs(DateTime initialDate, Action<DateTime>? confirmed, Action? cancelled = null,
        DateTime? minimumDate = null, DateTime? maximumDate = null, Func<DateTime, bool>? selectable = null,
        Func<DateTime, bool>? marker = null, Func<DateTime, Sprite?>? markerSprite = null,
        Color? weekdayColor = null, Color? weekendColor = null, Color? selectedColor = null,
        Action<DateTime>? dateChanged = null, Action<DateTime>? visibleMonthChanged = null)
    {
        // Only the time is cut off, so 5 May 18:30 becomes 5 May 00:00. The date is not checked
        // against the bounds.
        InitialDate = initialDate.Date;
        Confirmed = confirmed;
        Cancelled = cancelled;
        // A missing bound stays null and is passed to the grid like that.
        MinimumDate = minimumDate?.Date;
        MaximumDate = maximumDate?.Date;
        Selectable = selectable;
        Marker = marker;
        MarkerSprite = markerSprite;
        WeekdayColor = weekdayColor;
        WeekendColor = weekendColor;
        SelectedColor = selectedColor;
        DateChanged = dateChanged;
        VisibleMonthChanged = visibleMonthChanged;
    }

    public DateTime InitialDate { get; }
    public Action<DateTime>? Confirmed { get; }
    public Action? Cancelled { get; }
    public DateTime? MinimumDate { get; }
    public DateTime? MaximumDate { get; }
    public Func<DateTime, bool>? Selectable { get; }
    public Func<DateTime, bool>? Marker { get; }
    public Func<DateTime, Sprite?>? MarkerSprite { get; }
    /// <summary>
    /// When all three colours are null the view does not set the grid's colours.
    /// </summary>
    public Color? WeekdayColor { get; }
    public Color? WeekendColor { get; }
    public Color? SelectedColor { get; }
    public Action<DateTime>? DateChanged { get; }
    public Action<DateTime>? VisibleMonthChanged { get; }
}
