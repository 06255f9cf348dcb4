/*
 * Runs the open and close life of one home panel. Initialize caches the root's rect and canvas
 * group, fixes the shown position and hides the panel. Show and Hide then flip isOpen at once and
 * let a tween sequence catch up, with Hide leaving the root active until the closing animation is
 * done. Show, Hide and a committed swipe first kill the running tweens, so two animations do not
 * fight over the panel. Back navigation is registered in Show and given up on closing; a committed
 * swipe closes through CompleteDragNavigateBack instead of Hide.
 */
using Nubero.Engine.UI;

/// <summary>
/// Base of every home panel: a subtree of the home UI that stays in the scene, shown by activating its root and
/// animating it in, hidden by animating it out and deactivating the root. Each panel answers outside taps and back
/// navigation on its own behalf.
/// </summary>
public class UIPanel : MonoBehaviour, IPanelClickHandler, INavigationBackHandler
{
    /// <summary>
    /// Also a lookup key: the manager enters the panel under this name besides its fixed key.
    /// </summary>
    public string panelName = "Panel";
    public GameObject? panelRoot;
    public PanelAnimationType animationType = PanelAnimationType.SlideFromRight;
    public float tweenDuration = 0.3f;
    public Ease tweenEase = Ease.OutCubic;
    /// <summary>
    /// Used as the shown position only when shownAnchor is null and autoDetectShownPos is off.
    /// </summary>
    public Vector2 shownPosition = Vector2.Zero;
    public RectTransform? shownAnchor;
    public Vector2 hiddenPosition = new(1200f, 0f);
    public bool overrideHiddenPosition;
    /// <summary>
    /// Slides use its absolute value. The drag session takes it as the longest drag and, at zero or
    /// below, works out a distance from the canvas and the screen instead.
    /// </summary>
    public float offscreenDistance = 1200f;
    public bool autoDetectShownPos = true;
    public bool closeOthersOnShow = true;
    public bool hideBottomUIOnShow;
    public bool closeOnOutsideClick = true;
    public bool isSideMenu;
    public RectTransform? clickableRect;
    public int clickPriority = PanelClickPriority.Normal;
    public bool exclusiveClickHandling;
    public bool enableEdgeSwipeBack = true;

    protected RectTransform? panelRect;
    protected CanvasGroup? panelCg;
    protected UIPanelManager? manager;
    /// <summary>
    /// Fixed once by CachePositions; a slide in ends here, and a finished hide animation puts the
    /// panel back here.
    /// </summary>
    protected Vector2 cachedShownPos;
    protected Vector2 computedHiddenPos;
    protected bool positionsCached;
    /// <summary>
    /// Changes at the start of an animation, not at its end: a panel still sliding out already
    /// counts as closed.
    /// </summary>
    protected bool isOpen;
    protected Sequence? activeSequence;
    protected readonly SlideDragBackSession dragSession = new();
    /// <summary>
    /// Raised when a committed swipe starts its closing slide and lowered when that slide
    /// completes.
    /// </summary>
    protected bool dragBackClosing;

    public bool IsOpen => isOpen;
    public string PanelName => panelName;

    internal RectTransform? PanelRect => panelRect;
    internal CanvasGroup? PanelCanvasGroup => panelCg;
    internal Vector2 CachedShownPosition => cachedShownPos;
    internal bool IsDragBackClosing => dragBackClosing;

    public virtual void Initialize(UIPanelManager? panelManager)
    {
        manager = panelManager;
        if (panelRoot == null)
        {
            Debug.LogError("[UIPanel] " + panelName + " - panelRoot 未绑定！");
            return;
        }
        // References come first, since both the position cache and SetToHiddenState give up
        // without panelRect. The positionsCached test keeps the first reading when the manager
        // sets the same panel up again under another key.
        CacheComponentReferences();
        if (panelRect != null && !positionsCached) CachePositions();
        SetToHiddenState();
    }

    protected virtual void CacheComponentReferences()
    {
        if (panelRoot == null) return;
        panelRect = panelRoot.transform as RectTransform;
        if (panelRect == null) return;
        panelCg = panelRoot.GetComponent<CanvasGroup>() ?? panelRoot.AddComponent<CanvasGroup>();
    }

    protected virtual void CachePositions()
    {
        if (panelRect == null || positionsCached) return;
        // The anchor wins, then the position the panel has at this moment, then the typed-in
        // value. This must run before a slide moves the panel, or the detection would record a
        // displaced position.
        if (shownAnchor != null) cachedShownPos = shownAnchor.anchoredPosition;
        else if (autoDetectShownPos) cachedShownPos = panelRect.anchoredPosition;
        else cachedShownPos = shownPosition;
        computedHiddenPos = ComputeHiddenPosition();
        positionsCached = true;
    }

