using Nubero.LocalBackend;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// History pages (see <see cref="HistoryPageBench"/>) read from the stand-in's state without HTTP: its queries and
/// the page it builds, the part whose cost a long history could make grow, apart from the request's own cost.
/// </summary>
public class HistoryPageStoreBenchmarks : HistoryPageBench
{
    protected override LocalBackendOptions Options() => new();

    protected override Task<int> Page((string time, long id)? cursor, bool timeOnly)
    {
        long id = cursor is { } c && !timeOnly ? c.id : 0;
        int n = Chat is Companion or Home
            ? State.ChatHistoryPage(BackendState.DemoUid, PageSize, cursor?.time, id, Chat == Companion ? 1 : 0).page.Count
            : SocialState.Of(State).History(BackendState.DemoUid, Conversation, Chat == Group, PageSize, cursor?.time, id)!["messages"]!.AsArray().Count;
        if (n != PageSize) throw new InvalidOperationException($"{Chat}: a page of {n}");
        return Task.FromResult(n);
    }
}
