namespace Nubero.Engine.UI;

public enum EditableTextLineType
{
    /// <summary>One line; Enter submits and line breaks are taken out of typed or pasted text.</summary>
    SingleLine,
    /// <summary>Several lines; Enter submits, Shift+Enter breaks the line.</summary>
    MultiLineSubmit,
    /// <summary>Several lines; Enter breaks the line.</summary>
    MultiLineNewline,
}
