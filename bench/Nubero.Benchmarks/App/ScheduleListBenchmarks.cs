using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Testing;
using Dto = ScheduleApiClient.ScheduleDto;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The schedule list drawn at 750 x 1624 with the mouse resting over it: rendering 1,000 schedules against 10
/// (with the frame that shows them), a frame at rest once the rows have come in, and a frame scrolled a little.
/// Ratios against the 10 of each group.
/// </summary>
public class ScheduleListBenchmarks : ListScreenBenchmarks
{
    SchedulePanelController? panel;

    static List<Dto> Schedules(int count) => Enumerable.Range(1, count).Select(i => new Dto
    {
        id = i, title = "日程" + i, event_at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes(i * 30).ToString("yyyy-MM-dd HH:mm:ss"),
        remind_offset_min = 10, repeat_rule = "none",
    }).ToList();

    void Build()
    {
        if (ui == null)
        {
            ui = new UiDriver(render: true, width: 750, height: 1624);
            _ = ui.eventSystem;
            ScheduleTemplates.Register();
        }
        panel = ScheduleTemplates.Build(UiDriver.CreateCanvas().transform);
        panel.gameObject.SetActive(true);
        ui.Frame(2);
        scroll = panel.ResolveScheduleContentRoot()!.GetComponentInParent<ScrollRect>(true);
        Input.InjectMousePosition(new Vector2(375, 700));
    }

    void Open(int count)
    {
        panel!.RenderScheduleList(Schedules(count));
        ui!.Frame();
    }

    [IterationSetup(Targets = [nameof(Open10), nameof(Open1000)])]
    public void FreshPanel()
    {
        if (panel != null) EngineObject.DestroyImmediate(panel.transform.root.gameObject);
        Build();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("open"), InvocationCount(1)]
    public void Open10() => Open(10);

    [Benchmark, BenchmarkCategory("open"), InvocationCount(1)]
    public void Open1000() => Open(1000);

    void Settle(int count)
    {
        Build();
        Open(count);
        ui!.Advance(3f); // past the rows' entrance
        scroll!.verticalNormalizedPosition = 0.5f;
        ui.Frame(3);
    }

    [GlobalSetup(Targets = [nameof(Rest10), nameof(Scroll10)])]
    public void Setup10() => Settle(10);

    [GlobalSetup(Targets = [nameof(Rest1000), nameof(Scroll1000)])]
    public void Setup1000() => Settle(1000);

    [Benchmark(Baseline = true), BenchmarkCategory("at rest")]
    public void Rest10() => ui!.Frame();

    [Benchmark, BenchmarkCategory("at rest")]
    public void Rest1000() => ui!.Frame();
}
