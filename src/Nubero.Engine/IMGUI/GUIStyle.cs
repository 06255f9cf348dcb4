using Nubero.Engine.UI;

namespace Nubero.Engine;

/// <summary>Look of an immediate-mode control: text size, alignment, colours per state, padding and wrapping.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new();
    public GUIStyleState hover = new();
    public GUIStyleState active = new();
    public GUIStyleState focused = new();

    /// <summary>Text size in GUI pixels; 0 takes the skin's default.</summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;

    /// <summary>Space between the control's edge and its text, in GUI pixels.</summary>
    public float paddingLeft = 4f, paddingRight = 4f, paddingTop = 3f, paddingBottom = 3f;

    /// <summary>Rounding of the background's corners.</summary>
    public float cornerRadius = 4f;

    /// <summary>Size the layout gives the control when no option fixes it (0: measured from the text).</summary>
    public float fixedWidth, fixedHeight;

    /// <summary>Whether the layout widens (and heightens) the control to fill its group.</summary>
    public bool stretchWidth = true, stretchHeight;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        normal = other.normal.Clone();
        hover = other.hover.Clone();
        active = other.active.Clone();
        focused = other.focused.Clone();
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        paddingLeft = other.paddingLeft;
        paddingRight = other.paddingRight;
        paddingTop = other.paddingTop;
        paddingBottom = other.paddingBottom;
        cornerRadius = other.cornerRadius;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    /// <summary>A style that draws nothing but its text.</summary>
    public static GUIStyle none => new() { name = "none", paddingLeft = 0, paddingRight = 0, paddingTop = 0, paddingBottom = 0 };

    internal float effectiveFontSize => fontSize > 0 ? fontSize : GUISkin.defaultFontSize;

    /// <summary>Size the text needs in this style on one line (or as its own line breaks say), padding included.</summary>
    public Vector2 CalcSize(string? text)
    {
        var s = GUIText.Measure(text ?? "", this, float.PositiveInfinity);
        return new Vector2(s.X + paddingLeft + paddingRight, s.Y + paddingTop + paddingBottom);
    }

    /// <summary>Height the text needs at <paramref name="width"/>, wrapping when this style wraps.</summary>
    public float CalcHeight(string? text, float width)
    {
        float inner = Math.Max(0f, width - paddingLeft - paddingRight);
        return GUIText.Measure(text ?? "", this, wordWrap ? inner : float.PositiveInfinity).Y + paddingTop + paddingBottom;
    }

    public override string ToString() => $"GUIStyle '{name}'";
}
