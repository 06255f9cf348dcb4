using Nubero.Engine.UI;

/// <summary>The tip bubble: a message on a rounded pill that fades in and out as a whole.</summary>
public sealed class CommonTipItem : MonoBehaviour
{
    public RichText? tipText;
    public CanvasGroup? canvasGroup;
    RectTransform? _rect;

    internal RectTransform? Rect => _rect;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        _rect = transform as RectTransform;
    }
}
