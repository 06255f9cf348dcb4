using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// One companion history page of 50 from the backend stand-in's database file holding 10,000 messages: the
/// newest page (the baseline) against a page from the middle (by its time cursor) and the oldest page.
/// </summary>
[MemoryDiagnoser]
public class BackendPageBenchmarks
{
    const int HistorySize = 10_000;
    static readonly DateTime Start = new(2026, 12, 1, 8, 0, 0);

    readonly HttpClient http = new();
    string folder = "";
    BackendFixture file = null!;
    string token = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "nubero-bench-" + Guid.NewGuid().ToString("N"));
        file = BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { ChatDeltaDelay = TimeSpan.Zero, DatabasePath = Path.Combine(folder, "backend.db") });
        var state = file.State;
        for (int i = 0; i < HistorySize; i++)
            state.AddChatMessage(new BackendChatMessage(state.NextMessageId(), BackendState.DemoUid, 1, i % 2 == 0 ? "user" : "assistant",
                "第" + i + "句话", Start.AddSeconds(i).ToString("yyyy-MM-dd HH:mm:ss")));
        token = state.IssueToken(BackendState.DemoUid);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        file.Dispose();
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    async Task<int> PageAsync(string query)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, file.Url("/api/users/chat/history?limit=50" + query));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        using var doc = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        int n = doc.RootElement.GetProperty("data").GetProperty("messages").GetArrayLength();
        file.Reset(); // the fixture's request record would grow with every call
        if (n != 50) throw new InvalidOperationException("a page of " + n);
        return n;
    }

    static string Before(int i) => "&before_time=" + Uri.EscapeDataString(Start.AddSeconds(i).ToString("yyyy-MM-dd HH:mm:ss"));

    [Benchmark(Baseline = true)]
    public Task<int> Newest_page() => PageAsync("");

    [Benchmark]
    public Task<int> Middle_page() => PageAsync(Before(HistorySize / 2));

    [Benchmark]
    public Task<int> Oldest_page() => PageAsync(Before(50));
}
