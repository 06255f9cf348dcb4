namespace Assets.Scripts.CombGame;

/// <summary>One row of the comb board.</summary>
[Serializable]
public class CombRankItem : MiniGameRankEntry
{
}
