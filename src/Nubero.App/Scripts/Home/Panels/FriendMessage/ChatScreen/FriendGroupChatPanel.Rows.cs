/*
 * Turns chat messages into timeline rows: a row is instantiated from a template or built in code,
 * given a uniform layout and tied to the viewport, then dressed with badge, sender line, mention
 * gesture and picture. CreateMessageItem makes the bare row; ApplyMessageAvatar dresses it from a
 * message, while ApplyCompanionAiAvatar and ApplyStreamingMessageAvatar do so from the open
 * character or a sender name alone. Picture lookups depend on the panel's mode and its name and
 * address dictionaries, so a row dressed before those are filled may keep the picture it already
 * has. A long press on an avatar ends in InsertMentionText, which rewrites the input and gives it
 * focus.
 */
using Nubero.Engine.UI;

/// <summary>Making rows from the templates (or in code), the content's layout, and the avatars and badges of rows.</summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>The timeline's window over its rows, on the message content.</summary>
    ChatMessageViewport? messageViewport;

    /// <summary>Every row of the content (message rows, time rows, cards, notices), in the order the rows were added.</summary>
    readonly List<GameObject> messageViews = new();

    public ChatMessageViewport? MessageViewport => messageViewport;

    /// <summary>A new message row in the content from the own or the others' template (or built in code), attached to the viewport.</summary>
    public FriendGroupChatMessageItemView CreateMessageItem(bool fromUser)
    {
        // Must come before AttachViewport below, because it is what puts the viewport component
        // into messageViewport when the content exists.
        EnsureMessageContentLayoutSettings();
        // Either template stands in for the other, so an own message with only messageItemPrefab
        // set still uses that one; the code-built row appears only when both are null.
        var template = fromUser ? userMessageItemPrefab ?? messageItemPrefab : messageItemPrefab ?? userMessageItemPrefab;
        GameObject go;
        if (template != null) go = EngineObject.Instantiate(template, messageContent, false);
        else go = BuildFallbackRow(messageContent);
        // A template must carry this component on its root object; BuildFallbackRow adds it to the
        // rows it builds.
        var row = go.GetComponent<FriendGroupChatMessageItemView>()!;
        // The row receives a factory for further rows of its own kind, made without a parent. It
        // captures the template chosen here, so changing the prefab fields later does not alter
        // what this row's factory makes.
        row.SetRowSource(template != null ? () => EngineObject.Instantiate(template) : FallbackRowSource);
        row.AutoBind();
        NormalizeMessageItemRowLayout(row);
        row.AttachViewport(messageViewport);
        AddOwnView(go);
        return row;
    }

    // The screen's media rules, kept once in ChatMessageContentRules.
    public static bool IsMediaMessage(string? type, string? mediaUrl) => ChatMessageContentRules.IsMediaMessage(type, mediaUrl);
    public static bool IsMediaMessageTypeName(string? type) => ChatMessageContentRules.IsMediaMessageTypeName(type);
    public static string EnsureMediaMessageType(string? type) => ChatMessageContentRules.EnsureMediaMessageType(type);
    public static bool TryParseMediaUrlFromContent(string? text, out string url) => ChatMessageContentRules.TryParseMediaUrlFromContent(text, out url);
    public static bool TryNormalizeAbsoluteHttpUrl(string? candidate, out string url) => ChatMessageContentRules.TryNormalizeAbsoluteHttpUrl(candidate, out url);

    /// <summary>
    /// Needs nothing from a panel, so one shared delegate serves all fallback rows; the null parent
    /// leaves placing the new object to the caller.
    /// </summary>
    static readonly Func<GameObject> FallbackRowSource = () => BuildFallbackRow(null);

    /// <summary>The row the screen shows without templates: avatar, bubble, text and a hidden media image.</summary>
    static GameObject BuildFallbackRow(Transform? parent)
    {
        var item = CreateUiObject("MessageItem", parent).gameObject;
        var h = item.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(20, 20, 4, 4);
        h.spacing = 10f;
        h.childAlignment = TextAnchor.UpperLeft;
        h.childControlHeight = true;
        // Widths stay with the children: the avatar keeps its sizeDelta of 44 and the bubble is
        // sized by its own ContentSizeFitter. Turning this on would make the row group compete
        // with that fitter.
        h.childControlWidth = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        // The avatar with its paddings needs 44 + 4 + 4 = 52, so this floor of 58 decides the
        // height of a row whose bubble is very short.
        item.AddComponent<LayoutElement>().minHeight = 58f;
        var avatar = CreateImage("Avatar", item.transform, new Color(1f, 205f / 255f, 217f / 255f));
        avatar.rectTransform.sizeDelta = new Vector2(44f, 44f);
        // The row group controls heights, so it would take the avatar's height from layout values
        // and override the sizeDelta; these preferred sizes hold it at 44.
        var ale = avatar.gameObject.AddComponent<LayoutElement>();
        ale.preferredWidth = 44f;
        ale.preferredHeight = 44f;
        var bubble = CreateImage("Bubble", item.transform, new Color(1f, 253f / 255f, 248f / 255f)).gameObject;
        var outline = bubble.AddComponent<Outline>();
        outline.effectColor = new Color(1f, 190f / 255f, 202f / 255f);
        outline.effectDistance = new Vector2(1f, -1f);
        var v = bubble.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(16, 16, 10, 10);
        v.spacing = 6f;
        v.childControlWidth = true;
        v.childControlHeight = true;
        v.childForceExpandWidth = false;
        v.childForceExpandHeight = false;
        var fit = bubble.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = CreateText("MessageText", bubble.transform, "", 20f, new Color(129f / 255f, 68f / 255f, 75f / 255f), TextAlignmentOptions.Left);
        label.enableWordWrapping = true;
        // Takes precedence over the label's own preferred width, so the bubble starts out 260 + 16
        // + 16 = 292 wide, and longer text wraps and makes it taller instead of wider.
        label.gameObject.AddComponent<LayoutElement>().preferredWidth = 260f;
        var media = CreateUiObject("MediaImage", bubble.transform);
        media.sizeDelta = new Vector2(180f, 180f);
        var raw = media.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var mle = media.gameObject.AddComponent<LayoutElement>();
        mle.preferredWidth = 180f;
        mle.preferredHeight = 180f;
        // Layout groups skip inactive children, so a text-only bubble reserves neither the 180 of
        // height nor the spacing for the image.
        media.gameObject.SetActive(false);
        item.AddComponent<FriendGroupChatMessageItemView>();
        return item;
    }

    // ---- Builders of the code-built rows and cards ----

    /// <summary>An object with a rectangle under <paramref name="parent"/>, keeping its local placement.</summary>
    public static RectTransform CreateUiObject(string name, Transform? parent)
    {
        // Creating the object with a RectTransform is what makes the cast in the return valid.
        // With a null parent the object simply stays unparented.
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null) go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    /// <summary>A rich-text label that takes no touches.</summary>
    public static RichText CreateText(string name, Transform? parent, string text, float fontSize, Color color, TextAlignmentOptions alignment)
    {
        var label = CreateUiObject(name, parent).gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Shows as a plain coloured rectangle until a sprite is set. Unlike CreateText, it leaves
    /// raycastTarget at its default.
    /// </summary>
    public static Image CreateImage(string name, Transform? parent, Color color)
    {
        var image = CreateUiObject(name, parent).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Offsets are measured from the anchors: anchors (0,0) and (1,1) with zero offsets fill the
    /// parent, and an offsetMax of (-10,-10) then leaves 10 free at the right and top. A null
    /// rectangle is ignored.
    /// </summary>
    public static void Stretch(RectTransform? rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        if (rect == null) return;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }

    public static void NormalizeMessageItemRowLayout(FriendGroupChatMessageItemView? row)
    {
        if (row == null) return;
        // The content's column sets the row's rectangle, and an active fitter on the row would
        // write to that same rectangle.
        if (row.GetComponent<ContentSizeFitter>() is { } fitter) fitter.enabled = false;
        if (row.GetComponent<HorizontalLayoutGroup>() is { } h)
        {
            h.childForceExpandWidth = false;
            h.childForceExpandHeight = false;
        }
        var le = row.GetComponent<LayoutElement>() ?? row.gameObject.AddComponent<LayoutElement>();
        le.ignoreLayout = false;
        // In a LayoutElement, -1 means "no value given", so the row's own layout group supplies
        // these widths. The flexible width of 1 makes the row fill the column, which does not
        // force its children to expand. Minimum height is left alone, so a fallback row keeps its
        // 58.
        le.minWidth = -1f;
        le.preferredWidth = -1f;
        le.flexibleWidth = 1f;
        le.layoutPriority = 1;
    }

    /// <summary>The viewport on the content, initialised with the scroll view; the content's column controls its rows' sizes.</summary>
    void EnsureMessageContentLayoutSettings()
    {
        if (messageContent == null) return;
        // Runs again for each row CreateMessageItem makes, so an existing component is reused
        // instead of a second being added, and Initialize has to tolerate repeated calls.
        messageViewport = messageContent.GetComponent<ChatMessageViewport>() ?? messageContent.gameObject.AddComponent<ChatMessageViewport>();
        messageViewport.Initialize(messageScroll);
        if (messageContent.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            column.childControlWidth = true;
            column.childControlHeight = true;
            column.childForceExpandWidth = false;
            column.childForceExpandHeight = false;
        }
    }

    /// <summary>
    /// Decides who gets the companion sign. Keep it in step with GetCompanionCharacterName: in
    /// groups ApplyMessageAvatar shows that name whenever this is true, so an id added only here
    /// would get an empty sender line.
    /// </summary>
    public static bool IsTuvelOrMarraCharacter(long characterId) => characterId is 1 or 2;

    public static string GetCompanionCharacterName(long characterId) => characterId switch { 1 => "Tuvel", 2 => "Marra", _ => "" };

    long ResolveMessageCharacterId(Chat.ChatMessage? message)
    {
        if (message == null) return 0;
        string name = GetMessageSenderName(message).Trim();
        // A known sender name wins over the id in the message: if the name maps to 2 and the
        // message says CharacterId 1, the result is 2. The message's field is read only when the
        // name is empty or unknown.
        if (name.Length > 0 && characterIdsByName.TryGetValue(name, out long id)) return id;
        return GetLongMessageMember(message, "CharacterId", "characterId", "character_id");
    }

    /// <summary>Badge, group sender line, mention gesture and avatar of a message row.</summary>
    void ApplyMessageAvatar(FriendGroupChatMessageItemView? row, Chat.ChatMessage? message)
    {
        if (row == null || message == null) return;
        bool isUser = GetMessageIsUser(message);
        long characterId = ResolveMessageCharacterId(message);
        // The user check keeps the sign off a person whose name happens to match a companion's in
        // characterIdsByName.
        bool sign = !isUser && IsTuvelOrMarraCharacter(characterId);
        row.SetCompanionSignVisible(sign);
        bool own = IsMessageFromCurrentUser(message);
        if (mode == ChatPanelMode.Group) row.SetGroupSenderName(sign ? GetCompanionCharacterName(characterId) : ResolveMessageSenderName(message, own));
        BindMessageAvatarMention(row, message, own);
        // Own messages end here even when no own picture is found; the row then keeps the picture
        // it has.
        if (isUser && own)
        {
            ApplyLocalSelfAvatar(row);
            return;
        }
        // A built-in sprite beats an address, so a companion message with a sprite ignores the
        // avatar address it carries.
        var sprite = ResolveMessageAvatarSprite(message);
        if (sprite != null)
        {
            row.SetAvatar(sprite);
            return;
        }
        string url = ResolveMessageAvatarUrl(message, isUser, own, characterId);
        if (url.Length > 0) row.SetAvatarUrl(url);
    }

    /// <summary>
    /// In direct messages a user's known picture comes before the address in the message; in other
    /// modes the message's address comes first and the dictionary only fills in. If user 7 has
    /// both, a direct message shows the dictionary's picture and a group shows the message's. An
    /// empty result makes ApplyMessageAvatar leave the picture unchanged.
    /// </summary>
    string ResolveMessageAvatarUrl(Chat.ChatMessage message, bool isUser, bool own, long characterId)
    {
        long sender = GetMessageSenderUserId(message);
        if (mode == ChatPanelMode.DirectMessage && isUser)
        {
            if (own && ResolveLocalSelfAvatarUrl() is { Length: > 0 } self) return self;
            if (sender > 0 && userAvatarUrls.TryGetValue(sender, out var cached) && cached.Length > 0) return cached;
        }
        string raw = GetMessageAvatarUrl(message);
        if (!string.IsNullOrWhiteSpace(raw)) return ResolveAvatarUrl(raw);
        if (isUser)
        {
            if (sender > 0 && userAvatarUrls.TryGetValue(sender, out var u) && u.Length > 0) return u;
            return own ? ResolveLocalSelfAvatarUrl() : "";
        }
        return characterId > 0 && characterAvatarUrls.TryGetValue(characterId, out var c) ? c : "";
    }

    /// <summary>The message's own avatar address, as the server sent it.</summary>
    string GetMessageAvatarUrl(Chat.ChatMessage? message) => message == null ? ""
        : GetStringMessageMember(message, "AvatarUrl", "avatarUrl", "avatar_url", "SenderAvatarUrl", "senderAvatarUrl", "sender_avatar_url");

    /// <summary>The built-in picture of a companion's message: character 2 or 1; none for a user's message.</summary>
    Sprite? ResolveMessageAvatarSprite(Chat.ChatMessage? message)
    {
        if (message == null || GetMessageIsUser(message)) return null;
        return ResolveCompanionAvatarSprite(ResolveMessageCharacterId(message));
    }

    /// <summary>
    /// "avatar_url" is read only when "UserAvatarUrl" is missing or blank, and whichever value is
    /// used goes through ResolveAvatarUrl.
    /// </summary>
    string ResolveLocalSelfAvatarUrl()
    {
        string raw = PlayerPrefs.GetString("UserAvatarUrl", "");
        if (string.IsNullOrWhiteSpace(raw)) raw = PlayerPrefs.GetString("avatar_url", "");
        return ResolveAvatarUrl(raw);
    }

    /// <summary>The own picture address when there is one, else the picture kept on this device, else nothing.</summary>
    void ApplyLocalSelfAvatar(FriendGroupChatMessageItemView? row)
    {
        if (row == null) return;
        string url = ResolveLocalSelfAvatarUrl();
        if (url.Length > 0) row.SetAvatarUrl(url);
        else if (ImageCacheProcessor.GetFixedLocalSprite() is { } local) row.SetAvatar(local);
    }

    /// <summary>
    /// Works from the open companion's id, so it also suits rows without a message behind them,
    /// such as a schedule card just saved. It only turns the sign on and does not clear one already
    /// showing.
    /// </summary>
    void ApplyCompanionAiAvatar(FriendGroupChatMessageItemView? row)
    {
        if (row == null || currentAiCharacterId < 1) return;
        if (IsTuvelOrMarraCharacter(currentAiCharacterId)) row.SetCompanionSignVisible(true);
        var sprite = ResolveCompanionAvatarSprite(currentAiCharacterId);
        if (sprite != null) row.SetAvatar(sprite);
        else if (characterAvatarUrls.TryGetValue(currentAiCharacterId, out var url) && url.Length > 0) row.SetAvatarUrl(url);
    }

    /// <summary>
    /// For rows where only the sender's name is known. The name is looked up without trimming, so
    /// it must match the dictionary key as given; an unknown name leaves the row unchanged.
    /// </summary>
    void ApplyStreamingMessageAvatar(FriendGroupChatMessageItemView? row, string? senderName)
    {
        if (row == null || string.IsNullOrWhiteSpace(senderName) || !characterIdsByName.TryGetValue(senderName, out long id)) return;
        if (IsTuvelOrMarraCharacter(id)) row.SetCompanionSignVisible(true);
        var sprite = ResolveCompanionAvatarSprite(id);
        if (sprite != null) row.SetAvatar(sprite);
        else if (characterAvatarUrls.TryGetValue(id, out var url) && url.Length > 0) row.SetAvatarUrl(url);
    }

    /// <summary>In groups, a long press on another member's avatar puts "@name " into the input.</summary>
    void BindMessageAvatarMention(FriendGroupChatMessageItemView row, Chat.ChatMessage message, bool own)
    {
        if (mode != ChatPanelMode.Group || own)
        {
            // Null clears the handler, so a row dressed again for another message does not keep
            // the earlier mention.
            row.SetAvatarLongPressHandler(null);
            return;
        }
        string name = ResolveMentionNameFromMessage(message);
        // The name is fixed when the row is dressed; a later change in the name dictionaries
        // reaches the gesture only after the row is bound again.
        row.SetAvatarLongPressHandler(string.IsNullOrWhiteSpace(name) ? null : () => MentionUserFromAvatar(name));
    }

    /// <summary>
    /// Tries the character's known name for a non-user message, then the known user name for the
    /// sender id, then the name in the message.
    /// </summary>
    string ResolveMentionNameFromMessage(Chat.ChatMessage message)
    {
        if (!GetMessageIsUser(message))
        {
            long cid = ResolveMessageCharacterId(message);
            if (characterNamesById.TryGetValue(cid, out var cn) && !string.IsNullOrWhiteSpace(cn)) return cn.Trim();
        }
        long uid = GetMessageSenderUserId(message);
        if (userNamesById.TryGetValue(uid, out var un) && !string.IsNullOrWhiteSpace(un)) return un.Trim();
        string sender = GetMessageSenderName(message);
        // "我" means "me", which would point at the wrong person when the sender is someone else;
        // the empty result leaves that avatar without a mention gesture.
        return sender == "我" && !IsSelfUserId(uid) ? "" : sender;
    }

    /// <summary>The whole input becomes "@name " with the caret after it; no member is picked and no id recorded.</summary>
    public void MentionUserFromAvatar(string? name)
    {
        // The mode is checked again because the press comes after binding, and the panel may have
        // left the group by then.
        if (mode != ChatPanelMode.Group || string.IsNullOrWhiteSpace(name)) return;
        ClearMentionPicker(false);
        InsertMentionText(name.Trim(), replaceWholeInput: true);
    }

    /// <summary>
    /// Writes "@name " with the caret after it: as the whole input, or at the caret. Then the picker closes, the input
    /// takes typing, and the send button and the input area follow the new text.
    /// </summary>
    public void InsertMentionText(string? name, bool replaceWholeInput)
    {
        if (messageInput == null || string.IsNullOrWhiteSpace(name)) return;
        string mention = "@" + name.Trim() + " ";
        if (replaceWholeInput) ApplyMentionInputText(mention, mention.Length);
        else
        {
            string current = messageInput.text ?? "";
            int at = Math.Clamp(messageInput.stringPosition, 0, current.Length);
            ApplyMentionInputText(current.Insert(at, mention), at + mention.Length);
        }
        ClearMentionPicker(false);
        FocusMessageInput();
        UpdateSendButtonState();
        ConfigureInputAreaLayout();
    }

    /// <summary>The input becomes the selection and takes typing; the end of editing that follows keeps the keyboard.</summary>
    void FocusMessageInput()
    {
        if (messageInput == null) return;
        messageInput.Select();
        messageInput.ActivateInputField();
        SuppressNextInputDismiss();
    }
}
