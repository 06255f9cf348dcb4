using Nubero.Engine.UI;

namespace Nubero.Engine.Desktop;

/// <summary>
/// Keeps the window's text input (and with it the IME) on exactly while something takes typing: an input
/// field being edited, an open soft keyboard that edits its own text, or a developer GUI text field. Off
/// otherwise, so an IME does not swallow keys meant for the game. The IME's window follows the field's caret.
/// </summary>
public sealed class DesktopTextInput
{
    readonly Action<bool, Rect?> apply;
    readonly Func<Rect, Rect> toWindow;
    bool on;
    Rect lastArea;

    /// <param name="apply">Starts or stops text input; the rect is the caret area in logical window pixels.</param>
    /// <param name="toWindow">Screen pixels (origin bottom-left) to logical window pixels (origin top-left).</param>
    public DesktopTextInput(Action<bool, Rect?> apply, Func<Rect, Rect> toWindow)
    {
        this.apply = apply;
        this.toWindow = toWindow;
    }

    public bool active => on;

    /// <summary>Whether typing is wanted now.</summary>
    public static bool wanted =>
        Input.textInputRequested || TouchScreenKeyboard.activeKeyboard is { receivesTypedText: true } || GUIRuntime.keyboardControl != 0;

    /// <summary>Called once a frame after the engine ran.</summary>
    public void Sync()
    {
        bool want = wanted;
        var area = Input.textInputRequested ? Input.textInputArea : default;
        if (want == on && (!on || area == lastArea)) return;
        on = want;
        lastArea = area;
        apply(on, on && area.width + area.height > 0f ? toWindow(area) : null);
    }
}
