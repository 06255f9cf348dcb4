using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Benchmarks.Frames;

/// <summary>
/// One full redraw of a 750 x 1624 screen of 100 shadowed cards, 100 icons and 100 Chinese labels, by the
/// toolkit (layout up to date, every graphic drawn again) against bare SkiaSharp drawing the same picture with
/// the shadow blurred once and drawn as an image (the baseline). Ratio = toolkit / bare.
/// </summary>
[MemoryDiagnoser]
public class ShadowScreenBenchmarks
{
    HeadlessHost? host;
    HeadlessRenderer? renderer;
    SKSurface? bare;
    SKImage? shadow;
    SKFont? font;
    readonly SKPaint paint = new() { IsAntialias = true };

    [GlobalSetup(Target = nameof(Toolkit))]
    public void SetupToolkit()
    {
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(750, 1624);
        FrameScenes.CardGrid(FrameScenes.ScaledCanvas().transform);
        host.Frame(3);
        FrameRenderer.keepUnchangedFrames = false;
    }

    [GlobalSetup(Target = nameof(BareSkia))]
    public void SetupBare()
    {
        bare = SKSurface.Create(new SKImageInfo(750, 1624, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        // The card's shadow blurred once (sigma 9, as blur 18), with room for the blur.
        using var s = SKSurface.Create(new SKImageInfo(140 + 60, 150 + 60, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using var blur = SKImageFilter.CreateBlur(9f, 9f);
        using (var p = new SKPaint { IsAntialias = true, ImageFilter = blur, Color = new SKColor(0, 0, 0, 31) })
            s.Canvas.DrawRoundRect(new SKRect(30, 30, 170, 180), 24, 24, p);
        shadow = s.Snapshot();
        using var tf = SKFontManager.Default.MatchCharacter('今');
        font = new SKFont(tf ?? SKTypeface.Default, 24);
    }

    [Benchmark(Baseline = true)]
    public void BareSkia()
    {
        var c = bare!.Canvas;
        c.Clear(new SKColor(0xFF, 0xF6, 0xE8));
        for (int i = 0; i < 100; i++)
        {
            float x = 11 + i % 5 * 148, y = 10 + i / 5 * 158;
            c.DrawImage(shadow, x - 30, y - 30 + 6);
            paint.Color = SKColors.White;
            c.DrawRoundRect(new SKRect(x, y, x + 140, y + 150), 24, 24, paint);
            paint.Color = new SKColor(0xF0, 0x8A, 0x18);
            c.DrawCircle(x + 70, y + 50, 30, paint);
            paint.Color = new SKColor(0x40, 0x2E, 0x29);
            c.DrawText(FrameScenes.Words(i), x + 70, y + 130, SKTextAlign.Center, font, paint);
        }
        bare.Flush();
    }

    [Benchmark]
    public void Toolkit() => host!.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameRenderer.keepUnchangedFrames = true;
        renderer?.Dispose();
        host?.Dispose();
        bare?.Dispose();
        shadow?.Dispose();
        font?.Dispose();
    }
}
