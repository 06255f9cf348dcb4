/*
 * Builds the give-gift panel in code and returns its SendGiftUI, still switched off. Build lays
 * out the card, calls BuildSlot for each backpack slot and Tip for the two messages, and then
 * links panel and picker to each other. The caller has to activate the panel before
 * SendGiftUI.Init, which loads the gift list only on an active panel.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The older give-gift panel: the character's head, the chosen gift large, eight backpack slots and 赠送.</summary>
public static class SendGiftTemplate
{
    public const string PanelName = "SendGiftUI";
    public const int SlotCount = 8;

    public static SendGiftUI Build(Transform parent)
    {
        var root = UIStyle.Stretched(PanelName, parent);
        // Off while parts are added, so that SendGiftUI and the picker wake with their references
        // and slots in place.
        root.gameObject.SetActive(false);
        UIStyle.DimMask("DimMask", root);
        var card = UIStyle.Panel("Card", root, new Vector2(690f, 980f), UIStyle.Cream, 40f).rectTransform;
        var head = HomeWidgets.Picture("HeadImage", card, HomeArt.TuvelAvatar(), new Vector2(120f, 120f), new Vector2(-255f, 400f));
        // Half of the 120 side, which makes the head a circle.
        head.cornerRadius = 60f;
        UIStyle.Label("Title", card, "送给TA一份礼物", 34f, UIStyle.Ink, new Vector2(360f, 56f), TextAlignmentOptions.Left, true, new Vector2(-10f, 400f));
        var close = UIStyle.PillButton("CloseBtn", card, new Vector2(120f, 64f), "关闭", false, new Vector2(255f, 400f));

        var stage = UIStyle.Panel("GiftStage", card, new Vector2(600f, 260f), UIStyle.Card, 32f, false, new Vector2(0f, 190f)).rectTransform;
        var gift = HomeWidgets.Picture("GiftImage", stage, GiftArt.GiftPlaceholder(), new Vector2(200f, 200f));
        gift.preserveAspect = true;

        var content = UIStyle.Rect("ContentRoot", card, new Vector2(620f, 330f), new Vector2(0f, -135f));
        // Four columns fill the width exactly: 4 × 140 + 3 × 20 = 620. Eight slots make two rows,
        // 2 × 150 + 24 = 324, within the height of 330. A change to SlotCount or the cell size has
        // to keep this sum.
        UIStyle.ColumnGrid(content, new Vector2(140f, 150f), new Vector2(20f, 24f), 4, TextAnchor.UpperCenter);
        for (int i = 0; i < SlotCount; i++) BuildSlot(content, i);
        // Sits on the parent of the slots, because the picker looks for them among its own
        // children.
        var picker = content.gameObject.AddComponent<SendGiftScrollPickerManager>();

        var yes = UIStyle.PillButton("YesBtn", card, new Vector2(520f, 96f), "赠送", true, new Vector2(0f, -400f));
        // The tips are children of the root and made after the card, so they appear over it.
        var goodWill = Tip("GoodWillTip", root, "好感度+0");
        var unSelect = Tip("UnSelectTip", root, "请先选择礼物");

        var panel = root.gameObject.AddComponent<SendGiftUI>();
        panel.closeBtn = close;
        panel.contentRoot = content;
        panel.pickerManager = picker;
        panel.headImage = head;
        panel.giftImage = gift;
        panel.goodWillTip = goodWill.group;
        panel.goodWillText = goodWill.text;
        panel.unSelectTip = unSelect.group;
        panel.yesBtn = yes;
        panel.defaultSprite = GiftArt.GiftPlaceholder();
        // The picker reports selections through this link, while the panel sends it lists through
        // pickerManager.
        picker.sendGift = panel;
        return panel;
    }

    /// <summary>
    /// Makes one empty slot: background, hidden selection frame, icon, then the count badge on top.
    /// The background is also the button's target graphic.
    /// </summary>
    static void BuildSlot(RectTransform parent, int index)
    {
        var slot = UIStyle.Rect("Slot" + index, parent, new Vector2(140f, 150f));
        var bg = slot.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Card;
        bg.cornerRadius = 24f;
        var frame = UIStyle.Stretched("SelectSelect", slot);
        var frameImage = frame.gameObject.AddComponent<Image>();
        frameImage.color = UIStyle.Hex(0xF08A18, 0.22f);
        frameImage.cornerRadius = 24f;
        frameImage.raycastTarget = false;
        frame.gameObject.SetActive(false);
        var icon = HomeWidgets.Picture("Icon", slot, GiftArt.GiftPlaceholder(), new Vector2(100f, 100f), new Vector2(0f, 10f));
        icon.raycastTarget = false;
        var badge = UIStyle.Panel("NumberBadge", slot, new Vector2(56f, 34f), UIStyle.Primary, 17f, false, new Vector2(38f, -52f)).rectTransform;
        // The number lies inside the badge, so SetNumberVisible hides the badge along with it.
        var number = UIStyle.Label("NumberText", badge, "", 22f, Color.white, new Vector2(56f, 34f), bold: true);
        var button = slot.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var item = slot.gameObject.AddComponent<SendGiftScrollToggleItem>();
        item.icon = icon;
        item.rect = slot;
        item.button = button;
        item.selectSelect = frame.gameObject;
        item.numberText = number;
    }

    /// <summary>
    /// Makes a hidden message pill. The CanvasGroup is returned for the fade in PlayTip, the label
    /// for changing the text.
    /// </summary>
    static (CanvasGroup group, RichText text) Tip(string name, RectTransform parent, string text)
    {
        var pill = UIStyle.Panel(name, parent, new Vector2(360f, 100f), UIStyle.Hex(0x402E29, 0.88f), 50f, false, new Vector2(0f, 80f)).rectTransform;
        var label = UIStyle.Label("Text", pill, text, 32f, Color.white, new Vector2(340f, 100f), bold: true);
        var group = pill.gameObject.AddComponent<CanvasGroup>();
        pill.gameObject.SetActive(false);
        return (group, label);
    }
}
