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
        float radius = Math.Min(Math.Max(cornerRadius, 0f), Math.Min(w, h) / 2f);
        float border = Math.Max(borderWidth, 0f);
        if (border > 0f && borderColor.a > 0f)
        {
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
        int centre = vh.currentVertCount;
        vh.AddVert(new Vector3(x + w / 2f, y + h / 2f, 0f), c, Vector2.Zero);
        var points = OutlinePoints(x, y, w, h, radius, segments);
        foreach (var p in points) vh.AddVert(new Vector3(p, 0f), c, Vector2.Zero);
        for (int i = 0; i < points.Count; i++)
            vh.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % points.Count);
    }

    /// <summary>Counter-clockwise from the bottom right; four arcs of segments + 1 points, or four corners without a radius.</summary>
    internal static List<Vector2> OutlinePoints(float x, float y, float w, float h, float radius, int cornerSegments)
    {
        float xr = x + w, yt = y + h;
        if (radius <= 0f) return new List<Vector2> { new(xr, y), new(xr, yt), new(x, yt), new(x, y) };
        int s = Math.Max(cornerSegments, 2);
        var points = new List<Vector2>(4 * (s + 1));
        void Arc(float cx, float cy, float from, float to)
        {
            for (int k = 0; k <= s; k++)
            {
                float a = (from + (to - from) * k / s) * MathF.PI / 180f;
                points.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            }
        }
        Arc(xr - radius, y + radius, -90f, 0f);
        Arc(xr - radius, yt - radius, 0f, 90f);
        Arc(x + radius, yt - radius, 90f, 180f);
        Arc(x + radius, y + radius, 180f, 270f);
        return points;
    }
}
