namespace Chat;

/// <summary>A schedule draft event of a chat stream.</summary>
public sealed class ChatScheduleDraftEvent
{
    public ChatScheduleDraft? draft;
    public long? user_msg_id;
    public long? assistant_msg_id;
    public long? character_id;
}
