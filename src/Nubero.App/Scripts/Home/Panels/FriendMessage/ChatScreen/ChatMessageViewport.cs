using Nubero.Engine.UI;

/// <summary>
/// Keeps only the message rows near the visible part of the timeline alive. Once per frame, after every other
/// component, it finds the rows within one viewport height above and below the visible area: rows entering that
/// window restore their visuals and load their media, rows leaving it release their media and hold their height
/// with a placeholder. Row edges are measured only after a change; a scroll alone costs two binary searches and a
/// check of the rows currently shown. Other children of the content (time rows, cards) are never suspended.
/// </summary>
/// <remarks>
/// A measuring pass costs what changed, not what the list holds: when the content's children were only added at
/// its end since the last pass, the rows added there keep their order without a sort, and only the rows from the
/// first child the content's layout placed since then are measured again (those above it kept their places).
/// Anything else (a row put above or removed, a move, a width or enabling change) measures every row.
/// </remarks>
[DefaultExecutionOrder(1100)]
public class ChatMessageViewport : MonoBehaviour
{
    readonly List<FriendGroupChatMessageItemView> rows = new();
    readonly HashSet<FriendGroupChatMessageItemView> visible = new();
    readonly List<FriendGroupChatMessageItemView> leaving = new();
    readonly List<float> tops = new();
    readonly List<float> bottoms = new();
    readonly Vector3[] corners = new Vector3[4];
    ScrollRect? scroll;
    RectTransform? content;
    // Every row must be ordered and measured again.
    bool dirty = true;
    // Something changed that the content's layout may have moved rows for: measure from what it placed.
    bool remeasure;
    float previousWidth = -1f;
    // World space into the content's own space, taken once per pass for every corner it converts.
    Matrix4x4 worldToContent;
    // Scratch of the rebuild's ordering, kept from one rebuild to the next: a rebuild over a long history then
    // allocates nothing (fresh tables of its size, each page, would be large objects the collector sweeps at length).
    readonly Dictionary<Transform, int> siblingIndex = new(ReferenceEqualityComparer.Instance);
    // The sibling index of each row in order (as of the last pass), for the rows measured then.
    int[] places = [];
    FriendGroupChatMessageItemView[] ordered = [];
    // What the last pass measured: the rows before this index (all of them right inside the content), the
    // content's child count then, and the child-list changes seen since (each add, removal or move is one).
    int measuredRows;
    int measuredChildren;
    int childChanges;
    bool rowsRightInside;
    float measuredTop;

    public ScrollRect? Scroll => scroll;
    public RectTransform? Content => content;
    /// <summary>The registered rows; after each rebuild in content order.</summary>
    public IReadOnlyList<FriendGroupChatMessageItemView> Rows => rows;
    public int VisibleCount => visible.Count;
    public bool IsInWindow(FriendGroupChatMessageItemView row) => visible.Contains(row);
    /// <summary>Whether the next pass measures rows again.</summary>
    public bool IsDirty => dirty || remeasure;

    /// <summary>Takes the scroll view that shows the content; the content is this object's rectangle.</summary>
    public void Initialize(ScrollRect? scrollView)
    {
        scroll = scrollView;
        content = transform as RectTransform;
    }

    public void Register(FriendGroupChatMessageItemView row)
    {
        rows.Add(row);
        remeasure = true;
    }

    public void Unregister(FriendGroupChatMessageItemView row)
    {
        rows.Remove(row);
        visible.Remove(row);
        dirty = true;
    }

    public void InvalidateLayout() => remeasure = true;

    protected override void OnTransformChildrenChanged()
    {
        childChanges++;
        remeasure = true;
    }

    protected override void OnEnable() => dirty = true;

    protected override void OnDisable()
    {
        foreach (var row in rows)
            if (row != null) row.SetViewportVisible(false);
        visible.Clear();
        dirty = true;
    }

    protected override void LateUpdate() => UpdateWindow();

    /// <summary>The windowing pass (run by the engine once per frame after all updates).</summary>
    public void UpdateWindow()
    {
        if (scroll == null || content == null || scroll.viewport == null) return;
        worldToContent = content.worldToLocalMatrix;
        float width = content.rect.width;
        if (!Mathf.Approximately(width, previousWidth))
        {
            previousWidth = width;
            foreach (var row in rows)
                if (row != null) row.RestoreForViewportResize();
            dirty = true;
        }
        bool rebuild = dirty;
        int measuredFrom = -1;
        if (rebuild) Rebuild();
        else if (remeasure && (measuredFrom = MeasureChanges()) < 0)
        {
            Rebuild();
            rebuild = true;
        }

        scroll.viewport.GetWorldCorners(corners);
        float top = ContentY(corners[1]), bottom = ContentY(corners[0]);
        float margin = Math.Max(0f, top - bottom);
        float windowStart = -top - margin, windowEnd = -bottom + margin;
        int first = ChatViewportRange.FirstEndingAfter(bottoms, windowStart);
        int end = ChatViewportRange.FirstStartingAfter(tops, windowEnd);

        if (rebuild)
        {
            visible.Clear();
            for (int i = 0; i < rows.Count; i++)
            {
                bool inside = i >= first && i < end;
                rows[i].SetViewportVisible(inside);
                if (inside) visible.Add(rows[i]);
            }
            return;
        }

        // The rows measured again (those added, those whose content changed) that lie outside are told so, as
        // every row is after a rebuild.
        if (measuredFrom >= 0)
            for (int i = measuredFrom; i < rows.Count; i++)
                if (i < first || i >= end) rows[i].SetViewportVisible(false);
        leaving.Clear();
        foreach (var row in visible)
        {
            var (t, b) = Edges(row);
            if (t > windowEnd || b < windowStart) leaving.Add(row);
        }
        foreach (var row in leaving)
        {
            row.SetViewportVisible(false);
            visible.Remove(row);
        }
        for (int i = first; i < end; i++)
            if (visible.Add(rows[i])) rows[i].SetViewportVisible(true);
    }

