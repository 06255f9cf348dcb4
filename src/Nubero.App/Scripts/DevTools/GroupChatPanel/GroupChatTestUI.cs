/*
 * Runs the panel's life cycle around one replaceable GroupChatClient. EnsureInitialized does the
 * setup once: it finds controls, loads the saved configuration, builds the client, hooks the
 * buttons and requests the test unlocks, in that order because the later steps read what the
 * earlier ones fill. After that, clicks call the client, and its events come back to RenderGroups,
 * OnMessage, SetStatus and AppendLog. SaveConfig stores the fields and replaces the client, since
 * a client gets its address and token only when it is built. EnterGroup hands a chosen group over
 * to the real chat screen.
 */
using System.Collections;
using System.Globalization;
using Chat;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The group chat developer panel of the home scene: drives one social
/// client by hand (profile, groups, history, the live stream, sending, read marks, friends, unlocks) and writes what
/// it reports to a log and a status line. Its three preferences are overrides that other screens read. Saving
/// repoints the whole app at the saved address. Tokens never reach its log.
/// </summary>
public partial class GroupChatTestUI : MonoBehaviour
{
    public const string BaseUrlKey = "group_chat_test_base_url";
    public const string TokenKey = "zidqr_xsnn_rlmz_gtvwz";
    public const string GroupIdKey = "group_chat_test_group_id";
    /// <summary>
    /// Fills a blank AI ids field and also stands in for it in AutoUnlockTestCharacters;
    /// ToLongArray turns it into the ids 1 and 2.
    /// </summary>
    public const string DefaultAiCharacterIds = "1,2";
    const string LogPrefix = "[GroupChatTestUI] ";

    /// <summary>Used when the base URL field is blank; the template sets the app's own address.</summary>
    public string defaultBaseUrl = "";
    /// <summary>
    /// Handed to a client when it is built, so a change takes effect at the next RebuildClient, for
    /// example through SaveConfig.
    /// </summary>
    public int requestTimeoutSeconds = 20;
    public bool autoUnlockTestCharacters = true;
    public bool showFloatingToggle;

    public GameObject? panelRoot;
    public GameObject? floatingToggle;
    public ChatUI? chatUI;
    public RectTransform? groupListContent;
    public GroupChatListItemUI? rowTemplate;

    public InputField? baseUrlInput, tokenInput, groupIdInput, messageInput, friendUidInput, friendGreetingInput,
        friendRequestIdInput, friendRequestStatusInput, groupNameInput, characterIdsInput, friendUidsInput;
    public RichText? statusText, uidText, logText;
    public ScrollRect? logScroll;

    public Button? closeButton, saveButton, loadProfileButton, listGroupsButton, createGroupButton, loadHistoryButton,
        connectButton, disconnectButton, markReadButton, sendButton, clearLogButton, searchFriendButton, requestFriendButton,
        listReceivedFriendRequestsButton, listSentFriendRequestsButton, listFriendsButton, acceptFriendRequestButton,
        rejectFriendRequestButton, copyUidButton, unlockCharacter1Button, unlockCharacter2Button;

    /// <summary>
    /// Null before initialization and after OnDestroy, and replaced by RebuildClient, so read it at
    /// the moment of use and don't keep a reference to it.
    /// </summary>
    GroupChatClient? _client;
    bool _isInitialized;
    /// <summary>
    /// Set once the unlocks have been requested and not reset, so later saves don't request them
    /// again.
    /// </summary>
    bool _autoUnlockRequested;
    /// <summary>
    /// The highest id among the messages logged since the last ClearLog; MarkRead sends it.
    /// </summary>
    long _latestMessageId;
    List<ChatMessage> _messages = new();

    public GroupChatClient? Client => _client;
    public bool IsInitialized => _isInitialized;
    public long LatestMessageId => _latestMessageId;
    public bool IsVisible => panelRoot != null && panelRoot.activeSelf;

    protected override void Start()
    {
        // Passes the panel's present state, so setup leaves a shown panel shown and a hidden one
        // hidden.
        EnsureInitialized(panelRoot != null && panelRoot.activeSelf);
        if (floatingToggle != null) floatingToggle.SetActive(showFloatingToggle);
    }

    protected override void OnDestroy()
    {
        _client?.Dispose();
        // Cleared so that a click or delayed list request arriving later finds null and does
        // nothing.
        _client = null;
    }

    // ---- showing ----

    public void TogglePanel()
    {
        // Setup with false leaves the panel hidden, so the flip below makes a first call end with
        // the panel open.
        if (!_isInitialized) EnsureInitialized(false);
        if (panelRoot == null) return;
        panelRoot.SetActive(!panelRoot.activeSelf);
        if (panelRoot.activeSelf && _client != null) _client.ListGroups();
    }

