/*
 * Holds the caches the conversation list is rendered from and fills them through a social client
 * created on demand. A request first gets the client from EnsureBackendClient, which looks at the
 * address, token and session as they stand at that moment; the reply arrives later at a handler
 * that rewrites its cache and then renders. Replies set off further requests: groups ask for
 * last-message previews, friends for direct conversations, characters for companion previews.
 * Friends' unread counts are taken from the cached direct conversations, so they reflect what that
 * cache holds when the friend list arrives. A session change empties the caches together with the
 * shared unread state.
 */
using System.Globalization;

/// <summary>
/// The list's model: its own social client (rebuilt when the address, token or session changes), the caches of
/// groups, companions, friends and direct conversations, and what each list reply changes in them.
/// </summary>
public partial class FriendMessagePanel
{
    public const string TokenKey = "zidqr_xsnn_rlmz_gtvwz";
    public const long TuvelCharacterId = 1;
    public const long MarraCharacterId = 2;

    /// <summary>
    /// When false, EnsureBackendClient hands out no client, so requests are skipped, and
    /// IsBackendAuthenticationReady is true even without a token.
    /// </summary>
    public bool useBackendClient = true;
    /// <summary>
    /// Copied into the client when it is created; a later change does not by itself rebuild the
    /// client.
    /// </summary>
    public int requestTimeoutSeconds = 20;
    public float groupLatestMessageRefreshIntervalSeconds = 3f;

    GroupChatClient? backendClient;
    /// <summary>
    /// The address and token the present client was built with. EnsureBackendClient compares them
    /// with freshly resolved ones to decide whether to rebuild.
    /// </summary>
    string currentBaseUrl = "";
    string currentToken = "";
    long currentSessionUid;
    /// <summary>
    /// Starts at 0, so the first call that reads a nonzero version already takes the session-change
    /// path of EnsureBackendClient.
    /// </summary>
    int currentSessionVersion;
    FriendListTarget pendingFriendListTarget = FriendListTarget.MainPanel;
    readonly GroupCache cachedGroups = new();
    readonly List<FriendInfo> cachedFriends = new();
    readonly List<UnlockedCharacterInfo> cachedCompanionCharacters = new();
    /// <summary>
    /// Keyed by the peer's uid as DmKey finds it, not by the conversation's own GroupId.
    /// </summary>
    readonly Dictionary<long, DMConversationInfo> cachedDmConversationsByPeerUid = new();
    readonly Dictionary<long, string> cachedCompanionAiLastPreviews = new();
    readonly Dictionary<long, string> cachedCompanionAiLastTimes = new();

    public GroupChatClient? BackendClient => backendClient;
    /// <summary>
    /// These properties expose the live caches, not copies: the next reply or reset changes what a
    /// holder sees, so copy them before keeping them.
    /// </summary>
    public IReadOnlyList<GroupInfo> CachedGroups => cachedGroups;
    public IReadOnlyList<FriendInfo> CachedFriends => cachedFriends;
    public IReadOnlyList<UnlockedCharacterInfo> CachedCompanionCharacters => cachedCompanionCharacters;
    public IReadOnlyDictionary<long, DMConversationInfo> CachedDmConversations => cachedDmConversationsByPeerUid;
    public FriendListTarget PendingFriendListTarget => pendingFriendListTarget;

    public bool IsBackendAuthenticationReady => !useBackendClient || ResolveToken().Length > 0;

    public static string ResolveBaseUrl()
    {
        string url = !string.IsNullOrWhiteSpace(HttpConfig.ChatBaseUrl) ? HttpConfig.ChatBaseUrl : HttpConfig.BaseUrl ?? "";
        // Trailing slashes are cut, so the same address with and without one compares equal in
        // EnsureBackendClient and does not rebuild the client.
        return url.Trim().TrimEnd('/');
    }

    /// <summary>The stored developer token when it is not blank; otherwise the session token as stored now.</summary>
    public static string ResolveToken()
    {
        string dev = PlayerPrefs.GetString(TokenKey, "");
        if (!string.IsNullOrWhiteSpace(dev)) return dev.Trim();
        return BackendCall.StoredTokenOr(null).Trim();
    }

