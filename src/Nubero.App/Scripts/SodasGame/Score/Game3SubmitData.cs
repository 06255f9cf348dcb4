namespace Assets.Scripts.Game3;

/// <summary>The shake challenge board's answer to a run: its rows in rank order (element 0 is first) and the player's own result.</summary>
[Serializable]
public class Game3SubmitData
{
    public List<Game3RankItem>? left;
    public string? mode;
    /// <summary>The player's place.</summary>
    public string? rank;
    public Game3RightData? right;
}
