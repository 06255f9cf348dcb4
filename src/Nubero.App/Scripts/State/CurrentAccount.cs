using System.Globalization;

/// <summary>
/// The owner of "who is signed in" as the screens see it: <see cref="session"/> is the session version, which
/// moves at every sign-in, sign-out, account switch and deletion. The other state owners drop what they hold
/// for the previous account when it moves, and a screen that keeps something of the account (an unsent text)
/// binds to it and clears it, so nothing of one account is left for the next.
/// <para>
/// It also carries the signed-in user's two ids as the session store keeps them: <see cref="uid"/>, the
/// business number people see and groups list, and <see cref="userId"/>, the service's internal number that
/// some replies give instead. <see cref="IsSelf"/> is the one answer to "is this the signed-in user": either
/// id counts, so the service must keep the two id spaces apart.
/// </para>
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

    /// <summary>The signed-in user's business uid; 0 when signed out or not known.</summary>
    public static long uid => ReadId(UserSessionStorage.UID_KEY, "user_uid");

    /// <summary>The signed-in user's internal id; 0 when signed out or not known.</summary>
    public static long userId => ReadId(UserSessionStorage.INTERNAL_USER_ID_KEY, "auth_user_id", "UserId");

    /// <summary>Whether either id of the signed-in user is known.</summary>
    public static bool isKnown => uid > 0 || userId > 0;

    /// <summary>Whether <paramref name="id"/> (a uid or an internal id) names the signed-in user; never for 0.</summary>
    public static bool IsSelf(long id)
    {
        if (id <= 0) return false;
        return id == uid || id == userId;
    }

    /// <summary>The first of <paramref name="keys"/> holding a positive number, else 0.</summary>
    static long ReadId(params string[] keys)
    {
        foreach (var key in keys)
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            string text = PlayerPrefs.GetString(key, "");
            if (text.Length == 0 && PlayerPrefs.GetInt(key, 0) is int n and not 0) text = n.ToString(CultureInfo.InvariantCulture);
            if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v > 0) return v;
        }
        return 0;
    }
}
