using Nubero.Engine.UI;
using static ChatMessageContentRules;

/// <summary>
/// One message row of the chat screen: avatar, sender name in groups, the mascot badge, a bubble with an
/// optional quote and the body, or a rounded sticker or photo. It binds whatever its template provides and
/// builds what is missing. Streamed text is buffered and shown once per frame. While the message viewport
/// keeps it outside its window it holds no media and its children are hidden behind a height placeholder.
/// This file: binding, content and the small setters.
/// </summary>
public partial class FriendGroupChatMessageItemView : MonoBehaviour
{
    const string Tag = "[FriendGroupChatMessageItemView] ";
    /// <summary>A content that starts with this carries its quote up to its first line feed.</summary>
    public const string QuotePrefix = "引用：";
    public const string SignLabel = "社员";
    public const float MediaCornerRadius = 14f;
    public const string SendFailureLabel = "ⓘ 发送失败";
    public const int MediaLoadMaxAttempts = 3;

    public Image? avatarImage;
    public RichText? messageText;
    public RichText? quoteText;
    public Image? bubbleImage;
    public RawImage? mediaImage;
    public GifPlayer? mediaGifPlayer;
    public RichText? sendFailureText;
    public GameObject? nameRoot;
    public RichText? nameText;
    public GameObject? signImage;
    public RichText? signText;
    public GameObject? sendFailureTipsPrefab;
    public Vector2 sendFailureTipsOffset = new(0f, -18f);
    public float sendFailureReserveHeight = 32f;
    public int maxLineCharacters = 16;

    string rawContent = "";
    string explicitQuote = "";
    string mediaUrl = "";
    string messageType = "text";
    bool allowLocalFile;
    Action? avatarLongPressHandler;
    AvatarLongPressRelay? avatarLongPressRelay;
    readonly System.Text.StringBuilder pendingText = new();
    // What the setters last showed, for a row built again after the viewport released its parts.
    bool signShown;
    string? groupNameShown;
    Sprite? avatarFace;
    string avatarUrl = "";
    List<BubbleItem>? bubbleContents;

    /// <summary>A card put into the bubble: its layout item (the card or its slot) and whether it was active when the row was released.</summary>
    sealed class BubbleItem
    {
        public RectTransform? Item;
        public bool WasActive = true;
    }

    public string RawContent => rawContent;
    /// <summary>Who the row is from, as it was configured.</summary>
    public string SenderName { get; private set; } = "";
    public string MessageType => messageType;
    public string MediaUrl => mediaUrl;
    public bool HasPendingText => pendingText.Length > 0;

    /// <summary>Finds the template's parts by name (inactive ones included) and builds the media image when none exists.</summary>
    public void AutoBind()
    {
        if (messageText == null || quoteText == null)
        {
            foreach (var label in GetComponentsInChildren<RichText>(true))
            {
                string n = label.gameObject.name;
                if (Has(n, "Sign") || Has(n, "Name") || Has(n, "SendFailure")) continue;
                if (Has(n, "Quote") && quoteText == null) quoteText = label;
                else if (messageText == null) messageText = label;
            }
        }
        if (avatarImage == null)
            avatarImage = DirectChild("Avatar")?.GetComponent<Image>() ?? FirstNamed<Image>("Avatar");
        if (avatarImage != null) EnsureAvatarRelay();
        if (bubbleImage == null)
            bubbleImage = DirectChild("Bubble")?.GetComponent<Image>() ?? FirstNamed<Image>("Bubble");
        mediaImage ??= FirstNamed<RawImage>("Media", "Emoji", "Sticker", "Picture", "Image") ?? GetComponentInChildren<RawImage>(true);
        if (mediaImage == null) BuildMediaImage();
        else if (mediaImage is not RoundedRawImage) ReplaceWithRounded(mediaImage);
        if (mediaImage != null && mediaGifPlayer == null)
            mediaGifPlayer = mediaImage.GetComponent<GifPlayer>() ?? mediaImage.gameObject.AddComponent<GifPlayer>();
        BindBadge();
        BindName();
        ConfigureMediaTap();
    }

    void BindBadge()
    {
        if (signImage == null) signImage = FirstNamed<Image>("Sign")?.gameObject;
        if (signText == null) signText = FirstNamed<RichText>("Sign");
    }

    void BindName()
    {
        if (nameRoot == null) nameRoot = FindDeep(transform, "NameRoot")?.gameObject;
        if (nameText == null) nameText = FindDeep(nameRoot != null ? nameRoot.transform : transform, "NameText")?.GetComponent<RichText>();
    }

