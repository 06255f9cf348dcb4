namespace Assets.Scripts.Flappy;

/// <summary>The player's own standing on the flappy board.</summary>
[Serializable]
public class FlappyRightData : MiniGameRightData
{
}
