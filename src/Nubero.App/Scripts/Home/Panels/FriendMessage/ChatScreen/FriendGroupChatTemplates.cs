using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The chat screen's code-built templates: the screen (header, timeline, input bar), the message rows of
/// others and of the user, and the time separator, registered by path and named as the binding looks them up.
/// </summary>
public static class FriendGroupChatTemplates
{
    public const string ScreenPath = "Prefabs/FriendGroupChatPanel";
    public const string MessageItemPath = "Item/FriendGroupChatMessageItem";
    public const string UserMessageItemPath = "Item/FriendGroupChatUserMessageItem";
    public const string MessageTimeItemPath = "Item/FriendGroupChatMessageTimeItem";
    public const float HeaderHeight = 176f;
    public const float InputBarHeight = 150f;
    public const float InputRowHeight = 88f;
    public const float InputRowBottom = 40f;
    public const float SuggestionRowHeight = 184f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(ScreenPath, BuildScreen);
        Resources.RegisterTemplate(MessageItemPath, () => BuildRow(fromUser: false));
        Resources.RegisterTemplate(UserMessageItemPath, () => BuildRow(fromUser: true));
        Resources.RegisterTemplate(MessageTimeItemPath, BuildTimeItem);
        FriendGroupChatMentionTemplates.Register();
        FriendGroupChatPhotoTemplates.Register();
        GiftTemplates.Register();
    }

    /// <summary>A full-screen chat screen, inactive until opened.</summary>
    public static GameObject BuildScreen()
    {
        var root = UIStyle.Stretched("FriendGroupChatPanel", null);
        root.gameObject.SetActive(false);
        BuildScreenParts(root);
        var back = root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "BackButton");
        // The back key and the edge swipe press the back button, above the home panels below.
        root.gameObject.AddComponent<NavigationBackProvider>().Configure(back, root, NavigationBackPriority.SubPage);
        var panel = root.gameObject.AddComponent<FriendGroupChatPanel>();
        // The panel fills the space the chat is lifted by (a third of the reference height).
        panel.attachmentPanelHeight = 540f;
        // A failed send's mark sits in the room its row keeps at the foot of the bubble (the bubble's bottom padding
        // of 16 and half the 34 of room above its lower edge); on a photo it sits over the picture's lower corner.
        panel.sendMessageFailTipsOffset = new Vector2(0f, 33f);
        panel.ai1Avatar = HomeArt.TuvelAvatar();
        panel.ai2Avatar = HomeArt.MarraAvatar();
        // The member row's face template, kept inactive in the row.
        panel.memberAvatarPrefab = root.GetComponentsInChildren<Transform>(true).First(t => t.name == "MemberAvatarItem").gameObject;
        // Either way round: the sprites' names say which one expands.
        panel.expandButtonExpandedSprite = ChatComposerArt.CollapseIcon();
        panel.expandButtonCollapsedSprite = ChatComposerArt.ExpandIcon();
        panel.sendButtonEnabledSprite = ChatComposerArt.SendIcon();
        panel.sendButtonDisabledSprite = ChatComposerArt.SendIconDisabled();
        // The attachment panel sits at the screen's bottom, outside the bar; the preview shows a picture or a video frame.
        panel.chatAttachmentPanel = (RectTransform)root.Find("ChatAttachmentPanel")!;
        panel.currentPreviewPhotoRawImage = root.GetComponentsInChildren<RawImage>(true).First(r => r.gameObject.name == "CurrentPhotoRawImage");
        // The mention picker, its list and its row template.
        panel.atMentionPicker = root.GetComponentsInChildren<Transform>(true).First(t => t.name == "AtMentionPicker").gameObject;
        panel.mentionPickerScroll = panel.atMentionPicker.GetComponentInChildren<ScrollRect>(true);
        panel.mentionPickerItemPrefab = Resources.Load<GameObject>(FriendGroupChatMentionTemplates.ItemPath);
        panel.sendGiftItemPrefab = Resources.Load<GameObject>(GiftTemplates.SendGiftChatItemPath);
        panel.voiceHiddenSendRightIcon = root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "SendBtn").gameObject;
        // The list keeps its rows in the scroll content's own vertical layout: that is the layout the grid pads.
        panel.messageRootLayoutGroup = root.GetComponentsInChildren<ScrollRect>(true).First(s => s.gameObject.name == "MessageScroll").content!.GetComponent<VerticalLayoutGroup>();
        // The chat settings page, found by its name when the screen binds its scene objects.
        GroupSettingTemplate.Build(root);
        return root.gameObject;
    }

    /// <summary>Background, header with back and settings, the message scroll view and the input bar under a root.</summary>
    public static void BuildScreenParts(RectTransform root)
    {
        if (root.GetComponent<Image>() == null) root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.GetComponent<CanvasGroup>();

        var header = UIStyle.Rect("Header", root, new Vector2(0f, HeaderHeight));
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.anchoredPosition = Vector2.Zero;
        var headerBg = header.gameObject.AddComponent<Image>();
        headerBg.color = UIStyle.Card;
        UIStyle.AddSoftShadow(header.gameObject, 16f, 0.08f);

        FriendMessageTemplate.HeaderBack("BackButton", header);
        var title = UIStyle.OneLine(UIStyle.Label("TitleNameText", header, "", 34f, UIStyle.Ink, new Vector2(460f, 60f), bold: true));
        HomeWidgets.At(title.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        var groupTitle = UIStyle.OneLine(UIStyle.Label("GroupChatName", header, "", 34f, UIStyle.Ink, new Vector2(460f, 60f), bold: true));
        HomeWidgets.At(groupTitle.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        groupTitle.gameObject.SetActive(false);
        var settings = FriendMessageTemplate.RoundIconButton("SettingButton", header, "settings", new Vector2(-36f, 20f), new Vector2(1f, 0f));
        settings.gameObject.SetActive(false);
        var members = UIStyle.Rect("MemberAvatarContainer", header, new Vector2(400f, 60f));
        members.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 8f;
        // The template of one member's face in the row, kept inactive.
        var memberAvatar = UIStyle.Panel("MemberAvatarItem", members, new Vector2(52f, 52f), Color.white, 26f, shadow: false);
        memberAvatar.gameObject.SetActive(false);
        members.gameObject.SetActive(false);

        // The message list sits in an area of its own, whose bottom edge follows the keyboard.
        var area = UIStyle.Stretched("MessageArea", root);
        area.offsetMax = new Vector2(0f, -HeaderHeight);
        area.offsetMin = new Vector2(0f, InputBarHeight);
        ScrollListTemplate.Build(area, 0f, 0f, new RectOffset(0, 0, 16, 24), 12f, controlChildHeight: true, expandChildWidth: false);
        // The header is drawn over the list.
        header.SetAsLastSibling();

        BuildInputBar(root);
        FriendGroupChatPhotoTemplates.BuildRootParts(root);

        // The screen's keyboard manager lifts the bar; the input's listener reports to it.
        var keyboard = root.gameObject.AddComponent<KeyboardAdaptiveManager>();
        keyboard.extraOffset = 0f;
        keyboard.enableDebugLog = false;
        keyboard.forceOnlyWithSoftKeyboard = true;
        keyboard.AddUIObject(root.Find("InputWrapper") as RectTransform);
        root.GetComponentInChildren<KeyboardRtxInputFieldListener>(true)!.keyboardManager = keyboard;
    }

    /// <summary>
    /// The bar: "InputWrapper" (lifted by the keyboard manager) with its "InputBackground", and "InputRow"
    /// holding the bubble "txtInputWrapper" (the input, its text area and text) and the send button.
    /// </summary>
    static void BuildInputBar(RectTransform root)
    {
        var bar = UIStyle.Rect("InputWrapper", root, new Vector2(0f, InputBarHeight));
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        bar.anchoredPosition = Vector2.Zero;
        var background = UIStyle.Stretched("InputBackground", bar);
        background.gameObject.AddComponent<Image>().color = UIStyle.Card;

        var row = UIStyle.Rect("InputRow", bar, new Vector2(0f, InputRowHeight));
        row.anchorMin = Vector2.Zero;
        row.anchorMax = new Vector2(1f, 0f);
        row.pivot = new Vector2(0.5f, 0f);
        row.anchoredPosition = new Vector2(0f, InputRowBottom);

        var bubble = UIStyle.Rect("txtInputWrapper", row, new Vector2(-232f, FriendGroupChatPanel.RestingInputBubbleHeight));
        bubble.anchorMin = Vector2.Zero;
        bubble.anchorMax = new Vector2(1f, 0f);
        bubble.pivot = new Vector2(0.5f, 0f);
        // The plus button sits to its left, the send button to its right.
        bubble.sizeDelta = new Vector2(-232f, FriendGroupChatPanel.RestingInputBubbleHeight);
        bubble.anchoredPosition = new Vector2(-20f, 8f);
        var bubbleImage = bubble.gameObject.AddComponent<Image>();
        bubbleImage.sprite = ChatComposerArt.Bubble();
        bubbleImage.color = UIStyle.Hex(0xFBF1E4);
        bubbleImage.raycastTarget = false;

        var inputRt = UIStyle.Stretched("MessageInput", bubble);
        var hitImage = inputRt.gameObject.AddComponent<Image>();
        hitImage.color = new Color(1f, 1f, 1f, 0f);
        var textArea = UIStyle.Rect("TextArea", inputRt, new Vector2(-124f, FriendGroupChatPanel.RestingInputBubbleHeight - 8f));
        // Held at the bottom: the bubble grows around it by the same amount.
        textArea.anchorMin = Vector2.Zero;
        textArea.anchorMax = new Vector2(1f, 0f);
        textArea.pivot = new Vector2(0.5f, 0f);
        textArea.sizeDelta = new Vector2(-124f, FriendGroupChatPanel.RestingInputBubbleHeight - 8f);
        textArea.anchoredPosition = new Vector2(14f, 4f);
        textArea.gameObject.AddComponent<RectMask2D>();
        var text = UIStyle.Label("Text", textArea, "", 28f, UIStyle.Ink, Vector2.Zero, TextAlignmentOptions.TopLeft);
        UIStyle.Stretch(text.rectTransform);
        var hint = UIStyle.Label("Placeholder", textArea, "说点什么…", 28f, UIStyle.Hex(0xB9AEA3), Vector2.Zero, TextAlignmentOptions.Left);
        UIStyle.Stretch(hint.rectTransform);
        var field = inputRt.gameObject.AddComponent<InputField>();
        field.targetGraphic = hitImage;
        field.textComponent = text;
        field.placeholder = hint;
        field.textViewport = textArea;
        field.caretColor = UIStyle.Accent;
        field.selectionColor = UIStyle.Hex(0xF08A18, 0.25f);
        field.lineType = InputField.LineType.MultiLineSubmit;
        // The back key puts the keyboard away and keeps the draft.
        field.restoreOriginalTextOnEscape = false;

        // Hold to talk, at the bubble's lower left (it stays on the first line's row as the bubble grows).
        var voiceRt = UIStyle.Rect("VoiceButton", inputRt, new Vector2(56f, 56f));
        voiceRt.anchorMin = voiceRt.anchorMax = Vector2.Zero;
        voiceRt.pivot = new Vector2(0.5f, 0.5f);
        voiceRt.anchoredPosition = new Vector2(40f, FriendGroupChatPanel.RestingInputBubbleHeight / 2f);
        var voiceBg = voiceRt.gameObject.AddComponent<Image>();
        voiceBg.color = UIStyle.Hex(0xFFE3EC);
        voiceBg.cornerRadius = 28f;
        var voiceIcon = HomeWidgets.Picture("Icon", voiceRt, HomeArt.Icon("mic", 0xF08A18), new Vector2(36f, 36f));
        voiceIcon.raycastTarget = false;
        voiceRt.gameObject.AddComponent<Button>().targetGraphic = voiceBg;

        var sendRt = UIStyle.Rect("SendBtn", row, new Vector2(96f, FriendGroupChatPanel.RestingInputBubbleHeight));
        sendRt.anchorMin = sendRt.anchorMax = new Vector2(1f, 0f);
        sendRt.pivot = new Vector2(0.5f, 0f);
        sendRt.anchoredPosition = new Vector2(-64f, 8f);
        // The send icon: the panel swaps its enabled and disabled sprites.
        var sendBg = sendRt.gameObject.AddComponent<Image>();
        sendBg.sprite = ChatComposerArt.SendIcon();
        sendBg.preserveAspect = true;
        var send = sendRt.gameObject.AddComponent<Button>();
        send.targetGraphic = sendBg;

        FriendGroupChatPhotoTemplates.BuildBarParts(bar, row);
        BuildSuggestionArea(bar);
        FriendGroupChatMentionTemplates.BuildPicker(bar);

        var tips = UIStyle.Label("Tips_Bottom", bar, "按 Enter 发送，Shift+Enter 换行", 20f, UIStyle.Secondary, new Vector2(686f, 28f));
        HomeWidgets.At(tips.rectTransform, 0.5f, 0f, new Vector2(0f, 14f));
        tips.gameObject.SetActive(false);
        // Keeps or dismisses the keyboard for the input.
        inputRt.gameObject.AddComponent<KeyboardRtxInputFieldListener>();
    }

    /// <summary>Three reply pills stacked just above the bar, hidden until suggestions arrive.</summary>
    static void BuildSuggestionArea(RectTransform bar)
    {
        var row = UIStyle.Rect("SuggestionRoot", bar, new Vector2(0f, SuggestionRowHeight));
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = Vector2.One;
        row.pivot = new Vector2(0.5f, 0f);
        row.sizeDelta = new Vector2(0f, SuggestionRowHeight);
        row.anchoredPosition = new Vector2(0f, 8f);
        var v = row.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(22, 14, 0, 0);
        v.spacing = 8f;
        v.childAlignment = TextAnchor.LowerRight;
        v.childControlWidth = false;
        v.childControlHeight = true;
        v.childForceExpandWidth = false;
        v.childForceExpandHeight = false;
        for (int i = 1; i <= 3; i++)
        {
            var rt = UIStyle.Rect("AISuggestionBtn" + i, row, new Vector2(560f, 56f));
            var bg = rt.gameObject.AddComponent<Image>();
            bg.color = UIStyle.Card;
            bg.cornerRadius = 28f;
            UIStyle.AddSoftShadow(rt.gameObject, 12f, 0.1f);
            var le = rt.gameObject.AddComponent<LayoutElement>();
            le.preferredHeight = 56f;
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            var label = UIStyle.Label("Text", rt, "AI选项" + i, 26f, UIStyle.Hex(0xA84858), new Vector2(520f, 56f));
            UIStyle.Stretch(label.rectTransform);
            label.rectTransform.offsetMin = new Vector2(24f, 0f);
            label.rectTransform.offsetMax = new Vector2(-24f, 0f);
            label.raycastTarget = false;
            label.enableWordWrapping = false;
            label.overflowMode = TextOverflowMode.Ellipsis;
            // A suggestion is shown as written.
            label.richText = false;
            rt.gameObject.SetActive(false);
        }
        row.gameObject.SetActive(false);
    }

    /// <summary>A message row: avatar beside a column of the sender line and the bubble (mirrored for the user's own).</summary>
    public static GameObject BuildRow(bool fromUser)
    {
        var item = UIStyle.Rect(fromUser ? "UserMessageItem" : "MessageItem", null, new Vector2(750f, 96f));
        var h = item.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(24, 24, 4, 4);
        h.spacing = 16f;
        h.childAlignment = fromUser ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        h.childControlHeight = true;
        h.childControlWidth = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;

        var avatarRt = UIStyle.Rect("Avatar", item, new Vector2(80f, 80f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.sprite = HomeArt.DefaultAvatar();
        avatar.cornerRadius = 40f;
        avatar.preserveAspect = true;
        var ale = avatarRt.gameObject.AddComponent<LayoutElement>();
        ale.preferredWidth = 80f;
        ale.preferredHeight = 80f;
        ale.minHeight = 80f;

        var column = UIStyle.Rect("Column", item, new Vector2(200f, 80f));
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6f;
        v.childAlignment = fromUser ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        v.childControlWidth = true;
        v.childControlHeight = true;
        v.childForceExpandWidth = false;
        v.childForceExpandHeight = false;
        column.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        if (fromUser) column.SetAsFirstSibling();

        var header = UIStyle.Rect("Header", column, new Vector2(200f, 32f));
        var hh = header.gameObject.AddComponent<HorizontalLayoutGroup>();
        hh.spacing = 8f;
        hh.childAlignment = TextAnchor.MiddleLeft;
        hh.childControlWidth = true;
        hh.childControlHeight = true;
        hh.childForceExpandWidth = false;
        hh.childForceExpandHeight = false;
        var nameRoot = UIStyle.Rect("NameRoot", header, new Vector2(100f, 30f));
        var nh = nameRoot.gameObject.AddComponent<HorizontalLayoutGroup>();
        nh.childControlWidth = true;
        nh.childControlHeight = true;
        nh.childForceExpandWidth = false;
        nh.childForceExpandHeight = false;
        var name = UIStyle.Label("NameText", nameRoot, "", 22f, UIStyle.Secondary, new Vector2(100f, 30f), TextAlignmentOptions.Left);
        name.enableWordWrapping = false;
        nameRoot.gameObject.SetActive(false);
        var signRt = UIStyle.Rect("SignImage", header, new Vector2(72f, 30f));
        var sign = signRt.gameObject.AddComponent<Image>();
        sign.color = UIStyle.Pink;
        sign.cornerRadius = 15f;
        sign.raycastTarget = false;
        var sh = signRt.gameObject.AddComponent<HorizontalLayoutGroup>();
        sh.padding = new RectOffset(12, 12, 2, 2);
        sh.childControlWidth = true;
        sh.childControlHeight = true;
        sh.childForceExpandWidth = false;
        sh.childForceExpandHeight = false;
        var signText = UIStyle.Label("SignText", signRt, "", 20f, Color.white, new Vector2(48f, 26f), bold: true);
        signText.enableWordWrapping = false;
        signRt.gameObject.SetActive(false);

        var bubbleRt = UIStyle.Rect("Bubble", column, new Vector2(200f, 72f));
        var bubble = bubbleRt.gameObject.AddComponent<Image>();
        bubble.color = fromUser ? UIStyle.Hex(0xFFE3EC) : UIStyle.Card;
        bubble.cornerRadius = 28f;
        bubble.raycastTarget = false;
        var bv = bubbleRt.gameObject.AddComponent<VerticalLayoutGroup>();
        bv.padding = new RectOffset(24, 24, 16, 16);
        bv.spacing = 8f;
        bv.childAlignment = TextAnchor.UpperLeft;
        bv.childControlWidth = true;
        bv.childControlHeight = true;
        bv.childForceExpandWidth = false;
        bv.childForceExpandHeight = false;
        var quote = UIStyle.Label("QuoteText", bubbleRt, "", 22f, UIStyle.Secondary, new Vector2(200f, 30f), TextAlignmentOptions.Left);
        quote.enableWordWrapping = false;
        quote.gameObject.SetActive(false);
        var body = UIStyle.Label("MessageText", bubbleRt, "", 28f, UIStyle.Ink, new Vector2(200f, 40f), TextAlignmentOptions.Left);
        body.enableWordWrapping = false;
        var mediaRt = UIStyle.Rect("MediaImage", bubbleRt, new Vector2(245f, 245f));
        var media = mediaRt.gameObject.AddComponent<RoundedRawImage>();
        media.raycastTarget = false;
        var mle = mediaRt.gameObject.AddComponent<LayoutElement>();
        mle.preferredWidth = 245f;
        mle.preferredHeight = 245f;
        mediaRt.gameObject.AddComponent<GifPlayer>();
        mediaRt.gameObject.SetActive(false);

        var view = item.gameObject.AddComponent<FriendGroupChatMessageItemView>();
        view.avatarImage = avatar;
        view.bubbleImage = bubble;
        view.messageText = body;
        view.quoteText = quote;
        view.mediaImage = media;
        view.nameRoot = nameRoot.gameObject;
        view.nameText = name;
        view.signImage = signRt.gameObject;
        view.signText = signText;
        return item.gameObject;
    }

    /// <summary>The separator: a soft pill with the time.</summary>
    public static GameObject BuildTimeItem()
    {
        var root = UIStyle.Rect("MessageTimeItem", null, new Vector2(682f, 50f));
        var pill = UIStyle.Rect("Pill", root, new Vector2(220f, 40f));
        var bg = pill.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Hex(0x402E29, 0.08f);
        bg.cornerRadius = 20f;
        bg.raycastTarget = false;
        var label = UIStyle.Label("TimeText", root, "", 22f, UIStyle.Secondary, new Vector2(682f, 50f));
        label.enableWordWrapping = false;
        return root.gameObject;
    }
}
