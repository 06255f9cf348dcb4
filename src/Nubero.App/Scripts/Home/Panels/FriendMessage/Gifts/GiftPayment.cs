using System.Text.Json.Serialization;

/// <summary>What a gift order paid and the balance after it.</summary>
public class GiftPayment
{
    [JsonPropertyName("currency_code")] public string? CurrencyCode;
    [JsonPropertyName("amount")] public int Amount;
    [JsonPropertyName("balance_after")] public int BalanceAfter;
}
