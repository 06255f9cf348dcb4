/*
 * Feeds pointer events straight into a ButtonExtension and moves a headless clock, so that click,
 * double click and long press can be told apart by time. The constructor's listeners append to one
 * event list, which the click tests compare at the end. The remaining tests cover image fill and
 * alpha helpers and the event trigger entries of a grid handler.
 */
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Framework.Game.Components;

public class ButtonExtensionTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    readonly ButtonExtension button;
    readonly List<string> events = new();
    readonly PointerEventData data = new(null);

    public ButtonExtensionTests()
    {
        button = new GameObject("b").AddComponent<ButtonExtension>();
        button.onClick.AddListener(() => events.Add("click@" + host.now.ToString("0.0")));
        button.onDoubleClick.AddListener(() => events.Add("double@" + host.now.ToString("0.0")));
        button.onPress.AddListener(() => events.Add("press"));
        button.onPressEnd.AddListener(() => events.Add("end"));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A full tap is three calls in this order; the long-press test makes the same calls with time
    /// passing between down and up.
    /// </summary>
    void Tap()
    {
        button.OnPointerDown(data);
        button.OnPointerUp(data);
        button.OnPointerClick(data);
    }

    [Fact]
    public void Two_clicks_within_the_interval_are_one_double_click_and_one_is_a_click()
    {
        host.Frame();
        Tap();
        host.Advance(0.3f);
        Tap();
        host.Advance(1f);
        Tap();
        host.Advance(1f);
        // A click waits until the double-click interval has passed. Were it reported at once, the
        // first tap would add a click ahead of the double and make three events.
        Assert.Equal(2, events.Count);
        Assert.StartsWith("double@", events[0]);
        Assert.StartsWith("click@", events[1]);
    }

    [Fact]
    public void A_long_press_fires_once_when_asked_and_its_click_is_swallowed()
    {
        button.responseOnceByPress = true;
        host.Frame();
        button.OnPointerDown(data);
        // Long enough for a press to fire. The flag set above limits it to one event however long
        // the button is held.
        host.Advance(1.2f);
        button.OnPointerUp(data);
        button.OnPointerClick(data);
        // Gives a delayed click time to show up, so its absence from the list means it was dropped
        // and not merely late.
        host.Advance(1f);
        Assert.Equal(new[] { "press", "end" }, events);
    }

    /// <summary>
    /// The fill is timer divided by duration, held between 0 and 1: 1 of 4 gives 0.25, 3 of 2 gives
    /// 1, and a negative timer gives 0. With a zero duration a positive timer counts as full and a
    /// zero timer as empty.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(-1f, 2f, 0f)]
    public void Fill_amount_follows_the_press(float timer, float duration, float fill)
    {
        var image = new GameObject("i").AddComponent<Image>();
        ToolEx.ChangeFillAmount(image, timer, duration);
        Assert.Equal(fill, image.fillAmount);
        ToolEx.SetAlpha(image, 0.5f);
        Assert.Equal(0.5f, image.color.a);
    }

    [Fact]
    public void Trigger_listeners_share_one_entry_per_event_type()
    {
        var grid = new GameObject("g").AddComponent<BaseGridHandler>();
        int calls = 0;
        grid.AddTriggersListener(EventTriggerType.PointerClick, _ => calls++);
        grid.AddTriggersListener(EventTriggerType.PointerClick, _ => calls++);
        var trigger = grid.GetComponent<EventTrigger>()!;
        Assert.Single(trigger.triggers);
        trigger.OnPointerClick(data);
        Assert.Equal(2, calls);
        // Removal goes by event type and takes both listeners at once, so the count stays at 2.
        grid.RemoveTriggersListener(EventTriggerType.PointerClick);
        trigger.OnPointerClick(data);
        Assert.Equal(2, calls);
    }
}
