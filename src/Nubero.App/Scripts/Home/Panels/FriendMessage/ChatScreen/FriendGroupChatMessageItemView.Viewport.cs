using Nubero.Engine.UI;
using static ChatMessageContentRules;

/// <summary>
/// The row's side of windowing: media released and children given up behind a height placeholder while outside.
/// A row that knows how it was made (<see cref="SetRowSource"/>) keeps only its message, its height and its
/// placeholder while outside and is built again from them when it returns, so a long history holds no row parts;
/// a row that does not only hides its children.
/// </summary>
public partial class FriendGroupChatMessageItemView
{
    ChatMessageViewport? viewportWindow;
    Func<GameObject>? rowSource;
    bool subtreeReleased;
    // While the released parts are built again: the row comes back as it was, so nothing it does then changes
    // its height (the viewport is not told) and nothing is logged a second time.
    bool rebuildingParts;
    bool visualsSuspended;
    LayoutElement? heightPlaceholder;
    LayoutGroup? rowLayout;
    bool rowLayoutWasEnabled;
    ContentSizeFitter? rowFitter;
    bool rowFitterWasEnabled;
    readonly List<GameObject> suspendedChildren = new();

    public bool VisualsSuspended => visualsSuspended;
    /// <summary>Whether the row gave up its parts while outside the window (they are built again when it returns).</summary>
    public bool PartsReleased => subtreeReleased;

    /// <summary>
    /// How the row was made: a fresh, unconfigured copy of it (its template's instance, or the row built in code)
    /// whose children a suspended row takes when it is built again.
    /// </summary>
    public void SetRowSource(Func<GameObject>? source) => rowSource = source;
    public ChatMessageViewport? ViewportWindow => viewportWindow;

    /// <summary>Registers the row with the viewport; media waits until the viewport shows the row.</summary>
    public void AttachViewport(ChatMessageViewport? viewport)
    {
        viewportWindow = viewport;
        mediaInViewport = false;
        viewport?.Register(this);
    }

    /// <summary>Called by the viewport when the row enters (true) or leaves (false) its window.</summary>
    public void SetViewportVisible(bool inside)
    {
        if (inside)
        {
            RestoreVisuals();
            if (!mediaInViewport)
            {
                mediaInViewport = true;
                if (IsMediaMessage(messageType, mediaUrl)) ApplyMediaState(true);
            }
            return;
        }
        if (mediaInViewport)
        {
            mediaInViewport = false;
            mediaLoadVersion++;
            StopMediaRetry();
            mediaGifPlayer?.ReleaseMedia();
            if (mediaImage != null) mediaImage.texture = null;
        }
        if (visualsSuspended || transform is not RectTransform rt || rt.rect.height <= 0f) return;
        if (heightPlaceholder == null)
        {
            heightPlaceholder = gameObject.AddComponent<LayoutElement>();
            heightPlaceholder.layoutPriority = 10000;
        }
        float height = rt.rect.height;
        heightPlaceholder.enabled = true;
        heightPlaceholder.minHeight = height;
        heightPlaceholder.preferredHeight = height;
        heightPlaceholder.flexibleHeight = 0f;
        rowLayout ??= GetComponent<LayoutGroup>();
        rowFitter ??= GetComponent<ContentSizeFitter>();
        rowLayoutWasEnabled = rowLayout != null && rowLayout.enabled;
        rowFitterWasEnabled = rowFitter != null && rowFitter.enabled;
        if (rowLayout != null) rowLayout.enabled = false;
        if (rowFitter != null) rowFitter.enabled = false;
        if (rowSource != null) ReleaseParts();
        else
        {
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).gameObject;
                if (!child.activeSelf) continue;
                child.SetActive(false);
                suspendedChildren.Add(child);
            }
        }
        visualsSuspended = true;
    }

    /// <summary>Called by the viewport when the content's width changed: the row is measured again with its real content.</summary>
    public void RestoreForViewportResize() => RestoreVisuals();

    void RestoreVisuals()
    {
        if (!visualsSuspended) return;
        visualsSuspended = false;
        if (heightPlaceholder != null) heightPlaceholder.enabled = false;
        if (rowLayout != null && rowLayoutWasEnabled) rowLayout.enabled = true;
        if (rowFitter != null && rowFitterWasEnabled) rowFitter.enabled = true;
        foreach (var child in suspendedChildren)
            if (child != null) child.SetActive(true);
        suspendedChildren.Clear();
        if (subtreeReleased) BuildPartsAgain();
    }

    /// <summary>
    /// Gives up every part under the row; the cards the chat screen put into the bubble (it keeps them and
    /// changes them later) wait inactive under the row itself.
    /// </summary>
    void ReleaseParts()
    {
        if (bubbleContents != null)
            foreach (var card in bubbleContents)
            {
                if (card.Item == null) continue;
                card.WasActive = card.Item.gameObject.activeSelf;
                card.Item.gameObject.SetActive(false);
                card.Item.SetParent(transform, false);
            }
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (!IsBubbleContent(child)) EngineObject.DestroyImmediate(child.gameObject);
        }
        avatarImage = null;
        messageText = quoteText = sendFailureText = nameText = signText = null;
        bubbleImage = null;
        mediaImage = null;
        mediaGifPlayer = null;
        nameRoot = signImage = null;
        avatarLongPressRelay = null;
        mediaClickButton = null;
        sendFailureTipsView = sendFailureReserveView = null;
        sendFailureRetryButton = null;
        subtreeReleased = true;
    }

    /// <summary>Builds the released parts from a fresh copy of the row and shows on them what the row showed.</summary>
    void BuildPartsAgain()
    {
        subtreeReleased = false;
        var fresh = rowSource!();
        if (fresh.GetComponent<FriendGroupChatMessageItemView>() is { } parts)
        {
            avatarImage = parts.avatarImage;
            messageText = parts.messageText;
            quoteText = parts.quoteText;
            bubbleImage = parts.bubbleImage;
            mediaImage = parts.mediaImage;
            mediaGifPlayer = parts.mediaGifPlayer;
            sendFailureText = parts.sendFailureText;
            nameRoot = parts.nameRoot;
            nameText = parts.nameText;
            signImage = parts.signImage;
            signText = parts.signText;
        }
        while (fresh.transform.childCount > 0) fresh.transform.GetChild(0).SetParent(transform, false);
        EngineObject.DestroyImmediate(fresh);
        rebuildingParts = true;
        try
        {
            bool fellBack = mediaFallbackShown;
            AutoBind();
            ApplyContent();
            if (loadedMediaSize is { } size && mediaImage != null && mediaImage.gameObject.activeSelf) SetMediaSize(size);
            if (fellBack) ShowMediaFallback("", false);
            SetCompanionSignVisible(signShown);
            SetGroupSenderName(groupNameShown);
            if (avatarImage != null) avatarImage.color = Color.white;
            ShowAvatarAgain();
            if (bubbleContents != null)
                foreach (var card in bubbleContents)
                    if (card.Item != null) PlaceBubbleItem(card.Item, card.WasActive);
            if (sendFailureShown) SetSendFailureVisible(true, sendFailureTipsPrefab, sendFailureTipsOffset, sendFailureReserveHeight);
        }
        finally { rebuildingParts = false; }
    }

    /// <summary>Every content change shows the real content first and has the viewport measure it again.</summary>
    void PrepareForContentChange()
    {
        RestoreVisuals();
        if (!rebuildingParts) viewportWindow?.InvalidateLayout();
    }
}
