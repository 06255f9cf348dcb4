using Nubero.Engine.UI;

/// <summary>Depth-first search by name ignoring case, the start object itself first; the calendar's part lookup.</summary>
internal static class CalendarLookup
{
    public static Transform? Find(Transform? root, params string[] names)
    {
        if (root == null) return null;
        foreach (var n in names)
            if (string.Equals(root.name, n, StringComparison.OrdinalIgnoreCase)) return root;
        return root.FindDeep(names, StringComparison.OrdinalIgnoreCase, false);
    }

    public static T? Find<T>(Transform? root, params string[] names) where T : Component
    {
        var t = Find(root, names);
        return t != null ? t.GetComponent<T>() : null;
    }
}
