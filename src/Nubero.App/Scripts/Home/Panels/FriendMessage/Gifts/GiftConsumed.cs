using System.Text.Json.Serialization;

/// <summary>Warehouse units a send used and left.</summary>
public class GiftConsumed
{
    [JsonPropertyName("quantity")] public int Quantity;
    [JsonPropertyName("remaining")] public int Remaining;
}
