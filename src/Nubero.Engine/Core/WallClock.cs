namespace Nubero.Engine;

/// <summary>
/// The process's one wall clock: what "now" is, and the provider for real-time timers and delays. The system's
/// clock, or a test's fake set before the test runs. Frame time is <see cref="Time"/>, not this.
/// </summary>
public static class WallClock
{
    static WallClock() => EngineRuntime.OnReset(Reset);

#pragma warning disable RS0030 // the clock's own file: the one place that picks the system's clock
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The instant now, at offset zero.</summary>
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>Now as the wall clock of the provider's zone, unspecified kind (for log lines and file names).</summary>
    public static DateTime LocalNow =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(Provider.GetUtcNow(), Provider.LocalTimeZone).DateTime, DateTimeKind.Unspecified);

    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();

    public static long UnixMilliseconds => UtcNow.ToUnixTimeMilliseconds();

    internal static void Reset() => Provider = TimeProvider.System;
#pragma warning restore RS0030
}
