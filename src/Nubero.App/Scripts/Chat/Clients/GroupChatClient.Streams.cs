/*
 * Opens, closes and decodes the server-sent event streams of a chat client, and turns their JSON
 * into C# events and status texts. The group, direct-message and suggestion streams each sit in
 * one field with its subscription, so a new connection first closes the old one; send streams are
 * keyed by their source in _sendEventStreams, with failed, echoed and handle records beside it.
 * Events from group, direct-message and send sources pass through HandleSseMessage, which picks
 * the rules by source, while suggestions have their own handler. The Emit methods parse payloads
 * and raise the events, and EmitMessage drops ids already in _renderedMessageIds. Callbacks are
 * subscribed before Open, and a stream is detached or forgotten before Close.
 */
using System.Text.Json.Nodes;
using Chat;

// The event streams: the group and direct-message streams, one send stream per group message and the
// reply-suggestion stream; how each is opened and closed and how its events become client events.
public sealed partial class GroupChatClient
{
    /// <summary>
    /// Counts entries kept for the request; blank or skipped ones do not use up the limit.
    /// </summary>
    const int MaxSuggestionContext = 50;
    /// <summary>
    /// Applies to every stream made by CreateStream. A send whose own message is over the limit can
    /// reach "done" without an echo, and then ends as failed.
    /// </summary>
    const int MaxStreamEventBytes = 1024 * 1024;

    /// <summary>Wait before each re-send of a dropped stream (tests shorten it).</summary>
    internal TimeSpan StreamReconnectDelay { get; set; } = TimeSpan.FromSeconds(2);

    // Send streams that brought the user's own message back.
    readonly HashSet<EventSource> _echoedSends = new();
    /// <summary>
    /// Counted in UTF-16 chars, after the text has been trimmed.
    /// </summary>
    const int MaxSuggestionContentLength = 2000;
    const int SseDataLogLimit = 500;
    const string SuggestionsPath = "/api/chat/suggestions";

    /// <summary>
    /// A new, unopened stream on the base URL. POST streams carry a message or a request that must not be sent
    /// twice, so they are never re-sent by the source on its own.
    /// </summary>
    EventSource CreateStream(string pathAndQuery, string method, string? body, bool withAuthorization)
    {
        // Nothing is sent here: the caller stores the stream, subscribes to it and then calls
        // Open.
        var stream = BackendCall.Stream(CleanBaseUrl(BaseUrl) + pathAndQuery, method);
        if (method == "POST")
        {
            stream.autoReconnect = false;
            // A send or suggestion stream the server holds open must not keep the screen waiting for good.
            stream.idleTimeout = EventSource.StreamIdleTimeout;
            stream.SetBody(body ?? "");
            stream.SetRequestHeader("Content-Type", "application/json");
        }
        stream.SetRequestHeader("X-Requested-With", "Kestrel");
        // A dropped stream is sent again 2 s later, each time.
        stream.reconnectDelay = StreamReconnectDelay;
        stream.maxEventBytes = MaxStreamEventBytes;
        // The direct-message stream passes false because its token is already in the query; the
        // others carry it through Authorize.
        if (withAuthorization) BackendCall.Authorize(stream, ResolveToken());
        stream.keepAlive = true;
        stream.useCache = false;
        return stream;
    }

    /// <summary>
    /// Accepts null and swallows whatever Close throws, so callers can finish their own cleanup and
    /// go on to open the next stream.
    /// </summary>
    static void CloseQuietly(EventSource? stream)
    {
        if (stream == null) return;
        try { stream.Close(); } catch (Exception) { }
    }

    /// <summary>
    /// Gives a label for log lines only; routing does not use it. A source that is null or no
    /// longer held by a field or by the send table gives "unknown".
    /// </summary>
    string GetSseStreamName(EventSource? source)
    {
        if (source != null && _sendEventStreams.ContainsKey(source)) return "send";
        if (source != null && source == _groupEvents) return "group";
        if (source != null && source == _dmEvents) return "dm";
        if (source != null && source == _suggestionEvents) return "suggestion";
        return "unknown";
    }

