using System.Globalization;

/// <summary>
/// What the home chrome last showed for the signed-in account (the coin balance and the affinity frame), kept in the
/// preferences so the first frame after a start shows it while the fresh values load.
/// </summary>
public static class HomeChromeMemory
{
    static string Key(string what) => "home_last_" + what + "_" + CurrentAccount.uid.ToString(CultureInfo.InvariantCulture);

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

    public static void RememberAffinity(int characterId, AffinityShown shown)
    {
        if (CurrentAccount.uid < 1 || characterId < 1 || shown.Stale) return;
        PlayerPrefs.SetString(Key("affinity"), string.Join('\t', characterId.ToString(CultureInfo.InvariantCulture),
            shown.Level.ToString(CultureInfo.InvariantCulture), shown.Name.Replace('\t', ' '), shown.Progress.Replace('\t', ' '),
            shown.Fraction.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The affinity last shown to this account: for the character asked, or (with 0) whichever it was.</summary>
    public static (int characterId, AffinityShown shown)? LastAffinity(int characterId = 0)
    {
        if (CurrentAccount.uid < 1) return null;
        var parts = PlayerPrefs.GetString(Key("affinity"), "").Split('\t');
        if (parts.Length != 5 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 1
            || (characterId >= 1 && id != characterId)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
            || !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float fraction)) return null;
        return (id, new AffinityShown(level, parts[2], parts[3], Math.Clamp(fraction, 0f, 1f)));
    }
}
