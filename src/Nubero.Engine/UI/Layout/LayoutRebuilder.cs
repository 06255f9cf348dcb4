namespace Nubero.Engine.UI;

/// <summary>
/// Rebuilds marked layouts in the layout step of the frame: horizontal sizes (children first), widths,
/// vertical sizes (which may depend on widths), heights.
/// </summary>
/// <remarks>
/// Every change that can alter a layout (a layout mark, a size, a move made outside the layout, the child
/// list, activation, a component switched) stamps the rect and all its ancestors with the current step
/// number (<see cref="Touch"/>). Each step remembers on every rect when it last visited it, so a rebuild
/// walks only into subtrees stamped since: a row appended to a long list costs the new row, not the list.
/// The sizes a rect had when its parent's step last read them are kept on it for the parent's group.
/// A marked layout that lies under a full-screen opaque page (which the renderer does not draw past) waits: it is
/// laid out once in the first frame that shows it again, with every change marked meanwhile. So does, in the frame's
/// rebuild of a layout on the way to that page, a changed child drawn before the page whose sizes place nothing on
/// the way (its parent places no children, or it is left out of their layout).
/// </remarks>
public static class LayoutRebuilder
{
    static readonly List<RectTransform> pending = new();
    static readonly HashSet<RectTransform> pendingSet = new();
    static readonly List<Component> scratch = new();
    // Marked layouts waiting under a full-screen page, in the order they were put aside.
    static readonly List<RectTransform> covered = new();
    static readonly HashSet<RectTransform> coveredSet = new();
    // Of those, the layouts on the way to the page, with the children their last rebuild left for later.
    static readonly Dictionary<RectTransform, List<RectTransform>> leftUnder = new();
    // The children the rebuild running now leaves under the page.
    static readonly List<RectTransform> leaving = new();
    // Whether the cover the renderer would find now was looked for since the layout last changed what it rests on.
    static bool coverKnown;
    static int rebuildDepth;
    static long step = 1;

    static LayoutRebuilder() => EngineRuntime.OnReset(() =>
    {
        pending.Clear(); pendingSet.Clear(); covered.Clear(); coveredSet.Clear(); leftUnder.Clear(); leaving.Clear();
        rebuildDepth = 0; step++;
    });

    /// <summary>True while a layout is being applied (changes it makes do not mark more layout).</summary>
    public static bool isRebuilding => rebuildDepth > 0;

    /// <summary>The number of the rebuild step running now (stamps made now count as newer than any visit before).</summary>
    internal static long currentStep => step;

    /// <summary>Something that can change the layout changed at <paramref name="t"/>: stamps it and its ancestors.</summary>
    internal static void Touch(Transform? t)
    {
        long s = step;
        // Always to the top: a subtree moved under a new parent must not stop the walk early. Each parent keeps
        // its first changed child, so its group reads again only from there.
        for (; t is RectTransform r; t = r.parentOrNull)
        {
            r.layoutChanged = s;
            if (r.parentOrNull is { } p)
            {
                int i = FrameDirty.IndexHint(p, r);
                if (i < p.layoutKidsFrom) p.layoutKidsFrom = i;
                if (p is RectTransform pr) KidChanged(pr, i);
            }
        }
    }

    static void KidChanged(RectTransform p, int i)
    {
        if (i < p.calcKidsFromX) p.calcKidsFromX = i;
        if (i < p.calcKidsFromY) p.calcKidsFromY = i;
        if (i < p.controlKidsFromX) p.controlKidsFromX = i;
        if (i < p.controlKidsFromY) p.controlKidsFromY = i;
    }

    /// <summary>The child list of <paramref name="p"/> changed from <paramref name="index"/> on.</summary>
    internal static void ChildrenChanged(Transform p, int index)
    {
        if (index < p.layoutKidsFrom) p.layoutKidsFrom = index;
        if (p is RectTransform pr) KidChanged(pr, index);
    }

