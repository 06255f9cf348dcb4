/// <summary>The two binary searches of the message viewport over ascending edge lists.</summary>
public static class ChatViewportRange
{
    /// <summary>The smallest index whose value is at least <paramref name="position"/>; the count when none is.</summary>
    public static int FirstEndingAfter(IReadOnlyList<float> values, float position)
    {
        int lo = 0, hi = values.Count;
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (values[mid] < position) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The smallest index whose value is greater than <paramref name="position"/>; the count when none is.</summary>
    public static int FirstStartingAfter(IReadOnlyList<float> values, float position)
    {
        int lo = 0, hi = values.Count;
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (values[mid] <= position) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
