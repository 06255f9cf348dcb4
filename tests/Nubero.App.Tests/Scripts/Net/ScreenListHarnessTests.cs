using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>
/// List screens of the real home scene fed odd lists: none, one, a thousand, empty and 5,000-character texts,
/// picture addresses that are not http/https or that do not decode. Each screen opens, shows what it can,
/// logs no exception and closes again. The same screens fed a bad reply say so where they show tips.
/// </summary>
public class ScreenListHarnessTests(BackendFixture backend) : HomeSceneTestBase(backend)
{
    public sealed record Variant(string Name, int Count, Func<int, string> Text, Func<BackendFixture, int, string> Picture)
    {
        public override string ToString() => Name;
    }

    const string BrokenPicturePath = "/harness/broken.png";

    static string Plain(int i) => "名字" + i;

    static string NoPicture(BackendFixture b, int i) => "";

    public static readonly Variant[] Variants =
    [
        new("no items", 0, Plain, NoPicture),
        new("one item with empty texts", 1, _ => "", NoPicture),
        new("a thousand items", 1000, Plain, NoPicture),
        new("texts of 5,000 characters", 3, _ => new string('长', 5000), NoPicture),
        new("picture addresses that are not http", 4, Plain, (_, i) => new[] { "file:///etc/hostname", "javascript:alert(1)", "data:image/png;base64,AAAA", "ftp://127.0.0.1/a.png" }[i % 4]),
        new("pictures that do not decode", 3, Plain, (b, i) => b.Url(BrokenPicturePath + "?n=" + i)),
    ];

    public static TheoryData<Variant> All => new(Variants);

    void Prepare()
    {
        backend.On("GET", BrokenPicturePath, BackendReply.Text("<html>not a picture</html>", 200, "image/png"));
        BootSignedIn();
        world.logs.Clear();
    }

