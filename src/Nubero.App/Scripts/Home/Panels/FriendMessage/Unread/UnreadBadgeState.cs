using System.Globalization;

/// <summary>What a badge shows: nothing, a dot, or a count.</summary>
public readonly struct UnreadBadgeState : IEquatable<UnreadBadgeState>
{
    public UnreadBadgeState(UnreadBadgeKind kind, int count)
    {
        Kind = kind;
        Count = kind == UnreadBadgeKind.Count && count > 0 ? count : 0;
    }

    public static UnreadBadgeState None => new(UnreadBadgeKind.None, 0);

    public static UnreadBadgeState Dot => new(UnreadBadgeKind.Dot, 0);

    public UnreadBadgeKind Kind { get; }

    public int Count { get; }

    public bool IsVisible => Kind != UnreadBadgeKind.None;

    public string CountText => Count > 99 ? "99+" : Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>A count when there is one, else a dot for a weak reminder, else nothing.</summary>
    public static UnreadBadgeState From(int count, bool hasWeakReminder)
        => count > 0 ? new UnreadBadgeState(UnreadBadgeKind.Count, count) : hasWeakReminder ? Dot : None;

    public bool Equals(UnreadBadgeState other) => Kind == other.Kind && Count == other.Count;

    public override bool Equals(object? obj) => obj is UnreadBadgeState other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Count);

    public static bool operator ==(UnreadBadgeState a, UnreadBadgeState b) => a.Equals(b);

    public static bool operator !=(UnreadBadgeState a, UnreadBadgeState b) => !a.Equals(b);

    public override string ToString() => Kind == UnreadBadgeKind.Count ? "Count(" + Count + ")" : Kind.ToString();
}
