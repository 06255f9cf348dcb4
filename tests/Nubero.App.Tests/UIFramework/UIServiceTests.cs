/*
 * Tests the UI service and its root over running frames: opening, covering, reusing and closing
 * views, the input blocker, the back key, and the setup of canvas and layers. Most tests register
 * probe templates, open them through the service of a fresh UIWorld, and read the outcome from the
 * probes' events, IsOpen and the root. A template must be registered before its view is opened.
 * Loads and fades need frames to finish, so many checks depend on how much time was advanced just
 * before them.
 */
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

public class UIServiceTests
{
    [Fact]
    public void A_page_opened_over_another_covers_it_and_going_back_uncovers_it_with_its_last_arguments()
    {
        using var w = new UIWorld();
        ProbeView.Register("PageA", UILayer.Page);
        ProbeView.Register("PageB", UILayer.Page);
        var svc = w.Service;

        var a = w.Wait(svc.OpenAsync("PageA", new ProbeArgs("first")));
        // This second open replaces the stored arguments, so "second" is what the page must
        // receive when it is uncovered later.
        w.Wait(svc.OpenAsync("PageA", new ProbeArgs("second")));
        var b = w.Wait(svc.OpenAsync("PageB", new ProbeArgs("b")));
        w.ui.Advance(0.5f);

        // A covered page is deactivated and its presenter closed, but it stays in the page stack
        // and so still counts as open.
        Assert.False(a.gameObject.activeSelf);
        Assert.True(svc.IsOpen("PageA"));
        Assert.Equal("close", ((ProbeView)a).events[^1]);

        // PageA lies under PageB, and only the current page may be closed by name, so this logs a
        // warning and changes nothing.
        svc.Close("PageA");
        Assert.True(w.Logged("[UIService] 仅允许关闭当前 Page：PageA", LogType.Warning));
        Assert.True(svc.IsOpen("PageA"));

        svc.GoBack();
        Assert.False(svc.IsOpen("PageB"));
        Assert.False(a.gameObject.activeSelf); // A comes back only once B has finished hiding
        w.ui.Advance(0.3f);
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal("open:second", ((ProbeView)a).events[^1]);
        // The variable still holds a reference; comparing it with null gives true because the
        // engine treats a destroyed object as null.
        Assert.True(b == null, "B is destroyed after closing");
        Assert.True(UIRuntime.HasActivePage);

        svc.GoBack();
        w.ui.Advance(0.3f);
        Assert.False(UIRuntime.HasActivePage);
        svc.GoBack(); // nothing left: nothing happens
    }

    [Fact]
    public void Reopening_an_open_name_reruns_open_without_touching_the_stack_or_the_blocker()
    {
        using var w = new UIWorld();
        ProbeView.Register("PageA", UILayer.Page);
        ProbeView.Register("PageB", UILayer.Page);
        var svc = w.Service;
        var a = (ProbeView)w.Wait(svc.OpenAsync("PageA"));
        w.Wait(svc.OpenAsync("PageB"));
        w.ui.Advance(0.3f);

        // PageA is covered at this point. Opening it again shows it and passes the new arguments,
        // but does not move it above PageB in the stack.
        w.Wait(svc.OpenAsync("PageA", new ProbeArgs("again")));
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal("open:again", a.events[^1]);
        Assert.False(w.Service.Root.IsInputBlocked);

        svc.GoBack(); // still closes B, the top of the stack
        Assert.False(svc.IsOpen("PageB"));
    }

    [Fact]
    public void A_kept_alive_view_is_reused_with_its_presenter_and_goes_back_on_top()
    {
        using var w = new UIWorld();
        var built = ProbeView.Register("KeepPopup", UILayer.Popup, cache: UICachePolicy.KeepAlive);
        ProbeView.Register("OtherPopup", UILayer.Popup);
        var svc = w.Service;

        var first = (ProbeView)w.Wait(svc.OpenAsync("KeepPopup"));
        var presenter = first.Presenter;
        // With KeepAlive, closing only hides the object, so the next open can find the same view
        // and presenter instead of building new ones.
        svc.Close("KeepPopup");
        w.ui.Advance(0.3f);
        Assert.False(first.gameObject.activeSelf);
        Assert.False(svc.IsOpen("KeepPopup"));
        // Puts another popup on top of the layer; without it the sibling index check at the end
        // would prove nothing.
        w.Wait(svc.OpenAsync("OtherPopup"));

        var second = (ProbeView)w.Wait(svc.OpenAsync("KeepPopup", new ProbeArgs("back")));
        Assert.Same(first, second);
        Assert.Same(presenter, second.Presenter);
        Assert.Equal(1, built[0]);
        Assert.Equal(1, first.events.Count(e => e == "init"));
        Assert.DoesNotContain("dispose", first.events);
        // The last child of a layer is its topmost view.
        Assert.Equal(second.transform.parent!.childCount - 1, second.transform.GetSiblingIndex());
    }

