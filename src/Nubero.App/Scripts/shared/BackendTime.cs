using System.Globalization;

/// <summary>
/// The backend writes its times as China wall clock (a fixed UTC+8) with no offset, "yyyy-MM-dd HH:mm:ss".
/// The one place that turns such a wall-clock time into an instant and back, and that knows the China date.
/// </summary>
public static class BackendTime
{
    public static readonly TimeSpan ServerOffset = TimeSpan.FromHours(8);

    public const string WallClockFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>A server wall-clock time (its kind is ignored) as the instant it names.</summary>
    public static DateTimeOffset FromWallClock(DateTime wallClock) =>
        new(DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified), ServerOffset);

    /// <summary>A server wall-clock time as the device's wall clock: every time the app shows is on the device's clock.</summary>
    public static DateTime ToDeviceClock(DateTime serverWallClock) => DeviceClock.ToWallClock(FromWallClock(serverWallClock));

    /// <summary>The server's (China) wall clock now, unspecified kind.</summary>
    public static DateTime ChinaNow => DateTime.SpecifyKind(DeviceClock.Instant.ToOffset(ServerOffset).DateTime, DateTimeKind.Unspecified);

    /// <summary>The China date now: the day the server files diaries, tasks and check-ins under.</summary>
    public static DateTime ChinaToday => ChinaNow.Date;

    /// <summary>An instant as server wall-clock text.</summary>
    public static string ToWallClock(DateTimeOffset instant) =>
        instant.ToOffset(ServerOffset).ToString(WallClockFormat, CultureInfo.InvariantCulture);
}
