/// <summary>
/// An exact rational nom / den. Results are kept small by <see cref="strip"/>, which halves common factors of two
/// and drops decimal digits from both sides once both pass 10000.
/// </summary>
public struct VFactor : IEquatable<VFactor>, IComparable<VFactor>
{
    public long nom;
    /// <summary>
    /// No constructor or operator forces this positive or nonzero; dividing 1/2 by -3/4 leaves
    /// 2/-3, so sign tests must look at both parts.
    /// </summary>
    public long den;

    public const long upper_ = 16777215;

    public static readonly VFactor zero = new(0, 1);
    public static readonly VFactor one = new(1, 1);
    public static readonly VFactor pi = new(31416, 10000);
    public static readonly VFactor twoPi = new(62832, 10000);
    /// <summary>
    /// Stops at upper_, far below what a long can hold, so a larger factor can still be built and
    /// will compare greater.
    /// </summary>
    public static readonly VFactor MaxValue = new(upper_, 1);

    public VFactor(long nom, long den)
    {
        this.nom = nom;
        this.den = den;
    }

    /// <summary>Truncated quotient; 0 when den is 0.</summary>
    public readonly long integer => den == 0 ? 0 : nom / den;

    public readonly int roundInt => (int)IntMath.Divide(nom, den);

    /// <summary>
    /// Divides as double, so a zero den gives infinity or NaN instead of an exception.
    /// </summary>
    public readonly float single => (float)((double)nom / den);

    /// <summary>
    /// Compares the signs of both parts because den may be negative: -3/-4 counts as positive.
    /// </summary>
    public readonly bool IsPositive => nom != 0 && (nom > 0) == (den > 0);

    public readonly bool IsNegative => nom != 0 && (nom > 0) != (den > 0);

    public readonly bool IsZero => nom == 0;

    /// <summary>
    /// Swaps the parts without a check, so zero becomes 1/0 and does not throw here.
    /// </summary>
    public readonly VFactor Inverse => new(den, nom);

    /// <summary>
    /// Edits the value in place. Halving is exact, but dropping digits truncates each side:
    /// 314159/100001 becomes 31415/10000. Other common factors stay, so 3/9 is left as it is.
    /// </summary>
    public void strip()
    {
        // The OR has a clear low bit only when both parts are even. The second test ends the loop
        // for 0/0, which would otherwise halve forever.
        while (((nom | den) & 1) == 0 && (nom | den) != 0)
        {
            nom >>= 1;
            den >>= 1;
        }
        while (Math.Abs(nom) > 10000 && Math.Abs(den) > 10000)
        {
            nom /= 10;
            den /= 10;
        }
    }

    readonly VFactor Stripped()
    {
        var f = this;
        f.strip();
        return f;
    }

    public static implicit operator VFactor(int n) => new(n, 1);

    /// <summary>round(f × 100) over 100, halves to even.</summary>
    public static explicit operator VFactor(float f) => new((long)Math.Round(f * 100f), 100);

    // Sign of a − b, from the cross products of the stripped values.
    static int Compare(VFactor a, VFactor b)
    {
        a.strip();
        b.strip();
        // Multiplying across by one negative denominator reverses the order, hence the sign flip
        // below: 1/-2 against 1/3 compares 3 with -2, giving 1, which is turned into -1.
        int c = (a.nom * b.den).CompareTo(b.nom * a.den);
        return (a.den < 0) != (b.den < 0) ? -c : c;
    }

    public static bool operator <(VFactor a, VFactor b) => Compare(a, b) < 0;
    public static bool operator >(VFactor a, VFactor b) => Compare(a, b) > 0;
    public static bool operator <=(VFactor a, VFactor b) => Compare(a, b) <= 0;
    public static bool operator >=(VFactor a, VFactor b) => Compare(a, b) >= 0;
    public static bool operator ==(VFactor a, VFactor b) => a.Equals(b);
    public static bool operator !=(VFactor a, VFactor b) => !a.Equals(b);

    public readonly int CompareTo(VFactor other) => Compare(this, other);

