using System.Globalization;

/// <summary>
/// What the user has not read in the message area: unread counts per group, friend chat and companion, the
/// friend requests not yet seen, and the badge snapshot built from them. Muted conversations add no number,
/// only a dot. Two read cursors per user are kept in the preferences so seen items stay seen after a restart.
/// </summary>
public sealed class ChatUnreadState
{
    public const string CompanionReadCursorKey = "companion_read_cursor";
    public const string FriendRequestReadCursorKey = "friend_request_read_cursor";

    static ChatUnreadState? instance;

    static ChatUnreadState() => EngineRuntime.OnReset(() => instance = null);

    readonly Dictionary<long, int> groupUnread = new();
    readonly Dictionary<long, int> friendUnread = new();
    readonly Dictionary<long, int> companionUnread = new();
    readonly Dictionary<long, long> companionLatestMessageIds = new();
    readonly List<long> pendingFriendRequestIds = new();
    IConversationNotificationPreferenceProvider preferenceProvider;
    int unseenFriendRequestCount;

    ChatUnreadState()
    {
        preferenceProvider = LocalConversationNotificationPreferences.Instance;
        LocalConversationNotificationPreferences.Instance.Changed += (_, _, _) => Publish();
        Current = BuildSnapshot();
    }

    public static ChatUnreadState Instance => instance ??= new ChatUnreadState();

    /// <summary>The last snapshot built.</summary>
    public ChatUnreadSnapshot Current { get; private set; }

    /// <summary>Raised with the new snapshot at every publish, also when the badges came out the same.</summary>
    public event Action<ChatUnreadSnapshot>? Changed;

    public void ReplaceGroupUnread(IEnumerable<KeyValuePair<long, int>>? pairs) => Replace(ChatConversationKind.Group, pairs);

    public void ReplaceFriendUnread(IEnumerable<KeyValuePair<long, int>>? pairs) => Replace(ChatConversationKind.FriendDirect, pairs);

    void Replace(ChatConversationKind kind, IEnumerable<KeyValuePair<long, int>>? pairs)
    {
        var map = MapOf(kind);
        map.Clear();
        foreach (var (id, count) in pairs ?? [])
            if (id >= 1) map[id] = Math.Max(0, count);
        Publish();
    }

    /// <summary>A server-reported count; nothing counts when the user has already seen the latest message.</summary>
    public void SetCompanionUnread(long characterId, int unreadCount, long latestMessageId)
    {
        if (characterId < 1) return;
        bool seen = latestMessageId >= 1 && TryReadCursor(CompanionKey(characterId), out long cursor) && cursor >= latestMessageId;
        companionUnread[characterId] = seen || unreadCount < 1 ? 0 : unreadCount;
        companionLatestMessageIds[characterId] = Math.Max(0, latestMessageId);
        Publish();
    }

    /// <summary>
    /// Counts the companion's own messages newer than the read cursor. The first history for a user and
    /// character sets the cursor at its newest message, so old history never shows as unread.
    /// </summary>
    public void SetCompanionUnreadFromHistory(long characterId, IEnumerable<long>? incomingMessageIds, long latestMessageId)
    {
        if (characterId < 1) return;
        string? key = CompanionKey(characterId);
        long latest = Math.Max(0, latestMessageId);
        int count = 0;
        if (TryReadCursor(key, out long cursor))
        {
            foreach (var id in incomingMessageIds ?? [])
                if (id > cursor && count < int.MaxValue) count++;
        }
        else WriteCursor(key, latest);
        companionUnread[characterId] = count;
        companionLatestMessageIds[characterId] = latest;
        Publish();
    }

    public void UpdateFriendRequests(IEnumerable<long>? requestIds)
    {
        pendingFriendRequestIds.Clear();
        pendingFriendRequestIds.AddRange(requestIds?.Where(id => id >= 1) ?? []);
        TryReadCursor(FriendRequestKey(), out long cursor);
        unseenFriendRequestCount = pendingFriendRequestIds.Count(id => id > cursor);
        Publish();
    }

    public void MarkFriendRequestsRead()
    {
        string? key = FriendRequestKey();
        TryReadCursor(key, out long cursor);
        foreach (var id in pendingFriendRequestIds) cursor = Math.Max(cursor, id);
        WriteCursor(key, cursor);
        unseenFriendRequestCount = 0;
        Publish();
    }

    public void MarkConversationRead(ChatConversationKind kind, long conversationId)
    {
        if (conversationId < 1) return;
        MapOf(kind)[conversationId] = 0;
        Publish();
        if (kind == ChatConversationKind.CompanionDirect && companionLatestMessageIds.TryGetValue(conversationId, out long latest))
            WriteCursor(CompanionKey(conversationId), latest);
    }

    public int GetUnread(ChatConversationKind kind, long conversationId)
        => MapOf(kind).TryGetValue(conversationId, out int count) ? count : 0;

