namespace Nubero.Engine;

/// <summary>
/// One or more closed outlines in local space. Point tests follow each outline exactly (concave ones
/// included); in collisions an outline acts as its convex hull.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] List<Vector2[]> pathList = new() { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };

    /// <summary>The first outline.</summary>
    public Vector2[] points
    {
        get => pathList.Count > 0 ? (Vector2[])pathList[0].Clone() : Array.Empty<Vector2>();
        set => SetPath(0, value);
    }

    public int pathCount
    {
        get => pathList.Count;
        set
        {
            value = Math.Max(0, value);
            while (pathList.Count > value) pathList.RemoveAt(pathList.Count - 1);
            while (pathList.Count < value) pathList.Add(Array.Empty<Vector2>());
        }
    }

    public int GetTotalPointCount() => pathList.Sum(p => p.Length);

    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)pathList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Path {index} out of range (0..{pathList.Count - 1}).");
        return (Vector2[])pathList[index].Clone();
    }

    /// <summary>Sets an outline, adding paths up to <paramref name="index"/> when needed.</summary>
    public void SetPath(int index, Vector2[]? path)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (pathCount <= index) pathCount = index + 1;
        pathList[index] = path == null ? Array.Empty<Vector2>() : (Vector2[])path.Clone();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> path) => SetPath(index, path?.ToArray());

    internal override Shape2D BuildShape() => Shape2D.Polygon(pathList.Where(p => p.Length >= 3).Select(ToWorld).ToArray());
}
