/// <summary>
/// The camera page's image arithmetic, kept pure so it can be checked pixel by pixel: the candidate request sizes,
/// the preview's UV rectangle, rotation, crops, mirroring, bilinear scaling and the sticker blend. Roundings go to
/// the nearest integer with ties to even; integer halves truncate toward zero.
/// </summary>
public static class CameraImageOps
{
    public const float AspectTolerance = 0.0001f;
    public const float StickerAlphaThreshold = 0.01f;

    static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Request sizes to try, in order: one of width / height <paramref name="forceAspectRatio"/> (when above 0) whose
    /// height is the larger of the two long sides, the usual sensor sizes, and the configured request.
    /// </summary>
    public static List<(int width, int height)> CandidateResolutions(float forceAspectRatio, int targetLongSide, int minAcceptableLongSide,
        int requestedWidth, int requestedHeight)
    {
        var list = new List<(int, int)>();
        if (forceAspectRatio > 0f)
        {
            int side = Math.Max(targetLongSide, minAcceptableLongSide);
            list.Add((Round(forceAspectRatio * side), side));
        }
        list.AddRange(new[] { (4096, 3072), (4000, 3000), (3840, 2160), (3000, 4000), (2160, 3840), (2560, 1440), (2340, 1080) });
        list.Add((requestedWidth, requestedHeight));
        return list;
    }

    /// <summary>The displayed width / height of a camera texture turned by its rotation angle.</summary>
    public static float DisplayedAspect(int textureWidth, int textureHeight, int angle)
    {
        bool sideways = angle is 90 or 270;
        float w = sideways ? textureHeight : textureWidth, h = sideways ? textureWidth : textureHeight;
        return h > 0 ? w / h : 0f;
    }

    /// <summary>The centred part of the camera picture that fills a preview of the given aspect.</summary>
    public static Rect PreviewUv(float cameraAspect, float previewAspect)
    {
        float x = 0f, y = 0f, w = 1f, h = 1f;
        if (MathF.Abs(cameraAspect - previewAspect) > AspectTolerance)
        {
            if (cameraAspect > previewAspect)
            {
                w = previewAspect / cameraAspect;
                x = (1f - w) / 2f;
            }
            else
            {
                h = cameraAspect / previewAspect;
                y = (1f - h) / 2f;
            }
        }
        return new Rect(x, y, w, h);
    }

    /// <summary>Degrees the preview image turns on screen (counter-clockwise positive) for a video rotation angle.</summary>
    public static float PreviewTurn(int angle) => angle switch { 90 => -90f, 180 => 180f, 270 => 90f, _ => 0f };

    public static int NormaliseAngle(int angle) => ((angle % 360) + 360) % 360;

