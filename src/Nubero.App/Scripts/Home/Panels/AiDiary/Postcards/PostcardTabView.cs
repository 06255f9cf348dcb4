/*
 * Displays a paged list of postcards and reports scrolling, retry, filter choices and card taps as
 * events. Initialize hooks up the controls and must come first; a presenter then calls ResetItems
 * for a new list and AppendItems for each page, and picks the visible state through the Set and
 * Show methods. Cards come from itemPool, where renderedCount marks how many are in use, and their
 * icons load in coroutines that share spriteCache. Release unhooks everything set up on the pooled
 * cards and controls, and clears the event subscribers.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The memorial book's postcard list: a pool of cards over a scroll view, loading, empty and error states with
/// a retry, a filter menu (全部, 动态, 静态), icon downloads cached per view, and the animation player. It makes
/// no paging decision: it raises events and shows what its presenter hands it.
/// </summary>
public class PostcardTabView : MonoBehaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? contentRoot;
    public PostcardCardView? itemTemplate;
    public GameObject? loadingState, emptyState, errorState;
    public RichText? errorText;
    public Button? retryButton;
    public PostcardSkeloPlayer? skeloPlayer;
    public Toggle? filterToggle;
    public GameObject? filterMenu;
    public Button? filterAllButton, filterDynamicButton, filterStaticButton;
    public RichText? filterLabel;
    public Color selectedFilterTextColor = new(1f, 166f / 255f, 45f / 255f, 1f);

    readonly List<PostcardCardView> itemPool = new();
    readonly Dictionary<string, Sprite> spriteCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Number of pool cards in use and also the index of the next one to fill; cards from this
    /// index on are spare.
    /// </summary>
    int renderedCount;
    RichText? filterAllText, filterDynamicText, filterStaticText;
    Color filterAllTextColor, filterDynamicTextColor, filterStaticTextColor;
    bool filterTextColorsCaptured;
    bool initialized;

    public PostcardFilter CurrentFilter { get; private set; }

    public event Action? LoadMoreRequested;
    public event Action? RetryRequested;
    public event Action<int, string?>? PostcardClicked;
    public event Action<PostcardFilter>? FilterChanged;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        if (itemTemplate != null)
        {
            // The template is kept hidden and serves as the source for the clones made in GetItem.
            itemTemplate.Initialize();
            itemTemplate.Clicked += HandleCardClicked;
            itemTemplate.gameObject.SetActive(false);
        }
        scrollRect?.onValueChanged.AddListener(HandleScrollChanged);
        retryButton?.onClick.AddListener(HandleRetryClicked);
        filterToggle?.onValueChanged.AddListener(HandleFilterToggleChanged);
        filterAllButton?.onClick.AddListener(HandleAllFilterClicked);
        filterDynamicButton?.onClick.AddListener(HandleDynamicFilterClicked);
        filterStaticButton?.onClick.AddListener(HandleStaticFilterClicked);
        // The normal label colours must be read before SetFilter tints the selected label; read
        // afterwards, the highlight would count as that label's normal colour.
        CaptureFilterColors();
        // Sets the starting filter without raising FilterChanged, so initializing alone requests
        // no reload.
        SetFilter(PostcardFilter.All, false);
        SetState(false, false, false);
    }

    public void Release()
    {
        if (!initialized) return;
        scrollRect?.onValueChanged.RemoveListener(HandleScrollChanged);
        retryButton?.onClick.RemoveListener(HandleRetryClicked);
        filterToggle?.onValueChanged.RemoveListener(HandleFilterToggleChanged);
        filterAllButton?.onClick.RemoveListener(HandleAllFilterClicked);
        filterDynamicButton?.onClick.RemoveListener(HandleDynamicFilterClicked);
        filterStaticButton?.onClick.RemoveListener(HandleStaticFilterClicked);
        foreach (var card in itemPool)
        {
            if (card == null) continue;
            card.Clicked -= HandleCardClicked;
            card.Release();
        }
        // Puts the normal colours back so that a later Initialize does not capture the highlight.
        RestoreFilterColors();
        itemPool.Clear();
        renderedCount = 0;
        // Drops the subscribers too, so a presenter must subscribe again after a later Initialize.
        LoadMoreRequested = null;
        RetryRequested = null;
        PostcardClicked = null;
        FilterChanged = null;
        initialized = false;
    }

    /// <summary>
    /// Hides the cards but keeps them in the pool. After 20 cards, a reset and a page of 8 rebinds
    /// cards 0 to 7, while 8 to 19 stay hidden.
    /// </summary>
    public void ResetItems()
    {
        foreach (var card in itemPool)
            if (card != null) card.gameObject.SetActive(false);
        renderedCount = 0;
        // 1 is the top of the list, 0 the bottom.
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 1f;
    }

    public void AppendItems(IReadOnlyList<PostcardData?>? items)
    {
        if (items == null) return;
        foreach (var record in items)
        {
            var card = GetItem(renderedCount);
            renderedCount++;
            // A null record still takes a card: Bind gives it id 0 and empty texts. Bind must also
            // precede LoadIcon, which compares against the IconUrl set here.
            card.Bind(record);
            card.gameObject.SetActive(true);
            StartCoroutine(LoadIcon(record?.icon, card));
        }
    }

    /// <summary>
    /// Grows the pool until the index exists, so GetItem(2) on an empty pool creates three cards.
    /// itemTemplate must be set whenever the pool has to grow.
    /// </summary>
    public PostcardCardView GetItem(int index)
    {
        while (itemPool.Count < index + 1)
        {
            var card = Instantiate(itemTemplate!.gameObject, contentRoot, false).GetComponent<PostcardCardView>()!;
            card.gameObject.name = "PostcardCard_" + itemPool.Count;
            card.Initialize();
            card.Clicked += HandleCardClicked;
            itemPool.Add(card);
        }
        return itemPool[index];
    }

    IEnumerator LoadIcon(string? url, PostcardCardView card)
    {
        if (card == null || string.IsNullOrEmpty(url)) yield break;
        if (spriteCache.TryGetValue(url, out var cached))
        {
            if (card.IconUrl == url) card.SetIcon(cached);
            yield break;
        }
        Sprite? loaded = null;
        yield return CollectionPictures.Load(url, spriteCache, (s, _) => loaded = s);
        // The card may have been rebound to another postcard during the download, so the sprite is
        // shown only if the card still expects this address.
        if (loaded != null && card != null && card.IconUrl == url) card.SetIcon(loaded);
    }

    public void SetFilter(PostcardFilter filter, bool notify)
    {
        CurrentFilter = filter;
        if (filterLabel != null) filterLabel.text = filter switch { PostcardFilter.Dynamic => "动态", PostcardFilter.Static => "静态", _ => "全部" };
        filterMenu?.SetActive(false);
        // Switches the toggle off without its event; the menu was already closed on the line
        // above.
        filterToggle?.SetIsOnWithoutNotify(false);
        ApplyFilterColors();
        // Raised last, so listeners see the new CurrentFilter and label. Choosing the current
        // filter again raises it too.
        if (notify) FilterChanged?.Invoke(filter);
    }

    void CaptureFilterColors()
    {
        filterAllText = filterAllButton?.GetComponentInChildren<RichText>(true);
        filterDynamicText = filterDynamicButton?.GetComponentInChildren<RichText>(true);
        filterStaticText = filterStaticButton?.GetComponentInChildren<RichText>(true);
        filterAllTextColor = filterAllText?.color ?? Color.white;
        filterDynamicTextColor = filterDynamicText?.color ?? Color.white;
        filterStaticTextColor = filterStaticText?.color ?? Color.white;
        filterTextColorsCaptured = true;
    }

    void ApplyFilterColors()
    {
        if (!filterTextColorsCaptured) CaptureFilterColors();
        if (filterAllText != null) filterAllText.color = CurrentFilter == PostcardFilter.All ? selectedFilterTextColor : filterAllTextColor;
        if (filterDynamicText != null) filterDynamicText.color = CurrentFilter == PostcardFilter.Dynamic ? selectedFilterTextColor : filterDynamicTextColor;
        if (filterStaticText != null) filterStaticText.color = CurrentFilter == PostcardFilter.Static ? selectedFilterTextColor : filterStaticTextColor;
    }

    void RestoreFilterColors()
    {
        if (!filterTextColorsCaptured) return;
        if (filterAllText != null) filterAllText.color = filterAllTextColor;
        if (filterDynamicText != null) filterDynamicText.color = filterDynamicTextColor;
        if (filterStaticText != null) filterStaticText.color = filterStaticTextColor;
        filterTextColorsCaptured = false;
    }

    /// <summary>
    /// Turning loading on hides the empty and error states; turning it off leaves them as they are.
    /// </summary>
    public void SetLoading(bool loading)
    {
        loadingState?.SetActive(loading);
        if (!loading) return;
        emptyState?.SetActive(false);
        errorState?.SetActive(false);
    }

    public void ShowError(string? message)
    {
        loadingState?.SetActive(false);
        emptyState?.SetActive(false);
        errorState?.SetActive(true);
        SetErrorText(string.IsNullOrEmpty(message) ? "明信片加载失败，请重试" : message);
    }

    /// <summary>
    /// For a failed further page: unlike ShowError, it leaves the loading and empty states alone.
    /// Neither method touches the cards.
    /// </summary>
    public void ShowAppendError(string? message)
    {
        errorState?.SetActive(true);
        SetErrorText(string.IsNullOrEmpty(message) ? "加载更多失败，点击重试" : message);
    }

    void SetErrorText(string text)
    {
        if (errorText == null) return;
        errorText.text = text;
    }

    public void SetContentState(bool hasItems)
    {
        loadingState?.SetActive(false);
        emptyState?.SetActive(!hasItems);
        errorState?.SetActive(false);
    }

    public void SetState(bool loading, bool empty, bool error)
    {
        loadingState?.SetActive(loading);
        emptyState?.SetActive(empty);
        errorState?.SetActive(error);
    }

    public void PlayPostcard(int id, string? assetUrl)
    {
        // A still postcard has no asset_url and is ignored here; an animated one plays once and
        // closes on a tap.
        if (skeloPlayer != null && !string.IsNullOrEmpty(assetUrl)) skeloPlayer.Play(id, assetUrl);
    }

    public void ClosePlayer() => skeloPlayer?.Hide();

    void HandleScrollChanged(Vector2 position)
    {
        // Fires in the lowest tenth of the scroll range: 0.25 does nothing, 0.08 raises the event.
        // It repeats with each scroll change there, so the listener has to cope with repeated
        // requests.
        if (position.Y <= 0.1f) LoadMoreRequested?.Invoke();
    }

    void HandleRetryClicked() => RetryRequested?.Invoke();
    void HandleCardClicked(int id, string? assetUrl) => PostcardClicked?.Invoke(id, assetUrl);
    void HandleFilterToggleChanged(bool on) => filterMenu?.SetActive(on);
    void HandleAllFilterClicked() => SetFilter(PostcardFilter.All, true);
    void HandleDynamicFilterClicked() => SetFilter(PostcardFilter.Dynamic, true);
    void HandleStaticFilterClicked() => SetFilter(PostcardFilter.Static, true);
}
