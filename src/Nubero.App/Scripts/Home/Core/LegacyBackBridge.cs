/*
 * Registers itself with the EdgeSwipeBackController while enabled and answers its queries from the
 * state of the back button. During a swipe, the begin, update and end calls pass to a
 * SlideDragBackSession that works on the drag target. A committed swipe and the back key both end
 * in NavigateBack, which invokes the button's click listeners.
 */
using Nubero.Engine.UI;

/// <summary>Gives an older page with a back button back navigation: the back key and the edge swipe press its button.</summary>
public sealed class LegacyBackBridge : MonoBehaviour, INavigationBackHandler
{
    public Button? backButton;
    public RectTransform? dragTarget;
    public int backPriority = NavigationBackPriority.Normal;
    public float offscreenDistance;
    public bool enableEdgeSwipeBack = true;

    readonly SlideDragBackSession _dragSession = new();
    UISlideInFromRight? _slideAnimator;

    protected override void Awake()
    {
        if (dragTarget == null) dragTarget = transform as RectTransform;
        _slideAnimator = GetComponent<UISlideInFromRight>();
        // A distance set beforehand wins; otherwise the slide-in offset is used, so the page is
        // dragged over the distance it came in by.
        if (_slideAnimator != null && offscreenDistance <= 0f) offscreenDistance = _slideAnimator.offsetX;
    }

    protected override void OnEnable() => EdgeSwipeBackController.Instance?.Register(this);

    protected override void OnDisable() => EdgeSwipeBackController.Instance?.Unregister(this);

    public int BackPriority => backPriority;

    public bool IsBackHandlerActive => isActiveAndEnabled;

    /// <summary>
    /// The controller checks this for Escape as well, so turning enableEdgeSwipeBack off disables
    /// the back key here too.
    /// </summary>
    public bool CanNavigateBack => enableEdgeSwipeBack && isActiveAndEnabled && backButton != null && backButton.interactable;

    public bool SupportsInteractiveDrag => CanNavigateBack && dragTarget != null;

    public RectTransform? GetDragTarget() => dragTarget;

    public void OnBackDragBegin() => _dragSession.Begin(dragTarget, offscreenDistance);

    public void OnBackDragUpdate(float horizontalPixels) => _dragSession.Update(horizontalPixels);

    /// <summary>
    /// A swipe that falls short is cancelled over 0.4 of the slide-in time, so 0.3 s gives 0.12 s,
    /// or over 0.2 s without an animator.
    /// </summary>
    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (committed)
        {
            // Clear before the press: its listeners may disable this page, and the resulting
            // Unregister calls back here with committed false.
            _dragSession.Clear();
            NavigateBack();
        }
        else _dragSession.Cancel(_slideAnimator != null ? 0.4f * _slideAnimator.duration : 0.2f);
    }

    public void NavigateBack() => backButton?.onClick.Invoke();

    public void Configure(Button? button, RectTransform? target)
    {
        backButton = button;
        // A null target keeps the present one, whereas a null button is stored and makes
        // CanNavigateBack false.
        if (target != null) dragTarget = target;
    }
}
