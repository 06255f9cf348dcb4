using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The chat screen's timeline with windowed rows, drawn: one frame of a fling through a 10,000-message history
/// against the same fling through a 100-message one (every fifth message a sticker), and prepending an older
/// page of 50 against an unchanged frame (<see cref="ChatPrependBenchmarks"/>). The cleanup prints how many rows
/// held a texture, which the message viewport's window bounds.
/// </summary>
[MemoryDiagnoser]
public class ChatTimelineBenchmarks
{
    UiDriver ui = null!;
    FriendGroupChatPanel chat = null!;
    RectTransform content = null!;
    float top, bottom, position, step = 60f;
    long nextOlderId;

    static readonly string StickerUri = "data:image/gif;base64," + Convert.ToBase64String(StickerCatalog.Gif(StickerCatalog.All[0]));

    static global::Chat.ChatMessage Message(long id, DateTime time) => id % 5 == 0
        ? new() { Id = id, SenderType = "ai", CharacterId = 1 + id % 2, SenderName = id % 2 == 0 ? "Marra" : "Tuvel", MessageType = "sticker",
            Images = [StickerUri], CreatedAt = time.ToString("yyyy-MM-dd HH:mm:ss") }
        : new() { Id = id, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "第 " + id + " 条：周末一起去公园野餐吧",
            CreatedAt = time.ToString("yyyy-MM-dd HH:mm:ss") };

    internal void Build(int count)
    {
        (ui, chat) = ChatScreenBenchmarks.OpenScreen();
        var start = new DateTime(2026, 1, 1, 9, 0, 0);
        chat.RenderHistory(Enumerable.Range(1, count).Select(i => Message(100_000 + i, start.AddMinutes(i * 3))).ToList());
        nextOlderId = 100_000;
        ui.Frame(40);
        content = chat.messageContent!;
        // Fling over the newest 6,000 units of either history, so both windows hold the same kind of rows.
        bottom = content.anchoredPosition.Y;
        top = Math.Max(0f, bottom - 6000f);
        position = bottom;
    }

    [GlobalSetup(Target = nameof(Fling100))]
    public void Setup100() => Build(100);

    [GlobalSetup(Targets = [nameof(Fling10000), nameof(Still10000)])]
    public void Setup10000() => Build(10_000);

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    internal void Dispose()
    {
        var rows = chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();
        Console.WriteLine($"// rows {chat.MessageViews.Count}, message rows {rows.Count}, holding a texture {rows.Count(r => r.mediaImage != null && r.mediaImage.texture != null)}, in the window {chat.MessageViewport?.VisibleCount}");
        ui.Dispose();
    }

    void FlingFrame()
    {
        position -= step;
        if (position < top || position > bottom) { step = -step; position -= 2 * step; }
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, position);
        ui.Frame();
    }

    [Benchmark(Baseline = true)]
    public void Fling100() => FlingFrame();

    [Benchmark]
    public void Fling10000() => FlingFrame();

    /// <summary>A frame of the long history that scrolls nowhere: what the rows cost when none crosses the window.</summary>
    [Benchmark]
    public void Still10000() => ui.Frame();

    internal void Frame() => ui.Frame();

    /// <summary>An older page of 50 put above the rows, then the frame that lays it out and draws it.</summary>
    internal void PrependPage()
    {
        var start = new DateTime(2025, 12, 1, 9, 0, 0).AddMinutes(nextOlderId / 10.0);
        var page = Enumerable.Range(0, 50).Select(i => Message(nextOlderId - 50 + i, start.AddMinutes(i))).ToList();
        nextOlderId -= 50;
        chat.PrependBackendHistory(page);
        ui.Frame();
    }

    /// <summary>Back to the newest 100 messages only.</summary>
    internal void Reset()
    {
        var start = new DateTime(2026, 1, 1, 9, 0, 0);
        chat.RenderHistory(Enumerable.Range(1, 100).Select(i => Message(100_000 + i, start.AddMinutes(i * 3))).ToList());
        nextOlderId = 100_000;
        ui.Frame(3);
    }
}

/// <summary>Prepending an older page of 50 to a 100-message timeline, against an unchanged frame of it; each iteration starts from 100.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ChatPrependBenchmarks
{
    readonly ChatTimelineBenchmarks timeline = new();

    [GlobalSetup]
    public void Setup() => timeline.Build(100);

    [IterationSetup]
    public void Fresh() => timeline.Reset();

    [GlobalCleanup]
    public void Cleanup() => timeline.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => timeline.Frame();

    [Benchmark]
    public void Prepend50() => timeline.PrependPage();
}
