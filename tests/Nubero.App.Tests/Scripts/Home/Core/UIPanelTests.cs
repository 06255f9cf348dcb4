/*
 * Checks how a UIPanel opens, closes, follows a back swipe and answers hit tests, with a fresh
 * PanelScene for each test. Ready builds and initializes a panel whose shown position is (0, 100);
 * a test then calls Show, Hide or the OnBackDrag methods and moves the clock with
 * scene.ui.Advance. IsOpen changes within the call itself, while panelRoot stays active until a
 * closing animation has ended, so the two are checked separately. Animations last 0.3 s unless a
 * test sets tweenDuration, so 0.31 s is enough to reach the end of one.
 */
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Core;

public sealed class UIPanelTests : IDisposable
{
    readonly PanelScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Settings go in through configure, ahead of Initialize. When this returns, the root is
    /// inactive and the shown position is cached, so a test can call Show straight away.
    /// </summary>
    UIPanel Ready(Action<UIPanel>? configure = null)
    {
        var panel = scene.Panel("Page", new Vector2(0, 100), new Vector2(600, 800), configure);
        panel.Initialize(null);
        return panel;
    }

    static float X(UIPanel p) => p.PanelRect!.anchoredPosition.X;

    [Fact]
    public void A_right_slide_opens_from_1200_units_right_fading_in_over_its_duration_and_closes_back()
    {
        var p = Ready();
        Assert.False(p.panelRoot!.activeSelf);
        Assert.Equal(new Vector2(0, 100), p.CachedShownPosition);

        p.Show();
        Assert.True(p.IsOpen);
        Assert.Equal(1200f, X(p));
        Assert.Equal(0f, p.PanelCanvasGroup!.alpha);
        // With half of the 0.3 s gone, 0.5³ = 12.5 % of 1200 is left, so X is about 150. The range
        // leaves room for frame steps.
        scene.ui.Advance(0.15f);
        // Out-cubic at half time has covered 87.5 % of the way.
        Assert.InRange(X(p), 100f, 180f);
        scene.ui.Advance(0.16f);
        Assert.Equal(0f, X(p), 2);
        Assert.Equal(1f, p.PanelCanvasGroup.alpha, 3);

        // Hide clears IsOpen and stops raycasts at once, but the root has to stay active, or the
        // slide out would not be seen.
        p.Hide();
        Assert.False(p.IsOpen);
        Assert.False(p.PanelCanvasGroup.blocksRaycasts);
        Assert.True(p.panelRoot.activeSelf);
        // The close eases out too: 87.5 % of 1200 is 1050 at half time. An ease-in would stand
        // near 150 here and fail.
        scene.ui.Advance(0.15f);
        Assert.InRange(X(p), 1000f, 1100f);
        scene.ui.Advance(0.16f);
        Assert.False(p.panelRoot.activeSelf);
        // A closed panel rests at its shown position, not at (1200, 100) where the slide ended.
        Assert.Equal(new Vector2(0, 100), p.PanelRect!.anchoredPosition);
    }

    [Fact]
    public void Show_of_an_open_panel_does_not_restart_its_animation()
    {
        var p = Ready();
        p.Show();
        scene.ui.Advance(0.15f);
        float mid = X(p);
        // X is near 150 here. A restart would put it back to 1200, so a smaller X one frame later
        // proves that the running slide went on.
        p.Show();
        scene.ui.Frame();
        Assert.True(X(p) < mid);
    }

    [Theory]
    [InlineData(PanelAnimationType.SlideFromLeft, -500f, 0f)]
    [InlineData(PanelAnimationType.SlideFromTop, 0f, 500f)]
    [InlineData(PanelAnimationType.SlideFromBottom, 0f, -500f)]
    public void Slides_start_the_offscreen_distance_away_on_their_side(PanelAnimationType type, float dx, float dy)
    {
        // The distance is negative, yet the side comes from the animation type alone and only the
        // size counts: from the top the start is Y 100 + 500 = 600, from the left X -500 with Y
        // still 100.
        var p = Ready(c => { c.animationType = type; c.offscreenDistance = -500f; });
        p.Show();
        Assert.Equal(new Vector2(dx, 100 + dy), p.PanelRect!.anchoredPosition);
    }

    [Fact]
    public void An_overridden_hidden_position_holds_for_every_slide()
    {
        // The override is an absolute position, not an offset from the shown one: the panel starts
        // at Y -40, not at 100 - 40 = 60.
        var p = Ready(c => { c.animationType = PanelAnimationType.SlideFromTop; c.overrideHiddenPosition = true; c.hiddenPosition = new Vector2(-30, -40); });
        p.Show();
        Assert.Equal(new Vector2(-30, -40), p.PanelRect!.anchoredPosition);
    }

