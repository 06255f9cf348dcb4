using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Chat;

/// <summary>
/// The client of the social backend: groups, direct messages, friends, unlocked characters and character
/// friendships, over JSON calls and server-sent event streams. Each screen makes its own instance and disposes
/// it when it closes. Results arrive through the events and per-call callbacks, on the main thread.
/// </summary>
public sealed partial class GroupChatClient : IDisposable
{
    const string LogPrefix = "[GroupChatClient] ";
    const int ErrorBodyLogLimit = 1000;

    string baseUrl = "";
    string token = "";
    EventSource? _groupEvents;
    EventSourceSubscription? _groupEventsSubscription;
    EventSource? _dmEvents;
    EventSourceSubscription? _dmEventsSubscription;
    readonly Dictionary<EventSource, EventSourceSubscription> _sendEventStreams;
    // Send streams whose failure has been reported.
    readonly HashSet<EventSource> _failedSends = new();
    readonly Dictionary<EventSource, ChatSendHandle> _sendHandles = new();
    EventSource? _suggestionEvents;
    EventSourceSubscription? _suggestionEventsSubscription;
    int _suggestionDebugRequestNumber;
    bool _groupEventsHasOpened;
    readonly HashSet<long> _renderedMessageIds;
    readonly List<long> _onlineAiCharacterIds;

    public GroupChatClient(string? baseUrl, string? token)
    {
        RequestTimeoutSeconds = 20;
        EnableDebugLogging = true;
        _sendEventStreams = new Dictionary<EventSource, EventSourceSubscription>();
        _renderedMessageIds = new HashSet<long>();
        _onlineAiCharacterIds = new List<long>();
        BaseUrl = CleanBaseUrl(baseUrl);
        Token = token ?? "";
    }

    /// <summary>Backend base URL, trimmed and without trailing "/"; blank means the development default.</summary>
    public string BaseUrl
    {
        get => baseUrl;
        set => baseUrl = value ?? "";
    }

    public string Token
    {
        get => token;
        set => token = value ?? "";
    }

    public int RequestTimeoutSeconds { get; set; }

    /// <summary>Off: the log and status channels are silent; errors are always reported.</summary>
    public bool EnableDebugLogging { get; set; }

    public int OnlineAiMentionCount => _onlineAiCharacterIds.Count;

    public event Action<string>? OnStatusChanged;
    public event Action<UserProfile>? OnProfileLoaded;
    public event Action<List<GroupInfo>>? OnGroupsLoaded;
    public event Action<GroupInfo>? OnGroupLoaded;
    public event Action<GroupInfo>? OnGroupCreated;
    public event Action<string>? OnGroupCreateFailed;
    public event Action<DMConversationInfo>? OnDmConversationOpened;
    public event Action<List<DMConversationInfo>>? OnDmConversationsLoaded;
    public event Action<List<ChatMessage>>? OnHistoryLoaded;
    public event Action<ChatHistoryPage>? OnHistoryPageLoaded;
    public event Action<ChatMessage>? OnMessageReceived;
    public event Action<string, string>? OnMessageDelta;
    public event Action<ChatScheduleDraftEvent>? OnScheduleDraftReceived;
    public event Action<string, bool>? OnTypingChanged;
    public event Action<CharacterTypingState>? OnCharacterTypingChanged;
    public event Action<AiReadReceipt>? OnAiReadReceipt;
    public event Action<MessageSchedulePreview>? OnMessageScheduled;
    public event Action<GroupChatCompletion>? OnRoundCompleted;
    public event Action? OnGroupEventStreamReconnected;
    public event Action<List<GroupMemberInfo>>? OnPresenceSnapshot;
    public event Action? OnSendCompleted;
    /// <summary>
    /// The send's own message came back (its id, 0 when the reply gave none): raised before the message itself, even
    /// when the event stream brought that message first, so the sender knows this part was kept.
    /// </summary>
    public event Action<ChatSendHandle, long>? OnSendEchoed;
    /// <summary>A send request finished; raised right after <see cref="OnSendCompleted"/> with its handle.</summary>
    public event Action<ChatSendHandle>? OnSendFinished;
    /// <summary>A send request failed, once; raised after <see cref="OnError"/> with its handle and the same text.</summary>
    public event Action<ChatSendHandle, string>? OnSendFailed;
    public event Action<ReplySuggestion>? OnSuggestionReceived;
    public event Action<int>? OnSuggestionsDone;
    public event Action<string, string>? OnSuggestionDebug;
    public event Action<FriendSearchResult>? OnFriendSearchResult;
    public event Action<FriendRequestInfo>? OnFriendRequestSent;
    public event Action<List<FriendRequestInfo>>? OnReceivedFriendRequestsLoaded;
    public event Action<List<FriendRequestInfo>>? OnSentFriendRequestsLoaded;
    public event Action<List<FriendInfo>>? OnFriendsLoaded;
    public event Action<long>? OnFriendRequestAccepted;
    public event Action<long>? OnFriendRequestRejected;
    public event Action<List<UnlockedCharacterInfo>>? OnCharactersLoaded;
    public event Action<string>? OnLog;
    public event Action<string>? OnError;

