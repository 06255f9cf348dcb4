using System.Text.Json.Serialization;

/// <summary>The app-init reply data, kept in <see cref="GlobalStore.appInitData"/>: what to preload, and server settings.</summary>
[Serializable]
public class AppInitData
{
    [JsonPropertyName("server_time")] public string? server_time;
    [JsonPropertyName("props")] public List<AppInitProp>? props;
    [JsonPropertyName("skelo_bundles")] public List<AppInitSkeloBundle>? skelo_bundles;
}
