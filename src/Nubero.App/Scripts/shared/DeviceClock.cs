/// <summary>
/// The device's clock and time zone for screens that show times to the user. Tests pin the instant and the zone.
/// </summary>
public static class DeviceClock
{
    static DeviceClock() => EngineRuntime.OnReset(Reset);

    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
    public static TimeZoneInfo Zone = TimeZoneInfo.Local;

    /// <summary>The device's wall-clock time now, unspecified kind.</summary>
    public static DateTime Now => ToWallClock(new DateTimeOffset(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc)));

    /// <summary>An instant as the wall clock of a zone, unspecified kind.</summary>
    public static DateTime ToWallClock(DateTimeOffset instant, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(instant, zone).DateTime, DateTimeKind.Unspecified);

    /// <summary>An instant as the device's wall clock.</summary>
    public static DateTime ToWallClock(DateTimeOffset instant) => ToWallClock(instant, Zone);

    internal static void Reset()
    {
        UtcNow = () => DateTime.UtcNow;
        Zone = TimeZoneInfo.Local;
    }
}
