/// <summary>The two faces of the home chat input bar.</summary>
public enum FieldType
{
    Input = 0,
    Mic = 1,
}
