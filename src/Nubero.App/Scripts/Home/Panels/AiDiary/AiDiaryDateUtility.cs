/// <summary>The diary's calendar: today is the China day (UTC+8) of an injectable UTC clock; the device zone plays no part.</summary>
public static class AiDiaryDateUtility
{
    static AiDiaryDateUtility() => EngineRuntime.OnReset(Reset);

    /// <summary>The current UTC time; tests set it.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public static DateTime ChinaToday => DateTime.SpecifyKind(UtcNow().AddHours(8).Date, DateTimeKind.Unspecified);

    internal static void Reset() => UtcNow = () => DateTime.UtcNow;
}
