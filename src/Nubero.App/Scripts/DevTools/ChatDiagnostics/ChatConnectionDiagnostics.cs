/*
 * Checks the chat server as a chain of coroutines in which each step decides whether the next has
 * anything to test. Run clears the report, then waits for the configuration, server and endpoint
 * steps in turn; they share diagnosticMessages for their lines and lastCheckPassed for the
 * outcome. Head does the network work for both server steps and hands its result back in a Probe.
 * PrintDiagnosticSummary comes last, as it joins the lines into the stored report and logs them.
 * QuickTest stands apart and changes none of that state.
 */
using System.Collections;

/// <summary>
/// A three-step check of the companion chat server (the client's configuration, the server, the chat endpoint)
/// that writes a Chinese report with causes and remedies to the log; also a repeat of the last report and a
/// one-request quick test. Probes carry no token and no body.
/// </summary>
public class ChatConnectionDiagnostics : MonoBehaviour
{
    public bool autoRunOnStart;
    public int diagnosticTimeout = 10;
    public AIChatClient? aiChatClient;
    public string lastDiagnosticResult = "";
    /// <summary>
    /// Cleared when a run starts and set by the server step alone; it opens the endpoint step and
    /// picks the closing verdict.
    /// </summary>
    public bool lastCheckPassed;
    public List<string> diagnosticMessages = new();

    /// <summary>
    /// Tells "never run" from a stored report. It stays true during a later run, so ShowLastResult
    /// gives the earlier report until the new one is joined.
    /// </summary>
    bool hasFinished;

    protected override void Start()
    {
        if (autoRunOnStart) RunDiagnostics();
    }

    public void RunDiagnostics() => StartCoroutine(Run());

    /// <summary>
    /// Carries a probe's result out of Head, since an iterator can have no ref or out parameters
    /// and returns no value to the coroutine that waits for it.
    /// </summary>
    sealed class Probe
    {
        public bool answered;
        public bool timedOut;
        /// <summary>
        /// The HTTP status, or -1 when the request ended without a response; it stays 0 after a
        /// timeout, so timedOut is to be tested first.
        /// </summary>
        public long status;
    }

    IEnumerator Run()
    {
        diagnosticMessages.Clear();
        lastCheckPassed = false;
        Debug.Log("=== 开始聊天连接诊断 ===");
        diagnosticMessages.Add("开始诊断...");
        yield return CheckComponentConfiguration();
        yield return CheckServerConnection();
        yield return CheckApiEndpoint();
        PrintDiagnosticSummary();
    }

    /// <summary>
    /// Repeats the tests of step 1, which ends early on a failure but cannot tell Run to stop.
    /// </summary>
    bool Configured => aiChatClient != null && !string.IsNullOrEmpty(HttpConfig.ChatBaseUrl);

    IEnumerator CheckComponentConfiguration()
    {
        diagnosticMessages.Add("\n[步骤1] 检查组件配置...");
        if (aiChatClient == null)
        {
            diagnosticMessages.Add("❌ 错误: AIChatClient组件未设置！");
            diagnosticMessages.Add("   解决方案: 在Inspector中拖拽AIChatClient组件到此字段");
            yield break;
        }
        if (string.IsNullOrEmpty(HttpConfig.ChatBaseUrl))
        {
            diagnosticMessages.Add("❌ 错误: API服务器地址未配置！");
            diagnosticMessages.Add("   解决方案: 在AIChatClient组件中设置apiBaseUrl");
            yield break;
        }
        diagnosticMessages.Add("✅ AIChatClient配置正常");
        diagnosticMessages.Add("   服务器地址: " + HttpConfig.ChatBaseUrl);
        diagnosticMessages.Add("   聊天端点(POST+SSE): " + aiChatClient.chatEndpoint);
        diagnosticMessages.Add(string.Format("   超时时间: {0}秒", aiChatClient.timeoutSeconds));
        yield return null;
    }

    /// <summary>
    /// One HEAD probe, waited for frame by frame up to the timeout in scaled game time. A probe past the wait runs on
    /// to its own time limits and is let go when it ends.
    /// </summary>
    IEnumerator Head(string url, Probe probe)
    {
        var request = ServerProbe.Create(url, WebRequest.kHttpVerbHEAD, diagnosticTimeout);
        // Disposal hangs on completion, not on the end of this iterator, because the wait below
        // can give up while the request is still running.
        request.SendWebRequest().completed += _ => request.Dispose();
        float start = Time.time;
        while (!request.isDone && Time.time - start < diagnosticTimeout) yield return null;
        // The loop ends for either reason, so completion is asked again: a request that finishes
        // in the very frame the limit passes still counts as answered.
        if (!request.isDone)
        {
            probe.timedOut = true;
            yield break;
        }
        probe.answered = true;
        probe.status = ServerProbe.NoResponse(request) ? -1 : request.responseCode;
    }

