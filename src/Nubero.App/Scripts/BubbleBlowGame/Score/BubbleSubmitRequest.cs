namespace Assets.Scripts.BubbleBlowGame;

/// <summary>What the bubble-blowing board is sent for one run: start and end in seconds, then the score.</summary>
[Serializable]
public class BubbleSubmitRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int score;
}