    /// <summary>
    /// Works on stripped copies, so factors that differ only in dropped digits are equal:
    /// 314159/100001 and 314158/100001 both strip to 31415/10000.
    /// </summary>
    public readonly bool Equals(VFactor other)
    {
        var a = Stripped();
        var b = other.Stripped();
        return a.nom * b.den == b.nom * a.den;
    }

    public override readonly bool Equals(object? obj) => obj is VFactor f && Equals(f);

    // Equal values share their lowest terms with a positive denominator.
    public override readonly int GetHashCode()
    {
        var s = Stripped();
        long n = s.nom, d = s.den;
        // Avoids dividing by a zero gcd for 0/0, and gives 5/0 and 7/0 one hash, since their cross
        // products are both 0.
        if (d == 0) return n == 0 ? 0 : 1;
        if (d < 0) { n = -n; d = -d; }
        // Stripping removes only twos and digits, so 3/9 and 1/3 need the full gcd to reach the
        // same hash.
        long g = (long)System.Numerics.BigInteger.GreatestCommonDivisor(n, d);
        return HashCode.Combine(n / g, d / g);
    }

    public static VFactor operator -(VFactor a) => new(-a.nom, a.den);

    public static VFactor operator +(VFactor a, VFactor b)
    {
        // A zero operand returns the other one untouched, not stripped. Otherwise both are
        // stripped first to keep the cross products small: 1/4 + 1/4 gives 8/16, then 1/2.
        if (a.nom == 0) return b;
        if (b.nom == 0) return a;
        a.strip();
        b.strip();
        return new VFactor(a.nom * b.den + b.nom * a.den, a.den * b.den).Stripped();
    }

    public static VFactor operator -(VFactor a, VFactor b)
    {
        if (a.nom == 0) return -b;
        if (b.nom == 0) return a;
        a.strip();
        b.strip();
        return new VFactor(a.nom * b.den - b.nom * a.den, a.den * b.den).Stripped();
    }

    public static VFactor operator *(VFactor a, VFactor b)
    {
        if (a.nom == 0 || b.nom == 0) return zero;
        a.strip();
        b.strip();
        return new VFactor(a.nom * b.nom, a.den * b.den).Stripped();
    }

    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    public static VFactor operator /(VFactor a, VFactor b)
    {
        if (b.nom == 0) throw new DivideByZeroException();
        if (a.nom == 0) return zero;
        // Equal or opposite operands give exactly 1/1 or -1/1. The rest multiply by the inverse:
        // 1/2 over 3/4 is 4/6, stripped to 2/3.
        if (a == b) return one;
        if (a == -b) return new VFactor(-1, 1);
        a.strip();
        b.strip();
        return new VFactor(a.nom * b.den, a.den * b.nom).Stripped();
    }

    public static VInt3 operator *(VInt3 v, VFactor f)
    {
        f.strip();
        return IntMath.Divide(v, f.nom, f.den);
    }

    public static VInt2 operator *(VInt2 v, VFactor f)
    {
        f.strip();
        return IntMath.Divide(v, f.nom, f.den);
    }

    public static long operator *(long i, VFactor f)
    {
        // Strips its own copy before multiplying, because i * nom has to fit a long: 1000 times
        // 2/8 becomes 1000 / 4 = 250.
        f.strip();
        return IntMath.Divide(i * f.nom, f.den);
    }

    public static long operator *(VFactor f, long i) => i * f;

    /// <summary>
    /// An int operand matches this overload exactly, so the result is an int and not a factor,
    /// despite the implicit conversion from int.
    /// </summary>
    public static int operator *(int i, VFactor f) => (int)((long)i * f);

    public static int operator *(VFactor f, int i) => i * f;

    public static VFactor Min(VFactor a, VFactor b) => a < b ? a : b;

    public static VFactor Max(VFactor a, VFactor b) => a > b ? a : b;

    /// <summary>
    /// Tests min first, so min wins when the bounds are crossed and v lies below it.
    /// </summary>
    public static VFactor Clamp(VFactor v, VFactor min, VFactor max) => v < min ? min : v > max ? max : v;

    public override readonly string ToString() => $"{nom}/{den}";
}
