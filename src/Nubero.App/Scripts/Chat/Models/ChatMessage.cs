namespace Chat;

/// <summary>One group or direct message of the social backend.</summary>
public sealed class ChatMessage
{
    public long Id { get; set; }
    public string SenderType { get; set; } = "";
    public long SenderUserId { get; set; }
    public long CharacterId { get; set; }
    public string SenderName { get; set; } = "";
    public string Content { get; set; } = "";
    public string MessageType { get; set; } = "text";
    public ChatMessageCard? Card { get; set; }
    public long ReplyToMessageId { get; set; }
    public ChatMessageReply? ReplyTo { get; set; }
    public string MediaUrl { get; set; } = "";
    public List<string> Images { get; set; } = new();
    public string AvatarUrl { get; set; } = "";
    public string Time { get; set; } = "";
    public string CreatedAt { get; set; } = "";

    /// <summary>The conversation the message names ("group_id" of the message, else of the event around it); 0 when none.</summary>
    public long GroupId { get; set; }

    /// <summary>Set when this is the user's own message returned for a send of this client.</summary>
    public bool IsLocalSendEcho { get; set; }

    public bool IsUser => string.Equals(SenderType, "user", StringComparison.OrdinalIgnoreCase);
}
