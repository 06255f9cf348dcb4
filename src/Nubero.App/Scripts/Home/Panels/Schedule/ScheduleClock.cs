/// <summary>
/// The one "now" of the schedule screens: the device's wall clock in its zone. Tests pin the instant and the zone.
/// </summary>
public static class ScheduleClock
{
    static ScheduleClock() => EngineRuntime.OnReset(Reset);

    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
    public static TimeZoneInfo Zone = TimeZoneInfo.Local;

    /// <summary>Local wall-clock time, unspecified kind (as the server's strings are read).</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc), Zone), DateTimeKind.Unspecified);

    public static DateTime Today => Now.Date;

    internal static void Reset()
    {
        UtcNow = () => DateTime.UtcNow;
        Zone = TimeZoneInfo.Local;
    }
}
