using BenchmarkDotNet.Attributes;
using Nubero.Engine.Desktop;
using SkiaSharp;

namespace Nubero.Benchmarks.Desktop;

/// <summary>
/// The window's present path: the frame surface's pixels go into the streaming texture, which is drawn
/// and presented. Needs a display (run under xvfb-run with a screen of at least 1280 x 2400). Without
/// waiting for the refresh, so the figure is what the path itself allows; frames per second = 1 / mean.
/// </summary>
public class PresentBenchmarks
{
    DesktopHost host = null!;
    SKSurface surface = null!;

    [Params("450x975", "1080x2340")]
    public string size = "450x975";

    [GlobalSetup]
    public void Setup()
    {
        DesktopOptions.TryParseSize(size, out int w, out int h);
        host = new DesktopHost(new DesktopOptions { width = w, height = h, vsync = false });
        surface = SKSurface.Create(new SKImageInfo(host.pixelWidth, host.pixelHeight, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        // A frame with content, so the upload is not of a constant page.
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF, 0xF6, 0xE8));
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xF0, 0x8A, 0x18) };
        for (int i = 0; i < 40; i++) c.DrawRoundRect(new SKRect(10 + i * 7, 20 + i * 40, 200 + i * 9, 50 + i * 40), 12, 12, p);
        host.frameSurface = () => surface;
        host.Present();
        Console.WriteLine($"// renderer: {host.rendererName}");
        if (host.pixelWidth != w || host.pixelHeight != h)
            Console.WriteLine($"// window is {host.pixelWidth}x{host.pixelHeight} pixels (asked {w}x{h})");
    }

    [Benchmark]
    public void PresentFrame() => host.Present();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        surface.Dispose();
    }
}
