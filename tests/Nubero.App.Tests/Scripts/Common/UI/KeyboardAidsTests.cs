/*
 * Exercises the helpers around the keyboard: two adjusters that lift a form, the click blocker,
 * the debugger keys, the debug config and the login example. Each test adds the component under
 * test to a KeyboardTestScene that starts without a manager, then simulates keyboard, touches or
 * keys and runs frames. Form builds the layout that both adjuster tests share. Several results are
 * checked by log messages, which the constructor begins to collect before a test body runs.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Common.UI;

public sealed class KeyboardAidsTests : IDisposable
{
    /// <summary>
    /// No manager at the start: some tests add their own, and the login example has to create one.
    /// </summary>
    readonly KeyboardTestScene scene = new(withManager: false);
    readonly List<string> logs = new();

    public KeyboardAidsTests() => Debug.logMessageReceived += (m, _, _) => logs.Add(m);

    public void Dispose() => scene.Dispose();

    (RectTransform content, GameObject field) Form()
    {
        // The form rests at the bottom; its field's bottom edge sits 100 units above the screen's bottom.
        var content = UiDriver.CreateRect("Form", scene.canvas.transform, new Vector2(750, 400), new Vector2(0, -612));
        // On a canvas 1624 high the form's centre is 812 - 612 = 200 above the bottom, so its
        // lower edge is at 0. The field's centre is 50 lower, at 150, and half its height less
        // gives 100.
        var field = UiDriver.CreateRect("Phone", content, new Vector2(600, 100), new Vector2(0, -50));
        field.gameObject.AddComponent<Image>();
        field.gameObject.tag = "NeedMove";
        return (content, field.gameObject);
    }

    [Fact]
    public void The_spring_adjuster_lifts_a_field_inside_its_content_by_the_full_gap_and_snaps_home()
    {
        var (content, field) = Form();
        var adjuster = content.gameObject.AddComponent<HighPerformanceKeyboardAdjuster>();
        scene.ui.eventSystem.SetSelectedGameObject(field);
        scene.keyboardPixels = 600;
        scene.ui.Advance(2f);
        // Keyboard top 600 + margin 40, field bottom 100: the content rises by 540, not half of it.
        Assert.Equal(-612f + 540f, content.anchoredPosition.Y, 0);
        Assert.True(adjuster.IsLocked);

        scene.keyboardPixels = 0;
        scene.ui.eventSystem.SetSelectedGameObject(null);
        scene.ui.Advance(2f);
        // Compared for exact equality, so the content must land on its first position and not
        // merely come near it.
        Assert.Equal(adjuster.InitialPosition, content.anchoredPosition);
    }

    [Fact]
    public void The_smart_adjuster_comes_down_to_within_a_tenth_of_home()
    {
        var (content, field) = Form();
        var adjuster = content.gameObject.AddComponent<SmartKeyboardAdjuster>();
        // The area starts at 1024 and is 600 high, so it ends at 1624, the height of the canvas: a
        // keyboard along the lower edge.
        KeyboardHeightDetector.engineKeyboardArea = () => new Rect(0, 1024, 750, 600);
        scene.ui.eventSystem.SetSelectedGameObject(field);
        scene.ui.Advance(2f);
        Assert.InRange(adjuster.CurrentOffset, 100f, 600f);
        scene.ui.eventSystem.SetSelectedGameObject(null);
        scene.ui.Advance(3f);
        // Unlike the spring adjuster, a remainder of up to 0.1 is accepted here.
        Assert.InRange(adjuster.CurrentOffset, 0f, 0.1f);
    }

    [Fact]
    public void The_click_blocker_swaps_modules_with_the_keyboard_and_drops_touches_over_blocked_objects()
    {
        var es = scene.ui.eventSystem;
        var blocker = es.gameObject.AddComponent<KeyboardClickBlocker>();
        var send = UiDriver.CreateRect("Send", scene.canvas.transform, new Vector2(200, 100), new Vector2(0, 300));
        // The icon is a child of Send and carries the image that touches hit, while only Send gets
        // blocked below. The test thus shows that blocking an object covers its children.
        var icon = UiDriver.CreateRect("Icon", send, new Vector2(100, 80));
        icon.gameObject.AddComponent<Image>();
        var other = UiDriver.CreateRect("Other", scene.canvas.transform, new Vector2(200, 100), new Vector2(0, -300));
        other.gameObject.AddComponent<Image>();
        int otherClicks = 0, sendClicks = 0;
        other.gameObject.AddComponent<Button>().onClick.AddListener(() => otherClicks++);
        icon.gameObject.AddComponent<Button>().onClick.AddListener(() => sendClicks++);
        scene.ui.Frame(2);
        // The blocker says nothing as long as no keyboard has opened.
        Assert.DoesNotContain(logs, l => l.StartsWith("[KeyboardClickBlocker]"));

        TouchScreenKeyboard.SetSimulatedHeight(500);
        TouchScreenKeyboard.Open("");
        scene.ui.Frame();
        Assert.Contains("[KeyboardClickBlocker] 键盘弹出，射线拦截开启", logs);
        Assert.True(es.GetComponent<BlockInputModule>()!.enabled);
        Assert.False(es.GetComponent<StandaloneInputModule>()!.enabled);
        blocker.AddTarget(send.gameObject);
        // Added a second time on purpose; the list must still hold one entry.
        blocker.AddTarget(send.gameObject);
        Assert.Single(blocker.blockedTargets);

        Touch(scene.ui.ScreenPointOf(icon.gameObject));
        Assert.Equal(0, sendClicks);
        Assert.Contains("[BlockInputModule] 射线被屏蔽，命中: Icon", logs);
        // Other is not on the blocked list, so its click has to get through although the normal
        // input module is disabled.
        Touch(scene.ui.ScreenPointOf(other.gameObject));
        Assert.Equal(1, otherClicks);

        // Ends the keyboard without a touch; the blocker notices on the next frame and hands input
        // back to the standard module.
        TouchScreenKeyboard.activeKeyboard!.active = false;
        scene.ui.Frame();
        Assert.Contains("[KeyboardClickBlocker] 键盘收起，射线拦截关闭", logs);
        Assert.True(es.GetComponent<StandaloneInputModule>()!.enabled);
    }

    void Touch(Vector2 p)
    {
        // Brings the layout up to date first, so that the touch is tested against current
        // positions.
        Canvas.ForceUpdateCanvases();
        Input.InjectTouch(1, TouchPhase.Began, p);
        // Press and release are put in separate frames, and two more frames let the click be
        // delivered before the caller counts it.
        scene.ui.Frame();
        Input.InjectTouch(1, TouchPhase.Ended, p);
        scene.ui.Frame(2);
    }

    [Fact]
    public void The_debugger_keys_act_once_it_has_a_manager_and_count_focus_reports()
    {
        var manager = scene.canvas.gameObject.AddComponent<KeyboardAdaptiveManager>();
        var debugger = new GameObject("Debugger").AddComponent<KeyboardAdaptiveDebugger>();
        // Without a manager assigned the key must do nothing, not even to the manager that exists
        // in the scene.
        scene.ui.PressKey(KeyCode.F1);
        Assert.Equal(0, manager.ActiveInputFieldCount);

        debugger.keyboardManager = manager;
        scene.ui.PressKey(KeyCode.F1);
        scene.ui.PressKey(KeyCode.F1);
        Assert.Equal(2, manager.ActiveInputFieldCount);
        scene.ui.PressKey(KeyCode.F2);
        Assert.Equal(1, manager.ActiveInputFieldCount);
        // Long enough for the delayed check after the unfocus report; one field is still counted,
        // so the forced state remains.
        scene.ui.Advance(0.3f);
        Assert.True(manager.ForceKeyboardState);
        scene.ui.PressKey(KeyCode.F4);
        Assert.Contains("[KeyboardAdaptiveDebugger] 📊 当前键盘自适应状态:", logs);
        // The 20 is the manager's extra offset, which this test leaves unset.
        Assert.Contains("  - 额外偏移: 20", logs);
    }

    [Fact]
    public void The_debug_config_turns_every_flag_on_when_all_is_set()
    {
        var manager = scene.canvas.gameObject.AddComponent<KeyboardAdaptiveManager>();
        // Switched off first, so that a flag found on later must have been set by the config.
        manager.enableDebugLog = false;
        var field = scene.Field("Name");
        var listener = field.gameObject.AddComponent<KeyboardRtxInputFieldListener>();
        var config = ScriptableObject.CreateInstance<KeyboardDebugConfig>();
        config.enableAllDebugLogs = true;
        config.applySettings = true;
        // Called by hand, since the test changes the fields in code. It applies the settings and
        // clears applySettings, which works as a one-time trigger.
        config.OnValidate();
        Assert.False(config.applySettings);
        Assert.True(KeyboardHeightDetector.enableVerboseLog);
        Assert.True(manager.enableDebugLog && manager.logPollDetails && listener.enableDebugLog);
        // The counts match the scene: one manager, one Rtx listener on the Name field and no plain
        // listener.
        Assert.Contains("[KeyboardDebugConfig] ✅ 已应用调试设置 - 管理器: 1个, Rtx监听器: 1个, 普通监听器: 0个", logs);
        config.DisableAllDebugLogs();
        Assert.False(KeyboardHeightDetector.enableVerboseLog);
        Assert.False(listener.enableDebugLog);
    }

    [Fact]
    public void The_login_example_run_twice_registers_its_areas_once()
    {
        var example = new GameObject("Login").AddComponent<LoginSceneKeyboardExample>();
        example.loginPanel = UiDriver.CreateRect("LoginPanel", scene.canvas.transform, new Vector2(600, 600));
        example.logoArea = UiDriver.CreateRect("Logo", scene.canvas.transform, new Vector2(200, 200));
        example.usernameInputField = scene.Field("User");
        // The first frame runs the example's own setup, and the call after it repeats the setup on
        // the same objects.
        scene.ui.Frame();
        example.ReconfigureKeyboardAdaptive();
        Assert.Contains("[LoginSceneKeyboardExample] ✅ 自动创建键盘管理器", logs);
        // The login panel and the logo, each once; doubled entries would make four.
        Assert.Equal(2, example.keyboardManager!.uiObjectsToShift.Count);
        // The second run must find the listener already on the field and not add another.
        Assert.Single(example.usernameInputField.GetComponents<KeyboardInputFieldListener>());
        Assert.Contains("[LoginSceneKeyboardExample] ✅ 为用户名输入框设置键盘监听器", logs);
    }
}
