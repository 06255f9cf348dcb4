using SkiaSharp;

namespace Nubero.Engine;

/// <summary>An image decoded away from the main thread: its pixels until a texture takes them, or why it failed.</summary>
public sealed class DecodedImage : IDisposable
{
    SKBitmap? bitmap;

    internal DecodedImage(SKBitmap? bitmap, string error)
    {
        this.bitmap = bitmap;
        this.error = bitmap == null ? error : "";
        if (bitmap != null) (width, height) = (bitmap.Width, bitmap.Height);
    }

    public bool succeeded => error.Length == 0;

    /// <summary>Why decoding failed; empty on success.</summary>
    public string error { get; }

    public int width { get; }
    public int height { get; }

    internal SKBitmap? Take()
    {
        var b = bitmap;
        bitmap = null;
        return b;
    }

    public void Dispose()
    {
        bitmap?.Dispose();
        bitmap = null;
    }
}
