namespace Assets.Scripts.Game2;

/// <summary>The boss board's reply envelope (requestId carried, never read).</summary>
[Serializable]
public class Game2ApiResponse : MiniGameScoreReply<Game2SubmitData>
{
    public string? requestId;
}
