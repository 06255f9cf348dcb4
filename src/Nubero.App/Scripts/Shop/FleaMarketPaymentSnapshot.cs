using System.Text.Json.Serialization;

/// <summary>What a purchase paid.</summary>
public class FleaMarketPaymentSnapshot
{
    [JsonPropertyName("currency_code")] public string? CurrencyCode;
    [JsonPropertyName("amount")] public int Amount;
    [JsonPropertyName("balance_after")] public int BalanceAfter;
}
