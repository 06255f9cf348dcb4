namespace Assets.Scripts.CombGame;

/// <summary>What the comb board is sent for one run: start and end in seconds, then the score.</summary>
[Serializable]
public class CombSubmitRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int score;
}
