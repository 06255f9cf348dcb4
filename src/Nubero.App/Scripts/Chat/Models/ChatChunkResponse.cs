/// <summary>One chunk of a chat-completion delta stream.</summary>
[Serializable]
public sealed class ChatChunkResponse
{
    public string id = "";
    public string @object = "";
    public long created;
    public string model = "";
    public List<Choice>? choices;
}
