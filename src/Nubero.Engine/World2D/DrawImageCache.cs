using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Keeps a premultiplied, native-order copy of each texture image for drawing: Skia draws straight RGBA
/// images about three times slower, as it converts every pixel on every draw. The copy lives as long as the
/// texture's image does.
/// </summary>
internal static class DrawImageCache
{
    static readonly ConditionalWeakTable<SKImage, SKImage> copies = new();

    public static SKImage ForDrawing(SKImage image)
    {
        if (image.ColorType == SKImageInfo.PlatformColorType && image.AlphaType == SKAlphaType.Premul) return image;
        if (copies.TryGetValue(image, out var copy)) return copy;
        var info = new SKImageInfo(image.Width, image.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        if (!image.ReadPixels(info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0)) return image;
        copy = SKImage.FromBitmap(bitmap);
        copies.AddOrUpdate(image, copy);
        return copy;
    }
}
