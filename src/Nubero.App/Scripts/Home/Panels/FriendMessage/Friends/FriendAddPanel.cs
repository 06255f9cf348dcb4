/*
 * Runs the add-friend screen from finding its widgets to sending a request. Show binds, captures
 * the resting look, activates and animates the panel, then refreshes the content and loads the
 * requests; Hide animates out and deactivates at the end. SearchFriend asks the client,
 * HandleSearchResult fills the result row and its button, and a click on that button sends a
 * request that ends in HandleFriendRequestSent or HandleClientError. EnsureBackendClient supplies
 * the client and replaces it when address or token changed. hasSearchResult drives the result row
 * and the layout below it, and pendingFriendRequestUid marks a send in flight.
 */
using System.Globalization;
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The add-friend screen stacked on the conversation list: search a user by UID, send a request with the
/// greeting, and below it the received requests (see the requests part). It owns its social client; every backend
/// answer comes through that client's events on the main thread. Without a backend client it only raises request
/// events for an outside driver.
/// </summary>
public partial class FriendAddPanel : MonoBehaviour
{
    public const string BaseUrlKey = "group_chat_test_base_url";
    public const string TokenKey = FriendMessagePanel.TokenKey;
    public const string SentTip = "发送申请成功";
    public const string AlreadyFriendsLabel = "已是好友";
    public const string CannotAddTip = "当前状态不可添加";

    public class UidEvent : UIEvent<string> { }
    public class RequestIdEvent : UIEvent<long> { }

    public GameObject? panelRoot;
    public bool hideOnAwake = true;
    public Button? closeButton;
    public GameObject? addFriendContent;
    public FriendAddResultItemView? addResultItem;
    public FriendRequestItemView[] friendRequestItems = [];
    public GameObject? noRequestRoot;
    public RectTransform? friendRequestTitleRoot;
    public RectTransform? friendsMessageScrollRoot;
    /// <summary>
    /// Room made for the result row: the request title moves down by this much and the list below
    /// gives up this much height, see ApplySectionOffset.
    /// </summary>
    public float searchResultSectionOffset = 165f;
    public GameObject? searchRoot;
    public InputField? uidInput;
    public Button? searchButton;
    /// <summary>
    /// When off, the panel makes no client and hands searches, sends, accepts and rejects to the
    /// listeners of the events below.
    /// </summary>
    public bool useBackendClient = true;
    /// <summary>Last fallback of the base URL; blank means the app's configured public address.</summary>
    public string defaultBaseUrl = "";
    public int requestTimeoutSeconds = 20;
    public string friendRequestStatus = "PENDING";
    public string defaultGreeting = GroupChatClient.DefaultFriendGreeting;
    public bool playOpenAnimation = true;
    public float openAnimationDuration = 0.3f;
    public Ease openAnimationEase = Ease.OutCubic;
    public float openAnimationHiddenScale = 0.92f;
    public UidEvent onSearchFriend = new();
    public UidEvent onRequestFriend = new();
    public RequestIdEvent onAcceptFriendRequest = new();
    public RequestIdEvent onRejectFriendRequest = new();
    public UIEvent onFriendRequestsShown = new();
    public UIEvent onClosed = new();

    /// <summary>
    /// True just while Show activates the root. That activation can run Awake at once, and without
    /// the flag hideOnAwake would hide the panel that is being shown.
    /// </summary>
    bool showingFromCode;
    bool hasSearchResult;
    /// <summary>
    /// Guards the base positions against a second capture, which would take already shifted values
    /// as the base.
    /// </summary>
    bool requestSectionPositionsCaptured;
    Vector2 friendRequestTitleBasePosition;
    Vector2 friendsMessageScrollBasePosition;
    Vector2 friendsMessageScrollBaseSize;
    GroupChatClient? backendClient;
    /// <summary>
    /// Address the client was built with. Compared with the resolved one it tells
    /// EnsureBackendClient when to rebuild, and ResolveAvatarUrl prefers it.
    /// </summary>
    string currentBaseUrl = "";
    string currentToken = "";
    FriendAddResultItemView? subscribedAddResultItem;
    /// <summary>
    /// Uid of the send in flight, empty when there is none. It fills in for a reply without a
    /// target and tells HandleClientError whether an error may concern the result row.
    /// </summary>
    string pendingFriendRequestUid = "";
    Func<long, Sprite?>? characterAvatarResolver;
    readonly FriendPanelOpenAnimationState openAnimationState = new();

