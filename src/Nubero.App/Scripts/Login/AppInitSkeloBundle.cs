using System.Text.Json.Serialization;

/// <summary>A character's skeletal animation bundle (a zip) preloaded at start.</summary>
[Serializable]
public class AppInitSkeloBundle
{
    [JsonPropertyName("character_id")] public int character_id;
    [JsonPropertyName("bundle_url")] public string? bundle_url;
}
