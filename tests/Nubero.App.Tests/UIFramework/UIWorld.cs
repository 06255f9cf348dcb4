/*
 * Owns a UiDriver, resets the static UI runtime and records log lines from construction until
 * Dispose. Tests open views through Service and pass the tasks to Wait or WaitFailure, which run
 * the frames those tasks need. The runtime is process-wide, so two worlds must not overlap.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

/// <summary>A headless world with a fresh screen service and the log lines it writes.</summary>
internal sealed class UIWorld : IDisposable
{
    public readonly UiDriver ui;
    public readonly List<(string message, LogType type)> logs = new();

    public UIWorld(bool render = false, float step = 1f / 60f)
    {
        ui = new UiDriver(render, step: step);
        UIRuntime.ResetForTests();
        Debug.logMessageReceived += Record;
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    /// <summary>
    /// Matches a case-sensitive part of the message; a null type accepts any log type.
    /// </summary>
    public bool Logged(string fragment, LogType? type = null) =>
        logs.Any(l => l.message.Contains(fragment, StringComparison.Ordinal) && (type == null || l.type == type));

    public UIService Service => (UIService)UIRuntime.Service;

    /// <summary>Runs frames until the task is done and returns its result (rethrowing its failure).</summary>
    public T Wait<T>(Task<T> task)
    {
        // Blocking on the task without running frames would hang, since opens advance only with
        // frames.
        Assert.True(ui.RunUntil(() => task.IsCompleted, 600), "the open did not finish");
        return task.GetAwaiter().GetResult();
    }

    public Exception WaitFailure(Task task)
    {
        Assert.True(ui.RunUntil(() => task.IsCompleted, 600), "the open did not finish");
        Assert.True(task.IsFaulted, "the open should have failed");
        // A task wraps its failure in an AggregateException, so the inner exception is the one the
        // open threw.
        return task.Exception!.InnerException!;
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        UIRuntime.ResetForTests();
        Tween.KillAll();
        ui.Dispose();
    }
}
