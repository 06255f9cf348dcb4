/// <summary>
/// One item of the chat timeline, which the pooled rows show: a message (everything its row is bound from, so a
/// row bound again shows exactly this message), a time separator, or a view built for this item alone (the user's
/// own sends with their failure mark and retry, cards, notices, the streaming reply), which keeps its own state.
/// </summary>
public sealed class ChatTimelineEntry
{
    public const int OthersMessageKind = 0;
    public const int OwnMessageKind = 1;
    public const int TimeKind = 2;

    public int Kind;
    public string Sender = "";
    public string Text = "";
    public string Type = "text";
    public string MediaUrl = "";
    public string Quote = "";
    public bool ShowSenderName;
    public bool LocalFileAllowed;
    /// <summary>Face, badge, sender line and long-press of the message, applied at every bind.</summary>
    public Action<FriendGroupChatMessageItemView>? Dress;
    public string TimeLabel = "";
    public GameObject? View;
}
