using Nubero.Engine.UI;

/// <summary>
/// With a slide animation the sheet alone moves in and out while the panel (its dim) fades; the panel itself
/// stays in place. Other animation kinds are the base panel's.
/// </summary>
public partial class CompanyPanelController
{
    /// <summary>The sliding sheet; the panel's clickable rectangle when unset.</summary>
    public RectTransform? bottomSheetRoot;

    Vector2 bottomSheetShownPosition;
    bool bottomSheetPositionCached;

    public Vector2 BottomSheetShownPosition => bottomSheetShownPosition;

    protected override void CacheComponentReferences()
    {
        base.CacheComponentReferences();
        bottomSheetRoot ??= clickableRect;
    }

    /// <summary>The sheet's shown place is read once, the first time the panel's places are.</summary>
    protected override void CachePositions()
    {
        base.CachePositions();
        CacheBottomSheetPosition();
    }

    bool UsesBottomSheet
    {
        get
        {
            bottomSheetRoot ??= clickableRect;
            return bottomSheetRoot != null && panelRect != null && bottomSheetRoot != panelRect && animationType is PanelAnimationType.SlideFromRight
                or PanelAnimationType.SlideFromLeft or PanelAnimationType.SlideFromTop or PanelAnimationType.SlideFromBottom;
        }
    }

    Vector2 BottomSheetHiddenPosition()
    {
        float d = Math.Abs(offscreenDistance);
        return bottomSheetShownPosition + animationType switch
        {
            PanelAnimationType.SlideFromRight => new Vector2(d, 0f),
            PanelAnimationType.SlideFromLeft => new Vector2(-d, 0f),
            PanelAnimationType.SlideFromTop => new Vector2(0f, d),
            _ => new Vector2(0f, -d),
        };
    }

    void CacheBottomSheetPosition()
    {
        if (bottomSheetPositionCached || bottomSheetRoot == null) return;
        bottomSheetShownPosition = bottomSheetRoot.anchoredPosition;
        bottomSheetPositionCached = true;
    }

    /// <summary>Stops the sheet's tweens and starts the panel's active sequence for the next slide.</summary>
    Sequence StartSheetSequence(out RectTransform sheet)
    {
        CacheBottomSheetPosition();
        sheet = bottomSheetRoot!;
        Tween.Kill(sheet);
        var seq = Tween.Sequence(panelRect);
        activeSequence = seq;
        return seq;
    }

    protected override void PlayShowAnimation()
    {
        if (!UsesBottomSheet)
        {
            base.PlayShowAnimation();
            return;
        }
        var seq = StartSheetSequence(out var sheet);
        panelRect!.anchoredPosition = cachedShownPos;
        sheet.anchoredPosition = BottomSheetHiddenPosition();
        if (panelCg != null)
        {
            panelCg.alpha = 0f;
            panelCg.blocksRaycasts = panelCg.interactable = true;
            var cg = panelCg;
            seq.Join(Tween.To(() => cg.alpha, a => cg.alpha = a, 1f, tweenDuration, cg).SetEase(tweenEase));
        }
        seq.Join(Tween.To(() => sheet.anchoredPosition, p => sheet.anchoredPosition = p, bottomSheetShownPosition, tweenDuration, sheet).SetEase(tweenEase));
        seq.OnComplete(OnShowAnimationComplete);
    }

    protected override void PlayHideAnimation()
    {
        if (!UsesBottomSheet)
        {
            base.PlayHideAnimation();
            return;
        }
        var seq = StartSheetSequence(out var sheet);
        if (panelCg != null)
        {
            var cg = panelCg;
            seq.Join(Tween.To(() => cg.alpha, a => cg.alpha = a, 0f, tweenDuration, cg).SetEase(tweenEase));
        }
        seq.Join(Tween.To(() => sheet.anchoredPosition, p => sheet.anchoredPosition = p, BottomSheetHiddenPosition(), tweenDuration, sheet).SetEase(tweenEase));
        seq.OnComplete(OnHideAnimationComplete);
    }
}
