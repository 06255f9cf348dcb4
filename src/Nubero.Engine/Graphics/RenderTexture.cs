using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// A texture that is drawn into: a raster Skia surface of the given size. The surface is made on first use
/// (or by <see cref="Create"/>) and freed by <see cref="Release"/> or destroy.
/// </summary>
public class RenderTexture : Texture
{
    static readonly List<RenderTexture> pool = new();
    static RenderTexture? activeTexture;

    readonly int w, h;
    SKSurface? skSurface;
    SKImage? snapshot;

    static RenderTexture() => EngineRuntime.OnReset(ResetPool);

    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render texture size must be positive.");
        w = width;
        h = height;
        this.depth = depth;
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Depth-buffer bits asked for; kept for callers, a 2D surface has none.</summary>
    public int depth { get; }

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> reads and null-target blits draw into.</summary>
    public static RenderTexture? active
    {
        get => activeTexture is { destroyed: false } ? activeTexture : null;
        set => activeTexture = value;
    }

    /// <summary>The Skia surface (made on first access); null once destroyed or when it cannot be made.</summary>
    public SKSurface? surface
    {
        get
        {
            // Whoever takes the surface may draw into it, and a graphic may show it.
            FrameDirty.Touch();
            return Create() ? skSurface : null;
        }
    }

    /// <summary>The surface's canvas, for drawing; null once destroyed.</summary>
    public SKCanvas? canvas => surface?.Canvas;

    public override long estimatedBytes => skSurface != null ? (long)w * h * 4 : 0;

    public bool IsCreated() => skSurface != null && !destroyed;

    /// <summary>Makes the surface (transparent) if it does not exist yet; false when it cannot be made.</summary>
    public bool Create()
    {
        if (destroyed) return false;
        if (skSurface != null) return true;
        skSurface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (skSurface == null)
        {
            Debug.LogError($"[RenderTexture] 无法创建 {w}x{h} 的渲染表面");
            return false;
        }
        skSurface.Canvas.Clear(SKColors.Transparent);
        return true;
    }

    /// <summary>Frees the surface; it is made again, empty, on the next use.</summary>
    public void Release()
    {
        snapshot?.Dispose();
        snapshot = null;
        skSurface?.Dispose();
        skSurface = null;
    }

    /// <summary>Clears the whole surface to a colour.</summary>
    public void Clear(Color color)
    {
        canvas?.Clear(ToSkia(color));
    }

    /// <summary>A snapshot of the current contents; it stays valid until the next call or release.</summary>
    public override SKImage? GetSkiaImage()
    {
        var s = surface;
        if (s == null) return null;
        snapshot?.Dispose();
        snapshot = s.Snapshot();
        return snapshot;
    }

    /// <summary>A readable copy of the contents.</summary>
    public Texture2D? ToTexture2D()
    {
        var img = GetSkiaImage();
        if (img == null) return null;
        var tex = new Texture2D(w, h) { name = name };
        tex.CopyFrom(img);
        tex.Apply();
        return tex;
    }

    /// <summary>A pooled render texture of this size (cleared); hand it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var rt = pool[i];
            if (rt.w != width || rt.h != height) continue;
            pool.RemoveAt(i);
            if (rt.destroyed) { i--; continue; }
            rt.canvas?.Clear(SKColors.Transparent);
            return rt;
        }
        return new RenderTexture(width, height, depthBuffer) { name = "TempBuffer" };
    }

    /// <summary>Returns a temporary texture to the pool; the pool keeps a few and frees the rest.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null || temp.destroyed || pool.Contains(temp)) return;
        if (ReferenceEquals(activeTexture, temp)) activeTexture = null;
        if (pool.Count >= MaxPooled)
        {
            temp.Release();
            return;
        }
        pool.Add(temp);
    }

    const int MaxPooled = 8;

    /// <summary>Frees every pooled texture and clears <see cref="active"/> (world reset).</summary>
    internal static void ResetPool()
    {
        foreach (var rt in pool) rt.Release();
        pool.Clear();
        activeTexture = null;
    }

    internal static SKColor ToSkia(Color c)
    {
        Color32 b = c;
        return new SKColor(b.r, b.g, b.b, b.a);
    }

    public override void Dispose()
    {
        if (ReferenceEquals(activeTexture, this)) activeTexture = null;
        pool.Remove(this);
        Release();
    }
}
