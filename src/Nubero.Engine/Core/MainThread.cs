using System.Collections.Concurrent;

namespace Nubero.Engine;

/// <summary>
/// The queue of work that must run on the main thread. Network completions, stream events and
/// continuations of <c>await</c> are posted here from any thread and run when the frame loop drains it.
/// </summary>
public static class MainThread
{
    // A continuation is an await waiting to resume: it is never dropped, or whoever awaits it would wait for good.
    static readonly ConcurrentQueue<(SendOrPostCallback cb, object? state, bool continuation)> queue = new();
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
            if (Interlocked.Exchange(ref disposed, 1) == 0 && Interlocked.Decrement(ref drivers) == 0) ReleaseContinuations();
        }
    }

    /// <summary>Number of items waiting for the next drain.</summary>
    public static int PendingCount => queue.Count;

    /// <summary>
    /// Makes the calling thread the main thread; with <paramref name="installContext"/> also installs the
    /// synchronization context on it for good (a host whose thread runs nothing but the frame loop).
    /// </summary>
    public static void BindToCurrentThread(bool installContext = true)
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (installContext) SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Queues an action for the main thread; it never runs inline, even from the main thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!)(), action, false));
    }

    internal static void Post(SendOrPostCallback cb, object? state) => queue.Enqueue((cb, state, false));

    static void PostContinuation(SendOrPostCallback cb, object? state)
    {
        queue.Enqueue((cb, state, true));
        // The last loop may have ended between the caller's check and the enqueue: nobody would drain it then.
        if (Volatile.Read(ref drivers) == 0) ReleaseContinuations();
    }

    static void RunOnPool(SendOrPostCallback cb, object? state) =>
        ThreadPool.QueueUserWorkItem(static x => x.cb(x.state), (cb, state), preferLocal: false);

    /// <summary>Hands queued continuations to the thread pool (no loop will drain them); other items stay.</summary>
    static void ReleaseContinuations()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            if (item.continuation) RunOnPool(item.cb, item.state);
            else queue.Enqueue(item);
        }
    }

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

    /// <summary>
    /// Drops everything queued (used when a host shuts down or a test resets the engine), except awaits
    /// waiting to resume: those go on on the thread pool, so nothing that awaits them hangs.
    /// </summary>
    public static void Clear()
    {
        while (queue.TryDequeue(out var item))
        {
            if (item.continuation) RunOnPool(item.cb, item.state);
        }
    }

    sealed class MainThreadSynchronizationContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
            if (Volatile.Read(ref drivers) > 0) PostContinuation(d, state);
            else RunOnPool(d, state);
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
