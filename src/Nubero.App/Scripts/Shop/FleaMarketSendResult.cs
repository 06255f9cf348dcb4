/*
 * Carries a give's reply under snake_case JSON names; these are fields, so System.Text.Json fills
 * them only when its options have IncludeFields on.
 */
using System.Text.Json.Serialization;

/// <summary>Payload of the older give-gift panel's give.</summary>
public class FleaMarketSendResult
{
    [JsonPropertyName("order_id")] public long OrderId;
    [JsonPropertyName("payment")] public FleaMarketPaymentSnapshot? Payment;
    [JsonPropertyName("consumed")] public FleaMarketConsumedSnapshot? Consumed;
    [JsonPropertyName("affinity")] public FleaMarketAffinitySnapshot? Affinity;
    [JsonPropertyName("feedback_text")] public string? FeedbackText;
}
