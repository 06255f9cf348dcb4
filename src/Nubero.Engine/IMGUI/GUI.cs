/*
 * Paints controls on the current canvas and settles their input in the same call. A control first
 * asks Drawing, which lets only the draw pass through, then takes an id; interactive ones compare
 * the pointer with their rect through ToGui before painting. GUIRuntime holds what must outlive a
 * call: hotControl is the control that took the press, keyboardControl the one being typed into.
 * Both are matched by id, so the order of control calls has to stay stable between a press and its
 * release. Colours, enabled, skin and matrix are static and act on the calls that follow.
 */
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Immediate-mode drawing for developer readouts, called from a behaviour's OnGUI method. Rects are GUI
/// pixels from the top-left of the screen, transformed by <see cref="matrix"/> (scale it to make a readout
/// larger). Drawn on top of everything after the canvases; outside OnGUI the calls do nothing.
/// </summary>
public static class GUI
{
    static GUISkin defaultSkin = new();
    /// <summary>
    /// Null means defaultSkin applies; assigning null to skin goes back to it.
    /// </summary>
    static GUISkin? currentSkin;
    static Matrix4x4 currentMatrix = Matrix4x4.Identity;
    /// <summary>
    /// ResetState leaves this set, so the warning is not repeated after a reset.
    /// </summary>
    static bool warnedOutside;

    /// <summary>Tints background and text alike.</summary>
    public static Color color { get; set; } = Color.white;
    public static Color backgroundColor { get; set; } = Color.white;
    public static Color contentColor { get; set; } = Color.white;

    /// <summary>False draws controls faded and ignores their input.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Set when a control's value changed in this pass.</summary>
    public static bool changed { get; set; }

    /// <summary>Kept for callers; the order of OnGUI calls decides what lies on top.</summary>
    public static int depth { get; set; }

    public static GUISkin skin
    {
        get => currentSkin ?? defaultSkin;
        set => currentSkin = value;
    }

    /// <summary>GUI space to screen pixels (row-vector convention, as System.Numerics composes it).</summary>
    public static Matrix4x4 matrix
    {
        get => currentMatrix;
        set
        {
            // ToGui and guiScreenSize invert this matrix without checking the result, so one with
            // no inverse, such as a scale of zero, is kept out here and the previous matrix stays
            // in force.
            if (!Matrix4x4.Invert(value, out _))
            {
                Debug.LogWarning("[GUI] 不可逆的 GUI.matrix 被忽略");
                return;
            }
            currentMatrix = value;
            ApplyMatrix();
        }
    }

    /// <summary>Size of the screen in GUI units under the current matrix.</summary>
    internal static Vector2 guiScreenSize
    {
        get
        {
            var s = GUIRuntime.screenSize;
            Matrix4x4.Invert(currentMatrix, out var inv);
            // Subtracting the transformed origin drops the translation and leaves the extent: a
            // 1920 by 1080 screen under a scale of 2 gives 960 by 540. Abs below keeps the size
            // positive under a mirroring matrix.
            var p = Vector2.Transform(s, inv) - Vector2.Transform(Vector2.Zero, inv);
            return new Vector2(Math.Abs(p.X), Math.Abs(p.Y));
        }
    }

    internal static void ResetState()
    {
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        changed = false;
        currentSkin = null;
        currentMatrix = Matrix4x4.Identity;
        // The field was set directly, past the property, so the canvas has to be told separately.
        ApplyMatrix();
    }

    static void ApplyMatrix()
    {
        var c = GUIRuntime.canvas;
        if (c == null) return;
        var m = currentMatrix;
        // Skia takes scaleX, skewX, transX, then skewY, scaleY, transY, for column vectors, so the
        // row-vector matrix goes in transposed: a move by (10, 20) sits in M41 and M42 and becomes
        // transX and transY. SetMatrix replaces the canvas matrix, it does not add to it.
        c.SetMatrix(new SKMatrix(m.M11, m.M21, m.M41, m.M12, m.M22, m.M42, 0, 0, 1));
    }

    // ---- Controls ----

    public static void Box(Rect position, string? text) => Box(position, text, skin.box);

    public static void Box(Rect position, string? text, GUIStyle style)
    {
        if (!Drawing()) return;
        // The id is not used here; taking one makes boxes and labels count in the numbering like
        // the interactive controls.
        GUIRuntime.NextControlId();
        DrawStyled(position, text ?? "", style ?? skin.box, StateOf(style ?? skin.box, false, false, false));
    }

    public static void Label(Rect position, string? text) => Label(position, text, skin.label);

