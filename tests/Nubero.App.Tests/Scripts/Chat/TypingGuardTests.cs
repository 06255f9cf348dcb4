/*
 * Checks that outside-click handlers are off while the bubble types or the pointer is over it and
 * come back afterwards, and that the typing guard holds skipping off. The tests build bare objects
 * in an AppWorld of their own and move time by hand, with Frame to let the guards act and Advance
 * to let the typing finish.
 */
using Assets.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Testing;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Chat;

public class TypingGuardTests : IDisposable
{
    readonly AppWorld world = new(step: 0.01f);

    public void Dispose()
    {
        // The lookup table is static and outlives the test. One test removes this entry, so it is
        // put back here whether or not that test got to its end.
        TypingGuardLookup.Registered[TypingGuardLookup.OutsideClickHandlerName] = typeof(UnifiedOutsideClickHandler);
        world.Dispose();
    }

    static UnifiedOutsideClickHandler Handler()
    {
        var go = new GameObject("outside", typeof(RectTransform));
        go.SetActive(false);
        var h = go.AddComponent<UnifiedOutsideClickHandler>();
        go.SetActive(true);
        return h;
    }

    static T Guard<T>() where T : Component => new GameObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void While_the_bubble_types_taps_neither_close_panels_nor_skip_and_afterwards_they_close_again()
    {
        var handler = Handler();
        var textGo = new GameObject("bubbleText", typeof(RectTransform));
        textGo.AddComponent<RichText>();
        var typer = textGo.AddComponent<DeruzaBubbleTextController>();
        var blocker = Guard<TypingAwareOutsideClickBlocker>();

        typer.ShowText("慢慢地说");
        world.host.Frame();
        Assert.False(handler.enabled);
        Assert.False(typer.m_AllowSkip);
        // Half a second is enough for the four characters, and the handler must be back on by the
        // time the typer reports that it is done.
        world.host.Advance(0.5f);
        Assert.False(typer.IsTyping());
        Assert.True(handler.enabled);

        // Switched off by hand with no typing under way, so only the blocker's removal can be what
        // turns the handler on again.
        handler.enabled = false;
        EngineObject.Destroy(blocker.gameObject);
        world.host.Frame();
        Assert.True(handler.enabled);
    }

    [Fact]
    public void The_typing_guard_keeps_skipping_off_and_the_text_out_of_hit_tests()
    {
        var textGo = new GameObject("bubbleText", typeof(RectTransform));
        // The object stays inactive until all three components are on it, so the guard finds the
        // label and the typer when it wakes.
        textGo.SetActive(false);
        var label = textGo.AddComponent<RichText>();
        var typer = textGo.AddComponent<DeruzaBubbleTextController>();
        textGo.AddComponent<DeruzaBubbleTypingGuard>();
        textGo.SetActive(true);
        Assert.False(typer.m_AllowSkip);
        Assert.False(label.raycastTarget);
        // Set from outside to show that the guard turns skipping off again on a later frame, not
        // just once at the start.
        typer.m_AllowSkip = true;
        world.host.Frame();
        Assert.False(typer.m_AllowSkip);
    }

    [Fact]
    public void The_pointer_over_the_bubble_disables_the_handlers_and_without_the_handler_type_the_guards_idle()
    {
        var canvas = UiDriver.CreateCanvas();
        var bubble = UiDriver.CreateRect("speechBubble", canvas.transform, new Vector2(300, 200));
        var handler = Handler();
        var disabler = new GameObject("guard").AddComponent<OutsideClickAutoDisabler>();
        disabler.ignoreAreas.Add(bubble);
        var centre = RectTransformUtility.WorldToScreenPoint(null, bubble.position);
        Input.InjectMousePosition(centre);
        world.host.Frame(2);
        Assert.False(handler.enabled);
        Input.InjectMousePosition(centre + new Vector2(400, 400));
        world.host.Frame(2);
        Assert.True(handler.enabled);

        // A scene where the handler type cannot be found by its name: the guards leave the handlers alone.
        EngineObject.Destroy(disabler.gameObject);
        TypingGuardLookup.Registered.Remove(TypingGuardLookup.OutsideClickHandlerName);
        var idle = new GameObject("idle").AddComponent<OutsideClickAutoDisabler>();
        idle.ignoreAreas.Add(bubble);
        // The same pointer position switched the handler off above, so its staying on here comes
        // from the missing lookup entry.
        Input.InjectMousePosition(centre);
        world.host.Frame(2);
        Assert.True(handler.enabled);
    }
}
