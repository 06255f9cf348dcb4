using System.Globalization;

/// <summary>
/// The clock of one session on the wall clock: a work countdown from a chosen length or a rest count-up. Frame
/// times are never summed, so background time counts; stopping keeps the start, so a restart does not move
/// the end of a countdown.
/// </summary>
public sealed class CompanionshipTimer
{
    public CompanionshipMode Mode { get; private set; }
    public long ConfiguredSeconds { get; private set; }
    public long StartedAtUtcMs { get; private set; }
    public bool Running { get; private set; }
    public bool Started => StartedAtUtcMs > 0;

    /// <summary>A countdown of max(1, hours × 3600 + minutes × 60) seconds, not started: 0 h 90 min is an hour and a half.</summary>
    public static long WorkSeconds(int hours, int minutes) => Math.Max(1, hours * 3600L + minutes * 60L);

    public void Prepare(CompanionshipMode mode, long configuredSeconds)
    {
        Mode = mode;
        ConfiguredSeconds = mode == CompanionshipMode.WorkStudy ? Math.Max(1, configuredSeconds) : 0;
        StartedAtUtcMs = 0;
        Running = false;
    }

    public void Start()
    {
        if (Running) return;
        if (!Started) StartedAtUtcMs = CompanionshipClock.NowMs;
        Running = true;
    }

    public void Stop() => Running = false;

    public long EndUtcMs => StartedAtUtcMs + ConfiguredSeconds * 1000;

    /// <summary>Seconds left of a countdown (its whole length before the start; 0 for a count-up).</summary>
    public double RemainingSeconds =>
        Mode != CompanionshipMode.WorkStudy ? 0 : !Started ? ConfiguredSeconds : Math.Max(0, (EndUtcMs - CompanionshipClock.NowMs) / 1000.0);

    /// <summary>Seconds run so far on the wall clock, stopped time included; a countdown counts at most its length.</summary>
    public double ElapsedSeconds =>
        !Started ? 0 : Mode == CompanionshipMode.WorkStudy ? ConfiguredSeconds - RemainingSeconds : Math.Max(0, (CompanionshipClock.NowMs - StartedAtUtcMs) / 1000.0);

    /// <summary>The record of the session ending now, with the given seconds run rounded down (at least 1 s).</summary>
    public CompanionshipRecord Record(bool completed, double elapsedSeconds) => new()
    {
        sessionId = CompanionshipRecord.NewSessionId(), mode = Mode, startedAtUtcMs = StartedAtUtcMs, endedAtUtcMs = CompanionshipClock.NowMs,
        durationSeconds = Math.Max(1, (long)Math.Floor(elapsedSeconds)), completed = completed,
    };

    /// <summary>The whole seconds a timer shows, never below 0: rounded up or down.</summary>
    public static long WholeSeconds(double seconds, bool roundUp) =>
        Math.Max(0, roundUp ? (long)Math.Ceiling(seconds - 1e-9) : (long)Math.Floor(seconds + 1e-9));

    /// <summary>"HH : mm : ss", hours not limited to 24.</summary>
    public static string TimerText(double seconds, bool roundUp) => TimerText(WholeSeconds(seconds, roundUp));

    public static string TimerText(long n) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2} : {1:D2} : {2:D2}", n / 3600, n % 3600 / 60, n % 60);

    /// <summary>Whole minutes in words: 不到1分钟, 25分钟, 2小时, 1小时1分钟.</summary>
    public static string DurationWords(double seconds)
    {
        long m = (long)Math.Floor(Math.Max(0, seconds) / 60);
        if (m <= 0) return "不到1分钟";
        if (m < 60) return m.ToString(CultureInfo.InvariantCulture) + "分钟";
        if (m % 60 == 0) return (m / 60).ToString(CultureInfo.InvariantCulture) + "小时";
        return (m / 60).ToString(CultureInfo.InvariantCulture) + "小时" + (m % 60).ToString(CultureInfo.InvariantCulture) + "分钟";
    }
}
