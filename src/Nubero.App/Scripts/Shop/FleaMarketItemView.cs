/*
 * Shows one gift and turns a tap on its price row into a purchase request. Pages reuse cards, so
 * Bind first resets the card for its new gift; SetIcon, SetCurrencyIcon and SetOwnedQuantity then
 * fill in what arrives later and ignore values meant for another gift or currency. Awake looks up
 * parts that were left unset and hooks the button, and OnDestroy unhooks it. The bound gift is the
 * caller's own object, so what the card writes into it is seen by its other holders.
 */
using Nubero.Engine.UI;

/// <summary>
/// One gift card of the shop: icon on its quality background, price with the currency icon, the owned badge;
/// the price row asks to buy.
/// </summary>
public sealed class FleaMarketItemView : MonoBehaviour
{
    /// <summary>
    /// Tint of the empty icon area while a bound gift has no sprite; SetIcon switches to white so
    /// that the sprite shows in its own colours.
    /// </summary>
    static readonly Color PlaceholderTint = new(1f, 0.941f, 0.953f, 1f);

    public Image? itemIcon;
    public Image? qualityBackgroundImage;
    public List<FleaMarketQualityBackgroundEntry> qualityBackgrounds = new();
    public Image? currencyIcon;
    public RichText? priceText;
    public GameObject? ownedBadge;
    public RichText? ownedAmountText;
    public Button? purchaseButton;
    public string itemDescription = "暂无商品描述";
    /// <summary>
    /// These three starting values last only until the first Bind, which overwrites them even for a
    /// null gift.
    /// </summary>
    public int ownedAmount = 3;
    public int unitPrice = 500;
    public int maxPurchaseAmount = 99;

    FleaMarketGiftItem? boundGift;
    string boundSeriesName = "";
    Sprite? currencyIconPlaceholder;
    bool currencyIconPlaceholderPreserveAspect;

    public event Action<FleaMarketPurchaseRequest>? PurchaseClicked;

    public FleaMarketGiftItem? BoundGift => boundGift;

    protected override void Awake()
    {
        // Remembers the icon and aspect setting the card came with, so that Bind can undo the
        // currency icon of an earlier gift.
        currencyIconPlaceholder = currencyIcon?.sprite;
        currencyIconPlaceholderPreserveAspect = currencyIcon?.preserveAspect ?? false;
        qualityBackgroundImage ??= transform.Find("Image (2)")?.GetComponent<Image>();
        ownedBadge ??= transform.Find("OwnedBadge")?.gameObject;
        purchaseButton ??= transform.Find("PriceRow")?.GetComponent<Button>();
        purchaseButton?.onClick.AddListener(HandlePurchaseClicked);
    }

    protected override void OnDestroy() => purchaseButton?.onClick.RemoveListener(HandlePurchaseClicked);

    public void SetQualityBackgrounds(IReadOnlyList<FleaMarketQualityBackgroundEntry>? table)
    {
        // Takes its own copy of the table, so later changes to the caller's list do not reach the
        // card.
        qualityBackgrounds = table?.ToList() ?? new List<FleaMarketQualityBackgroundEntry>();
        if (boundGift != null) ApplyQualityBackground(boundGift.Level);
    }

