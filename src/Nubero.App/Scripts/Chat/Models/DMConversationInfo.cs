/// <summary>A direct conversation between the user and one peer; <see cref="GroupId"/> addresses it.</summary>
public sealed class DMConversationInfo
{
    public long GroupId { get; set; }
    public long PeerUserId { get; set; }
    public FriendInfo? Peer { get; set; }
    public int UnreadCount { get; set; }
    public bool Muted { get; set; }
    public Chat.ChatMessage? LastMessage { get; set; }
    public string CreatedAt { get; set; } = "";
    public string UpdatedAt { get; set; } = "";
}