    [Fact]
    public void Two_opens_of_one_name_during_the_template_load_share_one_instance()
    {
        using var w = new UIWorld();
        var built = ProbeView.Register("SlowPopup", UILayer.Popup);
        var svc = w.Service;

        // Both opens start before any frame runs, so the second arrives while the first is still
        // loading its template.
        var t1 = svc.OpenAsync("SlowPopup", new ProbeArgs("one"));
        var t2 = svc.OpenAsync("SlowPopup", new ProbeArgs("two"));
        Assert.False(t1.IsCompleted); // the template load takes a frame
        var v1 = w.Wait(t1);
        var v2 = w.Wait(t2);

        Assert.Same(v1, v2);
        Assert.Equal(1, built[0]);
        Assert.Single(w.Service.Root.GetLayer(UILayer.Popup).GetChildren());
        // The shared view ends up with the arguments of the later call.
        Assert.Equal("open:two", ((ProbeView)v1).events[^1]);
    }

    [Fact]
    public void The_blocker_rises_for_blocking_popups_and_a_tap_on_it_goes_to_the_topmost_one()
    {
        using var w = new UIWorld();
        ProbeView.Register("Page", UILayer.Page);
        ProbeView.Register("Sys", UILayer.System);
        // The add argument swaps in a probe that counts the blocker taps it is given, which the
        // plain ProbeView does not.
        ProbeView.Register("Pop1", UILayer.Popup, add: go => go.AddComponent<BlockerProbeView>());
        ProbeView.Register("Pop2", UILayer.Popup, add: go => go.AddComponent<BlockerProbeView>());
        ProbeView.Register("Over", UILayer.Overlay, add: go => go.AddComponent<BlockerProbeView>());
        var svc = w.Service;
        var root = svc.Root;

        w.Wait(svc.OpenAsync("Page"));
        w.Wait(svc.OpenAsync("Sys"));
        Assert.False(root.IsInputBlocked); // pages and system views never raise it

        var p1 = (BlockerProbeView)w.Wait(svc.OpenAsync("Pop1"));
        var p2 = (BlockerProbeView)w.Wait(svc.OpenAsync("Pop2"));
        Assert.True(root.IsInputBlocked);
        w.ui.Advance(0.3f);
        TapBlocker(w);
        // Pop2 was opened last and is on top, so it alone gets the tap.
        Assert.Equal((0, 1), (p1.blockerTaps, p2.blockerTaps));

        w.Wait(svc.OpenAsync("Pop1")); // re-opened last: now on top of its layer
        TapBlocker(w);
        Assert.Equal((1, 1), (p1.blockerTaps, p2.blockerTaps));

        var over = (BlockerProbeView)w.Wait(svc.OpenAsync("Over"));
        w.ui.Advance(0.3f);
        // The overlay layer lies above the popups, so this tap goes to Over and both popup counts
        // stay at 1.
        TapBlocker(w);
        Assert.Equal((1, 1, 1), (p1.blockerTaps, p2.blockerTaps, over.blockerTaps));

        // Three blocking views are open, and the blocker must be down once the last of them has
        // closed.
        foreach (var n in new[] { "Pop1", "Pop2", "Over" }) svc.Close(n);
        w.ui.Advance(0.3f);
        Assert.False(root.IsInputBlocked);
    }

    static void TapBlocker(UIWorld w)
    {
        // A corner of the screen: the blocker, not a popup (the probes draw nothing).
        w.ui.Tap(new Vector2(5, 5));
    }

    [Fact]
    public void HasActiveUI_ignores_non_blocking_system_views_and_is_false_before_the_service_exists()
    {
        using var w = new UIWorld();
        // These checks must come before the first use of UIRuntime.Service, which brings up the
        // root.
        Assert.False(UIRuntime.HasActiveUI);
        Assert.False(UIRuntime.HasActivePage);
        Assert.Null(EngineObject.FindObjectOfType<UIRoot>(true)); // asking created nothing

        ProbeView.Register("Mark", UILayer.System, blocks: false);
        ProbeView.Register("SysBlocking", UILayer.System, blocks: true);
        var svc = UIRuntime.Service;
        w.Wait(svc.OpenAsync("Mark"));
        Assert.False(UIRuntime.HasActiveUI);
        w.Wait(svc.OpenAsync("SysBlocking"));
        Assert.True(UIRuntime.HasActiveUI);
        // No frame runs after this call, so the view is still fading when the next check finds
        // that it no longer counts.
        svc.Close("SysBlocking");
        Assert.False(UIRuntime.HasActiveUI); // a closing view no longer counts
    }

