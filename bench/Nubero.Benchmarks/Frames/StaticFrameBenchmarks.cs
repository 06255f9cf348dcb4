using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;

namespace Nubero.Benchmarks.Frames;

/// <summary>
/// A frame of the shadowed card grid (750 x 1624) in which nothing changed, which keeps the last frame,
/// against the same frame drawn again in full (the baseline).
/// </summary>
[MemoryDiagnoser]
public class StaticFrameBenchmarks
{
    HeadlessHost? host;
    HeadlessRenderer? renderer;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(750, 1624);
        FrameScenes.CardGrid(FrameScenes.ScaledCanvas().transform);
        host.Frame(3);
    }

    [Benchmark(Baseline = true)]
    public void FullRedraw()
    {
        FrameRenderer.keepUnchangedFrames = false;
        host!.Frame();
    }

    [Benchmark]
    public void NothingChanged()
    {
        FrameRenderer.keepUnchangedFrames = true;
        host!.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameRenderer.keepUnchangedFrames = true;
        renderer?.Dispose();
        host?.Dispose();
    }
}
