using Nubero.Engine.UI;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// The unified list: the "新的朋友" entry, companions, then friends' direct chats, then groups. Every render builds the
/// rows from the caches and hands them to the conversations' owner (<see cref="ConversationsState"/>), which tells
/// only what changed; the recycled window of row views (only the rows in view are bound) follows the owner's list,
/// with the badges and the mascots' affinity levels it carries.
/// </summary>
public partial class FriendMessagePanel
{
    public const string AffinitySummaryEndpoint = "/api/affinity/summary";
    public const string FriendRequestsId = "friend-requests";
    public const string FriendRequestsTitle = "新的朋友";
    public const string FriendRequestPreviewSuffix = "请求添加你为好友";

    // Always true since the tabs became one list; kept as the panel's state, nothing reads it now.
#pragma warning disable CS0414
    bool showingCompanions = true;
#pragma warning restore CS0414
    bool friendRequestEntryInitialized;
    // The unified rows the recycling list holds (shown or in its pool); the others wait for it.
    readonly HashSet<FriendMessageItemView> rowsInList = new();
    readonly Dictionary<long, int> cachedAffinityLevels = new();
    List<UnifiedConversationRow> shownRows = new();
    RecyclingList? rowList;
    int affinityRequestSerial;

    // Set when the list changed while closed: its rows are drawn when it opens or is first looked at, not before.
    bool rowsPending;
    int rendersHeld;

    /// <summary>Runs <paramref name="change"/> without a render for each count or mute it changes; the caller renders after.</summary>
    void WithoutRenders(Action change)
    {
        rendersHeld++;
        try { change(); }
        finally { rendersHeld--; }
    }

    /// <summary>Every conversation row view made, shown or waiting in the pool.</summary>
    public IReadOnlyList<FriendMessageItemView> CompanionItems => DrawnRows(() => companionItems ?? []);
    public IReadOnlyDictionary<long, int> CachedAffinityLevels => cachedAffinityLevels;

    public event Action<UnreadBadgeState>? CompanionBadgeChanged;
    public event Action<UnreadBadgeState>? FriendBadgeChanged;
    public UnreadBadgeState CompanionBadge => ChatUnreadState.Instance.Current.Companion;
    public UnreadBadgeState FriendBadge => ChatUnreadState.Instance.Current.Friend;

    /// <summary>The conversation rows shown now, in list order.</summary>
    public IEnumerable<FriendMessageItemView> VisibleItems => DrawnRows(() => ShownItems);

    IEnumerable<FriendMessageItemView> ShownItems => ShownViews().Where(v => v != friendRequestItem);

    /// <summary>Conversations in the list now (shown or not).</summary>
    public int ConversationCount => DrawnRows(() => shownRows.Count);

    /// <summary>The conversations in the list now, in list order, whether or not a row view shows them.</summary>
    public IReadOnlyList<UnifiedConversationRow> ConversationRows => DrawnRows(() => shownRows);

    public static List<UnlockedCharacterInfo> BuildRenderableCompanionCharacters(IEnumerable<UnlockedCharacterInfo?>? characters)
    {
        var list = (characters ?? []).Where(c => c != null && c.CharacterId > 0).Select(c => c!).ToList();
        if (!list.Any(c => c.CharacterId == TuvelCharacterId)) list.Add(new() { CharacterId = TuvelCharacterId, Name = "Tuvel", SortOrder = 1, IsUnlocked = true });
        if (!list.Any(c => c.CharacterId == MarraCharacterId)) list.Add(new() { CharacterId = MarraCharacterId, Name = "Marra", SortOrder = 2, IsUnlocked = true });
        return list.OrderBy(c => c.CharacterId switch { 1 => 0, 2 => 1, _ => 100 }).ThenBy(c => c.SortOrder).ThenBy(c => c.CharacterId).ToList();
    }

    public static string CompanionName(UnlockedCharacterInfo? c) => c == null ? "" : !string.IsNullOrWhiteSpace(c.Name) ? c.Name.Trim() : CompanionFallbackName(c.CharacterId);

