namespace Nubero.Engine;

/// <summary>
/// Immediate-mode controls placed automatically: inside an area (or the whole screen) controls stack
/// downwards, inside a horizontal group side by side; widths and heights come from the text or from
/// options such as <see cref="Width"/> and <see cref="Height"/>.
/// </summary>
public static class GUILayout
{
    static GUILayoutEngine engine => GUIRuntime.layoutEngine;
    static bool active => GUIRuntime.pass != GUIRuntime.Pass.None;

    // ---- Options ----

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);
    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);
    public static GUILayoutOption MinWidth(float width) => new(GUILayoutOption.Kind.MinWidth, width);
    public static GUILayoutOption MinHeight(float height) => new(GUILayoutOption.Kind.MinHeight, height);
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);

    // ---- Areas and groups ----

    /// <summary>Lays the following controls out inside <paramref name="screenRect"/> (GUI pixels) until <see cref="EndArea"/>.</summary>
    public static void BeginArea(Rect screenRect)
    {
        if (active) engine.BeginArea(screenRect);
    }

    /// <summary>An area with a background in <paramref name="style"/> and a title; the controls start below the title.</summary>
    public static void BeginArea(Rect screenRect, string? text, GUIStyle style)
    {
        if (!active) return;
        style ??= GUI.skin.box;
        GUI.Box(screenRect, text, style);
        float top = style.paddingTop, left = style.paddingLeft;
        if (!string.IsNullOrEmpty(text)) top += style.CalcSize(text).Y;
        var inner = new Rect(screenRect.x + left, screenRect.y + top,
            Math.Max(0f, screenRect.width - left - style.paddingRight), Math.Max(0f, screenRect.height - top - style.paddingBottom));
        engine.BeginArea(inner);
    }

    public static void BeginArea(Rect screenRect, string? text) => BeginArea(screenRect, text, GUI.skin.box);

    public static void BeginArea(Rect screenRect, GUIStyle style) => BeginArea(screenRect, null, style);

    public static void EndArea()
    {
        if (active) engine.EndArea();
    }

    public static void BeginVertical(params GUILayoutOption[] options) => BeginVertical(GUIStyle.none, options);

    /// <summary>A column; with a style its background is drawn behind it.</summary>
    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options) => Begin(false, style, options);

    public static void EndVertical()
    {
        if (active) engine.EndGroup();
    }

    public static void BeginHorizontal(params GUILayoutOption[] options) => BeginHorizontal(GUIStyle.none, options);

    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options) => Begin(true, style, options);

    public static void EndHorizontal()
    {
        if (active) engine.EndGroup();
    }

    static void Begin(bool horizontal, GUIStyle? style, GUILayoutOption[] options)
    {
        if (!active) return;
        var r = engine.BeginGroup(horizontal, options);
        if (GUIRuntime.pass == GUIRuntime.Pass.Draw && style != null && style.normal.backgroundColor.a > 0f) GUI.Box(r, "", style);
    }

    /// <summary>Fixed room along the group's direction.</summary>
    public static void Space(float pixels)
    {
        if (active) engine.Space(Math.Max(0f, pixels), false);
    }

    /// <summary>Room that takes what the other controls leave.</summary>
    public static void FlexibleSpace()
    {
        if (active) engine.Space(0f, true);
    }

    // ---- Controls ----

    public static void Label(string? text, params GUILayoutOption[] options) => Label(text, GUI.skin.label, options);

    public static void Label(string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.label;
        GUI.Label(Place(text, style, options), text, style);
    }

    public static void Box(string? text, params GUILayoutOption[] options) => Box(text, GUI.skin.box, options);

    public static void Box(string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.box;
        GUI.Box(Place(text, style, options), text, style);
    }

    public static bool Button(string? text, params GUILayoutOption[] options) => Button(text, GUI.skin.button, options);

    public static bool Button(string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.button;
        return GUI.Button(Place(text, style, options), text, style);
    }

    public static bool Toggle(bool value, string? text, params GUILayoutOption[] options) => Toggle(value, text, GUI.skin.toggle, options);

    public static bool Toggle(bool value, string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.toggle;
        return GUI.Toggle(Place(text, style, options), value, text, style);
    }

    public static string TextField(string? text, params GUILayoutOption[] options) => TextField(text, -1, GUI.skin.textField, options);

    public static string TextField(string? text, int maxLength, params GUILayoutOption[] options) => TextField(text, maxLength, GUI.skin.textField, options);

    public static string TextField(string? text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.textField;
        // An empty field is as tall as a line of text.
        return GUI.TextField(Place(string.IsNullOrEmpty(text) ? " " : text, style, options), text, maxLength, style);
    }

    static Rect Place(string? text, GUIStyle style, GUILayoutOption[]? options)
    {
        if (!active) return default;
        var natural = GUIRuntime.pass == GUIRuntime.Pass.Layout ? style.CalcSize(text) : Vector2.Zero;
        return engine.Control(natural, style, options);
    }
}