    [Fact]
    public void Fade_and_scale_panels_finish_in_their_duration_and_none_is_at_once()
    {
        var fade = Ready(c => c.animationType = PanelAnimationType.FadeOnly);
        var scale = scene.Panel("Scale", Vector2.Zero, new Vector2(100, 100), c => { c.animationType = PanelAnimationType.ScaleAndFade; c.tweenDuration = 0.5f; });
        scale.Initialize(null);
        var none = scene.Panel("None", Vector2.Zero, new Vector2(100, 100), c => c.animationType = PanelAnimationType.None);
        none.Initialize(null);

        fade.Show();
        scale.Show();
        none.Show();
        // No time has passed since Show, so None has to reach full alpha and take input within the
        // call, while the scale panel still stands at 0.
        Assert.Equal(1f, none.PanelCanvasGroup!.alpha);
        Assert.True(none.PanelCanvasGroup.interactable);
        Assert.Equal(0f, scale.PanelRect!.localScale.X);
        // 0.31 s is past the fade's 0.3 s but short of the scale panel's own 0.5 s; the next 0.2 s
        // takes that one to 0.51 s.
        scene.ui.Advance(0.31f);
        Assert.Equal(1f, fade.PanelCanvasGroup!.alpha, 3);
        Assert.True(scale.PanelRect.localScale.X < 1f);
        scene.ui.Advance(0.2f);
        Assert.Equal(1f, scale.PanelRect.localScale.X, 3);

        none.Hide();
        Assert.False(none.panelRoot!.activeSelf);
        scale.Hide();
        scene.ui.Advance(0.51f);
        // The next show starts from where the hide left it.
        Assert.Equal(0f, scale.PanelRect.localScale.X, 3);
        Assert.False(scale.panelRoot!.activeSelf);
    }

    /// <summary>
    /// The time left is the share of the 1200 units still to go: (1200 - 600) / 1200 * 0.3 = 0.15
    /// s. At 1300 nothing is left, so the 0.08 s minimum applies. The root is checked 0.02 s before
    /// and after the expected end, so a close that ran the full 0.3 s would fail.
    /// </summary>
    [Theory]
    [InlineData(600f, 0.15f)]  // released half-way: half of 0.3 s
    [InlineData(1300f, 0.08f)] // released beyond the hidden position: the shortest close
    public void A_committed_swipe_closes_in_the_share_of_the_duration_that_is_left(float releasedAt, float expected)
    {
        var p = Ready();
        p.Show();
        scene.ui.Advance(0.31f);
        p.OnBackDragBegin();
        p.OnBackDragUpdate(releasedAt);
        p.OnBackDragEnd(releasedAt, 2000f, true);
        Assert.False(p.IsOpen);
        Assert.True(p.IsDragBackClosing);
        scene.ui.Advance(expected - 0.02f);
        Assert.True(p.panelRoot!.activeSelf);
        scene.ui.Advance(0.04f);
        Assert.False(p.panelRoot.activeSelf);
        Assert.False(p.IsDragBackClosing);
    }

    [Fact]
    public void An_uncommitted_swipe_glides_back_and_the_panel_stays_open()
    {
        var p = Ready();
        p.Show();
        scene.ui.Advance(0.31f);
        p.OnBackDragBegin();
        p.OnBackDragUpdate(300f);
        // During the drag X equals the dragged distance, without easing.
        Assert.Equal(300f, X(p));
        p.OnBackDragEnd(300f, 10f, false);
        scene.ui.Advance(0.2f);
        Assert.Equal(0f, X(p), 2);
        Assert.True(p.IsOpen);
    }

    [Fact]
    public void Inside_tests_need_an_open_panel_and_an_active_area()
    {
        var p = Ready();
        var centre = PanelScene.At(0, 100);
        // The point lies on the panel, so only its closed state can make this false.
        Assert.False(p.IsClickInsideInteractiveArea(centre, null));
        p.Show();
        scene.ui.Advance(0.31f);
        Assert.True(p.IsClickInsideInteractiveArea(centre, null));
        // The panel is 800 high around Y 100 and reaches from -300 to 500, so -500 is below it.
        Assert.False(p.IsClickInsideInteractiveArea(PanelScene.At(0, -500), null));
        var area = PanelScene.Image("Area", p.panelRoot!.transform, new Vector2(50, 50), Vector2.Zero);
        p.clickableRect = (RectTransform)area.transform;
        Assert.True(p.IsClickInsideInteractiveArea(centre, null));
        // An inactive clickableRect means no hit. There is no fallback to the panel's own rect,
        // which still holds this point.
        area.SetActive(false);
        Assert.False(p.IsClickInsideInteractiveArea(centre, null));
    }

    [Fact]
    public void Back_members_follow_the_panel_settings()
    {
        var p = Ready(c => c.clickPriority = PanelClickPriority.High);
        Assert.Equal(120, p.BackPriority);
        Assert.False(p.CanNavigateBack);
        p.Show();
        Assert.True(p.CanNavigateBack);
        Assert.True(p.SupportsInteractiveDrag);
        // The back members read the current fields, so a change made on an open panel shows in the
        // next answer without another Initialize.
        p.isSideMenu = true;
        Assert.False(p.CanNavigateBack);
        p.isSideMenu = false;
        p.animationType = PanelAnimationType.FadeOnly;
        Assert.False(p.SupportsInteractiveDrag);
    }

    [Fact]
    public void A_panel_without_a_root_logs_and_stays_unusable()
    {
        var p = new GameObject("Broken").AddComponent<UIPanel>();
        p.panelName = "Broken";
        // Neither call may throw without a root. Show leaves the panel closed, and the log names
        // it by panelName.
        p.Initialize(null);
        p.Show();
        Assert.False(p.IsOpen);
        Assert.True(scene.Logged("[UIPanel] Broken - panelRoot 未绑定！"));
    }
}
