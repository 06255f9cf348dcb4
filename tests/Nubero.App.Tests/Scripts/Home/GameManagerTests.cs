/*
 * Runs the GameManager through sign-in, restart, token expiry and refresh against a test backend,
 * and checks its schedule shift on its own. The constructor registers a small "Home" scene whose
 * builder fills gm, loginUI and head, so these fields are null until StartHome loads it and point
 * to new objects after each load. A test prepares saved values and backend replies first, calls
 * StartHome, then waits with Until for a visible result. ShellState.RestartProcess followed by
 * StartHome plays an app restart on the same saved preferences.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home;

public class GameManagerTests : BackendWorldTest
{
    const string DemoPhone = "13800000000";
    GameManager gm = null!;
    GameObject loginUI = null!;
    HeadInfo head = null!;
    /// <summary>
    /// Counts the login page events of the current start. A page that opened and closed again would
    /// be missed by looking at loginUI afterwards, but not by this count.
    /// </summary>
    int loginPagesShown;

    /// <summary>
    /// The builder runs at each load. loginUI starts inactive, so waiting for it to be active
    /// proves that the shell opened it. The references are set after AddComponent, so the manager
    /// has them only once the builder is through.
    /// </summary>
    public GameManagerTests(BackendFixture backend) : base(backend)
    {
        HttpConfig.ApplySavedEnvironment();
        ShellState.Reset();
        // The home scene as far as the shell needs it: the manager, its pages and the character.
        SceneManager.RegisterScene("Home", () =>
        {
            loginUI = new GameObject("LoginUI");
            loginUI.SetActive(false);
            head = new GameObject("HeadInfo").AddComponent<HeadInfo>();
            head.nikeNameText = new GameObject("NikeName").AddComponent<RichText>();
            var appearance = new GameObject("HomeCharacter").AddComponent<HomeCharacterAppearanceController>();
            gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.loginUI = loginUI;
            gm.headInfo = head;
            gm.appearanceController = appearance;
            gm.LoginPageShown += () => loginPagesShown++;
        });
    }

    /// <summary>
    /// The shell state is reached through static calls and would outlive this instance, so it is
    /// reset here as well as in the constructor.
    /// </summary>
    public override void Dispose()
    {
        ShellState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Backend replies arrive in real time, so moving the game clock alone would not bring them.
    /// The limit is 30 s, and callers assert the result so that a timeout fails the test.
    /// </summary>
    bool Until(Func<bool> condition) => world.host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    void StartHome()
    {
        // The count is cleared before the load, so that it covers this start only.
        loginPagesShown = 0;
        SceneManager.LoadScene("Home");
        world.host.Frame();
    }

    /// <summary>
    /// One test covers three starts in a row: without a token, with the stored one, and with one
    /// the backend turns down. Each part needs what the one before it saved.
    /// </summary>
    [Fact]
    public void Cold_start_signs_in_by_phone_code_and_a_restart_keeps_the_session_until_the_backend_says_1401()
    {
        StartHome();
        Assert.True(Until(() => loginUI.activeSelf));
        Assert.Equal(GameManager.GameState.Login, gm.currentGameState);
        Assert.Equal(120, Application.targetFrameRate);
        Assert.True(Until(() => backend.RequestsTo("GET", ShellEndpoints.AppInit).Count == 1
                                && backend.RequestsTo("GET", ShellEndpoints.VersionCheck).Count == 1));
        // Init and version check go out without a session, but the profile is not asked for while
        // there is no token.
        Assert.Empty(backend.RequestsTo("GET", ShellEndpoints.Profile));

        (int code, string message)? error = null;
        SendCodeResponse? sent = null;
        gm.SendPhoneCode(DemoPhone, r => sent = r, (c, m) => error = (c, m));
        // Waiting for either callback lets a refused request fail at the next assert instead of
        // running into the time limit.
        Assert.True(Until(() => sent != null || error != null));
        Assert.Null(error);
        // A wrong code has to report an error and leave the manager in the login state, from which
        // the next attempt works.
        gm.LoginWithPhoneCode(DemoPhone, "654321", (c, m) => error = (c, m));
        Assert.True(Until(() => error != null));
        Assert.Equal(GameManager.GameState.Login, gm.currentGameState);

        // The error of the wrong code is cleared, or the check after the good sign-in would find
        // the old one.
        error = null;
        gm.LoginWithPhoneCode(DemoPhone, "123456", (c, m) => error = (c, m));
        Assert.True(Until(() => gm.currentGameState == GameManager.GameState.Main));
        Assert.Null(error);
        Assert.False(loginUI.activeSelf);
        Assert.True(world.Logged("[GA] ReportAuthenticationSuccess invoked, login_type=phone, is_new_user=False"));
        Assert.Equal("小云", head.nikeNameText!.text);
        Assert.Equal(1, gm.currentCharacterId);
        string token = HttpConfig.Token;
        Assert.NotEmpty(token);
        // The token, the uid and the expiry have to be in the saved preferences, since a restart
        // has only those to go on.
        string saved = world.SavedPrefs();
        Assert.Contains(token, saved);
        Assert.Contains("10001", saved);
        Assert.Contains(UserSessionStorage.TOKEN_EXPIRE_KEY, saved);
        // No log line so far may hold the token, the phone number or the code.
        Assert.DoesNotContain(world.logs, l => l.message.Contains(token) || l.message.Contains(DemoPhone) || l.message.Contains("123456"));

        // A restart with the stored token goes straight to the main state; a profile naming "1401" is no expiry.
        backend.On("GET", ShellEndpoints.Profile, BackendReply.Envelope(new { id = 1, uid = 10001, nickname = "小云1401" }));
        ShellState.RestartProcess(world);
        // The backend keeps counting across restarts, so the number is taken before the start and
        // compared after it: an equal count means no second code sign-in.
        int smsBefore = backend.RequestsTo("POST", ShellEndpoints.SmsVerify).Count;
        StartHome();
        Assert.True(Until(() => gm.currentGameState == GameManager.GameState.Main));
        Assert.Equal(0, loginPagesShown);
        Assert.Equal("小云1401", head.nikeNameText!.text);
        Assert.Equal("Bearer " + token, backend.RequestsTo("GET", ShellEndpoints.Profile).Last().Header("Authorization"));
        Assert.Equal(smsBefore, backend.RequestsTo("POST", ShellEndpoints.SmsVerify).Count);

        // This is the real expiry: 1401 is the reply's code, not text inside a nickname. It ends
        // the session, so the token and the cached nickname are both removed.
        backend.On("GET", ShellEndpoints.Profile, BackendReply.Json("{\"code\":1401,\"message\":\"token is empty\"}", 401));
        ShellState.RestartProcess(world);
        StartHome();
        Assert.True(Until(() => loginUI.activeSelf));
        Assert.Equal(GameManager.GameState.Login, gm.currentGameState);
        Assert.Equal("", HttpConfig.Token);
        Assert.False(PlayerPrefs.HasKey(UserSessionStorage.TOKEN_KEY));
        Assert.False(PlayerPrefs.HasKey("nickname"));
    }

    [Fact]
    public void An_expired_token_is_never_sent_and_the_token_is_refreshed_once_per_utc_day()
    {
        // The expiry has passed, so the token is dropped on the device: the login page opens, no
        // profile request is made and the saved key is gone.
        UserSessionStorage.SaveToken("stale", "2020-01-01 00:00:00");
        StartHome();
        Assert.True(Until(() => loginUI.activeSelf));
        // The home start runs the store's one-time init: the bottom inset is at least 50 before any scene switch.
        Assert.False(GlobalStore.getInstance().FirstIn);
        Assert.Equal(50f, GlobalStore.getInstance().safeInsetArea.bottom);
        Assert.Empty(backend.RequestsTo("GET", ShellEndpoints.Profile));
        Assert.False(PlayerPrefs.HasKey(UserSessionStorage.TOKEN_KEY));

        string token = backend.State.IssueToken(backend.State.DemoUser.Uid);
        // This expiry is written in Unix seconds, while the one above was date text; both forms
        // have to be understood.
        UserSessionStorage.SaveToken(token, backend.Clock.GetUtcNow().AddDays(3).ToUnixTimeSeconds().ToString());
        // A last refresh on an earlier day makes the refresh due at the next start.
        PlayerPrefs.SetString(GameManager.TokenRefreshDayKey, "2020-01-01");
        ShellState.RestartProcess(world);
        // Read after the restart and before the start, so that the comparison below covers just
        // the refresh.
        int version = UserSessionStorage.GetSessionVersion();
        StartHome();
        Assert.True(Until(() => HttpConfig.Token != token));
        Assert.Equal(GameManager.GameState.Main, gm.currentGameState);
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.TokenRefresh));
        // The renewed token is the same session: the version stays (a reply still in flight, such as a schedule
        // just saved, is applied), and the profile just read stays cached, in memory too.
        Assert.Equal(version, UserSessionStorage.GetSessionVersion());
        Assert.Equal("小云", PlayerPrefs.GetString("nickname"));
        Assert.NotNull(UserProfileManager.Instance.CurrentData);

        // The refresh has moved the stored day on, so a second start on the same day sends none.
        // The extra frames give a late request the time to show up, and the total stays at one.
        ShellState.RestartProcess(world);
        StartHome();
        Assert.True(Until(() => gm.currentGameState == GameManager.GameState.Main));
        world.host.Frame(5);
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.TokenRefresh));
    }

    [Fact]
    public void A_profile_failure_that_is_no_expiry_keeps_the_session_and_shows_the_cached_profile()
    {
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        // The profile reply carries no data, so this name can reach the screen only from the saved
        // preferences. Unlike code 1401, a 500 leaves the token in place and the login page
        // closed.
        PlayerPrefs.SetString("nickname", "缓存的昵称");
        backend.On("GET", ShellEndpoints.Profile, BackendReply.Envelope(null, 500, "服务繁忙", 500));
        StartHome();
        Assert.True(Until(() => gm.currentGameState == GameManager.GameState.Main));
        Assert.Equal("缓存的昵称", head.nikeNameText!.text);
        Assert.NotEmpty(HttpConfig.Token);
        Assert.Equal(0, loginPagesShown);
    }

    [Fact]
    public void Messaging_app_sign_in_reports_not_installed_unless_the_stand_in_has_a_test_code()
    {
        StartHome();
        Assert.True(Until(() => loginUI.activeSelf));
        string? tip = null;
        gm.TipRequested += t => tip = t;
        (int code, string message)? error = null;
        // No test code is set yet, so the attempt ends on the device: error -1, a tip for the user
        // and no request to the backend.
        gm.LoginWithWeChat((c, m) => error = (c, m));
        Assert.True(Until(() => error != null));
        Assert.Equal(-1, error!.Value.code);
        Assert.Equal(WeChatLoginManager.NotInstalledTip, tip);
        Assert.Empty(backend.RequestsTo("POST", ShellEndpoints.WeChatLogin));

        Nubero.Platform.Login.MessagingLoginSdk.Current = new Nubero.Platform.Login.LocalMessagingLoginSdk("wx-test-code");
        backend.On("POST", ShellEndpoints.WeChatLogin, BackendReply.Envelope(new
        {
            token = backend.State.IssueToken(backend.State.DemoUser.Uid),
            token_expire = "2099-01-01 00:00:00",
            user = new { id = 1, uid = 10001, nickname = "小云" },
            reward_props = new[] { new { type = "prop", code = "HAT_01", amount = 1 } },
        }));
        int revealed = 0;
        // The handler only stores the reveal. The count goes up when the manager runs
        // pendingRewardCallback, by one for the single prop in the reply.
        gm.LoginRewardPropsReceived += props => gm.pendingRewardCallback = () => revealed += props.Count;
        // An environment variable holds for the whole process, so finally removes it even when the
        // wait fails.
        Environment.SetEnvironmentVariable(WeChatLoginManager.AppIdSetting, "wx-app-id");
        try
        {
            gm.LoginWithWeChat((c, m) => error = (c, m));
            Assert.True(Until(() => gm.currentGameState == GameManager.GameState.Main));
        }
        finally
        {
            Environment.SetEnvironmentVariable(WeChatLoginManager.AppIdSetting, null);
        }
        Assert.Contains("\"code\":\"wx-test-code\"", backend.RequestsTo("POST", ShellEndpoints.WeChatLogin).Single().BodyText);
        Assert.Equal("小云", head.nikeNameText!.text);
        Assert.Equal(1, revealed);
        // The reveal has already run by the time the main state is reached. The end of the video
        // must not run it again, so the count stays at 1.
        gm.OnVideoFinished();
        Assert.Equal(1, revealed);
    }

    [Fact]
    public void A_sign_ins_reward_props_reach_the_reveal_as_new_records_without_their_further_resource()
    {
        StartHome();
        Assert.True(Until(() => loginUI.activeSelf));
        var scarf = new { prop_id = 9201, prop_code = "SKIN_SCARF", prop_name = "暖暖围巾", type_code = "SKIN", asset_url = "https://a.example/s.gif", icon = "https://a.example/i.gif", resource_url = "https://a.example/r" };
        backend.On("POST", ShellEndpoints.PhoneLogin, BackendReply.Envelope(new
        {
            token = backend.State.IssueToken(backend.State.DemoUser.Uid),
            token_expire = "2099-01-01 00:00:00",
            user = new { id = 1, uid = 10001, nickname = "小云" },
            // An empty entry has nothing to reveal; the sign-in still completes.
            reward_props = new object?[] { null, scarf },
        }));
        IReadOnlyList<GiftHttp.Prop>? handed = null;
        gm.LoginRewardPropsReceived += props => handed = props;
        gm.LoginWithPhoneCode(DemoPhone, "123456", (_, _) => { });
        Assert.True(Until(() => gm.currentGameState == GameManager.GameState.Main));
        // Two entries were sent and one arrives, as the null entry is left out. The other fields
        // are carried over, but resource_url stays empty although the reply had a value for it.
        var prop = Assert.Single(handed!);
        Assert.Equal((9201L, "SKIN_SCARF", "暖暖围巾", "SKIN", scarf.asset_url, scarf.icon),
            (prop.prop_id, prop.prop_code, prop.prop_name, prop.type_code, prop.asset_url, prop.icon));
        Assert.True(string.IsNullOrEmpty(prop.resource_url));
    }

    [Fact]
    public void Home_objects_move_aside_while_the_schedule_panel_is_open_and_return_after()
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        // With the app entry switched off, this manager can be tested alone, with no scene load or
        // sign-in.
        manager.enterAppOnStart = false;
        var character = new GameObject("Character").transform;
        character.localPosition = new Vector3(10f, 20f, 0f);
        manager.scheduleShiftTargets = [character];
        manager.OnSchedulePanelVisibilityChanged(true);
        // The second report comes 0.1 s into the move. The target has to stay 20 + 300 = 320;
        // adding 300 to the position reached by then would end higher.
        world.host.Advance(0.1f);
        manager.OnSchedulePanelVisibilityChanged(true); // a second open report does not move it twice
        world.host.Advance(0.5f);
        Assert.Equal(new Vector3(10f, 320f, 0f), character.localPosition);
        manager.OnSchedulePanelVisibilityChanged(false);
        world.host.Advance(0.5f);
        Assert.Equal(new Vector3(10f, 20f, 0f), character.localPosition);

        // With a duration of 0 the move is done within the call, so the position is checked
        // without advancing the clock.
        manager.scheduleShiftDuration = 0f;
        manager.OnSchedulePanelVisibilityChanged(true);
        Assert.Equal(new Vector3(10f, 320f, 0f), character.localPosition);
    }
}
