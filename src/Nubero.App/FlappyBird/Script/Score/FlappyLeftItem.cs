namespace Assets.Scripts.Flappy;

/// <summary>One row of the flappy board.</summary>
[Serializable]
public class FlappyLeftItem : MiniGameRankEntry
{
}
