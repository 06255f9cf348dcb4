using System.Text.Json.Serialization;

/// <summary>What a claim paid, and the wallet after it when the backend sends it.</summary>
public class ClaimRewardResponse
{
    [JsonPropertyName("rewards")] public List<Reward>? Rewards;
    [JsonPropertyName("wallet")] public WalletBalancesResponse? Wallet;
}
