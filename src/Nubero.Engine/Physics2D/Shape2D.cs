/*
 * Holds one collider's geometry in world space and answers the three questions asked of it: does
 * it hold a point, does it overlap another shape, and where does a ray first meet it. The
 * factories fill in the bounds once, and nothing here recomputes them, so a moved collider needs a
 * new shape. Overlap rejects by bounds, orders the pair by kind, then picks a pair routine:
 * circles work from closest points, while polygons against polygons or chains go through Hull and
 * Sat. Point tests, rays and circles follow the outlines themselves, so a concave outline is
 * filled in only by the Hull routines.
 */
namespace Nubero.Engine;

/// <summary>
/// A collider's shape in world space for one step: a circle, solid polygons (each path its own solid), or
/// a chain of segments (edges; closed when the last point repeats the first).
/// </summary>
internal sealed class Shape2D
{
    /// <summary>
    /// The order of the values matters: Overlap ranks shapes by their number, and its switch
    /// handles only pairs whose lower value comes first.
    /// </summary>
    public enum Kind { Circle, Polygon, Chain }

    public Kind kind;
    public Vector2 center;
    /// <summary>
    /// The circle's radius, or the thickness around a chain's segments; 0 for polygons.
    /// </summary>
    public float radius;
    /// <summary>
    /// Empty for a circle, one outline per solid for a polygon, and a single run of points at index
    /// 0 for a chain.
    /// </summary>
    public Vector2[][] paths = Array.Empty<Vector2[]>();
    /// <summary>
    /// Axis-aligned bounds with the radius already included; BoundsOverlap relies on them to skip
    /// the costly tests.
    /// </summary>
    public Vector2 min, max;

    public static Shape2D Circle(Vector2 c, float r)
    {
        var s = new Shape2D { kind = Kind.Circle, center = c, radius = Math.Max(0f, r) };
        s.min = c - new Vector2(s.radius);
        s.max = c + new Vector2(s.radius);
        return s;
    }

    public static Shape2D Polygon(Vector2[][] paths) => WithPaths(Kind.Polygon, paths, 0f);

    public static Shape2D Chain(Vector2[] points, float edgeRadius) => WithPaths(Kind.Chain, new[] { points }, edgeRadius);

    static Shape2D WithPaths(Kind k, Vector2[][] paths, float r)
    {
        var s = new Shape2D { kind = k, paths = paths.Where(p => p.Length > 0).ToArray(), radius = Math.Max(0f, r) };
        // Starting from the opposite extremes lets the first point replace both corners.
        var mn = new Vector2(float.MaxValue);
        var mx = new Vector2(float.MinValue);
        foreach (var p in s.paths)
            foreach (var v in p) { mn = Vector2.Min(mn, v); mx = Vector2.Max(mx, v); }
        // Without points the extremes would stay inverted, so the box collapses to the origin.
        if (s.paths.Length == 0) mn = mx = Vector2.Zero;
        s.min = mn - new Vector2(s.radius);
        s.max = mx + new Vector2(s.radius);
        // Middle of the bounding box, not the centroid: points (0,0), (4,0), (0,2) give (2,1).
        s.center = (mn + mx) * 0.5f;
        return s;
    }

