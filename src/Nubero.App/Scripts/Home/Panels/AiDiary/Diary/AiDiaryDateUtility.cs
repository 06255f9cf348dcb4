/// <summary>The diary's calendar: today is the China day (UTC+8) of the one clock; the device zone plays no part.</summary>
public static class AiDiaryDateUtility
{
    /// <summary>Now in UTC (the app's one clock); tests may pin it here.</summary>
    public static Func<DateTime> UtcNow
    {
        get => DeviceClock.UtcNow;
        set => DeviceClock.UtcNow = value;
    }

    public static DateTime ChinaToday => BackendTime.ChinaToday;
}
