using System.Text.Json.Serialization;

/// <summary>The body of a companion chat send; absent members are left out.</summary>
public sealed class AIChatRequest
{
    [JsonPropertyName("character_id")] public long? character_id;
    [JsonPropertyName("text")] public string text = "";
    [JsonPropertyName("images")] public List<string>? images;
}
