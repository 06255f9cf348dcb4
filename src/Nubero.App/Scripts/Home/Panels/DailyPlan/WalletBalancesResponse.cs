using System.Text.Json.Serialization;

/// <summary>The wallet: one item per currency.</summary>
public class WalletBalancesResponse
{
    [JsonPropertyName("items")] public List<WalletBalanceItem>? Items;

    /// <summary>The balance of one currency, 0 when the wallet has none of it.</summary>
    public int BalanceOf(string currencyCode) =>
        Items?.FirstOrDefault(i => string.Equals(i?.CurrencyCode, currencyCode, StringComparison.Ordinal))?.Balance ?? 0;
}
