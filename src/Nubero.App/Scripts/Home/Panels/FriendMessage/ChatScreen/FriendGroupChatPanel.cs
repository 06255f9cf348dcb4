using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The one chat screen of the app: a group chat, a direct chat with a friend or a chat with a companion
/// character. The conversation list owns it: it opens it with <see cref="Open"/>, <see cref="OpenDm"/> or
/// <see cref="OpenCompanionAi"/> and closes it with <see cref="Hide"/>. A group or direct open makes a new
/// social client (disposed at close, at a session change and before the next one); a companion open uses
/// one stream client kept on this object. The input half, the composer, lives in its own partial files.
/// The screen is a face over plain parts it owns, each of which a test builds without a scene: the timeline
/// (<see cref="ChatTimeline"/>), the sends (<see cref="ChatSendQueue"/> with its outbox), the people of the chat
/// (<see cref="ChatPeople"/>) and the composer's mentions, suggestions, picked photos and remembered selection
/// (<see cref="ChatMentions"/>, <see cref="ChatSuggestions"/>, <see cref="ChatPhotoPicks"/>, <see cref="ChatInputSelection"/>).
/// This file: the frame (modes, opens, close, clients, title bar, lifecycle).
/// </summary>
public sealed partial class FriendGroupChatPanel : MonoBehaviour, IChatScreenVoiceTarget
{
    const string Tag = "[FriendGroupChatPanel] ";
    public const int HistoryLimit = 50;
    public const float LoadOlderHistoryTopThreshold = 0.98f;
    public const string CompanionAiHistoryEndpoint = "/api/chat/history";
    public const string LegacyCompanionAiHistoryEndpoint = "/api/users/chat/history";
    public const long MarraCharacterId = 2;
    public const string CharacterFriendStatusNone = "none";
    public const string CharacterFriendStatusPending = "pending";
    public const string CharacterFriendStatusAccepted = "accepted";
    public const string CharacterFriendStatusRejected = "rejected";
    public const string InputExpandDimmerObjectName = "InputExpandDimmer";
    public const string MarraFriendRequestRequiredTips = "请先接受Marra的好友申请";
    public const string GroupTitleFallback = "群聊";
    public const string DirectTitleFallback = "单聊";

    // Frame tunables.
    public bool hideOnAwake = true;
    public bool playOpenAnimation = true;
    public float openAnimationDuration = 0.3f;
    public float openAnimationOffscreenDistance = 1200f;
    public Ease openAnimationEase = Ease.OutCubic;
    public int timeSeparatorIntervalMinutes = 5;
    public Vector2 messageTimeRowSize = new(682f, 50f);

    // Scene references (bound by name when empty).
    public GameObject? panelRoot;
    public Button? backButton;
    public Button? settingsButton;
    public GameObject? memberAvatarContainer;
    public RichText? titleText;
    public RichText? groupTitleText;
    public Sprite? ai1Avatar;
    public Sprite? ai2Avatar;
    public ScrollRect? messageScroll;
    public RectTransform? messageContent;
    public GameObject? messageItemPrefab;
    public GameObject? userMessageItemPrefab;
    public GameObject? messageTimeItemPrefab;

    ChatPanelMode mode = ChatPanelMode.Group;
    string baseUrl = "";
    string token = "";
    long currentGroupId;
    string currentGroupName = "";
    bool currentDmMuted;
    long currentAiCharacterId;
    string currentAiCharacterName = "";
    int boundSessionVersion = -1;
    bool isOpening;

    // The people of the chat (names, pictures, members, the direct chat's peer) are the identity part's.
    readonly ChatPeople people = new();
    Dictionary<long, string> characterAvatarUrls => people.CharacterAvatarUrls;
    Dictionary<long, string> userAvatarUrls => people.UserAvatarUrls;
    Dictionary<string, long> characterIdsByName => people.CharacterIdsByName;
    Dictionary<long, string> characterNamesById => people.CharacterNamesById;
    Dictionary<long, string> userNamesById => people.UserNamesById;
    List<GroupMemberInfo> knownGroupMembers => people.Members;
    long currentDmPeerUserId => people.DmPeerUserId;
    long currentDmPeerUid => people.DmPeerUid;
    string currentDmPeerName => people.DmPeerName;
    string currentDmPeerAvatarUrl => people.DmPeerAvatarUrl;
    readonly List<GameObject> mentionMemberViews = new();

