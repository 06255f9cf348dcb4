namespace Assets.Scripts.Game2;

/// <summary>One row of the boss board.</summary>
[Serializable]
public class Game2RankItem : MiniGameRankEntry
{
}
