/*
 * Resizes a rect from a stored width-to-height ratio, reacting to events instead of the layout
 * passes. Enabling, a change of dimensions, a new parent and both setters lead to UpdateRect,
 * which does nothing while the component is inactive. The mode decides whether one side is derived
 * from the other or the rect is stretched over its parent and corrected.
 */
namespace Nubero.Engine.UI;

/// <summary>Keeps its rect at an aspect ratio: one side drives the other, or it fits inside / covers the parent.</summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public class AspectRatioFitter : MonoBehaviour, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    [SerializeField] AspectMode mode = AspectMode.None;
    [SerializeField] float ratio = 1f;
    /// <summary>
    /// Set while UpdateRect writes sizes, so a dimension change raised by its own write returns at
    /// once instead of recursing.
    /// </summary>
    bool updating;

    public AspectMode aspectMode { get => mode; set { mode = value; UpdateRect(); } }

    /// <summary>Width divided by height.</summary>
    public float aspectRatio
    {
        get => ratio;
        set
        {
            // The negated test also catches NaN, which a plain value <= 0 would let through; a
            // rejected value leaves the old ratio and rect in place.
            if (!(value > 0f) || float.IsInfinity(value)) { Debug.LogError($"[AspectRatioFitter] 无效的宽高比 {value}"); return; }
            ratio = value;
            UpdateRect();
        }
    }

    RectTransform rectTransform => (RectTransform)transform;

    public virtual void SetLayoutHorizontal() { }
    public virtual void SetLayoutVertical() { }

    protected override void OnEnable() => UpdateRect();
    protected override void OnRectTransformDimensionsChange() => UpdateRect();
    protected override void OnTransformParentChanged() => UpdateRect();

    /// <summary>Applies the ratio now.</summary>
    public void UpdateRect()
    {
        if (updating || !isActiveAndEnabled) return;
        updating = true;
        try
        {
            var rt = rectTransform;
            switch (mode)
            {
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / ratio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * ratio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    {
                        var parentSize = rt.parent is RectTransform p ? p.rect.size : Vector2.Zero;
                        var sd = Vector2.Zero;
                        // For a 400x100 parent and ratio 2, wide is true (200 < 400). FitInParent
                        // then gives sd.X = -200, a 200x100 rect; EnvelopeParent gives sd.Y = 100,
                        // a 400x200 rect.
                        bool wide = parentSize.Y * ratio < parentSize.X;
                        if (wide ^ (mode == AspectMode.FitInParent)) sd.Y = parentSize.X / ratio - parentSize.Y;
                        else sd.X = parentSize.Y * ratio - parentSize.X;
                        rt.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, sd);
                        break;
                    }
            }
        }
        finally { updating = false; }
    }
}
