using System.Threading.Channels;

namespace Nubero.LocalBackend;

/// <summary>A listener of one conversation's events (SSE text, one event per item); dispose it to leave.</summary>
public sealed class SocialSubscription(ChannelReader<string> events, Action leave) : IDisposable
{
    int left;

    public ChannelReader<string> Events { get; } = events;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref left, 1) == 0) leave();
    }
}
