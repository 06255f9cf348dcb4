namespace Assets.Scripts.Game2;

/// <summary>The boss board's answer to a run: its rows in rank order (element 0 is first) and the player's own result.</summary>
[Serializable]
public class Game2SubmitData
{
    public List<Game2RankItem>? left;
    public string? mode;
    /// <summary>The player's place.</summary>
    public string? rank;
    public Game2RightData? right;
    /// <summary>"all" or "friend"; never shown.</summary>
    public string? scope;
}
