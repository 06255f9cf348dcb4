/*
 * Draws a single quad with its two upper vertices in one colour and its two lower ones in another,
 * leaving the blend between them to vertex colour interpolation. Setting either colour marks the
 * mesh for rebuilding.
 */
using Nubero.Engine.UI;

/// <summary>A quad over its rectangle fading from the top colour down to the bottom colour.</summary>
public sealed class CheckinTimelineGradientGraphic : Graphic
{
    Color topColor = new(1f, 0.93f, 0.97f, 1f), bottomColor = new(0.87f, 0.98f, 1f, 1f);

    public Color TopColor { get => topColor; set { topColor = value; SetVerticesDirty(); } }
    public Color BottomColor { get => bottomColor; set { bottomColor = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        // Only these two colours reach the vertices; the inherited color is not mixed in.
        Color32 top = topColor, bottom = bottomColor;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), bottom, Vector2.Zero);
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), top, Vector2.Zero);
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), top, Vector2.Zero);
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), bottom, Vector2.Zero);
        // Indices follow the order of adding: both triangles share the diagonal from bottom left
        // (0) to top right (2).
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(0, 2, 3);
    }
}
