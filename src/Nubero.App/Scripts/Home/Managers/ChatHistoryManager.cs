using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Home;
using Nubero.Engine.UI;

/// <summary>
/// The home chat history: the conversation with the home character, oldest first. Filled from the backend's
/// keyset-paged history (or, with the backend source off, from "chat_history.json"), appended to by the home
/// chat, written to the file in batches, and sticker records get their image URLs from the sticker list.
/// Replies of requests started under an older session are dropped, so a new user never sees another's history.
/// </summary>
public class ChatHistoryManager : MonoBehaviour
{
    const string Tag = "[ChatHistoryManager] ";
    internal const string DefaultHistoryEndpoint = "/api/users/chat/history";
    const string StickerListPath = "/api/sticker/enjoy/list";
    public const float LoadOlderHistoryTopThreshold = 0.98f;

    public static readonly Regex EmojiPattern1 = StickerTextPatterns.TagThenUrl();
    public static readonly Regex EmojiPattern2 = StickerTextPatterns.BracketedTagThenUrl();
    static readonly Regex UrlPattern = StickerTextPatterns.Url();
    static readonly string[] FallbackStickerTags = ["开心", "难过", "生气", "惊讶", "表情", "笑", "哭", "爱心"];

    static ChatHistoryManager? registered;

    public bool useBackendHistory = true;
    public string historyEndpoint = DefaultHistoryEndpoint;
    public int firstPageLimit = 50;
    public AIChatClient? aiChatClient;
    public string apiTokenOverride = "";
    public string userDisplayName = "我";
    public string deruzaDisplayName = "兔子";
    public int maxHistoryCount = 100;
    public bool enablePersistence = true;
    public bool enableBatchPersistence = true;
    public int saveBatchCount = 5;
    public float saveIntervalSeconds = 1f;
    public bool deferUIRefresh = true;
    public string saveFileName = "chat_history.json";

    /// <summary>The history list's row container, its scroll view and the row template (scene references).</summary>
    public RectTransform? historyContent;
    public ScrollRect? historyScrollRect;
    public ChatHistoryItem? historyItemTemplate;

    readonly List<ChatMessage> messages = new();
    int pendingChanges;
    Coroutine? saveTask;
    bool viewDirty;
    KeysetCursor? nextCursor;
    bool hasMore;
    bool loadingOlder;
    Coroutine? firstPageTask;
    readonly List<Coroutine> requestTasks = new();

    /// <summary>The registered store, else the one in the loaded scene (which then becomes registered).</summary>
    public static ChatHistoryManager? Instance
    {
        get
        {
            if (registered) return registered;
            registered = FindObjectOfType<ChatHistoryManager>();
            return registered;
        }
    }

    /// <summary>Whether the list view needs a rebuild.</summary>
    public bool IsViewDirty => viewDirty;

    public bool HasMoreHistory => hasMore;

    public bool IsLoadingOlder => loadingOlder;

    public bool IsLoadingFirstPage => firstPageTask != null && !firstPageTask.isDone;

    protected override void Awake()
    {
        if (registered && registered != this)
        {
            Destroy(gameObject);
            return;
        }
        registered = this;
        if (!aiChatClient) aiChatClient = FindObjectOfType<AIChatClient>();
        if (useBackendHistory) firstPageTask = StartCoroutine(FetchFirstPage());
        else if (enablePersistence) LoadFromFile();
        ListenToScroll(true);
    }

    protected override void Start() => ListenToScroll(true);

    /// <summary>The scroll view's changes reach the store once however often this runs.</summary>
    void ListenToScroll(bool listen)
    {
        if (historyScrollRect == null) return;
        historyScrollRect.onValueChanged.RemoveListener(OnHistoryScrolled);
        if (listen) historyScrollRect.onValueChanged.AddListener(OnHistoryScrolled);
    }

    void OnHistoryScrolled(Vector2 position) => OnScrollValueChanged(position.Y);

    protected override void OnDestroy()
    {
        ListenToScroll(false);
        if (registered == this)
        {
            if (enablePersistence && enableBatchPersistence) FlushPendingSavesNow();
            registered = null;
        }
    }

    // ---- Appending and removing ----

