/// <summary>
/// The one "now" of the schedule screens: the device's wall clock in its zone. Tests pin the instant and the zone.
/// </summary>
public static class ScheduleClock
{
    public static Func<DateTime> UtcNow
    {
        get => DeviceClock.UtcNow;
        set => DeviceClock.UtcNow = value;
    }

    public static TimeZoneInfo Zone
    {
        get => DeviceClock.Zone;
        set => DeviceClock.Zone = value;
    }

    /// <summary>Local wall-clock time, unspecified kind (as the server's strings are read).</summary>
    public static DateTime Now => DeviceClock.Now;

    public static DateTime Today => Now.Date;
}
