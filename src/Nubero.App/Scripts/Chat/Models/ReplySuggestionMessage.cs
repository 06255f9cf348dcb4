/// <summary>One context message of a reply-suggestion request: role "user" or "assistant".</summary>
public sealed class ReplySuggestionMessage
{
    public ReplySuggestionMessage() { }

    public ReplySuggestionMessage(string role, string content)
    {
        Role = role;
        Content = content;
    }

    public string Role { get; set; } = "";
    public string Content { get; set; } = "";
}
