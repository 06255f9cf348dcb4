using Nubero.Engine.UI;

/// <summary>
/// The minimal chat screen the component builds when its scene lacks the message list or the input: a header
/// with a back button, the message scroll view, three suggestion buttons and an input bar with a send button.
/// Its sizes and colours are fixed; the second binding pass finds what it built by the usual names.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    static readonly Color FallbackBarColor = Rgb(255, 207, 218);

    static Color Rgb(int r, int g, int b, float alpha = 1f) => new(r / 255f, g / 255f, b / 255f, alpha);

    /// <summary>Builds the header, message list, suggestion area and input area when the message list or the input is missing.</summary>
    void BuildDefaultLayoutIfNeeded()
    {
        if (messageScroll != null && messageInput != null) return;
        var root = (panelRoot != null ? panelRoot.transform : transform) as RectTransform;
        if (root == null) return;

        var header = CreateTopRect("Header", root, 74f, 0f);
        header.gameObject.AddComponent<Image>().color = FallbackBarColor;
        if (backButton == null)
        {
            var back = CreateTextButton("BackBtn", header, "<", 38f, Rgb(255, 116, 153), Rgb(0, 0, 0, 0f));
            PlaceCentred(back, new Vector2(0f, 0.5f), 54f, new Vector2(36f, 0f));
        }

        if (messageScroll == null)
        {
            var scrollRt = CreateStretchRect("MessageScroll", root, Vector2.Zero, Vector2.One, new Vector2(0f, 158f), new Vector2(0f, -74f));
            var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            scroll.vertical = true;
            var viewport = CreateStretchRect("Viewport", scrollRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            viewport.gameObject.AddComponent<Image>().color = Rgb(255, 255, 255, 0f);
            viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
            var content = CreateStretchRect("Content", viewport, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero);
            content.pivot = new Vector2(0.5f, 1f);
            var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.spacing = 6f;
            layout.childAlignment = TextAnchor.UpperLeft;
            layout.childControlWidth = true;
            layout.childControlHeight = true;
            layout.childForceExpandWidth = true;
            layout.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            scroll.viewport = viewport;
            scroll.content = content;
        }

        BuildSuggestionArea(root);
        BuildInputArea(root);
    }

    /// <summary>The fallback bar: "InputBar" with "MessageInput" (placeholder, text, voice button) and "SendBtn".</summary>
    void BuildInputArea(RectTransform root)
    {
        if (messageInput != null && sendButton != null) return;
        var bar = CreateBottomRect("InputBar", root, 64f, 0f);
        bar.gameObject.AddComponent<Image>().color = FallbackBarColor;
        if (messageInput == null)
        {
            var inputRt = CreateStretchRect("MessageInput", bar, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(18f, -18f), new Vector2(-54f, 18f));
            var background = inputRt.gameObject.AddComponent<Image>();
            background.color = Rgb(255, 253, 248);
            var outline = inputRt.gameObject.AddComponent<Outline>();
            outline.effectColor = Rgb(196, 120, 117);
            outline.effectDistance = new Vector2(1f, -1f);
            var placeholder = FallbackInputLabel("Placeholder", inputRt, "在此处输入消息......", Rgb(198, 146, 146));
            var text = FallbackInputLabel("Text", inputRt, "", Rgb(92, 66, 68));
            var field = inputRt.gameObject.AddComponent<InputField>();
            field.targetGraphic = background;
            field.textComponent = text;
            field.placeholder = placeholder;
            field.lineType = InputField.LineType.MultiLineSubmit;
            messageInput = field;
            voiceButton ??= CreateVoiceButton(inputRt.gameObject);
        }
        if (sendButton == null)
        {
            var send = CreateTextButton("SendBtn", bar, "▶", 26f, Rgb(236, 142, 166), Rgb(255, 207, 218, 0f));
            PlaceCentred(send, new Vector2(1f, 0.5f), 46f, new Vector2(-28f, 0f));
            sendButton = send;
        }
    }

    static RichText FallbackInputLabel(string name, RectTransform parent, string text, Color color)
    {
        var label = CreateStretchRect(name, parent, Vector2.Zero, Vector2.One, new Vector2(42f, 0f), new Vector2(-8f, 0f)).gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = 18f;
        label.color = color;
        label.alignment = TextAlignmentOptions.Left;
        label.enableWordWrapping = true;
        label.overflowMode = TextOverflowMode.Overflow;
        return label;
    }

    /// <summary>The fallback suggestion area: "SuggestionRoot" above the bar with "AISuggestionBtn1" to "AISuggestionBtn3".</summary>
    void BuildSuggestionArea(RectTransform root)
    {
        if (suggestionButtons.Length > 0) return;
        var row = CreateBottomRect("SuggestionRoot", root, 90f, 64f);
        var layout = row.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 5f;
        layout.padding = new RectOffset(22, 14, 0, 0);
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        suggestionRow = row.gameObject;
        var buttons = new Button[3];
        var texts = new RichText?[3];
        for (int i = 0; i < 3; i++)
        {
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var b = CreateTextButton("AISuggestionBtn" + n, row, "AI选项" + n, 18f, Rgb(168, 72, 88), Rgb(255, 204, 215));
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 26f;
            buttons[i] = b;
            texts[i] = b.GetComponentInChildren<RichText>(true);
        }
        suggestionButtons = buttons;
        suggestionTexts = texts;
    }

    /// <summary>An image of that name and colour with a colour-tint button and a centred child "Text" stretched over it.</summary>
    public static Button CreateTextButton(string name, Transform parent, string text, float fontSize, Color textColor, Color backgroundColor)
    {
        var rt = CreateStretchRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = backgroundColor;
        var button = rt.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.ColorTint;
        button.targetGraphic = image;
        var label = CreateStretchRect("Text", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = textColor;
        label.alignment = TextAlignmentOptions.Center;
        label.raycastTarget = false;
        return button;
    }

    /// <summary>A square button of that side, anchored at one point and pivoted at its centre.</summary>
    static void PlaceCentred(Button button, Vector2 anchor, float side, Vector2 position)
    {
        var rt = (RectTransform)button.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(side, side);
        rt.anchoredPosition = position;
    }

    /// <summary>A full-width rect of that height along the parent's top edge, <paramref name="top"/> below it.</summary>
    static RectTransform CreateTopRect(string name, Transform parent, float height, float top)
    {
        var rt = CreateStretchRect(name, parent, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = new Vector2(0f, -top);
        return rt;
    }

    /// <summary>A full-width rect of that height along the parent's bottom edge, <paramref name="bottom"/> above it.</summary>
    static RectTransform CreateBottomRect(string name, Transform parent, float height, float bottom)
    {
        var rt = CreateStretchRect(name, parent, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = new Vector2(0f, bottom);
        return rt;
    }

    /// <summary>A plain object with a rect of the given anchors and corner offsets.</summary>
    static RectTransform CreateStretchRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }
}
