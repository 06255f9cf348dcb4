/// <summary>
/// Deterministic integer maths at 1000 units per 1.0. Divisions round to the nearest integer with halves away
/// from zero, and a divisor of 0 gives 0; trigonometry answers rationals over 10000.
/// </summary>
public static class IntMath
{
    public const int Rad2Deg = 57;

    public static int Divide(int a, int b) => (int)Divide((long)a, b);

    public static long Divide(long a, long b)
    {
        if (b == 0) return 0;
        // The sign is set aside so that rounding works on magnitudes and is symmetric: 7 / 2 gives
        // 4 and -7 / 2 gives -4.
        bool negative = (a < 0) != (b < 0);
        ulong n = Magnitude(a), d = Magnitude(b);
        ulong q = n / d, r = n % d;
        // This asks whether twice the remainder reaches the divisor, without a doubling that could
        // overflow.
        if (r >= d - r) q++;
        return negative ? -(long)q : (long)q;
    }

    /// <summary>
    /// long.MinValue has no positive counterpart, so one is added before negating and given back
    /// after the cast to ulong.
    /// </summary>
    static ulong Magnitude(long v) => v < 0 ? (ulong)(-(v + 1)) + 1 : (ulong)v;

    /// <summary>
    /// Each component is multiplied in long and rounded once, after the product, so a fraction m /
    /// b loses no precision on the way.
    /// </summary>
    public static VInt3 Divide(VInt3 a, long m, long b) =>
        new((int)Divide(a.x * m, b), (int)Divide(a.y * m, b), (int)Divide(a.z * m, b));

    public static VInt2 Divide(VInt2 a, long m, long b) => new((int)Divide(a.x * m, b), (int)Divide(a.y * m, b));

    public static VInt3 Divide(VInt3 a, int b) => new(Divide(a.x, b), Divide(a.y, b), Divide(a.z, b));

    public static VInt2 Divide(VInt2 a, int b) => new(Divide(a.x, b), Divide(a.y, b));

    /// <summary>Floor of the square root; values below 1 give 0.</summary>
    public static int Sqrt(long a) => (int)SqrtLong(a);

    public static long SqrtLong(long a)
    {
        if (a < 1) return 0;
        // Values that fit 32 bits take the narrower root, which needs half as many steps.
        return a <= uint.MaxValue ? Sqrt32((uint)a) : (long)Sqrt64((ulong)a);
    }

    public static int Sqrt32(int a) => a < 1 ? 0 : (int)Sqrt32((uint)a);

    public static long Sqrt64(long a) => a < 1 ? 0 : (long)Sqrt64((ulong)a);

    // Digit-by-digit square root, two bits per step: 16 steps cover 32 bits, 32 steps cover 64.
    static T DigitSqrt<T>(T a) where T : IBinaryInteger<T>, IUnsignedNumber<T>
    {
        T root = T.Zero, rest = a;
        // The bit starts at the highest power of four the type holds and drops by a factor of
        // four. For 10, bit 4 leaves rest 6 and root 4, then bit 1 leaves rest 1 and root 3.
        for (T bit = T.One << (T.AllBitsSet.GetByteCount() * 8 - 2); bit != T.Zero; bit >>= 2)
        {
            if (rest >= root + bit)
            {
                rest -= root + bit;
                root = (root >> 1) + bit;
            }
            else root >>= 1;
        }
        return root;
    }

    static uint Sqrt32(uint a) => DigitSqrt(a);

    static ulong Sqrt64(ulong a) => DigitSqrt(a);

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>
    /// Only the offset is rounded, then added to src, so a zero denominator gives src. The factor
    /// is not clamped, and one outside 0 to 1 extrapolates.
    /// </summary>
    public static int Lerp(int src, int dest, VFactor factor) =>
        src + (int)Divide((long)(dest - src) * factor.nom, factor.den);

    /// <summary>
    /// The whole sum is rounded at once, which can differ from the VFactor overload: from 1 to 0 at
    /// 1/2 this gives 1, the other 0. A zero den gives 0 here, not src.
    /// </summary>
    public static int Lerp(int src, int dest, int nom, int den) =>
        (int)Divide((long)(dest - src) * nom + (long)den * src, den);

    public static long Lerp(long src, long dest, long nom, long den) => Divide((dest - src) * nom + den * src, den);

    /// <summary>
    /// Subtracting 1 clears the lowest set bit and fills those below it, so a lone bit leaves
    /// nothing: 8 &amp; 7 is 0, while 6 &amp; 5 is 4.
    /// </summary>
    public static bool IsPowerOfTwo(int x) => (x & (x - 1)) == 0;

    public static int CeilPowerOfTwo(int x)
    {
        // Stepping down first keeps an exact power unchanged: 8 becomes 7 and returns 8, while 9
        // becomes 8, smears to 15 and returns 16.
        x--;
        x |= x >> 1;
        x |= x >> 2;
        x |= x >> 4;
        x |= x >> 8;
        x |= x >> 16;
        return x + 1;
    }

    // Trigonometry: angles in radians as nom / den, results over 10000.

