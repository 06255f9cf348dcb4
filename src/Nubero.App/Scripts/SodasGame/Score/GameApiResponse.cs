namespace Assets.Scripts.Game3;

/// <summary>The shake challenge board's reply envelope.</summary>
[Serializable]
public class GameApiResponse : MiniGameScoreReply<Game3SubmitData>
{
}
