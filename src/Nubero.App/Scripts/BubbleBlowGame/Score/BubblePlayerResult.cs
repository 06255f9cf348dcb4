namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The player's own standing on the bubble-blowing board.</summary>
[Serializable]
public class BubblePlayerResult : MiniGameRightData
{
}
