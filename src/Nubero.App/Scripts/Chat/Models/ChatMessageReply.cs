/// <summary>The quoted message a reply refers to.</summary>
public sealed class ChatMessageReply
{
    public long Id { get; set; }
    public string Content { get; set; } = "";
    public string MessageType { get; set; } = "";
    public string MediaUrl { get; set; } = "";
}
