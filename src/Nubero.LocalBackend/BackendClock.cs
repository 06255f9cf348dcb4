using System.Globalization;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's "now": the clock of the server at work (<see cref="LocalBackendOptions.Clock"/>), carried into
/// its request handlers, its timers and its seeding; <see cref="Default"/> for calls from outside any server's work
/// (a test reaching into the state). Server times are China wall clock (<see cref="BackendState.ServerOffset"/>).
/// </summary>
public static class BackendClock
{
    static readonly AsyncLocal<TimeProvider?> current = new();

    /// <summary>The clock outside any server's work: the system's unless a host (a test fixture) sets its own.</summary>
    public static TimeProvider Default { get; set; } = SystemClock;

    /// <summary>The system's clock (the one place the stand-in names it).</summary>
#pragma warning disable RS0030 // the clock's own file
    public static TimeProvider SystemClock => TimeProvider.System;
#pragma warning restore RS0030

    public static TimeProvider Current => current.Value ?? Default;

    public static DateTimeOffset UtcNow => Current.GetUtcNow();

    /// <summary>Now at the server's offset.</summary>
    public static DateTimeOffset ChinaNow => UtcNow.ToOffset(BackendState.ServerOffset);

    /// <summary>The China date now (unspecified kind): the day diaries, tasks and check-ins are filed under.</summary>
    public static DateTime ChinaToday => ChinaNow.Date;

    /// <summary>Now as the machine's wall clock (the desktop's zone, which the stand-in shares), unspecified kind.</summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(UtcNow, Current.LocalTimeZone).DateTime, DateTimeKind.Unspecified);

    /// <summary>Now in the user's zone (the desktop's, which the stand-in shares): the hour a greeting answers and the day "明天" counts from.</summary>
    public static DateTimeOffset UserNow => TimeZoneInfo.ConvertTime(UtcNow, Current.LocalTimeZone);

    /// <summary>An instant as server wall-clock text, "yyyy-MM-dd HH:mm:ss".</summary>
    public static string ChinaText(DateTimeOffset instant) =>
        instant.ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Makes a clock the current one until the scope ends (and for the work started inside it).</summary>
    public static Scope Use(TimeProvider clock)
    {
        var previous = current.Value;
        current.Value = clock;
        return new Scope(previous);
    }

    /// <summary>Sets the clock for the rest of the calling flow (a request's middleware).</summary>
    internal static void Enter(TimeProvider clock) => current.Value = clock;

    public readonly struct Scope(TimeProvider? previous) : IDisposable
    {
        public void Dispose() => current.Value = previous;
    }
}
