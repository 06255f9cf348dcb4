using System.Text.Json.Serialization;

/// <summary>Payload of the gift store as the shop reads it.</summary>
public class FleaMarketStoreResponse
{
    [JsonPropertyName("series")] public List<FleaMarketGiftSeries>? Series = new();
}
