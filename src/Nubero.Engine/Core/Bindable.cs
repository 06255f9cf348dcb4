namespace Nubero.Engine;

/// <summary>
/// A value that several views show. Its one owner sets <see cref="Value"/>; each view calls <see cref="Bind"/>
/// and redraws in the callback, which runs at once with the current value and then once per change, on the
/// thread that set it (the main thread in the app). Disposing the returned subscription ends the callbacks;
/// disposing twice is harmless. Setting an equal value raises nothing.
/// </summary>
public sealed class Bindable<T>
{
    readonly IEqualityComparer<T> comparer;
    readonly Subscribers<T> subscribers = new();
    T current;

    public Bindable(T initial = default!, IEqualityComparer<T>? comparer = null)
    {
        current = initial;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get => current;
        set
        {
            if (comparer.Equals(current, value)) return;
            current = value;
            Raise();
        }
    }

    /// <summary>Views bound now.</summary>
    public int BoundCount => subscribers.Count;

    /// <summary>Calls <paramref name="onChange"/> with the value now (unless <paramref name="runNow"/> is false) and at every change.</summary>
    public IDisposable Bind(Action<T> onChange, bool runNow = true)
    {
        var subscription = subscribers.Add(onChange);
        if (runNow) onChange(current);
        return subscription;
    }

    /// <summary>
    /// As <see cref="Bind(Action{T}, bool)"/>, ended by <paramref name="owner"/>: when it is next disabled or
    /// destroyed, so the component keeps no handle of its own (bind again in its enable step).
    /// </summary>
    public IDisposable Bind(MonoBehaviour owner, Action<T> onChange, bool runNow = true)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.EndOnDisable(Bind(onChange, runNow));
    }

    /// <summary>Tells every bound view again, for a value changed in place.</summary>
    // One faulty view must not keep the others on the old value (each is called on its own).
    public void Raise() => subscribers.Raise(current);
}
