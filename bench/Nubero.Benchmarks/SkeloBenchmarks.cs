using BenchmarkDotNet.Attributes;
using Nubero.Engine.Skelo;
using SkiaSharp;

namespace Nubero.Benchmarks;

/// <summary>
/// One frame of the home screen's mascots at 120 fps: both skeletons advanced by 1/120 s, posed and drawn into
/// a raster surface of the reference canvas (750 x 1624, Scale 1) or of the default window (450 x 975, Scale 0.6).
/// The budget of a whole frame is 8.3 ms. The surface uses the platform's native colour type: an RGBA surface on
/// a BGRA platform more than doubles the drawing cost.
/// </summary>
[MemoryDiagnoser]
public class SkeloBenchmarks
{
    SkeloInstance tuvel = null!, marra = null!;
    SKSurface surface = null!;
    SKMatrix tuvelAt, marraAt;

    [Params(0.6f, 1f)]
    public float Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        tuvel = new SkeloInstance(SkeloLoader.LoadAsset("tuvel") ?? throw new InvalidOperationException("tuvel art missing"), 0.2f);
        marra = new SkeloInstance(SkeloLoader.LoadAsset("marra") ?? throw new InvalidOperationException("marra art missing"), 0.2f);
        tuvel.State.SetAnimation(0, "Talk_Normal_tuvel", true);
        marra.State.SetAnimation(0, "Idle_Normal_marra", true);
        surface = SKSurface.Create(new SKImageInfo((int)(750 * Scale), (int)(1624 * Scale)));
        tuvelAt = new SKMatrix(Scale, 0, 200 * Scale, 0, Scale, 1100 * Scale, 0, 0, 1);
        marraAt = new SKMatrix(Scale, 0, 550 * Scale, 0, Scale, 1100 * Scale, 0, 0, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => surface.Dispose();

    [Benchmark]
    public void UpdateBoth()
    {
        tuvel.Update(1 / 120f);
        marra.Update(1 / 120f);
    }

    [Benchmark]
    public void UpdateAndDrawBoth()
    {
        tuvel.Update(1 / 120f);
        marra.Update(1 / 120f);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xFF, 0xF6, 0xE8));
        tuvel.Draw(canvas, tuvelAt, Color.white);
        marra.Draw(canvas, marraAt, Color.white);
        canvas.Flush();
    }
}
