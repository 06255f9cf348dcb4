using Nubero.UI;

/// <summary>Opens the diary date picker on a day, with the confirm callback and the diary-day marker rule.</summary>
public sealed class AiDiaryDatePickerArgs : IUIArgs
{
    public AiDiaryDatePickerArgs(DateTime initialDate, Action<DateTime>? onConfirmed, Func<DateTime, bool>? hasDiary)
    {
        InitialDate = initialDate.Date;
        OnConfirmed = onConfirmed;
        HasDiary = hasDiary;
    }

    public DateTime InitialDate { get; }
    public Action<DateTime>? OnConfirmed { get; }
    public Func<DateTime, bool>? HasDiary { get; }
}
