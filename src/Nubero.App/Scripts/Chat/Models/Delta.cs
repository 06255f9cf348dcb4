/// <summary>The new part of a chat-completion choice.</summary>
[Serializable]
public sealed class Delta
{
    public string role = "";
    public string content = "";
}