    /// <summary>
    /// Returns the client for the current settings, or null when the backend is off or the token is
    /// empty. A changed address, token or session is noticed here, at the next request, not when it
    /// happens. With an empty token it returns before touching the caches or an existing client.
    /// </summary>
    public GroupChatClient? EnsureBackendClient()
    {
        if (!useBackendClient) return null;
        string baseUrl = ResolveBaseUrl();
        string token = ResolveToken();
        if (token.Length == 0)
        {
            Debug.LogError(Tag + "backend request skipped: Token is empty");
            return null;
        }
        long uid = SafeRead(UserSessionStorage.GetUid);
        int version = (int)SafeRead(() => UserSessionStorage.GetSessionVersion());
        if (version != currentSessionVersion)
        {
            // Stored before anything else, so later calls, including those of the refresh started
            // below, find the version equal and do not reset again.
            currentSessionVersion = version;
            ResetBackendCaches("SessionVersionChanged");
            // Leaves backendClient null, which forces the rebuild below even when address and
            // token are unchanged.
            DisposeBackendClient();
            // Put off by a frame because the refresh calls this method again, and the new client
            // does not exist yet at this point.
            if (isOpen) StartCoroutine(RefreshNextFrame());
        }
        if (backendClient == null || !string.Equals(baseUrl, currentBaseUrl, StringComparison.Ordinal) || !string.Equals(token, currentToken, StringComparison.Ordinal))
        {
            DisposeBackendClient();
            currentBaseUrl = baseUrl;
            currentToken = token;
            currentSessionUid = uid;
            backendClient = new GroupChatClient(baseUrl, token) { RequestTimeoutSeconds = requestTimeoutSeconds, EnableDebugLogging = isOpen };
            // Each handler attached here is detached in DisposeBackendClient; a new event needs a
            // line in both places.
            backendClient.OnFriendsLoaded += HandleFriendListReply;
            backendClient.OnReceivedFriendRequestsLoaded += RenderFriendRequestEntry;
            backendClient.OnGroupsLoaded += HandleGroupsLoaded;
            backendClient.OnDmConversationsLoaded += HandleDmConversationsLoaded;
            backendClient.OnDmConversationOpened += HandleDmConversationOpened;
            backendClient.OnError += HandleClientError;
            backendClient.OnGroupCreated += HandleGroupCreated;
            backendClient.OnGroupCreateFailed += HandleGroupCreateFailed;
            DebugLog("backend initialized baseUrl=" + baseUrl);
        }
        else if (uid > 0 && currentSessionUid > 0 && uid != currentSessionUid)
        {
            // The address and token still match, so the client stays and only the caches go. Both
            // uids must be positive: going from 7 to 9 resets, while a uid read as 0 changes
            // nothing.
            currentSessionUid = uid;
            ResetBackendCaches("SessionUidChanged");
        }
        return backendClient;
    }

    /// <summary>
    /// A read that throws counts as 0, which the uid comparison in EnsureBackendClient does not
    /// take for another user.
    /// </summary>
    static long SafeRead(Func<long> read)
    {
        try { return read(); }
        catch (Exception) { return 0; }
    }

    System.Collections.IEnumerator RefreshNextFrame()
    {
        yield return null;
        RefreshAllFromBackend("SessionVersionChanged");
    }

    /// <summary>
    /// Does nothing without a client, so it can be called repeatedly.
    /// </summary>
    public void DisposeBackendClient()
    {
        if (backendClient == null) return;
        // Released here because, once the handlers are detached, neither the created nor the
        // failed event can reach this panel to end the submitting state.
        createGroupRequestInFlight = false;
        createGroupPanel?.SetSubmitting(false);
        backendClient.OnFriendsLoaded -= HandleFriendListReply;
        backendClient.OnReceivedFriendRequestsLoaded -= RenderFriendRequestEntry;
        backendClient.OnGroupsLoaded -= HandleGroupsLoaded;
        backendClient.OnDmConversationsLoaded -= HandleDmConversationsLoaded;
        backendClient.OnDmConversationOpened -= HandleDmConversationOpened;
        backendClient.OnError -= HandleClientError;
        backendClient.OnGroupCreated -= HandleGroupCreated;
        backendClient.OnGroupCreateFailed -= HandleGroupCreateFailed;
        // Comes after the detaching, so an event raised while the client shuts down finds none of
        // these handlers.
        backendClient.Dispose();
        backendClient = null;
    }

