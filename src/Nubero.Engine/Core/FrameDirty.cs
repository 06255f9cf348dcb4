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
        whole = true;
        redrawn.Clear();
    }

    /// <summary>The drawing or contents of <paramref name="t"/> changed: it and every ancestor lose their cached bounds.</summary>
    public static void Subtree(Transform? t)
    {
        Touch();
        Stamp(t);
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
        // Every ancestor of a node stamped now is stamped too, so the walk can stop at the first one.
        for (; t is not null && t.drawStamp != e; t = t.parentOrNull) t.drawStamp = e;
    }

    /// <summary>Where <paramref name="t"/> sits in its parent changed: the ancestors lose their cached bounds.</summary>
    public static void Placement(Transform t) => Subtree(t.parentOrNull);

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

    internal static void Reset()
    {
        epochValue++;
        whole = true;
        redrawn.Clear();
    }
}
