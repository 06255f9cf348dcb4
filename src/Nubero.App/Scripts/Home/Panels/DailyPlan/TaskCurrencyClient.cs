/// <summary>
/// The wallet side of the task and wallet client as the reward popup reads it: the newest balances fetched
/// under the current session version. Reading starts no request; a sign-in change hides older balances.
/// </summary>
public class TaskCurrencyClient
{
    static WalletBalancesResponse? cachedBalances;
    static int cachedSessionVersion = -1;

    /// <summary>The last balances fetched under the current session version; null after a sign-in change.</summary>
    public static WalletBalancesResponse? CachedWalletBalances =>
        cachedSessionVersion == UserSessionStorage.GetSessionVersion() ? cachedBalances : null;

    /// <summary>Keeps balances just fetched for the current session.</summary>
    internal static void UpdateCache(WalletBalancesResponse wallet)
    {
        cachedBalances = wallet;
        cachedSessionVersion = UserSessionStorage.GetSessionVersion();
    }

    internal static void ResetState()
    {
        cachedBalances = null;
        cachedSessionVersion = -1;
    }
}