    void Rebuild()
    {
        dirty = false;
        rows.RemoveAll(r => r == null);
        // Rows put above for older history come first: the rows go in the order of their sibling index in the
        // content (read in one walk over the children: asking each row for its index walks them once per row).
        int count = rows.Count;
        siblingIndex.Clear();
        for (int i = 0; i < content!.childCount; i++) siblingIndex[content.GetChild(i)] = i;
        EnsurePlaces(count);
        rowsRightInside = true;
        for (int i = 0; i < count; i++)
        {
            var t = rows[i].transform;
            rowsRightInside &= ReferenceEquals(t.parent, content);
            places[i] = siblingIndex.TryGetValue(t, out int at) ? at : t.GetSiblingIndex();
        }
        siblingIndex.Clear();
        // Rows appended below the others are in order already: only a prepend or a move sorts them.
        bool inOrder = true;
        for (int i = 1; i < count && inOrder; i++) inOrder = places[i - 1] <= places[i];
        if (!inOrder)
        {
            rows.CopyTo(ordered);
            Array.Sort(places, ordered, 0, count);
            for (int i = 0; i < count; i++) rows[i] = ordered[i];
            Array.Clear(ordered, 0, count);
        }
        foreach (var row in rows) row.FlushPendingText();
        remeasure = false;
        LayOut();
        tops.Clear();
        bottoms.Clear();
        MeasureFrom(0);
    }

    /// <summary>
    /// The measuring pass after children were only added at the content's end: the added rows take their places
    /// from the added children, and the rows from the first child the layout placed since are measured again.
    /// The first row measured again; −1 when the change was anything else (the caller rebuilds).
    /// </summary>
    int MeasureChanges()
    {
        var group = content!.GetComponent<LayoutGroup>();
        int children = content.childCount;
        if (!rowsRightInside || group == null || !group.isActiveAndEnabled || children - measuredChildren != childChanges) return -1;
        int count = rows.Count;
        EnsurePlaces(count);
        int next = measuredRows;
        for (int c = measuredChildren; c < children && next < count; c++)
            if (ReferenceEquals(content.GetChild(c), rows[next].transform)) places[next++] = c;
        if (next < count) return -1;
        for (int i = measuredRows; i < count; i++) rows[i].FlushPendingText();
        foreach (var row in visible) row.FlushPendingText();
        remeasure = false;
        LayOut();
        int placed = group.TakeFirstPlacedChild(1);
        int from = Math.Abs(content.rect.yMax - measuredTop) > 0.001f ? 0 : Math.Min(FirstRowAtOrAfter(placed), measuredRows);
        tops.RemoveRange(from, tops.Count - from);
        bottoms.RemoveRange(from, bottoms.Count - from);
        MeasureFrom(from);
        return from;
    }

    void EnsurePlaces(int count)
    {
        if (places.Length >= count) return;
        places = new int[Math.Max(count, places.Length * 2)];
        ordered = new FriendGroupChatMessageItemView[places.Length];
    }

    void LayOut()
    {
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content!);
        worldToContent = content!.worldToLocalMatrix;
    }

    /// <summary>Measures the rows from <paramref name="from"/> on (the lists hold those before it) and notes what was measured.</summary>
    void MeasureFrom(int from)
    {
        for (int i = from; i < rows.Count; i++)
        {
            var (t, b) = Edges(rows[i]);
            tops.Add(t);
            bottoms.Add(b);
        }
        measuredRows = rows.Count;
        measuredChildren = content!.childCount;
        childChanges = 0;
        measuredTop = content.rect.yMax;
        content.GetComponent<LayoutGroup>()?.TakeFirstPlacedChild(1);
    }

    /// <summary>The first measured row whose sibling index is at least <paramref name="child"/>.</summary>
    int FirstRowAtOrAfter(int child)
    {
        int lo = 0, hi = measuredRows;
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (places[mid] < child) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Distances below the content's origin of a row's top and bottom edges.</summary>
    (float top, float bottom) Edges(FriendGroupChatMessageItemView row)
    {
        var rt = (RectTransform)row.transform;
        // A row right inside the content: its own placement takes its corners into the content's space (the
        // same point as through world space, without the world matrices of ten thousand rows).
        if (ReferenceEquals(rt.parent, content))
        {
            rt.GetLocalCorners(corners);
            var local = rt.localMatrix;
            return (-Vector3.Transform(corners[1], local).Y, -Vector3.Transform(corners[0], local).Y);
        }
        rt.GetWorldCorners(corners);
        return (-ContentY(corners[1]), -ContentY(corners[0]));
    }

    /// <summary>The local y in the content's space of a point in world space.</summary>
    float ContentY(Vector3 world) => Vector3.Transform(world, worldToContent).Y;
}
