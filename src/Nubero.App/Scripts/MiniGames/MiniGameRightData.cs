/// <summary>The keys of the player's own standing that every board sends; each game's own result derives from it.</summary>
[Serializable]
public abstract class MiniGameRightData
{
    public int this_run_score;
    public int best_score;
    public bool is_best;
}
