using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>
/// What code-drawn art draws on (<see cref="SpriteFactory"/>): canvas units from the top-left corner with y pointing
/// down, a transform and clip that <see cref="Save"/> and <see cref="Restore"/> bracket, and shapes drawn with a <see
/// cref="Paint"/> over what is there. Angles are in degrees, clockwise from the positive x axis. The canvas is only
/// valid inside the callback it is handed to; keep no reference to it.
/// </summary>
public sealed class DrawCanvas
{
    internal readonly SKCanvas skia;

    internal DrawCanvas(SKCanvas skia) => this.skia = skia;

    /// <summary>Replaces every pixel inside the clip with the colour.</summary>
    public void Clear(Rgba color) => skia.Clear(color.ToSkia());

    public void DrawRect(Box box, Paint paint) => skia.DrawRect(box.ToSkia(), Skia(paint));

    public void DrawRect(float x, float y, float width, float height, Paint paint) => skia.DrawRect(x, y, width, height, Skia(paint));

    public void DrawRoundRect(Box box, float radiusX, float radiusY, Paint paint) => skia.DrawRoundRect(box.ToSkia(), radiusX, radiusY, Skia(paint));

    public void DrawCircle(float centerX, float centerY, float radius, Paint paint) => skia.DrawCircle(centerX, centerY, radius, Skia(paint));

    /// <summary>The oval inscribed in the box.</summary>
    public void DrawOval(Box box, Paint paint) => skia.DrawOval(box.ToSkia(), Skia(paint));

    /// <summary>The oval with this centre and these radii.</summary>
    public void DrawOval(float centerX, float centerY, float radiusX, float radiusY, Paint paint) => skia.DrawOval(centerX, centerY, radiusX, radiusY, Skia(paint));

    public void DrawLine(float x0, float y0, float x1, float y1, Paint paint) => skia.DrawLine(x0, y0, x1, y1, Skia(paint));

    /// <summary>An arc of the oval inscribed in the box (a filling paint fills between the arc and its chord).</summary>
    public void DrawArc(Box oval, float startAngle, float sweepAngle, Paint paint) => skia.DrawArc(oval.ToSkia(), startAngle, sweepAngle, false, Skia(paint));

    public void DrawPath(VectorPath path, Paint paint)
    {
        ArgumentNullException.ThrowIfNull(path);
        skia.DrawPath(path.skia, Skia(paint));
    }

    /// <summary>Limits later drawing to the inside of the path (with a smooth edge) until the matching <see cref="Restore"/>.</summary>
    public void ClipPath(VectorPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        skia.ClipPath(path.skia, SKClipOperation.Intersect, true);
    }

    /// <summary>Moves the origin of later drawing by (dx, dy) until the matching <see cref="Restore"/>.</summary>
    public void Translate(float dx, float dy) => skia.Translate(dx, dy);

    /// <summary>Remembers the transform and clip, for <see cref="Restore"/>.</summary>
    public void Save() => skia.Save();

    /// <summary>
    /// Like <see cref="Save"/>, and what is drawn until the matching <see cref="Restore"/> goes on a layer of its own
    /// that is then painted in <paramref name="color"/>: each pixel keeps its coverage, times the colour's alpha.
    /// </summary>
    public void SaveTinted(Rgba color)
    {
        using var filter = SKColorFilter.CreateBlendMode(color.ToSkia(), SKBlendMode.SrcIn);
        using var paint = new SKPaint { ColorFilter = filter };
        skia.SaveLayer(paint);
    }

    /// <summary>Goes back to the transform and clip of the last unmatched <see cref="Save"/> (first drawing its layer down, for <see cref="SaveTinted"/>).</summary>
    public void Restore() => skia.Restore();

    static SKPaint Skia(Paint paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return paint.skia;
    }
}
