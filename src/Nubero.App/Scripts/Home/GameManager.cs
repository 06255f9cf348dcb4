using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The home scene's central component: start-up (canvas scale, frame rate, app init and version check), the
/// sign-in state, the token's life, the profile cache and the saved skin. Static services host their tasks on
/// it while the home scene is loaded; it is only ever looked up, never created on demand, since a bare one
/// would start the app. Pages are plain references the home scene fills, and the screens hook the events for
/// what needs more than opening a page.
/// </summary>
[SingleMonoLookupOnly]
public class GameManager : SingleMono<GameManager>
{
    public enum GameState
    {
        Login = 0,
        Main = 1,
        Game = 2,
    }

    /// <summary>The UTC day ("yyyy-MM-dd") of the last token refresh or sign-in.</summary>
    public const string TokenRefreshDayKey = "token_refresh_utc_day";
    public const int TargetFrameRate = 120;
    /// <summary>Screens wider than this (width / height) are tablets and scale the canvas by height.</summary>
    const float TabletAspect = 0.6f;

    public GameState currentGameState = GameState.Login;
    /// <summary>The character on the home screen: 1 Tuvel, 2 Marra, 0 before one is restored.</summary>
    public int currentCharacterId;

    // Pages, set by the home scene; each may be missing.
    public HeadInfo? headInfo;
    public UserProfileUI? userProfileUI;
    public HomeCharacterAppearanceController? appearanceController;
    GameObject? loginPage;
    GameObject? phoneLoginPage;
    /// <summary>Makes the login page and its phone form the first time either is wanted (a signed-in start never shows them).</summary>
    public Func<(GameObject page, GameObject? phoneForm)>? buildLoginPage;
    /// <summary>The login page, made now if it was left to be made on first use.</summary>
    public GameObject? loginUI { get { BuildLoginPage(); return loginPage; } set => loginPage = value; }
    /// <summary>The phone form of the login page, made with it.</summary>
    public GameObject? phoneLoginUI { get { BuildLoginPage(); return phoneLoginPage; } set => phoneLoginPage = value; }
    public GameObject? personalUI;
    public GameObject? introVideo;
    public LeftSidebarPanel? leftSidebarPanel;
    public FavoritesUI? favoritesUI;
    public BookUI? bookui;
    /// <summary>The badge picker; the badge slots read its icon URL cache.</summary>
    public MedalUI? medalUI;
    public SendGiftUI? sendGiftUI;

    // Tunables.
    public bool enterAppOnStart = true;
    /// <summary>Skips the first-profile pages after a new user's first sign-in.</summary>
    public bool skipIntro;
    /// <summary>The canvas scaler's match: 0 by width (phones), 1 by height (tablets).</summary>
    public float canvasMatchWidthOrHeight;
    /// <summary>The home canvas's scaler, refitted with the match above whenever the window changes size.</summary>
    public CanvasScaler? homeCanvasScaler;

    /// <summary>Home objects (background, characters, chat entry) moved aside while the schedule panel is open.</summary>
    public Transform[] scheduleShiftTargets = Array.Empty<Transform>();
    public Vector3 scheduleShiftOffset = new(0f, 300f, 0f);
    /// <summary>Seconds of the move; 0 moves at once.</summary>
    public float scheduleShiftDuration = 0.3f;

    /// <summary>Run once when the home view is next entered (the reveal of a sign-in's reward props).</summary>
    public Action? pendingRewardCallback;

    readonly Dictionary<Transform, Vector3> scheduleShiftHome = new();
    bool profileRequested;
    bool signingIn;
    string tokenRefreshAttemptDay = "";

    public event Action<GameState>? GameStateChanged;
    /// <summary>The login page was asked for (its object, when set, is already active).</summary>
    public event Action? LoginPageShown;
    /// <summary>A new user's first-profile pages were asked for.</summary>
    public event Action? FirstProfileRequested;
    /// <summary>The home view is entered: sign-in pages are gone.</summary>
    public event Action? HomeViewEntered;
    public event Action<VersionCheckResponse>? VersionUpdateAvailable;
    /// <summary>A short tip for the user (the tips service shows it).</summary>
    public event Action<string>? TipRequested;
    /// <summary>No appearance controller: the older home skeleton should show this skin and play idle.</summary>
    public event Action<string>? LegacySkinRestoreRequested;
    /// <summary>Opens "MemorialBookPage"; the handler calls back with null on success or the error text.</summary>
    public Action<Action<string?>>? openMemorialBookPage;
    /// <summary>
    /// A sign-in brought reward props; the gift reveal queues them and sets <see cref="pendingRewardCallback"/>,
    /// which runs when the home view is entered.
    /// </summary>
    public event Action<IReadOnlyList<GiftHttp.Prop>>? LoginRewardPropsReceived;

