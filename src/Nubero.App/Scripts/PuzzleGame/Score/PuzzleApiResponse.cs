namespace Assets.Scripts.Puzzle;

/// <summary>The puzzle board's reply envelope (requestId and timestamp carried, never read).</summary>
[Serializable]
public class PuzzleApiResponse : MiniGameScoreReply<PuzzleSubmitData>
{
    public string? requestId;
    public long timestamp;
}
