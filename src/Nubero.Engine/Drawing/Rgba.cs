using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>
/// A drawing colour with byte channels, unpremultiplied; alpha 255 (opaque) unless given. Drawn exactly as its bytes
/// say: no rounding or colour-space step between this value and the pixels. Gradients blend between colours
/// unpremultiplied, so the colour channels of a see-through end still count.
/// </summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    /// <summary>White at alpha 0: a gradient towards it fades out through lighter shades, not darker ones.</summary>
    public static readonly Rgba Transparent = new(255, 255, 255, 0);

    /// <summary>An opaque colour from 0xRRGGBB (the top byte is ignored).</summary>
    public static Rgba FromRgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The same colour with another alpha.</summary>
    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    internal SKColor ToSkia() => new(R, G, B, A);

    internal static Rgba FromSkia(SKColor c) => new(c.Red, c.Green, c.Blue, c.Alpha);
}
