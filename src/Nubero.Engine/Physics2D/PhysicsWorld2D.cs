/*
 * Steps the registered bodies and colliders and remembers which pairs touch. A step first moves
 * the bodies, then Gather builds world shapes, Test checks each pair and Resolve corrects solid
 * ones, and finally Dispatch compares the new contacts with those of the step before to send
 * callbacks. Steps come from the fixed update through AutoStep or from Physics2D.Simulate. Queries
 * share Gather but leave the contact tables alone.
 */
namespace Nubero.Engine;

/// <summary>
/// The 2D simulation: integrates bodies, finds overlapping pairs (all pairs, bounds first), pushes
/// non-trigger contacts apart with impulses, and reports enter, stay and exit to both objects.
/// </summary>
internal static class PhysicsWorld2D
{
    sealed class Entry
    {
        public required Collider2D collider;
        public Rigidbody2D? body;
        public required Shape2D shape;
        public int layer;
    }

    sealed class Contact
    {
        public required Collider2D a, b;
        public bool trigger;
        public Vector2 normal, point, relativeVelocity;
        public float depth;
    }

    /// <summary>
    /// Overlap up to this depth is left in place, so a resting pair keeps overlapping and its
    /// contact does not flicker between enter and exit.
    /// </summary>
    const float Slop = 0.005f;
    /// <summary>Slower approaches than this do not bounce, so resting bodies settle.</summary>
    const float BounceThreshold = 1f;

    static readonly List<Collider2D> colliders = new();
    static readonly List<Rigidbody2D> bodies = new();
    /// <summary>
    /// Between steps, previous holds the latest contacts and current is scratch; swapping them
    /// reuses both tables.
    /// </summary>
    static Dictionary<long, Contact> previous = new(), current = new();
    /// <summary>
    /// Makes a Simulate call from inside a contact callback do nothing, since a nested step would
    /// overwrite the tables being dispatched.
    /// </summary>
    static bool stepping;

    static PhysicsWorld2D()
    {
        EngineRuntime.AddPhaseHandler(FramePhase.FixedUpdate, AutoStep);
        EngineRuntime.OnReset(Reset);
    }

    /// <summary>
    /// The locks cover only the lists; Step and Gather copy them under the lock, so shape building
    /// and callbacks run without holding it.
    /// </summary>
    public static void Register(Collider2D c) { lock (colliders) colliders.Add(c); }
    public static void Unregister(Collider2D c) { lock (colliders) colliders.Remove(c); }
    public static void Register(Rigidbody2D b) { lock (bodies) bodies.Add(b); }
    public static void Unregister(Rigidbody2D b) { lock (bodies) bodies.Remove(b); }

    static void AutoStep()
    {
        if (Physics2D.autoSimulation) Step(Time.fixedDeltaTime);
    }

    static bool Live(Rigidbody2D b) => !b.destroyed && b.ownerOrNull is { activeInHierarchy: true } && b.simulated;

    public static void Step(float dt)
    {
        if (dt <= 0f || stepping) return;
        stepping = true;
        try
        {
            Rigidbody2D[] bs;
            lock (bodies) bs = bodies.ToArray();
            foreach (var b in bs) if (Live(b)) Integrate(b, dt);

            // Gathered after all bodies have moved, so shapes match the new positions. Shifts made
            // by Resolve show up in shapes only at the next Gather.
            var entries = Gather(Physics2D.AllLayers, float.NegativeInfinity, float.PositiveInfinity, forQuery: false);
            current.Clear();
            for (int i = 0; i < entries.Count; i++)
                for (int j = i + 1; j < entries.Count; j++)
                    Test(entries[i], entries[j]);
            // Must run before the swap, because it needs both tables; IsTouching called from a
            // callback therefore still answers for the step before.
            Dispatch();
            (previous, current) = (current, previous);
        }
        finally { stepping = false; }
    }

    static void Integrate(Rigidbody2D b, float dt)
    {
        var t = b.transform;
        var p3 = t.position;
        var pos = new Vector2(p3.X, p3.Y);
        var start = pos;
        var v = b.velocity;
        float w = b.angularVelocity;
        bool turned = false;
        float angle = 0f;
        switch (b.bodyType)
        {
            case RigidbodyType2D.Static:
                if (b.moveTarget is { } sp) pos = sp;
                break;
            case RigidbodyType2D.Kinematic:
                if (b.moveTarget is { } kp) pos = kp;
                else pos += v * dt;
                break;
            default:
                if (b.IsSleeping()) break;
                // A requested move replaces integration for this step: gravity and force are not
                // applied and the velocity stays as it was.
                if (b.moveTarget is { } dp) { pos = dp; break; }
                v += (Physics2D.gravity * b.gravityScale + b.force * b.inverseMass) * dt;
                // Dividing by 1 + drag * dt keeps the factor above zero for any non-negative drag;
                // drag 5 at dt 0.02 gives 1 / 1.1, about 0.91.
                v *= 1f / (1f + b.drag * dt);
                v = b.Constrain(v);
                w += b.torque * b.inverseMass * dt;
                w *= 1f / (1f + b.angularDrag * dt);
                // Uses the velocity just updated, not the old one, which keeps stepping more
                // stable.
                pos += v * dt;
                b.SetState(v, w);
                break;
        }
        // An explicit turn applies to every body type, even a sleeping one, and wins over angular
        // velocity.
        if (b.rotateTarget is { } rt) { angle = rt; turned = true; }
        else if (b.bodyType != RigidbodyType2D.Static && !b.IsSleeping() && !b.freezeRotation && b.angularVelocity != 0f)
        {
            angle = b.rotation + b.angularVelocity * dt;
            turned = true;
        }
        // Forces and targets last for one step and are cleared whether or not they were used.
        b.force = Vector2.Zero;
        b.torque = 0f;
        b.moveTarget = null;
        b.rotateTarget = null;
        if (pos != start) t.position = new Vector3(pos, p3.Z);
        if (turned) b.rotation = angle;
    }

