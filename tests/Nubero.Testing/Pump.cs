using System.Diagnostics;

namespace Nubero.Testing;

/// <summary>
/// Stands in for the frame loop in tests that only need the main-thread queue: each "frame" drains it once.
/// <see cref="IsDraining"/> is true exactly while queued work runs, so a test can check that a callback
/// arrived during a frame.
/// </summary>
public static class Pump
{
    [ThreadStatic] static bool draining;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>True while <see cref="Frame"/> runs queued work on this thread.</summary>
    public static bool IsDraining => draining;

    /// <summary>One frame: runs what is queued now; returns how many items ran.</summary>
    public static int Frame()
    {
        draining = true;
        try { return MainThread.Drain(); }
        finally { draining = false; }
    }

    /// <summary>
    /// Runs frames until the condition holds (checked after each frame); gives up only once this thread has had
    /// the timeout of its own time (<see cref="WaitPatience"/>), however slowly a loaded machine runs it.
    /// </summary>
    public static bool Until(Func<bool> condition, TimeSpan? timeout = null)
    {
        var patience = new WaitPatience(timeout ?? DefaultTimeout);
        while (true)
        {
            Frame();
            if (condition()) return true;
            if (patience.Spent) return false;
            Thread.Sleep(2);
            patience.Paused(TimeSpan.FromMilliseconds(2));
        }
    }

    /// <summary>Runs frames for a while (to show that nothing more arrives).</summary>
    public static void For(TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            Frame();
            Thread.Sleep(2);
        } while (clock.Elapsed < duration);
        Frame();
    }
}