    /// <summary>
    /// The events for search, send, accept, reject and shown requests are raised when
    /// useBackendClient is off, each followed by its UIEvent twin.
    /// </summary>
    public event Action<string>? SearchFriendRequested;
    public event Action<string>? RequestFriendRequested;
    public event Action<long>? AcceptFriendRequestRequested;
    public event Action<long>? RejectFriendRequestRequested;
    public event Action? FriendRequestsShown;
    public event Action<long>? InitiatorFriendRequestSent;
    /// <summary>
    /// Carries the new friend's uid, or 0 when it is the mascot or the uid could not be read.
    /// </summary>
    public event Action<long>? FriendRequestAccepted;
    public event Action? Closed;

    public bool IsVisible => panelRoot != null && panelRoot.activeSelf;
    public bool IsClosing => openAnimationState.IsClosing;
    public string CurrentUid => uidInput == null ? "" : (uidInput.text ?? "").Trim();
    public FriendAddResultItemView? SearchResultItem => addResultItem;
    public IReadOnlyList<FriendRequestItemView> FriendRequestItems => friendRequestItems;
    public GroupChatClient? BackendClient => backendClient;
    public string PendingFriendRequestUid => pendingFriendRequestUid;
    public bool HasSearchResult => hasSearchResult;

    /// <summary>
    /// 0 or less falls back to 0.92; other values are held between 0.01 and 1, so 1.5 gives 1.
    /// </summary>
    public float EffectiveOpenAnimationHiddenScale => openAnimationHiddenScale > 0f ? Math.Clamp(openAnimationHiddenScale, 0.01f, 1f) : 0.92f;

    public void SetCharacterAvatarResolver(Func<long, Sprite?>? resolver) => characterAvatarResolver = resolver;

    protected override void Awake()
    {
        if (panelRoot == null) panelRoot = gameObject;
        AutoBind();
        if (hideOnAwake && !showingFromCode) Hide();
    }

    protected override void OnEnable()
    {
        closeButton?.onClick.AddListener(Close);
        searchButton?.onClick.AddListener(SearchFriend);
        // AutoBind may have attached the handler already; SubscribeResultItem removes it before
        // adding it, so the row ends up with one.
        SubscribeResultItem(addResultItem);
        SubscribeRequestItems();
        uidInput?.onSubmit.AddListener(OnUidSubmitted);
        uidInput?.onValueChanged.AddListener(OnUidChanged);
        RefreshContent();
    }

    protected override void OnDisable()
    {
        // Restores position, alpha and input when the panel is turned off in mid-animation, so it
        // does not come back half faded.
        FriendPanelOpenAnimator.Stop(panelRoot, openAnimationState, true);
        closeButton?.onClick.RemoveListener(Close);
        searchButton?.onClick.RemoveListener(SearchFriend);
        SubscribeResultItem(null);
        UnsubscribeRequestItems();
        uidInput?.onSubmit.RemoveListener(OnUidSubmitted);
        uidInput?.onValueChanged.RemoveListener(OnUidChanged);
    }

    protected override void OnDestroy()
    {
        FriendPanelOpenAnimator.Stop(panelRoot, openAnimationState, true);
        DisposeBackendClient();
        characterAvatarResolver = null;
    }

    void OnUidSubmitted(string _) => SearchFriend();

    void OnUidChanged(string text)
    {
        // Emptying the field removes the old result; other edits leave it standing until the next
        // search.
        if (string.IsNullOrWhiteSpace(text)) ClearSearchResult();
    }

    // ---- binding ----

    /// <summary>
    /// Finds the parts the scene did not assign; assigned parts are kept. The panel's parent is searched again only
    /// for the content, the search and the rows that are still missing (never for a close button).
    /// </summary>
    public void AutoBind()
    {
        // Show, SearchFriend, ShowSearchResult and EnsureFriendRequestItemCount run this again, so
        // it has to stay repeatable: lookups fill what is missing, and handlers are replaced, not
        // added.
        if (panelRoot == null) panelRoot = gameObject;
        var root = panelRoot.transform;
        closeButton ??= FriendRowLookup.ByKeyword(root.gameObject.GetComponentsInChildren<Button>(true), "CloseBtn", "CloseButton", "Close", "BackBtn", "Back", "Return");
        BindContent(root);
        BindSearch(root);
        BindRows(root);
        if (root.parent is not { } parent) return;
        if (addFriendContent == null) BindContent(parent);
        if (uidInput == null || searchButton == null) BindSearch(parent);
        // All is true for an empty array as well, so having no rows and having just null rows both
        // count as missing.
        if (addResultItem == null || friendRequestItems.All(r => r == null)) BindRows(parent);
    }

