/// <summary>A schedule draft raised by a chat stream, with the messages it belongs to.</summary>
public sealed class ChatScheduleDraftEvent
{
    public ChatScheduleDraft? draft;
    public long? user_msg_id;
    public long? assistant_msg_id;
    public long? character_id;
}
