using Nubero.Engine.UI;

/// <summary>
/// Shows and hides the settings sub pages and dialogs: a small pop from 88 % with a fade in, a shrink and fade out,
/// both on unscaled time so that they finish while the game clock is paused. A page shown again returns to the
/// place it had when first shown, also after a drag-back moved it aside.
/// </summary>
public static class SubPageAnimator
{
    public const float Duration = 0.2f;
    public static readonly Vector3 HiddenScale = new(0.88f, 0.88f, 1f);

    public static void Show(GameObject? page)
    {
        if (page == null) return;
        var group = Prepare(page);
        var placement = page.GetComponent<SubPagePlacement>() ?? page.AddComponent<SubPagePlacement>();
        placement.Restore();
        page.transform.localScale = HiddenScale;
        group.alpha = 0f;
        page.SetActive(true);
        page.transform.TweenScale(Vector3.One, Duration).SetEase(Ease.OutBack).SetUpdate(true);
        group.TweenFade(1f, Duration).SetUpdate(true);
    }

    public static void Hide(GameObject? page)
    {
        if (page == null) return;
        var group = Prepare(page);
        page.transform.TweenScale(HiddenScale, Duration).SetEase(Ease.InCubic).SetUpdate(true);
        group.TweenFade(0f, Duration).SetUpdate(true).OnComplete(() =>
        {
            if (page != null) page.SetActive(false);
        });
    }

    /// <summary>Stops the page's tweens and deactivates it at once.</summary>
    public static void HideImmediate(GameObject? page)
    {
        if (page == null || !page.activeSelf) return;
        Tween.Kill(page.transform);
        if (page.GetComponent<CanvasGroup>() is { } group) Tween.Kill(group);
        page.SetActive(false);
    }

    static CanvasGroup Prepare(GameObject page)
    {
        var group = page.GetComponent<CanvasGroup>() ?? page.AddComponent<CanvasGroup>();
        Tween.Kill(page.transform);
        Tween.Kill(group);
        return group;
    }
}