    protected override void OnEnable()
    {
        Screen.sizeChanged += OnScreenSizeChanged;
        SchedulePanelController.VisibilityChanged -= OnSchedulePanelVisibilityChanged;
        SchedulePanelController.VisibilityChanged += OnSchedulePanelVisibilityChanged;
    }

    protected override void OnDisable()
    {
        Screen.sizeChanged -= OnScreenSizeChanged;
        SchedulePanelController.VisibilityChanged -= OnSchedulePanelVisibilityChanged;
    }

    // A desktop window is resized live: the match is chosen again by the new aspect, as at start.
    void OnScreenSizeChanged(int width, int height) => RefitCanvas();

    /// <summary>Chooses the canvas match for the screen's aspect and applies it to the home canvas.</summary>
    public void RefitCanvas()
    {
        ScaleCanvasForTablet();
        if (homeCanvasScaler != null) homeCanvasScaler.matchWidthOrHeight = canvasMatchWidthOrHeight;
    }

    protected override void Start()
    {
        RefitCanvas();
        Application.targetFrameRate = TargetFrameRate;
        if (enterAppOnStart) EnterApp();
    }

    /// <summary>Called as the last step of every text-field focus report of the keyboard adaptation.</summary>
    public void OnKeyForceEnter() { }

    /// <summary>Called when a text field ends its edit because the keyboard went away.</summary>
    public void OnKeyPopExit() { }

    public void ScaleCanvasForTablet()
    {
        var (width, height, _) = GlobalStore.screenInfo();
        canvasMatchWidthOrHeight = height > 0 && width / height > TabletAspect ? 1f : 0f;
    }

    /// <summary>App init with its preload and the version check side by side; then the profile, or the login page.</summary>
    public void EnterApp()
    {
        GlobalStore.getInstance().EnsureInit();
        StartCoroutine(AppInitPreloader.FetchAndPreload());
        StartCoroutine(VersionCheckClient.Check(Application.version, OnVersionChecked));
        string token = HttpConfig.Token;
        if (token.Length > 0 && !TokenExpiry.HasExpired(PlayerPrefs.GetString(UserSessionStorage.TOKEN_EXPIRE_KEY, ""), DeviceClock.Instant))
        {
            RequestProfile();
            return;
        }
        if (token.Length > 0)
        {
            Debug.Log("[GameManager] Token 已过期，请重新登录");
            UserSessionStorage.ClearAllOnLogout();
        }
        EnterLoginState();
    }

    void OnVersionChecked(VersionCheckResponse? version)
    {
        if (version == null || !version.updateAvailable) return;
        Debug.Log("[GameManager] 发现新版本 " + version.latest_version + (version.forceUpdate ? "（需强制更新）" : ""));
        Raise(VersionUpdateAvailable, version);
    }

    /// <summary>Asks for the signed-in user's profile; a reply moves the app to the main state.</summary>
    public void RequestProfile()
    {
        if (profileRequested) return;
        profileRequested = true;
        int version = UserSessionStorage.GetSessionVersion();
        bool expired = false;
        StartCoroutine(AuthApiClient.GetProfile(user =>
        {
            profileRequested = false;
            if (version != UserSessionStorage.GetSessionVersion()) return;
            OnProfileReceived(user);
        }, error =>
        {
            profileRequested = false;
            if (version != UserSessionStorage.GetSessionVersion()) return;
            if (expired)
            {
                ReturnToLoginAfterAuthenticationExpired();
                return;
            }
            // The backend could not be asked: the stored session stays, the home view shows the cached profile.
            Debug.LogWarning("[GameManager] 获取用户信息失败: " + error.Code + " " + error.Message);
            SetState(GameState.Main);
            RestoreSavedSkin();
            EnterHomeView();
        }, (_, text) => expired = AuthApiClient.IsSessionExpiredReply(text)));
    }

