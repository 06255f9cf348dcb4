using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>
/// A colour ramp a paint draws with (<see cref="Paint.Gradient"/>), in canvas units. Colours are spread evenly when
/// no positions are given, else placed at the positions (0 at the start, 1 at the end, one per colour, rising);
/// beyond the ends the end colours carry on. A gradient does not change once made and may be shared by paints.
/// </summary>
public sealed class Gradient
{
    internal readonly SKShader skia;

    Gradient(SKShader skia) => this.skia = skia;

    /// <summary>Colours along the line from <paramref name="start"/> to <paramref name="end"/>, constant across it.</summary>
    public static Gradient Linear(Vector2 start, Vector2 end, Rgba[] colors, float[]? positions = null) =>
        new(SKShader.CreateLinearGradient(new SKPoint(start.X, start.Y), new SKPoint(end.X, end.Y), ToSkia(colors, positions), positions, SKShaderTileMode.Clamp));

    /// <summary>Colours in rings from <paramref name="center"/> (the first) out to <paramref name="radius"/> (the last).</summary>
    public static Gradient Radial(Vector2 center, float radius, Rgba[] colors, float[]? positions = null) =>
        new(SKShader.CreateRadialGradient(new SKPoint(center.X, center.Y), radius, ToSkia(colors, positions), positions, SKShaderTileMode.Clamp));

    static SKColor[] ToSkia(Rgba[] colors, float[]? positions)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < 2) throw new ArgumentException("A gradient needs two colours or more.", nameof(colors));
        if (positions != null && positions.Length != colors.Length) throw new ArgumentException("One position per colour.", nameof(positions));
        return Array.ConvertAll(colors, c => c.ToSkia());
    }
}
