/// <summary>The values the older stream path carries in its query string.</summary>
[Serializable]
public sealed class ChatRequest
{
    public string message = "";
    public string userId = "";
    public string timestamp = "";
}
