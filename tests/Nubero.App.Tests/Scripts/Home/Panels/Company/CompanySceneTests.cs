/*
 * Plays companionship sessions through the home scene by taps and checks the shown texts, the
 * panels, the saved settings and the requests that reach the backend. Pass moves the wall clock
 * and then runs a few frames, so a session of many minutes takes a fraction of a second of frame
 * time and the two clocks can be told apart. Scene tests boot signed in first, then reach their
 * starting point through OpenCompanyFromSidebar or CountdownFiveMinutesIn. The wording theories
 * call static methods directly and need no boot.
 */
using Nubero.Engine.UI;
using Nubero.Platform.Countdown;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>Companionship sessions on the real home scene against the backend stand-in, driven by taps, on a driven wall clock.</summary>
public class CompanySceneTests : CompanionshipSceneTestBase, IClassFixture<BackendFixture>
{
    public CompanySceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// The clock jumps first and the frames follow, so the pages read the new time before the
    /// caller checks them. Pass(5 minutes) takes a 25:00 countdown to 20:00 with 0.2 s of frames.
    /// </summary>
    void Pass(TimeSpan span)
    {
        now += span;
        ui.Advance(0.2f);
    }

    /// <summary>
    /// Matches the whole text exactly and skips labels that are hidden or disabled, so a prepared
    /// but unseen page does not count.
    /// </summary>
    static bool Shown(string text) =>
        GameObject.FindObjectsOfType<RichText>().Any(t => t.isActiveAndEnabled && t.text == text);

