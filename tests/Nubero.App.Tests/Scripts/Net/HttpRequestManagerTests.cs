/*
 * Runs HttpRequestManager against a scripted backend and checks what is sent, what the callbacks
 * receive and what the log shows. A test sets a reply with backend.On, starts the request, and
 * drives the host until a callback has changed a local variable; then it reads backend.LastRequest
 * and world.logs. GetRaw, PostRaw, Get, Post and UpdateUserProfile return coroutines that Run has
 * to start, while GetRequest starts by itself and needs only the host to be driven. One test
 * checks the BackendCall text helpers without any request.
 */
using System.Collections;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

public class HttpRequestManagerTests : BackendWorldTest
{
    readonly Runner runner;

    /// <summary>
    /// Empty on purpose: a coroutine needs a component to run on, and this one does nothing else.
    /// </summary>
    public sealed class Runner : MonoBehaviour { }

    /// <summary>
    /// A record, so Assert.Equal compares two instances by their field values.
    /// </summary>
    sealed record Profile
    {
        public string nickname = "";
        public int level;
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with the saved environment
    /// applied and a runner of its own.
    /// </summary>
    public HttpRequestManagerTests(BackendFixture backend) : base(backend)
    {
        HttpConfig.ApplySavedEnvironment();
        runner = new GameObject("runner").AddComponent<Runner>();
    }

    HttpRequestManager Http => HttpRequestManager.Instance;

    /// <summary>
    /// Starts the coroutine and drives the host until done holds or the real time runs out. The
    /// result is false on a time-out, so callers assert it. A variable that done looks at must be
    /// reset before the next call, or the wait would end on the old value.
    /// </summary>
    bool Run(IEnumerator task, Func<bool> done, int seconds = 10)
    {
        runner.StartCoroutine(task);
        return world.host.RunUntilReal(done, TimeSpan.FromSeconds(seconds));
    }

    [Fact]
    public void Requests_join_base_and_endpoint_and_carry_the_bearer_token_only_when_stored()
    {
        backend.On("GET", "/api/ping", BackendReply.Text("pong"));
        backend.On("POST", "/api/echo", BackendReply.Text("ok"));
        string? reply = null;
        Assert.True(Run(Http.GetRaw("/api/ping", r => reply = r, null), () => reply != null));
        Assert.Equal("pong", reply);
        // With no token stored the header is absent, not an empty "Bearer".
        Assert.Null(backend.LastRequest!.Header("Authorization"));

        UserSessionStorage.SaveToken("tok-1", "2030-01-01");
        reply = null;
        Assert.True(Run(Http.PostRaw("/api/echo", "{\"a\":1}", r => reply = r, null), () => reply != null));
        var post = backend.LastRequest!;
        Assert.Equal("Bearer tok-1", post.Header("Authorization"));
        Assert.Equal("{\"a\":1}", post.BodyText);
        Assert.StartsWith("application/json", post.Header("Content-Type"));
        // The address and body of a request are logged, but the token it carries is not.
        Assert.DoesNotContain(world.logs, l => l.message.Contains("tok-1"));
        Assert.Contains(world.logs, l => l.message.Contains("/api/echo") && l.message.Contains("{\"a\":1}"));

        // The body is logged as sent, with its codes and phone numbers masked.
        reply = null;
        // The phone number keeps its first three and last four digits (13800001234 becomes
        // 138****1234), while the code is replaced entirely.
        Assert.True(Run(Http.PostRaw("/api/echo", "{\"phone\":\"13800001234\",\"code\":\"246810\"}", r => reply = r, null), () => reply != null));
        Assert.Contains(world.logs, l => l.message.Contains("{\"phone\":\"138****1234\",\"code\":\"***\"}"));
        Assert.DoesNotContain(world.logs, l => l.message.Contains("246810") || l.message.Contains("13800001234"));

        // After SetToken the next request sends the new token, read from the preference at send time.
        Http.SetToken("tok-2");
        // HttpConfig still answers with its cached "tok-1", which shows that the header checked
        // below does not come from there.
        Assert.Equal("tok-1", HttpConfig.Token);
        reply = null;
        Assert.True(Run(Http.GetRaw("/api/ping", r => reply = r, null), () => reply != null));
        Assert.Equal("Bearer tok-2", backend.LastRequest!.Header("Authorization"));

        // The base's trailing slash is not removed, so the path arrives with two slashes. The
        // error callback fills reply as well, since only the path that was asked for matters here.
        HttpConfig.BaseUrl = backend.BaseUrl + "/";
        reply = null;
        Assert.True(Run(Http.GetRaw("/api/ping", r => reply = r, e => reply = e), () => reply != null));
        Assert.Equal("//api/ping", backend.LastRequest!.Path);
    }

