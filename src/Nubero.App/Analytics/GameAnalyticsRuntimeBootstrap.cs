/*
 * Once the first scene has loaded, finds the SDK host or creates one that survives scene changes,
 * adds the two components it lacks and then starts the tracker. Each step looks for what is
 * already there, so calling EnsureInitialized again adds nothing twice.
 */
using Nubero.Platform.Analytics;

/// <summary>After the first scene: the persistent "GameAnalytics" host object, its components, and the SDK start.</summary>
public static class GameAnalyticsRuntimeBootstrap
{
    public const string HostObjectName = "GameAnalytics";

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void EnsureInitialized()
    {
        var host = EngineObject.FindObjectOfType<AnalyticsSdkHost>();
        if (host == null)
        {
            var go = new GameObject(HostObjectName);
            EngineObject.DontDestroyOnLoad(go);
            host = go.AddComponent<AnalyticsSdkHost>();
        }
        if (host.GetComponent<GameAnalyticsInitializer>() == null) host.gameObject.AddComponent<GameAnalyticsInitializer>();
        if (host.GetComponent<GameAnalyticsRequestContextBehaviour>() == null) host.gameObject.AddComponent<GameAnalyticsRequestContextBehaviour>();
        // Comes last, so the host and its components exist before the SDK starts.
        GameAnalyticsTracker.Initialize();
    }
}
