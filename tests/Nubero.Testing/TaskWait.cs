namespace Nubero.Testing;

/// <summary>
/// Waits from a test that stays on the engine's main thread (an async test could resume on another thread), without
/// running frames: for a task to end (then its result or its exception), or for a condition that other threads make
/// true. Gives up only after a long patience of this thread's own time (<see cref="WaitPatience"/>), so a loaded
/// machine makes the wait longer, never fail.
/// </summary>
public static class TaskWait
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    static readonly TimeSpan OnePause = TimeSpan.FromMilliseconds(1);

    public static void Done(Task task)
    {
        if (!Until(() => task.IsCompleted, Patience)) throw new TimeoutException("The task did not end within " + Patience);
        task.GetAwaiter().GetResult();
    }

    public static T Done<T>(Task<T> task)
    {
        Done((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Whether <paramref name="condition"/> came true (checked every millisecond) before the patience ran out.</summary>
    public static bool Until(Func<bool> condition, TimeSpan? patience = null)
    {
        var wait = new WaitPatience(patience ?? Patience);
        while (!condition())
        {
            if (wait.Spent) return condition();
            Thread.Sleep(1);
            wait.Paused(OnePause);
        }
        return true;
    }
}
