namespace Nubero.Engine;

/// <summary>
/// Makes its object (and the colliders on it and below it) move under the 2D simulation. The transform is
/// the body's place: the simulation reads it at each step and writes it back.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D type;
    [SerializeField] float massValue = 1f;
    [SerializeField] float gravity = 1f;
    [SerializeField] float linearDrag;
    [SerializeField] float angularDragValue = 0.05f;
    [SerializeField] RigidbodyConstraints2D constraintFlags;
    [SerializeField] bool simulatedValue = true;

    Vector2 v;
    float w;
    internal Vector2 force;
    internal float torque;
    internal Vector2? moveTarget;
    internal float? rotateTarget;
    bool sleeping;

    public Rigidbody2D() => PhysicsWorld2D.Register(this);

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            type = value;
            if (value == RigidbodyType2D.Static) { v = Vector2.Zero; w = 0f; }
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>When false the body and its colliders take no part in the simulation or queries.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set => simulatedValue = value;
    }

    public float mass
    {
        get => massValue;
        set => massValue = float.IsNaN(value) ? 1f : Math.Max(0.0001f, value);
    }

    public float gravityScale
    {
        get => gravity;
        set => gravity = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => linearDrag;
        set => linearDrag = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public float linearDamping { get => drag; set => drag = value; }

    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    public RigidbodyConstraints2D constraints
    {
        get => constraintFlags;
        set
        {
            constraintFlags = value;
            v = Constrain(v);
            if ((value & RigidbodyConstraints2D.FreezeRotation) != 0) w = 0f;
        }
    }

    public bool freezeRotation
    {
        get => (constraintFlags & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? constraintFlags | RigidbodyConstraints2D.FreezeRotation : constraintFlags & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Units per second. Setting it wakes the body; frozen axes stay 0; a static body never moves.</summary>
    public Vector2 velocity
    {
        get => v;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) return;
            if (type == RigidbodyType2D.Static) return;
            v = Constrain(value);
            if (v != Vector2.Zero) sleeping = false;
        }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => w;
        set
        {
            if (float.IsNaN(value) || type == RigidbodyType2D.Static || freezeRotation) return;
            w = value;
            if (w != 0f) sleeping = false;
        }
    }

    /// <summary>World position (the transform's x and y); setting it moves the body at once.</summary>
    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float rotation
    {
        get => transform.eulerAngles.Z;
        set
        {
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    public void AddForce(Vector2 f, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic || float.IsNaN(f.X) || float.IsNaN(f.Y)) return;
        if (mode == ForceMode2D.Impulse) v = Constrain(v + f / massValue);
        else force += f;
        sleeping = false;
    }

    /// <summary>Torque in degree-units; an impulse changes the angular velocity at once.</summary>
    public void AddTorque(float t, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic || float.IsNaN(t) || freezeRotation) return;
        if (mode == ForceMode2D.Impulse) w += t / massValue;
        else torque += t;
        sleeping = false;
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step (kinematic movers use this).</summary>
    public void MovePosition(Vector2 target)
    {
        if (float.IsNaN(target.X) || float.IsNaN(target.Y)) return;
        moveTarget = target;
        sleeping = false;
    }

    public void MoveRotation(float angle)
    {
        if (float.IsNaN(angle)) return;
        rotateTarget = angle;
        sleeping = false;
    }

    public void Sleep() => sleeping = true;
    public void WakeUp() => sleeping = false;
    public bool IsSleeping() => sleeping;
    public bool IsAwake() => !sleeping;

    internal float inverseMass => type == RigidbodyType2D.Dynamic ? 1f / massValue : 0f;

    internal Vector2 Constrain(Vector2 value)
    {
        if ((constraintFlags & RigidbodyConstraints2D.FreezePositionX) != 0) value.X = 0f;
        if ((constraintFlags & RigidbodyConstraints2D.FreezePositionY) != 0) value.Y = 0f;
        return value;
    }

    /// <summary>The simulation's write of the new velocity (no wake-up side effects).</summary>
    internal void SetState(Vector2 velocity, float angular)
    {
        v = Constrain(velocity);
        w = freezeRotation ? 0f : angular;
    }

    internal override void OnComponentDestroyed() => PhysicsWorld2D.Unregister(this);
}
