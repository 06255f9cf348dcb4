/*
 * Times one call of MapServerMessagesToLocal on a store and a 50-item page that Setup builds once
 * and each call reuses.
 */
using BenchmarkDotNet.Attributes;
using Home;

namespace Nubero.Benchmarks.Chat;

/// <summary>Mapping a full history page of 50 server items (sorting, sticker recognition) into the home history.</summary>
[MemoryDiagnoser]
public class ChatHistoryBenchmarks
{
    HeadlessHost host = null!;
    ChatHistoryManager store = null!;
    List<MessageHistoryItem> page = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var go = new GameObject("history");
        // The component is added while the object is inactive, so both flags are already off when
        // the object is activated.
        go.SetActive(false);
        store = go.AddComponent<ChatHistoryManager>()!;
        store.useBackendHistory = false;
        store.enablePersistence = false;
        go.SetActive(true);
        // Newest first: ids run from 1000 down to 951 and times from 09:59 down to 09:10. Indices
        // 9, 19, 29, 39 and 49 become emoji items.
        page = Enumerable.Range(0, 50).Select(i => new MessageHistoryItem
        {
            id = 1000 - i,
            role = i % 2 == 0 ? "user" : "assistant",
            type = i % 10 == 9 ? "emoji" : "text",
            content = i % 10 == 9 ? "开心(https://s.example.com/happy.gif)" : "今天过得怎么样？我们一起去散步吧",
            time = $"2026-01-01 09:{59 - i:00}:00",
        }).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int MapFirstPage() => store.MapServerMessagesToLocal(page, olderPage: false);
}
