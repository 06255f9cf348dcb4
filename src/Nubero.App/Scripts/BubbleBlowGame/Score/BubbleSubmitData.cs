namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The bubble-blowing board's answer to a run: its rows in rank order (element 0 is first) and the player's own result.</summary>
[Serializable]
public class BubbleSubmitData
{
    public List<BubbleRankItem>? left;
    public string? mode;
    /// <summary>The player's place as a number on this board.</summary>
    public int rank;
    public BubblePlayerResult? right;
    /// <summary>"all" or "friend"; never shown.</summary>
    public string? scope;
}
