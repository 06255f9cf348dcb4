/*
 * Plays the profile page and the first-run wizard in the booted home scene, with taps, keys and
 * advanced time, and checks the results in the widgets, the preferences and the requests the
 * backend recorded. Most page tests start with OpenProfile, which signs in and walks through the
 * side bar until the fetched name shows. Edits are collected in the editor and posted when the
 * page is left, so a test makes its change, leaves, and then waits for the POST. Replies that
 * differ from the normal ones must be registered before the step that triggers the fetch. The
 * backend is shared by the tests of the class, so changed user data has to be put back.
 */
using System.Text.Json.Nodes;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The profile page opened from the side bar, and the first-run wizard of a new user.</summary>
public class ProfileSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    const string ProfilePath = "/api/users/profile";

    // The wizard story renames the demo user in the shared stand-in: every story starts from its seeded name.
    public ProfileSceneTests(BackendFixture backend) : base(backend) => backend.State.SetNickname(backend.State.DemoUser.Uid, "小云");

    /// <summary>
    /// Looked up through the manager on each use, so these work only after the scene has booted.
    /// </summary>
    UserProfileUI Page => Manager.userProfileUI!;
    UserProfileEditPanel Editor => Page.userProfileEditPanel!;

    /// <summary>
    /// Goes from sign-in through the side bar to the page and returns when the name field shows 小云.
    /// The hook runs after the sign-in and before the first tap, the place to swap replies for this
    /// fetch; a swapped profile must still carry that name or the wait fails.
    /// </summary>
    void OpenProfile(Action? beforeOpening = null)
    {
        BootSignedIn();
        beforeOpening?.Invoke();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_profile");
        Assert.True(Until(() => Editor.nameInputField!.text == "小云"), ProfileState());
        ui.Advance(0.4f);
    }

    // What the page and the stand-in saw, for a fetch that never filled the page.
    string ProfileState()
    {
        var gets = backend.RequestsTo("GET", ProfilePath);
        var lines = world.logs.Select(l => l.message).Where(m => m.Contains("Personal") || m.Contains("资料") || m.Contains("profile"));
        // Shows requests sent beside requests answered, which separates a fetch that never left
        // from one without a reply. The log lines are cut to the last twelve that concern the
        // profile.
        return $"name '{Editor.nameInputField?.text}', page shown {Page.gameObject.activeInHierarchy}, GETs {gets.Count} answered {gets.Count(r => r.Answered)}; "
            + string.Join(" | ", lines.TakeLast(12));
    }

    /// <summary>
    /// The cast makes a body that is not a JSON object fail at once.
    /// </summary>
    static JsonObject Body(RecordedRequest r) => (JsonObject)JsonNode.Parse(r.BodyText)!;

    [Fact]
    public void The_page_shows_the_fetched_profile_mirrors_the_side_bar_and_sends_nothing_without_an_edit()
    {
        OpenProfile();
        // Show only puts the stored avatar on the page; the activation fetched the profile.
        int gets = backend.RequestsTo("GET", ProfilePath).Count;
        // A second Show on the open page must leave the number of fetches unchanged, so the count
        // is taken just before it.
        Page.Show();
        ui.Advance(0.2f);
        Assert.Equal(gets, backend.RequestsTo("GET", ProfilePath).Count);
        var sidebar = Manager.leftSidebarPanel!;
        Assert.Equal(("小云", "UID: 10001"), (sidebar.nicknameText!.text, sidebar.uidText!.text));
        Assert.False(sidebar.avatarImage!.enabled);
        ui.Tap("ProfilePageBack");
        ui.Advance(0.5f);
        Assert.False(Page.gameObject.activeSelf);
        Assert.Empty(backend.RequestsTo("POST", ProfilePath));
        // The missing POST could also mean that leaving did nothing; this log line shows that the
        // save ran and found no change.
        Assert.True(world.Logged("[PersonalEdit] 没有资料修改，跳过更新接口"));
    }

    [Fact]
    public void A_failed_avatar_download_keeps_the_picture_of_the_device_file()
    {
        var local = Sprite.Create(new Texture2D(6, 6) { name = "local" });
        OpenProfile(() =>
        {
            // The device file, the missing picture and the profile pointing at it must be in place
            // before the page opens, since opening it shows the first and requests the other two.
            ImageCacheProcessor.SaveToFixedPath(local);
            backend.On("GET", "/img/gone.png", BackendReply.Status(404));
            backend.On("GET", ProfilePath, BackendReply.Envelope(new { nickname = "小云", uid = 10001, avatar_url = backend.Url("/img/gone.png") }));
        });
        // Without waiting for the 404 to be answered, the check would pass merely because the
        // download had not yet had its chance to replace the picture.
        Assert.True(Until(() => backend.RequestsTo("GET", "/img/gone.png").Count > 0 && backend.Requests.All(r => r.Answered)) && Settled());
        Assert.Same(local, Editor.avatar_img!.sprite);
    }

    /// <summary>
    /// Three presses of Escape, each with one more layer gone: the avatar sheet, then the settings
    /// panel, then the page itself. After the first two the page is checked to be still open.
    /// </summary>
    [Fact]
    public void The_back_key_closes_what_lies_on_top_first_then_the_page_and_leaving_logs_only_the_missing_avatar()
    {
        OpenProfile();
        // Marks where the log stood, so errors from booting and opening don't count against the
        // exact list at the end.
        int logsBefore = world.logs.Count;
        ui.Tap("AvatarImage");
        ui.Advance(0.5f);
        var sheet = Page.editHeadPageUI!;
        Assert.True(sheet.IsOpen);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(sheet.IsOpen);
        Assert.True(Page.gameObject.activeSelf);

        ui.Tap("ProfileSettingsRow");
        ui.Advance(0.5f);
        Assert.True(ui.IsActive("SettingsPanel"));
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("SettingsPanel"));
        Assert.True(Page.gameObject.activeSelf);

        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(Page.gameObject.activeSelf);
        // Leaving sends the nickname alone: the header keeps its picture and says the message had none; nothing else is an error.
        Assert.Equal(new[] { "[HeadInfo] HeadImgUpdate 没有头像数据，保留当前头像" },
            world.logs.Skip(logsBefore).Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message));
        // Lets the requests caused by leaving finish inside this test, as the backend serves the
        // next one too.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Fact]
    public void The_avatar_its_caption_and_the_first_card_keep_clear_of_each_other()
    {
        OpenProfile();
        var avatar = UiRects.WorldRect(Page.headAvatarImage!);
        var page = Page.slideInFromRight!.transform;
        var caption = UiRects.WorldRect(page.Find("AvatarHint")!);
        var card = UiRects.WorldRect(page.Find("ProfileCard")!);
        var title = UiRects.WorldRect(page.Find("TitleText")!);
        // y grows upwards: each piece ends a clear gap above the next one down.
        Assert.True(title.yMin - avatar.yMax >= 12f, $"title {title} avatar {avatar}");
        Assert.True(avatar.yMin - caption.yMax >= 12f, $"avatar {avatar} caption {caption}");
        Assert.True(caption.yMin - card.yMax >= 12f, $"caption {caption} card {card}");
    }

    [Fact]
    public void A_changed_name_and_city_are_sent_when_the_page_is_left_with_the_name_clamped()
    {
        OpenProfile();
        ui.Tap("NameInput");
        // Eight characters are assigned and six remain, so the limit also applies to text set from
        // code and not just to typing.
        Editor.nameInputField!.text = "一二三四五六七八";
        Assert.Equal("一二三四五六", Editor.nameInputField.text);
        ui.Tap("CityRow");
        ui.Advance(0.5f);
        var picker = Editor.scrollPicker!;
        Assert.True(picker.IsOpen);
        Assert.Equal(3, picker.ActiveColumns);
        // The province rows show: copies of the scene's row template, which is active as they are.
        var province = picker.scrollViews[0]!.content!.GetChild(1).gameObject;
        Assert.Equal(("Item_0_北京市", true), (province.name, province.activeInHierarchy));
        // The page opens the home panel of the picker, registered and set up with the others at start; the wizard shares it.
        Assert.Same(picker, UIPanelManager.Instance.GetPanel("ScrollPicker"));
        Assert.Same(picker, Manager.personalUI!.GetComponent<PersonalEditPanel>()!.scrollPicker);
        Assert.Equal("滚动选择器", picker.PanelName);
        Assert.False(world.Logged("scrollPickerPanel 未绑定"));
        // Nothing was scrolled, so the confirmation returns the row each column opened on, the
        // first province with its first city and district.
        ui.Tap("PickerConfirm");
        ui.Advance(0.5f);
        Assert.Equal("北京市 北京市 东城区", Editor.cityText!.text);
        ui.Tap("ProfilePageBack");
        Assert.True(Until(() => backend.RequestsTo("POST", ProfilePath).Count == 1 && backend.RequestsTo("POST", ProfilePath)[0].Answered) && Settled());
        var body = Body(backend.RequestsTo("POST", ProfilePath)[0]);
        // The sequence comparison fixes the order of the six keys as well as their presence.
        Assert.Equal(new[] { "birth_date", "city_name", "gender", "mbti_type", "nickname", "phone_number" }, body.Select(p => p.Key));
        Assert.Equal(("北京市 北京市 东城区", ""), (body["city_name"]!.GetValue<string>(), body["mbti_type"]!.GetValue<string>()));
        Assert.Equal("一二三四五六", body["nickname"]!.GetValue<string>());
        Assert.Equal("北京市 北京市 东城区", PlayerPrefs.GetString("city_name"));
        // The push logs its body, the phone number masked.
        Assert.True(world.Logged("[ProfileManager] 同步资料: {\"birth_date\""));
        // The first three and last four digits stay readable. The check for the full number below
        // covers the whole log, not this line alone.
        Assert.True(world.Logged("\"phone_number\":\"138****0000\""));
        Assert.True(world.Logged("[ProfileManager] 同步成功: "));
        Assert.False(world.Logged(DemoPhone));
    }

    // The avatar changed on another device after this sign-in: leaving the page caches the one the page fetched,
    // and check-ins count for the signed-in user from the start, before any page loads the profile.
    [Theory]
    [InlineData(true)]   // signed in on the login page
    [InlineData(false)]  // a start with the stored session
    public void After_a_sign_in_leaving_the_page_caches_the_avatar_it_fetched(bool onTheLoginPage)
    {
        // The seeded address is kept for the finally block: the user lives in the shared backend,
        // and an assert that fails midway must not leave the changed avatar to later tests.
        long uid = backend.State.DemoUser.Uid;
        string seeded = backend.State.DemoUser.AvatarUrl;
        try
        {
            backend.State.SetAvatarUrl(uid, backend.Url("/img/at-sign-in.png"));
            if (onTheLoginPage)
            {
                ui.host.Boot("Home", typeof(GameManager).Assembly);
                Assert.True(Until(() => ui.IsActive("LoginUI")));
                SignInOnTheLoginPage();
                Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
            }
            else BootSignedIn();
            // Checked before the profile page has been opened, so the key must get its uid from
            // the sign-in or the stored session.
            Assert.Equal(CheckinProgress.KeyPrefix + uid, CheckinProgress.BuildKey());

            // From here the backend's address differs from the one present at sign-in. If leaving
            // the page stored the older one, both preference checks at the end would fail.
            backend.State.SetAvatarUrl(uid, backend.Url("/img/elsewhere.png"));
            ui.Tap("HeadInfo");
            ui.Advance(0.5f);
            ui.Tap("Entry_profile");
            Assert.True(Until(() => Editor.nameInputField!.text == "小云"), ProfileState());
            ui.Advance(0.4f);
            ui.Tap("NameInput");
            // End puts the caret behind the existing name, so the typed character is appended. The
            // edit is needed because leaving without a change skips the save.
            ui.PressKey(KeyCode.End);
            ui.Type("呀");
            ui.Tap("ProfilePageBack");
            Assert.True(Until(() => backend.RequestsTo("POST", ProfilePath).Count == 1 && backend.RequestsTo("POST", ProfilePath)[0].Answered) && Settled());
            Assert.Equal(backend.Url("/img/elsewhere.png"), PlayerPrefs.GetString("avatar_url"));
            Assert.Equal(backend.Url("/img/elsewhere.png"), PlayerPrefs.GetString("UserAvatarUrl"));
        }
        finally { backend.State.SetAvatarUrl(uid, seeded); }
    }

    [Fact]
    public void An_empty_confirmation_only_warns_and_leaves_the_open_popup_for_the_next_one()
    {
        OpenProfile();
        ui.Tap("CityRow");
        ui.Advance(0.5f);
        var picker = Editor.scrollPicker!;
        // Reads the private field behind the OnConfirmed event, since an event can't be raised
        // from outside its class. That works while the event is declared without its own add and
        // remove; otherwise no field of that name exists and GetField returns null.
        var confirmed = (Action<string[]>)typeof(ScrollPickerPanel_ScheduleStyle)
            .GetField(nameof(ScrollPickerPanel_ScheduleStyle.OnConfirmed), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(picker)!;
        confirmed(Array.Empty<string>());
        Assert.True(world.Logged("[PersonalEdit] 选择器返回值为空"));
        // The kind stays City after the empty result. Had it been reset, the real confirmation
        // below would not know which row to fill.
        Assert.Equal((UserProfileEditPanel.PickerType.City, false), (Editor.currentPickerType, Editor.hasUnsavedChanges));
        ui.Tap("PickerConfirm");
        ui.Advance(0.5f);
        Assert.Equal("北京市 北京市 东城区", Editor.cityText!.text);
        Assert.Equal((UserProfileEditPanel.PickerType.None, true), (Editor.currentPickerType, Editor.hasUnsavedChanges));
    }

    /// <summary>
    /// Each way out must lead to one POST with the new name. The settings row followed by a quit
    /// passes two points that could save, so its count also guards against sending the edit twice.
    /// </summary>
    [Theory]
    [InlineData("ProfilePageBack")]     // back
    [InlineData("ProfileSettingsRow")]  // on to 设置, and the program quit there
    [InlineData("quit")]                // the program quit with the page open
    public void A_changed_nickname_is_saved_however_the_page_is_left(string leave)
    {
        OpenProfile();
        ui.Tap("NameInput");
        ui.PressKey(KeyCode.End);
        ui.Type("呀");
        Assert.Equal("小云呀", Editor.nameInputField!.text);
        if (leave == "quit") ui.Quit();
        else
        {
            ui.Tap(leave);
            ui.Advance(0.5f);
            if (leave == "ProfileSettingsRow")
            {
                Assert.True(ui.IsActive("SettingsPanel"));
                ui.Quit();
            }
        }
        // Read right after leaving, before the wait for the POST: the local copy must not depend
        // on the server's answer.
        Assert.Equal("小云呀", PlayerPrefs.GetString("nickname"));
        Assert.True(Until(() => backend.RequestsTo("POST", ProfilePath).Count == 1 && backend.RequestsTo("POST", ProfilePath)[0].Answered));
        Assert.Equal("小云呀", Body(backend.RequestsTo("POST", ProfilePath)[0])["nickname"]!.GetValue<string>());
        Assert.Equal("小云呀", backend.State.DemoUser.Nickname);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_first_show_fills_the_page_from_the_record_in_memory_or_logs_that_there_is_none(bool withRecord, bool fetchFails)
    {
        BootSignedIn();
        // Replaced after the sign-in, so booting still gets normal replies and a record reaches
        // memory. The null envelope stands for a successful answer without data.
        backend.On("GET", ProfilePath, fetchFails ? BackendReply.Status(500) : BackendReply.Envelope(null));
        // Removes the record that the sign-in left, which makes the first show find nothing to
        // fill the page from.
        if (!withRecord) UserProfileManager.Instance.CurrentData = null;
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        int logsBefore = world.logs.Count;
        ui.Tap("Entry_profile");
        ui.Advance(0.4f);
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        // The fetch failed or brought no record: what the page shows came from the record in memory when it first
        // became active, and the fetch's outcome is a plain log line.
        string line = fetchFails ? "[PersonalEdit] 获取用户资料失败：" : "[PersonalEdit] 返回数据为空";
        Assert.Contains(world.logs, l => l.message.StartsWith(line, StringComparison.Ordinal) && l.type == LogType.Log);
        var errors = world.logs.Skip(logsBefore).Where(l => l.type == LogType.Error).Select(l => l.message).ToList();
        if (withRecord)
        {
            Assert.Equal("小云", Editor.nameInputField!.text);
            Assert.DoesNotContain("当前数据不存在", errors);
        }
        else
        {
            Assert.Equal("", Editor.nameInputField!.text);
            // The row without a record expects this error and the others must not have it. Only
            // log entries from after logsBefore are searched, so the boot can't supply it.
            Assert.Contains("当前数据不存在", errors);
        }
    }

    /// <summary>
    /// Off and on without a frame between, which triggers the page's activation again and with it a
    /// new fetch.
    /// </summary>
    void ShowAgain()
    {
        Page.gameObject.SetActive(false);
        Page.gameObject.SetActive(true);
    }

    [Fact]
    public void Showing_the_page_again_drops_the_older_fetch()
    {
        OpenProfile();
        // The two replies are handed out in request order: the older fetch gets 旧的 late, the newer
        // one 新的 at once. The stale answer is therefore the last to arrive and would overwrite the
        // name if it were still accepted.
        backend.On("GET", ProfilePath,
            BackendReply.Envelope(new { nickname = "旧的", uid = 10001 }).After(600),
            BackendReply.Envelope(new { nickname = "新的", uid = 10001 }));
        // The first fetch must reach the stand-in before the page is shown again: dropped before it is sent,
        // the second fetch would take the slow first reply.
        int before = backend.RequestsTo("GET", ProfilePath).Count;
        ShowAgain();
        Assert.True(Until(() => backend.RequestsTo("GET", ProfilePath).Count == before + 1));
        ShowAgain();
        Assert.True(Until(() => Editor.nameInputField!.text == "新的"), ProfileState());
        Assert.True(Settled());
        // Checked a second time after settling, because the first match could have come before the
        // late reply.
        Assert.Equal("新的", Editor.nameInputField!.text);
        // An edit made before a reply arrives is overwritten by it and not sent.
        Assert.False(Editor.hasUnsavedChanges);
    }

    [Fact]
    public void A_turned_session_empties_the_open_page_until_it_is_shown_again_and_without_a_token_nothing_is_fetched()
    {
        OpenProfile();
        int gets = backend.RequestsTo("GET", ProfilePath).Count;
        // A fresh token for the same user is enough to count as a turned session. The open page
        // drops its name and picture but does not fetch by itself, as the unchanged count shows.
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        ui.Advance(0.5f);
        Assert.Equal(("", null), (Editor.nameInputField!.text, Page.headAvatarImage!.sprite));
        Assert.Equal(gets, backend.RequestsTo("GET", ProfilePath).Count);
        ShowAgain();
        Assert.True(Until(() => Editor.nameInputField.text == "小云"), ProfileState());
        Assert.Equal(gets + 1, backend.RequestsTo("GET", ProfilePath).Count);

        // With the token gone, showing the page again must leave the name field empty and the
        // request count as it was.
        UserSessionStorage.ClearAllOnLogout();
        ShowAgain();
        ui.Advance(0.5f);
        Assert.Equal("", Editor.nameInputField.text);
        Assert.Equal(gets + 1, backend.RequestsTo("GET", ProfilePath).Count);
    }

    [Fact]
    public void A_new_user_passes_the_wizard_and_the_header_shows_the_name()
    {
        SignInAsNewUser();
        var wizard = Manager.personalUI!.GetComponent<PersonalEditPanel>()!;
        Assert.NotNull(Manager.personalUI.GetComponent<LegacyBackBridge>()); // the page has its back handler, as the profile page
        Assert.Equal("0/6 字符", ui.TextOf("CountText"));
        Assert.False(ui.IsActive("FirstSkipButton"));

        // A blank name blocks Next; the name cannot grow past six characters.
        ui.Tap("FirstNameInput");
        ui.Type("   ");
        ui.Tap("FirstNextButton");
        Assert.Equal(0, wizard.currentFirstStepIndex);
        // Clears the blanks, which would otherwise use up part of the six characters allowed for
        // the next input.
        wizard.nameInputField!.text = "";
        ui.Tap("FirstNameInput");
        // One blank and seven characters are typed, eight in all, and the field stops at six. The
        // blank counts towards the limit because trimming comes later.
        ui.Type(" 小满同学你好呀");
        Assert.Equal(6, wizard.nameInputField.text.Length);
        Assert.Equal("6/6 字符", ui.TextOf("CountText"));
        // Set with blanks around it on purpose: the backend must end up with 小满, so the wizard
        // trims before it sends.
        wizard.nameInputField.text = " 小满 ";
        ui.Tap("FirstNextButton");
        Assert.Equal(1, wizard.currentFirstStepIndex);
        Assert.Equal("男", wizard.firstSexPicker!.GetSelectedValue());
        // Goes back and forward once, which shows that returning to the name step does not lose
        // the accepted name.
        ui.Tap("FirstBackButton");
        Assert.Equal(0, wizard.currentFirstStepIndex);
        ui.Tap("FirstNextButton");

        // Skipping sends what the wheels show: 男, today, 未设置.
        ui.Tap("FirstSkipButton");
        Assert.Equal(2, wizard.currentFirstStepIndex);
        var today = DeviceClock.Now;
        // Skipping the first choice brings the birthday step, and by then the record already holds
        // the date its wheels show.
        Assert.Equal(today.ToString("yyyy-MM-dd"), wizard.currentData!.birth_date);
        ui.Tap("FirstSkipButton");
        Assert.Equal("完成", wizard.saveButton!.GetComponentInChildren<RichText>()!.text);
        ui.Tap("FirstNextButton");
        Assert.True(Until(() => !ui.IsActive("PersonalUI") && backend.RequestsTo("POST", ProfilePath).Count == 1));
        Assert.True(Until(() => backend.State.DemoUser.Nickname == "小满"));
        var body = Body(backend.RequestsTo("POST", ProfilePath)[0]);
        // The wizard posts the full record of thirteen fields, unlike the profile page with its
        // six. The uid goes out as 0 and the avatar address empty.
        Assert.Equal(13, body.Count);
        Assert.Equal(("男", "未设置", 0L, ""), (body["gender"]!.GetValue<string>(), body["mbti_type"]!.GetValue<string>(),
            body["uid"]!.GetValue<long>(), body["avatar_url"]!.GetValue<string>()));
        Assert.Equal("小满", Manager.headInfo!.nikeNameText!.text);
    }

    [Fact]
    public void The_wizard_page_shows_its_toast_and_its_back_button_slides_it_out_before_closing_it()
    {
        SignInAsNewUser();
        var page = Manager.personalUI!.GetComponent<PersonalUI>()!;
        // Gives the page time to finish sliding in, so that the slide measured further down is the
        // one out.
        ui.Advance(0.6f);
        page.ShowToast("头像已更新");
        Assert.Equal("头像已更新", page.alertText!.text);
        Assert.True(page.alertPopup!.gameObject.activeInHierarchy);
        ui.Advance(2f);
        Assert.False(page.alertPopup.gameObject.activeInHierarchy);

        var rt = (RectTransform)page.slideInFromRight!.transform;
        ui.Tap("PersonalBackButton");
        Assert.Contains(world.logs, l => l.message == "[PersonalPage] 点击返回，关闭个人页面");
        // A quarter of a second catches the slide under way: the page has moved right of its
        // resting place but is still active. Half a second more must see it closed, so both times
        // depend on the slide's length.
        ui.Advance(0.25f);
        Assert.True(page.gameObject.activeSelf);
        Assert.True(rt.anchoredPosition.X > 0f, $"mid-slide at {rt.anchoredPosition.X}");
        ui.Advance(0.5f);
        Assert.False(page.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds the wizard from its template on a bare canvas, without booting the scene. The stored
    /// birth date has to be set before activation, which reads it into the wheels; February 30th
    /// 2024 is shown as the 29th.
    /// </summary>
    [Fact]
    public void The_birthday_wheels_refill_the_days_and_start_today_for_an_impossible_year()
    {
        var wizard = PersonalTemplate.Build(UiDriver.CreateCanvas().transform);
        PlayerPrefs.SetString("birth_date", "2024-02-30");
        wizard.gameObject.SetActive(true);
        ui.Frame(2);
        var wheels = wizard.firstBirthPickers;
        Assert.Equal(("2024", "02", "29"), (wheels[0].GetSelectedValue(), wheels[1].GetSelectedValue(), wheels[2].GetSelectedValue()));
        // Moves the year wheel to 2023 while the day wheel still stands on 29, a day that February
        // lacks in that year. The refresh must shorten the days and write 2023-02-28 to the
        // record.
        wheels[0].Setup(DatePickerDataSource.GenerateYears(), "2023");
        wizard.GoToFirstProfileStep(2);
        // Called by its name as text, so renaming the private method compiles but makes GetMethod
        // return null here.
        typeof(PersonalEditPanel).GetMethod("RefreshFirstBirthDays", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(wizard, null);
        Assert.Equal("28", wheels[2].GetSelectedValue());
        Assert.Equal("2023-02-28", wizard.currentData!.birth_date);

        var second = PersonalTemplate.Build(UiDriver.CreateCanvas().transform);
        // Year 0 is not on the calendar, so the wizard opens on today instead of on a corrected
        // date.
        PlayerPrefs.SetString("birth_date", "0");
        second.gameObject.SetActive(true);
        ui.Frame(2);
        Assert.Equal(DeviceClock.Now.ToString("yyyy-MM-dd"), second.currentData!.birth_date);
        // The wheels offer the years up to ten after this one and every month of the year.
        int lastYear = DeviceClock.Now.Year + 10;
        Assert.Equal((lastYear.ToString(), "12"), (second.firstBirthPickers[0].Options[^1], second.firstBirthPickers[1].Options[^1]));

        // The popup's wheels alike; a year the calendar rejects opens on today with 31 days.
        var (columns, _) = ProfilePickers.Birth("");
        Assert.Equal((lastYear.ToString(), "12"), (columns[0][^1], columns[1][^1]));
        // The third column has 31 days whatever month today falls in.
        var (fallback, defaults) = ProfilePickers.Birth("0");
        Assert.Equal((31, DeviceClock.Now.ToString("yyyy-MM-dd")), (fallback[2].Length, string.Join("-", defaults)));
    }
}
