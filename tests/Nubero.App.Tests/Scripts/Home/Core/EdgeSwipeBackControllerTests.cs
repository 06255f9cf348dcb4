/*
 * Drives the edge-swipe back controller with simulated mouse and key input and checks which
 * registered handler receives which callbacks. The constructor makes the screen and the controller
 * and runs one frame; a test then registers fake handlers, which write each call into a list.
 * Press, Move and Release each inject one pointer state and run frames, so the controller meets
 * the stages of a swipe in separate frames. The last test leaves the controller aside and drives a
 * SlideDragBackSession directly.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Core;

public sealed class EdgeSwipeBackControllerTests : IDisposable
{
    /// <summary>
    /// Stands in for a page that can go back. One flag, active, answers both IsBackHandlerActive
    /// and CanNavigateBack, and the order of calls is kept as plain strings.
    /// </summary>
    sealed class FakeHandler(int priority, bool drag = true) : INavigationBackHandler
    {
        public readonly List<string> calls = new();
        public RectTransform? target = UiDriver.CreateRect("Page", new GameObject("Holder", typeof(RectTransform)).transform, new Vector2(100, 100));
        public bool active = true;
        /// <summary>
        /// Stays null until OnBackDragEnd runs, so a test can tell a drag that never ended from one
        /// that ended at zero.
        /// </summary>
        public (float px, float v, bool committed)? end;

        public int BackPriority => priority;
        public bool IsBackHandlerActive => active;
        public bool CanNavigateBack => active;
        public bool SupportsInteractiveDrag => drag;
        public RectTransform? GetDragTarget() => target;
        public void OnBackDragBegin() => calls.Add("begin");
        public void OnBackDragUpdate(float horizontalPixels) => calls.Add("update");
        public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
        {
            calls.Add("end");
            end = (horizontalPixels, velocityX, committed);
        }
        public void NavigateBack() => calls.Add("back");
    }

    /// <summary>
    /// A frame lasts 0.01 s, so frame counts in the tests are times: 100 frames make one second.
    /// The width of 1080 fixes the pixel limits below.
    /// </summary>
    readonly UiDriver ui = new(width: 1080, height: 2400, step: 0.01f);
    readonly EdgeSwipeBackController controller;

    public EdgeSwipeBackControllerTests()
    {
        controller = new GameObject("Swipe").AddComponent<EdgeSwipeBackController>();
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    FakeHandler Register(int priority = 100, bool drag = true)
    {
        var h = new FakeHandler(priority, drag);
        controller.Register(h);
        return h;
    }

    void Press(Vector2 p)
    {
        Input.InjectMouseButton(0, true, p);
        ui.Frame();
    }

    /// <summary>
    /// The position is injected once; with more than one frame the pointer rests there for the
    /// others.
    /// </summary>
    void Move(Vector2 p, int frames = 1)
    {
        Input.InjectMousePosition(p);
        ui.Frame(frames);
    }

    void Release(Vector2 p)
    {
        Input.InjectMouseButton(0, false, p);
        ui.Frame();
    }

    [Fact]
    public void Back_key_goes_to_the_highest_priority_and_on_ties_to_the_later_handler()
    {
        var sub = Register(NavigationBackPriority.SubPage);
        var nested = Register(NavigationBackPriority.NestedPanel);
        ui.PressKey(KeyCode.Escape);
        Assert.Equal(["back"], nested.calls);
        Assert.Empty(sub.calls);

        // Both leave first, so that the tie is only between the two new handlers of priority 100.
        controller.Unregister(sub);
        controller.Unregister(nested);
        var first = Register();
        var second = Register();
        ui.PressKey(KeyCode.Escape);
        Assert.Equal(["back"], second.calls);
        Assert.Empty(first.calls);
    }

    [Theory]
    [InlineData(87f, false)]
    [InlineData(86f, true)]
    public void A_swipe_starts_only_inside_the_edge_zone(float startX, bool starts)
    {
        // On a width of 1080 the zone ends at 86.4, which is 8 percent; 86 falls inside it and 87
        // outside.
        Assert.Equal(86.4f, controller.EdgeActivationMaxX, 3);
        var h = Register();
        var start = new Vector2(startX, 1200);
        Press(start);
        // 200 px is far beyond the twelve that start a drag, so only the start position decides
        // the outcome.
        Move(start + new Vector2(200, 0), 5);
        Assert.Equal(starts, h.calls.Contains("begin"));
        Release(start + new Vector2(200, 0));
    }

    [Fact]
    public void A_release_before_twelve_pixels_sends_nothing()
    {
        var h = Register();
        var start = new Vector2(20, 1200);
        Press(start);
        Move(start + new Vector2(11, 0));
        Release(start + new Vector2(11, 0));
        Assert.Empty(h.calls);
        Assert.False(controller.IsTracking);
    }

    [Theory]
    [InlineData(31f, false)]
    [InlineData(30f, true)]
    public void A_steep_start_is_refused(float down, bool drags)
    {
        var h = Register();
        var start = new Vector2(20, 1200);
        Press(start);
        // With 20 px sideways, 30 px down is a ratio of 1.5 and still drags, while 31 px is 1.55
        // and does not. Both moves are longer than twelve pixels, so the slope alone decides.
        Move(start + new Vector2(20, -down));
        Assert.Equal(drags, controller.IsDragging);
        Assert.Equal(drags, h.calls.Contains("begin"));
        Release(start + new Vector2(20, -down));
    }

    [Theory]
    [InlineData(100, false)] // 300 px in 1 s: short of a third of 1080 and of 900 px/s
    [InlineData(20, true)]   // 300 px in 0.2 s: 1500 px/s
    [InlineData(100, true, 360f)] // a third of the width commits however slow
    public void Release_commits_by_speed_or_by_a_third_of_the_width(int frames, bool committed, float distance = 300f)
    {
        var h = Register();
        var start = new Vector2(20, 1200);
        Press(start);
        // Equal steps of one frame keep the speed constant up to the release: 300 px over 100
        // frames is 3 px a frame, over 20 frames 15 px.
        for (int i = 1; i <= frames; i++) Move(start + new Vector2(distance * i / frames, 0));
        Release(start + new Vector2(distance, 0));
        Assert.NotNull(h.end);
        Assert.Equal(distance, h.end!.Value.px, 2);
        Assert.Equal(committed, h.end.Value.committed);
        // Many moves follow after the drag has started; none of them may begin it again.
        Assert.Equal(1, h.calls.Count(c => c == "begin"));
    }

    [Fact]
    public void Unregistering_mid_drag_ends_the_drag_uncommitted_first()
    {
        var h = Register();
        var start = new Vector2(20, 1200);
        Press(start);
        Move(start + new Vector2(100, 0));
        Assert.True(controller.IsDragging);
        controller.Unregister(h);
        // The end reports zero distance and speed, not the 100 px already dragged.
        Assert.Equal((0f, 0f, false), h.end);
        Assert.False(controller.IsDragging);
    }

    [Fact]
    public void No_swipe_while_a_text_field_has_the_focus()
    {
        var h = Register();
        // A field over the whole screen keeps the focus through the press, as a real one under the finger does.
        var canvas = UiDriver.CreateCanvas();
        var rect = UiDriver.CreateRect("Field", canvas.transform, new Vector2(750, 1624));
        rect.gameObject.AddComponent<Image>();
        rect.gameObject.AddComponent<InputField>();
        ui.eventSystem.SetSelectedGameObject(rect.gameObject);
        ui.Frame();
        var start = new Vector2(20, 1200);
        Press(start);
        // The start at 20 px and the length of 200 px would make a valid swipe, so the empty list
        // is due to the focus.
        Move(start + new Vector2(200, 0), 3);
        Assert.Empty(h.calls);
    }

    [Fact]
    public void A_drag_session_follows_the_finger_dims_and_springs_back()
    {
        var canvas = UiDriver.CreateCanvas();
        // The page rests at x = 10, not 0, so the checks show that the drag is added to the
        // resting position and that Cancel returns to it.
        var page = UiDriver.CreateRect("Page", canvas.transform, new Vector2(750, 1624), new Vector2(10, 0));
        var cg = page.gameObject.AddComponent<CanvasGroup>();
        var session = new SlideDragBackSession();
        session.Begin(page, 1000f);
        session.Update(500f);
        Assert.Equal(new Vector2(510, 0), page.anchoredPosition);
        Assert.Equal(0.925f, cg.alpha, 3);
        // Travel is capped at the width of 1000 given to Begin: 10 + 1000 = 1010.
        session.Update(5000f);
        Assert.Equal(new Vector2(1010, 0), page.anchoredPosition);

        session.Cancel(0.2f);
        // The session counts as over at once, while the page still needs the 0.2 s to slide home;
        // the 0.25 s below cover that.
        Assert.False(session.IsActive);
        ui.Advance(0.25f);
        Assert.Equal(new Vector2(10, 0), page.anchoredPosition);
        Assert.Equal(1f, cg.alpha, 3);
    }
}
