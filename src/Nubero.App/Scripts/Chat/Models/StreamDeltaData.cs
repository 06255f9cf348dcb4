/// <summary>The data of a "message" event: one piece of the streamed reply.</summary>
public sealed class StreamDeltaData
{
    public string delta = "";
    public long? user_msg_id;
    public long? assistant_msg_id;
    public string created_at = "";
}
