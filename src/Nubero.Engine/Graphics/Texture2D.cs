using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// A texture with CPU-side pixels (RGBA, row 0 at the bottom as the engine's pixel APIs expect). Pixel
/// writes take effect for drawing after <see cref="Apply"/>.
/// </summary>
public class Texture2D : Texture
{
    int w, h;
    Color32[] pixels;
    SKImage? image;
    bool imageDirty = true;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        w = width;
        h = height;
        this.format = format;
        pixels = new Color32[width * height];
    }

    public TextureFormat format { get; private set; }
    public bool isReadable { get; private set; } = true;
    public override int width => w;
    public override int height => h;

    /// <summary>Replaces the size and format; pixels become transparent black.</summary>
    public bool Reinitialize(int width, int height, TextureFormat fmt = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) return false;
        w = width; h = height; format = fmt;
        pixels = new Color32[width * height];
        MarkDirty();
        return true;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public Color[] GetPixels()
    {
        var r = new Color[pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = pixels[i];
        return r;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        return pixels[y * w + x];
    }

    /// <summary>Bilinear sample at normalised coordinates (0..1, origin bottom-left).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = GetPixel(x0, y0), c10 = GetPixel(x0 + 1, y0), c01 = GetPixel(x0, y0 + 1), c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        pixels[y * w + x] = c;
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.");
        Array.Copy(colors, pixels, colors.Length);
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.");
        for (int i = 0; i < colors.Length; i++) pixels[i] = colors[i];
    }

    /// <summary>Direct access to the pixel buffer (row 0 at the bottom); call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> GetPixelSpan() => pixels;

    /// <summary>Makes pixel writes visible to the renderer. With <paramref name="makeNoLongerReadable"/> the CPU copy stays but reads are refused by callers that check.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        MarkDirty();
        if (makeNoLongerReadable) isReadable = false;
    }

    void MarkDirty()
    {
        imageDirty = true;
    }

    public override SKImage? GetSkiaImage()
    {
        if (destroyed) return null;
        if (!imageDirty && image != null) return image;
        image?.Dispose();
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[w * h * 4];
        // Skia rows run top to bottom; ours bottom to top.
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w;
            int dst = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                var p = pixels[src + x];
                bytes[dst++] = p.r; bytes[dst++] = p.g; bytes[dst++] = p.b; bytes[dst++] = p.a;
            }
        }
        image = SKImage.FromPixelCopy(info, bytes);
        imageDirty = false;
        return image;
    }

    /// <summary>Fills the texture from a Skia bitmap (any colour type), resizing it.</summary>
    public void CopyFrom(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        using var converted = bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType == SKAlphaType.Unpremul
            ? null
            : new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var src = bitmap;
        if (converted != null)
        {
            if (!bitmap.CopyTo(converted, SKColorType.Rgba8888)) throw new InvalidOperationException("Pixel conversion failed.");
            src = converted;
        }
        Reinitialize(src.Width, src.Height);
        var bytes = src.GetPixelSpan();
        for (int y = 0; y < h; y++)
        {
            int row = (h - 1 - y) * w;
            int off = y * src.RowBytes;
            for (int x = 0; x < w; x++)
            {
                int i = off + x * 4;
                pixels[row + x] = new Color32(bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]);
            }
        }
        MarkDirty();
    }

    public override void Dispose()
    {
        image?.Dispose();
        image = null;
    }
}
