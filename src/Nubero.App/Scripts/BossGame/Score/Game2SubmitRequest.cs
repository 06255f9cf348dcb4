namespace Assets.Scripts.Game2;

/// <summary>What the boss board is sent for one run: start and end in seconds, then the score.</summary>
[Serializable]
public class Game2SubmitRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int score;
}
