using Nubero.Platform.Analytics;
using Nubero.Testing;

namespace Nubero.App.Tests.Support;

/// <summary>
/// A fresh app world for one test: a headless host on its own data folder (empty preferences) and the static
/// services of the core back at their process-start state, with a recording analytics SDK.
/// </summary>
public sealed class AppWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "nubero-app-tests", Guid.NewGuid().ToString("N"));
    public readonly RecordingAnalyticsSdk analytics = new();
    public readonly List<(string message, LogType type)> logs = new();

    /// <param name="makeHost">Makes the host on the data folder (a UI driver's, for scene tests); a plain one by default.</param>
    public AppWorld(float step = 0.1f, bool testBuild = false, string? origin = null, Func<string, HeadlessHost>? makeHost = null)
    {
        // The host's start puts the engine and every static of the app back to process start.
        host = makeHost?.Invoke(dataDir) ?? new HeadlessHost(step, dataDir);
        var config = ScriptableObject.CreateInstance<AppEnvironmentConfig>();
        config._testBuild = testBuild;
        if (origin != null) config.productionBaseUrl = origin.TrimEnd('/');
        Resources.RegisterAsset(AppEnvironmentConfig.ResourcePath, () => config);
        AnalyticsSdk.Current = analytics;
        Debug.logMessageReceived += Record;
    }

    /// <summary>The UI driver whose host this world runs on (scene tests); null for a plain host.</summary>
    public UiDriver? ui { get; private init; }

    /// <summary>A world whose host is a fresh UI driver's (30 frames a second), for scene tests.</summary>
    public static AppWorld WithDriver(string? origin = null, bool render = false)
    {
        UiDriver? driver = null;
        return new AppWorld(origin: origin, makeHost: dir => (driver = new UiDriver(render: render, dataDir: dir, step: 1f / 30f)).host) { ui = driver };
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public bool Logged(string fragment) => LogCount(fragment) > 0;

    /// <summary>How many log lines so far contain <paramref name="fragment"/>.</summary>
    public int LogCount(string fragment) => logs.Count(l => l.message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The preferences file as saved on disk.</summary>
    public string SavedPrefs()
    {
        string path = Path.Combine(Application.persistentDataPath, "prefs.json");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        host.Dispose();
        AnalyticsSdk.Current = new RecordingAnalyticsSdk();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