    public static void Label(Rect position, string? text, GUIStyle style)
    {
        if (!Drawing()) return;
        GUIRuntime.NextControlId();
        style ??= skin.label;
        DrawStyled(position, text ?? "", style, style.normal);
    }

    /// <summary>True in the frame the pointer is released over the button it was pressed on.</summary>
    public static bool Button(Rect position, string? text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string? text, GUIStyle style)
    {
        if (!Drawing()) return false;
        style ??= skin.button;
        // Input comes before drawing, so the button already shows this frame's hover and press.
        bool clicked = Press(position, out bool hover, out bool pressed);
        DrawStyled(position, text ?? "", style, StateOf(style, hover, pressed, false));
        return clicked;
    }

    /// <summary>A check box with a label; returns the new value (flipped on click).</summary>
    public static bool Toggle(Rect position, bool value, string? text) => Toggle(position, value, text, skin.toggle);

    public static bool Toggle(Rect position, bool value, string? text, GUIStyle style)
    {
        if (!Drawing()) return value;
        style ??= skin.toggle;
        if (Press(position, out bool hover, out bool pressed))
        {
            // Flipped before the drawing below, so the check mark shows the new value in the same
            // frame.
            value = !value;
            changed = true;
        }
        var state = StateOf(style, hover, pressed, false);
        var c = GUIRuntime.canvas;
        if (c != null)
        {
            // The box leaves 2 units above and below and stops growing at 16: a height of 12 gives
            // a box of 8, a height of 30 gives 16, centred 7 down.
            float box = Math.Min(position.height - 4f, 16f);
            var r = new Rect(position.x + 2f, position.y + (position.height - box) / 2f, box, box);
            Fill(c, r, Tint(state.backgroundColor, backgroundColor), 3f);
            if (value)
            {
                using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, box / 7f), StrokeCap = SKStrokeCap.Round, Color = ToSkia(Tint(state.textColor, contentColor)) };
                using var path = new SKPath();
                path.MoveTo(r.x + box * 0.22f, r.y + box * 0.52f);
                path.LineTo(r.x + box * 0.43f, r.y + box * 0.74f);
                path.LineTo(r.x + box * 0.8f, r.y + box * 0.28f);
                c.DrawPath(path, p);
            }
            // The label is placed by the style's padding alone, so the left padding must be wide
            // enough to clear the box.
            DrawText(c, position, text ?? "", style, state);
        }
        return value;
    }

    /// <summary>A one-line text box; click it to type, Enter or Escape (or a click elsewhere) ends typing.</summary>
    public static string TextField(Rect position, string? text) => TextField(position, text, -1, skin.textField);

    public static string TextField(Rect position, string? text, int maxLength) => TextField(position, text, maxLength, skin.textField);

    public static string TextField(Rect position, string? text, GUIStyle style) => TextField(position, text, -1, style);

    public static string TextField(Rect position, string? text, int maxLength, GUIStyle style)
    {
        text ??= "";
        if (!Drawing()) return text;
        style ??= skin.textField;
        int id = GUIRuntime.NextControlId();
        var input = GUIRuntime.input;
        bool inside = enabled && position.Contains(ToGui(input.pointer));
        // A press outside drops the focus only if this field held it. If field 3 has just taken
        // the press, field 5 sees the same press outside itself and must leave keyboardControl at
        // 3.
        if (enabled && input.pressed) GUIRuntime.keyboardControl = inside ? id : GUIRuntime.keyboardControl == id ? 0 : GUIRuntime.keyboardControl;
        bool focused = GUIRuntime.keyboardControl == id;
        if (focused)
        {
            string before = text;
            // Characters apply in the order typed, so "ab", a backspace and "c" turn an empty
            // field into "ac". A negative maxLength means no limit; otherwise it counts UTF-16
            // chars, and further ones are dropped.
            foreach (var ch in input.typed)
            {
                if (ch == '\b') { if (text.Length > 0) text = text[..PreviousElement(text)]; }
                else if (ch is '\r' or '\n') GUIRuntime.keyboardControl = 0;
                else if (!char.IsControl(ch) && (maxLength < 0 || text.Length < maxLength)) text += ch;
            }
            if (input.submit || input.cancel) GUIRuntime.keyboardControl = 0;
            if (text != before) changed = true;
        }
        // Uses the focus read before the typing loop, so the frame that ends typing still draws
        // the field as focused.
        var state = focused ? style.focused : inside ? style.hover : style.normal;
        DrawStyled(position, text, style, state);
        var c = GUIRuntime.canvas;
        if (focused && c != null)
        {
            var inner = Inner(position, style);
            float x = GUIText.CaretX(text, style, inner);
            float size = style.effectiveFontSize;
            // Centres a caret of 1.2 times the font size: with size 15 in an inner height of 24 it
            // is 18 tall and starts 3 down.
            float top = inner.y + (inner.height - size * 1.2f) / 2f;
            Fill(c, new Rect(x, top, 1.5f, size * 1.2f), Tint(state.textColor, contentColor), 0f);
        }
        return text;
    }

    /// <summary>
    /// Finds where the last text element starts, so a backspace removes a character made of several
    /// chars as a whole. The caller makes sure the string is not empty.
    /// </summary>
    static int PreviousElement(string s) =>
        TextElements.FloorBoundary(TextElements.Boundaries(s), s.Length - 1);

    // ---- Helpers ----

    static bool Drawing()
    {
        // The layout pass returns false silently, since controls are expected to run then without
        // drawing; only a call outside both passes warns.
        var p = GUIRuntime.pass;
        if (p == GUIRuntime.Pass.Draw) return true;
        if (p == GUIRuntime.Pass.None && !warnedOutside)
        {
            warnedOutside = true;
            Debug.LogWarning("[GUI] 只能在 OnGUI 中调用 GUI 控件");
        }
        return false;
    }

    /// <summary>Pointer press and release on a rect: true on a release over the control that took the press.</summary>
    static bool Press(Rect position, out bool hover, out bool pressed)
    {
        // Taken before the enabled check, so disabling a control does not shift the ids of those
        // after it.
        int id = GUIRuntime.NextControlId();
        var input = GUIRuntime.input;
        hover = enabled && position.Contains(ToGui(input.pointer));
        if (!enabled)
        {
            pressed = false;
            return false;
        }
        // Claiming the press before testing the release lets a press and release within one frame
        // still count as a click.
        if (input.pressed && hover) GUIRuntime.hotControl = id;
        // Hover is not required: dragging off the rect keeps the pressed look while the button is
        // held, but a release there is no click.
        pressed = GUIRuntime.hotControl == id && input.held;
        bool clicked = GUIRuntime.hotControl == id && input.released && hover;
        if (clicked) changed = true;
        return clicked;
    }

    internal static Vector2 ToGui(Vector2 screenPoint)
    {
        Matrix4x4.Invert(currentMatrix, out var inv);
        return Vector2.Transform(screenPoint, inv);
    }

    /// <summary>
    /// Pressed wins over focused, and focused over hover.
    /// </summary>
    static GUIStyleState StateOf(GUIStyle style, bool hover, bool pressed, bool focused) =>
        pressed ? style.active : focused ? style.focused : hover ? style.hover : style.normal;

    static Color Tint(Color c, Color extra)
    {
        // Colours multiply channel by channel, so white leaves them unchanged. Disabled controls
        // then lose half their alpha: 0.8 becomes 0.4.
        var t = c * color * extra;
        if (!enabled) t.a *= 0.5f;
        return t;
    }

    /// <summary>
    /// Padding wider than the rect gives a size of 0, not a negative one.
    /// </summary>
    static Rect Inner(Rect r, GUIStyle s) =>
        new(r.x + s.paddingLeft, r.y + s.paddingTop, Math.Max(0f, r.width - s.paddingLeft - s.paddingRight), Math.Max(0f, r.height - s.paddingTop - s.paddingBottom));

    static void DrawStyled(Rect position, string text, GUIStyle style, GUIStyleState state)
    {
        var c = GUIRuntime.canvas;
        // Input has been handled by now, so a missing canvas costs only the picture.
        if (c == null) return;
        if (state.backgroundColor.a > 0f) Fill(c, position, Tint(state.backgroundColor, backgroundColor), style.cornerRadius);
        DrawText(c, position, text, style, state);
    }

    static void DrawText(SKCanvas c, Rect position, string text, GUIStyle style, GUIStyleState state)
    {
        if (text.Length == 0) return;
        GUIText.Draw(c, text, style, Inner(position, style), Tint(state.textColor, contentColor));
    }

    static void Fill(SKCanvas c, Rect r, Color col, float radius)
    {
        if (col.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        using var p = new SKPaint { IsAntialias = true, Color = ToSkia(col) };
        var rect = new SKRect(r.xMin, r.yMin, r.xMax, r.yMax);
        if (radius > 0f) c.DrawRoundRect(rect, radius, radius, p);
        else c.DrawRect(rect, p);
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 128. The clamp keeps
    /// values outside 0 to 1 from wrapping round in the byte.
    /// </summary>
    static SKColor ToSkia(Color c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));
}
