using System.Collections.Concurrent;

namespace Nubero.LocalBackend;

/// <summary>
/// Drops the open event streams of a group on demand, as a failing network would, and can refuse the next
/// few re-connects with a 503, so a client's reconnect and back-off can be seen by tests and by hand.
/// </summary>
public sealed class GroupStreamDrops
{
    readonly ConcurrentDictionary<long, ConcurrentDictionary<CancellationTokenSource, byte>> open = new();
    readonly ConcurrentDictionary<long, int> refusals = new();

    /// <summary>Enters an open stream of the group; disposing the result leaves again.</summary>
    public IDisposable Enter(long groupId, CancellationTokenSource stream)
    {
        var streams = open.GetOrAdd(groupId, _ => new());
        streams[stream] = 0;
        return new Leave(() => streams.TryRemove(stream, out _));
    }

    /// <summary>Cuts every open stream of the group and refuses its next <paramref name="refuseNext"/> connects; the number cut.</summary>
    public int Drop(long groupId, int refuseNext = 0)
    {
        if (refuseNext > 0) refusals.AddOrUpdate(groupId, refuseNext, (_, n) => n + refuseNext);
        if (!open.TryGetValue(groupId, out var streams)) return 0;
        int cut = 0;
        foreach (var stream in streams.Keys)
        {
            try { stream.Cancel(); cut++; }
            catch (ObjectDisposedException) { }
        }
        return cut;
    }

    /// <summary>Whether this connect of the group is to be refused (using up one refusal).</summary>
    public bool TakeRefusal(long groupId)
    {
        while (refusals.TryGetValue(groupId, out int left) && left > 0)
        {
            if (refusals.TryUpdate(groupId, left - 1, left)) return true;
        }
        return false;
    }

    sealed class Leave(Action leave) : IDisposable
    {
        int left;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref left, 1) == 0) leave();
        }
    }
}
