using Nubero.Engine.UI;

/// <summary>The postcard popups' template lookups: exact names, paths one direct child per segment.</summary>
internal static class PostcardPopupLookup
{
    /// <summary>The first descendant (not the root) with exactly a name that carries a button, trying the names in order.</summary>
    public static Button? ButtonNamed(Transform root, params string[] names)
    {
        foreach (var name in names)
            if (FirstNamed(root, name)?.GetComponent<Button>() is { } b) return b;
        return null;
    }

    static Transform? FirstNamed(Transform node, string name)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var c = node.GetChild(i);
            if (c.name == name) return c;
            var hit = FirstNamed(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public static Transform? Path(Transform root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < node.childCount; i++)
                if (node.GetChild(i).name == part) { next = node.GetChild(i); break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public static void SetLiteral(RichText? label, string? text)
    {
        if (label == null) return;
        label.text = text ?? "";
    }
}
