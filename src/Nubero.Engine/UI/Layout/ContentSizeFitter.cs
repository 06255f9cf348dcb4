/*
 * Sets its own rect, one axis at a time, to the minimum or preferred size that LayoutUtility
 * reports. Changes to a fit mode, enabling, disabling and dimension changes only mark the rect for
 * rebuild; the sizing happens when layout calls SetLayoutHorizontal and then SetLayoutVertical.
 */
namespace Nubero.Engine.UI;

/// <summary>Sizes its own rect to the minimum or preferred size of its layout elements.</summary>
[RequireComponent(typeof(RectTransform))]
public class ContentSizeFitter : MonoBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [SerializeField] FitMode horizontal = FitMode.Unconstrained;
    [SerializeField] FitMode vertical = FitMode.Unconstrained;

    public FitMode horizontalFit { get => horizontal; set { if (horizontal != value) { horizontal = value; SetDirty(); } } }
    public FitMode verticalFit { get => vertical; set { if (vertical != value) { vertical = value; SetDirty(); } } }

    RectTransform rectTransform => (RectTransform)transform;

    public virtual void SetLayoutHorizontal() => Fit(0);
    public virtual void SetLayoutVertical() => Fit(1);

    /// <summary>
    /// Axis 0 is width and 1 is height, matching the cast to RectTransform.Axis; Unconstrained
    /// leaves that side as it stands.
    /// </summary>
    void Fit(int axis)
    {
        var mode = axis == 0 ? horizontal : vertical;
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected void SetDirty()
    {
        // Tests the object and not the component, so switching off only this component still marks
        // a rebuild.
        if (ownerOrNull is { activeInHierarchy: true }) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
