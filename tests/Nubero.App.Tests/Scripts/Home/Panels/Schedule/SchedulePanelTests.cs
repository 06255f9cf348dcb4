/*
 * Runs the schedule panel inside the signed-in home scene against a local backend whose replies
 * each test can script. Open() signs in, waits for the panel to be registered, switches row
 * animations off and shows it. Tests then call the panel's methods and poll with Until for
 * requests, rows or popups. Delayed or held replies keep a request in flight while something else
 * happens, such as an account switch, a reload or a second tap. The constructor fixes the clock
 * and empties the schedules table, since the tests share one backend.
 */
using Microsoft.AspNetCore.Http;
using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.LocalBackend.Routes;
using Nubero.Platform;
using Nubero.Platform.Analytics;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Platform.Push;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>The schedule panel's loads, submits, reminders, prompt and drafts on the signed-in home scene.</summary>
public class SchedulePanelTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public SchedulePanelTests(BackendFixture backend) : base(backend)
    {
        // The fixed instant 01:30 UTC is 09:30 in Shanghai, the local time that the clock defaults
        // and reminder texts below rely on.
        ScheduleClock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");
        ScheduleClock.UtcNow = () => new DateTime(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);
        // The backend outlives each test, so schedules stored by an earlier one would otherwise
        // show up in the next test's list.
        backend.State.Store.Write(db => db.Exec("DELETE FROM schedules"));
    }

    SchedulePanelController Panel => ui.Get<SchedulePanelController>("SchedulePanel");

    // Other screens have a "NameText" too: the sheet's is the one under its name button.
    string? SheetNameText() => ui.Find("ChangeNameButton").transform.FindDeep("NameText")?.GetComponent<TextGraphic>()?.text;

    /// <summary>
    /// The total counts only the items given here and the page number is 1 in every reply, so the
    /// page count is the part a test steers a load with.
    /// </summary>
    static object Page(int totalPages, params object[] items) => new { items, total = items.Length, page = 1, page_size = 100, total_pages = totalPages };

    /// <summary>
    /// The next occurrence is set equal to the event time, so a repeating schedule starts at its
    /// first date.
    /// </summary>
    static object Dto(long id, string title, string at = "2026-03-11 09:00:00", string status = "pending", int remind = 0, string rule = "none", bool enabled = true) =>
        new { id, title, event_at = at, next_event_at = at, remind_offset_min = remind, repeat_rule = rule, reminder_status = status, enabled };

    /// <summary>
    /// Brings the scene to an open panel. Replies to the panel's first load must be scripted before
    /// this call.
    /// </summary>
    SchedulePanelController Open()
    {
        BootSignedIn();
        var panel = Panel;
        // The panel manager registers (and hides) its panels on its first frame.
        Assert.True(Until(() => UIPanelManager.Instance.GetPanel("Schedule") == panel));
        ui.Advance(0.2f);
        // Set before the panel is shown, so the rows of its first load appear without an entrance
        // and tests can read them at once.
        panel.scheduleItemAnimationsEnabled = false;
        panel.ShowSchedulePanel();
        Assert.True(Until(() => panel.IsOpen));
        return panel;
    }

    void Name(SchedulePanelController panel, string name) => panel.SetNameText(name);

    string? PopupText(string label) => ui.Find("TuvelRemindPop").transform.FindDeep(label)?.GetComponent<TextGraphic>()?.text;

    /// <summary>
    /// Covers two rules of a load: the latest page count decides how far it goes, and a reply
    /// belongs only to the session that asked for it.
    /// </summary>
    [Fact]
    public void Loads_follow_total_pages_and_an_account_switch_drops_the_older_load()
    {
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(3, Dto(1, "一"))));
        backend.On("GET", "/api/schedules?page=2&page_size=100", BackendReply.Envelope(Page(2, Dto(2, "二"))));
        backend.On("GET", "/api/schedules?page=3&page_size=100", BackendReply.Envelope(Page(3, Dto(3, "三"))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 2));
        // Page 2 says there are two pages: page 3 is never asked for.
        Assert.DoesNotContain(backend.RequestsTo("GET", "/api/schedules"), r => r.QueryString.Contains("page=3"));

        // The next load is slow; the user changes before it answers: its reply is dropped and the earlier user's
        // rows go, and no other load starts by itself.
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(9, "别人的"))).After(400));
        // Taken before the refresh, so it is the exact number of requests expected once that
        // single load has been sent.
        int sent = backend.RequestsTo("GET", "/api/schedules").Count + 1;
        panel.RefreshSchedulesFromBackend();
        // The reply is held back 400 ms, so the session changes while the request is on its way.
        UserSessionStorage.BumpSessionVersion("test");
        // Waiting for the answer as well as the request matters: the rows could not yet show
        // whether the late reply was dropped.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/schedules").Count == sent && backend.Requests.All(r => r.Answered)) && Settled());
        ui.Frame(2);
        Assert.Empty(panel.ScheduleItemObjects);
        // The count has not risen, so dropping the reply did not start a load for the new session.
        Assert.Equal(sent, backend.RequestsTo("GET", "/api/schedules").Count);

        // The next load is the current user's.
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(10, "我的"))));
        panel.RefreshSchedulesFromBackend();
        // The null check passes over a row that has been destroyed but not yet replaced.
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1 && panel.ScheduleItemObjects[0] != null
            && panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>()!.ScheduleContent == "我的"));
    }

    /// <summary>
    /// The page holds a null record, then ids 2 and 1 at the same time. The null must not stop the
    /// load, and the two others come out as 1, 2 and not in the order sent.
    /// </summary>
    [Fact]
    public void A_missing_record_in_a_page_makes_no_row_and_the_others_are_listed()
    {
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, null!, Dto(2, "二"), Dto(1, "一"))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 2) && Settled());
        Assert.Equal(["一", "二"], panel.ScheduleItemObjects.Select(go => go.GetComponent<ScheduleItem>()!.ScheduleContent));
    }

    /// <summary>
    /// A server that sends more rows than a page asked for and a page count of its own choosing: each page keeps the
    /// rows it asked for, and the load follows at most its ten pages.
    /// </summary>
    [Fact]
    public void A_load_keeps_a_pages_worth_of_each_page_and_follows_at_most_ten_pages()
    {
        // One page of 150 rows is 50 more than the load asks for.
        var crowd = Enumerable.Range(1, 150).Select(i => Dto(i, "第" + i + "条")).ToArray();
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(100_000, crowd)));
        // The route without a query answers the pages after the first, and each of them brings the
        // same schedule with id 500.
        backend.On("GET", "/api/schedules", BackendReply.Envelope(Page(100_000, Dto(500, "后面的页"))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count > 0) && Settled());
        Assert.Equal(SchedulePanelController.MaxSchedulePages, backend.RequestsTo("GET", "/api/schedules").Count);
        var titles = panel.ScheduleItemObjects.Select(go => go.GetComponent<ScheduleItem>()!.ScheduleContent).ToList();
        // The first page gives 100 rows and the nine after it one each, 109 in all. The repeated
        // id 500 is therefore not merged into one row.
        Assert.Equal(SchedulePanelController.SchedulePageSize + SchedulePanelController.MaxSchedulePages - 1, titles.Count);
        // Row 101 is the first beyond the page size, so the cut is made at exactly 100.
        Assert.DoesNotContain("第101条", titles);
    }

    /// <summary>
    /// Goes through failure, success, failure and an empty success, because only the last may claim
    /// that there are no schedules.
    /// </summary>
    [Fact]
    public void A_failed_load_says_so_keeps_the_rows_shown_and_never_says_there_are_none()
    {
        const string route = "/api/schedules?page=1&page_size=100";
        backend.On("GET", route, BackendReply.Status(500));
        using (var shownTips = new TipRecorder())
        {
            // The recorder is created before the panel opens, since the tip already comes with the
            // first load.
            Open();
            Assert.True(Until(() => shownTips.Any(t => t.StartsWith("日程加载失败", StringComparison.Ordinal))));
        }
        var panel = Panel;
        var tips = panel.centerTipsImage!;
        string TipsText() => tips.GetComponent<RichText>()!.text;
        // After a failed first load the list has no rows, yet neither the empty text nor its
        // picture may show.
        Assert.False(tips.activeSelf || panel.centerImage!.activeSelf);

        backend.On("GET", route, BackendReply.Envelope(Page(1, Dto(1, "一"))));
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1 && !tips.activeSelf));

        // A later failure keeps the row on screen and says nothing of an empty list.
        backend.On("GET", route, BackendReply.Status(500));
        // The count is taken before the refresh, so the wait below cannot be satisfied by one of
        // the earlier loads.
        int asked = backend.RequestsTo("GET", "/api/schedules").Count;
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/schedules").Count > asked && backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(0.2f);
        Assert.Single(panel.ScheduleItemObjects);
        Assert.False(tips.activeSelf || panel.centerImage.activeSelf);

        backend.On("GET", route, BackendReply.Envelope(Page(1)));
        panel.RefreshSchedulesFromBackend();
        // A successful reply without items removes the remaining row and brings up both parts of
        // the empty state.
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 0 && tips.activeSelf && panel.centerImage.activeSelf));
        Assert.Equal(SchedulePanelController.EmptyListText, TipsText());
    }

    /// <summary>
    /// Creates and deletes must not share one busy state: a second confirm is swallowed while a
    /// create runs, but a delete may run beside it.
    /// </summary>
    [Fact]
    public void A_double_tap_on_confirm_sends_one_create_and_a_delete_meanwhile_leaves_confirm_usable()
    {
        var panel = Open();
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(7, "旧的"))));
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1));
        // The 600 ms delay keeps the create unanswered through the second confirm and the delete.
        backend.On("POST", "/api/schedules", BackendReply.Envelope(Dto(8, "新的")).After(600));
        panel.ShowAddSchedulePanel();
        Name(panel, "新的");
        panel.ConfirmAddSchedulePanel();
        panel.ConfirmAddSchedulePanel();
        Assert.True(panel.IsScheduleRequestInProgress);

        // Deleting the old row while the create runs does not cut the create short.
        panel.ShowDeleteScheduleConfirmPop(panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>());
        panel.ConfirmDeleteSchedule();
        Assert.True(Until(() => backend.RequestsTo("DELETE", "/api/schedules/7").Count == 1));
        // The create has to finish by itself, which closes the sheet and ends the busy state. A
        // create cut short by the delete would leave the sheet open.
        Assert.True(Until(() => !panel.IsScheduleRequestInProgress && !panel.IsAddSchedulePanelOpen()));
        Assert.Single(backend.RequestsTo("POST", "/api/schedules"));
        Assert.True(panel.addPanelConfirmButton!.interactable);
    }

    /// <summary>
    /// A delete belongs to its panel: once the panel is destroyed, the late reply may neither show
    /// a tip nor touch destroyed objects.
    /// </summary>
    [Fact]
    public void A_delete_still_on_its_way_ends_with_the_panel_that_sent_it()
    {
        var panel = Open();
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(7, "旧的"))));
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1));
        backend.On("DELETE", "/api/schedules/7", BackendReply.Envelope(new { }).After(600));
        panel.ShowDeleteScheduleConfirmPop(panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>());
        panel.ConfirmDeleteSchedule();
        Assert.True(Until(() => backend.RequestsTo("DELETE", "/api/schedules/7").Count == 1));
        // Only messages logged from here on count, so errors from opening the scene do not fail
        // the test.
        int logs = world.logs.Count;
        EngineObject.Destroy(panel.gameObject);
        // The wait is longer than the reply's 600 ms delay, so the reply has had its chance to do
        // something wrong.
        ui.Advance(1.5f);
        Assert.True(Settled());
        Assert.False(TipShown("删除成功"));
        Assert.DoesNotContain(world.logs.Skip(logs), l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_delete_confirmed_while_the_panel_is_inactive_says_so_and_runs_on_the_fallback_runner()
    {
        var panel = Open();
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(7, "旧的"))));
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1));
        backend.On("DELETE", "/api/schedules/7", BackendReply.Envelope(new { }));
        panel.ShowDeleteScheduleConfirmPop(panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>());
        // Disabled after the popup has opened, so the confirmation is the first step that meets an
        // inactive panel.
        panel.enabled = false;
        panel.ConfirmDeleteSchedule();
        Assert.Contains(world.logs, l => l.type == LogType.Log && l.message == "[SchedulePanel] Panel is inactive; the submit runs on the fallback runner.");
        Assert.True(Until(() => TipShown("删除成功")));
        Assert.Single(backend.RequestsTo("DELETE", "/api/schedules/7"));
        // The row goes although the delete ran outside the panel, so the fallback path finishes
        // the same work.
        Assert.Empty(panel.ScheduleItemObjects);
    }

    // The sheet at 2026-03-10 09:30 with no date-time committed: the merged text, then the day and time texts, then the clock.
    [Theory]
    [InlineData("2026年4月20日 星期一 11:30", "", "", false, "2026-04-20", "11:30", "2026年4月20日", "11:30")]
    [InlineData("2026年4月20日 星期一 11:30", "2026年5月1日", "08:15", false, "2026-04-20", "11:30", "2026年5月1日", "08:15")]
    [InlineData("11:30", "", "", false, "2026-03-10", "11:30", "2026年3月10日", "11:30")]
    [InlineData("", "2026年5月1日", "08:15", false, "2026-05-01", "08:15", "2026年5月1日", "08:15")]
    [InlineData("", "2026年5月1日", "08:15", true, "2026-06-01", "08:15", "2026年5月1日", "08:15")]
    [InlineData("", "", "", true, "2026-03-10", "09:30", "2026年3月10日", "09:30")]
    [InlineData("", "某天", "稍后", false, null, null, "某天", "稍后")]
    public void Without_a_committed_date_time_the_defaults_take_the_merged_text_then_the_days_and_times_own_then_the_clock(
        string merged, string day, string time, bool dateSelected, string? date, string? clock, string dayAfter, string timeAfter)
    {
        var panel = Open();
        // Fresh texts replace the panel's day and time labels, so each case controls exactly what
        // they hold.
        panel.dayText = new GameObject("TestDayText").AddComponent<RichText>()!;
        panel.timeText = new GameObject("TestTimeText").AddComponent<RichText>()!;
        panel.dayText.text = day;
        panel.timeText.text = time;
        panel.SetDayAndTimeText(merged);
        // The date is picked after the merged text is set. June 1 is found in no text, so it shows
        // when the selection is what decides.
        if (dateSelected) panel.OnDateSelected(new DateTime(2026, 6, 1));

        panel.FillDayAndTimeDefaults();
        // An unset DateTime is in year 1, so a year below 2 means that no date was taken, as with
        // "某天" and "稍后".
        Assert.Equal(date, panel.SelectedDate.Year < 2 ? null : panel.SelectedDate.ToString("yyyy-MM-dd"));
        // The pattern fails on a null time, which gives null instead of a formatted clock.
        Assert.Equal(clock, panel.SelectedTime is var (h, m) ? $"{h:00}:{m:00}" : null);
        // Blank day and time texts are filled in and others stay as they were. With a merged April
        // 20 and a day text of May 1, the selected date is April 20 while the label still reads
        // May 1.
        Assert.Equal((dayAfter, timeAfter), (panel.GetDayText(), panel.GetTimeText()));
        Assert.Equal(merged, panel.GetDayAndTimeText());

        // A time once selected is kept over a time text that reads otherwise.
        panel.timeText.text = "07:05";
        panel.SetDayAndTimeText("");
        panel.FillDayAndTimeDefaults();
        // Where no time could be read before, 07:05 is the first readable one, so the case without
        // a clock is left out.
        if (clock != null) Assert.Equal(clock, panel.SelectedTime is var (h2, m2) ? $"{h2:00}:{m2:00}" : null);
    }

    /// <summary>
    /// The origin of a create is decided when its reply arrives, not when it is sent. The two
    /// halves change the sheet in opposite directions while a request is in flight.
    /// </summary>
    [Fact]
    public void A_create_is_counted_as_the_chats_when_a_draft_is_pending_as_its_reply_arrives()
    {
        var analytics = new RecordingAnalyticsSdk();
        AnalyticsSdk.Current = analytics;
        GameAnalyticsTracker.Initialize();
        var panel = Open();
        // Takes the newest event with that id and gives null while there is none, so Until can
        // poll it.
        string? Field(string eventId, string key) => analytics.Events.LastOrDefault(e => e.EventId == eventId)?.Fields[key] as string;

        // A manual create that fails after a draft came in meanwhile is the chat's failure.
        backend.On("POST", "/api/schedules", BackendReply.Envelope(null, code: 500, message: "忙").After(400));
        panel.ShowAddSchedulePanel();
        Name(panel, "手动的");
        panel.ConfirmAddSchedulePanel();
        // The draft replaces the manual sheet within the 400 ms the reply takes, so the failure
        // that follows is counted as "chat".
        panel.ShowAddSchedulePanelWithDraft("草稿", "2026-3-12 8:0", null, "none", _ => { }, 1, "t", backend.BaseUrl);
        Assert.True(Until(() => Field("schedule:create:fail", "entry") != null));
        Assert.Equal("chat", Field("schedule:create:fail", "entry"));

        // The draft's create, answered after the sheet was opened anew by hand, is a manual one.
        backend.On("POST", "/api/schedules", BackendReply.Envelope(Dto(9, "草稿")).After(400));
        panel.ConfirmAddSchedulePanel();
        // Opening the sheet by hand drops the pending draft before the reply comes, so the success
        // is counted with the source "api".
        panel.ShowAddSchedulePanel();
        Assert.True(Until(() => Field("schedule:create:success", "source") != null));
        Assert.Equal("api", Field("schedule:create:success", "source"));
    }

    /// <summary>
    /// The server does create the schedule, but its reply belongs to the earlier session. It may
    /// add no row and earn the next account no task progress.
    /// </summary>
    [Fact]
    public void A_create_answered_after_the_account_changed_adds_and_reports_nothing_for_the_next_account()
    {
        var panel = Open();
        var reported = new List<string>();
        TaskEventReporter.Reported += reported.Add;
        backend.On("POST", "/api/schedules", BackendReply.Envelope(Dto(8, "上个账号的")).After(400));
        panel.ShowAddSchedulePanel();
        Name(panel, "上个账号的");
        panel.ConfirmAddSchedulePanel();
        // The request is already sent and its reply takes 400 ms, so only the handling of the
        // reply can notice the change.
        UserSessionStorage.BumpSessionVersion("test");
        Assert.True(Until(() => !panel.IsScheduleRequestInProgress));
        // Gives a wrongly accepted reply time to add its row before the checks.
        ui.Advance(0.5f);
        Assert.DoesNotContain(panel.ScheduleItemObjects, go => go != null && go.GetComponent<ScheduleItem>()!.ScheduleContent == "上个账号的");
        Assert.DoesNotContain("ADD_SCHEDULE", reported);
    }

    /// <summary>
    /// The confirmation must remember the schedule and not the row, because a reload destroys the
    /// row and puts another schedule in its place.
    /// </summary>
    [Fact]
    public void A_delete_confirmed_after_a_reload_moved_its_schedule_away_deletes_that_schedule()
    {
        var panel = Open();
        // Schedule 1 takes the given time and the others follow hourly, with schedule 2 at 11:00
        // on March 11. At 09:00 schedule 1 comes first; on June 1 it comes last.
        object List(string firstAt) => Page(1, Enumerable.Range(1, 40).Select(i => Dto(i, "日程" + i,
            i == 1 ? firstAt : new DateTime(2026, 3, 11, 9, 0, 0).AddHours(i).ToString("yyyy-MM-dd HH:mm:ss"))).ToArray());
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(List("2026-03-11 09:00:00")));
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 40));
        // The typed reference is kept on purpose: it compares equal to null once the reload has
        // destroyed the row.
        var row = panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>()!;
        Assert.Equal(1, row.ScheduleId);
        panel.ShowDeleteScheduleConfirmPop(row);

        // A reload meanwhile rebuilds the rows and sorts it to the end: the row the popup was opened from is gone.
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(List("2026-06-01 09:00:00")));
        panel.RefreshSchedulesFromBackend();
        Assert.True(Until(() => row == null && panel.ScheduleItemObjects.Count == 40
            && panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>()!.ScheduleId != 1));
        backend.On("DELETE", "/api/schedules/1", BackendReply.Envelope(new { }));
        panel.ConfirmDeleteSchedule();
        Assert.True(Until(() => backend.RequestsTo("DELETE", "/api/schedules/1").Count == 1 && panel.ScheduleItemObjects.Count == 39));
        // A delete sent for whichever schedule now stands first would use another path and fail
        // here.
        Assert.DoesNotContain(backend.Requests, r => r.Method == "DELETE" && r.Path != "/api/schedules/1");
    }

    [Theory]
    [InlineData("  买菜 ", "买菜")]
    [InlineData("   ", "")]
    public void A_name_set_on_the_sheet_goes_to_the_field_and_the_label_trimmed_and_hides_the_placeholder(string name, string shown)
    {
        var panel = Open();
        var placeholder = panel.nameTextInputField!.placeholder!.gameObject;
        // The placeholder is switched on first, so finding it off afterwards must be the work of
        // setting the name. Even a name of spaces, trimmed to nothing, hides it.
        placeholder.SetActive(true);
        Name(panel, name);
        Assert.Equal(shown, panel.nameTextInputField.text);
        Assert.Equal(shown, SheetNameText());
        Assert.False(placeholder.activeSelf);
    }

    /// <summary>
    /// The sheet has no control here for the enabled flag, so the edit must carry the schedule's
    /// own value over, even after its row was rebuilt.
    /// </summary>
    [Fact]
    public void An_edit_that_survives_a_reload_sends_an_update_that_keeps_the_schedule_switched_off()
    {
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(5, "开会", enabled: false))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1));
        panel.BeginEditSchedule(panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>());
        // The reload destroys the row that the edit began from, so the edit has to hold the id and
        // the flag itself.
        panel.RefreshSchedulesFromBackend();
        // At least two GET requests mean that the reload has gone out as well as the first load.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/schedules").Count >= 2 && panel.ScheduleItemObjects.Count == 1 && panel.ScheduleItemObjects[0] != null));
        Assert.True(Settled());
        backend.On("PUT", "/api/schedules/5", BackendReply.Envelope(Dto(5, "开大会")));
        Name(panel, "开大会");
        panel.ConfirmAddSchedulePanel();
        Assert.True(Until(() => backend.RequestsTo("PUT", "/api/schedules/5").Count == 1));
        Assert.Contains("\"enabled\":false}", backend.RequestsTo("PUT", "/api/schedules/5")[0].BodyText);
        // An edit that had lost its schedule in the reload would be sent as a new one.
        Assert.Empty(backend.RequestsTo("POST", "/api/schedules"));
    }

    /// <summary>
    /// An edited row without reminder and repeat texts takes each page's first usable option, ticked there; a reminder
    /// page with no usable option leaves the schedule without a reminder, a repeat page with none gives "不重复".
    /// </summary>
    [Theory]
    [InlineData(1, "在日程时间提醒", ",\"remind_offset_min\":0,\"repeat_rule\":\"daily\"")]
    [InlineData(99, "", ",\"repeat_rule\":\"none\"")]
    public void Blank_reminder_and_repeat_texts_take_the_first_usable_option_of_their_pages(int firstUsable, string remind, string sent)
    {
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(5, "开会"))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1) && Settled());
        var row = panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>()!;
        // Both texts are blanked on the row itself, since the loaded schedule would have filled
        // them in.
        row.SetData(row.ScheduleDate, row.ScheduleTime, row.ScheduleContent, "", "");
        Toggle[] Options(GameObject? page) => page!.GetComponentsInChildren<Toggle>(true);
        // From the second option on, the first usable ones are "在日程时间提醒" and "每天".
        foreach (var page in new[] { panel.remindChoosePage, panel.repeatChoosePage })
            for (int i = 0; i < Options(page).Length; i++) Options(page)[i].interactable = i >= firstUsable;

        panel.BeginEditSchedule(row);
        // The reply takes 400 ms, so the sheet's texts and ticks can be read while the update is
        // still running.
        backend.On("PUT", "/api/schedules/5", BackendReply.Envelope(Dto(5, "开会")).After(400));
        panel.ConfirmAddSchedulePanel();
        Assert.Equal(remind, panel.GetRemindTimeText());
        if (firstUsable == 1)
        {
            // Option 0 is not interactable and must stay unticked, while option 1 gets the tick.
            // With 99 no option is usable and there is nothing to check.
            Assert.Equal([false, true], Options(panel.remindChoosePage).Take(2).Select(t => t.isOn));
            Assert.Equal([false, true], Options(panel.repeatChoosePage).Take(2).Select(t => t.isOn));
        }
        Assert.True(Until(() => backend.RequestsTo("PUT", "/api/schedules/5").Count == 1));
        // With no usable reminder option the offset field is missing from the body altogether,
        // while the repeat rule is still sent as "none".
        Assert.Contains("\"event_at\":\"2026-03-11 09:00\"" + sent + ",\"enabled\":true}", backend.RequestsTo("PUT", "/api/schedules/5")[0].BodyText);
    }

    /// <summary>
    /// An outside click peels off one layer at a time, while back closes the whole sheet with any
    /// page open on it. Both leave the panel itself for a further step.
    /// </summary>
    [Fact]
    public void Back_and_outside_clicks_close_in_their_orders()
    {
        var panel = Open();
        panel.ShowAddSchedulePanel();
        panel.ShowScheduleDateTimeChooseFlow();
        // Confirming the day leads on to the time page, which is how the date and time flow
        // reaches it.
        panel.ConfirmDayForMonthChoosePage();
        ui.Advance(0.4f);
        Assert.True(panel.IsTimePageOpen());
        // An outside click closes only the time page; back closes the whole sheet.
        Assert.True(panel.HandleOutsideClick());
        ui.Advance(0.4f);
        Assert.False(panel.IsTimePageOpen());
        Assert.True(panel.IsAddSchedulePanelOpen());
        panel.ShowRemindChoosePage();
        ui.Advance(0.4f);
        panel.NavigateBack();
        ui.Advance(0.5f);
        Assert.False(panel.IsAddSchedulePanelOpen());
        Assert.False(panel.IsRemindPageOpen());
        Assert.True(panel.IsOpen);
        // Starts as null, so the last check fails if no event was raised at all.
        bool? visible = null;
        SchedulePanelController.VisibilityChanged += v => visible = v;
        // With the sheet and its pages closed, the panel is the only layer left for the click to
        // close.
        Assert.True(panel.HandleOutsideClick());
        Assert.False(panel.IsOpen);
        Assert.False(visible);
    }

    /// <summary>
    /// The delete confirmation takes outside clicks but not back, and an open reminder popup does
    /// not widen the area that counts as inside.
    /// </summary>
    [Fact]
    public void With_only_the_delete_confirmation_open_back_hides_the_panel_and_the_popups_widen_no_inside_area()
    {
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(7, "开会", "2026-03-10 09:30:00"))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1));
        var row = panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>()!;
        // An outside click cancels the confirmation and keeps the panel.
        panel.ShowDeleteScheduleConfirmPop(row);
        Assert.True(panel.HandleOutsideClick());
        ui.Advance(0.3f);
        Assert.False(panel.IsDeleteScheduleConfirmPopOpen());
        Assert.True(panel.IsOpen);

        // The confirmation is no back target: back drags and hides the whole panel, the confirmation with it.
        panel.ShowDeleteScheduleConfirmPop(row);
        ui.Advance(0.3f);
        // The drag target is the rectangle a back gesture moves. It is the panel here although the
        // confirmation lies on top.
        Assert.Same(panel.PanelRect, panel.GetDragTarget());
        panel.NavigateBack();
        Assert.False(panel.IsOpen);
        Assert.False(panel.IsDeleteScheduleConfirmPopOpen());
        // Hiding the panel must count as a cancel, so no delete goes out.
        Assert.Empty(backend.RequestsTo("DELETE", "/api/schedules/7"));

        // A reminder popup showing makes no tap inside: a point off the panel stays outside it.
        panel.ShowSchedulePanel();
        Assert.True(Until(() => panel.IsOpen));
        Assert.True(SchedulePanelController.TryShowTuvelReminderFromNotification(
            "{\"type\":\"schedule_remind\",\"schedule_id\":7,\"occurrence_date\":\"2026-03-10\",\"event_at\":\"2026-03-10 09:30\"}"));
        ui.Advance(0.4f);
        Assert.True(panel.IsTuvelRemindPopOpen());
        Assert.False(panel.IsClickInsideInteractiveArea(new Vector2(-10000f, -10000f), null));
    }

    /// <summary>
    /// The same reminder in three shapes: flat; as JSON text inside "extras" with an upper-case
    /// type and a string id; and nested under other keys with camel-case names. The last gives its
    /// time only as "明天 09:30".
    /// </summary>
    public static TheoryData<string> ReminderPayloads => new()
    {
        "{\"type\":\"schedule_remind\",\"schedule_id\":42,\"occurrence_date\":\"2026-03-10\",\"event_at\":\"2026-03-10 09:30\"}",
        "{\"title\":\"日程提醒\",\"extras\":\"{\\\"type\\\":\\\"SCHEDULE_REMIND\\\",\\\"schedule_id\\\":\\\"42\\\",\\\"event_at\\\":\\\"2026-03-10 09:30\\\"}\"}",
        "{\"n\":{\"data\":{\"type\":\"Schedule_Remind\",\"payload\":{\"scheduleId\":42,\"eventTimeDisplay\":\"明天 09:30\"}}}}",
    };

    /// <summary>
    /// Runs a push from the bootstrap's dispatch to the popup, then through a failed and a
    /// successful confirmation.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReminderPayloads))]
    public void A_reminder_push_shows_tuvels_popup_and_confirming_marks_it(string payload)
    {
        backend.On("GET", "/api/schedules?page=1&page_size=100", BackendReply.Envelope(Page(1, Dto(42, "喝水", "2026-03-10 09:30:00"))));
        var panel = Open();
        Assert.True(Until(() => panel.ScheduleItemObjects.Count == 1));
        JPushOfficialBootstrap.DispatchScheduleReminderIfNeeded(payload);
        ui.Advance(0.5f);
        Assert.True(panel.IsTuvelRemindPopOpen());
        Assert.Equal(42, panel.ActiveReminderScheduleId);
        // None of the payloads contains "喝水", so the name must come from the loaded schedule with
        // id 42.
        Assert.Equal("喝水", PopupText("RemindContentText"));
        Assert.Equal("09:30", PopupText("TimeText"));

        // A failed confirmation keeps the popup and the button usable.
        backend.On("POST", "/api/schedules/42/reminder/confirm", BackendReply.Json("{\"code\":500,\"message\":\"busy\"}"), BackendReply.Envelope(Dto(42, "喝水", status: "reminded")));
        panel.ConfirmTuvelReminder();
        Assert.True(Until(() => TipShown("确认提醒失败：busy")));
        Assert.True(panel.IsTuvelRemindPopOpen());
        Assert.True(panel.tuvelRemindConfirmButton!.interactable);
        // The route has two replies, an error and then a success, so the second confirm is the one
        // that closes the popup.
        panel.ConfirmTuvelReminder();
        Assert.True(Until(() => !panel.IsTuvelRemindPopOpen()));
        Assert.Equal(2, backend.RequestsTo("POST", "/api/schedules/42/reminder/confirm").Count);
    }

    /// <summary>
    /// Ties the local backend's reminder format to the panel's parser, so a change on either side
    /// alone fails here.
    /// </summary>
    [Fact]
    public void The_stand_ins_reminder_payload_is_read_as_sent()
    {
        var text = ScheduleRoutes.ReminderPayload(7, "开会", new DateTime(2026, 3, 10, 9, 5, 0));
        Assert.True(SchedulePanelController.TryParseScheduleReminderNotification(text, out var p));
        Assert.Equal(("7", "2026-03-10", "开会"), (p.ScheduleId, p.OccurrenceDate, p.EventTitle));
        // The null is the missing local row, so the time comes from the payload, with 9:05 padded
        // to "09:05".
        Assert.Equal("09:05", SchedulePanelController.ResolveTuvelReminderScheduleDateTime(null, p));
        // A well-formed notification of another type is turned down too.
        Assert.False(SchedulePanelController.TryParseScheduleReminderNotification("{\"type\":\"chat\"}", out _));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[{\"type\":\"schedule_remind\",\"schedule_id\":7}]")]
    [InlineData("\"schedule_remind\"")]
    [InlineData("null")]
    public void A_notification_that_is_no_json_object_logs_the_parse_failure(string text)
    {
        // Besides broken text, these cases are valid JSON that is not an object. An array holding
        // a real reminder is refused as well.
        Assert.False(SchedulePanelController.TryParseScheduleReminderNotification(text, out _));
        Assert.Contains(world.logs, l => l.type == LogType.Warning && l.message.StartsWith("[SchedulePanel] Failed to parse schedule reminder notification: "));
    }

    [Fact]
    public void A_reminder_and_its_keys_are_found_however_deep_the_payload_nests_them()
    {
        // Nest(2, x) gives {"n":{"n":x}}, so the reminder and its title lie 40 levels down in two
        // separate branches.
        static string Nest(int depth, string inner) => string.Concat(Enumerable.Repeat("{\"n\":", depth)) + inner + new string('}', depth);
        string text = "{\"a\":" + Nest(40, "{\"type\":\"schedule_remind\",\"schedule_id\":9}")
            + ",\"b\":" + Nest(40, "{\"eventTitle\":\"深处\"}") + "}";
        Assert.True(SchedulePanelController.TryParseScheduleReminderNotification(text, out var p));
        // The id was found under "a" and the title under "b", so the search is not limited to the
        // object that holds the type.
        Assert.Equal(("9", "深处"), (p.ScheduleId, p.EventTitle));
    }

    /// <summary>
    /// Compares the normal popup, which scales up while it shows, with a replacement that has only
    /// a plain transform.
    /// </summary>
    [Fact]
    public void The_popup_grows_through_its_overshoot_and_one_without_a_ui_rectangle_waits_out_the_show_at_its_start_scale()
    {
        var panel = Open();
        const string push = "{\"type\":\"schedule_remind\",\"schedule_id\":3,\"event_at\":\"2026-03-10 09:30\"}";
        Assert.True(SchedulePanelController.TryShowTuvelReminderFromNotification(push));
        ui.Advance(0.1f);
        // After 0.1 the scale must be clearly above its start; the margin of 0.01 rules out a
        // popup that has not moved.
        Assert.True(panel.tuvelRemindPop!.transform.localScale.X > panel.tuvelPopupStartScale + 0.01f);
        panel.HideTuvelRemindPopImmediate();

        // An object created this way has no UI rectangle, and the popup's child texts and buttons
        // are missing too.
        var plain = new GameObject("PlainRemindPop");
        plain.transform.SetParent(panel.tuvelRemindPop.transform.parent, false);
        plain.SetActive(false);
        panel.tuvelRemindPop = plain;
        Assert.True(SchedulePanelController.TryShowTuvelReminderFromNotification(push));
        ui.Advance(0.1f);
        // At the same moment as before the scale is still at its start, compared to four decimals,
        // though the object is already active.
        Assert.Equal(panel.tuvelPopupStartScale, plain.transform.localScale.X, 4);
        Assert.True(plain.activeInHierarchy);
        ui.Advance(0.3f);
        // Once the show time is over, scale and opacity are both 1. The object was created without
        // a CanvasGroup, so showing it has added one.
        Assert.Equal((1f, 1f), (plain.transform.localScale.X, plain.GetComponent<CanvasGroup>()!.alpha));
    }

    /// <summary>
    /// The fallback keeps the wheels fillable when no entry template is assigned, by copying an
    /// entry they already hold.
    /// </summary>
    [Fact]
    public void Without_a_wheel_entry_template_the_time_page_copies_one_from_its_own_wheels()
    {
        var panel = Open();
        var hours = panel.hourScrollView!.content!;
        // The copy needs something to copy, so an empty hour wheel is given one entry first.
        if (hours.childCount == 0) Nubero.UI.UIStyle.Label("Entry", hours, "09", 24f, Color.black, new Vector2(100f, 40f));
        panel.timeOptionItemPrefab = null;
        panel.ResolveReferences();
        var copy = panel.timeOptionItemPrefab!;
        Assert.Equal("TimeOptionItemTemplate_Runtime", copy.name);
        // The copy is inactive, so it does not appear as an entry of its own, and it sits under
        // the time page and not in a wheel.
        Assert.False(copy.activeSelf);
        Assert.Same(panel.timeForDayChoosePage!.transform, copy.transform.parent);
        // Found once: a second pass keeps it.
        panel.ResolveReferences();
        Assert.Same(copy, panel.timeOptionItemPrefab);
    }

    /// <summary>
    /// The page controls are searched for inside their own pages, so without the pages they stay
    /// null. The two close buttons are the exception.
    /// </summary>
    [Fact]
    public void Without_its_pages_the_sheet_finds_only_the_page_buttons_at_its_root_and_no_calendar_or_wheels()
    {
        var panel = Open();
        // The pages are renamed as well as unassigned, since a lookup by name would otherwise find
        // them again.
        panel.dayForMonthChoosePage!.name = "NoDayPage";
        panel.timeForDayChoosePage!.name = "NoTimePage";
        (panel.dayForMonthChoosePage, panel.timeForDayChoosePage) = (null, null);
        (panel.monthSubtractButton, panel.monthAddButton, panel.titleText, panel.legacyTitleText, panel.dateGrid) = (null, null, null, null, null);
        (panel.hourScrollView, panel.minuteScrollView, panel.dayPageCloseButton, panel.timePageCloseButton) = (null, null, null, null);
        panel.ResolveReferences();
        Assert.Null(panel.dayForMonthChoosePage);
        Assert.Null(panel.timeForDayChoosePage);
        Assert.All(new object?[] { panel.monthSubtractButton, panel.monthAddButton, panel.titleText, panel.legacyTitleText, panel.dateGrid, panel.hourScrollView, panel.minuteScrollView }, Assert.Null);
        // Both close buttons are found without their pages, by a search that starts at the sheet's
        // root.
        Assert.NotNull(panel.dayPageCloseButton);
        Assert.NotNull(panel.timePageCloseButton);
    }

    [Theory]
    [InlineData("{\"type\":\"schedule_remind\",\"event_title\":\" 喝水 \",\"content\":\"该喝水了\"}", "喝水")]
    [InlineData("{\"type\":\"schedule_remind\",\"content\":\"该喝水了\"}", "该喝水了")]
    [InlineData("{\"type\":\"schedule_remind\",\"title\":\"Nubero\"}", "日程提醒")]
    public void Without_a_local_row_the_reminder_is_named_by_its_event_title_then_its_body(string text, string name)
    {
        Assert.True(SchedulePanelController.TryParseScheduleReminderNotification(text, out var p));
        // The null stands for no local row. The trimmed event title comes first, then the content.
        // A bare "title" is not used, so the third case ends with the fixed name "日程提醒".
        Assert.Equal(name, SchedulePanelController.ResolveTuvelReminderScheduleName(null, p));
    }

    /// <summary>
    /// Android asks for notification permission at run time from level 33 on. Level 32 therefore
    /// shows no prompt, while 34 does unless the permission is already granted.
    /// </summary>
    [Theory]
    [InlineData(32, false, false)]
    [InlineData(34, true, false)]
    [InlineData(34, false, true)]
    [InlineData(-1, false, true)]
    public void The_permission_prompt_is_shown_once_per_answer_where_the_level_needs_it(int sdk, bool granted, bool prompts)
    {
        var panel = Open();
        // Without the version class the level cannot be read. That case must still prompt when the
        // permission is denied.
        if (sdk < 0) NativeBridge.Unregister("android.os.Build$VERSION");
        else DeviceSettings.Override(sdkLevel: sdk);
        PermissionService.Desktop!.SetAnswer(Permission.PostNotifications, granted ? PermissionAnswer.Granted : PermissionAnswer.Denied);
        panel.TryShowNotificationPermissionPromptOnce();
        Assert.Equal(prompts, panel.IsRemindPermissionRequestPopOpen());
        if (!prompts) return;
        // The push service's counter is read before confirming, because the last check is for
        // exactly one request more.
        int before = ((LocalPushService)PushService.Current).PermissionRequests;
        panel.ConfirmRemindPermissionRequest();
        // The panel itself writes no consent; the desktop push service takes the yes to its request as consent.
        Assert.True(PushConsentGate.IsGranted);
        Assert.Equal(1, PlayerPrefs.GetInt(SchedulePanelController.NotificationPermissionPromptedKey, 0));
        Assert.Contains(Permission.PostNotifications, PermissionService.Desktop.Requests);
        Assert.Equal(before + 1, ((LocalPushService)PushService.Current).PermissionRequests);
        // The answer has been stored under the prompted key, so a second try shows nothing.
        panel.TryShowNotificationPermissionPromptOnce();
        Assert.False(panel.IsRemindPermissionRequestPopOpen());
    }

    /// <summary>
    /// Follows a chat draft from the filled sheet through the save to the stored card, then checks
    /// how cards are merged and limited.
    /// </summary>
    [Fact]
    public void A_draft_opens_the_sheet_filled_in_and_its_save_leaves_one_card_per_title_and_time()
    {
        var panel = Open();
        // Hidden first, so the draft itself has to bring the panel back along with the sheet.
        panel.Hide();
        SchedulePanelController.ScheduleCreatedInfo? created = null;
        backend.On("POST", "/api/schedules", BackendReply.Envelope(Dto(11, "体检", "2026-03-12 08:00:00", remind: 1440, rule: "weekly")));
        panel.ShowAddSchedulePanelWithDraft("体检", "2026-3-12 8:0", 1440, "weekly", i => created = i, 1, "t", backend.BaseUrl);
        ui.Advance(0.5f);
        Assert.Equal("体检", SheetNameText());
        // The unpadded "2026-3-12 8:0" is read as March 12, 08:00, and written out with its
        // weekday.
        Assert.Equal("2026年3月12日 星期四 08:00", ui.TextOf("DayAndTimeText"));
        // The draft's 1440 minutes are one full day, hence "提前1天".
        Assert.Equal("提前1天", ui.TextOf("RemindTimeText"));
        Assert.Equal("每周", ui.TextOf("RepeatTimeText"));
        panel.ConfirmAddSchedulePanel();
        Assert.True(Until(() => created != null));
        Assert.Equal(11, created!.ScheduleId);
        var cards = SchedulePanelController.LoadConfirmedAiScheduleCards(1);
        Assert.Equal(("体检", "2026-03-12 08:00", 1440, "weekly", 11L), (cards[0].title, cards[0].event_at, cards[0].remind_offset_min, cards[0].repeat_rule, cards[0].schedule_id));

        // The same title and time update that card; 50 cards at most, the latest times kept.
        SchedulePanelController.SaveConfirmedAiScheduleCard(1, created, "");
        Assert.Single(SchedulePanelController.LoadConfirmedAiScheduleCards(1));
        for (int i = 0; i < 60; i++)
        {
            var info = SchedulePanelController.BuildScheduleCreatedInfo("2026-04-01", "10:00", "卡" + i, "不提醒", "不重复");
            info.EventAt = new DateTime(2026, 4, 1).AddDays(i);
            // The card takes its schedule id from the response text passed here, so ids run from
            // 100 to 159.
            SchedulePanelController.SaveConfirmedAiScheduleCard(1, info, "{\"data\":{\"id\":" + (100 + i) + "}}");
        }
        cards = SchedulePanelController.LoadConfirmedAiScheduleCards(1);
        Assert.Equal(50, cards.Count);
        // One card exists and 60 are added, 61 in all. The 11 earliest go: the one of March 12 and
        // 卡0 to 卡9, which leaves 卡10 first.
        Assert.Equal("卡10", cards[0].title);
        Assert.Equal(159, cards[^1].schedule_id);
        // Cards are kept apart by the first argument, so the 50 saved under 1 do not appear under
        // 2.
        Assert.Empty(SchedulePanelController.LoadConfirmedAiScheduleCards(2));
    }

    /// <summary>
    /// Answers only once the gate task completes, so a test decides the order in which replies
    /// arrive. The data goes into the envelope as it stands and must already be valid JSON.
    /// </summary>
    static BackendReply HeldEnvelope(Task gate, string dataJson) => BackendReply.Custom(async ctx =>
    {
        await gate;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync("{\"code\":200,\"message\":\"success\",\"data\":" + dataJson + "}");
    });

    /// <summary>
    /// A token refresh for the same user must not count as a change of account, or the save's reply
    /// would be dropped and the draft never confirmed.
    /// </summary>
    [Fact]
    public void The_daily_token_refresh_landing_while_a_draft_is_saved_leaves_the_save_its_reply()
    {
        // The app's clock is on another day than the stored refresh day: the sign-in refreshes the token.
        var refreshed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Asynchronous continuations keep the backend's reply code from running inside SetResult
        // on the test's own thread.
        var saved = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        string newToken = backend.State.IssueToken(backend.State.DemoUser.Uid);
        backend.On("POST", ShellEndpoints.TokenRefresh, HeldEnvelope(refreshed.Task, "{\"token\":\"" + newToken + "\",\"token_expire\":\"\"}"));
        backend.On("POST", "/api/schedules", HeldEnvelope(saved.Task, "{\"id\":12,\"title\":\"复诊\",\"event_at\":\"2026-03-12 08:00:00\",\"repeat_rule\":\"none\"}"));
        var panel = Open();
        panel.Hide();
        SchedulePanelController.ScheduleCreatedInfo? created = null;
        panel.ShowAddSchedulePanelWithDraft("复诊", "2026-3-12 8:0", null, "none", i => created = i, 1, "t", backend.BaseUrl);
        ui.Advance(0.5f);
        panel.ConfirmAddSchedulePanel();
        // Both requests must be in flight before either gate opens, otherwise the refresh would
        // not fall in the middle of the save.
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/schedules").Count == 1 && backend.RequestsTo("POST", ShellEndpoints.TokenRefresh).Count == 1));

        // The same user's new token arrives first; the schedule's reply after it is still this session's.
        refreshed.SetResult();
        Assert.True(Until(() => HttpConfig.Token == newToken));
        // Released only after the new token is in use, so the save was sent under the old token
        // and is answered under the new one.
        saved.SetResult();
        Assert.True(Until(() => created != null));
        Assert.Equal(12, created!.ScheduleId);
        Assert.Single(SchedulePanelController.LoadConfirmedAiScheduleCards(1));
    }

    /// <summary>
    /// Checks the create that goes straight to the backend without the sheet: which token it uses,
    /// what it sends, and when it stores a card.
    /// </summary>
    [Fact]
    public void The_direct_create_leaves_out_no_reminder_and_succeeds_only_on_an_envelope_success()
    {
        var panel = Open();
        // The chat test token preference comes after the given token and before the stored one, in every build.
        PlayerPrefs.SetString(SchedulePanelController.TestTokenPreference, " test-only ");
        Assert.False(AppEnvironmentConfig.Current.IsTestBuild);
        // A token of spaces counts as missing, so the preference is used, and its own spaces are
        // trimmed.
        Assert.Equal("test-only", SchedulePanelController.ResolveDirectCreateToken(" "));
        Assert.Equal("given", SchedulePanelController.ResolveDirectCreateToken(" given "));
        PlayerPrefs.DeleteKey(SchedulePanelController.TestTokenPreference);
        // The preference is deleted, which leaves the stored token as the last choice.
        Assert.Equal(HttpConfig.Token.Trim(), SchedulePanelController.ResolveDirectCreateToken(""));
        var info = SchedulePanelController.BuildScheduleCreatedInfo("2026-03-12", "08:00", "复诊", "不提醒", "不重复");

        backend.On("POST", "/api/schedules", BackendReply.Json("{\"code\":500,\"message\":\"no\"}"));
        // The base address ends in a slash here and not in the second call. Both must reach the
        // same route.
        panel.StartScheduleBackendCreate(info, 2, "given", backend.BaseUrl + "/");
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/schedules").Count == 1));
        Assert.True(Settled());
        // The reply is readable JSON with code 500 in its body, and that alone must keep the card
        // from being saved.
        Assert.Empty(SchedulePanelController.LoadConfirmedAiScheduleCards(2));
        var sent = backend.RequestsTo("POST", "/api/schedules")[0];
        // "不提醒" leaves the reminder offset out of the body, where an offset of 0 would mean a
        // reminder at the event time.
        Assert.Equal("{\"title\":\"复诊\",\"event_at\":\"2026-03-12 08:00\",\"repeat_rule\":\"none\",\"character_id\":2}", sent.BodyText);
        Assert.Equal("Bearer given", sent.Header("Authorization"));

        backend.On("POST", "/api/schedules", BackendReply.Envelope(new { id = 77 }));
        panel.StartScheduleBackendCreate(info, 2, "", backend.BaseUrl);
        Assert.True(Until(() => SchedulePanelController.LoadConfirmedAiScheduleCards(2).Count == 1));
        // The card carries the id from the reply's data, which the info object built above did not
        // have.
        Assert.Equal(77, SchedulePanelController.LoadConfirmedAiScheduleCards(2)[0].schedule_id);
    }

    /// <summary>
    /// While a schedule panel exists, the older panel must leave its own page alone and only pass
    /// the show request on.
    /// </summary>
    [Fact]
    public void The_older_panel_leaves_the_sheet_to_the_schedule_panel_and_shows_it()
    {
        var panel = Open();
        panel.Hide();
        var old = new GameObject("OlderSchedulePanel").AddComponent<ScheduleReminderPanel>();
        var addPage = new GameObject("OldAddPage");
        old.addSchedulePanel = addPage;
        old.Initialize(UIPanelManager.Instance);
        Assert.True(ScheduleReminderPanel.ShouldDeferToSchedulePanelController);
        old.HideSchedulePanel();
        // Hiding the older panel would normally close its page; the page is still active, so the
        // call was left to the newer panel.
        Assert.True(addPage.activeSelf);
        old.ShowSchedulePanel();
        Assert.True(Until(() => panel.IsOpen));
    }

    /// <summary>
    /// A push can arrive before the home scene exists. The call returns false, but the payload is
    /// kept and shown when a panel appears.
    /// </summary>
    [Fact]
    public void A_reminder_that_comes_before_any_schedule_panel_is_shown_once_one_exists()
    {
        var payload = ScheduleRoutes.ReminderPayload(5, "早睡", new DateTime(2026, 3, 10, 22, 0, 0));
        Assert.False(SchedulePanelController.TryShowTuvelReminderFromNotification(payload));
        BootSignedIn();
        Assert.True(Until(() => Panel.IsTuvelRemindPopOpen()));
        // The name and time come from the payload alone, since the schedules table is empty in
        // this test.
        Assert.Equal("早睡", PopupText("RemindContentText"));
        Assert.Equal("22:00", PopupText("TimeText"));
    }

    /// <summary>
    /// The chat shows the sheet by moving it under the backdrop's holder. The move must not shift
    /// it on screen, and releasing the backdrop must return it to its old parent.
    /// </summary>
    [Fact]
    public void The_chat_backdrop_takes_the_sheet_in_place_and_gives_it_back()
    {
        var panel = Open();
        panel.ShowAddSchedulePanelWithDraft("体检", "2026-3-12 8:0", null, "none", _ => { }, 1, "t", backend.BaseUrl);
        ui.Advance(0.5f);
        var sheet = panel.addSchedulePanel!;
        var before = ui.ScreenCorners("AddSchedulePanel");
        var home = sheet.transform.parent;
        // The backdrop differs from the canvas in size and position, so a sheet that kept only its
        // local position would visibly jump.
        var backdropRt = UiDriver.CreateRect("ChatBackdrop", EngineObject.FindObjectOfType<Canvas>()!.transform, new Vector2(300f, 400f), new Vector2(120f, -80f));
        var backdrop = backdropRt.gameObject.AddComponent<NativeChatPopupBackdropView>();

        panel.BeginNativeChatPresentation(backdrop);
        Assert.Equal(2, backdrop.PresentedCount);
        Assert.Equal(NativeChatPopupBackdropView.HolderName, sheet.transform.parent!.name);
        ui.Frame();
        var after = ui.ScreenCorners("AddSchedulePanel");
        for (int i = 0; i < 4; i++)
        {
            // The corners must agree when rounded to one decimal, which leaves room for float
            // error from the change of parent.
            Assert.Equal(before[i].X, after[i].X, 1);
            Assert.Equal(before[i].Y, after[i].Y, 1);
        }

        panel.EndNativeChatPresentation();
        ui.Advance(0.3f);
        Assert.False(panel.IsAddSchedulePanelOpen());
        Assert.False(panel.remindPermissionRequestPop!.activeSelf);
        backdrop.Release();
        // The original parent returns only through Release, which is called after the presentation
        // has ended and the sheet has closed.
        Assert.Same(home, sheet.transform.parent);

        // A popup without a layout parent is refused; none is ignored.
        backdrop.PresentLegacyPopup(null);
        Assert.Throws<InvalidOperationException>(() => backdrop.PresentLegacyPopup(new GameObject("Loose")));
    }

    /// <summary>
    /// The two rows must not open the pages directly, so binding has to take away listeners that
    /// are already there.
    /// </summary>
    [Fact]
    public void Binding_leaves_the_day_and_time_rows_without_the_panels_page_openers()
    {
        var panel = Open();
        var canvas = UiDriver.CreateCanvas();
        var day = UiDriver.CreateRect("ChangeDayButton", canvas.transform, new Vector2(100f, 40f)).gameObject.AddComponent<Button>();
        var time = UiDriver.CreateRect("ChangeTimeButton", canvas.transform, new Vector2(100f, 40f)).gameObject.AddComponent<Button>();
        // These are the panel's own page openers, attached as an earlier binding might leave them.
        // With a count of 0 after binding, they were removed and nothing was put in their place.
        day.onClick.AddListener(panel.ShowDayForMonthChoosePage);
        time.onClick.AddListener(panel.ShowTimeForDayChoosePage);
        (panel.changeDayButton, panel.changeTimeButton) = (day, time);
        panel.BindButtons();
        Assert.Equal((0, 0), (day.onClick.listenerCount, time.onClick.listenerCount));
    }
}
