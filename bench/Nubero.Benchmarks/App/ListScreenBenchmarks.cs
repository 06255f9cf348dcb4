using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// What the long-list screens' benches share: one frame of the list nudged a few pixels up and down (the same
/// distance at 10 items and at 1,000), ratios against the 10 of each group.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public abstract class ListScreenBenchmarks
{
    protected UiDriver? ui;
    protected ScrollRect? scroll;
    int frame;

    void ScrollFrame()
    {
        frame++;
        var content = scroll!.content!;
        var pos = content.anchoredPosition;
        content.anchoredPosition = new Vector2(pos.X, pos.Y + (frame % 20 < 10 ? 3f : -3f));
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("scroll")]
    public void Scroll10() => ScrollFrame();

    [Benchmark, BenchmarkCategory("scroll")]
    public void Scroll1000() => ScrollFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        ui?.Dispose();
        ui = null;
    }
}