    public void Bind(FleaMarketGiftItem? gift, string? seriesName)
    {
        boundGift = gift;
        boundSeriesName = seriesName ?? "";
        if (gift != null)
        {
            // Negative counts and prices are shown as 0.
            ownedAmount = Math.Max(0, gift.OwnedQuantity);
            unitPrice = Math.Max(0, gift.Price);
            // The same upper limit that ExchangeGift clamps a quantity to.
            maxPurchaseAmount = 999;
            // Written into the gift itself, not just shown. Gifts that went through NormalizeStore
            // already have a description and keep it.
            if (string.IsNullOrEmpty(gift.Description)) gift.Description = itemDescription;
        }
        else
        {
            ownedAmount = 0;
            unitPrice = 0;
            maxPurchaseAmount = 1;
        }
        SetText(priceText, gift != null ? Math.Max(0, gift.Price).ToString() : "");
        RefreshOwnedBadge(gift != null);
        if (itemIcon != null)
        {
            // Clears the previous gift's picture at once; otherwise a reused card would show it
            // until the new download ends.
            itemIcon.sprite = null;
            itemIcon.color = gift != null ? PlaceholderTint : new Color(0f, 0f, 0f, 0f);
            itemIcon.preserveAspect = true;
        }
        ApplyQualityBackground(gift?.Level ?? 0);
        if (currencyIcon != null)
        {
            currencyIcon.enabled = gift != null;
            currencyIcon.sprite = currencyIconPlaceholder;
            currencyIcon.preserveAspect = currencyIconPlaceholderPreserveAspect;
        }
        if (purchaseButton != null) purchaseButton.interactable = gift != null;
    }

    public void SetIcon(long propId, Sprite? sprite)
    {
        // Downloads finish after binding, so the id is compared again here: a sprite for gift 7
        // does nothing on a card now bound to gift 8.
        if (boundGift == null || boundGift.PropId != propId || itemIcon == null) return;
        itemIcon.sprite = sprite;
        itemIcon.color = sprite != null ? Color.white : PlaceholderTint;
        itemIcon.preserveAspect = true;
    }

    public void SetOwnedQuantity(long propId, int quantity)
    {
        if (boundGift == null || boundGift.PropId != propId) return;
        // The count goes into the gift as well as the card, so binding the same gift again shows
        // the new number. A quantity of -2 becomes 0 and hides the badge.
        boundGift.OwnedQuantity = ownedAmount = Math.Max(0, quantity);
        RefreshOwnedBadge(true);
    }

    public void SetCurrencyIcon(string? currencyCode, Sprite? sprite)
    {
        if (sprite == null || boundGift == null || currencyIcon == null) return;
        // Codes match without regard to case, as in the icon caches of the page and the presenter.
        if (!string.Equals(boundGift.CurrencyCode, currencyCode, StringComparison.OrdinalIgnoreCase)) return;
        currencyIcon.sprite = sprite;
        currencyIcon.preserveAspect = true;
    }

    public void RefreshOwnedBadge(bool hasGift)
    {
        bool shown = hasGift && ownedAmount > 0;
        ownedBadge?.SetActive(shown);
        SetText(ownedAmountText, shown ? string.Format("已拥有：{0}", ownedAmount) : "");
    }

    public void ApplyQualityBackground(int level)
    {
        var sprite = FleaMarketQualityBackgroundUtility.Resolve(qualityBackgrounds, level);
        // A level without a sprite leaves the present background in place.
        if (sprite == null || qualityBackgroundImage == null) return;
        qualityBackgroundImage.sprite = sprite;
        qualityBackgroundImage.preserveAspect = true;
    }

    void HandlePurchaseClicked()
    {
        if (boundGift == null || PurchaseClicked == null) return;
        // The icon is the one showing at the time of the tap, so it is null while the download is
        // still running.
        PurchaseClicked(new FleaMarketPurchaseRequest(boundGift, boundSeriesName, itemIcon != null ? itemIcon.sprite : null, maxPurchaseAmount, qualityBackgrounds));
    }

    public static string FormatPrice(string? currencyCode, int price) => string.Format("{0} {1}", CurrencyDisplayName(currencyCode), Math.Max(0, price));

    /// <summary>
    /// Matches case exactly, unlike the icon lookup: "DIAMOND" gives its Chinese name, while
    /// "diamond" or an unlisted code comes back unchanged.
    /// </summary>
    public static string CurrencyDisplayName(string? currencyCode) => currencyCode switch
    {
        "HAPPY_COIN" => "幸福币",
        "DIAMOND" => "钻石",
        "STAR_CORE" => "星糖核",
        "INVITE_TICKET" => "邀请券",
        null or "" => "货币",
        _ => currencyCode,
    };

    static void SetText(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}
