/*
 * Opens the footprint timeline from the city map as a user does and checks how its pages load,
 * group by day and recover from failures. `OpenTimeline` fixes the presenter's clock, signs in,
 * waits for the map and taps through to the page, so timeline replies must be scripted before it.
 * `Item` and `TimelinePage` build those replies, which are given out in turn, the last one again
 * and again. `Headers` and `Entries` sort the page's spawned objects by name. The last two tests
 * call the label and dash calculations directly, without opening a page.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Platform.WebView;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The footprint timeline page from the map's footprint button, against scripted timeline pages.</summary>
public class CheckinTimelineTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CheckinTimelineTests(BackendFixture backend) : base(backend) { }

    static AMapWebViewMapTest View => GameObject.FindObjectOfType<AMapWebViewMapTest>()!;
    /// <summary>
    /// Takes the newest live web view and throws when there is none, so waits check `Live.Count`
    /// first.
    /// </summary>
    static DesktopWebView Web => DesktopWebView.Live.Last();
    static CheckinTimelineUI? Page => GameObject.FindObjectOfType<CheckinTimelineUI>();
    /// <summary>
    /// The form in which the web view gets a blocked rectangle: x, y, width and height, here the
    /// whole window.
    /// </summary>
    static string FullScreen => "0,0," + Screen.width + "," + Screen.height;

    /// <summary>
    /// A spawned object whose name does not begin with "Item_" is taken for a day header. Objects
    /// already destroyed compare equal to null and are skipped.
    /// </summary>
    static string[] Headers(CheckinTimelineUI page) =>
        page.Spawned.Where(g => g != null && !g.name.StartsWith("Item_", StringComparison.Ordinal)).Select(g => g.GetComponentInChildren<RichText>(true)!.text).ToArray();

    static string[] Entries(CheckinTimelineUI page) => page.Spawned.Where(g => g != null && g.name.StartsWith("Item_", StringComparison.Ordinal)).Select(g => g.name).ToArray();

    /// <summary>
    /// The timestamp carries the 27th whatever day the entry is listed under; the tests read the
    /// day from the group's date and the hour from `time`.
    /// </summary>
    static object Item(int id, string name, string? address, string time) =>
        new { type = "checkin", id, spot_id = 1, spot_name = name, address, time, timestamp = "2026-12-27 " + time + ":00" };

    /// <summary>
    /// `more` and `cursor` say whether another page follows and from where; a day may come with no
    /// items.
    /// </summary>
    static BackendReply TimelinePage(bool more, string cursor, params (string date, object[] items)[] days) =>
        BackendReply.Envelope(new { data = days.Select(d => new { d.date, d.items }).ToArray(), has_more = more, next_cursor = cursor });

    void OpenTimeline()
    {
        // Noon of the 27th in UTC+8, whatever the machine's clock says.
        CheckinTimelineUIPresenter.UtcNow = () => new DateTime(2026, 12, 27, 4, 0, 0, DateTimeKind.Utc);
        BootSignedIn();
        ui.Tap("CityMapButton");
        // Waits for the eight places, a known position and the end of the loading layer, so that
        // the tap on the footprint button meets a map at rest.
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.spots.Count == 8 && View.lastLocation != null && !ui.IsActive("AMapLoadingOverlay")));
        ui.Frame(3);
        ui.Tap("TraceButton");
        Assert.True(Until(() => Page != null && Page.gameObject.activeInHierarchy));
    }

    // Pulls the list up past its end, as a finger does.
    void ScrollToEnd(CheckinTimelineUI page)
    {
        // Engine coordinates start at the bottom: the finger goes from 30% to 70% of the height,
        // which pulls the content up. The half second afterwards lets the list spring back and the
        // request start.
        var from = new Vector2(Screen.width / 2f, Screen.height * 0.3f);
        ui.Drag(from, from + new Vector2(0f, Screen.height * 0.4f));
        ui.Advance(0.5f);
    }

    [Fact]
    public void Pages_add_to_the_list_a_continued_day_keeps_one_header_and_a_later_pages_failure_only_tips()
    {
        // A device in UTC: the entries' times are the server's texts as sent, the day headers the server's calendar.
        DeviceClock.Zone = TimeZoneInfo.Utc;
        // Three answers in turn: two entries on the 27th; a third for the same day, one for the
        // 26th and an empty 25th; then a failure with HTTP status 500 and a blank message.
        backend.On("GET", CheckinApiClient.TimelinePath,
            TimelinePage(true, "2", ("2026-12-27", new[] { Item(1, "城市广场", "东长安街 1 号", "10:05"), Item(2, "老槐树", "南池子大街", "09:40") })),
            TimelinePage(true, "4", ("2026-12-27", new[] { Item(3, "钟楼", "", "08:00") }), ("2026-12-26", new[] { Item(4, "小书店", "西街", "20:10") }),
                ("2026-12-25", Array.Empty<object>())),
            BackendReply.Envelope(null, code: 500, message: "", status: 500));
        OpenTimeline();
        var page = Page!;
        Assert.True(Until(() => Entries(page).Length == 2));
        Assert.Equal(new[] { "今天" }, Headers(page));
        Assert.False(page.stateText!.gameObject.activeSelf);
        Assert.True(page.railRoot!.activeSelf);
        // The page belongs to the engine: the map takes no touch while it is open.
        ui.Frame(2);
        Assert.Equal(FullScreen, Web.touchBlockingRects);

        ScrollToEnd(page);
        Assert.True(Until(() => Entries(page).Length == 4));
        // The third entry went under the 今天 header already there, and the empty 25th got no
        // header.
        Assert.Equal(new[] { "今天", "昨天" }, Headers(page));
        Assert.Equal(new[] { "10:05", "09:40", "08:00" }, new[] { 1, 2, 3 }.Select(id =>
            page.Spawned.Single(g => g.name == "Item_checkin_" + id).GetComponent<CheckinTimelineItemView>()!.timeText!.text));
        var bare = page.Spawned.Single(g => g.name == "Item_checkin_3").GetComponent<CheckinTimelineItemView>()!;
        Assert.Equal(CheckinTimelineItemView.MissingAddress, bare.addressText!.text);
        // An entry without an address shows the substitute text and cannot be pressed.
        Assert.False(bare.rootButton!.interactable);

        // The recorder covers just this scroll; the blank server message is replaced by the
        // general failure text.
        using (var tips = new TipRecorder())
        {
            ScrollToEnd(page);
            Assert.True(Until(() => tips.Contains("操作失败，请稍后重试")));
        }
        // The failure released the guard: while the list still settles at its end it may ask again; once it
        // rests nothing more is asked, and scrolling again retries.
        ui.Advance(3f);
        Assert.True(Settled());
        // Counted after the list rests, because the number of requests made while it settles is
        // not fixed.
        int asked = backend.RequestsTo("GET", CheckinApiClient.TimelinePath).Count;
        ui.Advance(3f);
        Assert.True(Settled());
        Assert.Equal(4, Entries(page).Length);
        Assert.False(page.stateText!.gameObject.activeSelf);
        Assert.Equal(asked, backend.RequestsTo("GET", CheckinApiClient.TimelinePath).Count);
        ScrollToEnd(page);
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.TimelinePath).Count > asked));

        ui.Tap(page.closeButton!.gameObject);
        ui.Advance(0.6f);
        // A closed page may be destroyed or merely inactive; the null check accepts both.
        Assert.False(page != null && page.gameObject.activeInHierarchy);
        ui.Frame(2);
        // Closing has to give touches back to the map, or it would stay on screen without
        // reacting.
        Assert.NotEqual(FullScreen, Web.touchBlockingRects);
    }

    [Fact]
    public void A_later_page_that_fails_is_asked_again_by_the_next_scroll_at_the_end_and_not_before()
    {
        backend.On("GET", CheckinApiClient.TimelinePath,
            TimelinePage(true, "2", ("2026-12-27", new[] { Item(1, "城市广场", "东长安街 1 号", "10:05") })),
            BackendReply.Envelope(null, code: 500, message: "", status: 500));
        // Records from before the opening, since a list of one entry is too short to scroll and
        // asks for its second page right away.
        using var tips = new TipRecorder();
        {
            OpenTimeline();
            var page = Page!;
            // The short list asks for the next page at once; it fails with a tip and the entry stays.
            Assert.True(Until(() => tips.Count == 1) && Settled());
            int Asked() => backend.RequestsTo("GET", CheckinApiClient.TimelinePath).Count;
            int asked = Asked();

            // Nothing scrolls: nothing more is asked.
            ui.Advance(2f);
            Assert.True(Settled());
            // Two seconds of rest add no request, so a failed page is not retried on a timer.
            Assert.Equal(asked, Asked());

            // A finger that pulls the list past its end asks again (the guard was released with the failure).
            var from = new Vector2(Screen.width / 2f, Screen.height * 0.3f);
            // The pull is made step by step, five moves of 8% of the height with a frame after
            // each, so the list sees a finger travelling 40% up.
            Input.InjectMouseButton(0, true, from);
            ui.Frame();
            for (int i = 1; i <= 5; i++)
            {
                Input.InjectMousePosition(from + new Vector2(0f, Screen.height * 0.08f * i));
                ui.Frame();
            }
            Input.InjectMouseButton(0, false, from);
            // The last scripted reply repeats, so the retry fails as well and brings a second tip.
            // Waiting for the answers keeps late ones out of the next test.
            Assert.True(Until(() => Asked() > asked && tips.Count >= 2 && backend.Requests.All(r => r.Answered)) && Settled());
            Assert.Single(page.Spawned, o => o.name.StartsWith("Item_", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_first_page_that_fails_says_why_in_the_list_and_an_empty_answer_says_there_is_nothing_yet()
    {
        // The first reply fails with code 1404 and no message, which the page turns into its own
        // text. The second succeeds with a day that has no items.
        backend.On("GET", CheckinApiClient.TimelinePath, BackendReply.Envelope(null, code: 1404, message: ""),
            TimelinePage(false, "", ("2026-12-27", Array.Empty<object>())));
        OpenTimeline();
        var page = Page!;
        Assert.True(Until(() => page.stateText!.text == "内容不存在或已下架"));
        Assert.Empty(Entries(page));
        // Reopening retries from the first page.
        page.TimelinePresenter!.Reload();
        Assert.True(Until(() => page.stateText!.text == CheckinTimelineUIPresenter.EmptyMessage));
        // The day without items counts as an empty timeline: no header is spawned, and the rail is
        // hidden with the list.
        Assert.Empty(page.Spawned);
        Assert.False(page.railRoot!.activeSelf);
    }

    /// <summary>
    /// Today is the 27th here, so the 26th is 昨天, but the same day a year earlier is written as
    /// 12月26日. Month 13 is no date and comes back as sent; null gives an empty label.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27", "今天")]
    [InlineData("2026-12-26", "昨天")]
    [InlineData("2026-03-07", "3月7日")]
    [InlineData("2025-12-26", "12月26日")]
    [InlineData("2026-13-01", "2026-13-01")]
    [InlineData(null, "")]
    public void Day_labels_follow_the_servers_utc8_calendar(string? date, string label) =>
        // 2026-12-26 17:30 UTC is already the 27th in UTC+8.
        Assert.Equal(label, CheckinTimelineUIPresenter.FormatDateLabel(date, new DateTime(2026, 12, 26, 17, 30, 0, DateTimeKind.Utc)));

    [Fact]
    public void The_rail_draws_its_dashes_from_the_top_and_cuts_the_last_one_at_the_bottom()
    {
        // Arguments are top, bottom, dash and gap. From 100 a dash of 6 covers 94 to 100, the next
        // starts 26 lower at 74, then 48 and 22; the one after would start at -4, below the
        // bottom.
        Assert.Equal(new[] { (94f, 100f), (68f, 74f), (42f, 48f), (16f, 22f) }, CheckinTimelineRailGraphic.DashSpans(100f, 0f, 6f, 20f));
        // A dash of 30 from 10 would end at -20 and is cut at 0.
        Assert.Equal(new[] { (0f, 10f) }, CheckinTimelineRailGraphic.DashSpans(10f, 0f, 30f, 5f));
        Assert.Empty(CheckinTimelineRailGraphic.DashSpans(0f, 0f, 6f, 20f));
    }
}
