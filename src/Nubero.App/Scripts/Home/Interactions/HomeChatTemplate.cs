using Assets.Scripts.Home;
using Home;
using Nubero.Engine.Drawing;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the home screen's chat in code: the speech bubble over the character with its typewriter, sticker
/// image and thinking spinner, the input bar at the bottom with its keyboard and hold-to-talk faces, the
/// stream client, the history store, the sticker cache, and the controller that joins them.
/// </summary>
public static class HomeChatTemplate
{
    public sealed class Parts
    {
        public required DeruzaAIChatController controller;
        public required handleMicAndInput inputBar;
        public required InputField inputField;
        public required RichText placeholder;
        public required GameObject speechBubble;
        public required RectTransform bubbleViewport;
        public required GameObject services;
        public required RectTransform inputWrapper;
        public required HomeMarraVoiceButton voiceButton;
    }

    /// <summary>Builds the chat under <paramref name="home"/>; the bubble hangs from <paramref name="bubbleAnchor"/>.</summary>
    public static Parts Build(RectTransform home, RectTransform bubbleAnchor, RectTransform characterRoot, SkeletonGraphic skeleton, handleCatTouch? touch)
    {
        var services = new GameObject("HomeChatServices");
        var client = services.AddComponent<AIChatClient>();
        var historyGo = new GameObject("ChatHistoryManager");
        historyGo.transform.SetParent(services.transform, false);
        historyGo.AddComponent<ChatHistoryManager>().aiChatClient = client;
        if (EmojiPreloadManager.Instance == null) new GameObject("EmojiPreloadManager").AddComponent<EmojiPreloadManager>();

        // The speech bubble: a white card that grows upwards from a little tail above the character's head.
        // Narrow enough to stay clear of the column of home controls on the right.
        var bubbleRt = UIStyle.Rect("speechBubble", bubbleAnchor, new Vector2(470f, 120f));
        bubbleRt.anchorMin = bubbleRt.anchorMax = new Vector2(0.5f, 0f);
        bubbleRt.pivot = new Vector2(0.5f, 0f);
        bubbleRt.anchoredPosition = new Vector2(-40f, -40f);
        var card = bubbleRt.gameObject.AddComponent<Image>();
        card.color = Color.white;
        card.cornerRadius = 32f;
        UIStyle.AddSoftShadow(card.gameObject, 20f, 0.12f);
        var layout = bubbleRt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(32, 32, 24, 24);
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleCenter;
        bubbleRt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var tail = UIStyle.Rect("Tail", bubbleRt, new Vector2(44f, 26f));
        tail.anchorMin = tail.anchorMax = new Vector2(0.5f, 0f);
        tail.pivot = new Vector2(0.5f, 1f);
        tail.anchoredPosition = new Vector2(40f, 2f);
        tail.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var tailImage = tail.gameObject.AddComponent<Image>();
        tailImage.sprite = BubbleTail();
        tailImage.raycastTarget = false;

        // Long replies scroll inside a viewport of at most six lines.
        var scrollView = UIStyle.Rect("Scroll View", bubbleRt, new Vector2(406f, 40f));
        var viewportSize = scrollView.gameObject.AddComponent<LayoutElement>();
        var viewport = UIStyle.Stretched("Viewport", scrollView);
        viewport.gameObject.AddComponent<RectMask2D>();
        var text = UIStyle.Label("bubbleText", viewport, "", 30f, UIStyle.Ink, new Vector2(406f, 40f), TextAlignmentOptions.TopLeft);
        text.rectTransform.anchorMin = new Vector2(0f, 1f);
        text.rectTransform.anchorMax = new Vector2(1f, 1f);
        text.rectTransform.pivot = new Vector2(0.5f, 1f);
        text.rectTransform.sizeDelta = new Vector2(0f, 40f);
        text.rectTransform.anchoredPosition = Vector2.Zero;
        text.enableWordWrapping = true;
        var scroller = viewport.gameObject.AddComponent<BubbleTextScroller>();
        scroller.text = text;
        scroller.viewportSize = viewportSize;
        scroller.maxHeight = 6 * 30f * 1.3f;
        var typewriter = text.gameObject.AddComponent<DeruzaBubbleTextController>();
        text.gameObject.AddComponent<DeruzaBubbleTypingGuard>();
        var imageRt = UIStyle.Rect("bubbleImage", bubbleRt, new Vector2(200f, 200f));
        var sticker = imageRt.gameObject.AddComponent<RawImage>();
        sticker.raycastTarget = false;
        // The bubble's layout widens this box to its text width: a sticker keeps its own shape inside it.
        sticker.preserveAspect = true;
        var stickerSize = imageRt.gameObject.AddComponent<LayoutElement>();
        stickerSize.preferredWidth = stickerSize.preferredHeight = 200f;

        var spinnerRt = UIStyle.Rect("loadingImage", bubbleAnchor, new Vector2(72f, 72f));
        spinnerRt.anchorMin = spinnerRt.anchorMax = new Vector2(0.5f, 0f);
        spinnerRt.anchoredPosition = new Vector2(0f, 10f);
        var spinner = spinnerRt.gameObject.AddComponent<Image>();
        spinner.sprite = Spinner();
        spinner.raycastTarget = false;

        var dots = BuildTypingDots(bubbleAnchor);

        var inputBar = BuildInputBar(home, out var field, out var placeholder, out var sendButton);

        var controllerGo = new GameObject("DeruzaAIChatController");
        controllerGo.SetActive(false);
        controllerGo.transform.SetParent(home, false);
        var controller = controllerGo.AddComponent<DeruzaAIChatController>();
        controller.deruza = characterRoot.gameObject;
        controller.speechBubble = bubbleRt.gameObject;
        controller.bubbleText = text;
        controller.bubbleTextController = typewriter;
        controller.bubbleImage = sticker;
        controller.loadingImage = spinner;
        controller.chatLoading = dots;
        controller.skeletonAnimation = skeleton;
        controller.handleCatTouch = touch;
        // The controller plays the random idles, pausing them while the character thinks or talks.
        if (touch != null) touch.randomIdleSeconds = 0f;
        controller.inputField = field;
        controller.sendButton = sendButton;
        controller.aiChatClient = client;
        controller.chatHistoryManager = historyGo.GetComponent<ChatHistoryManager>();
        inputBar.deruzaController = controller;
        inputBar.aiChatClient = client;
        if (HomeChatDevSay.Requested is { } say)
        {
            var dev = controllerGo.AddComponent<HomeChatDevSay>();
            dev.controller = controller;
            dev.message = say;
            dev.phone = Environment.GetEnvironmentVariable("NUBERO_DEV_SAY_PHONE") ?? "";
            dev.code = Environment.GetEnvironmentVariable("NUBERO_DEV_SAY_CODE") ?? "";
        }
        controllerGo.SetActive(true);
        var voiceButton = BuildVoiceButton(home, controller);
        return new Parts { controller = controller, inputBar = inputBar, inputField = field, placeholder = placeholder, speechBubble = bubbleRt.gameObject,
            bubbleViewport = viewport, services = services, inputWrapper = (RectTransform)inputBar.transform.parent!, voiceButton = voiceButton };
    }

