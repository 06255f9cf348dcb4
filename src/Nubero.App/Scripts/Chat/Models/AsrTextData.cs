/// <summary>The recognised text of a speech-recognition reply.</summary>
public sealed class AsrTextData
{
    public string? format;
    public string? text;
}
