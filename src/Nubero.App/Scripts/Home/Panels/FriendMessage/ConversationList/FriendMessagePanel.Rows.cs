/*
 * Builds the conversation list's rows, draws them and keeps them current between renders.
 * RenderUnifiedMessageList makes shownRows from the cached companions, friends and groups, and
 * DrawRows fills the pooled companionItems by index. Unread changes and affinity replies don't
 * rebuild rows: they walk the same views and look up the badge or level by each view's
 * conversation id. The prefixes "ai:", "friend:" and "group:" tie these steps together, so the
 * code that makes ids and the code that parses them must change together. RenderFriendRequestEntry
 * draws the separate friend request item.
 */
using Nubero.Engine.UI;
using System.Globalization;

/// <summary>
/// The unified list: the "新的朋友" entry, companions, then friends' direct chats, then groups. Every render builds the
/// rows again from the caches and draws each row into a row view, in list order, with its badge and the mascots'
/// affinity levels; the views beyond the rows are hidden and kept for later renders.
/// </summary>
public partial class FriendMessagePanel
{
    public const string AffinitySummaryEndpoint = "/api/affinity/summary";
    public const string FriendRequestsId = "friend-requests";
    public const string FriendRequestsTitle = "新的朋友";
    public const string FriendRequestPreviewSuffix = "请求添加你为好友";

    bool showingCompanions = true;
    bool friendRequestEntryInitialized;
    /// <summary>
    /// Levels by character id. ApplyAffinityReply replaces the whole content and stores only
    /// positive levels, so an id that is missing here reads as 0.
    /// </summary>
    readonly Dictionary<long, int> cachedAffinityLevels = new();
    /// <summary>
    /// Replaced by a new list at each render; the row at index i is drawn by the view at index i of
    /// companionItems.
    /// </summary>
    List<UnifiedConversationRow> shownRows = new();
    /// <summary>
    /// Number of the latest affinity request. RequestAffinityLevels and OnDisable both raise it, so
    /// a reply that carries an older number is dropped.
    /// </summary>
    int affinityRequestSerial;

    /// <summary>Every conversation row view made, shown or waiting in the pool.</summary>
    public IReadOnlyList<FriendMessageItemView> CompanionItems => companionItems ?? [];

    /// <summary>
    /// Raised at the end of OnUnreadChanged for each snapshot, and so also each time the panel is
    /// enabled, whether or not the badge differs from the last one.
    /// </summary>
    public event Action<UnreadBadgeState>? CompanionBadgeChanged;
    public event Action<UnreadBadgeState>? FriendBadgeChanged;

    /// <summary>The companions' badge of the current unread snapshot.</summary>
    public UnreadBadgeState CompanionBadge => ChatUnreadState.Instance.Current.Companion;

    /// <summary>The friends' badge of the current unread snapshot.</summary>
    public UnreadBadgeState FriendBadge => ChatUnreadState.Instance.Current.Friend;

    /// <summary>The conversation rows shown now, in list order.</summary>
    public IEnumerable<FriendMessageItemView> VisibleItems =>
        (companionItems ?? []).Where(v => v != null && IsMessageItemAvailable(v) && v.gameObject.activeSelf);

    /// <summary>Conversations in the list now.</summary>
    public int ConversationCount => shownRows.Count;

    /// <summary>The conversations in the list now, in list order.</summary>
    public IReadOnlyList<UnifiedConversationRow> ConversationRows => shownRows;

    /// <summary>
    /// Works on a new list, so mascots added here don't enter the caller's collection; null input
    /// still gives the mascots. Ids 1 and 2 come first, then the rest by SortOrder and id: 5
    /// (SortOrder 3), 2 and 7 (SortOrder 1) come out as 2, 7, 5.
    /// </summary>
    public static List<UnlockedCharacterInfo> BuildRenderableCompanionCharacters(IEnumerable<UnlockedCharacterInfo?>? characters)
    {
        var list = (characters ?? []).Where(c => c != null && c.CharacterId > 0).Select(c => c!).ToList();
        if (!list.Any(c => c.CharacterId == TuvelCharacterId)) list.Add(new() { CharacterId = TuvelCharacterId, Name = "Tuvel", SortOrder = 1, IsUnlocked = true });
        if (!list.Any(c => c.CharacterId == MarraCharacterId)) list.Add(new() { CharacterId = MarraCharacterId, Name = "Marra", SortOrder = 2, IsUnlocked = true });
        return list.OrderBy(c => c.CharacterId switch { 1 => 0, 2 => 1, _ => 100 }).ThenBy(c => c.SortOrder).ThenBy(c => c.CharacterId).ToList();
    }

