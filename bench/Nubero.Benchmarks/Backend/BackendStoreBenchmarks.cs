/*
 * Compares one HTTP workload over two fixtures that differ only in where they keep their state.
 * Setup starts both and seeds each with the same history under the demo user, and the token issued
 * there authorises the requests that follow. The public benchmarks only pick a fixture and its
 * token; SendAsync and PageAsync do the work for either store, so both sides run the same client
 * code. Each ends by resetting its fixture.
 */
using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// The backend stand-in under the app's own load, on its database file against a private in-memory store, side
/// by side: 100 companion sends in a row (each stream read to its end), and walking a history of 1000 messages
/// back in pages of 50 with the cursor of each page.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BackendStoreBenchmarks
{
    /// <summary>
    /// Must stay a multiple of PageSize, because the page count is an integer division: 1000 / 50
    /// gives 20 requests, while 1010 would also give 20 and fail the total check. The first
    /// cursor's time in PageAsync depends on it too.
    /// </summary>
    const int HistorySize = 1000;
    const int PageSize = 50;
    const int Sends = 100;

    readonly HttpClient http = new();
    string folder = "";
    BackendFixture memory = null!;
    BackendFixture file = null!;
    string memoryToken = "", fileToken = "";

    [GlobalSetup]
    public void Setup()
    {
        // A fresh GUID folder per setup keeps an earlier run's rows out of the database.
        folder = Path.Combine(Path.GetTempPath(), "nubero-bench-" + Guid.NewGuid().ToString("N"));
        memory = BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { ChatDeltaDelay = TimeSpan.Zero });
        file = BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { ChatDeltaDelay = TimeSpan.Zero, DatabasePath = Path.Combine(folder, "backend.db") });
        memoryToken = Seed(memory);
        fileToken = Seed(file);
    }

    /// <summary>
    /// Messages lie one second apart with ids taken in the same order, from 08:00:00 for the first
    /// to 08:16:39 for number 999.
    /// </summary>
    static string Seed(BackendFixture backend)
    {
        var state = backend.State;
        var start = new DateTime(2026, 12, 1, 8, 0, 0);
        for (int i = 0; i < HistorySize; i++)
            state.AddChatMessage(new BackendChatMessage(state.NextMessageId(), BackendState.DemoUid, 1, i % 2 == 0 ? "user" : "assistant",
                "第" + i + "句话", start.AddSeconds(i).ToString("yyyy-MM-dd HH:mm:ss")));
        return state.IssueToken(BackendState.DemoUid);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The fixtures close before the folder is deleted, since the file store's database lies
        // inside it.
        memory.Dispose();
        file.Dispose();
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("100 sends")]
    public Task<int> Sends_in_memory() => SendAsync(memory, memoryToken);

    [Benchmark, BenchmarkCategory("100 sends")]
    public Task<int> Sends_on_file() => SendAsync(file, fileToken);

    [Benchmark(Baseline = true), BenchmarkCategory("history pages of 50")]
    public Task<int> History_in_memory() => PageAsync(memory, memoryToken);

    [Benchmark, BenchmarkCategory("history pages of 50")]
    public Task<int> History_on_file() => PageAsync(file, fileToken);

    async Task<int> SendAsync(BackendFixture backend, string token)
    {
        int bytes = 0;
        for (int i = 0; i < Sends; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, backend.Url("/api/chat"))
            {
                Content = new StringContent("{\"text\":\"今天有点累\"}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // With the default completion option this returns once the whole body is buffered, so
            // the sends run strictly one after another.
            using var reply = await http.SendAsync(request);
            bytes += (await reply.Content.ReadAsStringAsync()).Length;
        }
        backend.Reset(); // the fixture's request record would grow with every iteration
        return bytes;
    }

    /// <summary>Pages back through the first 1000 messages (the sends of the other benchmark may add newer ones).</summary>
    async Task<int> PageAsync(BackendFixture backend, string token)
    {
        int total = 0;
        // One second past the last seeded message (08:00:00 + 1000 s), so the first page starts at
        // number 999.
        string query = $"limit={PageSize}&before_time={Uri.EscapeDataString("2026-12-01 08:16:40")}";
        for (int page = 0; page < HistorySize / PageSize; page++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, backend.Url("/api/users/chat/history?" + query));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var reply = await http.SendAsync(request);
            using var doc = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            var data = doc.RootElement.GetProperty("data");
            total += data.GetProperty("messages").GetArrayLength();
            // A null cursor means no older page; if it comes early, the total falls short and the
            // check below throws.
            if (data.GetProperty("cursor").ValueKind == System.Text.Json.JsonValueKind.Null) break;
            var cursor = data.GetProperty("cursor");
            query = $"limit={PageSize}&before_id={cursor.GetProperty("id").GetInt64()}&before_time={Uri.EscapeDataString(cursor.GetProperty("time").GetString()!)}";
        }
        backend.Reset();
        // Guards the measurement: a walk that skips or repeats messages fails instead of yielding
        // a time.
        if (total != HistorySize) throw new InvalidOperationException("paged " + total + " of " + HistorySize);
        return total;
    }
}
