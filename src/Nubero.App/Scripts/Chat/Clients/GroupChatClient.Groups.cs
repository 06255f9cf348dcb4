using System.Globalization;
using System.Text.Json.Nodes;
using Chat;

// Groups, direct conversations, history, sending, read marks, presence and mute.
public sealed partial class GroupChatClient
{
    public const int MaxHistoryLimit = 50;
    const string LatestQuery = "?limit=30";

    bool CheckId(long id)
    {
        if (id >= 1) return true;
        Error("GroupId 无效");
        return false;
    }

    static JsonArray IdArray(IEnumerable<long>? ids) => new(ids?.Select(id => (JsonNode?)JsonValue.Create(id)).ToArray() ?? []);

    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// The most groups, and direct conversations, a list keeps: the first ones of a longer reply. Each is a row of
    /// the conversation list and a fetch of its newest message, so a server's list costs no more than these.
    /// </summary>
    public const int MaxListedConversations = 500;

    // The session a group list is being asked for and read under, while it is; none otherwise.
    RequestStamp? _groupListReading;

    /// <summary>
    /// Asks for the group list, unless one asked for under this session is still on its way or being read: its
    /// reply goes to every listener, and a second copy of a large list would be read beside it.
    /// </summary>
    public void ListGroups()
    {
        var stamp = Stamp();
        if (_groupListReading == stamp)
        {
            Log("群列表仍在读取，不再重复请求");
            return;
        }
        _groupListReading = stamp;
        // The groups are read where the reply was parsed (a worker for a large list); the main thread only hands them on.
        SendJsonRequest("GET", "/api/chat/groups", null, value =>
        {
            var groups = new List<GroupInfo>();
            if (RequireValue(value).Get("items") is JsonArray items)
                foreach (var item in items.Take(MaxListedConversations)) groups.Add(ParseGroupInfo(item));
            return () => GroupsLoaded(groups);
        }, onFailed: _ => _groupListReading = null, readForward: body => ReadGroupList(body) is { } groups ? () => GroupsLoaded(groups) : null);
    }

    /// <summary>
    /// The groups of a list reply read forward from its bytes, without the object model (thousands of groups are read
    /// in one pass), the first <see cref="MaxListedConversations"/> of them kept; null when the reply is no success envelope with a data object, which the object model then reads
    /// and reports. Throws <see cref="System.Text.Json.JsonException"/> on malformed JSON.
    /// </summary>
    public static List<GroupInfo>? ReadGroupList(ReadOnlyMemory<byte> body)
    {
        // Each group is made as it is read; its fields are dropped at once.
        var groups = new List<GroupInfo>();
        var envelope = JsonForwardObject.Read(body, ["data", "items"], item =>
        {
            if (groups.Count < MaxListedConversations) groups.Add(ReadGroupInfo(item));
        });
        if (!envelope.Readable || EnvelopeCodeOf(envelope["code"]) is not { } code || !BackendCall.IsSuccessCode(code)) return null;
        return envelope.Object("data") is { Readable: true } ? groups : null;
    }

    /// <summary>On the main thread: a group list read, to every listener.</summary>
    void GroupsLoaded(List<GroupInfo> groups)
    {
        _groupListReading = null;
        OnGroupsLoaded?.Invoke(groups);
        // The list's lines are written only when logging is on: at thousands of groups they cost more than the list.
        if (EnableDebugLogging)
            Log(groups.Count == 0 ? "群列表为空" : "群列表:\n" + string.Join("\n", groups.Select(g =>
                "#" + g.Id + (string.IsNullOrEmpty(g.Name) ? "" : "  " + g.Name) + " members=" + g.Members.Count + " avatarUrls=" + g.Members.Count(m => !string.IsNullOrWhiteSpace(m.AvatarUrl)) + " unread=" + g.UnreadCount)));
        Status(F("群数量: {0}", groups.Count));
    }

    public void LoadGroupInfo(long groupId) => LoadGroupInfo(groupId, null);

