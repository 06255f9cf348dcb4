using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>When the older feedback services route to the framework, and the log of opens that fail.</summary>
public static class CommonUIBridge
{
    public static bool UseNewUI => UIRuntime.HasActiveUI;

    /// <summary>Logs the task's failure; nothing is shown to the user.</summary>
    public static void Run(Task? task) => Run(task, null);

    /// <summary>
    /// Logs the task's failure and then, on the main thread, runs <paramref name="onFailed"/>, which ends the
    /// request the open was for, so the caller's flow goes on.
    /// </summary>
    public static void Run(Task? task, Action? onFailed)
    {
        if (task == null) return;
        task.ContinueWith(t =>
        {
            Debug.LogException(t.Exception!.GetBaseException());
            if (onFailed != null) MainThread.Post(onFailed);
        }, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }
}
