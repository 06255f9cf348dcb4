/*
 * Merges its shapes' bounds once at construction and draws the shapes in list order under one
 * tint; recolouring builds a new attachment.
 */
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>An attachment drawn from vector shapes (paths with fills, gradients and strokes), back to front.</summary>
public sealed class VectorAttachment : Attachment
{
    readonly SKRect bounds;

    public VectorAttachment(string name, IReadOnlyList<VectorShape> shapes) : base(name)
    {
        Shapes = shapes;
        bounds = SKRect.Empty;
        ink = SKRect.Empty;
        bool first = true;
        foreach (var s in shapes)
        {
            var b = s.Bounds;
            // The first box is taken whole, because a union with the empty start value would pull
            // in the origin: 10..20 would become 0..20.
            if (first) { bounds = b; first = false; }
            else bounds.Union(b);
            var i = s.InkBounds;
            // Empty ink is skipped for the same reason.
            if (!i.IsEmpty) ink = ink.IsEmpty ? i : SKRect.Union(ink, i);
        }
    }

    readonly SKRect ink;

    internal override SKRect InkBounds => ink;

    public IReadOnlyList<VectorShape> Shapes { get; }

    public override SKRect LocalBounds => bounds;

    internal override void Draw(SKCanvas canvas, Color color, SkeloRenderer renderer)
    {
        // Null for a white tint; solid fills and strokes multiply the tint into their own colour
        // instead.
        var filter = renderer.FilterFor(color);
        var shapes = Shapes;
        for (int i = 0; i < shapes.Count; i++) shapes[i].Draw(canvas, color, filter);
    }

    internal bool UsesAny(IReadOnlyDictionary<SKColor, SKColor> map) => Shapes.Any(s => s.UsesAny(map));

    internal VectorAttachment Recolored(IReadOnlyDictionary<SKColor, SKColor> map)
    {
        var copy = new VectorAttachment(Name, Shapes.Select(s => s.Recolored(map)).ToArray());
        // The constructor takes only name and shapes, so the transform is copied separately.
        CopyTransformTo(copy);
        return copy;
    }
}
