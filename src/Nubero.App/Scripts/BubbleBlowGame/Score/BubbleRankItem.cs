namespace Assets.Scripts.BubbleBlowGame;

/// <summary>One row of the bubble-blowing board.</summary>
[Serializable]
public class BubbleRankItem : MiniGameRankEntry
{
}
