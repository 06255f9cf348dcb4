using System.Text.Json.Serialization;

namespace Home;

/// <summary>Where the next older history page starts: the oldest time and id of the page received.</summary>
public sealed class KeysetCursor
{
    [JsonPropertyName("id")] public long id;
    [JsonPropertyName("time")] public string? time;
}
