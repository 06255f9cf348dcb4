using System.Globalization;

/// <summary>
/// What the home chrome last showed for the signed-in account (the coin balance), kept in the
/// preferences so the first frame after a start shows it while the fresh value loads.
/// </summary>
public static class HomeChromeMemory
{
    static string Key(string what) => Key(what, CurrentAccount.uid);

    static string Key(string what, long uid) => "home_last_" + what + "_" + uid.ToString(CultureInfo.InvariantCulture);

    public static void RememberCoins(int coins)
    {
        if (CurrentAccount.uid < 1) return;
        PlayerPrefs.SetInt(Key("coins"), coins);
    }

    /// <summary>The balance last shown to this account, or null.</summary>
    public static int? LastCoins()
    {
        if (CurrentAccount.uid < 1 || !PlayerPrefs.HasKey(Key("coins"))) return null;
        return PlayerPrefs.GetInt(Key("coins"), 0);
    }

    /// <summary>Drops what was kept for <paramref name="uid"/> (its account was deleted).</summary>
    public static void Forget(long uid) => PlayerPrefs.DeleteKey(Key("coins", uid));
}
