/*
 * Shows one group's conversation and passes the user's actions to a GroupChatClient, whose events
 * drive the rendering. ApplySavedConfig settles address, token and group and swaps the client when
 * address or token differ; actions that talk to the server call it first. ConnectThenLoadHistory
 * opens the event stream and asks for history; live messages arriving meanwhile are held until
 * RenderHistory has drawn the older ones. RenderMessage draws both kinds, drops repeated ids and
 * feeds the context from which reply suggestions are requested. The friend panels are wired once
 * and unhooked in OnDestroy, along with the client.
 */
using System.Globalization;
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The older developer chat screen of one group: plain bubbles, streamed replies, typing and presence on a status
/// line, reply suggestions that fill the input, and the friend panels' request events. It keeps its own social
/// client, rebuilt only when the address or the token changes; the home screen's 旧版群聊 button opens it.
/// </summary>
public sealed class ChatUI : MonoBehaviour
{
    public const string TestBaseUrlKey = "group_chat_test_base_url";
    public const string TestTokenKey = "zidqr_xsnn_rlmz_gtvwz";
    public const string TestGroupIdKey = "group_chat_test_group_id";

    public InputField? messageInput;
    public Button? sendButton;
    public RectTransform? messageRoot;
    public ScrollRect? messageScrollRect;
    public GameObject? userBubblePrefab;
    public GameObject? aiBubblePrefab;
    public GameObject? chatRoot;
    public Button? closeButton;
    /// <summary>Opens the group chat developer panel; made only with the developer switch.</summary>
    public Button? debugButton;
    /// <summary>The group chat developer panel; the scene's own is found when not set.</summary>
    public GroupChatTestUI? debugPanel;
    public FriendMessagePanel? friendMessagePanel;
    public RichText? statusText;
    public GameObject? suggestionRoot;
    public Button[] suggestionButtons = [];
    /// <summary>
    /// Only a starting value: ApplySavedConfig replaces it when a positive group id is stored in
    /// preferences.
    /// </summary>
    public long groupId = 1;
    public bool loadHistoryOnStart = true;
    public bool connectEventsOnStart = true;
    public bool loadFriendUiOnStart = true;
    public int historyLimit = 30;
    public float messageRowWidth = 600f;
    /// <summary>
    /// Sent to the server as the filter when received friend requests are listed.
    /// </summary>
    public string friendRequestStatus = "PENDING";
    public string defaultFriendGreeting = GroupChatClient.DefaultFriendGreeting;
    public bool autoRequestReplySuggestions = true;
    public long suggestionCharacterId;
    /// <summary>
    /// Clamped to 1 to 50 wherever it is used, so 0 keeps one message and 200 keeps fifty.
    /// </summary>
    public int suggestionContextLimit = 20;

    GroupChatClient? _client;
    /// <summary>
    /// Address and token the present client was built with; ApplySavedConfig compares against them
    /// to decide whether a new client is needed.
    /// </summary>
    string _currentBaseUrl = "";
    string _currentToken = "";
    /// <summary>
    /// Label of the reply now being streamed, or null between replies. Deltas append to it, and the
    /// next rendered message or cleared list lets go of it.
    /// </summary>
    RichText? streamingLabel;
    /// <summary>
    /// Live messages that arrived while history was loading, kept in order of arrival until
    /// RenderHistory draws them.
    /// </summary>
    readonly List<ChatMessage> heldRealtimeMessages = new();
    /// <summary>
    /// Latest messages of both sides, oldest first, trimmed by TrackSuggestionContext. The role of
    /// the last entry decides whether suggestions are requested.
    /// </summary>
    readonly List<ReplySuggestionMessage> suggestionContext = new();
    /// <summary>
    /// Server ids already drawn. A message can come both in the history and over the event stream,
    /// and the set keeps it from appearing twice.
    /// </summary>
    readonly HashSet<long> renderedMessageIds = new();
    readonly SortedSet<string> typingNames = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<long, FriendInfo> friendsByUid = new();
    bool historyLoading;
    bool suppressSuggestionRequests;
    /// <summary>
    /// Set by Send and cleared when a round completes untruncated, so rounds this screen did not
    /// start bring no suggestions.
    /// </summary>
    bool waitingForAiRound;
    bool friendPanelsWired;
    int receivedSuggestionCount;
    /// <summary>
    /// The panels whose events were hooked are remembered here, so unhooking reaches the same
    /// objects even if the public field has been changed since.
    /// </summary>
    FriendAddPanel? wiredAddPanel;
    FriendMessagePanel? wiredList;

    public GroupChatClient? Client => _client;
    /// <summary>
    /// Read from the live labels under messageRoot, hidden ones included, so it reflects what is in
    /// the scene rather than a separate record.
    /// </summary>
    public IReadOnlyList<string> RenderedTexts => messageRoot == null ? [] : messageRoot.GetComponentsInChildren<RichText>(true).Select(t => t.text).ToList();
    public bool HistoryLoading => historyLoading;

