using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The friend chat screen drawn at 750 x 1624 over a store of 10,000 messages against one of 100 (pages of 50,
/// newest first, every fifth message a sticker), ratios against the 100 of each group: opening it (the newest page
/// arrives and settles), a frame of wheel scrolling, paging to the top (per page: the view at the top, the older
/// page arrives and its frames are drawn; the cleanup prints the 99th percentile of those frames), and with the whole
/// store read back, a frame of scrolling and appending one message.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[WarmupCount(2)]
[IterationCount(8)]
public class ChatScreenBenchmarks
{
    const int Page = 50;
    const int FramesPerPage = 3;
    UiDriver? ui;
    FriendGroupChatPanel chat = null!;
    int stored, oldestLoaded, frame;
    readonly Dictionary<int, List<double>> pageFrames = new();

    static readonly string StickerUri = "data:image/gif;base64," + Convert.ToBase64String(StickerCatalog.Gif(StickerCatalog.All[0]));
    static readonly DateTime Start = new(2025, 6, 1, 9, 0, 0);

    /// <summary>Message <paramref name="n"/> of the store (1 the oldest).</summary>
    static global::Chat.ChatMessage Message(int n)
    {
        long id = 100_000 + n;
        string time = Start.AddMinutes(n * 3).ToString("yyyy-MM-dd HH:mm:ss");
        return n % 5 == 0
            ? new() { Id = id, SenderType = "ai", CharacterId = 1 + n % 2, SenderName = n % 2 == 0 ? "Marra" : "Tuvel", MessageType = "sticker",
                Images = [StickerUri], CreatedAt = time }
            : new() { Id = id, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "第 " + n + " 条：周末一起去公园野餐吧" +
                (n % 3 == 0 ? "，记得带上野餐垫和水果，还有相机" : ""), CreatedAt = time };
    }

    /// <summary>The page that ends just below message <paramref name="below"/> (exclusive), oldest first.</summary>
    ChatHistoryPage PageBelow(int below, bool older)
    {
        int from = Math.Max(1, below - Page);
        var messages = Enumerable.Range(from, below - from).Select(Message).ToList();
        oldestLoaded = from;
        return new ChatHistoryPage { Messages = messages, IsOlderPage = older, HasMore = from > 1, NextCursorId = 100_000 + from };
    }

    void Build(int count)
    {
        if (ui != null) Teardown();
        (ui, chat) = OpenScreen();
        stored = count;
        ui.Frame(2);
    }

    /// <summary>A drawn 750 x 1624 world with the chat screen open on a group without a backend.</summary>
    internal static (UiDriver ui, FriendGroupChatPanel chat) OpenScreen()
    {
        var ui = new UiDriver(render: true, width: 750, height: 1624);
        FriendGroupChatTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        var go = FriendGroupChatTemplates.BuildScreen();
        go.transform.SetParent(canvas.transform, false);
        var chat = go.GetComponent<FriendGroupChatPanel>()!;
        chat.playOpenAnimation = false;
        chat.Open(0, "周末小队", "", "");
        return (ui, chat);
    }

    void Teardown()
    {
        ui?.Dispose();
        ui = null;
    }

    /// <summary>The newest page arrives; the frames until the view has settled at the bottom.</summary>
    void Open()
    {
        chat.HandleHistoryPageLoaded(PageBelow(stored + 1, false));
        ui!.Frame(30);
    }

    // ---- open ----

    [IterationSetup(Target = nameof(Open100))]
    public void Fresh100() => Build(100);

    [IterationSetup(Target = nameof(Open10000))]
    public void Fresh10000() => Build(10_000);

    [Benchmark(Baseline = true), BenchmarkCategory("open"), InvocationCount(1)]
    public void Open100() => Open();

    [Benchmark, BenchmarkCategory("open"), InvocationCount(1)]
    public void Open10000() => Open();

    // ---- wheel scrolling after open ----

    void SetupWheel(int count)
    {
        Build(count);
        Open();
    }

    [GlobalSetup(Target = nameof(Wheel100))]
    public void SetupWheel100() => SetupWheel(100);

    [GlobalSetup(Target = nameof(Wheel10000))]
    public void SetupWheel10000() => SetupWheel(10_000);

    /// <summary>One wheel notch up or down (ten of each in turn) and its frame; no page is asked for (no client).</summary>
    void WheelFrame()
    {
        frame++;
        var data = new PointerEventData(null) { scrollDelta = new Vector2(0f, frame % 20 < 10 ? 1f : -1f) };
        chat.messageScroll!.OnScroll(data);
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("wheel")]
    public void Wheel100() => WheelFrame();

    [Benchmark, BenchmarkCategory("wheel")]
    public void Wheel10000() => WheelFrame();

    // ---- paging to the top ----

    [IterationSetup(Target = nameof(PageToTop100))]
    public void FreshPaging100()
    {
        Build(100);
        Open();
    }

    [IterationSetup(Target = nameof(PageToTop10000))]
    public void FreshPaging10000()
    {
        Build(10_000);
        Open();
    }

    [IterationSetup(Target = nameof(PageToTop50000))]
    public void FreshPaging50000()
    {
        Build(50_000);
        Open();
    }

    /// <summary>Pages up to the oldest message: each page is asked for at the top and drawn; its frames are timed.</summary>
    void PageToTop()
    {
        if (!pageFrames.TryGetValue(stored, out var times)) pageFrames[stored] = times = new();
        var clock = new Stopwatch();
        int from = oldestLoaded;
        long heldBefore = GC.GetTotalMemory(true);
        while (oldestLoaded > 1)
        {
            chat.messageScroll!.verticalNormalizedPosition = 1f;
            clock.Restart();
            ui!.Frame();
            chat.HandleHistoryPageLoaded(PageBelow(oldestLoaded, true));
            ui.Frame();
            times.Add(clock.Elapsed.TotalMilliseconds);
            for (int i = 1; i < FramesPerPage; i++)
            {
                clock.Restart();
                ui.Frame();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        // What the timeline holds for each message paged in (its row), after a full collection.
        if (from > 1) heldPerMessage[stored] = (GC.GetTotalMemory(true) - heldBefore) / (double)(from - 1);
    }

    readonly Dictionary<int, double> heldPerMessage = new();

    [Benchmark(Baseline = true), BenchmarkCategory("page"), InvocationCount(1), IterationCount(8)]
    public void PageToTop100() => PageToTop();

    /// <summary>199 older pages against the 100's one: per page.</summary>
    [Benchmark(OperationsPerInvoke = 199), BenchmarkCategory("page"), InvocationCount(1), IterationCount(3)]
    public void PageToTop10000() => PageToTop();

    /// <summary>999 older pages: per page; its frames' p99 is printed beside the 100's.</summary>
    [Benchmark(OperationsPerInvoke = 999), BenchmarkCategory("page"), InvocationCount(1), IterationCount(1), WarmupCount(1)]
    public void PageToTop50000() => PageToTop();

    // ---- the whole store read back ----

    void SetupReadBack(int count)
    {
        Build(count);
        Open();
        while (oldestLoaded > 1)
        {
            chat.messageScroll!.verticalNormalizedPosition = 1f;
            ui!.Frame();
            chat.HandleHistoryPageLoaded(PageBelow(oldestLoaded, true));
            ui.Frame(2);
        }
        chat.ScrollToBottom();
        ui!.Frame(30);
    }

    [GlobalSetup(Targets = [nameof(ReadBackScroll100), nameof(ReadBackAppend100)])]
    public void SetupReadBack100() => SetupReadBack(100);

    [GlobalSetup(Targets = [nameof(ReadBackScroll10000), nameof(ReadBackAppend10000)])]
    public void SetupReadBack10000() => SetupReadBack(10_000);

    [Benchmark(Baseline = true), BenchmarkCategory("read-back scroll")]
    public void ReadBackScroll100() => WheelFrame();

    [Benchmark, BenchmarkCategory("read-back scroll")]
    public void ReadBackScroll10000() => WheelFrame();

    int appended;

    /// <summary>Another member's message arrives at the bottom; the frame that shows it.</summary>
    void Append()
    {
        appended++;
        chat.AppendBackendMessage(new global::Chat.ChatMessage
        {
            Id = 900_000 + appended, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "刚到的第 " + appended + " 条",
            CreatedAt = Start.AddMinutes(stored * 3 + appended).ToString("yyyy-MM-dd HH:mm:ss"),
        });
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("append")]
    public void ReadBackAppend100() => Append();

    [Benchmark, BenchmarkCategory("append")]
    public void ReadBackAppend10000() => Append();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (count, times) in pageFrames)
        {
            if (times.Count == 0) continue;
            var sorted = times.OrderBy(t => t).ToList();
            double p99 = sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
            Console.WriteLine($"// paging frames, {count} stored: {sorted.Count} frames, median {sorted[sorted.Count / 2]:0.00} ms, p99 {p99:0.00} ms" +
                (heldPerMessage.TryGetValue(count, out double held) ? $", held {held / 1024:0.00} KB a message" : ""));
        }
        Teardown();
    }
}