    /// <summary>
    /// Taps on the bubble, and taps while it types, close no panel that closes on outside taps. The guards take
    /// the scene's outside-click handlers when they are created: the scene adds them once its handlers exist.
    /// </summary>
    public static void AddOutsideClickGuards(Parts chat)
    {
        var areas = chat.services.AddComponent<OutsideClickAutoDisabler>();
        areas.ignoreAreas.Add((RectTransform)chat.speechBubble.transform);
        areas.ignoreAreas.Add(chat.bubbleViewport);
        chat.services.AddComponent<TypingAwareOutsideClickBlocker>();
    }

    /// <summary>The round hold-to-talk button above the bar on the left, across from the chat button: its words go to the home character.</summary>
    static HomeMarraVoiceButton BuildVoiceButton(RectTransform home, DeruzaAIChatController controller)
    {
        var disc = UIStyle.Panel("HomeMarraVoiceButton", home, new Vector2(96f, 96f), Color.white, 48f);
        HomeWidgets.At(disc.rectTransform, 0f, 0f, new Vector2(40f, 196f));
        HomeWidgets.Picture("Icon", disc.rectTransform, HomeArt.Icon("mic", 0xFFFFFF), new Vector2(52f, 52f));
        var button = disc.gameObject.AddComponent<HomeMarraVoiceButton>();
        button.buttonBackground = disc;
        button.chatController = controller;
        disc.color = button.normalColor;
        return button;
    }

