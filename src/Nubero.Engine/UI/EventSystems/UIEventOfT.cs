/*
 * Passes one value to its callbacks in the order they were added, logging what one throws before
 * running the next.
 */
namespace Nubero.Engine.UI;

/// <summary>A list of callbacks that receive a value (toggles, sliders, scroll positions, text).</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> call)
    {
        if (call == null) { Debug.LogError("[UIEvent] 不能添加空的监听"); return; }
        listeners.Add(call);
    }

    /// <summary>
    /// Drops only the first equal entry, so a callback added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        // Iterates a copy so callbacks can change the list; one removed meanwhile still gets this
        // value.
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