    // A reply goes to the log whole; only the engine log's own bound on an entry cuts a longer one.
    [Theory]
    [InlineData(2000, true)]
    [InlineData(20_000, false)]
    public void A_reply_is_logged_whole_within_the_engine_logs_bound_on_an_entry(int length, bool whole)
    {
        // The alphabet repeats up to the wanted length, so the body is predictable and its first
        // 1,000 characters can be looked for in a line that was cut.
        string body = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        backend.On("GET", "/api/long-reply", BackendReply.Text(body));
        string? reply = null;
        Http.GetRequest("/api/long-reply", r => reply = r, null);
        Assert.True(world.host.RunUntilReal(() => reply != null, TimeSpan.FromSeconds(10)));
        Assert.Equal(body, reply);
        // Single also demands that the reply is logged in exactly one entry.
        string line = world.logs.Select(l => l.message).Single(m => m.Contains("响应数据 ", StringComparison.Ordinal));
        Assert.Equal(whole, line.Contains(body, StringComparison.Ordinal));
        Assert.Contains(body[..1000], line);
        // The 40 characters above MaxEntryChars leave room for what the line holds besides the
        // bounded text.
        Assert.InRange(line.Length, 1000, Debug.MaxEntryChars + 40);
    }

    /// <summary>
    /// A number as text stands for a string of that many characters, and a number as expected for
    /// the excerpt's length: 301 characters give the first 300 plus "...", so 303, while 300 stay
    /// uncut.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData(300, 300)]
    [InlineData(301, 303)]
    public void An_excerpt_keeps_the_first_300_characters_and_marks_a_cut(object? text, object expected)
    {
        string? input = text is int n ? new string('长', n) : (string?)text;
        string excerpt = BackendCall.Excerpt(input);
        if (expected is int length)
        {
            Assert.Equal(length, excerpt.Length);
            Assert.Equal(length > 300, excerpt.EndsWith("...", StringComparison.Ordinal));
        }
        else Assert.Equal(expected, excerpt);
        // A log line takes the text whole.
        Assert.Equal(input ?? "", BackendCall.ForLog(input));
    }