    // ---- connecting ----

    public void ConnectGroupEvents(long groupId)
    {
        // A refused id returns before the disconnect, so the stream now running stays open.
        if (!CheckId(groupId)) return;
        DisconnectGroupEvents();
        string path = F("/api/chat/groups/{0}/events", groupId);
        LogConnection("ConnectGroupEvents", "GET", path, null);
        var stream = CreateStream(path, "GET", null, withAuthorization: true);
        _groupEvents = stream;
        // Must be false before Open, or the first connection of this stream would be reported as a
        // reconnect.
        _groupEventsHasOpened = false;
        // Subscribed before Open, so that no early open, message or error event is missed.
        _groupEventsSubscription = stream.Subscribe(OnGroupEventsOpen, OnSseMessage, OnGroupEventsError, OnGroupEventsClosed);
        stream.Open();
        Status("正在连接群事件...");
    }

    public void DisconnectGroupEvents()
    {
        var stream = _groupEvents;
        if (stream == null) return;
        // The subscription goes before the close, so the closing stream no longer reports to this
        // client and the only status is the one set below.
        _groupEventsSubscription?.Dispose();
        _groupEventsSubscription = null;
        CloseQuietly(stream);
        _groupEvents = null;
        _groupEventsHasOpened = false;
        Status("群事件已断开");
    }

    /// <summary>
    /// The backend reads this stream's token from the query alone, so no Authorization header goes along; the
    /// logged path shows "&lt;token&gt;" instead of the token.
    /// </summary>
    public void ConnectDmEvents(long conversationId)
    {
        // Same order as for groups: check the id, drop the old stream, store, subscribe, open. An
        // id that fails the check leaves the current stream alone.
        if (!CheckId(conversationId)) return;
        DisconnectDmEvents();
        string basePath = F("/api/chat/dm/{0}/events", conversationId);
        string logPath = basePath + "?token=<token>";
        LogConnection("ConnectDmEvents", "GET", logPath, null);
        // The token is escaped because characters such as "+" or "&" would otherwise change its
        // value or end the query parameter early.
        var stream = CreateStream(basePath + "?token=" + Uri.EscapeDataString(ResolveToken()), "GET", null, withAuthorization: false);
        _dmEvents = stream;
        _dmEventsSubscription = stream.Subscribe(OnDmEventsOpen, OnSseMessage, OnDmEventsError, OnDmEventsClosed);
        stream.Open();
        Status("正在连接单聊事件...");
    }

    public void DisconnectDmEvents()
    {
        var stream = _dmEvents;
        if (stream == null) return;
        _dmEventsSubscription?.Dispose();
        _dmEventsSubscription = null;
        CloseQuietly(stream);
        _dmEvents = null;
        Status("单聊事件已断开");
    }

    // ---- reply suggestions ----

    void SuggestionDebug(string title, string detail)
    {
        OnSuggestionDebug?.Invoke(title, detail);
    }

    /// <summary>
    /// Ties debug lines to one request. It reads the current number, so it is only right for the
    /// newest request; the suggestion callbacks check their source before using it.
    /// </summary>
    string RequestTag => "#" + _suggestionDebugRequestNumber;


