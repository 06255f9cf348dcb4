using Nubero.Engine.UI;

/// <summary>The cross-fade of both collection shells: the new page shows and fades in while the old one fades out.</summary>
public static class TabPageFader
{
    /// <summary>
    /// Completes the pages' own running tweens, shows the new page, fades the old one's group to 0 (then
    /// <paramref name="onOldFaded"/>) and the new one's from 0 to 1, each over <paramref name="duration"/>.
    /// </summary>
    public static void Change(TabBase oldPage, TabBase newPage, float duration, Action<TabBase> onOldFaded)
    {
        Tween.Complete(oldPage);
        Tween.Complete(newPage);
        // A page tapped again while it still fades out keeps showing: its fade-out and the put-away at its end stop.
        Tween.Kill(new FadeOut(newPage));
        newPage.gameObject.SetActive(true);
        newPage.Show();
        oldPage.EnsureCanvasGroup().TweenFade(0f, duration).SetId(new FadeOut(oldPage)).OnComplete(() => onOldFaded(oldPage));
        var group = newPage.EnsureCanvasGroup();
        group.alpha = 0f;
        group.TweenFade(1f, duration);
    }

    /// <summary>The id of a page's fade-out, so that only that tween of its group can be stopped.</summary>
    sealed record FadeOut(TabBase Page);
}