    GroupChatClient? client;
    AIChatClient? aiChatClient;
    readonly FriendPanelOpenAnimationState openAnimationState = new();
    CharacterFriendStatusInfo? currentCharacterFriendStatus;
    int characterFriendStatusRequestSerial;

    public event Action? Closed;
    public event Action<long, Chat.ChatMessage>? LatestGroupMessageChanged;

    public ChatPanelMode Mode => mode;
    public long CurrentGroupId => currentGroupId;
    public string CurrentGroupName => currentGroupName;
    public long CurrentAiCharacterId => currentAiCharacterId;
    public int HistoryRequestLimit => HistoryLimit;
    public GroupChatClient? Client => client;
    public int BoundSessionVersion => boundSessionVersion;
    /// <summary>The chat's people: names, pictures, members, the peer, and whether a message is the user's.</summary>
    public ChatPeople People => people;
    public int IdentityCacheCount => people.CacheCount;
    public IReadOnlyList<GameObject> MentionMemberRows => mentionMemberViews;
    public bool IsClosing => openAnimationState.IsClosing;

    /// <summary>The panel root exists and shows.</summary>
    public bool IsVisible => panelRoot != null && panelRoot.activeInHierarchy;

    /// <summary>Open, at rest and not closing: what lies under the screen cannot be seen.</summary>
    public bool CoversScreen => IsVisible && !openAnimationState.IsClosing && openAnimationState.Sequence == null;

    protected override void Awake()
    {
        AutoBind();
        if (hideOnAwake && !isOpening) Hide();
    }

    protected override void OnEnable()
    {
        BindButtons();
    }

    protected override void OnDisable()
    {
        isChatInputSelected = false;
        CancelEntrySuggestionDelay();
        StopOpenAnimation(true);
        StopSuggestionAnimations(true);
        HideExpandedInputImmediately();
        CloseAttachmentPanel(true);
        UnbindButtons();
        CancelVoiceInput();
        ClearMentionPicker(false);
        StopScrollAfterLayout();
        RestoreMessageAreaLayout();
        hideTipsBottomForInputFocus = false;
        RefreshInputTipsVisibility();
        lastKeyboardCoverHeight = -1f;
        // Disabled: the backend hears "not focused" and reporting ends until the next open.
        StopPresenceReporting(true);
    }

    protected override void OnDestroy()
    {
        if (suggestionRestoreCoroutine != null) StopCoroutine(suggestionRestoreCoroutine);
        UnregisterChatKeyboardOffsetProvider();
        DisposeInputExpandSheet();
        DisposeInputEditMenu();
        StopSuggestionAnimations(true);
        CancelTemporaryPhotoLoading();
        ClearGeneratedTemporaryPhotoItems();
        ClearSelectedPhotos();
        CancelVoiceInput();
        StopCompanionAiHistoryRequest();
        StopPresenceReporting(true);
        DisposeClient();
        DisposeAiChatClient();
    }

    // ---- opens ----

    public void Open(long groupId, string? groupName, string? serverBaseUrl, string? serverToken) => Open(groupId, groupName, serverBaseUrl, serverToken, null);

    public void Open(long groupId, string? groupName, string? serverBaseUrl, string? serverToken, IReadOnlyList<GroupMemberInfo>? initialMembers)
    {
        EndAnalyticsChatSession();
        EnsureSessionBoundary();
        if (groupId != currentGroupId)
        {
            ClearMentionMemberViews();
            ClearSelectedMentionState();
        }
        StopPresenceReporting(true);
        StopCompanionAiHistoryRequest();
        AutoBind();
        ResetComposer();
        DisposeAiChatClient();
        mode = ChatPanelMode.Group;
        ResetPartsForOpen();
        currentGroupId = groupId;
        currentGroupName = string.IsNullOrWhiteSpace(groupName) ? GroupTitleFallback : groupName.Trim();
        currentAiCharacterId = 0;
        currentAiCharacterName = "";
        suggestions.ForgetSend();
        ResetCharacterFriendState();
        baseUrl = serverBaseUrl ?? "";
        token = serverToken ?? "";
        SyncHttpConfig();
        hideTipsBottomForInputFocus = false;
        ShowPanelRoot();
        BindButtons();
        ResetTimelineForOpen();
        RefreshTitleBar();
        RenderMemberList(initialMembers);
        ClearSuggestions();
        StartEntrySuggestionDelay();
        ClearMentionPicker(false);
        RefreshInputTipsVisibility();
        var c = EnsureClient();
        if (c == null || currentGroupId <= 0) return;
        Debug.Log(Tag + "Open groupId=" + currentGroupId.ToString(CultureInfo.InvariantCulture));
        BeginAnalyticsChatSession("group", "group");
        TaskEventReporter.ReportOnce("OPEN_GROUP_CHAT");
        RequestNewestPage(c);
        c.ConnectGroupEvents(currentGroupId);
        StartPresenceReporting(currentGroupId, false);
    }