    void BindContent(Transform root)
    {
        addFriendContent ??= FriendRowLookup.Named(root, "Content", "AddFriendContent", "FriendRequestContent", "FriendRequestList")?.gameObject;
        noRequestRoot ??= FriendRowLookup.Named(root, "NoRequest")?.gameObject;
        // An object found by name that has no RectTransform leaves the field null, and
        // ApplySectionOffset then leaves the layout alone.
        friendRequestTitleRoot ??= FriendRowLookup.Named(root, "FriendRequestTitle", "好友申请") as RectTransform;
        friendsMessageScrollRoot ??= FriendRowLookup.Named(root, "FriendsMessageScroll", "FriendMessageScroll") as RectTransform;
    }

    void BindSearch(Transform root)
    {
        searchRoot ??= FriendRowLookup.Named(root, "Search", "SearchArea", "SearchRoot", "SearchPanel", "SearchBar")?.gameObject;
        uidInput ??= root.gameObject.GetComponentsInChildren<InputField>(true).FirstOrDefault();
        if (searchRoot == null && uidInput != null)
        {
            // Climbs from the input to the nearest object, itself included, whose name contains
            // "search"; with no such name it ends at the topmost ancestor.
            var t = uidInput.transform;
            while (t.parent != null && !t.gameObject.name.Contains("search", StringComparison.OrdinalIgnoreCase)) t = t.parent;
            searchRoot = t.gameObject;
        }
        searchButton ??= uidInput?.GetComponentsInChildren<Button>(true).FirstOrDefault()
            ?? FriendRowLookup.ByKeyword(root.gameObject.GetComponentsInChildren<Button>(true), "SearchButton", "SearchBtn", "Search", "FindButton", "FindBtn");
    }

    void BindRows(Transform root)
    {
        var rowsRoot = addFriendContent != null ? addFriendContent.transform : root;
        // An assigned row outside a loaded scene, such as a prefab, is not shown itself but serves
        // as the template for FindResultItem.
        if (!InLoadedScene(addResultItem)) addResultItem = FindResultItem(rowsRoot, addResultItem);
        if (friendRequestItems.All(r => r == null))
        {
            var rows = rowsRoot.gameObject.GetComponentsInChildren<FriendRequestItemView>(true);
            if (rows.Length == 0 && FriendRowLookup.Named(rowsRoot, "FriendRequestItem", "RequestItem", "FriendApplyItem", "ApplyItem", "CommonItem") is { } one)
                rows = [one.GetComponent<FriendRequestItemView>() ?? one.gameObject.AddComponent<FriendRequestItemView>()];
            friendRequestItems = rows;
        }
        foreach (var row in friendRequestItems) row?.AutoBind();
        addResultItem?.AutoBind();
        SubscribeResultItem(addResultItem);
    }

    static bool InLoadedScene(Component? c) => c != null && c.gameObject.scene.isLoaded;

    /// <summary>
    /// The result row under <paramref name="rowsRoot"/> (a row view, else an object by name) in a loaded scene; else a
    /// copy of <paramref name="template"/>, an assigned row outside every scene, bound, subscribed and hidden.
    /// </summary>
    FriendAddResultItemView? FindResultItem(Transform? rowsRoot, FriendAddResultItemView? template)
    {
        var found = rowsRoot == null ? null : rowsRoot.gameObject.GetComponentsInChildren<FriendAddResultItemView>(true).FirstOrDefault(InLoadedScene);
        if (found == null && FriendRowLookup.Named(rowsRoot, "FriendAddResultItem", "AddFriendResultItem", "FriendResultItem", "SearchResultItem", "CommonItem") is { } row
            && row.gameObject.scene.isLoaded)
            found = row.GetComponent<FriendAddResultItemView>() ?? row.gameObject.AddComponent<FriendAddResultItemView>();
        if (found != null || template == null) return found;
        var copy = EngineObject.Instantiate(template.gameObject, rowsRoot ?? transform, false);
        copy.name = template.gameObject.name;
        var view = copy.GetComponent<FriendAddResultItemView>() ?? copy.AddComponent<FriendAddResultItemView>();
        view.AutoBind();
        SubscribeResultItem(view);
        view.SetVisible(false);
        return view;
    }

