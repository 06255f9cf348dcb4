/*
 * Checks how two input-field listeners tie a field's focus to the manager's count of active
 * fields, and what ends that focus: a vanished keyboard, an end of edit or a forced dismissal.
 * Tests set scene.keyboardPixels, which the height detector reads through its probe, and then run
 * frames, because the listeners notice a change of keyboard only as the clock moves. The Rtx
 * listener tolerates a short gap in the keyboard; the legacy one lets go within two frames.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Common.UI;

public sealed class KeyboardListenerTests : IDisposable
{
    readonly KeyboardTestScene scene = new();
    /// <summary>
    /// Non-null because the scene is built with its default argument, which adds a manager.
    /// </summary>
    KeyboardAdaptiveManager M => scene.manager!;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Runs a frame before handing the listener over, so a test starts with one that has already
    /// been through an update.
    /// </summary>
    KeyboardRtxInputFieldListener Rtx(out InputField field)
    {
        field = scene.Field("ChatInput");
        var l = field.gameObject.AddComponent<KeyboardRtxInputFieldListener>();
        scene.ui.Frame();
        return l;
    }

    [Theory]
    [InlineData(0.2f, true)]   // a layout switch: the keyboard is back in time
    [InlineData(0.4f, false)]  // gone for more than 0.35 s: the edit ends
    public void A_vanished_keyboard_ends_the_edit_only_after_it_stayed_gone(float gone, bool stillFocused)
    {
        var l = Rtx(out _);
        scene.keyboardPixels = 800;
        l.ManualFocus();
        // The keyboard has to be up and measured first, as IsShifted confirms; without that, its
        // absence would not end the edit at all.
        scene.ui.Advance(0.5f);
        Assert.True(M.IsShifted);
        scene.keyboardPixels = 0;
        scene.ui.Advance(gone);
        // Brings the keyboard back in both rows. After 0.4 s this must not revive the focus, since
        // the edit has already ended.
        scene.keyboardPixels = 800;
        scene.ui.Advance(0.1f);
        Assert.Equal(stillFocused, l.HasFocus);
        Assert.Equal(stillFocused ? 1 : 0, M.ActiveInputFieldCount);
    }

    /// <summary>
    /// keyboardPixels stays 0, and 2 s is far beyond the 0.35 s limit, so the limit applies only to
    /// a keyboard that was seen before. The end of edit is then what releases the field.
    /// </summary>
    [Fact]
    public void A_keyboard_never_measured_keeps_the_field_focused_until_the_end_of_edit()
    {
        var l = Rtx(out var field);
        l.ManualFocus();
        scene.ui.Advance(2f);
        Assert.True(l.HasFocus);
        field.onEndEdit.Invoke("");
        Assert.False(l.HasFocus);
        Assert.Equal(0, M.ActiveInputFieldCount);
    }

    /// <summary>
    /// The suppression is used up by the first end of edit, whether or not focus would have been
    /// lost; the second one dismisses as usual.
    /// </summary>
    [Fact]
    public void Suppress_skips_exactly_one_end_of_edit()
    {
        var l = Rtx(out var field);
        l.ManualFocus();
        l.SuppressNextEndEditDismiss();
        field.onEndEdit.Invoke("");
        Assert.True(l.HasFocus);
        Assert.Equal(1, M.ActiveInputFieldCount);
        field.onEndEdit.Invoke("");
        Assert.False(l.HasFocus);
        Assert.Equal(0, M.ActiveInputFieldCount);
    }

    [Fact]
    public void An_end_of_edit_over_an_excluded_send_button_is_skipped_and_the_field_refocused_next_frame()
    {
        var l = Rtx(out var field);
        var send = UiDriver.CreateRect("SendButton", scene.canvas.transform, new Vector2(120, 90), new Vector2(300, -300));
        // The pointer will rest on this child rather than on the button, so a hit inside an
        // excluded target must count as a hit on it.
        var icon = UiDriver.CreateRect("Icon", send, new Vector2(60, 60));
        icon.gameObject.AddComponent<Image>();
        l.AddDismissExcludeTarget(send.gameObject);
        l.AddDismissExcludeTarget(send.gameObject);
        l.ManualFocus();
        // The icon's screen position is read on the next line and depends on an up-to-date layout.
        Canvas.ForceUpdateCanvases();
        Input.InjectMousePosition(scene.ui.ScreenPointOf(icon.gameObject));
        scene.ui.Frame();
        field.onEndEdit.Invoke("");
        Assert.True(l.HasFocus);
        scene.ui.Frame(2);
        Assert.Same(field.gameObject, scene.ui.eventSystem.currentSelectedGameObject);

        // Elsewhere the end of edit dismisses.
        l.RemoveDismissExcludeTarget(send.gameObject);
        Input.InjectMousePosition(new Vector2(10, 1500));
        scene.ui.Frame();
        field.onEndEdit.Invoke("");
        Assert.False(l.HasFocus);
    }

    /// <summary>
    /// HasFocus is true here although the manager counts 0 fields, so the two must not be taken as
    /// equivalent. ForceDismissKeyboard clears the keep-focus flag as well; otherwise HasFocus
    /// would stay true.
    /// </summary>
    [Fact]
    public void Keep_focus_counts_as_focused_without_telling_the_manager_and_refocuses_after_an_end_of_edit()
    {
        var l = Rtx(out var field);
        l.SetKeepFocus(true);
        Assert.True(l.KeepFocus);
        Assert.True(l.HasFocus);
        Assert.Equal(0, M.ActiveInputFieldCount);
        field.onEndEdit.Invoke("");
        scene.ui.Frame(2);
        Assert.True(l.HasFocus);
        Assert.Same(field.gameObject, scene.ui.eventSystem.currentSelectedGameObject);

        l.ForceDismissKeyboard();
        Assert.False(l.KeepFocus);
        Assert.False(l.HasFocus);
    }

    /// <summary>
    /// The manager's count is of reports, not of distinct fields: a second tap on the same field
    /// adds one. When the keyboard goes, the count must still fall to 0, not just drop by one.
    /// </summary>
    [Fact]
    public void Legacy_listener_reports_a_second_press_of_a_focused_field_and_ends_when_the_keyboard_goes()
    {
        var field = scene.Field("LoginInput");
        var l = field.gameObject.AddComponent<KeyboardInputFieldListener>();
        scene.ui.Frame();
        scene.keyboardPixels = 700;
        scene.ui.Tap(field.gameObject);
        Assert.True(l.HasFocus);
        int afterFirst = M.ActiveInputFieldCount;
        Assert.True(afterFirst >= 1);
        scene.ui.Tap(field.gameObject);
        Assert.Equal(afterFirst + 1, M.ActiveInputFieldCount);

        scene.keyboardPixels = 0;
        scene.ui.Frame(2);
        Assert.False(l.HasFocus);
        Assert.Equal(0, M.ActiveInputFieldCount);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_numeric_legacy_field_takes_integers_and_asks_for_the_number_pad_on_focus()
    {
        var field = scene.Field("CodeInput");
        var l = field.gameObject.AddComponent<KeyboardInputFieldListener>();
        // Adding the listener leaves the field's type alone; the switch is read on focus, so it
        // can be set after the component is added.
        Assert.Equal(TouchScreenKeyboardType.Default, field.keyboardType);
        l.autoSwitchToNumericKeyboard = true;
        l.ManualFocus();
        Assert.Equal(InputField.ContentType.IntegerNumber, field.contentType);
        Assert.Equal(TouchScreenKeyboardType.NumberPad, field.keyboardType);
    }

    [Fact]
    public void Legacy_listener_without_a_manager_warns_and_without_a_field_logs_an_error()
    {
        var logs = new List<(string m, LogType t)>();
        Debug.logMessageReceived += (m, _, t) => logs.Add((m, t));
        var field = scene.Field("Lonely");
        var l = field.gameObject.AddComponent<KeyboardInputFieldListener>();
        // Cleared before the first frame, by the end of which the warning is expected. Focusing
        // later must log and carry on, not throw.
        l.SetKeyboardManager(null);
        scene.ui.Frame();
        Assert.Contains(logs, e => e.t == LogType.Warning && e.m == "[KeyboardInputFieldListener] ⚠️ Lonely 未找到KeyboardAdaptiveManager，键盘自适应功能将不可用");
        l.ManualFocus();
        Assert.Contains(logs, e => e.m == "[KeyboardInputFieldListener] ⚠️ Lonely 的keyboardManager为空！");

        // No frame follows, so the error has to be logged while the component is being added.
        new GameObject("NoField", typeof(RectTransform)).AddComponent<KeyboardInputFieldListener>();
        Assert.Contains(logs, e => e.t == LogType.Error && e.m.StartsWith("[KeyboardInputFieldListener] ❌ NoField"));
    }
}