    public static string CompanionFallbackName(long id) => id switch { 2 => "Marra", 1 => "Tuvel", < 1 => "", _ => id.ToString(CultureInfo.InvariantCulture) };

    /// <summary>The friend's face as known now (a new picture shows at once), else the list's.</summary>
    public static string FriendFace(FriendInfo f) => PeopleState.AvatarOf(f.Uid) is { Length: > 0 } known ? known : f.AvatarUrl ?? "";

    /// <summary>The friend's name as known now (a rename shows at once), else the list's nickname, else the uid.</summary>
    public static string FriendDisplayName(FriendInfo? f)
        => f == null ? "" : PeopleState.NameOf(f.Uid) is { Length: > 0 } known ? known : !string.IsNullOrWhiteSpace(f.Nickname) ? f.Nickname.Trim() : f.Uid > 0 ? f.Uid.ToString(CultureInfo.InvariantCulture) : "";

    public static string GroupDisplayName(GroupInfo? g)
        => g != null && !string.IsNullOrWhiteSpace(g.Name) ? g.Name.Trim() : g != null && g.Id >= 1 ? "群聊 " + g.Id.ToString(CultureInfo.InvariantCulture) : "群聊";

    public static string TieredTime(Chat.ChatMessage? m)
        => m == null ? "" : ChatMessageTimeFormatter.FormatTieredTime(!string.IsNullOrWhiteSpace(m.Time) ? m.Time : m.CreatedAt, null, true);

