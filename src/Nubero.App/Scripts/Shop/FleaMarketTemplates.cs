/*
 * Builds the flea market page and its purchase popup in code and hands both to Resources as
 * factories. Each builder creates the object tree first to last, so later siblings draw above
 * earlier ones, and stores the parts in public fields and lists of a view component. BuildPage
 * calls BuildCategoryPage for each tab, which calls BuildCard for its one starting card; each
 * returns its view for the caller to keep. No click handlers are bound here; the views only
 * receive their references. Positions are fixed numbers that depend on each other, so a changed
 * size usually means moving its neighbours.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The code-built templates of the flea market, registered by path: the page (header, wallet, tabs, five
/// category pages with a template card each) and the purchase popup, in the app's look.
/// </summary>
public static class FleaMarketTemplates
{
    /// <summary>
    /// Bounds both the tab loop and the page loop, and the tab loop indexes TabNames with it:
    /// raising it without adding a name makes BuildPage throw.
    /// </summary>
    public const int CategoryCount = 5;
    static readonly string[] TabNames = ["全部", "心意", "珍藏", "限定", "其他"];
    /// <summary>
    /// Serves as both the card's own size and the grid cell. Three columns of 212 and two gaps of
    /// 27 make 690, exactly the width of the scrolled content, so these numbers must change
    /// together.
    /// </summary>
    static readonly Vector2 CardSize = new(212f, 296f);

    /// <summary>
    /// Runs before the first scene loads, so scene code finds both paths registered. Only the
    /// factories are stored here; no object is built yet.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate("UI/" + FleaMarketPageView.UIName, () => BuildPage().gameObject);
        Resources.RegisterTemplate("UI/" + FleaMarketPurchasePopupView.UIName, () => BuildPurchasePopup().gameObject);
    }

    /// <summary>Our quality backgrounds of levels 1 to 5.</summary>
    public static List<FleaMarketQualityBackgroundEntry> QualityTable() =>
        Enumerable.Range(1, 5).Select(l => new FleaMarketQualityBackgroundEntry(l, GiftArt.QualityBackground(l))).ToList();

    /// <summary>
    /// Slot 0 is the diamond, slot 1 the coin, and any other index falls to the star core, so a
    /// fourth slot would repeat that picture instead of failing.
    /// </summary>
    static Sprite CurrencyArt(int slot) => slot switch { 0 => RewardIconArt.Diamond(), 1 => RewardIconArt.Coin(), _ => GiftArt.StarCore() };

    /// <summary>
    /// The view is attached right after the header, before the wallet and the tabs, because the
    /// loops below append to its lists and read its tab colour. The root comes from
    /// UIViewRoots.Hidden and is returned through its view.
    /// </summary>
    public static FleaMarketPageView BuildPage()
    {
        var root = UIViewRoots.Hidden(FleaMarketPageView.UIName);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;

        // Anchored to both top corners, so the width of 0 means the full width of the root, and
        // the pivot on the top edge makes the 176 of height hang downwards.
        var header = UIStyle.Rect("Header", root, new Vector2(0f, 176f));
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = Vector2.One;
        header.pivot = new Vector2(0.5f, 1f);
        header.anchoredPosition = Vector2.Zero;
        var backButton = UIStyle.RoundButton("BackButton", header, 88f, UIStyle.Card);
        HomeWidgets.At((RectTransform)backButton.transform, 0f, 0f, new Vector2(80f, 64f));
        var arrow = HomeWidgets.Picture("Icon", backButton.transform, HomeArt.Icon("arrow"), new Vector2(52f, 52f));
        // The negative x scale mirrors the arrow picture left to right.
        arrow.transform.localScale = new Vector3(-1f, 1f, 1f);
        var title = UIStyle.Label("TitleText", header, "跳蚤市场", 38f, UIStyle.Ink, new Vector2(400f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 0f, new Vector2(0f, 64f));

        var view = UIViewRoots.Attach<FleaMarketPageView>(root, UILayer.Page, false, UITransitionType.SlideFromRight);
        view.cachePolicy = UICachePolicy.KeepAlive; // the presenter outlives a close: an exchange in flight stays its own

        // The wallet: three slots with an icon, the amount and a "+".
        var wallet = UIStyle.Panel("Wallet", root, new Vector2(690f, 88f), UIStyle.Card, 44f, true, Vector2.Zero).rectTransform;
        HomeWidgets.At(wallet, 0.5f, 1f, new Vector2(0f, -230f));
        // One index picks the slot, its art and its place in the three view lists, so icon, amount
        // and button must be appended together in slot order.
        for (int i = 0; i < FleaMarketPageView.CurrencySlots.Count; i++)
        {
            // Centres fall at -230, 0 and 230, the thirds of the 690 wide panel; a slot is 220
            // wide, which leaves 10 between neighbours.
            var slot = UIStyle.Rect("CurrencySlot" + i, wallet, new Vector2(220f, 72f), new Vector2(-230f + i * 230f, 0f));
            var icon = HomeWidgets.Picture("CurrencyIcon", slot, CurrencyArt(i), new Vector2(52f, 52f), new Vector2(-78f, 0f));
            icon.preserveAspect = true;
            // The dashes stand until a real amount is written, so an unloaded wallet doesn't read
            // as zero.
            var amount = UIStyle.Label("CurrencyAmount", slot, "--", 30f, UIStyle.Ink, new Vector2(100f, 44f), TextAlignmentOptions.Left, true, new Vector2(10f, 0f));
            var plus = UIStyle.RoundTextButton("CurrencyAddButton", slot, 48f, UIStyle.Accent, "+", 34f, new Vector2(84f, 0f));
            view.currencyIcons.Add(icon);
            view.currencyAmounts.Add(amount);
            view.currencyAddButtons.Add(plus);
        }

        // The category tabs.
        var tabs = UIStyle.Rect("CategoryTabs", root, new Vector2(690f, 80f));
        HomeWidgets.At(tabs, 0.5f, 1f, new Vector2(0f, -340f));
        // Centres run -276, -138, 0, 138, 276. The outer tabs end at 341 from the middle, just
        // inside the strip's 345.
        for (int i = 0; i < CategoryCount; i++)
        {
            var tab = UIStyle.Rect("CategoryButton" + i, tabs, new Vector2(130f, 80f), new Vector2(-276f + i * 138f, 0f));
            // A button needs a graphic to be hit. This fully transparent image covers the whole
            // 130 by 80 tab, so taps beside the label or the thin marker count too.
            var hit = tab.gameObject.AddComponent<Image>();
            hit.color = new Color(1f, 1f, 1f, 0f);
            // Every tab starts in the unselected colour, since no tab is chosen during the build.
            var label = UIStyle.Label("CategoryLabel", tab, TabNames[i], 30f, view.unselectedTabText, new Vector2(130f, 50f), bold: true, position: new Vector2(0f, 8f));
            var marker = UIStyle.Panel("CategoryIcon", tab, new Vector2(44f, 8f), UIStyle.Pink, 4f, false, new Vector2(0f, -26f));
            var button = tab.gameObject.AddComponent<Button>();
            button.targetGraphic = hit;
            view.categoryButtons.Add(button);
            view.categoryLabels.Add(label);
            view.categoryIcons.Add(marker);
        }

        // One page per tab, below the tabs to the bottom.
        for (int i = 0; i < CategoryCount; i++) view.categoryPages.Add(BuildCategoryPage(root, i));

        view.backButton = backButton;
        // QualityTable makes a new list on each call, so the page and the popup don't share one
        // and a change to either stays local.
        view.qualityBackgrounds = QualityTable();
        root.gameObject.AddComponent<NavigationBackProvider>().Configure(backButton, root, NavigationBackPriority.SubPage);
        return view;
    }

    /// <summary>
    /// Nests page, viewport and content for a ScrollRect: the viewport clips, the content grows.
    /// The index is written to categoryIndex and must equal the page's position in the view's
    /// categoryPages, which the caller's ascending loop ensures.
    /// </summary>
    static FleaMarketCategoryPageView BuildCategoryPage(RectTransform root, int index)
    {
        var page = UIStyle.Rect("CategoryPage" + index, root, Vector2.Zero);
        page.anchorMin = Vector2.Zero;
        page.anchorMax = Vector2.One;
        page.offsetMin = new Vector2(0f, 0f);
        // The page fills the root except for the top 390, which are left to the header, wallet and
        // tabs.
        page.offsetMax = new Vector2(0f, -390f);
        var viewport = UIStyle.Stretched("Viewport", page);
        // Clips cards that scroll out of the page, which would otherwise be drawn over the tabs.
        viewport.gameObject.AddComponent<RectMask2D>();
        // The clear image gives the viewport something to hit, so a drag that begins in a gap
        // between cards can still scroll.
        viewport.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        // The height of 0 is only a start: the fitter below sets it from the grid.
        var content = UIStyle.Rect("ProductContent", viewport, new Vector2(690f, 0f));
        // Anchors and pivot sit at the top centre, so added rows extend the content downwards and
        // the first row stays in place.
        content.anchorMin = new Vector2(0.5f, 1f);
        content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        // The padding is 12 above and 40 below. Four cards take two rows: 12 + 296 + 24 + 296 + 40
        // gives a content height of 668.
        UIStyle.ColumnGrid(content, CardSize, new Vector2(27f, 24f), 3, TextAnchor.UpperCenter, padding: new RectOffset(0, 0, 12, 40));
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = page.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        var card = BuildCard(content);
        // A child of the page and not of the content, so the grid doesn't lay it out as a card and
        // it doesn't scroll. It starts hidden.
        var empty = UIStyle.Label("EmptyState", page, "这里还没有礼物哦", 30f, UIStyle.Secondary, new Vector2(500f, 60f), position: new Vector2(0f, 200f));
        empty.gameObject.SetActive(false);
        var view = page.gameObject.AddComponent<FleaMarketCategoryPageView>();
        view.categoryIndex = index;
        view.productScrollRect = scroll;
        view.productContent = content;
        view.emptyState = empty.gameObject;
        // The list begins with this single card, already placed in the grid with placeholder art.
        view.productItems.Add(card);
        return view;
    }

    /// <summary>
    /// Only the price row carries a button; the rest of the card has no click action. Texts and
    /// pictures are placeholders until the view is filled.
    /// </summary>
    static FleaMarketItemView BuildCard(Transform parent)
    {
        var card = UIStyle.Rect("ProductItem", parent, CardSize);
        var bg = card.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Card;
        bg.cornerRadius = 28f;
        UIStyle.AddSoftShadow(card.gameObject, 14f, 0.1f);
        var quality = HomeWidgets.Picture("Image (2)", card, GiftArt.QualityBackground(1), new Vector2(168f, 168f), new Vector2(0f, 58f));
        // The pictures are no raycast targets, so touches on them go to the card behind.
        quality.raycastTarget = false;
        var icon = HomeWidgets.Picture("ItemIcon", card, GiftArt.GiftPlaceholder(), new Vector2(128f, 128f), new Vector2(0f, 62f));
        icon.raycastTarget = false;
        // Between the picture and the price, clear of both.
        var badge = UIStyle.Panel("OwnedBadge", card, new Vector2(130f, 36f), UIStyle.Hex(0x3FA34D, 0.9f), 18f, false, new Vector2(0f, -51f)).rectTransform;
        // The badge spans y -33 to -69. The quality picture ends at -26 and the price row begins
        // at -76, so 7 is free on either side; moving one of them uses that up.
        var owned = UIStyle.Label("OwnedAmountText", badge, "", 20f, Color.white, new Vector2(130f, 36f), bold: true);
        badge.gameObject.SetActive(false);
        var row = UIStyle.Rect("PriceRow", card, new Vector2(184f, 60f), new Vector2(0f, -106f));
        var rowBg = row.gameObject.AddComponent<Image>();
        rowBg.color = UIStyle.Primary;
        rowBg.cornerRadius = 32f;
        var currency = HomeWidgets.Picture("CurrencyIcon", row, RewardIconArt.Diamond(), new Vector2(40f, 40f), new Vector2(-50f, 0f));
        currency.raycastTarget = false;
        currency.preserveAspect = true;
        var price = UIStyle.Label("PriceText", row, "0", 30f, Color.white, new Vector2(100f, 44f), TextAlignmentOptions.Left, true, new Vector2(28f, 0f));
        var button = row.gameObject.AddComponent<Button>();
        // The row's background is the button's graphic, so the whole row can be pressed, not just
        // the price text.
        button.targetGraphic = rowBg;
        var view = card.gameObject.AddComponent<FleaMarketItemView>();
        view.itemIcon = icon;
        view.qualityBackgroundImage = quality;
        view.currencyIcon = currency;
        view.priceText = price;
        view.ownedBadge = badge.gameObject;
        view.ownedAmountText = owned;
        view.purchaseButton = button;
        return view;
    }

    /// <summary>
    /// Here the view is attached last, since nothing during the build needs it. Labels start empty
    /// and pictures hold placeholders.
    /// </summary>
    public static FleaMarketPurchasePopupView BuildPurchasePopup()
    {
        var root = UIViewRoots.Hidden(FleaMarketPurchasePopupView.UIName);
        var blocker = UIStyle.DimMask("InputBlocker", root);
        // Created after the dimming mask, so the dialog is drawn above it and receives its own
        // touches.
        var card = UIStyle.Panel("Dialog", root, new Vector2(640f, 860f), UIStyle.Card, 40f).rectTransform;
        // Mind the names: the object called ItemIcon is the quality background, and the gift
        // picture is its child GiftIcon. The view's itemIcon field takes the child.
        var quality = HomeWidgets.Picture("ItemIcon", card, GiftArt.QualityBackground(1), new Vector2(240f, 240f), new Vector2(0f, 250f));
        var icon = HomeWidgets.Picture("GiftIcon", quality.rectTransform, GiftArt.GiftPlaceholder(), new Vector2(180f, 180f));
        icon.raycastTarget = false;
        var name = UIStyle.Label("ItemNameText", card, "", 38f, UIStyle.Ink, new Vector2(560f, 56f), bold: true, position: new Vector2(0f, 94f));
        var owned = UIStyle.Label("OwnedAmountText", card, "", 24f, UIStyle.Secondary, new Vector2(560f, 36f), position: new Vector2(0f, 50f));
        var desc = UIStyle.Label("DescriptionText", card, "", 26f, UIStyle.Secondary, new Vector2(540f, 80f), position: new Vector2(0f, -6f));
        // This label is affinity here but UnitPriceText in the tree and unitPriceText on the view;
        // look for all three when changing it.
        var affinity = UIStyle.Label("UnitPriceText", card, "", 26f, UIStyle.Pink, new Vector2(540f, 40f), bold: true, position: new Vector2(0f, -66f));

        // The row is symmetric: the box reaches 70 to each side and the buttons begin at 92, so 22
        // is free between them.
        var minus = UIStyle.RoundTextButton("DecreaseButton", card, 76f, UIStyle.Primary, "−", 40f, new Vector2(-130f, -150f));
        var qtyBox = UIStyle.Panel("QuantityBox", card, new Vector2(140f, 76f), UIStyle.Cream, 22f, false, new Vector2(0f, -150f)).rectTransform;
        var qty = UIStyle.Label("QuantityText", qtyBox, "1", 34f, UIStyle.Ink, new Vector2(140f, 76f), bold: true);
        var plus = UIStyle.RoundTextButton("IncreaseButton", card, 76f, UIStyle.Primary, "+", 40f, new Vector2(130f, -150f));

        // A fixed caption, so the view gets no reference to it.
        UIStyle.Label("TotalLabel", card, "合计", 26f, UIStyle.Secondary, new Vector2(80f, 44f), position: new Vector2(-120f, -240f));
        var totalIcon = HomeWidgets.Picture("TotalPriceCurrencyIcon", card, RewardIconArt.Diamond(), new Vector2(44f, 44f), new Vector2(-54f, -240f));
        totalIcon.preserveAspect = true;
        var total = UIStyle.Label("TotalPriceText", card, "0", 36f, UIStyle.Accent, new Vector2(180f, 50f), TextAlignmentOptions.Left, true, new Vector2(70f, -240f));

        var cancel = UIStyle.PillButton("CancelButton", card, new Vector2(250f, 92f), "取消", false, new Vector2(-140f, -350f));
        var confirm = UIStyle.PillButton("ConfirmButton", card, new Vector2(250f, 92f), "购买", true, new Vector2(140f, -350f));

        var view = UIViewRoots.Attach<FleaMarketPurchasePopupView>(root, UILayer.Popup, false, UITransitionType.ScaleAndFade); // its own background cancels
        view.cancelButton = cancel;
        view.confirmButton = confirm;
        view.decreaseButton = minus;
        view.increaseButton = plus;
        view.itemIcon = icon;
        view.qualityBackgroundImage = quality;
        view.qualityBackgrounds = QualityTable();
        view.itemNameText = name;
        view.descriptionText = desc;
        view.ownedAmountText = owned;
        view.unitPriceText = affinity;
        view.quantityText = qty;
        view.totalPriceText = total;
        view.totalPriceCurrencyIcon = totalIcon;
        // The discard shows that the mask is left without a field on purpose; it stays in the tree
        // under the root.
        _ = blocker;
        return view;
    }
}
