namespace Nubero.Engine;

/// <summary>
/// A collision as one of the two objects sees it: <see cref="collider"/>, <see cref="gameObject"/> and
/// <see cref="rigidbody"/> are the other's, <see cref="otherCollider"/> is its own.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] points;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
        points = contacts;
    }

    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The receiver's velocity minus the other's, before the contact was resolved.</summary>
    public Vector2 relativeVelocity { get; }

    public ContactPoint2D[] contacts => (ContactPoint2D[])points.Clone();
    public int contactCount => points.Length;
    public ContactPoint2D GetContact(int index) => points[index];

    public int GetContacts(ContactPoint2D[] results)
    {
        int n = Math.Min(results.Length, points.Length);
        Array.Copy(points, results, n);
        return n;
    }
}