    public void OpenDm(DMConversationInfo? conversation, string? serverBaseUrl, string? serverToken)
    {
        if (conversation == null || conversation.GroupId < 1)
        {
            Debug.LogWarning(Tag + "OpenDm skipped: conversation is invalid");
            return;
        }
        EndAnalyticsChatSession();
        EnsureSessionBoundary();
        StopPresenceReporting(true);
        StopCompanionAiHistoryRequest();
        AutoBind();
        ResetComposer();
        DisposeAiChatClient();
        mode = ChatPanelMode.DirectMessage;
        ResetPartsForOpen();
        baseUrl = serverBaseUrl ?? "";
        token = serverToken ?? "";
        currentGroupId = conversation.GroupId;
        SyncHttpConfig();
        people.SetDmPeer(conversation, ResolveAvatarUrl);
        currentDmMuted = conversation.Muted;
        currentGroupName = currentDmPeerName.Length == 0 ? DirectTitleFallback : currentDmPeerName;
        currentAiCharacterId = 0;
        currentAiCharacterName = "";
        suggestions.ForgetSend();
        ResetCharacterFriendState();
        hideTipsBottomForInputFocus = false;
        if (currentDmPeerUserId > 0 && currentDmPeerAvatarUrl.Length > 0) userAvatarUrls[currentDmPeerUserId] = currentDmPeerAvatarUrl;
        ShowPanelRoot();
        BindButtons();
        ResetTimelineForOpen();
        RefreshTitleBar();
        ClearSuggestions();
        DestroyMemberAvatarViews();
        RefreshInputTipsVisibility();
        var c = EnsureClient();
        if (c == null) return;
        Debug.Log(Tag + "Open DM groupId=" + currentGroupId + " peerUid=" + currentDmPeerUid + " peerUserId=" + currentDmPeerUserId);
        TaskEventReporter.ReportOnce("OPEN_FRIEND_CHAT");
        RequestNewestPage(c);
        c.ConnectDmEvents(currentGroupId);
        StartPresenceReporting(currentGroupId, true);
    }

    public void OpenCompanionAi(long characterId, string? displayName, string? serverBaseUrl, string? serverToken)
    {
        if (characterId < 1)
        {
            Debug.LogWarning(Tag + "OpenCompanionAi skipped: characterId is invalid");
            return;
        }
        EndAnalyticsChatSession();
        TaskEventReporter.ReportOnce("OPEN_CHARACTER_CHAT");
        EnsureSessionBoundary();
        StopPresenceReporting(true);
        AutoBind();
        ResetComposer();
        DisposeClient();
        currentGroupId = 0;
        mode = ChatPanelMode.CompanionAi;
        ResetPartsForOpen();
        currentAiCharacterId = characterId;
        string name = string.IsNullOrWhiteSpace(displayName) ? characterId.ToString(CultureInfo.InvariantCulture) : displayName.Trim();
        currentAiCharacterName = name;
        currentGroupName = name;
        baseUrl = serverBaseUrl ?? "";
        token = serverToken ?? "";
        SyncHttpConfig();
        receivedAiStreamThisRequest = false;
        suggestions.ForgetSend();
        ResetCharacterFriendState();
        hideTipsBottomForInputFocus = false;
        CacheCharacterName(name, characterId);
        ShowPanelRoot();
        BindButtons();
        ResetTimelineForOpen();
        RefreshTitleBar();
        ClearSuggestions();
        StartEntrySuggestionDelay();
        DestroyMemberAvatarViews();
        RefreshInputTipsVisibility();
        EnsureAiChatClient();
        RequestCharacterFriendStatusIfNeeded();
        StartCompanionAiHistoryRequest(false);
        Debug.Log(Tag + "Open companion AI chat characterId=" + characterId + " name=" + name);
        BeginAnalyticsChatSession(ResolveAnalyticsCharacter(characterId), "dm");
    }

