using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Soft shadows of rounded rectangles, blurred once into a small image and drawn nine-sliced: a shadow costs a
/// few image draws instead of a blurred layer every frame. An image is keyed by what shapes it (device corner
/// radii, blur, colour, and the size only where the shape is too small to slice); its alpha is the paint's.
/// Entries not drawn for a while are dropped, and the whole cache stays under a byte budget.
/// </summary>
public static class ShadowCache
{
    const long byteBudget = 8L << 20;
    const int idleRenders = 240;
    const float exactPixels = 256 * 1024;

    readonly record struct Key(uint rgb, int tlx, int tly, int trx, int try_, int brx, int bry, int blx, int bly, int sigmaX, int sigmaY, int width, int height);

    sealed class Entry
    {
        public required SKImage image;
        public int pad, left, right, top, bottom;
        public long lastUsed;
        public int bytes;
    }

    static readonly Dictionary<Key, Entry> entries = new();
    static readonly SKPaint drawPaint = new() { IsAntialias = false };
    static long bytesValue;
    static long renderCount;

    static ShadowCache() => EngineRuntime.OnReset(Clear);

    /// <summary>Off: every shadow blurs a layer as it is drawn (the reference picture the cache must match).</summary>
    internal static bool enabled = true;

    /// <summary>Bytes of decoded shadow images held now.</summary>
    public static long bytes => bytesValue;

    public static int count => entries.Count;

    /// <summary>The byte bound of the cache.</summary>
    public static long budget => byteBudget;

    /// <summary>
    /// Draws the blurred shadow of <paramref name="shape"/> (local drawing space, y down) under
    /// <paramref name="matrix"/>; false when the map rotates, skews or mirrors (the caller blurs a layer then).
    /// <paramref name="coveredBy"/> is the opaque shape drawn over the shadow, if any: the flat middle that it hides
    /// is not drawn.
    /// </summary>
    internal static bool TryDraw(SKCanvas canvas, in SKMatrix matrix, SKRoundRect shape, float sigma, SKColor color, SKRect? coveredBy = null)
    {
        if (matrix.SkewX != 0f || matrix.SkewY != 0f || matrix.ScaleX <= 0f || matrix.ScaleY <= 0f || matrix.Persp0 != 0f || matrix.Persp1 != 0f) return false;
        float sx = matrix.ScaleX, sy = matrix.ScaleY;
        var dev = matrix.MapRect(shape.Rect);
        if (dev.Width <= 0f || dev.Height <= 0f) return true;
        float sgx = sigma * sx, sgy = sigma * sy;
        if (sgx > 200f || sgy > 200f) return false;
        var rTL = shape.GetRadii(SKRoundRectCorner.UpperLeft);
        var rTR = shape.GetRadii(SKRoundRectCorner.UpperRight);
        var rBR = shape.GetRadii(SKRoundRectCorner.LowerRight);
        var rBL = shape.GetRadii(SKRoundRectCorner.LowerLeft);
        // Extent of each side that the corners and the blur reach; the column (row) past it is flat.
        int reachX = (int)MathF.Ceiling(3f * sgx) + 1, reachY = (int)MathF.Ceiling(3f * sgy) + 1;
        int left = (int)MathF.Ceiling(MathF.Max(rTL.X, rBL.X) * sx) + reachX;
        int right = (int)MathF.Ceiling(MathF.Max(rTR.X, rBR.X) * sx) + reachX;
        int top = (int)MathF.Ceiling(MathF.Max(rTL.Y, rTR.Y) * sy) + reachY;
        int bottom = (int)MathF.Ceiling(MathF.Max(rBL.Y, rBR.Y) * sy) + reachY;
        bool sliceX = dev.Width >= left + right + 1, sliceY = dev.Height >= top + bottom + 1;
        // Shapes of moderate size get an image of their own size, drawn as one unscaled copy (the cheapest draw);
        // larger ones share a sliced image.
        float padGuess = 6f * MathF.Max(sgx, sgy) + 4f;
        if ((dev.Width + padGuess) * (dev.Height + padGuess) <= exactPixels) sliceX = sliceY = false;
        var opaque = color.WithAlpha(255);
        var key = new Key((uint)opaque,
            Q(rTL.X * sx), Q(rTL.Y * sy), Q(rTR.X * sx), Q(rTR.Y * sy), Q(rBR.X * sx), Q(rBR.Y * sy), Q(rBL.X * sx), Q(rBL.Y * sy),
            Q(sgx), Q(sgy), sliceX ? -1 : (int)MathF.Round(dev.Width), sliceY ? -1 : (int)MathF.Round(dev.Height));
        if (!entries.TryGetValue(key, out var e))
        {
            float w = sliceX ? left + right + 1 : MathF.Max(1f, MathF.Round(dev.Width));
            float h = sliceY ? top + bottom + 1 : MathF.Max(1f, MathF.Round(dev.Height));
            var built = Build(w, h, sx, sy, rTL, rTR, rBR, rBL, sgx, sgy, opaque);
            if (built == null) return false;
            e = built;
            if (!sliceX) e.left = e.right = -1;
            else { e.left = left; e.right = right; }
            if (!sliceY) e.top = e.bottom = -1;
            else { e.top = top; e.bottom = bottom; }
            entries[key] = e;
            bytesValue += e.bytes;
            if (bytesValue > byteBudget) Trim(byteBudget * 3 / 4, e);
        }
        e.lastUsed = renderCount;
        Draw(canvas, e, dev, color, coveredBy);
        return true;
    }