    public static bool TryParseConversationId(string? id, string prefix, out long value)
    {
        value = 0;
        return !string.IsNullOrWhiteSpace(id) && id.StartsWith(prefix, StringComparison.Ordinal)
            && long.TryParse(id.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    public List<UnifiedConversationRow> BuildUnifiedConversationRows()
    {
        var rows = new List<UnifiedConversationRow>(cachedGroups.Count + cachedFriends.Count + 4);
        rows.AddRange(CompanionRows());
        rows.AddRange(FriendRows());
        // The groups' rows are kept between renders: only those that show differently are made again.
        BeginGroupRows();
        var now = DeviceClock.Now;
        int groups = 0;
        foreach (var g in cachedGroups)
        {
            if (g.Id <= 0) continue;
            rows.Add(GroupRow(g, now));
            groups++;
        }
        EndGroupRows(groups);
        return rows;
    }

    List<UnifiedConversationRow> CompanionRows()
    {
        var rows = new List<UnifiedConversationRow>(cachedCompanionCharacters.Count + 2);
        foreach (var c in BuildRenderableCompanionCharacters(cachedCompanionCharacters))
        {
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
            cachedDmConversationsByPeerUid.TryGetValue(f.Uid, out var dm);
            rows.Add(new()
            {
                Kind = UnifiedConversationKind.FriendDirect, ConversationId = "friend:" + f.Uid.ToString(CultureInfo.InvariantCulture),
                Title = FriendDisplayName(f), TimeText = TieredTime(dm?.LastMessage), PreviewText = FormatLastMessagePreview(dm?.LastMessage),
                // The count the unread state keeps: a read is not undone by a reply asked for before it.
                UnreadCount = dm == null ? 0 : ChatUnreadState.Instance.GetUnread(ChatConversationKind.FriendDirect, f.Uid), AvatarUrl = FriendFace(f), Friend = f,
            });
        }
        return rows;
    }

    /// <summary>Someone's name or face changed: the list is drawn again when a direct chat shows theirs.</summary>
    void OnPeopleChanged()
    {
        int end = Math.Min(shownRows.Count, companionRowCount + friendRowCount);
        for (int i = companionRowCount; i < end; i++)
            if (shownRows[i].Friend is { } f && (shownRows[i].Title != FriendDisplayName(f) || shownRows[i].AvatarUrl != FriendFace(f)))
            {
                RenderUnifiedMessageList();
                return;
            }
    }

    public void RenderUnifiedMessageList()
    {
        // A reply's handler changes the counts and the mutes first and renders once after them.
        if (rendersHeld > 0) return;
        showingCompanions = true;
        if (!RenderChanges()) RenderAll();
        // Closed, the list only keeps its data: its row views are made and bound when it opens.
        if (!isActiveAndEnabled)
        {
            rowsPending = true;
            return;
        }
        DrawRows();
    }

    /// <summary>A row as the conversations' owner keeps it: with its badge, mute, level and the members of a group.</summary>
    ConversationShown Shown(UnifiedConversationRow row)
    {
        // A group row kept from an earlier render keeps its value too.
        if (KeptGroupRow(row) is { } kept) return kept.shown ??= ShownOf(row, kept.badge, 0);
        int level = TryParseConversationId(row.ConversationId, "ai:", out long id) ? cachedAffinityLevels.GetValueOrDefault(id, 0) : 0;
        return ShownOf(row, BadgeOf(row.ConversationId), level);
    }

    static ConversationShown ShownOf(UnifiedConversationRow row, UnreadBadgeState badge, int level) => new()
    {
        Id = row.ConversationId, Kind = row.Kind, Title = row.Title, AvatarUrl = row.Group?.AvatarUrl ?? row.AvatarUrl,
        Preview = row.PreviewText, Time = row.TimeText, UnreadCount = row.UnreadCount, Badge = badge, Muted = badge == UnreadBadgeState.Dot,
        Level = level, Members = row.Group?.Members, Row = row,
    };

    T DrawnRows<T>(Func<T> read)
    {
        DrawPendingRows();
        return read();
    }

    void DrawPendingRows()
    {
        if (rowsPending) DrawRows();
    }

    void DrawRows()
    {
        rowsPending = false;
        // The window follows the owner's list as it changes; what changed is bound now.
        EnsureRowList()?.Rebuild();
        RefreshTabs(false);
    }

    /// <summary>Item 0 is the "新的朋友" entry, the conversations follow.</summary>
    void BindRow(RectTransform rect, int index)
    {
        if (index == 0) return; // the entry fills itself from the friend requests
        var view = rect.GetComponent<FriendMessageItemView>()!;
        var shown = ConversationsState.list[index - 1];
        var row = shown.Row!;
        var chat = groupChatPanel;
        SetMessageItemAvailable(view, true);
        SetItemActiveState(view, true);
        view.Configure(row.ConversationId, row.Title, row.TimeText, row.PreviewText, row.UnreadCount, null);
        if (row.Kind == UnifiedConversationKind.Group)
            view.SetGroupAvatar(ResolveAvatarUrl(row.Group!.AvatarUrl), row.Group.Members, m => chat?.ResolveLocalGroupMemberAvatar(m)
                ?? (m == null ? null : GroupSettingPanel.IsAiMember(m) ? LocalCompanionAvatar(m.CharacterId) : FriendGroupChatPanel.PersonMemberFace(m.UserId)));
        else view.ShowAvatar(ResolveAvatarUrl(row.AvatarUrl), DefaultFaceOf(row));
        view.SetUnread(shown.Badge);
        view.SetAffinityLevel(shown.Level);
    }

    IEnumerable<FriendMessageItemView> ShownViews()
    {
        if (rowList == null) yield break;
        foreach (var rect in rowList.ShownRows())
            if (rect != null && rect.GetComponent<FriendMessageItemView>() is { } view) yield return view;
    }

    /// <summary>The recycling list over the scroll view holding the rows (made on first use).</summary>
    RecyclingList? EnsureRowList()
    {
        if (rowList != null) return rowList;
        var scroll = listContent != null ? listContent.GetComponentInParent<ScrollRect>(true) : null;
        if (scroll == null || listContent == null || scroll.content != listContent) return null;
        // The list places its rows itself.
        if (listContent.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            rowList = scroll.gameObject.AddComponent<RecyclingList>();
            rowList.padding = new RectOffset(column.padding.left, column.padding.right, column.padding.top, column.padding.bottom);
            rowList.spacing = column.spacing;
            EngineObject.DestroyImmediate(column);
        }
        else rowList = scroll.gameObject.AddComponent<RecyclingList>();
        if (listContent.GetComponent<ContentSizeFitter>() is { } fitter) EngineObject.DestroyImmediate(fitter);
        rowList.scroll = scroll;
        rowList.estimatedHeight = FriendMessageTemplate.RowHeight;
        // Two rows beyond the view each way: a first showing binds about what is on screen, however long the list.
        rowList.margin = FriendMessageTemplate.RowHeight * 2f;
        rowList.Setup(kind => kind == 0 && friendRequestItem != null ? (RectTransform)friendRequestItem.transform : NewRow(),
            BindRow,
            i => i == 0 ? FriendRequestsId : ConversationsState.list[i - 1].Id,
            i => i == 0 ? 0 : 1,
            (rect, _) => LayoutUtility.GetPreferredHeight(rect) is > 0f and var h ? h : FriendMessageTemplate.RowHeight,
            rect => SetMessageItemAvailable(rect.GetComponent<FriendMessageItemView>(), rect == (friendRequestItem != null ? friendRequestItem.transform : null)));
        // The "新的朋友" entry first, then the owner's conversations as they change.
        rowList.Show(ConversationsState.list, leadingItems: 1);
        return rowList;
    }

    /// <summary>A row for the recycling list: a unified row it does not hold yet (one of the page's own first), else a new one.</summary>
    RectTransform NewRow()
    {
        var view = (companionItems ?? []).FirstOrDefault(v => v != null && !rowsInList.Contains(v));
        if (view == null)
        {
            var rows = EnsureCompanionItemCount((companionItems?.Length ?? 0) + 1);
            view = rows[^1];
        }
        rowsInList.Add(view);
        return (RectTransform)view.transform;
    }

    /// <summary>The mascots' own art when the backend gives no picture.</summary>
    static Sprite? LocalCompanionAvatar(long characterId) => Avatar.MascotFace(characterId);

    /// <summary>The face a row shows until its picture loads: a mascot's portrait, else the friend's drawn face.</summary>
    static Sprite DefaultFaceOf(UnifiedConversationRow row) =>
        row.Character is { } c ? Avatar.MascotFace(c.CharacterId) ?? Avatar.PersonFace(0) : Avatar.PersonFace(row.Friend?.Uid ?? 0);

    static UnreadBadgeState BadgeOf(string? id)
    {
        var state = ChatUnreadState.Instance;
        if (TryParseConversationId(id, "group:", out long g)) return state.GetConversationBadge(ChatConversationKind.Group, g);
        if (TryParseConversationId(id, "friend:", out long f)) return state.GetConversationBadge(ChatConversationKind.FriendDirect, f);
        if (TryParseConversationId(id, "ai:", out long a)) return state.GetConversationBadge(ChatConversationKind.CompanionDirect, a);
        return UnreadBadgeState.None;
    }

    void OnUnreadChanged(ChatUnreadSnapshot snapshot)
    {
        // The former tabs carry no badge; the add button's dot tells of friend requests not yet seen.
        companionUnreadBadge.Apply(UnreadBadgeState.None);
        friendUnreadBadge.Apply(UnreadBadgeState.None);
        addFriendUnreadBadge.Apply(snapshot.UnseenFriendRequestCount > 0 ? UnreadBadgeState.Dot : UnreadBadgeState.None);
        CompanionBadgeChanged?.Invoke(snapshot.Companion);
        FriendBadgeChanged?.Invoke(snapshot.Friend);
    }

    /// <summary>A relative path (also one starting with "/") is resolved against the list's backend address.</summary>
    public string ResolveAvatarUrl(string? raw) => ResolveAvatarUrl(raw, currentBaseUrl.Length > 0 ? currentBaseUrl : ResolveBaseUrl());

    public static string ResolveAvatarUrl(string? raw, string? baseUrl)
    {
        if (string.IsNullOrWhiteSpace(raw)) return "";
        string value = raw.Trim();
        if (!value.StartsWith('/') && Uri.TryCreate(value, UriKind.Absolute, out _)) return value;
        if (string.IsNullOrWhiteSpace(baseUrl)) return value;
        if (!Uri.TryCreate(baseUrl.Trim().TrimEnd('/') + "/", UriKind.Absolute, out var root) || root.IsFile) return value;
        string relative = value.StartsWith('/') ? value[1..] : value;
        return new Uri(root, relative).ToString();
    }

    // ---- Affinity levels ----

    public sealed class AffinitySummaryEnvelope
    {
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

    static readonly JsonSerializerOptions FieldJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = true, Converters = { new JsonText.Converter() } };

    public void RequestAffinityLevels()
    {
        int serial = ++affinityRequestSerial;
        var http = HttpRequestManager.Instance;
        if (http == null)
        {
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

    public void ApplyAffinityReply(string? text)
    {
        AffinitySummaryEnvelope? envelope;
        try { envelope = JsonSerializer.Deserialize<AffinitySummaryEnvelope>(text ?? "", FieldJson); }
        catch (JsonException ex)
        {
            Debug.LogWarning(Tag + "好感度等级解析失败: " + ex.Message);
            return;
        }
        if (envelope == null || envelope.code != 200 || envelope.data?.characters == null)
        {
            Debug.LogWarning(Tag + "好感度等级响应无效");
            return;
        }
        cachedAffinityLevels.Clear();
        foreach (var c in envelope.data.characters)
            if (c != null && c.character_id > 0 && c.level > 0) cachedAffinityLevels[c.character_id] = c.level;
        ApplyAffinityLevels();
    }

    /// <summary>Every render applies the cached levels: the mascots' rows show theirs.</summary>
    void ApplyAffinityLevels() => RenderUnifiedMessageList();

    /// <summary>
    /// A mascot's level changed in its owner (a gift's level-up, a summary read elsewhere): the open list shows it at
    /// once, without waiting for its own next summary.
    /// </summary>
    void OnAffinityChanged(long characterId, AffinityShown? shown)
    {
        if (shown == null || shown.Level < 1 || cachedAffinityLevels.GetValueOrDefault(characterId, 0) == shown.Level) return;
        cachedAffinityLevels[characterId] = shown.Level;
        RenderUnifiedMessageList();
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
        ChatUnreadState.Instance.UpdateFriendRequests(list.Where(r => r.Id > 0).Select(r => r.Id));
        int count = ChatUnreadState.Instance.Current.UnseenFriendRequestCount;
        string preview = "", time = "";
        if (newest != null)
        {
            preview = FriendRequesterName(newest) + "\t" + FriendRequestPreviewSuffix;
            time = ChatMessageTimeFormatter.FormatTieredTime(newest.CreatedAt, null, true);
        }
        friendRequestItem.Configure(FriendRequestsId, FriendRequestsTitle, time, preview, count, null);
        friendRequestEntryInitialized = true;
        if (rowList == null) RenderUnifiedMessageList();
        RefreshTabs(false);
    }

    public static bool IsNewerFriendRequest(FriendRequestInfo a, FriendRequestInfo b)
    {
        bool pa = ChatMessageTimeFormatter.TryParseBackendTime(a.CreatedAt, out var ta);
        bool pb = ChatMessageTimeFormatter.TryParseBackendTime(b.CreatedAt, out var tb);
        if (pa && pb) return ta > tb;
        if (pa != pb) return pa;
        return a.Id > b.Id;
    }

    public static string FriendRequesterName(FriendRequestInfo r)
    {
        if (r.IsCharacterFriendRequest) return string.IsNullOrWhiteSpace(r.CharacterName) ? "Marra" : r.CharacterName.Trim();
        return FriendDisplayName(r.From is { Uid: >= 1 } ? r.From : r.To);
    }

}
