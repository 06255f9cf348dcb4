/*
 * Drives the diary API client's coroutines against a fake HTTP backend and checks both what is
 * sent and what comes back. A test registers replies with `backend.On`, runs a call through `Run`,
 * which turns the two callbacks into one tuple, and then inspects the recorded requests. Replies
 * must be registered before the call starts. The server address and token in `HttpConfig` and the
 * clock in `DeviceClock` are static state, so tests set them before the call that depends on them.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The diary client and repository over real HTTP against the backend stand-in.</summary>
public class AiDiaryClientTests : SignedInClientTest
{
    const string Entries = "/api/diary/entries";

    public AiDiaryClientTests(BackendFixture backend) : base(backend)
    {
        // The clock is pinned, so nothing here depends on the real date. 04:00 UTC is noon on 27
        // December in China.
        DeviceClock.Time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 27, 4, 0, 0, TimeSpan.Zero));
    }

    /// <summary>Runs a call to its end: the data on success, or the error.</summary>
    (T? data, AiDiaryApiError? error) Run<T>(Func<Action<T?>, Action<AiDiaryApiError>, IEnumerator> call)
    {
        bool done = false;
        T? data = default;
        AiDiaryApiError? error = null;
        // Either callback ends the wait, and so does a coroutine that finishes without calling
        // back. In that last case both parts of the result stay null, which is why a test
        // expecting a failure must assert that the error is not null.
        var routine = runner.StartCoroutine(call(d => { data = d; done = true; }, e => { error = e; done = true; }));
        Assert.True(Until(() => done || routine == null || routine.isDone));
        return (data, error);
    }

    AiDiaryApiError? RunAction(Func<Action, Action<AiDiaryApiError>, IEnumerator> call)
    {
        var (_, error) = Run<object>((ok, fail) => call(() => ok(null), fail));
        return error;
    }

    /// <summary>
    /// Property names are the JSON names on the wire, so renaming one changes the reply the client
    /// has to read. The fixed id and character id carry no meaning for these tests.
    /// </summary>
    static object Dto(string day, string? content = null, string mood = "happy", string preview = "预览") =>
        new { id = 7, diary_date = day, character_id = 2, mood, mood_label = "", mood_source = "ai", preview, content, generated_at = day + " 23:00:00" };

    /// <summary>
    /// Rows are the page and size asked for, then the values expected on the wire. Page 0 or -2
    /// goes out as 1, size 0 becomes 20 and size 500 becomes 100, while 99 and 100 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1", "20")]
    [InlineData(3, 500, "3", "100")]
    [InlineData(-2, 100, "1", "100")]
    [InlineData(2, 99, "2", "99")]
    public void The_list_query_is_clamped(int page, int size, string sentPage, string sentSize)
    {
        backend.On("GET", Entries, BackendReply.Envelope(new { items = Array.Empty<object>(), total_pages = 1 }));
        var (data, error) = Run<AiDiaryApiClient.EntryListData>((ok, fail) => AiDiaryApiClient.GetEntries(page, size, ok, fail));
        Assert.Null(error);
        Assert.NotNull(data);
        var sent = backend.RequestsTo("GET", Entries).Single();
        Assert.Equal(sentPage, sent.Query["page"]);
        Assert.Equal(sentSize, sent.Query["page_size"]);
        Assert.Equal("application/json", sent.Header("Accept"));
        Assert.StartsWith("Bearer ", sent.Header("Authorization"));
    }

    [Fact]
    public void Paths_bodies_and_the_token_go_out_as_the_endpoints_want()
    {
        // The time of day is deliberately not midnight: the paths below must hold only the date,
        // 2026-03-05.
        var day = new DateTime(2026, 3, 5, 17, 45, 0);
        backend.On("PUT", Entries + "/2026-03-05/content", BackendReply.Envelope(Dto("2026-03-05")));
        backend.On("PUT", Entries + "/2026-03-05/mood", BackendReply.Envelope(Dto("2026-03-05")));
        backend.On("GET", Entries + "/2026-03-05", BackendReply.Envelope(Dto("2026-03-05")));
        // Extra trailing slashes on the base address must not reach the path, or the registered
        // routes would not match.
        HttpConfig.BaseUrl = backend.BaseUrl + "//";
        // A token that already carries the scheme, in any letter case, is expected to go out
        // trimmed and without a second prefix.
        HttpConfig.Token = "  bEaReR abc.def ";

        // Null content is sent as an empty string, and below `None` is sent as the mood "calm".
        Assert.Null(Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.UpdateContent(day, null, ok, fail)).error);
        Assert.Null(Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.UpdateMood(day, AiDiaryMoodLevel.None, ok, fail)).error);
        // A blank token must leave the Authorization header out altogether. It is changed only
        // after both PUT calls, whose recorded headers are checked later.
        HttpConfig.Token = "   ";
        Assert.Null(Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.GetDetail(day, ok, fail)).error);

        var content = backend.RequestsTo("PUT", Entries + "/2026-03-05/content").Single();
        Assert.Equal("{\"content\":\"\"}", content.BodyText);
        // Anything after the semicolon, such as a charset, is cut off before comparing.
        Assert.Equal("application/json", content.Header("Content-Type")?.Split(';')[0]);
        Assert.Equal("bEaReR abc.def", content.Header("Authorization"));
        Assert.Equal("{\"mood\":\"calm\"}", backend.RequestsTo("PUT", Entries + "/2026-03-05/mood").Single().BodyText);
        Assert.Null(backend.RequestsTo("GET", Entries + "/2026-03-05").Single().Header("Authorization"));
    }

    public static TheoryData<string, int, string, string> Failures => new()
    {
        // reply, code, message (null: the transport's own text), user message
        { "no body", -1, "*", "网络异常，请检查网络后重试" },
        { "not json", -1, "响应解析失败", "网络异常，请检查网络后重试" },
        { "envelope 1500 under 500", 1500, "", "服务开了小差，请稍后重试" },
        { "envelope 1001 under 400", 1001, "", "参数错误" },
        { "envelope 1001 with text", 1001, "日期不对", "日期不对" },
        { "envelope 1403", 1403, "", "操作失败，请稍后重试" },
        { "envelope 1401", 1401, "token is empty", "登录已失效，请重新登录" },
        { "no code under 500", -1, "*", "网络异常，请检查网络后重试" },
        { "connection reset", -1, "*", "网络异常，请检查网络后重试" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_reaches_the_caller_as_one_error_with_its_user_text(string reply, int code, string message, string userMessage)
    {
        // The row's first value is only a key into this switch. A new row whose key has no arm
        // falls to the default and tests a reset connection instead.
        backend.On("GET", Entries + "/2026-03-05", reply switch
        {
            "no body" => BackendReply.Status(502),
            "not json" => BackendReply.Text("<html>oops</html>", 500),
            "envelope 1500 under 500" => BackendReply.Envelope(null, 1500, "", 500),
            "envelope 1001 under 400" => BackendReply.Envelope(null, 1001, " ", 400),
            "envelope 1001 with text" => BackendReply.Envelope(null, 1001, "日期不对", 400),
            "envelope 1403" => BackendReply.Envelope(null, 1403, ""),
            "envelope 1401" => BackendReply.Envelope(null, 1401, "token is empty", 401),
            "no code under 500" => BackendReply.Json("{\"message\":\"busy\"}", 500),
            _ => BackendReply.ResetConnection(),
        });
        var (data, error) = Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.GetDetail(new DateTime(2026, 3, 5), ok, fail));
        Assert.Null(data);
        Assert.NotNull(error);
        Assert.Equal(code, error!.Code);
        // A "*" row skips the message check, because that text comes from the transport. The reply
        // for "envelope 1001 under 400" carries a single space, so the raw message must still be
        // that space, although the user text falls back to the one for the code.
        if (message != "*") Assert.Equal(message.Trim().Length == 0 && code == 1001 ? " " : message, error.Message);
        Assert.Equal(userMessage, error.UserMessage);
    }

    [Fact]
    public void A_reply_without_a_code_or_data_is_a_success_and_an_unset_server_address_sends_nothing()
    {
        // With neither a code nor data in the body, the success callback runs with null, so null
        // data alone does not mean failure.
        backend.On("GET", Entries + "/2026-03-05", BackendReply.Json("{\"message\":\"ok\"}"));
        var (data, error) = Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.GetDetail(new DateTime(2026, 3, 5), ok, fail));
        Assert.Null(error);
        Assert.Null(data);

        HttpConfig.BaseUrl = "/";
        // The first call is already recorded, so the count is taken before the second call and
        // must not grow.
        int sent = backend.Requests.Count;
        (_, error) = Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.GetDetail(new DateTime(2026, 3, 5), ok, fail));
        Assert.Equal((-1, "服务地址未配置"), (error!.Code, error.Message));
        Assert.Equal(sent, backend.Requests.Count);
    }

    [Fact]
    public void A_long_unreadable_reply_is_logged_cut_to_300_characters()
    {
        var logs = new List<string>();
        void Record(string m, string s, LogType t) => logs.Add(m);
        // The log event is static, so the handler is removed in `finally`. Left attached, it would
        // go on collecting messages from later tests.
        Debug.logMessageReceived += Record;
        try
        {
            backend.On("GET", Entries + "/2026-03-05", BackendReply.Text(new string('x', 400), 200));
            Run<AiDiaryApiClient.EntryDto>((ok, fail) => AiDiaryApiClient.GetDetail(new DateTime(2026, 3, 5), ok, fail));
        }
        finally { Debug.logMessageReceived -= Record; }
        // Of the 400 characters sent, the log line must end with exactly 300 and three dots.
        Assert.Contains(logs, l => l.Contains("parse failed", StringComparison.Ordinal) && l.EndsWith("body=" + new string('x', 300) + "...", StringComparison.Ordinal));
    }
}
