/*
 * Drives the proxy between an input field and the Android native text box on the desktop, where
 * NativeInputProxy records calls instead of showing a box. The constructor builds a field with its
 * label and the proxy, then runs one frame. Tests then raise field events, or call the
 * OnNativeInput methods as the native side would, and compare the recorded method names. That
 * record is static, so it is reset before and after a test and between the steps within one.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;
using Nubero.Engine.UI;
using Nubero.Platform.Input;

namespace Nubero.App.Tests.Scripts.Chat;

public class AndroidNativeInputProxyTests : IDisposable
{
    readonly AppWorld world = new();
    readonly InputField field;
    readonly AndroidNativeInputProxy proxy;

    public AndroidNativeInputProxyTests()
    {
        NativeInputProxy.Reset();
        var canvas = UiDriver.CreateCanvas();
        var rect = UiDriver.CreateRect("MessageInput", canvas.transform, new Vector2(400, 80));
        var label = UiDriver.CreateRect("label", rect, new Vector2(400, 80)).gameObject.AddComponent<RichText>();
        field = rect.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        proxy = rect.gameObject.AddComponent<AndroidNativeInputProxy>();
        world.host.Frame();
    }

    public void Dispose()
    {
        world.Dispose();
        NativeInputProxy.Reset();
    }

    IEnumerable<string> Methods => NativeInputProxy.Calls.Select(c => c.Method);

    [Fact]
    public void Selecting_shows_the_native_box_over_the_field_and_ending_the_edit_hides_it()
    {
        // Binding the same field twice must not subscribe twice; otherwise the selection below
        // would record UpdateFrame and Show two times.
        proxy.Bind(field);
        proxy.Bind(field);
        field.text = "hello";
        field.onSelect.Invoke(field.text);
        Assert.Equal(["UpdateFrame", "Show"], Methods);
        var show = NativeInputProxy.Calls[1].Args;
        Assert.Equal("MessageInput", show[0]);
        Assert.Equal("hello", show[1]);
        var frame = NativeInputProxy.Calls[0].Args.Cast<int>().ToArray();
        Assert.True(frame[2] >= 1 && frame[3] >= 1);

        // The desktop keeps only the newest calls however long the field is edited.
        for (int i = 0; i < NativeInputProxy.MaxRecordedCalls + 50; i++) world.host.Frame();
        Assert.Equal(NativeInputProxy.MaxRecordedCalls, NativeInputProxy.Calls.Count);

        // Emptying the record does not end the edit: the proxy stays active, so the next text
        // change is still passed on as SetText.
        NativeInputProxy.Reset();
        field.text = "hello!";
        Assert.Equal(["SetText"], Methods);
        field.onEndEdit.Invoke(field.text);
        Assert.Equal(["SetText", "Hide"], Methods);
        Assert.False(proxy.IsActive);
    }

    [Fact]
    public void Native_text_reaches_the_other_listeners_once_without_echo_and_selections_are_clamped()
    {
        var seen = new List<string>();
        field.onValueChanged.AddListener(seen.Add);
        // Selecting starts the edit, and the reset drops the calls it made, so a SetText found
        // later can only come from the native text.
        field.onSelect.Invoke("");
        NativeInputProxy.Reset();
        proxy.OnNativeInputTextChanged("abcde");
        Assert.Equal("abcde", field.text);
        Assert.Equal(["abcde"], seen);
        Assert.DoesNotContain("SetText", Methods);

        proxy.OnNativeInputSelectionChanged("3:10");
        // The text has 5 characters, so in "3:10" the anchor stays at 3 while the focus is cut
        // from 10 to 5, and the caret follows the focus.
        Assert.Equal((3, 5, 5), (field.selectionStringAnchorPosition, field.selectionStringFocusPosition, field.stringPosition));
        // A non-numeric pair, one part, three parts and an empty string must leave the earlier
        // selection alone.
        foreach (var bad in new[] { "a:b", "4", "1:2:3", "" })
        {
            proxy.OnNativeInputSelectionChanged(bad);
            Assert.Equal(3, field.selectionStringAnchorPosition);
        }

        string? submitted = null;
        field.onSubmit.AddListener(t => submitted = t);
        // Listeners get the field's own text; the argument of the native call is not passed on.
        proxy.OnNativeInputSubmit("ignored");
        Assert.Equal("abcde", submitted);

        proxy.OnNativeInputFocusChanged("1");
        Assert.True(proxy.IsActive);
        proxy.OnNativeInputFocusChanged("0");
        Assert.False(proxy.IsActive);

        EngineObject.Destroy(proxy);
        world.host.Frame();
        Assert.Equal(["Hide", "Destroy"], Methods.TakeLast(2));
        Assert.Equal(0, NativeInputProxy.OpenHandles);
    }
}
