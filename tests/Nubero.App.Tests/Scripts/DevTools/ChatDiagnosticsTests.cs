/*
 * Runs the chat connection diagnostics against scripted HEAD replies and compares the exact lines
 * they write, then checks how the chat error handler turns raw error text into a title and shows
 * it. A diagnostics test scripts its replies first, builds the component with Diagnostics, starts
 * it and waits for its report with Run, and cuts out the lines of one step with After. The replies
 * must be in place before Run, because the requests go out during it. The error handler tests
 * script no replies and call the handler directly.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The chat connection diagnostics against scripted stand-in answers, and the friendly error texts.</summary>
public sealed class ChatDiagnosticsTests : DevToolsWorld
{
    public ChatDiagnosticsTests(BackendFixture backend) : base(backend)
    {
        // The endpoint line expected below has a single slash before api/chat, so this trailing
        // slash also checks that joining the address does not double it.
        HttpConfig.ChatBaseUrl = backend.BaseUrl + "/";
    }

    // The wait counts game time, which the headless clock runs far faster than the wall clock: a long limit
    // lets real answers arrive; the timeout story holds its answer back instead.
    ChatConnectionDiagnostics Diagnostics(bool withClient = true, int timeout = 3600)
    {
        var go = new GameObject("Diagnostics");
        var d = go.AddComponent<ChatConnectionDiagnostics>();
        d.diagnosticTimeout = timeout;
        // Without a client the field stays unset, which is the case step 1 reports as an error and
        // which makes the later steps skip.
        if (withClient) d.aiChatClient = go.AddComponent<AIChatClient>();
        return d;
    }

    List<string> Run(ChatConnectionDiagnostics d)
    {
        // The wait ends at the first non-empty report, so each call needs a fresh component: a
        // report left from an earlier run could end the wait at once.
        d.RunDiagnostics();
        // A run ends by storing its report.
        Assert.True(ui.host.RunUntilReal(() => d.lastDiagnosticResult.Length > 0, TimeSpan.FromSeconds(15)));
        return d.diagnosticMessages.ToList();
    }

    /// <summary>
    /// Drops everything up to and including the step's header, then takes lines until one starts
    /// with a line break and a bracket, the next header. For step 2 that is the text between
    /// headers 2 and 3; an unknown step gives an empty list.
    /// </summary>
    static List<string> After(List<string> lines, string step) => lines.SkipWhile(l => !l.Contains(step, StringComparison.Ordinal)).Skip(1)
        .TakeWhile(l => !l.StartsWith("\n[", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The run passes even when the endpoint answers 405, 404 or 500, since those only change the
    /// lines of step 3. The last argument packs the extra lines, separated by a bar; empty means
    /// none.
    /// </summary>
    [Theory]
    [InlineData(204, 204, "✅ API端点响应正常! (状态码: 204)", "")]
    [InlineData(200, 405, "⚠️ API端点响应异常: 405", "")]
    [InlineData(200, 404, "⚠️ API端点响应异常: 404", "   错误: 端点不存在|   解决方案: 检查sseGetEndpoint配置是否正确")]
    [InlineData(200, 500, "⚠️ API端点响应异常: 500", "   错误: 服务器内部错误|   解决方案: 查看后端服务器日志")]
    public void The_endpoint_step_reports_by_status(int rootStatus, int endpointStatus, string first, string more)
    {
        backend.On("HEAD", "/", BackendReply.Status(rootStatus));
        backend.On("HEAD", "/api/chat", BackendReply.Status(endpointStatus));
        var d = Diagnostics();
        var lines = Run(d);
        Assert.True(d.lastCheckPassed, string.Join("\n", lines));
        Assert.Contains($"✅ 服务器连接成功! (状态码: {rootStatus})", lines);
        var step3 = After(lines, "[步骤3]");
        // The whole step is compared, so a stray line fails too: 405 must give exactly two lines,
        // while 404 adds its error and solution and gives four.
        Assert.Equal(new[] { "   正在测试端点(HEAD): " + backend.BaseUrl + "/api/chat", first }.Concat(more.Length == 0 ? [] : more.Split('|')), step3);
        Assert.Null(backend.RequestsTo("HEAD", "/api/chat").Single().Header("Authorization"));
        Assert.Equal(string.Join("\n", lines), d.lastDiagnosticResult);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_the_timeout_block_and_skips_the_endpoint()
    {
        // The answer is held for 20 seconds, longer than the 15 that Run waits, so only the
        // diagnostics' own limit of 1 can end the run in time.
        backend.On("HEAD", "/", BackendReply.Custom(async ctx => await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted)));
        var lines = Run(Diagnostics(timeout: 1));
        var step2 = After(lines, "[步骤2]");
        Assert.Equal("❌ 连接超时（1秒）", step2[1]);
        Assert.Equal("   • 尝试ping命令: ping 127.0.0.1", step2[^1]);
        Assert.Equal(["⏭️ 跳过: 服务器连接失败"], After(lines, "[步骤3]"));
        Assert.True(world.Logged("❌ 诊断失败! 请根据上述建议修复问题。"));
    }

    [Fact]
    public void No_server_and_no_client_each_report_their_line()
    {
        // Nothing is expected to listen on this port, so no HTTP status ever arrives and the
        // report shows -1.
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:9";
        var lines = Run(Diagnostics());
        Assert.Equal(["   正在连接: http://127.0.0.1:9", "⚠️ 服务器响应异常: -1", "   错误: 无响应"], After(lines, "[步骤2]"));

        lines = Run(Diagnostics(withClient: false));
        Assert.Equal(["❌ 错误: AIChatClient组件未设置！", "   解决方案: 在Inspector中拖拽AIChatClient组件到此字段"], After(lines, "[步骤1]"));
        Assert.Equal(["⏭️ 跳过: 组件配置不完整"], After(lines, "[步骤2]"));
        Assert.Equal(["⏭️ 跳过: 服务器连接失败"], After(lines, "[步骤3]"));
    }

    /// <summary>
    /// The first matching rule wins: "404 while connection closed" fits two rules and gets the
    /// connection title, and "500 and 401" gets the 500 title. "Connection Closed" differs in case,
    /// matches none and is shown as it came.
    /// </summary>
    [Theory]
    [InlineData("Remote server closed the connection", "服务器连接失败")]
    [InlineData("SSE stream timeout", "请求超时")]
    [InlineData("404 while connection closed", "服务器连接失败")]
    [InlineData("HTTP/1.1 404 Not Found", "API端点不存在 (404)")]
    [InlineData("500 and 401", "服务器内部错误 (500)")]
    [InlineData("403 Forbidden", "认证失败")]
    [InlineData("Network is unreachable", "网络错误")]
    [InlineData("EventSource broke", "SSE连接错误")]
    [InlineData("Connection Closed", "Connection Closed")]
    [InlineData("", "未知错误")]
    public void Error_rules_match_case_sensitively_in_order(string error, string title) =>
        Assert.Equal(title, ChatErrorHandler.Classify(error).detailedMessage);

    [Fact]
    public void An_error_shows_the_title_and_the_bubble_and_the_label_clears_after_its_delay_unless_kept()
    {
        var canvas = UiDriver.CreateCanvas();
        var handler = canvas.gameObject.AddComponent<ChatErrorHandler>();
        handler.errorMessageText = UiDriver.CreateRect("Error", canvas.transform, new Vector2(400f, 40f)).gameObject.AddComponent<RichText>();
        var bubble = UiDriver.CreateRect("Bubble", canvas.transform, new Vector2(400f, 40f));
        bubble.gameObject.SetActive(false);
        handler.bubbleText = UiDriver.CreateRect("BubbleText", bubble, new Vector2(400f, 40f)).gameObject.AddComponent<RichText>();
        handler.HandleChatError("Request timeout");
        Assert.Equal(("请求超时", "喵~ 等待太久了，没有收到回应", true), (handler.errorMessageText.text, handler.bubbleText.text, bubble.gameObject.activeSelf));
        // The step goes just past the default display time. Only the label is hidden; the bubble
        // keeps its text.
        ui.Advance(5.2f);
        Assert.False(handler.errorMessageText.gameObject.activeSelf);
        Assert.Equal("喵~ 等待太久了，没有收到回应", handler.bubbleText.text);

        // A duration of zero keeps the label up, so it is still active after 10 seconds. With
        // details off, the general sentence replaces the title.
        handler.errorDisplayDuration = 0f;
        handler.showDetailedErrors = false;
        handler.HandleChatError("boom");
        ui.Advance(10f);
        Assert.Equal(("喵~ 出现了一些问题", true), (handler.errorMessageText.text, handler.errorMessageText.gameObject.activeSelf));
    }
}
