/// <summary>Tunes the HTTP client (connections per server, keep-alive, idle time) and the worker pool when its scene starts.</summary>
public class ChatHttpBootstrap : MonoBehaviour
{
    /// <summary>
    /// Prefixes each log line here, so the output of the three steps can be filtered together.
    /// </summary>
    const string Tag = "[ChatHttpBootstrap] ";

    public bool configureHTTP = true;
    public int maxConnectionsPerServer = 6;
    public int idleSeconds = 60;
    public bool keepAliveDefault = true;
    public bool enableVerboseLog;
    public bool preJitJson = true;
    public bool bumpThreadPool = true;

    /// <summary>
    /// Payload for the JSON round trip below; its content is never read back.
    /// </summary>
    [Serializable]
    sealed class Warmup { public int value; }

    protected override void Awake()
    {
        if (configureHTTP)
        {
            // Each step has its own try block, so a failure is logged and the steps after it still
            // run.
            try
            {
                // Out-of-range settings are pulled to the nearest bound: 0 connections becomes 1,
                // and 1000 becomes 255.
                HttpClientSettings.MaxConnectionsPerServer = Math.Clamp(maxConnectionsPerServer, 1, 255);
                HttpClientSettings.KeepAlive = keepAliveDefault;
                HttpClientSettings.MaxConnectionIdleTime = TimeSpan.FromSeconds(Math.Clamp(idleSeconds, 5, 300));
                if (enableVerboseLog) Debug.Log(Tag + "HTTP settings applied");
            }
            catch (Exception e) { Debug.LogError(Tag + "Failed to apply HTTP settings: " + e.Message); }
        }
        if (bumpThreadPool)
        {
            try
            {
                ThreadPool.GetMinThreads(out int workers, out _);
                // The current worker minimum is a floor and is never lowered. With 8 processors
                // the candidate is 16, with 20 it is capped at 32, and an existing minimum of 40
                // stays 40.
                int wanted = Math.Max(workers, Math.Clamp(2 * Environment.ProcessorCount, 2, 32));
                ThreadPool.SetMinThreads(wanted, wanted);
                if (enableVerboseLog) Debug.Log(Tag + "ThreadPool min threads: " + wanted);
            }
            catch (Exception e) { Debug.LogError(Tag + "ThreadPool tune failed: " + e.Message); }
        }
        if (preJitJson)
        {
            try
            {
                // The result is dropped; the call matters because it makes the serializer's
                // first-use work happen here, not on the first real message.
                FieldJson.FromJson<Warmup>(FieldJson.ToJson(new Warmup { value = 1 }));
                if (enableVerboseLog) Debug.Log(Tag + "JSON warmed up");
            }
            catch (Exception e) { Debug.LogError(Tag + "JSON warmup failed: " + e.Message); }
        }
    }
}
