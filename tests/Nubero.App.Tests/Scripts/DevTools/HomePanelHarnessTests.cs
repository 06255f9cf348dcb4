using Nubero.App.Tests.Scripts.Home;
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
        ui.Frame(2);
        var panel = EngineObject.FindObjectOfType<DailyPlanPanel>(true)!;
        harness.ShowDailyPlanPanel();
        ui.Advance(0.5f);
        Assert.True(panel.IsOpen);
        harness.TestBKClick();
        ui.Advance(0.5f);
        Assert.False(panel.IsOpen);

        var clicks = new GameObject("ClickHarness").AddComponent<PanelClickArchitectureTest>();
        ui.Frame(2);
        clicks.TestClickInterception();
        Assert.True(world.Logged("=== 测试新架构：检查点击拦截 ==="));
        harness.panelManager = null;
        harness.ShowDailyPlanPanel();
        Assert.True(world.Logged("❌ panelManager 为空"));
    }
}
