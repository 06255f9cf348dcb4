/// <summary>A leaderboard row of a timed board (puzzle, shake): the time the run took in milliseconds.</summary>
[Serializable]
public abstract class MiniGameTimedRankEntry : MiniGameRankEntry
{
    public long duration;

    public float DurationInSeconds => duration / 1000f;
}
