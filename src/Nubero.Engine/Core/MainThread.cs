using System.Collections.Concurrent;

namespace Nubero.Engine;

/// <summary>
/// The queue of work that must run on the main thread. Network completions, stream events and
/// continuations of <c>await</c> are posted here from any thread and run when the frame loop drains it.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();
    static int mainThreadId = -1;
    static MainThreadSynchronizationContext? context;

    /// <summary>The context installed on the main thread; awaits in app code resume through it.</summary>
    public static SynchronizationContext Context => context ??= new MainThreadSynchronizationContext();

    /// <summary>True when called on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    static int drivers;

    /// <summary>
    /// Registers a frame loop that drains this queue (a host); while none runs, <c>await</c> continuations
    /// posted through <see cref="Context"/> go to the thread pool instead of waiting for a drain that never
    /// comes. Dispose the result when the loop ends.
    /// </summary>
    public static IDisposable RegisterDriver()
    {
        Interlocked.Increment(ref drivers);
        return new DriverScope();
    }

    sealed class DriverScope : IDisposable
    {
        int disposed;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0) Interlocked.Decrement(ref drivers);
        }
    }

    /// <summary>Number of items waiting for the next drain.</summary>
    public static int PendingCount => queue.Count;

    /// <summary>Makes the calling thread the main thread and installs the synchronization context.</summary>
    public static void BindToCurrentThread()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Queues an action for the main thread; it never runs inline, even from the main thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!)(), action));
    }

    internal static void Post(SendOrPostCallback cb, object? state) => queue.Enqueue((cb, state));

    /// <summary>
    /// Runs what is queued now. Items queued while draining wait for the next frame, so a busy producer
    /// cannot starve the frame. An exception in one item is logged and the rest still run.
    /// </summary>
    public static int Drain()
    {
        int n = queue.Count;
        int ran = 0;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.cb(item.state); }
            catch (Exception e) { Debug.LogException(e); }
            ran++;
        }
        return ran;
    }

    /// <summary>Drops everything queued (used when a host shuts down or a test resets the engine).</summary>
    public static void Clear()
    {
        while (queue.TryDequeue(out _)) { }
    }

    sealed class MainThreadSynchronizationContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
            if (Volatile.Read(ref drivers) > 0) MainThread.Post(d, state);
            else ThreadPool.QueueUserWorkItem(static x => x.d(x.state), (d, state), preferLocal: false);
        }

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) { d(state); return; }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            MainThread.Post(_ =>
            {
                try { d(state); }
                catch (Exception e) { error = e; }
                finally { done.Set(); }
            }, null);
            done.Wait();
            if (error != null) throw new AggregateException(error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
