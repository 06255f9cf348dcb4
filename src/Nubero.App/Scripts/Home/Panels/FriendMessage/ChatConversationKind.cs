/// <summary>The kind of a conversation: its id is the character id, the group id or the friend's uid.</summary>
public enum ChatConversationKind
{
    CompanionDirect = 0,
    Group = 1,
    FriendDirect = 2,
}
