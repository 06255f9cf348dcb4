/// <summary>Answers whether the user muted a conversation.</summary>
public interface IConversationNotificationPreferenceProvider
{
    bool IsMuted(ChatConversationKind kind, long conversationId);
}