    /// <summary>
    /// Turns an image: 90 a quarter turn clockwise, 270 counter-clockwise, 180 and any other angle a half turn;
    /// 0 returns the same image. The result is opaque RGB.
    /// </summary>
    public static PixelBuffer Rotate(PixelBuffer src, int angle)
    {
        angle = NormaliseAngle(angle);
        if (angle == 0) return src;
        int w = src.width, h = src.height;
        bool sideways = angle is 90 or 270;
        var dst = new PixelBuffer(sideways ? h : w, sideways ? w : h, opaque: true);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (dx, dy) = angle switch
                {
                    90 => (y, w - 1 - x),
                    270 => (h - 1 - y, x),
                    _ => (w - 1 - x, h - 1 - y),
                };
                var c = src[x, y];
                c.a = 255;
                dst[dx, dy] = c;
            }
        return dst;
    }

    /// <summary>The centred part of an image at the target aspect (a new opaque image, also when the aspect already matches).</summary>
    public static PixelBuffer CropToAspect(PixelBuffer src, float target)
    {
        int w = src.width, h = src.height;
        int x0 = 0, y0 = 0, cw = w, ch = h;
        if (target < (float)w / h)
        {
            cw = Round(h * target);
            x0 = (w - cw) / 2;
        }
        else
        {
            ch = Round(w / target);
            y0 = (h - ch) / 2;
        }
        return Region(src, x0, y0, cw, ch, opaque: true);
    }

    /// <summary>
    /// The part of a texture that a preview's UV rectangle shows: its size from |width| and |height|, its origin
    /// from (x, y); a negative width or height mirrors the result that way.
    /// </summary>
    public static PixelBuffer CropUv(PixelBuffer src, Rect uv)
    {
        int cw = Round(MathF.Abs(uv.width) * src.width), ch = Round(MathF.Abs(uv.height) * src.height);
        var region = Region(src, Round(uv.x * src.width), Round(uv.y * src.height), cw, ch, opaque: false);
        return uv.width < 0 || uv.height < 0 ? Mirror(region, uv.width < 0, uv.height < 0) : region;
    }

    /// <summary>A rectangle of an image; what lies outside the image stays transparent black.</summary>
    public static PixelBuffer Region(PixelBuffer src, int x0, int y0, int w, int h, bool opaque)
    {
        var dst = new PixelBuffer(Math.Max(0, w), Math.Max(0, h));
        for (int y = 0; y < dst.height; y++)
        {
            int sy = y0 + y;
            if (sy < 0 || sy >= src.height) continue;
            for (int x = 0; x < dst.width; x++)
            {
                int sx = x0 + x;
                if (sx >= 0 && sx < src.width) dst[x, y] = src[sx, sy];
            }
        }
        return opaque ? new PixelBuffer(dst.width, dst.height, dst.pixels, opaque: true) : dst;
    }

    public static PixelBuffer Mirror(PixelBuffer src, bool horizontal, bool vertical)
    {
        var dst = new PixelBuffer(src.width, src.height, opaque: src.opaque);
        for (int y = 0; y < src.height; y++)
            for (int x = 0; x < src.width; x++)
                dst[x, y] = src[horizontal ? src.width - 1 - x : x, vertical ? src.height - 1 - y : y];
        return dst;
    }

    /// <summary>Bilinear resize (pixel centres mapped onto pixel centres); a size of 0 or less returns the image as it is.</summary>
    public static PixelBuffer ScaleBilinear(PixelBuffer src, int width, int height)
    {
        if (width <= 0 || height <= 0 || src.width == 0 || src.height == 0) return src;
        if (width == src.width && height == src.height) return new PixelBuffer(width, height, (Color32[])src.pixels.Clone(), src.opaque);
        var dst = new PixelBuffer(width, height, opaque: src.opaque);
        float sx = (float)src.width / width, sy = (float)src.height / height;
        for (int y = 0; y < height; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0f, src.height - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, src.height - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0f, src.width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, src.width - 1);
                float tx = fx - x0;
                dst[x, y] = Lerp(Lerp(src[x0, y0], src[x1, y0], tx), Lerp(src[x0, y1], src[x1, y1], tx), ty);
            }
        }
        return dst;
    }

    static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.r + (b.r - a.r) * t), (byte)MathF.Round(a.g + (b.g - a.g) * t),
        (byte)MathF.Round(a.b + (b.b - a.b) * t), (byte)MathF.Round(a.a + (b.a - a.a) * t));

    /// <summary>
    /// Blends a sticker into the image with its bottom-left corner at (x0, y0): pixels with alpha above 0.01 that
    /// fall inside are mixed in by their alpha; the rest is skipped.
    /// </summary>
    public static void Blend(PixelBuffer dst, PixelBuffer sticker, int x0, int y0)
    {
        for (int y = 0; y < sticker.height; y++)
        {
            int dy = y0 + y;
            if (dy < 0 || dy >= dst.height) continue;
            for (int x = 0; x < sticker.width; x++)
            {
                int dx = x0 + x;
                if (dx < 0 || dx >= dst.width) continue;
                var s = sticker[x, y];
                float a = s.a / 255f;
                if (a <= StickerAlphaThreshold) continue;
                float t = Math.Clamp(a, 0f, 1f);
                var d = dst[dx, dy];
                dst[dx, dy] = new Color32(Mix(d.r, s.r, t), Mix(d.g, s.g, t), Mix(d.b, s.b, t), Mix(d.a, s.a, t));
            }
        }
    }

    static byte Mix(byte dst, byte src, float t) => (byte)Math.Clamp((int)MathF.Round(dst + t * (src - dst)), 0, 255);

    /// <summary>One sticker as the merge sees it: its picture, its size on screen and its centre as fractions of the preview.</summary>
    public readonly record struct StickerPlacement(PixelBuffer sprite, Vector2 screenSize, Vector2 normalizedPosition);

    /// <summary>
    /// Merges stickers into a photo: each is scaled from its on-screen size relative to the preview's, keeping the
    /// sprite's aspect, centred at its normalised position. The photo is left as it is when there are none.
    /// </summary>
    public static PixelBuffer MergeStickers(PixelBuffer photo, IReadOnlyList<StickerPlacement> stickers, Vector2 previewScreenSize, Action<string>? warn = null)
    {
        if (stickers.Count == 0) return photo;
        var result = new PixelBuffer(photo.width, photo.height, (Color32[])photo.pixels.Clone());
        int pw = photo.width, ph = photo.height;
        foreach (var sticker in stickers)
        {
            var sprite = sticker.sprite;
            if (sprite.width == 0 || sprite.height == 0) continue;
            float spriteAspect = (float)sprite.width / sprite.height;
            float mappedW = sticker.screenSize.X / previewScreenSize.X * pw, mappedH = sticker.screenSize.Y / previewScreenSize.Y * ph;
            float scale = MathF.Min(mappedW / sprite.width, mappedH / sprite.height);
            int targetW = Round(sprite.width * scale), targetH = Round(sprite.height * scale);
            int cx = Round(sticker.normalizedPosition.X * pw), cy = Round(sticker.normalizedPosition.Y * ph);
            var scaled = sprite;
            if (targetW > 0 && targetH > 0)
            {
                if (MathF.Abs((float)targetW / targetH - spriteAspect) > 0.01f)
                {
                    warn?.Invoke($"[AndroidCamera] 贴图缩放比例偏差，按原比例修正: {targetW}x{targetH}");
                    targetH = Round(targetW / spriteAspect);
                }
                scaled = ScaleBilinear(sprite, targetW, targetH);
            }
            Blend(result, scaled, cx - targetW / 2, cy - targetH / 2);
        }
        return result;
    }
}
