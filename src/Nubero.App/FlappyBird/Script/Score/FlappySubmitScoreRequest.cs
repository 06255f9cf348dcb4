namespace Assets.Scripts.Flappy;

/// <summary>What the flappy board is sent for one run: start and end in seconds, then the obstacles passed.</summary>
[Serializable]
public class FlappySubmitScoreRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int pass_count;
}
