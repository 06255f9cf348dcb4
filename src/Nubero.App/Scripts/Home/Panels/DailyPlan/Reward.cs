using System.Text.Json.Serialization;

/// <summary>One reward of a task, chest or stage claim.</summary>
public class Reward
{
    [JsonPropertyName("type")] public string? Type;
    [JsonPropertyName("code")] public string? Code;
    [JsonPropertyName("amount")] public int Amount;
    [JsonPropertyName("display_name")] public string? DisplayName;
    [JsonPropertyName("icon_url")] public string? IconUrl;
}
