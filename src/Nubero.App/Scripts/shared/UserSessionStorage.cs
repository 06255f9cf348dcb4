/*
 * Keeps who is signed in and tells other parts of the app when that changes. SaveToken and
 * SaveUserFields compare the incoming value with the stored one; a difference runs one of the Mark
 * methods, which bump the version, wipe cached profile data in preferences and memory, and save.
 * New profile values are written only after that wipe, which would otherwise delete them. Logout
 * does the same wipe and also drops the token, while SaveRefreshedToken skips both bump and wipe.
 * PlayerPrefs is the shared state behind it all.
 */
using System.Globalization;

/// <summary>
/// The signed-in session in the preferences: token, expiry, ids, cached profile fields and the session version
/// that grows on every token change, uid change and logout. Clients capture the version when a request starts
/// and drop replies that come back under another one. Sign-in writes are saved to disk at once.
/// </summary>
public static class UserSessionStorage
{
    public const string TOKEN_KEY = "token";
    public const string TOKEN_EXPIRE_KEY = "token_expire";
    public const string INTERNAL_USER_ID_KEY = "user_id";
    public const string UID_KEY = "uid";
    public const string SESSION_VERSION_KEY = "session_version";
    /// <summary>
    /// Not in ProfileKeys, so logout, refresh and switch each delete it themselves.
    /// </summary>
    public const string FIXED_AVATAR_UID_KEY = "avatar_fixed_uid";
    const string UserUidKey = "user_uid";

    /// <summary>
    /// Order matters: SaveUserFields writes its ten values from index 3 ("nickname") to index 12
    /// ("created_at"), and the three id keys before them are written separately. A key added here
    /// is also deleted by every wipe.
    /// </summary>
    static readonly string[] ProfileKeys =
    {
        INTERNAL_USER_ID_KEY, UID_KEY, UserUidKey, "nickname", "avatar_url", "UserAvatarUrl", "phone_number", "gender",
        "birth_date", "city_name", "mbti_type", "openid", "created_at",
    };

    public static void SaveToken(string? token, string? tokenExpire)
    {
        // An empty token is no sign-in: only the expiry is written, and the session stays as it is.
        if (string.IsNullOrEmpty(token))
        {
            PlayerPrefs.SetString(TOKEN_EXPIRE_KEY, tokenExpire ?? "");
            return;
        }
        bool changed = false;
        try
        {
            string stored = PlayerPrefs.GetString(TOKEN_KEY, "");
            // Only a replaced token counts: with nothing stored the version stays, and outer
            // spaces are ignored, so "abc " against "abc" is no change. A failed read leaves the
            // flag false too.
            changed = stored.Length > 0 && !string.Equals(stored.Trim(), token.Trim(), StringComparison.Ordinal);
        }
        catch (Exception)
        {
        }
        // This also deletes the cached uid, so a SaveUserFields call right after it finds previous
        // uid 0 and does not bump the version a second time.
        if (changed) MarkSessionRefreshed("TokenChanged");
        StoreToken(token, tokenExpire);
    }

    /// <summary>
    /// The signed-in user's renewed token: the same session goes on, so replies still in flight (a schedule just
    /// saved) are not dropped as another session's.
    /// </summary>
    public static void SaveRefreshedToken(string? token, string? tokenExpire)
    {
        // An empty token is ignored whole, expiry included, unlike in SaveToken.
        if (!string.IsNullOrEmpty(token)) StoreToken(token, tokenExpire);
    }

    static void StoreToken(string token, string? tokenExpire)
    {
        // Set before ReportNow, so the report starts with the new token already in place.
        HttpConfig.Token = token;
        JPushDeviceReporter.ReportNow();
        PlayerPrefs.SetString(TOKEN_EXPIRE_KEY, tokenExpire ?? "");
        PlayerPrefs.Save();
    }

    public static void SaveUser(UserVO? user)
    {
        // Null leaves the cached user untouched rather than clearing it.
        if (user == null) return;
        SaveUserFields(user.id, user.uid, user.nickname, user.avatar_url, user.phone_number, user.gender, user.birth_date,
            user.city_name, user.mbti_type, user.openid, user.created_at);
    }

