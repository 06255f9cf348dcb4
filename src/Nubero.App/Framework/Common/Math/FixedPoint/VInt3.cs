/// <summary>A 3D integer vector at 1000 units per 1.0.</summary>
public struct VInt3 : IEquatable<VInt3>
{
    public int x;
    public int y;
    public int z;

    /// <summary>
    /// The three constants describe one scale and must change together: PrecisionFactor is the
    /// reciprocal of the other two.
    /// </summary>
    public const int Precision = 1000;
    public const float FloatPrecision = 1000f;
    public const float PrecisionFactor = 0.001f;

    public static readonly VInt3 zero = new(0, 0, 0);
    public static readonly VInt3 one = new(1000, 1000, 1000);
    public static readonly VInt3 half = new(500, 500, 500);
    public static readonly VInt3 forward = new(0, 0, 1000);
    public static readonly VInt3 up = new(0, 1000, 0);
    public static readonly VInt3 right = new(1000, 0, 0);

    public VInt3(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    /// <summary>From world units: round(component × 1000), halves to even.</summary>
    public VInt3(Vector3 v) : this(ToFixed(v.X), ToFixed(v.Y), ToFixed(v.Z)) { }

    static int ToFixed(float f) => (int)Math.Round(f * FloatPrecision);

    public int this[int i]
    {
        // Every index other than 0 and 1 means z, in the getter and the setter alike; none throws.
        readonly get => i == 0 ? x : i == 1 ? y : z;
        set
        {
            if (i == 0) x = value;
            else if (i == 1) y = value;
            else z = value;
        }
    }

    public readonly VInt2 xz => new(x, z);

    /// <summary>
    /// Math.Abs throws an OverflowException for int.MinValue.
    /// </summary>
    public readonly VInt3 abs => new(Math.Abs(x), Math.Abs(y), Math.Abs(z));

    public readonly long sqrMagnitudeLong => (long)x * x + (long)y * y + (long)z * z;

    public readonly long sqrMagnitudeLong2D => (long)x * x + (long)z * z;

    public readonly double sqrMagnitude => sqrMagnitudeLong;

    /// <summary>
    /// Sums in int, so it holds only while the result fits 2147483647; sqrMagnitudeLong has the
    /// wider range.
    /// </summary>
    public readonly int unsafeSqrMagnitude => x * x + y * y + z * z;

    public readonly int magnitude => IntMath.Sqrt(sqrMagnitudeLong);

    public readonly int costMagnitude => magnitude;

    /// <summary>
    /// Length on the ground plane, with y ignored.
    /// </summary>
    public readonly int magnitude2D => IntMath.Sqrt(sqrMagnitudeLong2D);

    /// <summary>Length in world units.</summary>
    public readonly float worldMagnitude => (float)Math.Sqrt(sqrMagnitudeLong) * PrecisionFactor;

    /// <summary>
    /// Stays in raw units, 1000 times worldMagnitude.
    /// </summary>
    public readonly float safeMagnitude => (float)Math.Sqrt(sqrMagnitudeLong);

    /// <summary>Squared length in world units.</summary>
    public readonly float safeSqrMagnitude => sqrMagnitudeLong * PrecisionFactor * PrecisionFactor;

    /// <summary>
    /// The shift rounds down, not toward zero: -3 becomes -2, where operator / would give -1.
    /// </summary>
    public readonly VInt3 DivBy2() => new(x >> 1, y >> 1, z >> 1);

    /// <summary>Scales to length 1000 and returns the length before.</summary>
    public int Normalize()
    {
        // Taken before the fields are overwritten, because it is the return value.
        int old = magnitude;
        // Scaling by 128 keeps fraction bits in the integer root, so short vectors keep their
        // direction. The squares must still fit a long, which allows lengths up to about 23.7
        // million raw units.
        long sx = x * 128L, sy = y * 128L, sz = z * 128L;
        long length = IntMath.SqrtLong(sx * sx + sy * sy + sz * sz);
        if (length == 0) return 0;
        // (3000, 0, 4000) has scaled length 640000, so x becomes 384000 * 1000 / 640000 = 600 and
        // z becomes 800, while 5000 is returned.
        x = (int)IntMath.Divide(sx * 1000, length);
        y = (int)IntMath.Divide(sy * 1000, length);
        z = (int)IntMath.Divide(sz * 1000, length);
        return old;
    }

    /// <summary>The same direction at length <paramref name="newMagn"/>; the zero vector stays zero.</summary>
    public readonly VInt3 NormalizeTo(int newMagn)
    {
        // The factor of 100 cancels in the division below and only refines the root.
        long sx = x * 100L, sy = y * 100L, sz = z * 100L;
        long length = IntMath.SqrtLong(sx * sx + sy * sy + sz * sz);
        if (length == 0) return this;
        // Widened so that the products with the scaled components are computed in 64 bits.
        long m = newMagn;
        return new VInt3((int)IntMath.Divide(sx * m, length), (int)IntMath.Divide(sy * m, length), (int)IntMath.Divide(sz * m, length));
    }

    /// <summary>Turns about the y axis by an angle in radians, flattened and rescaled to length 1000.</summary>
    public readonly VInt3 RotateY(VFactor radians)
    {
        // A positive angle turns forward toward right: at a quarter turn s is 1 and c is 0, so (0,
        // 0, 1000) becomes (1000, 0, 0). The final rescale removes length lost to rounding, and a
        // vector with only a y part ends as zero.
        IntMath.sincos(out var s, out var c, radians.nom, radians.den);
        // Each product of a component and a factor is rounded on its own, as factor arithmetic rounds.
        return new VInt3(x * c + z * s, 0, z * c - x * s).NormalizeTo(1000);
    }

    /// <summary>Turns about the y axis by whole degrees.</summary>
    public readonly VInt3 RotateY(int degree) => RotateY(new VFactor(31416L * degree, 1800000));

    /// <summary>
    /// A quarter turn about y that keeps the height and length: forward becomes right.
    /// </summary>
    public readonly VInt3 Normal2D() => new(z, y, -x);

    /// <summary>
    /// Sums in int and can wrap for long vectors; DotLong widens each product first.
    /// </summary>
    public static int Dot(VInt3 a, VInt3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public static long DotLong(VInt3 a, VInt3 b) => (long)a.x * b.x + (long)a.y * b.y + (long)a.z * b.z;

    public static long DotXZLong(VInt3 a, VInt3 b) => (long)a.x * b.x + (long)a.z * b.z;

    /// <summary>
    /// A product of two components carries the scale twice, so dividing by 1000 restores it: right
    /// cross up gives 1000 * 1000 / 1000 in z, which is forward.
    /// </summary>
    public static VInt3 Cross(VInt3 a, VInt3 b) => new(
        (int)IntMath.Divide((long)a.y * b.z - (long)a.z * b.y, 1000),
        (int)IntMath.Divide((long)a.z * b.x - (long)a.x * b.z, 1000),
        (int)IntMath.Divide((long)a.x * b.y - (long)a.y * b.x, 1000));

    /// <summary>The angle between two vectors in radians (not a number when either is zero).</summary>
    public static float Angle(VInt3 lhs, VInt3 rhs) =>
        (float)Math.Acos(Math.Clamp(DotLong(lhs, rhs) / ((double)lhs.magnitude * rhs.magnitude), -1.0, 1.0));

    /// <summary>
    /// Passes the cosine as a fraction. Both parts are in squared raw units, so the scale cancels;
    /// a zero vector makes the second part 0.
    /// </summary>
    public static VFactor AngleInt(VInt3 lhs, VInt3 rhs) => IntMath.acos(DotLong(lhs, rhs), (long)lhs.magnitude * rhs.magnitude);

    public static VInt3 MoveTowards(VInt3 from, VInt3 to, int maxDelta)
    {
        var delta = to - from;
        // Returning the target itself prevents overshoot and also covers a zero delta. Otherwise a
        // step of exactly maxDelta is taken: from 0 to 5000 on x with 1000 gives 1000.
        if (delta.magnitude <= maxDelta) return to;
        return from + delta.NormalizeTo(maxDelta);
    }

    /// <summary>Each component rounded with halves to even.</summary>
    public static VInt3 Lerp(VInt3 a, VInt3 b, float f) => new(
        (int)Math.Round(a.x + (b.x - a.x) * f),
        (int)Math.Round(a.y + (b.y - a.y) * f),
        (int)Math.Round(a.z + (b.z - a.z) * f));

    public static VInt3 Lerp(VInt3 a, VInt3 b, VFactor f) => Lerp(a, b, f.nom, f.den);

    public static VInt3 Lerp(VInt3 a, VInt3 b, long nom, long den) => new(
        (int)IntMath.Lerp(a.x, b.x, nom, den),
        (int)IntMath.Lerp(a.y, b.y, nom, den),
        (int)IntMath.Lerp(a.z, b.z, nom, den));

    public static long XZSqrMagnitude(VInt3 a, VInt3 b)
    {
        // The subtraction happens in int before widening, so the two components must lie within
        // int range of each other.
        long dx = a.x - b.x, dz = a.z - b.z;
        return dx * dx + dz * dz;
    }

    public static bool IsEqualXZ(VInt3 a, VInt3 b) => a.x == b.x && a.z == b.z;

    public static VInt3 operator +(VInt3 a, VInt3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static VInt3 operator -(VInt3 a, VInt3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static VInt3 operator -(VInt3 a) => new(-a.x, -a.y, -a.z);
    public static VInt3 operator *(VInt3 a, int i) => new(a.x * i, a.y * i, a.z * i);
    /// <summary>
    /// Multiplies raw units without rescaling: 500 times 500 gives 250000, not 250.
    /// </summary>
    public static VInt3 operator *(VInt3 a, VInt3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static VInt3 operator *(VInt3 a, float f) => new((int)Math.Round(f * a.x), (int)Math.Round(f * a.y), (int)Math.Round(f * a.z));
    /// <summary>
    /// Truncates toward zero, and throws a DivideByZeroException when i is 0.
    /// </summary>
    public static VInt3 operator /(VInt3 a, int i) => new(a.x / i, a.y / i, a.z / i);
    public static bool operator ==(VInt3 a, VInt3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(VInt3 a, VInt3 b) => !(a == b);

    public static explicit operator VInt3(Vector3 v) => new(v);

    public static explicit operator Vector3(VInt3 v) => new(v.x * PrecisionFactor, v.y * PrecisionFactor, v.z * PrecisionFactor);

    public readonly bool Equals(VInt3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is VInt3 v && this == v;
    /// <summary>
    /// HashCode.Combine is seeded per process, so the value must not be stored or compared between
    /// runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}
