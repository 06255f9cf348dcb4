namespace Assets.Scripts.Game3;

/// <summary>The player's own standing on the shake challenge board, with this run's and the best time.</summary>
[Serializable]
public class Game3RightData : MiniGameTimedRightData
{
}
