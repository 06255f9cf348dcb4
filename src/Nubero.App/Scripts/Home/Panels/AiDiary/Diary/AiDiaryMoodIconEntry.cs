/// <summary>A mood paired with its icon, as templates list them; the first entry of a mood with an icon wins.</summary>
[Serializable]
public struct AiDiaryMoodIconEntry
{
    public AiDiaryMoodLevel mood;
    public Sprite? icon;

    public AiDiaryMoodIconEntry(AiDiaryMoodLevel mood, Sprite? icon)
    {
        this.mood = mood;
        this.icon = icon;
    }

    /// <summary>The icon of the first entry with that mood and an icon; none otherwise.</summary>
    public static Sprite? Find(IReadOnlyList<AiDiaryMoodIconEntry>? icons, AiDiaryMoodLevel mood)
    {
        if (icons == null) return null;
        foreach (var e in icons)
            if (e.mood == mood && e.icon != null) return e.icon;
        return null;
    }
}
