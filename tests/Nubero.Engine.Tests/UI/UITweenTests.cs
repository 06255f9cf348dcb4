/*
 * Drives UI tweens through the driver's clock in two stages: three tweens on one panel are checked
 * partway and after their end, then a fourth loses its target while it is still running.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class UITweenTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Ui_tweens_reach_their_end_values_and_die_with_their_target()
    {
        var canvas = UiDriver.CreateCanvas();
        var panel = UiDriver.CreateRect("Panel", canvas.transform, new Vector2(100, 100));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var img = panel.gameObject.AddComponent<Image>();
        panel.TweenAnchorPosY(300, 0.25f).SetEase(Ease.OutCubic);
        group.TweenFade(0f, 0.25f);
        img.TweenColor(Color.red, 0.25f);
        ui.Advance(0.1f);
        Assert.InRange(panel.anchoredPosition.Y, 1f, 299f);
        // 0.4 s have now passed in total, beyond the 0.25 s duration, so the tweens must rest on
        // their end values.
        ui.Advance(0.3f);
        Assert.Equal(300f, panel.anchoredPosition.Y, 2);
        Assert.Equal(0f, group.alpha, 3);
        Assert.Equal(Color.red, img.color);

        panel.TweenSizeDelta(new Vector2(500, 500), 1f);
        // One frame gets the 1 s tween going before its target is destroyed; the 1.2 s that follow
        // outlast it.
        ui.Frame();
        EngineObject.Destroy(panel.gameObject);
        ui.Advance(1.2f); // no exception from a tween writing to a destroyed object
        Assert.Equal(0, Tween.activeCount);
    }
}