    void RequestNewestPage(GroupChatClient c)
    {
        historyLoadingOlder = true;
        if (mode == ChatPanelMode.DirectMessage) c.LoadDmHistory(currentGroupId, HistoryLimit, null, 0, false);
        else c.LoadHistory(currentGroupId, HistoryLimit, null, 0, false);
    }

    /// <summary>
    /// A failed page comes as the client's error naming the page's path while a page is on its way: the request
    /// slot stays taken (no further page is asked for until the chat is opened again), and the outbox's waiting
    /// sends still show.
    /// </summary>
    bool IsHistoryPageError(string? error) =>
        historyLoadingOlder && !string.IsNullOrEmpty(error) && (currentGroupId < 1 ? error == "GroupId 无效"
            : error.Contains((mode == ChatPanelMode.DirectMessage ? "/api/chat/dm/" : "/api/chat/groups/") + currentGroupId + "/messages?limit=", StringComparison.Ordinal));

    /// <summary>The reset of every open: no attachment panel, no picked photo, no chat settings, no draft.</summary>
    void ResetComposer()
    {
        CloseAttachmentPanel(true);
        ClearSelectedPhotos();
        CloseGroupSettings();
        ClearDraftInput();
    }

    /// <summary>The people of the last chat are forgotten at every open, before the screen shows.</summary>
    void ResetPartsForOpen()
    {
        people.ClearCaches();
        people.ForgetPeer();
        currentDmMuted = false;
    }

    /// <summary>
    /// Once the screen shows and is bound: the last chat's timeline, sends and history paging go; a group or direct
    /// chat then shows the outbox's waiting sends with its first page.
    /// </summary>
    void ResetTimelineForOpen()
    {
        ClearMessages();
        ResetHistoryPagingState();
        sends.RestoreDue = mode != ChatPanelMode.CompanionAi;
    }

    void ClearMentionMemberViews()
    {
        foreach (var row in mentionMemberViews)
            if (row != null) Destroy(row);
        mentionMemberViews.Clear();
        mentionMemberViewsByKey.Clear();
        visibleMentionMemberKeys.Clear();
    }

    // ---- close ----

    public void Hide()
    {
        if (openAnimationState.IsClosing) return;
        bool wasVisible = IsVisible;
        EndAnalyticsChatSession();
        CloseGroupSettings();
        CloseAttachmentPanel(true);
        StopSuggestionAnimations(true);
        ClearSelectedPhotos();
        ClearDraftInput();
        lastKeyboardCoverHeight = -1f;
        StopCompanionAiHistoryRequest();
        suggestions.ForgetSend();
        StopPresenceReporting(true);
        DisposeClient();
        DisposeAiChatClient();
        if (panelRoot == null)
        {
            if (wasVisible) Closed?.Invoke();
            return;
        }
        var root = panelRoot;
        FriendPanelOpenAnimator.PlayHide(root, openAnimationState, playOpenAnimation, openAnimationDuration, openAnimationOffscreenDistance, Ease.InCubic, () =>
        {
            root.SetActive(false);
            if (wasVisible) Closed?.Invoke();
        });
    }

    // ---- session, clients, addresses ----

    void EnsureSessionBoundary()
    {
        int version;
        try { version = UserSessionStorage.GetSessionVersion(); }
        catch (Exception) { version = 0; }
        if (boundSessionVersion >= 0 && boundSessionVersion != version)
        {
            Debug.Log(Tag + "session version changed; reset open chat state");
            ClearMessages();
            sends.ResetForAccount();
            people.Reset();
            ClearMentionMemberViews();
            ClearSelectedMentionState();
            mentionAvatarSpritesByUrl.Clear();
            DisposeClient();
            DisposeAiChatClient();
        }
        boundSessionVersion = version;
    }

