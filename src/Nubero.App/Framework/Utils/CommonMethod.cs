public static class CommonMethod
{
    /// <summary>Seconds since 1970-01-01 00:00 UTC, rounded with halves to even.</summary>
    public static long GetTimeStamp() =>
        (long)Math.Round((DeviceClock.UtcNow() - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>
    /// <paramref name="num"/> distinct random ints in [min, max), each keyed by the number of the draw that
    /// produced it (rejected repeats count as draws).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">More numbers are asked for than the range holds.</exception>
    public static Dictionary<int, int> GetHashtableRandomNum(int num, int min, int max)
    {
        long available = Math.Max(0L, (long)max - min);
        if (num > available)
            throw new ArgumentOutOfRangeException(nameof(num), num,
                $"Cannot draw {num} distinct numbers from [{min}, {max}): the range holds only {available}.");
        var table = new Dictionary<int, int>();
        var drawn = new HashSet<int>();
        for (int draw = 0; table.Count < num; draw++)
        {
            int value = FrameworkRandom.Range(min, max);
            if (drawn.Add(value)) table[draw] = value;
        }
        return table;
    }
}