    /// <summary>
    /// Builds the context from the first usable entries, then replaces the running suggestion
    /// stream with a new one. A null or empty list returns before the running stream is touched; a
    /// list without one usable entry has by then closed it and taken a number.
    /// </summary>
    public void RequestReplySuggestions(IReadOnlyList<ReplySuggestionMessage?>? messages, long characterId)
    {
        if (messages == null || messages.Count == 0)
        {
            SuggestionDebug("未发送请求", "回复建议上下文为空");
            Error("回复建议上下文不能为空");
            return;
        }
        CloseSuggestionStream();
        _suggestionDebugRequestNumber++;
        var context = new JsonArray();
        foreach (var entry in messages)
        {
            // Unusable entries are skipped, not refused. With 60 entries of which the first 5 are
            // blank, entries 6 to 55 are sent and the last 5 are left out.
            if (entry == null || string.IsNullOrWhiteSpace(entry.Content)) continue;
            string role = (entry.Role ?? "").Trim();
            // The comparison is case-sensitive after trimming: " user " passes, "User" does not.
            if (role != "user" && role != "assistant") continue;
            string content = entry.Content.Trim();
            if (content.Length > MaxSuggestionContentLength) content = content[..MaxSuggestionContentLength];
            context.Add(new JsonObject { ["role"] = role, ["content"] = content });
            if (context.Count >= MaxSuggestionContext) break;
        }
        if (context.Count == 0)
        {
            SuggestionDebug("未发送请求", "上下文没有有效消息");
            Error("回复建议上下文没有有效消息");
            return;
        }
        int count = context.Count;
        var body = new JsonObject { ["messages"] = context };
        // An id below 1 means no character was chosen, so the field is left out of the body
        // altogether.
        if (characterId >= 1) body["character_id"] = characterId;
        string json = Compact(body);
        LogConnection("ReplySuggestions", "POST", SuggestionsPath, json);
        var stream = CreateStream(SuggestionsPath, "POST", json, withAuthorization: true);
        _suggestionEvents = stream;
        _suggestionEventsSubscription = stream.Subscribe(OnSuggestionEventsOpen, OnSuggestionSseMessage, OnSuggestionEventsError, OnSuggestionEventsClosed);
        SuggestionDebug("已发送请求", F("#{0} POST {1}\n", _suggestionDebugRequestNumber, SuggestionsPath)
            + F("上下文 {0} 条，character_id={1}；客户端已发起，等待 SSE 连接", count, characterId));
        stream.Open();
        Status("正在生成回复建议...");
    }

    /// <summary>
    /// Does nothing when no stream is held, so it can be called on each input change. The debug
    /// line comes first, while there is still a request to report on.
    /// </summary>
    public void CancelReplySuggestions()
    {
        if (_suggestionEvents == null) return;
        SuggestionDebug("请求已取消", RequestTag + " 输入状态变化，停止接收建议");
        CloseSuggestionStream();
    }

    void CloseSuggestionStream()
    {
        var stream = _suggestionEvents;
        if (stream == null) return;
        _suggestionEventsSubscription?.Dispose();
        _suggestionEventsSubscription = null;
        // Cleared before Close, so a callback raised while closing fails the source check and is
        // ignored as belonging to an old request.
        _suggestionEvents = null;
        CloseQuietly(stream);
    }

    // ---- stream callbacks ----

    void OnGroupEventsOpen(EventSource source, EventSourceResponse response)
    {
        // The source can open again on its own after a drop. Only the second and later opens of
        // the same stream raise the reconnected event, which tells listeners that events may have
        // been missed in between.
        bool reopened = _groupEventsHasOpened;
        _groupEventsHasOpened = true;
        if (!reopened)
        {
            Status("群事件已连接");
            return;
        }
        Status("群事件已重连");
        OnGroupEventStreamReconnected?.Invoke();
    }

    void OnDmEventsOpen(EventSource source, EventSourceResponse response)
    {
        Status("单聊事件已连接");
    }

    void OnSendEventsOpen(EventSource source, EventSourceResponse response)
    {
        Log("[SendStream] opened");
        Status("发送流已打开");
    }

    void OnSuggestionEventsOpen(EventSource source, EventSourceResponse response)
    {
        // Each suggestion callback makes this check, so late events of a replaced or cancelled
        // stream cannot be shown as part of the current request.
        if (source != _suggestionEvents) return;
        SuggestionDebug("请求正在处理", RequestTag + " SSE 已连接，等待返回结果");
        Status("回复建议流已打开");
    }

