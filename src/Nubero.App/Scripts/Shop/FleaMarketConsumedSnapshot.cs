using System.Text.Json.Serialization;

/// <summary>Warehouse units a give used and left.</summary>
public class FleaMarketConsumedSnapshot
{
    [JsonPropertyName("quantity")] public int Quantity;
    [JsonPropertyName("remaining")] public int Remaining;
}
