using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the popup window: a white rounded card with a title, a text and a pill button row.</summary>
internal static class PopupWindowTemplate
{
    static readonly Vector2 CardSize = new(620f, 440f);

    /// <param name="withDimMask">The scene's popup dims the screen itself; inside the framework the shared blocker does.</param>
    public static PopupWindowView Build(string rootName, Transform? parent, bool withDimMask)
    {
        var root = UIStyle.Stretched(rootName, parent);
        root.gameObject.AddComponent<CanvasGroup>();
        if (withDimMask)
        {
            UIStyle.DimMask("DimMask", root);
            // The scene's popup stands over every panel of the scene, the city map's overlay included; the screen
            // framework's layers stay above it.
            var canvas = root.gameObject.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = 500;
            root.gameObject.AddComponent<GraphicRaycaster>();
        }

        var card = UIStyle.Panel("PopupContentRoot", root, CardSize, UIStyle.Card, 36f);
        var cardRect = card.rectTransform;
        var accent = UIStyle.Panel("Accent", cardRect, new Vector2(72f, 8f), UIStyle.Accent, 4f, false, new Vector2(0f, 184f));
        accent.raycastTarget = false;
        var title = UIStyle.Label("Title_Rtx", cardRect, "", 36f, UIStyle.Ink, new Vector2(540f, 56f), bold: true, position: new Vector2(0f, 132f));
        var content = UIStyle.Label("Content_Rtx", cardRect, "", 28f, UIStyle.Ink, new Vector2(540f, 170f), position: new Vector2(0f, 10f));
        content.enableAutoSizing = true;
        content.fontSizeMin = 22f;
        content.fontSizeMax = 28f;
        content.color = UIStyle.Hex(0x5E4B43);

        var cancel = UIStyle.PillButton("CancelBTN", cardRect, new Vector2(250f, 88f), "取消", false, new Vector2(-140f, -150f));
        var confirm = UIStyle.PillButton("ConfiromBTN", cardRect, new Vector2(250f, 88f), "确定", true, new Vector2(140f, -150f));
        var single = UIStyle.PillButton("SingleConfirmBTN", cardRect, new Vector2(400f, 88f), "我知道了", true, new Vector2(0f, -150f));
        single.gameObject.SetActive(false);

        // Hidden until shown; the view wakes with its references already set.
        root.gameObject.SetActive(false);
        var view = root.gameObject.AddComponent<PopupWindowView>();
        view.titleText = title;
        view.contentText = content;
        view.confirmButton = confirm;
        view.cancelButton = cancel;
        view.singleConfirmButton = single;
        view.popupContentRoot = cardRect;
        return view;
    }
}
