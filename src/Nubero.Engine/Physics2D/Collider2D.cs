namespace Nubero.Engine;

/// <summary>
/// A 2D shape on an object. It moves with the nearest <see cref="Rigidbody2D"/> at or above its object, or
/// stays where its transform puts it when there is none (a static collider). A trigger reports overlaps
/// without pushing.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] bool trigger;
    [SerializeField] Vector2 offsetValue;
    [SerializeField] PhysicsMaterial2D? material;

    protected Collider2D() => PhysicsWorld2D.Register(this);

    public bool isTrigger
    {
        get => trigger;
        set => trigger = value;
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set => offsetValue = value;
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    public float friction => material?.friction ?? 0.4f;
    public float bounciness => material?.bounciness ?? 0f;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
            return null;
        }
    }

    /// <summary>World box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var s = BuildShape();
            var c = (s.min + s.max) * 0.5f;
            var z = transform.position.Z;
            return new Bounds(new Vector3(c, z), new Vector3(s.max - s.min, 0f));
        }
    }

    /// <summary>True when the world point lies inside the shape (always false while disabled or inactive).</summary>
    public bool OverlapPoint(Vector2 point) => isActiveAndEnabled && BuildShape().Contains(point);

    /// <summary>True when the two touched (or overlapped, for triggers) in the last physics step.</summary>
    public bool IsTouching(Collider2D other) => PhysicsWorld2D.IsTouching(this, other);

    /// <summary>True when touching any collider on the layers of <paramref name="layerMask"/> in the last step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => PhysicsWorld2D.IsTouchingLayers(this, layerMask);

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal abstract Shape2D BuildShape();

    internal Vector2 ToWorld(Vector2 local)
    {
        var p = transform.TransformPoint(new Vector3(local + offsetValue, 0f));
        return new Vector2(p.X, p.Y);
    }

    internal float WorldScale()
    {
        var s = transform.lossyScale;
        return Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    internal Vector2[] ToWorld(Vector2[] local)
    {
        var r = new Vector2[local.Length];
        for (int i = 0; i < r.Length; i++) r[i] = ToWorld(local[i]);
        return r;
    }

    internal override void OnComponentDestroyed() => PhysicsWorld2D.Unregister(this);
}
