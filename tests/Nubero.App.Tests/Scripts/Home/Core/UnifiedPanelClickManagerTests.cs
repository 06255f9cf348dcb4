/*
 * Checks which open panels a tap closes, using three panels placed so that the point Outside lies
 * in none of them. The constructor hands them to the manager through scene.Start; Open shows a
 * chosen set together, and a test then taps or asks clickManager directly. exclusiveClickHandling,
 * closeOnOutsideClick and being a side menu decide the outcome. xUnit builds a new instance for
 * each test, so a setting changed in one does not reach the next.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Core;

/// <summary>Outside taps through the real blocker on the headless host.</summary>
public sealed class UnifiedPanelClickManagerTests : IDisposable
{
    readonly PanelScene scene = new();
    UIPanel top = null!, bottom = null!, side = null!;

    public UnifiedPanelClickManagerTests()
    {
        top = scene.Panel("Top", new Vector2(0, 400), new Vector2(500, 300), c => c.clickPriority = PanelClickPriority.High);
        bottom = scene.Panel("Bottom", new Vector2(0, -100), new Vector2(500, 300));
        side = scene.SideMenu("Side", new Vector2(-300, 0), new Vector2(150, 600));
        scene.Start(m =>
        {
            m.companyPanel = top;
            m.schedulePanel = bottom;
            m.settingsPanel = side;
            m.clickManager = scene.clickManager;
        });
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Top covers Y 250 to 550, Bottom Y -250 to 50 and Side X -375 to -225, so (250, 150) falls in
    /// the gap between them. Check this point again after moving or resizing a panel.
    /// </summary>
    static readonly Vector2 Outside = PanelScene.At(250, 150);

    void Open(params UIPanel[] panels)
    {
        foreach (var p in panels)
        {
            // Several panels have to be open together, so showing one must not close those shown
            // before it.
            p.closeOthersOnShow = false;
            scene.manager.ShowPanel(p);
        }
        scene.ui.Advance(0.35f);
    }

    [Fact]
    public void A_tap_outside_two_panels_closes_both_and_a_point_inside_one_closes_the_other()
    {
        Open(top, bottom);
        Assert.Contains("UIPanel(优先级:20, 独占:False)", scene.clickManager.GetDebugInfo());
        scene.ui.Tap(Outside);
        Assert.False(top.IsOpen || bottom.IsOpen);

        // The panels are shown again straight after the tap that closed them, with no wait for the
        // close to finish.
        Open(top, bottom);
        var inside = PanelScene.At(0, 400);
        // The blocker lets a tap inside a panel through to the panel itself.
        Assert.Same(top.panelRoot, scene.ui.HitAt(inside));
        scene.ui.Tap(inside);
        Assert.True(top.IsOpen && bottom.IsOpen);
        // Dispatched at a point inside one panel, only the other closes.
        scene.clickManager.HandleOutsideClick(inside);
        Assert.True(top.IsOpen);
        Assert.False(bottom.IsOpen);
    }

    [Fact]
    public void An_exclusive_panel_decides_alone()
    {
        // The first tap is inside Bottom but outside Top. Top stays open because the exclusive
        // panel alone is asked, and its answer is "inside". The second tap is outside both and
        // still closes Bottom only, although Top has the higher priority.
        bottom.exclusiveClickHandling = true;
        Open(top, bottom);
        scene.ui.Tap(PanelScene.At(0, -100));
        Assert.True(top.IsOpen && bottom.IsOpen);
        scene.ui.Tap(Outside);
        Assert.True(top.IsOpen);
        Assert.False(bottom.IsOpen);
    }

    [Fact]
    public void A_side_menu_closes_only_on_a_tap_no_other_panel_used()
    {
        Open(side, bottom);
        // Closing Bottom uses up this tap, so the side menu survives it. The second tap finds no
        // other open panel and reaches the menu.
        scene.ui.Tap(Outside);
        Assert.False(bottom.IsOpen);
        Assert.True(side.IsOpen);
        scene.ui.Advance(0.3f);
        scene.ui.Tap(Outside);
        Assert.False(side.IsOpen);
    }

    [Fact]
    public void A_panel_that_ignores_outside_taps_does_not_count_as_handled()
    {
        // Bottom is open and the tap is outside it, but it does not react, so the tap is still
        // unused and closes the side menu the first time.
        bottom.closeOnOutsideClick = false;
        Open(side, bottom);
        scene.ui.Tap(Outside);
        Assert.True(bottom.IsOpen);
        Assert.False(side.IsOpen);
    }

    [Fact]
    public void Taps_on_the_bottom_controls_pass_through_the_blocker()
    {
        Open(top);
        // Both controls stay the topmost hit while a panel is open; at Outside the blocker itself
        // is hit.
        Assert.Same(scene.inputWrapper, scene.ui.HitAt(PanelScene.At(0, -580)));
        Assert.Same(scene.userChoose, scene.ui.HitAt(PanelScene.At(0, -700)));
        Assert.Same(scene.blocker, scene.ui.HitAt(Outside));
    }

    [Fact]
    public void Dispatch_and_intercept_answers_without_open_panels()
    {
        Assert.Equal("打开的面板: []", scene.clickManager.GetDebugInfo());
        Assert.False(scene.clickManager.ShouldInterceptClick(Outside));
        Open(top);
        Assert.True(scene.clickManager.ShouldInterceptClick(Outside));
        Assert.False(scene.clickManager.ShouldInterceptClick(PanelScene.At(0, 400)));
        Assert.Equal("打开的面板: [UIPanel(优先级:20, 独占:False)]", scene.clickManager.GetDebugInfo());
    }

    /// <summary>
    /// The blocker cannot know this private type, so it can reach these fields only by their names.
    /// Their names and order are part of the test: showButton has to stand before showSideMenuBtn
    /// and stay null.
    /// </summary>
    sealed class OlderSideMenuPanel : UIPanel
    {
        public GameObject? sideMenu;
        public GameObject? showButton = null;
        public GameObject? showSideMenuBtn;
    }

    [Fact]
    public void Side_menu_parts_are_found_by_field_name_and_only_the_first_show_button_field_counts()
    {
        var panel = new GameObject("Older").AddComponent<OlderSideMenuPanel>();
        GameObject Part(string name, float x) => UiDriver.CreateRect(name, scene.canvas.transform, new Vector2(100, 100), new Vector2(x, 0)).gameObject;
        panel.sideMenu = Part("Menu", -200);
        panel.showSideMenuBtn = Part("Show", 200);
        // No frame runs between creating the parts and asking about them, so the canvas is updated
        // by hand first.
        Canvas.ForceUpdateCanvases();
        var blocker = scene.blocker.GetComponent<UnifiedOutsideClickHandler>()!;
        Assert.True(blocker.CheckSideMenuPanelArea(panel, PanelScene.At(-200, 0), null));
        // showButton is the panel's first show-button field: empty, so the second one is not asked.
        Assert.False(blocker.CheckSideMenuPanelArea(panel, PanelScene.At(200, 0), null));
        // A menu that is set but inactive does not count as hit, though the point still lies in
        // its rect.
        panel.sideMenu.SetActive(false);
        Assert.False(blocker.CheckSideMenuPanelArea(panel, PanelScene.At(-200, 0), null));
    }
}
