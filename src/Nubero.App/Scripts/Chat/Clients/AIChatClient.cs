using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The companion AI chat client: one user message goes out as a POST to the chat endpoint and the answer is
/// read as an event stream of deltas, whole replies, schedule drafts, business errors and an end marker,
/// raised as events on the main thread. One request at a time; a POST is never sent twice.
/// </summary>
public class AIChatClient : MonoBehaviour
{
    const string Tag = "[AIChatClient] ";
    const string DefaultEndpoint = "/api/chat";

    public string chatEndpoint = DefaultEndpoint;
    /// <summary>Token used when the stored token is empty.</summary>
    public string apiToken = "";
    public int timeoutSeconds = 30;
    /// <summary>Longest silence of an open reply stream before it ends as an error, so a held stream frees the chat.</summary>
    public float idleTimeoutSeconds = (float)EventSource.StreamIdleTimeout.TotalSeconds;
    public bool enableDebugLog;

    internal EventSource? eventSource;
    EventSourceSubscription? subscription;
    internal bool isProcessing;
    internal readonly StringBuilder streamBuffer = new(512);

    /// <summary>
    /// Most of a streamed reply the client keeps for its end (UTF-16 units): sixteen times what the service takes
    /// in one message (2,000 characters), far past any reply, so a stream that sends deltas without end holds
    /// bounded memory. Every delta is still raised; what shows it keeps its own bound.
    /// </summary>
    public const int MaxKeptReplyLength = 32_000;
    bool outputRejectedThisRequest;
    // Whether the current request has raised a reply or an error, so a silent end can be told apart.
    bool answeredThisRequest;

    public event Action? OnSSEOpened;
    public event Action<string>? OnStreamChunk;
    public event Action<string>? OnStreamComplete;
    public event Action<ChatResponse>? OnChatSuccess;
    public event Action<ChatScheduleDraftEvent>? OnScheduleDraftReceived;
    public event Action<string>? OnError;

    /// <summary>
    /// The current request ended without a whole reply or an error: the stream closed after an end marker with
    /// no delta, or the server closed it before the end marker (deltas may have come; they are no whole reply).
    /// Owners clear their waiting state here.
    /// </summary>
    public event Action? OnStreamEndedWithoutReply;

    public bool SendChatMessage(string? text) => SendChatMessage(text, 0, null);

    public bool SendChatMessage(string? text, long characterId) => SendChatMessage(text, characterId, null);

    /// <summary>
    /// Starts one streamed request. False when it was refused (a request is running, or there is neither text
    /// nor an image); the refusal is logged and no event follows, so the caller can reset its own state.
    /// </summary>
    public bool SendChatMessage(string? text, long characterId, IReadOnlyCollection<string>? images)
    {
        if (isProcessing)
        {
            Debug.LogWarning(Tag + "正在处理，请稍后");
            return false;
        }
        bool hasImages = images != null && images.Any(i => !string.IsNullOrWhiteSpace(i));
        if (string.IsNullOrWhiteSpace(text) && !hasImages)
        {
            Debug.LogWarning(Tag + "消息为空，无法发送");
            return false;
        }
        isProcessing = true;
        streamBuffer.Clear();
        outputRejectedThisRequest = false;
        answeredThisRequest = false;
        OpenStream(text ?? "", characterId, hasImages ? images!.ToList() : null);
        return true;
    }

    /// <summary>Closes the current stream and clears the busy flag; no event is raised.</summary>
    public void CancelRequest()
    {
        CloseQuietly(eventSource);
        eventSource = null;
        isProcessing = false;
    }

    /// <summary>The JSON body of a send: "character_id" only when positive, "images" only when given.</summary>
    internal static string BuildBody(string text, long characterId, List<string>? images)
    {
        var request = new AIChatRequest
        {
            character_id = characterId > 0 ? characterId : null,
            text = text ?? "",
            images = images,
        };
        return JsonSerializer.Serialize(request, JsonOptions.AttributedWith(omitNulls: true));
    }

    internal string BuildUrl() => BackendCall.Join(HttpConfig.ChatBaseUrl, chatEndpoint, DefaultEndpoint);

