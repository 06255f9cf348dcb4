using Nubero.Engine.UI;

/// <summary>The tip bubble: a message on a rounded pill that fades in and out as a whole.</summary>
public sealed class CommonTipItem : MonoBehaviour
{
    public RichText? tipText;
    public CanvasGroup? canvasGroup;
    RectTransform? _rect;
    bool taken;

    internal RectTransform? Rect => Take()._rect;

    /// <summary>
    /// The group on the item's own object. An item hidden before it ever woke (its tips manager hides it first)
    /// takes it here, as waking would.
    /// </summary>
    public CanvasGroup? Group => Take().canvasGroup;

    protected override void Awake() => Take();

    CommonTipItem Take()
    {
        if (taken) return this;
        taken = true;
        canvasGroup = GetComponent<CanvasGroup>();
        _rect = transform as RectTransform;
        return this;
    }
}
