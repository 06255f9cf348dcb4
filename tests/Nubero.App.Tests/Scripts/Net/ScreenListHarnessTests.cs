/*
 * Crosses a table of screens with a table of odd lists and with the known bad replies, so a new
 * case is one more table row. Lists and Failures turn the tables into theory data, and each test
 * finds its Screen again by name. The test scripts the screen's route first and then calls
 * Prepare, so that requests made while the scene boots already get the scripted reply. Screen.Open
 * taps its way from the home screen and returns an Opened, whose delegates read the live screen
 * each time they are called. AssertUsable polls them, checks the log and closes the screen.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>
/// List screens of the real home scene fed odd lists: none, one, a thousand, empty and 5,000-character texts,
/// picture addresses that are not http/https or that do not decode. Each screen opens, shows what it can (of a
/// longer list than it keeps, the rows it keeps), logs no exception and closes again. The same screens fed a bad
/// reply say so where they show tips.
/// </summary>
public class ScreenListHarnessTests(BackendFixture backend) : HomeSceneTestBase(backend)
{
    /// <summary>
    /// Text and Picture receive the row's index. Picture also receives the backend, because a
    /// picture address on it is known only at run time.
    /// </summary>
    public sealed record Variant(string Name, int Count, Func<int, string> Text, Func<BackendFixture, int, string> Picture)
    {
        /// <summary>
        /// The test runner shows this name for the case.
        /// </summary>
        public override string ToString() => Name;
    }

    const string BrokenPicturePath = "/harness/broken.png";

    static string Plain(int i) => "名字" + i;

    static string NoPicture(BackendFixture b, int i) => "";

    /// <summary>
    /// Four rows with i % 4 use each of the four refused addresses once. The "?n=" part gives every
    /// undecodable picture its own address, so one row's result cannot stand in for another's.
    /// </summary>
    public static readonly Variant[] Variants =
    [
        new("no items", 0, Plain, NoPicture),
        new("one item with empty texts", 1, _ => "", NoPicture),
        new("a thousand items", 1000, Plain, NoPicture),
        new("texts of 5,000 characters", 3, _ => new string('长', 5000), NoPicture),
        new("picture addresses that are not http", 4, Plain, (_, i) => new[] { "file:///etc/hostname", "javascript:alert(1)", "data:image/png;base64,AAAA", "ftp://127.0.0.1/a.png" }[i % 4]),
        new("pictures that do not decode", 3, Plain, (b, i) => b.Url(BrokenPicturePath + "?n=" + i)),
    ];

    void Prepare()
    {
        // Status 200 and an image type make the transfer succeed, so the failure comes only when
        // the bytes are decoded.
        backend.On("GET", BrokenPicturePath, BackendReply.Text("<html>not a picture</html>", 200, "image/png"));
        BootSignedIn();
        // Drops the boot's entries, so the log checks judge only what comes after it.
        world.logs.Clear();
    }

    /// <summary>Waits for the screen to settle (its rows, or its tip), then checks the log and closes it with the back key.</summary>
    void AssertUsable(string screen, int count, Func<int> shown, Func<bool> closed, Func<bool>? settled = null)
    {
        // The requests must be answered before rows are counted. With an expected count of 0 the
        // row check would otherwise hold at once, before the reply had been handled.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled(), screen + ": requests left hanging");
        ui.Advance(1f);
        Assert.True(Until(() => shown() == count), screen + " shows " + shown() + " of " + count + " rows");
        if (settled != null) Assert.True(Until(settled), screen + " did not settle");
        // The first 5,000 characters of the huge text in one entry count as logging it whole; a
        // shorter excerpt is allowed. Matches are cut to 120 characters to keep the failure
        // message readable.
        var whole = world.logs.Where(l => l.message.Contains(BadReply.HugeText[..5000], StringComparison.Ordinal)).Select(l => l.message[..Math.Min(120, l.message.Length)]).ToList();
        Assert.True(whole.Count == 0, screen + " logged a huge text whole:\n" + string.Join("\n", whole));
        // Warnings and errors are allowed here, since a bad reply may well be logged; only
        // exceptions fail the test.
        var exceptions = world.logs.Where(l => l.type == LogType.Exception).Select(l => l.message).ToList();
        Assert.True(exceptions.Count == 0, screen + " logged:\n" + string.Join("\n", exceptions.Select(e => e.Length > 300 ? e[..300] : e)));
        ui.PressKey(KeyCode.Escape);
        Assert.True(Until(closed), screen + " did not close");
        ui.Advance(0.5f);
        // Closing may itself send requests or start work, which must end as well.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    /// <summary>
    /// A list screen: its route, the reply of a list, how to open it from the home screen, and the most rows it keeps
    /// of one reply.
    /// </summary>
    sealed record Screen(string Name, string Route, Func<Variant, BackendFixture, object>? List, Func<ScreenListHarnessTests, Opened> Open, int Kept = int.MaxValue);

    /// <summary>An open screen: the rows it shows, whether it has closed, whether a failure has shown (tip or kept rows).</summary>
    sealed record Opened(Func<int> Shown, Func<bool> Closed, Func<IReadOnlyList<string>, bool> FailureShown);

    /// <summary>
    /// A null list keeps a screen out of Lists, so tasks and diary meet only the bad replies. Kept
    /// is given where a screen holds just part of a long reply; elsewhere its default,
    /// int.MaxValue, means every row is expected.
    /// </summary>
    static readonly Screen[] Screens =
    [
        new("flea", GiftApiClient.StoreEndpoint, (v, b) => new
        {
            series = new[]
            {
                new
                {
                    // The series is there even when it has no gifts, and its title takes the odd
                    // text too.
                    series_id = 1, series_code = "s", name = v.Text(0),
                    gifts = Enumerable.Range(0, v.Count).Select(i => new
                    {
                        prop_id = 1000 + i, prop_code = "p" + i, name = v.Text(i), icon = v.Picture(b, i), big_icon = v.Picture(b, i),
                        currency_code = "HAPPY_COIN", price = 1, owned_quantity = 0, affinity_points = 1, characters = Array.Empty<object>(),
                    }).ToArray(),
                },
            },
        }, t => t.OpenFlea()),
        new("schedule", "/api/schedules", (v, _) => new
        {
            items = Enumerable.Range(0, v.Count).Select(i => new
            {
                id = 1 + i, title = v.Text(i), event_at = "2030-01-01 10:00:00", next_event_at = "2030-01-01 10:00:00", remind_offset_min = 10,
                repeat_rule = "none", reminder_status = "pending", enabled = true,
            }).ToArray(),
            total = v.Count, page = 1, page_size = 100, total_pages = 1,
        }, t => t.OpenSchedule(), SchedulePanelController.SchedulePageSize),
        new("conversations", "/api/chat/groups", (v, b) => new
        {
            items = Enumerable.Range(0, v.Count).Select(i => new
            {
                group_id = 900 + i, name = v.Text(i), avatar_url = v.Picture(b, i), unread_count = 1, muted = false,
                members = new[] { new { user_id = 1, nickname = v.Text(i), avatar_url = v.Picture(b, i) } },
            }).ToArray(),
        }, t => t.OpenConversations(), GroupChatClient.MaxListedConversations),
        new("badges", "/api/warehouse/by-type", (v, b) => new
        {
            items = Enumerable.Range(0, v.Count).Select(i => new
            {
                id = 1 + i, propId = 500 + i, propCode = "b" + i, propName = v.Text(i), propTypeCode = "BADGE", quantity = 1,
                icon = v.Picture(b, i), assetUrl = v.Picture(b, i), video = "", obtainedAt = "2026-12-01 10:00:00", source = "task",
            }).ToArray(),
            pendingRewards = Array.Empty<object>(), page = 1, pageSize = 100, total = v.Count, totalPages = 1,
        }, t => t.OpenBadges()),
        new("tasks", ShellEndpoints.DailyTasks, null, t => t.OpenTasks()),
        new("diary", AiDiaryApiClient.Prefix + "/entries", null, t => t.OpenDiary()),
    ];

    /// <summary>
    /// Counts the tab's data entries and not its row objects. Failure is read from the log, so the
    /// recorded tips are ignored.
    /// </summary>
    Opened OpenBadges()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_favorites");
        ui.Advance(0.6f);
        var badges = ui.Get<BadgeTab>("BadgeTab");
        ui.Tap("Tab0");
        // A failed list is only logged by the tab.
        return new(() => badges.badgeDatas.Count, () => !ui.IsActive(CollectionTemplate.FavoritesName),
            _ => world.logs.Any(l => l.type != LogType.Log && l.message.StartsWith("[BadgeTab]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The row count is a constant 0 because this screen has no list variants, and the bad-reply
    /// test expects 0 rows.
    /// </summary>
    Opened OpenTasks()
    {
        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        return new(() => 0, () => !ui.IsActive("DaylyPlanPanel"), tips => tips.Count > 0);
    }

    /// <summary>
    /// The page counts as open or closed by what the UI service says. As with the tasks, there are
    /// no rows to count.
    /// </summary>
    Opened OpenDiary()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_book");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(MemorialBookPageView.UIName)));
        return new(() => 0, () => !UIRuntime.Service.IsOpen(MemorialBookPageView.UIName), tips => tips.Count > 0);
    }

    Opened OpenFlea()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_flea");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName)));
        // The search includes inactive objects, and Single fails if there is more than one such
        // page.
        var page = GameObject.FindObjectsOfType<FleaMarketPageView>(true).Single();
        // Bound items that are switched off are not visible rows, so only active ones count.
        return new(() => page.categoryPages[0]!.BoundItems.Count(c => c.gameObject.activeSelf), () => !UIRuntime.Service.IsOpen(FleaMarketPageView.UIName),
            tips => tips.Count > 0);
    }

    Opened OpenSchedule()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_schedule");
        var panel = ui.Get<SchedulePanelController>("SchedulePanel");
        // Waiting until the list has been requested matters: AssertUsable checks that all requests
        // are answered, which would also hold before this one was sent.
        Assert.True(Until(() => panel.IsOpen && backend.RequestsTo("GET", "/api/schedules").Count > 0));
        return new(() => panel.ScheduleItemObjects.Count, () => !panel.IsOpen, tips => tips.Count > 0);
    }

    Opened OpenConversations()
    {
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = UIPanelManager.Instance.friendMessagePanel!;
        Assert.True(Until(() => list.IsOpen && backend.RequestsTo("GET", "/api/chat/groups").Count > 0));
        // The prefetch sends requests of its own after the list arrives, so it gets a longer wait
        // and must end before the rows are counted.
        Assert.True(Until(() => !list.GroupPrefetchRunning, 30), "the latest-message prefetch never ended");
        // The list only logs a failed refresh and asks again on the next one: its companions stay.
        // The list binds row views only to the conversations in view: count the conversations it holds.
        return new(() => list.ConversationRows.Count(i => i.ConversationId.StartsWith("group:", StringComparison.Ordinal)), () => !list.IsOpen,
            _ => list.VisibleItems.Any(i => i.ConversationId == "ai:1"));
    }

    /// <summary>
    /// Four screens with a list times six variants give 24 cases.
    /// </summary>
    public static TheoryData<string, Variant> Lists()
    {
        var data = new TheoryData<string, Variant>();
        foreach (var screen in Screens.Where(x => x.List != null))
            foreach (var v in Variants) data.Add(screen.Name, v);
        return data;
    }

    /// <summary>
    /// Replies of the Loose kind are left out. The data holds names, which the test looks up with
    /// Single, so names in both tables must be unique.
    /// </summary>
    public static TheoryData<string, string> Failures()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in Screens)
            foreach (var bad in BadReply.All.Where(b => b.Kind != BadKind.Loose))
                data.Add(screen.Name, bad.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_screen_shows_every_row_it_keeps_of_an_odd_list(string screen, Variant v)
    {
        var s = Screens.Single(x => x.Name == screen);
        backend.On("GET", s.Route, BackendReply.Envelope(s.List!(v, backend)));
        Prepare();
        var opened = s.Open(this);
        // For a thousand items the schedule should show SchedulePageSize rows, while the flea
        // market, with no limit given, should show all 1,000.
        AssertUsable(screen, Math.Min(v.Count, s.Kept), opened.Shown, opened.Closed);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_list_screen_fed_a_bad_reply_says_so_and_stays_usable(string screen, string reply)
    {
        var s = Screens.Single(x => x.Name == screen);
        backend.On("GET", s.Route, BadReply.All.Single(b => b.Name == reply).Make());
        // Created before the boot so that no tip is missed, and read live by FailureShown while
        // AssertUsable waits.
        using var tips = new TipRecorder();
        Prepare();
        var opened = s.Open(this);
        // A bad reply must leave no rows from it, and the failure must show in the way this screen
        // reports one.
        AssertUsable(screen, 0, opened.Shown, opened.Closed, () => opened.FailureShown(tips));
        // Keeps a long text in a reply from reaching a tip at full length.
        Assert.All(tips, t => Assert.True(t.Length <= 2 * TipsManager.MaxMessageLength + 1, "a tip of " + t.Length + " characters"));
    }
}