    public static string CompanionName(UnlockedCharacterInfo? c) => c == null ? "" : !string.IsNullOrWhiteSpace(c.Name) ? c.Name.Trim() : CompanionFallbackName(c.CharacterId);

    /// <summary>
    /// Names a character that has no usable name: 1 and 2 get their mascot names, 7 becomes "7",
    /// and 0 or less gives an empty text.
    /// </summary>
    public static string CompanionFallbackName(long id) => id switch { 2 => "Marra", 1 => "Tuvel", < 1 => "", _ => id.ToString(CultureInfo.InvariantCulture) };

    /// <summary>The friend's own nickname (trimmed), else the uid; a name heard elsewhere (a group's member list) never stands in.</summary>
    public static string FriendDisplayName(FriendInfo? f)
        => f == null ? "" : !string.IsNullOrWhiteSpace(f.Nickname) ? f.Nickname.Trim() : f.Uid > 0 ? f.Uid.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// A group with a blank name and id 12 shows as "群聊 12"; a null group, or a blank name with an
    /// id below 1, shows the bare word.
    /// </summary>
    public static string GroupDisplayName(GroupInfo? g)
        => g != null && !string.IsNullOrWhiteSpace(g.Name) ? g.Name.Trim() : g != null && g.Id >= 1 ? "群聊 " + g.Id.ToString(CultureInfo.InvariantCulture) : "群聊";

    /// <summary>
    /// The message's Time wins over CreatedAt unless it is blank; no message gives an empty text.
    /// </summary>
    public static string TieredTime(Chat.ChatMessage? m)
        => m == null ? "" : ChatMessageTimeFormatter.FormatTieredTime(!string.IsNullOrWhiteSpace(m.Time) ? m.Time : m.CreatedAt, null, true);

