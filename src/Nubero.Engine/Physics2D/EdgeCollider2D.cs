namespace Nubero.Engine;

/// <summary>
/// A line through points in local space; repeating the first point at the end closes it into a loop
/// (walls around an area). Edges collide with circles and polygons, not with other edges.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] Vector2[] pointList = { new(-0.5f, 0f), new(0.5f, 0f) };
    [SerializeField] float edgeRadiusValue;

    public Vector2[] points
    {
        get => (Vector2[])pointList.Clone();
        set
        {
            if (value == null || value.Length < 2)
            {
                Debug.LogError($"[EdgeCollider2D] 边缘至少需要两个点: {name}");
                return;
            }
            pointList = (Vector2[])value.Clone();
        }
    }

    public bool SetPoints(List<Vector2> list)
    {
        if (list == null || list.Count < 2) return false;
        pointList = list.ToArray();
        return true;
    }

    public int pointCount => pointList.Length;
    public int edgeCount => pointList.Length - 1;

    /// <summary>Thickness around the line; 0 is a thin line.</summary>
    public float edgeRadius
    {
        get => edgeRadiusValue;
        set => edgeRadiusValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    internal override Shape2D BuildShape() => Shape2D.Chain(ToWorld(pointList), edgeRadiusValue * WorldScale());
}
