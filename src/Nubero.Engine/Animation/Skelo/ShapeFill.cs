/*
 * Describes how a vector shape is filled and turns gradients into Skia shaders. Instances come
 * from the three factory methods, which keep the kind flags and the geometry consistent. Recolored
 * builds a new fill through the same factories, and UsesAny tells beforehand whether a colour map
 * would match.
 */
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>A solid colour or a linear/radial gradient of a vector shape.</summary>
public sealed class ShapeFill
{
    /// <summary>
    /// Geometry depends on the kind: empty for solid, start and end for linear, the centre alone
    /// for radial.
    /// </summary>
    ShapeFill(SKColor color, bool radial, SKPoint[] geometry, float radius, SKColor[] colors, float[] positions, bool solid)
    {
        Color = color;
        IsRadial = radial;
        Geometry = geometry;
        Radius = radius;
        Colors = colors;
        Positions = positions;
        IsSolid = solid;
    }

    public static ShapeFill Solid(SKColor color) => new(color, false, [], 0, [], [], true);

    public static ShapeFill Linear(SKPoint start, SKPoint end, SKColor[] colors, float[] positions) =>
        new(colors.Length > 0 ? colors[0] : SKColors.White, false, [start, end], 0, colors, positions, false);

    public static ShapeFill RadialGradient(SKPoint center, float radius, SKColor[] colors, float[] positions) =>
        new(colors.Length > 0 ? colors[0] : SKColors.White, true, [center], radius, colors, positions, false);

    public bool IsSolid { get; }
    public bool IsRadial { get; }
    public SKColor Color { get; }
    public SKPoint[] Geometry { get; }
    public float Radius { get; }
    public SKColor[] Colors { get; }
    public float[] Positions { get; }

    /// <summary>
    /// Null for a solid fill, whose Color is to be used directly; a gradient gets a new shader on
    /// each call.
    /// </summary>
    internal SKShader? CreateShader()
    {
        if (IsSolid) return null;
        return IsRadial
            ? SKShader.CreateRadialGradient(Geometry[0], Math.Max(Radius, 0.001f), Colors, Positions, SKShaderTileMode.Clamp)
            : SKShader.CreateLinearGradient(Geometry[0], Geometry[1], Colors, Positions, SKShaderTileMode.Clamp);
    }

    internal ShapeFill Recolored(IReadOnlyDictionary<SKColor, SKColor> map)
    {
        // Lookup ignores alpha, so map keys must have the form WithoutAlpha returns. The
        // replacement keeps the old alpha: red at alpha 128 mapped to blue gives blue at 128.
        SKColor Map(SKColor c) => map.TryGetValue(VectorShape.WithoutAlpha(c), out var n) ? n.WithAlpha(c.Alpha) : c;
        if (IsSolid) return Solid(Map(Color));
        var colors = Colors.Select(Map).ToArray();
        return IsRadial ? RadialGradient(Geometry[0], Radius, colors, Positions) : Linear(Geometry[0], Geometry[1], colors, Positions);
    }

    /// <summary>
    /// For gradients the stops are checked, not Color.
    /// </summary>
    internal bool UsesAny(IReadOnlyDictionary<SKColor, SKColor> map) =>
        IsSolid ? map.ContainsKey(VectorShape.WithoutAlpha(Color)) : Colors.Any(c => map.ContainsKey(VectorShape.WithoutAlpha(c)));
}
