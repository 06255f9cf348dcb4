/*
 * Builds a ChatLoading by hand from three dots and a final bubble, then steps simulated time to
 * check its tweens. The order is to wire the fields, activate, start loading and complete it.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

public class ChatLoadingTests : IDisposable
{
    readonly AppWorld world = new(step: 0.01f);

    public void Dispose()
    {
        // Tweens are killed while the world still exists, so none is left running into the next
        // test.
        Tween.KillAll();
        world.Dispose();
    }

    [Fact]
    public void The_dots_pulse_a_fifth_of_a_second_apart_and_completing_fades_the_final_bubble_in()
    {
        var go = new GameObject("ChatLoading", typeof(RectTransform));
        // The object stays inactive until its fields are set, so the component first wakes up with
        // its dots and final bubble in place.
        go.SetActive(false);
        var loading = go.AddComponent<ChatLoading>();
        var dots = Enumerable.Range(0, 3).Select(i => UiDriver.CreateRect("dot" + i, go.transform, new Vector2(12, 12)).gameObject.AddComponent<Image>()).ToArray();
        var final = UiDriver.CreateRect("final", go.transform, new Vector2(100, 60)).gameObject.AddComponent<CanvasGroup>();
        (loading.bubble1, loading.bubble2, loading.bubble3, loading.finalBubble) = (dots[0], dots[1], dots[2], final);
        go.SetActive(true);

        // Hidden by its alpha alone; completing before loading has started changes nothing.
        loading.CompleteLoading();
        world.host.Advance(0.4f);
        Assert.True(final.gameObject.activeSelf);
        Assert.Equal(0f, final.alpha);

        loading.StartLoading();
        Assert.Equal(3, loading.bubbleTweens.Count);
        world.host.Advance(0.5f);
        // The first dot has peaked; the others are 0.2 s and 0.4 s behind it.
        Assert.True(dots[0].color.a > dots[1].color.a && dots[1].color.a > dots[2].color.a);
        Assert.Equal(1f, dots[0].transform.localScale.X, 1);

        loading.CompleteLoading();
        // Completing drops the pulse tweens at once, but the final bubble only becomes visible as
        // time advances.
        Assert.Empty(loading.bubbleTweens);
        Assert.Equal(0f, final.alpha);
        world.host.Advance(0.4f);
        Assert.Equal(1f, final.alpha, 2);
        Assert.All(dots, d => Assert.Equal(1f, d.color.a, 2));
    }
}
