/*
 * Lays out the shop page by list position: the button, label, icon and page at one index form a
 * tab, and slot i of the currency lists belongs to CurrencySlots[i]. OnCreate saves the header
 * art, attaches the listeners, then draws an empty store with "--" as balances. RenderStore
 * gathers the gifts into one series for page 0 and goes back to that tab. Taps leave through the
 * public events, and a card's purchase request is passed on from its page unchanged. Icons, owned
 * counts and cache clearing are handed to the pages, which do that work themselves.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The view of "FleaMarketPage": back, category tabs, one page per tab (every gift on the first), and the wallet
/// header with three currency slots. It shows what its presenter hands it and turns taps into events.
/// </summary>
public sealed class FleaMarketPageView : UIView
{
    public const string UIName = "FleaMarketPage";
    /// <summary>
    /// The order fixes which header slot shows which currency: a balance for "HAPPY_COIN" goes to
    /// slot 1. Reordering this list without reordering the icon, amount and button lists would put
    /// amounts beside the wrong icon.
    /// </summary>
    public static readonly IReadOnlyList<string> CurrencySlots = ["DIAMOND", "HAPPY_COIN", "STAR_CORE"];

    public Button? backButton;
    public List<Button?> categoryButtons = new();
    public List<RichText?> categoryLabels = new();
    public List<Image?> categoryIcons = new();
    public List<Image?> currencyIcons = new();
    public List<RichText?> currencyAmounts = new();
    public List<Button?> currencyAddButtons = new();
    public List<FleaMarketCategoryPageView?> categoryPages = new();
    public List<FleaMarketQualityBackgroundEntry> qualityBackgrounds = new();
    public Color selectedTabText = new(0.851f, 0.408f, 0.553f, 1f);
    public Color unselectedTabText = new(0.604f, 0.353f, 0.365f, 1f);

    /// <summary>
    /// Header sprites by slot, taken once in OnCreate. A missing image adds a null entry, so later
    /// slots keep their index.
    /// </summary>
    readonly List<Sprite?> slotArt = new();
    /// <summary>
    /// Keeps the exact delegates that were added, because RemoveListener needs the same instance. A
    /// missing button stores null, which keeps handler i matched with button i.
    /// </summary>
    readonly List<Action?> categoryHandlers = new();
    readonly List<Action?> currencyAddHandlers = new();
    int selectedCategoryIndex = -1;

    public event Action? BackClicked;
    public event Action<int>? CategoryClicked;
    public event Action<int>? CurrencyAddClicked;
    public event Action<FleaMarketPurchaseRequest>? PurchaseRequested;

    public int SelectedCategoryIndex => selectedCategoryIndex;

    protected override UIPresenter CreatePresenter() => new FleaMarketPagePresenter(this);

    protected override void OnCreate()
    {
        backButton?.onClick.AddListener(RaiseBack);
        // Must come before RenderStore, which lends this art to the cards, and before
        // SetCurrencyIcon replaces the header sprites.
        foreach (var icon in currencyIcons) slotArt.Add(icon?.sprite);
        for (int i = 0; i < categoryButtons.Count; i++)
        {
            // A for loop has one shared variable, so each lambda needs its own copy. With three
            // buttons and no copy, every tap would report 3.
            int index = i;
            Action? handler = categoryButtons[i] != null ? () => HandleCategoryClicked(index) : null;
            categoryHandlers.Add(handler);
            if (handler != null) categoryButtons[i]!.onClick.AddListener(handler);
        }
        for (int i = 0; i < currencyAddButtons.Count; i++)
        {
            int index = i;
            Action? handler = currencyAddButtons[i] != null ? () => CurrencyAddClicked?.Invoke(index) : null;
            currencyAddHandlers.Add(handler);
            if (handler != null) currencyAddButtons[i]!.onClick.AddListener(handler);
        }
        BindCategoryPages();
        ApplyQualityBackgrounds();
        // A null store gives the first page an empty series and selects tab 0, so the page has a
        // defined state before data arrives.
        RenderStore(null);
        SetDefaultCurrencyAmounts();
    }

    protected override void OnDestroy()
    {
        backButton?.onClick.RemoveListener(RaiseBack);
        // Both bounds are checked because the button list is public and may have a different
        // length from when the handlers were added.
        for (int i = 0; i < categoryHandlers.Count && i < categoryButtons.Count; i++)
            if (categoryHandlers[i] != null) categoryButtons[i]?.onClick.RemoveListener(categoryHandlers[i]!);
        for (int i = 0; i < currencyAddHandlers.Count && i < currencyAddButtons.Count; i++)
            if (currencyAddHandlers[i] != null) currencyAddButtons[i]?.onClick.RemoveListener(currencyAddHandlers[i]!);
        UnbindCategoryPages();
    }

    void RaiseBack() => BackClicked?.Invoke();

    void BindCategoryPages()
    {
        foreach (var page in categoryPages)
            if (page != null) page.PurchaseRequested += HandlePurchaseRequested;
    }

    void UnbindCategoryPages()
    {
        foreach (var page in categoryPages)
            if (page != null) page.PurchaseRequested -= HandlePurchaseRequested;
    }

    void HandlePurchaseRequested(FleaMarketPurchaseRequest request) => PurchaseRequested?.Invoke(request);

    void ApplyQualityBackgrounds()
    {
        foreach (var page in categoryPages) page?.SetQualityBackgrounds(qualityBackgrounds);
    }

    /// <summary>Every gift of every series on the first page (its series name filled in where missing); the other pages empty.</summary>
    public void RenderStore(FleaMarketStoreResponse? store)
    {
        var all = new List<FleaMarketGiftItem>();
        foreach (var series in store?.Series ?? new List<FleaMarketGiftSeries>())
        {
            if (series?.Gifts == null) continue;
            foreach (var gift in series.Gifts)
            {
                if (gift == null) continue;
                // Writes to the gift object of the response itself. Once merged, gifts share one
                // series, so this field is what still tells where each came from.
                if (string.IsNullOrEmpty(gift.SeriesName)) gift.SeriesName = series.Name;
                all.Add(gift);
            }
        }
        var merged = new FleaMarketGiftSeries { Name = "礼物", Gifts = all };
        // Until a currency's own icon arrives, cards show the header's drawn icon of that currency.
        foreach (var page in categoryPages)
            for (int s = 0; s < slotArt.Count && s < CurrencySlots.Count; s++)
                if (page != null && page.CurrencyIcon(CurrencySlots[s]) == null) page.SetCurrencyIcon(CurrencySlots[s], slotArt[s]);
        // Page 0 receives the merged series; a higher index receives null.
        for (int i = 0; i < categoryPages.Count; i++) categoryPages[i]?.Render(i == 0 ? merged : null);
        // A new render returns to the first tab even if another was open, and does so without
        // raising CategoryClicked.
        SelectCategory(0);
    }

    /// <summary>
    /// Changes only what is shown and raises no event, so code can call it without seeming to be a
    /// tap. An index with no page hides them all and leaves the labels in the unselected colour.
    /// </summary>
    public void SelectCategory(int index)
    {
        selectedCategoryIndex = index;
        for (int j = 0; j < categoryPages.Count; j++) categoryPages[j]?.SetVisible(j == index);
        // The icon and label lists may differ in length. With 3 icons and 4 labels the loop runs 4
        // times, and the last pass touches only the label.
        int tabs = Math.Max(categoryIcons.Count, categoryLabels.Count);
        for (int j = 0; j < tabs; j++)
        {
            if (j < categoryIcons.Count && categoryIcons[j] != null) categoryIcons[j]!.enabled = j == index;
            if (j < categoryLabels.Count && categoryLabels[j] != null) categoryLabels[j]!.color = j == index ? selectedTabText : unselectedTabText;
        }
    }

    void HandleCategoryClicked(int index)
    {
        // Selects first, so a CategoryClicked handler that reads SelectedCategoryIndex already
        // gets the new tab.
        SelectCategory(index);
        CategoryClicked?.Invoke(index);
    }

    public void SetDefaultCurrencyAmounts()
    {
        for (int i = 0; i < currencyAmounts.Count; i++) SetCurrencyAmount(i, "--");
    }

    public void SetCurrencyAmount(int slot, string text)
    {
        if (slot < 0 || slot >= currencyAmounts.Count || currencyAmounts[slot] == null) return;
        currencyAmounts[slot]!.text = text;
    }

    public void SetCurrencyBalances(WalletBalancesResponse? balances)
    {
        // Resets first, so a currency absent from the response shows "--" and not its previous
        // balance. If a code occurs twice, the later item wins.
        SetDefaultCurrencyAmounts();
        if (balances?.Items == null) return;
        foreach (var item in balances.Items)
            if (item != null) SetCurrencyBalance(item.CurrencyCode, item.Balance);
    }

    public void SetCurrencyBalance(string? currencyCode, long amount)
    {
        int slot = CurrencyIndex(currencyCode);
        // A currency without a header slot gives -1 and is skipped.
        if (slot >= 0) SetCurrencyAmount(slot, FormatAmount(amount));
    }

    public static int CurrencyIndex(string? currencyCode)
    {
        // Ignores case, so "diamond" finds slot 0. A null or unknown code falls through to -1.
        for (int i = 0; i < CurrencySlots.Count; i++)
            if (string.Equals(CurrencySlots[i], currencyCode, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>
    /// Negative balances are shown as zero: -5 becomes "0".
    /// </summary>
    public static string FormatAmount(long amount) => Math.Max(0, amount).ToString();

    public void SetCurrencyIcon(string? currencyCode, Sprite? sprite)
    {
        // A null sprite changes nothing, so the icon already shown stays in the header and on the
        // cards.
        if (sprite == null) return;
        int slot = CurrencyIndex(currencyCode);
        if (slot >= 0 && slot < currencyIcons.Count && currencyIcons[slot] != null)
        {
            currencyIcons[slot]!.sprite = sprite;
            currencyIcons[slot]!.preserveAspect = true;
        }
        // Runs for currencies without a header slot too, since a card may be priced in one.
        foreach (var page in categoryPages) page?.SetCurrencyIcon(currencyCode, sprite);
    }

    public void SetGiftIcon(long propId, Sprite? sprite)
    {
        foreach (var page in categoryPages) page?.SetGiftIcon(propId, sprite);
    }

    public void SetGiftOwnedQuantity(long propId, int quantity)
    {
        foreach (var page in categoryPages) page?.SetGiftOwnedQuantity(propId, quantity);
    }

    public void ClearCurrencyIconCache()
    {
        foreach (var page in categoryPages) page?.ClearCurrencyIconCache();
    }
}