    public void SetVisible(bool visible) => EnsureInitialized(visible);

    public void SetFloatingToggleEnabled(bool enabled)
    {
        showFloatingToggle = enabled;
        if (floatingToggle != null) floatingToggle.SetActive(enabled);
    }

    /// <summary>
    /// Unlike SetVisible(false), this leaves an already initialized panel as it is, so an open one
    /// stays open.
    /// </summary>
    public void EnsureInitializedHidden()
    {
        if (!_isInitialized) EnsureInitialized(false);
    }

    /// <summary>
    /// The caller's flag decides here; the panel's own active state isn't checked.
    /// </summary>
    public void RefreshGroupsIfVisible(bool visible)
    {
        if (visible && _client != null) _client.ListGroups();
    }

    void EnsureInitialized(bool visible)
    {
        if (_isInitialized)
        {
            Show(visible);
            return;
        }
        if (panelRoot == null)
        {
            Debug.LogWarning("[GroupChatTestUI] panelRoot 未绑定。请在场景里的 GroupChatTestUI 上绑定调试面板根节点。");
            // _isInitialized stays false, so a later call tries again once panelRoot has been
            // bound.
            return;
        }
        UIStyle.EnsureEventSystem();
        // Comes first because LoadConfig writes into these fields and HookButtons needs the
        // buttons.
        FindUnboundControls(panelRoot.transform);
        if (uidText == null) Debug.LogWarning("[GroupChatTestUI] uidText 未绑定，无法显示 UID。");
        LoadConfig();
        // Needs LoadConfig to have run, as the address and token are read back from the input
        // fields.
        RebuildClient();
        HookButtons();
        AutoUnlockTestCharacters();
        _isInitialized = true;
        Show(visible);
    }

    void Show(bool visible)
    {
        if (panelRoot == null) return;
        panelRoot.SetActive(visible);
        if (visible) _client?.ListGroups();
    }

    /// <summary>
    /// Unbound buttons enter the table as null and are passed on like that. The actions are this
    /// component's methods, which look up _client on each click, so replacing the client needs no
    /// new hooks. The floating toggle isn't in the table; the template attaches its handler.
    /// </summary>
    void HookButtons()
    {
        (Button? button, Action action)[] hooks =
        {
            (closeButton, TogglePanel), (saveButton, SaveConfig), (loadProfileButton, LoadProfile), (listGroupsButton, ListGroups),
            (createGroupButton, CreateGroup), (loadHistoryButton, LoadHistory), (connectButton, ConnectEvents),
            (disconnectButton, DisconnectEvents), (markReadButton, MarkRead), (sendButton, SendMessage), (clearLogButton, ClearLog),
            (searchFriendButton, SearchFriend), (requestFriendButton, RequestFriend),
            (listReceivedFriendRequestsButton, ListReceivedFriendRequests), (listSentFriendRequestsButton, ListSentFriendRequests),
            (listFriendsButton, ListFriends), (acceptFriendRequestButton, AcceptFriendRequest), (rejectFriendRequestButton, RejectFriendRequest),
            (copyUidButton, CopyUid), (unlockCharacter1Button, UnlockCharacter1), (unlockCharacter2Button, UnlockCharacter2),
        };
        foreach (var (button, action) in hooks) ButtonBinding.Rehook(button, action);
    }

    // ---- configuration ----

    void LoadConfig()
    {
        string appUrl = HttpConfig.BaseUrl;
        // The order is the saved override, then the app's current address, then defaultBaseUrl
        // when the app has none.
        if (baseUrlInput != null) baseUrlInput.text = PlayerPrefs.GetString(BaseUrlKey, string.IsNullOrEmpty(appUrl) ? defaultBaseUrl : appUrl);
        // Without a saved override the field shows the login token.
        if (tokenInput != null) tokenInput.text = PlayerPrefs.GetString(TokenKey, PlayerPrefs.GetString("token", ""));
        if (groupIdInput != null) groupIdInput.text = PlayerPrefs.GetString(GroupIdKey, "1");
        ShowUid(UserSessionStorage.GetUid(), PlayerPrefs.GetString("nickname", ""));
    }

