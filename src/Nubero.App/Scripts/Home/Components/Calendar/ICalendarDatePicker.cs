/*
 * Contract for a date picker that callers open on a given day, whose selection they can read or
 * replace, and whose result reaches them through events, with the underlying grid exposed as a
 * CalendarMonthView.
 */
using Nubero.Engine.UI;

/// <summary>A pop-up page around a month calendar with close, cancel and confirm.</summary>
public interface ICalendarDatePicker
{
    event Action<DateTime>? DateChanged;
    event Action<DateTime>? Confirmed;
    event Action? Canceled;
    DateTime SelectedDate { get; }
    DateTime VisibleMonth { get; }
    bool IsOpen { get; }
    GameObject? PageObject { get; }
    CalendarMonthView? CalendarView { get; }
    void Show(DateTime initialDate);
    void Close(bool emitCanceled);
    void Confirm();
    void SetDate(DateTime date);
    void SetColors(Color weekday, Color weekend, Color selected);
    void Rebuild();
    RectTransform? GetInteractiveRect();
}
