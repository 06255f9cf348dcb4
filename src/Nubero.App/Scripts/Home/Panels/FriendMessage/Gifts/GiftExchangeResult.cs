/*
 * Holds the reply to GiftApiClient.Exchange; Payment stays null when the reply leaves it out.
 */
using System.Text.Json.Serialization;

/// <summary>Payload of an exchange.</summary>
public class GiftExchangeResult
{
    [JsonPropertyName("order_id")] public long OrderId;
    [JsonPropertyName("payment")] public GiftPayment? Payment;
    [JsonPropertyName("quantity")] public int Quantity;
    [JsonPropertyName("owned_quantity")] public int OwnedQuantity;
}
