namespace Nubero.Engine;

/// <summary>
/// Settings and queries of the 2D simulation. The simulation steps in the fixed update of every frame
/// (<see cref="Time.fixedDeltaTime"/>, scaled time, so a stopped clock stops it); contacts are resolved with
/// simple impulses (no rotation from contacts).
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static readonly uint[] ignoreMatrix = new uint[32];

    static Physics2D() => EngineRuntime.OnReset(Reset);

    public static Vector2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether queries find trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>When false the fixed update does not step; call <see cref="Simulate"/> instead.</summary>
    public static bool autoSimulation { get; set; } = true;

    /// <summary>Runs one step of <paramref name="step"/> seconds now, with its contact callbacks.</summary>
    public static bool Simulate(float step)
    {
        if (step <= 0f || float.IsNaN(step)) return false;
        PhysicsWorld2D.Step(step);
        return true;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32u || (uint)layer2 >= 32u) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31.");
        if (ignore) { ignoreMatrix[layer1] |= 1u << layer2; ignoreMatrix[layer2] |= 1u << layer1; }
        else { ignoreMatrix[layer1] &= ~(1u << layer2); ignoreMatrix[layer2] &= ~(1u << layer1); }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32u && (uint)layer2 < 32u && (ignoreMatrix[layer1] & (1u << layer2)) != 0;

    // ---- Queries ----

    /// <summary>A collider containing the world point, on the mask's layers and within the z range; null when none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        foreach (var (c, s) in PhysicsWorld2D.QueryShapes(layerMask, minDepth, maxDepth))
            if (s.Contains(point)) return c;
        return null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        PhysicsWorld2D.QueryShapes(layerMask, minDepth, maxDepth).Where(x => x.shape.Contains(point)).Select(x => x.collider).ToArray();

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapShape(Shape2D.Circle(point, radius), layerMask, minDepth, maxDepth).FirstOrDefault();

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapShape(Shape2D.Circle(point, radius), layerMask, minDepth, maxDepth).ToArray();

    /// <summary>A collider overlapping a box of <paramref name="size"/> centred on the point, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        float r = angle * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        var h = size * 0.5f;
        Vector2 P(float x, float y) => point + new Vector2(x * cos - y * sin, x * sin + y * cos);
        var box = Shape2D.Polygon(new[] { new[] { P(-h.X, -h.Y), P(h.X, -h.Y), P(h.X, h.Y), P(-h.X, h.Y) } });
        return OverlapShape(box, layerMask, minDepth, maxDepth).FirstOrDefault();
    }

    static IEnumerable<Collider2D> OverlapShape(Shape2D probe, int layerMask, float minDepth, float maxDepth)
    {
        foreach (var (c, s) in PhysicsWorld2D.QueryShapes(layerMask, minDepth, maxDepth))
            if (s.Contains(probe.center) || Shape2D.Overlap(probe, s, out _, out _, out _)) yield return c;
    }

    /// <summary>The nearest collider along the ray; a ray starting inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (direction.LengthSquared() < 1e-12f || float.IsNaN(direction.X) || float.IsNaN(direction.Y)) return default;
        var dir = Vector2.Normalize(direction);
        float max = distance < 0 ? 0 : distance;
        RaycastHit2D best = default;
        float bestDist = float.MaxValue;
        foreach (var (c, s) in PhysicsWorld2D.QueryShapes(layerMask, minDepth, maxDepth))
        {
            if (s.Raycast(origin, dir, max, out float d, out var n) && d < bestDist)
            {
                bestDist = d;
                best = new RaycastHit2D(c, origin + dir * d, n, d, float.IsInfinity(max) || max == 0 ? 0f : d / max);
            }
        }
        return best;
    }

    static void Reset()
    {
        gravity = new Vector2(0f, -9.81f);
        queriesHitTriggers = true;
        autoSimulation = true;
        Array.Clear(ignoreMatrix);
    }
}
