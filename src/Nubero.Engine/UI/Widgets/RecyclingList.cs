namespace Nubero.Engine.UI;

/// <summary>
/// A window of row objects over a data list, placed in a scroll view's content (which it sizes; the content has
/// no layout group of its own). Only items within the view and <see cref="margin"/> have a row; a row that leaves
/// that window goes back to its kind's pool and is bound again to the next item that enters. Each item's height is
/// measured once per content width (kept by the item's key, so it survives inserts and reloads); items not yet
/// measured count as <see cref="estimatedHeight"/>. When the data changes (<see cref="SetItems"/>), rows keep the
/// items they show by key, so an append or a prepend binds only the rows it adds, and what is on screen stays put.
/// </summary>
public class RecyclingList : MonoBehaviour
{
    public ScrollRect? scroll;
    public RectOffset padding = new();
    public float spacing;
    /// <summary>How far beyond the view rows are kept, in content units.</summary>
    public float margin = 400f;
    /// <summary>The height an item counts as before its row was measured.</summary>
    public float estimatedHeight = 100f;
    /// <summary>At the very top the view stays at the top when items come in above (else what it shows stays put).</summary>
    public bool pinTop = true;

    Func<int, RectTransform>? create;
    Action<RectTransform, int>? bind;
    Func<int, object>? keyOf;
    Func<int, int>? kindOf;
    Func<RectTransform, int, float>? measure;
    Action<RectTransform>? release;
    Func<int, RectTransform?>? ownRowOf;

    sealed class Row
    {
        public RectTransform rect = null!;
        public int kind;
        public object key = null!;
        public int index;
        public bool own;
    }

    int count;
    object[] keys = [];
    float[] heights = [];
    float[] tops = []; // item i starts at tops[i] below the content's top edge (after padding); tops[count] is the end
    int topsValidUpTo;
    float width = -1f;
    readonly Dictionary<object, float> measured = new();
    readonly Dictionary<object, Row> shown = new();
    readonly Dictionary<int, Stack<Row>> pools = new();
    readonly List<Row> scratch = new();
    readonly HashSet<object> stale = new();
    float lastTop = float.NaN, lastHeight = float.NaN;
    (int, int, int, int) lastPadding;
    bool dirty, reorder;

    /// <summary>Rows bound so far (a bench and the tests read it).</summary>
    public long binds { get; private set; }

    /// <summary>Rows made so far (not taken from a pool).</summary>
    public long rowsMade { get; private set; }

    public int itemCount => count;

    /// <summary>
    /// Sets how rows are made and filled: <paramref name="createRow"/> makes a row of a kind, <paramref name="bindRow"/>
    /// fills it for an item; <paramref name="keyOfItem"/> names an item across data changes (default: its index);
    /// <paramref name="kindOfItem"/> picks the pool (default: one kind); <paramref name="measureRow"/> gives a bound
    /// row's height (default: its preferred height after its layout); <paramref name="releaseRow"/> runs when a row
    /// goes back to its pool.
    /// </summary>
    public void Setup(Func<int, RectTransform> createRow, Action<RectTransform, int> bindRow, Func<int, object>? keyOfItem = null,
        Func<int, int>? kindOfItem = null, Func<RectTransform, int, float>? measureRow = null, Action<RectTransform>? releaseRow = null)
    {
        create = createRow;
        bind = bindRow;
        keyOf = keyOfItem;
        kindOf = kindOfItem;
        measure = measureRow;
        release = releaseRow;
    }

    Func<IDisposable>? attachSource;
    Action? resyncSource;
    bool sourceBound, resyncing;

