using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the tip bubble and the framework's tips view around it.</summary>
internal static class CommonTipTemplate
{
    /// <summary>
    /// A brown pill with white text, centred a little below the middle of its parent: the text wraps at 520 units
    /// and the pill's height follows it.
    /// </summary>
    public static CommonTipItem BuildItem(Transform parent)
    {
        var pill = UIStyle.Panel("CommonTipItem", parent, new Vector2(600f, 88f), UIStyle.Hex(0x402E29, 0.92f), 44f, true, new Vector2(0f, -120f));
        pill.raycastTarget = false;
        var group = pill.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var layout = pill.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(40, 40, 24, 24);
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        pill.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = UIStyle.Label("Tip_Rtx", pill.rectTransform, "", 28f, Color.white, new Vector2(520f, 40f));
        text.gameObject.AddComponent<LayoutElement>().minHeight = 40f;
        var item = pill.gameObject.AddComponent<CommonTipItem>();
        item.tipText = text;
        return item;
    }

    public static GameObject BuildView()
    {
        var root = UIStyle.Stretched("CommonTipsUI", null);
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<CommonTipsUI>();
        view.layer = UILayer.System;
        view.blocksInput = false;
        view.transitionType = UITransitionType.None;
        view.tipItem = BuildItem(root);
        return root.gameObject;
    }
}