    static int Q(float v) => (int)MathF.Round(v * 16f);

    static Entry? Build(float w, float h, float sx, float sy, SKPoint rTL, SKPoint rTR, SKPoint rBR, SKPoint rBL, float sgx, float sgy, SKColor opaque)
    {
        int pad = (int)MathF.Ceiling(3f * MathF.Max(sgx, sgy)) + 2;
        int iw = (int)MathF.Ceiling(w) + 2 * pad, ih = (int)MathF.Ceiling(h) + 2 * pad;
        // Colour images draw many times faster than alpha masks tinted by the paint.
        var info = new SKImageInfo(iw, ih, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null) return null;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var rr = new SKRoundRect();
        Span<SKPoint> radii = stackalloc SKPoint[4];
        radii[0] = new SKPoint(rTL.X * sx, rTL.Y * sy);
        radii[1] = new SKPoint(rTR.X * sx, rTR.Y * sy);
        radii[2] = new SKPoint(rBR.X * sx, rBR.Y * sy);
        radii[3] = new SKPoint(rBL.X * sx, rBL.Y * sy);
        rr.SetRectRadii(new SKRect(pad, pad, pad + w, pad + h), radii);
        using var blur = SKImageFilter.CreateBlur(sgx, sgy);
        using var paint = new SKPaint { IsAntialias = true, Color = opaque, ImageFilter = blur };
        c.DrawRoundRect(rr, paint);
        return new Entry { image = surface.Snapshot(), pad = pad, bytes = iw * ih * 4 };
    }

    static void Draw(SKCanvas canvas, Entry e, SKRect dev, SKColor color, SKRect? coveredBy)
    {
        var img = e.image;
        int pad = e.pad;
        drawPaint.Color = new SKColor(255, 255, 255, color.Alpha);
        // Whole device pixels: the slices are copied and stretched without filtering, many times faster, and a
        // blur moved by under half a pixel looks the same.
        dev = new SKRect(MathF.Round(dev.Left), MathF.Round(dev.Top), MathF.Round(dev.Right), MathF.Round(dev.Bottom));
        var sampling = new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None);
        int save = canvas.Save();
        canvas.ResetMatrix();
        Span<float> sxs = stackalloc float[4];
        Span<float> dxs = stackalloc float[4];
        Span<float> sys = stackalloc float[4];
        Span<float> dys = stackalloc float[4];
        int nx = Cuts(img.Width, pad, e.left, e.right, dev.Left, dev.Right, sxs, dxs);
        int ny = Cuts(img.Height, pad, e.top, e.bottom, dev.Top, dev.Bottom, sys, dys);
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                var dst = new SKRect(dxs[x], dys[y], dxs[x + 1], dys[y + 1]);
                if (dst.Width <= 0f || dst.Height <= 0f) continue;
                if (x == 1 && y == 1 && coveredBy is { } cover && cover.Contains(dst)) continue;
                canvas.DrawImage(img, new SKRect(sxs[x], sys[y], sxs[x + 1], sys[y + 1]), dst, sampling, drawPaint);
            }
        canvas.RestoreToCount(save);
    }

    /// <summary>Source and destination cuts along one axis: three slices, or one stretched piece when not sliced.</summary>
    static int Cuts(int size, int pad, int lead, int trail, float from, float to, Span<float> src, Span<float> dst)
    {
        if (lead < 0)
        {
            src[0] = 0; src[1] = size;
            dst[0] = from - pad; dst[1] = to + pad;
            return 1;
        }
        src[0] = 0; src[1] = pad + lead; src[2] = pad + lead + 1; src[3] = size;
        dst[0] = from - pad; dst[1] = from + lead; dst[2] = to - trail; dst[3] = to + pad;
        return 3;
    }

    /// <summary>Called after each frame: drops shadows no longer drawn.</summary>
    internal static void EndRender()
    {
        renderCount++;
        if (entries.Count == 0 || renderCount % 60 != 0) return;
        List<Key>? idle = null;
        foreach (var (k, e) in entries)
            if (renderCount - e.lastUsed > idleRenders) (idle ??= new()).Add(k);
        if (idle != null) foreach (var k in idle) Remove(k);
    }

    static void Trim(long target, Entry keep)
    {
        foreach (var (k, _) in entries.Where(kv => kv.Value != keep).OrderBy(kv => kv.Value.lastUsed).ToList())
        {
            if (bytesValue <= target) break;
            Remove(k);
        }
    }

    static void Remove(Key k)
    {
        if (!entries.Remove(k, out var e)) return;
        bytesValue -= e.bytes;
        e.image.Dispose();
    }

    internal static void Clear()
    {
        foreach (var e in entries.Values) e.image.Dispose();
        entries.Clear();
        bytesValue = 0;
    }
}
