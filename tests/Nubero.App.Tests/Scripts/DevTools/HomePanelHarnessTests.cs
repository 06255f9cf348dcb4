/*
 * Places small harness components on the signed-in home scene, calls their methods directly, and
 * checks the panel state and the log lines they leave. Each harness is added after the home has
 * booted and is given frames to start, since it looks for objects that the home holds. The
 * keyboard readout is driven differently: its mode is set as a field, and its text is read after
 * the next frame.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The task-centre harnesses placed on the real home scene.</summary>
public class HomePanelHarnessTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomePanelHarnessTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void The_task_centre_harness_shows_it_its_background_tap_closes_it_and_a_missing_host_only_logs()
    {
        BootSignedIn();
        var harness = new GameObject("Harness").AddComponent<DailyPlanPanelTest>();
        // The test never hands the harness its panel manager, so the harness has to find it by
        // itself in these frames.
        ui.Frame(2);
        var panel = EngineObject.FindObjectOfType<DailyPlanPanel>(true)!;
        harness.ShowDailyPlanPanel();
        // Opening and closing are each given half a second before the state is read.
        ui.Advance(0.5f);
        Assert.True(panel.IsOpen);
        harness.TestBKClick();
        ui.Advance(0.5f);
        Assert.False(panel.IsOpen);

        var clicks = new GameObject("ClickHarness").AddComponent<PanelClickArchitectureTest>();
        ui.Frame(2);
        clicks.TestClickInterception();
        Assert.True(world.Logged("=== 测试新架构：检查点击拦截 ==="));
        // Clearing the reference after start-up reaches the missing-host branch, which logs a line
        // and does not throw.
        harness.panelManager = null;
        harness.ShowDailyPlanPanel();
        Assert.True(world.Logged("❌ panelManager 为空"));
    }

    [Fact]
    public void The_status_checks_report_the_task_centre_and_the_work_list_button_as_the_home_scene_holds_them()
    {
        BootSignedIn();
        var plan = new GameObject("Harness").AddComponent<DailyPlanPanelTest>();
        var work = new GameObject("WorkHarness").AddComponent<WorkListButtonTest>();
        ui.Frame(2);
        // Only objects in use are found: the task centre open, and a work-list button as the older home had.
        plan.ShowDailyPlanPanel();
        ui.Advance(0.5f);
        var button = UiDriver.CreateRect("workList", UiDriver.CreateCanvas().transform, new Vector2(100f, 100f)).gameObject.AddComponent<Button>();
        // An empty listener is enough, since the check reports the number of listeners: one here,
        // hence the expected count of 1.
        button.onClick.AddListener(() => { });
        // Lines from booting and opening are dropped, so the matches below can come only from the
        // two status checks.
        world.logs.Clear();
        plan.CheckDailyPlanPanelStatus();
        work.CheckWorkListStatus();
        foreach (var line in new[] { "=== 检查 DailyPlanPanel 状态 ===", "✓ DaylyPlanPanel 找到: DaylyPlanPanel", "✓ DailyPlanPanel 组件存在，是否打开: True",
                     "✓ BK 找到", "✓ BK Button 存在，可交互: True", "✓ Task 找到", "=== 检查 workList 状态 ===", "✓ workList 找到: workList",
                     "✓ Button 组件存在，可交互: True", "✓ 事件数量: 1" })
            Assert.True(world.Logged(line), line);
        // The home is built in code, so its background's listeners are all counted: none would be persistent.
        Assert.True(world.Logged("✓ BK Button 事件数量: 1"));
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Error && l.message.StartsWith("❌"));

        // Without the objects each check says what is missing and stops.
        EngineObject.DestroyImmediate(GameObject.Find("DaylyPlanPanel")!);
        // Removal has to be immediate because the checks run in the same frame; a deferred destroy
        // would leave the objects to be found.
        EngineObject.DestroyImmediate(GameObject.Find("workList")!);
        plan.CheckDailyPlanPanelStatus();
        work.CheckWorkListStatus();
        Assert.True(world.Logged("❌ DaylyPlanPanel 对象未找到"));
        Assert.True(world.Logged("❌ workList 对象未找到"));
    }

    [Fact]
    public void The_keyboard_readout_measures_the_engines_keyboard_and_without_the_native_window_keeps_its_start_failure()
    {
        BootSignedIn();
        var tool = new GameObject("KeyboardDiagnosticTool").AddComponent<KeyboardDiagnosticTool>();
        Assert.StartsWith("初始化失败: ", tool.logText);
        // Switching to mode 2 must not overwrite the failure text, whereas mode 1 below replaces
        // it with its own readout.
        tool.testMode = 2;
        ui.Frame();
        Assert.StartsWith("初始化失败: ", tool.logText);

        tool.testMode = 1;
        ui.Frame();
        Assert.StartsWith("[模式1: Kestrel API]\n状态: 键盘未开启", tool.logText);
        // A quarter of the screen is above zero, and dividing it by a start height of 0 gives
        // positive infinity; a keyboard height of 0 would give NaN instead.
        TouchScreenKeyboard.SetSimulatedHeight(Screen.height / 4f);
        try
        {
            ui.Tap("inputField");
            ui.Frame();
            // The ratio is taken over the window height read at the start, which this desktop cannot give.
            Assert.True(float.IsPositiveInfinity(tool.detectedRatio));
            Assert.Contains("键盘可见: Yes", tool.logText);
            Assert.Contains("屏幕高度: 0\n", tool.logText);
        }
        finally { TouchScreenKeyboard.SetSimulatedHeight(0f); }
        tool.ResetDetection();
        // A frame passes after the reset to show that the next update leaves the stopped text and
        // the zeros alone.
        ui.Frame();
        Assert.Equal(("已停止", 0f, 0), (tool.logText, tool.detectedRatio, tool.testMode));
    }
}
