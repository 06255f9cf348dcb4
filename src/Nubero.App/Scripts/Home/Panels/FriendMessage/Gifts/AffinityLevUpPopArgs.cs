/*
 * Carries the data of one level-up from the caller to AffinityLevUpPopPresenter, which passes it
 * to the view and keeps it for the close callback.
 */
using Nubero.UI;

/// <summary>One level-up to announce, and what to do after the user closed it.</summary>
public sealed class AffinityLevUpPopArgs : IUIArgs
{
    /// <summary>
    /// Null texts become "" and a null list becomes an empty one, so readers need no check for
    /// those. The list is kept by reference and may hold null entries, which UnlockLabels skips; a
    /// null reward hides the reward box, and a null onClosed means nobody is told.
    /// </summary>
    public AffinityLevUpPopArgs(long characterId, int levelBefore, int levelAfter, string? levelBeforeName, string? levelAfterName,
        string? upgradeCopy, IReadOnlyList<AffinityUnlockModule?>? unlockModules, AffinityLevelReward? reward, Action? onClosed)
    {
        CharacterId = characterId;
        LevelBefore = levelBefore;
        LevelAfter = levelAfter;
        LevelBeforeName = levelBeforeName ?? "";
        LevelAfterName = levelAfterName ?? "";
        UpgradeCopy = upgradeCopy ?? "";
        UnlockModules = unlockModules ?? Array.Empty<AffinityUnlockModule?>();
        Reward = reward;
        OnClosed = onClosed;
    }

    public long CharacterId { get; }
    public int LevelBefore { get; }
    public int LevelAfter { get; }
    public string LevelBeforeName { get; }
    public string LevelAfterName { get; }
    public string UpgradeCopy { get; }
    public IReadOnlyList<AffinityUnlockModule?> UnlockModules { get; }
    public AffinityLevelReward? Reward { get; }
    public Action? OnClosed { get; }
}
