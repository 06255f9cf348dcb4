/// <summary>A finished turn of AI replies.</summary>
public sealed class GroupChatCompletion
{
    public List<long> AssistantMessageIds { get; set; } = new();
    public bool Truncated { get; set; }
}
