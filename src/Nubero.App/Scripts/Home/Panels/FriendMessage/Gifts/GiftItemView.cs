/*
 * Shows a store gift in a cell that can be bound again and again. Awake records the template's
 * sprites as placeholders, Bind then fills the cell and keeps the callback, and a tap passes
 * through HandleClick to that callback with the bound gift. Wallet icon addresses and the input
 * switch live outside Bind, so they survive a new binding, while the selection does not.
 */
using Nubero.Engine.UI;

/// <summary>One cell of the send-gift list: icon, name, price in its currency, and a frame when selected; a gift the character does not accept is greyed and ignores taps.</summary>
public sealed class GiftItemView : MonoBehaviour
{
    public const string Diamond = "DIAMOND";

    public Button? button;
    public Image? giftImage;
    public RichText? giftNameText;
    public Image? coinIcon;
    public RichText? coinCountText;
    public Image? diamondIcon;
    public RichText? diamondCountText;
    public GameObject? focusBackground;

    GiftStoreItem? data;
    Action<GiftStoreItem>? clicked;
    Sprite? placeholder;
    Sprite? coinIconPlaceholder;
    Sprite? diamondIconPlaceholder;
    bool coinIconPlaceholderPreserveAspect;
    bool diamondIconPlaceholderPreserveAspect;
    string happyCoinIconUrl = "";
    string diamondIconUrl = "";
    bool giftEligible;
    bool inputEnabled = true;
    bool marked;

    /// <summary>
    /// The fields must be wired before this runs, since the sprites and aspect settings are read
    /// only here and the click listener is added only here.
    /// </summary>
    protected override void Awake()
    {
        placeholder = giftImage?.sprite;
        coinIconPlaceholder = coinIcon?.sprite;
        diamondIconPlaceholder = diamondIcon?.sprite;
        coinIconPlaceholderPreserveAspect = coinIcon?.preserveAspect ?? false;
        diamondIconPlaceholderPreserveAspect = diamondIcon?.preserveAspect ?? false;
        button?.onClick.AddListener(HandleClick);
    }

    public GiftStoreItem? GetBoundData() => data;

    public bool Eligible => giftEligible;

    /// <summary>
    /// A null gift gives an empty name, the price "0", the coin side and a button that cannot be
    /// pressed.
    /// </summary>
    public void Bind(GiftStoreItem? gift, bool eligible, Action<GiftStoreItem>? onClicked)
    {
        data = gift;
        clicked = onClicked;
        giftEligible = eligible;
        SetLabel(giftNameText, gift?.Name ?? "");
        string price = gift != null ? gift.Price.ToString() : "0";
        SetLabel(coinCountText, price);
        SetLabel(diamondCountText, price);
        bool diamond = IsDiamond(gift);
        diamondCountText?.gameObject.SetActive(diamond);
        coinCountText?.gameObject.SetActive(!diamond);
        RefreshCurrencyIcon();
        if (giftImage != null)
        {
            giftImage.color = new Color(1f, 1f, 1f, eligible ? 1f : 0.4f);
            AvatarLoader.LoadToImage(giftImage, gift?.IconUrl, placeholder);
        }
        // Binding drops the mark, so a caller that wants this gift selected calls SetSelected
        // after Bind.
        SetSelected(false);
        RefreshButton();
    }

    public void SetSelected(bool selected)
    {
        // The mark is stored even for a gift that is not eligible, but neither the frame nor
        // IsMarked shows it then.
        marked = selected;
        focusBackground?.SetActive(marked && giftEligible);
    }

    public bool IsMarked => marked && giftEligible;

    public void SetWalletIconUrls(string? happyCoinUrl, string? diamondUrl)
    {
        happyCoinIconUrl = happyCoinUrl ?? "";
        diamondIconUrl = diamondUrl ?? "";
        RefreshCurrencyIcon();
    }

    public void SetInputEnabled(bool enabled)
    {
        inputEnabled = enabled;
        RefreshButton();
    }

    void RefreshCurrencyIcon()
    {
        bool diamond = IsDiamond(data);
        coinIcon?.gameObject.SetActive(!diamond);
        diamondIcon?.gameObject.SetActive(diamond);
        if (diamond) LoadIcon(diamondIcon, diamondIconUrl, diamondIconPlaceholder, diamondIconPlaceholderPreserveAspect);
        else LoadIcon(coinIcon, happyCoinIconUrl, coinIconPlaceholder, coinIconPlaceholderPreserveAspect);
    }

    /// <summary>A downloaded icon keeps its aspect; the template's sprite keeps the template's setting.</summary>
    internal static void LoadIcon(Image? image, string url, Sprite? placeholder, bool placeholderAspect)
    {
        if (image == null) return;
        image.preserveAspect = !string.IsNullOrWhiteSpace(url) || placeholderAspect;
        AvatarLoader.LoadToImage(image, url, placeholder);
    }

    /// <summary>
    /// RefreshButton has to follow each change of these three values; HandleClick tests them again
    /// before it calls out.
    /// </summary>
    bool CanClick => inputEnabled && giftEligible && data != null;

    void RefreshButton()
    {
        if (button != null) button.interactable = CanClick;
    }

    void HandleClick()
    {
        if (!CanClick) return;
        clicked?.Invoke(data!);
    }

    /// <summary>
    /// Case is ignored, and a null gift or any other currency code counts as coin.
    /// </summary>
    static bool IsDiamond(GiftStoreItem? gift) => string.Equals(gift?.CurrencyCode, Diamond, StringComparison.OrdinalIgnoreCase);

    static void SetLabel(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}
