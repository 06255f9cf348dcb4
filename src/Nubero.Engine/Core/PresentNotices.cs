namespace Nubero.Engine;

/// <summary>
/// Moments worth timing in the log: the app names one (a state it turned to) and the host logs it with the time
/// since start once the next frame, the first that shows it, is on screen. Start-up benches read these lines.
/// </summary>
public static class PresentNotices
{
    public const string LinePrefix = "[DesktopHost] 已显示: ";

    static readonly List<string> pending = new();

    static PresentNotices() => EngineRuntime.OnReset(() => { lock (pending) pending.Clear(); });

    /// <summary>Logs <paramref name="label"/> when the next frame is on screen.</summary>
    public static void AfterNextPresent(string label)
    {
        lock (pending) pending.Add(label);
    }

    /// <summary>The labels waiting for a frame, taken (the host calls it after each present).</summary>
    public static string[] Take()
    {
        lock (pending)
        {
            if (pending.Count == 0) return [];
            var labels = pending.ToArray();
            pending.Clear();
            return labels;
        }
    }
}