    void OnProfileReceived(UserVO user)
    {
        UserSessionStorage.SaveUser(user);
        LoadSignedInProfile();
        CharacterSwitchSync.OnSignedIn(user);
        SetState(GameState.Main);
        UpdateUserProfile(user);
        RefreshTokenIfDue();
        RestoreSavedSkin();
        EnterHomeView();
    }

    /// <summary>
    /// The in-memory profile from the preferences the sign-in just wrote: the check-in count is kept under the
    /// signed-in user's number, not under the guest key that every account of this device shares.
    /// </summary>
    static void LoadSignedInProfile() => UserProfileManager.Instance.EnsureData();

    /// <summary>Refreshes the session token when it was not refreshed (or issued) yet on this UTC day.</summary>
    public void RefreshTokenIfDue()
    {
        string today = DeviceClock.UtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetString(TokenRefreshDayKey, "") == today || tokenRefreshAttemptDay == today) return;
        tokenRefreshAttemptDay = today;
        int version = UserSessionStorage.GetSessionVersion();
        StartCoroutine(AuthApiClient.RefreshToken(reply =>
        {
            if (version != UserSessionStorage.GetSessionVersion()) return;
            UserSessionStorage.SaveRefreshedToken(reply.token, reply.token_expire);
            PlayerPrefs.SetString(TokenRefreshDayKey, today);
            PlayerPrefs.Save();
            Debug.Log("[GameManager] Token 已刷新");
        }, error => Debug.LogWarning("[GameManager] Token 刷新失败: " + error.Code + " " + error.Message)));
    }

    /// <summary>Sends a sign-in code to the phone number.</summary>
    public void SendPhoneCode(string phoneNumber, Action<SendCodeResponse>? onSent, Action<int, string>? onError) =>
        new SMSClient(HttpConfig.BaseUrl, this).SendVerificationCode(phoneNumber, onSent, onError);

    /// <summary>Signs in with the phone number and the 6-digit code; on success the app is in the main state.</summary>
    public void LoginWithPhoneCode(string phoneNumber, string code, Action<int, string>? onError)
    {
        if (signingIn) return;
        signingIn = true;
        void Fail(int c, string m)
        {
            signingIn = false;
            Debug.LogWarning("[GameManager] 手机号登录失败: " + c + " " + m);
            onError?.Invoke(c, m);
        }
        new SMSClient(HttpConfig.BaseUrl, this).SmsVerify(phoneNumber, code, verified =>
        {
            if (string.IsNullOrEmpty(verified.verify_token))
            {
                Fail(500, "验证失败");
                return;
            }
            StartCoroutine(AuthApiClient.PhoneLogin(phoneNumber, verified.verify_token, reply =>
            {
                signingIn = false;
                CompleteLogin(reply, LoginType.Phone);
            }, e => Fail(e.Code, string.IsNullOrEmpty(e.Message) ? "登录失败" : e.Message)));
        }, Fail);
    }

    /// <summary>Signs in through the messaging app; "not installed" and refusals end in <paramref name="onError"/>.</summary>
    public void LoginWithWeChat(Action<int, string>? onError)
    {
        var manager = GetComponent<WeChatLoginManager>() ?? gameObject.AddComponent<WeChatLoginManager>();
        manager.Login(reply => CompleteLogin(reply, LoginType.WeChat), (c, m) =>
        {
            if (c == -1) Tip(m);
            onError?.Invoke(c, m);
        });
    }

    void CompleteLogin(LoginResponse reply, LoginType type)
    {
        var user = reply.user!;
        UserSessionStorage.SaveToken(reply.token, reply.token_expire);
        if (type == LoginType.WeChat) UserSessionStorage.SaveUser(WeChatLoginManager.ToUserInfo(user));
        else UserSessionStorage.SaveUser(user);
        LoadSignedInProfile();
        // A token issued now needs no refresh today.
        PlayerPrefs.SetString(TokenRefreshDayKey, DeviceClock.UtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        GlobalStore.getInstance().loginType = type;
        GameAnalyticsTracker.ReportAuthenticationSuccess(reply.is_new_user, type.ToString().ToLowerInvariant());
        CharacterSwitchSync.OnSignedIn(user);
        if (reply.reward_props is { Count: > 0 } props) Raise(LoginRewardPropsReceived, (IReadOnlyList<GiftHttp.Prop>)props.OfType<GiftHttp.Prop>().Select(RevealRecord).ToList());
        OnLoginSuccess(reply.is_new_user);
    }

    /// <summary>
    /// A new record for the reveal with the reward prop's id, name, code, type, asset and icon; its further resource
    /// stays empty. An empty entry of the reply has nothing to reveal and is left out.
    /// </summary>
    static GiftHttp.Prop RevealRecord(GiftHttp.Prop p) => new()
    {
        prop_id = p.prop_id,
        prop_name = p.prop_name,
        prop_code = p.prop_code,
        type_code = p.type_code,
        asset_url = p.asset_url,
        icon = p.icon,
    };

    /// <summary>After a sign-in: main state, header, skin; a new user first fills in the profile pages.</summary>
    public void OnLoginSuccess(bool isNewUser)
    {
        SetState(GameState.Main);
        var user = UserProfileManager.Instance.CurrentData;
        if (user != null) UpdateUserProfile(user.ToUser());
        RestoreSavedSkin();
        if (isNewUser && !skipIntro)
        {
            SetActive(phoneLoginPage, false);
            SetActive(loginPage, false);
            SetActive(personalUI, true);
            Raise(FirstProfileRequested);
            return;
        }
        EnterHomeView();
    }

    /// <summary>The end of the first-profile pages: continues as after the intro.</summary>
    public void OnPersonalSuccess() => EnterHomeView();

    /// <summary>The end of the intro video.</summary>
    public void OnVideoFinished() => EnterHomeView();

    void EnterHomeView()
    {
        GameAnalyticsTracker.Design("home:view", 0f, null);
        RefreshCachedUserPresentation();
        SetActive(phoneLoginPage, false);
        SetActive(loginPage, false);
        SetActive(personalUI, false);
        SetActive(introVideo, false);
        Raise(HomeViewEntered);
        var reward = pendingRewardCallback;
        pendingRewardCallback = null;
        try { reward?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>As on a token expiry: clears the stored session, shows the login page and switches to the login state.</summary>
    public void ReturnToLoginAfterAuthenticationExpired()
    {
        Debug.Log("[GameManager] 登录状态已失效，返回登录页");
        JPushOfficialBootstrap.ClearBadgesOnLogout();
        UserSessionStorage.ClearAllOnLogout();
        EnterLoginState();
    }

    /// <summary>The end of the settings logout: the login state with the login page shown.</summary>
    public void EnterLoginStateAfterLogout()
    {
        SetState(GameState.Login);
        OnLoginEnter();
        OnLoginState(false);
    }

    void EnterLoginState()
    {
        SetState(GameState.Login);
        OnLoginState(true);
        OnLoginEnter();
    }

    void BuildLoginPage()
    {
        if (buildLoginPage is not { } build) return;
        buildLoginPage = null;
        (loginPage, phoneLoginPage) = build();
    }

    /// <summary>Shows the login page.</summary>
    public void OnLoginEnter()
    {
        SetActive(loginUI, true);
        // Entering home hid the phone form; a return to the login page (logout, expired login) needs it back.
        SetActive(phoneLoginUI, true);
        Raise(LoginPageShown);
    }

    /// <summary>A hook of the login state; nothing to do on this build.</summary>
    public void OnLoginState(bool isLogin) { }

    void SetState(GameState state)
    {
        if (currentGameState == state) return;
        currentGameState = state;
        Debug.Log("[GameManager] 状态切换: " + state);
        PresentNotices.AfterNextPresent("GameManager " + state);
        Raise(GameStateChanged, state);
    }

    /// <summary>
    /// Restores the stored character and skin through the appearance controller and makes it the current
    /// character; without one, asks the older home skeleton for "selected_skin_propcode" ("default" when empty).
    /// </summary>
    public void RestoreSavedSkin()
    {
        var controller = appearanceController != null ? appearanceController : FindObjectOfType<HomeCharacterAppearanceController>();
        if (controller != null)
        {
            currentCharacterId = controller.RestoreSavedAppearance();
            return;
        }
        string skin = PlayerPrefs.GetString(HomeCharacterAppearanceController.LegacySkinKey, "");
        if (string.IsNullOrWhiteSpace(skin)) skin = SkinSkeloConfig.DefaultSkinCode;
        if (currentCharacterId < 1) currentCharacterId = CharacterDatabase.TuvelId;
        Raise(LegacySkinRestoreRequested, skin);
    }

    /// <summary>Shows the profile's nickname and avatar in the home header.</summary>
    public void UpdateUserProfile(UserVO user)
    {
        if (user == null) return;
        SetHeader(user.nickname ?? "", user.avatar_url ?? "");
    }

    /// <summary>Header and side bar from the cached profile preferences.</summary>
    public void RefreshCachedUserPresentation()
    {
        var (nickname, avatar, _) = CachedPresentation();
        SetHeader(nickname, avatar);
        RefreshCachedLeftSidebarPresentation();
    }

    public void RefreshCachedLeftSidebarPresentation()
    {
        var (nickname, avatar, uid) = CachedPresentation();
        if (leftSidebarPanel != null) leftSidebarPanel.SyncUserInfo(avatar, nickname, uid);
    }

    static (string nickname, string avatar, string uid) CachedPresentation()
    {
        string nickname = PlayerPrefs.GetString("nickname", "");
        string avatar = PlayerPrefs.GetString("UserAvatarUrl", "");
        if (string.IsNullOrWhiteSpace(avatar)) avatar = PlayerPrefs.GetString("avatar_url", "");
        long uid = CurrentAccount.uid;
        return (nickname, avatar, uid < 1 ? "" : uid.ToString(CultureInfo.InvariantCulture));
    }

    void SetHeader(string nickname, string avatarUrl)
    {
        if (headInfo != null) headInfo.UpdateInfo(nickname, avatarUrl);
    }

    /// <summary>
    /// The schedule panel opened or closed: moves the home objects by the offset while it is open and back to
    /// where they were when it closes, eased over the configured duration.
    /// </summary>
    public void OnSchedulePanelVisibilityChanged(bool visible)
    {
        foreach (var target in scheduleShiftTargets)
        {
            if (target == null) continue;
            target.KillTweens();
            if (!scheduleShiftHome.TryGetValue(target, out var home))
            {
                if (!visible) continue;
                home = scheduleShiftHome[target] = target.localPosition;
            }
            var end = visible ? home + scheduleShiftOffset : home;
            if (scheduleShiftDuration <= 0f) target.localPosition = end;
            else target.TweenLocalMove(end, scheduleShiftDuration).SetEase(visible ? Ease.OutCubic : Ease.InCubic);
            if (!visible) scheduleShiftHome.Remove(target);
        }
    }

    public void OpenFavoritesUI() => SetActive(favoritesUI?.gameObject, true);

    /// <summary>The task centre's "warehouse" jump: the collection page opens on its owned-prop tab.</summary>
    public void OpenOwnedPropsUI()
    {
        if (favoritesUI == null)
        {
            Debug.LogWarning("[GameManager] FavoritesUI is missing, cannot open owned props.");
            return;
        }
        favoritesUI.OpenOwnedPropTab();
    }

    /// <summary>Opens the give-gift panel on the home character with that character's head.</summary>
    public void OpenSendGiftUI()
    {
        SetActive(sendGiftUI!.gameObject, true);
        sendGiftUI.Init(currentCharacterId == CharacterDatabase.MarraId ? HomeArt.MarraAvatar() : HomeArt.TuvelAvatar(), currentCharacterId);
    }

    /// <summary>Closes the older book shell and opens "MemorialBookPage"; a failure is logged and tipped.</summary>
    public void OpenBookUI()
    {
        SetActive(bookui != null ? bookui.gameObject : null, false);
        void Failed(string error)
        {
            Debug.LogError("[GameManager] Open MemorialBookPage failed: " + error);
            Tip("纪念册打开失败");
        }
        if (openMemorialBookPage == null)
        {
            Failed("screen service is not available");
            return;
        }
        try { openMemorialBookPage(error => { if (error != null) Failed(error); }); }
        catch (Exception e) { Failed(e.Message); }
    }

    /// <summary>Opens the badge picker for a slot; confirming hands (slot, badge id, image) to onConfirm.</summary>
    public void OpenMedalUI(int slotIndex, Action<int, int, Sprite?>? onConfirm)
    {
        medalUI!.gameObject.SetActive(true);
        medalUI.Open(slotIndex, onConfirm);
    }

    public void CloseMedalUI() => medalUI!.HideMedal();

    void Tip(string text)
    {
        Debug.Log("[GameManager] 提示: " + text);
        Raise(TipRequested, text);
    }

    static void SetActive(GameObject? page, bool active)
    {
        if (page != null && page.activeSelf != active) page.SetActive(active);
    }

    static void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void Raise<T>(Action<T>? handler, T arg)
    {
        try { handler?.Invoke(arg); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
