/*
 * Groups gifts within GiftStoreData; Gifts starts empty, yet an explicit JSON null makes it null.
 */
using System.Text.Json.Serialization;

/// <summary>One series of the gift store.</summary>
public class GiftSeries
{
    [JsonPropertyName("series_id")] public long SeriesId;
    [JsonPropertyName("series_code")] public string? SeriesCode;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("gifts")] public List<GiftStoreItem>? Gifts = new();
}