    /// <summary>Waits for the screen to settle (its rows, or its tip), then checks the log and closes it with the back key.</summary>
    void AssertUsable(string screen, int count, Func<int> shown, Func<bool> closed, Func<bool>? settled = null)
    {
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)), screen + ": requests left hanging");
        ui.Advance(1f);
        Assert.True(Until(() => shown() == count), screen + " shows " + shown() + " of " + count + " rows");
        if (settled != null) Assert.True(Until(settled), screen + " did not settle");
        var exceptions = world.logs.Where(l => l.type == LogType.Exception).Select(l => l.message).ToList();
        Assert.True(exceptions.Count == 0, screen + " logged:\n" + string.Join("\n", exceptions.Select(e => e.Length > 300 ? e[..300] : e)));
        ui.PressKey(KeyCode.Escape);
        Assert.True(Until(closed), screen + " did not close");
        ui.Advance(0.5f);
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)));
    }

    public static TheoryData<string, string> Failures()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { "flea", "schedule", "conversations" })
            foreach (var bad in BadReply.All.Where(b => b.Kind != BadKind.Loose))
                data.Add(screen, bad.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_list_screen_fed_a_bad_reply_says_so_and_stays_usable(string screen, string reply)
    {
        var bad = BadReply.All.Single(b => b.Name == reply);
        var tips = new List<string>();
        void Record(string m) => tips.Add(m);
        TipsManager.Shown += Record;
        try
        {
            switch (screen)
            {
                case "flea":
                    backend.On("GET", GiftApiClient.StoreEndpoint, bad.Make());
                    Prepare();
                    ui.Tap("HeadInfo");
                    ui.Advance(0.5f);
                    ui.Tap("Entry_flea");
                    Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName)));
                    AssertUsable(screen, 0, () => 0, () => !UIRuntime.Service.IsOpen(FleaMarketPageView.UIName), () => tips.Count > 0);
                    break;
                case "schedule":
                    backend.On("GET", "/api/schedules", bad.Make());
                    Prepare();
                    ui.Tap("HeadInfo");
                    ui.Advance(0.5f);
                    ui.Tap("Entry_schedule");
                    var panel = ui.Get<SchedulePanelController>("SchedulePanel");
                    Assert.True(Until(() => panel.IsOpen && backend.RequestsTo("GET", "/api/schedules").Count > 0));
                    AssertUsable(screen, 0, () => 0, () => !panel.IsOpen, () => tips.Count > 0);
                    break;
                default:
                    backend.On("GET", "/api/chat/groups", bad.Make());
                    Prepare();
                    ui.Advance(0.5f);
                    ui.Tap("ShowSideMenuBtn");
                    ui.Advance(0.5f);
                    ui.Tap("Work_message");
                    var list = UIPanelManager.Instance.friendMessagePanel!;
                    Assert.True(Until(() => list.IsOpen && backend.RequestsTo("GET", "/api/chat/groups").Count > 0));
                    // The list only logs a failed refresh and asks again on the next one: its companions stay.
                    AssertUsable(screen, 0, () => list.VisibleItems.Count(i => i.ConversationId.StartsWith("group:", StringComparison.Ordinal)),
                        () => !list.IsOpen, () => list.VisibleItems.Any(i => i.ConversationId == "ai:1"));
                    break;
            }
        }
        finally { TipsManager.Shown -= Record; }
        Assert.All(tips, t => Assert.True(t.Length <= 2 * TipsManager.MaxMessageLength + 1, "a tip of " + t.Length + " characters"));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_flea_market_stays_usable(Variant v)
    {
        var gifts = Enumerable.Range(0, v.Count).Select(i => new
        {
            prop_id = 1000 + i, prop_code = "p" + i, name = v.Text(i), icon = v.Picture(backend, i), big_icon = v.Picture(backend, i),
            currency_code = "HAPPY_COIN", price = 1, owned_quantity = 0, affinity_points = 1, characters = Array.Empty<object>(),
        }).ToArray();
        backend.On("GET", GiftApiClient.StoreEndpoint, BackendReply.Envelope(new { series = new[] { new { series_id = 1, series_code = "s", name = v.Text(0), gifts } } }));
        Prepare();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_flea");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName)));
        var page = GameObject.FindObjectsOfType<FleaMarketPageView>(true).Single();
        AssertUsable("flea market", v.Count, () => page.categoryPages[0]!.BoundItems.Count(c => c.gameObject.activeSelf), () => !UIRuntime.Service.IsOpen(FleaMarketPageView.UIName));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_schedule_list_stays_usable(Variant v)
    {
        var items = Enumerable.Range(0, v.Count).Select(i => new
        {
            id = 1 + i, title = v.Text(i), event_at = "2030-01-01 10:00:00", next_event_at = "2030-01-01 10:00:00", remind_offset_min = 10,
            repeat_rule = "none", reminder_status = "pending", enabled = true,
        }).ToArray();
        backend.On("GET", "/api/schedules", BackendReply.Envelope(new { items, total = v.Count, page = 1, page_size = 100, total_pages = 1 }));
        Prepare();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_schedule");
        var panel = ui.Get<SchedulePanelController>("SchedulePanel");
        Assert.True(Until(() => panel.IsOpen && backend.RequestsTo("GET", "/api/schedules").Count > 0));
        AssertUsable("schedule list", v.Count, () => panel.ScheduleItemObjects.Count, () => !panel.IsOpen);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_conversation_list_stays_usable(Variant v)
    {
        var items = Enumerable.Range(0, v.Count).Select(i => new
        {
            group_id = 900 + i, name = v.Text(i), avatar_url = v.Picture(backend, i), unread_count = 1, muted = false,
            members = new[] { new { user_id = 1, nickname = v.Text(i), avatar_url = v.Picture(backend, i) } },
        }).ToArray();
        backend.On("GET", "/api/chat/groups", BackendReply.Envelope(new { items }));
        Prepare();
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = UIPanelManager.Instance.friendMessagePanel!;
        Assert.True(Until(() => list.IsOpen && backend.RequestsTo("GET", "/api/chat/groups").Count > 0));
        Assert.True(Until(() => !list.GroupPrefetchRunning, 30), "the latest-message prefetch never ended");
        AssertUsable("conversation list", v.Count, () => list.VisibleItems.Count(i => i.ConversationId.StartsWith("group:", StringComparison.Ordinal)), () => !list.IsOpen);
    }
}
