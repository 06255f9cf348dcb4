using System.Collections;

namespace Nubero.Engine;

/// <summary>
/// A wait that a frame-stepped task can yield: the task resumes on the first frame on which
/// <see cref="keepWaiting"/> is false. Checked once per frame, after the updates.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => keepWaiting;
    void IEnumerator.Reset() { }
}