    /// <summary>
    /// Shared by the group and direct-message streams; the source goes along so that
    /// HandleSseMessage can tell send streams apart.
    /// </summary>
    void OnSseMessage(EventSource source, EventSourceMessage message) => HandleSseMessage(source, message);

    void OnSuggestionSseMessage(EventSource source, EventSourceMessage message)
    {
        if (source == _suggestionEvents) HandleSuggestionMessage(message);
    }

    void OnGroupEventsError(EventSource source, EventSourceError error) => Error("群事件错误：" + error.error);

    void OnDmEventsError(EventSource source, EventSourceError error) => Error("单聊事件错误：" + error.error);

    void OnSendEventsError(EventSource source, EventSourceError error) => SendStreamError(source, "[SendStream] error: " + error.error);

    /// <summary>An error of a send stream: always told; the send ends as failed with the first one.</summary>
    void SendStreamError(EventSource source, string text)
    {
        // The stream is not closed here and stays in the table, so a following "done" or close
        // still finds the send and, seeing it has failed, ends it without a second failure.
        Error(text);
        MarkSendFailed(source, text);
    }

    /// <summary>
    /// A send that ended without its message kept (closed before "done", or "done" without it): told unless the
    /// send already failed, so the screen marks the row failed once.
    /// </summary>
    void FailSend(EventSource source, string text)
    {
        if (_failedSends.Contains(source))
        {
            Log(text);
            return;
        }
        Error(text);
        MarkSendFailed(source, text);
    }

    void MarkSendFailed(EventSource source, string text)
    {
        // Add returns false for a source already marked, so OnSendFailed is raised at most once
        // until ForgetSend clears the mark. Without a handle the failure is still recorded, but no
        // event is raised.
        if (_failedSends.Add(source) && _sendHandles.TryGetValue(source, out var handle)) OnSendFailed?.Invoke(handle, text);
    }

    void OnSuggestionEventsError(EventSource source, EventSourceError error)
    {
        if (source != _suggestionEvents) return;
        SuggestionDebug("请求错误", RequestTag + " " + error.error);
        Error("回复建议错误：" + error.error);
    }

    void OnGroupEventsClosed(EventSource source) => Status("群事件已关闭");

    void OnDmEventsClosed(EventSource source) => Status("单聊事件已关闭");

    void OnSendEventsClosed(EventSource source)
    {
        // Still in the set: "done" never came (it closes the stream itself), so the message may not be sent.
        if (_sendEventStreams.ContainsKey(source)) FailSend(source, "[SendStream] error: 发送流在完成前已结束");
        // Must come after FailSend, which needs both the failed mark and the handle that this call
        // removes.
        ForgetSend(source);
        Log("[SendStream] closed");
        Status("发送流已关闭");
    }

    /// <summary>
    /// Removes every trace of a send. Each removal does nothing when the entry is missing, so a
    /// second call for the same source is harmless.
    /// </summary>
    void ForgetSend(EventSource source)
    {
        if (_sendEventStreams.Remove(source, out var subscription)) subscription.Dispose();
        _failedSends.Remove(source);
        _echoedSends.Remove(source);
        _sendHandles.Remove(source);
    }

    void OnSuggestionEventsClosed(EventSource source)
    {
        // Both "done" and a cancel clear the field before closing, so getting past this check
        // means the stream ended without either, as the debug text says.
        if (source != _suggestionEvents) return;
        SuggestionDebug("连接已关闭", RequestTag + " SSE 连接已关闭（未收到正常 done）");
        Status("回复建议流已关闭");
    }

    void CloseSendStream(EventSource source)
    {
        // Forgotten before closing: if the source were still in the table, OnSendEventsClosed
        // would take the close for a send cut off before "done" and report it as failed.
        ForgetSend(source);
        CloseQuietly(source);
    }

    // ---- dispatch ----