    /// <summary>
    /// Accepts the exact prefix followed by a positive number: "friend:42" with "friend:" gives 42,
    /// while "friend:" and "friend:0" fail. Use the value only when the result is true, since
    /// "friend:-5" returns false but leaves -5 in it.
    /// </summary>
    public static bool TryParseConversationId(string? id, string prefix, out long value)
    {
        value = 0;
        return !string.IsNullOrWhiteSpace(id) && id.StartsWith(prefix, StringComparison.Ordinal)
            && long.TryParse(id.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    /// <summary>
    /// The order is fixed by kind, and friends and groups keep the order of their caches; nothing
    /// is sorted by time or unread count. The prefix keeps ids apart across kinds, so friend 5 and
    /// group 5 are different conversations.
    /// </summary>
    public List<UnifiedConversationRow> BuildUnifiedConversationRows()
    {
        var rows = new List<UnifiedConversationRow>(cachedGroups.Count + cachedFriends.Count + 4);
        rows.AddRange(CompanionRows());
        rows.AddRange(FriendRows());
        foreach (var g in cachedGroups)
        {
            // An id such as "group:0" would not parse back, so such a group could get no badge.
            if (g.Id <= 0) continue;
            rows.Add(new()
            {
                Kind = UnifiedConversationKind.Group, ConversationId = "group:" + g.Id.ToString(CultureInfo.InvariantCulture),
                Title = GroupDisplayName(g), TimeText = TieredTime(g.LastMessage), PreviewText = FormatLastMessagePreview(g.LastMessage),
                UnreadCount = g.UnreadCount, Group = g,
            });
        }
        return rows;
    }

    /// <summary>
    /// Times and previews of companions come from their own two caches, keyed by character id; a
    /// character without an entry gets empty texts.
    /// </summary>
    List<UnifiedConversationRow> CompanionRows()
    {
        var rows = new List<UnifiedConversationRow>(cachedCompanionCharacters.Count + 2);
        foreach (var c in BuildRenderableCompanionCharacters(cachedCompanionCharacters))
        {
            // Only a badge of kind Count gives the row a number; other kinds leave 0 here, and
            // FillRow hands the badge itself to the view afterwards.
            var badge = ChatUnreadState.Instance.GetConversationBadge(ChatConversationKind.CompanionDirect, c.CharacterId);
            rows.Add(new()
            {
                Kind = UnifiedConversationKind.CompanionAi, ConversationId = "ai:" + c.CharacterId.ToString(CultureInfo.InvariantCulture),
                Title = CompanionName(c), TimeText = cachedCompanionAiLastTimes.GetValueOrDefault(c.CharacterId, ""),
                PreviewText = cachedCompanionAiLastPreviews.GetValueOrDefault(c.CharacterId, ""),
                UnreadCount = badge.Kind == UnreadBadgeKind.Count ? badge.Count : 0, AvatarUrl = c.AvatarUrl, Character = c,
            });
        }
        return rows;
    }

    List<UnifiedConversationRow> FriendRows()
    {
        var rows = new List<UnifiedConversationRow>(cachedFriends.Count);
        foreach (var f in cachedFriends)
        {
            if (f.Uid <= 0) continue;
            // A friend without a cached direct chat still gets a row: dm is then null, which
            // leaves the time empty and the unread count 0.
            cachedDmConversationsByPeerUid.TryGetValue(f.Uid, out var dm);
            rows.Add(new()
            {
                Kind = UnifiedConversationKind.FriendDirect, ConversationId = "friend:" + f.Uid.ToString(CultureInfo.InvariantCulture),
                Title = FriendDisplayName(f), TimeText = TieredTime(dm?.LastMessage), PreviewText = FormatLastMessagePreview(dm?.LastMessage),
                UnreadCount = dm?.UnreadCount ?? 0, AvatarUrl = f.AvatarUrl, Friend = f,
            });
        }
        return rows;
    }

    /// <summary>
    /// Reads the caches and requests nothing, so callers change a cache first and then call this to
    /// make the change visible.
    /// </summary>
    public void RenderUnifiedMessageList()
    {
        showingCompanions = true;
        shownRows = BuildUnifiedConversationRows();
        DrawRows();
    }

    /// <summary>
    /// At least one row view per row, every view unavailable first; then each view with a row at its index carries
    /// it and shows, the others hide. The former friend rows stay hidden.
    /// </summary>
    void DrawRows()
    {
        var views = EnsureCompanionItemCount(shownRows.Count);
        // VisibleItems counts only available views, so views left over from a longer list must
        // lose the mark before the rows hand it out again.
        SetItemsAvailable(views, false);
        for (int i = 0; i < views.Length; i++)
        {
            var view = views[i];
            if (view == null) continue;
            // With 5 views and 3 rows, views 0 to 2 are filled and views 3 and 4 are hidden.
            if (i >= shownRows.Count)
            {
                SetItemActiveState(view, false);
                continue;
            }
            SetMessageItemAvailable(view, true);
            FillRow(view, shownRows[i]);
            // Activated last, so a view taken from the pool comes on already holding its new row.
            SetItemActiveState(view, true);
        }
        SetItemsVisible(friendItems, false);
        RefreshTabs(false);
    }

    /// <summary>
    /// Views are reused across kinds of conversation, so every property that differs by kind has to
    /// be set here on each draw, or the view would keep the former row's value.
    /// </summary>
    void FillRow(FriendMessageItemView view, UnifiedConversationRow row)
    {
        var chat = groupChatPanel;
        view.Configure(row.ConversationId, row.Title, row.TimeText, row.PreviewText, row.UnreadCount, null);
        // Rows of kind Group are built with their Group set, which the access below relies on.
        // Without a chat screen there is no resolver for local member avatars, and null is passed.
        if (row.Kind == UnifiedConversationKind.Group)
            view.SetGroupAvatar(ResolveAvatarUrl(row.Group!.AvatarUrl), row.Group.Members, chat != null ? chat.ResolveLocalGroupMemberAvatar : null);
        else view.SetAvatarUrl(ResolveAvatarUrl(row.AvatarUrl));
        // Comes after Configure, which only got a number; the badge from the unread state can also
        // be a dot or none.
        view.SetUnread(BadgeOf(row.ConversationId));
        // Friend and group ids give 0 here, which overwrites the level of a companion that the
        // view showed before.
        view.SetAffinityLevel(AffinityLevelOf(row.ConversationId));
    }

    /// <summary>The cached level of the character in an "ai:" id, else 0.</summary>
    int AffinityLevelOf(string? id) => TryParseConversationId(id, "ai:", out long c) ? cachedAffinityLevels.GetValueOrDefault(c, 0) : 0;

    /// <summary>
    /// The id's prefix selects the kind of chat to ask for: "group:7" asks for the badge of group
    /// 7. A null id or an unknown prefix gives None.
    /// </summary>
    static UnreadBadgeState BadgeOf(string? id)
    {
        var state = ChatUnreadState.Instance;
        if (TryParseConversationId(id, "group:", out long g)) return state.GetConversationBadge(ChatConversationKind.Group, g);
        if (TryParseConversationId(id, "friend:", out long f)) return state.GetConversationBadge(ChatConversationKind.FriendDirect, f);
        if (TryParseConversationId(id, "ai:", out long a)) return state.GetConversationBadge(ChatConversationKind.CompanionDirect, a);
        return UnreadBadgeState.None;
    }

    /// <summary>
    /// Runs on each change of the unread state and once from OnEnable with the current snapshot,
    /// which covers changes missed while disabled. It repaints badges only; UnreadCount in
    /// shownRows stays as it was at the last render.
    /// </summary>
    void OnUnreadChanged(ChatUnreadSnapshot snapshot)
    {
        // The former tabs carry no badge; the add button's dot tells of friend requests not yet seen.
        companionUnreadBadge.Apply(UnreadBadgeState.None);
        friendUnreadBadge.Apply(UnreadBadgeState.None);
        addFriendUnreadBadge.Apply(snapshot.UnseenFriendRequestCount > 0 ? UnreadBadgeState.Dot : UnreadBadgeState.None);
        foreach (var view in companionItems ?? [])
            if (view != null) view.SetUnread(BadgeOf(view.ConversationId));
        CompanionBadgeChanged?.Invoke(snapshot.Companion);
        FriendBadgeChanged?.Invoke(snapshot.Friend);
    }

    /// <summary>A relative path (also one starting with "/") is resolved against the list's backend address.</summary>
    public string ResolveAvatarUrl(string? raw) => ResolveAvatarUrl(raw, !string.IsNullOrWhiteSpace(currentBaseUrl) ? currentBaseUrl : ResolveBaseUrl());

    /// <summary>
    /// Blank input gives an empty text and an absolute address is returned trimmed. A path is
    /// placed below the base, or returned as it is when the base is blank or can't be parsed.
    /// </summary>
    public static string ResolveAvatarUrl(string? raw, string? baseUrl)
    {
        if (string.IsNullOrWhiteSpace(raw)) return "";
        string value = raw.Trim();
        // The slash is tested first because on Unix-like systems Uri accepts "/img/a.png" as an
        // absolute file path, which would skip the backend address.
        if (!value.StartsWith('/') && Uri.TryCreate(value, UriKind.Absolute, out _)) return value;
        if (string.IsNullOrWhiteSpace(baseUrl)) return value;
        // The base must end in a slash, or Uri would replace its last path segment: "/v1" with
        // "img/a.png" would give "/img/a.png" instead of "/v1/img/a.png".
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var root)) return value;
        // A leading slash would resolve from the host's root and lose the base's own path.
        string relative = value.StartsWith('/') ? value[1..] : value;
        return new Uri(root, relative).ToString();
    }

