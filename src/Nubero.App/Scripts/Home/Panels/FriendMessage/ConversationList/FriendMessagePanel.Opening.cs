/*
 * Turns a row's conversation id, such as "group:12", into an open chat. Groups and companions open
 * at once, while a direct conversation is first requested from the server and opens when
 * HandleDmConversationOpened gets the reply. Opening marks the conversation read in
 * ChatUnreadState and, for groups and direct conversations, also zeroes the cached count, so that
 * later merges do not bring the old one back. In the other direction, the chat screen's changes
 * are written to the caches and rendered, and an exit or a deletion is followed by a fresh request
 * to the server.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// Opening a conversation from its row (marked read first) in the chat screen, the entries other screens use to
/// open a companion chat, and the chat screen's events applied to the caches.
/// </summary>
public partial class FriendMessagePanel
{
    /// <summary>A scene-assignable event carrying a conversation id.</summary>
    public class ConversationSelectedEvent : UIEvent<string> { }

    /// <summary>A tapped row whose id is none of the three kinds.</summary>
    public event Action<string>? ConversationSelected;

    void HandleItemClicked(FriendMessageItemView view)
    {
        // Clears the badge on the tapped view directly, without waiting for a render.
        view.SetUnread(UnreadBadgeState.None);
        string id = view.ConversationId;
        if (TryParseConversationId(id, "group:", out long groupId)) OpenGroupChatPanel(groupId);
        else if (TryParseConversationId(id, "ai:", out long characterId)) OpenCompanionAiChat(characterId);
        else if (TryParseConversationId(id, "friend:", out long uid)) OpenDmConversation(uid);
        else
        {
            // An id that no prefix matches is passed on unchanged to both the C# event and the
            // scene-assigned one.
            ConversationSelected?.Invoke(id);
            onConversationSelected.Invoke(id);
        }
    }

    /// <summary>
    /// The view may be null; the requests are marked read and the add-friends panel opens all the
    /// same.
    /// </summary>
    public void HandleFriendRequestItemClicked(FriendMessageItemView? view)
    {
        ChatUnreadState.Instance.MarkFriendRequestsRead();
        view?.SetUnread(UnreadBadgeState.None);
        HideAddActionMenu();
        HideGroupChatPanel();
        HideCreateGroupPanel();
        OpenAddFriendsPanelByInspectorBinding();
        onAddFriend.Invoke();
    }

    /// <summary>
    /// Leaves the group chat panel alone, because the callers are about to open a chat in it.
    /// </summary>
    void HideStackedScreensForChat()
    {
        HideAddActionMenu();
        HideFriendAddPanel();
        HideCreateGroupPanel();
    }

    /// <summary>
    /// An id below 1 is ignored. A group missing from the cache still opens, under a name made from
    /// its id and with null members.
    /// </summary>
    public void OpenGroupChatPanel(long groupId)
    {
        if (groupId < 1) return;
        // Happens before the panel is looked up, so the group counts as read even when no panel is
        // found.
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.Group, groupId);
        var cached = cachedGroups.Find(groupId);
        if (cached != null)
        {
            // Makes the zero a known count: if the next group list carries no count, MergeGroups
            // keeps 0 instead of treating the cached count as missing.
            cached.HasUnreadCount = true;
            cached.UnreadCount = 0;
        }
        var chat = AutoBindGroupChatPanel(true);
        if (chat == null)
        {
            Debug.LogWarning(Tag + "groupChatPanel is null");
            return;
        }
        HideStackedScreensForChat();
        var members = cached?.Members;
        DebugLog("Open group avatar data groupId=" + groupId.ToString(CultureInfo.InvariantCulture) + " members=" + (members?.Count ?? 0).ToString(CultureInfo.InvariantCulture)
            + " avatarUrls=" + (members?.Count(m => !string.IsNullOrWhiteSpace(m.AvatarUrl)) ?? 0).ToString(CultureInfo.InvariantCulture));
        string name = cached != null ? GroupDisplayName(cached) : "群聊 " + groupId.ToString(CultureInfo.InvariantCulture);
        chat.Open(groupId, name, ResolveBaseUrl(), ResolveToken(), members);
    }

    /// <summary>Opens a companion chat under its cached name, or the fallback name of the id.</summary>
    public void OpenCompanionAiChat(long characterId)
    {
        // The cache may not hold the character, for instance before the character list has
        // arrived; the chat then opens under the fallback name.
        var cached = cachedCompanionCharacters.FirstOrDefault(c => c.CharacterId == characterId);
        OpenCompanionAiChat(characterId, cached != null ? CompanionName(cached) : CompanionFallbackName(characterId));
    }

    public void OpenMarraChat() => OpenCompanionAiChat(MarraCharacterId);

    /// <summary>Opens the companion chat of a character with the app's base URL and token.</summary>
    public void OpenCompanionAiChat(long characterId, string? displayName)
    {
        // Checked before anything is marked read, so a refused call leaves the unread state as it
        // was.
        if (characterId < 1 || string.IsNullOrWhiteSpace(displayName)) return;
        var chat = AutoBindGroupChatPanel(true);
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.CompanionDirect, characterId);
        if (chat == null)
        {
            Debug.LogWarning(Tag + "groupChatPanel is not assigned");
            return;
        }
        HideStackedScreensForChat();
        DebugLog("Open companion AI chat characterId=" + characterId.ToString(CultureInfo.InvariantCulture));
        chat.OpenCompanionAi(characterId, displayName.Trim(), ResolveBaseUrl(), ResolveToken());
    }

    /// <summary>
    /// Only asks the server to open the conversation; the chat appears when the reply reaches
    /// HandleDmConversationOpened.
    /// </summary>
    public void OpenDmConversation(long peerUid)
    {
        if (peerUid < 1) return;
        // Zeroed in the cache as well as in the unread state, because ApplyFriendUnread rebuilds
        // friends' counts from this cache.
        if (cachedDmConversationsByPeerUid.TryGetValue(peerUid, out var dm)) dm.UnreadCount = 0;
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.FriendDirect, peerUid);
        var client = EnsureBackendClient();
        if (client == null)
        {
            Debug.LogWarning(Tag + "POST /api/chat/dm/open skipped: client is null");
            return;
        }
        DebugLog("FriendItem clicked -> POST /api/chat/dm/open peerUid=" + peerUid.ToString(CultureInfo.InvariantCulture));
        client.OpenDmConversation(peerUid);
    }

    void HandleDmConversationOpened(DMConversationInfo? conversation)
    {
        // A conversation without a positive GroupId is refused before any panel is hidden, so the
        // screen stays as it was.
        if (conversation == null || conversation.GroupId < 1)
        {
            Debug.LogWarning(Tag + "POST /api/chat/dm/open returned invalid conversation");
            return;
        }
        var chat = AutoBindGroupChatPanel(true);
        if (chat == null)
        {
            Debug.LogWarning(Tag + "groupChatPanel is null");
            return;
        }
        HideStackedScreensForChat();
        DebugLog("Open DM groupId=" + conversation.GroupId.ToString(CultureInfo.InvariantCulture) + " peerUid=" + (conversation.Peer?.Uid ?? 0).ToString(CultureInfo.InvariantCulture)
            + " peerUserId=" + conversation.PeerUserId.ToString(CultureInfo.InvariantCulture));
        // It opens read: the count the open reply gives was taken before the chat read it, and the next friend list
        // reads the counts from this cache.
        conversation.UnreadCount = 0;
        // Replaces the cached entry of the same peer. A conversation for which DmKey finds no peer
        // is not cached, but still opens.
        CacheDmConversation(conversation);
        chat.OpenDm(conversation, ResolveBaseUrl(), ResolveToken());
    }

    /// <summary>The chat screen's newest group message: the group (added when unknown) shows it at once.</summary>
    public void OnLatestGroupMessageChanged(long groupId, Chat.ChatMessage? message)
    {
        // A null message is ignored, so this method cannot clear a group's newest message.
        if (groupId <= 0 || message == null) return;
        var group = cachedGroups.Find(groupId);
        if (group == null)
        {
            group = new GroupInfo { Id = groupId, Name = "群聊 " + groupId.ToString(CultureInfo.InvariantCulture) };
            // The new entry has only an id and a made-up name; details come with a later group
            // list or OnGroupInfoChanged.
            cachedGroups.InsertFirst(group);
        }
        group.LastMessage = message;
        RenderUnifiedMessageList();
    }

    // ---- what the chat screen's settings changed ----

    internal void OnGroupExited(long groupId, bool dissolved)
    {
        if (groupId <= 0) return;
        // Removed locally first, so the row goes without waiting for the server; the list
        // requested below then replaces the cache.
        cachedGroups.Remove(groupId);
        RenderUnifiedMessageList();
        RequestGroups("GroupExited");
    }

    internal void OnFriendDeleted(long uid)
    {
        if (uid <= 0) return;
        cachedFriends.RemoveAll(f => f.Uid == uid);
        // The conversation goes along with the friend, so ApplyFriendUnread cannot pick up its old
        // count or mute if the friend is listed again.
        cachedDmConversationsByPeerUid.Remove(uid);
        // Keeps a deleted friend from leaving unread messages in the count while the new lists are
        // on their way.
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.FriendDirect, uid);
        RenderUnifiedMessageList();
        RequestFriendList("FriendDeleted", FriendListTarget.MainPanel);
        RequestDmConversations("FriendDeleted");
    }

    void OnConversationMuteChanged(ChatConversationKind kind, long id, bool muted)
    {
        // Stays false for other kinds and for ids not in the caches; nothing was changed then, so
        // there is no render.
        bool found = false;
        if (kind == ChatConversationKind.Group && cachedGroups.Find(id) is { } group)
        {
            group.Muted = muted;
            found = true;
        }
        if (kind == ChatConversationKind.FriendDirect && cachedDmConversationsByPeerUid.TryGetValue(id, out var dm))
        {
            dm.Muted = muted;
            found = true;
        }
        if (found) RenderUnifiedMessageList();
    }

    void OnGroupInfoChanged(GroupInfo group)
    {
        if (group == null || group.Id <= 0) return;
        // A known group is replaced and an unknown one goes first. MergeGroups is not involved, so
        // details missing from the given group are not filled in here.
        if (cachedGroups.Find(group.Id) != null) cachedGroups.Replace(group);
        else cachedGroups.InsertFirst(group);
        RenderUnifiedMessageList();
    }
}
