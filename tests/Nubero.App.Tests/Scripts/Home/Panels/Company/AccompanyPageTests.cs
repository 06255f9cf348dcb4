using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform.Countdown;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The accompany page's slides and the public entry points of the page and its modules, on the real home scene.</summary>
public class AccompanyPageTests : CompanionshipSceneTestBase, IClassFixture<BackendFixture>
{
    public AccompanyPageTests(BackendFixture backend) : base(backend, render: false) { }

    AccompanyPanelController Page => GameObject.FindObjectsOfType<AccompanyPanelController>(true).Single();

    RectTransform Rect(string name) => (RectTransform)ui.Find(name).transform;

    void OpenWorkFromSidebar()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_company");
        ui.Advance(0.5f);
        ui.Tap("StudyBtn");
        ui.Advance(0.5f);
        ui.Tap("ConfirmBTN");
        ui.Frame();
    }

    [Fact]
    public void The_page_slides_in_from_the_right_switches_modules_sideways_and_slides_out_when_left_before_a_start()
    {
        BootSignedIn();
        OpenWorkFromSidebar();
        var page = Rect("AccompanyPage");
        float rest = 0f;
        Assert.True(page.anchoredPosition.X > 300f, "comes in from the right: " + page.anchoredPosition);
        ui.Advance(Page.pageEnterDuration + 0.1f);
        Assert.Equal(rest, page.anchoredPosition.X, 0.01f);

        // The rest tab: the rest module comes in from the right while the work module leaves towards it.
        var restModule = Rect("RestModule");
        var restAt = restModule.anchoredPosition;
        ui.Tap("RestTab");
        ui.Frame();
        Assert.True(restModule.anchoredPosition.X > restAt.X + 300f);
        Assert.True(Rect("WorkModule").anchoredPosition.X > 0f);
        ui.Advance(Page.moduleEnterDuration + 0.1f);
        Assert.Equal(restAt, restModule.anchoredPosition);
        ui.Advance(0.3f);
        // The work module stays on the page, unseen and out of reach of taps.
        var workGroup = ui.Find("WorkModule").GetComponent<CanvasGroup>()!;
        Assert.True(workGroup.alpha == 0f && !workGroup.blocksRaycasts && !workGroup.interactable);
        Assert.Equal("00 : 00 : 00", ui.TextOf("RestTimerText"));
        Assert.Equal(AccompanyPanelController.ModuleType.RestSleep, Page.selectedModule);

        // Back before anything started: no question, the page slides out and is then off.
        ui.Tap("AccompanyBackBtn");
        ui.Frame();
        Assert.False(Page.IsOpen);
        Assert.True(ui.IsActive("AccompanyPage"));
        Assert.False(Page.workModule!.IsExitPopupOpen || Page.restModule!.IsExitPopupOpen);
        ui.Advance(Page.pageExitDuration + 0.1f);
        Assert.False(ui.IsActive("AccompanyPage"));
        Assert.Equal(rest, page.anchoredPosition.X, 0.01f);

        // Nothing on screen: closing the active page does nothing.
        AccompanyPanelController.CloseActivePanel();
        Assert.False(ui.IsActive("AccompanyPage"));

        // Opened again while it still slides out: it comes back in and stays.
        Page.OpenRestSleep();
        ui.Advance(Page.pageEnterDuration + 0.1f);
        Page.Close();
        ui.Frame();
        Page.OpenRestSleep();
        ui.Advance(Page.pageExitDuration + Page.pageEnterDuration + 0.1f);
        Assert.True(ui.IsActive("AccompanyPage") && Page.IsOpen);
        Assert.Equal(rest, page.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Leaving_without_the_selected_modules_controller_does_nothing()
    {
        BootSignedIn();
        OpenWorkFromSidebar();
        ui.Advance(Page.pageEnterDuration + 0.1f);
        var work = Page.workModule;
        Page.workModule = null;
        Page.RequestExit();
        ui.Advance(1f);
        Assert.True(Page.IsOpen);
        Page.workModule = work;
        Page.RequestExit();
        ui.Frame();
        Assert.False(Page.IsOpen);
    }

    [Fact]
    public void In_a_laptop_window_the_page_backdrop_covers_it_at_its_own_aspect()
    {
        Screen.SetSize(1280, 800);
        BootSignedIn();
        OpenWorkFromSidebar();
        ui.Advance(Page.pageEnterDuration + 0.1f);
        Canvas.ForceUpdateCanvases();
        UiRects.AssertCoversUnstretched(Rect("AccompanyPage").Find("Backdrop")!.GetComponent<Image>()!, 1280, 800);
    }

    [Fact]
    public void Start_or_pause_starts_the_selected_session_and_then_asks_before_ending_it()
    {
        BootSignedIn();
        OpenWorkFromSidebar();
        ui.Advance(0.5f);
        var page = Page;
        Assert.False(page.HasSelectedSessionStarted());
        page.StartOrPause();
        ui.Frame();
        Assert.True(page.IsSelectedSessionRunning() && page.HasSelectedSessionStarted());
        var work = page.workModule!;
        // Preparing again while it runs changes nothing.
        work.PrepareWorkModeForDisplay(1, 0);
        Assert.Equal("00 : 25 : 00", work.GetFormattedRemainingTime());
        now = now.AddSeconds(90.5);
        Assert.Equal("00 : 23 : 30", work.GetFormattedRemainingTime());
        Assert.Equal("23分钟", work.GetFormattedRemainingDurationText());
        Assert.Equal("1分钟", work.GetFormattedElapsedDurationText());

        page.StartOrPause();
        ui.Advance(0.3f);
        Assert.True(work.IsExitPopupOpen);
        Assert.True(page.IsSelectedSessionRunning());
    }

    static bool Shown(string text) => GameObject.FindObjectsOfType<RichText>().Any(t => t.isActiveAndEnabled && t.text == text);

    [Fact]
    public void A_countdown_that_ends_behind_its_exit_question_leaves_later_sessions_free_to_ask()
    {
        BootSignedIn();
        OpenWorkFromSidebar();
        var work = Page.workModule!;
        Page.StartOrPause();
        ui.Frame();
        Page.StartOrPause();
        ui.Advance(0.3f);
        Assert.True(Shown("提前结束"));

        // The end comes while the question shows: the completion popup takes its place.
        now = now.AddMinutes(26);
        ui.Advance(0.3f);
        Assert.True(Shown("结束陪伴"));
        Assert.False(work.IsExitPopupOpen);
        ui.Tap("SingleConfirmBTN");
        ui.Advance(1.5f);
        Assert.True(Shown("轻触任意位置继续"));
        ui.Tap(new Vector2(375, 300));
        ui.Advance(1f);
        Assert.False(ui.IsActive("AccompanyPage"));

        OpenWorkFromSidebar();
        ui.Advance(0.5f);
        Page.StartOrPause();
        ui.Frame();
        Page.StartOrPause();
        ui.Advance(0.3f);
        Assert.True(work.IsExitPopupOpen && Shown("提前结束"));
    }

    [Fact]
    public void Preparing_the_work_page_shows_it_beside_the_panels_already_open()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_company");
        ui.Advance(0.5f);
        var company = ui.Get<CompanyPanelController>("CompanyRoot");
        Assert.True(company.IsOpen);
        var work = (WorkModePanel)UIPanelManager.Instance.GetPanel("WorkMode")!;
        work.StartWorkMode(0, 25);
        ui.Advance(0.4f);
        Assert.True(work.IsOpen && work.IsPrepared);
        Assert.True(company.IsOpen);
    }

    [Fact]
    public void The_work_page_runs_a_count_up_that_an_early_exit_does_not_report()
    {
        BootSignedIn();
        // Registered with the panel manager at start.
        var work = (WorkModePanel)UIPanelManager.Instance.GetPanel("WorkMode")!;
        work.StartRestMode();
        ui.Advance(0.4f);
        Assert.True(work.IsRestMode && work.IsPrepared);
        work.ToggleStartPause();
        now = now.AddMinutes(3).AddSeconds(0.4);
        // The count-up shows whole seconds rounded up.
        Assert.Equal("00 : 03 : 01", work.GetFormattedElapsedTime());
        Assert.Equal(0, work.GetRemainingTime());
        Assert.StartsWith("已经陪伴3分钟", work.ExitQuestion());
        work.ExitWorkMode();
        ui.Advance(0.3f);
        Assert.True(work.IsExitPopupOpen);
        Assert.Empty(DesktopCountdowns.Calls);
    }

    [Fact]
    public void A_work_page_refuses_an_outside_hide_while_its_session_runs()
    {
        BootSignedIn();
        var work = (WorkModePanel)UIPanelManager.Instance.GetPanel("WorkMode")!;
        work.StartWorkMode(0, 25);
        ui.Advance(0.4f);
        work.ToggleStartPause();
        now = now.AddMinutes(1);
        ui.Advance(0.2f);
        // Hidden from outside (its own Hide, every panel closed), the countdown runs on and nothing is reported.
        work.Hide();
        UIPanelManager.Instance.CloseAllPanels();
        ui.Advance(0.4f);
        Assert.True(work.IsOpen && work.IsSessionRunning);
        Assert.True(world.Logged("[WorkModePanel] 陪伴进行中，忽略关闭请求"));
        // Its exit question is one of its own ends: while it asks, an outside hide is refused as well.
        work.ExitWorkMode();
        ui.Advance(0.3f);
        work.Hide();
        Assert.True(work.IsOpen && work.IsExitPopupOpen);
        Assert.Empty(backend.RequestsTo("POST", "/api/companion/sessions"));
    }

    [Fact]
    public void A_rest_count_up_on_the_work_page_is_stopped_by_an_outside_hide_unreported()
    {
        BootSignedIn();
        var work = (WorkModePanel)UIPanelManager.Instance.GetPanel("WorkMode")!;
        work.StartRestMode();
        ui.Advance(0.4f);
        work.ToggleStartPause();
        now = now.AddMinutes(1);
        ui.Advance(0.2f);
        Assert.True(work.IsSessionRunning);
        work.Hide();
        ui.Advance(0.4f);
        Assert.False(work.IsOpen || work.IsSessionRunning);
        Assert.Empty(backend.RequestsTo("POST", "/api/companion/sessions"));
    }

    [Fact]
    public void The_company_sheet_toggles_hides_the_home_entries_found_by_name_and_puts_them_back()
    {
        BootSignedIn();
        var company = (CompanyPanelController)UIPanelManager.Instance.GetPanel("Company")!;
        Assert.True(ui.IsActive("AvatarFrame"));
        var sheet = Rect("CompanySheet");
        var shown = sheet.anchoredPosition;
        company.ToggleCompanyPanel();
        ui.Frame();
        // The sheet alone rises from below; the panel around it stays in place.
        Assert.True(sheet.anchoredPosition.Y < shown.Y - 200f, "rising from below: " + sheet.anchoredPosition);
        Assert.Equal(Vector2.Zero, Rect("CompanyPanel").anchoredPosition);
        ui.Advance(0.5f);
        Assert.Equal(shown, sheet.anchoredPosition);
        Assert.True(company.IsOpen);
        Assert.False(ui.IsActive("AvatarFrame"));
        Assert.False(ui.IsActive("taskPanelEntry"));
        // Showing it again while open sends no second entry event.
        company.Show();
        ui.Advance(0.5f);
        Assert.Single(world.analytics.Events, e => e.EventId == "companion:enter");
        company.ToggleCompanyPanel();
        ui.Advance(0.15f);
        Assert.True(sheet.anchoredPosition.Y < shown.Y - 50f);
        ui.Advance(0.5f);
        Assert.False(company.IsOpen);
        Assert.Equal(shown, sheet.anchoredPosition);
        Assert.True(ui.IsActive("AvatarFrame") && ui.IsActive("taskPanelEntry"));

        // The older length handler needs a work page of its own.
        var work = company.workModePanel!;
        company.workModePanel = null;
        company.StartLegacySelectedWorkSession(0, 25);
        Assert.True(world.Logged("[CompanyPanel] workModePanel is not assigned."));
        company.workModePanel = work;
        company.StartLegacySelectedWorkSession(1, 30);
        Assert.Equal(5400, company.workModePanel.Timer.ConfiguredSeconds);
    }

    [Fact]
    public void The_rest_page_hides_other_screens_while_it_shows_reports_a_short_rest_as_a_second_and_restores_them()
    {
        BootSignedIn();
        var rest = (RestModeController)UIPanelManager.Instance.GetPanel("RestMode")!;
        var other = ui.Find("taskPanelEntry");
        rest.uiToHide = [other];
        rest.deruzaAnimator = rest.gameObject.AddComponent<Animator>();
        // Made visible for the accompany page: nothing else is hidden and nothing starts.
        rest.PrepareForDisplay();
        ui.Advance(0.6f);
        Assert.True(other.activeSelf);
        Assert.False(rest.HasStartedSession());
        rest.Hide();
        ui.Advance(0.6f);

        // Shown as a page of its own: the other screens hide, the rest pose plays and the count-up starts.
        rest.EnterRestMode();
        ui.Advance(0.4f);
        Assert.False(other.activeSelf);
        Assert.True(world.Logged("[RestMode] 触发休息动画: Rest"));
        Assert.True(rest.IsSessionRunning && world.Logged("[RestMode] 计时器开始"));
        now = now.AddSeconds(0.4);
        rest.StopTimer();
        Assert.True(world.Logged("[RestMode] 计时器停止"));
        rest.ResetTimer();
        Assert.False(rest.HasStartedSession());
        rest.ToggleTimer();
        Assert.True(rest.IsSessionRunning && world.Logged("[RestMode] 计时器恢复"));
        now = now.AddSeconds(0.4);
        // A running rest that something else hides is reported, not refused.
        rest.Hide();
        Assert.False(rest.IsOpen || rest.IsSessionRunning);
        Assert.True(world.Logged("[RestMode] Queued companionship session for backend sync:") && world.Logged("duration=1s"));
        Assert.False(other.activeSelf);
        ui.Advance(rest.tweenDuration + 0.1f);
        Assert.True(other.activeSelf);
        Assert.True(world.Logged("[RestMode] 显示 了 1 个UI对象"));
    }

    [Fact]
    public void A_rest_stops_once_per_stop_leaves_the_ambience_playing_and_a_reset_or_ended_rest_is_reported_right()
    {
        BootSignedIn();
        var rest = (RestModeController)UIPanelManager.Instance.GetPanel("RestMode")!;
        const string Stopped = "[RestMode] 计时器停止";
        // Leaving before anything started: the hide's one stop.
        rest.PrepareForDisplay();
        rest.RequestExitConfirmation();
        Assert.Equal(1, world.LogCount(Stopped));

        // The accompany page's ambience plays on through the rest's starts and stops.
        var audio = AudioManager.Instance!;
        audio.PlaySFX(WorkModePanel.BackgroundSoundKey, loop: true, loopKey: WorkModePanel.BackgroundSoundKey);
        rest.PrepareForDisplay();
        rest.StartTimer();
        rest.StopTimer();
        rest.StartTimer();
        Assert.Contains(audio.GetComponents<AudioSource>(), s => s.isPlaying && s.loop);
        now = now.AddSeconds(30);
        // A completion stops once itself and once in its hide.
        rest.Complete();
        Assert.Equal(4, world.LogCount(Stopped));
        Assert.True(world.Logged("duration=30s"));
        // The ended rest is not continued (its further time would never be reported).
        rest.StartTimer();
        Assert.False(rest.IsSessionRunning);

        // A reset while it runs counts on from the reset, and that rest is reported when it ends.
        rest.PrepareForDisplay();
        rest.StartTimer();
        now = now.AddSeconds(20);
        rest.ResetTimer();
        Assert.True(rest.IsSessionRunning && world.Logged("[RestMode] 计时器已重置"));
        Assert.Equal(0, rest.GetElapsedTime());
        now = now.AddSeconds(45);
        rest.Complete();
        Assert.True(world.Logged("duration=45s"));
    }

    [Fact]
    public void Showing_the_rest_page_again_keeps_a_started_rest_that_is_not_reported_yet()
    {
        BootSignedIn();
        var rest = (RestModeController)UIPanelManager.Instance.GetPanel("RestMode")!;
        rest.EnterRestMode();
        ui.Advance(0.4f);
        now = now.AddMinutes(5);
        ui.Advance(0.2f);
        // Shown again (the sidebar's 休息 while it runs): the five minutes stay and nothing was reported.
        rest.EnterRestMode();
        ui.Advance(0.2f);
        Assert.True(rest.Timer.ElapsedSeconds >= 300);
        Assert.False(world.Logged("[RestMode] Queued companionship session for backend sync:"));
    }

    [Fact]
    public void A_rest_stopped_before_it_showed_any_time_has_not_started_so_leaving_asks_nothing_and_reports_nothing()
    {
        BootSignedIn();
        var rest = (RestModeController)UIPanelManager.Instance.GetPanel("RestMode")!;
        rest.PrepareForDisplay();
        ui.Advance(0.6f);
        rest.StartTimer();
        Assert.True(rest.HasStartedSession());
        now = now.AddSeconds(30);
        rest.StopTimer();
        Assert.False(rest.HasStartedSession());

        rest.RequestExitConfirmation();
        ui.Advance(0.6f);
        Assert.False(rest.exitConfirmationOpen || Shown("提前结束"));
        Assert.False(rest.IsOpen);
        Assert.False(world.Logged("[RestMode] Queued companionship session for backend sync:"));
    }

    [Fact]
    public void The_rest_exit_question_keeps_its_mark_through_a_prepare_or_reset_and_only_showing_the_page_clears_it()
    {
        BootSignedIn();
        var rest = (RestModeController)UIPanelManager.Instance.GetPanel("RestMode")!;
        rest.PrepareForDisplay();
        rest.StartTimer();
        now = now.AddSeconds(30);
        rest.RequestExitConfirmation();
        rest.StopTimer();
        ui.Advance(0.3f);
        Assert.True(rest.exitConfirmationOpen && Shown("提前结束"));

        // Preparing or resetting the stopped rest behind the question leaves the mark, so no second question opens.
        rest.PrepareForDisplay();
        Assert.True(rest.exitConfirmationOpen);
        rest.ResetTimer();
        Assert.True(rest.exitConfirmationOpen && rest.sessionStartedAtUtcMs == 0);

        // Showing the page resets the mark with the rest.
        rest.EnterRestMode();
        Assert.False(rest.exitConfirmationOpen);
    }

    [Fact]
    public void After_time_in_the_background_the_shown_rest_time_lags_while_its_end_counts_the_wall_clock()
    {
        BootSignedIn();
        var rest = (RestModeController)UIPanelManager.Instance.GetPanel("RestMode")!;
        rest.PrepareForDisplay();
        rest.StartTimer();
        ui.Advance(0.2f);
        // Thirty minutes pass without a frame (the app was away): the shown time counts only the frames.
        now = now.AddMinutes(30);
        ui.Frame();
        Assert.Equal("00 : 00 : 00", rest.GetFormattedTime());
        Assert.StartsWith("已经陪伴不到1分钟", rest.ExitQuestion());

        // The end takes the wall clock: 1,800 s are reported, and the sticker's popup keeps the page until it closes.
        rest.Complete();
        Assert.Equal("00 : 30 : 00", rest.GetFormattedTime());
        Assert.True(world.Logged("[RestMode] Queued companionship session for backend sync:") && world.Logged("duration=1800s"));
        Assert.True(rest.IsOpen);
        // While the sticker shows, leaving asks nothing (a second yes would offer the sticker again).
        rest.RequestExitConfirmation();
        Assert.False(rest.IsExitPopupOpen);
    }

    [Theory]
    [InlineData(7, "cabin", true)]
    [InlineData(-3, "rain", false)]
    public void The_stored_choice_is_clamped_a_missing_sound_is_warned_and_a_disabled_page_falls_silent(int stored, string expected, bool missing)
    {
        BootSignedIn();
        OpenWorkFromSidebar();
        ui.Advance(Page.pageEnterDuration + 0.1f);
        var page = Page;
        var expectedClip = expected == "cabin" ? page.cabinClip : page.rainClip;
        if (missing) page.cabinClip = null;
        PlayerPrefs.SetInt(AccompanyPanelController.SoundKey, stored);
        page.OpenMusicOptions();
        page.ConfirmMusicSelection();
        page.StartSelectedSession();
        ui.Frame();
        if (missing)
        {
            Assert.True(world.Logged("[AccompanyPanel] 陪伴背景音未绑定: 坐舱"));
            Assert.False(page.AmbienceSource is { isPlaying: true });
        }
        else Assert.True(page.AmbienceSource!.isPlaying && page.AmbienceSource.clip == expectedClip);
        Assert.True(page.IsSelectedSessionRunning());

        page.enabled = false;
        Assert.False(page.AmbienceSource is { isPlaying: true });
    }

    [Theory]
    [InlineData(0, 0, "●  雨声")]
    [InlineData(1, 0, "○  咖啡馆")]
    [InlineData(2, 2, "●  自然音")]
    public void Ambience_options_mark_the_stored_choice(int index, int chosen, string text) =>
        Assert.Equal(text, WorkModePanel.BackgroundSoundOptionText(index, chosen));
}
