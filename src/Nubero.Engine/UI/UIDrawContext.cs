using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// What a graphic draws with: the Skia canvas, already mapped so that the graphic draws in its own rect
/// space with y pointing down (a rect-space point (x, y) is drawn at (x, -y)), and the alpha and tint of
/// the groups and transitions above it.
/// </summary>
public sealed class UIDrawContext
{
    internal UIDrawContext() { }

    public SKCanvas canvas { get; internal set; } = null!;

    /// <summary>Canvas-group alpha times the canvas renderer's alpha.</summary>
    public float alpha { get; internal set; } = 1f;

    /// <summary>The canvas renderer's colour (colour-tint transitions).</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>Reference pixels per unit of the canvas (sprite sizes and slice borders scale by it).</summary>
    public float referencePixelsPerUnit { get; internal set; } = 100f;

    /// <summary>True while drawing the shape of a mask: colour does not matter, coverage does.</summary>
    public bool maskPass { get; internal set; }

    /// <summary>A shared fill paint (reset on each call); valid until the next call.</summary>
    public SKPaint Paint(Color c)
    {
        var p = sharedPaint;
        p.Reset();
        p.IsAntialias = true;
        p.Style = SKPaintStyle.Fill;
        p.Color = FinalColor(c);
        return p;
    }

    /// <summary>A colour with this context's tint and alpha applied.</summary>
    public SKColor FinalColor(Color c)
    {
        if (maskPass) return new SKColor(255, 255, 255, (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));
        var t = tint;
        return UIMath.ToSkia(new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a), alpha);
    }

    public static SKRect ToSkia(Rect r) => UIMath.ToSkia(r);

    public static SKSamplingOptions Sampling(Texture? t) =>
        t != null && t.filterMode == FilterMode.Point ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>
    /// The sampling for a texture drawn <paramref name="magnification"/> times its size on screen: a small
    /// picture blown up (a sticker) is resampled with a cubic filter, so its edges stay smooth instead of showing
    /// its pixels; one shrunk below half its size reads from mipmaps (Skia keeps them with the image), so it does
    /// not shimmer or drop its thin lines; point-filtered textures stay sharp.
    /// </summary>
    public static SKSamplingOptions Sampling(Texture? t, float magnification)
    {
        if (t != null && t.filterMode == FilterMode.Point) return Sampling(t);
        if (magnification > 1.5f) return new SKSamplingOptions(SKCubicResampler.Mitchell);
        if (magnification > 0f && magnification < 0.5f) return new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        return Sampling(t);
    }

    readonly SKPaint sharedPaint = new();

    /// <summary>A shared rounded rect to fill and use at once, not kept; valid until the next call on this thread.</summary>
    internal static SKRoundRect ScratchRoundRect() => scratchRoundRect ??= new SKRoundRect();

    [ThreadStatic] static SKRoundRect? scratchRoundRect;
}
