using System.Text.Json.Serialization;

namespace Home;

/// <summary>One sticker of the backend's list; the app uses its tags and relative path.</summary>
public sealed class StickerResponse
{
    [JsonPropertyName("created_at")] public string? created_at;
    [JsonPropertyName("filename")] public string? filename;
    [JsonPropertyName("format")] public string? format;
    [JsonPropertyName("height")] public int height;
    [JsonPropertyName("id")] public int id;
    [JsonPropertyName("is_active")] public bool is_active;
    [JsonPropertyName("rel_path")] public string? rel_path;
    [JsonPropertyName("size_bytes")] public int size_bytes;
    [JsonPropertyName("tags")] public List<string>? tags;
    [JsonPropertyName("width")] public int width;
}