    void HandleSseMessage(EventSource? source, EventSourceMessage? message)
    {
        if (message == null)
        {
            Log("[SSE] ignored null message");
            return;
        }
        string name = string.IsNullOrEmpty(message.eventName) ? "message" : message.eventName;
        // Checked before the empty-data test below, because a send stream's "done" or "error"
        // matters even without data.
        if (source != null && _sendEventStreams.ContainsKey(source))
        {
            HandleSendStreamMessage(source, name, message.data);
            return;
        }
        if (string.IsNullOrEmpty(message.data))
        {
            Log("[SSE] ignored empty message event=" + name);
            return;
        }
        if (name == "ping") return;
        Log("[SSE] stream=" + GetSseStreamName(source) + " event=" + name + " data=" + ShortenForLog(message.data, SseDataLogLimit));
        // Each event on these streams has to hold readable JSON; anything else is logged and
        // dropped, whatever its name.
        if (!JsonLite.TryParse(message.data, out var payload, out _))
        {
            Log(name + ": " + message.data);
            return;
        }
        switch (name)
        {
            case "completion": EmitCompletion(payload); break;
            case "error": Error("SSE error: " + Indented(payload)); break;
            case "message":
                // A schedule draft may also come as a plain "message" event, so its payload is
                // looked at first; otherwise it would be raised as a text delta with an empty or
                // wrong text.
                if (IsScheduleDraftPayload(payload)) EmitScheduleDraft(payload);
                else if (OnMessageDelta != null)
                {
                    var speaker = payload.Get("character_name");
                    OnMessageDelta?.Invoke(speaker != null ? speaker.AsString() : "AI", payload.GetString("delta"));
                }
                break;
            case "done": break;
            case "typing_start": EmitTypingChanged(payload, true); break;
            case "typing_end": EmitTypingChanged(payload, false); break;
            // False because these streams carry everyone's messages; only the send stream marks a
            // message as the local user's own send.
            case "message_end": EmitMessage(payload, false); break;
            case "ready": Status("ready"); break;
            case "read_receipt": EmitAiReadReceipt(payload); break;
            case "presence_snapshot": EmitPresenceSnapshot(payload); break;
            case "message_scheduled": EmitMessageScheduled(payload); break;
            case "schedule_draft": EmitScheduleDraft(payload); break;
            default: Log(name + "\n" + Indented(payload)); break;
        }
    }

    /// <summary>
    /// Decides how one send ends. Nothing here parses data up front, so events that need no payload
    /// work with empty data; names not listed are logged and otherwise ignored.
    /// </summary>
    void HandleSendStreamMessage(EventSource source, string name, string data)
    {
        if (name == "ping") return;
        Log("[SSE] stream=send event=" + name + " data=" + ShortenForLog(data, SseDataLogLimit));
        switch (name)
        {
            case "completion":
                Status("本轮回应已结束");
                break;
            case "error":
                SendStreamError(source, "发送流错误：" + (string.IsNullOrWhiteSpace(data) ? "未知错误" : data));
                break;
            case "message":
                // Other "message" events are ignored here: text deltas are raised only from the
                // streams that are not sends.
                if (TryParseSsePayload(data, out var draft) && IsScheduleDraftPayload(draft)) EmitScheduleDraft(draft);
                break;
            case "done":
                // A send ends once: after its failure, "done" only closes the stream.
                if (_failedSends.Contains(source))
                {
                    CloseSendStream(source);
                    break;
                }
                // Done without the send's own message (never sent, or over the event limit): the text may not be
                // kept, and the user must see it failed rather than missing.
                if (!_echoedSends.Contains(source))
                {
                    FailSend(source, "[SendStream] error: 发送已结束，但没有收到这条消息");
                    CloseSendStream(source);
                    break;
                }
                OnSendCompleted?.Invoke();
                // The handle is read before CloseSendStream, which removes it. OnSendCompleted
                // says that some send ended, OnSendFinished says which one.
                if (_sendHandles.TryGetValue(source, out var done)) OnSendFinished?.Invoke(done);
                CloseSendStream(source);
                break;
            case "message_end":
                if (TryParseSsePayload(data, out var own) && TryParseStreamMessage(own, out var echo))
                {
                    // The send stream may also bring replies, and only the user's own message
                    // proves that the send was kept. Without this mark, "done" is turned into a
                    // failure.
                    if (echo.IsUser)
                    {
                        _echoedSends.Add(source);
                        // Raised before EmitMessage, so a listener can link its pending row to the
                        // server id before the message itself arrives.
                        if (_sendHandles.TryGetValue(source, out var echoed)) OnSendEchoed?.Invoke(echoed, echo.Id);
                    }
                    // Done for replies as well as for the echo; EmitMessage drops whichever copy
                    // comes second when the group stream delivers the same id.
                    EmitMessage(own, true);
                }
                Status("消息已发出");
                break;
            case "ready":
                Status("发送流已就绪");
                break;
            case "schedule_draft":
                if (TryParseSsePayload(data, out var payload)) EmitScheduleDraft(payload);
                break;
        }
    }