    public static void SaveUser(WeChatLoginManager.UserInfo? user)
    {
        if (user == null) return;
        SaveUserFields(user.id, user.uid, user.nickname, user.avatar_url, user.phone_number, user.gender, user.birth_date,
            user.city_name, user.mbti_type, user.openid, user.created_at);
    }

    public static void SaveUserFields(long internalId, long uid, string? nickname, string? avatarUrl, string? phoneNumber,
        string? gender, string? birthDate, string? cityName, string? mbtiType, string? openid, string? createdAt)
    {
        // Read before WriteUid replaces it. Both uids must be above 0 to make a switch: 7 to 9 is
        // one, but 0 to 9 (nobody cached) and 7 to 0 are not.
        long previousUid = GetUid();
        if (uid > 0 && previousUid > 0 && uid != previousUid) MarkSessionSwitched(previousUid, uid);
        PlayerPrefs.SetString(INTERNAL_USER_ID_KEY, internalId.ToString(CultureInfo.InvariantCulture));
        // The stored uid and analytics stay as they are, yet the internal id and the other fields
        // are still overwritten.
        if (uid < 1)
        {
            Debug.LogWarning("[UserSession] SaveUser received uid=0, keep cached business uid");
        }
        else
        {
            GameAnalyticsTracker.InitializeForUser(WriteUid(uid));
        }
        // Must line up with ProfileKeys from index 3; the avatar appears twice because it is kept
        // under two keys.
        string?[] values = { nickname, avatarUrl, avatarUrl, phoneNumber, gender, birthDate, cityName, mbtiType, openid, createdAt };
        for (int i = 0; i < values.Length; i++) PlayerPrefs.SetString(ProfileKeys[i + 3], values[i] ?? "");
        PlayerPrefs.Save();
        Debug.Log(string.Format("[UserSession] SaveUser internal_id={0}, uid={1}, nickname={2}", internalId, uid, nickname));
    }

    /// <summary>Writes the business uid under both of its keys (unsaved) and gives its text.</summary>
    public static string WriteUid(long uid)
    {
        // Invariant digits, matching how GetUid parses them back.
        string text = uid.ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(UID_KEY, text);
        PlayerPrefs.SetString(UserUidKey, text);
        return text;
    }

    /// <summary>Writes the cached profile fields that the session and the profile record share (unsaved).</summary>
    public static void WriteProfileFields(string? nickname, string? avatarUrl, string? phoneNumber, string? gender,
        string? birthDate, string? cityName, string? mbtiType)
    {
        // Null becomes empty text, so the keys exist afterwards. "UserAvatarUrl", "openid" and
        // "created_at" are not written here.
        PlayerPrefs.SetString("nickname", nickname ?? "");
        PlayerPrefs.SetString("avatar_url", avatarUrl ?? "");
        PlayerPrefs.SetString("phone_number", phoneNumber ?? "");
        PlayerPrefs.SetString("gender", gender ?? "");
        PlayerPrefs.SetString("birth_date", birthDate ?? "");
        PlayerPrefs.SetString("city_name", cityName ?? "");
        PlayerPrefs.SetString("mbti_type", mbtiType ?? "");
    }

