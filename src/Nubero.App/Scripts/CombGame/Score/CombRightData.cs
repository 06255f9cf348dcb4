namespace Assets.Scripts.CombGame;

/// <summary>The player's own standing on the comb board.</summary>
[Serializable]
public class CombRightData : MiniGameRightData
{
}
