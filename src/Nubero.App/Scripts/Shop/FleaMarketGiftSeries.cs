/*
 * Holds one series of the store reply; an explicit JSON null can still replace the empty Gifts
 * list, which NormalizeStore then restores.
 */
using System.Text.Json.Serialization;

/// <summary>One series of the shop.</summary>
public class FleaMarketGiftSeries
{
    [JsonPropertyName("series_id")] public long SeriesId;
    [JsonPropertyName("series_code")] public string? SeriesCode;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("description")] public string? Description;
    [JsonPropertyName("cover_url")] public string? CoverUrl;
    [JsonPropertyName("gifts")] public List<FleaMarketGiftItem>? Gifts = new();
}