    [Fact]
    public void A_view_without_transition_finishes_closing_inside_Close()
    {
        using var w = new UIWorld();
        // The default fade needs frames to finish. With None, the presenter is disposed and the
        // blocker lowered before Close returns, so this test advances no time after it.
        ProbeView.Register("Instant", UILayer.Popup, transition: UITransitionType.None);
        var svc = w.Service;
        var v = (ProbeView)w.Wait(svc.OpenAsync("Instant"));
        Assert.True(svc.Root.IsInputBlocked);
        svc.Close("Instant");
        Assert.Contains("dispose", v.events);
        Assert.False(svc.Root.IsInputBlocked);
    }

    [Fact]
    public void Opens_of_a_blank_or_unknown_view_fail_with_errors_that_name_it()
    {
        using var w = new UIWorld();
        var svc = w.Service;

        // A failed open reports through its task, so frames must run before the exception can be
        // read. Close and IsOpen below throw directly at the caller.
        var missing = w.WaitFailure(svc.OpenAsync("NoSuchView"));
        Assert.IsType<InvalidOperationException>(missing);
        Assert.Equal("无法加载 UI：NoSuchView，资源键：UI/NoSuchView。", missing.Message);

        var blank = w.WaitFailure(svc.OpenAsync("  "));
        Assert.Equal("uiName", Assert.IsType<ArgumentException>(blank).ParamName);
        Assert.Throws<ArgumentException>(() => svc.Close(""));
        Assert.Throws<ArgumentException>(() => svc.IsOpen(null!));
        // The block drops the returned task, so this checks for an exception thrown by the call
        // itself, not one stored in the task.
        Assert.Throws<ArgumentException>(() => { _ = new ResourcesUIAssetLoader().LoadPrefabAsync(" "); });

        Resources.RegisterTemplate("UI/NoView", () => new GameObject("NoView", typeof(RectTransform)));
        var noView = w.WaitFailure(svc.OpenAsync("NoView"));
        Assert.EndsWith("NoView。", noView.Message);
        // The object instantiated from the rejected template must not be left in the scene.
        Assert.Null(GameObject.Find("NoView"));
        Assert.False(svc.IsOpen("NoView"));

        ProbeView.Register("Typed", UILayer.Popup);
        // The expected type is checked against a view that has already opened: the call fails, but
        // the view stays open.
        var wrongType = w.WaitFailure(svc.OpenAsync<BlockerProbeView>("Typed"));
        Assert.Equal("UI Typed 未挂载期望的 View 类型 BlockerProbeView。", wrongType.Message);
        Assert.True(svc.IsOpen("Typed"));
    }

    [Fact]
    public void One_back_key_press_closes_the_top_page_and_reaches_the_home_back_handler_too()
    {
        using var w = new UIWorld();
        ProbeView.Register("PageA", UILayer.Page);
        ProbeView.Register("PageB", UILayer.Page);
        var swipe = new GameObject("Swipe").AddComponent<EdgeSwipeBackController>();
        var home = new HomeBackProbe();
        swipe.Register(home);
        var svc = w.Service;
        w.Wait(svc.OpenAsync("PageA"));
        w.Wait(svc.OpenAsync("PageB"));
        int raised = 0;
        svc.Root.BackRequested += () => raised++;

        // The two back dispatchers do not coordinate: one press reaches both.
        w.ui.PressKey(KeyCode.Escape);
        Assert.Equal(1, raised);
        Assert.False(svc.IsOpen("PageB"));
        Assert.True(svc.IsOpen("PageA"));
        Assert.Equal(1, home.backs);
        // Lets PageB finish fading before the second press, which closes PageA and brings both
        // counters to 2.
        w.ui.Advance(0.3f);
        w.ui.PressKey(KeyCode.Escape);
        w.ui.Advance(0.3f);
        Assert.False(UIRuntime.HasActivePage);
        Assert.Equal((2, 2), (raised, home.backs));
    }

    [Fact]
    public void The_back_key_closes_neither_a_popup_nor_the_page_under_it_and_goes_back_once_the_popup_is_closed()
    {
        using var w = new UIWorld();
        ProbeView.Register("PageA", UILayer.Page);
        // Popups here do not block input, which shows that an open popup holds back the key even
        // when the blocker is down.
        ProbeView.Register("PopupA", UILayer.Popup, blocks: false);
        ProbeView.Register("Mark", UILayer.System, blocks: false);
        var svc = w.Service;
        w.Wait(svc.OpenAsync("Mark"));
        // The first press meets a popup with no page below it; the second, further down, meets a
        // popup with PageA open as well.
        w.Wait(svc.OpenAsync("PopupA"));
        w.ui.PressKey(KeyCode.Escape);
        Assert.True(svc.IsOpen("PopupA"));

        w.Wait(svc.OpenAsync("PageA"));
        w.Wait(svc.OpenAsync("PopupA"));
        w.ui.PressKey(KeyCode.Escape);
        w.ui.Advance(0.3f);
        Assert.True(svc.IsOpen("PageA"));
        Assert.True(svc.IsOpen("PopupA"));

        // A system view (the watermark) is no popup: with the popup gone the key goes back.
        svc.Close("PopupA");
        w.ui.Advance(0.3f);
        w.ui.PressKey(KeyCode.Escape);
        w.ui.Advance(0.3f);
        Assert.False(svc.IsOpen("PageA"));
        Assert.True(svc.IsOpen("Mark"));
    }

