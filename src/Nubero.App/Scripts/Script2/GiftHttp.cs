using System.Text.Json.Serialization;

/// <summary>The records the sign-in hands to the gift-box reveal.</summary>
public static class GiftHttp
{
    /// <summary>One prop to reveal, as a sign-in reply's reward props carry it.</summary>
    public sealed class Prop
    {
        [JsonPropertyName("asset_url")] public string? asset_url;
        [JsonPropertyName("icon")] public string? icon;
        [JsonPropertyName("prop_code")] public string? prop_code;
        [JsonPropertyName("prop_id")] public long prop_id;
        [JsonPropertyName("prop_name")] public string? prop_name;
        [JsonPropertyName("resource_url")] public string? resource_url;
        [JsonPropertyName("type_code")] public string? type_code;
    }
}
