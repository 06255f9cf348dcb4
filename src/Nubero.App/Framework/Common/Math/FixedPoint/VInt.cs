/// <summary>A scalar at 1000 units per 1.0. Ints and longs convert as raw units; floats are scaled.</summary>
public struct VInt : IEquatable<VInt>
{
    public int i;

    public VInt(int i) { this.i = i; }

    /// <summary>From world units: round(f × 1000), halves to even.</summary>
    public VInt(float f) { i = (int)Math.Round(f * 1000f); }

    public readonly float scalar => i * 0.001f;

    /// <summary>
    /// Raw units, unlike the float cast: assigning 5 stores 5, while casting 5f stores 5000.
    /// </summary>
    public static implicit operator VInt(int i) => new(i);
    /// <summary>
    /// Narrows without a range check in the default unchecked context: 4294967297 becomes 1.
    /// </summary>
    public static implicit operator VInt(long i) => new((int)i);
    public static explicit operator VInt(float f) => new(f);
    /// <summary>
    /// Lets a VInt take part in plain int arithmetic. The type has no product of its own, so 2000 *
    /// 3000 gives the int 6000000, at a million units per 1.0, and the caller must divide by 1000.
    /// </summary>
    public static implicit operator int(VInt v) => v.i;
    public static implicit operator long(VInt v) => v.i;
    public static explicit operator float(VInt v) => v.i * 0.001f;

    public static VInt operator +(VInt a, VInt b) => new(a.i + b.i);
    public static VInt operator -(VInt a, VInt b) => new(a.i - b.i);
    public static bool operator ==(VInt a, VInt b) => a.i == b.i;
    public static bool operator !=(VInt a, VInt b) => a.i != b.i;

    public static VInt Min(VInt a, VInt b) => a.i < b.i ? a : b;
    public static VInt Max(VInt a, VInt b) => a.i > b.i ? a : b;

    public readonly bool Equals(VInt other) => i == other.i;
    public override readonly bool Equals(object? obj) => obj is VInt v && v.i == i;
    public override readonly int GetHashCode() => i.GetHashCode();
    /// <summary>
    /// The invariant culture keeps the decimal separator the same on every machine.
    /// </summary>
    public override readonly string ToString() => scalar.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
