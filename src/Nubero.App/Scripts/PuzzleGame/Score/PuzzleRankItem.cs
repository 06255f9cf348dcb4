namespace Assets.Scripts.Puzzle;

/// <summary>One row of the puzzle board, with the time it took.</summary>
[Serializable]
public class PuzzleRankItem : MiniGameTimedRankEntry
{
}
