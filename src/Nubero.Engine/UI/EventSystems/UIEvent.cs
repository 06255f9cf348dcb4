namespace Nubero.Engine.UI;

/// <summary>
/// A list of callbacks a widget raises (button clicks, value changes). Listeners added while it is being
/// invoked run from the next invocation; one that throws is logged and the rest still run.
/// </summary>
public class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action call)
    {
        if (call == null) { Debug.LogError("[UIEvent] 不能添加空的监听"); return; }
        listeners.Add(call);
    }

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