    /// <summary>The bar: a left button that switches faces, the text field or the hold-to-talk pill, and the send button.</summary>
    static handleMicAndInput BuildInputBar(RectTransform home, out InputField field, out RichText placeholder, out Button sendButton)
    {
        var wrapper = UIStyle.Rect("InputWrapper", home, new Vector2(686f, 112f));
        HomeWidgets.At(wrapper, 0.5f, 0f, new Vector2(0f, 64f));
        wrapper.gameObject.SetActive(false);
        var background = UIStyle.Panel("InputBackground", wrapper, new Vector2(686f, 112f), new Color(1f, 1f, 1f, 0.96f), 56f);
        UIStyle.Stretch(background.rectTransform);

        var content = UIStyle.Stretched("content", wrapper);
        var bar = content.gameObject.AddComponent<handleMicAndInput>();

        var left = UIStyle.Panel("leftIcon", wrapper, new Vector2(80f, 80f), UIStyle.Hex(0xFFEBD6), 40f, shadow: false);
        HomeWidgets.At(left.rectTransform, 0f, 0.5f, new Vector2(16f, 0f));
        HomeWidgets.Picture("Icon", left.rectTransform, HomeArt.Icon("mic", 0xF08A18), new Vector2(48f, 48f));
        var leftButton = left.gameObject.AddComponent<Button>();
        leftButton.targetGraphic = left;
        var toggle = left.gameObject.AddComponent<FieldLeftButton>();
        toggle.content = content.gameObject;
        leftButton.onClick.AddListener(toggle.ToggleType);

        var keyboard = UIStyle.Stretched("keyboardContent", content);
        field = HomeWidgets.TextField("inputField", keyboard, new Vector2(460f, 80f), "和 Tuvel 说点什么…");
        HomeWidgets.At((RectTransform)field.transform, 0f, 0.5f, new Vector2(108f, 0f));
        placeholder = (RichText)field.placeholder!;
        field.lineType = InputField.LineType.SingleLine;
        // Enter sends and the field stays in edit, so the next message needs no click.
        field.keepFocusOnSubmit = true;
        // Escape leaves the field as the back key does; the unsent words stay.
        field.restoreOriginalTextOnEscape = false;

        // The hold-to-talk face is named "mic": the recording overlay hides the bar's other contents but not it.
        var mic = UIStyle.Stretched("mic", content);
        var hold = UIStyle.Panel("micHold", mic, new Vector2(460f, 80f), UIStyle.Pink, 40f, shadow: false);
        HomeWidgets.At(hold.rectTransform, 0f, 0.5f, new Vector2(108f, 0f));
        var holdLabel = UIStyle.Label("Label", hold.rectTransform, "按住说话", 30f, Color.white, new Vector2(460f, 80f), bold: true);
        hold.gameObject.AddComponent<MicTouched>().label = holdLabel;
        mic.gameObject.SetActive(false);

        var send = UIStyle.Panel("SendButton", content, new Vector2(80f, 80f), UIStyle.Accent, 40f, shadow: false);
        HomeWidgets.At(send.rectTransform, 1f, 0.5f, new Vector2(-16f, 0f));
        HomeWidgets.Picture("Icon", send.rectTransform, HomeArt.Icon("send", 0xFFFFFF), new Vector2(44f, 44f));
        sendButton = send.gameObject.AddComponent<Button>();
        sendButton.targetGraphic = send;
        bar.sendButton = send.gameObject;
        bar.keyboardContent = keyboard.gameObject;
        bar.micContent = mic.gameObject;
        bar.micHoldButton = hold.gameObject;
        BuildRecordingOverlay(home, wrapper);
        wrapper.gameObject.SetActive(true);
        return bar;
    }

