using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>
/// A rectangle of a drawing by its edges, in canvas units with y pointing down (so <see cref="Top"/> is the smaller
/// y). Edges are kept as given: a box with left past right is not reordered.
/// </summary>
public readonly record struct Box(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;
    public float MidX => Left + Width / 2f;
    public float MidY => Top + Height / 2f;

    /// <summary>The box grown by <paramref name="dx"/> on the left and right and <paramref name="dy"/> on the top and bottom (negative shrinks).</summary>
    public Box Inflated(float dx, float dy) => new(Left - dx, Top - dy, Right + dx, Bottom + dy);

    internal SKRect ToSkia() => new(Left, Top, Right, Bottom);
}
