using Nubero.Engine.UI;

namespace Nubero.Engine.Desktop;

/// <summary>
/// Keeps the window's text input (and with it the IME) on exactly while something takes typing: an open
/// soft keyboard that edits its own text, or a developer GUI text field. Off otherwise, so an IME does not
/// swallow keys meant for the game.
/// </summary>
public sealed class DesktopTextInput
{
    readonly Action<bool, Rect?> apply;
    bool on;

    /// <param name="apply">Starts or stops text input; the rect is the caret area in logical window pixels.</param>
    public DesktopTextInput(Action<bool, Rect?> apply) => this.apply = apply;

    public bool active => on;

    /// <summary>Whether typing is wanted now.</summary>
    public static bool wanted =>
        TouchScreenKeyboard.activeKeyboard is { receivesTypedText: true } || GUIRuntime.keyboardControl != 0;

    /// <summary>Called once a frame after the engine ran.</summary>
    public void Sync()
    {
        bool want = wanted;
        if (want == on) return;
        on = want;
        apply(on, null);
    }
}
