/*
 * Keeps one trigger entry per event type, held both in Entry and in the object's EventTrigger
 * list, so later callbacks for a type join the same entry. Removing listeners empties an entry but
 * leaves it registered, while Clear drops the entries from both places. PassEvent uses none of
 * this and works from a fresh raycast.
 */
using Nubero.Engine.UI;

/// <summary>Wires event-trigger entries by event type, and passes pointer events to the objects underneath.</summary>
public class BaseGridHandler : MonoBehaviour
{
    public readonly Dictionary<EventTriggerType, EventTrigger.Entry> Entry = new();

    public void AddTriggersListener(EventTriggerType type, Action<BaseEventData> callback)
    {
        var trigger = GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        if (trigger.triggers == null || trigger.triggers.Count == 0) trigger.triggers = new List<EventTrigger.Entry>();
        if (!Entry.TryGetValue(type, out var entry))
        {
            entry = new EventTrigger.Entry { eventID = type };
            trigger.triggers.Add(entry);
            Entry[type] = entry;
        }
        entry.callback.AddListener(callback);
    }

    public void RemoveTriggersListener(EventTriggerType type)
    {
        // The entry stays in both collections, so a later AddTriggersListener reuses it.
        if (Entry.TryGetValue(type, out var entry)) entry.callback.RemoveAllListeners();
    }

    public virtual void Clear()
    {
        // Both collections must be emptied together: an entry left only in Entry would still
        // accept callbacks, but the trigger would no longer hold it.
        Entry.Clear();
        GetComponent<EventTrigger>()?.triggers?.Clear();
    }

    /// <summary>Sends the event to every object under the pointer except the one that received it.</summary>
    public void PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function) where T : IEventSystemHandler
    {
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(data, hits);
        var first = data.pointerCurrentRaycast.gameObject;
        foreach (var hit in hits)
        {
            if (hit.gameObject == null || hit.gameObject == first) continue;
            ExecuteEvents.Execute(hit.gameObject, data, function);
        }
    }
}
