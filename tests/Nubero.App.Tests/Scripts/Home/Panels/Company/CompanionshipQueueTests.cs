using Microsoft.AspNetCore.Http;
using System.Collections;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The companionship client and the report-and-claim queue over real HTTP against the backend stand-in.</summary>
public class CompanionshipQueueTests : SignedInClientTest
{
    const string Sessions = "/api/companion/sessions";
    DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public CompanionshipQueueTests(BackendFixture backend) : base(backend)
    {
        // Sessions left over from another test would upset the row count and the id 1 that the
        // scripted claim paths below depend on.
        backend.State.Store.Write(db => db.Exec("DELETE FROM companion_sessions"));
        CompanionshipClock.UtcNow = () => now;
    }

    /// <summary>
    /// The start is the Unix epoch, which fixes the business date at 1 January 1970, and the end
    /// follows from the seconds. Each call makes a new session id unless one is given, so a test
    /// that needs a repeat must reuse the record.
    /// </summary>
    static CompanionshipRecord Record(long seconds = 1500, CompanionshipMode mode = CompanionshipMode.WorkStudy, string? id = null) => new()
    {
        sessionId = id ?? CompanionshipRecord.NewSessionId(), mode = mode, startedAtUtcMs = 0, endedAtUtcMs = seconds * 1000,
        durationSeconds = seconds, completed = true,
    };

    CompanionshipAckQueue NewQueue() => new GameObject(CompanionshipAckQueue.ObjectName).AddComponent<CompanionshipAckQueue>();

    /// <summary>
    /// Only answered claims count, so waiting for this number also waits for the server's reply and
    /// not just for the request.
    /// </summary>
    int Claims => backend.Requests.Count(r => r.Path.EndsWith("/claim", StringComparison.Ordinal) && r.Answered);

