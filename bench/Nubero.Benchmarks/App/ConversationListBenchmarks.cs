using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The conversation list drawn at 750 x 1624: opening it (the friend list arrives, the rows are filled and the
/// first frame drawn) with 1,000 conversations against 10, and one frame of scrolling a little through the middle
/// of each. Ratios against the 10 of each group.
/// </summary>
public class ConversationListBenchmarks : ListScreenBenchmarks
{
    FriendMessagePanel? panel;

    static List<FriendInfo> Friends(int count) =>
        Enumerable.Range(1, count).Select(i => new FriendInfo { Uid = 100_000 + i, Nickname = "好友" + i }).ToList();

    /// <summary>The conversation list built on a fresh canvas, open, fed by the benchmark instead of a backend.</summary>
    internal static FriendMessagePanel OpenListWithoutBackend()
    {
        FriendMessageTemplate.Register();
        FriendGroupChatTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        var list = FriendMessageTemplate.Build((RectTransform)canvas.transform);
        list.useBackendClient = false;
        list.panelRoot!.SetActive(true);
        return list;
    }

    void Build()
    {
        ui ??= new UiDriver(render: true, width: 750, height: 1624);
        panel = OpenListWithoutBackend();
        ui.Frame(2);
        scroll = panel.listContent!.GetComponentInParent<ScrollRect>(true);
    }

    void Open(int count)
    {
        panel!.HandleFriendsLoaded(Friends(count), FriendListTarget.MainPanel);
        ui!.Frame();
    }

    [IterationSetup(Targets = [nameof(Open10), nameof(Open1000)])]
    public void FreshPanel()
    {
        if (panel != null) EngineObject.DestroyImmediate(panel.panelRoot!.transform.parent!.gameObject);
        Build();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("open"), InvocationCount(1)]
    public void Open10() => Open(10);

    [Benchmark, BenchmarkCategory("open"), InvocationCount(1)]
    public void Open1000() => Open(1000);

    void SetupScroll(int count)
    {
        Build();
        Open(count);
        ui!.Frame(3);
        scroll!.verticalNormalizedPosition = 0.5f;
        ui.Frame(2);
    }

    [GlobalSetup(Target = nameof(Scroll10))]
    public void Setup10() => SetupScroll(10);

    [GlobalSetup(Target = nameof(Scroll1000))]
    public void Setup1000() => SetupScroll(1000);
}
