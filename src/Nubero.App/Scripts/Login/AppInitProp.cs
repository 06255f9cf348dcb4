using System.Text.Json.Serialization;

/// <summary>A prop whose asset is preloaded at start.</summary>
[Serializable]
public class AppInitProp
{
    [JsonPropertyName("prop_id")] public int prop_id;
    [JsonPropertyName("prop_code")] public string? prop_code;
    [JsonPropertyName("asset_url")] public string? asset_url;
}
