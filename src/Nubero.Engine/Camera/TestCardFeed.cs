using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// A generated camera picture for machines without a webcam: our palette's colour bars, a disc that circles once
/// every two seconds, an arrow that points up the picture and the frame number, so that motion, orientation and
/// mirroring can be seen. New frames come at the camera's rate on the engine's clock.
/// </summary>
public sealed class TestCardFeed : ICameraFeed
{
    // No bar has the app's page colour (cream), so the picture's edges show against the page around a preview.
    static readonly SKColor[] bars =
    {
        new(0xFF, 0xC8, 0x3D), new(0xF0, 0x8A, 0x18), new(0xFF, 0x9E, 0xB8), new(0x3F, 0xA3, 0x4D),
        new(0x6A, 0x4E, 0x3A), new(0xC7, 0x38, 0x2F), new(0x94, 0x8A, 0x80),
    };

    readonly string label;
    readonly int fps;
    readonly SKBitmap bitmap;
    double nextFrameAt;
    int frames;

    public TestCardFeed(string label, int width, int height, int fps, int rotationAngle = 0, bool verticallyMirrored = false)
    {
        this.label = label;
        this.width = width;
        this.height = height;
        this.fps = fps > 0 ? fps : 30;
        this.rotationAngle = rotationAngle;
        this.verticallyMirrored = verticallyMirrored;
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    }

    public int width { get; }
    public int height { get; }
    public int rotationAngle { get; set; }
    public bool verticallyMirrored { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int frameCount => frames;

    public bool TryUpdate(Texture2D target)
    {
        double now = Time.unscaledTime;
        if (frames > 0 && now < nextFrameAt) return false;
        nextFrameAt = now + 1.0 / fps - 1e-6;
        Draw(now);
        target.CopyFrom(bitmap);
        target.Apply(false);
        frames++;
        return true;
    }

    void Draw(double now)
    {
        using var canvas = new SKCanvas(bitmap);
        float w = width, h = height, barW = w / bars.Length;
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < bars.Length; i++)
        {
            paint.Color = bars[i];
            canvas.DrawRect(i * barW, 0, barW + 1, h, paint);
        }
        float r = Math.Min(w, h) * 0.12f;
        double a = now * Math.PI;
        paint.Color = new SKColor(0xFF, 0xFF, 0xFF);
        canvas.DrawCircle(w / 2 + (float)Math.Cos(a) * w * 0.3f, h / 2 + (float)Math.Sin(a) * h * 0.3f, r, paint);
        paint.Color = new SKColor(0x40, 0x2E, 0x29);
        using var path = new SKPath();
        path.MoveTo(w / 2, h * 0.1f);
        path.LineTo(w / 2 - r * 0.8f, h * 0.1f + r);
        path.LineTo(w / 2 + r * 0.8f, h * 0.1f + r);
        path.Close();
        canvas.DrawPath(path, paint);
        // The label is Chinese ("测试卡 (后置)"): drawn with the font that has its glyphs.
        using var font = new SKFont(Nubero.Engine.UI.FontLibrary.cjkTypeface ?? Nubero.Engine.UI.FontLibrary.primaryTypeface ?? SKTypeface.Default, Math.Max(12f, h * 0.06f));
        canvas.DrawText($"{label}  #{frames}", w * 0.05f, h * 0.92f, font, paint);
    }

    public void Dispose() => bitmap.Dispose();
}
