/// <summary>Marks a bool field that an editor draws as a button with this caption.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ButtonAttribute : Attribute
{
    public readonly string buttonText;

    public ButtonAttribute(string buttonText) => this.buttonText = buttonText;
}
