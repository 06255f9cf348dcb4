using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>Draws a texture over its rect through a UV rectangle; negative UV sizes mirror it, larger ones tile it.</summary>
public class RawImage : Graphic
{
    [SerializeField] Texture? textureValue;
    [SerializeField] Rect uv = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => textureValue;
        set
        {
            if (ReferenceEquals(textureValue, value)) return;
            textureValue = value;
            kept?.Dispose();
            kept = null;
            SetAllDirty();
        }
    }

    public Rect uvRect { get => uv; set { if (uv != value) { uv = value; SetVerticesDirty(); } } }

    [SerializeField] bool preserveAspectValue;

    /// <summary>Draws the texture as large as fits inside the rect at its own aspect, centred, instead of stretching it.</summary>
    public bool preserveAspect { get => preserveAspectValue; set { if (preserveAspectValue != value) { preserveAspectValue = value; SetVerticesDirty(); } } }

    /// <summary>The part of the rect the texture covers (all of it unless the aspect is preserved).</summary>
    public Rect DrawnRect()
    {
        var r = GetPixelAdjustedRect();
        var t = textureValue;
        if (!preserveAspectValue || t == null || t.width <= 0 || t.height <= 0 || r.width <= 0f || r.height <= 0f) return r;
        float aspect = t.width * MathF.Abs(uv.width) / Math.Max(1e-6f, t.height * MathF.Abs(uv.height));
        if (aspect <= 0f || float.IsInfinity(aspect)) return r;
        float w = Math.Min(r.width, r.height * aspect), h = w / aspect;
        return new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
    }

    public override Texture? mainTexture => textureValue;

    public override void SetNativeSize()
    {
        var t = textureValue;
        if (t == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(MathF.Round(t.width * MathF.Abs(uv.width)), MathF.Round(t.height * MathF.Abs(uv.height)));
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var r = DrawnRect();
        if (r.width <= 0f || r.height <= 0f) return;
        var tex = textureValue;
        var image = tex?.GetSkiaImage();
        if (image == null)
        {
            // No texture draws the colour, as a white texture would.
            if (tex == null) ctx.canvas.DrawRect(UIMath.ToSkia(r), ctx.Paint(color));
            return;
        }
        if (uv.width == 0f || uv.height == 0f) return;
        var total = ctx.canvas.TotalMatrix;
        float magnification = MathF.Abs(r.width / (image.Width * uv.width)) * MathF.Sqrt(total.ScaleX * total.ScaleX + total.SkewY * total.SkewY);
        // A small picture blown up is resampled with a cubic filter, many times the cost of a plain copy: keep the
        // enlargement and copy it while neither the picture nor its size on screen changes.
        if (magnification > 1.5f && keepEnlargements && !ctx.maskPass && DrawKeptEnlargement(ctx, tex!, image, r, total)) return;
        Fill(ctx, ctx.canvas, tex!, image, r, total);
    }

    void Fill(UIDrawContext ctx, SKCanvas canvas, Texture tex, SKImage image, Rect r, SKMatrix total)
    {
        // Image pixel (px, py; y down) to local drawing space (x, -y), so that uv (0,0) is the rect's bottom-left.
        float a = r.width / (image.Width * uv.width);
        float b = r.x - uv.x * r.width / uv.width;
        float c = r.height / (image.Height * uv.height);
        float d = -(r.y + (1f - uv.y) * r.height / uv.height);
        var local = new SKMatrix(a, 0, b, 0, c, d, 0, 0, 1);
        var tile = tex.wrapMode switch
        {
            TextureWrapMode.Repeat => SKShaderTileMode.Repeat,
            TextureWrapMode.Mirror => SKShaderTileMode.Mirror,
            _ => SKShaderTileMode.Clamp,
        };
        float magnification = MathF.Abs(a) * MathF.Sqrt(total.ScaleX * total.ScaleX + total.SkewY * total.SkewY);
        using var shader = image.ToShader(tile, tile, UIDrawContext.Sampling(tex, magnification), local);
        var paint = ctx.Paint(color);
        paint.Shader = shader;
        if (!ctx.maskPass)
        {
            var fc = ctx.FinalColor(color);
            paint.Color = new SKColor(255, 255, 255, fc.Alpha);
            if (fc.Red != 255 || fc.Green != 255 || fc.Blue != 255)
                paint.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(fc.Red, fc.Green, fc.Blue), SKBlendMode.Modulate);
        }
        canvas.DrawRect(UIMath.ToSkia(r), paint);
        paint.Shader = null;
        paint.ColorFilter?.Dispose();
        paint.ColorFilter = null;
    }

    /// <summary>Off, enlarged pictures are resampled every time they are drawn (tests compare the two).</summary>
    internal static bool keepEnlargements = true;

    // The enlargement last drawn (device pixels, placed at the nearest whole pixel) and what it was made from.
    SKImage? kept;
    internal SKImage? keptEnlargement => kept;
    (SKImage source, int w, int h, float sx, float sy, Rect uv, SKColor color) keptKey;

    bool DrawKeptEnlargement(UIDrawContext ctx, Texture tex, SKImage image, Rect r, SKMatrix total)
    {
        // Only an unrotated, unmirrored placement can be copied pixel for pixel.
        if (total.SkewX != 0 || total.SkewY != 0 || total.Persp0 != 0 || total.Persp1 != 0 || total.ScaleX <= 0 || total.ScaleY <= 0) return false;
        var device = total.MapRect(UIMath.ToSkia(r));
        int w = (int)MathF.Ceiling(device.Width), h = (int)MathF.Ceiling(device.Height);
        if (w <= 0 || h <= 0 || (long)w * h > 1 << 20) return false;
        var key = (image, w, h, total.ScaleX, total.ScaleY, uv, ctx.FinalColor(color));
        if (kept == null || keptKey != key)
        {
            kept?.Dispose();
            kept = null;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            if (surface == null) return false;
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            c.SetMatrix(SKMatrix.CreateTranslation(-device.Left, -device.Top).PreConcat(total));
            Fill(ctx, c, tex, image, r, total);
            kept = surface.Snapshot();
            keptKey = key;
        }
        int save = ctx.canvas.Save();
        ctx.canvas.ResetMatrix();
        ctx.canvas.DrawImage(kept, MathF.Round(device.Left), MathF.Round(device.Top));
        ctx.canvas.RestoreToCount(save);
        return true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        kept?.Dispose();
        kept = null;
        keptKey = default;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        kept?.Dispose();
        kept = null;
    }
}
