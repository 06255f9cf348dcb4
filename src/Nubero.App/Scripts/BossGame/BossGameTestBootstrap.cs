/// <summary>The score bands a developer can start a run in.</summary>
public enum TestScoreTier
{
    None = 0,
    Novice = 1,
    InZone = 2,
    Tense = 3,
    HighPressure = 4,
    Extreme = 5,
}

/// <summary>
/// Developer aid: starts a run with a preset score to try a band's timing. It switches itself off when the
/// scene starts, so no run in the app begins with a preset score.
/// </summary>
public class BossGameTestBootstrap : MonoBehaviour
{
    public bool enableTestBootstrap;
    public TestScoreTier testTier = TestScoreTier.InZone;
    public bool useCustomScore;
    public float customInitialScore = 10f;

    protected override void Start() => enableTestBootstrap = false;

    public bool TryGetInitialScore(out float score)
    {
        score = 0f;
        if (!enableTestBootstrap || testTier == TestScoreTier.None) return false;
        score = useCustomScore ? MathF.Max(0f, customInitialScore) : GetRepresentativeScore(testTier);
        return true;
    }

    public static float GetRepresentativeScore(TestScoreTier tier) => tier switch
    {
        TestScoreTier.Novice => 3f,
        TestScoreTier.InZone => 10f,
        TestScoreTier.Tense => 23f,
        TestScoreTier.HighPressure => 40f,
        TestScoreTier.Extreme => 55f,
        _ => 0f,
    };

    public static string GetTierLabel(TestScoreTier tier) => tier switch
    {
        TestScoreTier.Novice => "Novice 新手期",
        TestScoreTier.InZone => "InZone 进入状态",
        TestScoreTier.Tense => "Tense 紧张期",
        TestScoreTier.HighPressure => "HighPressure 高压期",
        TestScoreTier.Extreme => "Extreme 极限期",
        _ => "None",
    };
}
