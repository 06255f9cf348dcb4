/*
 * Ties a page to the back controller: the component registers itself while enabled and drops out
 * when disabled. During a swipe the drag callbacks hand the page to a SlideDragBackSession, which
 * moves it or glides it back. A committed swipe ends in the same NavigateBack that carries out any
 * other back request, so the page's own listeners do the closing and nothing here deactivates the
 * page.
 */
using Nubero.Engine.UI;

/// <summary>Back navigation for any page: the back key and the edge swipe press its button or raise its event.</summary>
public sealed class NavigationBackProvider : MonoBehaviour, INavigationBackHandler
{
    public Button? backButton;
    public UIEvent onBack = new();
    public RectTransform? dragTarget;
    public int backPriority = NavigationBackPriority.SubPage;
    public float offscreenDistance;
    public bool enableEdgeSwipeBack = true;

    readonly SlideDragBackSession _dragSession = new();

    protected override void Awake()
    {
        if (dragTarget == null) dragTarget = transform as RectTransform;
    }

    /// <summary>Editor reset: drag the page itself.</summary>
    public void Reset() => dragTarget = transform as RectTransform;

    protected override void OnEnable() => EdgeSwipeBackController.Instance?.Register(this);

    protected override void OnDisable() => EdgeSwipeBackController.Instance?.Unregister(this);

    public int BackPriority => backPriority;

    /// <summary>
    /// Stays true with the edge swipe turned off, whereas CanNavigateBack then turns false.
    /// </summary>
    public bool IsBackHandlerActive => isActiveAndEnabled;

    public bool CanNavigateBack => enableEdgeSwipeBack && isActiveAndEnabled;

    public bool SupportsInteractiveDrag => enableEdgeSwipeBack && dragTarget != null;

    public RectTransform? GetDragTarget() => dragTarget;

    public void OnBackDragBegin() => _dragSession.Begin(dragTarget, offscreenDistance);

    public void OnBackDragUpdate(float horizontalPixels) => _dragSession.Update(horizontalPixels);

    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (committed)
        {
            // Clearing leaves the page where the finger let go, so the listeners start from there.
            _dragSession.Clear();
            NavigateBack();
        }
        else _dragSession.Cancel(0.2f);
    }

    public void NavigateBack()
    {
        // onBack is raised only when no button is set.
        if (backButton != null) backButton.onClick.Invoke();
        else onBack?.Invoke();
    }

    public void Configure(Button? button, RectTransform? target, int priority)
    {
        backButton = button;
        if (target != null) dragTarget = target;
        backPriority = priority;
    }
}