    /// <summary>
    /// Stores the opener's base URL app-wide when it is given and differs (ignoring case); a blank one changes
    /// nothing, so the app keeps its own address.
    /// </summary>
    void SyncHttpConfig()
    {
        string clean = (baseUrl ?? "").TrimEnd('/');
        if (clean.Length == 0) return;
        baseUrl = clean;
        HttpConfig.BaseUrl = clean;
        HttpConfig.ChatBaseUrl = clean;
    }

    GroupChatClient? EnsureClient()
    {
        string url = ResolveBackendBaseUrl();
        string tok = ResolveBackendToken();
        if (url.Length == 0 || tok.Length == 0)
        {
            Debug.LogWarning(Tag + "backend skipped: baseUrl or token is empty");
            return null;
        }
        DisposeClient();
        baseUrl = url;
        token = tok;
        var c = new GroupChatClient(url, tok);
        c.OnHistoryPageLoaded += HandleHistoryPageLoaded;
        c.OnMessageReceived += AppendBackendMessage;
        c.OnMessageDelta += AppendMessageDelta;
        c.OnScheduleDraftReceived += HandleScheduleDraftReceived;
        c.OnPresenceSnapshot += RenderMembers;
        // Each send's completion and failure come with its own handle.
        c.OnSendEchoed += HandleSendEchoed;
        c.OnSendFinished += HandleGroupSendCompleted;
        c.OnSendFailed += HandleSendFailed;
        c.OnSuggestionReceived += RenderSuggestion;
        c.OnError += HandleBackendError;
        c.OnStatusChanged += HandleBackendStatus;
        client = c;
        SyncClientMentionSeed(false, "EnsureClient");
        return c;
    }

    void DisposeClient()
    {
        var c = client;
        if (c == null) return;
        sends.ReleaseInFlight();
        client = null;
        c.OnHistoryPageLoaded -= HandleHistoryPageLoaded;
        c.OnMessageReceived -= AppendBackendMessage;
        c.OnMessageDelta -= AppendMessageDelta;
        c.OnError -= HandleBackendError;
        c.OnSendEchoed -= HandleSendEchoed;
        c.OnSendFinished -= HandleGroupSendCompleted;
        c.OnSendFailed -= HandleSendFailed;
        c.OnScheduleDraftReceived -= HandleScheduleDraftReceived;
        c.OnPresenceSnapshot -= RenderMembers;
        c.OnSuggestionReceived -= RenderSuggestion;
        c.OnStatusChanged -= HandleBackendStatus;
        c.DisconnectGroupEvents();
        c.DisconnectDmEvents();
        c.Dispose();
    }

    AIChatClient EnsureAiChatClient()
    {
        aiChatClient ??= GetComponent<AIChatClient>() ?? gameObject.AddComponent<AIChatClient>();
        var a = aiChatClient;
        UnbindAiHandlers(a);
        a.OnChatSuccess += HandleAiChatSuccess;
        a.OnStreamChunk += HandleAiStreamChunk;
        a.OnStreamComplete += HandleAiStreamComplete;
        a.OnScheduleDraftReceived += HandleScheduleDraftReceived;
        a.OnError += HandleAiChatError;
        a.chatEndpoint = "/api/chat";
        a.apiToken = token;
        a.enableDebugLog = true;
        return a;
    }

    void UnbindAiHandlers(AIChatClient a)
    {
        a.OnChatSuccess -= HandleAiChatSuccess;
        a.OnStreamChunk -= HandleAiStreamChunk;
        a.OnStreamComplete -= HandleAiStreamComplete;
        a.OnError -= HandleAiChatError;
        a.OnScheduleDraftReceived -= HandleScheduleDraftReceived;
    }

    void DisposeAiChatClient()
    {
        if (aiChatClient == null) return;
        UnbindAiHandlers(aiChatClient);
        aiChatClient.CancelRequest();
        receivedAiStreamThisRequest = false;
    }

