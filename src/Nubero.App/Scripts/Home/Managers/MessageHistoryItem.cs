using System.Text.Json.Serialization;

namespace Home;

/// <summary>One message of a history page: "role" "user" or the character, "type" "emoji" or text.</summary>
public sealed class MessageHistoryItem
{
    [JsonPropertyName("content")] public string? content;
    [JsonPropertyName("id")] public long id;
    [JsonPropertyName("role")] public string? role;
    [JsonPropertyName("time")] public string? time;
    [JsonPropertyName("type")] public string? type;
}