    // ---- Affinity levels ----

    public sealed class AffinitySummaryEnvelope
    {
        /// <summary>
        /// Only 200 counts as success; with any other code ApplyAffinityReply keeps the levels it
        /// has.
        /// </summary>
        public int code;
        public AffinitySummaryData? data;
    }

    public sealed class AffinitySummaryData
    {
        public List<AffinityCharacterSummary>? characters;
    }

    public sealed class AffinityCharacterSummary
    {
        public long character_id;
        public int level;
    }

    /// <summary>
    /// Each call outdates the ones before it. If request 3 is running when the panel is disabled
    /// (4) and enabled again (5), the reply to 3 is ignored and only the reply to 5 is applied.
    /// </summary>
    public void RequestAffinityLevels()
    {
        int serial = ++affinityRequestSerial;
        var http = HttpRequestManager.Instance;
        if (http == null)
        {
            // Without a request manager the views still get the levels cached earlier.
            ApplyAffinityLevels();
            return;
        }
        http.GetRequest(AffinitySummaryEndpoint, text =>
        {
            if (serial == affinityRequestSerial && isActiveAndEnabled) ApplyAffinityReply(text);
        }, error =>
        {
            if (serial == affinityRequestSerial && isActiveAndEnabled) Debug.LogWarning(Tag + "好感度等级请求失败: " + error);
        });
    }