    /// <summary>
    /// Empties the caches in place and resets the unread state, but does not render; the list shows
    /// the change at the next render.
    /// </summary>
    public void ResetBackendCaches(string reason)
    {
        cachedFriends.Clear();
        cachedGroups.Clear();
        cachedCompanionCharacters.Clear();
        cachedDmConversationsByPeerUid.Clear();
        cachedCompanionAiLastPreviews.Clear();
        cachedCompanionAiLastTimes.Clear();
        ClearInitiatorWelcomeSets();
        ChatUnreadState.Instance.Reset();
        DebugLog("backend caches reset reason=" + reason + " uid=" + currentSessionUid.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshAllFromBackend(string source)
    {
        if (useBackendClient) RefreshUnreadState(source);
    }

    public void RefreshUnreadState(string source)
    {
        // Checked once up front; otherwise each request below would log its own empty-token error
        // through EnsureBackendClient.
        if (!useBackendClient || !IsBackendAuthenticationReady) return;
        RequestGroups(source);
        RequestCharacters(source);
        RequestFriendList(source, FriendListTarget.MainPanel);
        RequestFriendRequests(source);
        RequestDmConversations(source);
        if (isActiveAndEnabled) RequestCompanionAiPreviews(source);
    }

    public void SelectUnifiedMessageList()
    {
        HideAddActionMenu();
        HideFriendAddPanel();
        HideCreateGroupPanel();
        HideGroupChatPanel();
        showingCompanions = true;
        RefreshTabs(false);
        RequestGroups("MessageList");
        RequestCharacters("MessageList");
        RequestFriendList("MessageList", FriendListTarget.MainPanel);
        RequestDmConversations("MessageList");
        RequestCompanionAiPreviews("MessageList");
    }

    /// <summary>
    /// Gets the client for one request and logs whether it goes out. The path serves the log alone;
    /// the caller picks the client method that really sends.
    /// </summary>
    GroupChatClient? ClientFor(string source, string path)
    {
        if (!useBackendClient)
        {
            DebugLog(source + " -> GET " + path + " skipped: useBackendClient=false");
            return null;
        }
        var client = EnsureBackendClient();
        if (client == null) Debug.LogWarning(Tag + source + " -> GET " + path + " skipped: client is null");
        else DebugLog(source + " -> GET " + path);
        return client;
    }

    public void RequestGroups(string source)
    {
        // The list arrives through the client's group-list event; a failure reaches the error handler, which says
        // so on the open list, and the groups shown stay.
        var client = ClientFor(source, GroupListPath);
        if (client == null) return;
        // Set only once there is a client, and before the call, so a failure reported while
        // ListGroups is still running is recognised as this request's.
        groupListPending = true;
        client.ListGroups();
    }

    /// <summary>
    /// Also the word IsGroupListFailure looks for in error texts, so it has to stay equal to the
    /// path those texts name.
    /// </summary>
    const string GroupListPath = "/api/chat/groups";
    public const string GroupListFailedTip = "群聊加载失败";

    /// <summary>A group list asked for and neither read nor failed yet.</summary>
    bool groupListPending;

    /// <summary>The client's error texts name the request's path as a word of its own.</summary>
    static bool IsGroupListFailure(string message) =>
        message.Split(' ').Any(word => word == GroupListPath);

    /// <summary>
    /// The tip of a failed group list: "群聊加载失败", with the server's message after "：" when it sent one, or the
    /// sign-in tip for an expired session.
    /// </summary>
    public static string BuildGroupListErrorMessage(string? failure)
    {
        string text = failure ?? "";
        if (GroupChatClient.ExtractBusinessErrorCode(text) == 1401) return "登录已失效，请重新登录";
        // The client's failure reads "... code=N message requestId=..." when the server sent an envelope.
        int code = text.IndexOf("code=", StringComparison.Ordinal);
        int id = text.IndexOf(" requestId=", StringComparison.Ordinal);
        // The message lies between the first space after "code=" and " requestId=". In "x code=500
        // Server busy requestId=ab" these stand at 10 and 22, which gives "Server busy". In
        // "code=500 requestId=ab" both are 8, so there is no message and the plain tip is
        // returned. A missing marker ends the same way.
        int start = code < 0 ? -1 : text.IndexOf(' ', code);
        string message = start >= 0 && id > start ? text[start..id].Trim() : "";
        return message.Length == 0 ? GroupListFailedTip : GroupListFailedTip + "：" + message;
    }

    public void RequestCharacters(string source)
        => ClientFor(source, "/api/user/characters")?.LoadCharacters(HandleCharactersLoaded);

    public void RequestFriendList(string source, FriendListTarget target)
    {
        var client = ClientFor(source, "/api/friend/list");
        if (client == null) return;
        // Set only when a request really goes out, so a skipped one does not redirect the reply of
        // another still under way.
        pendingFriendListTarget = target;
        client.ListFriends();
    }

    /// <summary>A friend list goes where the latest request for one asked it to, whichever request it answers.</summary>
    void HandleFriendListReply(List<FriendInfo>? friends) => HandleFriendsLoaded(friends, pendingFriendListTarget);

    public void RequestFriendRequests(string source)
    {
        if (!useBackendClient)
        {
            // Without a backend no reply will come, so the entry is rendered at once with no
            // requests.
            RenderFriendRequestEntry(new List<FriendRequestInfo>());
            return;
        }
        var client = EnsureBackendClient();
        if (client == null) return;
        DebugLog(source + " -> GET /api/friend/requests?status=PENDING");
        client.ListReceivedFriendRequests("PENDING");
    }

    public void RequestDmConversations(string source)
    {
        ClientFor(source, "/api/chat/dm/conversations")?.ListDmConversations();
    }

    /// <summary>Merges a group list into the cache: repeated and non-positive ids dropped, missing details kept from before.</summary>
    public void HandleGroupsLoaded(List<GroupInfo>? groups)
    {
        // A null list counts as a reply too: it ends the wait and, through MergeGroups, leaves the
        // cache empty.
        groupListPending = false;
        // The previous groups are indexed by id before ReplaceAll drops them, since MergeGroups
        // fills gaps from them.
        var old = new Dictionary<long, GroupInfo>(cachedGroups.Count);
        foreach (var g in cachedGroups)
            if (g != null) old.TryAdd(g.Id, g);
        cachedGroups.ReplaceAll(MergeGroups(groups, old));
        var pairs = new List<KeyValuePair<long, int>>();
        var muted = new List<long>();
        foreach (var g in cachedGroups)
        {
            pairs.Add(new(g.Id, g.UnreadCount));
            if (g.Muted) muted.Add(g.Id);
        }
        // Mutes and counts are handed over as complete sets, and before the render, because the
        // group rows read their badges from the unread state.
        LocalConversationNotificationPreferences.Instance.ReplaceMuted(ChatConversationKind.Group, muted);
        ChatUnreadState.Instance.ReplaceGroupUnread(pairs);
        DebugLog("GET /api/chat/groups returned count=" + cachedGroups.Count.ToString(CultureInfo.InvariantCulture));
        RenderUnifiedMessageList();
        RequestGroupLastMessagePreviews();
    }

    /// <summary>
    /// Fills gaps in the incoming objects themselves and returns them in incoming order; the old
    /// groups are only read. The first of a repeated id wins, so ids 5, 0, 5, 8 give 5, 8. A group
    /// found only in the old ones is left out.
    /// </summary>
    public static List<GroupInfo> MergeGroups(IEnumerable<GroupInfo?>? incoming, IReadOnlyDictionary<long, GroupInfo> old)
    {
        var merged = new List<GroupInfo>();
        var seen = new HashSet<long>();
        foreach (var g in incoming ?? [])
        {
            if (g == null || g.Id <= 0 || !seen.Add(g.Id)) continue;
            if (old.TryGetValue(g.Id, out var cached))
            {
                g.LastMessage ??= cached.LastMessage;
                // HasUnreadCount tells a missing count from a real zero: with 4 cached, a reply
                // without a count keeps 4, while a reply that says 0 stays at 0.
                if (!g.HasUnreadCount && cached.HasUnreadCount)
                {
                    g.UnreadCount = cached.UnreadCount;
                    g.HasUnreadCount = true;
                }
                if (string.IsNullOrWhiteSpace(g.Name) && !string.IsNullOrWhiteSpace(cached.Name)) g.Name = cached.Name;
                if (string.IsNullOrWhiteSpace(g.AvatarUrl) && !string.IsNullOrWhiteSpace(cached.AvatarUrl)) g.AvatarUrl = cached.AvatarUrl;
                // An empty member list counts as missing. The cached list object itself is taken
                // over, not a copy.
                if ((g.Members == null || g.Members.Count == 0) && cached.Members is { Count: > 0 }) g.Members = cached.Members;
            }
            merged.Add(g);
        }
        return merged;
    }

    void HandleCharactersLoaded(List<UnlockedCharacterInfo>? characters)
    {
        cachedCompanionCharacters.Clear();
        cachedCompanionCharacters.AddRange(BuildRenderableCompanionCharacters(characters));
        DebugLog("GET /api/user/characters returned count=" + cachedCompanionCharacters.Count.ToString(CultureInfo.InvariantCulture));
        // The cache is already updated, so an inactive panel skips only the render and the preview
        // request.
        if (!isActiveAndEnabled) return;
        RenderUnifiedMessageList();
        RequestCompanionAiPreviews("CharacterListLoaded");
    }

    public void HandleFriendsLoaded(List<FriendInfo>? friends, FriendListTarget target)
    {
        friends ??= new();
        DebugLog("GET /api/friend/list returned target=" + target + " count=" + friends.Count.ToString(CultureInfo.InvariantCulture));
        if (target == FriendListTarget.CreateGroupPanel)
        {
            // A list asked for by the create-group panel goes there alone; the cached friends and
            // the main list stay untouched.
            HandleCreateGroupFriends(friends);
            return;
        }
        cachedFriends.Clear();
        cachedFriends.AddRange(friends);
        // Runs before the render so that the rows find the new counts and mutes.
        ApplyFriendUnread();
        RenderUnifiedMessageList();
        TrySendInitiatorWelcomeMessages(cachedFriends);
        // This does not loop: HandleDmConversationsLoaded itself asks for no friend list.
        RequestDmConversations("FriendListLastMessage");
    }

    /// <summary>Friends' counts and mutes from the cached direct conversations.</summary>
    void ApplyFriendUnread()
    {
        var pairs = new List<KeyValuePair<long, int>>();
        var muted = new List<long>();
        foreach (var f in cachedFriends)
        {
            if (f.Uid <= 0) continue;
            cachedDmConversationsByPeerUid.TryGetValue(f.Uid, out var dm);
            // A friend without a cached conversation is reported with 0 and not muted, which
            // overwrites an earlier count instead of leaving it standing.
            pairs.Add(new(f.Uid, dm?.UnreadCount ?? 0));
            if (dm?.Muted == true) muted.Add(f.Uid);
        }
        LocalConversationNotificationPreferences.Instance.ReplaceMuted(ChatConversationKind.FriendDirect, muted);
        ChatUnreadState.Instance.ReplaceFriendUnread(pairs);
    }

    public void HandleDmConversationsLoaded(List<DMConversationInfo>? conversations)
    {
        // The reply replaces everything: a conversation it does not list is forgotten, and a null
        // reply empties the cache.
        cachedDmConversationsByPeerUid.Clear();
        foreach (var c in conversations ?? [])
            CacheDmConversation(c);
        DebugLog("GET /api/chat/dm/conversations returned count=" + (conversations?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        RenderUnifiedMessageList();
        RequestDmLastMessagePreviews();
    }

    /// <summary>
    /// The peer object's uid comes first, then PeerUserId; 0 means no usable key. A peer with uid 0
    /// and PeerUserId 12 gives 12.
    /// </summary>
    static long DmKey(DMConversationInfo? c) => c == null ? 0 : c.Peer is { Uid: > 0 } p ? p.Uid : c.PeerUserId > 0 ? c.PeerUserId : 0;

    void CacheDmConversation(DMConversationInfo? c)
    {
        long key = DmKey(c);
        // A later conversation with the same peer replaces the earlier one. A positive key implies
        // a conversation that is not null.
        if (key > 0) cachedDmConversationsByPeerUid[key] = c!;
    }

    /// <summary>Every error of the client: logged; a welcome send under way is given up (its peer stays pending).</summary>
    void HandleClientError(string message)
    {
        Debug.LogError(Tag + message);
        if (initiatorWelcomeSendingPeerUids.Count > 0) initiatorWelcomeSendingPeerUids.Clear();
        // Both checks are needed: errors of other requests arrive here too, and clearing the flag
        // limits one awaited list to one tip. It is cleared on a closed panel as well, only
        // without the tip.
        if (groupListPending && IsGroupListFailure(message))
        {
            groupListPending = false;
            if (isOpen) TipsManager.Show(BuildGroupListErrorMessage(message));
        }
    }
}