    [Fact]
    public void An_error_reply_hands_over_only_the_client_text_and_its_body_only_where_a_caller_asks_for_it()
    {
        const string Body = "{\"code\":1500,\"message\":\"服务繁忙\"}";
        backend.On("GET", "/api/broken", BackendReply.Json(Body, 500));
        backend.On("POST", "/api/broken", BackendReply.Json(Body, 500));
        var errors = new List<string>();
        int successes = 0;
        // Each request is waited for before the next starts, so the count of errors tells which
        // entry point has answered.
        Http.GetRequest("/api/broken", _ => successes++, errors.Add);
        Assert.True(world.host.RunUntilReal(() => errors.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.True(Run(Http.GetRaw("/api/broken", _ => successes++, errors.Add), () => errors.Count == 2));
        Assert.True(Run(Http.PostRaw("/api/broken", "{}", _ => successes++, errors.Add), () => errors.Count == 3));
        Assert.True(Run(Http.Get<Profile>("/api/broken", _ => successes++, errors.Add), () => errors.Count == 4));
        Assert.True(Run(Http.Post<Profile>("/api/broken", new Profile(), _ => successes++, errors.Add), () => errors.Count == 5));
        Assert.Equal(0, successes);
        // All five entry points must hand over the same text, which starts with the HTTP status
        // line.
        Assert.All(errors, e => Assert.Equal(errors[0], e));
        Assert.StartsWith("HTTP/1.1 500", errors[0]);

        // The refusal readers of the raw calls get the status and the body just before the client's text.
        var heard = new List<string>();
        // The success callback may be null. The wait needs two entries because the refusal reader
        // and the error callback both report, in that order.
        Assert.True(Run(Http.PostRaw("/api/broken", "{}", null, e => heard.Add("error " + e), (s, b) => heard.Add(s + " " + b)), () => heard.Count == 2));
        Assert.Equal(["500 " + Body, "error " + errors[0]], heard);
        // A transfer without a reply has no body to hand over.
        backend.On("GET", "/api/reset", BackendReply.ResetConnection());
        heard.Clear();
        Assert.True(Run(Http.GetRaw("/api/reset", null, e => heard.Add("error"), (s, b) => heard.Add("body")), () => heard.Count > 0));
        // Two more frames give a wrongly sent body callback time to arrive before the list is
        // checked.
        world.host.Frame(2);
        Assert.Equal(["error"], heard);
        Assert.DoesNotContain(world.logs, l => l.message.Contains("服务繁忙"));
    }

    [Fact]
    public void Typed_requests_report_parse_failures_and_a_throwing_success_is_not_an_error()
    {
        backend.On("GET", "/api/bad", BackendReply.Text("not json"));
        backend.On("GET", "/api/good", BackendReply.Json("{\"nickname\":\"小梨\",\"level\":3,\"extra\":1}"));
        string? error = null;
        Assert.True(Run(Http.Get<Profile>("/api/bad", _ => Assert.Fail("no success"), e => error = e), () => error != null));
        Assert.StartsWith("JSON 解析失败: ", error);

        error = null;
        Profile? got = null;
        // The callback stores the profile before it throws, so the wait can end. The frames after
        // it leave time for a wrong error report, and the unknown "extra" field must be ignored.
        Assert.True(Run(Http.Get<Profile>("/api/good", p => { got = p; throw new InvalidOperationException("caller bug"); }, e => error = e), () => got != null));
        world.host.Frame(3);
        Assert.Equal(new Profile { nickname = "小梨", level = 3 }, got);
        Assert.Null(error);

        // JSON null fills a new record, every field at its default; a blank body is no JSON and fails the parse.
        backend.On("GET", "/api/null", BackendReply.Json("null"));
        got = null;
        // Waiting for either outcome lets a wrong one fail at the comparison below, with both
        // values shown, and not as a time-out.
        Assert.True(Run(Http.Get<Profile>("/api/null", p => got = p, e => error = e), () => got != null || error != null));
        Assert.Equal((new Profile(), (string?)null), (got, error));
        backend.On("GET", "/api/blank", BackendReply.Text(""));
        got = null;
        Assert.True(Run(Http.Get<Profile>("/api/blank", p => got = p, e => error = e), () => got != null || error != null));
        Assert.Null(got);
        Assert.StartsWith("JSON 解析失败: ", error);
    }

    [Fact]
    public void UpdateUserProfile_posts_only_the_fields_that_are_set()
    {
        backend.On("POST", "/api/users/profile", BackendReply.Text("{}"));
        string? reply = null;
        // An empty string counts as not set, like null, so phone_number is missing from the body.
        Assert.True(Run(Http.UpdateUserProfile(new UserVO { nickname = "小梨", phone_number = "" }, r => reply = r, null), () => reply != null));
        Assert.Equal("{\"nickname\":\"小梨\"}", backend.LastRequest!.BodyText);

        reply = null;
        Assert.True(Run(Http.UpdateUserProfile(new UserVO { mbti_type = "INTJ", city_name = "杭州", gender = "女", nickname = "小梨" }, r => reply = r, null), () => reply != null));
        // The whole body is compared, so the order of the fields is fixed too: it does not follow
        // the order in the initializer above.
        Assert.Equal("{\"nickname\":\"小梨\",\"gender\":\"女\",\"city_name\":\"杭州\",\"mbti_type\":\"INTJ\"}", backend.LastRequest!.BodyText);
    }

    [Fact]
    public void Every_request_gives_up_after_ten_seconds()
    {
        // The reply comes long after the time-out, so a loaded machine that fires it late still sees it give up first;
        // only the lower bound is timed, and a slow machine can only make it later.
        backend.On("GET", "/api/slow", BackendReply.Text("late").After(TimeSpan.FromSeconds(60)));
        string? raw = null, hosted = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Both ways of sending run side by side, so the test waits about ten seconds and not
        // twenty.
        runner.StartCoroutine(Http.GetRaw("/api/slow", r => raw = "ok", e => raw = e));
        Http.GetRequest("/api/slow", r => hosted = "ok", e => hosted = e);
        Assert.True(world.host.RunUntilReal(() => raw != null && hosted != null, TimeSpan.FromSeconds(45)));
        // Half a second below the limit allows for timer differences.
        Assert.True(clock.Elapsed.TotalSeconds >= 9.5, $"gave up after {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.NotEqual("ok", raw);
        Assert.NotEqual("ok", hosted);
    }
}