    /// <summary>
    /// Shows <paramref name="list"/> after <paramref name="leadingItems"/> items of the list's own (a fixed entry at
    /// the top): the items follow the list's changes as it tells them (inserts, removals, replacements and moves
    /// reach only the rows they concern; a reset keeps rows by key and binds the shown ones again), so the caller
    /// reports no indices. Rows are still made and bound through <see cref="Setup"/>, with the item's index counted
    /// from the first leading item. The binding ends when this list is disabled and is made again when it is
    /// enabled; null stops following a list.
    /// </summary>
    public void Show<T>(BindableList<T>? list, int leadingItems = 0)
    {
        attachSource = null;
        resyncSource = null;
        sourceBound = false;
        if (list == null) return;
        int lead = Math.Max(0, leadingItems);
        attachSource = () => list.Bind(this, change => Follow(change, lead, list.Count));
        // Disabled, the list does not follow; a rebuild asked for meanwhile first takes the source as it is.
        resyncSource = () => Follow(new ListChange<T>(ListChangeKind.Reset, 0, list, []), lead, list.Count);
        if (isActiveAndEnabled) AttachSource();
        else SetItems(lead + list.Count);
    }

    void AttachSource()
    {
        if (attachSource == null || sourceBound) return;
        sourceBound = true;
        var binding = attachSource();
        // A later Show replaced this source: the old binding ends here.
        if (!sourceBound) binding.Dispose();
    }

    void Follow<T>(ListChange<T> change, int lead, int listCount)
    {
        int at = lead + change.Index;
        switch (change.Kind)
        {
            case ListChangeKind.Insert: InsertItems(at, change.Items.Count); break;
            case ListChangeKind.Remove: RemoveItems(at, change.OldItems.Count); break;
            case ListChangeKind.Replace:
                // An item that is another one now (another key) takes the place of the old one's row.
                if ((uint)at < (uint)count && !Equals(keys[at], KeyOf(at)))
                {
                    RemoveItems(at, 1);
                    InsertItems(at, 1);
                }
                else Refresh(at);
                break;
            case ListChangeKind.Move:
                RemoveItems(lead + change.From, 1);
                InsertItems(at, 1);
                break;
            default:
                foreach (var (k, _) in shown)
                {
                    stale.Add(k);
                    measured.Remove(k);
                }
                SetItems(lead + listCount);
                break;
        }
    }

    protected override void OnEnable() => AttachSource();

    protected override void OnDisable() => sourceBound = false;

    /// <summary>
    /// Items that bring a row of their own (a card built for one message): <paramref name="ownRow"/> gives it, or
    /// null for an item shown by a pooled row. Such a row is placed, shown and hidden like the others, and measured
    /// once, but never pooled nor bound to another item.
    /// </summary>
    public void SetOwnRows(Func<int, RectTransform?>? ownRow) => ownRowOf = ownRow;

    /// <summary>
    /// <paramref name="n"/> items were inserted before item <paramref name="at"/>: only they get keys and heights,
    /// the rows shown keep their items, and what is on screen stays where it is (the window is brought up to date at
    /// the next <see cref="Rebuild"/>, or the frame's end).
    /// </summary>
    public void InsertItems(int at, int n)
    {
        if (n <= 0) return;
        at = Math.Clamp(at, 0, count);
        var anchor = Anchor();
        if (keys.Length < count + n)
        {
            int capacity = Math.Max(count + n, keys.Length * 2);
            Array.Resize(ref keys, capacity);
            Array.Resize(ref heights, capacity);
            Array.Resize(ref tops, capacity + 1);
        }
        Array.Copy(keys, at, keys, at + n, count - at);
        Array.Copy(heights, at, heights, at + n, count - at);
        count += n;
        for (int i = at; i < at + n; i++)
        {
            var k = KeyOf(i);
            keys[i] = k;
            heights[i] = measured.TryGetValue(k, out float h) ? h : estimatedHeight;
            // A row of its own stays hidden until the window reaches it.
            if (ownRowOf?.Invoke(i) is { } mine && !shown.ContainsKey(k)) mine.gameObject.SetActive(false);
        }
        foreach (var row in shown.Values)
            if (row.index >= at) row.index += n;
        topsValidUpTo = Math.Min(topsValidUpTo, at);
        dirty = reorder = true;
        if (scroll?.content == null) return;
        EnsureTops();
        SizeContent();
        KeepAnchor(anchor);
    }

