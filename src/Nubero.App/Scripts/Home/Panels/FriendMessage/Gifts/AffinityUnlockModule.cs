using System.Text.Json.Serialization;

/// <summary>Content that an affinity level unlocks.</summary>
public class AffinityUnlockModule
{
    [JsonPropertyName("key")] public string? Key;
    [JsonPropertyName("name")] public string? Name;
}
