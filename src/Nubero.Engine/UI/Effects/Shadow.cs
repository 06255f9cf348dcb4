using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Draws the graphic once more behind itself, offset and in one colour. <see cref="blurRadius"/> softens it
/// (the soft card shadows of the look).
/// </summary>
public class Shadow : BaseMeshEffect
{
    [SerializeField] Color colorValue = new(0f, 0f, 0f, 0.5f);
    [SerializeField] Vector2 distance = new(1f, -1f);
    [SerializeField] bool useAlpha = true;
    [SerializeField] float blur;

    SKPaint? layerPaint;
    (Color color, float blur, float alpha) paintKey;

    public Color effectColor { get => colorValue; set { colorValue = value; graphic?.SetVerticesDirty(); } }

    /// <summary>Offset in rect units (x right, y up).</summary>
    public Vector2 effectDistance
    {
        get => distance;
        set
        {
            const float limit = 600f;
            distance = new Vector2(Math.Clamp(value.X, -limit, limit), Math.Clamp(value.Y, -limit, limit));
            graphic?.SetVerticesDirty();
        }
    }

    public bool useGraphicAlpha { get => useAlpha; set { useAlpha = value; graphic?.SetVerticesDirty(); } }

    /// <summary>Blur radius in rect units (0: a hard copy).</summary>
    public float blurRadius { get => blur; set { blur = Math.Max(0f, value); graphic?.SetVerticesDirty(); } }

    /// <summary>Draws the effect behind <paramref name="g"/>.</summary>
    internal virtual void DrawEffect(Graphic g, UIDrawContext ctx) => DrawCopy(g, ctx, distance);

    protected void DrawCopy(Graphic g, UIDrawContext ctx, Vector2 offset)
    {
        var canvas = ctx.canvas;
        float a = ctx.alpha;
        if (a <= 0f || colorValue.a <= 0f) return;
        if (blur > 0f && ShadowCache.enabled && DrawCached(g, ctx, offset)) return;
        SKPaint? blurPaint = null;
        SKImageFilter? blurFilter = null;
        if (blur > 0f)
        {
            // The blurred layer's result would stay in the drawing library's filter cache (up to 128 MB), keyed
            // to this frame's layer, which no later frame matches; a filter disposed after the draw takes its
            // entries with it.
            var c = UIMath.ToSkia(colorValue, a);
            using var cf = SKColorFilter.CreateBlendMode(c, SKBlendMode.SrcIn);
            using var colour = SKImageFilter.CreateColorFilter(cf);
            blurFilter = SKImageFilter.CreateBlur(blur / 2f, blur / 2f, colour);
            blurPaint = new SKPaint { ImageFilter = blurFilter };
        }
        else if (layerPaint == null || paintKey != (colorValue, blur, a))
        {
            layerPaint?.Dispose();
            var c = UIMath.ToSkia(colorValue, a);
            layerPaint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(c, SKBlendMode.SrcIn) };
            paintKey = (colorValue, blur, a);
        }
        var bounds = UIMath.ToSkia(g.DrawBounds());
        bounds.Inflate(blur * 1.5f + 2f, blur * 1.5f + 2f);
        canvas.Save();
        canvas.Translate(offset.X, -offset.Y);
        canvas.SaveLayer(bounds, blurPaint ?? layerPaint);
        var savedTint = ctx.tint;
        ctx.tint = Color.white;
        try { g.OnDraw(ctx); }
        finally
        {
            ctx.tint = savedTint;
            canvas.Restore();
            canvas.Restore();
            blurPaint?.Dispose();
            blurFilter?.Dispose();
        }
    }

    /// <summary>
    /// A plain rounded shape's shadow drawn from the shared blurred image: the picture of the blurred layer
    /// (the shape in the shadow colour, alpha times the shape's own), at a fraction of its cost.
    /// </summary>
    bool DrawCached(Graphic g, UIDrawContext ctx, Vector2 offset)
    {
        var shape = UIDrawContext.ScratchRoundRect();
        if (!g.MaskShape(shape)) return false;
        var canvas = ctx.canvas;
        var m = canvas.TotalMatrix.PreConcat(SKMatrix.CreateTranslation(offset.X, -offset.Y));
        float a = ctx.alpha;
        var c = UIMath.ToSkia(colorValue, a);
        float shapeAlpha = Mathf.Clamp01(g.color.a * a);
        byte alpha = (byte)Math.Clamp((int)(c.Alpha * shapeAlpha + 0.5f), 0, 255);
        if (alpha == 0) return true;
        // An opaque shape hides the middle of its own shadow; its straight part is the rect less the corners.
        SKRect? cover = null;
        if (shapeAlpha * ctx.tint.a >= 0.999f && canvas.TotalMatrix is { SkewX: 0f, SkewY: 0f } cm)
        {
            var r = shape.Rect;
            float ry = MathF.Max(MathF.Max(shape.GetRadii(SKRoundRectCorner.UpperLeft).Y, shape.GetRadii(SKRoundRectCorner.UpperRight).Y),
                MathF.Max(shape.GetRadii(SKRoundRectCorner.LowerLeft).Y, shape.GetRadii(SKRoundRectCorner.LowerRight).Y));
            cover = cm.MapRect(new SKRect(r.Left, r.Top + ry, r.Right, r.Bottom - ry));
        }
        return ShadowCache.TryDraw(canvas, m, shape, blur / 2f, c.WithAlpha(alpha), cover);
    }

    protected override void OnDestroy()
    {
        layerPaint?.Dispose();
        layerPaint = null;
    }
}
