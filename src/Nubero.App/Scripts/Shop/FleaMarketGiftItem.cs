using System.Text.Json.Serialization;

/// <summary>One gift of the shop; the cards write owned counts back into it.</summary>
public class FleaMarketGiftItem
{
    [JsonPropertyName("prop_id")] public long PropId;
    [JsonPropertyName("prop_code")] public string? PropCode;
    [JsonPropertyName("series_name")] public string? SeriesName;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("level")] public int Level;
    [JsonPropertyName("desc")] public string? Description;
    [JsonPropertyName("icon")] public string? IconUrl;
    [JsonPropertyName("big_icon")] public string? BigIconUrl;
    [JsonPropertyName("currency_code")] public string? CurrencyCode;
    [JsonPropertyName("price")] public int Price;
    [JsonPropertyName("owned_quantity")] public int OwnedQuantity;
    [JsonPropertyName("affinity_points")] public int AffinityPoints;
    [JsonPropertyName("characters")] public List<FleaMarketGiftCharacterOption>? Characters = new();
    /// <summary>The gift's own JSON object as received (compact); not on the wire.</summary>
    [JsonIgnore] public string? RawBackendJson;
}
