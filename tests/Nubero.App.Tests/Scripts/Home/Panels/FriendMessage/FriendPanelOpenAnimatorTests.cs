/*
 * Runs the animator's show, hide, scale-fade and stop calls on one panel that rests at (10, 20),
 * with a state object that outlives the single calls and holds the running sequence and the
 * closing mark. The tests call PrepareForShow first, start an animation, then move the headless
 * host's time forward by hand and look at position, alpha and touchability. Callbacks are counted,
 * so one that comes twice or not at all shows up.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The slide-and-fade show and hide of the screens on the conversation list.</summary>
public class FriendPanelOpenAnimatorTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 100f);
    readonly GameObject panel;
    readonly RectTransform rt;
    readonly FriendPanelOpenAnimationState state = new();

    public FriendPanelOpenAnimatorTests()
    {
        var canvas = UiDriver.CreateCanvas();
        rt = UiDriver.CreateRect("Panel", canvas.transform, new Vector2(750f, 1624f), new Vector2(10f, 20f));
        panel = rt.gameObject;
    }

    public void Dispose()
    {
        // Running tweens are ended while the host still exists, so none is left over for the next
        // test.
        Tween.KillAll();
        host.Dispose();
    }

    CanvasGroup Group => panel.GetComponent<CanvasGroup>()!;

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.3f)]
    public void Without_animation_a_show_rests_at_once_and_a_hide_calls_back_before_returning(bool play, float duration)
    {
        FriendPanelOpenAnimator.PrepareForShow(panel, state);
        FriendPanelOpenAnimator.Play(panel, state, play, duration, 1200f, Ease.OutCubic);
        Assert.Equal((new Vector2(10f, 20f), 1f, true), (rt.anchoredPosition, Group.alpha, Group.interactable));
        int completed = 0;
        FriendPanelOpenAnimator.PlayHide(panel, state, play, duration, 1200f, Ease.InCubic, () => completed++);
        Assert.Equal(1, completed);
        Assert.False(state.IsClosing);
    }

    [Fact]
    public void A_show_slides_in_from_the_right_by_the_distance_whatever_its_sign_and_lasts_at_least_0_01_s()
    {
        FriendPanelOpenAnimator.PrepareForShow(panel, state);
        FriendPanelOpenAnimator.Play(panel, state, true, 0.004f, -1200f, Ease.OutCubic);
        // The start is the resting x plus the distance without its sign: 10 + 1200 = 1210. The y
        // stays at 20.
        Assert.Equal(new Vector2(1210f, 20f), rt.anchoredPosition);
        Assert.Equal(0f, Group.alpha);
        host.step = 0.002f;
        host.Frame(3);
        Assert.NotNull(state.Sequence); // 0.006 s later a 0.004 s show would be over; it was raised to 0.01 s
        host.Advance(0.05f);
        Assert.Null(state.Sequence);
        Assert.Equal((new Vector2(10f, 20f), 1f), (rt.anchoredPosition, Group.alpha));
    }

    [Fact]
    public void A_hide_while_one_runs_is_ignored_and_the_first_calls_back_once()
    {
        FriendPanelOpenAnimator.PrepareForShow(panel, state);
        FriendPanelOpenAnimator.Play(panel, state, true, 0.3f, 1200f, Ease.OutCubic);
        host.Advance(0.5f);
        int first = 0, second = 0;
        FriendPanelOpenAnimator.PlayHide(panel, state, true, 0.3f, 1200f, Ease.InCubic, () => first++);
        Assert.True(state.IsClosing);
        Assert.False(Group.interactable);
        // The closing mark set by the first hide makes this call return without keeping its
        // callback, so second stays 0.
        FriendPanelOpenAnimator.PlayHide(panel, state, true, 0.3f, 1200f, Ease.InCubic, () => second++);
        host.Advance(0.5f);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(new Vector2(10f, 20f), rt.anchoredPosition); // reset, for the caller to deactivate
        Assert.False(state.IsClosing);
    }

    [Fact]
    public void Stopping_a_slide_out_clears_the_closing_mark_so_a_later_hide_runs()
    {
        FriendPanelOpenAnimator.PrepareForShow(panel, state);
        int completed = 0;
        FriendPanelOpenAnimator.PlayHide(panel, state, true, 0.3f, 1200f, Ease.InCubic, () => completed++);
        // Stopping puts the panel back at its resting place and drops the callback: completed is
        // still 0 half a second later.
        FriendPanelOpenAnimator.Stop(panel, state, true);
        Assert.False(state.IsClosing);
        Assert.Equal((new Vector2(10f, 20f), 1f), (rt.anchoredPosition, Group.alpha));
        host.Advance(0.5f);
        Assert.Equal(0, completed);
        FriendPanelOpenAnimator.PlayHide(panel, state, false, 0f, 1200f, Ease.InCubic, () => completed++);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_hidden_scale_fade_ends_at_the_shown_scale_but_stays_untouchable()
    {
        FriendPanelOpenAnimator.PrepareForShow(panel, state);
        int done = 0;
        FriendPanelOpenAnimator.PlayScaleFade(panel, state, false, true, 0.2f, 0.001f, Ease.InCubic, () => done++);
        host.Advance(0.1f);
        // After 0.1 s of the 0.2 s the scale is between its ends; the further 0.3 s runs past the
        // end.
        Assert.True(rt.localScale.X < 1f && rt.localScale.X >= 0.01f);
        host.Advance(0.3f);
        Assert.Equal((1, Vector3.One, 1f, false), (done, rt.localScale, Group.alpha, Group.interactable));
    }
}
