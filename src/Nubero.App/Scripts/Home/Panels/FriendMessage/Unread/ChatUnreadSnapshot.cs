/// <summary>The three badges of the message area at one moment.</summary>
public sealed class ChatUnreadSnapshot
{
    public ChatUnreadSnapshot(UnreadBadgeState main, UnreadBadgeState companion, UnreadBadgeState friend, int unseenFriendRequestCount)
    {
        Main = main;
        Companion = companion;
        Friend = friend;
        UnseenFriendRequestCount = Math.Max(0, unseenFriendRequestCount);
    }

    /// <summary>Everything (the home screen's message button).</summary>
    public UnreadBadgeState Main { get; }

    /// <summary>Companion characters and groups together.</summary>
    public UnreadBadgeState Companion { get; }

    /// <summary>Friends' direct chats.</summary>
    public UnreadBadgeState Friend { get; }

    public int UnseenFriendRequestCount { get; }
}
