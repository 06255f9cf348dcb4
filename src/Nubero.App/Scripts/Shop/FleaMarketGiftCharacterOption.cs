using System.Text.Json.Serialization;

/// <summary>Per-character affinity of a shop gift.</summary>
public class FleaMarketGiftCharacterOption
{
    [JsonPropertyName("character_id")] public long CharacterId;
    [JsonPropertyName("affinity_points")] public int AffinityPoints;
}
