/// <summary>
/// The owner of the signed-in user's wallet balances. Every reply that carries them lands here through the task and
/// wallet client: a wallet read, a claim that returns the wallet, a purchase or a gift that reports a balance after
/// it; a reply that credits the wallet without reporting it (a check-in's coins, a finished story, a level-up's
/// reward) has the client that made the call read the wallet again. Each is one change of <see cref="balances"/>;
/// the home wallet, the task centre and every other view bind to it and redraw, and <see cref="Updated"/> is raised
/// with it. A change of account empties it. The owner itself never calls the network.
/// </summary>
public static class WalletState
{
    static IDisposable? accountBinding;

    static WalletState() => EngineRuntime.OnReset(() =>
    {
        balances = new Bindable<WalletBalancesResponse?>(null);
        accountBinding = null;
        Updated = null;
    });

    /// <summary>Raised with every new balances taken (not when the account change empties them), before the reply's own callback.</summary>
    public static event Action<WalletBalancesResponse>? Updated;

    /// <summary>The newest balances of this account; null until read.</summary>
    public static Bindable<WalletBalancesResponse?> balances { get; private set; } = new(null);

    /// <summary>Takes new balances (the client calls it); everyone bound hears of them once.</summary>
    public static void Set(WalletBalancesResponse? wallet)
    {
        accountBinding ??= CurrentAccount.OnChange(() => balances.Value = null);
        balances.Value = wallet;
        if (wallet != null) Updated?.Invoke(wallet);
    }

    /// <summary>Binds a view to the known balances only: it keeps what it shows while there are none.</summary>
    public static IDisposable Bind(Action<WalletBalancesResponse> onBalances, bool runNow = true) =>
        balances.Bind(w => { if (w != null) onBalances(w); }, runNow);

    /// <summary>As <see cref="Bind(Action{WalletBalancesResponse}, bool)"/>, ended when <paramref name="owner"/> is disabled or destroyed.</summary>
    public static IDisposable Bind(MonoBehaviour owner, Action<WalletBalancesResponse> onBalances, bool runNow = true) =>
        owner.EndOnDisable(Bind(onBalances, runNow));
}
