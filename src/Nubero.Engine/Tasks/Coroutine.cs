using System.Collections;

namespace Nubero.Engine;

/// <summary>
/// Handle of a frame-stepped task started with <see cref="MonoBehaviour.StartCoroutine(IEnumerator)"/>.
/// Yield it from another task to wait for it to end.
/// </summary>
public sealed class Coroutine
{
    internal readonly MonoBehaviour owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind waitKind;
    internal int resumeFrame;
    internal float resumeTime;
    internal Coroutine? waitingOn;
    internal Task? waitingTask;

    internal Coroutine(MonoBehaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    /// <summary>True once the task ran to its end, failed or was stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>True when the task ended because it was stopped (by handle, by its host, or by a fault).</summary>
    public bool wasStopped { get; private set; }

    internal void Stop() => Finish(stopped: true);

    internal void Finish(bool stopped)
    {
        if (isDone) return;
        isDone = true;
        wasStopped = stopped;
        // Dispose from the innermost task out, so every pending finally block runs.
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        owner.ForgetCoroutine(this);
        CoroutineScheduler.Remove(this);
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        EndOfFrame,
        Child,
        Task,
    }
}
