/*
 * Stores fixed layout sizes, a priority and an opt-out flag for one object, and serves them
 * through the layout interfaces. Each setter marks the rect for rebuild only when its value
 * differs, so assigning the same number costs no layout. Enabling, disabling and changing parent
 * also mark it.
 */
namespace Nubero.Engine.UI;

/// <summary>Overrides the layout sizes of its object (values below 0 leave them to others).</summary>
[RequireComponent(typeof(RectTransform))]
public class LayoutElement : MonoBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] bool ignore;
    [SerializeField] float minW = -1f, minH = -1f, prefW = -1f, prefH = -1f, flexW = -1f, flexH = -1f;
    [SerializeField] int priority = 1;

    public virtual bool ignoreLayout { get => ignore; set { if (ignore != value) { ignore = value; SetDirty(); } } }
    public virtual float minWidth { get => minW; set { if (minW != value) { minW = value; SetDirty(); } } }
    public virtual float minHeight { get => minH; set { if (minH != value) { minH = value; SetDirty(); } } }
    public virtual float preferredWidth { get => prefW; set { if (prefW != value) { prefW = value; SetDirty(); } } }
    public virtual float preferredHeight { get => prefH; set { if (prefH != value) { prefH = value; SetDirty(); } } }
    public virtual float flexibleWidth { get => flexW; set { if (flexW != value) { flexW = value; SetDirty(); } } }
    public virtual float flexibleHeight { get => flexH; set { if (flexH != value) { flexH = value; SetDirty(); } } }
    public virtual int layoutPriority { get => priority; set { if (priority != value) { priority = value; SetDirty(); } } }

    /// <summary>
    /// Both calculations are empty because the sizes are stored values with nothing to work out.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    protected override void OnTransformParentChanged() => SetDirty();

    protected void SetDirty()
    {
        // The second test covers a component that is disabled on an object still active, whose
        // layout must drop these values. If neither holds, nothing is marked.
        if (isActiveAndEnabled || ownerOrNull is { activeInHierarchy: true })
            LayoutRebuilder.MarkLayoutForRebuild((RectTransform)transform);
    }
}
