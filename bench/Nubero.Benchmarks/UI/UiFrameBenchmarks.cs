using BenchmarkDotNet.Attributes;
using Nubero.Engine;
using Nubero.Engine.UI;
using Nubero.Benchmarks.Frames;

namespace Nubero.Benchmarks.UI;

/// <summary>
/// One headless frame of UI (layout and drawing into the 750 x 1624 frame surface):
/// "widgets300": a screen of 100 cells, each a rounded card, an icon and a Chinese label, fully laid out again every frame;
/// "scroll2000": a scroll view over 2,000 rows (card and label each), scrolled a little every frame;
/// "scroll2000-relayout": the same list with its whole layout rebuilt every frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    [Params("widgets300", "scroll2000", "scroll2000-relayout")]
    public string scenario = "widgets300";

    HeadlessHost? host;
    HeadlessRenderer? renderer;
    RectTransform? layoutRoot;
    ScrollRect? scroll;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(750, 1624);
        var canvas = FrameScenes.ScaledCanvas();
        if (scenario == "widgets300") layoutRoot = FrameScenes.CardGrid(canvas.transform, shadows: false);
        else (scroll, layoutRoot) = FrameScenes.List(canvas.transform, 2000);
        host.Frame(3);
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        if (scenario != "scroll2000") LayoutRebuilder.MarkLayoutForRebuild(layoutRoot!);
        if (scroll != null) scroll.verticalNormalizedPosition = 0.5f + 0.3f * MathF.Sin(frame * 0.05f);
        host!.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        host?.Dispose();
    }
}