    public void AddUserMessage(string? text) => AddMessage(userDisplayName, text, ChatMessageType.Text, true, "");

    public void AddDeruzaTextMessage(string? text) => AddMessage(deruzaDisplayName, text, ChatMessageType.Text, false, "");

    public void AddDeruzaEmojiMessage(string? tag, string? url) => AddMessage(deruzaDisplayName, tag, ChatMessageType.Emoji, false, url);

    public void AddMessage(string? senderName, string? content, ChatMessageType type, bool isUser, string? url)
    {
        messages.Add(new ChatMessage
        {
            senderName = senderName ?? "",
            content = content ?? "",
            messageType = type,
            isUser = isUser,
            emojiUrl = url ?? "",
            timestamp = DeviceClock.Now,
        });
        // One record per append: a list that grew past the cap through merged pages shrinks gradually.
        if (maxHistoryCount > 0 && messages.Count > maxHistoryCount) messages.RemoveAt(0);
        Changed();
    }

    /// <summary>Removes the newest user record (with that exact content, when given); false when none matches.</summary>
    public bool RemoveLatestUserMessage(string? expectedContent = null)
    {
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var m = messages[i];
            if (!m.isUser) continue;
            if (expectedContent != null && !string.Equals(m.content, expectedContent, StringComparison.Ordinal)) continue;
            messages.RemoveAt(i);
            Changed();
            return true;
        }
        return false;
    }

    void Changed()
    {
        if (enablePersistence) ScheduleSave();
        if (deferUIRefresh) viewDirty = true;
        else RefreshHistoryUI();
    }

    public int GetHistoryCount() => messages.Count;

    public IReadOnlyList<ChatMessage> GetAllMessages() => messages.AsReadOnly();

    public void ClearHistory()
    {
        messages.Clear();
        DestroyRows();
        if (enablePersistence) DeleteFile();
    }

    /// <summary>Another user, a new token or a logout: forget everything of the previous session.</summary>
    public void HandleUserSessionChanged()
    {
        if (firstPageTask != null) StopCoroutine(firstPageTask);
        firstPageTask = null;
        foreach (var t in requestTasks) StopCoroutine(t);
        requestTasks.Clear();
        messages.Clear();
        DestroyRows();
        nextCursor = null;
        hasMore = false;
        loadingOlder = false;
        viewDirty = true;
        if (enablePersistence) DeleteFile();
    }

    // ---- Persistence ----

    string FilePath => Path.Combine(Application.persistentDataPath, saveFileName);

    void ScheduleSave()
    {
        if (!enableBatchPersistence)
        {
            WriteFile();
            return;
        }
        pendingChanges++;
        if (saveBatchCount > 0 && pendingChanges >= saveBatchCount)
        {
            WritePendingChanges();
            return;
        }
        if (saveTask != null) StopCoroutine(saveTask);
        saveTask = null;
        // A store that cannot run the quiet-period wait writes at once rather than losing the change.
        if (!isActiveAndEnabled)
        {
            WritePendingChanges();
            return;
        }
        saveTask = StartCoroutine(SaveAfterQuiet(Math.Max(0.05f, saveIntervalSeconds)));
    }

    IEnumerator SaveAfterQuiet(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        saveTask = null;
        WritePendingChanges();
    }

    /// <summary>
    /// Writes the pending changes at once and returns when they are on disk (with every write queued before them);
    /// the batch and quiet-period saves leave theirs to the background writer.
    /// </summary>
    public void FlushPendingSavesNow()
    {
        WritePendingChanges();
        BackgroundWrites.Flush(FlushTimeout);
    }

    static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(5);

    void WritePendingChanges()
    {
        if (saveTask != null) StopCoroutine(saveTask);
        saveTask = null;
        if (pendingChanges <= 0) return;
        WriteFile();
        pendingChanges = 0;
    }

    /// <summary>
    /// Queues the file's new contents at once: a copy of the records is written on the background writer, so a
    /// frame never waits for the disk, and writes and deletions land in the order they were made.
    /// </summary>
    void WriteFile()
    {
        var path = FilePath;
        var copy = messages.ConvertAll(m => new ChatMessage
        {
            senderName = m.senderName, content = m.content, messageType = m.messageType, isUser = m.isUser,
            emojiUrl = m.emojiUrl, timestamp = m.timestamp,
        });
        BackgroundWrites.Enqueue(() =>
        {
            try
            {
                if (!ForgivingStore.Write(path, FieldJson.ToJson(new ChatHistoryFile { messages = copy }), nameof(ChatHistoryManager), out var failure))
                    Debug.LogError(Tag + "保存聊天记录失败: " + failure);
            }
            catch (Exception e)
            {
                Debug.LogError(Tag + "保存聊天记录失败: " + e.Message);
            }
        });
    }

    void LoadFromFile()
    {
        var path = FilePath;
        // A store destroyed just before (a scene reload) may still have its last write queued: read after it.
        BackgroundWrites.Flush(FlushTimeout);
        if (!File.Exists(path) && !File.Exists(path + ".tmp")) return;
        // Unreadable records are skipped and an unreadable file moved aside, so the next save keeps them.
        var loaded = ForgivingStore.ReadList<ChatMessage>(path, "messages", nameof(ChatHistoryManager), out var failure, JsonOptions.Field);
        if (failure != null)
        {
            // The unreadable file is already set aside; the list stays as it was.
            Debug.LogError(Tag + "加载聊天记录失败: " + failure);
            return;
        }
        messages.Clear();
        messages.AddRange(loaded);
        viewDirty = true;
        RefreshHistoryUI();
    }

    /// <summary>Deletes the file after every write queued before (a write of the previous user's records must not outlive it).</summary>
    void DeleteFile()
    {
        var path = FilePath;
        BackgroundWrites.Enqueue(() =>
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e)
            {
                Debug.LogError(Tag + "删除持久化文件失败: " + e.Message);
            }
        });
    }

    /// <summary>The file's shape: {"messages": [...]}.</summary>
    [Serializable]
    internal sealed class ChatHistoryFile
    {
        public List<ChatMessage>? messages;
    }

    // ---- Base URL, token, requests ----

    string ResolveBase()
    {
        var b = (BackendCall.BaseUrl ?? "").Trim();
        if (b.Length == 0 && aiChatClient) b = HttpConfig.ChatBaseUrl ?? "";
        return b.Trim().TrimEnd('/');
    }

    string ResolveToken()
    {
        var t = (apiTokenOverride ?? "").Trim();
        if (t.Length == 0) t = BackendCall.StoredTokenOr("");
        if (t.Length == 0 && aiChatClient) t = aiChatClient!.apiToken ?? "";
        return t;
    }

    string HistoryPath()
    {
        var p = string.IsNullOrEmpty(historyEndpoint) ? DefaultHistoryEndpoint : historyEndpoint;
        return p.StartsWith('/') ? p : "/" + p;
    }

    int PageLimit() => firstPageLimit < 1 ? 10 : Math.Min(firstPageLimit, 50);

    /// <summary>
    /// The headers of every request of this store (no time-out of its own: the client's applies); the history
    /// pages also carry the analytics context.
    /// </summary>
    WebRequest Prepare(WebRequest request, bool historyPage)
    {
        request.SetRequestHeader("Accept", "application/json");
        // "Bearer " and the token, whatever the token begins with.
        var token = ResolveToken();
        if (token.Length > 0) BackendCall.AuthorizeBearer(request, token);
        if (historyPage) GameAnalyticsRequestContext.ApplyTo(request);
        return request;
    }

    /// <summary>The query of an older page: the cursor's time and id, each under both key names.</summary>
    internal static string OlderPageQuery(int limit, KeysetCursor cursor)
    {
        var q = "?limit=" + limit;
        var time = (cursor.time ?? "").Trim();
        if (time.Length > 0)
        {
            var escaped = Uri.EscapeDataString(time);
            q += "&before_time=" + escaped + "&cursor_time=" + escaped;
        }
        if (cursor.id > 0) q += "&before_id=" + cursor.id + "&cursor_id=" + cursor.id;
        return q;
    }

    static readonly JsonSerializerOptions WireOptions = JsonOptions.Attributed;

    IEnumerator FetchFirstPage()
    {
        try
        {
            var b = ResolveBase();
            if (b.Length == 0)
            {
                Debug.LogError(Tag + "未配置后端基础地址(apiBaseUrlOverride 或 AIChatClient.apiBaseUrl)");
                yield break;
            }
            ApiCall.ReplyShape<DocEnvelope<GetChatHistoryResponse>>.Prepare(WireOptions);
            int session = UserSessionStorage.GetSessionVersion();
            using var request = Prepare(WebRequest.Get(b + HistoryPath() + "?limit=" + PageLimit()), historyPage: true);
            yield return request.SendWebRequest();
            if (session != UserSessionStorage.GetSessionVersion()) yield break;
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogError(Tag + string.Format("获取历史失败: HTTP {0}, {1}", request.responseCode, request.error));
                yield break;
            }
            var body = request.downloadHandler?.text;
            if (string.IsNullOrEmpty(body))
            {
                Debug.LogWarning(Tag + "历史响应为空");
                yield break;
            }
            GetChatHistoryResponse? page;
            try
            {
                page = JsonSerializer.Deserialize<DocEnvelope<GetChatHistoryResponse>>(body, WireOptions)?.data;
            }
            catch (Exception e)
            {
                Debug.LogError(Tag + "历史解析异常: " + e.Message);
                yield break;
            }
            if (page == null)
            {
                Debug.LogError(Tag + "历史解析失败：无 data 节点");
                yield break;
            }
            nextCursor = page.cursor;
            hasMore = page.has_more;
            MapServerMessagesToLocal(page.messages, olderPage: false);
            viewDirty = true;
            RefreshHistoryUI();
        }
        finally
        {
            firstPageTask = null;
        }
    }

    /// <summary>Loads the next older page when the backend says there is one and no load is running.</summary>
    public void FetchMoreHistory()
    {
        if (loadingOlder || !CanLoadOlder()) return;
        loadingOlder = true;
        var task = StartCoroutine(FetchOlderPage());
        if (task != null && !task.isDone) requestTasks.Add(task);
    }

    bool CanLoadOlder() => useBackendHistory && hasMore && nextCursor != null
                           && (nextCursor.id > 0 || !string.IsNullOrWhiteSpace(nextCursor.time));

    /// <summary>The list's vertical scroll position changed (1 is the top): near the top loads older messages.</summary>
    public void OnScrollValueChanged(float verticalNormalizedPosition)
    {
        if (useBackendHistory && !loadingOlder && hasMore && verticalNormalizedPosition >= LoadOlderHistoryTopThreshold) FetchMoreHistory();
    }

    IEnumerator FetchOlderPage()
    {
        try
        {
            if (!CanLoadOlder()) yield break;
            var b = ResolveBase();
            if (b.Length == 0)
            {
                Debug.LogError(Tag + "未配置后端基础地址(apiBaseUrlOverride 或 AIChatClient.apiBaseUrl)");
                yield break;
            }
            float previousHeight = MeasureContentHeight();
            int session = UserSessionStorage.GetSessionVersion();
            using var request = Prepare(WebRequest.Get(b + HistoryPath() + OlderPageQuery(PageLimit(), nextCursor!)), historyPage: true);
            yield return request.SendWebRequest();
            if (session != UserSessionStorage.GetSessionVersion()) yield break;
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogError(Tag + string.Format("加载更多历史失败: HTTP {0}, {1}", request.responseCode, request.error));
                yield break;
            }
            var body = request.downloadHandler?.text;
            if (string.IsNullOrEmpty(body))
            {
                Debug.LogWarning(Tag + "更多历史响应为空");
                yield break;
            }
            GetChatHistoryResponse? page;
            try
            {
                page = JsonSerializer.Deserialize<DocEnvelope<GetChatHistoryResponse>>(body, WireOptions)?.data;
            }
            catch (Exception e)
            {
                Debug.LogError(Tag + "更多历史解析异常: " + e.Message);
                yield break;
            }
            if (page == null)
            {
                Debug.LogError(Tag + "更多历史解析失败：无 data 节点");
                yield break;
            }
            nextCursor = page.cursor;
            hasMore = page.has_more;
            int added = MapServerMessagesToLocal(page.messages, olderPage: true);
            if (added > 0)
            {
                viewDirty = true;
                RefreshHistoryUI(previousHeight);
                TaskEventReporter.ReportOnce("VIEW_CHAT_HISTORY");
            }
        }
        finally
        {
            loadingOlder = false;
        }
    }

    /// <summary>
    /// Turns server items into records, oldest first; a first page replaces the list, an older page goes in front.
    /// Only the page's worth of newest items is kept, the next older page starting from the oldest kept.
    /// </summary>
    public int MapServerMessagesToLocal(List<MessageHistoryItem>? items, bool olderPage)
    {
        if (items == null || items.Count == 0) return 0;
        if (!olderPage) messages.Clear();
        // A list of small class keys, not a Linq sort over value tuples: that generic code cannot be precompiled and
        // its JIT landed in the first signed-in home frame. The index keeps equal keys in server order.
        var sorted = new List<PageEntry>(items.Count);
        foreach (var i in items)
            if (i != null)
                sorted.Add(new PageEntry(i, ChatMessageTimeFormatter.TryParseBackendTime(i.time, out var t) ? t : null, sorted.Count));
        sorted.Sort(PageEntry.Compare);
        // A page holds what was asked for: the newest of a longer one, the next page going on from its oldest.
        if (sorted.Count > PageLimit())
        {
            sorted.RemoveRange(0, sorted.Count - PageLimit());
            nextCursor = new KeysetCursor { id = sorted[0].Item.id, time = sorted[0].Item.time };
            hasMore = true;
        }
        var mapped = new List<ChatMessage>(sorted.Count);
        foreach (var e in sorted) mapped.Add(MapItem(e.Item, e.Parsed));
        if (olderPage) messages.InsertRange(0, mapped);
        else messages.AddRange(mapped);
        RefreshEmojiUrls();
        return mapped.Count;
    }

    /// <summary>A server item with its parsed time: timed ones first by time, then by id, then in server order.</summary>
    sealed class PageEntry(MessageHistoryItem item, DateTime? parsed, int index)
    {
        public readonly MessageHistoryItem Item = item;
        public readonly DateTime? Parsed = parsed;
        readonly int index = index;

        public static readonly Comparison<PageEntry> Compare = (a, b) =>
        {
            int c = a.Parsed.HasValue == b.Parsed.HasValue
                ? (a.Parsed.HasValue ? a.Parsed.GetValueOrDefault().CompareTo(b.Parsed.GetValueOrDefault()) : 0)
                : (a.Parsed.HasValue ? -1 : 1);
            if (c == 0) c = a.Item.id.CompareTo(b.Item.id);
            return c != 0 ? c : a.index.CompareTo(b.index);
        };
    }

    ChatMessage MapItem(MessageHistoryItem item, DateTime? parsed)
    {
        bool isUser = string.Equals(item.role, "user", StringComparison.OrdinalIgnoreCase);
        var record = new ChatMessage
        {
            senderName = isUser ? userDisplayName : deruzaDisplayName,
            isUser = isUser,
            timestamp = parsed ?? DeviceClock.Now,
            content = item.content ?? "",
            messageType = ChatMessageType.Text,
        };
        if (!string.Equals(item.type, "emoji", StringComparison.OrdinalIgnoreCase)) return record;

        record.messageType = ChatMessageType.Emoji;
        var content = item.content ?? "";
        var match = MatchSticker(content);
        if (match != null)
        {
            var tag = match.Groups["tag"].Value.Trim();
            record.content = tag.Length == 0 ? "表情" : tag;
            record.emojiUrl = match.Groups["url"].Value.Trim();
            return record;
        }
        string url = "";
        var trimmed = content.Trim();
        if (Uri.IsWellFormedUriString(trimmed, UriKind.Absolute)) url = trimmed;
        else if (UrlPattern.Match(content) is { Success: true } m) url = m.Value.Trim();
        if (url.Length > 0)
        {
            record.content = "表情";
            record.emojiUrl = url;
        }
        else record.content = content.Length == 0 ? "表情" : content;
        return record;
    }

    static Match? MatchSticker(string content)
    {
        foreach (var pattern in new[] { EmojiPattern1, EmojiPattern2 })
        {
            var m = pattern.Match(content);
            if (m.Success && m.Groups["url"].Value.Length > 0) return m;
        }
        return null;
    }

    // ---- View ----

    bool CanRebuild => historyContent != null && historyItemTemplate != null && historyContent.gameObject.activeInHierarchy;

    float MeasureContentHeight()
    {
        if (historyContent == null) return 0f;
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(historyContent);
        return historyContent.rect.height;
    }

    /// <summary>Destroys every row: each child of the container but the row template.</summary>
    void DestroyRows()
    {
        if (historyContent == null) return;
        foreach (var child in historyContent.GetChildren())
            if (historyItemTemplate == null || child != historyItemTemplate.transform) Destroy(child.gameObject);
    }

    /// <summary>Rebuilds the list from the row template; with a previous height the rows in view stay in view.</summary>
    void RefreshHistoryUI(float? keepScrollFromHeight = null)
    {
        if (!CanRebuild) return;
        var content = historyContent!;
        DestroyRows();
        foreach (var m in messages)
        {
            var go = Instantiate(historyItemTemplate!.gameObject, content, false);
            go.SetActive(true);
            var row = go.GetComponent<ChatHistoryItem>();
            if (row == null)
            {
                Destroy(go);
                continue;
            }
            string label = m.senderName + ":";
            if (m.messageType == ChatMessageType.Emoji && !string.IsNullOrEmpty(m.emojiUrl)) row.SetEmojiMessage(label, m.emojiUrl);
            else if (m.messageType == ChatMessageType.Emoji) row.SetTextMessage(label, "[表情包: " + m.content + "]");
            else
            {
                row.SetLayoutControlChildHeight(true);
                row.SetTextMessage(label, m.content);
            }
        }
        if (keepScrollFromHeight is float before)
        {
            // The older rows above stay out of view: the rows that were in view stay there.
            float growth = MeasureContentHeight() - before;
            if (growth <= 0.01f) return;
            if (historyScrollRect != null)
            {
                historyScrollRect.StopMovement();
                historyScrollRect.velocity = Vector2.Zero;
            }
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(p.X, p.Y + growth);
        }
        else StartCoroutine(ScrollToBottomAfterLayout());
    }

    /// <summary>The new rows are laid out by the end of the next frame; then the list shows its newest row.</summary>
    IEnumerator ScrollToBottomAfterLayout()
    {
        yield return null;
        yield return new WaitForEndOfFrame();
        ScrollToBottom();
    }

    void ScrollToBottom()
    {
        MeasureContentHeight();
        if (historyScrollRect != null) historyScrollRect.verticalNormalizedPosition = 0f;
    }

    public void ForceRefreshUI()
    {
        RefreshHistoryUI();
        StartCoroutine(ScrollToBottomLater());
        viewDirty = false;
    }

    IEnumerator ScrollToBottomLater()
    {
        yield return new WaitForSeconds(0.2f);
        ScrollToBottom();
    }

    public void RefreshIfDirty()
    {
        if (viewDirty) ForceRefreshUI();
    }

    /// <summary>Loads the first page when the panel opens on an empty list and a token is available.</summary>
    public void EnsureHistoryLoadedIfEmpty()
    {
        if (!useBackendHistory || messages.Count > 0 || loadingOlder || IsLoadingFirstPage) return;
        var token = (apiTokenOverride ?? "").Trim();
        if (token.Length == 0) token = BackendCall.StoredTokenOr("");
        if (token.Length == 0) return;
        firstPageTask = StartCoroutine(FetchFirstPage());
    }

    // ---- Sticker URLs ----

    /// <summary>Fills the URLs of sticker records that have none from the backend's sticker list.</summary>
    public void RefreshEmojiUrls()
    {
        var records = messages.Where(m => m.messageType == ChatMessageType.Emoji && string.IsNullOrEmpty(m.emojiUrl)).ToList();
        var tags = new List<string>();
        foreach (var r in records)
        {
            if (string.IsNullOrEmpty(r.content)) continue;
            var tag = ExtractEmojiTag(r.content);
            if (!string.IsNullOrEmpty(tag) && !tags.Contains(tag)) tags.Add(tag);
        }
        if (tags.Count == 0) return;
        var task = StartCoroutine(RequestStickerList(tags, records, isRetry: false));
        if (task != null && !task.isDone) requestTasks.Add(task);
    }

    /// <summary>The sticker tag of a record's content: a sticker text's tag, a URL's file name, or the content.</summary>
    public static string ExtractEmojiTag(string? content)
    {
        if (string.IsNullOrEmpty(content)) return "";
        if (!content.StartsWith("http://", StringComparison.Ordinal) && !content.StartsWith("https://", StringComparison.Ordinal))
        {
            var m = MatchSticker(content);
            return m != null ? m.Groups["tag"].Value : content;
        }
        if (!Uri.TryCreate(content.Trim(), UriKind.Absolute, out var uri)) return "";
        var name = Path.GetFileNameWithoutExtension(uri.AbsolutePath);
        return Guid.TryParse(name, out _) ? "" : name;
    }

    IEnumerator RequestStickerList(List<string> tags, List<ChatMessage> records, bool isRetry)
    {
        var b = ResolveBase();
        if (b.Length == 0)
        {
            Debug.LogError(Tag + "未配置后端基础地址，无法获取表情包");
            yield break;
        }
        int session = UserSessionStorage.GetSessionVersion();
        var body = JsonSerializer.Serialize(new ListStickersRequest { tags = tags }, JsonOptions.Attributed);
        using var request = Prepare(WebRequest.Post(b + StickerListPath, body, "application/json"), historyPage: false);
        yield return request.SendWebRequest();
        if (session != UserSessionStorage.GetSessionVersion()) yield break;
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogError(Tag + string.Format("获取表情包失败: HTTP {0}, {1}", request.responseCode, request.error));
            yield break;
        }
        var text = request.downloadHandler?.text;
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogWarning(Tag + "表情包响应为空");
            yield break;
        }
        if (text.TrimStart().StartsWith('{') && text.Contains("\"code\""))
        {
            ApiResponse? envelope = null;
            try { envelope = JsonSerializer.Deserialize<ApiResponse>(text, WireOptions); }
            catch (Exception) { }
            if (envelope != null)
            {
                if (BackendCall.IsSuccessCode(envelope.code, EnvelopeRule.Only200))
                {
                    if (envelope.data is { Count: > 0 })
                    {
                        UpdateEmojiUrls(envelope.data, records);
                        MarkAndRebuild();
                    }
                }
                else Debug.LogError(Tag + string.Format("表情包API返回错误: code={0}, message={1}", envelope.code, envelope.message));
                yield break;
            }
        }
        List<StickerResponse>? list = null;
        try { list = JsonSerializer.Deserialize<List<StickerResponse>>(text, WireOptions); }
        catch (Exception e)
        {
            Debug.LogError(Tag + "解析表情包响应失败: " + e.Message);
        }
        if (list is { Count: > 0 })
        {
            UpdateEmojiUrls(list, records);
            MarkAndRebuild();
        }
        if (!isRetry && tags.Count > 0 && tags[0].StartsWith("IMG_", StringComparison.Ordinal))
            yield return RequestStickerList(FallbackStickerTags.ToList(), records, isRetry: true);
    }

    void MarkAndRebuild()
    {
        viewDirty = true;
        RefreshHistoryUI();
    }

    /// <summary>Gives each collected record whose content is a sticker tag that sticker's URL; returns how many changed.</summary>
    public int UpdateEmojiUrls(List<StickerResponse> stickers, List<ChatMessage> records)
    {
        var byTag = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in stickers)
        {
            if (s?.tags == null || string.IsNullOrEmpty(s.rel_path)) continue;
            var url = BuildStickerUrl(s.rel_path);
            foreach (var tag in s.tags)
                if (tag != null) byTag.TryAdd(tag, url);
        }
        int changed = 0;
        foreach (var r in records)
        {
            if (r.content != null && byTag.TryGetValue(r.content, out var url))
            {
                r.emojiUrl = url;
                changed++;
            }
        }
        return changed;
    }

    /// <summary>A sticker's relative path on the backend as an absolute URL.</summary>
    public string BuildStickerUrl(string? relPath)
    {
        var path = relPath ?? "";
        var b = ResolveBase();
        if (b.Length == 0) return path;
        return path.StartsWith('/') ? b + path : b + "/" + path;
    }
}
