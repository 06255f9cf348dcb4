/*
 * Keeps one lazily created store per process and mirrors its sign-in and profile records in
 * PlayerPrefs. EnsureInit runs callInit once to compute the safe-area insets and load the saved
 * records. After that the Save methods update memory and preferences together, while verification
 * data lives in memory only. Expiry times are absolute Unix seconds, checked against DeviceClock
 * at each read, so nothing has to run when a token lapses.
 */
using System.Globalization;

/// <summary>
/// Process-wide app state shared across scenes (safe-area insets, next scene, login type, app-init data) and
/// the older sign-in records with their own preference keys.
/// </summary>
public partial class GlobalStore
{
    /// <summary>
    /// Registers the reset so that an engine reset also drops this static instance.
    /// </summary>
    static GlobalStore() => EngineRuntime.OnReset(ResetInstance);

    static GlobalStore? instance;

    const string AuthTokenKey = "auth_token";
    const string AuthExpireKey = "auth_token_expire";
    const string AuthUserIdKey = "auth_user_id";
    const string AuthPhoneKey = "auth_phone_number";
    const string AuthRefreshKey = "auth_refresh_token";
    const string AuthLoggedInKey = "auth_is_logged_in";
    const string AuthLoginTimeKey = "auth_login_time";
    internal const string UserProfileKey = "user_profile";

    /// <summary>
    /// The keys Logout deletes; a new sign-in key must be added here or it outlives the logout.
    /// </summary>
    static readonly string[] AuthKeys = { AuthTokenKey, AuthExpireKey, AuthUserIdKey, AuthPhoneKey, AuthRefreshKey, AuthLoggedInKey, AuthLoginTimeKey };

    /// <summary>Screen size and safe area in pixels (origin bottom-left).</summary>
    public static Func<(float width, float height, Rect safeArea)> screenInfo =
        () => (Nubero.Engine.UI.Screen.width, Nubero.Engine.UI.Screen.height, Nubero.Engine.UI.Screen.safeArea);

    /// <summary>
    /// True until EnsureInit runs; calling callInit directly does not change it.
    /// </summary>
    public bool FirstIn = true;
    public SafeInsetArea safeInsetArea = new();
    public string nextSceneName = "Home";
    public LoginType loginType;
    public AppInitData? appInitData;
    public AuthData authData = new();
    public UserProfileData userProfile = new();
    public VerificationData verificationData = new();
    public AppConfigData appConfig = new();

    public static GlobalStore getInstance() => instance ??= new GlobalStore();

    static long Now => DeviceClock.UnixSeconds;

    /// <summary>Runs <see cref="callInit"/> when it has not run in this process; every path into the loading scene calls it.</summary>
    public void EnsureInit()
    {
        if (!FirstIn) return;
        // Cleared before the call, so a nested EnsureInit returns at once and a failed init is not
        // repeated.
        FirstIn = false;
        callInit();
    }

    public void callInit()
    {
        var (width, height, safe) = screenInfo();
        // The origin is at the bottom, so the top inset is what remains above the safe area:
        // height 2400 with y 60 and safe height 2240 gives top 100 and bottom 60.
        safeInsetArea.top = height - safe.y - safe.height;
        // At least 50 pixels are kept, so y 0 still gives a bottom inset of 50.
        safeInsetArea.bottom = Math.Max(50f, safe.y);
        safeInsetArea.left = safe.x;
        safeInsetArea.right = width - safe.x - safe.width;
        // Overwrites an earlier choice, so a caller must set the next scene after initialization.
        nextSceneName = "Home";
        // The token key stands for the whole record; without it the other sign-in keys are not
        // read.
        if (PlayerPrefs.HasKey(AuthTokenKey))
        {
            authData.token = PlayerPrefs.GetString(AuthTokenKey);
            // Times are stored as text because PlayerPrefs integers have only 32 bits.
            authData.tokenExpireTime = ParseLong(PlayerPrefs.GetString(AuthExpireKey, "0"));
            authData.userId = PlayerPrefs.GetString(AuthUserIdKey);
            authData.phoneNumber = PlayerPrefs.GetString(AuthPhoneKey);
            authData.refreshToken = PlayerPrefs.GetString(AuthRefreshKey);
            authData.isLoggedIn = PlayerPrefs.GetInt(AuthLoggedInKey) == 1;
            authData.loginTime = ParseLong(PlayerPrefs.GetString(AuthLoginTimeKey, "0"));
            Debug.Log(string.Format("[GlobalStore] 已加载认证数据，Token 过期时间: {0}", authData.tokenExpireTime));
        }
        if (PlayerPrefs.HasKey(UserProfileKey))
        {
            // An unreadable profile is logged and ignored, leaving the current one in place.
            if (FieldJson.TryFromJson<UserProfileData>(PlayerPrefs.GetString(UserProfileKey), out var profile, out var error) && profile != null)
            {
                userProfile = profile;
                Debug.Log("[GlobalStore] 已加载用户信息");
            }
            else
            {
                Debug.LogWarning("[GlobalStore] 用户信息无法解析，已忽略: " + error);
            }
        }
        Debug.Log("[GlobalStore] 全局存储初始化完成");
    }

