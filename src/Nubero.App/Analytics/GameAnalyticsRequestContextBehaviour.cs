/// <summary>Reports the app going to the background (with the seconds spent in front) and coming back.</summary>
public class GameAnalyticsRequestContextBehaviour : MonoBehaviour
{
    double _foregroundStartedAt;

    protected override void Awake() => _foregroundStartedAt = Time.realtimeSinceStartupAsDouble;

    protected override void OnApplicationPause(bool paused)
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (paused)
        {
            GameAnalyticsTracker.Design(GameAnalyticsEventIds.AppBackground, (float)Math.Max(0.0, now - _foregroundStartedAt), null);
        }
        else
        {
            _foregroundStartedAt = now;
            GameAnalyticsTracker.Design(GameAnalyticsEventIds.AppForeground, 0f, null);
        }
    }
}
