using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>
/// How a shape is drawn: fill or stroke, colour or gradient, stroke width, caps, joins and dashes, antialiasing and
/// a soft blur. A new paint fills, opaque black, one unit wide, butt caps, mitre joins, no antialiasing (set
/// <see cref="IsAntialias"/> for smooth edges). A gradient, when set, replaces the colour except for its alpha, which
/// scales the gradient's. Change it between draws as needed; a draw uses the values it has at that call. Dispose it
/// when done.
/// </summary>
public sealed class Paint : IDisposable
{
    internal readonly SKPaint skia = new();
    float[]? dash;
    Gradient? gradient;
    float blur;

    public bool IsAntialias { get => skia.IsAntialias; set => skia.IsAntialias = value; }

    public Rgba Color { get => Rgba.FromSkia(skia.Color); set => skia.Color = value.ToSkia(); }

    public PaintStyle Style
    {
        get => skia.Style == SKPaintStyle.Stroke ? PaintStyle.Stroke : PaintStyle.Fill;
        set => skia.Style = value == PaintStyle.Stroke ? SKPaintStyle.Stroke : SKPaintStyle.Fill;
    }

    /// <summary>The stroke's width in canvas units; 0 is a hairline one pixel wide whatever the scale.</summary>
    public float StrokeWidth { get => skia.StrokeWidth; set => skia.StrokeWidth = value; }

    public StrokeCap StrokeCap
    {
        get => skia.StrokeCap == SKStrokeCap.Round ? StrokeCap.Round : StrokeCap.Butt;
        set => skia.StrokeCap = value == StrokeCap.Round ? SKStrokeCap.Round : SKStrokeCap.Butt;
    }

    public StrokeJoin StrokeJoin
    {
        get => skia.StrokeJoin == SKStrokeJoin.Round ? StrokeJoin.Round : StrokeJoin.Miter;
        set => skia.StrokeJoin = value == StrokeJoin.Round ? SKStrokeJoin.Round : SKStrokeJoin.Miter;
    }

    /// <summary>
    /// Dashes along a stroke: lengths of dash and gap in turn (an even count, each above 0), starting with a dash at
    /// the outline's start; null draws it solid. The paint keeps its own copy.
    /// </summary>
    public float[]? Dash
    {
        get => dash == null ? null : (float[])dash.Clone();
        set
        {
            dash = value == null ? null : (float[])value.Clone();
            var old = skia.PathEffect;
            skia.PathEffect = dash == null ? null : SKPathEffect.CreateDash(dash, 0);
            old?.Dispose();
        }
    }

    /// <summary>A gradient drawn in place of the colour; null draws the colour.</summary>
    public Gradient? Gradient
    {
        get => gradient;
        set
        {
            gradient = value;
            skia.Shader = value?.skia;
        }
    }

    /// <summary>A soft edge: the shape is blurred with this deviation in canvas units; 0 draws it sharp.</summary>
    public float Blur
    {
        get => blur;
        set
        {
            blur = value > 0 ? value : 0;
            var old = skia.MaskFilter;
            skia.MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null;
            old?.Dispose();
        }
    }

    public void Dispose()
    {
        skia.PathEffect?.Dispose();
        skia.MaskFilter?.Dispose();
        skia.Dispose();
    }
}
