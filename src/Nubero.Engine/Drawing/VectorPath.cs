using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>
/// An outline of lines, curves and arcs, in canvas units, to fill, stroke or clip with. Built from a current point:
/// <see cref="MoveTo(float, float)"/> starts a figure, the "To" calls extend it from the current point, <see
/// cref="Close"/> joins it back to its start; the "Add" calls append a whole figure of their own. Angles are in
/// degrees, clockwise from the positive x axis (y points down). The inside is where the outline winds round a point
/// a non-zero number of times. Dispose it when done.
/// </summary>
public sealed class VectorPath : IDisposable
{
    internal readonly SKPath skia;

    public VectorPath() => skia = new SKPath();

    VectorPath(SKPath skia) => this.skia = skia;

    public void MoveTo(float x, float y) => skia.MoveTo(x, y);
    public void MoveTo(Vector2 point) => skia.MoveTo(point.X, point.Y);
    public void LineTo(float x, float y) => skia.LineTo(x, y);
    public void LineTo(Vector2 point) => skia.LineTo(point.X, point.Y);

    /// <summary>A quadratic curve to (x1, y1) pulled towards the control point (x0, y0).</summary>
    public void QuadTo(float x0, float y0, float x1, float y1) => skia.QuadTo(x0, y0, x1, y1);

    /// <summary>A cubic curve to (x2, y2) with the control points (x0, y0) and (x1, y1).</summary>
    public void CubicTo(float x0, float y0, float x1, float y1, float x2, float y2) => skia.CubicTo(x0, y0, x1, y1, x2, y2);

    /// <summary>A line from the current point to the arc's start, then the arc of the oval in <paramref name="oval"/>.</summary>
    public void ArcTo(Box oval, float startAngle, float sweepAngle) => skia.ArcTo(oval.ToSkia(), startAngle, sweepAngle, false);

    /// <summary>The arc of the oval in <paramref name="oval"/> as a new open figure.</summary>
    public void AddArc(Box oval, float startAngle, float sweepAngle) => skia.AddArc(oval.ToSkia(), startAngle, sweepAngle);

    public void AddCircle(float centerX, float centerY, float radius) => skia.AddCircle(centerX, centerY, radius);

    public void AddRoundRect(Box box, float radiusX, float radiusY) => skia.AddRoundRect(box.ToSkia(), radiusX, radiusY);

    public void Close() => skia.Close();

    /// <summary>A new path of what this one covers and <paramref name="other"/> does not; empty when that cannot be worked out.</summary>
    public VectorPath Minus(VectorPath other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return new VectorPath(skia.Op(other.skia, SKPathOp.Difference) ?? new SKPath());
    }

    public void Dispose() => skia.Dispose();
}
