using SkiaSharp;

namespace Nubero.Engine;

/// <summary>Copies between textures and render textures.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> stretched over the whole of <paramref name="dest"/> (or of
    /// <see cref="RenderTexture.active"/> when dest is null), replacing its contents.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? dest) => Blit(source, dest, null);

    /// <summary>As <see cref="Blit(Texture, RenderTexture)"/>, drawn through a paint (a filter, a colour matrix, a blend).</summary>
    public static void Blit(Texture? source, RenderTexture? dest, SKPaint? paint)
    {
        var target = dest ?? RenderTexture.active;
        if (source is null || target is null)
        {
            Debug.LogError("[Graphics] Blit: 源或目标为空");
            return;
        }
        if (ReferenceEquals(source, target))
        {
            Debug.LogError("[Graphics] Blit: 源和目标不能相同");
            return;
        }
        var image = source.GetSkiaImage();
        var canvas = target.canvas;
        if (image == null || canvas == null) return;
        canvas.Clear(SKColors.Transparent);
        DrawStretched(canvas, image, new SKRect(0, 0, target.width, target.height), source.filterMode, paint);
    }

    /// <summary>Draws an image over a rectangle with the sampling a filter mode asks for.</summary>
    internal static void DrawStretched(SKCanvas canvas, SKImage image, SKRect dest, FilterMode filter, SKPaint? paint)
    {
        var sampling = filter == FilterMode.Point
            ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None)
            : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), dest, sampling, paint);
    }
}
