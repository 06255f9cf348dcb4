using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Gives a headless host a frame surface at screen size, so that each frame is drawn and can be saved as
/// PNG or read pixel by pixel. Dispose to stop drawing.
/// </summary>
public sealed class HeadlessRenderer : IDisposable
{
    public HeadlessRenderer(int width = Screen.defaultWidth, int height = Screen.defaultHeight)
    {
        Screen.SetSize(width, height);
        FrameRenderer.EnsureSurface(width, height);
    }

    public int width => Screen.width;
    public int height => Screen.height;

    public SKSurface surface => FrameRenderer.surface ?? FrameRenderer.EnsureSurface(Screen.width, Screen.height);

    /// <summary>Draws the scene now, outside the frame loop (layout is brought up to date first).</summary>
    public void RenderNow()
    {
        Canvas.ForceUpdateCanvases();
        FrameRenderer.Render(surface.Canvas, Screen.width, Screen.height);
    }

    /// <summary>Colour of a pixel of the last frame, screen coordinates with the origin at the bottom-left.</summary>
    public Color32 GetPixel(int x, int y)
    {
        using var image = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(image);
        int yy = bmp.Height - 1 - y;
        if ((uint)x >= (uint)bmp.Width || (uint)yy >= (uint)bmp.Height) return default;
        var c = bmp.GetPixel(x, yy);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>The last frame as a bitmap (rows top to bottom); the caller disposes it.</summary>
    public SKBitmap ReadBitmap()
    {
        using var image = surface.Snapshot();
        return SKBitmap.FromImage(image);
    }

    public byte[] EncodePng() => FrameRenderer.EncodePng();

    public bool SavePng(string path) => FrameRenderer.SavePng(path);

    public void Dispose() => FrameRenderer.ReleaseSurface();
}
