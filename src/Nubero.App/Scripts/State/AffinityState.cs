/// <summary>
/// The owner of each character's affinity (level, points) for the signed-in account. Every reply that changes it
/// lands here: the summary a view read (<see cref="Set"/>) and a gift's result with its level-up
/// (<see cref="Apply"/>). Each change is one change of that character's <see cref="For"/> value; the home frame
/// and every other view bind to it and redraw. A change of account forgets every value.
/// </summary>
public static class AffinityState
{
    static readonly KeyedState<int, AffinityShown> values = new();

    /// <summary>The character's value: null until known for this account.</summary>
    public static Bindable<AffinityShown?> For(int characterId) => values.For(characterId);

    /// <summary>A whole summary entry read from the backend.</summary>
    public static void Set(int characterId, AffinityShown shown) => For(characterId).Value = shown with { Stale = false };

    /// <summary>
    /// A gift's affinity result: the level and its name at once, the progress from the next summary (the value is
    /// marked stale, so a bound view reads it). Null or a result without a character changes nothing. A level-up
    /// pays its reward in the same write; the client that sent the gift reads the wallet for it.
    /// </summary>
    public static void Apply(GiftAffinityResult? result, long fallbackCharacterId)
    {
        if (result == null) return;
        long id = result.CharacterId >= 1 ? result.CharacterId : fallbackCharacterId;
        if (id < 1 || id > int.MaxValue) return;
        var value = For((int)id);
        var before = value.Value;
        int level = result.LevelAfter >= 1 ? result.LevelAfter : before?.Level ?? 1;
        string name = !string.IsNullOrWhiteSpace(result.LevelAfterName) ? result.LevelAfterName.Trim() : before?.Name ?? "未获取";
        value.Value = before is { } known && known.Level == level
            ? known with { Name = name, Stale = true }
            : new AffinityShown(level, name, "--/--", 0f, Stale: true);
    }
}
