using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the home chat history panel ("ChatHistory"): a card with its title over the scrolling list of the
/// history store's rows, and the round button on the home screen that opens it.
/// </summary>
public static class ChatHistoryTemplate
{
    static readonly Color InkBrown = new(0x40 / 255f, 0x2E / 255f, 0x29 / 255f, 1f);
    static readonly Color Secondary = new(0x94 / 255f, 0x8A / 255f, 0x80 / 255f, 1f);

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
        panel.openButton = open;
        panel.animationType = PanelAnimationType.FadeOnly;
        panel.clickableRect = card.rectTransform;
        host.SetActive(true);
        close.onClick.AddListener(panel.HideChatHistory);

        // The history store fills the list from the row template.
        var store = ChatHistoryManager.Instance;
        if (store != null)
        {
            store.historyScrollRect = scroll;
            store.historyContent = scroll.content;
            store.historyItemTemplate = CreateRowTemplate(scroll.content!);
        }
        return panel;
    }

    /// <summary>The row template: a rounded card holding the sender's name and the text or sticker (inactive).</summary>
    public static ChatHistoryItem CreateRowTemplate(Transform parent)
    {
        var go = new GameObject("ChatHistoryItem", typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var background = go.AddComponent<Image>();
        background.color = Color.white;
        background.cornerRadius = 24f;
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(24, 24, 16, 16);
        layout.spacing = 6f;
        layout.childControlWidth = true;
        // The labels fill the card's width; a sticker keeps its picture's own size.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var name = Label(go.transform, "characterNameText", 24f, Secondary);
        // A sticker row lets its children keep their own heights: the name keeps the height of its one line.
        name.rectTransform.sizeDelta = new Vector2(0f, name.GetPreferredValues("我:").Y);
        var dialogue = Label(go.transform, "dialogueText", 28f, InkBrown);
        var imageGo = new GameObject("emojiImage", typeof(RectTransform));
        imageGo.transform.SetParent(go.transform, false);
        ((RectTransform)imageGo.transform).sizeDelta = new Vector2(160f, 160f);
        var image = imageGo.AddComponent<RawImage>();
        imageGo.AddComponent<LayoutElement>().preferredHeight = 160f;
        imageGo.SetActive(false);

        var item = go.AddComponent<ChatHistoryItem>();
        item.characterNameText = name;
        item.dialogueText = dialogue;
        item.emojiImage = image;
        item.backgroundImage = background;
        item.verticalLayoutGroup = layout;
        return item;
    }

    static RichText Label(Transform parent, string name, float size, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var label = go.AddComponent<RichText>();
        label.fontSize = size;
        label.color = color;
        label.raycastTarget = false;
        go.AddComponent<LayoutElement>().flexibleWidth = 1f;
        return label;
    }
}
