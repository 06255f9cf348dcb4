namespace Nubero.Testing;

/// <summary>
/// Waits for a task from a test that stays on the engine's main thread (an async test could resume on another
/// thread): until the task has ended, then its result or its exception. Gives up only after a long patience.
/// </summary>
public static class TaskWait
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void Done(Task task)
    {
        if (!SpinWait.SpinUntil(() => task.IsCompleted, Patience)) throw new TimeoutException("The task did not end within " + Patience);
        task.GetAwaiter().GetResult();
    }

    public static T Done<T>(Task<T> task)
    {
        Done((Task)task);
        return task.GetAwaiter().GetResult();
    }
}
