/// <summary>The text form of an enum member.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StringEnum : Attribute
{
    public string value;

    public StringEnum(string value) => this.value = value;
}
