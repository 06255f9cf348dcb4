/// <summary>One row of the conversation list, rebuilt from the caches on every render.</summary>
public sealed class UnifiedConversationRow
{
    public UnifiedConversationKind Kind { get; init; }
    public string ConversationId { get; init; } = "";
    public string Title { get; init; } = "";
    public string TimeText { get; init; } = "";
    public string PreviewText { get; init; } = "";
    public int UnreadCount { get; init; }
    public string AvatarUrl { get; init; } = "";
    public GroupInfo? Group { get; init; }
    public FriendInfo? Friend { get; init; }
    public UnlockedCharacterInfo? Character { get; init; }
}