    /// <summary>The overlay that stands in for the bar while the user holds to talk: a "send" and a "cancel" face.</summary>
    static void BuildRecordingOverlay(RectTransform home, RectTransform wrapper)
    {
        var overlay = UIStyle.Rect("VoiceRecordingOverlay", home, new Vector2(686f, 112f));
        HomeWidgets.At(overlay, 0.5f, 0f, wrapper.anchoredPosition);
        var normal = UIStyle.Panel("RecordingNormal", overlay, new Vector2(686f, 112f), UIStyle.Pink, 56f);
        UIStyle.Label("Label", normal.rectTransform, MicTouched.PressedText, 30f, Color.white, new Vector2(600f, 60f), bold: true);
        var cancel = UIStyle.Panel("RecordingCancel", overlay, new Vector2(686f, 112f), UIStyle.Error, 56f);
        UIStyle.Label("Label", cancel.rectTransform, "松开手指，取消发送", 30f, Color.white, new Vector2(600f, 60f), bold: true);
        normal.gameObject.SetActive(false);
        cancel.gameObject.SetActive(false);
        overlay.gameObject.SetActive(false);
    }

    static Sprite BubbleTail() => SpriteFactory.GetOrCreate("home_chat_bubble_tail", 44, 26, c =>
    {
        using var paint = new Paint { IsAntialias = true, Color = Rgba.White };
        using var path = new VectorPath();
        path.MoveTo(0, 0);
        path.LineTo(44, 0);
        path.QuadTo(26, 8, 22, 26);
        path.QuadTo(18, 8, 0, 0);
        path.Close();
        c.DrawPath(path, paint);
    });

    /// <summary>The three-dot typing indicator over the bubble's place, with its final bubble; hidden until the scene starts it.</summary>
    static ChatLoading BuildTypingDots(RectTransform parent)
    {
        var row = UIStyle.Rect("chatLoading", parent, new Vector2(96f, 28f));
        row.gameObject.SetActive(false);
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 0f);
        row.anchoredPosition = new Vector2(0f, 100f);
        var dotImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var dot = UIStyle.Rect("bubble" + (i + 1), row, new Vector2(20f, 20f));
            dot.anchoredPosition = new Vector2((i - 1) * 32f, 0f);
            var image = dot.gameObject.AddComponent<Image>();
            image.color = UIStyle.Pink;
            image.cornerRadius = 10f;
            image.raycastTarget = false;
            dotImages[i] = image;
        }
        var final = UIStyle.Rect("finalBubble", row, new Vector2(96f, 28f));
        var finalGroup = final.gameObject.AddComponent<CanvasGroup>();
        var loading = row.gameObject.AddComponent<ChatLoading>();
        (loading.bubble1, loading.bubble2, loading.bubble3, loading.finalBubble) = (dotImages[0], dotImages[1], dotImages[2], finalGroup);
        return loading;
    }

    static Sprite Spinner() => SpriteFactory.GetOrCreate("home_chat_spinner", 72, 72, c =>
    {
        using var track = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 8, Color = new Rgba(0xFF, 0xFF, 0xFF, 0xE0) };
        using var arc = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 8, StrokeCap = StrokeCap.Round, Color = new Rgba(0xF0, 0x8A, 0x18) };
        var box = new Box(8, 8, 64, 64);
        c.DrawOval(box, track);
        c.DrawArc(box, -90, 110, arc);
    });
}
