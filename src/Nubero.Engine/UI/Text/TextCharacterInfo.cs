namespace Nubero.Engine.UI;

/// <summary>
/// One laid-out character: a text element (grapheme cluster) of the visible text, so an emoji sequence is
/// one character. Coordinates are pixels from the top-left of the layout rect, y pointing down.
/// </summary>
public struct TextCharacterInfo
{
    /// <summary>The character's text (one text element, possibly several UTF-16 units).</summary>
    public string character;
    /// <summary>Where the character starts in the source text (tags counted).</summary>
    public int sourceIndex;
    /// <summary>How many UTF-16 units of the source it spans.</summary>
    public int sourceLength;
    /// <summary>Drawn: has ink, is not cut by overflow and is within the visible-character limit.</summary>
    public bool isVisible;
    /// <summary>Hidden by overflow (truncate/ellipsis/maximum lines), regardless of the visible-character limit.</summary>
    public bool isOverflowing;
    public bool isWhitespace;
    public float left, right;
    public float baseline;
    /// <summary>Top (baseline − ascent) and bottom (baseline + descent) of the character's font, y down.</summary>
    public float ascender, descender;
    public int lineIndex;
    public float pointSize;
    public RichTextStyle style;

    public readonly float width => right - left;
    public readonly float center => (left + right) * 0.5f;
}
