using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;

namespace Nubero.Benchmarks.Frames;

/// <summary>
/// A 450 x 975 frame of a scroll view scrolled a little every frame: 100 rows (the baseline) against 10,000
/// rows, and 100 rows with 10,000 more under an inactive canvas; and one row appended at the end of the list
/// and removed again, each followed by a frame, at 100 rows (baseline) against at 10,000. Ratios against 100.
/// </summary>
[MemoryDiagnoser]
public class ListFrameBenchmarks
{
    HeadlessHost? host;
    HeadlessRenderer? renderer;
    ScrollRect? scroll;
    RectTransform? content;
    int frame;

    void Build(int rows, int inactiveRows = 0)
    {
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(450, 975);
        (scroll, content) = FrameScenes.List(FrameScenes.ScaledCanvas().transform, rows);
        if (inactiveRows > 0)
        {
            var hidden = FrameScenes.ScaledCanvas("Hidden");
            FrameScenes.List(hidden.transform, inactiveRows);
            host.Frame(2);
            hidden.gameObject.SetActive(false);
        }
        host.Frame(3);
        scroll.verticalNormalizedPosition = 0.5f;
        host.Frame(2);
    }

    [GlobalSetup(Targets = new[] { nameof(Scroll100), nameof(Append100) })]
    public void Setup100() => Build(100);

    [GlobalSetup(Targets = new[] { nameof(Scroll10000), nameof(Append10000) })]
    public void Setup10000() => Build(10_000);

    [GlobalSetup(Target = nameof(Scroll100With10000Inactive))]
    public void Setup100Inactive() => Build(100, 10_000);

    void ScrollFrame()
    {
        frame++;
        // Moves by whole pixels around the middle, the same distance in both lists.
        float h = content!.rect.height - ((RectTransform)scroll!.transform).rect.height;
        scroll.verticalNormalizedPosition = 0.5f + (frame % 40 - 20) * 3f / h;
        host!.Frame();
    }

    [Benchmark(Baseline = true)]
    public void Scroll100() => ScrollFrame();

    [Benchmark]
    public void Scroll10000() => ScrollFrame();

    [Benchmark]
    public void Scroll100With10000Inactive() => ScrollFrame();

    void AppendAndRemove()
    {
        var row = FrameScenes.Row(content!, content!.childCount);
        host!.Frame();
        EngineObject.DestroyImmediate(row.gameObject);
        host.Frame();
    }

    [Benchmark]
    public void Append100() => AppendAndRemove();

    [Benchmark]
    public void Append10000() => AppendAndRemove();

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        host?.Dispose();
    }
}