    public bool IsMuted(ChatConversationKind kind, long conversationId) => preferenceProvider?.IsMuted(kind, conversationId) ?? false;

    public UnreadBadgeState GetConversationBadge(ChatConversationKind kind, long conversationId)
    {
        int count = GetUnread(kind, conversationId);
        if (count < 1) return UnreadBadgeState.None;
        return IsMuted(kind, conversationId) ? UnreadBadgeState.Dot : new UnreadBadgeState(UnreadBadgeKind.Count, count);
    }

    /// <summary>Forgets one session's counts and mutes (the cursors of each uid stay in the preferences).</summary>
    public void Reset()
    {
        LocalConversationNotificationPreferences.Instance.Clear();
        groupUnread.Clear();
        friendUnread.Clear();
        companionUnread.Clear();
        companionLatestMessageIds.Clear();
        pendingFriendRequestIds.Clear();
        unseenFriendRequestCount = 0;
        Publish();
    }

    public void SetPreferenceProvider(IConversationNotificationPreferenceProvider? provider)
    {
        preferenceProvider = provider ?? LocalConversationNotificationPreferences.Instance;
        Publish();
    }

    Dictionary<long, int> MapOf(ChatConversationKind kind) => kind switch
    {
        ChatConversationKind.Group => groupUnread,
        ChatConversationKind.FriendDirect => friendUnread,
        _ => companionUnread,
    };

    void Publish()
    {
        Current = BuildSnapshot();
        Changed?.Invoke(Current);
    }

    ChatUnreadSnapshot BuildSnapshot()
    {
        var (companionSum, companionMuted) = Sum(ChatConversationKind.CompanionDirect, companionUnread);
        var (groupSum, groupMuted) = Sum(ChatConversationKind.Group, groupUnread);
        var (friendSum, friendMuted) = Sum(ChatConversationKind.FriendDirect, friendUnread);
        int companionAndGroups = AddHeld(companionSum, groupSum);
        int main = AddHeld(companionAndGroups, friendSum);
        bool requests = unseenFriendRequestCount > 0;
        bool companionReminder = requests || companionMuted || groupMuted;
        bool friendReminder = requests || friendMuted;
        return new ChatUnreadSnapshot(
            UnreadBadgeState.From(main, companionReminder || friendReminder),
            UnreadBadgeState.From(companionAndGroups, companionReminder),
            UnreadBadgeState.From(friendSum, friendReminder),
            unseenFriendRequestCount);
    }

    /// <summary>The unmuted total of one kind (held at the int range) and whether a muted conversation has unread.</summary>
    (int sum, bool mutedWithUnread) Sum(ChatConversationKind kind, Dictionary<long, int> map)
    {
        long sum = 0;
        bool muted = false;
        foreach (var (id, count) in map)
        {
            if (count < 1) continue;
            if (IsMuted(kind, id)) muted = true;
            else sum += count;
        }
        return ((int)Math.Min(sum, int.MaxValue), muted);
    }

    static int AddHeld(int a, int b) => (int)Math.Min((long)Math.Max(0, a) + Math.Max(0, b), int.MaxValue);

    static string? CompanionKey(long characterId) => Key(CompanionReadCursorKey, characterId);

    static string? FriendRequestKey() => Key(FriendRequestReadCursorKey, 0);

    /// <summary>Drops the read cursors kept for <paramref name="uid"/> (its account was deleted): the friend requests' and those of the given companions.</summary>
    public static void ForgetCursors(long uid, IEnumerable<long> companionIds)
    {
        PlayerPrefs.DeleteKey(Key(FriendRequestReadCursorKey, uid, 0));
        foreach (long id in companionIds) PlayerPrefs.DeleteKey(Key(CompanionReadCursorKey, uid, id));
    }

    /// <summary>The prefix, ":" and the session uid ("uid", else "user_uid" when "uid" does not exist; 0 when it does not read or is negative), then ":" and the item id when it is 1 or more.</summary>
    static string? Key(string prefix, long itemId) => Key(prefix, Math.Max(0, UserSessionStorage.GetUid()), itemId);

    static string Key(string prefix, long uid, long itemId)
    {
        string key = prefix + ":" + uid.ToString(CultureInfo.InvariantCulture);
        return itemId >= 1 ? key + ":" + itemId.ToString(CultureInfo.InvariantCulture) : key;
    }

    /// <summary>A stored cursor; false (cursor 0) when none is stored.</summary>
    static bool TryReadCursor(string? key, out long cursor)
    {
        cursor = 0;
        if (key == null || !PlayerPrefs.HasKey(key)) return false;
        // A stored cursor that cannot be read, or a negative one, is 0.
        TryParseNonNegative(PlayerPrefs.GetString(key, ""), out cursor);
        return true;
    }

    static void WriteCursor(string? key, long cursor)
    {
        if (key == null) return;
        PlayerPrefs.SetString(key, cursor.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    static bool TryParseNonNegative(string? text, out long value)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0) return true;
        value = 0;
        return false;
    }
}