    /// <summary>
    /// The first child a step's walk of a rect's children must look at (those before it did not change since the
    /// step last walked them); the step walks them now.
    /// </summary>
    static int TakeKidsFrom(ref int from)
    {
        int f = from;
        from = int.MaxValue;
        return Math.Max(f, 0);
    }

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to (the topmost chain of layout groups above it).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null) return;
        Touch(rect);
        if (rebuildDepth > 0) return;
        var root = rect;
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
        if (layoutRoot == null) return;
        Rebuild(layoutRoot, false);
    }

    internal static int pendingCount => pending.Count;

    /// <summary>Marked layouts waiting under a full-screen page (the tests read it).</summary>
    internal static int coveredCount => covered.Count;

    internal static void RebuildPending()
    {
        coverKnown = false;
        for (int round = 0; round < 4 && pending.Count > 0; round++)
        {
            var batch = pending.ToArray();
            pending.Clear();
            pendingSet.Clear();
            Array.Sort(batch, (a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var rt in batch)
            {
                if (!rt || !rt.gameObject.activeInHierarchy) continue;
                if (UnderCover(rt))
                {
                    if (coveredSet.Add(rt)) covered.Add(rt);
                    continue;
                }
                RebuildAndNote(rt);
            }
        }
        RebuildUncovered();
    }

    /// <summary>
    /// Lays out the waiting layouts that no full-screen page covers now (found afresh); true when it laid out any.
    /// The renderer calls it again after its own search, so nothing it shows is drawn with a layout that waited.
    /// </summary>
    internal static bool RebuildUncovered()
    {
        // Nothing changed since the last frame was drawn: what waited under its page is still under it.
        if (covered.Count == 0 || !FrameDirty.changed) return false;
        bool any = false;
        for (int i = 0; i < covered.Count; i++)
        {
            var rt = covered[i];
            bool gone = !rt || !rt.gameObject.activeInHierarchy;
            if (!gone && (leftUnder.TryGetValue(rt, out var kids) ? StillUnder(kids) : UnderCover(rt))) continue;
            covered.RemoveAt(i--);
            coveredSet.Remove(rt);
            leftUnder.Remove(rt);
            if (gone) continue;
            RebuildAndNote(rt);
            any = true;
        }
        return any;
    }

    /// <summary>Whether the children a layout on the way to the page left for later are all still under it.</summary>
    static bool StillUnder(List<RectTransform> kids)
    {
        kids.RemoveAll(k => !k);
        return kids.Count > 0 && kids.TrueForAll(UnderCover);
    }

    /// <summary>Rebuilds a layout; one that holds the cover may have moved it, so the cover is looked for again.</summary>
    static void RebuildAndNote(RectTransform rt)
    {
        Rebuild(rt, true);
        if (Occlusion.found && Occlusion.coverPath.Contains(rt)) coverKnown = false;
    }

    /// <summary>Whether <paramref name="rt"/> lies wholly under the full-screen page the renderer would find now.</summary>
    static bool UnderCover(RectTransform rt)
    {
        if (!coverKnown)
        {
            // Looked for only while the last search found a page or layouts wait, and not for what that page holds
            // (drawn over it): a page that opens this frame covers from the next one, and a search walks the
            // tree's bounds, which a layout then changes again.
            var last = Occlusion.lastCover;
            if (last == null ? covered.Count == 0 : rt.IsChildOf(last)) return false;
            coverKnown = true;
            if (!FrameRenderer.FindCover()) return false;
        }
        // A layout on the way to the page places the page itself.
        return Occlusion.Hides(rt);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>
    /// Rebuilds the layout of <paramref name="root"/>; with <paramref name="mayWait"/> (the frame's own rebuilds, not
    /// one forced by code that reads the result at once) a root on the way to the page leaves for later what lies
    /// under it and feeds nothing on the way (<see cref="Leaves"/>).
    /// </summary>
    static void Rebuild(RectTransform root, bool mayWait)
    {
        int depth = mayWait && rebuildDepth == 0 && Occlusion.found ? IndexOf(Occlusion.coverPath, root) : -1;
        rebuildDepth++;
        try
        {
            step++;
            Calculate(root, 0, depth);
            step++;
            Control(root, 0, depth);
            step++;
            Calculate(root, 1, depth);
            step++;
            Control(root, 1, depth);
            step++;
        }
        catch (Exception e) { Debug.LogException(e); }
        finally { rebuildDepth--; }
        if (rebuildDepth == 0) NoteLeft(root);
    }

    static int IndexOf(IReadOnlyList<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], t)) return i;
        return -1;
    }

    /// <summary>
    /// Whether the walk of a rect on the way to the page (its child <paramref name="on"/> is on the way) leaves its
    /// changed child <paramref name="k"/> at <paramref name="i"/> for later: drawn before that child and wholly under
    /// the page, with sizes nothing on the way reads (<paramref name="places"/>: the rect places its children).
    /// </summary>
    static bool Leaves(RectTransform k, int i, int on, bool places)
    {
        if (i >= on || places && !IgnoresLayout(k) || !Occlusion.Hides(k)) return false;
        if (!leaving.Contains(k)) leaving.Add(k);
        return true;
    }

    /// <summary>
    /// After a rebuild of <paramref name="root"/>: the children it left keep their changes (stamped again, so the
    /// walk from the root reaches them and no group takes them for unchanged) and the root waits with them.
    /// </summary>
    static void NoteLeft(RectTransform root)
    {
        if (leaving.Count == 0)
        {
            if (leftUnder.Remove(root) && coveredSet.Remove(root)) covered.Remove(root);
            return;
        }
        foreach (var k in leaving) Touch(k);
        leftUnder[root] = new List<RectTransform>(leaving);
        leaving.Clear();
        if (coveredSet.Add(root)) covered.Add(root);
    }

    /// <summary>Whether a rect places its children (a group or another controller of its children on it).</summary>
    static bool PlacesChildren(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if ((c is ILayoutGroup || c is ILayoutController and not ILayoutSelfController) && Enabled(c)) return true;
        return false;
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

    /// <summary>True when nothing inside <paramref name="rect"/> changed since the step on <paramref name="axis"/> last visited it.</summary>
    static bool Unchanged(RectTransform rect, long seen) => rect.layoutChanged < seen;

    /// <summary>Runs one axis's size calculation from <paramref name="rect"/> down (<paramref name="depth"/>: its place on the way to the page, -1 when off it).</summary>
    static void Calculate(RectTransform rect, int axis, int depth)
    {
        if (axis == 0) rect.calcSeenX = step; else rect.calcSeenY = step;
        var comps = rect.gameObject.components;
        int start = scratch.Count;
        bool group = false, ignored = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is ILayoutGroup && !c.destroyed) group = true;
            if (c is ILayoutElement && Enabled(c)) scratch.Add(c);
            if (axis == 0 && c is ILayoutIgnorer ig && Enabled(c) && ig.ignoreLayout) ignored = true;
        }
        if (axis == 0) rect.layoutIgnored = ignored;
        int end = scratch.Count;
        if (end > start || group)
        {
            var kids = rect.children;
            int on = depth >= 0 ? Occlusion.PathChild(rect, depth) : -1;
            bool places = on >= 0 && PlacesChildren(rect);
            for (int i = TakeKidsFrom(ref axis == 0 ? ref rect.calcKidsFromX : ref rect.calcKidsFromY); i < kids.Count; i++)
                if (kids[i] is RectTransform k && !Unchanged(k, axis == 0 ? k.calcSeenX : k.calcSeenY) && k.gameObject.activeInHierarchy
                    && !Leaves(k, i, on, places))
                    Calculate(k, axis, i == on ? depth + 1 : -1);
            for (int i = start; i < end; i++)
            {
                var e = (ILayoutElement)scratch[i];
                if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
        }
        scratch.RemoveRange(start, end - start);
        // What the parent's group reads of this rect until it changes again.
        if (axis == 0)
        {
            rect.layoutMinX = LayoutUtility.GetMinWidth(rect);
            rect.layoutPreferredX = LayoutUtility.GetPreferredWidth(rect);
            rect.layoutFlexibleX = LayoutUtility.GetFlexibleWidth(rect);
        }
        else
        {
            rect.layoutMinY = LayoutUtility.GetMinHeight(rect);
            rect.layoutPreferredY = LayoutUtility.GetPreferredHeight(rect);
            rect.layoutFlexibleY = LayoutUtility.GetFlexibleHeight(rect);
        }
    }

    /// <summary>
    /// The layout sizes of a child as its group reads them: kept from the child's last visit while a rebuild
    /// runs (the visit made them, or nothing changed since), read afresh otherwise.
    /// </summary>
    internal static void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (rebuildDepth > 0 && Unchanged(child, axis == 0 ? child.calcSeenX : child.calcSeenY))
        {
            if (axis == 0) { min = child.layoutMinX; preferred = child.layoutPreferredX; flexible = child.layoutFlexibleX; }
            else { min = child.layoutMinY; preferred = child.layoutPreferredY; flexible = child.layoutFlexibleY; }
            return;
        }
        min = LayoutUtility.GetMinSize(child, axis);
        preferred = LayoutUtility.GetPreferredSize(child, axis);
        flexible = LayoutUtility.GetFlexibleSize(child, axis);
    }

    /// <summary>True when an enabled layout ignorer on <paramref name="child"/> takes it out of its group's layout.</summary>
    internal static bool IgnoresLayout(RectTransform child)
    {
        if (rebuildDepth > 0 && Unchanged(child, child.calcSeenX)) return child.layoutIgnored;
        foreach (var c in child.gameObject.components)
            if (c is ILayoutIgnorer ig && Enabled(c) && ig.ignoreLayout) return true;
        return false;
    }

    /// <summary>
    /// True when <paramref name="child"/> was placed by its group on <paramref name="axis"/> and nothing
    /// in it changed since, so a group whose own settings are unchanged may leave it where it is.
    /// </summary>
    internal static bool PlacedAndUnchanged(RectTransform child, int axis) =>
        rebuildDepth > 0 && Unchanged(child, axis == 0 ? child.placedSeenX : child.placedSeenY);

    internal static void Placed(RectTransform child, int axis)
    {
        if (axis == 0) child.placedSeenX = step; else child.placedSeenY = step;
    }

    static void Control(RectTransform rect, int axis, int depth)
    {
        if (axis == 0) rect.controlSeenX = step; else rect.controlSeenY = step;
        var comps = rect.gameObject.components;
        int start = scratch.Count;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && Enabled(comps[i])) scratch.Add(comps[i]);
        int end = scratch.Count;
        if (end > start)
        {
            // Self controllers size the rect before groups place its children.
            for (int i = start; i < end; i++) if (scratch[i] is ILayoutSelfController sc) Apply(sc, axis);
            for (int i = start; i < end; i++) if (scratch[i] is not ILayoutSelfController) Apply((ILayoutController)scratch[i], axis);
            var kids = rect.children;
            int on = depth >= 0 ? Occlusion.PathChild(rect, depth) : -1;
            bool places = on >= 0 && PlacesChildren(rect);
            for (int i = TakeKidsFrom(ref axis == 0 ? ref rect.controlKidsFromX : ref rect.controlKidsFromY); i < kids.Count; i++)
                if (kids[i] is RectTransform k && !Unchanged(k, axis == 0 ? k.controlSeenX : k.controlSeenY) && k.gameObject.activeInHierarchy
                    && !Leaves(k, i, on, places))
                    Control(k, axis, i == on ? depth + 1 : -1);
        }
        scratch.RemoveRange(start, end - start);
    }

    static void Apply(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
    }
}
