/// <summary>
/// The owner of the signed-in user's wallet balances. Every reply that carries them lands here through the task and
/// wallet client: a wallet read, a claim that returns the wallet, a purchase or a gift that reports a balance after
/// it. Each is one change of <see cref="balances"/>; the home wallet, the task centre and every other view bind to
/// it and redraw. A change of account empties it.
/// </summary>
public static class WalletState
{
    static IDisposable? accountBinding;

    static WalletState() => EngineRuntime.OnReset(() =>
    {
        balances = new Bindable<WalletBalancesResponse?>(null);
        accountBinding = null;
    });

    /// <summary>The newest balances of this account; null until read.</summary>
    public static Bindable<WalletBalancesResponse?> balances { get; private set; } = new(null);

    /// <summary>Takes new balances (the client calls it); everyone bound hears of them once.</summary>
    public static void Set(WalletBalancesResponse? wallet)
    {
        accountBinding ??= CurrentAccount.OnChange(() => balances.Value = null);
        balances.Value = wallet;
    }

    /// <summary>Reads the wallet once more: a reply credited something it does not report (a level-up's reward).</summary>
    public static void Reread() =>
        new TaskCurrencyClient().GetWalletBalances(null, e => Debug.LogWarning("[WalletState] 钱包刷新失败: " + e.Code));

    /// <summary>Binds a view to the known balances only: it keeps what it shows while there are none.</summary>
    public static IDisposable Bind(Action<WalletBalancesResponse> onBalances, bool runNow = true) =>
        balances.Bind(w => { if (w != null) onBalances(w); }, runNow);
}