    void SubscribeResultItem(FriendAddResultItemView? item)
    {
        // Removing first makes repeated calls with the same row end with a single handler; passing
        // null just detaches.
        if (subscribedAddResultItem != null) subscribedAddResultItem.AddClicked -= HandleAddClicked;
        subscribedAddResultItem = item;
        if (item != null) item.AddClicked += HandleAddClicked;
    }

    // ---- showing and hiding ----

    public void ShowAddFriendTab() => Show();
    public void ShowFriendRequestTab() => Show();

    public void Show()
    {
        AutoBind();
        // The last answer is stale from here on; clearing this first keeps RefreshContent below
        // from showing the empty hint before the new list is in.
        friendRequestsLoaded = false;
        if (panelRoot != null)
        {
            // Must come before PlayScaleFade, which shrinks and fades the panel: the position and
            // scale captured here are what the animation ends on.
            FriendPanelOpenAnimator.PrepareForShow(panelRoot, openAnimationState);
            showingFromCode = true;
            panelRoot.SetActive(true);
            showingFromCode = false;
            panelRoot.transform.SetAsLastSibling();
            FriendPanelOpenAnimator.PlayScaleFade(panelRoot, openAnimationState, true, playOpenAnimation, openAnimationDuration, EffectiveOpenAnimationHiddenScale, openAnimationEase, null);
        }
        RefreshContent();
        LoadFriendRequests();
    }

    public void Close() => Hide();

    public void Hide()
    {
        if (openAnimationState.IsClosing) return;
        // Read before the animation, since its callback deactivates the root; hiding a panel that
        // was hidden already raises no closed events.
        bool wasVisible = IsVisible;
        if (panelRoot == null) return;
        // The callback can run later, so it holds this object and does not read the field again.
        var root = panelRoot;
        FriendPanelOpenAnimator.PlayScaleFade(root, openAnimationState, false, playOpenAnimation, openAnimationDuration, EffectiveOpenAnimationHiddenScale, Ease.InCubic, () =>
        {
            root.SetActive(false);
            if (!wasVisible) return;
            onClosed.Invoke();
            Closed?.Invoke();
        });
    }

    void RefreshContent()
    {
        addFriendContent?.SetActive(true);
        searchRoot?.SetActive(true);
        addResultItem?.SetVisible(hasSearchResult);
        for (int i = 0; i < friendRequestItems.Length; i++) friendRequestItems[i]?.SetVisible(i < friendRequestVisibleCount);
        UpdateEmptyHint();
        ApplySectionOffset();
    }

    void ApplySectionOffset()
    {
        if (friendRequestTitleRoot == null || friendsMessageScrollRoot == null) return;
        if (!requestSectionPositionsCaptured)
        {
            friendRequestTitleBasePosition = friendRequestTitleRoot.anchoredPosition;
            friendsMessageScrollBasePosition = friendsMessageScrollRoot.anchoredPosition;
            friendsMessageScrollBaseSize = friendsMessageScrollRoot.sizeDelta;
            requestSectionPositionsCaptured = true;
        }
        // Positions come from the base values, so repeated calls do not add up. With 165, a title
        // at y -100 goes to -265, and a list 600 high at y -400 becomes 435 high at -482.5. With a
        // centred pivot and unstretched anchors the half shift keeps the list's lower edge at -700
        // while its upper edge moves down by 165.
        float o = hasSearchResult ? searchResultSectionOffset : 0f;
        friendRequestTitleRoot.anchoredPosition = friendRequestTitleBasePosition - new Vector2(0f, o);
        friendsMessageScrollRoot.anchoredPosition = friendsMessageScrollBasePosition - new Vector2(0f, o / 2f);
        friendsMessageScrollRoot.sizeDelta = new Vector2(friendsMessageScrollBaseSize.X, Math.Max(friendsMessageScrollBaseSize.Y - o, 0f));
    }

    // ---- backend client ----

