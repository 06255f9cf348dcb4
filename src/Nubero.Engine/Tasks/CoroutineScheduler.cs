/*
 * Advances tasks written as enumerators, each held as a stack of nested enumerators in its
 * Coroutine. Start runs a task at once up to its first wait; later passes through StepWhere poll
 * the recorded wait and call Step again when it is over. Step in turn records the next wait in the
 * task's own fields. A task that ends calls back into Remove, so the active list can change in
 * mid-pass, which is why passes walk a copy.
 */
using System.Collections;

namespace Nubero.Engine;

/// <summary>Resumes frame-stepped tasks whose wait is over; all on the main thread.</summary>
internal static class CoroutineScheduler
{
    static readonly List<Coroutine> active = new();
    static Coroutine[] buffer = new Coroutine[64];

    public static int Count => active.Count;

    public static void Start(Coroutine co)
    {
        // Listed before its first step, so that a task ending within that step is removed again by
        // Finish.
        active.Add(co);
        Step(co);
    }

    public static void Remove(Coroutine co) => active.Remove(co);

    /// <summary>Resumes every task whose wait (a frame, scaled seconds, another task, an operation) is over.</summary>
    public static void StepFrame() => StepWhere(endOfFrame: false);

    /// <summary>Resumes the tasks waiting for the end of the frame.</summary>
    public static void StepEndOfFrame() => StepWhere(endOfFrame: true);

    static void StepWhere(bool endOfFrame)
    {
        // Tasks started during this pass are not in the copy; Start has already given them their
        // first step.
        int n = active.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Coroutine[Math.Max(n, buffer.Length * 2)];
        active.CopyTo(buffer);
        int frame = Time.frameCount;
        for (int i = 0; i < n; i++)
        {
            var co = buffer[i];
            // Clears the slot so the static buffer does not keep ended tasks alive.
            buffer[i] = null!;
            // A task resumed earlier in this pass may have stopped this one, which is still in the
            // copy.
            if (co.isDone) continue;
            if (co.owner.destroyed) { co.Stop(); continue; }
            // The order of arms matters: the second one shuts out all other waits during the
            // end-of-frame pass.
            bool ready = co.waitKind switch
            {
                Coroutine.WaitKind.EndOfFrame => endOfFrame && frame >= co.resumeFrame,
                _ when endOfFrame => false,
                Coroutine.WaitKind.NextFrame => frame >= co.resumeFrame,
                Coroutine.WaitKind.ScaledSeconds => frame >= co.resumeFrame && Time.time >= co.resumeTime,
                Coroutine.WaitKind.Child => co.waitingOn!.isDone,
                Coroutine.WaitKind.Task => co.waitingTask!.IsCompleted,
                _ => true,
            };
            if (ready) Step(co);
        }
    }

    static void Step(Coroutine co)
    {
        co.waitingOn = null;
        co.waitingTask = null;
        while (!co.isDone)
        {
            // An empty stack means the root enumerator has run out.
            if (co.stack.Count == 0) { co.Finish(stopped: false); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                // A fault in a nested enumerator ends the whole task; outer enumerators are
                // disposed, not given the exception.
                co.Finish(stopped: true);
                return;
            }
            // Finish has already emptied the stack, so the Pop below would throw.
            if (co.isDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.stack.Pop();
                if (top is IDisposable d && top is not CustomYieldInstruction)
                {
                    try { d.Dispose(); } catch (Exception e) { Debug.LogException(e); }
                }
                // The enclosing enumerator resumes in the same frame.
                continue;
            }
            object? y = top is CustomYieldInstruction ? null : top.Current;
            int frame = Time.frameCount;
            switch (y)
            {
                case null:
                    Wait(co, Coroutine.WaitKind.NextFrame, frame + 1);
                    return;
                case WaitForSeconds ws:
                    // The frame bound makes even zero seconds wait one frame.
                    Wait(co, Coroutine.WaitKind.ScaledSeconds, frame + 1);
                    co.resumeTime = Time.time + ws.seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait(co, Coroutine.WaitKind.EndOfFrame, EngineRuntime.inFrame && !EngineRuntime.pastEndOfFrame ? frame : frame + 1);
                    return;
                case WaitForFixedUpdate:
                    Wait(co, Coroutine.WaitKind.NextFrame, frame + 1);
                    return;
                case Coroutine child:
                    if (child.isDone) continue;
                    co.waitKind = Coroutine.WaitKind.Child;
                    co.waitingOn = child;
                    return;
                case Task t:
                    // Faulted and cancelled operations count as completed too; their exception is
                    // not looked at here.
                    if (t.IsCompleted) continue;
                    co.waitKind = Coroutine.WaitKind.Task;
                    co.waitingTask = t;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    Wait(co, Coroutine.WaitKind.NextFrame, frame + 1);
                    return;
            }
        }
    }

    static void Wait(Coroutine co, Coroutine.WaitKind kind, int frame)
    {
        co.waitKind = kind;
        co.resumeFrame = frame;
    }

    public static void Reset()
    {
        // Stop removes from the active list, so the loop needs a copy.
        foreach (var co in active.ToArray()) co.Stop();
        active.Clear();
    }
}
