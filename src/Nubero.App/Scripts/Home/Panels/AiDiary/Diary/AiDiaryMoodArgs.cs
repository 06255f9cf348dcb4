using Nubero.UI;

/// <summary>Opens the mood popup on a day's mood; the callback gets the confirmed mood.</summary>
public sealed class AiDiaryMoodArgs : IUIArgs
{
    public AiDiaryMoodArgs(AiDiaryMoodLevel initialMood, Action<AiDiaryMoodLevel>? onConfirmed)
    {
        InitialMood = initialMood;
        OnConfirmed = onConfirmed;
    }

    public AiDiaryMoodLevel InitialMood { get; }
    public Action<AiDiaryMoodLevel>? OnConfirmed { get; }
}
