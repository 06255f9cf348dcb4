using System.Globalization;

/// <summary>
/// The people of the open chat as the chat screen knows them: the members of a group, the peer of a direct
/// chat, the names and picture addresses by user and by character, and the one answer to "is this message
/// mine" (either stored id of the signed-in user). Holds no view; a test builds it
/// alone.
/// </summary>
public sealed class ChatPeople
{
    public readonly Dictionary<long, string> CharacterAvatarUrls = new();
    public readonly Dictionary<long, string> UserAvatarUrls = new();
    public readonly Dictionary<string, long> CharacterIdsByName = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<long, string> CharacterNamesById = new();
    public readonly Dictionary<long, string> UserNamesById = new();
    /// <summary>The group's members as last given (the mention picker and the client read them).</summary>
    public readonly List<GroupMemberInfo> Members = new();

    /// <summary>The direct chat's peer: internal id, uid, name and picture address.</summary>
    public long DmPeerUserId { get; set; }
    public long DmPeerUid { get; set; }
    public string DmPeerName { get; set; } = "";
    public string DmPeerAvatarUrl { get; set; } = "";

    public int CacheCount => CharacterAvatarUrls.Count + UserAvatarUrls.Count + CharacterIdsByName.Count + CharacterNamesById.Count + UserNamesById.Count;

    /// <summary>
    /// Whether the id is the signed-in user's: the stored internal id ("user_id", else "UserId") or the stored uid
    /// ("uid", else "user_uid"); never for 0.
    /// </summary>
    public static bool IsSelfUserId(long userId) => userId > 0
        && (userId == FriendGroupChatPanel.GetPlayerPrefsLong("user_id", "UserId") || userId == FriendGroupChatPanel.GetPlayerPrefsLong("uid", "user_uid"));

    /// <summary>
    /// Direct chats: a sender other than the known peer is the user. Elsewhere the sender's id decides when it is
    /// given; without one, a sender role "self"/"me" or type "self"/"me"/"player".
    /// </summary>
    public bool IsMine(Chat.ChatMessage? message, ChatPanelMode mode)
    {
        if (message == null) return false;
        long sender = FriendGroupChatPanel.GetMessageSenderUserId(message);
        if (mode == ChatPanelMode.DirectMessage)
        {
            if (sender > 0 && DmPeerUserId > 0) return sender != DmPeerUserId;
            return IsSelfUserId(sender);
        }
        if (IsSelfUserId(sender)) return true;
        if (sender > 0) return false;
        string role = FriendGroupChatPanel.GetMessageSenderRole(message).Trim().ToLowerInvariant();
        string type = FriendGroupChatPanel.GetMessageSenderType(message).Trim().ToLowerInvariant();
        return role is "self" or "me" || type is "self" or "me" or "player";
    }

    /// <summary>
    /// "我" for the user; the peer in a direct chat (its name, else its uid, else "对方"); in a group the message's
    /// name (a "我" only from the user), else the name cached for the sender.
    /// </summary>
    public string SenderName(Chat.ChatMessage? message, bool fromCurrentUser, ChatPanelMode mode)
    {
        if (fromCurrentUser) return "我";
        if (mode == ChatPanelMode.DirectMessage)
            return DmPeerName.Length > 0 ? DmPeerName : DmPeerUid >= 1 ? DmPeerUid.ToString(CultureInfo.InvariantCulture) : "对方";
        string name = FriendGroupChatPanel.GetMessageSenderName(message).Trim();
        long sender = FriendGroupChatPanel.GetMessageSenderUserId(message);
        if (name.Length > 0 && (name != "我" || IsSelfUserId(sender))) return name;
        return sender > 0 && UserNamesById.TryGetValue(sender, out var cached) ? cached : "";
    }

    public void CacheCharacterName(string? name, long characterId)
    {
        if (characterId <= 0 || string.IsNullOrWhiteSpace(name)) return;
        CharacterIdsByName[name.Trim()] = characterId;
    }

    /// <summary>The peer of a direct chat; its picture is also the peer user's.</summary>
    public void SetDmPeer(DMConversationInfo conversation, Func<string?, string> resolveUrl)
    {
        DmPeerUserId = conversation.PeerUserId;
        DmPeerUid = FriendGroupChatPanel.ResolveDmPeerUid(conversation);
        DmPeerName = FriendGroupChatPanel.GetFriendDisplayName(conversation.Peer);
        DmPeerAvatarUrl = resolveUrl(conversation.Peer?.AvatarUrl);
    }

    public void ForgetPeer()
    {
        DmPeerUserId = 0;
        DmPeerUid = 0;
        DmPeerName = "";
        DmPeerAvatarUrl = "";
    }

    /// <summary>Names and pictures of the previous chat go (the member list stays until the next one is given).</summary>
    public void ClearCaches()
    {
        CharacterAvatarUrls.Clear();
        UserAvatarUrls.Clear();
        CharacterIdsByName.Clear();
        CharacterNamesById.Clear();
        UserNamesById.Clear();
    }

    /// <summary>Another account: nothing of the previous one's chats.</summary>
    public void Reset()
    {
        ClearCaches();
        Members.Clear();
        ForgetPeer();
    }
}