    /// <summary>
    /// Blank data counts as no payload and gives false without a log line, so callers simply skip
    /// the event.
    /// </summary>
    static bool TryParseSsePayload(string? data, out JsonNode? payload)
    {
        payload = null;
        if (string.IsNullOrWhiteSpace(data)) return false;
        return JsonLite.TryParse(data, out payload, out _);
    }

    void HandleSuggestionMessage(EventSourceMessage? message)
    {
        if (message == null || string.IsNullOrEmpty(message.data)) return;
        string name = string.IsNullOrEmpty(message.eventName) ? "message" : message.eventName;
        // Skipped before the debug line, so keep-alive events do not fill the debug output.
        if (name == "ping") return;
        SuggestionDebug("返回结果 · " + name, RequestTag + "\n" + message.data);
        if (!JsonLite.TryParse(message.data, out var payload, out _))
        {
            Log(name + ": " + message.data);
            return;
        }
        switch (name)
        {
            case "suggestion":
                EmitReplySuggestion(payload);
                break;
            case "done":
                int count = payload.GetInt("count");
                SuggestionDebug("请求已完成", F("#{0} 返回 {1} 条建议", _suggestionDebugRequestNumber, count));
                OnSuggestionsDone?.Invoke(count);
                // Clears the field before the connection closes, so the closed callback does not
                // report a missing "done".
                CloseSuggestionStream();
                break;
            case "error":
                var messageNode = payload.Get("message");
                // Uses the "message" field when present, else the whole payload, so the user sees
                // some detail either way. The stream is left open after an error event.
                string error = messageNode != null ? messageNode.AsString() : Indented(payload);
                SuggestionDebug("请求错误", error);
                Error("回复建议流错误：" + error);
                break;
            default:
                Log(name + "\n" + Indented(payload));
                break;
        }
    }

    /// <summary>One reply suggestion of the suggestion stream, raised when its text is not blank.</summary>
    void EmitReplySuggestion(JsonNode? payload)
    {
        string text = payload.GetString("text");
        if (string.IsNullOrWhiteSpace(text)) return;
        OnSuggestionReceived?.Invoke(new ReplySuggestion { Index = payload.GetInt("index"), Text = text });
    }

    // ---- emitters ----

    void EmitMessage(JsonNode? payload, bool ownSend)
    {
        // A payload that does not resolve to a JSON object holds no message and is skipped
        // quietly, before the parser could log it as unreadable.
        if (ResolveMessagePayload(payload) is not JsonObject) return;
        if (!TryParseStreamMessage(payload, out var message)) return;
        message.IsLocalSendEcho = ownSend && message.IsUser;
        // The first copy wins, whichever stream brings it: if id 42 comes on the send stream and
        // then on the group stream, the second is dropped. Ids below 1 cannot be compared and are
        // always raised.
        if (message.Id >= 1 && !_renderedMessageIds.Add(message.Id)) return;
        OnMessageReceived?.Invoke(message);
    }

