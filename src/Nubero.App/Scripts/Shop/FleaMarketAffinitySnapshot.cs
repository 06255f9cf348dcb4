using System.Text.Json.Serialization;

/// <summary>The affinity change of a give.</summary>
public class FleaMarketAffinitySnapshot
{
    [JsonPropertyName("character_id")] public long CharacterId;
    [JsonPropertyName("points_added")] public int PointsAdded;
    [JsonPropertyName("total_points")] public int TotalPoints;
    [JsonPropertyName("level_before")] public int LevelBefore;
    [JsonPropertyName("level_after")] public int LevelAfter;
    [JsonPropertyName("upgraded")] public bool Upgraded;
    [JsonPropertyName("level_before_name")] public string? LevelBeforeName;
    [JsonPropertyName("level_after_name")] public string? LevelAfterName;
    [JsonPropertyName("upgrade_copy")] public string? UpgradeCopy;
}