    /// <summary>The business uid: "uid" wins whenever it exists, even empty or malformed (then 0).</summary>
    public static long GetUid()
    {
        string text = PlayerPrefs.HasKey(UID_KEY) ? PlayerPrefs.GetString(UID_KEY)
            : PlayerPrefs.HasKey(UserUidKey) ? PlayerPrefs.GetString(UserUidKey) : "0";
        // A negative number parses and is returned as it is, so callers test for above 0 rather
        // than for not 0.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static int GetSessionVersion() => PlayerPrefs.GetInt(SESSION_VERSION_KEY, 0);

    public static void ClearAllOnLogout()
    {
        // Sent first, while the token and cached profile are still there.
        Guard(() => GameAnalyticsTracker.Design("account:logout", 0f, null));
        Guard(() => GlobalStore.getInstance().Logout());
        Guard(() => HttpConfig.Token = "");
        PlayerPrefs.DeleteKey(TOKEN_KEY);
        PlayerPrefs.DeleteKey(TOKEN_EXPIRE_KEY);
        PlayerPrefs.DeleteKey(FIXED_AVATAR_UID_KEY);
        ClearCachedUserProfileFields("Logout");
        // Comes after the token and profile keys are gone, so whatever CurrentAccount.Changed
        // triggers already finds them deleted. The version key itself survives logout, so
        // numbering carries on.
        int version = BumpSessionVersion("Logout");
        ClearInMemoryProfileCaches();
        PlayerPrefs.Save();
        Debug.Log("[UserSession] ClearAllOnLogout completed version=" + version);
    }

    public static void MarkSessionRefreshed(string reason)
    {
        // Here the bump comes before the wipe, so CurrentAccount.Changed runs while the old
        // profile keys are still stored.
        int version = BumpSessionVersion(reason);
        ClearCachedUserProfileFields(reason);
        PlayerPrefs.DeleteKey(FIXED_AVATAR_UID_KEY);
        ClearInMemoryProfileCaches();
        PlayerPrefs.Save();
        Debug.Log("[UserSession] session refreshed reason=" + reason + " version=" + version);
    }

    /// <summary>
    /// Differs from a refresh only in its fixed reason and its log line; the token is left alone by
    /// both.
    /// </summary>
    public static void MarkSessionSwitched(long previousUid, long newUid)
    {
        int version = BumpSessionVersion("UidChanged");
        ClearCachedUserProfileFields("UidChanged");
        PlayerPrefs.DeleteKey(FIXED_AVATAR_UID_KEY);
        ClearInMemoryProfileCaches();
        PlayerPrefs.Save();
        Debug.Log("[UserSession] session switched previousUid=" + previousUid + " newUid=" + newUid + " version=" + version);
    }

    public static int BumpSessionVersion(string reason)
    {
        int v = PlayerPrefs.GetInt(SESSION_VERSION_KEY, 0);
        // 4 becomes 5, and a negative stored value restarts at 0.
        int next = v < 0 ? 0 : v + 1;
        PlayerPrefs.SetInt(SESSION_VERSION_KEY, next);
        Debug.Log("[UserSession] session version bumped reason=" + reason + " version=" + next);
        // Called after the write, so GetSessionVersion already gives the new number. Nothing is
        // saved to disk here; callers in this class do that.
        CurrentAccount.Changed(next);
        return next;
    }

    public static void ClearCachedUserProfileFields(string reason)
    {
        // Token, expiry and version are not in the list and stay. The deletions are unsaved until
        // the caller saves.
        foreach (var key in ProfileKeys) PlayerPrefs.DeleteKey(key);
        Debug.Log("[UserSession] cleared cached profile fields reason=" + reason);
    }

    public static void ClearInMemoryProfileCaches()
    {
        // Each cache has its own guard, so one that throws does not keep the others from being
        // cleared.
        Guard(() =>
        {
            UserProfileManager.Instance.CurrentData = null;
            UserProfileManager.Instance.avatar_url = "";
        });
        Guard(HeadInfo.ClearCache);
        Guard(ImageCacheProcessor.ClearFixedLocalAvatar);
        Guard(NotifyChatHistorySessionChanged);
        Guard(() => EngineObject.FindObjectOfType<UserProfileUI>(includeInactive: true)?.ClearCachedProfileView());
    }

    /// <summary>
    /// Inactive objects are searched too, so a hidden chat history also hears of the change;
    /// without one this does nothing.
    /// </summary>
    public static void NotifyChatHistorySessionChanged() =>
        EngineObject.FindObjectOfType<ChatHistoryManager>(includeInactive: true)?.HandleUserSessionChanged();

    /// <summary>Runs one clearing step; its failure is ignored so that the next step still runs.</summary>
    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception) { }
    }
}
