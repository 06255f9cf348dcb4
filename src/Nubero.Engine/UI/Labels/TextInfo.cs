namespace Nubero.Engine.UI;

/// <summary>A snapshot of a label's laid-out characters and lines.</summary>
public sealed class TextInfo
{
    internal TextInfo(TextLayout l)
    {
        characterCount = l.characterCount;
        lineCount = l.lineCount;
        characterInfo = l.characters.ToArray();
        lineInfo = l.lines.ToArray();
    }

    public int characterCount { get; }
    /// <summary>Lines shown (after the maximum-lines and truncation rules).</summary>
    public int lineCount { get; }
    public TextCharacterInfo[] characterInfo { get; }
    public TextLineInfo[] lineInfo { get; }
}
