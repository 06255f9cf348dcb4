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

    /// <summary>Runs frames until the condition holds (checked after each frame) or the time is up.</summary>
    public static bool Until(Func<bool> condition, TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Frame();
            if (condition()) return true;
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(2);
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