    protected override void Start()
    {
        // Must come before the listeners are attached below, so that the copied button gets
        // CloseChatUI like one from the layout.
        if (closeButton == null && debugButton != null) closeButton = CloneCloseButton(debugButton);
        if (messageScrollRect == null && messageRoot != null) messageScrollRect = messageRoot.GetComponentInParent<ScrollRect>();
        if (friendMessagePanel == null) friendMessagePanel = GameObject.FindObjectsOfType<FriendMessagePanel>(true).FirstOrDefault();
        friendMessagePanel?.AutoBind();
        // Each listener is removed before it is added, so a handler that is already registered
        // does not fire twice.
        sendButton?.onClick.RemoveListener(Send);
        sendButton?.onClick.AddListener(Send);
        closeButton?.onClick.RemoveListener(CloseChatUI);
        closeButton?.onClick.AddListener(CloseChatUI);
        debugButton?.onClick.RemoveListener(OpenDebugPanel);
        debugButton?.onClick.AddListener(OpenDebugPanel);
        ClearSuggestionButtons();
        WireFriendPanels();
        ApplySavedConfig(false);
        if (_client == null) return;
        _client.LoadProfile();
        // Clearing comes before connecting because ClearMessages lowers historyLoading, which
        // ConnectThenLoadHistory then raises for the new load.
        ClearMessages();
        ConnectThenLoadHistory();
    }

    /// <summary>A layout without a close button gets a copy of the debug button at the top-right corner, reading "关闭".</summary>
    Button CloneCloseButton(Button template)
    {
        var copy = EngineObject.Instantiate(template.gameObject, transform, false);
        copy.name = "CloseButton";
        copy.transform.SetAsLastSibling();
        if (copy.transform is RectTransform rt)
        {
            // Anchors and pivot all sit at the parent's top-right corner, so the offset below
            // moves the button 24 units left and 24 down from it.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
            rt.anchoredPosition = new Vector2(-24f, -24f);
        }
        var button = copy.GetComponent<Button>()!;
        // Drops listeners carried over from the template, so the copy does not also do the debug
        // button's work.
        button.onClick.RemoveAllListeners();
        var label = copy.GetComponentsInChildren<TextGraphic>(true).FirstOrDefault();
        if (label != null) label.text = "关闭";
        return button;
    }

    protected override void OnDestroy()
    {
        sendButton?.onClick.RemoveListener(Send);
        closeButton?.onClick.RemoveListener(CloseChatUI);
        debugButton?.onClick.RemoveListener(OpenDebugPanel);
        UnwireFriendPanels();
        DisposeClient();
    }

    // ---- showing ----

    public void OpenChatUI(bool reload)
    {
        var root = chatRoot != null ? chatRoot : gameObject;
        root.SetActive(true);
        root.transform.SetAsLastSibling();
        if (reload) ReloadFromSavedConfig();
    }

    public void CloseChatUI() => gameObject.SetActive(false);

    /// <summary>The debug button: the developer panel, shown without its floating toggle.</summary>
    public void OpenDebugPanel()
    {
        if (EnsureDebugPanel()) debugPanel!.SetVisible(true);
    }

    public void CloseDebugPanel()
    {
        if (EnsureDebugPanel()) debugPanel!.SetVisible(false);
    }

    public void ToggleDebugPanel()
    {
        if (EnsureDebugPanel()) debugPanel!.SetVisible(!debugPanel.IsVisible);
    }

    /// <summary>
    /// Finds the panel on first need, hidden ones included, and keeps it for later calls. Returns
    /// false when the scene has none, and callers then do nothing; on success the floating toggle
    /// is switched off each time.
    /// </summary>
    bool EnsureDebugPanel()
    {
        if (debugPanel == null) debugPanel = GameObject.FindObjectsOfType<GroupChatTestUI>(true).FirstOrDefault();
        if (debugPanel == null)
        {
            Debug.LogWarning("[ChatUI] GroupChatTestUI not found. The developer panel cannot be shown.");
            return false;
        }
        debugPanel.SetFloatingToggleEnabled(false);
        return true;
    }

    public void ToggleChatUI()
    {
        var root = chatRoot != null ? chatRoot : gameObject;
        root.SetActive(!root.activeSelf);
    }

    public void ReloadFromSavedConfig() => ApplySavedConfig(true);

    public void SetGroupId(long id, bool reload)
    {
        groupId = id;
        // Stored before ApplySavedConfig runs, because that method reads the group id back from
        // preferences and would otherwise return to the earlier group.
        PlayerPrefs.SetString(TestGroupIdKey, id.ToString(CultureInfo.InvariantCulture));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[ChatUI] SetGroupId groupId={0} reload={1}", id, reload));
        // Without a reload the new id is only stored and kept; the rows on screen and the open
        // event stream stay with the earlier group.
        if (!reload) return;
        ClearMessages();
        ApplySavedConfig(false);
        if (_client != null) ConnectThenLoadHistory();
    }

    // ---- configuration ----

