/// <summary>One choice of a chat-completion chunk.</summary>
[Serializable]
public sealed class Choice
{
    public int index;
    public Delta? delta;
    public string finish_reason = "";
}
