namespace Assets.Scripts.Game3;

/// <summary>One row of the shake challenge board, with the time it took.</summary>
[Serializable]
public class Game3RankItem : MiniGameTimedRankEntry
{
}
