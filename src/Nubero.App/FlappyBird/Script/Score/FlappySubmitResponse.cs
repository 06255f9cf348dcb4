namespace Assets.Scripts.Flappy;

/// <summary>The flappy board's answer to a run: its rows in rank order (element 0 is first) and the player's own result.</summary>
[Serializable]
public class FlappySubmitResponse
{
    public List<FlappyLeftItem>? left;
    public string? mode;
    /// <summary>The player's place.</summary>
    public string? rank;
    public FlappyRightData? right;
    /// <summary>"all" or "friend"; never shown.</summary>
    public string? scope;
}
