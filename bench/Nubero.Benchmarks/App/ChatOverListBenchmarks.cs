using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// A group chat opened from the conversation list, drawn at 750 x 1624 over a list of 3 groups and one of 500
/// (the list stays active under the chat's full-screen page): a frame of wheel scrolling in the chat, a message
/// arriving in the chat (the list takes it as its group's newest message), and the list rendered again under the
/// chat (what the list's refresh passes cost while the chat is open). Ratios against the 3 of each group.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ChatOverListBenchmarks
{
    public const int Few = 3, Many = 500;
    UiDriver? ui;
    FriendMessagePanel panel = null!;
    FriendGroupChatPanel chat = null!;
    int frame, arrived;
    static readonly DateTime Start = new(2025, 6, 1, 9, 0, 0);

    static List<GroupInfo> Groups(int count) => Enumerable.Range(1, count).Select(i => new GroupInfo
    {
        Id = i, Name = "群聊" + i, Status = "active", HasUnreadCount = true, UnreadCount = i % 4,
        LastMessage = new global::Chat.ChatMessage
        {
            Id = 10_000 + i, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "周末一起去公园野餐吧 " + i,
            CreatedAt = Start.AddMinutes(-i).ToString("yyyy-MM-dd HH:mm:ss"),
        },
    }).ToList();

    static global::Chat.ChatMessage Message(int n) => new()
    {
        Id = 100_000 + n, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "第 " + n + " 条：周末一起去公园野餐吧",
        CreatedAt = Start.AddMinutes(n * 3).ToString("yyyy-MM-dd HH:mm:ss"),
    };

    void Setup(int count)
    {
        ui = new UiDriver(render: true, width: 750, height: 1624);
        _ = ui.eventSystem;
        panel = ConversationListBenchmarks.OpenListWithoutBackend();
        ui.Frame();
        panel.HandleGroupsLoaded(Groups(count));
        if (!ui.host.RunUntilReal(() => panel.ConversationCount == count + 2, TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException($"rows not shown: {panel.ConversationCount} of {count + 2}");
        ui.Frame(3);
        panel.OpenGroupChatPanel(1);
        chat = panel.GroupChatPanel!;
        chat.playOpenAnimation = false;
        chat.HandleHistoryPageLoaded(new ChatHistoryPage { Messages = Enumerable.Range(1, 30).Select(Message).ToList(), HasMore = false });
        ui.Frame(30);
    }

    [GlobalSetup(Targets = [nameof(Wheel3), nameof(Arrive3), nameof(ListUnder3)])]
    public void Setup3() => Setup(Few);

    [GlobalSetup(Targets = [nameof(Wheel500), nameof(Arrive500), nameof(ListUnder500)])]
    public void Setup500() => Setup(Many);

    [GlobalCleanup]
    public void Cleanup()
    {
        ui?.Dispose();
        ui = null;
    }

    /// <summary>One wheel notch up or down in the chat (ten of each in turn) and its frame.</summary>
    void WheelFrame()
    {
        frame++;
        chat.messageScroll!.OnScroll(new PointerEventData(null) { scrollDelta = new Vector2(0f, frame % 20 < 10 ? 1f : -1f) });
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("wheel")]
    public void Wheel3() => WheelFrame();

    [Benchmark, BenchmarkCategory("wheel")]
    public void Wheel500() => WheelFrame();

    /// <summary>Another member's message arrives in the open chat; the frame that shows it.</summary>
    void Arrive()
    {
        arrived++;
        chat.AppendBackendMessage(Message(1000 + arrived));
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("arrive")]
    public void Arrive3() => Arrive();

    [Benchmark, BenchmarkCategory("arrive")]
    public void Arrive500() => Arrive();

    /// <summary>The list under the chat rendered again (a refresh pass), and the frame after it.</summary>
    void ListUnder()
    {
        panel.RenderUnifiedMessageList();
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("list under chat")]
    public void ListUnder3() => ListUnder();

    [Benchmark, BenchmarkCategory("list under chat")]
    public void ListUnder500() => ListUnder();
}
