/*
 * Carries totals, not changes: OwnedQuantity replaces the stored count, and a null Payment leaves
 * the shown balance as it was.
 */
using System.Text.Json.Serialization;

/// <summary>Payload of a purchase.</summary>
public class FleaMarketExchangeResult
{
    [JsonPropertyName("order_id")] public long OrderId;
    [JsonPropertyName("payment")] public FleaMarketPaymentSnapshot? Payment;
    [JsonPropertyName("user_reward_id")] public long UserRewardId;
    [JsonPropertyName("quantity")] public int Quantity;
    [JsonPropertyName("owned_quantity")] public int OwnedQuantity;
}