    /// <summary>Where the panel waits while hidden; computed afresh at every slide so setting changes take effect.</summary>
    protected Vector2 ComputeHiddenPosition()
    {
        if (overrideHiddenPosition) return hiddenPosition;
        // With the panel shown at (0, 0) and a distance of 1200 or -1200, SlideFromRight waits at
        // (1200, 0) and SlideFromTop at (0, 1200).
        float d = Math.Abs(offscreenDistance);
        var s = cachedShownPos;
        return animationType switch
        {
            PanelAnimationType.SlideFromRight => s + new Vector2(d, 0f),
            PanelAnimationType.SlideFromLeft => s - new Vector2(d, 0f),
            PanelAnimationType.SlideFromTop => s + new Vector2(0f, d),
            PanelAnimationType.SlideFromBottom => s - new Vector2(0f, d),
            _ => hiddenPosition,
        };
    }

    /// <summary>Hook for derived panels; the framework itself never calls it.</summary>
    protected virtual void OnOpen() { }

    /// <summary>Hook for derived panels; the framework itself never calls it.</summary>
    protected virtual void OnClose() { }

    /// <summary>
    /// Sets the closed state directly: no animation runs, back navigation is not unregistered and
    /// the bottom controls stay as they are.
    /// </summary>
    public virtual void SetToHiddenState()
    {
        if (panelRoot == null || panelRect == null) return;
        SetFader(0f, false);
        panelRoot.SetActive(false);
        isOpen = false;
    }

    public virtual void Show()
    {
        // Covers a Show before Initialize. If Initialize never ran, manager is still null, so the
        // bottom controls are not hidden.
        if (panelRect == null && panelRoot != null)
        {
            Debug.LogWarning("[UIPanel] " + panelName + " 还未初始化，尝试自动缓存引用");
            CacheComponentReferences();
            CachePositions();
        }
        if (panelRoot == null) return;
        if (isOpen)
        {
            // Already open and visible, so nothing restarts. If the root was deactivated from
            // elsewhere, the method goes on and opens the panel anew.
            if (panelRoot.activeSelf) return;
            Debug.LogWarning("[UIPanel] " + panelName + " 状态不一致！isOpen=true 但 panelRoot.activeSelf=false，强制重置状态");
        }
        isOpen = true;
        panelRoot.SetActive(true);
        panelRoot.transform.SetAsLastSibling();
        if (hideBottomUIOnShow && manager != null) manager.HideBottomUI();
        // Must come before the new sequence: an unfinished hide would otherwise complete later and
        // deactivate the root that has just been shown.
        KillRunningTweens();
        PlayShowAnimation();
        RegisterNavigationBackHandler();
    }

    public virtual void Hide()
    {
        if (!isOpen || panelRoot == null) return;
        // Set before the animation, so a second Hide returns at the check above and the panel
        // stops answering outside taps while it leaves.
        isOpen = false;
        ReleaseOnClose();
        KillRunningTweens();
        PlayHideAnimation();
    }

    public void Toggle()
    {
        if (isOpen) Hide();
        else Show();
    }

    /// <summary>
    /// Stops the recorded sequence and also loose tweens on the rect and canvas group, such as the
    /// glide back that the drag session starts when a swipe is cancelled.
    /// </summary>
    void KillRunningTweens()
    {
        activeSequence?.Kill();
        activeSequence = null;
        if (panelRect != null) Tween.Kill(panelRect);
        if (panelCg != null) Tween.Kill(panelCg);
    }

    Sequence NewSequence()
    {
        var seq = Tween.Sequence(panelRect);
        activeSequence = seq;
        return seq;
    }

    /// <summary>Closing: the panel gives up back navigation, lets taps through and brings the bottom controls back.</summary>
    void ReleaseOnClose()
    {
        UnregisterNavigationBackHandler();
        if (panelCg != null)
        {
            panelCg.blocksRaycasts = false;
            panelCg.interactable = false;
        }
        if (hideBottomUIOnShow && manager != null) manager.ShowBottomUI();
    }

    /// <summary>
    /// Alpha and input are separate arguments because a panel that fades in takes input from the
    /// start, while it is still transparent.
    /// </summary>
    void SetFader(float alpha, bool live)
    {
        if (panelCg == null) return;
        panelCg.alpha = alpha;
        panelCg.blocksRaycasts = live;
        panelCg.interactable = live;
    }

