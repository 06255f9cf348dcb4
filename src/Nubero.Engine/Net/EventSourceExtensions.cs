namespace Nubero.Engine;

public static class EventSourceExtensions
{
    /// <summary>Adds the handlers to the source; disposing the result removes exactly these again.</summary>
    public static EventSourceSubscription Subscribe(this EventSource source, Action<EventSource, EventSourceResponse>? onOpen,
        Action<EventSource, EventSourceMessage>? onMessage, Action<EventSource, EventSourceError>? onError, Action<EventSource>? onClosed)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new EventSourceSubscription(source, onOpen, onMessage, onError, onClosed);
    }
}
