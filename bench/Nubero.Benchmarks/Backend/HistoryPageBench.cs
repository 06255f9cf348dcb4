using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// One history page of 50 out of 10,000 stored messages in each chat kind, asked the way the app asks (the
/// cursor of the page before it): the newest page (the baseline of its kind) beside a page from the middle and
/// the oldest page, which is also asked by its time alone. The companion history is asked for one character
/// (the chat screen) and for all (home); the direct and the group chat hold their 10,000 interleaved.
/// </summary>
[MemoryDiagnoser]
// Pages cost about a millisecond over HTTP; more iterations than a short run steady the ratios on a loaded machine.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public abstract class HistoryPageBench
{
    const int HistorySize = 10_000;
    protected const int PageSize = 50;
    protected const string Companion = "companion, one character", Home = "companion, all characters", Direct = "direct chat", Group = "group chat";

    readonly HttpClient http = new();
    BackendFixture backend = null!;
    string token = "";
    long dm, group;

    /// <summary>The stand-in's state the pages come from.</summary>
    protected BackendState State => backend.State;

    /// <summary>The conversation of the chat kind (direct or group).</summary>
    protected long Conversation => Chat == Direct ? dm : group;
    // The cursor (time and id) of the message each older page starts below, per chat kind.
    readonly Dictionary<string, (string time, long id)> middle = new(), oldest = new();

    /// <summary>The store the stand-in keeps its state in.</summary>
    protected abstract LocalBackendOptions Options();

    /// <summary>Called after the benchmarks, once the stand-in is closed.</summary>
    protected virtual void Cleanup() { }

    [GlobalSetup]
    public void Setup()
    {
        backend = BackendFixture.Create(seededRoutes: true, Options());
        var social = SocialState.Of(backend.State);
        (dm, group) = (social.DemoDmId, social.DemoGroupId);
        // After the seeded history, so ids follow time as they do in a store that only ever appends.
        var start = BackendFixture.StartInstant.AddDays(1);
        backend.State.Store.Write(db =>
        {
            for (int i = 0; i < HistorySize; i++)
            {
                string at = start.AddSeconds(i).ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss");
                long companionId = db.NextId(CoreTables.MessageCounter);
                db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, 1, $3, $4, 'text', $5)",
                    companionId, BackendState.DemoUid, i % 2 == 0 ? "user" : "assistant", "第" + i + "句话", at);
                long dmId = db.NextId(CoreTables.SocialCounter);
                long groupId = db.NextId(CoreTables.SocialCounter);
                foreach (var (conversation, id) in new[] { (dm, dmId), (group, groupId) })
                    db.Exec("""
                        INSERT INTO social_messages(id, conversation_id, sender_type, sender_user_id, character_id, sender_name, content, images, reply_to, created_at)
                        VALUES ($1, $2, 'user', $3, 0, '小林', $4, '[]', 0, $5)
                        """, id, conversation, SocialState.SecondUserUid, "第" + i + "句话", at);
                var cursors = i == HistorySize / 2 ? middle : i == PageSize ? oldest : null;
                if (cursors == null) continue;
                cursors[Companion] = cursors[Home] = (at, companionId);
                cursors[Direct] = (at, dmId);
                cursors[Group] = (at, groupId);
            }
        });
        token = backend.State.IssueToken(BackendState.DemoUid);
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        backend.Dispose();
        http.Dispose();
        Cleanup();
    }

    /// <summary>The chat kind the pages come from.</summary>
    [Params(Companion, Home, Direct, Group)]
    public string Chat { get; set; } = Companion;

    /// <summary>
    /// A page below the cursor (the newest page without one), with the cursor keys the app sends for the chat kind,
    /// or by its time alone (the older clients' form).
    /// </summary>
    string PagePath((string time, long id)? cursor, bool timeOnly = false)
    {
        string t = cursor is { } c ? Uri.EscapeDataString(c.time) : "";
        string id = cursor is { } k && !timeOnly ? k.id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        string companion = cursor == null ? "" : $"&before_time={t}&cursor_time={t}" + (id.Length > 0 ? $"&before_id={id}&cursor_id={id}" : "");
        string social = cursor == null ? "" : $"&cursor_time={t}" + (id.Length > 0 ? $"&cursor_id={id}" : "");
        return Chat switch
        {
            Companion => "/api/chat/history?character_id=1&limit=50" + companion,
            Home => "/api/users/chat/history?limit=50" + companion,
            Direct => $"/api/chat/dm/{dm}/messages?limit=50" + social,
            _ => $"/api/chat/groups/{group}/messages?limit=50" + social,
        };
    }

    [Benchmark(Baseline = true)]
    public Task<int> Newest_page() => Page(null, false);

    [Benchmark]
    public Task<int> Middle_page() => Page(middle[Chat], false);

    [Benchmark]
    public Task<int> Oldest_page() => Page(oldest[Chat], false);

    [Benchmark]
    public Task<int> Oldest_page_by_time() => Page(oldest[Chat], true);

    /// <summary>One page below the cursor, by its time alone or with its id too; the message count it holds.</summary>
    protected virtual Task<int> Page((string time, long id)? cursor, bool timeOnly) => PageAsync(PagePath(cursor, timeOnly));

    /// <summary>One page read to its end and parsed; every page compared holds the same 50 messages' worth.</summary>
    async Task<int> PageAsync(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, backend.Url(path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        string body = await reply.Content.ReadAsStringAsync();
        backend.Reset(); // the fixture's request record would grow with every call
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException(body);
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        int n = doc.RootElement.GetProperty("data").GetProperty("messages").GetArrayLength();
        if (n != PageSize) throw new InvalidOperationException($"{path}: a page of {n}");
        return n;
    }
}
