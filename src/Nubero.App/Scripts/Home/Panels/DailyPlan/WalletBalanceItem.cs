using System.Text.Json.Serialization;

/// <summary>One currency of the wallet, such as "HAPPY_COIN" or "DIAMOND".</summary>
public class WalletBalanceItem
{
    [JsonPropertyName("currency_code")] public string? CurrencyCode;
    [JsonPropertyName("display_name")] public string? DisplayName;
    [JsonPropertyName("icon_url")] public string? IconUrl;
    [JsonPropertyName("balance")] public int Balance;
}
