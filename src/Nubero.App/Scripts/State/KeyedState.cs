/// <summary>
/// A bindable value per key for the signed-in account (a character's affinity, a user's friendship, a person's
/// name and face): <see cref="For"/> gives the key's value (null until known), which every view of that key binds
/// to; the one owner of the kind sets it. A change of account forgets every value (each bound view hears null), and
/// the engine's reset drops the keys.
/// </summary>
public sealed class KeyedState<TKey, TValue> where TKey : notnull where TValue : class
{
    readonly Dictionary<TKey, Bindable<TValue?>> values = [];
    IDisposable? accountBinding;

    public KeyedState() => EngineRuntime.OnReset(Reset);

    /// <summary>The key's value: null until known for this account.</summary>
    public Bindable<TValue?> For(TKey key)
    {
        accountBinding ??= CurrentAccount.OnChange(Forget);
        if (!values.TryGetValue(key, out var value)) values[key] = value = new Bindable<TValue?>(null);
        return value;
    }

    /// <summary>The value now, without making a bindable for an unknown key.</summary>
    public TValue? Peek(TKey key) => values.TryGetValue(key, out var value) ? value.Value : null;

    public void Set(TKey key, TValue? value) => For(key).Value = value;

    /// <summary>Sets the key's value only when someone asked for the key before (no bindable is made for it).</summary>
    public void SetKnown(TKey key, TValue? value)
    {
        if (values.TryGetValue(key, out var bindable)) bindable.Value = value;
    }

    /// <summary>The keys with a known value, and those values.</summary>
    public IEnumerable<(TKey key, TValue value)> Known()
    {
        foreach (var (key, value) in values.ToArray())
            if (value.Value is { } known) yield return (key, known);
    }

    void Forget()
    {
        foreach (var value in values.Values.ToArray()) value.Value = null;
    }

    void Reset()
    {
        values.Clear();
        accountBinding = null;
    }
}
