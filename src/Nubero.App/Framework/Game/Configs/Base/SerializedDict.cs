/// <summary>
/// A dictionary that a field-based serialiser can store as two parallel lists. Call <see cref="OnBeforeSerialize"/>
/// before writing and <see cref="OnAfterDeserialize"/> after reading.
/// </summary>
public class SerializedDict<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>Adds the stored pairs up to the shorter list; a key already present keeps its value.</summary>
    public void OnAfterDeserialize()
    {
        int count = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (keys![i] is { } key) TryAdd(key, values![i]);
        }
    }
}
