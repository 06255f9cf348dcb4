using Nubero.Engine.Drawing;
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// Draws a posed skeleton onto a Skia canvas through a placement matrix (skeleton space to canvas), with a tint
/// colour whose alpha fades the whole drawing. Keeps one cached colour filter, so steady drawing allocates nothing.
/// </summary>
public sealed class SkeloRenderer
{
    SKColorFilter? filter;
    Color filterColor;

    /// <summary>
    /// Draws the skeleton's slots back to front, <paramref name="matrix"/> placing skeleton space within the canvas's
    /// current transform. Call <see cref="Skeleton.UpdateWorldTransform"/> first.
    /// </summary>
    public void Draw(SKCanvas canvas, Skeleton skeleton, SKMatrix matrix, Color tint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(skeleton);
        var baseColor = skeleton.Color * tint;
        if (baseColor.a <= 0.002f) return;
        int save = canvas.Save();
        // The matrix maps skeleton space into the canvas's current space (a canvas may already be placed).
        var outer = canvas.TotalMatrix.PreConcat(matrix);
        try
        {
            var order = skeleton.DrawOrder;
            for (int i = 0; i < order.Count; i++)
            {
                var slot = order[i];
                var att = slot.Attachment;
                if (att == null) continue;
                var color = baseColor * slot.Color;
                if (color.a <= 0.002f) continue;
                var m = outer.PreConcat(slot.Bone.WorldMatrix).PreConcat(att.LocalMatrix);
                canvas.SetMatrix(m);
                att.Draw(canvas, color, this);
            }
        }
        finally
        {
            canvas.RestoreToCount(save);
        }
    }

    public void Draw(SKCanvas canvas, Skeleton skeleton, SKMatrix matrix, float alpha = 1) =>
        Draw(canvas, skeleton, matrix, new Color(1, 1, 1, alpha));

    /// <summary>
    /// Draws the skeleton on code-drawn art, fully opaque, placed in <paramref name="cell"/> as <see
    /// cref="SkeloSnapshot.FitMatrix"/> places it. Call <see cref="Skeleton.UpdateWorldTransform"/> first.
    /// </summary>
    public void DrawFitted(DrawCanvas canvas, SkeletonData data, Skeleton skeleton, Box cell, float margin)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Draw(canvas.skia, skeleton, SkeloSnapshot.FitMatrix(data, skeleton, cell.ToSkia(), margin), 1f);
    }

    /// <summary>A filter multiplying RGB for gradient and image parts; null when the colour is white.</summary>
    internal SKColorFilter? FilterFor(Color c)
    {
        if (c.r >= 0.999f && c.g >= 0.999f && c.b >= 0.999f) return null;
        if (filter != null && Mathf.Approximately(filterColor.r, c.r) && Mathf.Approximately(filterColor.g, c.g) && Mathf.Approximately(filterColor.b, c.b))
            return filter;
        filter?.Dispose();
        filterColor = c;
        var rgb = new SKColor((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255));
        filter = SKColorFilter.CreateBlendMode(rgb, SKBlendMode.Modulate);
        return filter;
    }
}