    /// <summary>
    /// Checks the whole reply before touching the cache, so an unreadable or refused reply leaves
    /// the shown levels in place.
    /// </summary>
    public void ApplyAffinityReply(string? text)
    {
        if (!FieldJson.TryFromJson<AffinitySummaryEnvelope>(text, out var envelope, out var error))
        {
            Debug.LogWarning(Tag + "好感度等级解析失败: " + error);
            return;
        }
        if (envelope == null || envelope.code != 200 || envelope.data?.characters == null)
        {
            Debug.LogWarning(Tag + "好感度等级响应无效");
            return;
        }
        // A valid reply replaces everything: a character it leaves out, or lists with level 0,
        // falls back to 0. If an id occurs twice, the later entry wins.
        cachedAffinityLevels.Clear();
        foreach (var c in envelope.data.characters)
            if (c != null && c.character_id > 0 && c.level > 0) cachedAffinityLevels[c.character_id] = c.level;
        ApplyAffinityLevels();
    }

    /// <summary>Each row view shows the cached level of its character (the mascots' rows show theirs).</summary>
    void ApplyAffinityLevels()
    {
        foreach (var view in companionItems ?? [])
            if (view != null) view.SetAffinityLevel(AffinityLevelOf(view.ConversationId));
    }

    // ---- The "新的朋友" entry ----

    public void RenderFriendRequestEntry(List<FriendRequestInfo>? requests)
    {
        if (friendRequestItem == null) AutoBindFriendRequestItem();
        if (friendRequestItem == null) return;
        var list = (requests ?? new()).Where(r => r != null).ToList();
        FriendRequestInfo? newest = null;
        foreach (var r in list)
            if (newest == null || IsNewerFriendRequest(r, newest)) newest = r;
        // Must run before the count is read: the number shown is the unseen requests known to
        // ChatUnreadState, not the length of this list.
        ChatUnreadState.Instance.UpdateFriendRequests(list.Where(r => r.Id > 0).Select(r => r.Id));
        int count = ChatUnreadState.Instance.Current.UnseenFriendRequestCount;
        string preview = "", time = "";
        if (newest != null)
        {
            // The tab separates the requester's name from the fixed words within the one preview
            // text.
            preview = FriendRequesterName(newest) + "\t" + FriendRequestPreviewSuffix;
            time = ChatMessageTimeFormatter.FormatTieredTime(newest.CreatedAt, null, true);
        }
        friendRequestItem.Configure(FriendRequestsId, FriendRequestsTitle, time, preview, count, null);
        friendRequestItem.gameObject.SetActive(true);
        RefreshTabs(false);
    }

    /// <summary>
    /// If both times parse, the later one wins and equal times count as not newer. A readable time
    /// beats an unreadable one, so request 4 with a time is newer than request 9 without; ids
    /// decide only when neither parses.
    /// </summary>
    public static bool IsNewerFriendRequest(FriendRequestInfo a, FriendRequestInfo b)
    {
        bool pa = ChatMessageTimeFormatter.TryParseBackendTime(a.CreatedAt, out var ta);
        bool pb = ChatMessageTimeFormatter.TryParseBackendTime(b.CreatedAt, out var tb);
        if (pa && pb) return ta > tb;
        if (pa != pb) return pa;
        return a.Id > b.Id;
    }

    /// <summary>
    /// A character's request falls back to "Marra" when it has no name. Other requests use the
    /// sender if it has a positive uid, else the receiver; if that is null too, the result is
    /// empty.
    /// </summary>
    public static string FriendRequesterName(FriendRequestInfo r)
    {
        if (r.IsCharacterFriendRequest) return string.IsNullOrWhiteSpace(r.CharacterName) ? "Marra" : r.CharacterName.Trim();
        return FriendDisplayName(r.From is { Uid: >= 1 } ? r.From : r.To);
    }

}
