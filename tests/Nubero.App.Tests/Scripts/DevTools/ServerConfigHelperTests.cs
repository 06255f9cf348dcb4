/*
 * Points the server configuration helper at an address, lets it send one GET, and checks the log
 * lines and their levels for success, an odd status and no answer. Probe does the shared work and
 * returns only the helper's lines, in the order they were logged.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The server configuration helper's probe of the base address, each answer at its level.</summary>
public sealed class ServerConfigHelperTests : DevToolsWorld
{
    public ServerConfigHelperTests(BackendFixture backend) : base(backend) { }

    List<(string message, LogType type)> Probe(string baseUrl)
    {
        // A token is stored first, so the missing Authorization header checked below shows that
        // the probe leaves it out.
        PlayerPrefs.SetString("token", "stored-token");
        HttpConfig.BaseUrl = baseUrl;
        var helper = new GameObject("ServerConfig").AddComponent<ServerConfigHelper>();
        helper.autoApplyOnStart = false;
        // Later reads skip this many entries, so lines logged during set-up cannot end the wait or
        // enter the result.
        int before = world.logs.Count;
        helper.TestConnection();
        Assert.True(Until(() => world.logs.Skip(before).Any(l => l.message.StartsWith("[ServerConfig] ", StringComparison.Ordinal)
            && !l.message.Contains("开始测试连接", StringComparison.Ordinal))));
        // The failure case logs two entries and the wait ends at the first, so the second gets
        // time to arrive.
        ui.Frame(2);
        return world.logs.Skip(before).Where(l => l.message.Contains("ServerConfig", StringComparison.Ordinal) || l.message.StartsWith("可能原因", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 399 still counts as success, 400 is the first
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(399, "[ServerConfig] ✅ 连接成功! 状态码: 399", LogType.Log)]
    [InlineData(400, "[ServerConfig] ⚠️ 服务器响应异常: 400", LogType.Warning)]
    public void A_status_up_to_399_is_success_and_any_other_a_warning(int status, string line, LogType type)
    {
        backend.On("GET", "/", BackendReply.Status(status));
        var logs = Probe(backend.BaseUrl);
        Assert.Equal([("[ServerConfig] 开始测试连接: " + backend.BaseUrl, LogType.Log), (line, type)], logs);
        Assert.Null(backend.RequestsTo("GET", "/").Single().Header("Authorization"));
    }

    [Fact]
    public void No_response_logs_the_failure_and_its_likely_causes_as_two_errors()
    {
        var logs = Probe("http://127.0.0.1:9");
        Assert.Equal([
            ("[ServerConfig] 开始测试连接: http://127.0.0.1:9", LogType.Log),
            ("[ServerConfig] ❌ 连接失败: 无响应", LogType.Error),
            ("可能原因：\n1. 服务器未启动\n2. 网络不可达\n3. 防火墙阻止连接\n4. 地址或端口错误", LogType.Error),
        ], logs);
    }
}
