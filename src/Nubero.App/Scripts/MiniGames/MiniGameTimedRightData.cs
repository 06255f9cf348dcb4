/// <summary>The player's own standing on a timed board (puzzle, shake): this run's and the best time in milliseconds.</summary>
[Serializable]
public abstract class MiniGameTimedRightData : MiniGameRightData
{
    public long this_run_duration;
    public long best_duration;

    public float ThisRunTime => this_run_duration / 1000f;
    public float BestTime => best_duration / 1000f;
}
