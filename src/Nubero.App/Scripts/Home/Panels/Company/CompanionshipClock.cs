/// <summary>The one "now" of the companionship pages and queue, in Unix milliseconds UTC. Tests drive it.</summary>
public static class CompanionshipClock
{
    static CompanionshipClock() => EngineRuntime.OnReset(Reset);

    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public static long NowMs => new DateTimeOffset(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    internal static void Reset() => UtcNow = () => DateTime.UtcNow;
}
