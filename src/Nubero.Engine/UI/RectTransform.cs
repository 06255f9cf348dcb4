namespace Nubero.Engine.UI;

/// <summary>
/// A transform placed in its parent's rectangle by anchors, pivot, anchored position and size delta.
/// <see cref="Transform.localPosition"/> stays the true local position; when the parent's rectangle
/// changes, children are moved so that their anchored positions hold.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 anchorMinV = new(0.5f, 0.5f);
    Vector2 anchorMaxV = new(0.5f, 0.5f);
    Vector2 pivotV = new(0.5f, 0.5f);
    Vector2 sizeDeltaV = new(100f, 100f);
    Rect? rectCache; // valid until this or the parent's size changes (both pass through here)

    // Layout bookkeeping (see LayoutRebuilder): the stamp of the latest change inside this subtree, when each
    // of the four rebuild steps last visited it, and the layout sizes it had then.
    internal long layoutChanged;
    internal long calcSeenX = -1, calcSeenY = -1, controlSeenX = -1, controlSeenY = -1, placedSeenX = -1, placedSeenY = -1;
    // For each of the four steps, the first child changed since the step last looked at the children.
    internal int calcKidsFromX, calcKidsFromY, controlKidsFromX, controlKidsFromY;
    internal float layoutMinX, layoutPreferredX, layoutFlexibleX, layoutMinY, layoutPreferredY, layoutFlexibleY;
    internal bool layoutIgnored;

    // The rect children counted by how they are anchored: nine kinds pinned to one point at 0, 0.5 or 1 on each
    // axis, and the rest (stretched, other points). A change of this rect can then tell at once when none of them
    // moves (a list's rows pinned to its top while it grows at the bottom). Null while no rect child joined.
    int[]? kidKinds;
    const int OtherKind = 9;
    static readonly float[] kindPoints = { 0f, 0.5f, 1f };

    RectTransform() { }

    /// <summary>Raised when any rect transform's rectangle changed size or offset (layout and masks listen).</summary>
    internal static event Action<RectTransform>? anyRectChanged;

    static Rect ParentRect(Transform? p) => p is RectTransform rt ? rt.rect : default;

    static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);

    Vector2 AnchorReference(Rect parentRect) =>
        parentRect.position + parentRect.size * Lerp(anchorMinV, anchorMaxV, pivotV);

    Rect RectIn(Vector2 parentSize)
    {
        var size = parentSize * (anchorMaxV - anchorMinV) + sizeDeltaV;
        return new Rect(-pivotV * size, size);
    }

    /// <summary>The rectangle in local space (pivot at the origin).</summary>
    public Rect rect => rectCache ??= RectIn(ParentRect(parent).size);

    public Vector2 anchorMin { get => anchorMinV; set { if (anchorMinV != value) Change(value, anchorMaxV, pivotV, sizeDeltaV); } }
    public Vector2 anchorMax { get => anchorMaxV; set { if (anchorMaxV != value) Change(anchorMinV, value, pivotV, sizeDeltaV); } }
    public Vector2 pivot { get => pivotV; set { if (pivotV != value) Change(anchorMinV, anchorMaxV, value, sizeDeltaV); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { if (sizeDeltaV != value) Change(anchorMinV, anchorMaxV, pivotV, value); } }

    public Vector2 anchoredPosition
    {
        get { var lp = localPosition; return new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect(parent)); }
        set
        {
            var p = AnchorReference(ParentRect(parent)) + value;
            var lp = localPosition;
            if (lp.X != p.X || lp.Y != p.Y) localPosition = new Vector3(p.X, p.Y, lp.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set
        {
            var p = AnchorReference(ParentRect(parent)) + new Vector2(value.X, value.Y);
            localPosition = new Vector3(p.X, p.Y, value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaV * pivotV;
        set
        {
            var offset = value - offsetMin;
            Change(anchorMinV, anchorMaxV, pivotV, sizeDeltaV - offset, anchoredPosition + offset * (Vector2.One - pivotV));
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var offset = value - offsetMax;
            Change(anchorMinV, anchorMaxV, pivotV, sizeDeltaV + offset, anchoredPosition + offset * pivotV);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect(parent).size;
        var sd = sizeDeltaV;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (anchorMaxV.X - anchorMinV.X);
        else sd.Y = size - parentSize.Y * (anchorMaxV.Y - anchorMinV.Y);
        sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var amin = anchorMinV; var amax = anchorMaxV; var sd = sizeDeltaV; var ap = anchoredPosition;
        Set(ref amin, axis, anchor); Set(ref amax, axis, anchor); Set(ref sd, axis, size);
        float piv = axis == 0 ? pivotV.X : pivotV.Y;
        Set(ref ap, axis, end ? -inset - size * (1f - piv) : inset + size * piv);
        Change(amin, amax, pivotV, sd, ap);
    }

    /// <summary>Sets anchors, size and anchored position in one step (one notification to the children).</summary>
    public void SetPlacement(Vector2 anchorMinValue, Vector2 anchorMaxValue, Vector2 anchored, Vector2 size)
    {
        if (anchorMinV == anchorMinValue && anchorMaxV == anchorMaxValue && sizeDeltaV == size)
        {
            anchoredPosition = anchored;
            return;
        }
        Change(anchorMinValue, anchorMaxValue, pivotV, size, anchored);
    }

    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Debug.LogError("[RectTransform] GetLocalCorners 需要长度为 4 的数组"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners == null || corners.Length < 4) return;
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Kept for app code: placement is always up to date here.</summary>
    public void ForceUpdateRectTransforms() { }

    // ---- Change propagation ----

    /// <summary>
    /// Takes new anchors, pivot and size keeping (or setting) the anchored position, then tells the children. The
    /// values come as arguments, not as a callback: a layout places every child of a long list on every pass.
    /// </summary>
    void Change(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta, Vector2? newAnchored = null)
    {
        var parentRect = ParentRect(parent);
        var before = RectIn(parentRect.size);
        var anchored = newAnchored ?? anchoredPosition;
        int kind = AnchorKind();
        anchorMinV = newAnchorMin;
        anchorMaxV = newAnchorMax;
        pivotV = newPivot;
        sizeDeltaV = newSizeDelta;
        Rekind(kind);
        rectCache = null;
        var p = AnchorReference(parentRect) + anchored;
        var lp = localPosition;
        if (lp.X != p.X || lp.Y != p.Y) localPosition = new Vector3(p.X, p.Y, lp.Z);
        var after = RectIn(parentRect.size);
        if (before != after) RectChanged(before, after);
        if (!LayoutRebuilder.isRebuilding) LayoutRebuilder.MarkParentLayoutDirty(this);
    }

    void RectChanged(Rect before, Rect after)
    {
        FrameDirty.Own(this);
        LayoutRebuilder.Touch(this);
        if (KidsMayMove(before, after))
        {
            var kids = children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform c) c.ParentRectChanged(before, after);
        }
        NotifyDimensions();
    }

    static int PointKind(float a) => a == 0f ? 0 : a == 0.5f ? 1 : a == 1f ? 2 : -1;

    /// <summary>
    /// 0-8 for a rect pinned to one point of its parent at 0, 0.5 or 1 on each axis (with a finite pivot, so its
    /// anchor reference is exactly that point of the parent's rect), <see cref="OtherKind"/> otherwise.
    /// </summary>
    int AnchorKind()
    {
        if (anchorMinV != anchorMaxV || !float.IsFinite(pivotV.X) || !float.IsFinite(pivotV.Y)) return OtherKind;
        int x = PointKind(anchorMinV.X), y = PointKind(anchorMinV.Y);
        return x < 0 || y < 0 ? OtherKind : x * 3 + y;
    }

    internal override void KidJoined(Transform child)
    {
        if (child is RectTransform c) (kidKinds ??= new int[OtherKind + 1])[c.AnchorKind()]++;
    }

    internal override void KidLeft(Transform child)
    {
        if (child is RectTransform c && kidKinds != null) kidKinds[c.AnchorKind()]--;
    }

    /// <summary>Keeps the parent's count of its children by anchor kind after this rect's anchors or pivot changed.</summary>
    void Rekind(int before)
    {
        int after = AnchorKind();
        if (after != before && parentOrNull is RectTransform { kidKinds: { } kinds })
        {
            kinds[before]--;
            kinds[after]++;
        }
    }

    /// <summary>
    /// False when no child can move or resize as this rect goes from <paramref name="before"/> to
    /// <paramref name="after"/>: every child is pinned to a point of it that stays put, the test each child's
    /// <see cref="ParentRectChanged"/> makes (same sums), made once per kind.
    /// </summary>
    bool KidsMayMove(Rect before, Rect after)
    {
        var kinds = kidKinds;
        if (kinds == null) return false;
        if (kinds[OtherKind] > 0) return true;
        for (int k = 0; k < OtherKind; k++)
        {
            if (kinds[k] == 0) continue;
            var point = new Vector2(kindPoints[k / 3], kindPoints[k % 3]);
            if (before.position + before.size * point != after.position + after.size * point) return true;
        }
        return false;
    }

    void ParentRectChanged(Rect oldParent, Rect newParent)
    {
        // A child pinned to one anchor point that stayed put keeps its place and size (a list's rows when the
        // list grows at the bottom).
        if (anchorMinV == anchorMaxV && AnchorReference(oldParent) == AnchorReference(newParent)) return;
        rectCache = null;
        var lp = localPosition;
        var anchored = new Vector2(lp.X, lp.Y) - AnchorReference(oldParent);
        var p = AnchorReference(newParent) + anchored;
        if (lp.X != p.X || lp.Y != p.Y) localPosition = new Vector3(p.X, p.Y, lp.Z);
        if (oldParent.size != newParent.size)
        {
            var before = RectIn(oldParent.size);
            var after = RectIn(newParent.size);
            if (before != after) RectChanged(before, after);
        }
    }

    void NotifyDimensions()
    {
        var go = ownerOrNull;
        if (go != null)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is MonoBehaviour mb && mb.enabledState)
                {
                    try { mb.InvokeOnRectTransformDimensionsChange(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
        }
        anyRectChanged?.Invoke(this);
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        rectCache = null;
        var oldRect = ParentRect(oldParent);
        var newRect = ParentRect(parent);
        if (!worldPositionStays)
        {
            // Keep the anchored placement relative to the new parent.
            var lp = localPosition;
            var anchored = new Vector2(lp.X, lp.Y) - AnchorReference(oldRect);
            var p = AnchorReference(newRect) + anchored;
            localPosition = new Vector3(p.X, p.Y, lp.Z);
        }
        var before = RectIn(oldRect.size);
        var after = RectIn(newRect.size);
        if (before != after) RectChanged(before, after);
        LayoutRebuilder.Touch(this);
        LayoutRebuilder.Touch(oldParent);
        if (oldParent is RectTransform op && !LayoutRebuilder.isRebuilding) LayoutRebuilder.MarkLayoutForRebuild(op);
        if (!LayoutRebuilder.isRebuilding) LayoutRebuilder.MarkParentLayoutDirty(this);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        LayoutRebuilder.Touch(this);
        if (!LayoutRebuilder.isRebuilding && parent is RectTransform p && p.gameObject.activeInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        rectCache = null;
        // Children were placed against no rectangle; keep their anchored placement against this one.
        var r = rect;
        foreach (var c in children)
            if (c is RectTransform rc) rc.ParentRectChanged(default, r);
    }

    internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is not RectTransform o) return;
        int kind = AnchorKind();
        anchorMinV = o.anchorMinV;
        anchorMaxV = o.anchorMaxV;
        pivotV = o.pivotV;
        Rekind(kind);
        sizeDeltaV = o.sizeDeltaV;
        rectCache = null;
        // Copies are built without a parent: store the anchored position so re-parenting restores it.
        var a = o.anchoredPosition;
        localPosition = new Vector3(a.X, a.Y, o.localPosition.Z);
    }
}
