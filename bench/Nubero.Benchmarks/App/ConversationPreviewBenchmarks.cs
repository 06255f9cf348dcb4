using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The open conversation list at 750 x 1624 with 20 groups whose last messages are a few words, against 20 whose
/// last messages are 2,000 characters (the longest a message may be) of Chinese, emoji and Latin text: "render" one
/// render when nothing changed (every row is filled again, its preview cut to fit, the sizes of short texts already
/// measured), "fill" the group list arriving with previews never measured before until the next frame is drawn.
/// Ratios against the short previews.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ConversationPreviewBenchmarks
{
    public const int Groups = 20;

    UiDriver? ui;
    FriendMessagePanel? panel;

    static readonly string ShortPreview = "大家周末想去哪里玩？";
    static readonly string LongPreview = string.Concat(Enumerable.Repeat("今天天气不错😀我们出去玩吧 see you！", 100))[..2000];

    static List<GroupInfo> GroupsWith(string preview) =>
        Enumerable.Range(1, Groups).Select(i => new GroupInfo
        {
            Id = i, Name = "群聊" + i, LastMessage = new global::Chat.ChatMessage { Id = i, Content = preview, CreatedAt = "2026-05-28 10:00:00" },
        }).ToList();

    void Open(string preview)
    {
        ui ??= new UiDriver(render: true, width: 750, height: 1624);
        if (panel != null) EngineObject.DestroyImmediate(panel.panelRoot!.transform.parent!.gameObject);
        panel = ConversationListBenchmarks.OpenListWithoutBackend();
        ui.Frame(2);
        panel.HandleGroupsLoaded(GroupsWith(preview));
        ui.Frame(2);
        var shown = panel.VisibleItems.Where(v => v.ConversationId.StartsWith("group:", StringComparison.Ordinal)).Select(v => v.previewText!.text).ToList();
        bool cut = shown.Count > 0 && shown.All(t => t.EndsWith(FriendMessageItemView.PreviewEllipsis, StringComparison.Ordinal));
        if (shown.Count == 0 || cut != (preview.Length > 100)) throw new InvalidOperationException($"previews not as expected: {string.Join(" | ", shown)}");
        Console.WriteLine($"// {panel.ConversationCount} rows, a group row shows \"{shown[0]}\"");
    }

    [GlobalSetup(Target = nameof(RenderShortPreviews))]
    public void SetupShort() => Open(ShortPreview);

    [GlobalSetup(Target = nameof(RenderLongPreviews))]
    public void SetupLong() => Open(LongPreview);

    [GlobalCleanup]
    public void Cleanup()
    {
        ui?.Dispose();
        ui = null;
        panel = null;
    }

    int fills;

    /// <summary>A list open with the two mascots only, and 20 groups whose previews start with a number of their own.</summary>
    void Empty(string preview)
    {
        Open(preview);
        fills++;
        groups = GroupsWith(fills.ToString(System.Globalization.CultureInfo.InvariantCulture) + preview);
        panel!.HandleGroupsLoaded([]);
        ui!.Frame();
    }

    List<GroupInfo> groups = [];

    [IterationSetup(Target = nameof(FillShortPreviews))]
    public void EmptyShort() => Empty(ShortPreview);

    [IterationSetup(Target = nameof(FillLongPreviews))]
    public void EmptyLong() => Empty(LongPreview);

    void Fill()
    {
        panel!.HandleGroupsLoaded(groups);
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("fill"), InvocationCount(1)]
    public void FillShortPreviews() => Fill();

    [Benchmark, BenchmarkCategory("fill"), InvocationCount(1)]
    public void FillLongPreviews() => Fill();

    void Render()
    {
        panel!.RenderUnifiedMessageList();
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("render"), InvocationCount(1)]
    public void RenderShortPreviews() => Render();

    [Benchmark, BenchmarkCategory("render"), InvocationCount(1)]
    public void RenderLongPreviews() => Render();
}