    public void LoadGroupInfo(long groupId, Action<GroupInfo>? onLoaded)
    {
        if (!CheckId(groupId)) return;
        SendJsonRequest("GET", F("/api/chat/groups/{0}", groupId), null, value =>
        {
            var obj = RequireValue(value);
            var info = ParseGroupInfo(obj.Get("group") ?? obj.Get("item") ?? obj);
            OnGroupLoaded?.Invoke(info);
            onLoaded?.Invoke(info);
            Status(F("群详情: {0}", groupId));
        });
    }

    public void UpdateGroupName(long groupId, string? name, Action? onCompleted)
    {
        if (!CheckId(groupId)) return;
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) { Error("群名不能为空"); return; }
        var body = new JsonObject { ["name"] = trimmed };
        SendJsonRequest("POST", F("/api/chat/groups/{0}", groupId), Compact(body), _ =>
        {
            onCompleted?.Invoke();
            Status("群名称已更新");
        });
    }

    public void CreateGroup(string? name, IReadOnlyCollection<long>? characterIds, IReadOnlyCollection<long>? friendUids)
    {
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) { Error("群名不能为空"); return; }
        int characters = characterIds?.Count ?? 0, friends = friendUids?.Count ?? 0;
        var body = new JsonObject { ["name"] = trimmed, ["character_ids"] = IdArray(characterIds), ["friend_uids"] = IdArray(friendUids) };
        SendJsonRequest("POST", "/api/chat/groups", Compact(body), value =>
        {
            var info = ParseGroupInfo(RequireValue(value));
            GameAnalyticsTracker.Design("group:create", 1 + characters + friends, null);
            if (characters > 0) GameAnalyticsTracker.Design("group:member_join:ai", characters, null);
            if (friends > 0) GameAnalyticsTracker.Design("group:member_join:user", friends, null);
            OnGroupCreated?.Invoke(info);
            Log("创建群结果\n" + Indented(value));
            Status("创建群完成");
        }, onFailed: text => OnGroupCreateFailed?.Invoke(text));
    }

    public void AddGroupMembers(long groupId, IReadOnlyCollection<long>? friendUids, IReadOnlyCollection<long>? characterIds, Action? onCompleted)
    {
        if (!CheckId(groupId)) return;
        int friends = friendUids?.Count ?? 0, characters = characterIds?.Count ?? 0;
        if (friends == 0 && characters == 0) { Error("请选择要添加的成员"); return; }
        var body = new JsonObject { ["friend_uids"] = IdArray(friendUids), ["character_ids"] = IdArray(characterIds) };
        SendJsonRequest("POST", F("/api/chat/groups/{0}/members", groupId), Compact(body), _ =>
        {
            if (friends != 0) GameAnalyticsTracker.Design("group:member_join:user", friends, null);
            if (characters != 0) GameAnalyticsTracker.Design("group:member_join:ai", characters, null);
            onCompleted?.Invoke();
            Status("群成员已添加");
        });
    }

    public void RemoveGroupMember(long groupId, long memberId, Action? onCompleted)
    {
        if (!CheckId(groupId)) return;
        if (memberId < 1) { Error("群成员 ID 无效"); return; }
        SendJsonRequest("DELETE", F("/api/chat/groups/{0}/members/{1}", groupId, memberId), null, _ =>
        {
            GameAnalyticsTracker.Design("group:member_leave", 0, null);
            onCompleted?.Invoke();
            Status("群成员已移除");
        });
    }

    public void LeaveGroup(long groupId, Action<bool>? onCompleted)
    {
        if (!CheckId(groupId)) return;
        SendJsonRequest("POST", F("/api/chat/groups/{0}/leave", groupId), null, value =>
        {
            bool dissolved = Flag(RequireValue(value), false, "dissolved");
            GameAnalyticsTracker.Design("group:member_leave", 0, null);
            onCompleted?.Invoke(dissolved);
            Status(dissolved ? "群聊已解散" : "已退出群聊");
        });
    }

    public void SetGroupMuted(long groupId, bool muted, Action<bool>? onCompleted, Action<int, string>? onFailed)
        => SetMuted("/api/chat/groups/{0}/mute", groupId, muted, onCompleted, onFailed);

    public void SetDmMuted(long conversationId, bool muted, Action<bool>? onCompleted, Action<int, string>? onFailed)
        => SetMuted("/api/chat/dm/{0}/mute", conversationId, muted, onCompleted, onFailed);

    void SetMuted(string pathFormat, long id, bool muted, Action<bool>? onCompleted, Action<int, string>? onFailed)
    {
        if (id < 1)
        {
            onFailed?.Invoke(1001, "会话 ID 无效");
            return;
        }
        var body = new JsonObject { ["muted"] = muted };
        SendJsonRequest("POST", F(pathFormat, id), Compact(body), value =>
        {
            onCompleted?.Invoke(Flag(RequireValue(value), muted, "muted"));
        }, quiet: true, onFailed: text => onFailed?.Invoke(ExtractBusinessErrorCode(text), text));
    }

    // ---- history ----

    public void LoadHistory(long groupId, int limit, string? cursorTime, long cursorId, bool isOlderPage)
        => LoadHistoryPage("/api/chat/groups/{0}/messages", "LoadHistory", "已加载历史", groupId, limit, cursorTime, cursorId, isOlderPage);

    public void LoadDmHistory(long conversationId, int limit, string? cursorTime, long cursorId, bool isOlderPage)
        => LoadHistoryPage("/api/chat/dm/{0}/messages", "LoadDmHistory", "已加载单聊历史", conversationId, limit, cursorTime, cursorId, isOlderPage);

    /// <summary>The limit a history request asks for: at most 50, at least 1.</summary>
    public static int EffectiveHistoryLimit(int limit)
    {
        int capped = Math.Min(limit, MaxHistoryLimit);
        return capped < 2 ? 1 : capped;
    }

    public static string BuildHistoryPath(string basePath, int limit, string? cursorTime, long cursorId)
    {
        string path = basePath + "?limit=" + EffectiveHistoryLimit(limit).ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrWhiteSpace(cursorTime)) path += "&cursor_time=" + Uri.EscapeDataString(cursorTime.Trim());
        if (cursorId >= 1) path += "&cursor_id=" + cursorId.ToString(CultureInfo.InvariantCulture);
        return path;
    }

    void LoadHistoryPage(string pathFormat, string action, string prefix, long id, int limit, string? cursorTime, long cursorId, bool isOlderPage)
    {
        if (!CheckId(id)) return;
        int effective = EffectiveHistoryLimit(limit);
        string path = BuildHistoryPath(F(pathFormat, id), limit, cursorTime, cursorId);
        LogConnection(action, "GET", path, null);
        // A page is read where its reply was parsed (a worker for a large one); only raising its events waits for the main thread.
        SendJsonRequest("GET", path, null, value =>
        {
            var read = ReadHistoryPage(value, effective, isOlderPage);
            return () => EmitHistoryPage(read, prefix);
        });
    }

    /// <summary>
    /// Builds the page from a history reply and raises the history events. An absent reply is an empty page with no
    /// more after it; a message that cannot be read fails the whole page.
    /// </summary>
    internal void EmitHistoryPage(JsonNode? reply, int requestedLimit, bool isOlderPage, string statusPrefix)
        => EmitHistoryPage(ReadHistoryPage(reply, requestedLimit, isOlderPage), statusPrefix);

    /// <summary>A page read from its reply with nothing raised: safe on a worker thread (a large page is read there).</summary>
    internal static HistoryPageRead ReadHistoryPage(JsonNode? reply, int requestedLimit, bool isOlderPage)
    {
        var read = new HistoryPageRead(new ChatHistoryPage { IsOlderPage = isOlderPage });
        var page = read.Page;
        if (reply.IsNull()) return read;
        if (reply is not JsonObject) throw new ReplyReadException("历史数据不是对象");
        if (reply.Get("messages") is JsonArray messages)
            foreach (var item in messages) page.Messages.Add(ParseMessage(item));
        var cursor = reply.Get("cursor");
        var hasMore = Lookup(reply, "has_more") is { Value: not null } own ? own : Lookup(cursor, "has_more");
        page.HasMore = hasMore.Value != null ? ToBool(hasMore, false) : page.Messages.Count >= requestedLimit;
        page.NextCursorTime = Lookup(cursor, "time") is { Value: not null } time ? ToText(time) : Text(reply, "cursor_time");
        page.NextCursorId = Lookup(cursor, "id") is { Value: not null } id ? ToLong(id) : Long(reply, "cursor_id");
        // A page holds what was asked for: the newest of a longer one, the next page going on from its oldest.
        if (page.Messages.Count > requestedLimit)
        {
            page.Messages = ServerPage.Newest(page.Messages, requestedLimit, CompareMessagesByRecency);
            page.HasMore = true;
            page.NextCursorTime = "";
            page.NextCursorId = 0;
        }
        if ((page.NextCursorId < 1 || string.IsNullOrWhiteSpace(page.NextCursorTime)) && PickOldestMessage(page.Messages) is { } oldest)
        {
            if (string.IsNullOrWhiteSpace(page.NextCursorTime))
                page.NextCursorTime = string.IsNullOrWhiteSpace(oldest.CreatedAt) ? oldest.Time : oldest.CreatedAt;
            if (page.NextCursorId < 1) page.NextCursorId = oldest.Id;
        }
        return read;
    }

    internal void EmitHistoryPage(HistoryPageRead read, string statusPrefix)
    {
        var page = read.Page;
        foreach (var message in page.Messages)
            if (message.Id >= 1) _renderedMessageIds.Add(message.Id);
        OnHistoryLoaded?.Invoke(page.Messages);
        OnHistoryPageLoaded?.Invoke(page);
        Status(F("{0}: {1} 条 hasMore={2}", statusPrefix, page.Messages.Count, Bool(page.HasMore)));
    }

    /// <summary>A history page as read, its events not yet raised.</summary>
    internal sealed record HistoryPageRead(ChatHistoryPage Page);

    public void FetchLatestGroupMessage(long groupId, Action<long, ChatMessage?>? onCompleted)
        => FetchLatest("/api/chat/groups/{0}/messages", "FetchLatestGroupMessage", groupId, onCompleted);

    public void FetchLatestDmMessage(long conversationId, Action<long, ChatMessage?>? onCompleted)
        => FetchLatest("/api/chat/dm/{0}/messages", "FetchLatestDmMessage", conversationId, onCompleted);

    void FetchLatest(string pathFormat, string action, long id, Action<long, ChatMessage?>? onCompleted)
    {
        if (!CheckId(id)) return;
        string path = F(pathFormat, id) + LatestQuery;
        LogConnection(action, "GET", path, null);
        // The newest message is picked where the reply was parsed (a worker for a large page); only the callback waits for the main thread.
        SendJsonRequest("GET", path, null, value =>
        {
            var latest = onCompleted == null ? null : PickLatestMessage(RequireValue(value).Get("messages"));
            return () =>
            {
                onCompleted?.Invoke(id, latest);
            };
        });
    }

    // ---- direct conversations ----

    public void OpenDmConversation(long peerUid)
    {
        if (peerUid < 1) { Error("好友 UID 无效"); return; }
        SendJsonRequest("POST", "/api/chat/dm/open", Compact(new JsonObject { ["peer_uid"] = peerUid }), value =>
        {
            var conversation = ParseDmConversation(RequireValue(value));
            OnDmConversationOpened?.Invoke(conversation);
            Log("单聊打开\n" + DmSummary(conversation));
            Status(F("已打开单聊: {0}", conversation.GroupId));
        });
    }

    /// <summary>Opens the direct chat with the peer for the caller alone: no event, and whatever uid it is given is sent.</summary>
    public void OpenDmConversationForPeer(long peerUid, Action<DMConversationInfo>? onCompleted)
    {
        SendJsonRequest("POST", "/api/chat/dm/open", Compact(new JsonObject { ["peer_uid"] = peerUid }),
            value =>
            {
                var conversation = ParseDmConversation(RequireValue(value));
                onCompleted?.Invoke(conversation);
            });
    }

    public void ListDmConversations()
    {
        SendJsonRequest("GET", "/api/chat/dm/conversations", null, value =>
        {
            var list = ParseDmConversations(value);
            OnDmConversationsLoaded?.Invoke(list);
            Status(F("单聊会话数: {0}", list.Count));
        });
    }

    static string DmSummary(DMConversationInfo c)
        => "group_id=" + c.GroupId + " peer_uid=" + (c.Peer?.Uid ?? 0) + " peer_user_id=" + c.PeerUserId + " peer_name=" + (c.Peer?.Nickname ?? "")
            + " unread=" + c.UnreadCount;

    public void FetchLatestDmMessageByPeer(long peerUid, Action<DMConversationInfo?, ChatMessage?>? onCompleted)
    {
        if (peerUid < 1) return;
        OpenDmConversationForPeer(peerUid, conversation =>
        {
            if (conversation == null || conversation.GroupId < 1)
            {
                onCompleted?.Invoke(null, null);
                return;
            }
            SendJsonRequest("GET", F("/api/chat/dm/{0}/messages", conversation.GroupId) + LatestQuery, null, value =>
            {
                var latest = PickLatestMessage(RequireValue(value).Get("messages"));
                if (latest != null) conversation.LastMessage = latest;
                onCompleted?.Invoke(conversation, latest);
            });
        });
    }

    static string NormalizeForCompare(string? text)
        => (text ?? "").Trim().Replace("\r\n", " ").Replace("\n", " ").Replace("\r", " ");

    /// <summary>Posts the text to the direct chat with the peer unless one of its newest messages already says it.</summary>
    public void SendDmTextToPeer(long peerUid, string? text, Action<DMConversationInfo>? onCompleted)
    {
        if (peerUid < 1) { Error("好友 UID 无效"); return; }
        if (string.IsNullOrWhiteSpace(text)) { Error("消息不能为空"); return; }
        string trimmed = text.Trim();
        string wanted = NormalizeForCompare(trimmed);
        OpenDmConversationForPeer(peerUid, conversation =>
        {
            if (conversation == null || conversation.GroupId < 1)
            {
                Error("打开单聊失败，无法发送欢迎消息");
                return;
            }
            string messagesPath = F("/api/chat/dm/{0}/messages", conversation.GroupId);
            SendJsonRequest("GET", messagesPath + LatestQuery, null, value =>
            {
                ChatMessage? existing = null;
                if (RequireValue(value).Get("messages") is JsonArray messages)
                {
                    foreach (var item in messages)
                    {
                        var m = ParseMessage(item);
                        if (NormalizeForCompare(m.Content) != wanted) continue;
                        if (existing == null || CompareMessagesByRecency(m, existing) > 0) existing = m;
                    }
                }
                if (existing != null)
                {
                    conversation.LastMessage = existing;
                    Status("单聊欢迎消息已存在");
                    onCompleted?.Invoke(conversation);
                    return;
                }
                SendJsonRequest("POST", messagesPath, Compact(new JsonObject { ["text"] = trimmed }), reply =>
                {
                    var sent = ParseMessage(RequireValue(reply).Get("message") ?? reply);
                    if (sent.Id >= 1) conversation.LastMessage = sent;
                    Status("单聊欢迎消息已发送");
                    onCompleted?.Invoke(conversation);
                });
            });
        });
    }

    static List<string> CleanImages(IEnumerable<string?>? images)
        => images?.Where(i => !string.IsNullOrWhiteSpace(i)).Select(i => i!.Trim()).ToList() ?? new List<string>();

    public ChatSendHandle? SendDmMessage(long conversationId, string? text, long replyToMessageId, IReadOnlyCollection<string?>? images)
    {
        if (!CheckId(conversationId)) return null;
        var cleanImages = CleanImages(images);
        if (string.IsNullOrWhiteSpace(text) && cleanImages.Count == 0) { Error("消息不能为空"); return null; }
        var body = new JsonObject { ["text"] = (text ?? "").Trim() };
        if (cleanImages.Count > 0) body["images"] = new JsonArray(cleanImages.Select(i => (JsonNode?)i).ToArray());
        if (replyToMessageId >= 1) body["reply_to_message_id"] = replyToMessageId;
        var handle = new ChatSendHandle(conversationId, isDirect: true);
        SendJsonRequest("POST", F("/api/chat/dm/{0}/messages", conversationId), Compact(body), value =>
        {
            var message = ParseMessage(RequireValue(value).Get("message") ?? value);
            message.IsLocalSendEcho = message.IsUser;
            if (message.IsUser) OnSendEchoed?.Invoke(handle, message.Id);
            // The event stream may have brought the message first: then it was shown and announced already, and
            // only this send's own handle hears that it went through.
            if (message.Id >= 1 && !_renderedMessageIds.Add(message.Id))
            {
                OnSendFinished?.Invoke(handle);
                return;
            }
            OnMessageReceived?.Invoke(message);
            OnSendCompleted?.Invoke();
            OnSendFinished?.Invoke(handle);
            Status("单聊消息已发送");
        }, onFailed: error => OnSendFailed?.Invoke(handle, error));
        return handle;
    }

    // ---- group send ----

    public ChatSendHandle? SendMessage(long groupId, string? text, IEnumerable<long>? mentionAiCharacterIds, IEnumerable<long>? mentionUserIds, IEnumerable<string?>? images)
    {
        var mentions = mentionAiCharacterIds?.Where(id => id >= 1).ToList() ?? new List<long>();
        var mentionUsers = mentionUserIds?.Where(id => id >= 1).ToList() ?? new List<long>();
        var cleanImages = CleanImages(images);
        Log("[SendMessage] requested groupId=" + groupId + " mentionAiCount=" + mentions.Count + " mentionUserCount=" + mentionUsers.Count
            + " imageCount=" + cleanImages.Count + " text=" + text);
        if (!CheckId(groupId)) return null;
        if (string.IsNullOrWhiteSpace(text) && cleanImages.Count == 0) { Error("消息不能为空"); return null; }
        var body = new JsonObject
        {
            ["text"] = (text ?? "").Trim(),
            ["mode"] = "normal",
            ["mentions"] = IdArray(mentions),
            ["mention_user_ids"] = IdArray(mentionUsers),
        };
        if (cleanImages.Count > 0) body["images"] = new JsonArray(cleanImages.Select(i => (JsonNode?)i).ToArray());
        string json = Compact(body);
        string path = F("/api/chat/groups/{0}/messages", groupId);
        if (mentions.Count == 0 && mentionUsers.Count == 0) Log("[SendMessage] warning: mention arrays are empty.");
        else Log("[SendMessage] mentions=" + Compact(IdArray(mentions)) + " mention_user_ids=" + Compact(IdArray(mentionUsers)));
        Log("[SendMessage] url=" + CleanBaseUrl(BaseUrl) + path + " body=" + json);
        LogConnection("SendMessage", "POST", path, json);
        var stream = CreateStream(path, "POST", json, withAuthorization: true);
        _sendEventStreams.Add(stream, stream.Subscribe(OnSendEventsOpen, OnSseMessage, OnSendEventsError, OnSendEventsClosed));
        var handle = new ChatSendHandle(groupId, isDirect: false);
        _sendHandles[stream] = handle;
        stream.Open();
        Status("消息发送中...");
        return handle;
    }

    // ---- group avatar ----

    /// <summary>Presign, PUT of the bytes, confirm.</summary>
    public void UploadGroupAvatar(long groupId, byte[]? imageData, string? mimeType, Action<GroupInfo>? onCompleted)
    {
        if (!CheckId(groupId)) return;
        if (imageData == null || imageData.Length == 0) { Error("群头像图片无效"); return; }
        if (string.IsNullOrWhiteSpace(mimeType)) { Error("群头像图片格式无效"); return; }
        string mime = mimeType.Trim();
        string path = F("/api/chat/groups/{0}/avatar", groupId);
        SendJsonRequest("POST", path, Compact(new JsonObject { ["mime_type"] = mime }), value =>
        {
            var presign = RequireValue(value);
            string uploadUrl = Text(presign, "upload_url");
            string publicUrl = Text(presign, "public_url");
            long maxBytes = Long(presign, "max_bytes");
            // The picture goes only to a web address: a presign naming a local file or another scheme is refused.
            if (!WebRequest.IsWebUrl(uploadUrl) || string.IsNullOrWhiteSpace(publicUrl)) { Error("群头像上传地址无效"); return; }
            if (maxBytes >= 1 && maxBytes < imageData.Length) { Error(F("群头像不能超过 {0} MB", maxBytes / 1048576)); return; }
            PutAvatarBytes(uploadUrl, imageData, mime, presign.Get("required_headers") as JsonObject ?? presign.Get("headers") as JsonObject, Error, etag =>
            {
                var confirm = new JsonObject { ["public_url"] = publicUrl, ["etag"] = etag };
                SendJsonRequest("PUT", path, Compact(confirm), reply =>
                {
                    var info = ParseGroupInfo(RequireValue(reply));
                    onCompleted?.Invoke(info);
                    Status("群头像已更新");
                });
            });
        });
    }

    void PutAvatarBytes(string uploadUrl, byte[] data, string mime, JsonObject? extraHeaders, Action<string> fail, Action<string> onUploaded)
    {
        var put = BackendCall.PresignedPut(uploadUrl, data, mime);
        if (put == null)
        {
            fail(NetworkAddress.RefusedText);
            return;
        }
        put.timeout = RequestTimeoutSeconds;
        put.useCache = false;
        if (extraHeaders != null)
        {
            foreach (var (name, headerValue) in extraHeaders)
            {
                if (string.IsNullOrWhiteSpace(name) || headerValue.IsNull()) continue;
                put.SetRequestHeader(name, headerValue is JsonValue ? headerValue.AsString() : Compact(headerValue));
            }
        }
        var stamp = Stamp();
        put.SendWebRequest().completed += _ =>
        {
            using (put)
            {
                if (IsStale(stamp, "<avatar upload>")) return;
                int status = (int)put.responseCode;
                if (status == 0 || !((status >= 200 && status <= 299) || status == 304))
                {
                    fail(F("群头像上传失败：HTTP {0}", status));
                    return;
                }
                string etag = (put.GetResponseHeader("etag") ?? "").Trim().Trim('"');
                if (etag.Length == 0) { fail("群头像上传失败：未返回 ETag"); return; }
                onUploaded(etag);
            }
        };
    }

    // ---- read marks and presence ----

    public void MarkRead(long groupId, long messageId)
    {
        if (!CheckId(groupId) || messageId < 1) return;
        SendReadMark(F("/api/chat/groups/{0}/read", groupId), messageId, "已读到 {0}");
    }

    public void MarkDmRead(long conversationId, long messageId)
    {
        if (!CheckId(conversationId) || messageId < 1) return;
        SendReadMark(F("/api/chat/dm/{0}/read", conversationId), messageId, "单聊已读到 {0}");
    }

    // Read marks in flight, by path: when each was sent, and the newest message id waiting behind it (0: none).
    readonly Dictionary<string, (RequestStamp sent, long waiting)> _readMarks = new();

    /// <summary>
    /// One read mark of a conversation at a time: a mark asked for while one is on its way waits, and when that
    /// one is answered only the newest waiting id goes out ("read up to" covers the ones before it). A stream that
    /// delivers thousands of messages a second thus sends a few marks, not a request for each.
    /// </summary>
    void SendReadMark(string path, long messageId, string statusFormat)
    {
        if (_readMarks.TryGetValue(path, out var mark) && mark.sent == Stamp())
        {
            if (messageId > mark.waiting) _readMarks[path] = (mark.sent, messageId);
            return;
        }
        _readMarks[path] = (Stamp(), 0);
        void Next()
        {
            if (_readMarks.Remove(path, out var done) && done.waiting > 0) SendReadMark(path, done.waiting, statusFormat);
        }
        SendJsonRequest("POST", path, Compact(new JsonObject { ["up_to_message_id"] = messageId }),
            _ =>
            {
                Status(F(statusFormat, messageId));
                Next();
            }, onFailed: _ => Next());
    }

    public void ReportPresence(long groupId, bool isDm, bool focused)
    {
        if (!CheckId(groupId)) return;
        string path = F(isDm ? "/api/chat/dm/{0}/presence" : "/api/chat/groups/{0}/presence", groupId);
        SendJsonRequest("POST", path, Compact(new JsonObject { ["focused"] = focused }), value =>
        {
            Log(F("[Presence] reported groupId={0} isDm={1} focused={2}", groupId, Bool(isDm), Bool(focused)));
            if (RequireValue(value).Get("members") is JsonArray { Count: > 0 }) EmitPresenceSnapshot(value);
        }, quiet: true);
    }
}
