/// <summary>The kind of a conversation-list row.</summary>
public enum UnifiedConversationKind
{
    CompanionAi = 0,
    FriendDirect = 1,
    Group = 2,
}
