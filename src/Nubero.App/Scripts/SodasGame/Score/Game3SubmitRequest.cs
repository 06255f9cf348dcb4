namespace Assets.Scripts.Game3;

/// <summary>What the shake challenge board is sent for one run: start and end in milliseconds, then the score.</summary>
[Serializable]
public class Game3SubmitRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int score;
}
