/// <summary>The backend envelope around a <see cref="ChatResponse"/>.</summary>
public sealed class ChatResponseEnvelope
{
    public long? code;
    public ChatResponse? data;
    public string message = "";
    public string requestId = "";
    public long? timestamp;
}
