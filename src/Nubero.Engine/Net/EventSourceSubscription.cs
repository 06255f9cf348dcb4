namespace Nubero.Engine;

/// <summary>
/// The four handlers of one owner on one event source, added together and dropped together by
/// <see cref="Dispose"/> (once; later calls do nothing). A missing handler is simply not added.
/// </summary>
public sealed class EventSourceSubscription : IDisposable
{
    readonly Action<EventSource, EventSourceResponse>? onOpen;
    readonly Action<EventSource, EventSourceMessage>? onMessage;
    readonly Action<EventSource, EventSourceError>? onError;
    readonly Action<EventSource>? onClosed;
    EventSource? source;

    internal EventSourceSubscription(EventSource source, Action<EventSource, EventSourceResponse>? onOpen,
        Action<EventSource, EventSourceMessage>? onMessage, Action<EventSource, EventSourceError>? onError, Action<EventSource>? onClosed)
    {
        this.source = source;
        this.onOpen = onOpen;
        this.onMessage = onMessage;
        this.onError = onError;
        this.onClosed = onClosed;
        if (onOpen != null) source.OnOpen += onOpen;
        if (onMessage != null) source.OnMessage += onMessage;
        if (onError != null) source.OnError += onError;
        if (onClosed != null) source.OnClosed += onClosed;
    }

    /// <summary>The source the handlers are on; null once disposed.</summary>
    public EventSource? Source => source;

    public void Dispose()
    {
        var s = source;
        if (s == null) return;
        source = null;
        if (onOpen != null) s.OnOpen -= onOpen;
        if (onMessage != null) s.OnMessage -= onMessage;
        if (onError != null) s.OnError -= onError;
        if (onClosed != null) s.OnClosed -= onClosed;
    }
}
