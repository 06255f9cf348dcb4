using System.Diagnostics;
using System.Globalization;

namespace Nubero.Engine;

/// <summary>
/// How long a wait for an event may go on before it gives up: the guard of a wait against a hang, never a time the
/// event must come within. It counts what the waiting thread was given: its own processor time and the pauses it
/// asked for (<see cref="Paused"/>), not the time the machine kept it from running. On an idle machine that is the
/// wall time; on a loaded one the wait goes on for as long as the load holds the thread back. Where the thread's
/// processor time cannot be read, the wall time counts.
/// </summary>
public sealed class WaitPatience
{
    const double TicksPerSecond = 100; // the kernel's clock ticks in /proc (USER_HZ)
    static readonly TimeSpan CheckEvery = TimeSpan.FromMilliseconds(50);

    readonly TimeSpan limit;
    readonly Stopwatch wall = Stopwatch.StartNew();
    readonly double startCpu;
    TimeSpan paused, lastCheck;
    bool spent;

    public WaitPatience(TimeSpan limit)
    {
        this.limit = limit;
        startCpu = ThreadSeconds();
    }

    /// <summary>The waiting thread paused on purpose for <paramref name="pause"/> (the time it asked for, not what the pause took).</summary>
    public void Paused(TimeSpan pause) => paused += pause;

    /// <summary>Whether the wait has had its whole patience.</summary>
    public bool Spent
    {
        get
        {
            if (spent) return true;
            var elapsed = wall.Elapsed;
            // Never before the wall time: the thread cannot have been given more than that.
            if (elapsed < limit) return false;
            if (double.IsNaN(startCpu)) return spent = true;
            if (elapsed - lastCheck < CheckEvery) return false;
            lastCheck = elapsed;
            double now = ThreadSeconds();
            return spent = double.IsNaN(now) || now - startCpu + paused.TotalSeconds >= limit.TotalSeconds;
        }
    }

    /// <summary>The calling thread's processor time (user and system) in seconds, NaN when it cannot be read.</summary>
    static double ThreadSeconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            // After the name in parentheses: state, then utime and stime as the 12th and 13th fields.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or NotSupportedException)
        {
            return double.NaN;
        }
    }
}
