/// <summary>
/// One send request of the social client. Its completion and its failure carry it, so a screen can tell
/// which of several sends in flight ended, and an error of any other request never reads as a send failure.
/// </summary>
public sealed class ChatSendHandle
{
    static long lastId;

    public ChatSendHandle(long conversationId, bool isDirect)
    {
        Id = Interlocked.Increment(ref lastId);
        ConversationId = conversationId;
        IsDirect = isDirect;
    }

    public long Id { get; }
    public long ConversationId { get; }
    public bool IsDirect { get; }
}
