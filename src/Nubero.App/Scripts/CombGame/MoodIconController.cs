/*
 * Moves the icon along y with one motion per mood for as long as it is active. SetMood chooses the
 * motion and rerolls its timers and directions, Update advances it, and IsInsideBar tells a caller
 * whether the icon is within the bar's window. The moves made in Update pass through SetY, which
 * clamps them to minY and maxY. GetNextMood stands apart from this state: it only draws a mood for
 * a given round.
 */
using Nubero.Engine.UI;

/// <summary>The mood icon: moves up and down by itself in its mood's pattern; its static draw picks each round's mood.</summary>
public class MoodIconController : MonoBehaviour
{
    public const float CalmSpeed = 0.8f;
    public const float CalmAmplitude = 200f;
    public const float HappyBaseSpeed = 200f;
    public const float HappyJumpForce = 150f;
    public const float UrgentSpeed = 500f;
    public const float AnxiousPauseDuration = 0.3f;

    public float minY = -280f;
    public float maxY = 280f;

    MoodType _currentMood;
    bool _isActive;
    float _calmTime;
    float _happyDir = 1f, _happyJumpTimer, _happyJumpInterval = 3f, _happyJumpVelocity;
    float _urgentDir = 1f, _urgentDirTimer, _urgentDirInterval = 0.8f;
    float _anxiousTeleportTimer, _anxiousTeleportInterval = 1f, _anxiousPauseTimer;
    bool _anxiousInPause;

    RectTransform Rect => (RectTransform)transform;
    public MoodType CurrentMood => _currentMood;

    protected override void Awake() => Rect.anchoredPosition = new Vector2(Rect.anchoredPosition.X, 0f);

    public void SetMood(MoodType mood)
    {
        _currentMood = mood;
        ResetMoodState();
    }

    /// <summary>
    /// Resets the timers of all the patterns but leaves y alone. Happy and Urgent go on from where
    /// the icon stands, while Calm, restarting at phase 0, puts it near the centre on its next
    /// update.
    /// </summary>
    public void ResetMoodState()
    {
        _calmTime = 0f;
        _happyDir = Random.value > 0.5f ? 1f : -1f;
        _happyJumpTimer = 0f;
        _happyJumpInterval = Random.Range(2f, 4f);
        _happyJumpVelocity = 0f;
        _urgentDir = Random.value > 0.5f ? 1f : -1f;
        _urgentDirTimer = 0f;
        _urgentDirInterval = Random.Range(0.5f, 1.2f);
        _anxiousTeleportTimer = 0f;
        _anxiousTeleportInterval = Random.Range(0.8f, 1.5f);
        _anxiousPauseTimer = 0f;
        _anxiousInPause = false;
    }

    public void SetActive(bool active) => _isActive = active;

    public void SetBounds(float min, float max)
    {
        minY = min;
        maxY = max;
    }

    public void SetY(float y) => Rect.anchoredPosition = new Vector2(Rect.anchoredPosition.X, Mathf.Clamp(y, minY, maxY));

    public float GetCurrentY() => Rect.anchoredPosition.Y;

    public bool IsInsideBar(float barMinY, float barMaxY)
    {
        float y = GetCurrentY();
        // Both edges count as inside. The limits must be in the same parent space as the icon's
        // anchored y.
        return barMinY <= y && y <= barMaxY;
    }

