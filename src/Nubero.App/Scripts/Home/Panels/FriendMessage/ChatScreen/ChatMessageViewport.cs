using Nubero.Engine.UI;

/// <summary>
/// The window of the timeline over its rows, on the message content: the recycling list beside it binds only the
/// rows near the visible area and tells each row when it enters or leaves (<see cref="FriendGroupChatMessageItemView.SetViewportVisible"/>).
/// Rows register when they are attached and unregister when destroyed; a row whose size changed by itself is
/// measured again through the screen's callback.
/// </summary>
public sealed class ChatMessageViewport : MonoBehaviour
{
    readonly List<FriendGroupChatMessageItemView> rows = new();
    ScrollRect? scroll;
    RectTransform? content;
    Action<FriendGroupChatMessageItemView>? rowChanged;

    public ScrollRect? Scroll => scroll;
    public RectTransform? Content => content;

    /// <summary>The registered rows, in the order they registered.</summary>
    public IReadOnlyList<FriendGroupChatMessageItemView> Rows => rows;

    /// <summary>Takes the scroll view that shows the content; the content is this object's rectangle.</summary>
    public void Initialize(ScrollRect? scrollView)
    {
        scroll = scrollView;
        content = transform as RectTransform;
        if (GetComponent<RecyclingList>() is { } list) list.scroll = scrollView;
    }

    /// <summary>What the screen does when a row changed its size by itself.</summary>
    public void SetRowChangedHandler(Action<FriendGroupChatMessageItemView>? handler) => rowChanged = handler;

    public void Register(FriendGroupChatMessageItemView? row)
    {
        if (row != null && !rows.Contains(row)) rows.Add(row);
    }

    public void Unregister(FriendGroupChatMessageItemView? row)
    {
        if (row != null) rows.Remove(row);
    }

    /// <summary>Rows are placed again at the end of the frame when something changed.</summary>
    public void InvalidateLayout()
    {
        if (GetComponent<RecyclingList>() is { } list) list.RebuildIfChanged();
    }

    internal void RowLayoutChanged(FriendGroupChatMessageItemView row) => rowChanged?.Invoke(row);
}
