/// <summary>
/// The device's clock and time zone as the app reads them: "now" comes from the process's one clock
/// (<see cref="WallClock"/>), the zone is the clock's own unless set. Tests set a fake clock and the zone.
/// </summary>
public static class DeviceClock
{
    static TimeZoneInfo? zone;

    static DeviceClock() => EngineRuntime.OnReset(Reset);

    /// <summary>The one clock (the system's; a test's fake).</summary>
    public static TimeProvider Time
    {
        get => WallClock.Provider;
        set => WallClock.Provider = value;
    }

    /// <summary>Now in UTC. Setting a function pins the one clock to it (older tests do; a fake clock is preferred).</summary>
    public static Func<DateTime> UtcNow
    {
        get => static () => WallClock.UtcNow.UtcDateTime;
        set => WallClock.Provider = new FunctionClock(value, WallClock.Provider.LocalTimeZone);
    }

    /// <summary>The device's zone: the clock's local zone unless set.</summary>
    public static TimeZoneInfo Zone
    {
        get => zone ?? WallClock.Provider.LocalTimeZone;
        set => zone = value;
    }

    /// <summary>The instant now.</summary>
    public static DateTimeOffset Instant => WallClock.UtcNow;

    public static long UnixSeconds => WallClock.UnixSeconds;

    public static long UnixMilliseconds => WallClock.UnixMilliseconds;

    /// <summary>The device's wall-clock time now, unspecified kind.</summary>
    public static DateTime Now => ToWallClock(WallClock.UtcNow);

    public static DateTime Today => Now.Date;

    /// <summary>An instant as the wall clock of a zone, unspecified kind.</summary>
    public static DateTime ToWallClock(DateTimeOffset instant, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(instant, zone).DateTime, DateTimeKind.Unspecified);

    /// <summary>An instant as the device's wall clock.</summary>
    public static DateTime ToWallClock(DateTimeOffset instant) => ToWallClock(instant, Zone);

    internal static void Reset() => zone = null;

    /// <summary>A clock that reads a function (for tests that pin "now" with one).</summary>
    sealed class FunctionClock(Func<DateTime> utcNow, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc));

        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
