/*
 * Queues layout roots as rects change and lays each one out in four passes over its subtree.
 * Marking climbs to the topmost rect in an unbroken run of active layout groups and queues it
 * once; RebuildPending later drains the queue, while ForceRebuildLayoutImmediate runs the same
 * passes at once. Both end in Rebuild, which raises a static depth counter so that marks made by
 * the layout itself are ignored. The state is static and unlocked, so calls must not overlap
 * across threads.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// Rebuilds marked layouts in the layout step of the frame: horizontal sizes (children first), widths,
/// vertical sizes (which may depend on widths), heights.
/// </summary>
public static class LayoutRebuilder
{
    static readonly List<RectTransform> pending = new();
    static readonly HashSet<RectTransform> pendingSet = new();
    /// <summary>
    /// Shared as a stack: each recursive call appends its components, uses only its own start to
    /// end slice, then trims it, so nested calls need no lists of their own.
    /// </summary>
    static readonly List<Component> scratch = new();
    /// <summary>
    /// A counter, not a flag, so a forced rebuild inside a layout callback does not reopen marking
    /// when it ends.
    /// </summary>
    static int rebuildDepth;

    static LayoutRebuilder() => EngineRuntime.OnReset(() => { pending.Clear(); pendingSet.Clear(); rebuildDepth = 0; });

    /// <summary>True while a layout is being applied (changes it makes do not mark more layout).</summary>
    public static bool isRebuilding => rebuildDepth > 0;

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to (the topmost chain of layout groups above it).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rebuildDepth > 0) return;
        var root = rect;
        // Stops at the first parent without an active group. With Panel (group) > Row (group) >
        // Label, marking Label queues Panel.
        for (var p = rect.parent as RectTransform; p != null && HasActiveGroup(p); p = p.parent as RectTransform) root = p;
        if (root == rect && !HasController(rect)) return;
        UIRuntime.EnsureInstalled();
        if (pendingSet.Add(root)) pending.Add(root);
    }

    internal static void MarkParentLayoutDirty(RectTransform rect)
    {
        if (rect.parent is RectTransform p && HasActiveGroup(p)) MarkLayoutForRebuild(p);
    }

    /// <summary>Rebuilds the layout of <paramref name="layoutRoot"/> and below now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        // Leaves the queue alone, so a root already marked is rebuilt again by the next
        // RebuildPending.
        if (layoutRoot == null) return;
        Rebuild(layoutRoot);
    }

    internal static int pendingCount => pending.Count;

    internal static void RebuildPending()
    {
        // Roots still queued after four rounds wait for the next call.
        for (int round = 0; round < 4 && pending.Count > 0; round++)
        {
            // Copied and cleared first, so a root marked during the batch can queue again for the
            // next round.
            var batch = pending.ToArray();
            pending.Clear();
            pendingSet.Clear();
            // Shallow roots go first, since an outer layout can resize the inner ones.
            Array.Sort(batch, (a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var rt in batch)
                if (rt && rt.gameObject.activeInHierarchy) Rebuild(rt);
        }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    static void Rebuild(RectTransform root)
    {
        // An exception skips this root's remaining passes but not other roots; the finally keeps
        // the counter balanced, or marking would stay off.
        rebuildDepth++;
        try
        {
            Calculate(root, static e => e.CalculateLayoutInputHorizontal());
            Control(root, static c => c.SetLayoutHorizontal());
            Calculate(root, static e => e.CalculateLayoutInputVertical());
            Control(root, static c => c.SetLayoutVertical());
        }
        catch (Exception e) { Debug.LogException(e); }
        finally { rebuildDepth--; }
    }

    static bool Enabled(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    static bool HasActiveGroup(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is ILayoutGroup && Enabled(c)) return true;
        return false;
    }

    static bool HasController(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is ILayoutController && Enabled(c)) return true;
        return false;
    }

    static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        var comps = rect.gameObject.components;
        int start = scratch.Count;
        bool group = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A disabled group still lets the walk reach its children.
            if (c is ILayoutGroup && !c.destroyed) group = true;
            if (c is ILayoutElement && Enabled(c)) scratch.Add(c);
        }
        int end = scratch.Count;
        if (end > start || group)
        {
            var kids = rect.children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform k && k.gameObject.activeInHierarchy) Calculate(k, action);
            // Runs after the children, so an element can read their fresh sizes.
            for (int i = start; i < end; i++) action((ILayoutElement)scratch[i]);
        }
        scratch.RemoveRange(start, end - start);
    }

    /// <summary>
    /// Parents run before children, and descent ends at a rect with no enabled controller.
    /// </summary>
    static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        var comps = rect.gameObject.components;
        int start = scratch.Count;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && Enabled(comps[i])) scratch.Add(comps[i]);
        int end = scratch.Count;
        if (end > start)
        {
            // Self controllers size the rect before groups place its children.
            for (int i = start; i < end; i++) if (scratch[i] is ILayoutSelfController sc) action(sc);
            for (int i = start; i < end; i++) if (scratch[i] is not ILayoutSelfController) action((ILayoutController)scratch[i]);
            var kids = rect.children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform k && k.gameObject.activeInHierarchy) Control(k, action);
        }
        scratch.RemoveRange(start, end - start);
    }
}
