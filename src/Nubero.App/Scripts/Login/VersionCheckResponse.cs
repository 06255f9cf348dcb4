using System.Text.Json.Serialization;

/// <summary>The backend's newest version for this platform and the oldest one it still serves.</summary>
public class VersionCheckResponse
{
    [JsonPropertyName("latest_version")] public string? latest_version;
    [JsonPropertyName("min_supported_version")] public string? min_supported_version;
    [JsonPropertyName("download_url")] public string? download_url;
    [JsonPropertyName("release_notes")] public string? release_notes;

    /// <summary>Filled by the client: a newer version exists.</summary>
    [JsonIgnore] public bool updateAvailable;

    /// <summary>Filled by the client: this version is below the oldest supported one.</summary>
    [JsonIgnore] public bool forceUpdate;
}
