using System.Text.Json.Serialization;

namespace Home;

/// <summary>The body of the sticker list request.</summary>
public sealed class ListStickersRequest
{
    [JsonPropertyName("tags")] public List<string> tags = new();
}