    /// <summary><paramref name="n"/> items from <paramref name="at"/> are gone: their rows go back (own rows are hidden).</summary>
    public void RemoveItems(int at, int n)
    {
        if (at < 0 || n <= 0 || at >= count) return;
        n = Math.Min(n, count - at);
        var anchor = Anchor();
        foreach (var row in shown.Values)
            if (row.index >= at && row.index < at + n) scratch.Add(row);
        foreach (var row in scratch) Release(row);
        scratch.Clear();
        for (int i = at; i < at + n; i++) measured.Remove(keys[i]);
        Array.Copy(keys, at + n, keys, at, count - at - n);
        Array.Copy(heights, at + n, heights, at, count - at - n);
        count -= n;
        for (int i = count; i < count + n; i++) keys[i] = null!;
        foreach (var row in shown.Values)
            if (row.index >= at + n) row.index -= n;
        topsValidUpTo = Math.Min(topsValidUpTo, at);
        dirty = true;
        if (scroll?.content == null) return;
        EnsureTops();
        SizeContent();
        KeepAnchor(anchor);
    }

    /// <summary>Brings the window up to date now when the data or a row changed since the last pass.</summary>
    public void RebuildIfChanged()
    {
        if (dirty || stale.Count > 0) Rebuild();
    }

    /// <summary>The row of the item keyed <paramref name="key"/> changed its size by itself: measured again, not bound again.</summary>
    public void Remeasure(object key)
    {
        if (measured.Remove(key)) dirty = true;
    }

    /// <summary>
    /// The data now holds <paramref name="itemCount"/> items. Rows whose item's key is still there keep showing it
    /// (moved to its new place, not bound again); the first item on screen stays where it was on screen.
    /// </summary>
    public void SetItems(int itemCount)
    {
        var anchor = Anchor();
        count = Math.Max(0, itemCount);
        if (keys.Length < count)
        {
            int capacity = Math.Max(count, keys.Length * 2);
            Array.Resize(ref keys, capacity);
            Array.Resize(ref heights, capacity);
            Array.Resize(ref tops, capacity + 1);
        }
        var present = new Dictionary<object, int>(count);
        for (int i = 0; i < count; i++)
        {
            var k = KeyOf(i);
            keys[i] = k;
            present[k] = i;
            heights[i] = measured.TryGetValue(k, out float h) ? h : estimatedHeight;
        }
        reorder = true;
        foreach (var (k, row) in shown)
            if (present.TryGetValue(k, out int at)) row.index = at;
            else scratch.Add(row);
        foreach (var row in scratch) Release(row);
        scratch.Clear();
        if (measured.Count > count * 2 + 64)
            foreach (var k in measured.Keys.Where(k => !present.ContainsKey(k)).ToList()) measured.Remove(k);
        topsValidUpTo = 0;
        if (scroll?.content == null) return;
        EnsureTops();
        SizeContent();
        KeepAnchor(anchor);
        dirty = true;
        Rebuild();
    }

    /// <summary>The item at <paramref name="index"/> looks different now: its row is bound and measured again.</summary>
    public void Refresh(int index)
    {
        if ((uint)index >= (uint)count) return;
        var k = keys[index];
        measured.Remove(k);
        if (shown.ContainsKey(k)) stale.Add(k);
        dirty = true;
    }

    /// <summary>Every item may look different: all rows are bound again and measured again.</summary>
    public void RefreshAll()
    {
        measured.Clear();
        foreach (var k in shown.Keys) stale.Add(k);
        for (int i = 0; i < count; i++) heights[i] = estimatedHeight;
        topsValidUpTo = 0;
        dirty = true;
    }

    /// <summary>The row showing <paramref name="index"/>, or null when it is outside the window.</summary>
    public RectTransform? RowAt(int index) =>
        (uint)index < (uint)count && shown.TryGetValue(keys[index], out var row) ? row.rect : null;

