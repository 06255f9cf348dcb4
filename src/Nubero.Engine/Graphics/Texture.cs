using SkiaSharp;

namespace Nubero.Engine;

/// <summary>An image the renderer can draw.</summary>
public abstract class Texture : EngineObject, IDisposable
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>An immutable Skia image of the current pixels, for drawing; null when empty or released.</summary>
    public abstract SKImage? GetSkiaImage();

    /// <summary>Rough memory use in bytes (caches use it for their budgets).</summary>
    public virtual long estimatedBytes => (long)width * height * 4;

    public virtual void Dispose() { }
}
