namespace Nubero.LocalBackend;

/// <summary>A clock that reads a given instant at its creation and runs on from there at the system's pace (the standalone program's <c>--now</c>).</summary>
public sealed class StartedClock(DateTimeOffset start) : TimeProvider
{
    readonly long startedAt = BackendClock.SystemClock.GetTimestamp();

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime() + BackendClock.SystemClock.GetElapsedTime(startedAt);
}
