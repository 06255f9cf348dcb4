/// <summary>One suggested reply.</summary>
public sealed class ReplySuggestion
{
    public int Index { get; set; }
    public string Text { get; set; } = "";
}