    protected override void Update()
    {
        if (!_isActive) return;
        float dt = Time.deltaTime;
        switch (_currentMood)
        {
            case MoodType.Calm:
                _calmTime += dt * CalmSpeed;
                // The position comes from the phase, not from the previous y. At 0.8 radians per
                // second, one full swing between -200 and 200 takes about 7.9 s.
                SetY(MathF.Sin(_calmTime) * CalmAmplitude);
                break;
            case MoodType.Happy:
            {
                float step = _happyDir * HappyBaseSpeed * dt;
                _happyJumpTimer += dt;
                if (_happyJumpTimer >= _happyJumpInterval)
                {
                    _happyJumpTimer = 0f;
                    _happyJumpInterval = Random.Range(2f, 4f);
                    // The kick must be taken before the direction flips, so that it points along
                    // the new one. An icon rising with direction 1 gets a kick of -150 and
                    // direction -1, so it sinks at nearly 350 units per second at first and
                    // settles to 200.
                    _happyJumpVelocity = _happyDir * -HappyJumpForce;
                    _happyDir = -_happyDir;
                }
                if (MathF.Abs(_happyJumpVelocity) > 0.01f)
                {
                    step += _happyJumpVelocity * dt;
                    // The kick loses 5 x dt of itself per frame: at dt 0.02 it keeps 90 %. The
                    // clamp stops it at zero for dt of 0.2 or more, where the factor would
                    // otherwise turn negative and reverse it.
                    _happyJumpVelocity *= 1f - MathF.Min(1f, MathF.Max(0f, 5f * dt));
                }
                SetY(Bounce(GetCurrentY() + step, ref _happyDir));
                break;
            }
            case MoodType.Urgent:
                _urgentDirTimer += dt;
                if (_urgentDirTimer >= _urgentDirInterval)
                {
                    _urgentDirTimer = 0f;
                    _urgentDirInterval = Random.Range(0.5f, 1.2f);
                    _urgentDir = -_urgentDir;
                }
                // Direction changes come from the timer or from Bounce, which turns the icon
                // inward at an edge.
                SetY(Bounce(GetCurrentY() + _urgentDir * UrgentSpeed * dt, ref _urgentDir));
                break;
            case MoodType.Anxious:
                // The icon stands still in both branches and moves only in the jump itself. After
                // the first jump, the 0.3 s pause and a wait of 0.8 to 1.5 s put jumps roughly 1.1
                // to 1.8 s apart.
                if (_anxiousInPause)
                {
                    _anxiousPauseTimer += dt;
                    if (_anxiousPauseTimer >= AnxiousPauseDuration)
                    {
                        _anxiousInPause = false;
                        _anxiousPauseTimer = 0f;
                        _anxiousTeleportInterval = Random.Range(0.8f, 1.5f);
                    }
                }
                else
                {
                    _anxiousTeleportTimer += dt;
                    if (_anxiousTeleportTimer >= _anxiousTeleportInterval)
                    {
                        _anxiousTeleportTimer = 0f;
                        SetY(Random.Range(minY, maxY));
                        _anxiousInPause = true;
                        _anxiousPauseTimer = 0f;
                    }
                }
                break;
        }
    }

    float Bounce(float y, ref float dir)
    {
        // The direction is set, not negated, so it points inward whatever it was before. With maxY
        // 280, a y of 285 returns 280 and direction -1.
        if (y < minY) { dir = 1f; return minY; }
        if (y > maxY) { dir = -1f; return maxY; }
        return y;
    }

    /// <summary>
    /// Columns follow the numeric order of MoodType, and each row adds up to 100, the upper end of
    /// the draw.
    /// </summary>
    static readonly int[][] MoodWeights =
    {
        new[] { 70, 30, 0, 0 },
        new[] { 40, 35, 25, 0 },
        new[] { 20, 30, 30, 20 },
    };

    /// <summary>The mood of the round about to start (1-based), drawn by the round's weights; a draw on the total gives Calm.</summary>
    public static MoodType GetNextMood(int round)
    {
        float r = Random.Range(0f, 100f);
        // Rounds up to 2 use the first row, 3 to 5 the second and later ones the third; Anxious
        // can come up only from round 6.
        var weights = round <= 2 ? MoodWeights[0] : round <= 5 ? MoodWeights[1] : MoodWeights[2];
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            // The running sum picks the mood: in round 4 a draw of 60 is not below 40 but is below
            // 75, so it gives Happy. A weight of 0 adds nothing to the sum and so is never chosen.
            if (sum > r) return (MoodType)i;
        }
        return MoodType.Calm;
    }
}
