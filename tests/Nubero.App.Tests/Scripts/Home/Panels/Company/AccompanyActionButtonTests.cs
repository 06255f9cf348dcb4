/*
 * Checks the second button that the accompany page makes for its running state when it is given
 * just one button for start and end. Page builds a bare page around such a button, with or without
 * a picture, and each test then inspects the generated button's look. The first test also flips
 * the running state by hand to see the two buttons trade places.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Support;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>A page with only a combined start/end button gets its own running button.</summary>
public class AccompanyActionButtonTests : IDisposable
{
    readonly AppWorld world = new(step: 0.02f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Assigns the button, its text and the picture while the root is inactive, so the page's
    /// startup code sees them all once the root is switched on. A null sprite selects the drawn
    /// pause bars.
    /// </summary>
    static (AccompanyPanelController page, Button combined) Page(Sprite? sprite)
    {
        var root = new GameObject("Accompany", typeof(RectTransform));
        root.SetActive(false);
        var combined = UIStyle.PillButton("StartPauseButton", root.transform, new Vector2(200f, 96f), "开始", true);
        var page = root.AddComponent<AccompanyPanelController>();
        page.startPauseButton = combined;
        // The argument true includes inactive objects, needed because the root is still off.
        page.startPauseText = combined.GetComponentInChildren<RichText>(true);
        page.generatedRunningButtonSprite = sprite;
        root.SetActive(true);
        return (page, combined);
    }

    [Fact]
    public void Without_a_picture_the_running_copy_shows_two_pause_bars_and_swaps_with_the_start_button()
    {
        var (page, combined) = Page(null);
        var running = page.GeneratedRunningButton!;
        Assert.Equal("StartPauseButton_Running", running.name);
        // The combined button serves as the start button and the generated one as the exit button.
        Assert.Same(combined, page.startButton);
        Assert.Same(running, page.exitButton);
        Assert.Equal(new[] { "PauseBar", "PauseBar" }, Enumerable.Range(0, running.transform.childCount).Select(i => running.transform.GetChild(i).name));
        Assert.Equal(new Color(1f, 0.82f, 0.42f, 0.95f), running.GetComponent<Image>()!.color);
        Assert.True(combined.gameObject.activeSelf);
        Assert.False(running.gameObject.activeSelf);

        // Passes the state in directly, so no session has to be started.
        page.RefreshSharedControls(running: true);
        Assert.False(combined.gameObject.activeSelf);
        Assert.True(running.gameObject.activeSelf);
        // The text belongs to the combined button, so it changes even though that button is now
        // hidden.
        Assert.Equal("结束", page.startPauseText!.text);
    }

    [Fact]
    public void With_a_picture_the_running_copy_takes_it_at_the_given_size_and_no_bars()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var (page, _) = Page(sprite);
        var running = page.GeneratedRunningButton!;
        Assert.Equal(0, running.transform.childCount);
        Assert.Same(sprite, running.GetComponent<Image>()!.sprite);
        // The size is the page's default of 156 by 156, taken neither from the 200 by 96 button
        // nor from the 4 by 4 picture.
        Assert.Equal((new Vector2(156f, 156f), new Vector2(156f, 156f)), (page.generatedRunningButtonSize, ((RectTransform)running.transform).sizeDelta));
    }
}