    /// <summary>
    /// Gives null without a canvas group, which JoinIf then skips. The group is also the tween's
    /// target, so KillRunningTweens can find the tween by it.
    /// </summary>
    Tweener<float>? FadeTo(float alpha, float duration, Ease ease)
    {
        if (panelCg == null) return null;
        var cg = panelCg;
        return Tween.To(() => cg.alpha, a => cg.alpha = a, alpha, duration, cg).SetEase(ease);
    }

    Tweener<Vector2>? MoveTo(Vector2 position, float duration, Ease ease)
    {
        if (panelRect == null) return null;
        var rt = panelRect;
        return Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, position, duration, rt).SetEase(ease);
    }

    Tweener<Vector3>? ScaleTo(float scale, float duration, Ease ease)
    {
        if (panelRect == null) return null;
        var rt = panelRect;
        return Tween.To(() => rt.localScale, s => rt.localScale = s, new Vector3(scale, scale, scale), duration, rt).SetEase(ease);
    }

    static void JoinIf(Sequence seq, Tween? tween)
    {
        if (tween != null) seq.Join(tween);
    }

    protected virtual void PlayShowAnimation()
    {
        var seq = NewSequence();
        switch (animationType)
        {
            case PanelAnimationType.None:
                // Nothing joins the sequence for this type, so the completion method is called
                // directly.
                SetFader(1f, true);
                OnShowAnimationComplete();
                return;
            case PanelAnimationType.SlideFromRight:
            case PanelAnimationType.SlideFromLeft:
            case PanelAnimationType.SlideFromTop:
            case PanelAnimationType.SlideFromBottom:
                PlaySlideInAnimation(seq);
                break;
            case PanelAnimationType.FadeOnly:
                PlayFadeInAnimation(seq);
                break;
            case PanelAnimationType.ScaleAndFade:
                PlayScaleAndFadeInAnimation(seq);
                break;
        }
        CompleteWith(seq, OnShowAnimationComplete);
    }

    /// <summary>From the hidden position to the shown one, fading in.</summary>
    void PlaySlideInAnimation(Sequence seq)
    {
        computedHiddenPos = ComputeHiddenPosition();
        // The start is set outright: a panel reopened halfway through its slide out jumps to the
        // hidden position and slides in from there.
        if (panelRect != null) panelRect.anchoredPosition = computedHiddenPos;
        SetFader(0f, true);
        JoinIf(seq, FadeTo(1f, tweenDuration, tweenEase));
        JoinIf(seq, MoveTo(cachedShownPos, tweenDuration, tweenEase));
    }

    /// <summary>A fade in where the panel stands.</summary>
    void PlayFadeInAnimation(Sequence seq)
    {
        SetFader(0f, true);
        JoinIf(seq, FadeTo(1f, tweenDuration, tweenEase));
    }

    /// <summary>From scale 0 to 1, fading in.</summary>
    void PlayScaleAndFadeInAnimation(Sequence seq)
    {
        if (panelRect != null) panelRect.localScale = Vector3.Zero;
        JoinIf(seq, ScaleTo(1f, tweenDuration, tweenEase));
        PlayFadeInAnimation(seq);
    }

    protected virtual void PlayHideAnimation()
    {
        var seq = NewSequence();
        switch (animationType)
        {
            case PanelAnimationType.None:
                OnHideAnimationComplete();
                return;
            case PanelAnimationType.SlideFromRight:
            case PanelAnimationType.SlideFromLeft:
            case PanelAnimationType.SlideFromTop:
            case PanelAnimationType.SlideFromBottom:
                PlaySlideOutAnimation(seq);
                break;
            case PanelAnimationType.FadeOnly:
                PlayFadeOutAnimation(seq);
                break;
            case PanelAnimationType.ScaleAndFade:
                PlayScaleAndFadeOutAnimation(seq);
                break;
        }
        CompleteWith(seq, OnHideAnimationComplete);
    }

    /// <summary>To the freshly computed hidden position, fading out.</summary>
    void PlaySlideOutAnimation(Sequence seq)
    {
        computedHiddenPos = ComputeHiddenPosition();
        JoinIf(seq, FadeTo(0f, tweenDuration, tweenEase));
        JoinIf(seq, MoveTo(computedHiddenPos, tweenDuration, tweenEase));
    }

    void PlayFadeOutAnimation(Sequence seq) => JoinIf(seq, FadeTo(0f, tweenDuration, tweenEase));

    /// <summary>To scale 0, fading out.</summary>
    void PlayScaleAndFadeOutAnimation(Sequence seq)
    {
        JoinIf(seq, ScaleTo(0f, tweenDuration, tweenEase));
        PlayFadeOutAnimation(seq);
    }

    // A killed sequence never completes, so only the one still running finishes the panel.
    static void CompleteWith(Sequence seq, Action done) => seq.OnComplete(done);

    protected virtual void OnShowAnimationComplete() => activeSequence = null;

    protected virtual void OnHideAnimationComplete()
    {
        // A slide ends at alpha 0, so the move back to the shown position is not seen.
        if (panelRect != null) panelRect.anchoredPosition = cachedShownPos;
        if (panelRoot != null) panelRoot.SetActive(false);
        activeSequence = null;
    }

    // ---- Outside taps ----

    public virtual int ClickPriority => clickPriority;

    public virtual bool ExclusiveClickHandling => exclusiveClickHandling;

    /// <summary>
    /// Returns true when the tap closed the panel. A closed panel, or one that ignores outside
    /// taps, returns false and stays as it is.
    /// </summary>
    public virtual bool HandleOutsideClick()
    {
        if (!isOpen || !closeOnOutsideClick) return false;
        Hide();
        return true;
    }

    public virtual bool IsClickInsideInteractiveArea(Vector2 screenPoint, Camera? camera)
    {
        if (!isOpen) return false;
        // clickableRect replaces the panel's own rect as the area that counts as inside.
        var area = clickableRect != null ? clickableRect : panelRect;
        return ScreenArea.Contains(area, screenPoint, camera);
    }

    // ---- Back navigation ----

    public virtual int BackPriority => clickPriority + 100;

    public virtual bool IsBackHandlerActive => isOpen;

    /// <summary>
    /// A side menu does not go back by swipe, though IsBackHandlerActive is still true for it while
    /// it is open.
    /// </summary>
    public virtual bool CanNavigateBack => enableEdgeSwipeBack && isOpen && !isSideMenu;

    public virtual bool SupportsInteractiveDrag => CanNavigateBack && SupportsHorizontalDragBack() && GetDragTarget() != null;

    public virtual RectTransform? GetDragTarget() => panelRect;

    public virtual void OnBackDragBegin() => dragSession.Begin(GetDragTarget(), offscreenDistance);

    public virtual void OnBackDragUpdate(float horizontalPixels) => dragSession.Update(horizontalPixels);

    public virtual void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (!committed)
        {
            // With a tweenDuration of 0.3 s the glide back takes 0.18 s, and the session restores
            // the alpha in three quarters of that, 0.135 s.
            dragSession.Cancel(0.6f * tweenDuration);
            return;
        }
        // Clear lets go of the panel without moving it; CompleteDragNavigateBack then reads the
        // dragged position.
        dragSession.Clear();
        CompleteDragNavigateBack(horizontalPixels);
    }

    public virtual void NavigateBack() => Hide();

    /// <summary>
    /// The drag session moves a page only to the right, which is the way a SlideFromRight panel
    /// leaves.
    /// </summary>
    public virtual bool SupportsHorizontalDragBack() => animationType == PanelAnimationType.SlideFromRight;

    public virtual void RegisterNavigationBackHandler() => EdgeSwipeBackController.Instance?.Register(this);

    public virtual void UnregisterNavigationBackHandler() => EdgeSwipeBackController.Instance?.Unregister(this);

    /// <summary>Finishes a committed swipe from where the finger let go, in the share of the duration that is left.</summary>
    public virtual void CompleteDragNavigateBack(float horizontalPixels)
    {
        if (panelRoot == null || panelRect == null)
        {
            NavigateBack();
            return;
        }
        isOpen = false;
        dragBackClosing = true;
        // The same release as in Hide; only the animation that follows differs.
        ReleaseOnClose();

        var hidden = ComputeHiddenPosition();
        computedHiddenPos = hidden;
        float x = panelRect.anchoredPosition.X;
        // The share of the way still to go. Hidden at 1200, shown at 0 and let go at 300, it is
        // 900 / 1200 = 0.75, so 0.3 s becomes 0.225 s. Let go at 1150, the result would be 0.0125
        // s and the lower bound of 0.08 s applies. The divisor is at least 1, so equal positions
        // cause no division by zero.
        float share = Math.Max(hidden.X - x, 0f) / Math.Max(Math.Abs(hidden.X - cachedShownPos.X), 1f);
        float duration = Mathf.Clamp(tweenDuration * share, 0.08f, tweenDuration);

        KillRunningTweens();
        var seq = NewSequence();
        JoinIf(seq, FadeTo(0f, duration, Ease.InCubic));
        JoinIf(seq, MoveTo(hidden, duration, Ease.InCubic));
        CompleteWith(seq, () =>
        {
            dragBackClosing = false;
            OnHideAnimationComplete();
        });
    }

    protected override void OnDestroy()
    {
        // A destroyed panel must leave no handler registered and no tween writing to its rect.
        UnregisterNavigationBackHandler();
        KillRunningTweens();
    }
}