    /// <summary>
    /// Unreadable text becomes 0, which makes a stored expiry count as long past.
    /// </summary>
    static long ParseLong(string s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SaveAuthToken(string token, long expireSeconds, string userId, string phoneNumber)
    {
        long now = Now;
        authData.token = token;
        // Turns a lifetime into a point in time: saved at 1000 with 3600 seconds, the token
        // expires at 4600.
        authData.tokenExpireTime = now + expireSeconds;
        authData.userId = userId;
        authData.phoneNumber = phoneNumber;
        authData.isLoggedIn = true;
        authData.loginTime = now;
        PlayerPrefs.SetString(AuthTokenKey, token ?? "");
        PlayerPrefs.SetString(AuthExpireKey, authData.tokenExpireTime.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetString(AuthUserIdKey, userId ?? "");
        PlayerPrefs.SetString(AuthPhoneKey, phoneNumber ?? "");
        // Writes the refresh token already held, since this method does not receive one;
        // SaveRefreshToken sets it.
        PlayerPrefs.SetString(AuthRefreshKey, authData.refreshToken ?? "");
        PlayerPrefs.SetInt(AuthLoggedInKey, 1);
        PlayerPrefs.SetString(AuthLoginTimeKey, now.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        Debug.Log(string.Format("[GlobalStore] Token 已保存，过期时间: {0}", authData.tokenExpireTime));
    }

    public void SaveRefreshToken(string refreshToken)
    {
        authData.refreshToken = refreshToken;
        PlayerPrefs.SetString(AuthRefreshKey, refreshToken ?? "");
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The expiry second itself counts as expired: with expiry 4600, 4599 is valid and 4600 is not.
    /// </summary>
    bool AuthExpired => string.IsNullOrEmpty(authData.token) || Now >= authData.tokenExpireTime;

    public string? GetAuthToken()
    {
        // An expired token is withheld but not erased; the record stays until logout or the next
        // save.
        if (!AuthExpired) return authData.token;
        Debug.LogWarning("[GlobalStore] Token 已过期");
        return null;
    }

    /// <summary>
    /// The stored flag alone is not enough, as it stays true after the token lapses.
    /// </summary>
    public bool IsLoggedIn() => authData.isLoggedIn && !AuthExpired;

    public void Logout()
    {
        // Both records are cleared in place, so code holding a reference to them sees the logout
        // too.
        authData.Reset();
        userProfile.Reset();
        foreach (var key in AuthKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        Debug.Log("[GlobalStore] 用户已登出");
    }

    public void SaveVerificationToken(string verifyToken, string phoneNumber, long expireSeconds, int canResendSeconds)
    {
        long now = Now;
        verificationData.verifyToken = verifyToken;
        verificationData.phoneNumber = phoneNumber;
        // One reading of the clock serves all three times, so they stay consistent with each
        // other.
        verificationData.sendTime = now;
        verificationData.expireTime = now + expireSeconds;
        verificationData.canResendTime = now + canResendSeconds;
        // Neither the verification token nor the phone number reaches the log.
        Debug.Log("[GlobalStore] 验证码 Token 已保存");
        Debug.Log("[GlobalStore] 手机号: " + MaskPhone(phoneNumber));
        Debug.Log(string.Format("[GlobalStore] 过期时间: {0}", verificationData.expireTime));
        Debug.Log(string.Format("[GlobalStore] 可重发时间: {0}", verificationData.canResendTime));
    }

    /// <summary>The last four digits only, for the log.</summary>
    internal static string MaskPhone(string? phone) =>
        string.IsNullOrEmpty(phone) ? "" : phone.Length <= 4 ? new string('*', phone.Length) : new string('*', phone.Length - 4) + phone[^4..];

    public string? GetVerificationToken()
    {
        if (!verificationData.IsExpired()) return verificationData.verifyToken;
        Debug.LogWarning("[GlobalStore] 验证码已过期");
        return null;
    }

    public void ClearVerificationData()
    {
        verificationData.Clear();
        Debug.Log("[GlobalStore] 验证码信息已清空");
    }

    public void SaveUserProfile(UserProfileData profile)
    {
        // Keeps the caller's object itself; later changes to it show in the store but are not
        // written until the next save.
        userProfile = profile;
        PlayerPrefs.SetString(UserProfileKey, FieldJson.ToJson(profile));
        PlayerPrefs.Save();
        Debug.Log("[GlobalStore] 用户信息已保存");
    }

    /// <summary>
    /// Hands out the live object, not a copy.
    /// </summary>
    public UserProfileData GetUserProfile() => userProfile;

    public void ClearAllPersistentData()
    {
        // Wipes the app's entire PlayerPrefs, not just the keys of this store.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        // New objects replace the old ones, so references taken earlier keep the old data. Insets,
        // next scene and app configuration are left as they are.
        authData = new AuthData();
        userProfile = new UserProfileData();
        verificationData = new VerificationData();
        Debug.Log("[GlobalStore] 所有持久化数据已清除");
    }

    /// <summary>A fresh store, as at process start (tests).</summary>
    internal static void ResetInstance() => instance = null;
}
