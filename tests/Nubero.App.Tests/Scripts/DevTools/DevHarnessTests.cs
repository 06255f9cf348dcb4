/*
 * Opens the developer harness scene, works its buttons and keys, and reads labels, log lines and
 * recorded backend requests to see what each tool did. Open loads the scene and lets two frames
 * pass before anything is looked up. Scripted replies, the chat address, the saved token and the
 * window size are set before Open, so that the scene starts with them. The NaN check is the
 * exception: it builds a small canvas of its own and calls the detector directly.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The developer harness scene and its harnesses against the backend stand-in.</summary>
public sealed class DevHarnessTests : DevToolsWorld
{
    public DevHarnessTests(BackendFixture backend) : base(backend, render: true) { }

    void Open()
    {
        SceneManager.LoadScene(DevHarnessSceneBuilder.SceneName);
        ui.Frame(2);
    }

    [Fact]
    public void The_harness_screen_shows_friendly_errors_and_its_http_test_reads_the_inspection_service_it_is_given()
    {
        Open();
        ui.Tap("TimeoutErrorButton");
        ui.Frame(2);
        // A picture is written only when this variable names a folder; the checks that follow do
        // not depend on it.
        string? folder = Environment.GetEnvironmentVariable("NUBERO_SCREENSHOTS");
        if (!string.IsNullOrEmpty(folder)) ui.CapturePng(Path.Combine(folder, "harness.png"));
        Assert.Equal("请求超时", ui.TextOf("ErrorText"));
        Assert.True(ui.IsActive("ErrorText"));
        Assert.Equal("喵~ 等待太久了，没有收到回应", ui.TextOf("BubbleText"));

        ui.Tap("NetkitButton");
        Assert.True(Until(() => world.Logged("✅ Netkit 工作正常！")));
        var echo = world.logs.First(l => l.message.StartsWith("响应: ", StringComparison.Ordinal)).message;
        Assert.Contains("\"url\": \"" + backend.BaseUrl + "/get\"", echo);
        Assert.DoesNotContain("Authorization", echo, StringComparison.OrdinalIgnoreCase);

        // The inspection service is a setting of the build; an address that does not answer "/get" is a failure.
        Environment.SetEnvironmentVariable(NetkitTest.InspectionServiceSetting, backend.BaseUrl + "/elsewhere/");
        try
        {
            // The setting changed after the scene was opened, so this passes only if the address
            // is read at the time of the tap.
            ui.Tap("NetkitButton");
            Assert.True(Until(() => world.Logged("❌ 请求失败: ")));
            Assert.Contains(world.logs, l => l.type == LogType.Error && l.message == "❌ 请求失败: Not Found");
        }
        finally
        {
            // Environment variables belong to the whole process, so without this reset later tests
            // would still be pointed at the failing address.
            Environment.SetEnvironmentVariable(NetkitTest.InspectionServiceSetting, null);
        }
    }

    [Fact]
    public void An_error_of_the_scene_s_chat_client_reaches_the_error_label_and_the_log()
    {
        HttpConfig.ChatBaseUrl = backend.BaseUrl;
        backend.On("POST", "/api/chat", BackendReply.Status(500));
        Open();
        // A true result only says that the message was taken for sending; the 500 comes back
        // later, so the label has to be waited for.
        Assert.True(ui.Get<AIChatClient>("DevHarnessTools").SendChatMessage("你好"));
        Assert.True(Until(() => !string.IsNullOrEmpty(ui.TextOf("ErrorText"))));
        Assert.Equal("服务器内部错误 (500)", ui.TextOf("ErrorText"));
        // Logged as information, with the suggestions after the error text.
        Assert.Contains(world.logs, l => l.type == LogType.Log && l.message.StartsWith("[ChatError] ", StringComparison.Ordinal)
            && l.message.EndsWith("3. 稍后重试", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(WindowSizes.PhoneAndLaptop), MemberType = typeof(WindowSizes))]
    public void The_rows_and_the_recorder_card_line_up_with_the_log_card_in_any_window(int width, int height)
    {
        Screen.SetSize(width, height);
        Open();
        // Layout has to be settled first, or the world rectangles read below could still hold
        // sizes from before it.
        Canvas.ForceUpdateCanvases();
        var log = UiRects.WorldRect(ui.Find("HarnessLog").transform);
        foreach (var name in new[] { "Row_RunDiagnosticsButton", "RecorderCard", "ErrorCard" })
        {
            // Centres may differ by less than 1 and the width must stay under 1.1 times the log
            // card's: for a card 700 wide, under 770. There is no lower limit, so a narrower row
            // passes as long as it is centred.
            var r = UiRects.WorldRect(ui.Find(name).transform);
            // Rows run the column's width less its padding, the cards are the log card's width: both within a few
            // pixels of its edges, never across the window.
            Assert.True(MathF.Abs(r.center.X - log.center.X) < 1f && r.width < log.width * 1.1f, $"{name} {r} does not line up with the log card {log} at {width}x{height}");
        }
    }

    [Fact]
    public void The_score_harness_submits_the_flappy_score_on_space()
    {
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        Open();
        // The developer switch is off here, so the space key has to work without it.
        Assert.False(DeveloperMode.IsOn);
        ui.PressKey(KeyCode.Space);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/user/flappy/submit").Count == 1));
        Assert.True(world.Logged("按下了空格"));
    }

    [Fact]
    public void A_blank_game_scene_logs_and_loads_nothing_and_stopping_an_idle_recorder_only_warns()
    {
        Open();
        var game = EngineObject.FindObjectOfType<SodasGameTestButton>()!;
        // A name made only of white space has to count as empty, not be passed on to the scene
        // loader.
        game.targetSceneName = " ";
        ui.PressKey(KeyCode.F7);
        // These frames give a wrongly started load time to show itself before the active scene is
        // compared.
        ui.Frame(3);
        Assert.True(world.Logged("[SodasGameTestButton] Target scene name is empty."));
        Assert.Equal(DevHarnessSceneBuilder.SceneName, SceneManager.GetActiveScene().name);

        Assert.Equal("就绪", ui.TextOf("RecorderStatus"));
        EngineObject.FindObjectOfType<SimpleAudioRecorderUI>()!.StopRecording();
        Assert.True(world.Logged("[UI] 当前未在录音"));
        Assert.Equal("播放上次录音 (无)", ui.Find("PlayButton").GetComponentInChildren<RichText>()!.text);
        Assert.False(ui.Get<Button>("PlayButton").interactable);
    }

    [Fact]
    public void The_nan_check_repairs_by_the_parent_rule_and_reports_without_changing_when_told_not_to_fix()
    {
        var canvas = UiDriver.CreateCanvas();
        var parent = UiDriver.CreateRect("Parent", canvas.transform, new Vector2(300f, 200f));
        var child = UiDriver.CreateRect("Child", parent, new Vector2(10f, 10f));
        var orphan = UiDriver.CreateRect("Orphan", canvas.transform, new Vector2(10f, 10f));
        var detector = canvas.gameObject.AddComponent<NaNDetector>();
        // With the periodic check off, the detector's findings come from the CheckNow calls alone,
        // so the counts can be compared exactly.
        detector.enableDetection = false;
        child.sizeDelta = new Vector2(float.NaN, 5f);
        orphan.localScale = new Vector3(1f, float.NaN, 1f);
        // The orphan is hidden on purpose of the count below: two problems are found only if
        // inactive objects are searched as well.
        orphan.gameObject.SetActive(false);

        detector.autoFix = false;
        detector.CheckNow();
        Assert.Equal(2, detector.LastProblemCount);
        Assert.True(float.IsNaN(child.sizeDelta.X));
        // The log has no context object: the alarm names the object.
        Assert.Contains(world.logs, l => l.type == LogType.Error && l.message == "[NaNDetector] ❌ 发现 NaN！ Child");
        Assert.True(world.Logged("[NaNDetector] 路径: Canvas/Parent/Child"));

        detector.autoFix = true;
        detector.CheckNow();
        // The repair replaces the whole size, not just the broken part: the width becomes the
        // parent's 300, and the height goes from a valid 5 to 100. A broken scale goes back to one
        // on all axes.
        Assert.Equal((new Vector2(300f, 100f), Vector3.One), (child.sizeDelta, orphan.localScale));
        Assert.True(world.Logged("[NaNDetector] ✅ 已自动修复 2 个问题"));

        detector.enableDetection = true;
        detector.checkOnce = true;
        // One second at this interval leaves room for about ten checks, so a single closing line
        // shows that checkOnce stopped them.
        detector.checkInterval = 0.1f;
        ui.Advance(1f);
        Assert.Single(world.logs, l => l.message == "[NaNDetector] 已完成一次性检测，后续不再检测");
    }
}
