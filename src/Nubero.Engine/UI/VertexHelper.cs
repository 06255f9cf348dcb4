namespace Nubero.Engine.UI;

/// <summary>Collects the vertices and triangles a graphic builds in <see cref="Graphic.OnPopulateMesh"/>.</summary>
public sealed class VertexHelper : IDisposable
{
    internal readonly List<Vector3> positions = new();
    internal readonly List<Color32> colors = new();
    internal readonly List<Vector4> uv0s = new();
    internal readonly List<int> indices = new();

    public int currentVertCount => positions.Count;
    public int currentIndexCount => indices.Count;

    public void Clear()
    {
        positions.Clear();
        colors.Clear();
        uv0s.Clear();
        indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        positions.Add(position);
        colors.Add(color);
        uv0s.Add(uv0);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0f, 0f));

    public void AddVert(UIVertex v) => AddVert(v.position, v.color, v.uv0);

    /// <summary>Adds a triangle by vertex indices; indices outside the added vertices are refused with a log line.</summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        int n = positions.Count;
        if ((uint)idx0 >= (uint)n || (uint)idx1 >= (uint)n || (uint)idx2 >= (uint)n)
        {
            Debug.LogError($"[VertexHelper] 三角形索引越界 ({idx0},{idx1},{idx2}), 顶点数 {n}");
            return;
        }
        indices.Add(idx0);
        indices.Add(idx1);
        indices.Add(idx2);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right order) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts == null || verts.Length < 4) { Debug.LogError("[VertexHelper] 四边形需要 4 个顶点"); return; }
        int start = positions.Count;
        for (int i = 0; i < 4; i++) AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a list of vertices where each three form a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        if (verts == null) return;
        int start = positions.Count;
        foreach (var v in verts) AddVert(v);
        for (int i = 0; i + 2 < verts.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        vertex.position = positions[i];
        vertex.color = colors[i];
        vertex.uv0 = uv0s[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        positions[i] = vertex.position;
        colors[i] = vertex.color;
        uv0s[i] = vertex.uv0;
    }

    /// <summary>The mesh as a triangle list (three vertices per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (int i in indices)
            stream.Add(new UIVertex { position = positions[i], color = colors[i], uv0 = uv0s[i], normal = -Vector3.UnitZ });
    }

    public void Dispose() => Clear();
}
