using Nubero.Engine.UI;

/// <summary>A raw image drawn as a rounded rectangle: a fan mesh whose UVs map into the UV rectangle.</summary>
public class RoundedRawImage : RawImage
{
    [SerializeField] float cornerRadius = 14f;
    public int cornerSegments = 8;

    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            cornerRadius = value > 0f ? value : 0f;
            SetVerticesDirty();
        }
    }

    protected override void OnDraw(UIDrawContext ctx) => DrawMesh(ctx);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        if (r.width <= 0f || r.height <= 0f) return;
        var points = BuildRoundedRectPoints(r, Math.Min(cornerRadius, Math.Min(r.width, r.height) / 2f), cornerSegments);
        Color32 c = color;
        vh.AddVert(new Vector3(r.center.X, r.center.Y, 0f), c, UvAt(r, r.center));
        foreach (var p in points) vh.AddVert(new Vector3(p.X, p.Y, 0f), c, UvAt(r, p));
        for (int i = 1; i <= points.Count; i++) vh.AddTriangle(0, i, i == points.Count ? 1 : i + 1);
    }

    Vector2 UvAt(Rect r, Vector2 p)
    {
        float u = r.width > 0f ? Math.Clamp((p.X - r.xMin) / r.width, 0f, 1f) : 0f;
        float v = r.height > 0f ? Math.Clamp((p.Y - r.yMin) / r.height, 0f, 1f) : 0f;
        var uv = uvRect;
        return new Vector2(uv.x + u * uv.width, uv.y + v * uv.height);
    }

    /// <summary>
    /// A rounded rectangle's outline from the bottom-right corner anticlockwise (four arcs of at least two segments
    /// each), or its plain corners for a radius of 0 or less; every rounded graphic draws its fan over this outline.
    /// </summary>
    public static List<Vector2> BuildRoundedRectPoints(Rect r, float radius, int segments)
    {
        var points = new List<Vector2>();
        if (radius <= 0f)
        {
            points.Add(new Vector2(r.xMax, r.yMin));
            points.Add(new Vector2(r.xMax, r.yMax));
            points.Add(new Vector2(r.xMin, r.yMax));
            points.Add(new Vector2(r.xMin, r.yMin));
            return points;
        }
        int n = Math.Max(2, segments);
        Arc(points, new Vector2(r.xMax - radius, r.yMin + radius), radius, -90f, 0f, n);
        Arc(points, new Vector2(r.xMax - radius, r.yMax - radius), radius, 0f, 90f, n);
        Arc(points, new Vector2(r.xMin + radius, r.yMax - radius), radius, 90f, 180f, n);
        Arc(points, new Vector2(r.xMin + radius, r.yMin + radius), radius, 180f, 270f, n);
        return points;
    }

    static void Arc(List<Vector2> points, Vector2 centre, float radius, float start, float end, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = (start + (end - start) * i / n) * MathF.PI / 180f;
            points.Add(new Vector2(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a)));
        }
    }
}
