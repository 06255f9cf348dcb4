using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Frosted-glass backgrounds: a Gaussian blur of a texture or of a region of a captured frame, optionally at a
/// reduced size (cheaper, and a blurred picture loses nothing by it), with a tint laid over it.
/// </summary>
public static class FrostedGlass
{
    /// <summary>The Gaussian sigma for a blur radius in pixels (the usual radius-to-sigma rule).</summary>
    public static float RadiusToSigma(float radius) => radius > 0f ? 0.57735f * radius + 0.5f : 0f;

    /// <summary>A Skia blur filter for a radius in pixels whose edges repeat the border pixels instead of fading out; null for radius 0.</summary>
    public static SKImageFilter? CreateBlurFilter(float radius)
    {
        float sigma = RadiusToSigma(radius);
        return sigma > 0f ? SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp) : null;
    }

    /// <summary>The whole texture blurred; see <see cref="Blur(Texture, Rect, float, float, Color)"/>.</summary>
    public static Texture2D? Blur(Texture source, float radius, float downscale = 1f, Color tint = default) =>
        source is null ? null : Blur(source, new Rect(0, 0, source.width, source.height), radius, downscale, tint);

    /// <summary>
    /// A new texture holding <paramref name="region"/> of the source (pixels, origin bottom-left) blurred with
    /// a Gaussian of <paramref name="radius"/> source pixels. <paramref name="downscale"/> (0..1] sets the
    /// result's size relative to the region; a tint with alpha above 0 is laid over the result. Null (logged) on bad input.
    /// </summary>
    public static Texture2D? Blur(Texture source, Rect region, float radius, float downscale = 1f, Color tint = default)
    {
        var image = source?.GetSkiaImage();
        if (image == null)
        {
            Debug.LogError("[FrostedGlass] 源纹理为空");
            return null;
        }
        var src = ClipRegion(region, image.Width, image.Height);
        if (src.IsEmpty)
        {
            Debug.LogError($"[FrostedGlass] 模糊区域在纹理之外: {region}");
            return null;
        }
        float scale = float.IsFinite(downscale) ? Math.Clamp(downscale, 0.01f, 1f) : 1f;
        int w = Math.Max(1, (int)MathF.Round(src.Width * scale)), h = Math.Max(1, (int)MathF.Round(src.Height * scale));
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null)
        {
            Debug.LogError($"[FrostedGlass] 无法创建 {w}x{h} 的表面");
            return null;
        }
        Draw(surface.Canvas, image, src, new SKRect(0, 0, w, h), radius * scale, tint);
        using var snapshot = surface.Snapshot();
        var result = new Texture2D(w, h) { name = (source!.name ?? "") + "_blur" };
        result.CopyFrom(snapshot);
        result.Apply();
        return result;
    }

    /// <summary>Blurs the source into a render texture of any size (the scale follows from the sizes), replacing its contents.</summary>
    public static bool BlurInto(Texture source, RenderTexture dest, float radius, Color tint = default)
    {
        var image = source?.GetSkiaImage();
        var canvas = dest?.canvas;
        if (image == null || canvas == null || ReferenceEquals(source, dest))
        {
            Debug.LogError("[FrostedGlass] 源或目标无效");
            return false;
        }
        canvas.Clear(SKColors.Transparent);
        float scale = Math.Min((float)dest!.width / image.Width, (float)dest.height / image.Height);
        Draw(canvas, image, new SKRect(0, 0, image.Width, image.Height), new SKRect(0, 0, dest.width, dest.height), radius * scale, tint);
        return true;
    }

    /// <summary>Draws a blurred, tinted part of an image into a rectangle of a canvas (radius in destination pixels).</summary>
    public static void Draw(SKCanvas canvas, SKImage image, SKRect source, SKRect dest, float radius, Color tint = default)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(image);
        // Scale first, then blur the scaled copy: the blur then runs over fewer pixels. The scaled copy comes
        // from the temporary pool, so a blur every frame allocates no surface.
        var scaled = RenderTexture.GetTemporary(Math.Max(1, (int)MathF.Ceiling(dest.Width)), Math.Max(1, (int)MathF.Ceiling(dest.Height)));
        try
        {
            var scaledCanvas = scaled.canvas;
            if (scaledCanvas == null) return;
            scaledCanvas.DrawImage(image, source, new SKRect(0, 0, dest.Width, dest.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            using var small = scaled.surface!.Snapshot();
            DrawBlurred(canvas, small, dest, radius, tint);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(scaled);
        }
    }

    static void DrawBlurred(SKCanvas canvas, SKImage small, SKRect dest, float radius, Color tint)
    {
        using var filter = CreateBlurFilter(radius);
        using var paint = new SKPaint { ImageFilter = filter, IsAntialias = true };
        canvas.Save();
        canvas.ClipRect(dest);
        canvas.DrawImage(small, dest.Left, dest.Top, paint);
        if (tint.a > 0f) canvas.DrawColor(RenderTexture.ToSkia(tint), SKBlendMode.SrcOver);
        canvas.Restore();
    }

    /// <summary>The region (origin bottom-left) as a Skia rectangle (origin top-left), clipped to the image.</summary>
    static SKRect ClipRegion(Rect region, int width, int height)
    {
        var r = new SKRect(region.x, height - region.yMax, region.xMax, height - region.y);
        return r.IntersectsWith(new SKRect(0, 0, width, height)) ? SKRect.Intersect(r, new SKRect(0, 0, width, height)) : SKRect.Empty;
    }
}
