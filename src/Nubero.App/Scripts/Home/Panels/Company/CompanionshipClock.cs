/// <summary>The "now" of the companionship pages and queue, in Unix milliseconds UTC: the app's one clock.</summary>
public static class CompanionshipClock
{
    /// <summary>Now in UTC; tests may pin the one clock here.</summary>
    public static Func<DateTime> UtcNow
    {
        get => DeviceClock.UtcNow;
        set => DeviceClock.UtcNow = value;
    }

    public static long NowMs => DeviceClock.UnixMilliseconds;
}
