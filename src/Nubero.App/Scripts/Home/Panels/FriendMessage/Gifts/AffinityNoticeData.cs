using System.Text.Json.Serialization;

/// <summary>Payload of the level-up notices, in the order they are shown.</summary>
public class AffinityNoticeData
{
    [JsonPropertyName("items")] public List<AffinityLevelUpNotice>? Items = new();
}
