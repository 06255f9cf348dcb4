/*
 * Runs a tabbed page whose buttons, pages and texts are matched by index. Start wires the buttons
 * and shows the first page without animation; later changes go through SelectTab, which fades the
 * pages, moves the indicator and recolours the text. A request made before Start waits in a
 * pending index. While enabled, the page is registered with the edge-swipe controller, and the
 * close button, back navigation and a committed drag all end in the same close method.
 */
using Nubero.Engine.UI;

/// <summary>
/// The collection page: a row of tab buttons with a moving indicator over a stack of fading pages (badges,
/// characters, games and two pages still to come). It slides in from the right when its object is activated,
/// closes with its close button, the back key or a swipe from the left edge, and can be asked to open on the
/// first page that lists owned props.
/// </summary>
public class FavoritesUI : MonoBehaviour, INavigationBackHandler
{
    public const int DefaultTabIndex = 1;
    public const string DevelopingTip = "功能正在开发中～";

    public Button[] tabButtons = Array.Empty<Button>();
    public RectTransform? indicator;
    public TabBase[] pages = Array.Empty<TabBase>();
    public float indicatorMoveDuration = 0.3f;
    public float pageFadeDuration = 0.25f;
    public int currentIndex = 1;
    /// <summary>
    /// -1 means that no tab was asked for; Start reads it once and clears it.
    /// </summary>
    public int pendingTabIndex = -1;
    /// <summary>
    /// Set in Start after the pages are ready, so it tells whether a tab can be selected directly
    /// or must be left pending.
    /// </summary>
    public bool initialized;
    public bool isClosing;
    public Button? closeBtn;
    public UISlideInFromRight? slideInFromRight;
    public Color normalTextColor = new(1f, 1f, 1f, 1f);
    public Color selectedTextColor = new(1f, 0.8f, 0.2f, 1f);
    public RichText?[] tabTexts = Array.Empty<RichText?>();
    public RichText? lastSelectedText;
    public readonly SlideDragBackSession dragBackSession = new();
    public bool enableEdgeSwipeBack = true;
    public int backPriority = 200;
    /// <summary>
    /// A positive value overrides the slide's own offset; zero or less means it is worked out.
    /// </summary>
    public float offscreenDistance;

    protected override void OnEnable()
    {
        // Closing leaves this flag set, so it is cleared here or a reopened page could not be
        // closed.
        isClosing = false;
        var controller = EdgeSwipeBackController.Instance;
        if (controller != null) controller.Register(this);
        // OnEnable runs before Start the first time, when the pages are not set up yet; InitPages
        // shows the page then, and this line does so on later openings.
        if (initialized) pages[currentIndex].Show();
    }

    protected override void OnDisable()
    {
        // A normal close has already unregistered and reset the preview, so both also run a second
        // time here. This covers the object being deactivated by other means.
        var controller = EdgeSwipeBackController.Instance;
        if (controller != null) controller.Unregister(this);
        ResetCharacterPreview();
    }

    protected override void Start()
    {
        tabTexts = new RichText?[tabButtons.Length];
        for (int i = 0; i < tabButtons.Length; i++)
        {
            tabTexts[i] = tabButtons[i].GetComponentInChildren<RichText>(true);
            // Each listener needs its own copy; capturing i itself would make every button report
            // the final value, tabButtons.Length.
            int index = i;
            tabButtons[i].onClick.AddListener(() => OnTabClicked(index));
        }
        int requested = pendingTabIndex;
        pendingTabIndex = -1;
        InitPages(requested < 0 ? DefaultTabIndex : requested);
        initialized = true;
        if (closeBtn != null) closeBtn.onClick.AddListener(OnCloseBtnClicked);
        ApplyInitialTabVisuals();
    }

    void InitPages(int initialIndex)
    {
        // Needs at least one page. An index outside the range is pulled to the nearest end: with
        // five pages, 7 becomes 4.
        currentIndex = Math.Clamp(initialIndex, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            page.EnsureCanvasGroup().alpha = i == currentIndex ? 1f : 0f;
            page.gameObject.SetActive(i == currentIndex);
        }
        pages[currentIndex].Show();
    }

    void ApplyInitialTabVisuals()
    {
        foreach (var text in tabTexts)
            if (text != null) text.color = normalTextColor;
        lastSelectedText = null;
        if (currentIndex < tabTexts.Length && tabTexts[currentIndex] is { } selected)
        {
            selected.color = selectedTextColor;
            lastSelectedText = selected;
        }
        // The indicator jumps straight to its tab here, and only in x; its height and depth stay
        // as laid out.
        if (indicator != null && currentIndex < tabButtons.Length && tabButtons[currentIndex] != null)
        {
            var p = indicator.position;
            indicator.position = new Vector3(tabButtons[currentIndex].transform.position.X, p.Y, p.Z);
        }
    }

