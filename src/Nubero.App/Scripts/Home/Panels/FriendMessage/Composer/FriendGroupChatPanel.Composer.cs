using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The composer's members the frame uses: the panel root, binding scene objects by name, the code-built
/// layout, the addresses and token of requests, the voice-or-keyboard mode of the home input bar, and the
/// draft input. Writing and sending messages build on these.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public InputField? messageInput;
    public RectTransform? mentionPickerContent;
    bool leftIconVoiceInputMode;
    Coroutine? entrySuggestionCoroutine;

    public bool IsVoiceInputMode => leftIconVoiceInputMode;

    static readonly string[] BackNames = ["BackButton", "Back", "ReturnButton"];
    // The screen's own names first, then those other layouts of it use.
    static readonly string[] SettingsNames = ["SettingsButton", "SettingButton", "SettingBtn", "GroupSettingButton", "GroupSettingBtn", "MoreButton"];
    static readonly string[] ScrollNames = ["MessageScroll", "MessageScrollView", "ChatScroll", "ScrollView", "Scroll Rect"];
    static readonly string[] TitleNames = ["TitleText", "Title", "DM_Name_Text", "ChatNameText"];
    static readonly string[] GroupTitleNames = ["GroupTitleText", "GroupTitle", "GroupChatName"];
    static readonly string[] MemberRowNames = ["MemberAvatarRow", "MemberRow", "MemberAvatarContainer", "MenmberAvatarContainer", "MemberAvatars", "AvatarContainer", "AvatarContent"];
    static readonly string[] TipsNames = ["Tips_Bottom", "TipsBottom", "BottomTipsText", "TipsText"];
    static readonly string[] InputNames = ["MessageInput", "InputField"];
    static readonly string[] MentionNames = ["MentionPickerContent", "MentionContent"];

    /// <summary>The settings button of the header.</summary>
    public Button? settingButton { get => settingsButton; set => settingsButton = value; }

    /// <summary>The plain title (direct and companion chats).</summary>
    public RichText? titleNameText { get => titleText; set => titleText = value; }

    /// <summary>The group chat's title.</summary>
    public RichText? groupTitleNameText { get => groupTitleText; set => groupTitleText = value; }

    /// <summary>The member avatar row of the header.</summary>
    public GameObject? memberAvatarContainer { get => memberAvatarRow; set => memberAvatarRow = value; }

    /// <summary>Binds and builds the screen's scene objects; safe to call again.</summary>
    public void AutoBind()
    {
        EnsureRoot();
        AutoBindExistingReferences();
        BuildDefaultLayoutIfNeeded();
        AutoBindExistingReferences();
        BindInputBar();
        EnsureAndroidNativeInputProxy();
        EnsureVoiceInputComponents();
        ConfigureRecentPhotoScrollBehavior();
        if (!isAttachmentPanelOpen) SetAttachmentPanelVisualState(false);
        RefreshSelectedPhotoRowState();
        EnsureKeyboardAdaptation();
        ConfigureInputAreaLayout();
        RegisterChatKeyboardOffsetProvider();
    }

    /// <summary>Hands the open group's members to the client, which seeds its mentions with them.</summary>
    void SyncClientMentionSeed(bool requireOnline, string source)
    {
        if (client == null)
        {
            Debug.Log(Tag + "Mention seed skipped: client is null source=" + source);
            return;
        }
        client.SetKnownGroupMembers(knownGroupMembers, requireOnline, source);
    }

    /// <summary>The message field is edited through the native text box where there is one: its proxy sits on the field.</summary>
    void EnsureAndroidNativeInputProxy()
    {
        if (messageInput == null) return;
        var proxy = messageInput.GetComponent<AndroidNativeInputProxy>() ?? messageInput.gameObject.AddComponent<AndroidNativeInputProxy>();
        proxy.Bind(messageInput);
    }

    /// <summary>The component's own object is the panel root when none is set.</summary>
    void EnsureRoot()
    {
        if (panelRoot == null) panelRoot = gameObject;
    }

    void AutoBindExistingReferences()
    {
        var root = panelRoot != null ? panelRoot.transform : transform;
        backButton ??= FindButtonByNames(root, BackNames);
        settingsButton ??= FindButtonByNames(root, SettingsNames);
        messageScroll ??= FindChildByNames(root, ScrollNames)?.GetComponent<ScrollRect>();
        if (messageScroll != null) messageContent ??= messageScroll.content;
        titleText ??= FindChildByNames(root, TitleNames) is { } t && !t.name.Contains("Group", StringComparison.OrdinalIgnoreCase) ? t.GetComponent<RichText>() : null;
        groupTitleText ??= FindChildByNames(root, GroupTitleNames)?.GetComponent<RichText>();
        memberAvatarRow ??= FindChildByNames(root, MemberRowNames)?.gameObject;
        if (memberAvatarRow != null) memberAvatarPrefab ??= FindChildByNames(memberAvatarRow.transform, "MemberAvatarItem", "MemberAvatar", "AvatarItem")?.gameObject;
        bottomTipsText ??= FindChildByNames(root, TipsNames)?.GetComponent<RichText>();
        messageInput ??= FindChildByNames(root, InputNames)?.GetComponent<InputField>();
        mentionPickerContent ??= FindChildByNames(root, MentionNames) as RectTransform;
        BindSuggestionArea(root);
        BindMentionPicker(root);
        AutoBindPhotoReferences(root);
        messageItemPrefab ??= Resources.Load<GameObject>(FriendGroupChatTemplates.MessageItemPath);
        userMessageItemPrefab ??= Resources.Load<GameObject>(FriendGroupChatTemplates.UserMessageItemPath);
        messageTimeItemPrefab ??= Resources.Load<GameObject>(FriendGroupChatTemplates.MessageTimeItemPath);
    }

    /// <summary>Builds the header, back button and message scroll view when the scene has none.</summary>
    void BuildDefaultLayoutIfNeeded()
    {
        if (messageScroll != null && backButton != null) return;
        var root = (panelRoot != null ? panelRoot.transform : transform) as RectTransform;
        if (root == null) return;
        FriendGroupChatTemplates.BuildScreenParts(root);
    }

    /// <summary>For each name in turn, a depth-first search for a child whose name equals or contains it (any case).</summary>
    public static Transform? FindChildByNames(Transform? root, params string[] names)
    {
        if (root == null) return null;
        foreach (var name in names)
        {
            var found = FindDepthFirst(root, name);
            if (found != null) return found;
        }
        return null;
    }

    static Transform? FindDepthFirst(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name.Contains(name, StringComparison.OrdinalIgnoreCase)) return child;
            var deeper = FindDepthFirst(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public static Button? FindButtonByNames(Transform? root, params string[] names)
    {
        if (root == null) return null;
        foreach (var b in root.GetComponentsInChildren<Button>(true))
            foreach (var n in names)
                if (b.gameObject.name.Contains(n, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    /// <summary>The screen's base URL, else the chat base URL, else the base URL; trimmed, no trailing "/".</summary>
    public string ResolveBackendBaseUrl()
    {
        string url = (baseUrl ?? "").Trim();
        if (url.Length == 0) url = (HttpConfig.ChatBaseUrl ?? "").Trim();
        if (url.Length == 0) url = (HttpConfig.BaseUrl ?? "").Trim();
        return url.TrimEnd('/');
    }

    public string ResolveBackendToken()
    {
        string t = (token ?? "").Trim();
        if (t.Length > 0) return t;
        return BackendCall.Token.Trim();
    }

    /// <summary>The first key whose stored text is a 64-bit integer above 0; else 0.</summary>
    public static long GetPlayerPrefsLong(params string[] keys)
    {
        foreach (var key in keys)
        {
            string text = PlayerPrefs.HasKey(key) ? ReadPref(key) : "";
            if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v > 0) return v;
        }
        return 0;
    }

    static string ReadPref(string key)
    {
        string s = PlayerPrefs.GetString(key, "");
        if (s.Length > 0) return s;
        int i = PlayerPrefs.GetInt(key, 0);
        return i != 0 ? i.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The home input bar's mode: voice or keyboard.</summary>
    public void NotifyInputTypeChanged(bool isVoiceInput)
    {
        leftIconVoiceInputMode = isVoiceInput;
        CancelEntrySuggestionDelay();
        if (isVoiceInput)
        {
            Debug.Log("[SuggestionsRow] leftIcon switched to voice input: hide row");
            HideSuggestionRowsForUserInteraction();
            return;
        }
        bool blank = string.IsNullOrWhiteSpace(messageInput?.text);
        Debug.Log("[SuggestionsRow] leftIcon switched to keyboard input: inputEmpty=" + blank);
        HideSuggestionRowsForUserInteraction();
        if (blank) TryRestoreSuggestionsAfterInputCancelled();
    }

    public void SendRecognizedVoiceTextToChat(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning(Tag + "Voice ASR chat send skipped: text is empty.");
            return;
        }
        string trimmed = text.Trim();
        // What was said stays out of the log: only its length.
        Debug.Log(string.Format(CultureInfo.InvariantCulture, Tag + "Voice ASR chat send mode={0} groupId={1} client={2} textLength={3}",
            mode, currentGroupId, client != null ? "ready" : "null", trimmed.Length));
        TrySendText(trimmed);
    }

    /// <summary>The same as <see cref="SendRecognizedVoiceTextToChat"/>.</summary>
    public void SendRecognizedVoiceTextToGroup(string text) => SendRecognizedVoiceTextToChat(text);

    void ClearDraftInput()
    {
        if (messageInput == null) return;
        ClearMentionPicker(false);
        ClearSelectedMentionState();
        ClearInputSelectionSnapshot();
        messageInput.text = "";
        messageInput.DeactivateInputField();
        messageInput.ReleaseSelection();
        var es = EventSystem.current;
        if (es != null && !es.alreadySelecting && es.currentSelectedGameObject == messageInput.gameObject) es.SetSelectedGameObject(null);
        messageInput.GetComponent<KeyboardRtxInputFieldListener>()?.ForceDismissKeyboard();
        lastKeyboardCoverHeight = -1f;
        isInputExpanded = false;
        ConfigureInputAreaLayout();
        RestoreMessageAreaLayout();
    }

}
