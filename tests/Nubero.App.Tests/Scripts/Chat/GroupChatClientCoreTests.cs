/*
 * Exercises the request handling of GroupChatClient against a scripted backend: base addresses,
 * authorization, reply envelopes, failure texts and logging. A test sets replies with backend.On,
 * builds a client and a ClientProbe that collects its events, makes a call and waits on the probe
 * for the result or error. The backend is shared by the class and is reset with the preferences
 * before each case. DevelopmentBaseUrl is static, so a test that changes it holds a
 * RestoreDevelopmentBaseUrl. Tests that read the engine log subscribe to it and unsubscribe in a
 * finally block.
 */
using Chat;
using Nubero.Testing;

namespace Nubero.App.Tests.Chat;

public sealed class GroupChatClientCoreTests : IClassFixture<BackendFixture>
{
    const string Path = "/api/chat/groups";
    readonly BackendFixture backend;

    public GroupChatClientCoreTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        TestPrefs.Reset();
    }

    /// <summary>
    /// At 1213 characters this is longer than the 1000 that a failure text quotes from a body, so
    /// the cut and its "..." are exercised.
    /// </summary>
    static readonly string LongHtml = "<html>" + new string('x', 1200) + "</html>";

    [Theory]
    [InlineData("business", "业务错误：code=1003 坏了 requestId=r1 /api/chat/groups")]
    [InlineData("busy", "后端繁忙，请稍后重试：code=1429 稍等 requestId=r2 /api/chat/groups url={url}")]
    [InlineData("503-other", "请求失败：HTTP 503 code=1000 请求失败 requestId=r3 /api/chat/groups url={url}")]
    [InlineData("html-500", "请求失败：HTTP 500 /api/chat/groups url={url} body={html}")]
    [InlineData("no-response", "请求失败：无响应 /api/chat/groups")]
    [InlineData("no-token", "Token 为空，无法请求：/api/chat/groups")]
    // No base URL and no development default: the bare path is no address, and the request fails unanswered.
    [InlineData("no-base-url", "请求失败：无响应 /api/chat/groups")]
    public void FailureTexts(string situation, string expected)
    {
        string token = "tok";
        string baseUrl = backend.BaseUrl;
        switch (situation)
        {
            // The reply carries no error status, only a code that is neither 0 nor 200. Its text
            // names the path but not the full address, unlike the HTTP failures below.
            case "business": backend.On("GET", Path, BackendReply.Json("""{"code":1003,"message":"坏了","requestId":"r1"}""")); break;
            // Code 1429 sets this 503 apart from the next one and gives it the busy wording. The
            // message is trimmed on its way into the text.
            case "busy": backend.On("GET", Path, BackendReply.Json("""{"code":1429,"message":" 稍等 ","requestId":"r2"}""", 503)); break;
            // The message is empty, so the expected text has 请求失败 in its place after the code.
            case "503-other": backend.On("GET", Path, BackendReply.Json("""{"code":1000,"message":"","requestId":"r3"}""", 503)); break;
            case "html-500": backend.On("GET", Path, BackendReply.Text(LongHtml, 500, "text/html")); break;
            case "no-response": backend.On("GET", Path, BackendReply.ResetConnection()); break;
            case "no-token": token = " "; break;
            // A blank base URL alone would select the development default, so that has to be
            // emptied too.
            case "no-base-url": baseUrl = "  "; GroupChatClient.DevelopmentBaseUrl = ""; break;
        }
        // Created after the switch may have changed the static value. That works because it saves
        // nothing: it sets the value to null when the method ends, also when an assertion fails.
        using var restore = new RestoreDevelopmentBaseUrl();
        var client = new GroupChatClient(baseUrl, token);
        var probe = new ClientProbe(client);
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Errors.Count > 0));

        // Attribute arguments must be constants, while the backend's address is known only at run
        // time, so the cases carry placeholders that are filled in here.
        expected = expected.Replace("{url}", backend.BaseUrl + Path).Replace("{html}", LongHtml[..1000] + "...");
        Assert.Equal(expected, Assert.Single(probe.Errors));
        Assert.Empty(probe.Groups);
        if (situation is "no-token" or "no-base-url") Assert.Empty(backend.Requests);
        // The code is read back out of the finished text, so rewording the "code=1003" part would
        // break this lookup.
        if (situation == "business") Assert.Equal(1003, GroupChatClient.ExtractBusinessErrorCode(probe.Errors[0]));
    }

    [Theory]
    [InlineData("""{"code":0,"data":{"items":[{"id":1}]}}""", 1)]
    [InlineData("""{"code":200,"data":{"items":[{"id":1},{"id":2}]}}""", 2)]
    [InlineData("""{"items":[{"id":1}]}""", 1)]
    [InlineData("""{"code":200,"message":"ok","items":[]}""", 0)]
    public void SuccessEnvelopes(string reply, int groups)
    {
        // Codes 0 and 200 both mean success. Where there is no "data", the reply object itself is
        // read as the data, with or without a code beside the items.
        backend.On("GET", Path, BackendReply.Json(reply));
        var client = new GroupChatClient(backend.BaseUrl, "t");
        var probe = new ClientProbe(client);
        client.ListGroups();
        // The wait is for one raised list, not for one group, so the case with no items also ends
        // here.
        Assert.True(probe.Wait(() => probe.Groups.Count > 0));
        Assert.Equal(groups, probe.Groups[0].Count);
        Assert.Empty(probe.Errors);
    }

    [Theory]
    [InlineData("""{"code":200,"data":"not an object"}""")]
    [InlineData("""{"code":200,"data":null}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"code":200""")]
    [InlineData("""{"code":"ok","data":{"items":[]}}""")]
    [InlineData("""{"code":{"value":0},"data":{"items":[]}}""")]
    [InlineData("""{"code":true,"data":{"items":[]}}""")]
    [InlineData("""{"code":"0","data":{"items":[]}}""")]
    public void UnreadableRepliesAreParseFailures(string reply)
    {
        // The code must be a JSON number: a word, an object, true and even "0" in quotes all fail.
        // So do data that is null or a text, an array as the whole reply, and JSON that breaks
        // off.
        backend.On("GET", Path, BackendReply.Json(reply));
        var client = new GroupChatClient(backend.BaseUrl, "t");
        var probe = new ClientProbe(client);
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Errors.Count > 0));
        Assert.StartsWith("解析失败：", probe.Errors[0]);
        // Only the two ends of the text are compared; what stands between them is left open.
        Assert.EndsWith(" " + Path, probe.Errors[0]);
        Assert.Empty(probe.Groups);
    }

    [Theory]
    [InlineData("  tok  ", "", "Bearer tok")]
    [InlineData("bearer abc", "", "bearer abc")]
    [InlineData("", "stored", "Bearer stored")]
    public void AuthorizationHeader(string token, string stored, string header)
    {
        // The stored token is used when the constructor gets a blank one. "  tok  " is trimmed and
        // gets "Bearer " in front, while "bearer abc" already has the scheme and goes out
        // unchanged, lower case included.
        PlayerPrefs.SetString("token", stored);
        backend.On("GET", Path, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        var client = new GroupChatClient(backend.BaseUrl, token);
        var probe = new ClientProbe(client);
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Groups.Count > 0));
        var request = Assert.Single(backend.Requests);
        Assert.Equal(header, request.Header("Authorization"));
        Assert.Equal("application/json", request.Header("Accept"));
    }

    sealed class RestoreDevelopmentBaseUrl : IDisposable
    {
        /// <summary>
        /// Null brings back HttpConfig.BaseUrl as the default. An empty string would not do, since
        /// it means that there is no default at all.
        /// </summary>
        public void Dispose() => GroupChatClient.DevelopmentBaseUrl = null!;
    }

    // A client without a base URL uses the development default; a later assignment takes effect at the next call.
    [Fact]
    public void ABlankBaseUrlSelectsTheDevelopmentDefault()
    {
        using var restore = new RestoreDevelopmentBaseUrl();
        Assert.Equal(HttpConfig.BaseUrl, GroupChatClient.DevelopmentBaseUrl);
        // The default is cleaned like any other base URL: the spaces and the closing slash are
        // gone from client.BaseUrl below.
        GroupChatClient.DevelopmentBaseUrl = " " + backend.BaseUrl + "/ ";
        backend.On("GET", Path, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        var client = new GroupChatClient("  ", "t");
        Assert.Equal(backend.BaseUrl, client.BaseUrl);
        var probe = new ClientProbe(client);
        // Blanking the address after construction selects the default again, so the call still
        // reaches the backend.
        client.BaseUrl = "";
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Groups.Count == 1));
        Assert.Empty(probe.Errors);
    }

    [Fact]
    public void BaseUrlsAreCleanedAtEveryCall()
    {
        // A separate route under /prefix shows that the second call used the newly assigned
        // address and not the one from the constructor.
        backend.On("GET", "/prefix" + Path, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        backend.On("GET", Path, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        var client = new GroupChatClient("  " + backend.BaseUrl + "/// ", "t");
        Assert.Equal(backend.BaseUrl, client.BaseUrl);
        var probe = new ClientProbe(client);
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Groups.Count == 1));
        // Without the cleaning, the two closing slashes and the path's own would give
        // "/prefix///api/chat/groups", which matches no route here.
        client.BaseUrl = backend.BaseUrl + "/prefix//";
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Groups.Count == 2));
        Assert.Equal([Path, "/prefix" + Path], backend.Requests.Select(r => r.Path));
    }

    [Fact]
    public void QuietChannelsWhenDebugLoggingIsOff_ErrorsStillReported()
    {
        // A failing call is used because it has an error to report, which must arrive even though
        // logs and statuses are off.
        backend.On("GET", Path, BackendReply.Status(500));
        var client = new GroupChatClient(backend.BaseUrl, "t") { EnableDebugLogging = false };
        var probe = new ClientProbe(client);
        client.ListGroups();
        Assert.True(probe.Wait(() => probe.Errors.Count > 0));
        Assert.Empty(probe.Logs);
        Assert.Empty(probe.Statuses);
    }

    [Fact]
    public void LogsCarryRequestsAndRepliesButNeverTheToken()
    {
        const string secretText = "我的秘密口令是蓝色海豚";
        const string token = "tok-secret-123";
        var lines = new List<string>();
        // The list is locked for writing and for reading, because log lines can arrive on a thread
        // other than the test's.
        void Capture(string line, string _, LogType __) { lock (lines) lines.Add(line); }
        Debug.logMessageReceived += Capture;
        try
        {
            backend.On("POST", "/api/chat/dm/5/messages", BackendReply.Envelope(new { message = new { id = 9, content = secretText, sender_type = "user" } }));
            backend.On("GET", "/api/users/profile", BackendReply.Envelope(new { uid = 42, nickname = "秘密昵称", phone = "13812345678" }));
            // In a $$$ string only {{{ }}} inserts a value, so the JSON's own closing }} remains
            // plain text.
            backend.On("POST", "/api/chat/groups/5/messages", BackendReply.Sse(
                SseStep.Event($$$"""{"message":{"id":10,"content":"{{{secretText}}}","sender_type":"user"}}""", "message_end"),
                SseStep.Event("{}", "done")));
            backend.On("GET", "/api/chat/dm/5/events", BackendReply.Sse(SseStep.Event($$$"""{"message":{"id":11,"content":"{{{secretText}}}"}}""", "message_end"), SseStep.Hold()));
            var client = new GroupChatClient(backend.BaseUrl, token);
            var probe = new ClientProbe(client);
            client.SendDmMessage(5, secretText, 0, null);
            client.SendMessage(5, secretText, null, null, null);
            client.LoadProfile();
            client.ConnectDmEvents(5);
            // The three messages are 9 from the direct send, 10 from the group send and 11 from
            // the event stream. The two completions belong to the two sends, and the status comes
            // from the profile.
            Assert.True(probe.Wait(() => probe.Messages.Count == 3 && probe.SendCompleted == 2 && probe.Statuses.Contains("UID: 42")));
            client.Dispose();

            var dm = backend.RequestsTo("GET", "/api/chat/dm/5/events").Single();
            // The event stream carries the token in its query and sends no Authorization header.
            // That puts the token into the address, so the address has to be masked before it is
            // logged.
            Assert.Equal(token, dm.Query["token"]);
            Assert.Null(dm.Header("Authorization"));
            Assert.Contains(probe.Logs, l => l.Contains("/api/chat/dm/5/events?token=<token>"));
        }
        finally { Debug.logMessageReceived -= Capture; }
        lock (lines)
        {
            Assert.NotEmpty(lines);
            // Requests, bodies and replies are logged as they are; the token never is.
            Assert.Contains(lines, l => l.Contains("[SendMessage] requested groupId=5") && l.EndsWith(" text=" + secretText, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("[SendMessage] url=" + backend.BaseUrl + "/api/chat/groups/5/messages body={\"text\":\"" + secretText + "\""));
            Assert.Contains(lines, l => l.Contains("/api/users/profile raw={") && l.Contains("\"nickname\":\"秘密昵称\""));
            // This catches a new log line that writes an address or header without masking the
            // token.
            Assert.DoesNotContain(lines, l => l.Contains(token));
        }
    }

    [Fact]
    public void FailingCallsCarryTheServersTextsAndEngineLogLinesAreBounded()
    {
        const string secret = "我的秘密口令是蓝色海豚";
        // The same envelope is answered with and without an error status, so both ways of failing
        // must carry its message on.
        string echo = "{\"code\":4001,\"message\":\"含有敏感词：" + secret + "\",\"requestId\":\"r-7\"}";
        var lines = new List<string>();
        void Capture(string line, string _, LogType __) { lock (lines) lines.Add(line); }
        Debug.logMessageReceived += Capture;
        var client = new GroupChatClient(backend.BaseUrl, "t");
        var probe = new ClientProbe(client);
        // The mute reports to the callback passed with the call, so its failure is gathered apart
        // from probe.Errors.
        var muteFailures = new List<string>();
        try
        {
            backend.On("POST", "/api/chat/dm/5/messages", BackendReply.Json(echo));
            backend.On("POST", "/api/chat/groups", BackendReply.Json(echo, 400));
            backend.On("GET", "/api/chat/groups", BackendReply.Text("<html>" + secret + "</html>", 500));
            backend.On("GET", "/api/chat/dm/conversations", BackendReply.Json("{\"code\":1429,\"message\":\"" + secret + "\"}", 503));
            backend.On("GET", "/api/chat/groups/5", BackendReply.Text(secret));
            // This body is no JSON, so the call fails, and at three times the entry limit its raw
            // text makes the engine log cut a line.
            backend.On("GET", "/api/chat/groups/6", BackendReply.Text(new string('长', 3 * Debug.MaxEntryChars)));
            backend.On("POST", "/api/chat/groups/5/mute", BackendReply.Json(echo));
            // The three streams word their error events differently: bare text here, "message" for
            // the suggestions and "reason" for the group events. The text must come through from
            // each.
            backend.On("POST", "/api/chat/groups/5/messages", BackendReply.Sse(SseStep.Event(secret, "error")));
            backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(SseStep.Event("{\"message\":\"" + secret + "\"}", "error"), SseStep.Hold()));
            backend.On("GET", "/api/chat/groups/5/events", BackendReply.Sse(SseStep.Event("{\"reason\":\"" + secret + "\"}", "error"), SseStep.Hold()));
            client.SendDmMessage(5, secret, 0, null);
            client.CreateGroup(secret, null, null);
            client.ListGroups();
            client.ListDmConversations();
            client.LoadGroupInfo(5);
            client.LoadGroupInfo(6);
            client.SetGroupMuted(5, true, null, (_, text) => muteFailures.Add(text));
            client.SendMessage(5, secret, null, null, null);
            client.RequestReplySuggestions([new ReplySuggestionMessage("user", secret)], 0);
            client.ConnectGroupEvents(5);
            // Ten calls are made: nine end in probe.Errors and the mute in its own callback. The
            // joined errors are the assertion's message, so a timeout shows which ones did arrive.
            Assert.True(probe.Wait(() => probe.Errors.Count >= 9 && muteFailures.Count == 1), string.Join("\n", probe.Errors));
            client.Dispose();
        }
        finally { Debug.logMessageReceived -= Capture; }

        // The listeners get the full texts; a business error's envelope follows it in the log, indented; a line
        // the engine log keeps is cut at its limit.
        Assert.Equal(7, probe.Errors.Count(e => e.Contains(secret)));
        // Log listeners get the raw reply whole; only the engine log shortens it.
        Assert.Contains(probe.Logs, l => l == new string('长', 3 * Debug.MaxEntryChars));
        Assert.Contains(secret, muteFailures[0]);
        Assert.Contains(probe.Logs, l => l.StartsWith("{\n", StringComparison.Ordinal) && l.Contains("\"code\": 4001"));
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("业务错误：code=4001 含有敏感词：" + secret + " requestId=r-7 /api/chat/dm/5/messages"));
            // The 20 extra characters leave room for the suffix that tells the full length.
            Assert.All(lines, l => Assert.True(l.Length <= Debug.MaxEntryChars + 20, l[..Math.Min(80, l.Length)]));
            string longLine = "[GroupChatClient] " + new string('长', 3 * Debug.MaxEntryChars);
            // The prefix counts towards the limit: "[GroupChatClient] " uses 18 of the characters
            // kept. The suffix gives the length before the cut, 3 * MaxEntryChars + 18.
            Assert.Contains(lines, l => l == longLine[..Debug.MaxEntryChars] + "…(共 " + longLine.Length + " 字符)");
        }
    }
}
