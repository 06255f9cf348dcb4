/*
 * Exercises the older schedule screens under a clock fixed to one instant, so dates, wheels and
 * labels have exact expected values. Most tests enter a scene from home, then either tap through
 * the interface or call the panel directly where exact months or rows matter. The panel owns the
 * list, the add sheet and its calendar; the edit page has its own date, time and text modes and
 * adds its result to the same list. The last test builds the edit page alone to check how times
 * convert.
 */
using Nubero.App.Tests.Support;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>The older in-memory schedule screens, reached from home through the settings sheet, driven by taps.</summary>
public class OlderScheduleTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public OlderScheduleTests(BackendFixture backend) : base(backend, render: true)
    {
        // 09:30 on Tuesday 10 March 2026 in Shanghai.
        ScheduleClock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");
        // 01:30 UTC plus eight hours is 09:30, on the same calendar day in both zones.
        ScheduleClock.UtcNow = () => new DateTime(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// Looks the panel up on each access, inactive objects included, so it follows scene changes.
    /// The result can still be null before the scene loads, which is why the wait in OpenFromHome
    /// matches it with a pattern.
    /// </summary>
    ScheduleReminderPanel Panel => EngineObject.FindObjectOfType<ScheduleReminderPanel>(true)!;

    /// <summary>The schedule rows the list shows, in order.</summary>
    List<GameObject> Rows()
    {
        var content = Panel.ResolveScheduleContentRoot()!;
        // Skips inactive children and those without a ScheduleItem, such as the add button that
        // shares this parent.
        return Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject)
            .Where(go => go.activeSelf && go.GetComponent<ScheduleItem>() != null).ToList();
    }

    /// <summary>
    /// Leaves the test in the given scene with the panel open. The wait covers both the scene
    /// change and the panel's opening, and the extra half second lets the screen settle before
    /// taps.
    /// </summary>
    void OpenFromHome(string scene)
    {
        DeveloperMode.SetForRun(true);
        BootIntoSettings();
        ui.Tap("DeveloperScenesButton");
        ui.Tap("Scene_" + scene);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == scene && Panel is { IsOpen: true }));
        ui.Advance(0.5f);
    }

    /// <summary>
    /// Gives null when the child or its text component is missing, so a comparison fails with a
    /// readable difference instead of an exception.
    /// </summary>
    string? TextUnder(string parent, string child) =>
        ui.Find(parent).transform.FindDeep(child)?.GetComponent<TextGraphic>()?.text;

    [Fact]
    public void The_sheet_takes_a_name_from_the_keyboard_and_a_day_from_the_calendar_then_home_again()
    {
        // The simulated keyboard height is static state, so the finally block sets it back to 0
        // even when an assertion fails.
        TouchScreenKeyboard.SetSimulatedHeight(600f);
        try
        {
            OpenFromHome(OlderScheduleSceneBuilder.SheetSceneName);
            Assert.False(ScheduleReminderPanel.ShouldDeferToSchedulePanelController);
            ui.Tap(Panel.sceneAddScheduleButton!.gameObject);
            Assert.True(ui.IsActive("AddSchedulePanel"));
            Assert.Equal("2026年3月10日", TextUnder("ChangeDayButton", "DayText"));

            // The on-screen keyboard: only spaces clear the name, a cancel keeps it.
            ui.Tap("ChangeNameButton");
            var kb = TouchScreenKeyboard.activeKeyboard!;
            Assert.NotNull(kb);
            // The keyboard keeps the surrounding spaces; they are trimmed only when the panel
            // takes the finished text as its name.
            ui.Type("  读书  ");
            Assert.Equal("  读书  ", TouchScreenKeyboard.activeKeyboard?.text);
            ui.PressKey(KeyCode.Return);
            ui.Frame(2);
            Assert.NotNull(Panel.nameText);
            Assert.Equal(TouchScreenKeyboard.Status.Done, kb.status);
            Assert.Equal("读书", Panel.NameText);
            // The Enter that ended the keyboard also pressed the selected name button: the keyboard stays closed.
            Assert.False(TouchScreenKeyboard.visible);
            ui.Tap("ChangeNameButton");
            ui.Frame();
            // The status alone decides here: a cancelled keyboard leaves the stored name as it
            // was.
            TouchScreenKeyboard.activeKeyboard!.Close(TouchScreenKeyboard.Status.Canceled);
            ui.Frame(2);
            Assert.Equal("读书", Panel.NameText);
            ui.Tap("ChangeNameButton");
            ui.Frame();
            // Three spaces trim to nothing, and with status Done that empty result replaces the
            // name.
            TouchScreenKeyboard.activeKeyboard!.text = "   ";
            TouchScreenKeyboard.activeKeyboard!.Close(TouchScreenKeyboard.Status.Done);
            ui.Frame(2);
            Assert.Equal("", Panel.NameText);

            // March 2026 starts on a Sunday: no blank cell. A tap on the 31st, then April clamps to the 30th.
            ui.Tap("ChangeDayButton");
            Assert.True(ui.IsActive("TimeForDayChoosePage"));
            Assert.Equal("2026年3月", TextUnder("TimeForDayChoosePage", "TitleText"));
            // Weeks start on Sunday, so the first of this month takes the first cell and index 0
            // is already a day.
            Assert.Equal("PerDayForMonthItem_1", Panel.GeneratedDayItems[0].name);
            ui.Tap(ui.Find("PerDayForMonthItem_31").transform.FindDeep("Toggle")!.gameObject);
            Assert.Equal(new DateTime(2026, 3, 31), Panel.SelectedDate);
            // Moving from 31 March to April keeps the day where it can; April has 30 days, so the
            // selection becomes the 30th.
            ui.Tap("RightAddButton");
            Assert.Equal(new DateTime(2026, 4, 30), Panel.SelectedDate);
            Shot("older_calendar");
            ui.Tap(ui.Find("TimeForDayChoosePage").transform.FindDeep("CloseButton")!.gameObject);
            Assert.False(ui.IsActive("TimeForDayChoosePage"));
            Assert.Equal("2026年4月30日", TextUnder("ChangeDayButton", "DayText"));

            // Closing and opening the sheet again keeps the day; the calendar starts from today again.
            ui.Tap(ui.Find("AddSchedulePanel").transform.FindDeep("CloseButton")!.gameObject);
            Assert.False(ui.IsActive("AddSchedulePanel"));
            ui.Tap(Panel.sceneAddScheduleButton!.gameObject);
            Assert.Equal("2026年4月30日", TextUnder("ChangeDayButton", "DayText"));
            ui.Tap("ChangeDayButton");
            // The calendar's selection and the day shown on the sheet differ here: the sheet still
            // says 30 April while the calendar is back at the clock's 10 March.
            Assert.Equal(new DateTime(2026, 3, 10), Panel.SelectedDate);

            ui.Tap("BackButton");
            Assert.True(Until(() => SceneManager.GetActiveScene().name == HomeSceneBuilder.SceneName));
        }
        finally
        {
            // Runs after failures too, so no later test inherits the raised keyboard.
            TouchScreenKeyboard.SetSimulatedHeight(0f);
        }
    }

    [Fact]
    public void Blank_cells_month_moves_and_rows_keep_the_add_button_last()
    {
        OpenFromHome(OlderScheduleSceneBuilder.SheetSceneName);
        var panel = Panel;
        panel.OpenCalendar();
        // August 2026 starts on a Saturday: six blank cells.
        for (int i = 0; i < 5; i++) panel.NextMonth();
        // Five steps from March pass April, May, June and July and end in August.
        Assert.Equal(new DateTime(2026, 8, 1), panel.VisibleMonth);
        // In a week starting on Sunday, Saturday is the seventh column, which leaves six cells
        // before the 1st; with 31 days that makes 37 items.
        Assert.Equal(6, panel.GeneratedDayItems.Count(g => g.name == "PerDayForMonthItem_Placeholder"));
        Assert.Equal(6 + 31, panel.GeneratedDayItems.Count);
        // 31 January, then February, then back: the 28th, not the 31st.
        for (int i = 0; i < 5; i++) panel.NextMonth();
        // Five more steps reached January 2027. Selecting the cell itself must carry through to
        // the panel's SelectedDate.
        panel.GeneratedDayItems.Single(g => g.name == "PerDayForMonthItem_31").GetComponent<ScheduleDayItem>()!.SetSelected(true);
        Assert.Equal(new DateTime(2027, 1, 31), panel.SelectedDate);
        panel.NextMonth();
        Assert.Equal(new DateTime(2027, 2, 28), panel.SelectedDate);
        panel.PreviousMonth();
        // The shortened day replaces the old one: 31 becomes 28 in February, and going back starts
        // from 28.
        Assert.Equal(new DateTime(2027, 1, 28), panel.SelectedDate);

        panel.AddScheduleItem("2026-03-01", "08:00", "一");
        panel.AddScheduleItem("2026-03-02", "09:00", "二");
        panel.AddScheduleItem("2026-03-03", "10:00", "三");
        var content = panel.ResolveScheduleContentRoot()!;
        // Reads the raw children rather than Rows(), because the position of the add button is
        // part of the check.
        var order = Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i)).ToList();
        Assert.Equal(new[] { "一", "二", "三" }, order.Take(3).Select(t => t.GetComponent<ScheduleItem>()!.ScheduleContent));
        Assert.Equal("AddScheduleButton", order[^1].name);

        // The framework's flag decides what is open, whatever the objects look like.
        panel.panelRoot!.SetActive(false);
        Assert.True(panel.IsOpen);
        panel.HideSchedulePanel();
        Assert.False(panel.IsOpen);
        panel.panelRoot.SetActive(true);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_swiped_row_runs_its_edit_or_delete_once_then_closes_with_an_animation_and_the_list_stays()
    {
        OpenFromHome(OlderScheduleSceneBuilder.SheetSceneName);
        var panel = Panel;
        panel.AddScheduleItem("2026-03-01", "08:00", "一");
        var row = Rows()[^1];
        var swipe = row.GetComponent<ScheduleSwipeItem>()!;
        var logs = new List<string>();
        // The log event is static, so the handler must be removed in the finally block or it would
        // keep collecting from later tests.
        void Record(string message, string stack, LogType type) => logs.Add(message);
        Debug.logMessageReceived += Record;
        try
        {
            foreach (var (button, line) in new[] { ("EditButton", "[ScheduleReminder] Edit requested: 2026-03-01 08:00 一"), ("DeleteButton", "[ScheduleReminder] Delete requested: 2026-03-01 08:00 一") })
            {
                swipe.Open(false);
                ui.Tap(row.transform.FindDeep(button)!.gameObject);
                // The list is not cleared between the two buttons. Matching the exact line counts
                // that request alone and ignores other messages, so a double firing would fail.
                Assert.Single(logs, l => l == line);
                Assert.True(swipe.IsOpen); // the snap back runs
                // The row still counts as open while it animates shut, so time has to pass before
                // IsOpen turns false.
                ui.Advance(0.4f);
                Assert.False(swipe.IsOpen);
            }
        }
        finally { Debug.logMessageReceived -= Record; }
        // Both buttons only raise a request; even after Delete the same row object is still
        // listed.
        Assert.Same(row, Assert.Single(Rows()));
    }

    [Fact]
    public void The_edit_page_adds_a_row_with_a_24_hour_time_and_reopens_in_date_mode()
    {
        OpenFromHome(OlderScheduleSceneBuilder.EditSceneName);
        ui.Tap(Panel.sceneAddScheduleButton!.gameObject);
        var page = EngineObject.FindObjectOfType<ScheduleEditPage>(true)!;
        // Waiting for the 年 label as well as the mode makes sure the date wheels are showing
        // before anything is read.
        Assert.True(Until(() => page.IsOpen && page.CurrentMode == ScheduleEditPage.EditMode.Date && ui.TextOf("HighlightText1") == "年"));
        ui.Advance(0.5f);
        Assert.Equal("2026.03.10", page.dateButtonText!.text);
        // The 61 entries begin at 2016, ten years before the clock's 2026.
        Assert.Equal(61, page.Years.Count);
        Assert.Equal(2016, page.Years[0]);

        // An empty text adds nothing and keeps the page open.
        page.OnConfirmClicked();
        Assert.True(page.IsOpen);
        Assert.Empty(Rows());

        // 下午 2:30 on the wheels, then the text.
        ui.Tap("TimeButton");
        Assert.Equal("时", ui.TextOf("HighlightText2"));
        // Positions count from 0: index 1 on the first wheel is 下午, index 1 on the hour wheel is 2
        // because hours start at 1, and index 30 on the minute wheel is 30.
        page.controller1!.SmoothScrollToIndex(1);
        page.controller2!.SmoothScrollToIndex(1);
        page.controller3!.SmoothScrollToIndex(30);
        // The first value is true for morning, so false with 2 and 30 means 14:30.
        Assert.True(Until(() => page.SelectedTime == (false, 2, 30)));
        Assert.Equal("下午 02:30", page.TimeButtonLabel);
        ui.Tap("ContentButton");
        Assert.True(ui.IsActive("InputFieldWrapper"));
        ui.Type("会议");
        Shot("older_edit_content");
        var logs = new List<string>();
        // Writing and reading share one lock, so a message logged from another thread cannot
        // change the list during the assertions.
        void Record(string message, string stack, LogType type) { lock (logs) logs.Add(message); }
        Debug.logMessageReceived += Record;
        ScheduleItem row;
        try
        {
            ui.Tap("ConfirmButton");
            row = Assert.Single(Rows()).GetComponent<ScheduleItem>()!;
            // Called while the handler is still attached, so the row's own request is captured
            // with the confirmation message.
            row.InvokeEdit();
        }
        finally { Debug.logMessageReceived -= Record; }
        lock (logs)
        {
            Assert.Contains("[ScheduleEdit] 添加日程: 2026-03-10 下午 14:30 - 会议", logs);
            Assert.Contains("[ScheduleReminder] Edit requested: 2026-03-10 14:30 会议", logs);
        }
        Assert.False(page.IsOpen);
        Assert.Equal(("2026-03-10", "14:30", "会议"), (row.ScheduleDate, row.ScheduleTime, row.ScheduleContent));

        ui.Advance(0.5f);
        // Re-opened halfway through its slide out, the page starts from its shown place, fully opaque.
        ui.Tap(Panel.sceneAddScheduleButton!.gameObject);
        ui.Advance(0.6f);
        page.Hide();
        ui.Advance(0.1f);
        page.Show();
        Assert.True(Until(() => page.IsOpen && page.CurrentMode == ScheduleEditPage.EditMode.Date));
        ui.Advance(0.5f);
        Assert.Equal(page.CachedShownPosition, page.PanelRect!.anchoredPosition);
        Assert.Equal(1f, page.PanelCanvasGroup!.alpha);
        Assert.True(page.panelRoot!.activeInHierarchy);
        // Reopening returns to date mode and clears the text, but the time chosen earlier
        // survives.
        Assert.Equal("下午 02:30", page.TimeButtonLabel);
        ui.Tap("ContentButton");
        Assert.Equal("", page.contentInputField!.text);

        // Cancel goes back to the panel.
        Assert.Equal("CancelButton", ui.HitAt(ui.ScreenPointOf(ui.Find("CancelButton")))?.name);
        ui.Tap("CancelButton");
        Assert.False(page.IsOpen);
        Assert.True(Panel.IsOpen);
    }

    [Theory]
    [InlineData(true, 450, 975)]
    [InlineData(true, 1280, 800)]
    [InlineData(false, 450, 975)]
    [InlineData(false, 1280, 800)]
    public void The_sheet_its_calendar_and_the_edit_page_stay_whole_inside_the_window(bool sheet, int width, int height)
    {
        // The size is set before the scene opens, so its layout is built for this window.
        Screen.SetSize(width, height);
        // Allows half a pixel on each side, so rounding in the layout does not count as leaving
        // the window.
        void Inside(string what, Transform t)
        {
            var r = UiRects.WorldRect(t);
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{what} {r} leaves the {width}x{height} window");
        }
        OpenFromHome(sheet ? OlderScheduleSceneBuilder.SheetSceneName : OlderScheduleSceneBuilder.EditSceneName);
        ui.Tap(Panel.sceneAddScheduleButton!.gameObject);
        // Measuring earlier could catch the card partway through its slide.
        ui.Advance(0.6f);
        Shot($"older_{(sheet ? "sheet" : "edit")}_{width}x{height}");
        // The calendar belongs to the sheet, so the edit scene ends after its card is checked.
        if (!sheet)
        {
            Inside("the edit page", ui.Find("EditCard").transform);
            return;
        }
        Inside("the sheet", ui.Find("SheetCard").transform);
        ui.Tap("ChangeDayButton");
        ui.Advance(0.6f);
        Shot($"older_calendar_{width}x{height}");
        Inside("the calendar", ui.Find("TimeForDayChoosePage").transform.FindDeep("Card")!);
    }

    /// <summary>
    /// Hour 0 reads as 12 in the morning and hour 12 as 12 in the afternoon; other afternoon hours
    /// lose 12, so 13:45 shows 01:45.
    /// </summary>
    [Theory]
    [InlineData(0, 30, "上午 12:30", "00:30")]
    [InlineData(12, 5, "下午 12:05", "12:05")]
    [InlineData(13, 45, "下午 01:45", "13:45")]
    [InlineData(11, 59, "上午 11:59", "11:59")]
    public void The_page_starts_at_now_on_the_12_hour_wheel_and_confirms_the_24_hour_time(int hour, int minute, string label, string timeText)
    {
        // The arguments are local time, so eight hours come off: 00:30 on 10 March is 16:30 UTC on
        // 9 March.
        ScheduleClock.UtcNow = () => new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Utc) - TimeSpan.FromHours(8);
        // No scene or wheels are set up, so label and time come from the page's own state.
        var page = new GameObject("EditPage").AddComponent<ScheduleEditPage>();
        Assert.Equal(label, page.TimeButtonLabel);
        Assert.Equal(timeText, page.TimeText);
    }
}
