using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Testing;
using Dto = ScheduleApiClient.ScheduleDto;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The schedule list drawn at 750 x 1624 with the mouse resting over it: a load of 1,000 and 5,000 schedules sorted and shown against 10
/// (with the frame that shows them), a frame at rest once 10, 1,000 or 5,000 rows have come in, and a frame scrolled a little.
/// Ratios against the 10 of each group.
/// </summary>
public class ScheduleListBenchmarks : ListScreenBenchmarks
{
    SchedulePanelController? panel;

    // As the backend sends them: times with seconds, out of order, some reminded, some repeating.
    static List<Dto> Schedules(int count) => Enumerable.Range(1, count).Select(i => new Dto
    {
        id = i, title = "日程" + i, event_at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes((i * 7919 % count) * 30).ToString("yyyy-MM-dd HH:mm:ss"),
        remind_offset_min = 10, repeat_rule = i % 5 == 0 ? "weekly" : "none", reminder_status = i % 3 == 0 ? "reminded" : "pending",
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

    List<Dto>? loaded;

    // A load's list sorted and shown, and the frame that shows it.
    void Open()
    {
        panel!.RenderLoadedSchedules(loaded!);
        ui!.Frame();
    }

    void Open(int count)
    {
        loaded = Schedules(count);
        Open();
    }

    void FreshPanel()
    {
        if (panel != null) EngineObject.DestroyImmediate(panel.transform.root.gameObject);
        Build();
        loaded = null;
    }

    [IterationSetup(Target = nameof(Open10))]
    public void Fresh10() { FreshPanel(); loaded = Schedules(10); }

    [IterationSetup(Target = nameof(Open1000))]
    public void Fresh1000() { FreshPanel(); loaded = Schedules(1000); }

    [IterationSetup(Target = nameof(Open5000))]
    public void Fresh5000() { FreshPanel(); loaded = Schedules(5000); }

    [Benchmark(Baseline = true), BenchmarkCategory("open"), InvocationCount(1)]
    public void Open10() => Open();

    [Benchmark, BenchmarkCategory("open"), InvocationCount(1)]
    public void Open1000() => Open();

    [Benchmark, BenchmarkCategory("open"), InvocationCount(1)]
    public void Open5000() => Open();

    void Settle(int count)
    {
        Build();
        Open(count);
        // Past the last row's entrance: the rows enter one after another, so a longer list takes longer to come to rest.
        ui!.Advance(3f + count * Math.Max(panel!.scheduleItemEnterStagger, 0f));
        scroll!.verticalNormalizedPosition = 0.5f;
        ui.Frame(3);
    }

    [GlobalSetup(Targets = [nameof(Rest10), nameof(Scroll10)])]
    public void Setup10() => Settle(10);

    [GlobalSetup(Targets = [nameof(Rest1000), nameof(Scroll1000)])]
    public void Setup1000() => Settle(1000);

    [GlobalSetup(Target = nameof(Rest5000))]
    public void Setup5000() => Settle(5000);

    [Benchmark(Baseline = true), BenchmarkCategory("at rest")]
    public void Rest10() => ui!.Frame();

    [Benchmark, BenchmarkCategory("at rest")]
    public void Rest1000() => ui!.Frame();

    [Benchmark, BenchmarkCategory("at rest")]
    public void Rest5000() => ui!.Frame();
}
