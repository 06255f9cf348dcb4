namespace Assets.Scripts.CombGame;

/// <summary>The comb board's reply envelope.</summary>
[Serializable]
public class CombApiResponse : MiniGameScoreReply<CombSubmitData>
{
}