    /// <summary>
    /// Errors of the social client: a pending rename fails first; a send's error while sends are pending is only
    /// logged (its send draws its failure rows from its handle, <see cref="HandleSendFailed"/>); else the tips.
    /// </summary>
    void HandleBackendError(string error)
    {
        if (IsHistoryPageError(error)) ShowWaitingOutboxSends(null);
        if (TryFailPendingGroupRename(error)) return;
        if (sends.Pending.Count > 0 && IsLikelyMessageSendError(error))
        {
            Debug.LogWarning(Tag + "pending local send failed: " + error);
            return;
        }
        if (IsImageSendError(error))
        {
            TipsManager.Show("图片上传失败，请重试");
            Debug.LogWarning(Tag + error);
        }
        else if (IsBackendBusyError(error))
        {
            TipsManager.Show("服务繁忙，请稍后重试");
            Debug.LogWarning(Tag + error);
        }
        else Debug.LogError(Tag + error);
    }

    /// <summary>An image of a send could not be uploaded: "code=1500" or "图片上传失败" in the text.</summary>
    public static bool IsImageSendError(string? error) =>
        !string.IsNullOrWhiteSpace(error)
        && (error.Contains("code=1500", StringComparison.OrdinalIgnoreCase) || error.Contains("图片上传失败", StringComparison.OrdinalIgnoreCase));

    /// <summary>The backend is busy: "code=1429", "service busy" or "后端繁忙" in the text.</summary>
    public static bool IsBackendBusyError(string? error) =>
        !string.IsNullOrWhiteSpace(error)
        && (error.Contains("code=1429", StringComparison.OrdinalIgnoreCase) || error.Contains("service busy", StringComparison.OrdinalIgnoreCase)
            || error.Contains("后端繁忙", StringComparison.OrdinalIgnoreCase));

    void HandleBackendStatus(string status) => Debug.Log(Tag + status);

    public static long ResolveDmPeerUid(DMConversationInfo? conversation)
    {
        if (conversation == null) return 0;
        return conversation.Peer is { Uid: >= 1 } peer ? peer.Uid : conversation.PeerUserId;
    }

