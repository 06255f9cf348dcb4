using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Core;

public sealed class UIPanelManagerTests : IDisposable
{
    readonly PanelScene scene = new();

    public void Dispose() => scene.Dispose();

    UIPanel a = null!, b = null!, side = null!;

    void StartWithThree(Action<UIPanel>? configureA = null)
    {
        a = scene.Panel("Schedule", new Vector2(0, 300), new Vector2(500, 400), configureA);
        b = scene.Panel("Company", new Vector2(0, -200), new Vector2(500, 300));
        side = scene.Panel("Side", new Vector2(-300, 0), new Vector2(150, 800), c =>
        {
            c.isSideMenu = true;
            c.clickPriority = PanelClickPriority.SideMenu;
            c.animationType = PanelAnimationType.SlideFromLeft;
        });
        scene.Start(m =>
        {
            m.schedulePanel = a;
            m.companyPanel = b;
            m.settingsPanel = side;
            m.clickManager = scene.clickManager;
        });
    }

    void Settle() => scene.ui.Advance(0.35f);

    [Fact]
    public void The_close_others_argument_decides_and_the_panel_flag_is_the_default()
    {
        StartWithThree();
        b.closeOthersOnShow = false;
        scene.manager.ShowPanel("Schedule");
        scene.manager.ShowPanelKeepOthers("Company");
        Assert.True(a.IsOpen && b.IsOpen);

        scene.manager.ShowPanel("Side");
        scene.manager.ShowPanelExclusive("Company");
        Assert.False(a.IsOpen);
        Assert.True(side.IsOpen, "a side menu stays beside any panel");

        scene.manager.ShowPanel("Schedule");
        Assert.False(b.IsOpen, "the panel's own flag closes the others when the caller does not say");
    }

    [Fact]
    public void Panels_are_registered_under_key_panel_name_and_root_name_and_missing_ones_are_tolerated()
    {
        StartWithThree();
        Assert.Same(a, scene.manager.GetPanel("Schedule"));
        Assert.Same(a, scene.manager.GetPanel("ScheduleRoot"));
        Assert.True(scene.Logged("[UIPanelManager] gameChoosePanel 未绑定"));
        Assert.True(scene.Logged("[UIPanelManager] ⚠️ chatHistoryPanel 未绑定"));
        Assert.False(scene.Logged("friendMessagePanel 未绑定"));

        scene.manager.ShowPanel("TaskPanel");
        Assert.True(scene.Logged("[UIPanelManager] 面板 TaskPanel 未注册，无法打开"));
        Assert.DoesNotContain("OPEN_TASK_CENTER", scene.taskEvents);

        scene.manager.HidePanel("Nope");
        Assert.True(scene.Logged("[UIPanelManager] 未找到面板 Nope，已注册的面板: Company, CompanyRoot, Schedule, ScheduleRoot, Settings, Side, SideRoot"));
        Assert.Equal(19, UIPanelManager.PanelKeys.Length);
    }

    [Fact]
    public void Showing_a_keyed_panel_reports_its_task_event_once_per_half_second()
    {
        var daily = scene.Panel("Daily", Vector2.Zero, new Vector2(300, 300));
        scene.Start(m => m.dailyPlanPanel = daily);
        Assert.Equal(["VIEW_CHARACTER_STATUS"], scene.taskEvents);
        scene.manager.ShowPanel("DailyPlan");
        scene.manager.HidePanel("DailyPlan");
        scene.manager.ShowPanel("DailyPlan");
        Assert.Equal(["VIEW_CHARACTER_STATUS", "OPEN_TASK_CENTER"], scene.taskEvents);
        scene.ui.Advance(0.6f);
        scene.manager.ShowPanel("DailyPlan");
        Assert.Equal(2, scene.taskEvents.Count(e => e == "OPEN_TASK_CENTER"));
        Assert.Null(UIPanelManager.ResolveTaskEventForPanel("Schedule"));
        Assert.Equal("OPEN_MESSAGE_LIST", UIPanelManager.ResolveTaskEventForPanel(" FriendMessage "));
    }

    [Fact]
    public void The_blocker_shows_for_closable_panels_only_and_goes_home_after_its_fade()
    {
        StartWithThree(c => c.closeOnOutsideClick = false);
        var homeParent = scene.blocker.transform.parent;
        int homeIndex = scene.blocker.transform.GetSiblingIndex();
        scene.manager.ShowPanel("Schedule");
        Assert.False(scene.blocker.activeSelf);

        scene.manager.ShowPanel("Company");
        Assert.True(scene.blocker.activeSelf);
        Assert.Same(scene.panelLayer, scene.blocker.transform.parent);
        Settle();
        Assert.Equal(1f, scene.blocker.GetComponent<CanvasGroup>()!.alpha, 3);

        scene.manager.HidePanel("Company");
        Assert.Null(scene.manager.CurrentActivePanel);
        scene.ui.Advance(0.1f);
        Assert.True(scene.blocker.activeSelf);
        scene.ui.Advance(0.15f);
        Assert.False(scene.blocker.activeSelf);
        Assert.Same(homeParent, scene.blocker.transform.parent);
        Assert.Equal(homeIndex, scene.blocker.transform.GetSiblingIndex());
    }

    [Fact]
    public void Bottom_controls_stay_hidden_while_any_panel_that_hides_them_is_open()
    {
        StartWithThree();
        a.hideBottomUIOnShow = true;
        b.hideBottomUIOnShow = true;
        scene.manager.ShowPanel("Schedule");
        scene.manager.ShowPanelKeepOthers("Company");
        Assert.False(scene.userChoose.activeSelf);
        scene.manager.HidePanel("Schedule");
        Assert.False(scene.userChoose.activeSelf);
        Assert.False(scene.inputWrapper.activeSelf);
        scene.manager.HidePanel("Company");
        Assert.True(scene.userChoose.activeSelf);
        Assert.True(scene.inputWrapper.activeSelf);
    }

    [Fact]
    public void An_outside_tap_that_closes_the_last_panel_hides_the_blocker_and_clears_the_current_panel()
    {
        StartWithThree();
        scene.manager.ShowPanel("Company");
        Settle();
        scene.ui.Tap(PanelScene.At(0, 300));
        Assert.False(b.IsOpen);
        Assert.Null(scene.manager.CurrentActivePanel);
        scene.ui.Advance(0.25f);
        Assert.False(scene.blocker.activeSelf);
        // With the blocker gone the screen below takes taps again.
        Assert.NotSame(scene.blocker, scene.ui.HitAt(PanelScene.At(0, 300)));
    }

    [Fact]
    public void Toggling_the_map_twice_restores_the_hidden_objects_exactly()
    {
        StartWithThree();
        var config = new GameObject("Visibility").AddComponent<AMapKestrelVisibilityConfig>();
        var shown = new GameObject("Background");
        var wasHidden = new GameObject("Extra");
        wasHidden.SetActive(false);
        config.hideWhenMapOpen.AddRange([shown, wasHidden]);

        scene.manager.OpenAmapWebTestScene();
        var view = UnityLike.Find<AMapWebViewMapTest>();
        Assert.True(view.isMapOpen);
        Assert.True(view.useNativeAndroidMap && view.renderWebViewBehindKestrel && view.enableFloatingActions);
        Assert.False(shown.activeSelf);
        Assert.Contains("OPEN_CITY_MAP", scene.taskEvents);

        scene.manager.OpenAmapWebTestScene();
        Assert.False(view.isMapOpen);
        Assert.True(shown.activeSelf);
        Assert.False(wasHidden.activeSelf);
    }
}

static class UnityLike
{
    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(includeInactive: true)!;
}
