using System.Text.Json.Serialization;

/// <summary>A character that may receive a gift.</summary>
public class GiftCharacterRule
{
    [JsonPropertyName("character_id")] public long CharacterId;
    [JsonPropertyName("affinity_points")] public int AffinityPoints;
}
