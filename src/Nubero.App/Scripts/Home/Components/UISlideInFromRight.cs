using Nubero.Engine.UI;

/// <summary>Slides a page in from the right when it is enabled and out again on request.</summary>
public class UISlideInFromRight : MonoBehaviour
{
    public float duration = 0.5f;
    public float offsetX = 800f;
    public bool playOnEnable = true;

    RectTransform? rect;
    Vector2 endPos, startPos;

    protected override void Awake()
    {
        rect = (RectTransform)transform;
        endPos = rect.anchoredPosition;
        startPos = endPos + new Vector2(offsetX, 0f);
    }

    protected override void OnEnable()
    {
        if (playOnEnable) PlaySlideIn();
    }

    public void PlaySlideIn()
    {
        ResetToStartPosition();
        var r = rect!;
        Tween.To(() => r.anchoredPosition, v => r.anchoredPosition = v, endPos, duration, r).SetEase(Ease.OutCubic);
    }

    public void ResetToStartPosition()
    {
        rect!.anchoredPosition = startPos;
    }

    /// <summary>Slides out to the right; the caller closes or deactivates the page in <paramref name="onComplete"/>.</summary>
    public void PlaySlideOut(Action? onComplete = null)
    {
        var r = rect!;
        Tween.To(() => r.anchoredPosition, v => r.anchoredPosition = v, startPos, duration, r)
            .SetEase(Ease.InCubic)
            .OnComplete(() => onComplete?.Invoke());
    }
}
