/*
 * Builds the default look of the GUI controls as a set of GUIStyle objects, filled in by the
 * constructor. States that look alike are separate clones, so recolouring one later leaves the
 * others as they were. Order matters in one place: toggle copies its colours from button, so
 * button must be complete first.
 */
namespace Nubero.Engine;

/// <summary>The set of styles the GUI controls draw with when no style is given.</summary>
public sealed class GUISkin
{
    /// <summary>Text size of styles that do not set one.</summary>
    public const int defaultFontSize = 16;

    public GUIStyle box;
    public GUIStyle label;
    public GUIStyle button;
    public GUIStyle toggle;
    public GUIStyle textField;

    public GUISkin()
    {
        box = new GUIStyle
        {
            name = "box",
            alignment = UI.TextAnchor.UpperCenter,
            normal = new GUIStyleState(new Color(0.92f, 0.92f, 0.92f), new Color(0.1f, 0.1f, 0.1f, 0.6f)),
        };
        box.hover = box.normal.Clone();
        box.active = box.normal.Clone();
        box.focused = box.normal.Clone();

        // Normal keeps GUIStyleState's defaults, light text on a clear background, so a label has
        // no fill.
        label = new GUIStyle { name = "label", wordWrap = true, paddingLeft = 2, paddingRight = 2, paddingTop = 2, paddingBottom = 2 };
        label.hover = label.normal.Clone();
        label.active = label.normal.Clone();
        label.focused = label.normal.Clone();

        // With this padding CalcSize gives empty text a height of 16 * 1.2 + 5 + 5 = 29.2.
        button = new GUIStyle
        {
            name = "button",
            alignment = UI.TextAnchor.MiddleCenter,
            paddingLeft = 8, paddingRight = 8, paddingTop = 5, paddingBottom = 5,
            normal = new GUIStyleState(new Color(0.95f, 0.95f, 0.95f), new Color(0.27f, 0.27f, 0.27f, 0.92f)),
            hover = new GUIStyleState(Color.white, new Color(0.36f, 0.36f, 0.36f, 0.95f)),
            active = new GUIStyleState(Color.white, new Color(0.16f, 0.16f, 0.16f, 0.95f)),
        };
        button.focused = button.normal.Clone();

        // The colours are copied once, so a later change to button does not reach the toggle.
        toggle = new GUIStyle
        {
            name = "toggle",
            alignment = UI.TextAnchor.MiddleLeft,
            paddingLeft = 22, paddingTop = 2, paddingBottom = 2,
            stretchWidth = false,
            // The check box wears the button's colours.
            normal = button.normal.Clone(),
            hover = button.hover.Clone(),
            active = button.active.Clone(),
            focused = button.focused.Clone(),
        };

        textField = new GUIStyle
        {
            name = "textfield",
            alignment = UI.TextAnchor.MiddleLeft,
            normal = new GUIStyleState(new Color(0.9f, 0.9f, 0.9f), new Color(0.07f, 0.07f, 0.07f, 0.9f)),
            hover = new GUIStyleState(Color.white, new Color(0.1f, 0.1f, 0.1f, 0.9f)),
            focused = new GUIStyleState(Color.white, new Color(0.02f, 0.02f, 0.02f, 0.95f)),
        };
        // Without this, active would stay a default GUIStyleState, and its clear background would
        // drop the fill.
        textField.active = textField.focused.Clone();
    }
}
