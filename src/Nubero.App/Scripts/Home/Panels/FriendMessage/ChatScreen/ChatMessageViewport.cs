using Nubero.Engine.UI;

/// <summary>
/// Keeps only the message rows near the visible part of the timeline alive. Once per frame, after every other
/// component, it finds the rows within one viewport height above and below the visible area: rows entering that
/// window restore their visuals and load their media, rows leaving it release their media and hold their height
/// with a placeholder. Row edges are measured only after a change; a scroll alone costs two binary searches and a
/// check of the rows currently shown. Other children of the content (time rows, cards) are never suspended.
/// </summary>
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
    bool dirty = true;
    float previousWidth = -1f;
    // World space into the content's own space, taken once per pass for every corner it converts.
    Matrix4x4 worldToContent;
    // Scratch of the rebuild's ordering, kept from one rebuild to the next: a rebuild over a long history then
    // allocates nothing (fresh tables of its size, each page, would be large objects the collector sweeps at length).
    readonly Dictionary<Transform, int> siblingIndex = new(ReferenceEqualityComparer.Instance);
    int[] places = [];
    FriendGroupChatMessageItemView[] ordered = [];

    public ScrollRect? Scroll => scroll;
    public RectTransform? Content => content;
    /// <summary>The registered rows; after each rebuild in content order.</summary>
    public IReadOnlyList<FriendGroupChatMessageItemView> Rows => rows;
    public int VisibleCount => visible.Count;
    public bool IsInWindow(FriendGroupChatMessageItemView row) => visible.Contains(row);
    public bool IsDirty => dirty;

    /// <summary>Takes the scroll view that shows the content; the content is this object's rectangle.</summary>
    public void Initialize(ScrollRect? scrollView)
    {
        scroll = scrollView;
        content = transform as RectTransform;
    }

    public void Register(FriendGroupChatMessageItemView? row)
    {
        if (row is null) return;
        rows.Add(row);
        dirty = true;
    }

    public void Unregister(FriendGroupChatMessageItemView? row)
    {
        if (row is null) return;
        rows.Remove(row);
        visible.Remove(row);
        dirty = true;
    }

    public void InvalidateLayout() => dirty = true;

    protected override void OnTransformChildrenChanged() => dirty = true;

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
        bool rebuild = dirty;
        if (!Mathf.Approximately(width, previousWidth))
        {
            previousWidth = width;
            foreach (var row in rows)
                if (row != null) row.RestoreForViewportResize();
            rebuild = true;
        }
        if (rebuild) Rebuild();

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
        if (places.Length < count)
        {
            places = new int[Math.Max(count, places.Length * 2)];
            ordered = new FriendGroupChatMessageItemView[places.Length];
        }
        for (int i = 0; i < count; i++)
            places[i] = siblingIndex.TryGetValue(rows[i].transform, out int at) ? at : rows[i].transform.GetSiblingIndex();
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
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content!);
        worldToContent = content.worldToLocalMatrix;
        tops.Clear();
        bottoms.Clear();
        foreach (var row in rows)
        {
            var (t, b) = Edges(row);
            tops.Add(t);
            bottoms.Add(b);
        }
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
