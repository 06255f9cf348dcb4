/*
 * Draws a dashed line as one small quad per dash. DashSpans works out the vertical spans without
 * touching the mesh, and OnPopulateMesh turns them into vertices around the rectangle's centre
 * line. Each setter marks the mesh for rebuilding.
 */
using Nubero.Engine.UI;

/// <summary>The timeline's dashed vertical rail, centred in its rectangle, drawn from the top down in its own colour.</summary>
public sealed class CheckinTimelineRailGraphic : Graphic
{
    float dashLength = 6f, gapLength = 20f, lineWidth = 4f, topPadding, bottomPadding;

    /// <summary>
    /// The minimum keeps dash plus gap above zero, which the loop in DashSpans needs in order to
    /// end.
    /// </summary>
    public float DashLength { get => dashLength; set { dashLength = Math.Max(0.5f, value); SetVerticesDirty(); } }
    public float GapLength { get => gapLength; set { gapLength = Math.Max(0f, value); SetVerticesDirty(); } }
    public float LineWidth { get => lineWidth; set { lineWidth = Math.Max(0.5f, value); SetVerticesDirty(); } }
    public float TopPadding { get => topPadding; set { topPadding = value; SetVerticesDirty(); } }
    public float BottomPadding { get => bottomPadding; set { bottomPadding = value; SetVerticesDirty(); } }

    /// <summary>The dashes as (bottom, top) spans from the top down; the last one is cut at the bottom.</summary>
    public static List<(float bottom, float top)> DashSpans(float top, float bottom, float dash, float gap)
    {
        var spans = new List<(float, float)>();
        // No height gives no dashes; a step of zero or less would never reach the bottom.
        if (top <= bottom || dash + gap <= 0f) return spans;
        // With top 100, bottom 70, dash 12 and gap 10 this gives (88, 100), then (70, 78) cut from
        // 66; the next top, 56, is below the bottom and ends it.
        while (bottom < top)
        {
            spans.Add((Math.Max(bottom, top - dash), top));
            top -= dash + gap;
        }
        return spans;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        if (color.a <= 0f) return;
        float half = Math.Max(lineWidth, 0.5f) / 2f, cx = r.center.X;
        Color32 c = color;
        foreach (var (b, t) in DashSpans(r.yMax - topPadding, r.yMin + bottomPadding, dashLength, gapLength))
        {
            // Each dash adds four vertices, so its triangles count from the number already there.
            int i = vh.currentVertCount;
            vh.AddVert(new Vector3(cx - half, b, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(cx - half, t, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(cx + half, t, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(cx + half, b, 0f), c, Vector2.Zero);
            vh.AddTriangle(i, i + 1, i + 2);
            vh.AddTriangle(i, i + 2, i + 3);
        }
    }
}
