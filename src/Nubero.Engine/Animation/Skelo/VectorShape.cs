using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// One filled and/or stroked path of a vector attachment. Paths, shaders and paints are built once at load, so
/// drawing only sets colours.
/// </summary>
public sealed class VectorShape
{
    internal readonly SKPath path;
    readonly SKPaint? fillPaint;
    readonly SKPaint? strokePaint;
    readonly SKPath? strokeOutline;

    public VectorShape(SKPath path, ShapeFill? fill, SKColor? stroke, float strokeWidth, SKStrokeCap cap, SKStrokeJoin join,
        float alpha, float blur)
    {
        this.path = path;
        Fill = fill;
        Stroke = stroke;
        StrokeWidth = strokeWidth;
        Cap = cap;
        Join = join;
        Alpha = alpha;
        Blur = blur;
        var mask = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null;
        if (fill != null)
        {
            fillPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, MaskFilter = mask, Shader = fill.CreateShader() };
        }
        if (stroke != null && strokeWidth > 0)
        {
            // Outlines are stroked once here and filled when drawn; stroking every frame costs more than the fill.
            using var stroker = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = strokeWidth, StrokeCap = cap, StrokeJoin = join,
            };
            strokeOutline = new SKPath();
            if (!stroker.GetFillPath(path, strokeOutline)) strokeOutline = null;
            strokePaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, MaskFilter = mask };
        }
        var ink = fillPaint != null ? path.Bounds : SKRect.Empty;
        if (strokeOutline != null) ink = ink.IsEmpty ? strokeOutline.Bounds : SKRect.Union(ink, strokeOutline.Bounds);
        // A blur fades out about three deviations past the edge.
        if (blur > 0) ink.Inflate(blur * 3 + 1, blur * 3 + 1);
        InkBounds = ink;
    }

    /// <summary>What drawing this shape can touch: the filled path, the stroked outline, the blur's fade (empty when it draws nothing).</summary>
    internal SKRect InkBounds { get; }

    public SKPath Path => path;
    public ShapeFill? Fill { get; }
    public SKColor? Stroke { get; }
    public float StrokeWidth { get; }
    public SKStrokeCap Cap { get; }
    public SKStrokeJoin Join { get; }
    public float Alpha { get; }
    public float Blur { get; }

    /// <summary>Path bounds grown by half the stroke.</summary>
    public SKRect Bounds
    {
        get
        {
            var b = path.Bounds;
            float grow = strokePaint != null ? StrokeWidth / 2 : 0;
            b.Inflate(grow + Blur * 2, grow + Blur * 2);
            return b;
        }
    }

    internal void Draw(SKCanvas canvas, Color tint, SKColorFilter? filter)
    {
        float a = tint.a * Alpha;
        if (a <= 0.002f) return;
        if (fillPaint != null)
        {
            if (Fill!.IsSolid) fillPaint.Color = Modulate(Fill.Color, tint, a);
            else
            {
                fillPaint.Color = new SKColor(255, 255, 255, ToByte(a));
                fillPaint.ColorFilter = filter;
            }
            canvas.DrawPath(path, fillPaint);
        }
        if (strokePaint != null && strokeOutline != null)
        {
            strokePaint.Color = Modulate(Stroke!.Value, tint, a);
            canvas.DrawPath(strokeOutline, strokePaint);
        }
    }

    internal VectorShape Recolored(IReadOnlyDictionary<SKColor, SKColor> map)
    {
        var fill = Fill?.Recolored(map);
        SKColor? stroke = Stroke is { } s && map.TryGetValue(WithoutAlpha(s), out var ns) ? ns.WithAlpha(s.Alpha) : Stroke;
        return new VectorShape(path, fill, stroke, StrokeWidth, Cap, Join, Alpha, Blur);
    }

    internal bool UsesAny(IReadOnlyDictionary<SKColor, SKColor> map) =>
        (Fill?.UsesAny(map) ?? false) || (Stroke is { } s && map.ContainsKey(WithoutAlpha(s)));

    internal static SKColor WithoutAlpha(SKColor c) => c.WithAlpha(255);

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static SKColor Modulate(SKColor c, Color tint, float alpha) =>
        new(ToByte(c.Red / 255f * tint.r), ToByte(c.Green / 255f * tint.g), ToByte(c.Blue / 255f * tint.b), ToByte(c.Alpha / 255f * alpha));
}
