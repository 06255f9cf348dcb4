namespace Nubero.Engine.UI;

/// <summary>Depth-first searches below a transform by name (inactive objects included; the root itself is not tested).</summary>
public static class TransformSearch
{
    /// <summary>The first descendant named <paramref name="name"/> (or whose name contains it).</summary>
    public static Transform? FindDeep(this Transform root, string name, StringComparison comparison = StringComparison.Ordinal, bool contains = false) =>
        FindDeep(root, new[] { name }, comparison, contains);

    /// <summary>The first descendant, in depth-first order, whose name matches any of <paramref name="names"/>.</summary>
    public static Transform? FindDeep(this Transform root, params string[] names) => FindDeep(root, names, StringComparison.Ordinal, false);

    public static Transform? FindDeep(this Transform root, IReadOnlyList<string> names, StringComparison comparison, bool contains)
    {
        if (root == null || names == null || names.Count == 0) return null;
        foreach (var child in root.children)
        {
            if (child.destroyed) continue;
            if (Matches(child.gameObject.name, names, comparison, contains)) return child;
            var found = FindDeep(child, names, comparison, contains);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every matching descendant in depth-first order.</summary>
    public static List<Transform> FindAllDeep(this Transform root, string name, StringComparison comparison = StringComparison.Ordinal, bool contains = false)
    {
        var list = new List<Transform>();
        if (root != null) Collect(root, name, comparison, contains, list);
        return list;
    }

    /// <summary>A component of type T on the first descendant with that name.</summary>
    public static T? FindDeepComponent<T>(this Transform root, string name, StringComparison comparison = StringComparison.Ordinal) where T : class =>
        root.FindDeep(name, comparison)?.GetComponent<T>();

    static void Collect(Transform t, string name, StringComparison comparison, bool contains, List<Transform> list)
    {
        foreach (var child in t.children)
        {
            if (child.destroyed) continue;
            var n = child.gameObject.name;
            if (contains ? n.Contains(name, comparison) : string.Equals(n, name, comparison)) list.Add(child);
            Collect(child, name, comparison, contains, list);
        }
    }

    static bool Matches(string n, IReadOnlyList<string> names, StringComparison comparison, bool contains)
    {
        for (int i = 0; i < names.Count; i++)
        {
            var want = names[i];
            if (want == null) continue;
            if (contains ? n.Contains(want, comparison) : string.Equals(n, want, comparison)) return true;
        }
        return false;
    }
}
