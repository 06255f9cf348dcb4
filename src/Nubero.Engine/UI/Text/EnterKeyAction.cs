namespace Nubero.Engine.UI;

/// <summary>What the Enter key does in an <see cref="EditableText"/>.</summary>
public enum EnterKeyAction
{
    Submit,
    Newline,
}
