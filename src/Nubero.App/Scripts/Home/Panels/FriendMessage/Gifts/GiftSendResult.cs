/*
 * Holds the reply to GiftApiClient.SendFromWarehouse; Payment, Consumed, Affinity and FeedbackText
 * are null when the reply omits them.
 */
using System.Text.Json.Serialization;

/// <summary>Payload of a send from the warehouse.</summary>
public class GiftSendResult
{
    [JsonPropertyName("order_id")] public long OrderId;
    [JsonPropertyName("payment")] public GiftPayment? Payment;
    [JsonPropertyName("consumed")] public GiftConsumed? Consumed;
    [JsonPropertyName("affinity")] public GiftAffinityResult? Affinity;
    [JsonPropertyName("feedback_text")] public string? FeedbackText;
}
