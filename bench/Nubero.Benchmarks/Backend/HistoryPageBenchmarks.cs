using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// One history page of 50 from the middle of 10,000 messages beside the newest page, for a companion history and
/// a direct chat, side by side: with the page queries as index ranges the two cost about the same.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HistoryPageBenchmarks
{
    const int HistorySize = 10_000;

    readonly HttpClient http = new();
    BackendFixture backend = null!;
    string token = "", middleTime = "";
    long dm, middleCompanionId, middleDmId;

    [GlobalSetup]
    public void Setup()
    {
        backend = BackendFixture.Create(seededRoutes: true);
        var social = SocialState.Of(backend.State);
        dm = social.DemoDmId;
        var start = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero);
        backend.State.Store.Write(db =>
        {
            for (int i = 0; i < HistorySize; i++)
            {
                string at = start.AddSeconds(i).ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss");
                long id = db.NextId(CoreTables.MessageCounter);
                db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, 1, 'user', $3, 'text', $4)",
                    id, BackendState.DemoUid, "第" + i + "句话", at);
                long socialId = db.NextId(CoreTables.SocialCounter);
                db.Exec("""
                    INSERT INTO social_messages(id, conversation_id, sender_type, sender_user_id, character_id, sender_name, content, images, reply_to, created_at)
                    VALUES ($1, $2, 'user', $3, 0, '小林', $4, '[]', 0, $5)
                    """, socialId, dm, SocialState.SecondUserUid, "第" + i + "句话", at);
                if (i == HistorySize / 2) (middleCompanionId, middleDmId, middleTime) = (id, socialId, at);
            }
        });
        token = backend.State.IssueToken(BackendState.DemoUid);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        backend.Dispose();
        http.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("companion")]
    public Task<int> Companion_newest_page() => PageAsync("/api/chat/history?character_id=1&limit=50");

    [Benchmark, BenchmarkCategory("companion")]
    public Task<int> Companion_middle_page() =>
        PageAsync($"/api/chat/history?character_id=1&limit=50&before_id={middleCompanionId}&before_time={Uri.EscapeDataString(middleTime)}");

    [Benchmark(Baseline = true), BenchmarkCategory("direct chat")]
    public Task<int> Direct_newest_page() => PageAsync($"/api/chat/dm/{dm}/messages?limit=50");

    [Benchmark, BenchmarkCategory("direct chat")]
    public Task<int> Direct_middle_page() => PageAsync($"/api/chat/dm/{dm}/messages?limit=50&cursor_id={middleDmId}");

    async Task<int> PageAsync(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, backend.Url(path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        string body = await reply.Content.ReadAsStringAsync();
        backend.Reset();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException(body);
        return body.Length;
    }
}
