/*
 * Draws one sprite as a textured rectangle in its object's local plane. WorldRenderer asks
 * hasContent first, then sets the canvas to local units with y up and calls Render. Render takes
 * the rectangle from LocalRect, which combines size with the sprite's pivot, and rescales the
 * canvas to sprite pixels with y down. It then draws the image whole or hands it to DrawSliced.
 */
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="color"/>, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Sprite? spriteValue;
    [SerializeField] Color tint = Color.white;
    [SerializeField] bool flipXValue, flipYValue;
    [SerializeField] SpriteDrawMode mode;
    [SerializeField] Vector2 sizeValue = Vector2.One;

    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            spriteValue = value;
            // Simple mode keeps the stored size in step with the sprite, so a later switch to
            // sliced starts at natural size: 200x100 pixels at 100 per unit stores 2x1. Other
            // modes keep the size already set.
            if (value != null && mode == SpriteDrawMode.Simple) sizeValue = SpriteSize(value);
        }
    }

    public Color color
    {
        get => tint;
        set => tint = value;
    }

    public bool flipX { get => flipXValue; set => flipXValue = value; }
    public bool flipY { get => flipYValue; set => flipYValue = value; }

    public SpriteDrawMode drawMode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>Drawn size in world units: the sprite's own in simple mode, settable for sliced drawing.</summary>
    public Vector2 size
    {
        // A size set in simple mode is stored but not returned while a sprite is present.
        get => mode == SpriteDrawMode.Simple && spriteValue is { } s ? SpriteSize(s) : sizeValue;
        set => sizeValue = new Vector2(Math.Max(0f, value.X), Math.Max(0f, value.Y));
    }

    static Vector2 SpriteSize(Sprite s) => new(s.rect.width / s.pixelsPerUnit, s.rect.height / s.pixelsPerUnit);

    /// <summary>
    /// A fully transparent tint counts as no content, so the renderer is skipped before sorting.
    /// </summary>
    protected internal override bool hasContent => spriteValue is { } s && s && tint.a > 0f;

    /// <summary>Local rectangle (units, y up) around the pivot.</summary>
    Rect LocalRect()
    {
        // Callers must check for a null sprite first, as bounds and Render do.
        var s = spriteValue!;
        var sz = size;
        // The pivot is in pixels; as a fraction it follows the drawn size. Pivot 50 of 200 with
        // size 2 spans -0.5 to 1.5. An empty rect falls back to the centre, avoiding division by
        // zero.
        float px = s.rect.width > 0 ? s.pivot.X / s.rect.width : 0.5f;
        float py = s.rect.height > 0 ? s.pivot.Y / s.rect.height : 0.5f;
        return new Rect(-px * sz.X, -py * sz.Y, sz.X, sz.Y);
    }

    public override Bounds bounds
    {
        get
        {
            if (spriteValue == null) return new Bounds(transform.position, Vector3.Zero);
            var r = LocalRect();
            var m = transform.localToWorldMatrix;
            // Starts at a real corner so the origin isn't included by accident; all four are
            // needed because rotation can make any of them outermost.
            var b = new Bounds(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
            return b;
        }
    }

    /// <summary>
    /// Leaves the canvas transform changed; the caller must save and restore around it.
    /// </summary>
    protected internal override void Render(SKCanvas canvas, Camera camera)
    {
        var s = spriteValue;
        if (s == null) return;
        var raw = s.texture.GetSkiaImage();
        if (raw == null) return;
        var image = DrawImageCache.ForDrawing(raw);
        var r = LocalRect();
        var sr = s.rect;
        // Sprite rects count rows from the bottom; Skia images from the top.
        float texH = s.texture.height;
        // With a texture 256 high, a rect covering y 0 to 64 reads rows 192 to 256.
        var src = new SKRect(sr.x, texH - sr.yMax, sr.xMax, texH - sr.y);
        using var paint = new SKPaint { IsAntialias = true };
        if (tint != Color.white)
        {
            Color32 c = tint;
            paint.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(c.r, c.g, c.b, c.a), SKBlendMode.Modulate);
        }
        var sampling = s.texture.filterMode == FilterMode.Point ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear);
        // Scaling before the translation mirrors about the pivot, not the sprite's centre.
        canvas.Scale(flipXValue ? -1 : 1, flipYValue ? -1 : 1);
        // From here one unit is one sprite pixel, y down from the top-left corner.
        canvas.Translate(r.xMin, r.yMax);
        canvas.Scale(1f / s.pixelsPerUnit, -1f / s.pixelsPerUnit);
        var dst = new SKRect(0, 0, r.width * s.pixelsPerUnit, r.height * s.pixelsPerUnit);
        if (mode == SpriteDrawMode.Simple || s.border == Vector4.Zero) canvas.DrawImage(image, src, dst, sampling, paint);
        else DrawSliced(canvas, image, src, dst, s.border, sampling, paint);
    }

    /// <summary>Nine pieces: corners at their pixel size, edges and centre stretched (borders: left, bottom, right, top).</summary>
    static void DrawSliced(SKCanvas canvas, SKImage image, SKRect src, SKRect dst, Vector4 border, SKSamplingOptions sampling, SKPaint paint)
    {
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        // Corners shrink together when the size is smaller than the borders.
        float kx = Math.Min(1f, dst.Width / Math.Max(1e-6f, l + rt)), ky = Math.Min(1f, dst.Height / Math.Max(1e-6f, t + b));
        float[] sx = { src.Left, src.Left + l, src.Right - rt, src.Right };
        float[] sy = { src.Top, src.Top + t, src.Bottom - b, src.Bottom };
        // Borders of 20 and 20 in a width of 30 give kx 0.75: corners of 15 and an empty centre.
        float[] dx = { dst.Left, dst.Left + l * kx, dst.Right - rt * kx, dst.Right };
        float[] dy = { dst.Top, dst.Top + t * ky, dst.Bottom - b * ky, dst.Bottom };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var sRect = new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var dRect = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                // Zero borders or squeezed-out centres leave empty pieces, which are skipped.
                if (sRect.Width <= 0 || sRect.Height <= 0 || dRect.Width <= 0 || dRect.Height <= 0) continue;
                canvas.DrawImage(image, sRect, dRect, sampling, paint);
            }
    }
}