    /// <summary>The first direct child of that name, ignoring case.</summary>
    Transform? DirectChild(string name)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (string.Equals(transform.GetChild(i).name, name, StringComparison.OrdinalIgnoreCase)) return transform.GetChild(i);
        return null;
    }

    static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    T? FirstNamed<T>(params string[] parts) where T : Component
    {
        foreach (var c in GetComponentsInChildren<T>(true))
            foreach (var p in parts)
                if (Has(c.gameObject.name, p)) return c;
        return null;
    }

    static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (string.Equals(child.name, name, StringComparison.OrdinalIgnoreCase)) return child;
            var found = FindDeep(child, name);
            if (found != null) return found;
        }
        return null;
    }

    public void Configure(string? senderName, string? content, bool fromUser) => Configure(senderName, content, fromUser, "text", "", false, "");

    public void Configure(string? senderName, string? content, bool fromUser, string? type, string? media)
        => Configure(senderName, content, fromUser, type, media, false, "");

    /// <summary>Sets the whole content of the row.</summary>
    public void Configure(string? senderName, string? content, bool fromUser, string? type, string? media, bool showGroupSenderName, string? quote,
        bool localFileAllowed = false)
    {
        PrepareForContentChange();
        pendingText.Clear();
        AutoBind();
        rawContent = content ?? "";
        SenderName = (senderName ?? "").Trim();
        explicitQuote = string.IsNullOrWhiteSpace(quote) ? "" : quote.Trim();
        messageType = string.IsNullOrWhiteSpace(type) ? "text" : type.Trim();
        mediaUrl = string.IsNullOrWhiteSpace(media) ? "" : media.Trim();
        allowLocalFile = localFileAllowed;
        loadedMediaSize = null;
        ApplyContent();
        if (!fromUser && IsCompanionSignTarget(senderName)) SetCompanionSignVisible(true);
        SetGroupSenderName(showGroupSenderName ? senderName : null);
        if (avatarImage != null) avatarImage.color = Color.white;
    }

    public static bool IsCompanionSignTarget(string? senderName) => NormalizeCompanionName(senderName).Length > 0;

    /// <summary>Whether the body shows, and its text, for a row's parts (the decision of <see cref="ApplyContent"/>).</summary>
    public static (bool bubbleVisible, bool bodyVisible, string bodyText, string quoteShown) DecideContent(
        string? rawContent, string? explicitQuote, string? type, string? mediaUrl, bool hasMediaImage, int limit)
    {
        var (quote, body) = ParseContent(rawContent);
        if (!string.IsNullOrWhiteSpace(explicitQuote)) quote = explicitQuote.Trim();
        bool media = IsMediaMessage(type, mediaUrl);
        bool bubble = !(quote.Length == 0 && media && string.IsNullOrWhiteSpace(body));
        string fallback = GetMediaFallbackText(type);
        bool bodyVisible;
        if (!media || !hasMediaImage) bodyVisible = true;
        else if (string.IsNullOrWhiteSpace(body) || body.Trim() == fallback || string.Equals(body, mediaUrl, StringComparison.OrdinalIgnoreCase)) bodyVisible = false;
        else bodyVisible = (type ?? "").Trim().ToLowerInvariant() is "image" or "picture" or "photo";
        string text = media && !hasMediaImage && string.IsNullOrWhiteSpace(body) ? fallback : WrapByCharacterCount(CutForRow(body), limit);
        return (bubble, bodyVisible, text, quote.Length > 0 ? WrapByCharacterCount(CutForRow(quote), limit) : "");
    }

    void ApplyContent()
    {
        var d = DecideContent(rawContent, explicitQuote, messageType, mediaUrl, mediaImage != null, maxLineCharacters);
        bool media = IsMediaMessage(messageType, mediaUrl);
        if (bubbleImage != null) bubbleImage.enabled = d.bubbleVisible;
        if (quoteText != null)
        {
            quoteText.gameObject.SetActive(d.quoteShown.Length > 0);
            quoteText.text = d.quoteShown;
        }
        if (messageText != null)
        {
            messageText.gameObject.SetActive(d.bodyVisible);
            messageText.text = d.bodyText;
        }
        ApplyMediaState(media);
    }

    // Streamed text the row keeps: far more than it shows (it shows MaxShownCharacters, then "…"), so a reply
    // streamed on without end, or into a row that does not flush while hidden, holds bounded memory.
    const int MaxStreamedLength = MaxShownCharacters * 16;

    /// <summary>Adds a streamed piece; it shows at the next flush. Pieces that arrive before a flush show as one.</summary>
    public void AppendText(string? text)
    {
        if (string.IsNullOrEmpty(text) || rawContent.Length + pendingText.Length >= MaxStreamedLength) return;
        pendingText.Append(text);
        if (streamedTextFlush == null) streamedTextFlush = gameObject.AddComponent<StreamedTextFlush>();
        else streamedTextFlush.enabled = true;
    }

    // The row's own once-a-frame flush, on only while streamed text waits.
    StreamedTextFlush? streamedTextFlush;

    /// <summary>Shows the pending streamed text; a row that receives streamed text becomes a text row.</summary>
    public void FlushPendingText()
    {
        if (pendingText.Length == 0) return;
        PrepareForContentChange();
        AutoBind();
        messageType = "text";
        mediaUrl = "";
        loadedMediaSize = null;
        rawContent += pendingText.ToString();
        pendingText.Clear();
        ApplyContent();
        ForceRefreshLayout();
    }

    public void SetAvatar(Sprite? sprite)
    {
        AutoBind();
        if (sprite == null || avatarImage == null) return;
        avatarImage.enabled = true;
        avatarImage.color = Color.white;
        avatarImage.sprite = sprite;
        avatarFace = sprite;
        avatarUrl = "";
    }

    public void SetAvatarUrl(string? url)
    {
        AutoBind();
        if (string.IsNullOrWhiteSpace(url) || avatarImage == null) return;
        avatarImage.enabled = true;
        avatarImage.color = Color.white;
        avatarFace = avatarImage.sprite;
        avatarUrl = url.Trim();
        AvatarLoader.LoadToImage(avatarImage, avatarUrl, avatarImage.sprite);
    }

    /// <summary>The avatar the row showed last, on a rebuilt avatar image (a loaded picture comes from the loader's cache).</summary>
    void ShowAvatarAgain()
    {
        if (avatarImage == null || (avatarFace == null && avatarUrl.Length == 0)) return;
        if (avatarFace != null) Avatar.Show(avatarImage, avatarUrl, avatarFace);
        else
        {
            avatarImage.enabled = true;
            avatarImage.color = Color.white;
            AvatarLoader.LoadToImage(avatarImage, avatarUrl, avatarImage.sprite);
        }
    }

    public void SetAvatarLongPressHandler(Action? handler)
    {
        avatarLongPressHandler = handler;
        AutoBind();
    }

    void EnsureAvatarRelay()
    {
        if (avatarImage == null) return;
        avatarImage.raycastTarget = true;
        avatarLongPressRelay ??= avatarImage.GetComponent<AvatarLongPressRelay>() ?? avatarImage.gameObject.AddComponent<AvatarLongPressRelay>();
        avatarLongPressRelay.Bind(() => avatarLongPressHandler?.Invoke());
    }

    public void SetCompanionSignVisible(bool visible)
    {
        PrepareForContentChange();
        signShown = visible;
        BindBadge();
        if (signImage != null) signImage.SetActive(visible);
        if (signText != null) signText.text = visible ? SignLabel : "";
    }

    public void SetGroupSenderName(string? name)
    {
        PrepareForContentChange();
        groupNameShown = name;
        BindName();
        string n = NormalizeSenderName(name);
        if (nameRoot != null) nameRoot.SetActive(n.Length > 0);
        if (nameText != null) nameText.text = n;
    }

    /// <summary>Puts a card into the bubble at a fixed size; a non-zero offset places it in a holder slot.</summary>
    public void AddBubbleContent(GameObject? contentObject, float width, float height, Vector2 offset = default)
    {
        PrepareForContentChange();
        if (contentObject == null) return;
        AutoBind();
        var parent = bubbleImage != null ? bubbleImage.transform : transform;
        var contentRt = (RectTransform)contentObject.transform;
        RectTransform item = contentRt;
        if (offset.LengthSquared() >= 1e-10f)
        {
            item = UIStyleRect(contentObject.name + "Slot", parent);
            contentRt.SetParent(item, false);
            contentRt.anchorMin = contentRt.anchorMax = contentRt.pivot = new Vector2(0.5f, 0.5f);
            contentRt.anchoredPosition = offset;
        }
        else contentRt.SetParent(parent, false);
        foreach (var rt in new[] { item, contentRt })
        {
            rt.localScale = Vector3.One;
            rt.sizeDelta = new Vector2(width, height);
        }
        var le = item.GetComponent<LayoutElement>() ?? item.gameObject.AddComponent<LayoutElement>();
        le.ignoreLayout = false;
        le.preferredWidth = width;
        le.preferredHeight = height;
        le.flexibleWidth = 0f;
        le.flexibleHeight = 0f;
        contentObject.SetActive(true);
        item.SetAsLastSibling();
        (bubbleContents ??= new()).RemoveAll(b => b.Item == null || ReferenceEquals(b.Item, item));
        bubbleContents.Add(new BubbleItem { Item = item });
        ForceRefreshLayout();
    }

    /// <summary>A kept card back into the (rebuilt) bubble, last, as active as it was.</summary>
    void PlaceBubbleItem(RectTransform item, bool active)
    {
        item.SetParent(bubbleImage != null ? bubbleImage.transform : transform, false);
        item.gameObject.SetActive(active);
        item.SetAsLastSibling();
    }

    bool IsBubbleContent(Transform t)
    {
        if (bubbleContents == null) return false;
        foreach (var b in bubbleContents)
            if (ReferenceEquals(b.Item, t)) return true;
        return false;
    }

    static RectTransform UIStyleRect(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    public void ForceRefreshLayout()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        if (!rebuildingParts) viewportWindow?.InvalidateLayout();
    }

    /// <summary>Rebuilds a rectangle's layout at once.</summary>
    public static void ForceRebuild(RectTransform? rect)
    {
        if (rect != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    protected override void OnDestroy()
    {
        if (viewportWindow != null) viewportWindow.Unregister(this);
        StopMediaRetry();
        if (sendFailureRetryButton != null) sendFailureRetryButton.onClick.RemoveListener(RaiseRetry);
        if (mediaClickButton != null) mediaClickButton.onClick.RemoveListener(RaiseMediaClick);
    }
}
