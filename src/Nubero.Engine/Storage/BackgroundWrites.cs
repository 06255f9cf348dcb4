namespace Nubero.Engine;

/// <summary>
/// File writes that need not hold up the frame (journals, event logs): run one at a time on a worker, in the order
/// they were queued. The host flushes the queue when the program ends, so nothing queued before the end is lost.
/// A write that throws is logged; the ones after it still run.
/// </summary>
public static class BackgroundWrites
{
    static readonly object gate = new();
    static Task tail = Task.CompletedTask;

    /// <summary>Queues a write after every one queued before it; the task ends when this write has run.</summary>
    public static Task Enqueue(Action write)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ =>
            {
                try { write(); }
                catch (Exception e) { Debug.LogException(e); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return tail;
        }
    }

    /// <summary>Waits until every write queued so far has run; false when they did not within the time.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        Task last;
        lock (gate) last = tail;
        // Called at the program's end, by test hosts, and before reading a file whose writes may still be queued
        // (an empty queue does not wait); never on a frame's way otherwise.
#pragma warning disable RS0030
        return last.Wait(timeout);
#pragma warning restore RS0030
    }
}
