/// <summary>
/// The owner of "who is signed in" as the screens see it: <see cref="session"/> is the session version, which
/// moves at every sign-in, sign-out, account switch and deletion. The other state owners drop what they hold
/// for the previous account when it moves, and a screen that keeps something of the account (an unsent text)
/// binds to it and clears it, so nothing of one account is left for the next.
/// </summary>
public static class CurrentAccount
{
    static CurrentAccount() => EngineRuntime.OnReset(() => session = new Bindable<int>(-1));

    /// <summary>The session version; -1 until the first change of this run.</summary>
    public static Bindable<int> session { get; private set; } = new(-1);

    /// <summary>Told by the session store when the version moved.</summary>
    public static void Changed(int version) => session.Value = version;

    /// <summary>Calls <paramref name="onChange"/> whenever the account changes (not now).</summary>
    public static IDisposable OnChange(Action onChange) => session.Bind(_ => onChange(), runNow: false);
}
