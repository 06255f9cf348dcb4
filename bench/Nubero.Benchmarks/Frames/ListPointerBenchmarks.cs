using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;

namespace Nubero.Benchmarks.Frames;

/// <summary>
/// A 450 x 975 frame of a scroll view scrolled a little every frame while the mouse rests over the middle of
/// the list (hit-tested each frame, as under a desktop pointer): 100 rows (the baseline) against 10,000.
/// </summary>
[MemoryDiagnoser]
public class ListPointerBenchmarks
{
    HeadlessHost? host;
    HeadlessRenderer? renderer;
    ScrollRect? scroll;
    RectTransform? content;
    int frame;

    void Build(int rows)
    {
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(450, 975);
        (scroll, content) = FrameScenes.List(FrameScenes.ScaledCanvas().transform, rows);
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        host.Frame(3);
        scroll.verticalNormalizedPosition = 0.5f;
        Input.InjectMousePosition(new Vector2(225, 487));
        host.Frame(3);
    }

    [GlobalSetup(Target = nameof(PointerOver100))]
    public void Setup100() => Build(100);

    [GlobalSetup(Target = nameof(PointerOver10000))]
    public void Setup10000() => Build(10_000);

    void ScrollFrame()
    {
        frame++;
        float h = content!.rect.height - ((RectTransform)scroll!.transform).rect.height;
        scroll.verticalNormalizedPosition = 0.5f + (frame % 40 - 20) * 3f / h;
        host!.Frame();
    }

    [Benchmark(Baseline = true)]
    public void PointerOver100() => ScrollFrame();

    [Benchmark]
    public void PointerOver10000() => ScrollFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// hit tests {GraphicRaycast.testsRun}");
        renderer?.Dispose();
        host?.Dispose();
    }
}
