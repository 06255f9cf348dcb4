/*
 * Contract for a month grid that receives its buttons, titles, grid and cell template through
 * Configure, and its per-day rules as delegates: which days can be picked, which are marked, and
 * what text or sprite marks them. The selected day and the visible month are separate state, each
 * with its own setter and change event, so code that needs both must follow both.
 */
using Nubero.Engine.UI;

/// <summary>A month calendar that picks one day within bounds.</summary>
public interface ICalendarMonthView
{
    event Action<DateTime>? DateChanged;
    event Action<DateTime>? VisibleMonthChanged;
    DateTime SelectedDate { get; }
    DateTime VisibleMonth { get; }
    RectTransform? RectTransform { get; }
    void Configure(Button? previousButton, Button? nextButton, RichText? title, Text? plainTitle, Transform? grid, ToggleGroup? toggleGroup, GameObject? cellTemplate);
    void SetDate(DateTime date);
    void SetVisibleMonth(DateTime month);
    void ShowPreviousMonth();
    void ShowNextMonth();
    void SetDateBounds(DateTime? minimum, DateTime? maximum);
    void SetDateSelectablePredicate(Func<DateTime, bool>? predicate);
    void SetDateMarkerPredicate(Func<DateTime, bool>? predicate);
    void SetDateMarkerTextProvider(Func<DateTime, string?>? provider);
    void SetDateMarkerSpriteProvider(Func<DateTime, Sprite?>? provider);
    void SetDateMarkerPointVisible(bool visible);
    void SetDateMarkerCompletionVisible(bool visible);
    void SetColors(Color weekday, Color weekend, Color selected);
    void Rebuild();
    void CaptureSelectedDateFromGrid();
}
