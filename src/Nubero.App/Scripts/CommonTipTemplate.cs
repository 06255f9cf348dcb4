using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the tip bubble and the framework's tips view around it.</summary>
internal static class CommonTipTemplate
{
    /// <summary>A brown pill with white text, centred a little below the middle of its parent.</summary>
    public static CommonTipItem BuildItem(Transform parent)
    {
        var pill = UIStyle.Panel("CommonTipItem", parent, new Vector2(300f, 88f), UIStyle.Hex(0x402E29, 0.92f), 44f, true, new Vector2(0f, -120f));
        pill.raycastTarget = false;
        var group = pill.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var text = UIStyle.Label("Tip_Rtx", pill.rectTransform, "", 28f, Color.white, new Vector2(520f, 40f));
        UIStyle.Stretch(text.rectTransform);
        text.rectTransform.offsetMin = new Vector2(40f, 24f);
        text.rectTransform.offsetMax = new Vector2(-40f, -24f);
        var item = pill.gameObject.AddComponent<CommonTipItem>();
        item.tipText = text;
        item.canvasGroup = group;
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
