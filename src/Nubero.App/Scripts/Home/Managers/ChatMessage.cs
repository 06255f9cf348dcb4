using System.Text.Json.Serialization;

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
    /// <summary>When the record was added, or the server time of a history item; the file keeps it as {}.</summary>
    [JsonConverter(typeof(ChatHistoryTimestampJson))]
    public DateTime timestamp;
}
