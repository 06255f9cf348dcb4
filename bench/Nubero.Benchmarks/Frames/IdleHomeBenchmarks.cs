/*
 * Signs in to the home screen through its real login form against a local backend fixture, then
 * times single frames of it. Setup points the configuration at the fixture, boots the scene, types
 * the phone number and code, and lets the screen settle. The two benchmarks share that one running
 * screen and differ only in a static renderer flag, which Cleanup turns back on.
 */
using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.Frames;

/// <summary>
/// One frame of the home screen at rest after sign-in (450 x 975, the mascot breathing), against the same frame
/// drawn again in full (the baseline). The present to a window is not part of either.
/// </summary>
[MemoryDiagnoser]
public class IdleHomeBenchmarks
{
    BackendFixture backend = null!;
    UiDriver ui = null!;
    /// <summary>
    /// A new directory per instance, so no saved state from an earlier run can skip the login page
    /// that Setup waits for.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "nubero-bench-home", Guid.NewGuid().ToString("N"));

    [GlobalSetup]
    public void Setup()
    {
        backend = BackendFixture.Create(seededRoutes: true);
        ui = new UiDriver(render: true, width: 450, height: 975, dataDir: dataDir, step: 1f / 60f);
        HttpConfig.ResetState();
        AppEnvironmentConfig.ResetCurrent();
        var config = ScriptableObject.CreateInstance<AppEnvironmentConfig>();
        config.productionBaseUrl = backend.BaseUrl.TrimEnd('/');
        // Registered before the environment is applied and the scene boots, so that the app finds
        // the fixture's address.
        Resources.RegisterAsset(AppEnvironmentConfig.ResourcePath, () => config);
        GlobalStore.ResetInstance();
        HttpConfig.ApplySavedEnvironment();
        AppScenes.Register();
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        // Runs frames until the condition holds; false means 30 real seconds passed without it.
        bool Until(Func<bool> c) => ui.host.RunUntilReal(c, TimeSpan.FromSeconds(30));
        if (!Until(() => ui.IsActive("LoginUI"))) throw new InvalidOperationException("no login page");
        ui.Tap("PhoneInput");
        ui.Type("13800000000");
        ui.Tap("SendCodeButton");
        Until(() => ui.IsActive("CountdownText"));
        ui.Tap("CodeInput");
        ui.Type("123456");
        ui.Tap("LoginButton");
        if (!Until(() => GameManager.Instance!.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")))
            throw new InvalidOperationException("not signed in");
        // Past the entrance animations and the first replies.
        ui.host.RunUntilReal(() => false, TimeSpan.FromSeconds(4));
    }

    [Benchmark(Baseline = true)]
    public void FullRedraw()
    {
        // The flag is static and shared with AtRest, so each benchmark sets it before its frame
        // instead of relying on run order.
        FrameRenderer.keepUnchangedFrames = false;
        ui.Frame();
    }

    [Benchmark]
    public void AtRest()
    {
        FrameRenderer.keepUnchangedFrames = true;
        ui.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameRenderer.keepUnchangedFrames = true;
        Console.WriteLine($"// frames drawn {FrameRenderer.framesDrawn}, kept {FrameRenderer.framesKept}, hit tests {GraphicRaycast.testsRun}");
        ui.Dispose();
        // Disposed on a pool thread, so the server's shutdown does not run on the thread that
        // drives the frames.
        Task.Run(backend.Dispose).Wait();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