    /// <summary>
    /// Needs the signed-in home scene in view. The waits let each panel arrive before the next tap,
    /// and the closing assertion makes a failed opening show up here and not in a later step.
    /// </summary>
    void OpenCompanyFromSidebar()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_company");
        ui.Advance(0.5f);
        Assert.True(ui.Get<CompanyPanelController>("CompanyRoot").IsOpen);
    }

    [Fact]
    public void A_work_session_from_the_sidebar_counts_down_on_the_wall_clock_and_is_reported_and_claimed_once()
    {
        BootSignedIn();
        // The queue is the first timer page's to make, when it is built.
        Assert.Single(world.logs, l => l.message.EndsWith(" Created persistent companionship sync queue.", StringComparison.Ordinal));
        // The check before this one matches the end of the message whatever its prefix, so it
        // proves a single creation; this one tells which page did it.
        Assert.True(world.Logged("[WorkModePanel] Created persistent companionship sync queue."));
        OpenCompanyFromSidebar();
        Assert.False(ui.IsActive("taskPanelEntry"));
        Shot("company_sheet");

        ui.Tap("StudyBtn");
        ui.Advance(0.5f);
        Assert.True(Shown("设置时长"));
        Shot("company_picker");
        ui.Tap("ConfirmBTN");
        ui.Advance(0.6f);

        Assert.True(ui.IsActive("AccompanyPage"));
        Assert.Equal("00 : 25 : 00", ui.TextOf("WorkTimerText"));
        Assert.Equal("倒计时", ui.TextOf("WorkModuleModeText"));
        ui.Tap("StartBtn");
        ui.Advance(0.2f);
        // Single also proves that starting made one call to the desktop countdown and no repeat.
        Assert.Contains("show ", DesktopCountdowns.Calls.Single());
        Pass(TimeSpan.FromMinutes(5));
        Assert.Equal("00 : 20 : 00", ui.TextOf("WorkTimerText"));
        Assert.Equal("Nubero陪伴 · 00:20:00", Application.windowTitle?.Invoke());
        Shot("company_running");

        // An outside close of every panel leaves the running countdown alone: closing would drop it unreported.
        UIPanelManager.Instance.CloseAllPanels();
        ui.Advance(0.2f);
        Assert.True(ui.IsActive("WorkTimerText"));

        // 5 + 21 = 26 minutes, one past the planned 25: the display stops at zero instead of going
        // negative, and the window title is given up.
        Pass(TimeSpan.FromMinutes(21));
        Assert.True(ui.IsActive("SingleConfirmBTN"));
        Assert.Equal("00 : 00 : 00", ui.TextOf("WorkTimerText"));
        Assert.Null(Application.windowTitle?.Invoke());
        // Reaching zero sends nothing; the report goes out on the confirming tap below.
        Assert.Empty(backend.RequestsTo("POST", "/api/companion/sessions"));
        Shot("company_finished");
        ui.Tap("SingleConfirmBTN");
        // Waits for both the report and an answered claim, since the claim is a separate request.
        // The Single further down then fails if the session was reported twice.
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/companion/sessions").Count == 1
            && backend.Requests.Count(r => r.Path.EndsWith("/claim", StringComparison.Ordinal) && r.Answered) == 1) && Settled());
        ui.Advance(0.5f);
        Assert.True(Shown("贴纸 1"));
        // The sticker wears the completion page's reward picture.
        var sticker = GameObject.FindObjectsOfType<WorkCompletePanel>(true).Single().rewardImage!.sprite;
        Assert.Contains(GameObject.FindObjectsOfType<Image>(), i => i.isActiveAndEnabled && i.sprite == sticker);
        Shot("company_reward");
        // A tap on the open area dismisses the reward, and the accompany page goes with it.
        ui.Tap(new Vector2(375, 300));
        ui.Advance(1f);
        Assert.False(ui.IsActive("AccompanyPage"));

        var report = backend.RequestsTo("POST", "/api/companion/sessions").Single();
        // 25 × 60 = 1500: the planned length is reported, although 26 minutes went by on the
        // clock.
        Assert.Contains("\"duration_seconds\":1500", report.BodyText);
        Assert.Contains("\"started_at\":\"2026-03-10 09:30:00\"", report.BodyText);
        Assert.Equal(32, report.Headers["Idempotency-Key"].Length);
        Assert.True(backend.State.Store.Read(db => db.Scalar<long>("SELECT reward_claimed FROM companion_sessions")) == 1);
        // The page hands the session to the queue only; the local records are the session controller's.
        Assert.Empty(new CompanionshipStore().Load().records);
        Assert.True(ui.IsActive("taskPanelEntry"));
    }

    [Fact]
    public void A_rest_ended_early_through_its_question_is_reported_without_a_sticker_and_one_past_ten_minutes_with_one()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        // Counted beforehand because the settings may have been read already; the later check
        // looks for an increase, not for a fixed number.
        int configReads = backend.RequestsTo("GET", "/api/companion/config").Count;
        var errors = new List<string>();
        // Listens just while the rest page opens, so the list holds errors from that step alone.
        // The event is static, hence the removal in the finally block.
        void Record(string message, string stack, LogType type) { if (type is LogType.Error or LogType.Exception) errors.Add(message); }
        Debug.logMessageReceived += Record;
        try
        {
            ui.Tap("SleepBtn");
            ui.Advance(0.5f);
        }
        finally { Debug.logMessageReceived -= Record; }
        Assert.Equal("正计时", ui.TextOf("RestModuleModeText"));
        // The hidden work page is prepared beside the rest page, and its reward settings load although it is hidden.
        Assert.Empty(errors);
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/companion/config").Count > configReads));
        ui.Tap("StartBtn");
        // 599 s pass with the app away (few frames): the shown time counts the frames, the end the wall clock.
        Pass(TimeSpan.FromSeconds(599));
        Assert.Equal("00 : 00 : 00", ui.TextOf("RestTimerText"));
        ui.Tap("ExitBtn");
        ui.Advance(0.3f);
        // The question goes by the shown time as well, so it says less than a minute although 599
        // s have passed on the wall clock.
        Assert.True(Shown("已经陪伴不到1分钟\n现在要结束陪伴吗？"));
        Shot("rest_question");
        ui.Tap("ConfiromBTN");
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("AccompanyPage"));
        Assert.False(Shown("贴纸 1"));
        Assert.True(Until(() => backend.Requests.Count(r => r.Path.EndsWith("/claim", StringComparison.Ordinal) && r.Answered) == 1) && Settled());
        // The stand-in refuses the short rest's reward; the queue settles it.
        Assert.True(Until(() => ui.Get<CompanionshipAckQueue>(CompanionshipAckQueue.ObjectName).Items.Count == 0));

        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        ui.Tap("StartBtn");
        // 600 s is the first length that earns the sticker; the 599 s above is the last that does
        // not.
        Pass(TimeSpan.FromSeconds(600));
        ui.Tap("ExitBtn");
        ui.Advance(0.3f);
        ui.Tap("ConfiromBTN");
        ui.Advance(0.5f);
        Assert.True(Until(() => Shown("贴纸 1")));
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/companion/sessions").Count == 2));
        // Index 1 is the second rest, as the earlier one was reported first.
        Assert.Contains("\"companion_type\":\"rest\"", backend.RequestsTo("POST", "/api/companion/sessions")[1].BodyText);
    }


    /// <summary>
    /// Uses activeInHierarchy, so the answer is also false while the sheet itself is hidden; ask it
    /// with the sheet open.
    /// </summary>
    bool Marked(int option) => ui.Find("MusicOption_" + option).transform.Find("SelectMark")!.gameObject.activeInHierarchy;

    [Fact]
    public void The_ambience_sheet_reverts_an_unconfirmed_choice_and_a_declined_back_swipe_puts_the_page_back()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        var page = ui.Get<AccompanyPanelController>("AccompanyPage");
        Assert.Equal(0, page.ConfirmedAmbience);

        // Choosing cafe and cancelling (or tapping the music button again) changes nothing stored.
        ui.Tap("MusicBtn");
        ui.Advance(0.4f);
        ui.Tap("MusicOption_1");
        Assert.True(Marked(1));
        ui.Tap("MusicCancelBtn");
        ui.Advance(0.4f);
        Assert.False(page.IsMusicOptionsOpen);
        // Cancelling puts the pending choice back to the confirmed one and leaves the stored value
        // alone.
        Assert.Equal((0, 0), (page.PendingAmbience, AccompanyPanelController.StoredAmbience()));
        ui.Tap("MusicBtn");
        ui.Advance(0.4f);
        // The reopened sheet marks the confirmed option, not the one tapped before cancelling.
        Assert.True(Marked(0));
        ui.Tap("MusicOption_2");
        // A tap beside the sheet lands on its dim, which takes it and does nothing: the sheet stays open.
        ui.Tap(new Vector2(375, 200));
        ui.Advance(0.4f);
        Assert.True(page.IsMusicOptionsOpen);
        ui.Tap("MusicCancelBtn");
        ui.Advance(0.4f);
        Assert.Equal(0, AccompanyPanelController.StoredAmbience());

        // Out of view the sheet rests the padding below the screen's bottom edge (it covers the screen here).
        var sheetRect = (RectTransform)page.musicOptionsPanel!.transform;
        Assert.Equal(sheetRect.rect.height + page.musicPanelSlidePadding, page.MusicPanelSlideDistance(), 1f);

        // Confirmed while running: stored at once and the loop switches on the page's own source.
        ui.Tap("StartBtn");
        ui.Frame();
        // Option 0 plays the rain clip, and it starts with the session, not when the page is
        // prepared.
        Assert.True(page.AmbienceSource is { isPlaying: true, loop: true } && page.AmbienceSource.clip == page.rainClip);
        Pass(TimeSpan.FromSeconds(30));
        ui.Tap("MusicBtn");
        ui.Advance(0.4f);
        ui.Tap("MusicOption_1");
        ui.Tap("MusicConfirmBtn");
        ui.Advance(0.4f);
        Assert.Equal(1, AccompanyPanelController.StoredAmbience());
        // Looks in the saved settings text, not at the value in memory, so a choice that was set
        // but not written out would fail. The pattern allows an optional space after the colon.
        Assert.Matches("\"companionship_background_sound\": ?1", world.SavedPrefs());
        Assert.Equal(1, page.ConfirmedAmbience);
        Assert.True(page.AmbienceSource!.isPlaying && page.AmbienceSource.clip == page.cafeClip);

        // A committed edge swipe asks; declining brings the page back to its place, the session runs on.
        var rect = (RectTransform)page.transform;
        // The resting place is read before any drag; both swipes below are measured against it.
        var rest = rect.anchoredPosition;
        ui.Drag(new Vector2(2, 500), new Vector2(Screen.width * 0.8f, 500), 12);
        ui.Advance(0.3f);
        // With a session running the swipe asks first, and the page stays displaced while the
        // question is up.
        Assert.True(ui.IsActive("CancelBTN"));
        Assert.NotEqual(rest, rect.anchoredPosition);
        ui.Tap("CancelBTN");
        ui.Advance(0.5f);
        Assert.Equal(rest, rect.anchoredPosition);
        Assert.True(page.ActiveModule!.IsSessionRunning);

        // The back key on a prepared page closes it without a question.
        ui.Tap("ExitBtn");
        ui.Advance(0.3f);
        ui.Tap("ConfiromBTN");
        ui.Advance(0.5f);
        // Ending the session both stops the source and drops its clip.
        Assert.True(page.AmbienceSource!.clip == null && !page.AmbienceSource.isPlaying);
        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("AccompanyPage"));
        Assert.False(ui.IsActive("CancelBTN"));

        // A committed swipe on a prepared page lets it go where the finger left it: it slides out from there.
        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        ui.Drag(new Vector2(2, 500), new Vector2(Screen.width * 0.8f, 500), 12);
        // A single frame, so the page is seen at the start of its slide. Had it jumped back to
        // rest first, its X would be near rest.X instead of more than 200 beyond it.
        ui.Frame();
        Assert.True(rect.anchoredPosition.X - rest.X > 200f, $"the page at {rect.anchoredPosition.X} went back before sliding out");
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("AccompanyPage"));
    }

    /// <summary>The 25-minute countdown picked in the wheel dialog, started, five minutes in.</summary>
    WorkModePanel CountdownFiveMinutesIn()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        ui.Tap("StudyBtn");
        ui.Advance(0.5f);
        // Confirmed without turning the wheels, so the length is the preset 25 minutes and the
        // page returned below has 20 left.
        ui.Tap("ConfirmBTN");
        ui.Advance(0.6f);
        ui.Tap("StartBtn");
        Pass(TimeSpan.FromMinutes(5));
        return ui.Get<WorkModePanel>("WorkModule");
    }

    [Fact]
    public void The_older_exit_page_stops_the_countdown_while_it_asks_and_its_yes_reports_with_the_sticker()
    {
        var work = CountdownFiveMinutesIn();
        // Kept to show that stopping for the question does not move the end of the countdown.
        long end = work.Timer.EndUtcMs;

        UIPanelManager.Instance.ShowPanel("WorkBack");
        ui.Advance(0.6f);
        Assert.False(work.IsSessionRunning);
        Assert.Equal("还有20分钟就可以完成计划啦\n现在要结束吗？", ui.Get<WorkBackPanel>("WorkBackPanel").confirmText!.text);
        Pass(TimeSpan.FromMinutes(1));
        ui.Tap(ui.Get<WorkBackPanel>("WorkBackPanel").cancelButton!.gameObject);
        ui.Advance(0.6f);
        Assert.True(work.IsSessionRunning);
        Assert.Equal(end, work.Timer.EndUtcMs);
        // 25 - 5 - 1 = 19: the minute spent on the question counts against the session, because
        // the end time stayed where it was.
        Assert.Equal("00 : 19 : 00", ui.TextOf("WorkTimerText"));

        UIPanelManager.Instance.ShowPanel("WorkBack");
        ui.Advance(0.6f);
        // Invokes the button's own event, which exercises its wiring without depending on where it
        // stands on the screen.
        ui.Get<WorkBackPanel>("WorkBackPanel").yesButton!.onClick.Invoke();
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/companion/sessions").Count == 1));
        ui.Advance(0.5f);
        Assert.True(Shown("贴纸 1"));
    }

    [Fact]
    public void The_older_exit_pages_cards_come_in_and_go_out_while_the_game_clock_is_paused()
    {
        CountdownFiveMinutesIn();
        var page = ui.Get<WorkBackPanel>("WorkBackPanel");
        var card = page.textBkBackground!;
        // The card's place is read before the page is shown, so it is the designed one and not a
        // point on the way in.
        var rest = card.anchoredPosition;
        float scale = Time.timeScale;
        // With game time stopped, a motion driven by scaled time would stand still; the cards have
        // to move on unscaled time.
        Time.timeScale = 0f;
        try
        {
            UIPanelManager.Instance.ShowPanel("WorkBack");
            ui.Advance(0.6f);
            Assert.Equal(rest, card.anchoredPosition);
            UIPanelManager.Instance.HidePanel("WorkBack");
            ui.Advance(0.2f);
            // 0.2 s into the exit the card is already below its place, which shows that it moves
            // while paused.
            Assert.True(card.anchoredPosition.Y < rest.Y - 1f);
        }
        finally { Time.timeScale = scale; }
    }

    [Fact]
    public void The_older_exit_page_opened_again_on_a_stopped_countdown_words_the_time_the_work_page_last_read()
    {
        var work = CountdownFiveMinutesIn();
        var question = ui.Get<WorkBackPanel>("WorkBackPanel");
        UIPanelManager.Instance.ShowPanel("WorkBack");
        ui.Advance(0.6f);
        UIPanelManager.Instance.HidePanel("WorkBack");
        ui.Advance(0.6f);
        // Hiding the page without an answer does not restart the countdown; in the test above the
        // cancel button does.
        Assert.False(work.IsSessionRunning);

        // Stopped time still runs down the countdown's end, but the page's words give what it last read.
        Pass(TimeSpan.FromMinutes(3));
        UIPanelManager.Instance.ShowPanelKeepOthers("WorkBack");
        ui.Advance(0.6f);
        // The end time is now 25 - 5 - 3 = 17 minutes away, yet the text says 20, the value last
        // read before the stop.
        Assert.Equal("还有20分钟就可以完成计划啦\n现在要结束吗？", question.confirmText!.text);
        Shot("older_exit_question_stopped");
    }

    [Fact]
    public void The_older_length_panel_opened_by_its_key_prepares_the_work_page_itself_and_shows_the_accompany_page()
    {
        BootSignedIn();
        // Opened straight from home, without the companionship sheet, so no earlier step has
        // prepared the work page for it.
        UIPanelManager.Instance.ShowPanel("WorkTimeSelect");
        ui.Advance(0.6f);
        Assert.False(ui.IsActive("AccompanyPage"));
        ui.Tap("WorkTimeConfirm");
        ui.Advance(0.6f);
        var work = ui.Get<WorkModePanel>("WorkModule");
        // Confirming prepares the page with the chosen length but does not start it.
        Assert.True(work.IsPrepared && work.IsWorkMode && !work.IsSessionRunning);
        Assert.True(ui.IsActive("AccompanyPage") && ui.IsActive("WorkTimerText"));
        Assert.Equal("00 : 25 : 00", ui.TextOf("WorkTimerText"));
        Shot("older_length_by_key_work_page");
    }

    /// <summary>
    /// 45 s is under a minute and gets the wording without a number. 3600 s gives one hour and
    /// keeps the zero minutes, unlike the completion page's words below, which drop them.
    /// </summary>
    [Theory]
    [InlineData(45, "tuvel 陪伴你不到1分钟\n现在要结束 Tuvel 和你的\n美妙体验时光吗？")]
    [InlineData(3600, "tuvel 已经陪伴你1小时0分钟了\n现在要结束 Tuvel 和你的\n美妙体验时光吗？")]
    public void The_older_rest_question_has_its_own_words(double seconds, string text) => Assert.Equal(text, RestBackPanel.QuestionFor(seconds));

    /// <summary>
    /// 90 splits into 1 hour 30 minutes and 120 leaves out the empty minutes, while 0 still gets a
    /// minutes part. A negative count is passed through as it is, not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(90, "1小时30分钟")]
    [InlineData(0, "0分钟")]
    [InlineData(120, "2小时")]
    [InlineData(-5, "-5分钟")]
    public void The_older_completion_page_words(int minutes, string words) => Assert.Equal(words, WorkCompletePanel.MinutesWords(minutes));

    [Fact]
    public void Without_the_wheel_dialog_the_older_length_panel_asks_and_starts_the_countdown()
    {
        BootSignedIn();
        // A template without its picker: the dialog cannot be made.
        Resources.RegisterTemplate(ScrollPickerPanelController.PrefabPath, () => new GameObject("BrokenPicker"));
        try { PickLengthInTheOlderPanel(); }
        finally { ScrollPickerTemplates.Register(); }
    }

    /// <summary>
    /// Expects a signed-in scene whose dialog template is broken. The same StudyBtn tap that
    /// normally brings the wheel dialog then opens the older panel, with the same preset of 25
    /// minutes.
    /// </summary>
    void PickLengthInTheOlderPanel()
    {
        OpenCompanyFromSidebar();
        ui.Tap("StudyBtn");
        ui.Advance(0.6f);
        var panel = ui.Get<WorkTimeSelectPanel>("WorkTimeSelectPanel");
        Assert.True(panel.IsOpen);
        Assert.Equal((0, 25, 25), (panel.GetSelectedHour(), panel.GetSelectedMinute(), panel.GetTotalMinutes()));
        ui.Tap("WorkTimeConfirm");
        ui.Advance(0.6f);
        Assert.True(ui.IsActive("AccompanyPage"));
        Assert.Equal("00 : 25 : 00", ui.TextOf("WorkTimerText"));
        Assert.True(world.Logged("[WorkTimeSelect] 确认选择：0小时 25分钟 (共 25 分钟)"));
    }

    [Fact]
    public void A_tap_on_the_dimmed_backdrop_closes_the_companionship_sheet()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        // The point lies on the backdrop, outside the sheet.
        ui.Tap(new Vector2(375, 1500));
        ui.Advance(0.6f);
        Assert.False(ui.Get<CompanyPanelController>("CompanyRoot").IsOpen);
    }

    [Fact]
    public void The_tabs_switch_the_module_until_a_session_runs()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        var page = ui.Get<AccompanyPanelController>("AccompanyPage");
        Assert.IsType<RestModeController>(page.ActiveModule);
        ui.Tap("WorkTab");
        ui.Advance(0.5f);
        Assert.IsType<WorkModePanel>(page.ActiveModule);
        Assert.Equal("00 : 25 : 00", ui.TextOf("WorkTimerText"));
        Assert.True(page.workTabVisual!.activeSelf && !page.restTabVisual!.activeSelf);
        ui.Tap("RestTab");
        ui.Advance(0.5f);
        Assert.IsType<RestModeController>(page.ActiveModule);
        // A tap on the tab that is already selected switches to the other module, so RestTab leads
        // back to work here.
        ui.Tap("RestTab");
        ui.Advance(0.5f);
        Assert.IsType<WorkModePanel>(page.ActiveModule);

        ui.Tap("StartBtn");
        Pass(TimeSpan.FromSeconds(10));
        // The methods are called directly because the tab button is no longer interactable; the
        // page itself must also refuse the switch while a session runs.
        page.ToggleWorkRestModule();
        page.SelectRestSleep();
        Assert.IsType<WorkModePanel>(page.ActiveModule);
        Assert.True(page.ActiveModule!.IsSessionRunning);
        Assert.False(page.restTabButton!.interactable);
    }

    [Fact]
    public void A_wheel_dialog_that_cannot_show_gives_way_to_the_older_length_page()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        var company = ui.Get<CompanyPanelController>("CompanyRoot");
        // A dialog without its two columns throws when asked for two.
        company.workTimeScrollPicker = new GameObject("BrokenPicker", typeof(RectTransform)).AddComponent<ScrollPickerPanelController>();
        int? hours = null;
        // The exception must not reach the caller: it is logged, and the older page opens with the
        // same 0 hours and 25 minutes that were asked for.
        company.ShowWorkTimePicker(0, 25, (h, _) => hours = h);
        ui.Advance(0.5f);
        var older = GameObject.FindObjectsOfType<WorkTimeSelectPanel>(true).Single();
        Assert.True(older.IsOpen);
        Assert.Equal((0, 25), (older.GetSelectedHour(), older.GetSelectedMinute()));
        // Matched by its beginning, as the exception's own text follows the colon.
        Assert.Contains(world.logs, l => l.message.StartsWith("[CompanyPanel] Failed to show ScrollPickerPanel for work time: "));
    }
}