    /// <summary>A stream's message; one that cannot be read is logged and skipped, and the stream goes on.</summary>
    bool TryParseStreamMessage(JsonNode? payload, out ChatMessage message)
    {
        try
        {
            // Only a FormatException means "skip this message"; any other exception passes on to
            // the caller.
            message = ParseMessage(payload);
            return true;
        }
        catch (FormatException e)
        {
            Log("[SSE] 消息无法解析: " + e.Message);
            message = new ChatMessage();
            return false;
        }
    }

    void EmitCompletion(JsonNode? payload)
    {
        // Messages are raised before the round is reported complete, so listeners already have
        // them when OnRoundCompleted runs. Ones shown earlier are dropped by id.
        if (payload.Get("messages") is JsonArray messages)
            foreach (var item in messages) EmitMessage(item, false);
        // The result may be nested under "completion" or lie flat in the payload. For
        // {"completion":{"truncated":true,"assistant_msg_ids":[7,0,8]}} the result is truncated
        // with ids 7 and 8, as values below 1 are left out.
        var completion = payload.Get("completion") ?? payload;
        var result = new GroupChatCompletion { Truncated = completion.GetBool("truncated") };
        if (completion.Get("assistant_msg_ids") is JsonArray ids)
            foreach (var id in ids)
            {
                long value = id.AsLong();
                if (value >= 1) result.AssistantMessageIds.Add(value);
            }
        OnRoundCompleted?.Invoke(result);
    }

    void EmitTypingChanged(JsonNode? payload, bool typing)
    {
        var nameNode = payload.Get("character_name");
        var state = new CharacterTypingState
        {
            CharacterName = nameNode != null ? nameNode.AsString() : "AI",
            CharacterId = payload.GetLong("character_id"),
            IsTyping = typing,
        };
        // Both events are raised for each change, the one with the full state first, then the one
        // with only the name and flag.
        OnCharacterTypingChanged?.Invoke(state);
        OnTypingChanged?.Invoke(state.CharacterName, typing);
    }

    /// <summary>
    /// The time comes from "read_at", or from "changed_at" when the first is missing.
    /// </summary>
    void EmitAiReadReceipt(JsonNode? payload)
    {
        OnAiReadReceipt?.Invoke(new AiReadReceipt
        {
            GroupId = payload.GetLong("group_id"),
            MessageId = payload.GetLong("message_id"),
            CharacterId = payload.GetLong("character_id"),
            CharacterName = payload.GetString("character_name"),
            ReadAt = (payload.Get("read_at") ?? payload.Get("changed_at")).AsString(),
        });
    }

    /// <summary>
    /// Raised even when "speakers" is missing or not an array; the preview then has no speakers
    /// added from the payload.
    /// </summary>
    void EmitMessageScheduled(JsonNode? payload)
    {
        var preview = new MessageSchedulePreview { GroupId = payload.GetLong("group_id") };
        if (payload.Get("speakers") is JsonArray speakers)
            foreach (var s in speakers)
                preview.Speakers.Add(new SpeakerSchedulePreview
                {
                    CharacterId = s.GetLong("character_id"),
                    CharacterName = s.GetString("character_name"),
                    StartAfterMs = s.GetInt("start_after_ms"),
                    SplitBubbles = s.GetBool("split_bubbles"),
                });
        OnMessageScheduled?.Invoke(preview);
    }

