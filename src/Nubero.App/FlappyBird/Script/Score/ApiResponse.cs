namespace Assets.Scripts.Flappy;

/// <summary>The flappy board's reply envelope (requestId and timestamp carried, never read).</summary>
[Serializable]
public class ApiResponse<T> : MiniGameScoreReply<T> where T : class
{
    public string? requestId;
    public long timestamp;
}
