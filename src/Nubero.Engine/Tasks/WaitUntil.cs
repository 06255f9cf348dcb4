namespace Nubero.Engine;

/// <summary>
/// Waits until the condition is true, checked once per frame. With a real-time limit the wait also ends
/// when the limit passes, after calling the time-out action once.
/// </summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    readonly double limitSeconds;
    readonly Action? onTimeout;
    double deadline = -1;

    public WaitUntil(Func<bool> predicate) : this(predicate, TimeSpan.Zero, null) { }

    public WaitUntil(Func<bool> predicate, TimeSpan timeout, Action? onTimeout = null)
    {
        this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
        limitSeconds = timeout.TotalSeconds;
        this.onTimeout = onTimeout;
    }

    /// <summary>True when the wait ended by its time limit rather than its condition.</summary>
    public bool timedOut { get; private set; }

    public override bool keepWaiting
    {
        get
        {
            if (predicate()) return false;
            if (limitSeconds > 0)
            {
                double now = Time.realtimeSinceStartupAsDouble;
                if (deadline < 0) deadline = now + limitSeconds;
                else if (now >= deadline)
                {
                    timedOut = true;
                    onTimeout?.Invoke();
                    return false;
                }
            }
            return true;
        }
    }
}
