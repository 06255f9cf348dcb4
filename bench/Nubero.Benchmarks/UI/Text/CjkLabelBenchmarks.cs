using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Benchmarks.UI.Text;

/// <summary>Layout and drawing of 100 Chinese labels on a 750 x 1624 canvas, as a home screen has.</summary>
[MemoryDiagnoser]
public class CjkLabelBenchmarks
{
    const int Count = 100;
    const string Pool = "今天天气很好我们一起去公园散步吧你想吃什么晚饭记得早点休息明天见谢谢你的礼物陪伴是最长情的告白小猫咪在窗台上晒太阳";
    string[] texts = null!;
    TextLayout[] labels = null!;
    SKSurface surface = null!;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new System.Random(7);
        texts = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            var chars = new char[12 + rng.Next(20)];
            for (int c = 0; c < chars.Length; c++) chars[c] = Pool[rng.Next(Pool.Length)];
            texts[i] = new string(chars) + (i % 5 == 0 ? "😀" : "") + (i % 7 == 0 ? "<color=#F08A18>！</color>" : "。");
        }
        // The platform's native order: text on an RGBA surface goes through a generic blend path about ten times slower.
        surface = SKSurface.Create(new SKImageInfo(750, 1624, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        labels = NewLabels();
        DrawAll(labels);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in labels) l.Dispose();
        surface.Dispose();
    }

    TextLayout[] NewLabels()
    {
        var result = new TextLayout[Count];
        for (int i = 0; i < Count; i++) result[i] = new TextLayout { text = texts[i], fontSize = 28 };
        return result;
    }

    void DrawAll(TextLayout[] set, float width = 330)
    {
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        for (int i = 0; i < set.Length; i++)
        {
            float x = i % 2 * 375 + 10, y = i / 2 * 32;
            set[i].Draw(canvas, SKRect.Create(x, y, width, 80), Color.FromHex(0x402E29));
        }
    }

    /// <summary>Layout alone, nothing shaped yet: parse, font choice, HarfBuzz, line layout.</summary>
    [Benchmark]
    public void ColdLayout()
    {
        FontLibrary.ClearShapeCaches();
        LayoutNew();
    }

    /// <summary>Layout alone of new labels whose texts were shaped before.</summary>
    [Benchmark]
    public void CachedShapingLayout() => LayoutNew();

    void LayoutNew()
    {
        var set = NewLabels();
        foreach (var l in set) { l.Layout(330, 80); l.Dispose(); }
    }

    /// <summary>Nothing shaped yet: parse, font choice, HarfBuzz, line layout, text blobs, drawing.</summary>
    [Benchmark]
    public void ColdLayoutAndDraw()
    {
        FontLibrary.ClearShapeCaches();
        var set = NewLabels();
        DrawAll(set);
        foreach (var l in set) l.Dispose();
    }

    /// <summary>New labels with texts already shaped once (the shared per-font cache).</summary>
    [Benchmark]
    public void NewLabelsWithShapedTexts()
    {
        var set = NewLabels();
        DrawAll(set);
        foreach (var l in set) l.Dispose();
    }

    /// <summary>The same labels drawn again: layout and blobs cached.</summary>
    [Benchmark(Baseline = true)]
    public void CachedDraw() => DrawAll(labels);

    /// <summary>Width changes each call: line layout again, shaping kept.</summary>
    [Benchmark]
    public void RelayoutNewWidth() => DrawAll(labels, 300 + (step++ & 1) * 30);

    /// <summary>A typewriter step on every label: only the visible-character limit changes.</summary>
    [Benchmark]
    public void RevealOneMoreCharacter()
    {
        int n = step++ % 30;
        foreach (var l in labels) l.maxVisibleCharacters = n;
        DrawAll(labels);
    }
}
