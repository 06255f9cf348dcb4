using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the developer scene "DevHarness": the chat connection diagnostics with the friendly error texts, the
/// server helper, the game shortcuts (the shake challenge, a flappy score submission), the HTTP smoke test, the
/// layout NaN check and the recorder test, with the log's newest lines at the bottom.
/// </summary>
public static class DevHarnessSceneBuilder
{
    public const string SceneName = "DevHarness";

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, Build);
        DeveloperScenes.Register("开发者测试", "聊天诊断、服务器、小游戏、录音、NaN", SceneName);
    }

    public static void Build()
    {
        var content = DeveloperSceneShell.Build("开发者测试", out var canvas);
        // The tools wake once their references are set (the error handler subscribes to the client when it is enabled).
        var tools = new GameObject("DevHarnessTools");
        tools.SetActive(false);
        var chat = tools.AddComponent<AIChatClient>();
        var diagnostics = tools.AddComponent<ChatConnectionDiagnostics>();
        diagnostics.aiChatClient = chat;
        diagnostics.diagnosticTimeout = 10;
        var errors = tools.AddComponent<ChatErrorHandler>();
        errors.aiChatClient = chat;
        var server = tools.AddComponent<ServerConfigHelper>();
        server.aiChatClient = chat;
        tools.AddComponent<TestModel>();
        var nan = tools.AddComponent<NaNDetector>();
        nan.enableDetection = false;
        tools.SetActive(true);
        // The keyboard readout draws over the page, so it is off until asked for.
        var keyboard = new GameObject("KeyboardDiagnosticTool");
        keyboard.SetActive(false);
        keyboard.AddComponent<KeyboardDiagnosticTool>();

        var (_, column) = ScrollListTemplate.Build(content, 0f, 560f, new RectOffset(24, 24, 8, 24), 12f, controlChildHeight: false, expandChildWidth: true);
        Section(column, "键盘高度检测");
        // The readout's mode row lies over the page's 返回, which would take the same tap: it steps aside meanwhile
        // (Escape still goes home).
        var back = canvas.transform.Find("BackButton")?.gameObject;
        Buttons(column, ("KeyboardDiagnosticButton", "键盘检测 开/关", () =>
        {
            keyboard.SetActive(!keyboard.activeSelf);
            back?.SetActive(!keyboard.activeSelf);
        }));
        Section(column, "聊天连接诊断");
        Buttons(column, ("RunDiagnosticsButton", "运行诊断", diagnostics.RunDiagnostics), ("QuickTestButton", "快速测试", diagnostics.QuickTest),
            ("ShowLastResultButton", "上次结果", diagnostics.ShowLastResult));
        Buttons(column, ("TimeoutErrorButton", "模拟超时", () => errors.HandleChatError("SSE stream timeout")),
            ("ClosedErrorButton", "模拟断线", () => errors.HandleChatError("Remote server closed the connection")),
            ("ClearErrorButton", "清除", errors.ClearError));
        var errorCard = UIStyle.Panel("ErrorCard", column, new Vector2(702f, 120f), UIStyle.Card, 24f, shadow: false);
        errors.errorMessageText = UIStyle.Label("ErrorText", errorCard.rectTransform, "", 28f, UIStyle.Error, new Vector2(640f, 44f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(errors.errorMessageText.rectTransform, 0.5f, 1f, new Vector2(0f, -14f));
        var bubble = UIStyle.Rect("Bubble", errorCard.rectTransform, new Vector2(640f, 44f));
        HomeWidgets.At(bubble, 0.5f, 0f, new Vector2(0f, 10f));
        errors.bubbleText = UIStyle.Label("BubbleText", bubble, "", 26f, UIStyle.Ink, new Vector2(640f, 44f), TextAlignmentOptions.Left);

        Section(column, "服务器");
        Buttons(column, ("ApplyConfigButton", "应用地址", server.ApplyConfiguration), ("TestConnectionButton", "测试连接", server.TestConnection),
            ("CommonConfigsButton", "常见配置", server.ShowCommonConfigs));
        // Each press puts a fresh smoke test in the scene, which sends its one GET when it starts.
        Buttons(column, ("NetkitButton", "Netkit 测试", () =>
        {
            if (tools.GetComponent<NetkitTest>() is { } done) EngineObject.Destroy(done);
            tools.AddComponent<NetkitTest>();
        }), ("NaNCheckButton", "NaN 检测", nan.CheckNow));

        Section(column, "小游戏");
        var sodas = Buttons(column, ("SodasGameButton", "摇一摇挑战 (F7)", () => { }))[0];
        sodas.gameObject.AddComponent<SodasGameTestButton>().button = sodas;
        UIStyle.Label("FlappyScoreHint", column, "空格键：提交 Flappy 分数", 24f, UIStyle.Secondary, new Vector2(702f, 40f), TextAlignmentOptions.Left);

        Section(column, "录音");
        var recorderButtons = Buttons(column, ("RecordButton", "录音", () => { }), ("StopButton", "停止", () => { }), ("PlayButton", "播放", () => { }));
        var bluetooth = Buttons(column, ("BluetoothDebugButton", "蓝牙调试信息", () => { }))[0];
        var recorderCard = UIStyle.Panel("RecorderCard", column, new Vector2(702f, 260f), UIStyle.Card, 24f, shadow: false);
        // The recorder screen binds its buttons when it wakes: its references are set while its card is inactive.
        recorderCard.gameObject.SetActive(false);
        var recorder = recorderCard.gameObject.AddComponent<SimpleAudioRecorderUI>();
        (recorder.recordButton, recorder.stopButton, recorder.playButton, recorder.debugBluetoothButton) = (recorderButtons[0], recorderButtons[1], recorderButtons[2], bluetooth);
        recorder.statusText = UIStyle.PlainLabel("RecorderStatus", recorderCard.rectTransform, "", 26, UIStyle.Ink, new Vector2(640f, 40f), TextAnchor.MiddleLeft, bold: true);
        HomeWidgets.At(recorder.statusText.rectTransform, 0.5f, 1f, new Vector2(0f, -14f));
        recorder.infoText = UIStyle.PlainLabel("RecorderInfo", recorderCard.rectTransform, "", 22, UIStyle.Secondary, new Vector2(640f, 150f), TextAnchor.UpperLeft);
        HomeWidgets.At(recorder.infoText.rectTransform, 0.5f, 1f, new Vector2(0f, -60f));
        recorder.filePathText = UIStyle.PlainLabel("RecorderPath", recorderCard.rectTransform, "", 20, UIStyle.Secondary, new Vector2(640f, 44f), TextAnchor.UpperLeft);
        HomeWidgets.At(recorder.filePathText.rectTransform, 0.5f, 0f, new Vector2(0f, 8f));
        recorderCard.gameObject.SetActive(true);

        var logCard = UIStyle.Panel("HarnessLog", canvas, new Vector2(702f, 520f), UIStyle.Card, 24f);
        HomeWidgets.At(logCard.rectTransform, 0.5f, 0f, new Vector2(0f, 24f));
        // The log has a heading of its own, so its lines do not read as the last section's (录音) output.
        var logTitle = UIStyle.Label("HarnessLogTitle", logCard.rectTransform, "最新日志", 26f, UIStyle.Accent, new Vector2(660f, 40f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(logTitle.rectTransform, 0.5f, 1f, new Vector2(0f, -12f));
        var log = logCard.gameObject.AddComponent<HarnessLogView>();
        log.label = UIStyle.Label("HarnessLogText", logCard.rectTransform, "", 20f, UIStyle.Ink, new Vector2(660f, 450f), TextAlignmentOptions.TopLeft);
        HomeWidgets.At(log.label.rectTransform, 0.5f, 1f, new Vector2(0f, -58f));
        log.label.enableWordWrapping = true;
    }

    static void Section(RectTransform column, string title) =>
        UIStyle.Label("Section_" + title, column, title, 26f, UIStyle.Accent, new Vector2(702f, 44f), TextAlignmentOptions.Left, bold: true);

    static Button[] Buttons(RectTransform column, params (string name, string text, Action action)[] buttons)
    {
        var row = UIStyle.Rect("Row_" + buttons[0].name, column, new Vector2(702f, 72f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        return buttons.Select(b =>
        {
            var button = UIStyle.PillButton(b.name, row, new Vector2(200f, 72f), b.text, primary: false);
            button.GetComponent<Image>()!.color = UIStyle.Card;
            button.GetComponentsInChildren<RichText>(true)[0].fontSize = 24f;
            button.onClick.AddListener(() => b.action());
            return button;
        }).ToArray();
    }
}
