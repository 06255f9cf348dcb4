/*
 * Drives the memorial book page by turning view events into tab switches, postcard requests and a
 * details popup. OnInitialize subscribes, OnOpen picks the first tab, OnClose stops both content
 * tabs and Dispose unsubscribes. Postcard data runs from LoadPostcardPage through
 * HandlePostcardReply into loadedPostcards, and RenderFilteredPostcards draws from there. That
 * list stays unfiltered, so a filter change redraws without fetching the earlier pages again. The
 * paging fields are reset together in RefreshPostcards and must stay in step with the list.
 */
using Nubero.UI;

/// <summary>
/// The memorial book's logic: the active tab, and the postcard paging four at a time with a filter. Every
/// refresh and every departure from the postcard tab starts a new generation; replies of an older generation,
/// or arriving while another tab shows, change nothing.
/// </summary>
public sealed class MemorialBookPagePresenter : UIPresenter
{
    public const int PageSize = 4;

    readonly MemorialBookPageView view;
    MemorialBookTab activeTab = MemorialBookTab.AiDiary;
    /// <summary>
    /// Last page that loaded successfully, 0 before the first. A failure leaves it unchanged, so a
    /// retry asks for the same page again.
    /// </summary>
    int currentPage;
    int totalPages = 1;
    bool hasMore;
    bool isLoading;
    /// <summary>
    /// Current generation number; each request captures it and IsStale compares the two when the
    /// reply arrives.
    /// </summary>
    int requestVersion;
    PostcardFilter activePostcardFilter = PostcardFilter.All;
    readonly List<PostcardData?> loadedPostcards = new();
    /// <summary>
    /// The instance the handlers were attached to, kept because the view's own reference may be
    /// filled in later and Dispose must detach from this same object.
    /// </summary>
    PostcardTabView? subscribedPostcards;

    public MemorialBookPagePresenter(MemorialBookPageView view) => this.view = view;

    public MemorialBookTab ActiveTab => activeTab;
    public bool HasMore => hasMore;
    public bool IsLoading => isLoading;
    public int CurrentPage => currentPage;
    public IReadOnlyList<PostcardData?> LoadedPostcards => loadedPostcards;

    public override void OnInitialize()
    {
        view.CloseClicked += HandleClose;
        view.TabClicked += HandleTabClicked;
        // The view wires itself after this: only a postcard list set in the template is heard.
        subscribedPostcards = view.PostcardTab;
        if (subscribedPostcards == null) return;
        subscribedPostcards.LoadMoreRequested += HandleLoadMoreRequested;
        subscribedPostcards.RetryRequested += HandleRetryRequested;
        subscribedPostcards.PostcardClicked += HandlePostcardClicked;
        subscribedPostcards.FilterChanged += HandlePostcardFilterChanged;
    }

    public override void OnOpen(IUIArgs args)
    {
        var tab = MemorialBookTab.AiDiary;
        DateTime? date = null;
        if (args is MemorialBookPageArgs book)
        {
            // An enum can carry any integer, so a tab value such as 7 falls back to the diary
            // instead of leaving the page with no content shown.
            tab = IsSupported(book.InitialTab) ? book.InitialTab : MemorialBookTab.AiDiary;
            date = book.InitialDate;
        }
        activeTab = tab;
        view.SetActiveTab(tab);
        switch (tab)
        {
            case MemorialBookTab.AiDiary:
                // Opening passes true to reset the diary's date, while a later click on the diary
                // tab passes null and false.
                view.ActivateAiDiary(date, true);
                break;
            case MemorialBookTab.Postcard:
                view.ActivatePostcards();
                RefreshPostcards();
                break;
            default:
                view.DeactivateAiDiary();
                break;
        }
    }

    public override void OnClose()
    {
        view.DeactivateAiDiary();
        DeactivatePostcards();
    }

    public override void Dispose()
    {
        view.CloseClicked -= HandleClose;
        view.TabClicked -= HandleTabClicked;
        if (subscribedPostcards != null)
        {
            subscribedPostcards.LoadMoreRequested -= HandleLoadMoreRequested;
            subscribedPostcards.RetryRequested -= HandleRetryRequested;
            subscribedPostcards.PostcardClicked -= HandlePostcardClicked;
            subscribedPostcards.FilterChanged -= HandlePostcardFilterChanged;
        }
        view.ReleaseTabs();
    }

    static bool IsSupported(MemorialBookTab tab) => (int)tab is >= 0 and <= 2;

    void HandleClose() => UIService.GoBack();

    void HandleTabClicked(MemorialBookTab tab)
    {
        // Clicking the tab already showing does nothing, so it neither reloads the postcards nor
        // restarts the diary.
        if (!IsSupported(tab) || tab == activeTab) return;
        if (activeTab == MemorialBookTab.Postcard) DeactivatePostcards();
        else if (activeTab == MemorialBookTab.AiDiary) view.DeactivateAiDiary();
        // Set before the refresh below, because IsStale rejects replies while activeTab is not the
        // postcard tab.
        activeTab = tab;
        view.SetActiveTab(tab);
        if (tab == MemorialBookTab.Postcard)
        {
            view.ActivatePostcards();
            RefreshPostcards();
        }
        else if (tab == MemorialBookTab.AiDiary) view.ActivateAiDiary(null, false);
    }

    void HandleLoadMoreRequested() => LoadMorePostcards();

    void HandleRetryRequested() => LoadMorePostcards();
    void HandlePostcardClicked(int id, string? assetUrl) => _ = OpenPostcardDetails(id);

