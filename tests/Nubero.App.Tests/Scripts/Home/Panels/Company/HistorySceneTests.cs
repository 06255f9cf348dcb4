/*
 * Follows companionship sessions into the history pages: the calendar, the day's timeline and the
 * share poster. The constructor sets the clocks, empties the session table and redirects pictures
 * to a temporary folder. The tests then boot signed in and either play a session with
 * RunWorkSession or script the backend's replies before the pages ask for them. Since replies
 * arrive while frames run, many waits advance the UI inside their condition.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform;
using Nubero.Platform.Countdown;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The companionship history on the real home scene: calendar, day timeline and poster, after real sessions.</summary>
public class HistorySceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    /// <summary>
    /// Also decides what counts as today: in China time it is the 10th, so the 20th is a future day
    /// and the day page has no next day to offer.
    /// </summary>
    DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// A new folder name for each test instance, so the count of saved posters is not disturbed by
    /// another test or an earlier run.
    /// </summary>
    readonly string pictures = Path.Combine(Path.GetTempPath(), "nubero-history-pictures", Guid.NewGuid().ToString("N"));

    public HistorySceneTests(BackendFixture backend) : base(backend, render: true)
    {
        // Both clocks read the same field, so the session and the desktop countdown agree whenever
        // Pass moves it.
        CompanionshipClock.UtcNow = () => now;
        DesktopCountdowns.NowUtcMs = () => new DateTimeOffset(now).ToUnixTimeMilliseconds();
        // The backend fixture is shared by the tests of this class; sessions left by one would
        // change the totals and ticks seen by the next.
        backend.State.Store.Write(db => db.Exec("DELETE FROM companion_sessions"));
        DeviceSettings.Override(picturesDir: pictures);
    }

    void Pass(TimeSpan span)
    {
        // The clock moves before the frames run, so a countdown whose end was passed finishes
        // within this call.
        now += span;
        ui.Advance(0.2f);
    }

    /// <summary>The day page's timeline rows, top first.</summary>
    CompanionshipDayDetailItem[] DayRows()
    {
        var content = ui.Get<CompanionshipDayDetailPage>("CompanionshipDayDetailPage").content!;
        // Follows the child order and includes inactive rows, so callers that need a visible row
        // check that themselves. Children are expected to carry the item component.
        return Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).GetComponent<CompanionshipDayDetailItem>()!).ToArray();
    }

    static bool Shown(string text) => GameObject.FindObjectsOfType<RichText>().Any(t => t.isActiveAndEnabled && t.text == text);

    void OpenCompany()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_company");
        ui.Advance(0.5f);
    }

    /// <summary>
    /// Leaves one finished 25-minute work session at the backend. The clock runs 26 minutes to get
    /// past the end, the confirming tap sends the report, and the last tap dismisses the reward.
    /// Needs a signed-in home scene.
    /// </summary>
    void RunWorkSession()
    {
        OpenCompany();
        ui.Tap("StudyBtn");
        ui.Advance(0.5f);
        ui.Tap("ConfirmBTN");
        ui.Advance(0.6f);
        ui.Tap("StartBtn");
        Pass(TimeSpan.FromMinutes(26));
        ui.Tap("SingleConfirmBTN");
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/companion/sessions").Count >= 1));
        ui.Advance(0.5f);
        ui.Tap(new Vector2(375, 300));
        ui.Advance(1f);
    }

    [Theory]
    [MemberData(nameof(WindowSizes.PhoneLaptopAndDesktop), MemberType = typeof(WindowSizes))]
    public void The_back_button_and_title_of_both_pages_stand_apart_from_what_lies_below_them(int width, int height)
    {
        // Sized before booting, so the scene is laid out for this window from the start.
        Screen.SetSize(width, height);
        BootSignedIn();
        OpenCompany();
        ui.Tap("detailsBtn");
        Assert.True(Until(() => ui.IsActive("CompanionshipHistoryPage")));
        ui.Advance(0.5f);
        AssertTopClear("CompanionshipHistoryPage", "HistoryBackButton", "CalendarCard");
        // The poster's pair of buttons takes the very place of the page's pair: none shows half beside the other.
        ui.Tap("HistoryShareButton");
        ui.Advance(0.5f);
        Assert.True(ui.IsActive(CompanionshipSharePreviewPanelView.UiName));
        // Brings the layout up to date, so the rectangles measured next are the current ones.
        Canvas.ForceUpdateCanvases();
        Shot($"history_poster_{width}x{height}");
        var poster = ui.Get<CompanionshipSharePreviewPanelView>(CompanionshipSharePreviewPanelView.UiName);
        var history = ui.Get<CompanionshipHistoryPage>("CompanionshipHistoryPage");
        foreach (var (above, below) in new[] { (poster.saveButton!, history.dayDetailsButton!), (poster.shareButton!, history.shareButton!) })
        {
            var (a, b) = (UiRects.WorldRect(above.transform), UiRects.WorldRect(below.transform));
            // Comparing both corners to within one unit checks position and size together.
            Assert.True(Vector2.Distance(a.min, b.min) < 1f && Vector2.Distance(a.max, b.max) < 1f, $"{above.name} {a} stands half over {below.name} {b} at {width}x{height}");
        }
        // The buttons must also stay clear of the poster they belong to.
        Assert.False(UiRects.WorldRect(poster.saveButton!.transform).Overlaps(UiRects.WorldRect(poster.transform.FindDeep("PreviewPanel")!)));
        ui.Tap(poster.closeButton!.gameObject);
        ui.Advance(0.5f);
        ui.Tap("DayDetailsButton");
        Assert.True(Until(() => ui.IsActive("CompanionshipDayDetailPage")));
        ui.Advance(0.5f);
        AssertTopClear("CompanionshipDayDetailPage", "DayBackButton", "PreviousDayButton", "DayDateText", "NextDayButton");

        // Measures the back button and the title against each named element. Those two are looked
        // up directly under the page, the others at any depth.
        void AssertTopClear(string page, string back, params string[] below)
        {
            Canvas.ForceUpdateCanvases();
            Shot($"{page}_{width}x{height}");
            var root = ui.Find(page).transform;
            var top = new[] { (name: back, r: UiRects.WorldRect(root.Find(back)!)), (name: "PageTitle", r: UiRects.WorldRect(root.Find("PageTitle")!)) };
            foreach (var name in below)
            {
                var r = UiRects.WorldRect(Under(root, name));
                foreach (var (n, t) in top)
                    Assert.False(t.Overlaps(r), $"{n} {t} overlaps {name} {r} at {width}x{height}");
            }
        }
    }

    /// <summary>
    /// Includes inactive objects and takes the first match; a missing name throws, so a renamed
    /// element fails the test instead of being skipped.
    /// </summary>
    static Transform Under(Transform root, string name) =>
        root.GetComponentsInChildren<Transform>(true).First(t => t.name == name);

    [Fact]
    public void A_finished_session_is_ticked_in_the_calendar_listed_on_its_day_and_saved_as_a_poster()
    {
        // A device in UTC: the session started at 01:30 on its clock (09:30 in China), filed under the China day (the 10th)
        // and listed at its China time, the clock of the day it is filed under.
        DeviceClock.Zone = TimeZoneInfo.Utc;
        BootSignedIn();
        RunWorkSession();

        OpenCompany();
        ui.Tap("detailsBtn");
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/companion/calendar").Count >= 1));
        ui.Advance(0.6f);
        Assert.True(ui.IsActive("CompanionshipHistoryPage"));
        var calendar = ui.Get<CompanionshipCalendarController>("CompanionshipHistoryPage");
        Shot("history_calendar0");
        Assert.Equal("2026年3月", calendar.monthText?.text);
        // Frames have to run while waiting, or the answered request would not reach the label.
        Assert.True(Until(() => { ui.Advance(0.1f); return ui.TextOf("MonthlyTotalText") == "1"; }));
        Assert.True(ui.Find("CalendarDateItem_10").transform.Find("Duigou")!.gameObject.activeSelf);
        Assert.False(ui.Find("CalendarDateItem_9").transform.Find("Duigou")!.gameObject.activeSelf);
        var history = calendar.HistoryController!;
        // Day total, work and rest in minutes: 25 = 25 + 0.
        Assert.Equal(("25", "25", "0"), (history.dailySummaryText!.text, history.workSummaryText!.text, history.restSummaryText!.text));
        Shot("history_calendar");

        // A future day of this month: the designed message, replaced again on the next ordinary day.
        ui.Tap("CalendarDateItem_20");
        ui.Advance(0.3f);
        Assert.True(Shown(CompanionshipHistoryController.FutureDateEmptyMessage));
        Assert.Equal("0", history.dailySummaryText!.text);
        ui.Tap("CalendarDateItem_9");
        Assert.True(Until(() => { ui.Advance(0.1f); return Shown("这一天还没有陪伴记录"); }));
        ui.Tap("CalendarDateItem_10");
        ui.Advance(0.5f);

        ui.Tap("DayDetailsButton");
        Assert.True(Until(() => { ui.Advance(0.1f); return DayRows().Length == 1; }));
        ui.Advance(0.5f);
        Assert.Equal("2026年3月10日", ui.TextOf("DayDateText"));
        var row = DayRows().Single();
        // DayRows includes hidden rows, so visibility is checked on its own. A lone row has no
        // dashed line, as there is nothing below it to join.
        Assert.True(row.gameObject.activeInHierarchy);
        Assert.Equal(("09:30", "陪我工作/学习", "25分钟", false), (row.timeText!.text, row.titleText!.text, row.durationText!.text, row.timelineDashedLine!.activeSelf));
        // The day shown is today, so there is no later day to go to.
        Assert.False(ui.Get<Button>("NextDayButton").interactable);
        Shot("history_day");

        // Two days back: empty, named after the companion; back to the calendar on that day.
        ui.Tap("PreviousDayButton");
        ui.Tap("PreviousDayButton");
        Assert.True(Until(() => { ui.Advance(0.1f); return ui.TextOf("EmptyState_Rtx") == "还没有陪伴记录，去和 Tuvel 一起开始吧～"; }));
        Assert.Equal("2026年3月8日", ui.TextOf("DayDateText"));
        // The back key leaves the day for the calendar.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(ui.IsActive("CompanionshipDayDetailPage"));
        Assert.True(ui.IsActive("CompanionshipHistoryPage"));
        // The calendar takes over the day reached on the day page, two before the 10th it was
        // opened from.
        Assert.Equal(new DateTime(2026, 3, 8), ui.Get<CompanionshipCalendarController>("CompanionshipHistoryPage").SelectedDate);

        // Share the 10th: the poster, then save it into the picture folder.
        ui.Tap("CalendarDateItem_10");
        ui.Advance(0.3f);
        ui.Tap(ui.Get<CompanionshipHistoryPage>("CompanionshipHistoryPage").shareButton!.gameObject);
        ui.Advance(0.5f);
        Assert.True(ui.IsActive(CompanionshipSharePreviewPanelView.UiName));
        var view = ui.Get<CompanionshipSharePreviewPanelView>(CompanionshipSharePreviewPanelView.UiName);
        // In order: the name with its @, the day, the day's minutes, the active days, the work
        // minutes and the rest minutes.
        Assert.Equal(("@" + PlayerPrefs.GetString("nickname", ""), "2026年3月10日", "25", "1", "25", "0"), (view.userNameText!.text, view.monthText!.text, view.dailyMinutesText!.text,
            view.activeDaysText!.text, view.workMinutesText!.text, view.restMinutesText!.text));
        Shot("history_poster");
        ui.Tap(view.saveButton!.gameObject);
        ui.Advance(0.3f);
        // When nothing was saved the folder may not exist; an empty list then lets Single report
        // the failure instead of GetFiles throwing.
        var saved = Directory.Exists(Path.Combine(pictures, "Nubero")) ? Directory.GetFiles(Path.Combine(pictures, "Nubero"), "companionship_share_*.png") : Array.Empty<string>();
        Assert.Single(saved);
        Assert.True(TipShown("分享图已保存到相册"));
        using var png = SkiaSharp.SKBitmap.Decode(saved[0]);
        Assert.True(png.Width > 100 && png.Height > 100);
        // The corner is fully transparent and the middle fully opaque, so the picture keeps its
        // alpha and is not blank.
        Assert.Equal(0, png.GetPixel(0, 0).Alpha);
        Assert.Equal(255, png.GetPixel(png.Width / 2, png.Height / 2).Alpha);
        // Saving hides both buttons while it works, so they have to be back once it is done.
        Assert.True(view.saveButton.gameObject.activeSelf && view.shareButton!.gameObject.activeSelf);

        // The poster closes by its own button; the back key then leaves the calendar for the Company sheet (it does
        // not close the sheet unseen under the page), whose close still works.
        ui.Tap(view.closeButton!.gameObject);
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(CompanionshipSharePreviewPanelView.UiName));
        Assert.True(ui.IsActive("CompanionshipHistoryPage"));
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(ui.IsActive("CompanionshipHistoryPage"));
        Assert.True(ui.IsActive("StudyBtn"));
        var company = ui.Get<CompanyPanelController>("CompanyRoot");
        Assert.True(company.IsOpen);
        ui.Tap("CloseBTN");
        ui.Advance(0.6f);
        Assert.False(company.IsOpen);
    }

    /// <summary>
    /// Builds one session as the backend would list it. The start must be in the form yyyy-MM-dd
    /// HH:mm:ss, because its first ten characters become the business day. Sessions made here share
    /// the id 1, so rows cannot be told apart by it.
    /// </summary>
    static object Session(string start, string type, long seconds) =>
        new { id = 1, companion_type = type, started_at = start, duration_seconds = seconds, biz_date = start[..10], reward_claimed = false };

    [Fact]
    public void Late_replies_are_dropped_the_timeline_is_sorted_and_a_failed_save_or_share_says_so()
    {
        DeviceClock.Zone = TimeZoneInfo.Utc;
        // The 9th answers late with a session; by then the 10th is chosen, which has two sessions in reverse order.
        backend.On("GET", "/api/companion/sessions?start_date=2026-03-09",
            BackendReply.Envelope(new { items = new[] { Session("2026-03-09 20:00:00", "work", 3000) }, total = 1, page = 1, page_size = 100 }).After(1500));
        backend.On("GET", "/api/companion/sessions?start_date=2026-03-10",
            BackendReply.Envelope(new { items = new[] { Session("2026-03-10 08:00:00", "rest", 119), Session("2026-03-10 07:00:00", "work", 30) }, total = 2, page = 1, page_size = 100 }));
        BootSignedIn();
        OpenCompany();
        ui.Tap("detailsBtn");
        ui.Advance(0.6f);
        var calendar = ui.Get<CompanionshipCalendarController>("CompanionshipHistoryPage");
        var history = calendar.HistoryController!;
        ui.Tap("CalendarDateItem_9");
        ui.Advance(0.1f);
        ui.Tap("CalendarDateItem_10");
        // The day holds 119 + 30 = 149 s, which is 2 whole minutes. The total is taken from the
        // seconds: work alone gives 0 and rest alone 1, which would add up to 1.
        Assert.True(Until(() => { ui.Advance(0.1f); return history.dailySummaryText!.text == "2"; }));
        // Waits until the late reply for the 9th has been answered and runs more frames, giving it
        // the chance to overwrite the 10th. Its 3000 s would show as 50 minutes.
        Assert.True(Until(() => backend.Requests.Count(r => r.Path == "/api/companion/sessions" && r.QueryString.Contains("2026-03-09") && r.Answered) == 1) && Settled());
        ui.Advance(0.5f);
        Assert.Equal(("2", "0", "1"), (history.dailySummaryText!.text, history.workSummaryText!.text, history.restSummaryText!.text));

        ui.Tap("DayDetailsButton");
        Assert.True(Until(() => { ui.Advance(0.1f); return DayRows().Length == 2; }));
        ui.Advance(0.5f);
        var rows = DayRows();
        // Server times are China wall clock, shown so under the China day (not as 23:00 of the day before in UTC).
        Assert.Equal(new[] { "07:00", "08:00" }, rows.Select(r => r.timeText!.text));
        // A row shows at least one minute, so 30 s reads as 1 although the summary counts it as 0;
        // 119 s is cut down to 1.
        Assert.Equal(new[] { "1分钟", "1分钟" }, rows.Select(r => r.durationText!.text));
        // The dashed line joins a row to the one below, so the last row has none. The work picture
        // comes first because the 07:00 session does.
        Assert.Equal(new[] { true, false }, rows.Select(r => r.timelineDashedLine!.activeSelf));
        Assert.Equal(new[] { true, false }, rows.Select(r => r.workStudyVisual!.activeSelf));

        // Shared from the day page: a share sheet that did not share asks to retry.
        var sheet = new Nubero.Platform.Share.OutboxShareSheet(Path.Combine(pictures, "outbox")) { result = Nubero.Platform.Share.ShareResult.NotShared };
        Nubero.Platform.Share.ShareSheet.Current = sheet;
        ui.Tap(ui.Get<CompanionshipDayDetailPage>("CompanionshipDayDetailPage").shareButton!.gameObject);
        ui.Advance(0.5f);
        var view = ui.Get<CompanionshipSharePreviewPanelView>(CompanionshipSharePreviewPanelView.UiName);
        Assert.Equal("2026年3月10日", view.monthText!.text);
        ui.Tap(view.shareButton!.gameObject);
        ui.Advance(0.3f);
        // The sheet was handed the poster once; the retry message comes from its result, not from
        // a failure to reach it.
        Assert.Single(sheet.Shares);
        Assert.True(TipShown("分享未完成，请重试"));

        // A picture folder that cannot be written: the copy lands in the data folder.
        File.WriteAllText(pictures + ".file", "");
        DeviceSettings.Override(picturesDir: pictures + ".file");
        ui.Tap(view.saveButton!.gameObject);
        ui.Advance(0.3f);
        // This message leaves out the album, unlike the one for a normal save, because the copy
        // went elsewhere.
        Assert.True(TipShown("分享图已保存"));
        Assert.Single(Directory.GetFiles(Application.persistentDataPath, "companionship_share_*.png"));

        // Hidden right after the tap: nothing is written and the buttons come back.
        foreach (var f in Directory.GetFiles(Application.temporaryCachePath, "companionship_share_*.png")) File.Delete(f);
        // Called directly with no frame before Hide, so the save is still pending when the view
        // goes away.
        view.SavePoster();
        Assert.False(view.saveButton.gameObject.activeSelf);
        view.Hide();
        ui.Advance(0.5f);
        Assert.True(view.saveButton.gameObject.activeSelf && view.shareButton.gameObject.activeSelf);
        Assert.Empty(Directory.GetFiles(Application.temporaryCachePath, "companionship_share_*.png"));
    }
}
