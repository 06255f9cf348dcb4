/*
 * Works on the shared addresses in HttpConfig and reports through the log. Start calls
 * ApplyConfiguration only while autoApplyOnStart is set; TestConnection and ShowCommonConfigs run
 * only when called from elsewhere. TestConnection hands the address to the Probe coroutine, which
 * waits for one GET and sorts the result into no answer, success or unexpected status.
 */
using System.Collections;

/// <summary>
/// A developer scene component: copies the REST base address into the chat base address when its scene starts,
/// probes the server, and lists the usual server addresses. Made only in developer scenes.
/// </summary>
public class ServerConfigHelper : MonoBehaviour
{
    public AIChatClient? aiChatClient;
    public ConnectionWarmupManager? connectionWarmup;
    public bool autoApplyOnStart = true;
    public string lastAppliedUrl = "";

    protected override void Start()
    {
        if (autoApplyOnStart) ApplyConfiguration();
    }

    public void ApplyConfiguration()
    {
        if (string.IsNullOrEmpty(HttpConfig.BaseUrl))
        {
            Debug.LogError("[ServerConfig] 服务器地址为空！");
            return;
        }
        // Removes every trailing slash, so a base ending in "//" loses both.
        var url = HttpConfig.BaseUrl.TrimEnd('/');
        // The component only decides whether the copy happens; the address goes into the static
        // HttpConfig, not into the client.
        if (aiChatClient != null)
        {
            HttpConfig.ChatBaseUrl = url;
            Debug.Log("[ServerConfig] 已更新AIChatClient地址: " + url);
        }
        else Debug.LogWarning("[ServerConfig] AIChatClient组件未设置");
        // Only a reminder: nothing is written to the warm-up component.
        if (connectionWarmup != null) Debug.LogWarning("[ServerConfig] ConnectionWarmupManager需要手动在Inspector中设置baseUrl");
        lastAppliedUrl = url;
        Debug.Log("[ServerConfig] ✅ 配置已应用: " + url);
    }

    public void TestConnection()
    {
        if (string.IsNullOrEmpty(HttpConfig.BaseUrl))
        {
            Debug.LogError("[ServerConfig] 服务器地址为空！");
            return;
        }
        StartCoroutine(Probe(HttpConfig.BaseUrl));
    }

    IEnumerator Probe(string baseUrl)
    {
        Debug.Log("[ServerConfig] 开始测试连接: " + baseUrl);
        // The 5 seconds limit both connecting and the whole request; the request is disposed when
        // the coroutine ends.
        using var request = ServerProbe.Create(baseUrl + "/", WebRequest.kHttpVerbGET, 5);
        yield return request.SendWebRequest();
        long status = request.responseCode;
        // Checked first because a status of 0 would otherwise be logged as an abnormal answer.
        // Success spans 200 to 399, so 302 passes and 404 gives the warning.
        if (ServerProbe.NoResponse(request))
        {
            Debug.LogError("[ServerConfig] ❌ 连接失败: 无响应");
            Debug.LogError("可能原因：\n1. 服务器未启动\n2. 网络不可达\n3. 防火墙阻止连接\n4. 地址或端口错误");
        }
        else if (ServerProbe.IsSuccessStatus(status)) Debug.Log("[ServerConfig] ✅ 连接成功! 状态码: " + status);
        else Debug.LogWarning("[ServerConfig] ⚠️ 服务器响应异常: " + status);
    }

    public void ShowCommonConfigs()
    {
        Debug.Log("=== 常见服务器配置 ===\n" +
            "本机开发: http://127.0.0.1:5080（本地后端 dotnet run --project src/Nubero.LocalBackend -- --port 5080）\n" +
            "回环地址: http://localhost:5080\n" +
            "局域网: http://<开发机的局域网地址>:5080（同一网络下的设备）\n" +
            "正式环境: " + HttpConfig.PublicBaseUrl);
    }
}
