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
        LocalConversationNotificationPreferences.Instance.Changed += (kind, id, _) =>
        {
            // A whole kind's set replaced: any conversation of it may show otherwise.
            if (id >= 1) NoteChange(kind, id);
            else ChangedAll();
            Publish();
        };
        snapshot = new Bindable<ChatUnreadSnapshot>(BuildSnapshot());
    }

    public static ChatUnreadState Instance => instance ??= new ChatUnreadState();

    readonly Bindable<ChatUnreadSnapshot> snapshot;

    /// <summary>
    /// Binds a view to the badges: the callback runs now (unless told not to) and once per change; disposing the
    /// subscription ends it. Every screen that shows an unread count binds here.
    /// </summary>
    public IDisposable Bind(Action<ChatUnreadSnapshot> onChange, bool runNow = true) => snapshot.Bind(onChange, runNow);

    /// <summary>As <see cref="Bind(Action{ChatUnreadSnapshot}, bool)"/>, ended when <paramref name="owner"/> is disabled or destroyed.</summary>
    public IDisposable Bind(MonoBehaviour owner, Action<ChatUnreadSnapshot> onChange, bool runNow = true) => snapshot.Bind(owner, onChange, runNow);

    public ChatUnreadSnapshot Current => snapshot.Value;

    /// <summary>Raised with the new snapshot at every publish, also when the badges came out the same (a view that shows them binds instead).</summary>
    public event Action<ChatUnreadSnapshot>? Changed;

    /// <summary>
    /// Moves at every change of a conversation's count or mute: a view that shows many conversations binds to it
    /// and asks <see cref="ChangedSince"/> which ones changed, instead of reading every conversation again.
    /// </summary>
    public Bindable<long> conversationChanges { get; } = new(0);

    // The conversations whose count or mute changed, in order: entry i is change number changeLogStart + i + 1.
    const int ChangeLogLimit = 4096;
    readonly List<(ChatConversationKind kind, long id)> changeLog = new();
    long changeLogStart;
    readonly HashSet<long> replaceSeen = new();

    /// <summary>The number of the latest change (what a view remembers to ask <see cref="ChangedSince"/> later).</summary>
    public long ChangeVersion => changeLogStart + changeLog.Count;

    /// <summary>
    /// Adds to <paramref name="into"/> the conversations whose count or mute changed after change number
    /// <paramref name="version"/>; false when that cannot be told (everything may have changed since).
    /// </summary>
    public bool ChangedSince(long version, ICollection<(ChatConversationKind kind, long id)> into)
    {
        if (version < changeLogStart || version > ChangeVersion) return false;
        for (int i = (int)(version - changeLogStart); i < changeLog.Count; i++) into.Add(changeLog[i]);
        return true;
    }

    void NoteChange(ChatConversationKind kind, long id)
    {
        changeLog.Add((kind, id));
        if (changeLog.Count <= ChangeLogLimit) return;
        // Views that fell this far behind read every conversation once.
        changeLog.RemoveRange(0, ChangeLogLimit / 2);
        changeLogStart += ChangeLogLimit / 2;
    }

    /// <summary>Any conversation may show otherwise: views remembering an earlier change read them all.</summary>
    void ChangedAll()
    {
        changeLogStart += changeLog.Count + 1;
        changeLog.Clear();
    }

    public void ReplaceGroupUnread(IEnumerable<KeyValuePair<long, int>>? pairs) => Replace(ChatConversationKind.Group, pairs);

    public void ReplaceFriendUnread(IEnumerable<KeyValuePair<long, int>>? pairs) => Replace(ChatConversationKind.FriendDirect, pairs);

    void Replace(ChatConversationKind kind, IEnumerable<KeyValuePair<long, int>>? pairs)
    {
        var map = MapOf(kind);
        // Only the conversations whose count changed are told as changed.
        replaceSeen.Clear();
        foreach (var (id, count) in pairs ?? [])
        {
            if (id < 1) continue;
            int next = Math.Max(0, count);
            if (map.GetValueOrDefault(id) != next) NoteChange(kind, id);
            map[id] = next;
            replaceSeen.Add(id);
        }
        if (replaceSeen.Count < map.Count)
            foreach (var id in map.Keys.Where(id => !replaceSeen.Contains(id)).ToList())
            {
                if (map[id] != 0) NoteChange(kind, id);
                map.Remove(id);
            }
        replaceSeen.Clear();
        Publish();
    }

    /// <summary>A server-reported count; nothing counts when the user has already seen the latest message.</summary>
    public void SetCompanionUnread(long characterId, int unreadCount, long latestMessageId)
    {
        if (characterId < 1) return;
        bool seen = latestMessageId >= 1 && TryReadCursor(CompanionKey(characterId), out long cursor) && cursor >= latestMessageId;
        companionUnread[characterId] = seen || unreadCount < 1 ? 0 : unreadCount;
        companionLatestMessageIds[characterId] = Math.Max(0, latestMessageId);
        NoteChange(ChatConversationKind.CompanionDirect, characterId);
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
        NoteChange(ChatConversationKind.CompanionDirect, characterId);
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
        NoteChange(kind, conversationId);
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
        ChangedAll();
        Publish();
    }

    public void SetPreferenceProvider(IConversationNotificationPreferenceProvider? provider)
    {
        preferenceProvider = provider ?? LocalConversationNotificationPreferences.Instance;
        ChangedAll();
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
        snapshot.Value = BuildSnapshot();
        conversationChanges.Value = ChangeVersion;
        Changed?.Invoke(snapshot.Value);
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
        if (long.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0) return true;
        value = 0;
        return false;
    }
}
