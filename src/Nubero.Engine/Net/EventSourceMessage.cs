namespace Nubero.Engine;

/// <summary>One server-sent event as delivered to <see cref="EventSource.OnMessage"/>.</summary>
public sealed class EventSourceMessage
{
    public EventSourceMessage(string eventName, string data, string? id)
    {
        this.eventName = string.IsNullOrEmpty(eventName) ? EventSource.DefaultEventName : eventName;
        this.data = data ?? "";
        this.id = id;
    }

    /// <summary>The "event:" field; "message" when absent or empty.</summary>
    public string eventName { get; }

    /// <summary>The "data:" lines joined with "\n".</summary>
    public string data { get; }

    /// <summary>The last event id of the stream at this event (the "id:" field, carried over); null when none was sent.</summary>
    public string? id { get; }

    public override string ToString() => $"{eventName}: {data}";
}
