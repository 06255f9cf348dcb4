/*
 * Runs the life cycle of one screen view: Initialize first, then Open and Close as often as
 * needed, then DisposeView. Open and Close switch input on the CanvasGroup, call the presenter
 * before the view's own hook, and leave the visible change to the show and hide transitions. The
 * tweens are created with the view as their owner, so a new transition can first kill whatever the
 * previous one left running. Subclasses supply the logic through CreatePresenter and may override
 * the hooks.
 */
using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>
/// Base of every screen-framework view: the root component of a template under "UI/", with its layer,
/// cache policy, blocking flag and transition, and the presenter that holds its logic.
/// </summary>
public abstract class UIView : MonoBehaviour
{
    public UILayer layer = UILayer.Page;
    public UICachePolicy cachePolicy = UICachePolicy.DestroyOnClose;
    public bool blocksInput = true;
    public UITransitionType transitionType = UITransitionType.Fade;

    protected CanvasGroup canvasGroup = null!;
    protected UIPresenter? presenter;
    /// <summary>
    /// Copied from transitionType in Initialize. The transitions read this copy, so setting the
    /// public field afterwards does not affect them.
    /// </summary>
    protected UITransitionType transition;
    protected float transitionDuration;
    protected Vector2 shownPosition;
    bool initialized;

    public UILayer Layer => layer;
    public UICachePolicy CachePolicy => cachePolicy;
    public bool BlocksInput => blocksInput;

    /// <summary>The view is shown over the pages (an open popup or overlay): the back key leaves the page under it.</summary>
    public virtual bool ShowsOverPages => layer is UILayer.Popup or UILayer.Overlay;

    /// <summary>The view's presenter; null before initialisation and after disposal.</summary>
    public UIPresenter? Presenter => presenter;

    protected abstract UIPresenter CreatePresenter();

    protected virtual void OnCreate() { }

    protected virtual void OnOpen() { }

    protected virtual void OnClose() { }

    /// <summary>
    /// Must run before Open or Close, which use canvasGroup without a null check. A repeated call
    /// returns at once and keeps the first service and duration.
    /// </summary>
    public void Initialize(IUIService service, float duration)
    {
        if (initialized) return;
        transitionDuration = duration;
        transition = transitionType;
        initialized = true;
        canvasGroup = GetComponent<CanvasGroup>()!;
        // Taken before any transition moves the root, so slides always have the same resting place
        // to return to, even when one is interrupted halfway.
        shownPosition = ((RectTransform)transform).anchoredPosition;
        var made = CreatePresenter();
        if (made == null) throw new InvalidOperationException(GetType().Name + " 未创建 Presenter。");
        presenter = made;
        presenter.Initialize(this, service);
        // The presenter is already initialised here, so an override of OnCreate can use it.
        OnCreate();
        GameFontSwitcher.ApplyTo(this);
    }

    /// <summary>
    /// Activates the object and raises it above its siblings before the transition starts. Null
    /// args reach the presenter as EmptyUIArgs.Instance.
    /// </summary>
    public void Open(IUIArgs? args)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
        PlayShowTransition();
        presenter?.OnOpen(args ?? EmptyUIArgs.Instance);
        OnOpen();
        GameFontSwitcher.ApplyTo(this);
    }

    /// <summary>
    /// Input goes off first, so the view takes no taps while it animates away. The close hooks run
    /// while the object is still active; deactivation waits for the end of the hide transition.
    /// </summary>
    public void Close(Action? completed)
    {
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
        presenter?.OnClose();
        OnClose();
        PlayHideTransition(() =>
        {
            // Only the deactivation depends on this check; completed is invoked even if the view
            // is gone by then.
            if (this != null) gameObject.SetActive(false);
            completed?.Invoke();
        });
    }

    /// <summary>
    /// Clearing the field makes a second call do nothing.
    /// </summary>
    public void DisposeView()
    {
        if (presenter == null) return;
        presenter.Dispose();
        presenter = null;
    }

    public void PlayShowTransition()
    {
        Tween.Kill(this);
        var rt = (RectTransform)transform;
        switch (transition)
        {
            case UITransitionType.None:
                SetAlpha(1f);
                transform.localScale = Vector3.One;
                break;
            case UITransitionType.Fade:
                SetAlpha(0f);
                transform.localScale = Vector3.One;
                FadeTo(1f);
                break;
            case UITransitionType.ScaleAndFade:
            {
                SetAlpha(0f);
                transform.localScale = new Vector3(0.92f, 0.92f, 0.92f);
                var seq = Tween.Sequence(this);
                // Grows from 0.92 to full size, and OutBack carries it slightly past 1 before it
                // settles. The joined fade runs alongside.
                seq.Append(Tween.To(() => transform.localScale, v => transform.localScale = v, Vector3.One, transitionDuration, this).SetEase(Ease.OutBack));
                seq.Join(FadeTo(1f));
                break;
            }
            case UITransitionType.SlideFromRight:
            case UITransitionType.SlideFromLeft:
            {
                SetAlpha(0f);
                float dir = transition == UITransitionType.SlideFromRight ? 1f : -1f;
                // Starts 120 units to the side and eases back: with a resting x of 0,
                // SlideFromRight runs from 120 to 0 and SlideFromLeft from -120 to 0.
                rt.anchoredPosition = shownPosition + new Vector2(120f * dir, 0f);
                var seq = Tween.Sequence(this);
                seq.Append(Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, shownPosition, transitionDuration, this).SetEase(Ease.OutCubic));
                seq.Join(FadeTo(1f));
                break;
            }
        }
    }

    public void PlayHideTransition(Action completed)
    {
        Tween.Kill(this);
        var rt = (RectTransform)transform;
        switch (transition)
        {
            case UITransitionType.Fade:
            case UITransitionType.ScaleAndFade:
                // ScaleAndFade only fades on the way out; its scale is set again at the next show.
                FadeTo(0f).OnComplete(completed);
                break;
            case UITransitionType.SlideFromRight:
            case UITransitionType.SlideFromLeft:
            {
                float dir = transition == UITransitionType.SlideFromRight ? 1f : -1f;
                // Leaves by the side it came from, without fading, so the distance must clear the
                // whole screen.
                var target = shownPosition + new Vector2(SlideOutDistance(rt) * dir, 0f);
                Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, target, transitionDuration, this)
                    .SetEase(Ease.InCubic).OnComplete(completed);
                break;
            }
            default:
                // With None, completed runs before this method returns, so Close has already
                // deactivated the view when it returns.
                completed();
                break;
        }
    }

    /// <summary>
    /// Takes the widest of the view, the screen and the root canvas, plus 32 to spare. A 750 wide
    /// view and canvas on a 1080 wide screen give 1112.
    /// </summary>
    float SlideOutDistance(RectTransform rt)
    {
        float d = Math.Max(rt.rect.width, Screen.width) + 32f;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            float canvasWidth = canvas.rootCanvas.rectTransform.rect.width;
            d = Math.Max(d, canvasWidth + 32f);
        }
        return d;
    }

    Tween FadeTo(float end)
    {
        var group = canvasGroup;
        return Tween.To(() => group.alpha, v => group.alpha = v, end, transitionDuration, this);
    }

    void SetAlpha(float a)
    {
        canvasGroup.alpha = a;
    }
}
