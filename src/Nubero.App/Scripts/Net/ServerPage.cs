/// <summary>
/// The bound on a page of a list a server sends: a page holds at most what its request asked for, so a reply of
/// any length costs what the program asked for, never what the server chose to send.
/// </summary>
public static class ServerPage
{
    /// <summary>
    /// The <paramref name="limit"/> newest entries of <paramref name="items"/> by <paramref name="oldestFirst"/>, in
    /// the order they came; the list itself when it holds no more.
    /// </summary>
    public static List<T> Newest<T>(List<T> items, int limit, Comparison<T> oldestFirst)
    {
        if (items.Count <= limit) return items;
        var order = Enumerable.Range(0, items.Count).ToArray();
        Array.Sort(order, (a, b) => oldestFirst(items[b], items[a]) is var c && c != 0 ? c : b.CompareTo(a));
        var kept = order.Take(Math.Max(0, limit)).ToArray();
        Array.Sort(kept);
        return kept.Select(i => items[i]).ToList();
    }
}
