/*
 * Assembles the whole popup in code and returns its view with the references filled in. Build
 * makes the layers from back to front under one root: the dimming button, the glow, the gift box
 * skeleton, the row of cards and the hint. It then switches the root off, adds the view and hands
 * it the button, card area, skeleton and icon table. The view reaches the cards through the area,
 * so their order and child names are part of the contract.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the reward popup: a dimmed screen, the gift box on a warm glow and three reward cards below it.</summary>
internal static class RewardPopupTemplate
{
    /// <summary>
    /// The row is sized for this number: three cards of 188 and two gaps of 24 take 612 of the
    /// area's 640, while a fourth would need 824.
    /// </summary>
    public const int SlotCount = 3;

    public static GlobalRewardPopupView Build(string rootName, Transform? parent)
    {
        var root = UIStyle.Stretched(rootName, parent);
        root.gameObject.AddComponent<CanvasGroup>();
        var dim = UIStyle.DimMask("DimMask", root);
        dim.color = new Color(0.16f, 0.1f, 0.08f, 0.72f);
        var mask = dim.gameObject.AddComponent<Button>();
        // The full-screen dimmer is the button's own graphic, so a transition would tint the whole
        // screen on a press.
        mask.transition = Selectable.Transition.None;
        mask.targetGraphic = dim;

        var panel = UIStyle.Rect("RewardPanel", root, new Vector2(700f, 900f), new Vector2(0f, 0f));
        var glow = UIStyle.Rect("Glow", panel, new Vector2(640f, 640f), new Vector2(0f, 150f)).gameObject.AddComponent<Image>();
        glow.sprite = RewardIconArt.Glow();
        // Decorations ignore raycasts, here and below, so that a tap on them reaches the dimmer's
        // button.
        glow.raycastTarget = false;
        var skelo = UIStyle.Rect("RewardSkelo", panel, new Vector2(420f, 420f), new Vector2(0f, 220f)).gameObject.AddComponent<SkeletonGraphic>();
        skelo.skeletonDataName = "giftbox";
        skelo.unscaledTime = true;
        skelo.raycastTarget = false;

        var area = UIStyle.Rect("RewardObjArea", panel, new Vector2(640f, 230f), new Vector2(0f, -140f));
        var row = area.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 24f;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The layout only positions the cards; they keep the size BuildSlot gives them.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        for (int i = 0; i < SlotCount; i++) BuildSlot(area, i);

        var hint = UIStyle.Label("Hint_Rtx", panel, "轻触任意位置继续", 24f, new Color(1f, 0.96f, 0.9f, 0.85f), new Vector2(600f, 40f), position: new Vector2(0f, -300f));
        hint.raycastTarget = false;

        // Switched off before the view is added, so the view gets its references while its object
        // is inactive.
        root.gameObject.SetActive(false);
        var view = root.gameObject.AddComponent<GlobalRewardPopupView>();
        view.maskButton = mask;
        view.rewardObjectArea = area;
        view.rewardSkeloGraphic = skelo;
        // While it shows, the back key is the popup's: it dismisses it as a tap would, and the page under it stays.
        BackKeyCloser.On(root.gameObject, null, view.DismissByBackKey);
        // Codes match without regard to case, so a new entry must differ from the others by more
        // than capitals.
        view.iconBindings = new[]
        {
            new RewardIconBinding { rewardCode = "HAPPY_COIN", icon = RewardIconArt.Coin() },
            new RewardIconBinding { rewardCode = "DIAMOND", icon = RewardIconArt.Diamond() },
            // The map's check-ins and stories name their rewards by kind.
            new RewardIconBinding { rewardCode = "coin", icon = RewardIconArt.Coin() },
            new RewardIconBinding { rewardCode = "badge", icon = HomeArt.Icon("star", 0xF0A818) },
        };
        return view;
    }

    /// <summary>
    /// Names count from one, so index 0 becomes RewardSlot1. The card starts hidden with an empty
    /// label, and the label's text may shrink from 26 to 18 to fit.
    /// </summary>
    static void BuildSlot(RectTransform area, int index)
    {
        var card = UIStyle.Panel("RewardSlot" + (index + 1), area, new Vector2(188f, 224f), UIStyle.Card, 28f);
        card.raycastTarget = false;
        var icon = UIStyle.Rect("rewardIcon (1)", card.rectTransform, new Vector2(112f, 112f), new Vector2(0f, 30f)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var label = UIStyle.Label("Reward_Rtx", card.rectTransform, "", 26f, UIStyle.Ink, new Vector2(172f, 56f), bold: true, position: new Vector2(0f, -70f));
        label.enableAutoSizing = true;
        label.fontSizeMin = 18f;
        label.fontSizeMax = 26f;
        card.gameObject.SetActive(false);
    }
}
