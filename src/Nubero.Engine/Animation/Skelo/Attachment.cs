using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// Something a slot shows: a vector drawing or an atlas region, placed in its bone's space by its own offset,
/// rotation and scale.
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name) => Name = name;

    public string Name { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Maps attachment space into bone space.</summary>
    public SKMatrix LocalMatrix
    {
        get
        {
            var m = SKMatrix.CreateTranslation(X, Y);
            if (Rotation != 0) m = m.PreConcat(SKMatrix.CreateRotationDegrees(Rotation));
            if (ScaleX != 1 || ScaleY != 1) m = m.PreConcat(SKMatrix.CreateScale(ScaleX, ScaleY));
            return m;
        }
    }

    /// <summary>Bounds of the drawing in attachment space.</summary>
    public abstract SKRect LocalBounds { get; }

    /// <summary>Every pixel drawing can touch, in attachment space (blurs and stroke joins included; empty: draws nothing).</summary>
    internal virtual SKRect InkBounds => LocalBounds;

    /// <summary>
    /// Writes the four corners of the attachment's bounds in skeleton space (x0, y0, ... x3, y3) into
    /// <paramref name="vertices"/>, which needs room for 8 floats. Used for hit boxes and bounds.
    /// </summary>
    public void ComputeWorldVertices(Bone bone, Span<float> vertices)
    {
        if (vertices.Length < 8) throw new ArgumentException("需要 8 个浮点数的空间", nameof(vertices));
        var b = LocalBounds;
        var m = bone.WorldMatrix.PreConcat(LocalMatrix);
        Span<SKPoint> pts = [new(b.Left, b.Top), new(b.Right, b.Top), new(b.Right, b.Bottom), new(b.Left, b.Bottom)];
        for (int i = 0; i < 4; i++)
        {
            var p = m.MapPoint(pts[i]);
            vertices[i * 2] = p.X;
            vertices[i * 2 + 1] = p.Y;
        }
    }

    /// <summary>Draws in attachment space; the canvas matrix is already placed. Colour multiplies every part.</summary>
    internal abstract void Draw(SKCanvas canvas, Color color, SkeloRenderer renderer);

    internal void CopyTransformTo(Attachment other)
    {
        other.X = X; other.Y = Y; other.Rotation = Rotation; other.ScaleX = ScaleX; other.ScaleY = ScaleY;
    }
}
