namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The bubble-blowing board's reply envelope.</summary>
[Serializable]
public class BubbleApiResponse : MiniGameScoreReply<BubbleSubmitData>
{
}
