/*
 * Checks a developer console for the backend's API on two levels. The request builder is tested
 * alone, from a table of field texts to method, path and body. The other tests load the console's
 * scene, point it at the local backend, fill fields and send, then compare what the backend
 * recorded with what the panel shows. Replies arrive asynchronously, so they wait with Until
 * before asserting. Streams are scripted on the backend before connecting, and one that is held
 * open is disconnected by the test.
 */
using System.Text.Json.Nodes;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The API console's requests as a table, and the console scene against the backend stand-in.</summary>
public sealed class ApiConsoleTests : DevToolsWorld
{
    public ApiConsoleTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// A field missing from the map reads as an empty string, and the same choice is returned for
    /// whichever toggle is asked.
    /// </summary>
    static ApiConsoleRequest? Build(string action, Dictionary<string, string> fields, string choice = "")
        => APITestRequests.Build(action, k => fields.TryGetValue(k, out var v) ? v : "", _ => choice);

    /// <summary>
    /// The rows separate required from optional input. A required number that does not parse (abc,
    /// 2.5 or empty) yields no request. An optional one is dropped: sendReplyTo=x leaves out
    /// reply_to_message_id, and the id list "1, x,2" becomes [1,2]. Some empty texts are still
    /// sent, as greeting, text and limit show, while an empty group name is omitted. The choices 全部
    /// and 不指定 add no parameter, cursor values are percent-encoded, and suggestion messages that
    /// are not JSON travel as a plain string.
    /// </summary>
    public static TheoryData<string, string[], string, string?, string?> Table => new()
    {
        // action, fields (key=value), toggle choice, expected "METHOD path", expected body (null: none sent)
        { "fReq", ["fReqUid=10004", "fReqGreeting="], "", "POST /api/friend/requests", "{\"uid\":10004,\"greeting\":\"\"}" },
        { "fReq", ["fReqUid=abc"], "", null, null },
        { "fRecv", [], "PENDING", "GET /api/friend/requests?status=PENDING", null },
        { "fRecv", [], "全部", "GET /api/friend/requests", null },
        { "fSent", [], "全部", "GET /api/friend/requests/sent", null },
        { "cSwitch", ["cSwitchId=2"], "", "POST /api/user/characters/switch", "{\"character_id\":2}" },
        { "cSwitch", ["cSwitchId=2.5"], "", null, null },
        { "gCreate", [], "", "POST /api/chat/groups", "{}" },
        { "gCreate", ["gName=夜谈", "gCharIds=1, x,2"], "", "POST /api/chat/groups", "{\"name\":\"夜谈\",\"character_ids\":[1,2]}" },
        { "gHist", ["gHistGid=7", "gHistLimit="], "", "GET /api/chat/groups/7/messages?limit=", null },
        { "gHist", ["gHistGid=7", "gHistLimit=5", "gHistCursorTime=2026-03-01T10:00:00+08:00", "gHistCursorId=9"], "",
            "GET /api/chat/groups/7/messages?limit=5&cursor_time=2026-03-01T10%3A00%3A00%2B08%3A00&cursor_id=9", null },
        { "gRead", ["gReadGid=7", "gReadMid="], "", null, null },
        { "gAddChar", ["gAddCharGid=7", "gAddCharCid=2"], "", "POST /api/chat/groups/7/characters", "{\"character_id\":2}" },
        { "sseSend", ["sendGid=7", "sendText=你好", "sendReplyTo=x"], "不指定", "POST /api/chat/groups/7/messages", "{\"text\":\"你好\"}" },
        { "sseSend", ["sendGid=7", "sendMentions=1", "sendReplyTo=3"], "discuss", "POST /api/chat/groups/7/messages",
            "{\"text\":\"\",\"mentions\":[1],\"reply_to_message_id\":3,\"mode\":\"discuss\"}" },
        { "sug", ["sugMessages=not json"], "", "POST /api/chat/suggestions", "{\"messages\":\"not json\"}" },
        { "sug", ["sugMessages=[]", "sugCid=2"], "", "POST /api/chat/suggestions", "{\"messages\":[],\"character_id\":2}" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Buttons_build_their_requests_and_numbers_that_do_not_parse_send_nothing(string action, string[] fields, string choice, string? request, string? body)
    {
        // Splits at the first equals sign only, so a value may contain more of them, and
        // "gHistLimit=" maps to an empty string.
        var map = fields.Select(f => f.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var built = Build(action, map, choice);
        Assert.Equal(request, built == null ? null : built.method + " " + built.path);
        // Compared as parsed JSON, so spacing, property order and escaping of Chinese text do not
        // matter. Rows without a body check only the method and path.
        if (body != null) Assert.True(JsonNode.DeepEquals(JsonNode.Parse(body), JsonNode.Parse(built!.body!)), built!.body);
    }

    /// <summary>
    /// An id of 0 counts as missing, so the second row takes 5 from the first message. With no
    /// messages to fall back on the 0 is kept, whereas null is reserved for data that cannot be
    /// parsed.
    /// </summary>
    [Theory]
    [InlineData("{\"message_id\":12}", 12L)]
    [InlineData("{\"message_id\":0,\"messages\":[{\"id\":5},{\"id\":6}]}", 5L)]
    [InlineData("{\"message_id\":0}", 0L)]
    [InlineData("not json", null)]
    public void A_stream_message_id_falls_back_to_the_first_message(string data, long? id) =>
        Assert.Equal(id, APITestPanel.MessageIdOf(data));

    /// <summary>
    /// Two frames let the scene come up before its panel is looked for; the panel starts hidden and
    /// the toggle opens it. The address is given a trailing slash on purpose: requests are later
    /// looked up under paths with a single leading slash.
    /// </summary>
    APITestPanel OpenConsole()
    {
        SceneManager.LoadScene(APITestSceneBuilder.SceneName);
        ui.Frame(2);
        var panel = EngineObject.FindObjectOfType<APITestPanel>()!;
        ui.Tap("ToggleBtn");
        Assert.True(panel.IsShown);
        panel.SetField("baseUrl", backend.BaseUrl + "/");
        return panel;
    }

    [Theory]
    [InlineData("Bearer demo-token-123456", "Bearer demo-token-123456", "demo-token-123456")]
    [InlineData("demo-token-123456", "Bearer demo-token-123456", "demo-token-123456")]
    // Only "Bearer " as written counts as the prefix.
    [InlineData("bearer demo-token-123456", "Bearer bearer demo-token-123456", "bearer demo-token-123456")]
    public void The_header_gets_one_bearer_prefix_and_the_stream_query_none(string typed, string header, string query)
    {
        var token = backend.State.IssueToken(backend.State.DemoUser.Uid);
        // The rows are compile-time constants, but a token the backend knows exists only at run
        // time, so the placeholder is swapped in the typed text and in the expected values.
        string Real(string text) => text.Replace("demo-token-123456", token, StringComparison.Ordinal);
        var panel = OpenConsole();
        panel.SetField("token", Real(typed));
        ui.Tap("Btn_fList");
        // Any status will do, because the row with the lower-case prefix sends a token the backend
        // need not accept.
        Assert.True(Until(() => panel.ResponseOf(0).StartsWith("── HTTP ", StringComparison.Ordinal)));
        Assert.Equal(Real(header), backend.RequestsTo("GET", "/api/friend/list").Single().Header("Authorization"));
        Assert.DoesNotContain(token, panel.ResponseOf(0));

        panel.SetField("sseGid", "1");
        panel.SseConnect();
        // The stream is checked by the recorded request alone. Its token travels in the query
        // without the prefix and not in a header, and since it is then part of the URL, the logs
        // are searched for it below.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups/1/events").Count == 1));
        var stream = backend.RequestsTo("GET", "/api/chat/groups/1/events").Single();
        Assert.Equal(Real(query), stream.Query["token"]);
        Assert.Null(stream.Header("Authorization"));
        Assert.DoesNotContain(world.logs, l => l.message.Contains(token, StringComparison.Ordinal));
        panel.SseDisconnect();
    }

    [Fact]
    public void Every_label_is_set_in_the_first_installed_chinese_font_and_closing_keeps_the_tab()
    {
        var panel = OpenConsole();
        // Null when none of the listed families is installed; the panel's font must then be null
        // as well, so the test does not depend on the machine's fonts.
        var expected = Nubero.Engine.Drawing.Typeface.FirstInstalled(APITestPanel.ChineseFontFamilies);
        Assert.Equal(expected?.FamilyName, panel.chineseFont?.FamilyName);
        // The argument true includes inactive objects, so labels on tabs that are not showing are
        // checked too.
        var labels = panel.GetComponentsInChildren<Nubero.Engine.UI.TextGraphic>(true);
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Same(panel.chineseFont, l.font));

        ui.Tap("Tab_2");
        ui.Tap("CloseBtn");
        Assert.False(panel.IsShown);
        ui.Tap("ToggleBtn");
        Assert.True(panel.IsShown);
        Assert.Equal(2, panel.CurrentTab);
    }

    [Fact]
    public void Save_stores_the_token_and_the_address_as_typed()
    {
        var panel = OpenConsole();
        // Set to a different value first, so that a save that also changed the running session
        // would show up.
        HttpConfig.Token = "session-token";
        panel.SetField("token", "  Bearer abcdef123456 ");
        panel.SetField("baseUrl", " http://127.0.0.1:9/// ");
        ui.Tap("SaveBtn");
        Assert.Equal("  Bearer abcdef123456 ", PlayerPrefs.GetString("token"));
        // Only the preference is written: the app's session keeps the token it holds.
        Assert.Equal("session-token", HttpConfig.Token);
        Assert.Equal(" http://127.0.0.1:9/// ", PlayerPrefs.GetString(APITestPanel.BaseUrlPref));
        Assert.NotEqual("http://127.0.0.1:9", HttpConfig.BaseUrl);
    }

    [Fact]
    public void A_stream_the_server_ends_logs_its_close_and_is_not_opened_again()
    {
        // The script has no Hold step, so the server ends the stream after one event. The panel
        // must treat that as final: exactly one request is recorded, with no automatic reconnect.
        backend.On("GET", "/api/chat/groups/8/events", BackendReply.Sse(SseStep.Event("{\"message_id\":1}", "message_end")));
        var panel = OpenConsole();
        panel.SetField("sseGid", "8");
        panel.SseConnect();
        Assert.True(Until(() => panel.LogRows.Any(r => r.EndsWith(">done</color>  连接关闭", StringComparison.Ordinal))));
        Assert.False(panel.SseConnected);
        Assert.Single(backend.RequestsTo("GET", "/api/chat/groups/8/events"));
    }

    [Fact]
    public void Disconnecting_logs_the_close_and_connecting_again_logs_the_old_streams_close_before_the_new_one_opens()
    {
        // Hold keeps the stream open, so a close seen in this test was started by the panel.
        backend.On("GET", "/api/chat/groups/6/events", BackendReply.Sse(SseStep.Hold()));
        var panel = OpenConsole();
        panel.SetField("sseGid", "6");
        panel.SseConnect();
        Assert.True(Until(() => panel.SseConnected));
        panel.SseDisconnect();
        // The close row arrives some time after SseDisconnect returns, hence the wait before the
        // state is read.
        Assert.True(Until(() => panel.LogRows.Any(r => r.EndsWith(">done</color>  连接关闭", StringComparison.Ordinal))));
        Assert.False(panel.SseConnected);
        Assert.Equal("[ ○ 未连接 ]", ui.Find("SseStatus").GetComponent<Nubero.Engine.UI.RichText>()!.text);

        // A second 连接 while open: the log starts anew, and the old stream's close comes before the new stream's rows.
        panel.SseConnect();
        Assert.True(Until(() => panel.SseConnected));
        panel.SseConnect();
        // Waits for a second row that is "ready": the first connection's own ready row would sit
        // at index 0, so this cannot be satisfied by the old stream.
        Assert.True(Until(() => panel.LogRows.Count == 2 && panel.LogRows[1].Contains(">ready</color>", StringComparison.Ordinal)));
        Assert.True(panel.SseConnected);
        // Cuts the event name out of the colour tag around it, which leaves just the order of the
        // rows.
        Assert.Equal(["done", "ready"], panel.LogRows.Select(r => r.Split("<color=#F0883E>")[1].Split("</color>")[0]));
        panel.SseDisconnect();
    }

    [Fact]
    public void A_repeated_message_end_is_marked_dup_and_a_suggestion_fills_the_send_field()
    {
        // The second event carries message_id 0, so its id is taken from messages[0] and equals
        // the 31 already seen; that makes it a duplicate despite its different event name. The
        // third has no name and is logged as "message".
        backend.On("GET", "/api/chat/groups/4/events", BackendReply.Sse(
            SseStep.Event("{\"message_id\":31}", "message_end"),
            SseStep.Event("{\"message_id\":0,\"messages\":[{\"id\":31}]}", "completion"),
            SseStep.Event("<b>x</b>"),
            SseStep.Hold()));
        // The suggestion with an empty text must produce no row, which is why only Sug_0 is
        // expected below.
        backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(
            SseStep.Event("{\"index\":0,\"text\":\"好呀\"}", "suggestion"),
            SseStep.Event("{\"index\":1,\"text\":\"\"}", "suggestion"),
            SseStep.Event("{}", "done")));
        var panel = OpenConsole();
        panel.SetField("sseGid", "4");
        panel.SseConnect();
        // Four rows are the ready row plus the three scripted events.
        Assert.True(Until(() => panel.LogRows.Count >= 4));
        var rows = panel.LogRows;
        Assert.Contains(rows, r => r.Contains("ready", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains(">message_end</color>", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains(">completion [dup]</color>", StringComparison.Ordinal));
        // The row is rich text: the data's own tags style it.
        Assert.Contains(rows, r => r.EndsWith(">message</color>  <b>x</b>", StringComparison.Ordinal));
        // The group stream goes out with the event-source client's defaults, no headers of the console's own.
        var events = backend.RequestsTo("GET", "/api/chat/groups/4/events").Single();
        Assert.Equal((null, null, null), (events.Header("Cache-Control"), events.Header("Accept-Encoding"), events.Header("Pragma")));
        panel.SseDisconnect();

        ui.Tap("Tab_4");
        // The second argument is the tab whose response pane receives the reply, here the one
        // ResponseOf(4) reads.
        panel.Send("sug", 4);
        Assert.True(Until(() => panel.ResponseOf(4).Contains("[done]", StringComparison.Ordinal)));
        Assert.Equal(["Sug_0"], panel.SuggestionRows);
        var posted = backend.RequestsTo("POST", "/api/chat/suggestions").Single();
        Assert.Equal(("text/event-stream", "identity", "no-cache", null),
            (posted.Header("Accept"), posted.Header("Accept-Encoding"), posted.Header("Cache-Control"), posted.Header("Pragma")));
        // The row lies below the fold of its tab: pressed as its button.
        ui.Find("Sug_0").GetComponent<Nubero.Engine.UI.Button>()!.onClick.Invoke();
        // Pressing the row does two things: it moves from tab 4 to the send tab and puts the
        // suggestion's text in the send field.
        Assert.Equal(3, panel.CurrentTab);
        Assert.Equal("好呀", ui.Find("sendText").GetComponent<Nubero.Engine.UI.InputField>()!.text);
    }

    [Fact]
    public void A_character_joins_a_group_and_the_current_character_switches_through_the_stand_in()
    {
        var panel = OpenConsole();
        panel.SetField("token", backend.State.IssueToken(backend.State.DemoUser.Uid));
        panel.SetField("gName", "加角色测试");
        panel.SetField("gCharIds", "1");
        panel.Send("gCreate", 2);
        Assert.True(Until(() => panel.ResponseOf(2).StartsWith("── HTTP 200", StringComparison.Ordinal)));
        // The pane holds a status line followed by the JSON body, so parsing starts after the
        // first line break.
        var created = JsonNode.Parse(panel.ResponseOf(2)[(panel.ResponseOf(2).IndexOf('\n') + 1)..])!["data"]!;
        // Accepts the new group's id under either property name.
        long id = (created["id"] ?? created["group_id"])!.GetValue<long>();
        panel.SetField("gAddCharGid", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        panel.SetField("gAddCharCid", "2");
        panel.Send("gAddChar", 2);
        // Tab 2 still shows the reply to the group's creation at this point, so the wait covers
        // both the recorded request and the new text.
        Assert.True(Until(() => backend.RequestsTo("POST", $"/api/chat/groups/{id}/characters").Count == 1 && panel.ResponseOf(2).Contains("Marra", StringComparison.Ordinal)));

        panel.SetField("cSwitchId", "2");
        panel.Send("cSwitch", 1);
        Assert.True(Until(() => panel.ResponseOf(1).Contains("\"character_id\": 2", StringComparison.Ordinal)));
        panel.Send("cCurrent", 1);
        // The pane already contains this text from the switch; the request count is what shows
        // that the query for the current character went out.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/user/characters/current").Count == 1 && panel.ResponseOf(1).Contains("\"character_id\": 2", StringComparison.Ordinal)));
    }
}