    /// <summary>
    /// An id below 1 reads "未获取"; 10004 with no nickname reads "10004", and with nickname "Test" it
    /// reads "10004  Test".
    /// </summary>
    void ShowUid(long uid, string? nickname)
    {
        if (uidText == null) return;
        uidText.text = uid < 1 ? "未获取" : string.IsNullOrEmpty(nickname) ? uid.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}  {1}", uid, nickname);
    }

    /// <summary>The base URL field trimmed, or the default when blank, without trailing "/".</summary>
    public string CleanBaseUrl()
    {
        var text = (baseUrlInput?.text ?? "").Trim();
        if (text.Length == 0) text = defaultBaseUrl ?? "";
        // Trimming comes last, so the default address loses its trailing slashes too.
        return text.TrimEnd('/');
    }

    /// <summary>The token field trimmed, or the login token when it is empty.</summary>
    public string GetAuthToken()
    {
        // Reads the field live, so AppendLog and SetStatus also redact a token that has been typed
        // but not saved.
        var text = (tokenInput?.text ?? "").Trim();
        return text.Length > 0 ? text : PlayerPrefs.GetString("token", "");
    }

    void RebuildClient()
    {
        _client?.Dispose();
        // The strings are fixed at this point; later edits to the fields don't reach this client.
        var client = new GroupChatClient(CleanBaseUrl(), GetAuthToken()) { RequestTimeoutSeconds = requestTimeoutSeconds };
        client.OnStatusChanged += SetStatus;
        client.OnError += AppendLog;
        client.OnLog += AppendLog;
        client.OnProfileLoaded += p => ShowUid(p.Uid, p.Nickname);
        client.OnGroupsLoaded += RenderGroups;
        client.OnHistoryLoaded += OnHistoryLoaded;
        client.OnMessageReceived += OnMessageReceived;
        // Each delta becomes a log entry of its own; the pieces aren't joined into one message.
        client.OnMessageDelta += (name, delta) => AppendLog(name + ": " + delta);
        client.OnTypingChanged += (name, typing) => SetStatus(typing ? name + " 正在输入..." : "输入结束");
        _client = client;
    }

    public void SaveConfig()
    {
        // The resolved address is what gets stored, so saving a blank field stores the default.
        string url = CleanBaseUrl();
        PlayerPrefs.SetString(BaseUrlKey, url);
        // Stores the field itself, not the login token it may fall back to. A blank field is
        // stored as "", and GetAuthToken then goes on following the login token.
        PlayerPrefs.SetString(TokenKey, (tokenInput?.text ?? "").Trim());
        PlayerPrefs.SetString(GroupIdKey, (groupIdInput?.text ?? "").Trim());
        PlayerPrefs.Save();
        // These are static settings shared beyond this panel, so saving here changes the address
        // for other code that reads them.
        HttpConfig.BaseUrl = url;
        HttpConfig.ChatBaseUrl = url;
        RebuildClient();
        // Gives the unlocks another try when setup skipped them for lack of a token.
        AutoUnlockTestCharacters();
        AppendLog("配置已保存");
    }

    void AutoUnlockTestCharacters()
    {
        if (_autoUnlockRequested || !autoUnlockTestCharacters) return;
        if (string.IsNullOrWhiteSpace(GetAuthToken()))
        {
            AppendLog("测试版自动解锁跳过：Token 为空");
            // Returns without setting the flag, so saving a token later can still trigger the
            // unlocks.
            return;
        }
        var idsText = (characterIdsInput?.text ?? "").Trim();
        if (idsText.Length == 0) idsText = DefaultAiCharacterIds;
        var ids = ToLongArray(idsText);
        // Text without a single number, such as "a,b", ends here and also leaves the flag unset.
        if (ids.Count == 0) return;
        _autoUnlockRequested = true;
        foreach (var id in ids) _client?.UnlockCharacter(id);
        AppendLog("测试版自动解锁角色：" + idsText);
    }

    /// <summary>Comma-separated ids; pieces that are no number are skipped.</summary>
    public static List<long> ToLongArray(string? text)
    {
        var list = new List<long>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        // "1, x,,3" gives 1 and 3. Duplicates, zero and negative numbers are kept, and a number
        // too big for long is skipped.
        foreach (var piece in text.Split(','))
            if (long.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)) list.Add(id);
        return list;
    }

    public static string GroupName(GroupInfo? group) => group == null || string.IsNullOrEmpty(group.Name) ? "未命名群聊" : group.Name;

    // ---- log and status ----

    void AppendLog(string? text)
    {
        // Redaction covers the panel's token and the app's own, and comes before both outputs, the
        // log label and the console.
        var safe = SecretRedaction.Redact(text, GetAuthToken(), HttpConfig.Token);
        if (logText != null)
        {
            logText.text = logText.text.Length == 0 ? safe : logText.text + "\n\n" + safe;
            if (logScroll != null && logScroll.content != null)
            {
                // The content must have its new height before the scroll, or position 0 would be
                // the bottom of the old text.
                LayoutRebuilder.ForceRebuildLayoutImmediate(logScroll.content);
                logScroll.verticalNormalizedPosition = 0f;
            }
        }
        Debug.Log(LogPrefix + safe);
    }

    /// <summary>
    /// Replaces the status line and writes to the console, but adds nothing to the panel's log.
    /// </summary>
    void SetStatus(string? text)
    {
        var safe = SecretRedaction.Redact(text, GetAuthToken(), HttpConfig.Token);
        if (statusText != null) statusText.text = safe;
        Debug.Log(LogPrefix + safe);
    }

    public void ClearLog()
    {
        if (logText != null) logText.text = "";
        _messages = new List<ChatMessage>();
        // Starts the highest id over, so MarkRead sends 0 until another message is logged.
        _latestMessageId = 0;
        if (logScroll != null) logScroll.verticalNormalizedPosition = 1f;
    }

    public string LogText => logText?.text ?? "";

    // ---- groups and messages ----

    void RenderGroups(List<GroupInfo>? groups)
    {
        if (groupListContent == null) Debug.LogWarning("[GroupChatTestUI] groupListContent 未绑定，无法显示群列表 UI。");
        else
        {
            // Clears all children, so nothing but group rows may live in this container. Counting
            // down keeps the indexes valid even if a child leaves the list at once.
            for (int i = groupListContent.childCount - 1; i >= 0; i--) Destroy(groupListContent.GetChild(i).gameObject);
            if (groups is { Count: > 0 })
            {
                if (rowTemplate == null) Debug.LogWarning("[GroupChatTestUI] 群列表行模板未绑定，无法显示群列表 UI。");
                else
                    foreach (var g in groups)
                        Instantiate(rowTemplate.gameObject, groupListContent).GetComponent<GroupChatListItemUI>()!.Configure(g, EnterGroup);
            }
            // The list fits its rows while the column around it is laid out, after the column placed what follows:
            // both are laid out again at once so the sections below move under the new rows.
            LayoutRebuilder.ForceRebuildLayoutImmediate(groupListContent);
            if (groupListContent.parent is RectTransform column) LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        }
        // The text listing doesn't depend on the container or the row template, so groups are
        // logged even when no rows can be drawn.
        if (groups == null || groups.Count == 0)
        {
            AppendLog("群列表为空");
            return;
        }
        AppendLog("群列表\n" + string.Join("\n", groups.Select(g => string.Format(CultureInfo.InvariantCulture, "GroupId={0}  群名={1}", g.Id, GroupName(g)))));
    }

    public void EnterGroup(long groupId)
    {
        if (groupId < 1) return;
        var idText = groupId.ToString(CultureInfo.InvariantCulture);
        // The id buttons read this field, so history, events, read marks and sending now go to the
        // entered group.
        if (groupIdInput != null) groupIdInput.text = idText;
        // Saved at once, without SaveConfig, and the address and token preferences stay untouched.
        PlayerPrefs.SetString(GroupIdKey, idText);
        PlayerPrefs.Save();
        AppendLog("进入群聊：" + idText);
        // The search includes inactive objects, because the chat screen may be closed; the result
        // is kept for the next call.
        if (chatUI == null) chatUI = FindObjectsOfType<ChatUI>(true).FirstOrDefault();
        if (chatUI == null)
        {
            Debug.LogWarning("[GroupChatTestUI] chatUI 未绑定，已只更新调试面板 GroupId。");
            return;
        }
        chatUI.gameObject.SetActive(true);
        chatUI.OpenChatUI(false);
        chatUI.SetGroupId(groupId, true);
        // The panel is hidden only once a chat screen has been opened; without one it stays in
        // view.
        if (panelRoot != null) panelRoot.SetActive(false);
    }

    void OnHistoryLoaded(List<ChatMessage> page)
    {
        // A null page counts as empty. The page replaces the previous one, and its messages are
        // logged in the order they were delivered.
        _messages = page ?? new List<ChatMessage>();
        foreach (var m in _messages) OnMessage(m);
    }

    void OnMessageReceived(ChatMessage message) => OnMessage(message);

    void OnMessage(ChatMessage m)
    {
        // Takes the maximum, so order doesn't matter: ids 7, 5, 6 leave 7.
        if (m.Id > _latestMessageId) _latestMessageId = m.Id;
        AppendLog(string.Format(CultureInfo.InvariantCulture, "{0} #{1}\n{2}", m.SenderName, m.Id, m.Content));
    }
}