    [Fact]
    public void The_root_canvas_scales_by_height_on_a_tablet_and_in_a_window_wider_than_the_phone_and_evenly_on_a_phone()
    {
        using var w = new UIWorld();
        var scaler = w.Service.Root.GetComponent<CanvasScaler>()!;
        // A laptop's 16:9 window keeps a page at its phone size, as the home and the mini-game canvases do.
        foreach (var (width, height, match) in new[] { (1920, 1080, 1f), (1280, 800, 1f), (1536, 2048, 1f), (450, 975, 0.5f), (1080, 2400, 0.5f) })
        {
            // The scaler picks up a new screen size while frames run, so each size needs a short
            // advance before its match value is read. For example, 1536x2048 has a side ratio of
            // 0.75 and matches by height (1), while 450x975 has about 0.46 and matches evenly
            // (0.5).
            Screen.SetSize(width, height);
            w.ui.Advance(0.05f);
            Assert.True(match == scaler.matchWidthOrHeight, $"{width}x{height} matches {scaler.matchWidthOrHeight}");
        }
    }

    /// <summary>
    /// The shorter side is divided by the longer, so orientation does not matter: 1536x2048 and
    /// 2048x1536 both give 0.75 and pass, while 1080x2400 gives 0.45 and does not. An empty 0x0
    /// screen must give false.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(1080, 2400, false)]
    [InlineData(0, 0, false)]
    [InlineData(2048, 1536, true)]
    public void Tablet_layout_is_a_short_to_long_side_ratio_of_at_least_0_6(int width, int height, bool tablet)
    {
        Assert.Equal(tablet, UIScreenLayout.UsesTabletLayout(width, height));
    }

    [Fact]
    public void A_root_found_in_the_scene_reuses_its_children_and_puts_them_in_order()
    {
        using var w = new UIWorld();
        var go = new GameObject("UIRoot", typeof(RectTransform));
        go.AddComponent<Canvas>();
        go.AddComponent<UIRoot>();
        // The children are made in the wrong order on purpose and without components, so the
        // checks below can show what Create sorts and adds.
        foreach (var n in new[] { "SystemLayer", "PopupLayer", "InputBlocker", "OverlayLayer", "PageLayer" })
            new GameObject(n, typeof(RectTransform)).transform.SetParent(go.transform, false);
        var blocker = go.transform.Find("InputBlocker")!;

        // Create takes over the UIRoot already in the scene, keeping its object and its children
        // instead of making a second root.
        var root = UIRoot.Create();
        Assert.Same(go, root.gameObject);
        Assert.Equal(new[] { "PageLayer", "InputBlocker", "PopupLayer", "OverlayLayer", "SystemLayer" },
            go.transform.GetChildren().Select(c => c.name));
        Assert.Same(blocker, go.transform.Find("InputBlocker"));
        Assert.NotNull(blocker.GetComponent<Button>());
        Assert.Equal(new Color(0, 0, 0, 0.45f), blocker.GetComponent<Image>()!.color);
        Assert.Equal(1000, go.GetComponent<Canvas>()!.sortingOrder);

        // Order is also repaired later: asking for a layer that has been moved to the end puts it
        // back at its own place, index 0 for pages.
        go.transform.Find("PageLayer")!.SetAsLastSibling();
        var page = root.GetLayer(UILayer.Page);
        Assert.Equal(0, page.GetSiblingIndex());
    }

    [Fact]
    public void A_layer_child_without_a_rectangle_is_not_taken_and_a_stretched_layer_is_made_beside_it()
    {
        using var w = new UIWorld();
        var go = new GameObject("UIRoot", typeof(RectTransform));
        go.AddComponent<Canvas>();
        go.AddComponent<UIRoot>();
        // Made without a RectTransform, this child has the right name but only a plain Transform,
        // so it cannot serve as a layer.
        var plain = new GameObject("PageLayer");
        plain.transform.SetParent(go.transform, false);

        var page = UIRoot.Create().GetLayer(UILayer.Page);
        Assert.NotSame(plain.transform, page);
        Assert.Equal("PageLayer", page.name);
        // Anchors from zero to one stretch the new layer over the whole root.
        Assert.Equal((Vector2.Zero, Vector2.One), (page.anchorMin, page.anchorMax));
    }
}