    void RefreshPostcards()
    {
        hasMore = true;
        // Clears the flag of a request still under way, since its reply will be stale and will not
        // clear it; otherwise LoadMorePostcards would stay blocked.
        isLoading = false;
        currentPage = 0;
        totalPages = 1;
        requestVersion++;
        activePostcardFilter = PostcardFilter.All;
        loadedPostcards.Clear();
        var list = view.PostcardTab;
        if (list != null)
        {
            list.SetFilter(PostcardFilter.All, false);
            list.ResetItems();
            list.SetLoading(true);
        }
        LoadPostcardPage(1, requestVersion, true);
    }

    /// <summary>
    /// Requests one page; reset marks the first page of a refresh, which replaces the list and
    /// reports errors through ShowError instead of ShowAppendError. Without a postcard list it
    /// returns before raising isLoading, as no reply would lower it.
    /// </summary>
    void LoadPostcardPage(int page, int version, bool reset)
    {
        if (view.PostcardTab == null) return;
        isLoading = true;
        HttpRequestManager.Instance.GetRequest("/api/album/postcards?page=" + page + "&page_size=" + PageSize,
            text => HandlePostcardReply(page, version, reset, text),
            error => HandlePostcardLoadError(version, reset, error));
    }

    /// <summary>
    /// Example: opening on postcards makes the version 1, leaving makes it 2 and returning makes it
    /// 3. A late reply carrying 1 is dropped even though the postcard tab is showing again.
    /// </summary>
    bool IsStale(int version) => version != requestVersion || activeTab != MemorialBookTab.Postcard;

    void HandlePostcardReply(int page, int version, bool reset, string text)
    {
        if (IsStale(version)) return;
        isLoading = false;
        // Unparsable text, a code other than 200 and missing data all end in the error path,
        // before any paging state or loaded item is touched.
        if (!FieldJson.TryFromJson<PostcardPageResponse>(text, out var response, out var parseError))
        {
            HandlePostcardLoadError(version, reset, parseError);
            return;
        }
        if (response == null || response.code != 200 || response.data == null)
        {
            HandlePostcardLoadError(version, reset, response?.message);
            return;
        }
        var data = response.data;
        currentPage = page;
        totalPages = data.total_pages > 1 ? data.total_pages : 1;
        // An empty page ends the paging even if the total promises more. With 3 total pages, page
        // 2 with items leaves more to load and page 3 does not.
        hasMore = page < totalPages && data.items is { Count: > 0 };
        if (reset) loadedPostcards.Clear();
        if (data.items != null) loadedPostcards.AddRange(data.items);
        RenderFilteredPostcards();
    }

    void HandlePostcardLoadError(int version, bool reset, string? message)
    {
        if (IsStale(version)) return;
        isLoading = false;
        if (reset) view.PostcardTab?.ShowError(message);
        else view.PostcardTab?.ShowAppendError(message);
    }

    void LoadMorePostcards()
    {
        // Load-more and retry both pass through here, so repeated events cannot start a second
        // request for the same page while one is running.
        if (activeTab != MemorialBookTab.Postcard || isLoading || !hasMore) return;
        LoadPostcardPage(currentPage + 1, requestVersion, false);
    }

    void DeactivatePostcards()
    {
        isLoading = false;
        // Orphans any running request, so its reply cannot draw into the list after the tab or
        // page is left.
        requestVersion++;
        view.DeactivatePostcards();
    }

    /// <summary>
    /// A postcard with an asset_url is dynamic and one without is static. A null entry therefore
    /// counts as static, and passes All as well.
    /// </summary>
    public static bool MatchesFilter(PostcardData? postcard, PostcardFilter filter) => filter switch
    {
        PostcardFilter.Dynamic => !string.IsNullOrEmpty(postcard?.asset_url),
        PostcardFilter.Static => string.IsNullOrEmpty(postcard?.asset_url),
        _ => true,
    };

    bool HasVisiblePostcards => loadedPostcards.Any(p => MatchesFilter(p, activePostcardFilter));

    void RenderFilteredPostcards()
    {
        var list = view.PostcardTab;
        if (list == null) return;
        var visible = loadedPostcards.Where(p => MatchesFilter(p, activePostcardFilter)).ToList();
        list.ResetItems();
        list.AppendItems(visible);
        // Remaining pages count as content even when nothing is visible. Four loaded static cards
        // under the Dynamic filter give 0 visible, but the state is still true while hasMore
        // holds.
        list.SetContentState(visible.Count > 0 || hasMore);
    }

    void HandlePostcardFilterChanged(PostcardFilter filter)
    {
        activePostcardFilter = filter;
        RenderFilteredPostcards();
        // With no match among the loaded cards there may be one further on, so the next page is
        // requested, unless a request is already running.
        if (!HasVisiblePostcards && hasMore) LoadMorePostcards();
    }

    async Task OpenPostcardDetails(int id)
    {
        // Looks the card up among the loaded ones, skipping null entries; an id no longer in the
        // list opens nothing.
        var record = loadedPostcards.FirstOrDefault(p => p != null && p.id == id);
        if (record == null) return;
        // The caller discards this task, so a failure is caught and logged here or it would go
        // unnoticed.
        try { await UIRuntime.Service.OpenAsync(PostcardDetailsPopupView.UIName, new PostcardDetailsPopupArgs(record)); }
        catch (Exception e) { Debug.LogError("[MemorialBook] Open postcard details failed: " + e); }
    }
}
