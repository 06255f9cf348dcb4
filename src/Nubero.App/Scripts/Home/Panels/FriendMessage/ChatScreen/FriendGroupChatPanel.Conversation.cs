/// <summary>
/// The open group or direct chat follows its conversation's owner (<see cref="ConversationsState"/>): a new title
/// from any reply (a group renamed, a friend's new name) shows in the title bar at once.
/// </summary>
public partial class FriendGroupChatPanel
{
    IDisposable? conversationBinding;

    /// <summary>Follows the conversation <paramref name="id"/> from now (the one followed before is let go).</summary>
    void FollowConversation(string id)
    {
        conversationBinding?.Dispose();
        conversationBinding = ConversationsState.For(id).Bind(this, OnConversationShown, runNow: false);
    }

    void OnConversationShown(ConversationShown? shown)
    {
        if (shown == null || mode == ChatPanelMode.CompanionAi || shown.Title.Trim().Length == 0) return;
        string title = shown.Title.Trim();
        if (title == currentGroupName) return;
        currentGroupName = title;
        RefreshTitleBar();
    }
}
