/*
 * Sends one test design event through GameAnalyticsTracker. Start does so only when runOnStart is
 * set; other code can run the SendWhenInitialized coroutine, which checks the SDK once a frame, or
 * call Send, which returns false while the SDK is not ready.
 */
using System.Collections;

/// <summary>Developer aid: sends one test design event once the analytics SDK is up.</summary>
public class GameAnalyticsSmokeTest : MonoBehaviour
{
    public bool runOnStart;

    protected override void Start()
    {
        if (runOnStart) StartCoroutine(SendWhenInitialized());
    }

    public IEnumerator SendWhenInitialized()
    {
        float waited = 0f;
        // Unscaled time lets the 10 s limit run out even when timeScale is 0.
        while (!Nubero.Platform.Analytics.AnalyticsSdk.Current.IsInitialized && waited < 10f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        // Checked again because the loop also ends when the time is up.
        if (Nubero.Platform.Analytics.AnalyticsSdk.Current.IsInitialized) Send();
        else Debug.LogError("[GameAnalytics] Smoke test timed out waiting for SDK initialization.");
    }

    public bool Send()
    {
        if (!Nubero.Platform.Analytics.AnalyticsSdk.Current.IsInitialized)
        {
            Debug.LogError("[GameAnalytics] SDK is not initialized. Run GameAnalytics/Configure Project Defaults and start the scene first.");
            return false;
        }
        GameAnalyticsTracker.Design("ga:smoke_test", 1f, new Dictionary<string, object?> { ["source"] = "kestrel", ["build"] = Application.version });
        Debug.Log("[GameAnalytics] Smoke test event queued: ga:smoke_test");
        return true;
    }
}
