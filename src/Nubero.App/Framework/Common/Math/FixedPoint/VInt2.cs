/// <summary>A 2D integer vector, usually at 1000 units per 1.0.</summary>
public struct VInt2 : IEquatable<VInt2>
{
    public int x;
    public int y;

    public static readonly VInt2 zero = new(0, 0);

    /// <summary>Four 2 × 2 matrices, row-major, for quarter turns 0 to 3.</summary>
    public static readonly int[] Rotations =
    {
        1, 0, 0, 1,
        0, 1, -1, 0,
        -1, 0, 0, -1,
        0, -1, 1, 0,
    };

    public VInt2(int x, int y) { this.x = x; this.y = y; }

    /// <summary>
    /// Computed in int, so the sum must stay within 2147483647; one component of 46341 already
    /// exceeds it. Use sqrMagnitudeLong for longer vectors.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y;

    public readonly long sqrMagnitudeLong => (long)x * x + (long)y * y;

    public readonly int magnitude => IntMath.Sqrt(sqrMagnitudeLong);

    public readonly VInt2 normalized
    {
        get
        {
            // Normalizes a copy, so reading the property leaves this vector unchanged.
            var v = this;
            v.Normalize();
            return v;
        }
    }

    /// <summary>Scales to length 1000; the zero vector stays zero.</summary>
    public void Normalize()
    {
        // The extra factor of 100 keeps two more digits in the integer root. For (1, 1) the plain
        // root would be 1; scaled it is 141, and 100000 / 141 gives 709 per component.
        long sx = x * 100L, sy = y * 100L;
        long length = IntMath.SqrtLong(sx * sx + sy * sy);
        // Only the zero vector gets here, as any other has a scaled length of at least 100;
        // returning avoids a division by zero.
        if (length == 0) return;
        x = (int)IntMath.Divide(sx * 1000, length);
        y = (int)IntMath.Divide(sy * 1000, length);
    }

    public static int Dot(VInt2 a, VInt2 b) => a.x * b.x + a.y * b.y;

    public static long DotLong(VInt2 a, VInt2 b) => (long)a.x * b.x + (long)a.y * b.y;

    /// <summary>
    /// Positive when b lies counter-clockwise from a with y up, zero when they are parallel: (1000,
    /// 0) and (0, 1000) give 1000000.
    /// </summary>
    public static long DetLong(VInt2 a, VInt2 b) => (long)a.x * b.y - (long)a.y * b.x;

    public static VInt2 ClampMagnitude(VInt2 v, int maxLength)
    {
        // Widened so that the square and the products below are computed in 64 bits.
        long max = maxLength;
        if (v.sqrMagnitudeLong <= max * max) return v;
        int length = v.magnitude;
        // The length is at least 1 here, because the squared length exceeded a square. (3000,
        // 4000) clamped to 1000 gives 3000 * 1000 / 5000 = 600 and 800.
        return new VInt2((int)IntMath.Divide(v.x * max, length), (int)IntMath.Divide(v.y * max, length));
    }

    /// <summary>Turns by <paramref name="r"/> quarter turns (any integer, taken mod 4).</summary>
    public readonly VInt2 Rotate(int r)
    {
        // Adding 4 brings a negative remainder into 0 to 3, and the last factor steps over four
        // entries per matrix. For r = -1 this is 12, which turns (1000, 0) into (0, 1000).
        int m = (r % 4 + 4) % 4 * 4;
        return new VInt2(x * Rotations[m] + y * Rotations[m + 1], x * Rotations[m + 2] + y * Rotations[m + 3]);
    }

    public static VInt2 Min(VInt2 a, VInt2 b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));

    public static VInt2 Max(VInt2 a, VInt2 b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));

    /// <summary>
    /// Stores z in the y field and drops the height, so going back through ToInt3XZ returns y as 0.
    /// </summary>
    public static VInt2 FromInt3XZ(VInt3 v) => new(v.x, v.z);

    public static VInt3 ToInt3XZ(VInt2 v) => new(v.x, 0, v.y);

    public static VInt2 operator +(VInt2 a, VInt2 b) => new(a.x + b.x, a.y + b.y);
    public static VInt2 operator -(VInt2 a, VInt2 b) => new(a.x - b.x, a.y - b.y);
    public static VInt2 operator -(VInt2 a) => new(-a.x, -a.y);
    public static bool operator ==(VInt2 a, VInt2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(VInt2 a, VInt2 b) => !(a == b);

    /// <summary>From world units: round(component × 1000), halves to even.</summary>
    public static explicit operator VInt2(Vector2 v) => new((int)Math.Round(v.X * 1000f), (int)Math.Round(v.Y * 1000f));

    public static explicit operator Vector2(VInt2 v) => new(v.x * 0.001f, v.y * 0.001f);

    public readonly bool Equals(VInt2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is VInt2 v && this == v;
    public override readonly int GetHashCode() => x * 49157 + y * 98317;
    public override readonly string ToString() => $"({x}, {y})";
}
