/// <summary>
/// Pixel work on in-memory avatar images: resize, square crop, circular mask with a soft edge, JPEG size reduction,
/// encoding and the display sprite. Rows count from the bottom, as the texture does. Every new image returned belongs
/// to the caller.
/// </summary>
public static class AvatarCropHelper
{
    /// <summary>Width in pixels of the mask's soft edge.</summary>
    public const float SoftEdge = 1.5f;

    /// <summary>The image itself when it has that size already, else a bilinear resample of it.</summary>
    public static Texture2D? ScaleTexture(Texture2D? source, int targetWidth, int targetHeight)
    {
        if (source == null) return null;
        if (source.width == targetWidth && source.height == targetHeight) return source;
        var target = RenderTexture.GetTemporary(targetWidth, targetHeight);
        try
        {
            var filter = source.filterMode;
            source.filterMode = FilterMode.Bilinear;
            Graphics.Blit(source, target);
            source.filterMode = filter;
            var result = target.ToTexture2D();
            if (result != null) result.name = source.name;
            return result;
        }
        finally
        {
            RenderTexture.ReleaseTemporary(target);
        }
    }

    /// <summary>
    /// Masks the image in place with the circle of diameter w (the width) over the w by w square at the lower left;
    /// outside the circle the pixels become clear black, with a soft rim 1.5 pixels wide inside the edge. Rows above
    /// that square are left as they are; an image wider than tall is masked over the rows it has.
    /// </summary>
    public static Texture2D? ApplyCircleMask(Texture2D? image)
    {
        if (image == null) return null;
        int w = image.width;
        float r = w * 0.5f;
        // The square is w by w; a wide picture has fewer rows than that, and is never read past its last one.
        int rows = Math.Min(w, image.height);
        var pixels = image.GetPixelSpan();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x - r, dy = y - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                ref var p = ref pixels[y * w + x];
                if (d > r) p = new Color32(0, 0, 0, 0);
                else if (d > r - SoftEdge) p.a = (byte)Math.Clamp(MathF.Round(p.a * (r - d) / SoftEdge), 0f, 255f);
            }
        }
        image.Apply();
        return image;
    }

    /// <summary>A new image of side min(width, height) cut from the centre.</summary>
    public static Texture2D CropToSquare(Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(image);
        int s = Math.Min(image.width, image.height);
        return CopyBlock(image, (image.width - s) / 2, (image.height - s) / 2, s);
    }

    /// <summary>Square crop, resize to the target size, circular mask.</summary>
    public static Texture2D? CropToCircle(Texture2D? image, int targetSize)
    {
        if (image == null) return null;
        var square = CropToSquare(image);
        var scaled = ScaleTexture(square, targetSize, targetSize);
        if (!ReferenceEquals(scaled, square)) EngineObject.DestroyImmediate(square);
        return ApplyCircleMask(scaled);
    }

    /// <summary>
    /// JPEG bytes of at most <paramref name="maxBytes"/> where lowering the quality in steps of 10 gets there; else
    /// the image halved (a square of at least 256) at the quality given, whatever its size.
    /// </summary>
    public static byte[] CompressToSize(Texture2D image, int maxBytes, int quality)
    {
        ArgumentNullException.ThrowIfNull(image);
        var bytes = image.EncodeToJPG(quality);
        if (bytes.Length <= maxBytes) return bytes;
        int q = quality;
        while (bytes.Length > maxBytes && q > 10)
        {
            q -= 10;
            bytes = image.EncodeToJPG(q);
        }
        if (bytes.Length <= maxBytes) return bytes;
        int side = Math.Max(image.width / 2, 256);
        var smaller = ScaleTexture(image, side, side)!;
        bytes = smaller.EncodeToJPG(quality);
        if (!ReferenceEquals(smaller, image)) EngineObject.DestroyImmediate(smaller);
        return bytes;
    }

    /// <summary>"png" (any case) gives PNG; every other format gives JPEG at the quality, with no alpha.</summary>
    public static (byte[] bytes, string mimeType) EncodeImage(Texture2D image, string format, int quality)
    {
        ArgumentNullException.ThrowIfNull(image);
        return format.ToLowerInvariant() == "png"
            ? (image.EncodeToPNG(), "image/png")
            : (image.EncodeToJPG(quality), "image/jpeg");
    }

    /// <summary>A sprite over the whole image, pivot in the centre, 100 pixels per unit. It masks nothing.</summary>
    public static Sprite? CreateCircleSprite(Texture2D? image) =>
        image == null ? null : Sprite.Create(image, new Rect(0, 0, image.width, image.height), new Vector2(0.5f, 0.5f), 100f);

    /// <summary>A new s by s image copied from (x, y), lower-left corner.</summary>
    internal static Texture2D CopyBlock(Texture2D image, int x, int y, int s)
    {
        var block = new Texture2D(s, s, TextureFormat.RGBA32, false) { name = image.name };
        block.SetPixels(image.GetPixels(x, y, s, s));
        block.Apply(false);
        return block;
    }
}
