/*
 * Builds the gift screens as object trees in code. Register hands a factory for each tree to
 * Resources, and each factory runs one Build method. A Build method creates the children in
 * drawing order, keeps the ones that change in locals, adds the view component and assigns those
 * locals to its fields. Children sit at fixed offsets from their parent's centre, apart from the
 * grid cells, so a changed size has to be checked against its neighbours by hand. Texts such as
 * "0", "+0" and "Lv.0" only hold the place until a view writes real values.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The code-built templates of the gift flow, registered by path: the send-gift popup (a bottom sheet), the
/// level-up popup and the gift card of the chat; children carry the names the views are wired with.
/// </summary>
public static class GiftTemplates
{
    public const string SendGiftChatItemPath = "Item/SendGiftChatItem";
    public const int TemplateCellCount = 8;
    /// <summary>
    /// Sizes both the cell and the grid's slots. Four cells and three gaps of 20 take 4 × 156 + 60
    /// = 684 of the list's 686 width, and two rows with one gap of 16 take 352 of its 360 height,
    /// so the eight template cells just fill it.
    /// </summary>
    static readonly Vector2 CellSize = new(156f, 168f);

    /// <summary>
    /// Runs before the first scene loads, so the paths are known before scene code can ask for
    /// them. Only the lambdas are stored here; the trees are built when a lambda is called. The
    /// popups are registered under "UI/" plus their view's name, the chat card under its constant
    /// as it stands.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate("UI/" + SendGiftPopupView.UIName, () => BuildSendGiftPopup().gameObject);
        Resources.RegisterTemplate("UI/" + AffinityLevUpPopView.UIName, () => BuildLevelUpPopup().gameObject);
        Resources.RegisterTemplate(SendGiftChatItemPath, () => BuildChatItem().gameObject);
    }

    public static SendGiftPopupView BuildSendGiftPopup()
    {
        var root = UIViewRoots.Hidden(SendGiftPopupView.UIName);

        var sheet = UIStyle.Panel("Sheet", root, new Vector2(750f, 1010f), UIStyle.Cream, 40f).rectTransform;
        // Anchors and pivot at the bottom centre make the sheet stand on the root's lower edge.
        // The offset of -40 equals the corner radius, so the rounded lower corners sink below that
        // edge and 970 of the 1010 units stay in view.
        sheet.anchorMin = new Vector2(0.5f, 0f);
        sheet.anchorMax = new Vector2(0.5f, 0f);
        sheet.pivot = new Vector2(0.5f, 0f);
        sheet.anchoredPosition = new Vector2(0f, -40f);

        // Positions are from the sheet's centre (it is 1010 high, its top at +505).
        UIStyle.Label("TitleText", sheet, "送礼物", 36f, UIStyle.Ink, new Vector2(220f, 56f), TextAlignmentOptions.Left, true, new Vector2(-222f, 440f));
        var close = UIStyle.RoundButton("CloseButton", sheet, 80f, UIStyle.Card, new Vector2(300f, 440f));
        HomeWidgets.Picture("Icon", close.transform, HomeArt.Icon("close"), new Vector2(44f, 44f));
        var (coinIcon, coinText) = Chip("WalletCoin", sheet, RewardIconArt.Coin(), new Vector2(20f, 440f));
        var (diamondIcon, diamondText) = Chip("WalletDiamond", sheet, RewardIconArt.Diamond(), new Vector2(186f, 440f));

        // The selected gift, large, with its name and what the warehouse holds.
        var chosen = UIStyle.Panel("SelectedGift", sheet, new Vector2(686f, 180f), UIStyle.Card, 28f, true, new Vector2(0f, 290f)).rectTransform;
        // The picture spans -313 to -173, which leaves 30 to the card's left edge; the name and
        // the stock row both start at -140, so their left edges line up.
        var chosenImage = HomeWidgets.Picture("SelectedGiftImage", chosen, GiftArt.GiftPlaceholder(), new Vector2(140f, 140f), new Vector2(-243f, 0f));
        chosenImage.preserveAspect = true;
        var chosenName = UIStyle.Label("SelectedGiftNameText", chosen, "", 34f, UIStyle.Ink, new Vector2(420f, 50f), TextAlignmentOptions.Left, true, new Vector2(70f, 36f));
        // The stock row is its own object so that the view can switch caption and number together.
        // The caption ends at -90, where the number begins.
        var have = UIStyle.Rect("CurrentHave", chosen, new Vector2(420f, 40f), new Vector2(70f, -24f));
        UIStyle.Label("Label", have, "仓库已有", 24f, UIStyle.Secondary, new Vector2(120f, 40f), TextAlignmentOptions.Left, position: new Vector2(-150f, 0f));
        var haveCount = UIStyle.Label("CurrentHaveCountText", have, "0", 24f, UIStyle.Accent, new Vector2(200f, 40f), TextAlignmentOptions.Left, true, new Vector2(10f, 0f));

        // The gift grid: four a row.
        var list = UIStyle.Rect("GiftList", sheet, new Vector2(686f, 360f), new Vector2(0f, 15f));
        // Holds only gift cells, which the grid places by child order; another kind of child would
        // take up a slot.
        var content = UIStyle.Rect("GiftListContent", list, new Vector2(686f, 360f));
        UIStyle.ColumnGrid(content, CellSize, new Vector2(20f, 16f), 4, TextAnchor.UpperLeft);
        for (int i = 0; i < TemplateCellCount; i++) BuildGiftCell("GiftItem", content);
        // Copies beyond the template's cells come from a spare cell outside the list.
        var cellTemplate = BuildGiftCell("GiftItem", root);

        // Stepper, preview and cost, confirm.
        var bottom = UIStyle.Rect("Bottom", sheet, new Vector2(686f, 240f), new Vector2(0f, -300f));
        // Minus, quantity and plus stand side by side from -326 to -74, which leaves the right
        // half, from 0 on, to the preview and cost rows.
        var minus = UIStyle.RoundTextButton("SubtractButton", bottom, 72f, UIStyle.Primary, "−", 40f, new Vector2(-290f, 40f));
        var qtyBg = UIStyle.Panel("QuantityBox", bottom, new Vector2(110f, 72f), UIStyle.Card, 20f, false, new Vector2(-200f, 40f));
        var qty = UIStyle.Label("QuantityText", qtyBg.rectTransform, "1", 32f, UIStyle.Ink, new Vector2(110f, 72f), bold: true);
        var plus = UIStyle.RoundTextButton("AddButton", bottom, 72f, UIStyle.Primary, "+", 40f, new Vector2(-110f, 40f));
        var preview = UIStyle.Rect("PreviewPart", bottom, new Vector2(300f, 40f), new Vector2(150f, 62f));
        UIStyle.Label("Label", preview, "好感度", 24f, UIStyle.Secondary, new Vector2(100f, 40f), TextAlignmentOptions.Right, position: new Vector2(-40f, 0f));
        var affinity = UIStyle.Label("AffinityCountText", preview, "+0", 30f, UIStyle.Pink, new Vector2(150f, 40f), TextAlignmentOptions.Left, true, new Vector2(85f, 0f));
        // Without this a large sum would break onto a second line and run into the cost row just
        // below.
        affinity.enableWordWrapping = false;
        // Caption, number and currency meet at -10 and 70, so the number has 80 units; widening it
        // means moving the currency along.
        var cost = UIStyle.Rect("CostPart", bottom, new Vector2(300f, 36f), new Vector2(150f, 22f));
        UIStyle.Label("Label", cost, "兑换差额需", 22f, UIStyle.Secondary, new Vector2(120f, 36f), TextAlignmentOptions.Right, position: new Vector2(-70f, 0f));
        var costCount = UIStyle.Label("CostCoinCountText", cost, "0", 26f, UIStyle.Accent, new Vector2(80f, 36f), bold: true, position: new Vector2(30f, 0f));
        var costCurrency = UIStyle.Label("CostCurrencyText", cost, "幸福币", 22f, UIStyle.Secondary, new Vector2(90f, 36f), TextAlignmentOptions.Left, position: new Vector2(115f, 0f));
        var pointLabel = UIStyle.Label("PointText", bottom, "（仓库不足的部分将先兑换）", 20f, UIStyle.Secondary, new Vector2(320f, 30f), position: new Vector2(150f, -10f));
        var confirm = UIStyle.PillButton("ConfirmSendButton", bottom, new Vector2(600f, 96f), "赠送", true, new Vector2(0f, -75f));

        // The shortage reminder over the sheet.
        var remind = UIStyle.Stretched("RemindPop", sheet);
        remind.gameObject.AddComponent<Image>().color = UIStyle.Hex(0x000000, 0.25f);
        var remindCard = UIStyle.Panel("RemindCard", remind, new Vector2(600f, 360f), UIStyle.Card, 32f).rectTransform;
        UIStyle.Label("RemindTitle", remindCard, "仓库数量不足", 34f, UIStyle.Ink, new Vector2(520f, 56f), bold: true, position: new Vector2(0f, 110f));
        UIStyle.Label("RemindText", remindCard, "是否使用货币兑换缺少的礼物后再赠送？", 28f, UIStyle.Secondary, new Vector2(520f, 90f), position: new Vector2(0f, 20f));
        var remindCancel = UIStyle.PillButton("RemindCancelButton", remindCard, new Vector2(230f, 84f), "取消", false, new Vector2(-130f, -110f));
        var remindConfirm = UIStyle.PillButton("RemindConfirmButton", remindCard, new Vector2(230f, 84f), "兑换并赠送", true, new Vector2(130f, -110f));
        // Starts hidden; the view gets the whole overlay as remindPop, so one switch covers the
        // dimming, the card and both buttons.
        remind.gameObject.SetActive(false);

        // The success tip in the middle of the screen: a white card like the popup's own, never a dim box.
        var tip = UIStyle.Panel("TipsPop", root, new Vector2(360f, 160f), UIStyle.Card, 32f).rectTransform;
        UIStyle.Label("TipsLabel", tip, "好感度", 28f, UIStyle.Secondary, new Vector2(300f, 44f), position: new Vector2(0f, 34f));
        var tipCount = UIStyle.Label("TipsAddCountText", tip, "+0", 48f, UIStyle.Pink, new Vector2(300f, 64f), bold: true, position: new Vector2(0f, -24f));
        tipCount.enableWordWrapping = false;
        // The group gives the card and its texts one shared alpha, so they can fade together.
        tip.gameObject.AddComponent<CanvasGroup>();
        tip.gameObject.SetActive(false);

        // The view learns of its children only through the assignments below. A control that is
        // added or replaced above needs its line here too, or the field stays null.
        var view = UIViewRoots.Attach<SendGiftPopupView>(root, UILayer.Popup, true, UITransitionType.Fade);
        view.closeButton = close;
        view.walletCoinIcon = coinIcon;
        view.walletCoinCountText = coinText;
        view.walletDiamondIcon = diamondIcon;
        view.walletDiamondCountText = diamondText;
        view.giftListContent = content;
        // The spare cell sits under the root and is inactive, so it is neither drawn nor counted
        // among the list's children; a copy of it has to be activated.
        view.giftItemPrefab = cellTemplate.gameObject;
        view.selectedGiftImage = chosenImage;
        view.selectedGiftNameText = chosenName;
        view.currentHave = have.gameObject;
        view.currentHaveCountText = haveCount;
        view.subtractButton = minus;
        view.quantityText = qty;
        view.addButton = plus;
        view.costPart = cost.gameObject;
        view.costCoinCountText = costCount;
        view.costCurrencyText = costCurrency;
        view.pointText = pointLabel.gameObject;
        view.previewPart = preview.gameObject;
        view.affinityCountText = affinity;
        view.confirmSendButton = confirm;
        view.remindPop = remind.gameObject;
        view.remindConfirmButton = remindConfirm;
        view.remindCancelButton = remindCancel;
        view.tipsPop = tip.gameObject;
        view.tipsAddCountText = tipCount;
        return view;
    }

    static GiftItemView BuildGiftCell(string name, Transform parent)
    {
        var bg = UIStyle.Panel(name, parent, CellSize, UIStyle.Card, 24f, shadow: false);
        var cell = bg.rectTransform;
        // Created before the icon and the texts, so the highlight is drawn behind them and over
        // the card.
        var focus = UIStyle.Rect("FocusBackground", cell, CellSize);
        UIStyle.Stretch(focus);
        var frame = focus.gameObject.AddComponent<Outline>();
        frame.effectColor = UIStyle.Accent;
        frame.effectDistance = new Vector2(4f, 4f);
        var focusFill = focus.gameObject.AddComponent<Image>();
        focusFill.color = UIStyle.Hex(0xF08A18, 0.16f);
        focusFill.cornerRadius = 24f;
        // The fill and the three pictures below let taps through, so that they reach the card,
        // which is the button's target graphic.
        focusFill.raycastTarget = false;
        focus.gameObject.SetActive(false);
        var icon = HomeWidgets.Picture("GiftImage", cell, GiftArt.GiftPlaceholder(), new Vector2(84f, 84f), new Vector2(0f, 30f));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var giftName = UIStyle.Label("GiftNameText", cell, "", 24f, UIStyle.Ink, new Vector2(150f, 32f), position: new Vector2(0f, -30f));
        // Coin and diamond, with their counts, are laid on the same spot. GiftItemView shows one
        // pair and hides the other by the gift's currency, so both pairs must keep equal
        // positions.
        var coin = HomeWidgets.Picture("CoinIcon", cell, RewardIconArt.Coin(), new Vector2(28f, 28f), new Vector2(-26f, -62f));
        coin.raycastTarget = false;
        var coinCount = UIStyle.Label("CoinCountText", cell, "0", 24f, UIStyle.Accent, new Vector2(70f, 32f), TextAlignmentOptions.Left, true, new Vector2(26f, -62f));
        var diamond = HomeWidgets.Picture("DiamondIcon", cell, RewardIconArt.Diamond(), new Vector2(28f, 28f), new Vector2(-26f, -62f));
        diamond.raycastTarget = false;
        var diamondCount = UIStyle.Label("DiamondCountText", cell, "0", 24f, UIStyle.Pink, new Vector2(70f, 32f), TextAlignmentOptions.Left, true, new Vector2(26f, -62f));
        var button = cell.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // Switched off before the view is added, so that GiftItemView.Awake finds its button and
        // pictures wired when the cell is first activated. The cell is returned inactive, and
        // whoever uses it turns it on.
        cell.gameObject.SetActive(false);
        var view = cell.gameObject.AddComponent<GiftItemView>();
        view.button = button;
        view.giftImage = icon;
        view.giftNameText = giftName;
        view.coinIcon = coin;
        view.coinCountText = coinCount;
        view.diamondIcon = diamond;
        view.diamondCountText = diamondCount;
        view.focusBackground = focus.gameObject;
        return view;
    }

    public static AffinityLevUpPopView BuildLevelUpPopup()
    {
        var root = UIViewRoots.Hidden(AffinityLevUpPopView.UIName);
        var card = UIStyle.Panel("Card", root, new Vector2(640f, 900f), UIStyle.Card, 40f).rectTransform;

        // Both portraits take the same place, and the view gets each as its own object to switch.
        // While both are active, the second covers the first.
        var tuvel = HomeWidgets.Picture("CharacterTuvel", card, HomeArt.TuvelAvatar(), new Vector2(220f, 220f), new Vector2(0f, 330f));
        var marra = HomeWidgets.Picture("CharacterMarra", card, HomeArt.MarraAvatar(), new Vector2(220f, 220f), new Vector2(0f, 330f));
        // Half of the 220 side, which turns the square portraits into circles.
        tuvel.cornerRadius = marra.cornerRadius = 110f;
        UIStyle.Label("Title", card, "好感度升级啦", 40f, UIStyle.Ink, new Vector2(560f, 60f), bold: true, position: new Vector2(0f, 180f));

        // The old level stands on the left and the new one on the right, each 200 wide and centred
        // 170 from the middle, which leaves -70 to 70 for the arrow of 56. The new level is set
        // larger and in the accent colour.
        var levels = UIStyle.Rect("Levels", card, new Vector2(560f, 130f), new Vector2(0f, 70f));
        var pre = UIStyle.Label("PreLevelText", levels, "Lv.0", 36f, UIStyle.Secondary, new Vector2(200f, 50f), bold: true, position: new Vector2(-170f, 22f));
        var preName = UIStyle.Label("PreRelationText", levels, "", 26f, UIStyle.Secondary, new Vector2(200f, 40f), position: new Vector2(-170f, -30f));
        HomeWidgets.Picture("Arrow", levels, HomeArt.Icon("arrow", 0xF08A18), new Vector2(56f, 56f), new Vector2(0f, 0f));
        var after = UIStyle.Label("AfterLevelText", levels, "Lv.0", 44f, UIStyle.Accent, new Vector2(200f, 56f), bold: true, position: new Vector2(170f, 22f));
        var afterName = UIStyle.Label("AfterRelationText", levels, "", 28f, UIStyle.Ink, new Vector2(200f, 40f), bold: true, position: new Vector2(170f, -30f));
        var relation = UIStyle.Label("RelationText", card, "", 28f, UIStyle.Ink, new Vector2(560f, 80f), position: new Vector2(0f, -40f));

        // The unlock and reward panels have fixed places, so switching one off leaves a gap and
        // moves nothing below it.
        var unlock = UIStyle.Panel("UnlockContent", card, new Vector2(560f, 80f), UIStyle.Cream, 24f, false, new Vector2(0f, -130f)).rectTransform;
        UIStyle.Label("UnlockLabel", unlock, "解锁", 24f, UIStyle.Secondary, new Vector2(80f, 40f), position: new Vector2(-220f, 0f));
        var unlockText = UIStyle.Label("UnlockText", unlock, "", 26f, UIStyle.Ink, new Vector2(440f, 70f), TextAlignmentOptions.Left, position: new Vector2(40f, 0f));

        var reward = UIStyle.Panel("GetRewardItemRoot", card, new Vector2(560f, 110f), UIStyle.Cream, 24f, false, new Vector2(0f, -240f)).rectTransform;
        UIStyle.Label("RewardLabel", reward, "获得", 24f, UIStyle.Secondary, new Vector2(80f, 40f), position: new Vector2(-220f, 0f));
        // There is one picture and one name, so the panel has room for one reward at a time,
        // although a notice carries a list.
        var rewardImage = HomeWidgets.Picture("RewardItemImage", reward, RewardIconArt.Coin(), new Vector2(80f, 80f), new Vector2(-130f, 0f));
        rewardImage.preserveAspect = true;
        var rewardName = UIStyle.Label("RewardItemName", reward, "", 28f, UIStyle.Ink, new Vector2(320f, 50f), TextAlignmentOptions.Left, true, new Vector2(90f, 0f));

        var close = UIStyle.PillButton("CloseButton", card, new Vector2(400f, 92f), "开心收下", true, new Vector2(0f, -370f));

        // As in the send popup, the fields are filled right after the view is attached, and
        // nothing should read them before this method returns.
        var view = UIViewRoots.Attach<AffinityLevUpPopView>(root, UILayer.Popup, true, UITransitionType.ScaleAndFade);
        view.preLevelText = pre;
        view.afterLevelText = after;
        view.preRelationText = preName;
        view.afterRelationText = afterName;
        view.relationText = relation;
        view.unlockContent = unlock.gameObject;
        view.unlockText = unlockText;
        view.getRewardItemRoot = reward.gameObject;
        view.rewardItemImage = rewardImage;
        view.rewardItemName = rewardName;
        view.characterTuvel = tuvel.gameObject;
        view.characterMarra = marra.gameObject;
        view.closeButton = close;
        return view;
    }

    /// <summary>The gift card of a chat bubble (465 x 196).</summary>
    public static SendGiftChatItemView BuildChatItem()
    {
        // Built without a parent; whoever takes the card places it in a bubble.
        var card = UIStyle.Rect("SendGiftChatItem", null, new Vector2(465f, 196f));
        // Kept inactive while the parts and the view are added, and turned on only after the last
        // field is set, so the view wakes with everything wired. Unlike a gift cell, the card is
        // returned active.
        card.gameObject.SetActive(false);
        var cardBg = card.gameObject.AddComponent<Image>();
        cardBg.color = UIStyle.Card;
        cardBg.cornerRadius = 28f;
        var image = HomeWidgets.Picture("GiftImage", card, GiftArt.GiftPlaceholder(), new Vector2(140f, 140f), new Vector2(-140f, 0f));
        image.preserveAspect = true;
        // The name, the "×" sign and the affinity caption all start at -60, to the right of the
        // picture, which ends at -70. The quantity follows the sign at -30 as a label of its own,
        // so the view writes the bare number.
        var name = UIStyle.Label("GiftNameText", card, "", 32f, UIStyle.Ink, new Vector2(260f, 48f), TextAlignmentOptions.Left, true, new Vector2(70f, 44f));
        UIStyle.Label("QuantityLabel", card, "×", 26f, UIStyle.Secondary, new Vector2(30f, 40f), TextAlignmentOptions.Left, position: new Vector2(-45f, -4f));
        var qty = UIStyle.Label("QuantityText", card, "1", 28f, UIStyle.Secondary, new Vector2(200f, 40f), TextAlignmentOptions.Left, position: new Vector2(70f, -4f));
        UIStyle.Label("AffinityLabel", card, "好感度", 24f, UIStyle.Secondary, new Vector2(90f, 40f), TextAlignmentOptions.Left, position: new Vector2(-15f, -52f));
        var affinity = UIStyle.Label("AffinityText", card, "+0", 28f, UIStyle.Pink, new Vector2(160f, 40f), TextAlignmentOptions.Left, true, new Vector2(125f, -52f));
        var view = card.gameObject.AddComponent<SendGiftChatItemView>();
        view.giftNameText = name;
        view.giftImage = image;
        view.quantityText = qty;
        view.affinityText = affinity;
        card.gameObject.SetActive(true);
        return view;
    }

    /// <summary>
    /// Builds one wallet balance: a picture with its count to the right. The children's names
    /// derive from the given name, so "WalletCoin" gives "WalletCoinIcon" and
    /// "WalletCoinCountText". Both parts are returned because the view sets them separately.
    /// </summary>
    static (Image icon, RichText count) Chip(string name, RectTransform parent, Sprite sprite, Vector2 position)
    {
        var chip = UIStyle.Panel(name, parent, new Vector2(156f, 56f), UIStyle.Card, 28f, false, position).rectTransform;
        var icon = HomeWidgets.Picture(name + "Icon", chip, sprite, new Vector2(40f, 40f), new Vector2(-50f, 0f));
        icon.preserveAspect = true;
        var count = UIStyle.Label(name + "CountText", chip, "0", 26f, UIStyle.Ink, new Vector2(96f, 40f), TextAlignmentOptions.Left, true, new Vector2(26f, 0f));
        return (icon, count);
    }
}
