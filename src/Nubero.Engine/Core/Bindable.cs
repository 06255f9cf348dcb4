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
    readonly List<Subscription> subscriptions = [];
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
    public int BoundCount => subscriptions.Count;

    /// <summary>Calls <paramref name="onChange"/> with the value now (unless <paramref name="runNow"/> is false) and at every change.</summary>
    public IDisposable Bind(Action<T> onChange, bool runNow = true)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var subscription = new Subscription(this, onChange);
        subscriptions.Add(subscription);
        if (runNow) onChange(current);
        return subscription;
    }

    /// <summary>Tells every bound view again, for a value changed in place.</summary>
    public void Raise()
    {
        var value = current;
        foreach (var s in subscriptions.ToArray())
        {
            if (!s.active) continue;
            // One faulty view must not keep the others on the old value.
            try { s.onChange(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    sealed class Subscription(Bindable<T> owner, Action<T> onChange) : IDisposable
    {
        public readonly Action<T> onChange = onChange;
        public bool active = true;

        public void Dispose()
        {
            if (!active) return;
            active = false;
            owner.subscriptions.Remove(this);
        }
    }
}
