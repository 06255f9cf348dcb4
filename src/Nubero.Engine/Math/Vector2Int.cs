/*
 * Pairs two ints with exact, componentwise arithmetic and equality, and turns into a float Vector2
 * without a cast where one is expected.
 */
namespace Nubero.Engine;

/// <summary>A pair of integers (grid cells, pixel sizes).</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x, y;

    public Vector2Int(int x, int y) { this.x = x; this.y = y; }

    public static Vector2Int zero => default;
    public static Vector2Int one => new(1, 1);

    /// <summary>
    /// Only this direction exists, as going back would need a choice of rounding. A float holds
    /// whole numbers exactly up to 2^24; larger components may be rounded.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);
    public bool Equals(Vector2Int o) => this == o;
    public override bool Equals(object? obj) => obj is Vector2Int v && v == this;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