    /// <summary>
    /// The developer overrides stored in preferences, else the app's addresses and the session token; the address
    /// taken becomes the app's chat and base address.
    /// </summary>
    public void ApplySavedConfig(bool reload)
    {
        string appUrl = !string.IsNullOrEmpty(HttpConfig.ChatBaseUrl) ? HttpConfig.ChatBaseUrl : HttpConfig.BaseUrl ?? "";
        // A stored address that is empty, or just slashes, counts as missing and falls back to the
        // app's address on the next line.
        string baseUrl = PlayerPrefs.GetString(TestBaseUrlKey, appUrl).TrimEnd('/');
        if (baseUrl.Length == 0) baseUrl = appUrl;
        string session = BackendCall.StoredToken;
        string token = PlayerPrefs.GetString(TestTokenKey, session);
        // A blank stored override counts as missing too, so the session token is used.
        if (string.IsNullOrWhiteSpace(token)) token = session;
        int loggedLength = token.Trim().Length;
        // NumberStyles.None admits digits alone, so "12" is taken while "-3", " 12" and "0" leave
        // groupId unchanged. The default is the present groupId, which makes a missing entry
        // harmless.
        if (long.TryParse(PlayerPrefs.GetString(TestGroupIdKey, groupId.ToString(CultureInfo.InvariantCulture)), NumberStyles.None, CultureInfo.InvariantCulture, out long saved) && saved > 0) groupId = saved;
        HttpConfig.ChatBaseUrl = baseUrl;
        HttpConfig.BaseUrl = baseUrl;
        // Logs the token's length and never its text.
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[ChatUI] Config baseUrl={0} groupId={1} token={2} reload={3}", baseUrl, groupId,
            loggedLength == 0 ? "empty" : "set(len=" + loggedLength.ToString(CultureInfo.InvariantCulture) + ")", reload));
        // The client is swapped whether or not a reload was asked for. An unchanged address and
        // token keep the present one, so calling this before each action does not drop the event
        // stream.
        if (_client == null || baseUrl != _currentBaseUrl || token != _currentToken)
        {
            DisposeClient();
            _currentBaseUrl = baseUrl;
            _currentToken = token;
            _client = new GroupChatClient(baseUrl, token);
            Subscribe(_client);
        }
        // A caller passing false has to connect and load by itself if it wants that, as Start and
        // SetGroupId do.
        if (!reload) return;
        ClearMessages();
        ConnectThenLoadHistory();
    }

    /// <summary>
    /// Each handler added here needs its counterpart in DisposeClient; one left out there would let
    /// a replaced client go on writing to this screen.
    /// </summary>
    void Subscribe(GroupChatClient c)
    {
        c.OnStatusChanged += SetStatus;
        c.OnError += SetStatus;
        c.OnHistoryLoaded += RenderHistory;
        c.OnMessageReceived += RenderRealtimeMessage;
        c.OnMessageDelta += AppendStreamingMessage;
        c.OnTypingChanged += OnTypingChanged;
        c.OnRoundCompleted += OnRoundCompleted;
        c.OnGroupEventStreamReconnected += OnGroupEventStreamReconnected;
        c.OnPresenceSnapshot += OnPresenceSnapshot;
        c.OnSendCompleted += OnSendCompleted;
        c.OnSuggestionReceived += OnSuggestionReceived;
        c.OnSuggestionsDone += OnSuggestionsDone;
        c.OnFriendSearchResult += OnFriendSearchResult;
        c.OnFriendRequestSent += OnFriendRequestSent;
        c.OnReceivedFriendRequestsLoaded += RenderFriendRequests;
        c.OnFriendsLoaded += RenderFriends;
        c.OnFriendRequestAccepted += OnFriendRequestAccepted;
        c.OnFriendRequestRejected += OnFriendRequestRejected;
        c.OnGroupCreated += OnGroupCreated;
    }

    void DisposeClient()
    {
        if (_client == null) return;
        var c = _client;
        c.OnStatusChanged -= SetStatus;
        c.OnError -= SetStatus;
        c.OnHistoryLoaded -= RenderHistory;
        c.OnMessageReceived -= RenderRealtimeMessage;
        c.OnMessageDelta -= AppendStreamingMessage;
        c.OnTypingChanged -= OnTypingChanged;
        c.OnRoundCompleted -= OnRoundCompleted;
        c.OnGroupEventStreamReconnected -= OnGroupEventStreamReconnected;
        c.OnPresenceSnapshot -= OnPresenceSnapshot;
        c.OnSendCompleted -= OnSendCompleted;
        c.OnSuggestionReceived -= OnSuggestionReceived;
        c.OnSuggestionsDone -= OnSuggestionsDone;
        c.OnFriendSearchResult -= OnFriendSearchResult;
        c.OnFriendRequestSent -= OnFriendRequestSent;
        c.OnReceivedFriendRequestsLoaded -= RenderFriendRequests;
        c.OnFriendsLoaded -= RenderFriends;
        c.OnFriendRequestAccepted -= OnFriendRequestAccepted;
        c.OnFriendRequestRejected -= OnFriendRequestRejected;
        c.OnGroupCreated -= OnGroupCreated;
        // Disposed after the handlers are gone, so events raised while it shuts down do not reach
        // the screen.
        c.Dispose();
        _client = null;
    }

    void ConnectThenLoadHistory()
    {
        heldRealtimeMessages.Clear();
        renderedMessageIds.Clear();
        typingNames.Clear();
        waitingForAiRound = false;
        // Raised before the event stream opens. A live message arriving ahead of the history would
        // otherwise be drawn at once and then wiped by RenderHistory.
        if (loadHistoryOnStart) historyLoading = true;
        if (connectEventsOnStart) _client?.ConnectGroupEvents(groupId);
        if (loadHistoryOnStart) _client?.LoadHistory(groupId, historyLimit, null, 0, false);
        // Friend lists are requested only when there is a panel to show them; RenderFriends and
        // RenderFriendRequests handle the answers.
        if (loadFriendUiOnStart && _client != null && friendMessagePanel != null)
        {
            _client.ListFriends();
            _client.ListReceivedFriendRequests(friendRequestStatus);
        }
    }

    // ---- sending ----

    public void Send()
    {
        if (messageInput == null) return;
        string text = (messageInput.text ?? "").Trim();
        if (text.Length == 0) return;
        // Picks up an address or token changed since the last action. The typed text is still in
        // the field at this point, so it is kept if no client results.
        ApplySavedConfig(false);
        if (_client == null) return;
        // No bubble is drawn here; the user's own row appears when the message comes back through
        // RenderRealtimeMessage or the history.
        _client.SendMessage(groupId, text, null, null, null);
        TrackSuggestionContext(true, text);
        waitingForAiRound = true;
        // Suggestions on show belong to the previous reply and are dropped as soon as the user
        // answers.
        ClearSuggestionButtons();
        messageInput.text = "";
    }

    void OnSendCompleted() => SetStatus("发送流已结束");

    // ---- rendering ----

    public void RenderHistory(List<ChatMessage>? messages)
    {
        ClearRows();
        suggestionContext.Clear();
        renderedMessageIds.Clear();
        typingNames.Clear();
        suppressSuggestionRequests = true;
        foreach (var m in messages ?? []) RenderMessage(m);
        historyLoading = false;
        foreach (var m in heldRealtimeMessages.ToList()) RenderMessage(m);
        heldRealtimeMessages.Clear();
        // Has to be lowered before the next line, whose guard would otherwise return without
        // requesting anything.
        suppressSuggestionRequests = false;
        RequestReplySuggestionsIfNeeded();
        ScrollToBottom();
    }

    public void RenderRealtimeMessage(ChatMessage? message)
    {
        if (message == null) return;
        if (historyLoading) heldRealtimeMessages.Add(message);
        else RenderMessage(message);
    }

    void RenderMessage(ChatMessage? message)
    {
        if (message == null) return;
        // Messages without a positive id cannot be recognised as repeats, so they are drawn each
        // time.
        if (message.Id > 0 && !renderedMessageIds.Add(message.Id)) return;
        // The final form of a streamed reply completes its bubble instead of showing the reply a second time.
        if (!message.IsUser && streamingLabel != null && (message.Content ?? "").StartsWith(streamingLabel.text.Trim(), StringComparison.Ordinal))
            streamingLabel.text = message.Content ?? "";
        else CreateMessageBubble(message.IsUser, message.Content);
        // A later delta then opens a fresh bubble instead of adding to a finished reply.
        streamingLabel = null;
        TrackSuggestionContext(message.IsUser, message.Content);
        ScrollToBottom();
    }

    /// <summary>
    /// The first delta creates the bubble and later ones extend it. The sender is ignored, so
    /// deltas go to the one open bubble whoever they come from.
    /// </summary>
    public void AppendStreamingMessage(string _, string delta)
    {
        if (string.IsNullOrEmpty(delta)) return;
        streamingLabel ??= CreateMessageBubble(false, "");
        if (streamingLabel != null) streamingLabel.text += delta;
        ScrollToBottom();
    }

    /// <summary>
    /// Builds a full-width row that holds a copy of the bubble prefab, aligned right for the user
    /// and left for the AI. Returns the bubble's first RichText so the caller can go on writing to
    /// it. The result is null when messageRoot or the prefab is missing, or when the prefab has no
    /// RichText; in that last case the row stays in the list.
    /// </summary>
    public RichText? CreateMessageBubble(bool isUser, string? content)
    {
        if (messageRoot == null)
        {
            Debug.LogWarning("[ChatUI] messageRoot is not assigned.");
            return null;
        }
        var template = isUser ? userBubblePrefab : aiBubblePrefab;
        if (template == null)
        {
            Debug.LogWarning(isUser ? "[ChatUI] userBubblePrefab is not assigned." : "[ChatUI] aiBubblePrefab is not assigned.");
            return null;
        }
        var row = new GameObject(isUser ? "UserMessageRow" : "AiMessageRow", typeof(RectTransform));
        row.transform.SetParent(messageRoot, false);
        ((RectTransform)row.transform).sizeDelta = new Vector2(messageRowWidth, 0f);
        var element = row.AddComponent<LayoutElement>();
        element.preferredWidth = messageRowWidth;
        element.flexibleWidth = 0f;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = isUser ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        layout.spacing = 8f;
        // Lets the row grow with its text; its height starts at 0 and is taken from the bubble's
        // preferred height.
        row.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var bubble = EngineObject.Instantiate(template, row.transform, false);
        // Adds a layout element if the prefab has none, so the widths below can be set on any
        // bubble.
        var bubbleElement = bubble.GetComponent<LayoutElement>() ?? bubble.AddComponent<LayoutElement>();
        bubbleElement.preferredWidth = messageRowWidth;
        bubbleElement.flexibleWidth = 0f;
        bubbleElement.minWidth = 180f;
        var label = bubble.GetComponentsInChildren<RichText>(true).FirstOrDefault();
        if (label == null) return null;
        label.enableWordWrapping = true;
        label.overflowMode = TextOverflowMode.Overflow;
        label.text = content ?? "";
        return label;
    }

    /// <summary>
    /// Rebuilds the layout before moving the scroll position, because the position is relative to
    /// the content height and would otherwise be measured without the newest row. A value of 0 is
    /// the bottom.
    /// </summary>
    void ScrollToBottom()
    {
        if (messageRoot == null) return;
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(messageRoot);
        if (messageScrollRect?.content is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        if (messageScrollRect != null) messageScrollRect.verticalNormalizedPosition = 0f;
        Canvas.ForceUpdateCanvases();
    }

    void ClearRows()
    {
        if (messageRoot == null) return;
        // Goes from the last child to the first, so a removal cannot shift the children still to
        // be visited.
        for (int i = messageRoot.childCount - 1; i >= 0; i--) EngineObject.Destroy(messageRoot.GetChild(i).gameObject);
        // The streamed bubble goes with its row: a later delta starts a new one instead of writing into a removed one.
        streamingLabel = null;
    }

    /// <summary>
    /// Resets the conversation state as well as the rows, so nothing of one group leaks into the
    /// next. It also lowers historyLoading, so call it before starting a load, not after.
    /// </summary>
    public void ClearMessages()
    {
        ClearRows();
        heldRealtimeMessages.Clear();
        suggestionContext.Clear();
        renderedMessageIds.Clear();
        typingNames.Clear();
        historyLoading = false;
        waitingForAiRound = false;
        receivedSuggestionCount = 0;
        ClearSuggestionButtons();
    }

    void OnGroupEventStreamReconnected()
    {
        if (_client == null || groupId <= 0) return;
        // Messages may have been missed while the stream was down, so the history is loaded again.
        // Live ones are held until RenderHistory has rebuilt the list.
        historyLoading = true;
        _client.LoadHistory(groupId, historyLimit, null, 0, false);
    }

    // ---- status ----

    void SetStatus(string? text)
    {
        // An empty text clears the line but is not logged, which keeps the end of typing out of
        // the log.
        if (statusText != null) statusText.text = text ?? "";
        if (!string.IsNullOrEmpty(text)) Debug.Log("[ChatUI] " + text);
    }

    void OnTypingChanged(string? sender, bool typing)
    {
        // Blank senders share the single name "AI", so one of them stopping removes the entry for
        // the others too.
        string name = string.IsNullOrWhiteSpace(sender) ? "AI" : sender.Trim();
        if (typing) typingNames.Add(name);
        else typingNames.Remove(name);
        // With Amy and Bob typing the line reads "Amy、Bob 正在输入..."; it empties when the last name
        // is removed.
        SetStatus(typingNames.Count == 0 ? "" : string.Join("、", typingNames) + " 正在输入...");
    }

    /// <summary>
    /// Lists the AI members that have a name, for instance "Amy 在线 / Bob 离线". If there are none, it
    /// gives the member count instead: three human members yield "群成员: 3".
    /// </summary>
    public static string PresenceText(IReadOnlyCollection<GroupMemberInfo>? members)
    {
        if (members == null || members.Count == 0) return "群成员为空";
        var parts = members.Where(m => m != null && m.MemberType == "ai")
            .Select(m => (name: !string.IsNullOrWhiteSpace(m.DisplayName) ? m.DisplayName : m.CharacterName, m.Online))
            .Where(p => !string.IsNullOrWhiteSpace(p.name)).Select(p => p.name + (p.Online ? " 在线" : " 离线")).ToList();
        return parts.Count > 0 ? string.Join(" / ", parts) : "群成员: " + members.Count.ToString(CultureInfo.InvariantCulture);
    }

    void OnPresenceSnapshot(List<GroupMemberInfo>? members) => SetStatus(PresenceText(members));

    // ---- reply suggestions ----

    void TrackSuggestionContext(bool isUser, string? content)
    {
        if (string.IsNullOrWhiteSpace(content)) return;
        suggestionContext.Add(new ReplySuggestionMessage(isUser ? "user" : "assistant", content.Trim()));
        int limit = Math.Clamp(suggestionContextLimit, 1, 50);
        // Drops the oldest entries first: 21 messages under a limit of 20 lose the one at the
        // front.
        if (suggestionContext.Count > limit) suggestionContext.RemoveRange(0, suggestionContext.Count - limit);
    }

    void RequestReplySuggestionsIfNeeded()
    {
        // Suggestions are replies to the AI, so nothing is requested while the user has the last
        // word or the context is empty.
        if (!autoRequestReplySuggestions || suppressSuggestionRequests || suggestionContext.Count == 0 || suggestionContext[^1].Role != "assistant") return;
        RequestReplySuggestions();
    }

    void OnRoundCompleted(GroupChatCompletion? completion)
    {
        // A truncated round leaves the flag up, so a later complete round can still bring
        // suggestions.
        if (!waitingForAiRound || completion?.Truncated == true) return;
        waitingForAiRound = false;
        RequestReplySuggestionsIfNeeded();
    }

    void RequestReplySuggestions()
    {
        ApplySavedConfig(false);
        if (_client == null) return;
        int limit = Math.Clamp(suggestionContextLimit, 1, 50);
        var context = suggestionContext.Where(m => !string.IsNullOrWhiteSpace(m.Content)).TakeLast(limit).ToList();
        if (context.Count == 0)
        {
            SetStatus("没有可用于回复建议的上下文");
            return;
        }
        // Counting restarts with each request, because suggestions that come without an index are
        // placed by this count.
        receivedSuggestionCount = 0;
        ClearSuggestionButtons();
        _client.RequestReplySuggestions(context, suggestionCharacterId);
    }

    void OnSuggestionReceived(ReplySuggestion? suggestion)
    {
        if (suggestion == null || string.IsNullOrWhiteSpace(suggestion.Text)) return;
        // Server indexes start at 1 and slots at 0, so index 2 goes to slot 1. Without an index
        // the arrival count is used: after three suggestions the next takes slot 3.
        int index = suggestion.Index >= 1 ? suggestion.Index - 1 : receivedSuggestionCount;
        receivedSuggestionCount++;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[ChatUI] 回复建议 index={0} text={1}", index, suggestion.Text));
        suggestionRoot?.SetActive(true);
        // A suggestion beyond the available buttons is dropped here, though it has already been
        // counted.
        if (index < 0 || index >= suggestionButtons.Length || suggestionButtons[index] == null) return;
        var button = suggestionButtons[index];
        button.gameObject.SetActive(true);
        // A slot may be filled again before it is cleared; without this a click would also apply
        // the earlier suggestion.
        button.onClick.RemoveAllListeners();
        string text = suggestion.Text.Trim();
        // Reported to analytics counting from 1; a suggestion without an index reports its slot
        // plus one.
        int replyId = suggestion.Index > 0 ? suggestion.Index : index + 1;
        button.onClick.AddListener(() => UseSuggestion(text, replyId));
        TextGraphic? label = button.GetComponentsInChildren<RichText>(true).FirstOrDefault();
        label ??= button.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (label != null) label.text = text;
    }

    /// <summary>
    /// Records the click, then puts the text in the input with the caret at its end. Nothing is
    /// sent, so the user can still edit it.
    /// </summary>
    void UseSuggestion(string text, int replyId)
    {
        GameAnalyticsTracker.Design("group:fixed_reply_click", 0f, new Dictionary<string, object?>
        {
            ["reply_id"] = replyId.ToString(CultureInfo.InvariantCulture),
            ["group_id"] = groupId,
        });
        if (messageInput == null) return;
        messageInput.text = text;
        messageInput.caretPosition = text.Length;
        messageInput.ActivateInputField();
        ScrollToBottom();
    }

    void OnSuggestionsDone(int count) => SetStatus(count == 0 ? "没有生成回复建议" : "已生成 " + count.ToString(CultureInfo.InvariantCulture) + " 条回复建议");

    /// <summary>
    /// Listeners are removed along with hiding the buttons, so an old suggestion cannot be applied
    /// once a slot is shown again.
    /// </summary>
    void ClearSuggestionButtons()
    {
        suggestionRoot?.SetActive(false);
        foreach (var b in suggestionButtons)
        {
            if (b == null) continue;
            b.onClick.RemoveAllListeners();
            b.gameObject.SetActive(false);
        }
    }

    // ---- friend panels ----

    void WireFriendPanels()
    {
        if (friendPanelsWired) return;
        // Set before the add panel is looked up, so a missing panel is not searched for again
        // until UnwireFriendPanels lowers the flag.
        friendPanelsWired = true;
        wiredList = friendMessagePanel;
        if (wiredList != null)
        {
            wiredList.ConversationSelected += HandleConversationSelected;
            wiredList.GroupCreated += OnGroupCreated;
        }
        // The list's own add panel is preferred; otherwise the first one in the scene is taken,
        // hidden ones included.
        wiredAddPanel = friendMessagePanel?.friendAddPanel ?? GameObject.FindObjectsOfType<FriendAddPanel>(true).FirstOrDefault();
        if (wiredAddPanel == null)
        {
            Debug.LogWarning("[ChatUI] FriendAddPanel not found. Search/AddFriend UI events cannot be wired.");
            return;
        }
        wiredAddPanel.AutoBind();
        wiredAddPanel.SearchFriendRequested += HandleFriendSearchRequested;
        wiredAddPanel.RequestFriendRequested += HandleFriendRequestRequested;
        wiredAddPanel.AcceptFriendRequestRequested += HandleAcceptFriendRequestRequested;
        wiredAddPanel.RejectFriendRequestRequested += HandleRejectFriendRequestRequested;
        wiredAddPanel.FriendRequestsShown += HandleFriendRequestsShown;
    }

    void UnwireFriendPanels()
    {
        if (wiredList != null)
        {
            wiredList.ConversationSelected -= HandleConversationSelected;
            wiredList.GroupCreated -= OnGroupCreated;
        }
        if (wiredAddPanel != null)
        {
            wiredAddPanel.SearchFriendRequested -= HandleFriendSearchRequested;
            wiredAddPanel.RequestFriendRequested -= HandleFriendRequestRequested;
            wiredAddPanel.AcceptFriendRequestRequested -= HandleAcceptFriendRequestRequested;
            wiredAddPanel.RejectFriendRequestRequested -= HandleRejectFriendRequestRequested;
            wiredAddPanel.FriendRequestsShown -= HandleFriendRequestsShown;
        }
        wiredList = null;
        wiredAddPanel = null;
        friendPanelsWired = false;
    }

    void HandleFriendSearchRequested(string uidText) => WithUid(uidText, (c, uid) => c.SearchFriend(uid));

    void HandleFriendRequestRequested(string uidText) => WithUid(uidText, (c, uid) => c.RequestFriend(uid, defaultFriendGreeting));

    /// <summary>
    /// Shared path of the uid actions: parses the text, refreshes the configuration, then calls the
    /// client. A text that fails to parse ends with a status message and no request.
    /// </summary>
    void WithUid(string? uidText, Action<GroupChatClient, long> call)
    {
        if (!FriendAddPanel.TryParseUid(uidText, out long uid))
        {
            SetStatus("好友 UID 无效");
            return;
        }
        ApplySavedConfig(false);
        if (_client != null) call(_client, uid);
    }

    void HandleAcceptFriendRequestRequested(long id) => WithRequestId(id, c => c.AcceptFriendRequest(id));
    void HandleRejectFriendRequestRequested(long id) => WithRequestId(id, c => c.RejectFriendRequest(id));

    /// <summary>
    /// Same path for actions on an existing request; ids below 1 are refused before the client is
    /// involved.
    /// </summary>
    void WithRequestId(long id, Action<GroupChatClient> call)
    {
        if (id < 1)
        {
            SetStatus("好友申请 ID 无效");
            return;
        }
        ApplySavedConfig(false);
        if (_client != null) call(_client);
    }

    void HandleFriendRequestsShown()
    {
        ApplySavedConfig(false);
        _client?.ListReceivedFriendRequests(friendRequestStatus);
    }

    /// <summary>
    /// Names the states that rule out a new request, compared without regard to case or outer
    /// spaces. An empty or unknown state permits one.
    /// </summary>
    public static bool CanRequestFriend(string? status)
        => (status ?? "").Trim().ToUpperInvariant() is not ("FRIEND" or "ALREADY_FRIEND" or "ACCEPTED" or "PENDING" or "REQUESTED");

    void OnFriendSearchResult(FriendSearchResult? result)
    {
        // A result marked as found but without a positive uid is treated as not found, because the
        // add button needs a uid to work with.
        if (result is not { Found: true } || result.Friend is not { Uid: > 0 } friend)
        {
            wiredAddPanel?.ClearSearchResult();
            SetStatus("未找到好友");
            return;
        }
        if (wiredAddPanel == null) return;
        string uid = friend.Uid.ToString(CultureInfo.InvariantCulture);
        wiredAddPanel.ShowSearchResult(uid, GetFriendDisplayName(friend), "UID " + uid, string.IsNullOrWhiteSpace(result.Message) ? result.RelationStatus : result.Message, null);
        // Set after ShowSearchResult has filled the item, so the button follows the relation of
        // the friend now shown.
        wiredAddPanel.SearchResultItem?.SetAddButtonEnabled(CanRequestFriend(result.RelationStatus));
    }

    void OnFriendRequestSent(FriendRequestInfo? _)
    {
        // Blocks a second request to the same friend while the result is still on show.
        wiredAddPanel?.SearchResultItem?.SetAddButtonEnabled(false);
        SetStatus("好友申请已发送");
    }

    /// <summary>
    /// Unknown or missing states count as pending.
    /// </summary>
    public static FriendRequestItemView.RequestState ToRequestState(string? status) => (status ?? "").Trim().ToUpperInvariant() switch
    {
        "ACCEPTED" or "AGREED" => FriendRequestItemView.RequestState.Accepted,
        "REJECTED" or "DENIED" or "REFUSED" => FriendRequestItemView.RequestState.Rejected,
        _ => FriendRequestItemView.RequestState.Pending,
    };

    void RenderFriendRequests(List<FriendRequestInfo>? requests)
    {
        if (wiredAddPanel == null) return;
        requests ??= new();
        // The panel may return more rows than there are requests; the surplus is hidden in the
        // loop, so leftovers of a longer list do not stay visible.
        var rows = wiredAddPanel.EnsureFriendRequestItemCount(requests.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            if (i >= requests.Count)
            {
                row.SetVisible(false);
                continue;
            }
            var r = requests[i];
            // Shows the sender when it has a valid uid and the receiver otherwise. If neither is
            // usable, the row gets an empty uid.
            var peer = r.From is { Uid: > 0 } from ? from : r.To;
            string uid = peer is { Uid: > 0 } ? peer.Uid.ToString(CultureInfo.InvariantCulture) : "";
            row.Configure(r.Id, uid, GetFriendDisplayName(peer), string.IsNullOrWhiteSpace(r.Greeting) ? FriendAddPanel.DefaultRequestMessage : r.Greeting, ToRequestState(r.Status), null);
            row.SetVisible(true);
        }
    }

    void RenderFriends(List<FriendInfo>? friends)
    {
        friendsByUid.Clear();
        // Keyed by uid, so a friend listed twice gives one row, with the later entry's data.
        foreach (var f in friends ?? []) friendsByUid[f.Uid] = f;
        if (friendMessagePanel != null)
        {
            // One former friend row per friend (the list keeps them hidden); rows beyond the friends are hidden.
            var list = friendsByUid.Values.ToList();
            var rows = friendMessagePanel.EnsureFriendItemCount(list.Count);
            for (int i = 0; i < rows.Length; i++)
            {
                if (rows[i] == null) continue;
                if (i >= list.Count)
                {
                    rows[i].gameObject.SetActive(false);
                    continue;
                }
                string uid = list[i].Uid.ToString(CultureInfo.InvariantCulture);
                // The "friend:" prefix marks the row as a person: ParseConversationGroupId gives 0
                // for it, so selecting one does not switch groups.
                rows[i].Configure("friend:" + uid, GetFriendDisplayName(list[i]), "", "UID " + uid, 0, null);
            }
        }
        var createGroup = friendMessagePanel?.createGroupPanel;
        // Slots are made to match the number of friends before the members are filled in.
        createGroup?.EnsureFriendMemberItemCount(friendsByUid.Count);
        createGroup?.SetFriendMembers(friendsByUid.Values.Select(f => new FriendCreateGroupPanel.MemberData { id = f.Uid, displayName = GetFriendDisplayName(f) }).ToArray());
    }

    void OnFriendRequestAccepted(long _) => SetStatus("已同意好友申请");
    void OnFriendRequestRejected(long _) => SetStatus("已拒绝好友申请");

    /// <summary>
    /// The trimmed nickname, else the uid as digits, else an empty string.
    /// </summary>
    public static string GetFriendDisplayName(FriendInfo? f)
        => f == null ? "" : !string.IsNullOrWhiteSpace(f.Nickname) ? f.Nickname.Trim() : f.Uid > 0 ? f.Uid.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>A group id from a plain number or one prefixed once by "group:" or "chat:" (any case); 0 for anything else.</summary>
    public static long ParseConversationGroupId(string? id)
    {
        string text = id ?? "";
        string? prefix = new[] { "group:", "chat:" }.FirstOrDefault(p => text.StartsWith(p, StringComparison.OrdinalIgnoreCase));
        // One prefix is cut at most: "Group:12" gives 12, while "group:chat:12" still holds
        // letters afterwards and gives 0.
        if (prefix != null) text = text[prefix.Length..];
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) && value > 0 ? value : 0;
    }

    void HandleConversationSelected(string id)
    {
        long group = ParseConversationGroupId(id);
        if (group <= 0) return;
        // Opened without a reload because SetGroupId does the loading; passing true would load the
        // earlier group first.
        OpenChatUI(false);
        SetGroupId(group, true);
    }

    /// <summary>
    /// Reached from the client's event and from the friend list's own. The status is shown even
    /// without a valid group, but switching to the group needs a positive id.
    /// </summary>
    void OnGroupCreated(GroupInfo? group)
    {
        SetStatus("创建群完成");
        if (group is not { Id: > 0 }) return;
        friendMessagePanel?.createGroupPanel?.Hide();
        OpenChatUI(false);
        SetGroupId(group.Id, true);
    }
}
