/// <summary>Initialises the analytics facade before ordinary components start.</summary>
[DefaultExecutionOrder(-1000)]
public class GameAnalyticsInitializer : MonoBehaviour
{
    protected override void Start() => GameAnalyticsTracker.Initialize();
}
