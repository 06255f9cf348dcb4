using System.Text.Json.Serialization;

/// <summary>One gift of the store as the send-gift popup reads it; owned units are updated locally after exchange and send.</summary>
public class GiftStoreItem
{
    [JsonPropertyName("prop_id")] public long PropId;
    [JsonPropertyName("prop_code")] public string? PropCode;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("icon")] public string? IconUrl;
    [JsonPropertyName("big_icon")] public string? BigIconUrl;
    [JsonPropertyName("currency_code")] public string? CurrencyCode;
    [JsonPropertyName("price")] public int Price;
    [JsonPropertyName("owned_quantity")] public int OwnedQuantity;
    [JsonPropertyName("affinity_points")] public int AffinityPoints;
    [JsonPropertyName("characters")] public List<GiftCharacterRule>? Characters = new();

    /// <summary>Whether the character is listed among the gift's receivers.</summary>
    public bool CanGiftTo(long characterId)
    {
        if (Characters == null) return false;
        foreach (var rule in Characters)
            if (rule != null && rule.CharacterId == characterId) return true;
        return false;
    }
}
