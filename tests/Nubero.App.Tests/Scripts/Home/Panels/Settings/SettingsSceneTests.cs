/*
 * Runs the settings screen inside the booted home scene, with a test backend answering its
 * requests. Most tests call OpenSettings, act by tapping or by calling the panel, advance time for
 * the transitions, then check the top sub page, PlayerPrefs, the session token and the recorded
 * requests. OpenSettings must come after any stored value, permission service or device setting
 * that the screen is to pick up on opening. LogOut and SignInWithPhone carry one test across
 * several accounts on the same device.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;
using Nubero.Platform;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>The settings screen opened from the side bar: switches, stacked sub pages, logout and deletion.</summary>
public class SettingsSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public SettingsSceneTests(BackendFixture backend) : base(backend) { }

    SettingsPanel Panel => EngineObject.FindObjectOfType<SettingsPanel>(true)!;

    void OpenSettings()
    {
        BootIntoSettings();
        Assert.True(Panel.IsOpen);
    }

    [Fact]
    public void Switches_store_their_values_and_sound_drives_the_listener()
    {
        // Written before the panel opens so the switch starts off. Sound has no value set here and
        // is expected to start on.
        PlayerPrefs.SetInt(SettingsPanel.AllowFriendPrefKey, 0);
        OpenSettings();
        Assert.True(Panel.soundToggle!.isOn);
        Assert.False(Panel.allowFriendToggle!.isOn);
        ui.Tap(Panel.soundToggle.gameObject);
        // One tap must do both: store 0 and silence the listener at once.
        Assert.Equal((0, 0f), (PlayerPrefs.GetInt(SettingsPanel.SoundPrefKey), AudioListener.volume));
        ui.Tap(Panel.allowFriendToggle.gameObject);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsPanel.AllowFriendPrefKey));
        ui.Tap(Panel.soundToggle.gameObject);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Back_and_drag_back_act_on_the_top_sub_page_and_a_page_returns_to_its_place()
    {
        PlayerPrefs.SetString("phone_number", DemoPhone);
        OpenSettings();
        ui.Tap("AccountSecurityButton");
        ui.Advance(0.3f);
        Assert.Equal(DemoPhone, Panel.accountSecurityPage!.GetComponent<AccountSecurityPage>()!.phoneNumberText!.text);
        // Called directly because the security page covers the logout button. The dialog therefore
        // stacks on top of an open page, and one step back must remove the dialog alone.
        Panel.OnLogoutClicked();
        ui.Advance(0.3f);
        Assert.Same(Panel.logoutConfirmDialog, Panel.GetTopActiveSubPage());
        Panel.NavigateBack();
        ui.Advance(0.3f);
        Assert.False(Panel.logoutConfirmDialog!.activeSelf);
        Assert.True(Panel.accountSecurityPage!.activeSelf);

        var page = (RectTransform)Panel.accountSecurityPage.transform;
        Panel.OnBackDragBegin();
        Panel.OnBackDragUpdate(120f);
        // The outcome is passed in as committed: false leaves the page open after a drag of 120,
        // true closes it after 400.
        Panel.OnBackDragEnd(120f, 0f, committed: false);
        ui.Advance(0.3f);
        Assert.True(page.gameObject.activeSelf);
        Panel.OnBackDragBegin();
        Panel.OnBackDragUpdate(400f);
        Panel.OnBackDragEnd(400f, 900f, committed: true);
        ui.Advance(0.3f);
        Assert.False(page.gameObject.activeSelf);
        Assert.True(Panel.IsOpen);
        ui.Tap("AccountSecurityButton");
        ui.Advance(0.3f);
        // The page left the screen by being dragged 400 to the side. Reopened, it must stand at x
        // = 0 again and not where the drag left it.
        Assert.Equal(0f, page.anchoredPosition.X);

        // Two steps are needed: the first closes the security page, the second, with no sub page
        // left, closes the panel.
        Panel.NavigateBack();
        ui.Advance(0.3f);
        Panel.NavigateBack();
        ui.Advance(0.5f);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void The_privacy_pages_own_agreement_page_is_the_top_sub_page_while_it_is_open()
    {
        OpenSettings();
        ui.Tap("PrivacyButton");
        ui.Advance(0.3f);
        // This page is held by the privacy page's component, so the panel has to look inside its
        // open sub page to find the real top one. Otherwise a step back would close the privacy
        // page and skip the agreement.
        var nested = Panel.privacyPage!.GetComponent<PrivacyPermissionPage>()!.privacyToolSecurityPage!;
        Assert.Same(Panel.privacyPage, Panel.GetTopActiveSubPage());
        Panel.privacyPage.GetComponent<PrivacyPermissionPage>()!.OnPrivacyAgreementClicked();
        ui.Advance(0.3f);
        Assert.Same(nested, Panel.GetTopActiveSubPage());
        Panel.NavigateBack();
        ui.Advance(0.3f);
        Assert.False(nested.activeSelf);
        Assert.Same(Panel.privacyPage, Panel.GetTopActiveSubPage());
    }

    [Fact]
    public void A_sub_page_finishes_showing_while_the_game_clock_is_paused()
    {
        OpenSettings();
        // With the scale at zero, scaled time stands still, so the opening animation can finish
        // only if it runs on unscaled time.
        Time.timeScale = 0f;
        try
        {
            ui.Tap("ServiceAgreementButton");
            ui.Advance(0.25f);
            var page = Panel.versionToolSecurityPage!;
            Assert.Equal(1f, page.transform.localScale.X, 3);
            Assert.Equal(1f, page.GetComponent<CanvasGroup>()!.alpha, 3);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Logout_runs_once_unregisters_with_the_session_then_clears_it_and_keeps_the_switches()
    {
        PlayerPrefs.SetInt(SettingsPanel.SoundPrefKey, 0);
        PlayerPrefs.SetInt(SettingsPanel.AllowFriendPrefKey, 0);
        // Seeds per-account keys with a marker value, so that after the logout a key that was
        // missed can be told from one that was removed or rewritten.
        foreach (var key in new[] { "minigame_ShakeBoom_unlocked", "minigame_ZzzTuvel_unlocked", "selected_skin_propcode", "zidqr_xsnn_rlmz_gtvwz", "badge_slot_3", "badge_slot_url_9" })
            PlayerPrefs.SetString(key, "x");
        PlayerPrefs.SetString("jpush_uploaded_registration_id", "rid");
        OpenSettings();
        // Read before the logout, which empties it. The unregister request is compared with this
        // copy to show that it went out while the session was still valid.
        string token = HttpConfig.Token;
        ui.Tap("LogoutButton");
        ui.Advance(0.3f);
        Assert.True(Panel.logoutConfirmDialog!.activeSelf);
        // The second call comes while the first logout is still running and must be ignored, hence
        // exactly one completion line in the log.
        Panel.OnConfirmLogout();
        Panel.OnConfirmLogout();
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login && !Panel.LogoutRunning));
        Assert.Equal(1, world.logs.Count(l => l.message.Contains("[SettingsPanel] Logout completed.", StringComparison.Ordinal)));
        foreach (var r in backend.RequestsTo("POST", "/api/devices/unregister"))
            Assert.Equal("Bearer " + token, r.Headers["Authorization"]);
        Assert.Equal("", HttpConfig.Token);
        foreach (var key in new[] { "minigame_ShakeBoom_unlocked", "minigame_ZzzTuvel_unlocked", "zidqr_xsnn_rlmz_gtvwz", "badge_slot_3", "badge_slot_url_9" })
            Assert.False(PlayerPrefs.HasKey(key), key);
        // The legacy skin key was dropped; restoring the stored appearance writes that appearance's skin back.
        Assert.NotEqual("x", PlayerPrefs.GetString("selected_skin_propcode", ""));
        // The default of 1 tells a kept value from a lost one: a deleted key would read as 1, the
        // stored switch reads as 0.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt(SettingsPanel.SoundPrefKey, 1), PlayerPrefs.GetInt(SettingsPanel.AllowFriendPrefKey, 1)));
        Assert.False(Panel.IsOpen);
        Assert.True(ui.IsActive("LoginUI"));
        Assert.True(ui.IsActive("LoginButton"));
    }

    [Fact]
    public void A_logout_stopped_by_closing_the_panel_or_asked_of_a_closed_panel_leaves_the_next_one_free()
    {
        PlayerPrefs.SetString("jpush_uploaded_registration_id", "rid");
        OpenSettings();
        var release = new TaskCompletionSource();
        // The first unregister reply is held until release is set, which stops the logout midway.
        // The second reply serves the logout made at the end of the test.
        backend.On("POST", ShellEndpoints.DeviceUnregister, BackendReply.Envelope().Until(release.Task), BackendReply.Seeded());
        Panel.OnConfirmLogout();
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.DeviceUnregister).Count == 1));
        Assert.True(Panel.LogoutRunning);
        // Closed while the device unregisters: the sequence stops with the panel, the session stays.
        Panel.CloseAll();
        ui.Advance(0.5f);
        Assert.False(Panel.gameObject.activeInHierarchy);
        // The late reply arrives after the panel has closed. It must not resume the sequence, so
        // the token is still there.
        release.SetResult();
        Assert.False(Panel.LogoutRunning);
        Assert.NotEqual("", HttpConfig.Token);

        // Asked while the panel is off (a deletion's reply after the panel closed): nothing starts, nothing sticks.
        Panel.LogoutToLogin();
        Assert.False(Panel.LogoutRunning);

        // The session survived the stopped logout, so the panel can be reopened from home. A
        // running flag left set would block this logout and the wait would fail.
        OpenSettingsFromHome();
        Panel.OnConfirmLogout();
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login && !Panel.LogoutRunning));
        Assert.Equal("", HttpConfig.Token);
    }

    void SignInWithPhone(string phone)
    {
        // A code sent to the number earlier in this class is no longer fresh: a new one may be sent.
        backend.Clock.Advance(TimeSpan.FromMinutes(2));
        SignInOnTheLoginPage(phone);
        // Waits for both the uid and the main state, since callers read the account straight after
        // this returns.
        Assert.True(Until(() => CurrentAccount.uid > 0 && Manager.currentGameState == GameManager.GameState.Main));
    }

    /// <summary>
    /// Logs out the way a user does, through the button and the dialog, opening the panel first if
    /// needed. It returns once the login state is reached and the sequence has ended, so a sign-in
    /// may follow directly.
    /// </summary>
    void LogOut()
    {
        if (!Panel.IsOpen) OpenSettingsFromHome();
        ui.Tap("LogoutButton");
        ui.Advance(0.3f);
        // The dialog must not speak of deleting, because a logout keeps the account's data on the
        // device.
        Assert.DoesNotContain(Panel.logoutConfirmDialog!.GetComponentsInChildren<RichText>(true), t => t.text.Contains("删除", StringComparison.Ordinal));
        ui.Tap(Panel.confirmLogoutButton!.gameObject);
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login && !Panel.LogoutRunning));
    }

    [Fact]
    public void What_the_device_keeps_of_an_account_survives_its_logout_and_is_back_at_its_sign_in_never_another_s()
    {
        OpenSettings();
        long demo = CurrentAccount.uid;
        // The account's unsent message, check-in count, welcome mark, confirmed schedule card and pending switch.
        new ChatOutbox(ChatOutbox.DefaultPath).Add(demo, false, 1, "还没发出去的话", null, null, null);
        // The key is built without a uid argument, so it has to be asked for while the first
        // account is signed in.
        PlayerPrefs.SetInt(CheckinProgress.BuildKey(), 7);
        string welcomeKey = FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomePendingKey, demo);
        PlayerPrefs.SetString(welcomeKey, "20002");
        SchedulePanelController.SaveConfirmedAiScheduleCard(1,
            new SchedulePanelController.ScheduleCreatedInfo { Title = "看牙", EventAt = DeviceClock.Now.AddDays(1) }, "");
        PlayerPrefs.SetInt(HomeCharacterAppearanceController.CurrentCharacterKey, CharacterDatabase.MarraId);
        // Marks the switch as not yet sent to the backend, so it has to go out once this account
        // signs in again.
        PlayerPrefs.SetInt(CharacterSwitchSync.AccountPendingKey, CharacterDatabase.MarraId);
        PlayerPrefs.Save();
        var home = EngineObject.FindObjectOfType<HomeCharacterAppearanceController>()!;
        // Baseline for the switch requests: the count must stay the same under the other account
        // and grow by one when the first returns.
        int switches = backend.RequestsTo("POST", ShellEndpoints.CharacterSwitch).Count;

        LogOut();
        Assert.Single(new ChatOutbox(ChatOutbox.DefaultPath).Waiting(demo, false, 1));

        // Another account on the device (named, so it skips the first-run wizard) sees and sends none of it.
        backend.State.SetNickname(backend.State.AccountForPhone("13900000017")!.Uid, "小二");
        SignInWithPhone("13900000017");
        Assert.NotEqual(demo, CurrentAccount.uid);
        // The outbox is read afresh from its file and asked for the same conversation, so only the
        // owner's uid can keep the message out.
        Assert.Empty(new ChatOutbox(ChatOutbox.DefaultPath).Waiting(CurrentAccount.uid, false, 1));
        UserProfileManager.Instance.EnsureData();
        Assert.Equal(CurrentAccount.uid, UserProfileManager.Instance.CurrentData!.uid);
        Assert.Equal(0, CheckinProgress.Current);
        Assert.Empty(SchedulePanelController.LoadConfirmedAiScheduleCards(1));
        // Gives a pending switch that was wrongly taken over a second to be sent before the count
        // is compared.
        ui.Advance(1f);
        Assert.Equal(switches, backend.RequestsTo("POST", ShellEndpoints.CharacterSwitch).Count);
        Assert.Equal(CharacterDatabase.TuvelId, home.currentCharacterId); // its own, the backend's current one
        LogOut();

        // Back as the first account: all of it is there again.
        SignInWithPhone(DemoPhone);
        Assert.Equal(demo, CurrentAccount.uid);
        Assert.Equal(["还没发出去的话"], new ChatOutbox(ChatOutbox.DefaultPath).Waiting(demo, false, 1).Select(i => i.Text));
        UserProfileManager.Instance.EnsureData();
        Assert.Equal(demo, UserProfileManager.Instance.CurrentData!.uid);
        Assert.Equal(7, CheckinProgress.Current);
        Assert.Equal("20002", PlayerPrefs.GetString(welcomeKey, ""));
        Assert.Equal(["看牙"], SchedulePanelController.LoadConfirmedAiScheduleCards(1).Select(c => c.title));
        Assert.Equal(CharacterDatabase.MarraId, home.currentCharacterId); // its own switch, not the other account's choice
        // The pending switch goes out once, after its own account is back. The request follows the
        // sign-in, so it is waited for.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.CharacterSwitch).Count == switches + 1));
    }

    /// <summary>
    /// With none waiting the line is hidden; with two it names two. Opening and closing the page
    /// must not delete anything.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_deletion_page_names_the_unsent_messages_it_removes_and_closing_it_keeps_them(int unsent)
    {
        OpenSettings();
        var outbox = new ChatOutbox(ChatOutbox.DefaultPath);
        for (int i = 0; i < unsent; i++) outbox.Add(CurrentAccount.uid, false, 1, "还没发出去的话" + i, null, null, null);
        // A message of another account, which must not be counted: with two of one's own the text
        // says 2, not 3.
        outbox.Add(CurrentAccount.uid + 1, false, 1, "别的账号的话", null, null, null);
        ui.Tap("AccountDeleteButton");
        ui.Advance(0.3f);
        var line = Panel.accountDeletionFlow!.unsentText!;
        Assert.Equal(unsent > 0, line.gameObject.activeInHierarchy);
        if (unsent > 0) Assert.Equal(unsent + " 条未发送的消息将被删除", line.text);

        ui.Tap(Panel.accountDeletionFlow!.closeButton!.gameObject);
        ui.Advance(0.3f);
        // A new outbox reads the file again, so this checks what is stored and not what the first
        // object remembers.
        Assert.Equal(unsent, new ChatOutbox(ChatOutbox.DefaultPath).All.Count(i => i.OwnerUid == CurrentAccount.uid));
        Assert.Equal(GameManager.GameState.Main, Manager.currentGameState);
    }

    [Fact]
    public void A_switch_turned_on_shows_the_answer_the_user_gives_however_long_the_question_stays_open()
    {
        // This service leaves the question open until a button in the prompt is tapped. It is
        // installed before the panel opens so that the page reads its state from it.
        var permissions = DesktopPermissions.Asking();
        PermissionService.Current = permissions;
        OpenSettings();
        ui.Tap("PrivacyButton");
        ui.Advance(0.3f);
        var page = Panel.privacyPage!.GetComponent<PrivacyPermissionPage>()!;
        Assert.False(page.microphoneToggle!.isOn);
        // The list is static, so earlier entries are dropped to make the empty check at the end
        // speak for this tap.
        DesktopNativeClasses.StartedActivities.Clear();

        ui.Tap(page.microphoneToggle.gameObject);
        // The question stays open for 1.5 seconds, and the switch must still wait for the answer
        // instead of settling on a refusal and opening the system settings.
        ui.Advance(1.5f);
        Assert.True(PermissionService.IsAsking);
        ui.Tap(DesktopPermissionPrompt.AllowButtonName);
        ui.Advance(0.6f);
        Assert.True(page.microphoneToggle.isOn);
        Assert.Empty(DesktopNativeClasses.StartedActivities);
    }

    /// <summary>
    /// From API level 33 Android guards images with a permission of their own, so 32 and 33 are the
    /// two sides of the border.
    /// </summary>
    [Theory]
    [InlineData(32, Permission.ExternalStorageRead)]
    [InlineData(33, Permission.ReadMediaImages)]
    public void The_album_switch_follows_the_android_version(int sdk, string permission)
    {
        DeviceSettings.Override(sdkLevel: sdk);
        var permissions = new DesktopPermissions();
        PermissionService.Current = permissions;
        // Only the album permission is denied, so the camera switch on the same page still shows
        // as on.
        permissions.SetAnswer(permission, PermissionAnswer.Denied);
        OpenSettings();
        ui.Tap("PrivacyButton");
        ui.Advance(0.3f);
        var page = Panel.privacyPage!.GetComponent<PrivacyPermissionPage>()!;
        // Showing the page only reads: nothing is asked and the settings page stays closed.
        Assert.False(page.albumToggle!.isOn);
        Assert.True(page.cameraToggle!.isOn);
        Assert.Empty(permissions.Requests);
        DesktopNativeClasses.StartedActivities.Clear();

        ui.Tap(page.albumToggle.gameObject);
        // The tap asks once, gets the prepared refusal and then opens the app's system settings
        // page, where the user can still grant it. The switch stays off.
        Assert.True(Until(() => DesktopNativeClasses.StartedActivities.Count > 0));
        Assert.Equal(new[] { permission }, permissions.Requests);
        Assert.False(page.albumToggle.isOn);
        Assert.Equal((DesktopNativeClasses.ApplicationDetailsSettings, "package:" + Application.identifier), DesktopNativeClasses.StartedActivities[0]);
    }

    [Fact]
    public void Logout_and_deletion_keep_room_between_them_and_only_deletion_reads_as_destructive()
    {
        OpenSettings();
        var logout = Panel.logoutButton!;
        var delete = Panel.deleteAccountButton!;
        Assert.Equal("AccountDeleteButton", delete.name);
        var (up, down) = (UiRects.WorldRect(logout), UiRects.WorldRect(delete));
        // World y grows upwards, so the gap runs from the logout button's lower edge to the
        // deletion button's upper edge: 300 and 276 would just pass.
        Assert.True(up.yMin - down.yMax >= 24f, $"logout {up} deletion {down}");
        Assert.True(UiRects.WorldRect(Panel.transform.Find("EntryCard")!).yMin > up.yMax);
        var label = delete.GetComponentInChildren<RichText>()!;
        Assert.Equal(("账号注销", UIStyle.Error), (label.text, label.color));
        Assert.NotEqual(logout.GetComponent<Image>()!.color, delete.GetComponent<Image>()!.color);
        Assert.NotEqual(UIStyle.Error, logout.GetComponentInChildren<RichText>()!.color);
        // Lets open requests and transitions finish, so that none runs on into another test using
        // the same backend.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Fact]
    public void Deletion_without_a_bound_phone_sends_an_empty_body_at_once()
    {
        OpenSettings();
        // Cleared after boot and before the deletion page opens, so the page finds no number when
        // it is shown.
        PlayerPrefs.SetString("phone_number", "");
        ui.Tap("AccountDeleteButton");
        ui.Advance(0.3f);
        Assert.Equal("未绑定手机号", Panel.accountDeletionFlow!.phoneRichText!.text);
        ui.Tap("SendCodeButton");
        Assert.True(TipShown("未获取到绑定手机号"));
        // The reply fails with an empty message, so the tip below has to come from the app's own
        // fallback text.
        backend.On("POST", "/api/users/account/delete", BackendReply.Envelope(new { deleted = false }, code: 5000, message: "", status: 500));
        ui.Tap("ConfirmDeleteButton");
        Assert.True(Until(() => TipShown("注销失败，请稍后重试")));
        // Without a phone there is no code to verify, so exactly one delete request goes out, with
        // no verification before it.
        Assert.Equal("{}", backend.RequestsTo("POST", "/api/users/account/delete").Single().BodyText);
        Assert.Empty(backend.RequestsTo("POST", "/api/users/sms/verify"));
        // After a failure the button must be usable again, or the user could not retry.
        Assert.True(Panel.accountDeletionFlow.confirmDeleteButton!.interactable);
    }
}
