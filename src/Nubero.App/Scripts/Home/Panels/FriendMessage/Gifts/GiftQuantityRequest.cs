using System.Text.Json.Serialization;

/// <summary>Body of an exchange: the gift and how many units.</summary>
public class GiftQuantityRequest
{
    [JsonPropertyName("prop_id"), JsonPropertyOrder(0)] public long PropId;
    [JsonPropertyName("quantity"), JsonPropertyOrder(1)] public int Quantity;
}
