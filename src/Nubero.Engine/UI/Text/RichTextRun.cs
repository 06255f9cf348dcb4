namespace Nubero.Engine.UI;

/// <summary>A stretch of visible characters (UTF-16 offsets into <see cref="ParsedText.text"/>) sharing one style.</summary>
public readonly record struct RichTextRun(int start, int length, RichTextStyle style);
