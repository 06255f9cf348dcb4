using Nubero.Engine.UI;
using static ChatMessageContentRules;

/// <summary>The row's side of windowing: media released and children hidden behind a height placeholder while outside.</summary>
public partial class FriendGroupChatMessageItemView
{
    ChatMessageViewport? viewportWindow;
    bool visualsSuspended;
    LayoutElement? heightPlaceholder;
    LayoutGroup? rowLayout;
    bool rowLayoutWasEnabled;
    ContentSizeFitter? rowFitter;
    bool rowFitterWasEnabled;
    readonly List<GameObject> suspendedChildren = new();

    public bool VisualsSuspended => visualsSuspended;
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
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            child.SetActive(false);
            suspendedChildren.Add(child);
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
    }

    /// <summary>Every content change shows the real content first and has the viewport measure it again.</summary>
    void PrepareForContentChange()
    {
        RestoreVisuals();
        viewportWindow?.InvalidateLayout();
    }
}