    /// <summary>The item a row shows now (-1: the row is in a pool).</summary>
    public int IndexOf(RectTransform row)
    {
        foreach (var r in shown.Values) if (ReferenceEquals(r.rect, row)) return r.index;
        return -1;
    }

    /// <summary>The rows shown now, in item order.</summary>
    public List<RectTransform> ShownRows()
    {
        var list = shown.Values.ToList();
        list.Sort((a, b) => a.index.CompareTo(b.index));
        return list.Select(r => r.rect).ToList();
    }

    /// <summary>Every row made, shown or pooled.</summary>
    public IEnumerable<RectTransform> AllRows() => shown.Values.Select(r => r.rect).Concat(pools.Values.SelectMany(p => p.Select(r => r.rect)));

    /// <summary>Scrolls so item <paramref name="index"/> sits at the top of the view (0) or its bottom (1).</summary>
    public void ScrollTo(int index, float align = 0f)
    {
        var content = scroll?.content;
        if (content == null || count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        Measure(index);
        EnsureTops();
        float view = ViewHeight();
        float top = padding.top + tops[index] - align * (view - heights[index]);
        SetScrollTop(top);
        Rebuild();
        // Items measured on the way may have moved it: once more with their real heights.
        EnsureTops();
        SetScrollTop(padding.top + tops[index] - align * (view - heights[index]));
        Rebuild();
    }

    /// <summary>Scrolls to the end of the list (its bottom padding included).</summary>
    public void ScrollToEnd()
    {
        ScrollTo(count - 1, 1f);
        if (scroll?.content == null || count == 0) return;
        EnsureTops();
        SetScrollTop(TotalHeight() - ViewHeight());
        Rebuild();
    }

    /// <summary>True when the view shows the end of the list (within a pixel).</summary>
    public bool atEnd
    {
        get
        {
            EnsureTops();
            return ScrollTop() + ViewHeight() >= TotalHeight() - 1f;
        }
    }

    protected override void LateUpdate()
    {
        if (scroll == null || scroll.content == null) return;
        float top = ScrollTop(), h = ViewHeight(), w = scroll.content.rect.width;
        if (!dirty && top == lastTop && h == lastHeight && w == width && lastPadding == Padding()) return;
        Rebuild();
    }

    /// <summary>Brings the window up to date now (rows bound, measured and placed).</summary>
    public void Rebuild()
    {
        if (resyncSource != null && !sourceBound && !resyncing)
        {
            resyncing = true;
            try { resyncSource(); }
            finally { resyncing = false; }
            return;
        }
        var content = scroll?.content;
        if (content == null || create == null || bind == null) return;
        float w = content.rect.width;
        if (w != width)
        {
            if (width >= 0f)
            {
                measured.Clear();
                foreach (var k in shown.Keys) stale.Add(k);
                for (int i = 0; i < count; i++) heights[i] = estimatedHeight;
                topsValidUpTo = 0;
            }
            width = w;
        }
        dirty = false;
        var anchor = Anchor();
        // Rows measured while filling the window move what follows: place again until nothing new was measured.
        for (int pass = 0; pass < 4; pass++)
        {
            EnsureTops();
            SizeContent();
            KeepAnchor(anchor);
            if (!Fill()) break;
        }
        EnsureTops();
        SizeContent();
        KeepAnchor(anchor);
        foreach (var row in shown.Values) Position(row);
        if (reorder) KeepSiblingOrder();
        lastTop = ScrollTop();
        lastHeight = ViewHeight();
        lastPadding = Padding();
    }

    (int, int, int, int) Padding() => (padding.left, padding.right, padding.top, padding.bottom);

    /// <summary>Rows in the content's child order by item, so drawing and hit tests meet them top to bottom.</summary>
    void KeepSiblingOrder()
    {
        reorder = false;
        scratch.AddRange(shown.Values);
        scratch.Sort((a, b) => a.index.CompareTo(b.index));
        int previous = -1;
        bool ordered = true;
        foreach (var row in scratch)
        {
            int at = row.rect.GetSiblingIndex();
            if (at < previous) { ordered = false; break; }
            previous = at;
        }
        if (!ordered)
            foreach (var row in scratch) row.rect.SetAsLastSibling();
        scratch.Clear();
    }

    /// <summary>Binds rows for the items in the window and pools the others; true when it measured an item.</summary>
    bool Fill()
    {
        float top = ScrollTop() - padding.top - margin, bottom = ScrollTop() - padding.top + ViewHeight() + margin;
        int first = FirstEndingAfter(top), last = first;
        while (last < count && tops[last] <= bottom) last++;
        foreach (var row in shown.Values)
            if (row.index < first || row.index >= last) scratch.Add(row);
        foreach (var row in scratch) Release(row);
        scratch.Clear();
        bool measuredAny = false;
        for (int i = first; i < last; i++)
        {
            var k = keys[i];
            if (shown.TryGetValue(k, out var row))
            {
                row.index = i;
                if (!stale.Remove(k))
                {
                    if (!measured.ContainsKey(k)) measuredAny |= Measure(i);
                    continue;
                }
            }
            else
            {
                Show(i);
                if (!measured.ContainsKey(k)) measuredAny |= Measure(i);
                continue;
            }
            Size(row.rect, width, heights[i]);
            bind!(row.rect, i);
            binds++;
            if (!measured.ContainsKey(k)) measuredAny |= Measure(i);
        }
        return measuredAny;
    }

    /// <summary>Measures item <paramref name="index"/> through its row (bound first when it has none); true when its height changed.</summary>
    bool Measure(int index)
    {
        var k = keys[index];
        if (measured.TryGetValue(k, out float known))
        {
            heights[index] = known;
            return false;
        }
        if (!shown.TryGetValue(k, out var row)) row = Show(index);
        float h;
        if (measure != null) h = measure(row.rect, index);
        else
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(row.rect);
            h = LayoutUtility.GetPreferredHeight(row.rect);
        }
        measured[k] = h;
        if (h == heights[index]) return false;
        heights[index] = h;
        topsValidUpTo = Math.Min(topsValidUpTo, index);
        Size(row.rect, width, h);
        return true;
    }

