using Nubero.UI;

/// <summary>The day, its entry and its month's entries for the diary poster, copied so later edits leave the poster alone.</summary>
public sealed class AiDiarySharePreviewArgs : IUIArgs
{
    public AiDiarySharePreviewArgs(DateTime selectedDate, AiDiaryEntry? entry, IEnumerable<AiDiaryEntry?>? monthEntries)
    {
        this.selectedDate = selectedDate.Year < 2 ? AiDiaryDateUtility.ChinaToday : selectedDate.Date;
        this.entry = entry?.Clone();
        this.monthEntries = monthEntries?.Where(e => e != null).Select(e => e!.Clone()).ToList() ?? new List<AiDiaryEntry>();
    }

    public readonly DateTime selectedDate;
    public readonly AiDiaryEntry? entry;
    public readonly List<AiDiaryEntry> monthEntries;
}