    /// <summary>Members with their online flags; the online AI members become the mention seed.</summary>
    void EmitPresenceSnapshot(JsonNode? payload)
    {
        // A snapshot replaces the earlier state instead of adding to it. Without a "members" array
        // the set stays empty and listeners get an empty list.
        _onlineAiCharacterIds.Clear();
        var members = new List<GroupMemberInfo>();
        if (payload.Get("members") is JsonArray array)
        {
            foreach (var m in array)
            {
                var member = new GroupMemberInfo
                {
                    MemberId = m.GetLong("member_id"),
                    UserId = m.GetLong("user_id"),
                    CharacterId = m.GetLong("character_id"),
                    MemberType = m.GetString("member_type"),
                    CharacterCode = m.GetString("character_code"),
                    CharacterName = m.GetString("character_name"),
                    DisplayName = m.GetString("display_name"),
                    AvatarUrl = m.GetString("avatar_url"),
                    JoinedAt = m.GetString("joined_at"),
                    IsOwner = m.GetBool("is_owner"),
                    Online = m.GetBool("online"),
                };
                members.Add(member);
                // Only online members of type "ai" with a real character id count; users and
                // offline characters appear in the list alone.
                if (member.Online && member.MemberType == "ai" && member.CharacterId >= 1) _onlineAiCharacterIds.Add(member.CharacterId);
            }
        }
        // Raised after the loop, so a listener that reads the online ids sees the same snapshot it
        // was handed.
        OnPresenceSnapshot?.Invoke(members);
        Log("[Presence] members=" + members.Count + " onlineAiCount=" + _onlineAiCharacterIds.Count);
        Log(members.Count == 0 ? "群成员为空" : "群成员:\n" + string.Join("\n", members.Select(m =>
            m.MemberType + " " + (m.MemberType == "ai" ? "character_id=" + m.CharacterId : m.MemberType == "user" ? "user_id=" + m.UserId : "")
            + " " + (string.IsNullOrEmpty(m.DisplayName) ? m.CharacterName : m.DisplayName) + (m.Online ? " 在线" : " 离线"))));
    }

    /// <summary>
    /// Looks for the marker in four places, ignoring case, so {"type":"schedule_draft"} and
    /// {"data":{"type":"SCHEDULE_DRAFT"}} both match. Objects and arrays in those places are not
    /// read as text and do not match.
    /// </summary>
    static bool IsScheduleDraftPayload(JsonNode? payload)
    {
        if (payload is not JsonObject) return false;
        static bool Is(JsonNode? v) => v is JsonValue && string.Equals(v.AsString(), "schedule_draft", StringComparison.OrdinalIgnoreCase);
        return Is(payload.Get("type")) || Is(payload.Get("event")) || Is(payload.Get("data").Get("type")) || Is(payload.Get("payload").Get("type"));
    }

    static JsonNode? ResolveScheduleDraftPayload(JsonNode? payload)
    {
        if (payload is not JsonObject) return payload;
        // An object under "data" wins over one under "payload"; with neither, the payload itself
        // is taken as the draft event.
        if (payload.Get("data") is JsonObject data) return data;
        if (payload.Get("payload") is JsonObject inner) return inner;
        return payload;
    }

    void EmitScheduleDraft(JsonNode? payload)
    {
        try
        {
            var draftPayload = ResolveScheduleDraftPayload(payload);
            string json = Compact(draftPayload);
            var draftEvent = FieldJson.FromJson<ChatScheduleDraftEvent>(json);
            if (draftEvent == null) return;
            // The draft may come wrapped or flat. {"draft":{...}} fills the field on the first
            // read; {"title":"..."} leaves it null, so the same JSON is read again as the draft
            // itself. With neither, nothing is raised.
            if (draftEvent.draft == null && draftPayload is JsonObject obj && obj.ContainsKey("title"))
                draftEvent.draft = FieldJson.FromJson<ChatScheduleDraft>(json);
            if (draftEvent.draft == null) return;
            OnScheduleDraftReceived?.Invoke(draftEvent);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            // A draft that cannot be read is logged and dropped, so the stream it came on keeps
            // working.
            Log("[SSE] schedule_draft parse failed: " + e.Message);
        }
    }
}
