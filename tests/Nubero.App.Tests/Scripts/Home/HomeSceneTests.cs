using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The real home scene from a cold start, driven by taps and typing against the backend stand-in.</summary>
public class HomeSceneTests : IClassFixture<BackendFixture>, IDisposable
{
    const string DemoPhone = "13800000000";
    readonly BackendFixture backend;
    readonly AppWorld world;
    readonly UiDriver ui;

    public HomeSceneTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        UiDriver? driver = null;
        world = new AppWorld(origin: backend.BaseUrl, makeHost: dir => (driver = new UiDriver(dataDir: dir, step: 1f / 30f)).host);
        ui = driver!;
        HttpConfig.ApplySavedEnvironment();
        ShellState.Reset();
        AppScenes.Register();
    }

    public void Dispose()
    {
        ShellState.Reset();
        Tween.KillAll();
        ui.Dispose();
        world.Dispose();
    }

    bool Until(Func<bool> condition) => ui.host.RunUntilReal(condition, TimeSpan.FromSeconds(10));

    GameManager Manager => GameManager.Instance!;

    void Shot(string name)
    {
        // Screens can be looked at by setting NUBERO_SCREENSHOTS to a folder.
        string? folder = Environment.GetEnvironmentVariable("NUBERO_SCREENSHOTS");
        if (!string.IsNullOrEmpty(folder)) ui.CapturePng(Path.Combine(folder, name + ".png"));
    }

    bool TipShown(string text) =>
        GameObject.FindObjectsOfType<CommonTipItem>().Any(t => t.isActiveAndEnabled && t.tipText != null && t.tipText.text == text);

    [Fact]
    public void Cold_start_signs_in_on_the_login_page_then_a_restart_goes_home_until_the_backend_says_1401()
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        Assert.Equal(GameManager.GameState.Login, Manager.currentGameState);
        ui.Advance(0.5f);
        Shot("login");

        // Validation before anything is sent.
        ui.Tap("LoginButton");
        Assert.True(ui.IsActive("PhoneTip"));
        Assert.Equal(PhoneLoginUI.PhoneTipText, ui.TextOf("PhoneTip"));

        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        Assert.False(ui.IsActive("PhoneTip"));
        ui.Tap("SendCodeButton");
        Assert.True(Until(() => ui.IsActive("CountdownText")));
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.SmsSend));
        ui.Tap("SendCodeButton"); // counting down: no second request
        ui.Tap("CodeInput");
        ui.Type("12345");
        ui.Tap("LoginButton");
        Assert.Equal(PhoneLoginUI.CodeTipText, ui.TextOf("VerifyTip"));
        ui.Tap("CodeInput");
        ui.Type("6");
        ui.Tap("LoginButton");

        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
        Assert.Equal("小云", ui.TextOf("NikeName"));
        Assert.Equal("和 Tuvel 在一起", ui.TextOf("Companion"));
        Assert.Equal(1, Manager.currentCharacterId);
        var skeleton = ui.Get<SkeletonGraphic>("Character");
        Assert.Equal("tuvel", skeleton.skeletonDataName);
        Assert.Equal("Idle_Normal_tuvel", skeleton.AnimationState!.GetCurrent(0)!.AnimationName);
        string token = HttpConfig.Token;
        Assert.NotEmpty(token);
        Assert.Contains(token, world.SavedPrefs());
        Assert.Equal("", ui.TextOf("PhoneInput")); // the form starts clean next time
        Assert.True(Until(() => ui.TextOf("CoinBalance") == "100"));
        ui.Advance(0.5f);
        Shot("home_tuvel");

        // A touch on the head plays the dance once, then idle again.
        var touch = ui.Get<handleCatTouch>("Character");
        var corners = ui.ScreenCorners("Character");
        ui.Tap(new Vector2((corners[0].X + corners[2].X) / 2f, corners[1].Y + (corners[0].Y - corners[1].Y) * 0.2f));
        Assert.True(touch.isPlayingAnimation);
        Assert.Equal("Idle_Dance_tuvel", skeleton.AnimationState!.GetCurrent(0)!.AnimationName);
        Assert.True(ui.RunUntil(() => !touch.isPlayingAnimation, 600));
        Assert.Equal("Idle_Normal_tuvel", skeleton.AnimationState!.GetCurrent(0)!.AnimationName);

        ui.Tap("SwitchCharacterButton");
        Assert.Equal(2, Manager.currentCharacterId);
        Assert.Equal("marra", skeleton.skeletonDataName);
        Assert.Equal("Idle_Normal_marra", skeleton.AnimationState!.GetCurrent(0)!.AnimationName);
        Assert.Equal("Marra", ui.TextOf("CharacterName"));
        Assert.Equal(2, PlayerPrefs.GetInt(HomeCharacterAppearanceController.CurrentCharacterKey));
        ui.Advance(0.5f);
        Shot("home_marra");

        // A restart with the stored token goes straight home, with Marra.
        ShellState.RestartProcess(world);
        AppScenes.Register();
        int verifies = backend.RequestsTo("POST", ShellEndpoints.SmsVerify).Count;
        SceneManager.LoadScene("Home");
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));
        Assert.False(ui.IsActive("LoginUI"));
        Assert.Equal("小云", ui.TextOf("NikeName"));
        Assert.Equal("marra", ui.Get<SkeletonGraphic>("Character").skeletonDataName);
        Assert.Equal(verifies, backend.RequestsTo("POST", ShellEndpoints.SmsVerify).Count);

        // A profile reply with 1401 returns to the login page and clears the session.
        backend.On("GET", ShellEndpoints.Profile, BackendReply.Json("{\"code\":1401,\"message\":\"token is empty\"}", 401));
        ShellState.RestartProcess(world);
        AppScenes.Register();
        SceneManager.LoadScene("Home");
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        Assert.Equal(GameManager.GameState.Login, Manager.currentGameState);
        Assert.Equal("", HttpConfig.Token);
        Assert.False(PlayerPrefs.HasKey(UserSessionStorage.TOKEN_KEY));
        Assert.DoesNotContain(world.logs, l => l.message.Contains(token) || l.message.Contains(DemoPhone) || l.message.Contains("123456"));
    }

    [Fact]
    public void Task_centre_claims_through_the_reward_popup_and_tips_a_jump_to_a_screen_not_built()
    {
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));

        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        Assert.False(ui.IsActive("InputWrapper"));
        DailyTaskItemView Row(string code) => GameObject.FindObjectsOfType<DailyTaskItemView>().Single(r => r.task?.TaskCode == code);
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_SCHEDULE")));
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("OPEN_TASK_CENTER"))));
        ui.Advance(0.5f);
        Shot("daily_plan");

        // The schedule screen is not in this build: a tip, and the task centre stays.
        ui.Tap(Row("OPEN_SCHEDULE").actionButton!.gameObject);
        Assert.True(TipShown(TaskJumpRouter.NotAvailableTip));
        Assert.True(ui.IsActive("DaylyPlanPanel"));

        // Opening the task centre completed its own task: after a refresh it can be claimed.
        ui.Get<DailyTaskPanelView>("Task").Refresh();
        Assert.True(Until(() => Row("OPEN_TASK_CENTER").task!.CanClaim));
        Assert.Equal("领取", Row("OPEN_TASK_CENTER").actionText!.text);
        ui.Tap(Row("OPEN_TASK_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => ui.IsActive("GlobalRewardPopup") && Row("OPEN_TASK_CENTER").task!.IsClaimed));
        Assert.True(Until(() => ui.TextOf("CoinBalance") == "105"));
        Assert.Equal("105", ui.Get<DailyTaskPanelView>("Task").coinBalanceText!.text);

        // The game chooser: a game whose scene is not in this build is tipped.
        ui.Advance(3f);
        Shot("reward_popup");
        ui.Tap("UIRoot/GlobalRewardPopup/DimMask");
        Assert.True(Until(() => !ui.IsActive("GlobalRewardPopup")));

        // The newbie period: its own tasks and stage rewards.
        ui.Tap("NewbieTab");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "ADD_SCHEDULE")));
        Assert.StartsWith("新手第 ", ui.TextOf("PeriodText"));
        ui.Advance(0.3f);
        Shot("daily_plan_newbie");
        UIPanelManager.Instance.CloseAllPanels();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        Assert.True(ui.IsActive("GameChoosePanel"));
        ui.Advance(0.4f);
        Shot("game_choose");
        ui.Tap("Game_6");
        Assert.True(TipShown(GameChooseToggle.NotAvailableTip));

        // The left side bar shows the profile and closes on the back key.
        UIPanelManager.Instance.CloseAllPanels();
        ui.Advance(0.5f);
        ui.Tap("HeadInfo");
        var sidebar = ui.Get<LeftSidebarPanel>("LeftSidebarPanel");
        Assert.True(sidebar.isOpen);
        Assert.Equal("小云", ui.TextOf("Nickname"));
        Assert.Equal("UID: 10001", ui.TextOf("Uid"));
        ui.Advance(0.5f);
        Shot("left_sidebar");
        ui.PressKey(KeyCode.Escape);
        Assert.False(sidebar.isOpen);

        // The edge side menu opens with its work list and closes on a tap beside it.
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        var sideMenu = ui.Get<SideMenuPanel>("sideMenuPanel");
        Assert.True(sideMenu.IsOpen);
        ui.Advance(0.4f);
        Shot("side_menu");
        ui.Tap("Work_schedule");
        Assert.True(TipShown(HomeSceneBuilder.ComingSoonTip));
        ui.Tap(new Vector2(40f, 300f));
        Assert.False(sideMenu.IsOpen);
        Assert.True(ui.IsActive("ShowSideMenuBtn"));
    }

    [Fact]
    public void Login_page_messaging_button_answers_a_tap()
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        ui.Advance(0.5f);
        ui.Tap("WeChatLoginButton");
        Assert.True(TipShown(WeChatLoginManager.NotInstalledTip));
    }

    [Fact]
    public void Back_key_closes_only_the_front_layer_and_leaves_no_blocker_swallowing_the_next_tap()
    {
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));

        ui.Tap("GameChooseButton");
        Assert.True(ui.IsActive("OutsideBlocker"));
        ui.Advance(0.4f);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("OutsideBlocker"));
        ui.Tap("taskPanelEntry"); // the first tap after the back key reaches the home screen
        Assert.True(ui.IsActive("DaylyPlanPanel"));

        // The reward popup is in front of the task centre: the back key dismisses it, the task centre stays.
        DailyTaskItemView Row(string code) => GameObject.FindObjectsOfType<DailyTaskItemView>().Single(r => r.task?.TaskCode == code);
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("OPEN_TASK_CENTER"))));
        ui.Get<DailyTaskPanelView>("Task").Refresh();
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_TASK_CENTER" && r.task.CanClaim)));
        ui.Advance(0.5f);
        ui.Tap(Row("OPEN_TASK_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => ui.IsActive("GlobalRewardPopup")));
        ui.Advance(3f); // the gift box opens before the popup can be dismissed
        ui.PressKey(KeyCode.Escape);
        Assert.True(Until(() => !ui.IsActive("GlobalRewardPopup")));
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        Assert.True(UIPanelManager.Instance.GetPanel("DailyPlan")!.IsOpen);

        // A claim that never reaches the server says so in words, and no reload tip replaces it.
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_GAME_CENTER")));
        backend.On("POST", ShellEndpoints.TaskClaim, BackendReply.ResetConnection());
        UIPanelManager.Instance.ShowPanel("GameChoose");
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("OPEN_GAME_CENTER"))));
        UIPanelManager.Instance.ShowPanel("DailyPlan");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_GAME_CENTER" && r.task.CanClaim)));
        ui.Advance(0.5f);
        int loads = backend.RequestsTo("GET", ShellEndpoints.DailyTasks).Count;
        ui.Tap(Row("OPEN_GAME_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => TipShown(DailyTaskPanelView.ClaimFailedTip)));
        ui.Advance(0.5f);
        Assert.Equal(loads, backend.RequestsTo("GET", ShellEndpoints.DailyTasks).Count);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<CommonTipItem>(), t => t.isActiveAndEnabled && t.tipText != null && t.tipText.text.Contains("Cannot"));
    }
}
