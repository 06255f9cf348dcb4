namespace Nubero.Testing;

/// <summary>A clock that reads whichever clock it is pointed at now: the stand-in keeps one while each test gets a fresh fake.</summary>
sealed class SwappableClock(TimeProvider inner) : TimeProvider
{
    public TimeProvider Inner { get; set; } = inner;

    public override DateTimeOffset GetUtcNow() => Inner.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => Inner.LocalTimeZone;

    public override long TimestampFrequency => Inner.TimestampFrequency;

    public override long GetTimestamp() => Inner.GetTimestamp();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Inner.CreateTimer(callback, state, dueTime, period);
}