    /// <summary>
    /// The stored developer address (the server switch writes it too), then the app's chat and base addresses,
    /// then the default, then the app's configured public address.
    /// </summary>
    public string ResolveBaseUrl()
    {
        string url = PlayerPrefs.GetString(BaseUrlKey, "");
        if (string.IsNullOrWhiteSpace(url)) url = FriendMessagePanel.ResolveBaseUrl();
        if (string.IsNullOrWhiteSpace(url)) url = defaultBaseUrl;
        if (string.IsNullOrWhiteSpace(url)) url = HttpConfig.PublicBaseUrl;
        // Cutting the trailing slash makes "host" and "host/" equal for the comparison in
        // EnsureBackendClient.
        return (url ?? "").Trim().TrimEnd('/');
    }

    /// <summary>
    /// Callers take null as "do nothing". It comes back when the client is switched off or the
    /// token is empty, the latter logged as an error.
    /// </summary>
    public GroupChatClient? EnsureBackendClient()
    {
        if (!useBackendClient) return null;
        string baseUrl = ResolveBaseUrl();
        string token = FriendMessagePanel.ResolveToken();
        if (token.Length == 0)
        {
            Debug.LogError(Tag + "好友接口请求失败：Token 为空");
            return null;
        }
        if (backendClient != null && baseUrl == currentBaseUrl && token == currentToken) return backendClient;
        // The old client is unhooked and disposed before the new one is built, so a late answer
        // from it does not reach the handlers.
        DisposeBackendClient();
        currentBaseUrl = baseUrl;
        currentToken = token;
        // These settings are static, so other code that reads HttpConfig sees the same server from
        // here on.
        HttpConfig.BaseUrl = baseUrl;
        HttpConfig.ChatBaseUrl = baseUrl;
        backendClient = new GroupChatClient(baseUrl, token) { RequestTimeoutSeconds = requestTimeoutSeconds };
        // Each handler added here is removed in DisposeBackendClient; a new one needs an entry in
        // both.
        backendClient.OnFriendSearchResult += HandleSearchResult;
        backendClient.OnFriendRequestSent += HandleFriendRequestSent;
        backendClient.OnReceivedFriendRequestsLoaded += HandleFriendRequestsLoaded;
        backendClient.OnFriendRequestAccepted += HandleFriendRequestAcceptedReply;
        backendClient.OnFriendRequestRejected += HandleFriendRequestRejectedReply;
        backendClient.OnStatusChanged += HandleStatus;
        backendClient.OnError += HandleClientError;
        backendClient.OnLog += HandleLog;
        Log("好友接口客户端已初始化 baseUrl=" + baseUrl);
        return backendClient;
    }

    void DisposeBackendClient()
    {
        if (backendClient == null) return;
        backendClient.OnFriendSearchResult -= HandleSearchResult;
        backendClient.OnFriendRequestSent -= HandleFriendRequestSent;
        backendClient.OnReceivedFriendRequestsLoaded -= HandleFriendRequestsLoaded;
        backendClient.OnFriendRequestAccepted -= HandleFriendRequestAcceptedReply;
        backendClient.OnFriendRequestRejected -= HandleFriendRequestRejectedReply;
        backendClient.OnStatusChanged -= HandleStatus;
        backendClient.OnError -= HandleClientError;
        backendClient.OnLog -= HandleLog;
        backendClient.Dispose();
        backendClient = null;
    }

    void HandleStatus(string text) => Log("状态：" + text);
    void HandleLog(string text) => Log("接口日志：" + text);

    // ---- search ----

