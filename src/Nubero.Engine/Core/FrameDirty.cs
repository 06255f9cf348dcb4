namespace Nubero.Engine;

/// <summary>
/// What changed since the last frame was drawn. Anything that can change the picture calls
/// <see cref="Touch"/>; changes inside a tree also stamp the path to its root, so the renderer knows which
/// subtrees kept their shape (their cached bounds stay good) and whether the last frame can be kept whole.
/// </summary>
internal static class FrameDirty
{
    static long epochValue = 1;

    static readonly HashSet<UI.Graphic> redrawn = new();

    /// <summary>True when something changed since the last frame was drawn.</summary>
    public static bool changed => whole || redrawn.Count > 0;

    /// <summary>True when a change reached beyond redrawing single graphics in place (the whole frame is drawn).</summary>
    public static bool whole { get; private set; } = true;

    /// <summary>Graphics that only draw differently in place since the last frame (their rect and place unchanged).</summary>
    public static IReadOnlyCollection<UI.Graphic> redrawnGraphics => redrawn;

    /// <summary>The stamp of changes made now; the renderer moves it on when it draws.</summary>
    public static long epoch => epochValue;

    /// <summary>Something changed that the renderer does not track by tree (a colour, a texture, a setting).</summary>
    public static void Touch()
    {
        UI.HitTestState.Changed();
        whole = true;
        redrawn.Clear();
    }

    /// <summary>The drawing or contents of <paramref name="t"/> changed: it and every ancestor lose their cached bounds.</summary>
    public static void Subtree(Transform? t)
    {
        Touch();
        if (t != null) t.drawKidsFrom = 0;
        Stamp(t);
    }

    /// <summary>Only what <paramref name="t"/> itself draws changed (its rect, its graphic): its children's bounds hold.</summary>
    public static void Own(Transform? t)
    {
        Touch();
        Stamp(t);
    }

    /// <summary>The child list of <paramref name="parent"/> changed from <paramref name="index"/> on (an insert, a removal, a move).</summary>
    public static void Children(Transform? parent, int index)
    {
        Touch();
        if (parent == null) return;
        index = Math.Max(0, index);
        if (index < parent.drawKidsFrom) parent.drawKidsFrom = index;
        UI.LayoutRebuilder.ChildrenChanged(parent, index);
        Stamp(parent);
    }

    /// <summary>Where <paramref name="child"/> sits in its parent, or whether it shows, changed.</summary>
    public static void Child(Transform child)
    {
        Touch();
        var p = child.parentOrNull;
        if (p == null) return;
        NoteChild(p, child);
        Stamp(p);
    }

    /// <summary>A graphic draws differently where it stands (an animation frame, a colour, a text).</summary>
    public static void Redrawn(UI.Graphic g)
    {
        if (!whole && redrawn.Add(g) && redrawn.Count > 256) Touch();
        Stamp(g.ownerOrNull?.transform);
    }

    static void Stamp(Transform? t)
    {
        long e = epochValue;
        // Every ancestor of a node stamped now is stamped too (and noted as changed in its parent), so the walk
        // can stop at the first one.
        for (; t is not null && t.drawStamp != e; t = t.parentOrNull)
        {
            t.drawStamp = e;
            if (t.parentOrNull is { } p) NoteChild(p, t);
        }
    }

    /// <summary>
    /// Keeps the first changed child of <paramref name="p"/>, so its bounds table is rebuilt from there only. The
    /// child's place comes from the index it had when the table was last built; when that is stale, from 0.
    /// </summary>
    static void NoteChild(Transform p, Transform c)
    {
        if (p.drawKidsFrom == 0) return;
        int i = IndexHint(p, c);
        if (i < p.drawKidsFrom) p.drawKidsFrom = i;
    }

    /// <summary>The index of <paramref name="c"/> among the children of <paramref name="p"/> as far as cheaply known: 0 when its hint is stale.</summary>
    internal static int IndexHint(Transform p, Transform c)
    {
        int i = c.drawIndex;
        var kids = p.children;
        return (uint)i < (uint)kids.Count && ReferenceEquals(kids[i], c) ? i : 0;
    }

    /// <summary>Where <paramref name="t"/> sits in its parent changed: the ancestors lose their cached bounds.</summary>
    public static void Placement(Transform t) => Child(t);

    /// <summary>
    /// Called by the renderer before drawing: changes made while it draws (and after) get a new stamp, so
    /// bounds cached during the drawing never pass for newer ones, and they count for the next frame.
    /// </summary>
    public static void BeginDraw()
    {
        epochValue++;
        whole = false;
        redrawn.Clear();
    }

    public static void EndDraw() => epochValue++;

    /// <summary>Bounds were cached outside drawing (a hit test): changes from now on get a new stamp.</summary>
    public static void Seal() => epochValue++;

    internal static void Reset()
    {
        UI.HitTestState.Changed();
        epochValue++;
        whole = true;
        redrawn.Clear();
    }
}