    public static string GetFriendDisplayName(FriendInfo? friend)
    {
        if (friend == null) return "";
        if (!string.IsNullOrWhiteSpace(friend.Nickname)) return friend.Nickname.Trim();
        return friend.Uid > 0 ? friend.Uid.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>
    /// An absolute http(s) address unchanged; anything else is a path under the base URL. A leading "/" is a
    /// relative path here, not a file address.
    /// </summary>
    public string ResolveAvatarUrl(string? raw) => ResolveAvatarUrl(raw, baseUrl);

    public static string ResolveAvatarUrl(string? raw, string? baseUrl)
    {
        if (string.IsNullOrWhiteSpace(raw)) return "";
        string value = raw.Trim();
        bool absolute = !value.StartsWith('/') && Uri.TryCreate(value, UriKind.Absolute, out _);
        if (absolute || string.IsNullOrWhiteSpace(baseUrl)) return value;
        return baseUrl.TrimEnd('/') + "/" + value.TrimStart('/');
    }

    void CacheCharacterName(string? name, long characterId) => people.CacheCharacterName(name, characterId);

    public Sprite? ResolveCompanionAvatarSprite(long characterId) => characterId switch { 1 => ai1Avatar, 2 => ai2Avatar, _ => null };

    public Sprite? ResolveAiAvatarSprite(long characterId) => ResolveCompanionAvatarSprite(characterId);

    /// <summary>The built-in picture of a companion member (character 1 or 2); none for anyone else.</summary>
    public Sprite? ResolveLocalGroupMemberAvatar(GroupMemberInfo? member)
    {
        if (member == null || !string.Equals(member.MemberType, "ai", StringComparison.OrdinalIgnoreCase)) return null;
        return ResolveCompanionAvatarSprite(member.CharacterId);
    }

    // ---- showing, title, members ----

    void ShowPanelRoot()
    {
        if (panelRoot == null) return;
        FriendPanelOpenAnimator.PrepareForShow(panelRoot, openAnimationState);
        isOpening = true;
        panelRoot.SetActive(true);
        isOpening = false;
        panelRoot.transform.SetAsLastSibling();
        BringScheduleRootToFrontIfPresent();
        FriendPanelOpenAnimator.Play(panelRoot, openAnimationState, playOpenAnimation, openAnimationDuration, openAnimationOffscreenDistance, openAnimationEase);
    }

    /// <summary>Stops the open animation; with <paramref name="restore"/> the panel is put back at its shown place.</summary>
    void StopOpenAnimation(bool restore) => FriendPanelOpenAnimator.Stop(panelRoot, openAnimationState, restore);

    /// <summary>An open schedule panel stays above the chat: "ScheduleRoot" becomes the last of its siblings.</summary>
    static void BringScheduleRootToFrontIfPresent()
    {
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: true))
        {
            if (!t.gameObject.scene.IsValid() || !string.Equals(t.name, "ScheduleRoot", StringComparison.OrdinalIgnoreCase)) continue;
            if (t.parent != null) t.SetAsLastSibling();
            return;
        }
    }

    /// <summary>The settings-button rule and the title texts of the three modes.</summary>
    public static (bool settings, bool plainShown, string plain, bool groupShown, string group) TitleBarFor(
        ChatPanelMode mode, long groupId, long dmPeerUid, string? name, bool hasGroupTitle)
    {
        string trimmed = (name ?? "").Trim();
        return mode switch
        {
            ChatPanelMode.Group => (groupId > 0, !hasGroupTitle, trimmed, true, trimmed.Length == 0 ? GroupTitleFallback : trimmed),
            ChatPanelMode.DirectMessage => (dmPeerUid >= 1 && groupId > 0, true, trimmed, false, ""),
            _ => (false, true, trimmed, false, ""),
        };
    }

    void RefreshTitleBar()
    {
        var t = TitleBarFor(mode, currentGroupId, currentDmPeerUid, currentGroupName, groupTitleText != null);
        if (settingsButton != null)
        {
            settingsButton.gameObject.SetActive(t.settings);
            settingsButton.interactable = t.settings;
        }
        if (titleText != null)
        {
            titleText.gameObject.SetActive(t.plainShown);
            titleText.text = t.plain;
        }
        if (groupTitleText != null)
        {
            groupTitleText.gameObject.SetActive(t.groupShown);
            groupTitleText.text = t.group;
        }
        if (memberAvatarContainer != null) memberAvatarContainer.SetActive(false);
        if (!t.settings) CloseGroupSettings();
    }

    // ---- buttons and frame work ----

    void BindButtons()
    {
        UnbindButtons();
        if (backButton != null) backButton.onClick.AddListener(Hide);
        if (settingsButton != null) settingsButton.onClick.AddListener(OpenSettings);
        BindComposerClicks(true);
        BindAttachmentButtons(true);
        BindSendGiftButton(true);
        BindInputEvents(true);
        BindVoiceButtonEvents();
        BindSuggestionButtons(true);
        BindMessageScrollEvents(true);
        BindMentionCancelEvents(true);
        BindSettingsPanelEvents(true);
        UpdateSendButtonState();
    }

    void UnbindButtons()
    {
        if (backButton != null) backButton.onClick.RemoveListener(Hide);
        if (settingsButton != null) settingsButton.onClick.RemoveListener(OpenSettings);
        BindComposerClicks(false);
        BindAttachmentButtons(false);
        BindSendGiftButton(false);
        BindInputEvents(false);
        UnbindVoiceButtonEvents();
        BindSuggestionButtons(false);
        BindMessageScrollEvents(false);
        BindMentionCancelEvents(false);
        BindSettingsPanelEvents(false);
    }

    /// <summary>Removes, then (when binding) adds the message list's scroll handler that pages older history.</summary>
    void BindMessageScrollEvents(bool bind)
    {
        if (messageScroll == null) return;
        messageScroll.onValueChanged.RemoveListener(HandleMessageScrollChanged);
        if (bind) messageScroll.onValueChanged.AddListener(HandleMessageScrollChanged);
    }

    protected override void LateUpdate()
    {
        if (streamScrollPending)
        {
            streamScrollPending = false;
            if (streamingMessageView != null) streamingMessageView.FlushPendingText();
            SnapMessageScrollToBottom();
        }
        // The photo parts follow the bar and the scrolling grid after every layout.
        UpdatePhotoOpaqueBackgroundLayout();
        UpdateAddSourceSelectPopAfterLayout();
        ClampRecentPhotoScrollVelocity();
    }
}
