/*
 * Group and direct messages enter through AppendBackendMessage, are read by reflection over alias
 * names, and then either land on a row already on screen (an optimistic send or a reply being
 * typed) or get a new one. Companion replies come through their own chunk, complete, success and
 * error handlers, which return at once outside companion mode. Both paths share
 * streamingMessageView: it has to be cleared when a reply ends, or the next reply would be typed
 * into the old row. The row path depends on its order, since the id is marked as shown before a
 * pending send is matched and before any row is made. While renderingHistory is set, no read marks
 * go out.
 */
using System.Globalization;
using System.Reflection;
using static ChatMessageContentRules;

/// <summary>
/// Turning what the servers send into rows: group and direct messages (live and from pages) through one entry
/// that drops repeats and recognises the user's own messages; streamed group replies typed into one row;
/// companion replies; read marks. Messages are read through member look-ups by alias lists.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>
    /// The row that streamed pieces are being typed into, null when no reply is in progress; a null
    /// here is what makes the next piece open a new row.
    /// </summary>
    FriendGroupChatMessageItemView? streamingMessageView;
    bool streamScrollPending;
    /// <summary>
    /// Set by the first non-empty companion chunk and read by HandleAiChatSuccess, which then adds
    /// no second row for the same text. It is reset on success or error but not on stream
    /// completion, so a success that follows the completion still sees it.
    /// </summary>
    bool receivedAiStreamThisRequest;

    // ---- readers ----

    static readonly Dictionary<(Type, string), MemberInfo?> memberCache = new();

    /// <summary>The first of the names that the value's type has (any case; fields before properties), or none.</summary>
    public static bool TryGetMessageMember(object? message, out object? value, params string[] names)
    {
        value = null;
        if (message == null) return false;
        var type = message.GetType();
        foreach (var name in names)
        {
            // A missing name is cached too, as null, so each pair of type and name is searched by
            // reflection only once.
            if (!memberCache.TryGetValue((type, name), out var member))
            {
                const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
                member = (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
                memberCache[(type, name)] = member;
            }
            if (member == null) continue;
            value = member is FieldInfo f ? f.GetValue(message) : ((PropertyInfo)member).GetValue(message);
            // The first name that exists ends the search even when its value is null, empty or 0;
            // later aliases are tried only when the type lacks the earlier ones. Alias order is
            // therefore a priority, not a fallback on blank values.
            return true;
        }
        return false;
    }

    /// <summary>The value of the first member of the names that exists (case ignored, fields before properties); null when none does.</summary>
    public static object? GetMessageMember(object? message, params string[] names) => TryGetMessageMember(message, out var value, names) ? value : null;

    public static string GetStringMessageMember(object? message, params string[] names)
        => TryGetMessageMember(message, out var v, names) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    public static long GetLongMessageMember(object? message, params string[] names)
    {
        if (!TryGetMessageMember(message, out var v, names)) return 0;
        // Fractions are cut toward zero (12.9 gives 12) and text must be a whole number (" 42 "
        // gives 42, "12.5" gives 0). Other types and null also give 0, so 0 means "no value" and
        // callers test ids with >= 1.
        return v switch
        {
            long l => l,
            int i => i,
            double d => (long)d,
            float f => (long)f,
            string s when long.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long p) => p,
            _ => 0,
        };
    }

    public static long GetMessageId(object? m) => GetLongMessageMember(m, "Id", "id", "MessageId", "messageId", "message_id");

    public static string GetMessageContent(object? m) => GetStringMessageMember(m, "Content", "content", "Text", "text");

    public static string GetMessageType(object? m)
    {
        string t = GetStringMessageMember(m, "MessageType", "messageType", "message_type", "Type", "type");
        return string.IsNullOrWhiteSpace(t) ? "text" : t.Trim();
    }

    /// <summary>
    /// Sender names come before the general uid and user id names, so on a type that has both, the
    /// sender's field decides.
    /// </summary>
    public static long GetMessageSenderUserId(object? m) => GetLongMessageMember(m, "SenderUserId", "senderUserId", "sender_user_id", "SenderUid",
        "senderUid", "sender_uid", "Uid", "uid", "FromUserId", "fromUserId", "from_user_id", "UserId", "userId", "user_id");

    public static string GetMessageSenderName(object? m) => GetStringMessageMember(m, "SenderName", "senderName", "sender_nickname", "senderNickname",
        "CharacterName", "characterName", "character_name", "DisplayName", "displayName");

    internal static string GetMessageSenderType(object? m) => GetStringMessageMember(m, "SenderType", "senderType", "sender_type", "SpeakerType", "speakerType", "speaker_type");

    internal static string GetMessageSenderRole(object? m) => GetStringMessageMember(m, "SenderRole", "senderRole", "sender_role", "Role", "role");

    public static bool GetMessageIsUser(object? m)
    {
        // A bool or number here is final, false included; the sender type and role below are
        // consulted only when the member is missing or its value cannot be read, such as null or
        // the text "maybe".
        if (TryGetMessageMember(m, out var v, "IsUser", "isUser"))
        {
            switch (v)
            {
                case bool b: return b;
                case int i: return i != 0;
                case long l: return l != 0;
                case string s when bool.TryParse(s.Trim(), out bool pb): return pb;
                case string s when long.TryParse(s.Trim(), out long pl): return pl != 0;
            }
        }
        string type = GetMessageSenderType(m).Trim().ToLowerInvariant();
        string role = GetMessageSenderRole(m).Trim().ToLowerInvariant();
        return type is "user" or "self" or "me" or "player" || role is "user" or "self" or "me";
    }

    public static bool TryGetMessageTime(object? m, out DateTime time)
    {
        string raw = GetStringMessageMember(m, "CreatedAt", "createdAt", "created_at");
        // A second look-up, not more aliases in the first: a type that has CreatedAt but leaves it
        // blank would otherwise never reach Time.
        if (string.IsNullOrWhiteSpace(raw)) raw = GetStringMessageMember(m, "Time", "time");
        return ChatMessageTimeFormatter.TryParseBackendTime(raw, out time);
    }

    static readonly string[] MediaNames = ["MediaUrl", "mediaUrl", "media_url", "ImageUrl", "imageUrl", "image_url", "PictureUrl", "pictureUrl", "picture_url",
        "PhotoUrl", "photoUrl", "photo_url", "StickerUrl", "stickerUrl", "sticker_url", "EmojiUrl", "emojiUrl", "emoji_url", "Url", "url"];

    public static string GetMessageMediaUrl(Chat.ChatMessage? m)
    {
        if (m == null) return "";
        var first = m.Images?.FirstOrDefault(i => !string.IsNullOrWhiteSpace(i));
        return first != null ? first.Trim() : GetStringMessageMember(m, MediaNames).Trim();
    }

    public static List<string> GetMessageMediaUrls(Chat.ChatMessage? m)
    {
        var list = new List<string>();
        if (m == null) return list;
        // The images come first and the single media member last, so the list keeps the picture
        // order and its first entry agrees with GetMessageMediaUrl. Repeats are dropped ignoring
        // case: images "a.png" and " A.png " with media "a.png" give just "a.png".
        foreach (var raw in (m.Images ?? []).Append(GetStringMessageMember(m, MediaNames)))
        {
            if (string.IsNullOrWhiteSpace(raw)) continue;
            string t = raw.Trim();
            if (!list.Contains(t, StringComparer.OrdinalIgnoreCase)) list.Add(t);
        }
        return list;
    }

    public static string GetMessageReplyPreview(Chat.ChatMessage? m)
    {
        var reply = m?.ReplyTo;
        if (reply == null) return "";
        string type = (reply.MessageType ?? "").Trim().ToLowerInvariant();
        // The type is tested before the address, so a quoted sticker that has a media address
        // still reads as a sticker and not as general media.
        if (type is "emoji" or "sticker" or "gif") return "[表情包]";
        if (type is "image" or "picture" or "photo") return ImageFallbackText;
        if (!string.IsNullOrWhiteSpace(reply.MediaUrl)) return "[媒体消息]";
        return (reply.Content ?? "").Trim();
    }

    /// <summary>By time when both have one (a timed one first), then by id.</summary>
    public static int CompareBackendMessagesOldestFirst(Chat.ChatMessage? a, Chat.ChatMessage? b)
    {
        // Equal times fall through to the id, as do two messages without a time. For example, a
        // timed message with id 9 sorts before an untimed one with id 3, but after a timed one of
        // the same moment with id 3.
        bool ta = TryGetMessageTime(a, out var at), tb = TryGetMessageTime(b, out var bt);
        if (ta && tb)
        {
            int c = at.CompareTo(bt);
            if (c != 0) return c;
        }
        else if (ta != tb) return ta ? -1 : 1;
        return GetMessageId(a).CompareTo(GetMessageId(b));
    }

    /// <summary>The text holds "code=" followed by the code's digits, ignoring case.</summary>
    public static bool IsBusinessError(string? error, int code)
        => !string.IsNullOrWhiteSpace(error) && error.Contains("code=" + code.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.OrdinalIgnoreCase);

    // ---- who sent it ----

    public static bool IsSelfUserId(long userId) => ChatPeople.IsSelfUserId(userId);

    public bool IsMessageFromCurrentUser(Chat.ChatMessage? message) => people.IsMine(message, mode);

    public string ResolveMessageSenderName(Chat.ChatMessage? message, bool fromCurrentUser) => people.SenderName(message, fromCurrentUser, mode);

    /// <summary>A group message's sender: its own name (another's "我" does not count), else the name cached for the sender.</summary>
    public string ResolveGroupMessageSenderName(Chat.ChatMessage? message) => people.SenderName(message, false, ChatPanelMode.Group);

    // ---- adding messages ----

    /// <summary>The one entry of live messages and history pages.</summary>
    public void AppendBackendMessage(Chat.ChatMessage? message)
    {
        if (message == null) return;
        // A stream or page may carry messages of another conversation: only this one's are shown here.
        if (message.GroupId >= 1 && currentGroupId >= 1 && message.GroupId != currentGroupId) return;
        // Also reached when the message or the panel has no group id (below 1), since the check
        // above needs both to tell them apart.
        AppendBackendMessageRows(message);
    }

    /// <summary>
    /// Finds one place for the message, in this order: a schedule card, an optimistic row of the
    /// user's own send, the row of a reply being typed, or new rows. The first that takes it ends
    /// the method.
    /// </summary>
    void AppendBackendMessageRows(Chat.ChatMessage message)
    {
        string content = GetMessageContent(message);
        string type = GetMessageType(message);
        // A message taken as a schedule card skips everything below, including the id check, the
        // group notice and the read marks.
        if (TryAppendBackendScheduleCardMessage(message, type, content)) return;
        string quote = GetMessageReplyPreview(message);
        string media = GetMessageMediaUrl(message);
        var mediaUrls = GetMessageMediaUrls(message);
        if (media.Length == 0 && TryParseMediaUrlFromContent(content, out var found)) media = found;
        // Keeps the list in step with an address found in the text, because the list's count
        // chooses between one row and several further down.
        if (mediaUrls.Count == 0 && media.Length > 0) mediaUrls.Add(media);
        bool isMedia = IsMediaMessage(type, media);
        bool own = message.IsLocalSendEcho || IsMessageFromCurrentUser(message);
        // An own message with no text and no media is normally dropped, but with sends pending it
        // may be the server's copy of one, so it is let through to the matching below.
        bool mayMatchPending = own && sends.Pending.Count > 0;
        if (string.IsNullOrWhiteSpace(content) && !isMedia && !mayMatchPending) return;
        long id = GetMessageId(message);
        // Marked before matching, so that a message delivered twice cannot claim a second
        // optimistic row. Messages without an id skip this check and are not recognised as repeats
        // here.
        if (id >= 1 && !rows.MarkShown(id)) return;
        // The server's copy of a photo send lands on the rows already shown for it.
        if (mayMatchPending && TryReconcilePendingLocalMediaMessage(message, content, isMedia))
        {
            // A direct chat needs nothing more, as the user's own message gets no read mark there.
            if (mode != ChatPanelMode.Group) return;
            RaiseLatestGroupMessage(message);
            if (!renderingHistory) MarkGroupReadIfNeeded(message);
            return;
        }

        // The finished group reply takes over the row its pieces were typed into, so the text does
        // not appear twice. A message with several pictures needs several rows and goes the
        // ordinary way.
        if (mediaUrls.Count <= 1 && mode == ChatPanelMode.Group && !GetMessageIsUser(message) && streamingMessageView != null)
        {
            var row = streamingMessageView;
            streamingMessageView = null;
            row.Configure(GetMessageSenderName(message), content, false, type, media, true, quote);
            ApplyMessageAvatar(row, message);
            row.ForceRefreshLayout();
            ForceRefreshMessageLayout(false);
            RequestScrollToBottomAfterLayout();
            if (!isMedia) AddSuggestionContext("assistant", content);
            LatestGroupMessageChanged?.Invoke(currentGroupId, message);
            if (!renderingHistory) MarkGroupReadIfNeeded(message);
            return;
        }

        AppendMessageTimeIfNeeded(message);
        // A message that gets its own row also ends the streamed one, so a later piece opens a new
        // row below it and the order on screen holds.
        streamingMessageView = null;
        string sender = ResolveMessageSenderName(message, own);
        if (mediaUrls.Count > 1)
        {
            AppendMultipleMediaMessages(sender, content, own, type, mediaUrls, r => ApplyMessageAvatar(r, message), quote);
            MarkDmReadIfNeeded(message, own);
        }
        else
        {
            AppendDressedMessage(sender, content, own, type, media, quote, r => ApplyMessageAvatar(r, message));
            // Only texts outside direct chats feed the reply suggestions; a direct chat sends its
            // read mark instead.
            if (mode == ChatPanelMode.DirectMessage) MarkDmReadIfNeeded(message, own);
            else if (!isMedia) AddSuggestionContext(GetMessageIsUser(message) ? "user" : "assistant", content);
        }
        if (mode != ChatPanelMode.Group) return;
        RaiseLatestGroupMessage(message);
        if (!renderingHistory) MarkGroupReadIfNeeded(message);
    }

    /// <summary>Whether a message may be the server's copy of a pending send: any media message; a text that is empty, "[图片]" or the send's text.</summary>
    public static bool IsLikelyPendingLocalMediaEcho(bool isMedia, string trimmedContent, string? pendingText) =>
        isMedia || trimmedContent.Length == 0 || trimmedContent == "[图片]" || (!string.IsNullOrWhiteSpace(pendingText) && pendingText == trimmedContent);

    bool TryReconcilePendingLocalMediaMessage(Chat.ChatMessage message, string content, bool isMedia)
    {
        string trimmed = (content ?? "").Trim();
        foreach (var pending in sends.Pending)
        {
            // The pending send must belong to the conversation now open: one made in another group
            // or mode may still be waiting, and its rows are not the ones on screen.
            if (pending.Mode != mode || pending.GroupId != currentGroupId || pending.LocalMessageItems.Count == 0) continue;
            if (!IsLikelyPendingLocalMediaEcho(isMedia, trimmed, pending.Text)) continue;
            int index = ResolvePendingLocalMediaIndex(pending, trimmed);
            if (index < 0 || index >= pending.LocalMessageItems.Count) continue;
            // The index is claimed even when its row is null, so the next returned message moves
            // on to the following row.
            pending.ReconciledLocalMessageIndexes.Add(index);
            var row = pending.LocalMessageItems[index];
            if (row == null) continue;
            ApplyMessageAvatar(row, message);
            row.ForceRefreshLayout();
            ForceRefreshMessageLayout(false);
            RequestScrollToBottomAfterLayout();
            return true;
        }
        return false;
    }

    /// <summary>Which optimistic row a returned message is: the text row for the same text, else the next image row.</summary>
    static int ResolvePendingLocalMediaIndex(PendingLocalSend pending, string trimmedContent)
    {
        // With text "hi" and two photos the rows are 0 (text), 1 and 2. A returned "hi" gives 0,
        // the next two picture messages give 1 and 2, and a further one gives -1, which sends the
        // caller on to the next pending send. If the text row was still unclaimed at that point,
        // the result would be 0.
        int count = pending.LocalMessageItems.Count;
        if (count == 0) return -1;
        if (pending.Text.Length > 0 && trimmedContent.Length > 0 && pending.Text == trimmedContent && !pending.ReconciledLocalMessageIndexes.Contains(0)) return 0;
        int start = pending.Text.Length > 0 && count > 1 ? 1 : 0;
        for (int i = start; i < count; i++)
            if (!pending.ReconciledLocalMessageIndexes.Contains(i)) return i;
        return pending.ReconciledLocalMessageIndexes.Contains(0) ? -1 : 0;
    }

    void RaiseLatestGroupMessage(Chat.ChatMessage message)
    {
        if (currentGroupId >= 1) LatestGroupMessageChanged?.Invoke(currentGroupId, message);
    }

    /// <summary>A streamed group reply: the first piece makes the row, every piece is typed into it.</summary>
    public void AppendMessageDelta(string? senderName, string? delta)
    {
        // Only an empty piece is skipped; one made of spaces or line breaks belongs to the reply
        // and is typed.
        if (mode != ChatPanelMode.Group || string.IsNullOrEmpty(delta)) return;
        if (streamingMessageView == null)
        {
            AppendLocalMessageTimeIfNeeded();
            streamingMessageView = AppendMessage(senderName, "", false);
            ApplyStreamingMessageAvatar(streamingMessageView, senderName);
        }
        streamingMessageView?.AppendText(delta);
        streamScrollPending = true;
    }

    void MarkDmReadIfNeeded(Chat.ChatMessage message, bool fromCurrentUser)
    {
        // Own messages are left out here, while the group version below marks them as well.
        if (mode != ChatPanelMode.DirectMessage || renderingHistory || fromCurrentUser) return;
        long id = GetMessageId(message);
        // In direct mode currentGroupId holds the id of the direct chat.
        if (id >= 1) client?.MarkDmRead(currentGroupId, id);
    }

    void MarkGroupReadIfNeeded(Chat.ChatMessage message)
    {
        // Does not look at renderingHistory itself; callers have to test it first.
        if (mode != ChatPanelMode.Group) return;
        long id = GetMessageId(message);
        if (id >= 1 && currentGroupId >= 1) client?.MarkRead(currentGroupId, id);
    }

    // ---- companion replies ----

    void HandleAiStreamChunk(string delta)
    {
        if (mode != ChatPanelMode.CompanionAi || string.IsNullOrEmpty(delta)) return;
        receivedAiStreamThisRequest = true;
        if (streamingMessageView == null)
        {
            AppendLocalMessageTimeIfNeeded();
            streamingMessageView = AppendMessage(currentAiCharacterName, "", false);
            ApplyCompanionAiAvatar(streamingMessageView);
        }
        streamingMessageView?.AppendText(delta);
        streamScrollPending = true;
    }

    /// <summary>
    /// Adds the whole text to the suggestion context, as the pieces were only typed into the row.
    /// The row itself stays as typed.
    /// </summary>
    void HandleAiStreamComplete(string fullText)
    {
        if (mode != ChatPanelMode.CompanionAi) return;
        if (!string.IsNullOrWhiteSpace(fullText))
        {
            AddSuggestionContext("assistant", fullText.Trim());
            RequestSuggestions();
        }
        streamingMessageView = null;
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    void HandleAiChatSuccess(ChatResponse response)
    {
        if (mode != ChatPanelMode.CompanionAi) return;
        ReportPendingCompanionMessageSent();
        string type = string.IsNullOrWhiteSpace(response.type) ? "text" : response.type.Trim();
        // A streamed text is already on screen, so nothing is added for it. A streamed reply of
        // another type, such as a sticker, still gets its own row, and so does a text that arrived
        // without any chunk.
        if (!string.Equals(type, "text", StringComparison.OrdinalIgnoreCase) || !receivedAiStreamThisRequest)
        {
            string media = response.sticker_url ?? "";
            if (string.IsNullOrWhiteSpace(media) && TryParseMediaUrlFromContent(response.content, out var found)) media = found;
            AppendLocalMessageTimeIfNeeded();
            var row = AppendMessage(currentAiCharacterName, response.content, false, type, media, "");
            ApplyCompanionAiAvatar(row);
            if (!IsMediaMessage(type, media))
            {
                AddSuggestionContext("assistant", response.content);
                RequestSuggestions();
            }
        }
        streamingMessageView = null;
        receivedAiStreamThisRequest = false;
    }

    void HandleAiChatError(string error)
    {
        if (mode != ChatPanelMode.CompanionAi) return;
        ReportPendingCompanionMessageFailed("server");
        if (IsBusinessError(error, 1403))
        {
            // Every card is drawn again from the pending friendship.
            ApplyCharacterFriendStatus(new CharacterFriendStatusInfo { CharacterId = currentAiCharacterId, Status = CharacterFriendStatusPending });
            TipsManager.Show(MarraFriendRequestRequiredTips);
            ScrollToLatestFriendRequestCard();
        }
        else
        {
            TipsManager.Show("服务繁忙，请稍后重试");
            Debug.Log(Tag + "Companion AI chat error: " + error);
        }
        // Text typed before the failure is not removed here; letting go of the row only makes the
        // next reply start a new one.
        streamingMessageView = null;
        receivedAiStreamThisRequest = false;
    }
}
