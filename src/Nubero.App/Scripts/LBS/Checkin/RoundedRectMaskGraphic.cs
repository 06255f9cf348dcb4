using Nubero.Engine.UI;

/// <summary>A filled rounded rectangle in its own colour, as a fan of 12 segments a corner: the photo clip's mask shape.</summary>
public class RoundedRectMaskGraphic : Graphic
{
    public const int SegmentsPerCorner = 12;

    public float cornerRadius = 50f;

    /// <summary>Negative values become 0; a change rebuilds the mesh.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            float v = Math.Max(0f, value);
            if (Math.Abs(v - cornerRadius) <= 1e-5f) return;
            cornerRadius = v;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = GetPixelAdjustedRect();
        if (rect.width <= 0f || rect.height <= 0f) return;
        // Past half the shorter side the arcs meet: a stadium or a circle, never overlapping arcs.
        float r = Math.Min(cornerRadius, Math.Min(rect.width, rect.height) / 2f);
        Color32 c = color;
        vh.AddVert(new Vector3(rect.center.X, rect.center.Y, 0f), c, Vector2.Zero);
        var centres = new[]
        {
            new Vector2(rect.xMax - r, rect.yMin + r), new Vector2(rect.xMax - r, rect.yMax - r),
            new Vector2(rect.xMin + r, rect.yMax - r), new Vector2(rect.xMin + r, rect.yMin + r),
        };
        for (int k = 0; k < 4; k++)
            for (int step = 0; step < SegmentsPerCorner; step++)
            {
                double theta = (90.0 * k - 90.0 + 7.5 * step) * Math.PI / 180.0;
                vh.AddVert(new Vector3(centres[k].X + r * (float)Math.Cos(theta), centres[k].Y + r * (float)Math.Sin(theta), 0f), c, Vector2.Zero);
            }
        int last = 4 * SegmentsPerCorner;
        for (int i = 2; i <= last; i++) vh.AddTriangle(0, i - 1, i);
        vh.AddTriangle(0, last, 1);
    }
}
