/*
 * Holds one entry of AffinityNoticeData, filled from JSON by GiftApiClient.GetAffinityNotices; its
 * Id is what AckAffinityNotices takes.
 */
using System.Text.Json.Serialization;

/// <summary>One affinity level-up the backend keeps until it is acknowledged.</summary>
public class AffinityLevelUpNotice
{
    [JsonPropertyName("id")] public long Id;
    [JsonPropertyName("character_id")] public long CharacterId;
    [JsonPropertyName("level_from")] public int LevelFrom;
    [JsonPropertyName("level_from_name")] public string? LevelFromName;
    [JsonPropertyName("level")] public int Level;
    [JsonPropertyName("level_name")] public string? LevelName;
    [JsonPropertyName("upgrade_copy")] public string? UpgradeCopy;
    /// <summary>
    /// A missing key leaves the empty list, but an explicit JSON null replaces it with null.
    /// </summary>
    [JsonPropertyName("rewards")] public List<AffinityLevelReward>? Rewards = new();
    [JsonPropertyName("unlock_module_items")] public List<AffinityUnlockModule>? UnlockModuleItems = new();
}
