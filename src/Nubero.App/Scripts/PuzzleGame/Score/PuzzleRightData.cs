namespace Assets.Scripts.Puzzle;

/// <summary>The player's own standing on the puzzle board, with this run's and the best time.</summary>
[Serializable]
public class PuzzleRightData : MiniGameTimedRightData
{
}
