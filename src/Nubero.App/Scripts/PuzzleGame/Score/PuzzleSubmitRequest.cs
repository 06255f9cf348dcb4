namespace Assets.Scripts.Puzzle;

/// <summary>What the puzzle board is sent for one run: start and end in milliseconds, then the score.</summary>
[Serializable]
public class PuzzleSubmitRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int score;
}
