namespace Nubero.Engine;

/// <summary>A rectangle centred on the object's position (plus offset), turning and scaling with it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set => sizeValue = new Vector2(Math.Max(0f, value.X), Math.Max(0f, value.Y));
    }

    internal override Shape2D BuildShape()
    {
        var h = sizeValue * 0.5f;
        return Shape2D.Polygon(new[] { ToWorld(new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }) });
    }
}