    void OpenStream(string text, long characterId, List<string>? images)
    {
        CloseQuietly(eventSource);
        eventSource = null;

        var source = BackendCall.Stream(BuildUrl(), "POST", "application/json");
        // Never re-send a posted message by itself: the user would be answered twice.
        source.autoReconnect = false;
        source.SetBody(BuildBody(text, characterId, images));
        source.SetRequestHeader("Connection", "keep-alive");
        source.SetRequestHeader("User-Agent", "Kestrel/AIChatClient");
        GameAnalyticsRequestContext.ApplyTo(source);
        source.keepAlive = true;
        source.useCache = false;

        string token = BackendCall.StoredTokenOr(apiToken);
        if (token.Length > 0) BackendCall.AuthorizeBearer(source, token);

        // The time-out covers the wait for the reply headers only; the stream itself may run long.
        source.timeout = timeoutSeconds;
        source.idleTimeout = TimeSpan.FromSeconds(Math.Max(0f, idleTimeoutSeconds));
        try { source.SetRequestHeader("X-Requested-With", "Kestrel"); } catch (Exception) { }

        subscription = source.Subscribe(HandleOpen, HandleMessage, HandleError, HandleClosed);
        eventSource = source;
        source.Open();
    }

    void HandleOpen(EventSource source, EventSourceResponse response)
    {
        if (source != eventSource) return;
        if (enableDebugLog)
        {
            Debug.Log(Tag + "SSE 连接已开");
            Debug.Log(Tag + string.Format("SSE opened. Status={0}, Content-Type={1}", response?.statusCode ?? 0, response?.contentType));
        }
        var handlers = OnSSEOpened;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); } catch (Exception) { }
        }
    }

    void HandleMessage(EventSource source, EventSourceMessage message)
    {
        if (source != eventSource) return;
        string name = string.IsNullOrEmpty(message.eventName) ? "message" : message.eventName;
        string data = message.data;
        if (string.IsNullOrEmpty(data)) return;

        if (data == "[DONE]" || data == "DONE" || name == "done")
        {
            if (!outputRejectedThisRequest && streamBuffer.Length > 0)
            {
                answeredThisRequest = true;
                var whole = streamBuffer.ToString();
                OnStreamComplete?.Invoke(whole);
                OnChatSuccess?.Invoke(new ChatResponse { type = "text", content = whole });
            }
            // The busy flag clears when the closed notice of this stream arrives.
            CloseQuietly(source);
            return;
        }
        if (name == "error")
        {
            HandleBusinessError(source, data);
            return;
        }
        try
        {
            DispatchEvent(name, data);
        }
        catch (Exception e)
        {
            Debug.LogError(Tag + "SSE 事件处理失败 (" + name + "): " + e.Message);
        }
    }

    void DispatchEvent(string name, string data)
    {
        string payloadType = PayloadType(data);
        bool isDraft = string.Equals(payloadType, "schedule_draft", StringComparison.OrdinalIgnoreCase);
        if (name == "message")
        {
            if (isDraft)
            {
                EmitScheduleDraft(data);
                return;
            }
            var delta = JsonSerializer.Deserialize<StreamDeltaData>(data, ReadOptions);
            if (delta == null || string.IsNullOrEmpty(delta.delta)) return;
            if (streamBuffer.Length < MaxKeptReplyLength) streamBuffer.Append(delta.delta);
            OnStreamChunk?.Invoke(delta.delta);
            return;
        }
        if (name == "schedule_draft" || isDraft)
        {
            EmitScheduleDraft(data);
            return;
        }
        if (name is "emoji" or "text" or "text_stream")
        {
            var reply = JsonSerializer.Deserialize<ChatResponse>(data, ReadOptions);
            if (reply == null) return;
            if (name == "emoji") CompleteStickerContent(reply, enableDebugLog);
            answeredThisRequest = true;
            OnChatSuccess?.Invoke(reply);
        }
    }

    /// <summary>An "emoji" reply's content carries its URL in parentheses, the way sticker texts are written.</summary>
    internal static void CompleteStickerContent(ChatResponse reply, bool log)
    {
        if (string.IsNullOrEmpty(reply.sticker_url)) return;
        if (log) Debug.Log(Tag + "收到表情包响应: tag=" + reply.tag + ", sticker_url=" + reply.sticker_url);
        if (string.IsNullOrEmpty(reply.content))
            reply.content = (reply.tag ?? "表情") + "(" + reply.sticker_url + ")";
        else if (!reply.content.Contains('(') || !reply.content.Contains(')'))
            reply.content += "(" + reply.sticker_url + ")";
    }

    static readonly JsonSerializerOptions ReadOptions = JsonOptions.Attributed;

    /// <summary>"type", "event", "data.type" or "payload.type" of a JSON object; empty otherwise.</summary>
    internal static string PayloadType(string data)
    {
        if (JsonLite.Parse(data) is not JsonObject obj) return "";
        foreach (var node in new[] { obj.Get("type"), obj.Get("event"), obj.Get("data").Get("type"), obj.Get("payload").Get("type") })
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        }
        return "";
    }

    void EmitScheduleDraft(string data)
    {
        var ev = ParseScheduleDraft(data);
        if (ev == null) return;
        if (enableDebugLog) Debug.Log(Tag + "收到日程草稿事件 title=" + ev.draft!.title + " event_at=" + ev.draft.event_at);
        OnScheduleDraftReceived?.Invoke(ev);
    }

    /// <summary>A draft in the nested form (under "draft") or flat, bare or wrapped in "data" or "payload"; null when there is none.</summary>
    internal static ChatScheduleDraftEvent? ParseScheduleDraft(string data)
    {
        string text = data;
        var root = JsonLite.Parse(data);
        if (root.Get("data") is JsonObject inner) text = inner.ToJsonString();
        else if (root.Get("payload") is JsonObject payload) text = payload.ToJsonString();

        var ev = JsonSerializer.Deserialize<ChatScheduleDraftEvent>(text, ReadOptions);
        if (ev == null) return null;
        if (ev.draft == null)
        {
            var flat = JsonSerializer.Deserialize<ChatScheduleDraft>(text, ReadOptions);
            if (flat != null && (!string.IsNullOrWhiteSpace(flat.title) || !string.IsNullOrWhiteSpace(flat.event_at))) ev.draft = flat;
        }
        return ev.draft == null ? null : ev;
    }

    void HandleBusinessError(EventSource source, string data)
    {
        string text = "SSE error";
        if (JsonLite.Parse(data) is JsonObject obj)
        {
            var node = obj.Get("error") ?? obj.Get("message");
            if (node is JsonValue v && v.TryGetValue<string>(out var s)) text = s;
        }
        outputRejectedThisRequest = true;
        answeredThisRequest = true;
        isProcessing = false;
        CloseQuietly(source);
        if (source == eventSource) eventSource = null;
        // The engine log keeps the start of a server's text: it can be megabytes, once per failed request.
        Debug.LogError(Tag + "SSE 业务错误: " + BackendCall.ForLog(text));
        OnError?.Invoke(text);
    }

    void HandleError(EventSource source, EventSourceError error)
    {
        if (source != eventSource) return;
        string text = DescribeError(error);
        Debug.LogError(Tag + "SSE 错误: " + text);
        CloseQuietly(source);
        eventSource = null;
        isProcessing = false;
        answeredThisRequest = true;
        OnError?.Invoke(text);
    }

    /// <summary>The error text; in the business form when the reply body is a JSON object.</summary>
    internal static string DescribeError(EventSourceError error)
    {
        string text = string.IsNullOrWhiteSpace(error.error) ? "SSE error" : error.error.Trim();
        if (!error.hasResponse || JsonLite.Parse(error.body) is not JsonObject body) return text;
        try
        {
            long code = body.Get("code") is JsonValue c && c.TryGetValue<long>(out var n) ? n : 0;
            string message = body.Get("message") is JsonValue m && m.TryGetValue<string>(out var ms) ? ms : text;
            string requestId = body.Get("requestId") is JsonValue r && r.TryGetValue<string>(out var rs) ? rs : "";
            return "业务错误：code=" + code + " " + message + " requestId=" + requestId + " /api/chat";
        }
        catch (Exception)
        {
            return text;
        }
    }

    void HandleClosed(EventSource source)
    {
        // A stream closed earlier (by a new send or a cancel) must not touch the request that replaced it.
        if (source != eventSource) return;
        isProcessing = false;
        if (enableDebugLog) Debug.Log(Tag + "SSE 连接已关闭");
        if (!answeredThisRequest)
        {
            answeredThisRequest = true;
            OnStreamEndedWithoutReply?.Invoke();
        }
    }

    static void CloseQuietly(EventSource? source)
    {
        if (source == null) return;
        try { source.Close(); } catch (Exception) { }
    }

    protected override void OnDestroy()
    {
        var source = eventSource;
        if (source != null)
        {
            subscription?.Dispose();
            subscription = null;
            CloseQuietly(source);
            eventSource = null;
        }
        isProcessing = false;
    }
}
