using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the home chat history panel ("ChatHistory"): a card with its title over the scrolling list of the
/// history store's rows, and the round button on the home screen that opens it.
/// </summary>
public static class ChatHistoryTemplate
{
    public static ChatHistoryPanel Build(Transform panels, RectTransform home)
    {
        var root = UIStyle.Stretched("ChatHistoryRoot", panels);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<CanvasGroup>();
        var card = UIStyle.Panel("ChatHistoryCard", root, new Vector2(750f, 1100f), UIStyle.Cream, 48f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, new Vector2(0f, -48f));
        var title = UIStyle.Label("ChatHistoryTitle", card.rectTransform, "聊天历史", 40f, UIStyle.Ink, new Vector2(400f, 60f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(title.rectTransform, 0f, 1f, new Vector2(40f, -40f));
        var close = HomeWidgets.IconButton("ChatHistoryCloseButton", card.rectTransform, "close", "", 72f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -34f));
        var (scroll, _) = ScrollListTemplate.Build(card.rectTransform, 128f, 80f, new RectOffset(32, 32, 8, 24), 16f, controlChildHeight: true, expandChildWidth: true);

        var open = HomeWidgets.IconButton("ChatHistoryButton", home, "menu", "", 96f);
        HomeWidgets.At((RectTransform)open.transform, 1f, 0f, new Vector2(-40f, 316f));

        var host = new GameObject("ChatHistoryPanel", typeof(RectTransform));
        host.transform.SetParent(panels, false);
        host.SetActive(false);
        var panel = host.AddComponent<ChatHistoryPanel>();
        panel.chatHistoryRoot = root.gameObject;
        panel.scrollRect = scroll;
        panel.openButton = open;
        panel.animationType = PanelAnimationType.FadeOnly;
        panel.clickableRect = card.rectTransform;
        host.SetActive(true);
        close.onClick.AddListener(panel.HideChatHistory);
        return panel;
    }
}
