namespace Nubero.Engine;

/// <summary>
/// What changed since the last frame was drawn. Anything that can change the picture calls
/// <see cref="Touch"/>; changes inside a tree also stamp the path to its root, so the renderer knows which
/// subtrees kept their shape (their cached bounds stay good) and whether the last frame can be kept whole.
/// </summary>
internal static class FrameDirty
{
    static long epochValue = 1;

    /// <summary>True when something changed since the last frame was drawn.</summary>
    public static bool changed { get; private set; } = true;

    /// <summary>The stamp of changes made now; the renderer moves it on when it draws.</summary>
    public static long epoch => epochValue;

    /// <summary>Something changed that the renderer does not track by tree (a colour, a texture, a setting).</summary>
    public static void Touch() => changed = true;

    /// <summary>The drawing or contents of <paramref name="t"/> changed: it and every ancestor lose their cached bounds.</summary>
    public static void Subtree(Transform? t)
    {
        changed = true;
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
        changed = false;
    }

    public static void EndDraw() => epochValue++;

    internal static void Reset()
    {
        epochValue++;
        changed = true;
    }
}