    /// <summary>
    /// The code is the one the client hands to the caller: 0 for an HTTP failure, whatever the
    /// envelope says, -1 for a body it cannot use, and otherwise the envelope's own. A 200 in this
    /// column marks success, so the row with envelope code 0 has 200 as well.
    /// </summary>
    public static TheoryData<string, int, string> Outcomes => new()
    {
        // kind, code, message ("*" = any text)
        { "http409 with envelope", 0, "*" },
        { "code 0", 200, "" },
        { "code 200", 200, "" },
        { "code 201", 201, "later" },
        { "empty body", -1, "服务端响应为空" },
        { "unreadable body", -1, "*" },
        { "quoted code", -1, "*" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_client_reads_http_failures_envelopes_and_bodies_as_one_outcome(string kind, int code, string message)
    {
        backend.On("GET", "/api/companion/config", kind switch
        {
            "http409 with envelope" => BackendReply.Envelope(null, 1409, "奖励已领取", 409),
            "code 0" => BackendReply.Envelope(new { items = Array.Empty<object>() }, 0),
            "code 200" => BackendReply.Envelope(new { items = Array.Empty<object>() }, 200),
            "code 201" => BackendReply.Envelope(null, 201, "later"),
            "empty body" => BackendReply.Text("", 200, "application/json"),
            "quoted code" => BackendReply.Text("{\"code\":\"0\",\"message\":\"ok\",\"data\":{\"items\":[]}}", 200, "application/json"),
            _ => BackendReply.MalformedJson(),
        });
        var r = Run<CompanionshipApiClient.ConfigResponse>((ok, err) => CompanionshipApiClient.GetConfig(ok, err));
        Assert.Equal(code == 200, r.ok);
        // Success rows end here, because the success callback has no code or message to compare.
        if (code == 200) return;
        Assert.Equal(code, r.code);
        if (message != "*") Assert.Equal(message, r.message);
        else Assert.False(string.IsNullOrEmpty(r.message));
    }

    /// <summary>
    /// The scheme is added only when it is missing. One already there is recognised in any casing
    /// and kept as written, the outer spaces are trimmed, and a token of spaces sends no header.
    /// </summary>
    [Theory]
    [InlineData("abc", "Bearer abc")]
    [InlineData("  bEaReR xyz  ", "bEaReR xyz")]
    [InlineData("   ", null)]
    public void The_token_is_sent_as_a_bearer_header_once(string token, string? header)
    {
        HttpConfig.Token = token;
        Run<CompanionshipApiClient.ConfigResponse>((ok, err) => CompanionshipApiClient.GetConfig(ok, err));
        Assert.Equal(header, backend.RequestsTo("GET", "/api/companion/config").Last().Header("Authorization"));
    }

    [Fact]
    public void Without_a_base_url_nothing_is_sent_and_the_claim_has_no_body()
    {
        // Trailing slashes are cut from the base URL, and here nothing is left, so the call fails
        // with code 0 before any request goes out.
        HttpConfig.BaseUrl = "///";
        var r = Run<CompanionshipApiClient.ConfigResponse>((ok, err) => CompanionshipApiClient.GetConfig(ok, err));
        Assert.Equal((false, 0, "服务地址未配置"), (r.ok, r.code, r.message));
        Assert.Empty(backend.Requests);

        // The same trimming keeps the extra slashes out of the request path checked below.
        HttpConfig.BaseUrl = backend.BaseUrl + "///";
        // Claim succeeds without data, so its callback is wrapped to pass null to the common
        // helper.
        Run<object>((ok, err) => CompanionshipApiClient.Claim(5, () => ok(null), err));
        var claim = backend.Requests.Single();
        Assert.Equal("/api/companion/sessions/5/claim", claim.Path);
        Assert.Empty(claim.Body);
        Assert.Null(claim.Header("Content-Type"));
        // China is eight hours ahead of UTC, so the epoch reads 08:00.
        Assert.Equal("1970-01-01 08:00:00", CompanionshipApiClient.ToChinaWallClock(0));
    }

    [Fact]
    public void A_repeated_idempotency_key_gets_the_first_reply_and_no_second_session_or_reward()
    {
        var record = Record();
        var first = Run<CompanionshipApiClient.SessionResponse>((ok, err) => CompanionshipApiClient.PostSession(record, ok, err));
        // The key has to come from the record, since nothing else links the two posts.
        var again = Run<CompanionshipApiClient.SessionResponse>((ok, err) => CompanionshipApiClient.PostSession(record, ok, err));
        Assert.Equal(first.data!.session!.id, again.data!.session!.id);
        // The day still holds 1500 s; counting the repeat would make it 3000.
        Assert.Equal(1500, again.data.day_work_seconds);
        Assert.Equal("1970-01-01", again.data.session.biz_date);
        Assert.Equal(1L, backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM companion_sessions")));

        var claimed = Run<object>((ok, err) => CompanionshipApiClient.Claim(first.data.session.id, () => ok(null), err));
        var twice = Run<object>((ok, err) => CompanionshipApiClient.Claim(first.data.session.id, () => ok(null), err));
        Assert.True(claimed.ok);
        // The second claim is refused with the code and words that the queue treats as settled.
        Assert.Equal((1409, "奖励已领取"), (twice.code, twice.message));
    }

    [Fact]
    public void A_cut_reply_and_a_restart_retry_with_the_same_key_and_the_claim_follows_once()
    {
        backend.On("POST", Sessions, BackendReply.ResetConnection(), BackendReply.Seeded());
        var queue = NewQueue();
        queue.Enqueue(Record());
        // The request is counted before its failure has been dealt with, so the wait also needs
        // the queue to be idle before the item is read.
        Assert.True(Until(() => backend.RequestsTo("POST", Sessions).Count == 1 && !queue.IsProcessing));
        var item = queue.Items.Single();
        // A server session id of 0 means the report has not been confirmed, so the next try must
        // report again and not claim.
        Assert.Equal((1, 0L), (item.retryCount, item.serverSessionId));
        // The exact comparison works because the clock stands still unless the test moves it.
        Assert.Equal(CompanionshipClock.NowMs + 5_000, item.nextRetryUtcMs);

        // Within the delay nothing is sent; a new process after it sends the same key.
        queue.Process();
        world.host.Frame(5);
        Assert.Single(backend.RequestsTo("POST", Sessions));
        EngineObject.DestroyImmediate(queue.gameObject);
        // Six seconds is just past the first delay of five.
        now = now.AddSeconds(6);
        // The new object loads the stored item and starts by itself, without a call to Process.
        var restarted = NewQueue();
        Assert.True(Until(() => restarted.Items.Count == 0));
        var reports = backend.RequestsTo("POST", Sessions);
        Assert.Equal(2, reports.Count);
        // The server may have handled the report whose reply was cut, so only an unchanged key
        // keeps the retry from making a second session.
        Assert.Equal(reports[0].Header("Idempotency-Key"), reports[1].Header("Idempotency-Key"));
        Assert.Equal(1, Claims);
    }

    [Fact]
    public void A_failed_claim_is_retried_without_a_new_report_and_refusals_settle_by_their_words()
    {
        var queue = NewQueue();
        // The emptied table gives the first session id 1.
        backend.On("POST", "/api/companion/sessions/1/claim", BackendReply.Status(503), BackendReply.Seeded());
        queue.Enqueue(Record());
        Assert.True(Until(() => Claims == 1 && !queue.IsProcessing));
        // The session id is kept on the item when its claim fails, and that is why the retry goes
        // straight to the claim.
        Assert.True(queue.Items.Single().serverSessionId > 0);
        now = now.AddSeconds(6);
        queue.Process();
        Assert.True(Until(() => queue.Items.Count == 0));
        Assert.Single(backend.RequestsTo("POST", Sessions));
        Assert.Equal(2, Claims);
        Assert.Equal(5_000, CompanionshipAckQueue.RetryDelayMs(1));
        Assert.Equal(15_000, CompanionshipAckQueue.RetryDelayMs(2));
        // The wait grows from 5 to 15 seconds and is 60 seconds by the seventh try.
        Assert.Equal(60_000, CompanionshipAckQueue.RetryDelayMs(7));
    }

    /// <summary>
    /// Code and message must both fit: 1409 with other words stays queued, and so do the right
    /// words under 1408. A change to the server's wording would therefore keep refused claims in
    /// the queue.
    /// </summary>
    [Theory]
    [InlineData(1409, "陪伴时长未达到领奖条件", true)]
    [InlineData(1409, "奖励已领取", true)]
    [InlineData(1409, "稍后再试", false)]
    [InlineData(1408, "奖励已领取", false)]
    public void A_refused_claim_settles_only_as_1409_with_the_servers_words(int code, string message, bool settled)
    {
        backend.On("POST", "/api/companion/sessions/1/claim", BackendReply.Envelope(null, code, message));
        var queue = NewQueue();
        queue.Enqueue(Record());
        Assert.True(Until(() => Claims == 1 && !queue.IsProcessing));
        Assert.Equal(settled ? 0 : 1, queue.Items.Count);
    }

    [Fact]
    public void An_enqueue_and_a_focus_regain_during_a_slow_report_give_one_report_and_one_claim()
    {
        // The gate holds back the reply, so the report is surely still under way when the second
        // enqueue and Process arrive.
        var gate = new TaskCompletionSource();
        backend.On("POST", Sessions, BackendReply.Custom(async ctx =>
        {
            await gate.Task;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("{\"code\":200,\"message\":\"success\",\"data\":{\"session\":{\"id\":77},\"day_work_seconds\":1500}}");
        }));
        // Session 77 exists only in the scripted reply, so its claim needs a scripted reply too.
        backend.On("POST", "/api/companion/sessions/77/claim", BackendReply.Envelope(null));
        var queue = NewQueue();
        var record = Record();
        queue.Enqueue(record);
        Assert.True(Until(() => backend.RequestsTo("POST", Sessions).Count == 1));
        queue.Enqueue(record);
        queue.Process();
        // These frames give a wrongly started second report the time to show itself.
        world.host.Frame(3);
        gate.SetResult();
        Assert.True(Until(() => queue.Items.Count == 0 && !queue.IsProcessing));
        // A few more frames after the queue is empty would reveal a late duplicate.
        world.host.Frame(5);
        Assert.Single(backend.RequestsTo("POST", Sessions));
        Assert.Equal(1, Claims);
    }

    [Fact]
    public void A_queue_file_that_cannot_be_written_still_gets_the_session_reported_and_claimed()
    {
        // A folder where the file belongs makes every save fail.
        string path = Path.Combine(Application.persistentDataPath, CompanionshipAckQueue.FileName);
        Directory.CreateDirectory(path);
        try
        {
            var queue = NewQueue();
            queue.Enqueue(Record());
            // The failed save is logged and the item stays in memory, from which it is then
            // reported and claimed.
            Assert.True(world.Logged("保存失败"));
            Assert.True(Until(() => queue.Items.Count == 0 && !queue.IsProcessing));
            Assert.Single(backend.RequestsTo("POST", Sessions));
            Assert.Equal(1, Claims);
        }
        finally { Directory.Delete(path, true); }
    }

    [Fact]
    public void A_reply_without_a_session_id_is_logged_as_a_failed_report_and_retried()
    {
        // The envelope counts as a success, but a session id of 0 cannot be claimed, so the reply
        // has to be handled as a failure.
        backend.On("POST", Sessions, BackendReply.Envelope(new { session = new { id = 0 } }));
        var queue = NewQueue();
        queue.Enqueue(Record());
        Assert.True(Until(() => backend.RequestsTo("POST", Sessions).Count == 1 && !queue.IsProcessing));
        // The text is compared exactly, including the space at its end.
        Assert.Contains(world.logs, l => l.type == LogType.Warning && l.message == "[Companionship] 会话上报失败: 0 ");
        Assert.Equal((1, 0L), (queue.Items.Single().retryCount, queue.Items.Single().serverSessionId));
        Assert.Equal(0, Claims);
    }

    [Fact]
    public void The_queue_is_found_on_an_inactive_object_and_else_made_once_under_the_asking_page_s_tag()
    {
        HttpConfig.BaseUrl = "";
        var made = CompanionshipAckQueue.FindOrCreate("RestMode");
        Assert.Equal(CompanionshipAckQueue.ObjectName, made.gameObject.name);
        Assert.Single(world.logs, l => l.message == "[RestMode] Created persistent companionship sync queue.");
        made.gameObject.SetActive(false);
        // The search has to include inactive objects; otherwise a second queue would work on the
        // same file.
        Assert.Same(made, CompanionshipAckQueue.FindOrCreate("WorkModePanel"));
        Assert.DoesNotContain(world.logs, l => l.message.StartsWith("[WorkModePanel] Created", StringComparison.Ordinal));
    }

    /// <summary>
    /// The JSON is well formed and holds three items. The third has a text where durationSeconds
    /// needs a number, so two are usable.
    /// </summary>
    const string TwoAcks = "{\"items\":[" +
        "{\"sessionId\":\"s-1\",\"mode\":0,\"startedAtUtcMs\":0,\"endedAtUtcMs\":1500000,\"durationSeconds\":1500,\"serverSessionId\":0,\"retryCount\":0,\"nextRetryUtcMs\":0}," +
        "{\"sessionId\":\"s-2\",\"mode\":0,\"startedAtUtcMs\":0,\"endedAtUtcMs\":1500000,\"durationSeconds\":1500,\"serverSessionId\":0,\"retryCount\":0,\"nextRetryUtcMs\":0}," +
        "{\"sessionId\":\"s-3\",\"mode\":0,\"startedAtUtcMs\":0,\"endedAtUtcMs\":1500000,\"durationSeconds\":\"long\",\"serverSessionId\":0,\"retryCount\":0,\"nextRetryUtcMs\":0}]}";

    [Fact]
    public void An_ack_with_a_wrong_typed_field_is_skipped_and_the_good_ones_are_kept()
    {
        HttpConfig.BaseUrl = "";
        string path = Path.Combine(Application.persistentDataPath, CompanionshipAckQueue.FileName);
        // The file must be there before the queue is made, because it is read as the queue starts.
        File.WriteAllText(path, TwoAcks);
        var queue = NewQueue();
        Assert.Equal(["s-1", "s-2"], queue.Items.Select(i => i.sessionId));
        // The full text, with the bad item, survives in exactly one side copy, so skipping the
        // item loses nothing on disk.
        Assert.Equal(TwoAcks, File.ReadAllText(Assert.Single(ForgivingStore.AsideCopies(path))));
    }

    [Fact]
    public void Stored_items_without_a_session_id_are_kept_and_each_is_reported_and_claimed_once()
    {
        string path = Path.Combine(Application.persistentDataPath, CompanionshipAckQueue.FileName);
        // Both good items end up with the same sessionId text, so matching by id alone would merge
        // them or remove both after one claim. The third is still dropped for its wrong type.
        File.WriteAllText(path, TwoAcks.Replace("\"s-1\"", "\"\"").Replace("\"s-2\"", "\"\""));
        var queue = NewQueue();
        Assert.True(Until(() => queue.Items.Count == 0 && !queue.IsProcessing));
        Assert.Equal(2, backend.RequestsTo("POST", Sessions).Count);
        Assert.Equal(2, Claims);
    }

    /// <summary>
    /// A positive cut keeps that many characters, so 1 leaves only the opening brace. A negative
    /// one removes characters from the end: -3 takes off the three closing brackets and leaves the
    /// items almost whole.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(-3)]
    public void A_torn_ack_queue_is_kept_aside_before_the_next_ack_is_written(int cut)
    {
        HttpConfig.BaseUrl = "";
        string path = Path.Combine(Application.persistentDataPath, CompanionshipAckQueue.FileName);
        string torn = TwoAcks[..(cut >= 0 ? cut : TwoAcks.Length + cut)];
        File.WriteAllText(path, torn);
        var queue = NewQueue();
        queue.Enqueue(Record());
        // The copy must be made before the new item is saved, since that save writes to the same
        // path.
        Assert.Equal(torn, File.ReadAllText(path + ".corrupt-1"));
        // Nothing is recovered from torn text, even when only the end is missing: the new record
        // is the only item.
        Assert.Single(queue.Items);
    }

    [Fact]
    public void Short_and_known_records_are_ignored_and_a_corrupt_file_is_kept_aside()
    {
        string path = Path.Combine(Application.persistentDataPath, CompanionshipAckQueue.FileName);
        File.WriteAllText(path, "{ not json");
        var queue = NewQueue();
        Assert.Empty(queue.Items);
        // The unreadable file is moved away and not copied, so no queue file exists until the next
        // save.
        Assert.False(File.Exists(path));
        Assert.Equal("{ not json", File.ReadAllText(Directory.GetFiles(Application.persistentDataPath, CompanionshipAckQueue.FileName + ".corrupt-*").Single()));
        Assert.True(world.Logged("无法读取"));

        HttpConfig.BaseUrl = "";
        queue.Enqueue(Record(seconds: 0));
        // A record of zero seconds is turned down before any save, so the file is still absent.
        Assert.False(File.Exists(path));
        var record = Record();
        queue.Enqueue(record);
        // The same session id is already queued, so this second call adds nothing.
        queue.Enqueue(record);
        Assert.Single(queue.Items);
        // The item is on disk as soon as Enqueue returns, without a frame being run, so a restart
        // right after it would still find the record.
        Assert.Contains(record.sessionId, File.ReadAllText(path));
    }
}
