namespace Assets.Scripts.Game2;

/// <summary>The player's own standing on the boss board.</summary>
[Serializable]
public class Game2RightData : MiniGameRightData
{
}
