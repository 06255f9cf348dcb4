/*
 * Builds the mesh from one or two triangle fans: a full-size one in the border colour, when a
 * border is visible, and a smaller one in the fill colour over it. OnPopulateMesh works out both
 * rectangles and AddRoundedRect appends each to the same VertexHelper. The properties request a
 * rebuild when set; writing the public fields directly does not.
 */
using Nubero.Engine.UI;

/// <summary>A filled rounded rectangle with an optional border, drawn as its own triangle fan without a texture.</summary>
public class RoundedRectGraphic : Graphic
{
    public Color fillColor = new(1f, 1f, 1f, 1f);
    public Color borderColor = new(0f, 0f, 0f, 0f);
    public float borderWidth;
    public float cornerRadius = 12f;
    public int cornerSegments = 8;

    public Color FillColor { get => fillColor; set { fillColor = value; SetVerticesDirty(); } }
    public Color BorderColor { get => borderColor; set { borderColor = value; SetVerticesDirty(); } }
    public float BorderWidth { get => borderWidth; set { borderWidth = Math.Max(0f, value); SetVerticesDirty(); } }
    public float CornerRadius { get => cornerRadius; set { cornerRadius = Math.Max(0f, value); SetVerticesDirty(); } }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        float x = r.x, y = r.y, w = r.width, h = r.height;
        // At most half the shorter side, so corners cannot overlap: a radius of 30 on a 100 by 40
        // rectangle becomes 20.
        float radius = Math.Min(Math.Max(cornerRadius, 0f), Math.Min(w, h) / 2f);
        float border = Math.Max(borderWidth, 0f);
        if (border > 0f && borderColor.a > 0f)
        {
            // Must be added before the fill, which covers its middle and leaves the rim. For 100
            // by 40 with border 2 and radius 12, the fill is 96 by 36 with radius 10, which keeps
            // the corner arcs concentric.
            AddRoundedRect(vh, x, y, w, h, radius, borderColor, cornerSegments);
            x += border;
            y += border;
            w = Math.Max(0f, w - 2f * border);
            h = Math.Max(0f, h - 2f * border);
            radius = Math.Max(0f, radius - border);
        }
        AddRoundedRect(vh, x, y, w, h, radius, fillColor, cornerSegments);
    }

    internal static void AddRoundedRect(VertexHelper vh, float x, float y, float w, float h, float radius, Color color, int segments)
    {
        Color32 c = color;
        if (w <= 0f || h <= 0f || c.a == 0) return;
        // Indices count from the start of the whole mesh, so the second fan has to begin after the
        // first one's vertices.
        int centre = vh.currentVertCount;
        vh.AddVert(new Vector3(x + w / 2f, y + h / 2f, 0f), c, Vector2.Zero);
        var points = RoundedRawImage.BuildRoundedRectPoints(new Rect(x, y, w, h), radius, segments);
        foreach (var p in points) vh.AddVert(new Vector3(p, 0f), c, Vector2.Zero);
        // The modulo closes the fan: with 4 points, the last triangle joins point 3 back to point
        // 0.
        for (int i = 0; i < points.Count; i++)
            vh.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % points.Count);
    }
}
