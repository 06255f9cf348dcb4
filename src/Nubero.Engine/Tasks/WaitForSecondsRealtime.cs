/*
 * Counts from the first check of keepWaiting, not from construction, using the real-time clock.
 */
namespace Nubero.Engine;

/// <summary>Waits the given real seconds, regardless of the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    double until = -1;

    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (until < 0) until = now + waitTime;
            if (now < until) return true;
            // Unset again, so the same instance can be yielded for another full wait.
            until = -1;
            return false;
        }
    }
}
