namespace Assets.Scripts.CombGame;

/// <summary>The comb board's answer to a run: its rows in rank order (element 0 is first) and the player's own result.</summary>
[Serializable]
public class CombSubmitData
{
    public List<CombRankItem>? left;
    public string? mode;
    /// <summary>The player's place.</summary>
    public string? rank;
    public CombRightData? right;
    /// <summary>"all" or "friend"; never shown.</summary>
    public string? scope;
}
