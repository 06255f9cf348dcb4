using Nubero.Engine.UI;

/// <summary>
/// The lookups the friend rows and panels share to find their parts in a template they were not wired to: by
/// keywords in object names, by whole names tried one after the other, by reading order and by shape.
/// </summary>
public static class FriendRowLookup
{
    /// <summary>True when <paramref name="t"/> is <paramref name="other"/>'s object or lies under it.</summary>
    public static bool IsUnder(Transform? t, Component? other) => t != null && other != null && t.IsChildOf(other.transform);

    /// <summary>The first component in hierarchy order whose object name, in lower case, contains one of the keywords.</summary>
    public static T? ByKeyword<T>(IEnumerable<T> items, params string[] keywords) where T : Component
        => items.FirstOrDefault(c => c != null && Contains(c.gameObject.name, keywords));

    public static bool Contains(string? name, IEnumerable<string> keywords)
    {
        string lower = (name ?? "").ToLowerInvariant();
        return keywords.Any(k => lower.Contains(k.ToLowerInvariant(), StringComparison.Ordinal));
    }

    /// <summary>The first descendant named exactly (ignoring case) one of the names, each name tried over the whole subtree first.</summary>
    public static Transform? Named(Transform? root, params string[] names)
    {
        if (root == null) return null;
        foreach (var name in names)
            if (root.FindDeep(name, StringComparison.OrdinalIgnoreCase) is { } found) return found;
        return null;
    }

    /// <summary>Top to bottom; texts within 2 units of height count as one line, read left to right.</summary>
    public static int ReadingOrder(Component a, Component b)
    {
        var pa = a.transform.position;
        var pb = b.transform.position;
        if (MathF.Abs(pa.Y - pb.Y) > 2f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    public static List<T> InReadingOrder<T>(IEnumerable<T> items) where T : Component
    {
        var list = items.ToList();
        // A stable sort keeps hierarchy order between equal places.
        return list.Select((c, i) => (c, i)).OrderBy(p => p, Comparer<(T c, int i)>.Create((x, y) =>
        {
            int order = ReadingOrder(x.c, y.c);
            return order != 0 ? order : x.i.CompareTo(y.i);
        })).Select(p => p.c).ToList();
    }

    static bool RoughlySquare(RectTransform rt)
    {
        var r = rt.rect;
        if (r.width == 0f || r.height == 0f) return false;
        float ratio = MathF.Abs(r.width) / MathF.Abs(r.height);
        return ratio is >= 0.65f and <= 1.55f;
    }

    /// <summary>
    /// The avatar image: the first named "avatar", "head", "portrait" or "icon" that is not excluded; else the
    /// largest roughly square one that is not excluded (the earlier one wins a tie).
    /// </summary>
    public static Image? Avatar(GameObject row, Func<Image, bool> excluded)
    {
        var images = row.GetComponentsInChildren<Image>(true);
        var named = ByKeyword(images, "avatar", "head", "portrait", "icon");
        if (named != null && !excluded(named)) return named;
        Image? best = null;
        float bestArea = 0f;
        foreach (var image in images)
        {
            if (excluded(image) || !RoughlySquare(image.rectTransform)) continue;
            float area = MathF.Abs(image.rectTransform.rect.width * image.rectTransform.rect.height);
            if (best == null || area > bestArea)
            {
                best = image;
                bestArea = area;
            }
        }
        return best;
    }

    public static Graphic? LargestGraphic(GameObject row)
    {
        Graphic? best = null;
        float bestArea = -1f;
        foreach (var g in row.GetComponentsInChildren<Graphic>(true))
        {
            float area = MathF.Abs(g.rectTransform.rect.width * g.rectTransform.rect.height);
            if (area > bestArea)
            {
                best = g;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>The row's own button, made (without transition) when the row has none, given a target graphic.</summary>
    public static Button EnsureRowButton(GameObject row, Button? existing)
    {
        var button = existing ?? row.GetComponent<Button>();
        if (button == null)
        {
            button = row.AddComponent<Button>();
            button.transition = Selectable.Transition.None;
        }
        if (button.targetGraphic == null) button.targetGraphic = row.GetComponent<Graphic>() ?? LargestGraphic(row);
        return button;
    }

    /// <summary>Shows or hides a row: its canvas group (when it has one) and its object.</summary>
    public static void SetRowVisible(GameObject? row, bool visible)
    {
        if (row == null) return;
        if (row.GetComponent<CanvasGroup>() is { } cg)
        {
            cg.alpha = visible ? 1f : 0f;
            cg.interactable = visible;
            cg.blocksRaycasts = visible;
        }
        row.SetActive(visible);
    }
}
