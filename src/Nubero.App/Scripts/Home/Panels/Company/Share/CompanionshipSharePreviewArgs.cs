/*
 * Normalises the poster's figures once in the constructor, so the view can format them without
 * checking dates or signs again.
 */
using Nubero.UI;

/// <summary>What the share poster shows: the month, the shared day and their figures, never negative.</summary>
public sealed class CompanionshipSharePreviewArgs : IUIArgs
{
    public DateTime month;
    public DateTime selectedDate;
    public int activeDays;
    public long workSeconds;
    public long restSeconds;
    public long selectedDaySeconds;
    /// <summary>
    /// Holds the caller's dictionary itself, not a copy: later changes to it reach the calendar
    /// marks but not selectedDaySeconds, which is computed once.
    /// </summary>
    public Dictionary<DateTime, CompanionshipDaySummary> monthSummary;

    public CompanionshipSharePreviewArgs(DateTime month, int activeDays, long workSeconds, long restSeconds, Dictionary<DateTime, CompanionshipDaySummary>? summary)
        : this(month, CompanionshipHistoryController.Today, activeDays, workSeconds, restSeconds, summary) { }

    public CompanionshipSharePreviewArgs(DateTime month, DateTime selectedDate, int activeDays, long workSeconds, long restSeconds,
        Dictionary<DateTime, CompanionshipDaySummary>? summary)
    {
        if (month.Year <= 1) month = CompanionshipHistoryController.Today;
        this.month = new DateTime(month.Year, month.Month, 1);
        this.selectedDate = selectedDate.Year <= 1 ? CompanionshipHistoryController.Today : selectedDate.Date;
        this.activeDays = Math.Max(0, activeDays);
        this.workSeconds = Math.Max(0, workSeconds);
        this.restSeconds = Math.Max(0, restSeconds);
        monthSummary = summary ?? new Dictionary<DateTime, CompanionshipDaySummary>();
        // Looks up the field, not the parameter, because the field has lost its time of day and
        // can match a key at midnight. A day without an entry gives 0.
        selectedDaySeconds = monthSummary.TryGetValue(this.selectedDate, out var day) ? Math.Max(0, day.TotalSeconds) : 0;
    }
}
