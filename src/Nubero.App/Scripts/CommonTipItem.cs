using Nubero.Engine.UI;

/// <summary>The tip bubble: a rich-text message on a rounded pill that fades in and out as a whole.</summary>
public sealed class CommonTipItem : MonoBehaviour
{
    const float MaxTextWidth = 520f;
    const float PaddingX = 40f;
    const float PaddingY = 24f;

    public RichText? tipText;
    public CanvasGroup? canvasGroup;
    RectTransform? _rect;

    internal RectTransform? Rect => _rect;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        _rect = transform as RectTransform;
    }

    /// <summary>Sets the message and sizes the pill around it.</summary>
    public void SetMessage(string? message)
    {
        if (tipText == null) return;
        tipText.text = message ?? "";
        _rect ??= transform as RectTransform;
        if (_rect == null) return;
        var size = tipText.GetPreferredValues(tipText.text, MaxTextWidth);
        float w = Math.Min(Math.Max(size.X, 1f), MaxTextWidth);
        _rect.sizeDelta = new Vector2(w + PaddingX * 2f, Math.Max(size.Y, tipText.fontSize * 1.3f) + PaddingY * 2f);
    }
}
