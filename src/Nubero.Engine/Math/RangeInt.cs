/*
 * Describes a run of integers by start and length, compared by value; neither number is checked,
 * so a negative length is kept as given.
 */
namespace Nubero.Engine;

/// <summary>A run of integers: start and length (a text selection, a slice).</summary>
public struct RangeInt : IEquatable<RangeInt>
{
    public int start;
    public int length;

    public RangeInt(int start, int length)
    {
        this.start = start;
        this.length = length;
    }

    /// <summary>
    /// One past the last item: start 3 and length 4 cover 3 to 6, and end is 7.
    /// </summary>
    public readonly int end => start + length;

    public readonly bool Equals(RangeInt o) => start == o.start && length == o.length;
    public override readonly bool Equals(object? obj) => obj is RangeInt r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(start, length);
    public static bool operator ==(RangeInt a, RangeInt b) => a.Equals(b);
    public static bool operator !=(RangeInt a, RangeInt b) => !a.Equals(b);
    public override readonly string ToString() => $"({start}, {length})";
}
