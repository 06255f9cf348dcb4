using System.Text.Json.Serialization;

/// <summary>Payload of the gift store: its series in display order.</summary>
public class GiftStoreData
{
    [JsonPropertyName("series")] public List<GiftSeries>? Series = new();
}
