namespace Nubero.Engine.UI;

public enum EditableTextContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Any character, shown masked; never copied out.</summary>
    Password,
}
