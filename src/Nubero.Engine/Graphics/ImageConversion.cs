using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Decodes PNG, JPEG, WebP, GIF (first frame) and BMP into textures and encodes textures as PNG or JPEG. Bad
/// data never throws: the call returns false (or null, or an empty array) and logs a line. Every decode is
/// bounded before it starts: the header's size is read first, the longer side is capped (2048 px unless the
/// caller asks otherwise) and an image that would need more than <see cref="MaxDecodedPixels"/> pixels to
/// decode is refused, so a small file that claims a huge size costs neither time nor memory.
/// </summary>
public static class ImageConversion
{
    /// <summary>Largest image, in pixels, that is decoded at all (a guard against decompression bombs).</summary>
    public const long MaxDecodedPixels = 4096L * 4096L;

    /// <summary>The cap on the longer side used unless a caller passes its own (0 or less: no cap on the side).</summary>
    public const int DefaultMaxSize = 2048;

    /// <summary>
    /// Replaces the texture's size and pixels with the decoded image. <paramref name="maxSize"/> &gt; 0 caps the
    /// longer side (the image is scaled down, keeping its aspect). False, with the texture unchanged, when the bytes are no image.
    /// </summary>
    public static bool LoadImage(this Texture2D tex, byte[]? data, int maxSize, bool markNonReadable = false)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (tex.destroyed)
        {
            Debug.LogError("[ImageConversion] 纹理已销毁");
            return false;
        }
        using var bitmap = DecodeBitmap(data, maxSize);
        return bitmap != null && Upload(tex, bitmap, markNonReadable);
    }

    /// <summary>
    /// Decodes on a worker thread, bounded as <see cref="LoadImage(Texture2D, byte[], int, bool)"/>, so a big
    /// picture never stalls a frame. Hand the result to <see cref="LoadImage(Texture2D, DecodedImage, bool)"/>
    /// on the main thread; nothing is logged before that.
    /// </summary>
    public static Task<DecodedImage> DecodeAsync(byte[]? data, int maxSize = DefaultMaxSize)
        => Task.Run(() =>
        {
            var bitmap = TryDecodeBitmap(data, maxSize, out var error);
            return new DecodedImage(bitmap, error);
        });

    /// <summary>Puts an image decoded by <see cref="DecodeAsync"/> into the texture (and frees it); false when it failed, unlogged for an undecodable image (its reason is <see cref="DecodedImage.error"/>; the caller logs).</summary>
    public static bool LoadImage(this Texture2D tex, DecodedImage decoded, bool markNonReadable = false)
    {
        ArgumentNullException.ThrowIfNull(tex);
        ArgumentNullException.ThrowIfNull(decoded);
        using var bitmap = decoded.Take();
        if (bitmap == null) return false;
        if (tex.destroyed)
        {
            Debug.LogError("[ImageConversion] 纹理已销毁");
            return false;
        }
        return Upload(tex, bitmap, markNonReadable);
    }

    static bool Upload(Texture2D tex, SKBitmap bitmap, bool markNonReadable)
    {
        if (!tex.isReadable) tex.Reinitialize(1, 1, tex.format);
        try
        {
            tex.CopyFrom(bitmap);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError($"[ImageConversion] 像素转换失败: {e.Message}");
            return false;
        }
        tex.Apply(false, markNonReadable);
        return true;
    }

    public static bool LoadImage(this Texture2D tex, byte[]? data, bool markNonReadable = false) => LoadImage(tex, data, DefaultMaxSize, markNonReadable);

    /// <summary>As <see cref="LoadImage(Texture2D, byte[], int, bool)"/> from a file.</summary>
    public static bool LoadImageFile(this Texture2D tex, string path, int maxSize = DefaultMaxSize)
    {
        var bytes = ReadFile(path);
        return bytes != null && LoadImage(tex, bytes, maxSize);
    }

    /// <summary>A new texture of the decoded image, or null (logged) when the bytes are no image.</summary>
    public static Texture2D? DecodeImage(byte[]? data, int maxSize = DefaultMaxSize)
    {
        var tex = new Texture2D(1, 1);
        if (LoadImage(tex, data, maxSize)) return tex;
        tex.Dispose();
        return null;
    }

    /// <summary>A new texture of the image file, named after the file, or null (logged).</summary>
    public static Texture2D? DecodeFile(string path, int maxSize = DefaultMaxSize)
    {
        var bytes = ReadFile(path);
        var tex = bytes == null ? null : DecodeImage(bytes, maxSize);
        if (tex != null) tex.name = Path.GetFileNameWithoutExtension(path);
        return tex;
    }

    static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"[ImageConversion] 无法读取图片文件 {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Decodes to a Skia bitmap (rows top to bottom, premultiplied RGBA), upright as the JPEG's orientation
    /// tag asks, its longer side capped at <paramref name="maxSize"/> when that is &gt; 0. Null (logged) on bad data.
    /// </summary>
    public static SKBitmap? DecodeBitmap(byte[]? data, int maxSize = DefaultMaxSize)
    {
        var bitmap = TryDecodeBitmap(data, maxSize, out var error);
        if (bitmap == null) Debug.LogError("[ImageConversion] " + error);
        return bitmap;
    }

    /// <summary>As <see cref="DecodeBitmap"/>, with the failure as a message instead of a log line (safe on any thread).</summary>
    static SKBitmap? TryDecodeBitmap(byte[]? data, int maxSize, out string error)
    {
        error = "";
        if (data == null || data.Length == 0)
        {
            error = "图片数据为空";
            return null;
        }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null)
        {
            error = $"无法识别的图片数据 ({data.Length} 字节)";
            return null;
        }
        var (fullW, fullH) = (codec.Info.Width, codec.Info.Height);
        if (fullW <= 0 || fullH <= 0)
        {
            error = $"图片尺寸无效: {fullW}x{fullH}";
            return null;
        }
        var (targetW, targetH) = FitSize(fullW, fullH, maxSize);
        // JPEG can decode at 1/2, 1/4, 1/8 directly; other codecs report their full size here.
        var decodeSize = codec.GetScaledDimensions(Math.Min(1f, (float)targetW / fullW));
        if (decodeSize.Width < targetW || decodeSize.Height < targetH) decodeSize = new SKSizeI(fullW, fullH);
        // Checked before any pixel is allocated: only the header has been read so far.
        if ((long)decodeSize.Width * decodeSize.Height > MaxDecodedPixels)
        {
            error = $"图片太大: {fullW}x{fullH}";
            return null;
        }
        var info = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // A cut-off file is refused rather than shown half grey.
        if (result != SKCodecResult.Success)
        {
            error = result == SKCodecResult.IncompleteInput ? "图片数据不完整" : $"图片解码失败: {result}";
            bitmap.Dispose();
            return null;
        }
        bitmap = ResizeTo(bitmap, targetW, targetH);
        return Orient(bitmap, codec.EncodedOrigin);
    }

    /// <summary>The size that fits the longer side into <paramref name="maxSize"/> (no change when it is 0 or already fits).</summary>
    internal static (int w, int h) FitSize(int w, int h, int maxSize)
    {
        if (maxSize <= 0 || (w <= maxSize && h <= maxSize)) return (w, h);
        double scale = (double)maxSize / Math.Max(w, h);
        return (Math.Max(1, (int)Math.Round(w * scale)), Math.Max(1, (int)Math.Round(h * scale)));
    }

    /// <summary>Scales a bitmap to the size, disposing the original when a new one is made.</summary>
    internal static SKBitmap ResizeTo(SKBitmap bitmap, int w, int h)
    {
        if (bitmap.Width == w && bitmap.Height == h) return bitmap;
        var resized = bitmap.Resize(new SKImageInfo(w, h, bitmap.ColorType, bitmap.AlphaType),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        if (resized == null) return bitmap;
        bitmap.Dispose();
        return resized;
    }

    /// <summary>Turns a bitmap upright for an EXIF orientation, disposing the original when it changes.</summary>
    static SKBitmap Orient(SKBitmap src, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft || (int)origin < 1 || (int)origin > 8) return src;
        float sw = src.Width, sh = src.Height;
        bool swap = origin >= SKEncodedOrigin.LeftTop;
        // Each matrix maps stored pixels (x, y) to upright ones.
        var m = origin switch
        {
            SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, sw, 0, 1, 0, 0, 0, 1),
            SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, sw, 0, -1, sh, 0, 0, 1),
            SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, sh, 0, 0, 1),
            SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightTop => new SKMatrix(0, -1, sh, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, sh, -1, 0, sw, 0, 0, 1),
            _ => new SKMatrix(0, 1, 0, -1, 0, sw, 0, 0, 1), // LeftBottom
        };
        var dst = new SKBitmap(new SKImageInfo(swap ? src.Height : src.Width, swap ? src.Width : src.Height, src.ColorType, src.AlphaType));
        using (var canvas = new SKCanvas(dst))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.SetMatrix(m);
            canvas.DrawBitmap(src, 0, 0);
        }
        src.Dispose();
        return dst;
    }

    /// <summary>The texture as PNG bytes; empty (logged) when it has no pixels.</summary>
    public static byte[] EncodeToPNG(this Texture2D tex) => Encode(tex, SKEncodedImageFormat.Png, 100);

    /// <summary>The texture as JPEG bytes at a quality of 1..100 (clamped); alpha is dropped.</summary>
    public static byte[] EncodeToJPG(this Texture2D tex, int quality = 75) => Encode(tex, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    /// <summary>The image marked opaque, so that an RGB texture encodes without an alpha channel.</summary>
    static SKImage? Opaque(SKImage image)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        return image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0) ? SKImage.FromPixelCopy(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes) : null;
    }

    static byte[] Encode(Texture2D tex, SKEncodedImageFormat format, int quality)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var image = tex.GetSkiaImage();
        if (image == null)
        {
            Debug.LogError($"[ImageConversion] 无法编码纹理 {tex.name}: 没有像素");
            return Array.Empty<byte>();
        }
        using var opaque = tex.format == TextureFormat.RGB24 ? Opaque(image) : null;
        using var encoded = (opaque ?? image).Encode(format, quality);
        if (encoded == null)
        {
            Debug.LogError($"[ImageConversion] {format} 编码失败");
            return Array.Empty<byte>();
        }
        return encoded.ToArray();
    }
}