    static List<Entry> Gather(int layerMask, float minDepth, float maxDepth, bool forQuery)
    {
        Collider2D[] cs;
        lock (colliders) cs = colliders.ToArray();
        var list = new List<Entry>(cs.Length);
        foreach (var c in cs)
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            var go = c.gameObject;
            if ((layerMask & (1 << (go.layer & 31))) == 0) continue;
            var body = c.attachedRigidbody;
            // A collider whose body is inactive or not simulated is left out altogether, not
            // treated as static.
            if (body != null && !Live(body)) continue;
            if (forQuery)
            {
                if (c.isTrigger && !Physics2D.queriesHitTriggers) continue;
                float z = c.transform.position.Z;
                if (z < minDepth || z > maxDepth) continue;
            }
            Shape2D shape;
            // A shape that fails to build is logged and skipped, so the other colliders still take
            // part.
            try { shape = c.BuildShape(); }
            catch (Exception e) { Debug.LogException(e); continue; }
            list.Add(new Entry { collider = c, body = body, shape = shape, layer = go.layer & 31 });
        }
        return list;
    }

    /// <summary>Colliders queries can see, with their current shapes.</summary>
    public static IEnumerable<(Collider2D collider, Shape2D shape)> QueryShapes(int layerMask, float minDepth, float maxDepth)
    {
        // Being an iterator, it gathers when enumeration starts, not when it is called.
        foreach (var e in Gather(layerMask, minDepth, maxDepth, forQuery: true)) yield return (e.collider, e.shape);
    }

    static bool Moves(Rigidbody2D? b) => b != null && b.bodyType != RigidbodyType2D.Static;
    static bool IsDynamic(Rigidbody2D? b) => b != null && b.bodyType == RigidbodyType2D.Dynamic;

    static void Test(Entry x, Entry y)
    {
        // Colliders on the same body never collide with each other.
        if (x.body != null && ReferenceEquals(x.body, y.body)) return;
        if (!Moves(x.body) && !Moves(y.body)) return;
        if (Physics2D.GetIgnoreLayerCollision(x.layer, y.layer)) return;
        bool trigger = x.collider.isTrigger || y.collider.isTrigger;
        // Solid pairs need a dynamic body, so kinematic against static gives no contact, while a
        // trigger pair needs only one side that moves.
        if (!trigger && !IsDynamic(x.body) && !IsDynamic(y.body)) return;
        // Keep pairs in one order so a contact keeps its key from step to step.
        if (x.collider.GetInstanceID() > y.collider.GetInstanceID()) (x, y) = (y, x);
        if (!Shape2D.Overlap(x.shape, y.shape, out var n, out float depth, out var point)) return;
        // Read before Resolve changes the velocities, so callbacks see the impact speed.
        var rel = (x.body?.velocity ?? Vector2.Zero) - (y.body?.velocity ?? Vector2.Zero);
        if (!trigger) Resolve(x.body, y.body, x.collider, y.collider, n, depth);
        current[Key(x.collider, y.collider)] = new Contact
        {
            a = x.collider, b = y.collider, trigger = trigger, normal = n, depth = depth, point = point, relativeVelocity = rel,
        };
    }

    /// <summary>
    /// The uint cast stops a negative second id from sign-extending over the first id in the upper
    /// half.
    /// </summary>
    static long Key(Collider2D a, Collider2D b) => ((long)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();

    /// <summary>Pushes the pair apart along n (from a to b) and removes the approaching speed, with bounce and friction.</summary>
    static void Resolve(Rigidbody2D? ra, Rigidbody2D? rb, Collider2D ca, Collider2D cb, Vector2 n, float depth)
    {
        float ia = ra?.inverseMass ?? 0f, ib = rb?.inverseMass ?? 0f;
        float sum = ia + ib;
        if (sum <= 0f) return;
        // The push is shared by inverse mass: depth 0.155 with ia 1 and ib 0.5 gives 0.1, so a
        // moves 0.1 and b 0.05, together the depth less Slop.
        float push = Math.Max(depth - Slop, 0f) / sum;
        if (push > 0f)
        {
            if (ia > 0f) Shift(ra!, -n * push * ia);
            if (ib > 0f) Shift(rb!, n * push * ib);
        }
        var va = ra?.velocity ?? Vector2.Zero;
        var vb = rb?.velocity ?? Vector2.Zero;
        var vr = vb - va;
        float vn = Vector2.Dot(vr, n);
        // Already separating or at rest along n; the position push above still stands.
        if (vn >= 0f) return;
        // The bouncier surface decides. With ia 1, ib 0, vn -5 and e 0.5, j is 7.5 and a leaves at
        // 2.5 along -n.
        float e = -vn < BounceThreshold ? 0f : Math.Max(ca.bounciness, cb.bounciness);
        float j = -(1f + e) * vn / sum;
        va -= n * (j * ia);
        vb += n * (j * ib);
        var tangent = vr - n * vn;
        if (tangent.LengthSquared() > 1e-12f)
        {
            tangent = Vector2.Normalize(tangent);
            // The geometric mean means a zero on either side removes friction; the clamp limits
            // friction to mu times the normal impulse, so it can stop sliding but not reverse it.
            float mu = MathF.Sqrt(ca.friction * cb.friction);
            float jt = Math.Clamp(-Vector2.Dot(vr, tangent) / sum, -j * mu, j * mu);
            va -= tangent * (jt * ia);
            vb += tangent * (jt * ib);
        }
        if (ia > 0f) ra!.SetState(va, ra.angularVelocity);
        if (ib > 0f) rb!.SetState(vb, rb.angularVelocity);
    }

    static void Shift(Rigidbody2D b, Vector2 delta)
    {
        // Pushes go through the same Constrain as velocities, so contacts respect the body's
        // constraints too.
        delta = b.Constrain(delta);
        if (delta == Vector2.Zero) return;
        var t = b.transform;
        t.position += new Vector3(delta, 0f);
    }

    static void Dispatch()
    {
        // A pair in both tables is a stay, in current alone an enter, in previous alone an exit. A
        // collider disabled while touching drops out of Gather, so its pair ends with an exit.
        foreach (var (key, c) in current.ToArray())
            Send(c, previous.ContainsKey(key) ? 1 : 0);
        foreach (var (key, c) in previous.ToArray())
            if (!current.ContainsKey(key)) Send(c, 2);
    }

    /// <summary>Phase 0 enter, 1 stay, 2 exit; both objects hear of it (and each collider's body object when that differs).</summary>
    static void Send(Contact c, int phase)
    {
        if (c.trigger)
        {
            var kind = (PhysicsCallbacks.Kind)((int)PhysicsCallbacks.Kind.TriggerEnter + phase);
            SendTo(c.a, kind, c.b);
            SendTo(c.b, kind, c.a);
            return;
        }
        var ckind = (PhysicsCallbacks.Kind)((int)PhysicsCallbacks.Kind.CollisionEnter + phase);
        // The stored normal runs from a to b, so a gets it negated to point toward the receiver;
        // the velocity flips for b for the same reason.
        var forA = new Collision2D(c.b, c.a, c.relativeVelocity, new[] { new ContactPoint2D(c.point, -c.normal, -c.depth, c.b, c.a) });
        var forB = new Collision2D(c.a, c.b, -c.relativeVelocity, new[] { new ContactPoint2D(c.point, c.normal, -c.depth, c.a, c.b) });
        SendTo(c.a, ckind, forA);
        SendTo(c.b, ckind, forB);
    }

    static void SendTo(Collider2D self, PhysicsCallbacks.Kind kind, object argument)
    {
        var go = self.ownerOrNull;
        if (go == null || go.destroyed) return;
        PhysicsCallbacks.Send(go, kind, argument);
        var body = self.attachedRigidbody;
        // Lets a body hear of contacts on child colliders, without calling the same object twice
        // when it holds both.
        if (body != null && body.ownerOrNull is { } bgo && !ReferenceEquals(bgo, go)) PhysicsCallbacks.Send(bgo, kind, argument);
    }

    /// <summary>
    /// Tries both key orders, so callers need not know which id is lower.
    /// </summary>
    public static bool IsTouching(Collider2D a, Collider2D b) =>
        previous.ContainsKey(Key(a, b)) || previous.ContainsKey(Key(b, a));

    public static bool IsTouchingLayers(Collider2D c, int mask)
    {
        foreach (var x in previous.Values)
        {
            Collider2D? other = ReferenceEquals(x.a, c) ? x.b : ReferenceEquals(x.b, c) ? x.a : null;
            if (other is not null && other.ownerOrNull is { } go && (mask & (1 << (go.layer & 31))) != 0) return true;
        }
        return false;
    }

    static void Reset()
    {
        previous.Clear();
        current.Clear();
        // Surviving colliders must stay listed, because they register only in their constructor.
        // The cleared tables mean old pairs get no exit callback.
        lock (colliders) colliders.RemoveAll(c => c.destroyed);
        lock (bodies) bodies.RemoveAll(b => b.destroyed);
    }
}
