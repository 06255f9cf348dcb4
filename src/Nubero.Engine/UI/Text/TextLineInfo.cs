namespace Nubero.Engine.UI;

/// <summary>One laid-out line; coordinates as in <see cref="TextCharacterInfo"/>.</summary>
public struct TextLineInfo
{
    public int firstCharacterIndex;
    /// <summary>Number of characters on the line, including its trailing spaces and line break.</summary>
    public int characterCount;
    public float top, baseline, bottom;
    /// <summary>Left and right of the ink-carrying characters (trailing spaces excluded).</summary>
    public float left, right;
    public float ascender, descender;
    public bool isVisible;

    public readonly int lastCharacterIndex => firstCharacterIndex + characterCount - 1;
    public readonly float width => right - left;
    public readonly float height => bottom - top;
}
