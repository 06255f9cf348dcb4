/// <summary>A group chat.</summary>
public sealed class GroupInfo
{
    public long Id { get; set; }
    public string Name { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public bool IsOwner { get; set; }
    public long OwnerUserId { get; set; }
    public string Status { get; set; } = "";
    public int UnreadCount { get; set; }
    /// <summary>
    /// Tells a count that was really given from the default 0 of UnreadCount; whoever sets the
    /// count must set this too.
    /// </summary>
    public bool HasUnreadCount { get; set; }
    public bool Muted { get; set; }
    /// <summary>
    /// Null until a message is set, so check before reading it.
    /// </summary>
    public Chat.ChatMessage? LastMessage { get; set; }
    public List<GroupMemberInfo> Members { get; set; } = new();
}