    public static bool TryParseUid(string? text, out long uid)
        => long.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out uid) && uid > 0;

    public void SearchFriend()
    {
        AutoBind();
        string text = CurrentUid;
        if (text.Length == 0)
        {
            Debug.LogError(Tag + "搜索好友失败：UID 为空");
            return;
        }
        if (!useBackendClient)
        {
            SearchFriendRequested?.Invoke(text);
            onSearchFriend.Invoke(text);
            return;
        }
        if (!TryParseUid(text, out long uid))
        {
            Debug.LogError(Tag + "搜索好友失败：UID 无效 " + text);
            return;
        }
        var client = EnsureBackendClient();
        if (client == null) return;
        // Cleared once the client is there, so an invalid uid or a missing client leaves the old
        // result standing.
        ClearSearchResult();
        Log("搜索好友接口：GET /api/friend/search?uid=" + uid.ToString(CultureInfo.InvariantCulture));
        client.SearchFriend(uid);
    }

    void HandleSearchResult(FriendSearchResult? result)
    {
        Log("搜索好友返回：" + (result == null ? "null" : string.Format(CultureInfo.InvariantCulture, "found={0}, uid={1}, name={2}, status={3}, message={4}",
            result.Found, result.Friend?.Uid.ToString(CultureInfo.InvariantCulture) ?? "", result.Friend?.Nickname, result.RelationStatus, result.Message)));
        // A result counts when Found is set and its friend has a uid above 0; otherwise the row is
        // cleared as if nothing was found.
        if (result is not { Found: true } || result.Friend is not { Uid: > 0 } friend)
        {
            ClearSearchResult();
            return;
        }
        string uidText = friend.Uid.ToString(CultureInfo.InvariantCulture);
        string title = "UID " + uidText;
        // The backend's message is preferred and the bare relation status fills in. A friend
        // without a nickname is named like the title, for example "UID 42".
        string preview = string.IsNullOrWhiteSpace(result.Message) ? result.RelationStatus : result.Message;
        string name = string.IsNullOrWhiteSpace(friend.Nickname) ? title : friend.Nickname;
        ShowSearchResult(uidText, name, title, preview, null);
        string avatar = ResolveAvatarUrl(friend.AvatarUrl);
        if (addResultItem != null)
        {
            addResultItem.SetAvatarUrl(avatar);
            ApplySearchResultButtonState(result.RelationStatus);
        }
        Log("搜索好友头像：" + (avatar.Length == 0 ? "<empty>" : avatar));
    }

    /// <summary>
    /// Prefers the address the client was built with, so pictures are resolved against the server
    /// that answered.
    /// </summary>
    public string ResolveAvatarUrl(string? raw) => FriendMessagePanel.ResolveAvatarUrl(raw, currentBaseUrl.Length > 0 ? currentBaseUrl : ResolveBaseUrl());

    /// <summary>
    /// Requested is the one value that disables the add button; the two other special values keep
    /// it enabled and bring up a tip.
    /// </summary>
    public enum RelationButton { Enabled, EnabledAlreadyFriends, Requested, EnabledCannotAdd }

    /// <summary>What a search result's relation status does to the add button.</summary>
    public static RelationButton RelationButtonFor(string? status)
    {
        // " Pending " gives Requested and null gives Enabled; a word not listed gives
        // EnabledCannotAdd, so a new status has to be added here to count as addable.
        switch ((status ?? "").Trim().ToLowerInvariant())
        {
            case "" or "none" or "stranger" or "not_friend" or "can_request": return RelationButton.Enabled;
            case "friend" or "friends": return RelationButton.EnabledAlreadyFriends;
            case "pending" or "requested" or "request_sent" or "sent" or "applied" or "waiting": return RelationButton.Requested;
            default: return RelationButton.EnabledCannotAdd;
        }
    }

    void ApplySearchResultButtonState(string? status)
    {
        if (addResultItem == null) return;
        var state = RelationButtonFor(status);
        addResultItem.SetAddButtonState(state != RelationButton.Requested, state == RelationButton.Requested ? FriendAddResultItemView.RequestedLabel : null);
        if (state == RelationButton.EnabledAlreadyFriends) TipsManager.Show(AlreadyFriendsLabel);
        else if (state == RelationButton.EnabledCannotAdd) TipsManager.Show(CannotAddTip);
    }

    public void ShowSearchResult(string? uid, string? displayName, string? title, string? preview, Sprite? avatar)
    {
        AutoBind();
        if (addResultItem == null) return;
        addResultItem.Configure(uid, displayName, title, preview, avatar);
        SubscribeResultItem(addResultItem);
        // Set before ApplySectionOffset, which reads it to make room for the row.
        hasSearchResult = true;
        addResultItem.SetVisible(true);
        ApplySectionOffset();
    }

    public void ClearSearchResult()
    {
        hasSearchResult = false;
        addResultItem?.SetVisible(false);
        ApplySectionOffset();
    }

    // ---- sending a request ----

    void HandleAddClicked(FriendAddResultItemView? row)
    {
        if (row == null || string.IsNullOrEmpty(row.Uid)) return;
        if (!useBackendClient)
        {
            row.SetAddButtonState(false, FriendAddResultItemView.RequestedLabel);
            RequestFriendRequested?.Invoke(row.Uid);
            onRequestFriend.Invoke(row.Uid);
            return;
        }
        if (!TryParseUid(row.Uid, out long uid))
        {
            Debug.LogError(Tag + "添加好友失败：UID 无效 " + row.Uid);
            return;
        }
        var client = EnsureBackendClient();
        if (client == null) return;
        Log("添加好友接口：POST /api/friend/requests uid=" + uid.ToString(CultureInfo.InvariantCulture));
        // Noted before the call so that a reply or error from it finds the uid; the button is then
        // disabled to keep a second click from sending again.
        pendingFriendRequestUid = row.Uid;
        row.SetAddButtonState(false, FriendAddResultItemView.RequestedLabel);
        client.RequestFriend(uid, defaultGreeting);
    }

    void HandleFriendRequestSent(FriendRequestInfo? request)
    {
        Log("添加好友返回：requestId=" + (request?.Id ?? 0).ToString(CultureInfo.InvariantCulture));
        // The reply's target wins; without one of uid 1 or more the noted uid is used. 0 means
        // neither is known: no event is raised then, though the tip still shows.
        long target = request?.To is { Uid: >= 1 } to ? to.Uid : TryParseUid(pendingFriendRequestUid, out long pending) ? pending : 0;
        pendingFriendRequestUid = "";
        addResultItem?.SetAddButtonState(false, FriendAddResultItemView.RequestedLabel);
        if (target > 0) InitiatorFriendRequestSent?.Invoke(target);
        TipsManager.Show(SentTip);
    }

    /// <summary>
    /// Every error of the client: logged, shown as a tip (its user-facing part), and, while a send is in flight,
    /// it decides the result row by its words.
    /// </summary>
    void HandleClientError(string text)
    {
        Debug.LogError(Tag + "错误：" + text);
        string tip = ExtractBackendPopupMessage(text);
        if (tip.Length > 0) TipsManager.Show(tip);
        // Errors of searches, list loads or answered requests end here when no send is in flight.
        if (pendingFriendRequestUid.Length == 0) return;
        // The row may show another user by now; its button is then left alone and the pending uid
        // is just cleared.
        if (addResultItem != null && addResultItem.Uid == pendingFriendRequestUid)
        {
            // Code 1409 or a friend phrase locks the button with the friend label; words for
            // applied, sent or pending lock it as requested; anything else enables it for another
            // try.
            string lower = (text ?? "").Trim().ToLowerInvariant();
            if (lower.Contains("1409") || lower.Contains("你们已经是好友") || lower.Contains("已是好友") || lower.Contains("already friend"))
                addResultItem.SetAddButtonState(false, AlreadyFriendsLabel);
            else if (lower.Contains("已申请") || lower.Contains("已发送") || lower.Contains("pending"))
                addResultItem.SetAddButtonState(false, FriendAddResultItemView.RequestedLabel);
            else addResultItem.SetAddButtonState(true, null);
        }
        pendingFriendRequestUid = "";
    }

    /// <summary>
    /// The user-facing part of a client error: the backend's message (with its request id) for a business error;
    /// an HTTP failure without an envelope gives its leading words up to the status code.
    /// </summary>
    public static string ExtractBackendPopupMessage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        // For example "[GroupChatClient] 业务错误：code=1409 已是好友" loses the tag, then everything
        // through the colon, then the code, which leaves "已是好友".
        string s = text.Trim();
        if (s.StartsWith("[GroupChatClient]", StringComparison.Ordinal)) s = s["[GroupChatClient]".Length..].Trim();
        int at = s.IndexOf("业务错误", StringComparison.Ordinal);
        if (at >= 0)
        {
            int start = at + "业务错误".Length;
            while (start < s.Length && (s[start] is '：' or ':' || char.IsWhiteSpace(s[start]))) start++;
            s = s[start..];
        }
        if (s.StartsWith("code=", StringComparison.OrdinalIgnoreCase))
        {
            int blank = 0;
            while (blank < s.Length && !char.IsWhiteSpace(s[blank])) blank++;
            // Drops the code token up to the first blank; a bare "code=500" leaves an empty
            // string, for which the callers show no tip.
            s = blank == s.Length ? "" : s[(blank + 1)..].Trim();
        }
        int api = s.IndexOf(" /api/", StringComparison.Ordinal);
        // Cuts off the request path: "HTTP 500 /api/friend/search" becomes "HTTP 500".
        if (api >= 0) s = s[..api].Trim();
        return s;
    }

    void Log(string message) => Debug.Log(Tag + message);

    const string Tag = "[FriendAddPanel] ";
}