    public static VFactor sin(long nom, long den) => new(SinCosLookupTable.sin_table[SinCosLookupTable.getIndex(nom, den)], SinCosLookupTable.FACTOR);

    /// <summary>
    /// The angle is cut down to a table step, not interpolated: 1 / 1 radian lands in slot 651. A
    /// zero den uses slot 0, giving a cosine of 1.
    /// </summary>
    public static VFactor cos(long nom, long den) => new(SinCosLookupTable.cos_table[SinCosLookupTable.getIndex(nom, den)], SinCosLookupTable.FACTOR);

    public static void sincos(out VFactor s, out VFactor c, long nom, long den)
    {
        int index = SinCosLookupTable.getIndex(nom, den);
        s = new VFactor(SinCosLookupTable.sin_table[index], SinCosLookupTable.FACTOR);
        c = new VFactor(SinCosLookupTable.cos_table[index], SinCosLookupTable.FACTOR);
    }

    public static void sincos(out VFactor s, out VFactor c, VFactor angle) => sincos(out s, out c, angle.nom, angle.den);

    public static VFactor acos(long nom, long den)
    {
        // Maps -1 to 1 onto slots 0 to 1024: 1 / 2 gives 512 + 256 = 768, which holds 10472. A
        // zero den lands on 512, a quarter turn.
        long index = AcosLookupTable.HALF_COUNT + Divide(AcosLookupTable.HALF_COUNT * nom, den);
        // A ratio slightly beyond 1 would index past the table: 1001 / 1000 gives 1025 and is
        // pulled back to 1024.
        index = Math.Clamp(index, 0, AcosLookupTable.COUNT);
        return new VFactor(AcosLookupTable.table[index], 10000);
    }

    public static VFactor atan2(int y, int x)
    {
        // Widening comes before Math.Abs, which throws for int.MinValue as an int.
        long ax = Math.Abs((long)x), ay = Math.Abs((long)y);
        long m = Math.Max(ax, ay);
        int cellX = 0, cellY = 0;
        if (m != 0)
        {
            // Only the ratio matters, so the longer side is stretched to 127, the last grid cell:
            // x 3000, y 4000 becomes cell 95, 127. The origin keeps cell 0, 0 and yields angle 0.
            cellX = (int)Divide((Atan2LookupTable.DIM - 1) * ax, m);
            cellY = (int)Divide((Atan2LookupTable.DIM - 1) * ay, m);
        }
        int theta = Atan2LookupTable.table[cellY * Atan2LookupTable.DIM + cellX];
        const int pi = 31416;
        // The table covers the first quadrant, so the signs unfold it: (-1, 1) has theta 7854 and
        // gives 31416 - 7854 = 23562, and (-1, -1) gives -23562.
        int result = x >= 0 ? (y < 0 ? -theta : theta) : (y >= 0 ? pi - theta : theta - pi);
        return new VFactor(result, 10000);
    }

    // Placement of a point by three axes at scale 1000 and a translation.

    public static VInt3 Transform(VInt3 point, VInt3 axis_x, VInt3 axis_y, VInt3 axis_z, VInt3 trans) => new(
        (int)Divide((long)axis_x.x * point.x + (long)axis_y.x * point.y + (long)axis_z.x * point.z, 1000) + trans.x,
        (int)Divide((long)axis_x.y * point.x + (long)axis_y.y * point.y + (long)axis_z.y * point.z, 1000) + trans.y,
        (int)Divide((long)axis_x.z * point.x + (long)axis_y.z * point.y + (long)axis_z.z * point.z, 1000) + trans.z);

    public static VInt3 Transform(VInt3 point, VInt3 axis_x, VInt3 axis_y, VInt3 axis_z, VInt3 trans, int scale)
    {
        // Scale also counts 1000 as 1.0, so together with the axes the divisor is 1000 * 1000, and
        // the result is rounded only once.
        long sx = (long)point.x * scale, sy = (long)point.y * scale, sz = (long)point.z * scale;
        return new VInt3(
            (int)Divide(axis_x.x * sx + axis_y.x * sy + axis_z.x * sz, 1000000) + trans.x,
            (int)Divide(axis_x.y * sx + axis_y.y * sy + axis_z.y * sz, 1000000) + trans.y,
            (int)Divide(axis_x.z * sx + axis_y.z * sy + axis_z.z * sz, 1000000) + trans.z);
    }

    /// <summary>
    /// Forward serves as the z axis at scale 1000, so its length stretches the result. It must not
    /// be parallel to up, or their cross product, used as the x axis, is zero.
    /// </summary>
    public static VInt3 Transform(VInt3 point, VInt3 forward, VInt3 trans) =>
        Transform(point, VInt3.Cross(VInt3.up, forward), VInt3.up, forward, trans);

    public static VInt3 Transform(VInt3 point, VInt3 forward, VInt3 trans, int scale) =>
        Transform(point, VInt3.Cross(VInt3.up, forward), VInt3.up, forward, trans, scale);

    // Plane geometry on VInt2.

