using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>When the older feedback services route to the framework, and the log of opens that fail.</summary>
public static class CommonUIBridge
{
    public static bool UseNewUI => UIRuntime.HasActiveUI;

    /// <summary>Logs the task's failure; nothing is shown to the user and no callback runs.</summary>
    public static void Run(Task? task)
    {
        if (task == null) return;
        task.ContinueWith(t => Debug.LogException(t.Exception!.GetBaseException()),
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }
}
