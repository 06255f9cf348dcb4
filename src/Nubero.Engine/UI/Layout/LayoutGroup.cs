namespace Nubero.Engine.UI;

/// <summary>Base of the layout groups: padding, child alignment, the list of laid-out children and placement helpers.</summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public abstract class LayoutGroup : MonoBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] int padLeft, padRight, padTop, padBottom;
    [SerializeField] TextAnchor alignment = TextAnchor.UpperLeft;

    RectOffset? paddingView;
    readonly Vector2[] totalMin = new Vector2[1], totalPreferred = new Vector2[1], totalFlexible = new Vector2[1];
    readonly List<RectTransform> children = new();

    public RectOffset padding
    {
        get
        {
            if (paddingView == null)
            {
                paddingView = new RectOffset(padLeft, padRight, padTop, padBottom);
                paddingView.changed = () =>
                {
                    padLeft = paddingView.left; padRight = paddingView.right; padTop = paddingView.top; padBottom = paddingView.bottom;
                    SetDirty();
                };
            }
            return paddingView;
        }
        set
        {
            value ??= new RectOffset();
            padLeft = value.left; padRight = value.right; padTop = value.top; padBottom = value.bottom;
            paddingView = null;
            SetDirty();
        }
    }

    public TextAnchor childAlignment { get => alignment; set { if (alignment != value) { alignment = value; SetDirty(); } } }

    protected RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Active children that take part in the layout, in order.</summary>
    protected List<RectTransform> rectChildren => children;

    protected int paddingHorizontal => padLeft + padRight;
    protected int paddingVertical => padTop + padBottom;
    protected int paddingLeft => padLeft;
    protected int paddingTop => padTop;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // Entries made from children before the first one that changed since the last reading stay.
        var t = transform;
        var kids = t.children;
        int from = listBuilt ? t.layoutKidsFrom : 0;
        t.layoutKidsFrom = int.MaxValue;
        listBuilt = true;
        int keep = EntryAt(from);
        children.RemoveRange(keep, children.Count - keep);
        sources.RemoveRange(keep, sources.Count - keep);
        for (int i = Math.Max(from, 0); i < kids.Count; i++)
            if (kids[i] is RectTransform rt && rt.gameObject.activeInHierarchy && !LayoutRebuilder.IgnoresLayout(rt))
            {
                children.Add(rt);
                sources.Add(i);
            }
        for (int k = 0; k < changedFrom.Length; k++) changedFrom[k] = Math.Min(changedFrom[k], keep);
    }

    readonly List<int> sources = new(); // the child index of each entry
    bool listBuilt;
    // Per reader of the list (totals and placement on each axis): the first entry changed since it last read.
    readonly int[] changedFrom = new int[4];

    /// <summary>The first entry made from child <paramref name="childIndex"/> or a later one.</summary>
    int EntryAt(int childIndex)
    {
        int lo = 0, hi = sources.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sources[mid] < childIndex) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // Per axis, the child index of the first child placed since the last reading of it (int.MaxValue: none).
    readonly int[] placedFrom = { 0, 0 };

    /// <summary>
    /// The child index of the first child this group placed (moved or sized) on <paramref name="axis"/> since the last
    /// call, int.MaxValue when it placed none: the children before it are where and as large as they were then.
    /// </summary>
    public int TakeFirstPlacedChild(int axis)
    {
        int from = placedFrom[axis];
        placedFrom[axis] = int.MaxValue;
        return from;
    }

    /// <summary>Entry <paramref name="entry"/> of <see cref="rectChildren"/> and those after it are placed on <paramref name="axis"/> now.</summary>
    protected void NotePlaced(int axis, int entry)
    {
        int child = entry < sources.Count ? sources[entry] : int.MaxValue;
        if (child < placedFrom[axis]) placedFrom[axis] = child;
    }

    /// <summary>
    /// For one reader of <see cref="rectChildren"/> (<paramref name="reader"/> 0-3), the first entry whose sizes or
    /// place may differ from when it last read: entries before it are the same children, unchanged since.
    /// </summary>
    protected int TakeChangedEntry(int reader)
    {
        int from = Math.Min(changedFrom[reader], EntryAt(transform.layoutKidsFrom));
        changedFrom[reader] = int.MaxValue;
        return from;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => GetTotalMinSize(0);
    public virtual float preferredWidth => GetTotalPreferredSize(0);
    public virtual float flexibleWidth => GetTotalFlexibleSize(0);
    public virtual float minHeight => GetTotalMinSize(1);
    public virtual float preferredHeight => GetTotalPreferredSize(1);
    public virtual float flexibleHeight => GetTotalFlexibleSize(1);
    public virtual int layoutPriority => 0;

    Vector2 min, preferred, flexible;

    protected float GetTotalMinSize(int axis) => axis == 0 ? min.X : min.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? preferred.X : preferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? flexible.X : flexible.Y;

    protected void SetLayoutInputForAxis(float totalMinValue, float totalPreferredValue, float totalFlexibleValue, int axis)
    {
        if (axis == 0) { min.X = totalMinValue; preferred.X = totalPreferredValue; flexible.X = totalFlexibleValue; }
        else { min.Y = totalMinValue; preferred.Y = totalPreferredValue; flexible.Y = totalFlexibleValue; }
    }

    /// <summary>Where content of the given size starts on an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingHorizontal : paddingVertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? padLeft : padTop) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)alignment % 3) * 0.5f : ((int)alignment / 3) * 0.5f;

    /// <summary>Places a child on an axis (from the top-left corner) keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        SetChildAlongAxisWithScale(rect, axis, pos, axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y, 1f, false);

    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        SetChildAlongAxisWithScale(rect, axis, pos, size, 1f, true);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor) =>
        SetChildAlongAxisWithScale(rect, axis, pos, axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y, scaleFactor, false);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor) =>
        SetChildAlongAxisWithScale(rect, axis, pos, size, scaleFactor, true);

    void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor, bool setSize)
    {
        if (rect == null) return;
        var sd = rect.sizeDelta;
        if (setSize) { if (axis == 0) sd.X = size; else sd.Y = size; }
        var ap = rect.anchoredPosition;
        var piv = rect.pivot;
        if (axis == 0) ap.X = pos + size * piv.X * scaleFactor;
        else ap.Y = -pos - size * (1f - piv.Y) * scaleFactor;
        rect.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), ap, sd);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable()
    {
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        ReleaseLayoutCaches();
    }

    /// <summary>A switched-off group keeps no list of its children: the next reading makes it anew from the first child.</summary>
    protected virtual void ReleaseLayoutCaches()
    {
        listBuilt = false;
        children.Clear();
        children.TrimExcess();
        sources.Clear();
        sources.TrimExcess();
        Array.Fill(changedFrom, 0);
        Array.Fill(placedFrom, 0);
    }
    protected override void OnRectTransformDimensionsChange() => SetDirty();
    protected override void OnTransformChildrenChanged() => SetDirty();

    protected void SetDirty()
    {
        if (ownerOrNull is { activeInHierarchy: true }) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Sets a field and marks the layout when it changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}
