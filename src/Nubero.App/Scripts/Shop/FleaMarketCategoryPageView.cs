/*
 * Keeps a growing pool of gift cards for one category and fills it from a series. Render registers
 * the cards listed in productItems, clones more when the series is longer, binds one gift to each
 * card and hides the surplus. Registering hooks a card's purchase event, so a tap travels from
 * card to page and on to the listeners of PurchaseRequested. Icons and owned counts that arrive
 * later are offered to all registered cards, which pick out their own by gift id or currency code.
 */
using Nubero.Engine.UI;

/// <summary>One category page of the shop: a scrolling list of cards, cloned from its first card as needed, and an empty state.</summary>
public sealed class FleaMarketCategoryPageView : MonoBehaviour
{
    public int categoryIndex;
    public ScrollRect? productScrollRect;
    public Transform? productContent;
    public GameObject? emptyState;
    public List<FleaMarketItemView> productItems = new();

    /// <summary>
    /// Cards hooked up so far, template and clones alike; position k shows gift k of the rendered
    /// series. It only grows until OnDestroy, since Render hides spare cards instead of removing
    /// them.
    /// </summary>
    readonly List<FleaMarketItemView> boundItems = new();
    /// <summary>
    /// Icons received so far, kept because each Bind puts a card's placeholder back and Render must
    /// then restore the real one.
    /// </summary>
    readonly Dictionary<string, Sprite> currencyIcons = new(StringComparer.OrdinalIgnoreCase);
    List<FleaMarketQualityBackgroundEntry> qualityBackgrounds = new();

    public event Action<FleaMarketPurchaseRequest>? PurchaseRequested;

    public int CategoryIndex => categoryIndex;

    public IReadOnlyList<FleaMarketItemView> BoundItems => boundItems;

    protected override void Awake() => RegisterTemplateCards();

    // A page that has never been shown has not woken yet when the store renders into it: its template card must
    // be known then, or it would show its template gift over the empty state later.
    void RegisterTemplateCards()
    {
        // The Contains test makes this repeatable: Awake and each Render run it, and a card hooked
        // twice would raise every purchase twice.
        foreach (var card in productItems)
            if (card != null && !boundItems.Contains(card)) Register(card);
    }

    protected override void OnDestroy()
    {
        foreach (var card in boundItems)
            if (card != null) card.PurchaseClicked -= HandlePurchaseClicked;
        boundItems.Clear();
    }

    void Register(FleaMarketItemView card)
    {
        card.PurchaseClicked += HandlePurchaseClicked;
        card.SetQualityBackgrounds(qualityBackgrounds);
        boundItems.Add(card);
    }

    void HandlePurchaseClicked(FleaMarketPurchaseRequest request) => PurchaseRequested?.Invoke(request);

    public void SetQualityBackgrounds(IReadOnlyList<FleaMarketQualityBackgroundEntry>? table)
    {
        qualityBackgrounds = table?.ToList() ?? new List<FleaMarketQualityBackgroundEntry>();
        foreach (var card in boundItems) card?.SetQualityBackgrounds(qualityBackgrounds);
    }

    public void SetVisible(bool visible)
    {
        // Leaving early when nothing changes keeps the scroll position of a page that is already
        // showing.
        if (gameObject.activeSelf == visible) return;
        gameObject.SetActive(visible);
        if (visible && productScrollRect != null) productScrollRect.verticalNormalizedPosition = 1f;
    }

    public void SetEmptyStateVisible(bool visible) => emptyState?.SetActive(visible);

    public void Render(FleaMarketGiftSeries? series)
    {
        RegisterTemplateCards();
        var gifts = series?.Gifts;
        int count = gifts?.Count ?? 0;
        EnsureItemCapacity(count);
        for (int k = 0; k < boundItems.Count; k++)
        {
            var card = boundItems[k];
            if (card == null) continue;
            card.SetQualityBackgrounds(qualityBackgrounds);
            bool shown = k < count;
            // With 5 cards and 3 gifts, positions 3 and 4 are hidden here and not rebound.
            if (card.gameObject.activeSelf != shown) card.gameObject.SetActive(shown);
            if (!shown) continue;
            var gift = gifts![k];
            // A gift's own series name wins over the series it is listed in. The series cannot be
            // null here, because k below count means its gift list exists.
            card.Bind(gift, !string.IsNullOrEmpty(gift?.SeriesName) ? gift!.SeriesName : series!.Name);
            // Must follow Bind, which has just reset the currency icon. Gift icons are not kept by
            // the page and come back through SetGiftIcon.
            ApplyCurrencyIcon(card, gift?.CurrencyCode);
        }
        SetEmptyStateVisible(count == 0);
        if (productScrollRect != null) productScrollRect.verticalNormalizedPosition = 1f;
    }

    public void EnsureItemCapacity(int count)
    {
        // Clones are copies of the first registered card, so without one there is nothing to grow
        // from.
        if (boundItems.Count >= count || boundItems.Count == 0 || boundItems[0] == null) return;
        var first = boundItems[0];
        var parent = productContent != null ? productContent : first.transform.parent;
        while (boundItems.Count < count)
        {
            var clone = Instantiate(first.gameObject, parent, false);
            // The last number counts from one and includes the template: in category 2, the first
            // clone beside a single template is ProductItem_2_2.
            clone.name = "ProductItem_" + categoryIndex + "_" + (boundItems.Count + 1);
            Register(clone.GetComponent<FleaMarketItemView>()!);
        }
    }

    public void ApplyCurrencyIcon(FleaMarketItemView card, string? currencyCode)
    {
        if (string.IsNullOrWhiteSpace(currencyCode) || !currencyIcons.TryGetValue(currencyCode, out var sprite)) return;
        card.SetCurrencyIcon(currencyCode, sprite);
    }

    public void SetCurrencyIcon(string? currencyCode, Sprite? sprite)
    {
        if (string.IsNullOrWhiteSpace(currencyCode) || sprite == null) return;
        currencyIcons[currencyCode] = sprite;
        foreach (var card in boundItems) card?.SetCurrencyIcon(currencyCode, sprite);
    }

    public void SetGiftIcon(long propId, Sprite? sprite)
    {
        foreach (var card in boundItems) card?.SetIcon(propId, sprite);
    }

    public void SetGiftOwnedQuantity(long propId, int quantity)
    {
        foreach (var card in boundItems) card?.SetOwnedQuantity(propId, quantity);
    }

    /// <summary>
    /// Forgets the sprites without destroying them; that is left to whoever supplied them.
    /// </summary>
    public void ClearCurrencyIconCache() => currencyIcons.Clear();

    public Sprite? CurrencyIcon(string currencyCode) => currencyIcons.TryGetValue(currencyCode, out var s) ? s : null;
}
