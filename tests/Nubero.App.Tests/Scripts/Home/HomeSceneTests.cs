using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>Sign-in, the character, the task centre and the side menus on the real home scene.</summary>
public class HomeSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeSceneTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void Cold_start_signs_in_on_the_login_page_then_a_restart_goes_home_until_the_backend_says_1401()
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        Assert.Equal(GameManager.GameState.Login, Manager.currentGameState);
        ui.Advance(0.5f);
        Shot("login");
        // The home screen's character-status view waits for a session: sent now it would carry no token and be lost.
        int StatusViews() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Count(r => r.BodyText.Contains("VIEW_CHARACTER_STATUS"));
        Assert.Equal(0, StatusViews());
        // The home chat asks for its first history page at start; without a session it goes without a token, the
        // backend refuses it, and the history stays empty.
        Assert.True(Until(() => backend.RequestsTo("GET", ChatHistoryManager.DefaultHistoryEndpoint).Count > 0));
        var page = Assert.Single(backend.RequestsTo("GET", ChatHistoryManager.DefaultHistoryEndpoint));
        Assert.Null(page.Header("Authorization"));
        Assert.True(Until(() => world.logs.Any(l => l.message.StartsWith("[ChatHistoryManager] 获取历史失败: HTTP 401"))));
        Assert.Equal(0, ChatHistoryManager.Instance!.GetHistoryCount());

        // Validation before anything is sent.
        ui.Tap("LoginButton");
        Assert.True(ui.IsActive("PhoneTip"));
        Assert.Equal(PhoneLoginUI.PhoneTipText, ui.TextOf("PhoneTip"));

        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        Assert.False(ui.IsActive("PhoneTip"));
        // The code request is a toggle, on while a code may be asked for.
        var sendCode = ui.Get<PhoneLoginUI>("LoginCard").sendCodeButton!.GetComponent<ToggleImageButton>()!;
        Assert.True(sendCode.isOn);
        ui.Tap("SendCodeButton");
        Assert.True(Until(() => ui.IsActive("CountdownText")));
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.SmsSend));
        Assert.False(sendCode.isOn);
        ui.Tap("SendCodeButton"); // counting down: no second request
        ui.Tap("CodeInput");
        ui.Type("12345");
        ui.Tap("LoginButton");
        Assert.Equal(PhoneLoginUI.CodeTipText, ui.TextOf("VerifyTip"));
        ui.Tap("CodeInput");
        ui.Type("6");
        ui.Tap("LoginButton");

        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
        // Tuvel's random idle poses come after 5 to 10 s of frames, and waiting for a slow reply runs that many: none may fall in here.
        var idles = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        idles.minWaitTime = idles.maxWaitTime = 1000f;
        idles.StartRandomIdleLogic();
        Assert.Equal("小云", ui.TextOf("NikeName"));
        Assert.Equal("和 Tuvel 在一起", ui.TextOf("Companion"));
        Assert.Equal(1, Manager.currentCharacterId);
        var skeleton = ui.Get<SkeletonGraphic>("Character");
        Assert.Equal("tuvel", skeleton.skeletonDataName);
        Assert.Equal("Idle_Normal_tuvel", skeleton.AnimationState!.GetCurrent(0)!.AnimationName);
        string token = HttpConfig.Token;
        Assert.NotEmpty(token);
        Assert.True(Until(() => StatusViews() == 1));
        Assert.Equal("Bearer " + token, backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Single(r => r.BodyText.Contains("VIEW_CHARACTER_STATUS")).Header("Authorization"));
        Assert.Contains(token, world.SavedPrefs());
        Assert.Equal("", ui.TextOf("PhoneInput")); // the form starts clean next time
        // The stand-in's wallet starts at 100 and lives as long as the class's backend: a claim in an earlier test adds to it.
        Assert.True(Until(() => int.TryParse(ui.TextOf("CoinBalance"), out int coins) && coins >= 100));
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
        // Once for this start, not twice.
        Assert.True(Until(() => StatusViews() == 2));
        ui.Advance(1f);
        Assert.Equal(2, StatusViews());

        // A profile reply with 1401 returns to the login page and clears the session.
        backend.On("GET", ShellEndpoints.Profile, BackendReply.Json("{\"code\":1401,\"message\":\"token is empty\"}", 401));
        ShellState.RestartProcess(world);
        AppScenes.Register();
        SceneManager.LoadScene("Home");
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        Assert.Equal(GameManager.GameState.Login, Manager.currentGameState);
        Assert.Equal("", HttpConfig.Token);
        Assert.False(PlayerPrefs.HasKey(UserSessionStorage.TOKEN_KEY));
        ui.Advance(0.5f);
        Assert.Equal(2, StatusViews());
        Assert.DoesNotContain(world.logs, l => l.message.Contains(token) || l.message.Contains(DemoPhone) || l.message.Contains("123456"));
    }

    [Fact]
    public void After_a_restart_the_first_frame_shows_the_stored_coins_while_the_name_and_the_affinity_load()
    {
        BootSignedIn();
        static string Level() => GameObject.FindObjectOfType<AvatarFrameController>()?.levelText?.text ?? "";
        Assert.True(Until(() => ui.TextOf("CoinBalance") != "--" && Level().StartsWith("Lv.") && Level() != "Lv.--"));
        string coins = ui.TextOf("CoinBalance")!;

        // The next start finds every reply slow.
        foreach (var path in new[] { ShellEndpoints.Profile, ShellEndpoints.WalletBalances, AvatarFrameController.AffinitySummaryEndpoint })
            backend.On("GET", path, BackendReply.Seeded().After(3000));
        ShellState.RestartProcess(world);
        AppScenes.Register();
        SceneManager.LoadScene("Home");
        ui.Frame(2);
        // The header shows a name once the profile gives one.
        Assert.Equal(("", coins, "Lv.--"), (ui.TextOf("NikeName"), ui.TextOf("CoinBalance"), Level()));
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && ui.TextOf("NikeName") == "小云"));
        Assert.Equal(("小云", coins), (ui.TextOf("NikeName"), ui.TextOf("CoinBalance")));
    }

    [Fact]
    public void After_a_restart_the_first_frame_shows_the_current_character_whole_with_its_name_in_the_chat_hint()
    {
        BootSignedIn();
        // Marra is the character this device shows (as after 换角色).
        PlayerPrefs.SetInt(HomeCharacterAppearanceController.CurrentCharacterKey, CharacterDatabase.MarraId);
        PlayerPrefs.Save();

        // The next start finds the profile slow: the home screen shows before the sign-in has restored anything.
        backend.On("GET", ShellEndpoints.Profile, BackendReply.Seeded().After(3000));
        ShellState.RestartProcess(world);
        AppScenes.Register();
        SceneManager.LoadScene("Home");
        ui.Frame(1);
        Assert.NotEqual(GameManager.GameState.Main, Manager.currentGameState);
        var appearance = GameObject.FindObjectOfType<HomeCharacterAppearanceController>()!;
        var marra = appearance.Config.GetEntry(CharacterDatabase.MarraId, HomeCharacterAppearanceController.GetStoredSkin(CharacterDatabase.MarraId))!;
        var skeleton = appearance.characterSkeleton!;
        Assert.True(skeleton.IsValid && skeleton.gameObject.activeInHierarchy, "the mascot is drawn");
        Assert.Equal(marra.skeletonDataName, skeleton.skeletonDataName);
        Assert.Equal("和 Marra 说点什么…", GameObject.FindObjectOfType<HomeContorl>()!.chatPlaceholderText!.text);
        // The home chat is bound to that skeleton from the start, and while the keyboard is up the voice
        // button beside the input bar takes no taps.
        Assert.Same(skeleton, appearance.homeChatController!.skeletonAnimation);
        var blocker = GameObject.FindObjectOfType<KeyboardClickBlocker>()!;
        Assert.NotNull(blocker.GetComponent<EventSystem>());
        Assert.Contains(GameObject.FindObjectOfType<HomeMarraVoiceButton>()!.gameObject, blocker.blockedTargets);
    }

    [Fact]
    public void Task_centre_claims_through_the_reward_popup()
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        Assert.False(ui.IsActive("InputWrapper"));
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_SCHEDULE")));
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("OPEN_TASK_CENTER"))) && Settled());
        ui.Advance(0.5f);
        Shot("daily_plan");

        // Opening the task centre completed its own task: after a refresh it can be claimed.
        ui.Get<DailyTaskPanelView>("Task").Refresh();
        Assert.True(Until(() => TaskRow("OPEN_TASK_CENTER").task!.CanClaim));
        Assert.Equal("领取", TaskRow("OPEN_TASK_CENTER").actionText!.text);
        ui.Tap(TaskRow("OPEN_TASK_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => ui.IsActive("GlobalRewardPopup") && TaskRow("OPEN_TASK_CENTER").task!.IsClaimed));
        Assert.True(Until(() => ui.TextOf("CoinBalance") == "105"));
        Assert.Equal("105", ui.Get<DailyTaskPanelView>("Task").coinBalanceText!.text);

        ui.Advance(3f);
        Shot("reward_popup");
        ui.Tap("UIRoot/GlobalRewardPopup/DimMask");
        Assert.True(Until(() => !ui.IsActive("GlobalRewardPopup")));
    }

    [Theory]
    [InlineData("ADD_SCHEDULE", "SchedulePanel")]
    [InlineData("OPEN_FRIEND_ENTRY", "FriendAddPanel")]
    [InlineData("MARRA_VISIT_ACCEPT", "FriendAddPanel")]
    public void A_newbie_task_jump_closes_the_task_centre_and_opens_its_screen(string code, string screen)
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_SCHEDULE")));
        // The task centre's own opening reloads the list once: the tab is tapped after that.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("OPEN_TASK_CENTER"))));
        // A daily list still on its way would replace the newbie rows: the tab is tapped once every load has ended.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(1f);
        ui.Tap("NewbieTab");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == code)));
        ui.Advance(0.5f);
        Assert.False(TaskRow(code).task!.CanClaim);

        ui.Tap(TaskRow(code).actionButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(TipShown(TaskJumpRouter.NotAvailableTip));
        Assert.False(ui.IsActive("DaylyPlanPanel"));
        Assert.True(ui.IsActive(screen));
        // The opened screen's loads end here, not in the next test.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(0.5f);
    }

    [Fact]
    public void The_daily_look_at_messages_task_opens_the_conversation_list()
    {
        // Not done today yet (another story may have opened the list): its button leads to the list, it claims nothing.
        backend.State.Store.Write(db => db.Exec("DELETE FROM task_progress WHERE uid = $1 AND code = $2", backend.State.DemoUser.Uid, FriendMessagePanel.OpenMessageListEvent));
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == FriendMessagePanel.OpenMessageListEvent)));
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(0.5f);
        var row = TaskRow(FriendMessagePanel.OpenMessageListEvent);
        Assert.False(row.task!.CanClaim);
        Assert.Equal("看看消息", row.task.Title);
        Assert.Equal("message_list", row.task.JumpTarget);
        // The last row of the day: the list is scrolled to its end first.
        row.GetComponentInParent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        ui.Advance(0.3f);
        ui.Tap(row.actionButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(TipShown(TaskJumpRouter.NotAvailableTip));
        Assert.False(ui.IsActive("DaylyPlanPanel"));
        Assert.True(UIPanelManager.Instance.IsPanelOpen(FriendMessagePanel.PanelKey));
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(0.5f);
    }

    [Fact]
    public void The_newbie_period_tab_lists_its_own_tasks_and_stage_rewards()
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_SCHEDULE")));
        // The task centre's own opening is counted and reloads the list once: the tab is tapped after that.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("OPEN_TASK_CENTER"))));
        ui.Advance(1f);
        // The newbie period's list has landed (on a loaded machine, a few frames later than the count).
        Assert.True(Until(() => ui.Get<DailyTaskPanelView>("Task").newbie != null));
        ui.Tap("NewbieTab");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "ADD_SCHEDULE")));
        Assert.StartsWith("新手第 ", ui.TextOf("PeriodText"));
        ui.Advance(0.3f);
        Shot("daily_plan_newbie");
    }

    [Fact]
    public void The_game_chooser_tips_a_game_whose_scene_is_not_in_this_build()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        Assert.True(ui.IsActive("GameChoosePanel"));
        ui.Advance(0.4f);
        Shot("game_choose");
        // Every game of the chooser is in this build; a tile naming a scene that is not still only tips.
        var toggle = ui.Get<GameChooseToggle>("GameChoosePanel");
        Assert.All(toggle.games, g => Assert.True(SceneManager.HasScene(g.sceneName), g.sceneName));
        toggle.games[5].sceneName = "NotInThisBuild";
        ui.Tap("Game_6");
        Assert.True(TipShown(GameChooseToggle.NotAvailableTip));
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
    }

    /// <summary>Every character the label shows stands on its first line inside its box.</summary>
    static void ShownOnOneLineInside(RichText label)
    {
        var info = label.textInfo;
        var shown = info.characterInfo.Take(info.characterCount).Where(c => !c.isOverflowing && !c.isWhitespace).ToList();
        Assert.NotEmpty(shown);
        float width = label.rectTransform.rect.width;
        Assert.All(shown, c => Assert.True(c.lineIndex == 0 && c.left >= -0.5f && c.right <= width + 0.5f, $"{label.name}: '{c.character}' line {c.lineIndex} at {c.left}..{c.right} of {width}"));
    }

    [Theory]
    [InlineData("a name of 10,000 characters")]
    [InlineData("a name with a line break")]
    public void A_nickname_the_server_sends_stays_on_one_line_inside_the_header_and_the_side_bar(string story)
    {
        string name = story.Contains("10,000", StringComparison.Ordinal) ? string.Concat(Enumerable.Repeat("很长的名字", 2_000)) : "小云\r\n第二行";
        backend.State.SetNickname(backend.State.DemoUser.Uid, name);
        try
        {
            BootSignedIn();
            var header = ui.Get<RichText>("NikeName");
            Assert.True(Until(() => header.text == name), story);
            ShownOnOneLineInside(header);
            ui.Advance(0.5f);
            ui.Tap("HeadInfo");
            var side = ui.Get<RichText>("Nickname");
            Assert.True(Until(() => side.text == name.Trim()), story);
            ShownOnOneLineInside(side);
        }
        finally { backend.State.SetNickname(backend.State.DemoUser.Uid, "小云"); }
    }

    [Fact]
    public void The_left_side_bar_shows_the_profile_and_closes_on_the_back_key()
    {
        BootSignedIn();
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
    }

    [Fact]
    public void The_edge_side_menu_opens_with_its_work_list_and_closes_on_a_tap_beside_it()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        var sideMenu = ui.Get<SideMenuPanel>("sideMenuPanel");
        Assert.True(sideMenu.IsOpen);
        ui.Advance(0.4f);
        Shot("side_menu");
        ui.Tap(new Vector2(40f, 300f));
        Assert.False(sideMenu.IsOpen);
        Assert.True(ui.IsActive("ShowSideMenuBtn"));

        // Its work entry asks for a length first; no session starts outside the accompany page.
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.4f);
        ui.Tap("Work_work");
        ui.Advance(0.5f);
        Assert.True(ui.IsActive("WorkTimeScrollPickerPanel"));
        Assert.False(ui.IsActive("AccompanyPage"));
    }

    [Fact]
    public void A_screen_chosen_in_the_side_menu_puts_the_menu_away_so_the_first_tap_after_it_counts()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.4f);
        ui.Tap("Work_schedule");
        ui.Advance(0.5f);
        Assert.True(UIPanelManager.Instance.GetPanel("Schedule")!.IsOpen);
        Assert.False(ui.Get<SideMenuPanel>("sideMenuPanel").IsOpen);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(UIPanelManager.Instance.GetPanel("Schedule")!.IsOpen);
        Assert.True(ui.IsActive("ShowSideMenuBtn"));
        // Before, the menu's tap catcher was still up behind the schedule and took this tap.
        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
    }
}
