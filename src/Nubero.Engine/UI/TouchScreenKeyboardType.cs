namespace Nubero.Engine.UI;

/// <summary>Layouts a soft keyboard can open with.</summary>
public enum TouchScreenKeyboardType
{
    Default,
    ASCIICapable,
    NumbersAndPunctuation,
    URL,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
    Social,
    Search,
    DecimalPad,
}