    /// <summary>
    /// The base URL a client without one uses: unless set, the app's own base URL, the server the stored token
    /// belongs to.
    /// </summary>
    public static string DevelopmentBaseUrl
    {
        get => developmentBaseUrl ?? HttpConfig.BaseUrl;
        set => developmentBaseUrl = value;
    }

    static string? developmentBaseUrl;

    /// <summary>Trimmed, without trailing "/"; a blank value is <see cref="DevelopmentBaseUrl"/>, cleaned the same way.</summary>
    public static string CleanBaseUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) url = DevelopmentBaseUrl;
        return string.IsNullOrWhiteSpace(url) ? "" : url.Trim().TrimEnd('/');
    }

    /// <summary>The client's token trimmed, else the stored login token.</summary>
    public string ResolveToken()
    {
        if (!string.IsNullOrWhiteSpace(Token)) return Token.Trim();
        return BackendCall.StoredToken;
    }

    /// <summary>The number right after the first "code=" of a failure text; 0 when there is none or it does not fit.</summary>
    public static int ExtractBusinessErrorCode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        int at = text.IndexOf("code=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return 0;
        int start = at + 5, end = start;
        while (end < text.Length && text[end] >= '0' && text[end] <= '9') end++;
        if (end == start) return 0;
        return int.TryParse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int code) ? code : 0;
    }

    public void SetKnownGroupMembers(IEnumerable<GroupMemberInfo>? members, bool requireOnline, string? source)
    {
        _onlineAiCharacterIds.Clear();
        int count = 0;
        foreach (var m in members ?? [])
        {
            count++;
            if (m == null || !string.Equals(m.MemberType, "ai", StringComparison.OrdinalIgnoreCase)) continue;
            if (m.CharacterId < 1 || (requireOnline && !m.Online) || _onlineAiCharacterIds.Contains(m.CharacterId)) continue;
            _onlineAiCharacterIds.Add(m.CharacterId);
        }
        Log("[MentionSeed] source=" + source + " requireOnline=" + (requireOnline ? "True" : "False") + " members=" + count
            + " aiMentionCount=" + _onlineAiCharacterIds.Count + " ids=" + JoinIds(_onlineAiCharacterIds));
    }

    /// <summary>
    /// Closes every stream: no stream event reaches the client afterwards. Requests already sent are not
    /// cancelled; their replies are handled as ever. The client can still be used: later calls work as before.
    /// </summary>
    public void Dispose()
    {
        DisconnectGroupEvents();
        DisconnectDmEvents();
        foreach (var stream in _sendEventStreams.Keys.ToList()) CloseSendStream(stream);
        CloseSuggestionStream();
    }

    // ---- request core ----

    /// <summary>A handler could not read the reply value it expects.</summary>
    sealed class ReplyReadException(string message) : Exception(message);

    /// <summary>The reply value as an object; a missing value or another kind cannot be read from.</summary>
    static JsonNode RequireValue(JsonNode? value)
    {
        if (value is JsonObject) return value;
        throw new ReplyReadException(value == null ? "返回数据为空" : "返回数据不是对象");
    }

    // A reply of a request sent under another stored session version, or under another token, belongs to a user
    // that is gone and is dropped, so one account's data never reaches the next one's screens.
    readonly record struct RequestStamp(int SessionVersion, string Token);

    RequestStamp Stamp() => new(SocialCoreServices.SessionVersion(), ResolveToken());

    bool IsStale(RequestStamp stamp, string path)
    {
        if (stamp == Stamp()) return false;
        Log("[Stale] 已丢弃过期的返回 path=" + path);
        return true;
    }

    internal void SendJsonRequest(string method, string path, string? body, Action<JsonNode?> onReply,
        bool requireToken = true, bool quiet = false, Action<string>? onFailed = null)
        => SendJsonRequest(method, path, body, data => () => onReply(data), requireToken, quiet, onFailed);

    /// <summary>Replies of at least this many bytes are decoded, parsed and read on a worker, so a frame never waits for them.</summary>
    internal const int OffMainThreadReplyBytes = 256 * 1024;

    /// <summary>
    /// As above, with the reply's data read by <paramref name="read"/> (on a worker for a large reply; it must
    /// raise nothing) and the action it returns run on the main thread.
    /// </summary>
    /// <remarks>
    /// <paramref name="readForward"/> (optional) reads a success reply from its bytes instead, where
    /// <paramref name="read"/> would build the object model of a large reply; when it returns null or finds the JSON
    /// malformed, <paramref name="read"/> reads the reply as usual and its failures are reported as usual.
    /// </remarks>
    internal void SendJsonRequest(string method, string path, string? body, Func<JsonNode?, Action> read,
        bool requireToken = true, bool quiet = false, Action<string>? onFailed = null,
        Func<ReadOnlyMemory<byte>, Action?>? readForward = null)
    {
        string resolved = ResolveToken();
        if (requireToken && resolved.Length == 0)
        {
            if (quiet) Log("Token 为空，跳过请求：" + path);
            else Error("Token 为空，无法请求：" + path);
            onFailed?.Invoke("Token 为空，无法请求：" + path);
            return;
        }
        string cleanBase = CleanBaseUrl(BaseUrl);
        if (path.StartsWith("/api/friend", StringComparison.Ordinal))
            Log(string.Format(CultureInfo.InvariantCulture, "好友接口请求 method={0} url={1} path={2} body={3}", method, cleanBase + path, path, BodyForLog(body)));
        LogConnection("HTTP", method, path, body);
        string url = cleanBase + path;
        var request = BackendCall.Json(url, method, string.IsNullOrEmpty(body) ? null : body);
        request.timeout = RequestTimeoutSeconds;
        request.useCache = false;
        request.SetRequestHeader("Accept", "application/json");
        // Sent with and without a body: the social backend reads every call as JSON.
        request.SetRequestHeader("Content-Type", "application/json");
        if (requireToken) BackendCall.Authorize(request, resolved);
        var stamp = Stamp();
        request.SendWebRequest().completed += _ =>
        {
            bool large = (int)request.downloadedBytes >= OffMainThreadReplyBytes && BackendCall.IsHttpSuccess(request.responseCode, notModifiedIsSuccess: true);
            if (!large || IsStale(stamp, path))
            {
                try
                {
                    if (!IsStale(stamp, path)) HandleReply(request, path, url, read, quiet, onFailed, null, readForward);
                }
                finally { request.Dispose(); }
                return;
            }
            var reading = Task.Run(() => ReadLargeReply(request, read, readForward));
            reading.ContinueWith(t => MainThread.Post(() =>
            {
                try
                {
                    var done = t.IsCompletedSuccessfully ? t.CompletedResult()
                        : new ReadReply("", null, "", null, t.Exception?.InnerException ?? new ReplyReadException("返回内容读取失败"));
                    if (!IsStale(stamp, path)) HandleReply(request, path, url, read, quiet, onFailed, done, null);
                }
                finally { request.Dispose(); }
            }), TaskScheduler.Default);
        };
    }

    /// <summary>A reply decoded, parsed and read off the main thread; a failing read is kept to be reported on the main thread.</summary>
    /// <remarks>
    /// <paramref name="Body"/>: the reply's text, null where it was parsed from its bytes and no text was made.
    /// <paramref name="Forward"/>: the reply was read from its bytes as a success; <paramref name="Apply"/> is all there is to do.
    /// </remarks>
    internal sealed record ReadReply(string? Body, JsonNode? Root, string ParseError, Action? Apply, Exception? ReadError, bool Forward = false);

    internal static ReadReply ReadLargeReply(WebRequest request, Func<JsonNode?, Action> read, Func<ReadOnlyMemory<byte>, Action?>? readForward)
    {
        if (ReadForward(request, readForward) is { } apply) return new ReadReply("", null, "", apply, null, Forward: true);
        // A success envelope is read over the reply's bytes: its text would hold every string of a page of tens of
        // megabytes (an inline picture, say) once more, and its parse a copy of the bytes besides. Anything else
        // is read from its text, so a failure reads as every other reply's failure does.
        string? body = null;
        string parseError = "";
        if (!JsonLite.TryParse(BodyBytes(request), out var root) || root is not JsonObject envelope || !IsSuccessEnvelope(envelope))
        {
            body = request.downloadHandler?.text ?? "";
            if (!JsonLite.TryParse(body, out root, out parseError) || root is not JsonObject parsed || !IsSuccessEnvelope(parsed))
                return new ReadReply(body, root, parseError, null, null);
            envelope = parsed;
        }
        try { return new ReadReply(body, root, parseError, read(envelope.ContainsKey("data") ? envelope["data"] : envelope), null); }
        catch (Exception e) when (e is ReplyReadException or InvalidOperationException or FormatException or ArgumentException)
        {
            return new ReadReply(body, root, parseError, null, e);
        }
    }

    static bool IsSuccessEnvelope(JsonObject envelope) => EnvelopeCodeOf(JsonScalar.Of(envelope["code"])) is { } code && BackendCall.IsSuccessCode(code);

    /// <summary>The envelope's code: 0 when it has none (or null); null when it holds something that is no number.</summary>
    internal static long? EnvelopeCodeOf(JsonScalar code) =>
        !code.HasValue ? 0 : code.Kind == System.Text.Json.JsonValueKind.Number ? code.AsLong(BackendCall.UnreadableCode) : null;

    const string UnreadableCodeText = "返回的 code 不是数字";

    /// <summary>The reply's bytes without a leading byte-order mark; none when the handler keeps no bytes.</summary>
    static ReadOnlyMemory<byte> BodyBytes(WebRequest request)
    {
        ReadOnlyMemory<byte> body = request.downloadHandler?.data ?? [];
        return body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? body[3..] : body;
    }

    /// <summary>A success reply read from its bytes by <paramref name="readForward"/>; null when it has none, cannot say, or finds the JSON malformed.</summary>
    static Action? ReadForward(WebRequest request, Func<ReadOnlyMemory<byte>, Action?>? readForward)
    {
        if (readForward == null || request.downloadHandler?.data is null) return null;
        var body = BodyBytes(request);
        try { return readForward(body); }
        catch (Exception e) when (e is System.Text.Json.JsonException or ReplyReadException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    void HandleReply(WebRequest request, string path, string url, Func<JsonNode?, Action> read, bool quiet, Action<string>? onFailed,
        ReadReply? done, Func<ReadOnlyMemory<byte>, Action?>? readForward)
    {
        int status = (int)request.responseCode;
        if (status == 0)
        {
            ReportFailure("请求失败：无响应 " + path, quiet, onFailed);
            return;
        }
        // The text is made only where it is read: a large success reply was parsed from its bytes.
        string? replyText = done?.Body;
        string Body() => replyText ??= request.downloadHandler?.text ?? "";
        if (path.StartsWith("/api/friend/requests", StringComparison.Ordinal) || path.StartsWith("/api/character-friend", StringComparison.Ordinal)
            || path.StartsWith("/api/user/characters", StringComparison.Ordinal))
            Log("[HTTP FULL RESPONSE] " + path + " HTTP " + status + "\n" + BodyForLog(Body()));

        // A success reply that does not read: the failure, then the raw body to the debug log.
        void Unreadable(string problem)
        {
            ReportFailure("解析失败：" + problem + " " + path, quiet, onFailed);
            Log(BodyForLog(Body()));
        }

        bool success = BackendCall.IsHttpSuccess(status, notModifiedIsSuccess: true);
        if (success)
        {
            var forward = done != null ? (done.Forward ? done.Apply : null) : ReadForward(request, readForward);
            if (forward != null)
            {
                forward();
                return;
            }
            JsonNode? root = done?.Root;
            string parseError = done?.ParseError ?? "";
            bool parsed = done != null ? root != null : JsonLite.TryParse(Body(), out root, out parseError);
            if (!parsed || root is not JsonObject envelope)
            {
                Unreadable(root == null ? parseError : "返回内容不是 JSON 对象");
                return;
            }
            if (EnvelopeCodeOf(JsonScalar.Of(envelope["code"])) is not { } code)
            {
                Unreadable(UnreadableCodeText);
                return;
            }
            if (BackendCall.IsSuccessCode(code))
            {
                JsonNode? data = envelope.ContainsKey("data") ? envelope["data"] : envelope;
                try
                {
                    if (done?.ReadError != null) throw done.ReadError;
                    (done?.Apply ?? read(data))();
                }
                catch (Exception e) when (e is ReplyReadException or InvalidOperationException or FormatException or ArgumentException)
                {
                    Unreadable(e.Message);
                }
                return;
            }
            // A server's message goes on cut to a log line's share: every screen that hears it logs or shows it.
            ReportFailure(string.Format(CultureInfo.InvariantCulture, "业务错误：code={0} {1} requestId={2} {3}",
                code, BackendCall.Excerpt(envelope.GetString("message")), envelope.GetString("requestId"), path), quiet, onFailed);
            Log(Indented(envelope));
            return;
        }

        string body = Body();
        if (JsonLite.Parse(body) is JsonObject error
            && (error.GetLong("code") != 0 || !string.IsNullOrWhiteSpace(error.GetString("message")) || !string.IsNullOrWhiteSpace(error.GetString("requestId"))))
        {
            long code = error.GetLong("code");
            string message = BackendCall.Excerpt(error.GetString("message").Trim());
            if (message.Length == 0) message = BackendCall.RequestFailedText;
            string requestId = error.GetString("requestId");
            string text = status == 503 && code == 1429
                ? string.Format(CultureInfo.InvariantCulture, "后端繁忙，请稍后重试：code={0} {1} requestId={2} {3} url={4}", code, message, requestId, path, url)
                : string.Format(CultureInfo.InvariantCulture, "请求失败：HTTP {0} code={1} {2} requestId={3} {4} url={5}", status, code, message, requestId, path, url);
            ReportFailure(text, quiet, onFailed);
            return;
        }
        ReportFailure(string.Format(CultureInfo.InvariantCulture, "请求失败：HTTP {0} {1} url={2} body={3}", status, path, url, ShortenForLog(body, ErrorBodyLogLimit)), quiet, onFailed);
    }

    /// <summary>A failure: the debug log for a quiet call, else the listeners of <see cref="OnError"/>; then the call's own callback.</summary>
    void ReportFailure(string text, bool quiet, Action<string>? onFailed)
    {
        if (quiet) Log(text);
        else Error(text);
        onFailed?.Invoke(text);
    }

    // ---- logging channels ----

    // The engine log bounds each entry itself; the listeners and the log get the whole line.

    void Log(string text)
    {
        if (!EnableDebugLogging) return;
        OnLog?.Invoke(text);
        Debug.Log(LogPrefix + text);
    }

    void Status(string text)
    {
        if (!EnableDebugLogging) return;
        OnStatusChanged?.Invoke(text);
        Debug.Log(LogPrefix + text);
    }

    void Error(string text)
    {
        OnError?.Invoke(text);
        Debug.LogError(LogPrefix + text);
    }

    /// <summary>"&lt;empty&gt;" for nothing; otherwise trimmed and cut to the limit with "...".</summary>
    public static string ShortenForLog(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text)) return "<empty>";
        text = text.Trim();
        return text.Length > limit ? text[..limit] + "..." : text;
    }

    /// <summary>A body as logged: "&lt;empty&gt;" for none.</summary>
    static string BodyForLog(string? body) => string.IsNullOrEmpty(body) ? "<empty>" : body;

    void LogConnection(string action, string method, string path, string? body)
    {
        if (!EnableDebugLogging) return;
        string cleanBase = CleanBaseUrl(BaseUrl);
        Log(string.Format(CultureInfo.InvariantCulture, "连接信息 action={0} method={1} baseUrl={2} path={3} url={4} groupId={5} body={6}",
            action, method, cleanBase, path, cleanBase + path, GroupIdFromPath(path), BodyForLog(body)));
    }

    static long GroupIdFromPath(string path)
    {
        foreach (var prefix in new[] { "/api/chat/groups/", "/api/chat/dm/" })
        {
            int at = path.IndexOf(prefix, StringComparison.Ordinal);
            if (at < 0) continue;
            int start = at + prefix.Length, end = start;
            while (end < path.Length && path[end] != '/' && path[end] != '?') end++;
            return long.TryParse(path.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : 0;
        }
        return 0;
    }

    static string JoinIds(IEnumerable<long> ids)
    {
        var text = string.Join(",", ids);
        return text.Length == 0 ? "<empty>" : text;
    }

    static string Bool(bool value) => value ? "True" : "False";

    static string Compact(JsonNode? node) => node.ToJson();

    static string Indented(JsonNode? node) => node.ToJson(indented: true);
}
