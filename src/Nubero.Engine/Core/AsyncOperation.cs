using System.Runtime.CompilerServices;

namespace Nubero.Engine;

/// <summary>
/// An operation that finishes on a later frame (scene load, resource load, web request). It can be
/// yielded from a frame-stepped task or awaited; <see cref="completed"/> and continuations run on the main thread.
/// </summary>
public class AsyncOperation : CustomYieldInstruction
{
    Action<AsyncOperation>? onCompleted;
    List<Action>? continuations;

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool isDone { get; private set; }

    /// <summary>Progress in 0..1.</summary>
    public float progress { get; protected set; }

    /// <summary>Scene loads hold at 0.9 until this is true; other operations ignore it.</summary>
    public virtual bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Raised once when the operation finishes; a handler added afterwards runs on the next main-thread drain.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { MainThread.Post(() => value(this)); return; }
            onCompleted += value;
        }
        remove => onCompleted -= value;
    }

    /// <summary>Marks the operation finished and runs its handlers. Safe to call once; later calls do nothing.</summary>
    protected void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handler = onCompleted;
        onCompleted = null;
        if (handler != null)
        {
            foreach (Action<AsyncOperation> h in handler.GetInvocationList())
            {
                try { h(this); } catch (Exception e) { Debug.LogException(e); }
            }
        }
        var conts = continuations;
        continuations = null;
        if (conts != null) foreach (var c in conts) MainThread.Post(c);
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        readonly AsyncOperation op;
        internal Awaiter(AsyncOperation op) => this.op = op;
        public bool IsCompleted => op.isDone;
        public void GetResult() { }
        public void OnCompleted(Action continuation)
        {
            if (op.isDone) { MainThread.Post(continuation); return; }
            (op.continuations ??= new()).Add(continuation);
        }
    }
}
