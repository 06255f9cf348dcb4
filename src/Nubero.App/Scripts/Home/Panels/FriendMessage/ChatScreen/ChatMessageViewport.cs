using Nubero.Engine.UI;

/// <summary>
/// Keeps only the message rows near the visible part of the timeline alive. Once per frame, after every other
/// component, it finds the rows within one viewport height above and below the visible area: rows entering
/// that window restore their visuals and load their media, rows leaving it release their media and hold
/// their height with a placeholder. Row edges are measured only after a change; a scroll alone costs two
/// binary searches and a check of the rows currently shown. Time rows and cards are never suspended.
/// </summary>
[DefaultExecutionOrder(1100)]
public class ChatMessageViewport : MonoBehaviour
{
    readonly List<FriendGroupChatMessageItemView> rows = new();
    readonly Dictionary<Transform, FriendGroupChatMessageItemView> byTransform = new();
    readonly HashSet<FriendGroupChatMessageItemView> visible = new();
    readonly List<FriendGroupChatMessageItemView> leaving = new();
    readonly List<float> tops = new();
    readonly List<float> bottoms = new();
    readonly Vector3[] corners = new Vector3[4];
    ScrollRect? scroll;
    RectTransform? content;
    bool dirty = true;
    float previousWidth = -1f;

    /// <summary>The registered rows, in content order after the last rebuild.</summary>
    public IReadOnlyList<FriendGroupChatMessageItemView> Rows => rows;
    public int VisibleCount => visible.Count;
    public bool IsInWindow(FriendGroupChatMessageItemView row) => visible.Contains(row);

    public void Initialize(ScrollRect? scrollRect)
    {
        scroll = scrollRect;
        content = transform as RectTransform;
        dirty = true;
    }

    public void Register(FriendGroupChatMessageItemView? row)
    {
        if (row == null || !byTransform.TryAdd(row.transform, row)) return;
        rows.Add(row);
        dirty = true;
    }

    public void Unregister(FriendGroupChatMessageItemView? row)
    {
        if (row is null) return;
        // The list is rebuilt from the content at the next pass (dirty below); removing here would search it.
        byTransform.Remove(row.transform);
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

    /// <summary>The windowing pass; public so that a screen can settle its rows at once.</summary>
    public void UpdateWindow()
    {
        if (scroll == null || content == null || scroll.viewport == null) return;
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
        float top = content.InverseTransformPoint(corners[1]).Y;
        float bottom = content.InverseTransformPoint(corners[0]).Y;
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
            if (row == null) { leaving.Add(row!); continue; }
            var (t, b) = Edges(row);
            if (t > windowEnd || b < windowStart) leaving.Add(row);
        }
        foreach (var row in leaving)
        {
            visible.Remove(row);
            if (row != null) row.SetViewportVisible(false);
        }
        for (int i = first; i < end && i < rows.Count; i++)
        {
            if (visible.Add(rows[i])) rows[i].SetViewportVisible(true);
        }
    }

    void Rebuild()
    {
        dirty = false;
        // Content order in one walk over the children (sorting by sibling index would search the children per comparison).
        rows.Clear();
        for (int i = 0; i < content!.childCount; i++)
            if (byTransform.TryGetValue(content.GetChild(i), out var row) && row != null) rows.Add(row);
        if (rows.Count != byTransform.Count)
            foreach (var gone in byTransform.Where(p => p.Value == null || p.Key.parent != content).Select(p => p.Key).ToList()) byTransform.Remove(gone);
        foreach (var row in rows) row.FlushPendingText();
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content!);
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
        rt.GetWorldCorners(corners);
        float t = -content!.InverseTransformPoint(corners[1]).Y;
        float b = -content.InverseTransformPoint(corners[0]).Y;
        return (t, b);
    }
}