    public void OnTabClicked(int index)
    {
        // These two tabs show the tip and leave the current page, indicator and colours alone. The
        // check is made for clicks only, not in SelectTab.
        if (index == 3 || index == 4)
        {
            TipsManager.Show(DevelopingTip);
            return;
        }
        SelectTab(index);
    }

    public void SelectTab(int index)
    {
        if (index < 0 || index >= pages.Length || pages[index] == null) return;
        // Selecting the open tab shows its page again without a fade, since old and new page would
        // be the same.
        if (index == currentIndex)
        {
            pages[index].Show();
            return;
        }
        // Must run before currentIndex is changed below, because it still needs the old index for
        // the page that fades out.
        AnimatePageChange(currentIndex, index);
        if (index < tabButtons.Length && tabButtons[index] != null) MoveIndicatorToButton((RectTransform)tabButtons[index].transform);
        currentIndex = index;
        UpdateTabTextColor(index);
    }

    void AnimatePageChange(int oldIndex, int newIndex)
    {
        TabPageFader.Change(pages[oldIndex], pages[newIndex], pageFadeDuration, page => page.gameObject.SetActive(false));
    }

    void MoveIndicatorToButton(RectTransform target)
    {
        if (indicator == null) return;
        // A running move is brought to its end and then removed, so two tweens never pull at the
        // indicator and the new one starts from a tab's position.
        Tween.Complete(indicator);
        Tween.Kill(indicator);
        var marker = indicator;
        Tween.To(() => marker.position.X, x => marker.position = new Vector3(x, marker.position.Y, marker.position.Z),
            target.position.X, indicatorMoveDuration, marker).SetEase(Ease.OutCubic);
    }

    void UpdateTabTextColor(int index)
    {
        // The old text is reset first. If the new tab has no text, no tab stays highlighted.
        if (lastSelectedText != null) lastSelectedText.color = normalTextColor;
        if (index < tabTexts.Length && tabTexts[index] is { } text)
        {
            text.color = selectedTextColor;
            lastSelectedText = text;
        }
    }

    /// <summary>Opens the page on its first page of owned props (badges, else characters or games).</summary>
    public void OpenOwnedPropTab()
    {
        int index = FindOwnedPropTabIndex();
        if (index < 0)
        {
            Debug.LogWarning("[FavoritesUI] No owned-prop tab is available.");
            return;
        }
        // Stored before activation so that a Start still to come picks it up. If the page is
        // already initialized, it is cleared again and the tab is selected directly.
        pendingTabIndex = index;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (initialized)
        {
            pendingTabIndex = -1;
            SelectTab(index);
        }
    }

    int FindOwnedPropTabIndex()
    {
        // A badge page wins wherever it stands; only without one does the first character or game
        // page count. Character, badge, game gives 1, while character, game gives 0.
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] is BadgeTab) return i;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] is CharacterTab or GameTab) return i;
        return -1;
    }

    public void OnCloseBtnClicked()
    {
        // Ignores repeated requests while the page slides out.
        if (isClosing) return;
        isClosing = true;
        var controller = EdgeSwipeBackController.Instance;
        // Unregistered before the slide, so the controller no longer has this page as a handler
        // while it leaves.
        if (controller != null) controller.Unregister(this);
        ResetCharacterPreview();
        if (slideInFromRight == null)
        {
            gameObject.SetActive(false);
            return;
        }
        slideInFromRight.PlaySlideOut(() => gameObject.SetActive(false));
    }

    void ResetCharacterPreview()
    {
        // Inactive children are searched too, since pages other than the current one are switched
        // off.
        var tab = GetComponentInChildren<CharacterTab>(true);
        if (tab != null) tab.ResetCharacterPreviewState();
    }

    public float ResolveOffscreenDistance()
    {
        // With no override set, a slide offset of 1200 gives 1200; without a slide component the
        // screen width is used.
        if (offscreenDistance > 0f) return offscreenDistance;
        if (slideInFromRight != null) return slideInFromRight.offsetX;
        return Screen.width;
    }

    public int BackPriority => backPriority;

    public bool IsBackHandlerActive => isActiveAndEnabled && gameObject.activeInHierarchy;

    public bool CanNavigateBack => enableEdgeSwipeBack && IsBackHandlerActive;

    public bool SupportsInteractiveDrag => enableEdgeSwipeBack && IsBackHandlerActive && GetDragTarget() != null;

    public RectTransform? GetDragTarget() => transform as RectTransform;

    public void OnBackDragBegin() => dragBackSession.Begin(GetDragTarget(), ResolveOffscreenDistance());

    public void OnBackDragUpdate(float horizontalPixels) => dragBackSession.Update(horizontalPixels);

    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        // The controller's decision arrives in committed; distance and speed are not weighed
        // again. The drag session is cleared before closing starts, while an uncommitted drag is
        // cancelled and the page stays open.
        if (committed)
        {
            dragBackSession.Clear();
            OnCloseBtnClicked();
        }
        else dragBackSession.Cancel(0.2f);
    }

    public void NavigateBack() => OnCloseBtnClicked();
}
