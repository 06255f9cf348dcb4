using System.Text.Json.Serialization;

/// <summary>A chest of the daily points bar: opens at <see cref="RequiredPoints"/>.</summary>
public class ChestTier
{
    [JsonPropertyName("tier")] public int Tier;
    [JsonPropertyName("required_points")] public int RequiredPoints;
    [JsonPropertyName("claimed")] public bool Claimed;
    [JsonPropertyName("rewards")] public List<Reward>? Rewards;
}
