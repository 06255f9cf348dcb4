using Nubero.Engine.UI;

/// <summary>
/// Where and how a rect stood (parent, sibling index, anchors, pivot, position, size delta, corner offsets),
/// put back exactly later. Writes are skipped when a value would not change, so restoring an unmoved rect
/// triggers no layout rebuild.
/// </summary>
public readonly record struct RectLayoutSnapshot(
    Transform? Parent, int SiblingIndex, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot,
    Vector2 AnchoredPosition, Vector2 SizeDelta, Vector2 OffsetMin, Vector2 OffsetMax)
{
    public static RectLayoutSnapshot Capture(RectTransform rt) => new(
        rt.parent, rt.GetSiblingIndex(), rt.anchorMin, rt.anchorMax, rt.pivot,
        rt.anchoredPosition, rt.sizeDelta, rt.offsetMin, rt.offsetMax);

    /// <summary>Writes the rect values back (parent first when <paramref name="reparent"/> and it still exists).</summary>
    public void Restore(RectTransform rt, bool reparent, bool offsets)
    {
        if (reparent && Parent != null && rt.parent != Parent)
        {
            rt.SetParent(Parent, false);
            rt.SetSiblingIndex(Math.Clamp(SiblingIndex, 0, Math.Max(0, Parent.childCount - 1)));
        }
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot;
        ChatLayoutMath.SetAnchoredPosition(rt, AnchoredPosition);
        ChatLayoutMath.SetSizeDelta(rt, SizeDelta);
        if (!offsets) return;
        ChatLayoutMath.SetOffsetMin(rt, OffsetMin);
        ChatLayoutMath.SetOffsetMax(rt, OffsetMax);
    }
}
