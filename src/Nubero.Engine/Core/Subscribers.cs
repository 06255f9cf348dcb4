namespace Nubero.Engine;

/// <summary>
/// The views bound to one bindable value or list: each is told every change in the order it bound, on the thread
/// that made the change. Ending a binding (disposing it, or its component's disable or destroy) stops its calls at
/// once, also in the middle of a change being told; ending it twice is harmless. A view that throws is logged and
/// the others are still told.
/// </summary>
sealed class Subscribers<TChange>
{
    readonly List<Subscription> list = [];

    public int Count => list.Count;

    public IDisposable Add(Action<TChange> onChange)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var subscription = new Subscription(this, onChange);
        list.Add(subscription);
        return subscription;
    }

    public void Raise(TChange change)
    {
        if (list.Count == 0) return;
        foreach (var s in list.ToArray())
        {
            if (!s.active) continue;
            try { s.onChange(change); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    sealed class Subscription(Subscribers<TChange> owner, Action<TChange> onChange) : IDisposable
    {
        public readonly Action<TChange> onChange = onChange;
        public bool active = true;

        public void Dispose()
        {
            if (!active) return;
            active = false;
            owner.list.Remove(this);
        }
    }
}
