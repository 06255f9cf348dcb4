namespace Home;

/// <summary>One record of the home chat history.</summary>
[Serializable]
public sealed class ChatMessage
{
    public string senderName = "";
    /// <summary>The text; for a sticker its tag, or "表情" when none is known.</summary>
    public string content = "";
    public ChatMessageType messageType;
    public bool isUser;
    /// <summary>The sticker image URL; empty for text and for stickers not resolved yet.</summary>
    public string emojiUrl = "";
    public DateTime timestamp;
}
