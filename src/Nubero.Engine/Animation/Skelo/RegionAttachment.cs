/*
 * Draws one rectangle of an atlas page, stretched to the attachment's own size around the local
 * origin. The canvas must already carry the attachment's transform, because Draw works in local
 * coordinates.
 */
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>An attachment that draws an atlas region as a rectangle centred on its offset.</summary>
public sealed class RegionAttachment : Attachment
{
    /// <summary>
    /// Reused between draws, so Draw has to set both colour and filter each time.
    /// </summary>
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    public RegionAttachment(string name, AtlasRegion region, float width, float height) : base(name)
    {
        Region = region;
        Width = width;
        Height = height;
    }

    public AtlasRegion Region { get; }
    public float Width { get; }
    public float Height { get; }
    public Color Color { get; set; } = Color.white;

    public override SKRect LocalBounds => new(-Width / 2, -Height / 2, Width / 2, Height / 2);

    internal override void Draw(SKCanvas canvas, Color color, SkeloRenderer renderer)
    {
        var c = color * Color;
        if (c.a <= 0.002f) return;
        // Only alpha travels in the paint colour, rounded to nearest: 0.5 becomes 128. The tint is
        // left to the filter.
        paint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp((int)(c.a * 255 + 0.5f), 0, 255));
        paint.ColorFilter = renderer.FilterFor(c);
        canvas.DrawImage(Region.Page, SKRect.Create(Region.Bounds.Left, Region.Bounds.Top, Region.Bounds.Width, Region.Bounds.Height),
            LocalBounds, sampling, paint);
    }
}
