/*
 * Sizes and places children in one line, with isVertical choosing a column or a row. CalcAlongAxis
 * combines child sizes into the group's minimum, preferred and flexible totals;
 * SetChildrenAlongAxis reads those totals to share out the actual size, so it must follow the
 * calculation for the same axis. Both keep results per axis, in totals and placed, and resume at
 * the first changed child. A new setting that affects sizes or positions must therefore join the
 * comparisons guarding these caches, or old results will be reused.
 */
namespace Nubero.Engine.UI;

/// <summary>Lays children out in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] float spacingValue;
    [SerializeField] bool expandWidth = true, expandHeight = true;
    [SerializeField] bool controlWidth = true, controlHeight = true;
    [SerializeField] bool scaleWidth, scaleHeight;
    [SerializeField] bool reverse;

    public float spacing { get => spacingValue; set => SetProperty(ref spacingValue, value); }
    public bool childForceExpandWidth { get => expandWidth; set => SetProperty(ref expandWidth, value); }
    public bool childForceExpandHeight { get => expandHeight; set => SetProperty(ref expandHeight, value); }
    public bool childControlWidth { get => controlWidth; set => SetProperty(ref controlWidth, value); }
    public bool childControlHeight { get => controlHeight; set => SetProperty(ref controlHeight, value); }
    public bool childScaleWidth { get => scaleWidth; set => SetProperty(ref scaleWidth, value); }
    public bool childScaleHeight { get => scaleHeight; set => SetProperty(ref scaleHeight, value); }
    public bool reverseArrangement { get => reverse; set => SetProperty(ref reverse, value); }

    /// <summary>What the last placement on one axis was made from, so the next can leave unchanged children alone.</summary>
    struct Placement
    {
        public float size, start, stretch, lerp, spacing, alignment, padding;
        public bool control, scale, expand, valid;
        /// <summary>
        /// Held in placing order, which under reverse runs from the last child to the first; only
        /// the first count entries are in use. Placement across the axis leaves both arrays null.
        /// </summary>
        public RectTransform[] kids;
        public float[] ends; // where the next child starts after each child (main axis only)
        public int count;
    }

    readonly Placement[] placed = new Placement[2];

    /// <summary>Running totals after each child on one axis, and the settings they were summed with.</summary>
    sealed class Totals
    {
        /// <summary>
        /// Entry i covers children 0 to i, including the leading total padding and, along the main
        /// axis, a spacing after child i.
        /// </summary>
        public float[] min = Array.Empty<float>(), preferred = Array.Empty<float>(), flexible = Array.Empty<float>();
        public int count;
        public float padding, spacing;
        public bool control, scale, expand, across, valid;
    }

    readonly Totals[] totals = { new(), new() };

    protected override void ReleaseLayoutCaches()
    {
        base.ReleaseLayoutCaches();
        // Besides dropping references to children, this clears valid, so the next passes start
        // from the first child.
        placed[0] = placed[1] = default;
        totals[0] = new();
        totals[1] = new();
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? paddingHorizontal : paddingVertical;
        bool controlSize = axis == 0 ? controlWidth : controlHeight;
        bool useScale = axis == 0 ? scaleWidth : scaleHeight;
        bool forceExpand = axis == 0 ? expandWidth : expandHeight;
        // True when this axis runs across the line: for a column that is axis 0, where sizes are
        // compared for the largest instead of added.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var kids = rectChildren;
        int count = kids.Count;
        // The sums run in child order, so those up to the first changed child are the ones made last time.
        var sums = totals[axis];
        // Slots 0 and 1 serve the sums, while placement uses 2 and 3, so each step has its own
        // record of the first changed child.
        int from = TakeChangedEntry(axis);
        if (!sums.valid || sums.padding != combinedPadding || sums.spacing != spacingValue || sums.control != controlSize ||
            sums.scale != useScale || sums.expand != forceExpand || sums.across != alongOtherAxis) from = 0;
        // Entries past sums.count hold no valid totals. With 10 children summed and an eleventh
        // appended, from is at most 10, and then only the new child is measured.
        from = Math.Min(from, Math.Min(count, sums.count));
        sums.valid = true;
        sums.padding = combinedPadding; sums.spacing = spacingValue; sums.control = controlSize; sums.scale = useScale;
        sums.expand = forceExpand; sums.across = alongOtherAxis;
        // Growth at least doubles the arrays, so repeated appends seldom copy. Resize keeps the
        // earlier entries, which the resume below reads.
        if (sums.min.Length < count)
        {
            int capacity = Math.Max(count, sums.min.Length * 2);
            Array.Resize(ref sums.min, capacity);
            Array.Resize(ref sums.preferred, capacity);
            Array.Resize(ref sums.flexible, capacity);
        }
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        if (from > 0) { totalMin = sums.min[from - 1]; totalPreferred = sums.preferred[from - 1]; totalFlexible = sums.flexible[from - 1]; }
        for (int i = from; i < count; i++)
        {
            var child = kids[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
            // Stored with the trailing spacing still included, so a later pass can go on adding
            // from here. With padding 10, spacing 5 and minimums 20 and 30, the entries are 35 and
            // 70, and the reported minimum is 65.
            sums.min[i] = totalMin; sums.preferred[i] = totalPreferred; sums.flexible[i] = totalFlexible;
        }
        sums.count = count;
        if (!alongOtherAxis && count > 0)
        {
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        // A child may ask for a minimum above its preferred size; this keeps the group's preferred
        // total from falling below its minimum, which the interpolation during placement relies
        // on.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool controlSize = axis == 0 ? controlWidth : controlHeight;
        bool useScale = axis == 0 ? scaleWidth : scaleHeight;
        bool forceExpand = axis == 0 ? expandWidth : expandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var kids = rectChildren;
        int count = kids.Count;
        // The settings to compare with the last pass. Padding packs the total and the leading side
        // into one number, so moving 10 from left to right shows up although the total stays 10:
        // 40970 becomes 40960.
        var next = new Placement
        {
            // Along the axis the group's own length acts only through the start, stretch and lerp (a list that
            // grows to fit its rows keeps its rows' places).
            size = alongOtherAxis ? size : 0f, alignment = alignmentOnAxis, spacing = spacingValue, control = controlSize, scale = useScale, expand = forceExpand,
            padding = axis == 0 ? paddingHorizontal * 4096f + paddingLeft : paddingVertical * 4096f + paddingTop, valid = true,
        };
        ref var last = ref placed[axis];
        if (alongOtherAxis)
        {
            // Each child's place across depends on itself and the group's settings only.
            bool same = Same(last, next);
            float inner = size - (axis == 0 ? paddingHorizontal : paddingVertical);
            int changed = TakeChangedEntry(2 + axis);
            // If the settings match, children before the first changed one are passed over;
            // otherwise every child is placed again.
            for (int i = same ? changed : 0; i < count; i++)
            {
                var child = kids[i];
                if (same && LayoutRebuilder.PlacedAndUnchanged(child, axis)) continue;
                NotePlaced(axis, i);
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // Without flexibility a child stops at its preferred size; with it, the limit is
                // the group's size. For inner 300, minimum 50 and preferred 120, the result is 120
                // or 300; for inner 30 it is 50 either way.
                float required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, start, required, scale);
                else
                {
                    // An uncontrolled child keeps its own size and is aligned within its share:
                    // 100 wide in a share of 300 at alignment 0.5 moves by 100.
                    float offsetInCell = (required - (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y)) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, start + offsetInCell, scale);
                }
                LayoutRebuilder.Placed(child, axis);
            }
            last = next;
            return;
        }
        float pos = axis == 0 ? paddingLeft : paddingTop;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        // Space beyond the preferred total either shifts the whole block by alignment, when no
        // child is flexible, or is split by flexible weight. A surplus of 60 over a total weight
        // of 3 gives 20 per unit, so a child of weight 2 gains 40.
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? paddingHorizontal : paddingVertical));
            else if (GetTotalFlexibleSize(axis) > 0f)
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        // Between the two totals all children shrink by the same fraction: minimum 100, preferred
        // 200 and size 150 give 0.5. Equal totals are skipped to avoid dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        // These must be filled in before Same runs, since they carry the effect of the group's
        // length on this axis.
        next.start = pos; next.stretch = itemFlexibleMultiplier; next.lerp = minMaxLerp;
        // With the same settings, the leading children that are the same and unchanged keep their places:
        // start at the first one that is not (an append places only the new row).
        int from = 0, changedEntry = TakeChangedEntry(2 + axis);
        // Reverse order rules out reuse: entry n then stands for child count - 1 - n, so one
        // append shifts every entry.
        bool sameSettings = !reverse && Same(last, next);
        if (sameSettings)
        {
            int n = Math.Min(count, last.count);
            from = Math.Min(changedEntry, n);
            while (from < n && ReferenceEquals(kids[from], last.kids[from]) && LayoutRebuilder.PlacedAndUnchanged(kids[from], axis)) from++;
            // Placing resumes where the last kept child ended, with its spacing already included.
            if (from > 0) pos = last.ends[from - 1];
        }
        var oldKids = last.kids;
        var oldEnds = last.ends;
        int oldCount = last.count;
        // The arrays are shared with the last placement unless they must grow, so the loop has to
        // read an old entry before writing the same index.
        next.kids = last.kids;
        next.ends = last.ends;
        if (next.kids == null || next.kids.Length < count)
        {
            int capacity = Math.Max(count, (last.kids?.Length ?? 0) * 2);
            next.kids = new RectTransform[capacity];
            next.ends = new float[capacity];
            // The loop starts at from, so the kept leading entries must be carried into the new
            // arrays here.
            if (from > 0) { Array.Copy(last.kids!, next.kids, from); Array.Copy(last.ends!, next.ends, from); }
        }
        // Where the old child at each entry started (read before a shared table is written over).
        float oldStart = from > 0 ? oldEnds![from - 1] : last.start;
        bool noted = false;
        for (int n = from; n < count; n++)
        {
            var child = kids[reverse ? count - 1 - n : n];
            bool wasHere = sameSettings && n < oldCount;
            float oldEnd = wasHere ? oldEnds![n] : 0f;
            // The same child, unchanged, starting where it started before keeps its place: a row that changed
            // without changing its length (one suspended behind a placeholder) moves none of those after it.
            if (wasHere && pos == oldStart && ReferenceEquals(child, oldKids![n]) && LayoutRebuilder.PlacedAndUnchanged(child, axis))
            {
                pos = oldEnd;
                next.kids[n] = child;
                next.ends[n] = pos;
                oldStart = oldEnd;
                continue;
            }
            oldStart = oldEnd;
            // Noted once, at the first child that is really placed. Under reverse, n is not a
            // child index, so 0 covers the whole list.
            if (!noted) { NotePlaced(axis, reverse ? 0 : n); noted = true; }
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            // Takes the child's point between minimum and preferred, then adds its part of any
            // surplus: 20 and 60 at 0.5 give 40. The multiplier is above zero only when the group
            // exceeds its preferred total.
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else
            {
                float offsetInCell = (childSize - (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y)) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scale);
            }
            LayoutRebuilder.Placed(child, axis);
            // Scale changes the room a child takes but not the spacing after it.
            pos += childSize * scale + spacingValue;
            next.kids[n] = child;
            next.ends[n] = pos;
        }
        if (count < last.count) Array.Clear(next.kids, count, last.count - count); // let removed rows go
        next.count = count;
        last = next;
    }

    /// <summary>
    /// Only the stored side needs the valid check, as a freshly built key sets it. Children are not
    /// compared here; callers test them one by one.
    /// </summary>
    static bool Same(in Placement a, in Placement b) =>
        a.valid && a.size == b.size && a.start == b.start && a.stretch == b.stretch && a.lerp == b.lerp && a.spacing == b.spacing &&
        a.alignment == b.alignment && a.padding == b.padding && a.control == b.control && a.scale == b.scale && a.expand == b.expand;

    /// <summary>
    /// An uncontrolled child reports its sizeDelta as both minimum and preferred, so a tight group
    /// cannot squeeze its share. Forced expansion raises the flexible weight to at least 1, which
    /// gives even children with no opinion a part of the surplus.
    /// </summary>
    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else LayoutRebuilder.ChildSizes(child, axis, out min, out preferred, out flexible);
        if (forceExpand) flexible = Math.Max(flexible, 1f);
    }
}
