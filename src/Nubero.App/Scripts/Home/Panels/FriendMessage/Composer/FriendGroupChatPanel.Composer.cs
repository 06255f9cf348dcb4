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

    static readonly string[] BackNames = ["BackBtn", "BackButton", "CloseBtn", "CloseButton", "ReturnBtn", "ReturnButton"];
    static readonly string[] SettingsNames = ["SettingButton", "SettingBtn", "GroupSettingButton", "GroupSettingBtn"];
    static readonly string[] ScrollNames = ["MessageScroll", "ChatScroll", "ScrollView", "Scroll Rect"];
    static readonly string[] ContentNames = ["MessageContent", "Content", "ChatContent"];
    static readonly string[] TitleNames = ["DM_Name_Text", "DM_Name_Text (Rtx)", "TitleNameText", "NameText", "ChatNameText", "GroupNameText"];
    static readonly string[] GroupTitleNames = ["GroupChatName"];
    static readonly string[] MemberRowNames = ["MemberAvatarContainer", "MenmberAvatarContainer", "MemberAvatars", "AvatarContainer", "AvatarContent"];
    static readonly string[] TipsNames = ["Tips_Bottom", "TipsBottom"];
    static readonly string[] InputNames = ["MessageInput", "InputField", "ChatInput", "Input"];

    /// <summary>The settings button of the header.</summary>
    public Button? settingButton { get => settingsButton; set => settingsButton = value; }

    /// <summary>The plain title (direct and companion chats).</summary>
    public RichText? titleNameText { get => titleText; set => titleText = value; }

    /// <summary>The group chat's title.</summary>
    public RichText? groupTitleNameText { get => groupTitleText; set => groupTitleText = value; }

    /// <summary>Binds and builds the screen's scene objects; safe to call again.</summary>
    public void AutoBind()
    {
        EnsureRoot();
        AutoBindExistingReferences();
        BuildDefaultLayoutIfNeeded();
        AutoBindExistingReferences();
        EnsureAndroidNativeInputProxy();
        EnsureVoiceInputComponents();
        ConfigureRecentPhotoScrollBehavior();
        if (!isAttachmentPanelOpen) SetAttachmentPanelVisualState(false);
        RefreshSelectedPhotoRowState();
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

    /// <summary>The panel root (the component's own object when none is set) fills the screen over an opaque background.</summary>
    void EnsureRoot()
    {
        if (panelRoot == null) panelRoot = gameObject;
        if (panelRoot.transform is RectTransform rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        var background = panelRoot.GetComponent<Image>() ?? panelRoot.AddComponent<Image>();
        background.color = new Color(255f / 255f, 253f / 255f, 248f / 255f, 1f);
    }

    void AutoBindExistingReferences()
    {
        var root = panelRoot != null ? panelRoot.transform : transform;
        backButton ??= FindButtonByNames(root, BackNames);
        settingsButton ??= FindButtonByNames(root, SettingsNames);
        groupSettingPanel ??= FindComponentByNames<GroupSettingPanel>(root, "GroupSettingPanel");
        sendButton ??= FindButtonByNames(root, SendButtonNames);
        messageInput ??= FindComponentByNames<InputField>(root, InputNames) ?? root.GetComponentsInChildren<InputField>(true).FirstOrDefault();
        messageRootLayoutGroup ??= FindComponentByNames<VerticalLayoutGroup>(root, "MessageRoot", "MessagesRoot", "ChatMessageRoot")
            ?? (messageScroll != null && messageScroll.transform.parent != null ? messageScroll.transform.parent.GetComponent<VerticalLayoutGroup>() : null);
        messageScroll ??= FindComponentByNames<ScrollRect>(root, ScrollNames) ?? root.GetComponentsInChildren<ScrollRect>(true).FirstOrDefault();
        if (messageScroll != null && messageScroll.content != null) messageContent ??= messageScroll.content;
        messageContent ??= FindChildByNames(root, ContentNames) as RectTransform;
        memberAvatarContainer ??= FindChildByNames(root, MemberRowNames)?.gameObject;
        groupTitleText ??= FindTextByNames(root, GroupTitleNames);
        titleText ??= FindTextByNames(root, TitleNames);
        var tipsRoot = inputBackgroundRect != null ? inputBackgroundRect : ResolveInputBackgroundRect();
        tipsBottom ??= (FindChildByNames(tipsRoot, TipsNames) ?? FindChildByNames(root, TipsNames))?.gameObject;
        BindSuggestionArea(root);
        AutoBindPhotoReferences(root);
        messageItemPrefab ??= Resources.Load<GameObject>(FriendGroupChatTemplates.MessageItemPath);
        userMessageItemPrefab ??= Resources.Load<GameObject>(FriendGroupChatTemplates.UserMessageItemPath);
        messageTimeItemPrefab ??= Resources.Load<GameObject>(FriendGroupChatTemplates.MessageTimeItemPath);
    }

    /// <summary>Neither blank, and <paramref name="actual"/> equals or contains <paramref name="expected"/>, ignoring case.</summary>
    public static bool NameMatches(string? actual, string? expected)
        => !string.IsNullOrWhiteSpace(actual) && !string.IsNullOrWhiteSpace(expected) && actual.Contains(expected, StringComparison.OrdinalIgnoreCase);

    /// <summary>For each name in turn, a depth-first search for a child whose name matches it: the first name wins.</summary>
    public static Transform? FindChildByNames(Transform? root, params string[] names)
    {
        if (root == null) return null;
        foreach (var name in names)
        {
            var found = FindChildByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Depth first in child order: a matching child, else its subtree; the root itself is not tested.</summary>
    public static Transform? FindChildByName(Transform? root, string? name)
    {
        if (root == null || string.IsNullOrWhiteSpace(name)) return null;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (NameMatches(child.name, name)) return child;
            var deeper = FindChildByName(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>The found child's own component of that kind, else the first one under it (inactive included).</summary>
    public static T? FindComponentByNames<T>(Transform? root, params string[] names) where T : Component
    {
        var child = FindChildByNames(root, names);
        if (child == null) return null;
        return child.GetComponent<T>() ?? child.GetComponentsInChildren<T>(true).FirstOrDefault();
    }

    static RichText? FindTextByNames(Transform? root, params string[] names) => FindComponentByNames<RichText>(root, names);

    /// <summary>Every button under the root (the root included) in hierarchy order: the first whose name matches any name.</summary>
    public static Button? FindButtonByNames(Transform? root, params string[] names)
    {
        if (root == null) return null;
        foreach (var b in root.GetComponentsInChildren<Button>(true))
            foreach (var n in names)
                if (NameMatches(b.gameObject.name, n)) return b;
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
        try { return (PlayerPrefs.GetString("token", "") ?? "").Trim(); }
        catch (Exception) { return ""; }
    }

    /// <summary>The first key whose stored text is a 64-bit integer above 0; else 0.</summary>
    public static long GetPlayerPrefsLong(params string[] keys)
    {
        foreach (var key in keys)
        {
            string text = PlayerPrefs.GetString(key, "");
            if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v > 0) return v;
        }
        return 0;
    }

    /// <summary>The home input bar's mode: voice or keyboard.</summary>
    public void NotifyInputTypeChanged(bool isVoiceInput)
    {
        leftIconVoiceInputMode = isVoiceInput;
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
        Debug.Log(string.Format(CultureInfo.InvariantCulture, Tag + "Voice ASR chat send mode={0} groupId={1} client={2} text={3}",
            mode, currentGroupId, client != null ? "ready" : "null", trimmed));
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
        if (es != null) es.SetSelectedGameObject(null);
        messageInput.GetComponent<KeyboardRtxInputFieldListener>()?.ForceDismissKeyboard();
        suggestionsSuppressedByUserInput = false;
        lastKeyboardCoverHeight = -1f;
        isInputExpanded = false;
        ConfigureInputAreaLayout();
        RestoreMessageAreaLayout();
    }

}