    /// <summary>
    /// Bounds that merely touch pass here; the pair routines then demand a depth above 0.
    /// </summary>
    public bool BoundsOverlap(Shape2D o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y;

    // ---- Points ----

    public bool Contains(Vector2 p)
    {
        switch (kind)
        {
            case Kind.Circle:
                return Vector2.DistanceSquared(p, center) <= radius * radius;
            case Kind.Polygon:
                // Each path is its own solid, so one containing path is enough and an outline
                // drawn inside another cuts no hole.
                foreach (var path in paths) if (path.Length >= 3 && InPolygon(path, p)) return true;
                return false;
            default:
                // A chain has no interior; only its thickness can contain a point.
                if (radius <= 0f) return false;
                var q = ClosestOnChain(paths[0], p, out _);
                return Vector2.DistanceSquared(p, q) <= radius * radius;
        }
    }

    /// <summary>Even-odd test; points on the boundary may fall either way.</summary>
    static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The first comparison is true only when the edge's ends lie on different sides of p's
            // height, which also keeps the division from being by zero. Each crossing to the right
            // of p flips the result: for a square from -0.5 to 0.5 and p at (0,0), only the right
            // edge counts, so p is inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length would divide by nearly zero, so either end serves as the
        // answer.
        if (len2 <= 1e-12f) return a;
        // The clamp keeps the result between the ends: for a=(0,0), b=(4,0), p=(6,3), t is 24/16 =
        // 1.5, cut to 1, giving (4,0).
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    static Vector2 ClosestOnChain(Vector2[] pts, Vector2 p, out int segment)
    {
        segment = 0;
        if (pts.Length == 1) return pts[0];
        var best = pts[0];
        float bestD = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var q = ClosestOnSegment(pts[i], pts[i + 1], p);
            float d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; segment = i; }
        }
        return best;
    }

    /// <summary>
    /// Unlike ClosestOnChain this also tests the edge from the last point back to the first. The
    /// result lies on the outline even when p is inside, so callers must test for that separately.
    /// </summary>
    static Vector2 ClosestOnRing(Vector2[] poly, Vector2 p)
    {
        var best = poly[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var q = ClosestOnSegment(poly[i], poly[(i + 1) % poly.Length], p);
            float d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    // ---- Pairs ----

    /// <summary>
    /// Overlap of two shapes: <paramref name="normal"/> points from a to b (the way b leaves a), with the
    /// penetration depth and a contact point. Two chains never touch.
    /// </summary>
    public static bool Overlap(Shape2D a, Shape2D b, out Vector2 normal, out float depth, out Vector2 point)
    {
        normal = Vector2.UnitY; depth = 0f; point = default;
        if (!a.BoundsOverlap(b)) return false;
        if (a.kind == Kind.Chain && b.kind == Kind.Chain) return false;
        // Handle each pair once, with the simpler shape first; flip the normal back when swapped.
        if (Rank(a) > Rank(b))
        {
            // The swapped call is already in rank order, so it recurses only once. Depth and point
            // need no change.
            bool hit = Overlap(b, a, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        // With the ranks ordered and two chains ruled out, polygon against chain is the only pair
        // left for the default arm.
        return (a.kind, b.kind) switch
        {
            (Kind.Circle, Kind.Circle) => CircleCircle(a.center, a.radius, b.center, b.radius, out normal, out depth, out point),
            (Kind.Circle, Kind.Polygon) => CirclePolygon(a, b, out normal, out depth, out point),
            (Kind.Circle, Kind.Chain) => CircleChain(a, b, out normal, out depth, out point),
            (Kind.Polygon, Kind.Polygon) => PolygonPolygon(a, b, out normal, out depth, out point),
            _ => PolygonChain(a, b, out normal, out depth, out point),
        };
    }

    static int Rank(Shape2D s) => (int)s.kind;

    static bool CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 n, out float depth, out Vector2 point)
    {
        var d = cb - ca;
        float dist = d.Length();
        // Radii 1 and 1 at distance 1.5 give depth 0.5 and a contact 0.75 from ca, the middle of
        // the overlap. Circles that only touch have depth 0 and do not count.
        depth = ra + rb - dist;
        // Coinciding centres give no direction, so up is used instead of dividing by zero.
        n = dist > 1e-6f ? d / dist : Vector2.UnitY;
        point = ca + n * (ra - depth * 0.5f);
        return depth > 0f;
    }

    static bool CirclePolygon(Shape2D c, Shape2D poly, out Vector2 n, out float depth, out Vector2 point)
    {
        n = Vector2.UnitY; depth = 0f; point = default;
        bool any = false;
        foreach (var path in poly.paths)
        {
            if (path.Length < 2) continue;
            var q = path.Length == 2 ? ClosestOnSegment(path[0], path[1], c.center) : ClosestOnRing(path, c.center);
            var toQ = q - c.center;
            float dist = toQ.Length();
            bool inside = path.Length >= 3 && InPolygon(path, c.center);
            float d;
            Vector2 dir;
            if (inside)
            {
                // The centre is inside: the circle leaves through the nearest edge, the polygon the other way.
                d = c.radius + dist;
                dir = dist > 1e-6f ? -toQ / dist : Vector2.UnitY;
            }
            else
            {
                d = c.radius - dist;
                dir = dist > 1e-6f ? toQ / dist : Vector2.UnitY;
            }
            // Depth starts at 0, so this both rejects misses and keeps the deepest path.
            if (d > 0f && d > depth) { depth = d; n = dir; point = q; any = true; }
        }
        return any;
    }

    static bool CircleChain(Shape2D c, Shape2D chain, out Vector2 n, out float depth, out Vector2 point)
    {
        n = Vector2.UnitY; depth = 0f; point = default;
        var pts = chain.paths[0];
        float reach = c.radius + chain.radius;
        bool any = false;
        // The second condition grants a one-point chain a single pass, in which the point acts as
        // a small circle.
        for (int i = 0; i + 1 < pts.Length || (pts.Length == 1 && i == 0); i++)
        {
            var q = pts.Length == 1 ? pts[0] : ClosestOnSegment(pts[i], pts[i + 1], c.center);
            var toQ = q - c.center;
            float dist = toQ.Length();
            float d = reach - dist;
            if (d > depth)
            {
                depth = d;
                // A centre on the segment gives no direction, so the segment's own normal is used.
                // For (0,0) to (2,0) with the centre at (1,0) the result is (0,-1).
                n = dist > 1e-6f ? toQ / dist : SegmentNormalToward(pts, i, c.center, toward: false);
                point = q;
                any = true;
            }
            if (pts.Length == 1) break;
        }
        return any;
    }

    /// <summary>
    /// Unit normal of segment i, on p's side when toward is true and on the far side otherwise. A p
    /// exactly on the line counts as lying on the side of (-e.Y, e.X).
    /// </summary>
    static Vector2 SegmentNormalToward(Vector2[] pts, int i, Vector2 p, bool toward)
    {
        if (pts.Length < 2) return Vector2.UnitY;
        var e = pts[i + 1] - pts[i];
        var nrm = Vector2.Normalize(new Vector2(-e.Y, e.X));
        bool facing = Vector2.Dot(p - pts[i], nrm) >= 0;
        return facing == toward ? nrm : -nrm;
    }

    static bool PolygonPolygon(Shape2D a, Shape2D b, out Vector2 n, out float depth, out Vector2 point)
    {
        n = Vector2.UnitY; depth = 0f; point = default;
        bool any = false;
        // Paths are separate solids, so each pair is tested and the deepest overlap alone is
        // reported.
        foreach (var pa in a.paths)
            foreach (var pb in b.paths)
                if (Sat(Hull(pa), Hull(pb), out var nn, out var d, out var pt) && d > depth)
                {
                    n = nn; depth = d; point = pt; any = true;
                }
        return any;
    }

    static bool PolygonChain(Shape2D poly, Shape2D chain, out Vector2 n, out float depth, out Vector2 point)
    {
        n = Vector2.UnitY; depth = 0f; point = default;
        var pts = chain.paths[0];
        bool any = false;
        foreach (var pa in poly.paths)
        {
            var hull = Hull(pa);
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                if (Sat(hull, new[] { pts[i], pts[i + 1] }, out var nn, out var d, out var pt) && d + chain.radius > depth)
                {
                    n = nn; depth = d + chain.radius; point = pt; any = true;
                }
            }
        }
        return any;
    }

    /// <summary>Separating-axis test of two convex outlines (a segment counts); the normal points from a to b.</summary>
    static bool Sat(Vector2[] a, Vector2[] b, out Vector2 n, out float depth, out Vector2 point)
    {
        n = Vector2.UnitY; depth = float.MaxValue; point = default;
        if (a.Length == 0 || b.Length == 0) return false;
        foreach (var poly in new[] { a, b })
        {
            // A segment's way back would only repeat the same axis.
            int count = poly.Length == 2 ? 1 : poly.Length;
            for (int i = 0; i < count; i++)
            {
                var e = poly[(i + 1) % poly.Length] - poly[i];
                if (e.LengthSquared() < 1e-12f) continue;
                var axis = Vector2.Normalize(new Vector2(-e.Y, e.X));
                Project(a, axis, out float amin, out float amax);
                Project(b, axis, out float bmin, out float bmax);
                float overlap = Math.Min(amax, bmax) - Math.Max(amin, bmin);
                // One axis with a gap proves the outlines apart; touching counts as apart.
                if (overlap <= 0f) return false;
                // The axis of least overlap is the shortest way out. Unit squares centred at (0,0)
                // and (0.8,0.1) overlap by 0.2 in x and 0.9 in y, so depth is 0.2 and the normal
                // (1,0).
                if (overlap < depth)
                {
                    depth = overlap;
                    // b leaves a toward the side where b's projection lies further.
                    n = (amax + amin) * 0.5f <= (bmax + bmin) * 0.5f ? axis : -axis;
                }
            }
        }
        // Contact: b's deepest point into a.
        float best = float.MaxValue;
        foreach (var v in b)
        {
            float s = Vector2.Dot(v, n);
            if (s < best) { best = s; point = v; }
        }
        return true;
    }

    static void Project(Vector2[] poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var v in poly)
        {
            float s = Vector2.Dot(v, axis);
            if (s < min) min = s;
            if (s > max) max = s;
        }
    }

    /// <summary>Convex hull (monotone chain); concave outlines collide as their hull.</summary>
    static Vector2[] Hull(Vector2[] pts)
    {
        // Up to three points are already convex; the caller's own array is returned, so results
        // must not be modified.
        if (pts.Length <= 3) return pts;
        // The passes below need the points in order of x, then y, to sweep the lower side and come
        // back along the upper one.
        var p = pts.OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        var h = new Vector2[p.Length * 2];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        // The limit t stops this pass from removing points of the finished lower side.
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        // The second pass ends on the starting point again, so the last entry is dropped. The
        // corners of a unit square plus its middle leave k at 5 and return the four corners,
        // counter-clockwise.
        return h[..Math.Max(1, k - 1)];
    }

    /// <summary>
    /// Positive when o, a, b turn left, 0 when they are in line; Hull drops the middle point at 0
    /// or below.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    // ---- Rays ----

    /// <summary>First hit of the ray along unit <paramref name="dir"/> within <paramref name="maxDist"/>; a start inside hits at 0.</summary>
    public bool Raycast(Vector2 origin, Vector2 dir, float maxDist, out float dist, out Vector2 normal)
    {
        dist = float.MaxValue; normal = -dir;
        // Chains have no interior to start in, so they go on to the segment tests.
        if (kind != Kind.Chain && Contains(origin)) { dist = 0f; return true; }
        bool hit = false;
        if (kind == Kind.Circle)
        {
            var m = origin - center;
            // Terms of t² + 2·bq·t + cq = 0, which holds only for a unit dir. Origin (0,0), dir
            // (1,0), centre (5,0) and radius 1 give bq -5, cq 24, disc 1 and a hit at t = 4.
            float bq = Vector2.Dot(m, dir), cq = m.LengthSquared() - radius * radius;
            float disc = bq * bq - cq;
            if (disc < 0f) return false;
            // The nearer root suffices because a start inside has already returned.
            float t = -bq - MathF.Sqrt(disc);
            if (t < 0f || t > maxDist) return false;
            dist = t;
            normal = Vector2.Normalize(origin + dir * t - center);
            return true;
        }
        foreach (var path in paths)
        {
            // A polygon has a closing edge from last point to first; a chain does not, so the wrap
            // below never applies to it.
            int edges = kind == Kind.Polygon ? path.Length : path.Length - 1;
            for (int i = 0; i < edges; i++)
            {
                var a = path[i];
                var b = path[(i + 1) % path.Length];
                if (RaySegment(origin, dir, a, b, out float t) && t <= maxDist && t < dist)
                {
                    dist = t;
                    var e = b - a;
                    var nrm = Vector2.Normalize(new Vector2(-e.Y, e.X));
                    // Turned against the ray, so the winding of the outline does not matter.
                    normal = Vector2.Dot(nrm, dir) > 0 ? -nrm : nrm;
                    hit = true;
                }
            }
        }
        return hit;
    }

    /// <summary>
    /// Solves o + d·t = a + e·u; t has meaning only when the result is true, and the caller limits
    /// it to the ray's length. From (0,0) along (1,0) to the edge (3,-1)-(3,3), t is 3 and u is
    /// 0.25.
    /// </summary>
    static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0f;
        var e = b - a;
        float den = d.X * e.Y - d.Y * e.X;
        // A parallel edge counts as a miss, even one lying along the ray.
        if (MathF.Abs(den) < 1e-9f) return false;
        var ao = a - o;
        t = (ao.X * e.Y - ao.Y * e.X) / den;
        float u = (ao.X * d.Y - ao.Y * d.X) / den;
        return t >= 0f && u >= 0f && u <= 1f;
    }
}
