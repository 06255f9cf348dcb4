/// <summary>One page of group or direct history, with the cursor of the next older page.</summary>
public sealed class ChatHistoryPage
{
    public List<Chat.ChatMessage> Messages { get; set; } = new();
    public bool IsOlderPage { get; set; }
    public bool HasMore { get; set; }
    public string NextCursorTime { get; set; } = "";
    public long NextCursorId { get; set; }
}
