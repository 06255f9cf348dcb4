namespace Nubero.Engine;

public static class CompletedTaskExtensions
{
    /// <summary>
    /// The result of a task that has finished (a frame-stepped task yielded on it, or checked it): never a
    /// blocking wait; a task still running is a caller's fault and throws.
    /// </summary>
    public static T CompletedResult<T>(this Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not finished; yield return it first.");
#pragma warning disable RS0030 // finished: reading it does not wait
        return task.Result;
#pragma warning restore RS0030
    }
}