    /// <summary>A row from the pool (or a new one) bound to item <paramref name="index"/>.</summary>
    Row Show(int index)
    {
        var row = Take(index);
        reorder = true;
        row.key = keys[index];
        row.index = index;
        shown[row.key] = row;
        Size(row.rect, width, heights[index]);
        bind!(row.rect, index);
        binds++;
        return row;
    }

    Row Take(int index)
    {
        if (ownRowOf?.Invoke(index) is { } mine)
        {
            if (mine.parent != scroll!.content) mine.SetParent(scroll.content, false);
            mine.anchorMin = new Vector2(0f, 1f);
            mine.anchorMax = new Vector2(1f, 1f);
            mine.pivot = new Vector2(0.5f, 1f);
            mine.gameObject.SetActive(true);
            return new Row { rect = mine, kind = -1, own = true };
        }
        int kind = kindOf?.Invoke(index) ?? 0;
        if (pools.TryGetValue(kind, out var pool) && pool.Count > 0)
        {
            var r = pool.Pop();
            r.rect.gameObject.SetActive(true);
            return r;
        }
        var rect = create!(kind);
        rowsMade++;
        rect.SetParent(scroll!.content, false);
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.gameObject.SetActive(true);
        return new Row { rect = rect, kind = kind };
    }

    void Release(Row row)
    {
        shown.Remove(row.key);
        stale.Remove(row.key);
        row.index = -1;
        if (row.rect == null) return; // a row of its own, destroyed with its item
        release?.Invoke(row.rect);
        row.rect.gameObject.SetActive(false);
        if (row.own) return;
        if (!pools.TryGetValue(row.kind, out var pool)) pools[row.kind] = pool = new();
        pool.Push(row);
    }

