using System.Runtime.InteropServices;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// A texture with CPU-side pixels (RGBA, row 0 at the bottom as the engine's pixel APIs expect). Pixel
/// writes take effect for drawing after <see cref="Apply"/>. RGB24 textures keep every pixel opaque; the other
/// formats are kept as RGBA. A texture filled from premultiplied pixels (a decoded file, a drawing) lets its CPU
/// copy go once the drawing copy is made and reads it back from there, exactly, when it is read again.
/// </summary>
public class Texture2D : Texture
{
    int w, h;
    Color32[] pixels;
    SKImage? image;
    bool imageDirty = true;
    // The pixels are the unpremultiplied reading of premultiplied 8-bit ones, so the drawing copy gives them back
    // bit for bit; cleared by every write that could store what premultiplying loses.
    bool premulSource;
    // The CPU copy was let go; the drawing copy holds the same pixels.
    bool pixelsReleased;
    // Recorded drawing not yet turned into pixels: art for a screen nobody opened costs its commands only.
    SKPicture? pending;
    // The pending recording drawn on a worker (see DrawAhead); whoever needs it first takes or drops the result,
    // waiting for a draw under way or drawing it on its own thread if the worker has not begun.
    AheadDraw? drawnAhead;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        w = width;
        h = height;
        this.format = format;
        pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) pixels.AsSpan().Fill(new Color32(0, 0, 0, 255));
    }

    /// <summary>
    /// A texture whose pixels are <paramref name="picture"/> drawn over transparent, made when first drawn or read;
    /// the texture owns the picture.
    /// </summary>
    internal static Texture2D FromRecording(int width, int height, SKPicture picture, string name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var tex = new Texture2D(1, 1) { name = name };
        tex.w = width;
        tex.h = height;
        tex.pixels = Array.Empty<Color32>();
        tex.pending = picture;
        return tex;
    }

    /// <summary>Draws a pending recording into the pixels (then as after a copy from premultiplied pixels).</summary>
    void Realize()
    {
        var picture = pending;
        if (picture == null) return;
        DropDrawnAhead();
        pending = null;
        using (picture)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
            using var pixmap = bitmap.PeekPixels();
            pixels = new Color32[w * h];
            if (!ReadTopDown((info, p, stride) => pixmap.ReadPixels(info, p, stride, 0, 0)))
                Debug.LogError($"[Texture2D] 绘制记录转换失败: {name}");
        }
        // Not a change on screen: the texture shows these pixels from its first frame.
        premulSource = true;
        imageDirty = true;
    }

    /// <summary>
    /// Starts drawing a pending recording on a worker now, for a texture sure to be on screen soon (a large backdrop
    /// under the first frame): its first draw takes the result, waiting for it if it is not done. Nothing happens for
    /// a texture that is not a pending recording.
    /// </summary>
    public void DrawAhead()
    {
        if (destroyed || pending == null || drawnAhead != null || !isReadable) return;
        // The worker only reads the recording; it is disposed on this thread once the result was taken or dropped.
        var ahead = new AheadDraw(pending, w, h);
        drawnAhead = ahead;
        ThreadPool.QueueUserWorkItem(static a => a.RunOnWorker(), ahead, preferLocal: false);
    }

    /// <summary>The result of <see cref="DrawAhead"/>, waited for; null when there was none or it failed.</summary>
    SKImage? TakeDrawnAhead()
    {
        var ahead = drawnAhead;
        if (ahead == null) return null;
        drawnAhead = null;
        try { return ahead.Take(); }
        catch (Exception e)
        {
            Debug.LogError($"[Texture2D] 绘制记录转换失败: {name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Drops a drawing ahead that is no longer wanted (the recording is about to go): never begun, it never
    /// will be; under way, it is waited for and freed.</summary>
    void DropDrawnAhead()
    {
        var ahead = drawnAhead;
        drawnAhead = null;
        try { ahead?.Drop(); }
        catch (Exception) { /* a failed draw nobody wants */ }
    }

    /// <summary>One recording drawn once, by a worker or by whoever asks first (then the worker skips it).</summary>
    sealed class AheadDraw(SKPicture picture, int width, int height)
    {
        const int Queued = 0, Claimed = 1, Dropped = 2;
        int state;
        readonly Lazy<SKImage?> image = new(() => DrawPicture(picture, width, height), LazyThreadSafetyMode.ExecutionAndPublication);

        public void RunOnWorker()
        {
            if (Interlocked.CompareExchange(ref state, Claimed, Queued) != Queued) return;
            try { _ = image.Value; }
            catch (Exception) { /* the asker sees the failure */ }
        }

        /// <summary>The drawn image: at once when done, after the worker's draw when under way, drawn here otherwise.</summary>
        public SKImage? Take()
        {
            Interlocked.CompareExchange(ref state, Claimed, Queued);
            return image.Value;
        }

        public void Drop()
        {
            if (Interlocked.CompareExchange(ref state, Dropped, Queued) == Queued) return;
            image.Value?.Dispose();
        }
    }

    /// <summary>
    /// A recording first needed on screen is drawn straight into the drawing copy, in the form Skia draws fastest; its
    /// CPU copy is read back from there only if someone reads the pixels (as after any copy from premultiplied ones).
    /// </summary>
    void DrawRecording()
    {
        var picture = pending!;
        pending = null;
        using (picture)
        {
            // Drawn ahead on a worker, or here (also when that failed).
            var drawn = TakeDrawnAhead() ?? DrawPicture(picture, w, h);
            image?.Dispose();
            image = drawn;
        }
        if (image == null)
        {
            Debug.LogError($"[Texture2D] 绘制记录转换失败: {name}");
            pixels = new Color32[w * h];
            imageDirty = true;
            return;
        }
        pixels = Array.Empty<Color32>();
        premulSource = true;
        pixelsReleased = true;
        imageDirty = false;
    }

    /// <summary>A recording drawn into an image in the screen's colour order (any thread: it only reads the recording).</summary>
    static SKImage? DrawPicture(SKPicture picture, int w, int h)
    {
        // Drawn in RGBA as a read would draw it (Skia's output differs a little between colour orders), then only
        // swizzled into the screen's order, which is exact between premultiplied forms.
        var drawnInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(drawnInfo);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var info = drawnInfo.WithColorType(SKImageInfo.PlatformColorType);
        using var screen = new SKBitmap(info);
        using var drawn = bitmap.PeekPixels();
        bool swizzled = drawn.ReadPixels(info, screen.GetPixels(), screen.RowBytes, 0, 0);
        return swizzled
            ? SKImage.FromPixelCopy(info, screen.GetPixels(), screen.RowBytes)
            : SKImage.FromPixelCopy(drawnInfo, bitmap.GetPixels(), bitmap.RowBytes);
    }

    public TextureFormat format { get; private set; }

    /// <summary>False once <see cref="Apply"/> was told to drop the CPU copy, or after the texture was destroyed.</summary>
    public bool isReadable { get; private set; } = true;

    public override int width => w;
    public override int height => h;

    public override long estimatedBytes => pending != null ? pending.ApproximateBytesUsed
        : (long)pixels.Length * 4 + (image != null ? (long)w * h * 4 : 0);

    /// <summary>Replaces the size and format; pixels become transparent black (opaque black for RGB24). Makes the texture readable again.</summary>
    public bool Reinitialize(int width, int height, TextureFormat fmt = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0 || destroyed) return false;
        DropDrawnAhead();
        pending?.Dispose();
        pending = null;
        w = width; h = height; format = fmt;
        // Same size: the array is cleared in place rather than left to the collector's large-object heap.
        if (pixels.Length == width * height) pixels.AsSpan().Clear();
        else pixels = new Color32[width * height];
        premulSource = pixelsReleased = false;
        if (fmt == TextureFormat.RGB24) pixels.AsSpan().Fill(new Color32(0, 0, 0, 255));
        isReadable = true;
        MarkDirty();
        return true;
    }

    bool CanRead()
    {
        if (!isReadable)
        {
            Debug.LogError($"[Texture2D] 纹理不可读: {name}");
            return false;
        }
        Realize();
        if (pixelsReleased) RestorePixels();
        return true;
    }

    bool CanWrite()
    {
        if (!CanRead()) return false;
        premulSource = false;
        return true;
    }

    /// <summary>The CPU copy again, read back from the drawing copy that took its place.</summary>
    void RestorePixels()
    {
        pixelsReleased = false;
        pixels = new Color32[w * h];
        var drawn = image;
        if (drawn == null || !ReadTopDown((info, p, stride) => drawn.ReadPixels(info, p, stride, 0, 0)))
            Debug.LogError($"[Texture2D] 像素读回失败: {name}");
    }

    /// <summary>Fills the pixels from a reading as unpremultiplied RGBA rows top to bottom (Skia's order).</summary>
    bool ReadTopDown(Func<SKImageInfo, IntPtr, int, bool> read)
    {
        // Passes through native memory: a large managed buffer would only grow the collector's large-object heap.
        using var top = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        int stride = w * 4, topStride = top.RowBytes;
        if (!read(top.Info, top.GetPixels(), topStride)) return false;
        var src = top.GetPixelSpan();
        var dst = MemoryMarshal.AsBytes(pixels.AsSpan());
        for (int y = 0; y < h; y++)
            src.Slice(y * topStride, stride).CopyTo(dst.Slice((h - 1 - y) * stride, stride));
        return true;
    }

    public Color32[] GetPixels32() => CanRead() ? (Color32[])pixels.Clone() : Array.Empty<Color32>();

    public Color[] GetPixels()
    {
        if (!CanRead()) return Array.Empty<Color>();
        var r = new Color[pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = pixels[i];
        return r;
    }

    /// <summary>A block of pixels, rows from the bottom; pixels of the block outside the texture are clear.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (!CanRead() || blockWidth <= 0 || blockHeight <= 0) return Array.Empty<Color>();
        var r = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)h) continue;
            for (int col = 0; col < blockWidth; col++)
            {
                int tx = x + col;
                if ((uint)tx < (uint)w) r[row * blockWidth + col] = pixels[ty * w + tx];
            }
        }
        return r;
    }

    /// <summary>The pixel at (x, y); outside coordinates clamp or repeat by <see cref="Texture.wrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => CanRead() ? Fetch(x, y) : default;

    Color Fetch(int x, int y) => pixels[Wrap(y, h, wrapMode) * w + Wrap(x, w, wrapMode)];

    static int Wrap(int i, int size, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.Repeat:
                i %= size;
                return i < 0 ? i + size : i;
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                i %= period;
                if (i < 0) i += period;
                return i < size ? i : period - 1 - i;
            }
            case TextureWrapMode.MirrorOnce:
                if (i < 0) i = -1 - i;
                return Math.Min(i, size - 1);
            default:
                return Math.Clamp(i, 0, size - 1);
        }
    }

    /// <summary>Bilinear sample at normalised coordinates (0..1, origin bottom-left), honouring the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (!CanRead()) return default;
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = Fetch(x0, y0), c10 = Fetch(x0 + 1, y0), c01 = Fetch(x0, y0 + 1), c11 = Fetch(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    /// <summary>Sample as the renderer would: nearest pixel for <see cref="FilterMode.Point"/>, else bilinear.</summary>
    public Color Sample(float u, float v)
    {
        if (filterMode != FilterMode.Point) return GetPixelBilinear(u, v);
        if (!CanRead()) return default;
        return Fetch((int)MathF.Floor(u * w), (int)MathF.Floor(v * h));
    }

    Color32 Store(Color32 c) => format == TextureFormat.RGB24 ? new Color32(c.r, c.g, c.b, 255) : c;

    public void SetPixel(int x, int y, Color c)
    {
        if (!CanWrite() || (uint)x >= (uint)w || (uint)y >= (uint)h) return;
        pixels[y * w + x] = Store(c);
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != w * h) throw new ArgumentException($"Expected {w * h} pixels, got {colors.Length}.");
        if (!CanWrite()) return;
        Array.Copy(colors, pixels, colors.Length);
        if (format == TextureFormat.RGB24) ForceOpaque(pixels);
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != w * h) throw new ArgumentException($"Expected {w * h} pixels, got {colors.Length}.");
        if (!CanWrite()) return;
        for (int i = 0; i < colors.Length; i++) pixels[i] = Store(colors[i]);
    }

    /// <summary>Writes a block of pixels (rows from the bottom); the part outside the texture is dropped.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException($"Expected {blockWidth * blockHeight} pixels, got {colors.Length}.");
        if (!CanWrite()) return;
        for (int row = 0; row < blockHeight; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)h) continue;
            for (int col = 0; col < blockWidth; col++)
            {
                int tx = x + col;
                if ((uint)tx < (uint)w) pixels[ty * w + tx] = Store(colors[row * blockWidth + col]);
            }
        }
    }

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var c = new Color[colors.Length];
        for (int i = 0; i < c.Length; i++) c[i] = colors[i];
        SetPixels(x, y, blockWidth, blockHeight, c);
    }

    static void ForceOpaque(Span<Color32> span)
    {
        for (int i = 0; i < span.Length; i++) span[i].a = 255;
    }

    /// <summary>Direct access to the pixel buffer (row 0 at the bottom); call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> GetPixelSpan() => CanWrite() ? pixels : Span<Color32>.Empty;

    /// <summary>The pixels as bytes in the texture's format (RGBA or RGB), rows from the bottom.</summary>
    public byte[] GetRawTextureData()
    {
        if (!CanRead()) return Array.Empty<byte>();
        if (format != TextureFormat.RGB24) return MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        var r = new byte[pixels.Length * 3];
        for (int i = 0, j = 0; i < pixels.Length; i++)
        {
            r[j++] = pixels[i].r; r[j++] = pixels[i].g; r[j++] = pixels[i].b;
        }
        return r;
    }

    /// <summary>Fills the pixels from bytes laid out as <see cref="GetRawTextureData"/> gives them; false when the length does not fit.</summary>
    public bool LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (!CanWrite()) return false;
        int bpp = format == TextureFormat.RGB24 ? 3 : 4;
        if (data.Length != pixels.Length * bpp)
        {
            Debug.LogError($"[Texture2D] 像素数据长度不符: {data.Length} != {pixels.Length * bpp}");
            return false;
        }
        if (bpp == 4) data.CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
        else
            for (int i = 0, j = 0; i < pixels.Length; i++, j += 3)
                pixels[i] = new Color32(data[j], data[j + 1], data[j + 2], 255);
        MarkDirty();
        return true;
    }

    /// <summary>
    /// Makes pixel writes visible to the renderer. With <paramref name="makeNoLongerReadable"/> the drawing copy is
    /// made now and the CPU copy is freed; reads then fail with a log line.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        if (destroyed) return;
        MarkDirty();
        if (makeNoLongerReadable && isReadable)
        {
            GetSkiaImage();
            pixels = Array.Empty<Color32>();
            isReadable = false;
        }
    }

    void MarkDirty()
    {
        FrameDirty.Touch();
        // A released copy has had no write since the drawing copy was made from it.
        if (isReadable && !pixelsReleased) imageDirty = true;
    }

    internal override bool everDrawn => image != null;

    public override SKImage? GetSkiaImage()
    {
        if (destroyed) return null;
        if (pending != null && isReadable)
        {
            DrawRecording();
            return image;
        }
        Realize();
        if (!imageDirty && image != null) return image;
        if (!isReadable) return image;
        image?.Dispose();
        // The flipped copy lives in native memory, freed at once (see ReadTopDown).
        using var straight = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var src = MemoryMarshal.AsBytes(pixels.AsSpan());
        var rows = straight.GetPixelSpan();
        int stride = w * 4, straightStride = straight.RowBytes;
        // Skia rows run top to bottom; ours bottom to top.
        for (int y = 0; y < h; y++)
            src.Slice((h - 1 - y) * stride, stride).CopyTo(rows.Slice(y * straightStride, stride));
        // Skia draws premultiplied pixels in the platform's byte order several times faster, so convert once here.
        using (var straightPixels = straight.PeekPixels())
        {
            var drawInfo = new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(drawInfo);
            image = straightPixels.ReadPixels(drawInfo, bitmap.GetPixels(), bitmap.RowBytes, 0, 0)
                ? SKImage.FromPixelCopy(drawInfo, bitmap.GetPixels(), bitmap.RowBytes)
                : SKImage.FromPixelCopy(straight.Info, straight.GetPixels(), straightStride);
        }
        imageDirty = false;
        if (premulSource)
        {
            pixels = Array.Empty<Color32>();
            pixelsReleased = true;
        }
        return image;
    }

    /// <summary>Fills the texture from a Skia bitmap (any colour type), resizing it.</summary>
    public void CopyFrom(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        using var pixmap = bitmap.PeekPixels();
        if (pixmap == null) throw new InvalidOperationException("The bitmap has no pixels.");
        CopyFrom(pixmap);
    }

    /// <summary>Fills the texture from a Skia image (any colour type, raster or not), resizing it.</summary>
    public void CopyFrom(SKImage source)
    {
        ArgumentNullException.ThrowIfNull(source);
        using var bitmap = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!source.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException("Pixel read-back failed.");
        CopyFrom(bitmap);
    }

    internal void CopyFrom(SKPixmap pixmap)
    {
        if (destroyed) return;
        Reinitialize(pixmap.Width, pixmap.Height, format == TextureFormat.RGB24 ? TextureFormat.RGB24 : TextureFormat.RGBA32);
        if (!ReadTopDown((info, p, stride) => pixmap.ReadPixels(info, p, stride, 0, 0))) throw new InvalidOperationException("Pixel conversion failed.");
        if (format == TextureFormat.RGB24) ForceOpaque(pixels);
        premulSource = pixmap.ColorType is SKColorType.Rgba8888 or SKColorType.Bgra8888
            && pixmap.AlphaType is SKAlphaType.Premul or SKAlphaType.Opaque;
        MarkDirty();
    }

    /// <summary>A new Skia bitmap (rows top to bottom, unpremultiplied RGBA) of the current pixels; null when unreadable.</summary>
    public SKBitmap? ToSKBitmap()
    {
        if (!CanRead() || destroyed) return null;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var src = MemoryMarshal.AsBytes(pixels.AsSpan());
        var dst = bmp.GetPixelSpan();
        int stride = w * 4;
        for (int y = 0; y < h; y++)
            src.Slice((h - 1 - y) * stride, stride).CopyTo(dst.Slice(y * bmp.RowBytes, stride));
        return bmp;
    }

    /// <summary>
    /// A new readable RGBA texture of this one's pixels resampled to the size (bilinear, without mipmaps; the colours
    /// are weighted by their alpha); null when this one cannot be read or the size is not positive.
    /// </summary>
    public Texture2D? Resampled(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        using var bitmap = ToSKBitmap();
        if (bitmap == null) return null;
        using var resized = bitmap.Resize(new SKImageInfo(width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        if (resized == null) return null;
        var target = new Texture2D(width, height, TextureFormat.RGBA32, false);
        target.CopyFrom(resized);
        return target;
    }

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.active"/>, or of the drawn frame when no render texture is
    /// active (pixels, origin bottom-left), into this texture at (destX, destY). Call <see cref="Apply"/>
    /// afterwards to draw the result.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var rt = RenderTexture.active;
        if (rt is not null && !rt.IsCreated())
        {
            Debug.LogError("[Texture2D] ReadPixels: 没有活动的渲染纹理");
            return;
        }
        if (!CanWrite()) return;
        using var frame = rt is null ? UI.FrameRenderer.SnapshotOrRender() : null;
        int sourceWidth = frame?.Width ?? rt!.width, sourceHeight = frame?.Height ?? rt!.height;
        int sx = (int)MathF.Round(source.x), sy = (int)MathF.Round(source.y);
        int sw = (int)MathF.Round(source.width), sh = (int)MathF.Round(source.height);
        // Clip to both the source and this texture.
        int x0 = Math.Max(sx, 0), y0 = Math.Max(sy, 0);
        int x1 = Math.Min(sx + sw, sourceWidth), y1 = Math.Min(sy + sh, sourceHeight);
        x0 = Math.Max(x0, sx - destX); y0 = Math.Max(y0, sy - destY);
        x1 = Math.Min(x1, sx + (w - destX)); y1 = Math.Min(y1, sy + (h - destY));
        int cw = x1 - x0, ch = y1 - y0;
        if (cw <= 0 || ch <= 0) return;
        var info = new SKImageInfo(cw, ch, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var buf = new byte[cw * ch * 4];
        bool ok;
        unsafe
        {
            fixed (byte* p = buf)
                ok = frame != null
                    ? frame.ReadPixels(info, (IntPtr)p, cw * 4, x0, sourceHeight - y1)
                    : rt!.surface!.ReadPixels(info, (IntPtr)p, cw * 4, x0, sourceHeight - y1);
        }
        if (!ok)
        {
            Debug.LogError("[Texture2D] ReadPixels: 读取失败");
            return;
        }
        var dst = MemoryMarshal.AsBytes(pixels.AsSpan());
        for (int row = 0; row < ch; row++)
        {
            // Buffer row 0 is the top row (y1 - 1).
            int texY = destY + (y1 - 1 - row) - sy;
            int texX = destX + (x0 - sx);
            buf.AsSpan(row * cw * 4, cw * 4).CopyTo(dst.Slice((texY * w + texX) * 4, cw * 4));
        }
        if (format == TextureFormat.RGB24) ForceOpaque(pixels);
    }

    /// <summary>Frees the pixels and the drawing copy (also what <see cref="EngineObject.Destroy"/> does).</summary>
    public override void Dispose()
    {
        DropDrawnAhead();
        pending?.Dispose();
        pending = null;
        image?.Dispose();
        image = null;
        pixels = Array.Empty<Color32>();
        isReadable = false;
        imageDirty = false;
        premulSource = pixelsReleased = false;
    }
}
