using System.Reflection;

namespace Nubero.Engine;

/// <summary>
/// Runs the engine's frame loop without a window on a manual clock: each frame advances the clock by a
/// fixed step, so tests drive time deterministically.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double clock;
    readonly IDisposable driver = MainThread.RegisterDriver();

    /// <summary>
    /// Starts from a clean world on the calling thread, which becomes the main thread. With
    /// <paramref name="dataDir"/> the persistent data folder (and the preferences in it) start there, empty of
    /// unsaved state.
    /// </summary>
    public HeadlessHost(float step = 1f / 60f, string? dataDir = null)
    {
        if (step <= 0f) throw new ArgumentOutOfRangeException(nameof(step));
        this.step = step;
        if (dataDir != null)
        {
            PlayerPrefs.ResetInMemory(forgetFolder: true);
            Application.ConfigurePaths(dataDir, null);
        }
        EngineRuntime.ResetWorld();
        Application.ResetState();
        StartupHooks.Reset();
        MainThread.BindToCurrentThread();
        ImageAssets.Register();
        Time.SetClock(() => clock);
        Time.maximumDeltaTime = Math.Max(step, Time.maximumDeltaTime);
    }

    /// <summary>Seconds each frame lasts.</summary>
    public float step { get; set; }

    /// <summary>The manual clock: seconds since the host started.</summary>
    public double now => clock;

    /// <summary>Runs the start-up hooks around the first scene, as the program does at start.</summary>
    public void Boot(string firstScene, params Assembly[] hookAssemblies)
    {
        StartupHooks.Run(RuntimeInitializeLoadType.BeforeSceneLoad, hookAssemblies);
        SceneManager.LoadScene(firstScene);
        StartupHooks.Run(RuntimeInitializeLoadType.AfterSceneLoad, hookAssemblies);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock += step;
            EngineRuntime.RunFrame(step);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time passed.</summary>
    public void Advance(float seconds)
    {
        double until = clock + seconds - 1e-9;
        while (clock < until) Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it still did not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Like <see cref="RunUntil"/> but also waits in real time between frames, for work that finishes on other
    /// threads (network replies): gives up once the waiting thread has had <paramref name="timeout"/> of its own
    /// time (<see cref="WaitPatience"/>), so a loaded machine makes the wait longer, never fail.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        // Real time, whatever the engine's clock says (a test's clock may stand still).
        var patience = new WaitPatience(timeout);
        while (!patience.Spent)
        {
            if (condition()) return true;
            Frame();
            // Between frames of a test driver, not inside one: the pause lets other threads' replies arrive.
            if (MainThread.PendingCount != 0) continue;
#pragma warning disable RS0030
            Thread.Sleep(1);
#pragma warning restore RS0030
            patience.Paused(OnePause);
        }
        return condition();
    }

    static readonly TimeSpan OnePause = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Runs frames until every web request sent has been answered and handled and nothing waits for the main
    /// thread, for a few frames in a row: the event a test waits on instead of a fixed time. False when that did not
    /// happen within <paramref name="guard"/> (real time, only a guard against a hang).
    /// </summary>
    public bool RunUntilSettled(TimeSpan? guard = null)
    {
        int quietFrames = 0;
        return RunUntilReal(() =>
        {
            quietFrames = WebRequest.undeliveredCount <= 0 && MainThread.PendingCount == 0 ? quietFrames + 1 : 0;
            return quietFrames >= 3;
        }, guard ?? TimeSpan.FromSeconds(30));
    }

    public void Dispose()
    {
        Application.RaiseQuitting();
        // As the program does at its end: what was queued behind the frames is on disk.
        BackgroundWrites.Flush(TimeSpan.FromSeconds(30));
        EngineRuntime.ResetWorld();
        // Continuations awaited on this thread later must not be queued for a frame loop that no longer runs.
        if (SynchronizationContext.Current == MainThread.Context) SynchronizationContext.SetSynchronizationContext(null);
        driver.Dispose();
    }
}