    void Size(RectTransform rect, float w, float h)
    {
        var size = new Vector2(-(padding.left + padding.right), h);
        if (rect.sizeDelta != size) rect.sizeDelta = size;
    }

    void Position(Row row)
    {
        var p = new Vector2((padding.left - padding.right) * 0.5f, -(padding.top + tops[row.index]));
        if (row.rect.anchoredPosition != p) row.rect.anchoredPosition = p;
        Size(row.rect, width, heights[row.index]);
    }

    void EnsureTops()
    {
        if (tops.Length < count + 1) Array.Resize(ref tops, count + 1);
        int from = Math.Min(topsValidUpTo, count);
        float y = from == 0 ? 0f : tops[from];
        for (int i = from; i < count; i++)
        {
            tops[i] = y;
            y += heights[i] + (i < count - 1 ? spacing : 0f);
        }
        tops[count] = y;
        topsValidUpTo = count;
    }

    float TotalHeight() => padding.top + (count > 0 ? tops[count] : 0f) + padding.bottom;

    void SizeContent()
    {
        var content = scroll!.content!;
        float h = TotalHeight();
        if (MathF.Abs(content.rect.height - h) < 0.01f) return;
        var d = content.sizeDelta;
        // Content anchored as a column: its height follows sizeDelta when its vertical anchors meet.
        content.sizeDelta = new Vector2(d.X, d.Y + h - content.rect.height);
    }

    /// <summary>The first item whose bottom reaches below <paramref name="y"/>.</summary>
    int FirstEndingAfter(float y)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (tops[mid] + heights[mid] < y) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The first item on screen, how far its top lies below the view's top, and where it started then.</summary>
    (object? key, float offset, float at) Anchor()
    {
        if (scroll?.content == null || count == 0 || shown.Count == 0) return (null, 0f, 0f);
        EnsureTops();
        float top = ScrollTop() - padding.top;
        Row? best = null;
        foreach (var row in shown.Values)
            if (tops[row.index] + heights[row.index] > top && (best == null || row.index < best.index)) best = row;
        if (best == null || (pinTop && ScrollTop() <= 0.5f)) return (null, 0f, 0f);
        return (best.key, tops[best.index] - top, tops[best.index]);
    }

    /// <summary>Moves the view with the anchored item when what lies above it grew or shrank.</summary>
    void KeepAnchor((object? key, float offset, float at) anchor)
    {
        if (anchor.key == null || !shown.TryGetValue(anchor.key, out var row) || row.index < 0 || tops[row.index] == anchor.at) return;
        SetScrollTop(padding.top + tops[row.index] - anchor.offset, clamp: false);
    }

    object KeyOf(int i) => keyOf?.Invoke(i) ?? i;

    RectTransform Viewport() => scroll!.viewport ?? (RectTransform)scroll.transform;

    float ViewHeight() => Viewport().rect.height;

    /// <summary>How far the view's top lies below the content's top edge.</summary>
    float ScrollTop()
    {
        var content = scroll!.content!;
        var vp = Viewport();
        var p = content.InverseTransformPoint(vp.TransformPoint(new Vector3(0f, vp.rect.yMax, 0f)));
        return content.rect.yMax - p.Y;
    }

    void SetScrollTop(float top, bool clamp = true)
    {
        var content = scroll!.content!;
        float max = MathF.Max(0f, TotalHeight() - ViewHeight());
        if (clamp) top = Math.Clamp(top, 0f, max);
        float delta = top - ScrollTop();
        if (MathF.Abs(delta) < 0.001f) return;
        // Moving the content up by delta (in the parent's units: content units through its scale).
        var pos = content.anchoredPosition;
        content.anchoredPosition = new Vector2(pos.X, pos.Y + delta * content.localScale.Y);
    }
}
