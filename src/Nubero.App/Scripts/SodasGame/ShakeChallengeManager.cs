/*
 * Counts shakes from the accelerometer and scores the run by its time. StartChallenge takes a
 * baseline reading; each Update then sets the clock and compares readings, and a counted reversal
 * goes through AddShakeCount, which raises OnShakeUpdate and, at the target, calls EndChallenge to
 * raise OnChallengeComplete.
 */
using Nubero.Engine.UI;

/// <summary>
/// The shake rules: a reversal of the dominant shaking direction above the threshold counts; the target ends
/// the run, and a short time scores high.
/// </summary>
public class ShakeChallengeManager : SingleMono<ShakeChallengeManager>
{
    public int targetShakeCount = 80;
    public float accelThreshold = 2f;
    public int currentCount;
    public float elapsedTime;
    public bool isPlaying;
    public Action<int, float>? OnShakeUpdate;
    public Action<float, int>? OnChallengeComplete;

    Vector3 _lastAcceleration;
    bool _isHeadingPositive = true;
    float _startTime;
    float _sqrAccelThreshold;
    float _currentIntensity;

    protected override void Awake()
    {
        base.Awake();
        // Squared once, so detection needs no square root; later changes to accelThreshold don't
        // reach it.
        _sqrAccelThreshold = accelThreshold * accelThreshold;
    }

    public void StartChallenge()
    {
        currentCount = 0;
        elapsedTime = 0f;
        // Starting from the current reading keeps gravity from looking like a first jolt.
        _lastAcceleration = Input.acceleration;
        _startTime = Time.time;
        isPlaying = true;
    }

    public void RestartChallenge()
    {
        _startTime = 0f;
        currentCount = 0;
        elapsedTime = 0f;
        isPlaying = false;
        _lastAcceleration = Vector3.Zero;
        _isHeadingPositive = true;
        Debug.Log("Manager Reset Complete.");
    }

    public float GetCurrentIntensity() => isPlaying ? _currentIntensity : 0f;

    protected override void Update()
    {
        if (!isPlaying) return;
        elapsedTime = Time.time - _startTime;
        HandleShakeDetection();
    }

    public void HandleShakeDetection()
    {
        var a = Input.acceleration;
        var d = a - _lastAcceleration;
        float q = d.LengthSquared();
        // With a threshold of 2, a squared change of 4 gives 0.5 and 8 or more gives 1.
        float target = Mathf.Clamp01(q / (2f * _sqrAccelThreshold));
        _currentIntensity += Mathf.Clamp01(5f * Time.deltaTime) * (target - _currentIntensity);
        if (q > _sqrAccelThreshold)
        {
            // The larger of X and Y sets the direction; Z only adds to the strength.
            float dominant = Mathf.Abs(d.Y) > Mathf.Abs(d.X) ? d.Y : d.X;
            bool heading = dominant > 0f;
            if (heading != _isHeadingPositive)
            {
                _isHeadingPositive = heading;
                AddShakeCount();
            }
        }
        _lastAcceleration = a;
    }

    public void AddShakeCount()
    {
        if (!isPlaying) return;
        AudioManager.Instance?.PlaySFX("huangdong");
        currentCount++;
        OnShakeUpdate?.Invoke(currentCount, elapsedTime);
        if (currentCount >= targetShakeCount) EndChallenge(elapsedTime);
    }

    public void EndChallenge(float finalTime)
    {
        isPlaying = false;
        OnChallengeComplete?.Invoke(finalTime, CalculateScore(finalTime));
    }

    public static int CalculateScore(float time)
    {
        // The floor prevents division by zero. For example, 8 s scores 125 + 20 = 145.
        float t = MathF.Max(time, 0.1f);
        float score = 10f / t * 100f + (t <= 5f ? 50f : t <= 8f ? 20f : 0f);
        return (int)MathF.Round(score, MidpointRounding.ToEven);
    }
}
