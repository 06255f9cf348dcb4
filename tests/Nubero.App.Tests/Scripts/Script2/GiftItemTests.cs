/*
 * Plays GiftItem through simulated keys and taps and checks its order of steps. The space key
 * starts the box, a tap counts only once isWaitingForClick is set, and the card and its burst
 * follow after a delay on the driver's clock. The second test opens an item without animations or
 * card and looks only at the picture's error. Errors come in through the static log event, so
 * Dispose detaches the handler before the driver goes.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Script2;

/// <summary>The older world-space gift box, driven as a scene would: the space key opens it, a press opens the waiting box.</summary>
public class GiftItemTests : IDisposable
{
    readonly UiDriver ui = new(step: 1f / 30f);
    readonly List<string> errors = new();

    public GiftItemTests() => Debug.logMessageReceived += RecordError;

    void RecordError(string message, string stack, LogType type)
    {
        // Only errors are kept, so that the second test can compare the whole list without
        // warnings or plain messages getting in.
        if (type == LogType.Error) errors.Add(message);
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= RecordError;
        Tween.KillAll();
        ui.Dispose();
    }

    static SkeletonAnimation World(string name, string skeleton)
    {
        var go = new GameObject(name);
        // Deactivated before the component is added, so the skeleton's name is set before the
        // object can become active.
        go.SetActive(false);
        var s = go.AddComponent<SkeletonAnimation>();
        s.skeletonDataName = skeleton;
        return s;
    }

    [Fact]
    public void A_press_before_the_box_waits_does_nothing_then_one_opens_the_card()
    {
        var canvas = UiDriver.CreateCanvas();
        var cardRt = UiDriver.CreateRect("Card", canvas.transform, new Vector2(200f, 200f));
        cardRt.gameObject.SetActive(false);
        var image = UiDriver.CreateRect("Image", cardRt, new Vector2(100f, 100f)).gameObject.AddComponent<Image>();
        var card = cardRt.gameObject.AddComponent<GiftCardItem>();
        card.imageDisplay = image;
        var go = new GameObject("GiftItem");
        // Kept inactive until the fields below are assigned, so the item first becomes active with
        // its animations and card in place.
        go.SetActive(false);
        var item = go.AddComponent<GiftItem>();
        item.GiftBoxAnimation = World("Box", "giftbox");
        item.ClickAnimation = World("Hint", "taphint");
        item.CardAnimation = World("Burst", "giftbox");
        item.giftCardItem = card;
        item.imageUrl = "not-a-url";
        go.SetActive(true);

        ui.PressKey(KeyCode.Space);
        ui.Frame();
        Assert.True(item.GiftBoxAnimation.gameObject.activeSelf);
        // This tap comes too early; the half second after it would reveal a card opened by it or a
        // tap remembered for later.
        ui.Tap(new Vector2(100f, 100f)); // during "gift_01": nothing
        ui.Advance(0.5f);
        Assert.False(card.gameObject.activeSelf);
        Assert.False(item.isWaitingForClick);
        Assert.True(ui.RunUntil(() => item.isWaitingForClick, 200)); // "gift_01", then "gift_02" once
        Assert.True(item.isGiftOpenComplete);
        Assert.True(item.ClickAnimation.gameObject.activeSelf);

        ui.Tap(new Vector2(100f, 100f));
        Assert.False(item.isWaitingForClick);
        // The card is still hidden 1.0 s after the tap and shown at 1.4 s, so the two checks
        // enclose the delay without fixing its exact length.
        ui.Advance(1.0f);
        Assert.False(card.gameObject.activeSelf);
        ui.Advance(0.4f);
        Assert.True(card.gameObject.activeSelf);
        Assert.True(item.CardAnimation.gameObject.activeSelf);
        Assert.Equal("gift_04", item.CardAnimation.AnimationState?.GetCurrentAnimationName());
        ui.Advance(1.2f);
        Assert.Equal("gift_05", item.CardAnimation.AnimationState?.GetCurrentAnimationName());
    }

    [Fact]
    public void Opening_a_box_without_its_animation_still_loads_the_picture_and_a_failure_is_logged_with_its_reason()
    {
        // No animation is assigned, yet the space key must still reach the picture load. The
        // single expected error is the refused file address, so the missing box may not log an
        // error of its own.
        var item = new GameObject("GiftItem").AddComponent<GiftItem>();
        item.imageUrl = "file:///tmp/gift.png";
        ui.PressKey(KeyCode.Space);
        ui.Advance(0.2f);
        Assert.Equal(new[] { "Failed to load image: " + NetworkAddress.RefusedText }, errors);
    }
}
