using Nubero.Engine.UI;

/// <summary>
/// A page of the collection book: it fades in when shown and fades out, then deactivates, when hidden. Pages
/// override <see cref="Show"/> to reload their data and call this one first.
/// </summary>
public abstract class TabBase : MonoBehaviour
{
    public float fadeDuration = 0.25f;
    public CanvasGroup? canvasGroup;

    protected override void Awake() => TakeCanvasGroup();

    CanvasGroup TakeCanvasGroup() => canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    /// <summary>
    /// The page's canvas group; a page not yet woken (its object never active) takes it here, as waking would.
    /// </summary>
    public CanvasGroup EnsureCanvasGroup() => canvasGroup != null ? canvasGroup : TakeCanvasGroup();

    public virtual void Show()
    {
        gameObject.SetActive(true);
        var group = EnsureCanvasGroup();
        group.alpha = 0f;
        group.TweenFade(1f, fadeDuration).SetEase(Ease.OutCubic);
    }

    public virtual void Hide()
    {
        var group = EnsureCanvasGroup();
        group.TweenFade(0f, fadeDuration).SetEase(Ease.OutCubic).OnComplete(() => gameObject.SetActive(false));
    }
}
