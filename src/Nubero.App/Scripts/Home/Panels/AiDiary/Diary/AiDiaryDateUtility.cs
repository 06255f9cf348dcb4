/// <summary>The diary's calendar: today is the China day (UTC+8) of the one clock; the device zone plays no part.</summary>
public static class AiDiaryDateUtility
{
    public static DateTime ChinaToday => BackendTime.ChinaToday;
}
