/*
 * Checks how UIPanelManager registers, shows and hides panels, and how the blocker, the bottom
 * controls and the task events follow. Tests work on a PanelScene: panels are made first, then
 * scene.Start creates the manager, binds them to its fields and runs a frame, after which the
 * manager can be called. Results are read from the panels, the blocker's place and state, the
 * recorded events and the log. UIPanelFrameTests goes further and reads drawn pixels.
 */
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Core;

public sealed class UIPanelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene is shared. Disposing it
    /// matters all the same: it unhooks the log listener and resets the task event reporter, which
    /// are static.
    /// </summary>
    readonly PanelScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Set by StartWithThree; tests that build their own panels leave them null.
    /// </summary>
    UIPanel a = null!, b = null!, side = null!;

    /// <summary>
    /// Schedule covers y 100 to 500 and Company y -350 to -50, so a tap at (0, 300) is outside
    /// Company. configureA runs while the panel is made, before the manager exists, so the manager
    /// finds the changed flags from the start.
    /// </summary>
    void StartWithThree(Action<UIPanel>? configureA = null)
    {
        a = scene.Panel("Schedule", new Vector2(0, 300), new Vector2(500, 400), configureA);
        b = scene.Panel("Company", new Vector2(0, -200), new Vector2(500, 300));
        side = scene.SideMenu("Side", new Vector2(-300, 0), new Vector2(150, 800));
        scene.Start(m =>
        {
            m.schedulePanel = a;
            m.companyPanel = b;
            // The key Settings differs from the panel's own name, Side, so this panel gets one
            // registry entry more than the other two.
            m.settingsPanel = side;
            m.clickManager = scene.clickManager;
        });
    }

    /// <summary>
    /// Long enough for the show and hide movements and for the blocker's fade to end.
    /// </summary>
    void Settle() => scene.ui.Advance(0.35f);

    [Fact]
    public void The_panel_flag_alone_decides_whether_the_others_close_whatever_the_caller_asks()
    {
        StartWithThree();
        // Only Company is changed; the other panels keep their default flag.
        b.closeOthersOnShow = false;
        scene.manager.ShowPanel("Schedule");
        scene.manager.ShowPanelExclusive("Company");
        Assert.True(a.IsOpen && b.IsOpen, "a panel that keeps the others keeps them even when shown exclusively");

        scene.manager.ShowPanel("Side");
        scene.manager.ShowPanelKeepOthers("Schedule");
        Assert.False(b.IsOpen, "a panel that closes the others closes them even when asked to keep them");
        Assert.True(side.IsOpen, "a side menu stays beside any panel");

        // Company is opened first, so that there is something for Schedule to close in the next
        // call.
        scene.manager.ShowPanel(b, false);
        scene.manager.ShowPanel(a, false);
        Assert.False(b.IsOpen, "showing by reference ignores the argument too");
    }

    [Fact]
    public void Panels_are_registered_under_key_panel_name_and_root_name_and_missing_ones_are_tolerated()
    {
        StartWithThree();
        Assert.Same(a, scene.manager.GetPanel("Schedule"));
        Assert.Same(a, scene.manager.GetPanel("ScheduleRoot"));
        Assert.True(scene.Logged("[UIPanelManager] gameChoosePanel 未绑定"));
        Assert.True(scene.Logged("[UIPanelManager] ⚠️ chatHistoryPanel 未绑定"));
        // Not every unbound field is reported: this one is empty as well, yet leaves no line in
        // the log.
        Assert.False(scene.Logged("friendMessagePanel 未绑定"));

        int logged = scene.LogCount;
        // TaskPanel is a known key without a panel. Showing it does nothing: no log line and no
        // task event, unlike the unknown name further down.
        scene.manager.ShowPanel("TaskPanel");
        Assert.Equal(logged, scene.LogCount);
        Assert.DoesNotContain("OPEN_TASK_CENTER", scene.taskEvents);

        scene.manager.HidePanel("Nope");
        // The message lists the keys in sorted order. Schedule has two entries, since its key and
        // panel name are the same, while the side menu has three: Settings, Side and SideRoot.
        Assert.True(scene.Logged("[UIPanelManager] 未找到面板 Nope，已注册的面板: Company, CompanyRoot, Schedule, ScheduleRoot, Settings, Side, SideRoot"));
        Assert.Equal(19, UIPanelManager.PanelKeys.Length);
    }

    [Fact]
    public void Showing_a_keyed_panel_reports_its_task_event_once_per_half_second()
    {
        var daily = scene.Panel("Daily", Vector2.Zero, new Vector2(300, 300));
        scene.Start(m => m.dailyPlanPanel = daily);
        // This event comes from the manager's start, before any panel is shown.
        Assert.Equal(["VIEW_CHARACTER_STATUS"], scene.taskEvents);
        scene.manager.ShowPanel("DailyPlan");
        scene.manager.HidePanel("DailyPlan");
        // No time passes between the two shows, so the second falls within the half second and
        // adds no event.
        scene.manager.ShowPanel("DailyPlan");
        Assert.Equal(["VIEW_CHARACTER_STATUS", "OPEN_TASK_CENTER"], scene.taskEvents);
        // 0.6 s takes the clock past the half second, and the next show reports again.
        scene.ui.Advance(0.6f);
        scene.manager.ShowPanel("DailyPlan");
        Assert.Equal(2, scene.taskEvents.Count(e => e == "OPEN_TASK_CENTER"));
        Assert.Null(UIPanelManager.ResolveTaskEventForPanel("Schedule"));
        // Spaces around the key are ignored when the event is looked up.
        Assert.Equal("OPEN_MESSAGE_LIST", UIPanelManager.ResolveTaskEventForPanel(" FriendMessage "));
    }

    [Fact]
    public void The_blocker_shows_for_closable_panels_only_and_goes_home_after_its_fade()
    {
        StartWithThree(c => c.closeOnOutsideClick = false);
        // Parent and index are noted before the first show, because the blocker moves into the
        // parent of the shown panel and has to return to exactly this place.
        var homeParent = scene.blocker.transform.parent;
        int homeIndex = scene.blocker.transform.GetSiblingIndex();
        scene.manager.ShowPanel("Schedule");
        // Schedule was set not to close on an outside tap, so there is nothing for the blocker to
        // catch.
        Assert.False(scene.blocker.activeSelf);

        scene.manager.ShowPanel("Company");
        Assert.True(scene.blocker.activeSelf);
        Assert.Same(scene.panelLayer, scene.blocker.transform.parent);
        Settle();
        Assert.Equal(1f, scene.blocker.GetComponent<CanvasGroup>()!.alpha, 3);

        scene.manager.HidePanel("Company");
        // The record is cleared at once, while the blocker is still fading: it is active after 0.1
        // s and gone after 0.25 s. It is back under its old parent by then.
        Assert.Null(scene.manager.CurrentActivePanel);
        scene.ui.Advance(0.1f);
        Assert.True(scene.blocker.activeSelf);
        scene.ui.Advance(0.15f);
        Assert.False(scene.blocker.activeSelf);
        Assert.Same(homeParent, scene.blocker.transform.parent);
        Assert.Equal(homeIndex, scene.blocker.transform.GetSiblingIndex());
    }

    [Fact]
    public void Hiding_a_panel_that_hides_the_bottom_controls_brings_them_back_even_while_another_such_panel_is_open()
    {
        StartWithThree();
        a.hideBottomUIOnShow = true;
        b.hideBottomUIOnShow = true;
        // Lets Company open without closing Schedule, so that two panels that hide the controls
        // are open together.
        b.closeOthersOnShow = false;
        scene.manager.ShowPanel("Schedule");
        scene.manager.ShowPanelKeepOthers("Company");
        Assert.False(scene.userChoose.activeSelf);
        Assert.False(scene.inputWrapper.activeSelf);
        // The controls follow the panel being hidden, not a count of open panels that want them
        // gone.
        scene.manager.HidePanel("Schedule");
        Assert.True(b.IsOpen);
        Assert.True(scene.userChoose.activeSelf);
        Assert.True(scene.inputWrapper.activeSelf);
    }

    [Fact]
    public void An_outside_tap_closes_the_last_panel_through_its_hide_and_the_blocker_then_lets_taps_through()
    {
        StartWithThree();
        scene.manager.ShowPanel("Company");
        Settle();
        // The point lies above Company, whose top edge is at y = -50, so the blocker receives the
        // tap.
        scene.ui.Tap(PanelScene.At(0, 300));
        Assert.False(b.IsOpen);
        scene.ui.Advance(0.25f);
        // The manager neither forgets its current panel nor hides the blocker; the blocker's filter stops taking taps.
        Assert.Same(b, scene.manager.CurrentActivePanel);
        Assert.True(scene.blocker.activeSelf);
        // An active blocker is not proof that it takes taps; only the hit test shows that.
        Assert.NotSame(scene.blocker, scene.ui.HitAt(PanelScene.At(0, 300)));
        // Showing again puts the blocker back in charge, and hiding by key clears the record and lifts it.
        scene.manager.ShowPanel("Company");
        Settle();
        Assert.Same(scene.blocker, scene.ui.HitAt(PanelScene.At(0, 300)));
        // The back key and a committed swipe close the panel by its own Hide alone, as the outside tap does.
        b.NavigateBack();
        scene.ui.Advance(0.35f);
        Assert.Same(b, scene.manager.CurrentActivePanel);
        Assert.NotSame(scene.blocker, scene.ui.HitAt(PanelScene.At(0, 300)));
        scene.manager.ShowPanel("Company");
        Settle();
        b.OnBackDragBegin();
        // The panel goes by the committed flag it is handed; distance and speed are those a real
        // swipe would report.
        b.OnBackDragEnd(600f, 2000f, true);
        scene.ui.Advance(0.35f);
        Assert.False(b.IsOpen);
        Assert.NotSame(scene.blocker, scene.ui.HitAt(PanelScene.At(0, 300)));
        scene.manager.ShowPanel("Company");
        scene.manager.HidePanel("Company");
        Assert.Null(scene.manager.CurrentActivePanel);
        scene.ui.Advance(0.25f);
        Assert.False(scene.blocker.activeSelf);
    }

    /// <summary>
    /// Counts the calls to Initialize and passes each on to the base class, so the panel still
    /// works as a normal one.
    /// </summary>
    sealed class CountingPanel : UIPanel
    {
        public int initialized;
        public override void Initialize(UIPanelManager? panelManager)
        {
            initialized++;
            base.Initialize(panelManager);
        }
    }

    [Fact]
    public void A_panel_is_set_up_once_per_registry_entry_and_works_after_it()
    {
        // Entered under its key, its panel name and its root's name: three entries.
        var p = scene.Panel<CountingPanel>("Daily", Vector2.Zero, new Vector2(300, 300));
        // The callback runs after the name has been set, so the panel name ends up empty and adds
        // no entry. The key Schedule and the root name ScheduleRoot remain, which makes two.
        var named = scene.Panel<CountingPanel>("Schedule", Vector2.Zero, new Vector2(300, 300), c => c.panelName = "");
        scene.Start(m => { m.dailyPlanPanel = p; m.schedulePanel = named; m.clickManager = scene.clickManager; });
        Assert.Equal(3, p.initialized);
        Assert.Equal(2, named.initialized);
        // Initialize ran five times in all, but each panel is listed once as a click handler.
        // Repeated set-up must not add it again.
        Assert.Equal(2, scene.clickManager.ClickHandlers.Count);
        Assert.Equal(3, scene.manager.RegisteredKeys.Count(k => ReferenceEquals(scene.manager.GetPanel(k), p)));
        scene.manager.ShowPanel("DailyPlan");
        Settle();
        Assert.True(p.IsOpen && p.panelRoot!.activeSelf);
        // Open panels are counted by registry entry, so the one open panel appears three times.
        // Code that uses this list must expect repeats.
        Assert.Equal(3, scene.manager.GetOpenPanels().Count);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_brings_the_back_dispatcher()
    {
        StartWithThree();
        Assert.NotNull(scene.manager.GetComponent<EdgeSwipeBackController>());
        var second = new GameObject("Second").AddComponent<UIPanelManager>();
        // The second manager is gone by the end of this frame, so the check has to wait for it.
        scene.ui.Frame();
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(scene.manager, UIPanelManager.Instance);
        // The start event is still there only once: the surplus manager did not report its own.
        Assert.Equal(1, scene.taskEvents.Count(e => e == "VIEW_CHARACTER_STATUS"));
    }

    [Fact]
    public void Toggling_the_map_twice_restores_the_hidden_objects_exactly_even_one_listed_twice()
    {
        StartWithThree();
        var config = new GameObject("Visibility").AddComponent<AMapKestrelVisibilityConfig>();
        var shown = new GameObject("Background");
        var wasHidden = new GameObject("Extra");
        wasHidden.SetActive(false);
        // The repeated object is the hard case. If its state were saved again at the second entry,
        // it would be recorded as hidden and would not come back. The inactive one checks that
        // closing does not switch on what was off before.
        config.hideWhenMapOpen.AddRange([shown, wasHidden, shown]);

        // The same call opens the map and, made again, closes it.
        scene.manager.OpenAmapWebTestScene();
        var view = SceneLookup.Find<AMapWebViewMapTest>();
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

static class SceneLookup
{
    /// <summary>
    /// Inactive objects are found too. The result is declared non-null even if nothing matches, so
    /// a missing object shows up only where the caller uses it.
    /// </summary>
    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(includeInactive: true)!;
}

/// <summary>
/// Looks at the drawn picture as well as the hit tests, since the object tree alone cannot show
/// whether the blocker darkens the screen.
/// </summary>
public sealed class UIPanelFrameTests : IDisposable
{
    readonly PanelScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_transparent_blocker_lies_over_the_open_panel_which_shows_undimmed_and_takes_its_own_taps()
    {
        var background = PanelScene.Image("HomeBackground", scene.canvas.transform, new Vector2(750, 1624), Vector2.Zero);
        background.transform.SetAsFirstSibling();
        // Blue at 0.91 comes out near 232, below the 240 used further down, while the white card
        // is above 250. That is how the pixel checks tell page from card.
        background.GetComponent<Image>()!.color = new Color(1f, 0.965f, 0.91f, 1f);
        var panel = scene.Panel("Company", new Vector2(0, 100), new Vector2(600, 900));
        var card = panel.panelRoot!.GetComponent<Image>()!;
        card.color = Color.white;
        card.cornerRadius = 32f;
        // The blocker shares the panel's parent: it draws above the current panel.
        scene.blocker.transform.SetParent(scene.panelLayer, false);
        // Puts the blocker below the panel at first, so that the order checked later must come
        // from showing the panel.
        scene.blocker.transform.SetAsFirstSibling();
        scene.Start(m => { m.companyPanel = panel; m.clickManager = scene.clickManager; });

        scene.manager.ShowPanel("Company");
        scene.ui.Advance(0.35f);
        Assert.True(scene.blocker.transform.GetSiblingIndex() > panel.panelRoot.transform.GetSiblingIndex());
        string png = scene.ui.CapturePng(Path.Combine(Path.GetTempPath(), "nubero-panel-open.png"));
        var r = scene.ui.renderer!;
        // Pixel rows count from the top, canvas y upwards from the centre: y = 100 gives row 1624
        // - 812 - 100 = 712, inside the card.
        var inside = r.GetPixel(375, 1624 - 812 - 100);
        var outside = r.GetPixel(20, 20);
        Assert.True(inside.r > 250 && inside.g > 250 && inside.b > 250, $"panel card is white, got {inside}");
        Assert.True(outside.r > 250 && outside.b < 240, $"the home screen beside the panel is not dimmed, got {outside}");
        Assert.True(File.Exists(png));
        File.Delete(png);
        // The blocker is drawn above the card but lets this point through. The next point, y =
        // 700, is above the card's top edge at 550 and stays with the blocker.
        Assert.Same(panel.panelRoot, scene.ui.HitAt(PanelScene.At(0, 100)));
        Assert.Same(scene.blocker, scene.ui.HitAt(PanelScene.At(0, 700)));

        scene.manager.HidePanel("Company");
        scene.ui.Advance(0.35f);
        // No capture is taken after the panel closes, so the frame is drawn here before its pixel
        // is read.
        r.RenderNow();
        var home = r.GetPixel(375, 1624 - 812 - 100);
        Assert.True(home.r > 250 && home.b < 240, $"the cream home screen shows again, got {home}");
    }
}
