using System.Text.Json.Serialization;

namespace Home;

/// <summary>One page of the companion chat history with the cursor of the next older page.</summary>
public sealed class GetChatHistoryResponse
{
    [JsonPropertyName("cursor")] public KeysetCursor? cursor;
    [JsonPropertyName("has_more")] public bool has_more;
    [JsonPropertyName("messages")] public List<MessageHistoryItem>? messages;
}
