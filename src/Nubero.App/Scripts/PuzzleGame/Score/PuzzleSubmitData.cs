namespace Assets.Scripts.Puzzle;

/// <summary>The puzzle board's answer to a run: its rows in rank order (element 0 is first) and the player's own result.</summary>
[Serializable]
public class PuzzleSubmitData
{
    public List<PuzzleRankItem>? left;
    public string? mode;
    /// <summary>The player's place.</summary>
    public string? rank;
    public PuzzleRightData? right;
    /// <summary>"all" or "friend"; never shown.</summary>
    public string? scope;
}