    /// <summary>The line a·x + b·y + c = 0 through <paramref name="start"/> along <paramref name="dir"/>.</summary>
    public static void SegvecToLinegen(VInt2 start, VInt2 dir, out long a, out long b, out long c)
    {
        // The normal is dir turned a quarter, and c makes start satisfy the equation: start (1, 2)
        // with dir (3, 4) gives 4, -3, 2, and 4 - 6 + 2 = 0.
        a = dir.y;
        b = -dir.x;
        c = (long)start.y * dir.x - (long)start.x * dir.y;
    }

    /// <summary>Whether a point already known to lie on the line is within the segment start … start + dir.</summary>
    public static bool IsPointOnSegment(VInt2 segStart, VInt2 segVec, long x, long y)
    {
        long vx = x - segStart.x, vy = y - segStart.y;
        // A negative dot product puts the point behind the start; the length check below then
        // bounds the far end. Both ends count as on the segment.
        if (vx * segVec.x + vy * segVec.y < 0) return false;
        return vx * vx + vy * vy <= segVec.sqrMagnitudeLong;
    }

    public static bool IntersectSegment(VInt2 seg1Start, VInt2 seg1Vec, VInt2 seg2Start, VInt2 seg2Vec, out VInt2 interPoint)
    {
        SegvecToLinegen(seg1Start, seg1Vec, out long a1, out long b1, out long c1);
        SegvecToLinegen(seg2Start, seg2Vec, out long a2, out long b2, out long c2);
        long det = a1 * b2 - a2 * b1;
        // Parallel lines have no single crossing, so overlapping collinear segments and
        // zero-length ones also report no hit.
        if (det == 0)
        {
            interPoint = VInt2.zero;
            return false;
        }
        // Cramer's rule, rounded to whole units. With (0, 0) along (10, 0) and (4, -5) along (0,
        // 10), det is 100 and x is 400 / 100 = 4.
        long x = Divide(b1 * c2 - b2 * c1, det);
        long y = Divide(a2 * c1 - a1 * c2, det);
        interPoint = new VInt2((int)x, (int)y);
        // The range checks use the rounded point, and interPoint keeps the crossing of the two
        // lines even when the segments themselves miss it.
        return IsPointOnSegment(seg1Start, seg1Vec, x, y) && IsPointOnSegment(seg2Start, seg2Vec, x, y);
    }

    /// <summary>Even-odd test; fewer than 3 vertices is never inside.</summary>
    public static bool PointInPolygon(VInt2 pnt, VInt2[]? plg)
    {
        if (plg == null || plg.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = plg.Length - 1; i < plg.Length; j = i++)
        {
            VInt2 vi = plg[i], vj = plg[j];
            // Comparing with > on both ends counts a vertex level with the point consistently, and
            // skips horizontal edges, so dy is never 0 below.
            if ((vi.y > pnt.y) == (vj.y > pnt.y)) continue;
            long c = (long)(vj.x - vi.x) * (pnt.y - vi.y) - (long)(pnt.x - vi.x) * (vj.y - vi.y);
            int dy = vj.y - vi.y;
            // Toggles for edges crossing to the right of the point, without dividing. For point
            // (4, 5), vi (10, 0) and vj (10, 10), c is 60 and dy 10, so it toggles; a point
            // exactly on the edge has c 0 and does not.
            if ((c > 0 && dy >= 1) || (c < 0 && dy <= 0)) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// The hit of the segment nearest its start on the polygon's edges, and the part of the segment beyond the hit
    /// projected onto the hit edge (the slide along a wall).
    /// </summary>
    public static bool SegIntersectPlg(VInt2 segStart, VInt2 segVec, VInt2[]? plg, out VInt2 nearPoint, out VInt2 projectVec)
    {
        nearPoint = VInt2.zero;
        projectVec = VInt2.zero;
        if (plg == null || plg.Length < 2) return false;
        bool hit = false;
        long nearest = long.MaxValue;
        VInt2 hitEdge = VInt2.zero;
        for (int i = 0; i < plg.Length; i++)
        {
            VInt2 edgeStart = plg[i];
            // The modulo joins the last vertex back to the first, closing the polygon.
            VInt2 edge = plg[(i + 1) % plg.Length] - edgeStart;
            if (!IntersectSegment(segStart, segVec, edgeStart, edge, out var point)) continue;
            long distance = (point - segStart).sqrMagnitudeLong;
            // On equal distance the earlier edge stays, so at a shared corner the vertex order
            // decides which wall is slid along.
            if (distance >= nearest) continue;
            nearest = distance;
            nearPoint = point;
            hitEdge = edge;
            hit = true;
        }
        if (!hit) return false;
        VInt2 beyond = segStart + segVec - nearPoint;
        long along = VInt2.DotLong(beyond, hitEdge);
        long edgeLength2 = hitEdge.sqrMagnitudeLong;
        // The squared length cannot be 0, since a zero-length edge never registers a hit. For
        // beyond (3, 4) and edge (10, 0), along is 30 and the slide is 10 * 30 / 100 = 3 on x and
        // 0 on y.
        projectVec = new VInt2((int)Divide(hitEdge.x * along, edgeLength2), (int)Divide(hitEdge.y * along, edgeLength2));
        return true;
    }
}
