/*
 * Builds a whole chat screen in code and returns its ChatUI with the parts already wired. Register
 * stores a factory under Path, so a load of that path runs Build with no parent; other callers can
 * pass their own. Build lays out header, list, suggestions and input under one root, then hands
 * the references to ChatUI, which this class only fills and doesn't drive.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The older developer chat screen built in code: a title bar with the close button and the status line, the
/// bubble list, a row of three suggestion pills and the input with its send pill. Registered by path.
/// </summary>
public static class ChatUITemplate
{
    public const string Path = "UI/ChatUI";
    const float Top = FriendGroupChatTemplates.HeaderHeight;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(Path, () => Build(null).gameObject);

    /// <summary>
    /// Makes one message bubble whose layout group sizes the label from its text. The label's width
    /// of 552 is the 600 panel less 24 of padding on each side, so change these numbers together.
    /// </summary>
    static GameObject Bubble(string name, RectTransform parent, Color color, Color ink)
    {
        var bubble = UIStyle.Panel(name, parent, new Vector2(600f, 80f), color, 28f, shadow: false);
        var layout = bubble.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(24, 24, 16, 16);
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        UIStyle.Label("Text", bubble.transform, "", 28f, ink, new Vector2(552f, 40f), TextAlignmentOptions.Left);
        return bubble.gameObject;
    }

    public static ChatUI Build(RectTransform? parent)
    {
        var root = UIStyle.Stretched("ChatUI", parent);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var (header, close) = FriendMessageTemplate.BuildHeader(root, "旧版群聊", "ChatUICloseButton");
        var status = UIStyle.Label("StatusText", header, "", 22f, UIStyle.Secondary, new Vector2(600f, 30f));
        HomeWidgets.At(status.rectTransform, 0.5f, 0f, new Vector2(0f, 8f));

        // The list is inset by the header height at the top and by 260 at the bottom, which keeps
        // it clear of the suggestions and the input bar.
        var (scroll, content) = ScrollListTemplate.Build(root, Top, 260f, new RectOffset(24, 24, 24, 24), 16f, controlChildHeight: false, expandChildWidth: false);
        content.gameObject.name = "ChatUIMessages";
        // The bubbles stay active themselves and are hidden only by this inactive parent, so a
        // copy placed under the message list shows without being switched on.
        var templates = UIStyle.Rect("BubbleTemplates", root, Vector2.Zero);
        templates.gameObject.SetActive(false);
        var user = Bubble("UserBubble", templates, UIStyle.Hex(0xFFE3EC), UIStyle.Ink);
        var ai = Bubble("AiBubble", templates, UIStyle.Card, UIStyle.Ink);

        var suggestions = UIStyle.Rect("SuggestionRoot", root, new Vector2(702f, 72f));
        HomeWidgets.At(suggestions, 0.5f, 0f, new Vector2(0f, 160f));
        // Three pills of 226 and two gaps of 12 fill the row's 702 exactly. Child control is off
        // so that the pills keep that size.
        var row = suggestions.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        var buttons = new Button[3];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = UIStyle.PillButton("SuggestionButton" + i, suggestions, new Vector2(226f, 72f), "", primary: false);
            buttons[i].GetComponentsInChildren<RichText>(true)[0].fontSize = 24f;
            buttons[i].GetComponent<Image>()!.color = UIStyle.Card;
        }

        // The field takes 530 at the left edge and the send pill 156 at the right, leaving a gap
        // of 16 in the 702 bar.
        var bar = UIStyle.Rect("ChatUIInputBar", root, new Vector2(702f, 96f));
        HomeWidgets.At(bar, 0.5f, 0f, new Vector2(0f, 48f));
        var input = HomeWidgets.TextField("ChatUIInput", bar, new Vector2(530f, 96f), "说点什么…");
        HomeWidgets.At((RectTransform)input.transform, 0f, 0.5f, Vector2.Zero);
        var send = UIStyle.PillButton("ChatUISendButton", bar, new Vector2(156f, 96f), "发送", primary: true);
        HomeWidgets.At((RectTransform)send.transform, 1f, 0.5f, Vector2.Zero);

        // The references are assigned after AddComponent returns, so ChatUI code that runs during
        // that call can't see them yet.
        var ui = root.gameObject.AddComponent<ChatUI>();
        // The developer panel's entry.
        var debug = UIStyle.PillButton("ChatUIDebugButton", header, new Vector2(120f, 60f), "调试", primary: false);
        HomeWidgets.At((RectTransform)debug.transform, 1f, 0.5f, new Vector2(-90f, -22f));
        ui.debugButton = debug;
        ui.chatRoot = root.gameObject;
        ui.closeButton = close;
        ui.statusText = status;
        ui.messageRoot = content;
        ui.messageScrollRect = scroll;
        ui.userBubblePrefab = user;
        ui.aiBubblePrefab = ai;
        ui.suggestionRoot = suggestions.gameObject;
        ui.suggestionButtons = buttons;
        ui.messageInput = input;
        ui.sendButton = send;
        return ui;
    }
}