    IEnumerator CheckServerConnection()
    {
        diagnosticMessages.Add("\n[步骤2] 检查服务器连接...");
        if (!Configured)
        {
            diagnosticMessages.Add("⏭️ 跳过: 组件配置不完整");
            yield break;
        }
        // Trailing slashes go first, so that the "/" added for the probe is the only one, however
        // the base address was typed.
        var url = ServerProbe.WithoutTrailingSlashes(HttpConfig.ChatBaseUrl);
        diagnosticMessages.Add("   正在连接: " + url);
        var probe = new Probe();
        yield return Head(url + "/", probe);
        if (probe.timedOut)
        {
            diagnosticMessages.Add(string.Format("❌ 连接超时（{0}秒）", diagnosticTimeout));
            diagnosticMessages.AddRange(new[]
            {
                "   可能原因:", "   1. 后端服务器未启动", "   2. 网络不可达", "   3. 防火墙阻止连接", "   解决方案:",
                "   • 在浏览器中访问: " + url, "   • 检查服务器是否正在运行", "   • 检查网络连接和防火墙设置",
                "   • 尝试ping命令: ping " + (Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : url),
            });
            yield break;
        }
        // Only a success status passes. A server that answers its root with 404 gets the warning
        // below, lastCheckPassed stays false and step 3 is skipped.
        if (ServerProbe.IsSuccessStatus(probe.status))
        {
            diagnosticMessages.Add(string.Format("✅ 服务器连接成功! (状态码: {0})", probe.status));
            lastCheckPassed = true;
            yield break;
        }
        diagnosticMessages.Add(string.Format("⚠️ 服务器响应异常: {0}", probe.status));
        if (probe.status == -1) diagnosticMessages.Add("   错误: 无响应");
    }

    IEnumerator CheckApiEndpoint()
    {
        diagnosticMessages.Add("\n[步骤3] 检查API端点...");
        // A pass also means Configured held when step 2 began, which is what the null-forgiving
        // use of aiChatClient below leans on.
        if (!lastCheckPassed)
        {
            diagnosticMessages.Add("⏭️ 跳过: 服务器连接失败");
            yield break;
        }
        var endpoint = aiChatClient!.chatEndpoint ?? "";
        // The base has lost its trailing slashes, so the endpoint must bring one: "chat" becomes
        // "/chat", while "/chat" stays as it is.
        if (!endpoint.StartsWith('/')) endpoint = "/" + endpoint;
        var url = ServerProbe.WithoutTrailingSlashes(HttpConfig.ChatBaseUrl) + endpoint;
        diagnosticMessages.Add("   正在测试端点(HEAD): " + url);
        var probe = new Probe();
        yield return Head(url, probe);
        if (probe.timedOut)
        {
            diagnosticMessages.AddRange(new[]
            {
                "❌ API端点超时", "   可能原因:", "   • API路由配置错误", "   • 后端服务未正确处理SSE请求", "   解决方案:",
                "   • 检查后端API路由配置", "   • 查看后端服务器日志",
            });
            yield break;
        }
        if (ServerProbe.IsSuccessStatus(probe.status))
        {
            diagnosticMessages.Add(string.Format("✅ API端点响应正常! (状态码: {0})", probe.status));
            yield break;
        }
        diagnosticMessages.Add(string.Format("⚠️ API端点响应异常: {0}", probe.status));
        // Only 404 and 500 upwards get a cause; a 405, or -1 for no response, is reported by the
        // status line alone.
        if (probe.status == 404)
        {
            diagnosticMessages.Add("   错误: 端点不存在");
            diagnosticMessages.Add("   解决方案: 检查sseGetEndpoint配置是否正确");
        }
        else if (probe.status >= 500)
        {
            diagnosticMessages.Add("   错误: 服务器内部错误");
            diagnosticMessages.Add("   解决方案: 查看后端服务器日志");
        }
    }

    void PrintDiagnosticSummary()
    {
        Debug.Log("\n=== 诊断完成 ===");
        lastDiagnosticResult = string.Join("\n", diagnosticMessages);
        hasFinished = true;
        // The log level is read from the text of each line, so rewording a message can change it.
        // The error marks are tested first: "⚠️ API端点响应异常: 404" is a warning, and the "错误: 端点不存在"
        // line after it an error.
        foreach (var line in diagnosticMessages)
            ServerProbe.Log(line, line.Contains('❌') || line.Contains("错误", StringComparison.Ordinal) ? LogType.Error
                : line.Contains("⚠️", StringComparison.Ordinal) ? LogType.Warning : LogType.Log);
        if (lastCheckPassed) Debug.Log("\n✅ 诊断通过! 系统配置正常。");
        else Debug.LogError("\n❌ 诊断失败! 请根据上述建议修复问题。");
        Debug.Log("================\n");
    }

    public void ShowLastResult()
    {
        if (!hasFinished) Debug.Log("尚未运行诊断");
        else Debug.Log("=== 上次诊断结果 ===\n" + lastDiagnosticResult + "\n================");
    }

    public void QuickTest()
    {
        if (aiChatClient == null)
        {
            Debug.LogError("AIChatClient组件未设置!");
            return;
        }
        if (string.IsNullOrEmpty(HttpConfig.ChatBaseUrl))
        {
            Debug.LogError("API服务器地址未配置!");
            return;
        }
        StartCoroutine(Quick(HttpConfig.ChatBaseUrl));
    }

    IEnumerator Quick(string baseUrl)
    {
        Debug.Log("正在测试连接: " + baseUrl);
        // The using holds the request until the iterator ends, after the status has been read;
        // unlike Head, this waits for the request itself, with no frame loop of its own.
        using var request = ServerProbe.Create(ServerProbe.WithoutTrailingSlashes(baseUrl) + "/", WebRequest.kHttpVerbGET, 5);
        yield return request.SendWebRequest();
        // Any response counts as connected here, even a 404 or 500, whereas the full check asks
        // for a success status.
        if (ServerProbe.NoResponse(request)) Debug.LogError("❌ 连接失败: 无响应\n请检查:\n1. 服务器是否启动\n2. 网络是否可达\n3. 防火墙设置");
        else Debug.Log("✅ 连接成功! 状态码: " + request.responseCode);
    }
}
