using System.Globalization;

namespace Nubero.Platform.Countdown;

/// <summary>
/// The desktop's stand-in for a countdown shown outside the app: the countdown plug-in's show and cancel land
/// here, and the newest running countdown is shown in the window title ("标题 · 00:24:59"). The desktop has no
/// notification shade.
/// </summary>
public static class DesktopCountdowns
{
    public const string PluginClassName = "com.nubero.countdown.CountdownPlugin";

    public sealed record Entry(string id, string title, long startUtcMs, long endUtcMs);

    static readonly List<Entry> running = new();

    /// <summary>Every show and cancel, oldest first ("show id" / "cancel id"), for tests.</summary>
    public static List<string> Calls { get; } = new();

    /// <summary>The clock the title counts on; tests pin it.</summary>
    public static Func<long> NowUtcMs = () => WallClock.UnixMilliseconds;

    static DesktopCountdowns() => EngineRuntime.OnReset(Reset);

    public static IReadOnlyList<Entry> Running => running;

    public static void Show(string? id, string? title, long startUtcMs, long endUtcMs)
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentException("countdown id is empty");
        running.RemoveAll(e => e.id == id);
        running.Add(new Entry(id, title ?? "", startUtcMs, endUtcMs));
        Calls.Add("show " + id);
        Application.windowTitle = WindowTitle;
    }

    public static void Cancel(string? id)
    {
        running.RemoveAll(e => e.id == id);
        Calls.Add("cancel " + id);
    }

    /// <summary>The window title while a countdown runs (null otherwise: the host's own title).</summary>
    public static string? WindowTitle()
    {
        long now = NowUtcMs();
        running.RemoveAll(e => e.endUtcMs <= now);
        if (running.Count == 0) return null;
        var e = running[^1];
        long left = Math.Max(0, (e.endUtcMs - now + 999) / 1000);
        return string.Format(CultureInfo.InvariantCulture, "{0} · {1:D2}:{2:D2}:{3:D2}", e.title, left / 3600, left % 3600 / 60, left % 60);
    }

    public static void Reset()
    {
        running.Clear();
        Calls.Clear();
        NowUtcMs = () => WallClock.UnixMilliseconds;
    }
}
