namespace Nubero.Engine;

/// <summary>A circle around the object's position (plus offset); the radius grows with the larger scale axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set => radiusValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    internal override Shape2D BuildShape() => Shape2D.Circle(ToWorld(Vector2.Zero), radiusValue * WorldScale());
}
