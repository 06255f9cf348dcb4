/*
 * Carries one reward of a level-up notice; each string stays null when the reply leaves its key
 * out.
 */
using System.Text.Json.Serialization;

/// <summary>A reward of an affinity level.</summary>
public class AffinityLevelReward
{
    [JsonPropertyName("type")] public string? Type;
    [JsonPropertyName("code")] public string? Code;
    [JsonPropertyName("amount")] public int Amount;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("icon")] public string? Icon;
}
