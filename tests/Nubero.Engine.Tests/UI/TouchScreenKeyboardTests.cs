using Nubero.Engine.UI;

namespace Nubero.Engine.Tests.UI;

[Collection(EngineStaticsCollection.Name)]
public class TouchScreenKeyboardTests : IDisposable
{
    readonly HeadlessHost host = new();

    public TouchScreenKeyboardTests() => Screen.SetSize(750, 1624);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_desktop_has_no_keyboard_until_one_is_simulated()
    {
        var k = TouchScreenKeyboard.Open("你好");
        Assert.True(k.active);
        Assert.Equal(TouchScreenKeyboard.Status.Visible, k.status);
        Assert.False(TouchScreenKeyboard.visible);
        Assert.Equal(0f, TouchScreenKeyboard.height);
        Assert.Equal(Rect.zero, TouchScreenKeyboard.area);
        Assert.Equal(new Rect(0, 0, 750, 1624), TouchScreenKeyboard.visibleDisplayFrame);

        TouchScreenKeyboard.SetSimulatedHeight(600);
        Assert.True(TouchScreenKeyboard.visible);
        Assert.Equal(600f, TouchScreenKeyboard.height);
        // The area's y is the keyboard's top edge measured from the top of the screen.
        Assert.Equal(new Rect(0, 1024, 750, 600), TouchScreenKeyboard.area);
        Assert.Equal(new Rect(0, 0, 750, 1024), TouchScreenKeyboard.visibleDisplayFrame);

        // A closed keyboard covers nothing.
        k.active = false;
        Assert.Equal(TouchScreenKeyboard.Status.LostFocus, k.status);
        Assert.False(TouchScreenKeyboard.visible);
        Assert.Equal(1624f, TouchScreenKeyboard.visibleDisplayFrame.height);

        // A height above the screen is capped at the screen; a bad one is refused with a warning.
        TouchScreenKeyboard.Open("");
        TouchScreenKeyboard.SetSimulatedHeight(5000);
        Assert.Equal(1624f, TouchScreenKeyboard.height);
        TouchScreenKeyboard.SetSimulatedHeight(float.NaN);
        Assert.False(TouchScreenKeyboard.visible);
    }

    [Fact]
    public void Typing_edits_the_open_keyboard_and_enter_or_back_end_it()
    {
        var first = TouchScreenKeyboard.Open("旧名字");
        var k = TouchScreenKeyboard.Open("小", characterLimit: 7);
        Assert.Equal(TouchScreenKeyboard.Status.LostFocus, first.status);
        Assert.False(first.active);

        TouchScreenKeyboard.ApplyTyping("雨👍🏽\b\b猫", false, false);
        // Backspace removes a whole emoji with its skin tone, then the character before it.
        Assert.Equal("小猫", k.text);
        TouchScreenKeyboard.ApplyTyping("咪👨‍👩‍👧", false, false);
        Assert.Equal("小猫咪", k.text); // the family emoji would pass the limit, and is not split
        TouchScreenKeyboard.ApplyTyping("\r", false, false);
        Assert.Equal(TouchScreenKeyboard.Status.Done, k.status);
        Assert.Null(TouchScreenKeyboard.activeKeyboard);

        var c = TouchScreenKeyboard.Open("x", multiline: true);
        TouchScreenKeyboard.ApplyTyping("\ny", false, false);
        Assert.Equal("x\ny", c.text);
        TouchScreenKeyboard.ApplyTyping("", false, backPressed: true);
        Assert.Equal(TouchScreenKeyboard.Status.Canceled, c.status);

        // A field that edits its own text keeps the keyboard only for its presence.
        var f = TouchScreenKeyboard.Open("abc");
        f.receivesTypedText = false;
        TouchScreenKeyboard.ApplyTyping("d\r", true, false);
        Assert.Equal(("abc", TouchScreenKeyboard.Status.Visible), (f.text, f.status));
    }
}
