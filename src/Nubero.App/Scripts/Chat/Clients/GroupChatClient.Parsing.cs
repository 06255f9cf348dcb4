using System.Globalization;
using System.Text.Json.Nodes;
using Chat;

// Tolerant readers of the social records: each field has its alias keys in order of preference and a fixed
// default, and a value of the wrong kind falls back to the default instead of failing the record.
public sealed partial class GroupChatClient
{
    static readonly string[] MediaUrlKeys =
    [
        "media_url", "mediaUrl", "image_url", "imageUrl", "picture_url", "pictureUrl", "photo_url", "photoUrl",
        "sticker_url", "stickerUrl", "emoji_url", "emojiUrl", "public_url", "publicUrl", "file_url", "fileUrl",
        "asset_url", "assetUrl", "thumbnail_url", "thumbnailUrl", "url",
    ];

    static readonly string[] ImageListKeys = ["images", "image_urls", "media_urls", "attachments", "files", "media"];

    static readonly string[] SenderNameKeys =
    [
        "sender_nickname", "senderNickname", "sender_name", "senderName", "sender_display_name", "senderDisplayName",
        "display_name", "displayName", "nickname", "user_nickname", "userNickname", "name",
    ];

    static readonly string[] UnreadKeys = ["unread_count", "unreadCount", "unread", "unread_message_count", "unreadMessageCount"];

    static readonly string[] LastMessageKeys = ["last_message", "lastMessage", "latest_message", "latestMessage", "last_msg", "lastMsg"];

    static readonly string[] MediaTypes = ["emoji", "sticker", "image", "picture", "photo", "gif"];

    /// <summary>Host of the backend's stickers (a setting); quoted sticker links on it are shown as stickers.</summary>
    public static string StickerHostName { get; set; } = "nubero.app";

    public const int SecondMascotCharacterId = 2;
    public const string SecondMascotName = "Marra";
    public const string SecondMascotDefaultGreeting = "嗨，我是Marra！听说你刚来，想跟你交个朋友，通过一下呗？";

    public static JsonNode? ResolveMessagePayload(JsonNode? payload)
    {
        if (payload is not JsonObject obj) return payload;
        if (obj.ContainsKey("message")) return obj["message"];
        if (obj.Get("data") is JsonObject data) return data.ContainsKey("message") ? data["message"] : data;
        return obj;
    }

    public static ChatMessage ParseMessage(JsonNode? payload)
    {
        if (ResolveMessagePayload(payload) is not JsonObject obj) return new ChatMessage();
        var message = new ChatMessage
        {
            Id = obj.First("id", "message_id").AsLong(),
            SenderType = obj.First("sender_type", "speaker_type", "role").AsString(),
            // Who sent it decides whose row it is: only a whole number names a person.
            SenderUserId = obj.First("sender_user_id", "user_id").AsWholeNumber(),
            CharacterId = obj.GetLong("character_id"),
            Content = obj.First("content", "text").AsString(),
            MessageType = obj.First("message_type", "type").AsString("text"),
            AvatarUrl = obj.First("avatar_url", "sender_avatar_url").AsString(),
            Time = obj.GetString("time"),
            CreatedAt = obj.First("created_at", "createdAt").AsString(),
        };
        message.Images = ExtractImages(obj);
        message.MediaUrl = ExtractMediaUrl(obj);
        if (string.IsNullOrWhiteSpace(message.MediaUrl) && message.Images.Count > 0) message.MediaUrl = message.Images[0];
        // The picture named twice (as its address and in the list) is held once: an inline one can be megabytes.
        else if (message.Images.Find(image => string.Equals(image, message.MediaUrl, StringComparison.Ordinal)) is { } same) message.MediaUrl = same;
        if (string.IsNullOrWhiteSpace(message.MediaUrl) && IsMediaMessageType(message.MessageType))
            message.MediaUrl = ExtractUrlFromContent(message.Content);
        message.ReplyTo = ParseReplyToMessage(obj.Get("reply_to"));
        var replyToId = obj.Get("reply_to_message_id");
        message.ReplyToMessageId = replyToId != null ? replyToId.AsLong() : message.ReplyTo?.Id ?? 0;
        message.Card = ParseMessageCard(obj.Get("card"));
        message.SenderName = ResolveSenderName(obj, message.IsUser);
        return message;
    }

    public static ChatMessageCard? ParseMessageCard(JsonNode? value)
    {
        if (value is not JsonObject c) return null;
        var remind = c.First("remind_offset_min", "remindOffsetMin");
        return new ChatMessageCard
        {
            Kind = c.GetString("kind"),
            ScheduleId = c.First("schedule_id", "scheduleId").AsLong(),
            Title = c.GetString("title"),
            EventAt = c.First("event_at", "eventAt").AsString(),
            RemindOffsetMin = OptionalInt(remind),
            RepeatRule = c.First("repeat_rule", "repeatRule").AsString(),
            SessionId = c.First("session_id", "sessionId").AsLong(),
            CompanionType = c.First("companion_type", "companionType").AsString(),
            StartedAt = c.First("started_at", "startedAt").AsString(),
            DurationSeconds = c.First("duration_seconds", "durationSeconds").AsInt(),
            DurationDisplay = c.First("duration_display", "durationDisplay").AsString(),
            TypeDisplay = c.First("type_display", "typeDisplay").AsString(),
            RequestId = c.First("request_id", "requestId").AsLong(),
            CharacterId = c.First("character_id", "characterId").AsLong(),
            Greeting = c.GetString("greeting"),
            Status = c.GetString("status"),
            GiftOrderId = c.First("order_id", "orderId").AsLong(),
            GiftPropId = c.First("prop_id", "propId").AsLong(),
            GiftName = c.GetString("name"),
            GiftIcon = c.GetString("icon"),
            GiftQuantity = c.GetInt("quantity"),
            GiftAffinityPoints = c.First("affinity_points", "affinityPoints").AsInt(),
        };
    }

    /// <summary>No value when absent or unreadable as a 32-bit number.</summary>
    static int? OptionalInt(JsonNode? value)
    {
        const int missing = int.MinValue;
        int n = value.AsInt(missing);
        return value == null || n == missing ? null : n;
    }

    public static ChatMessageReply? ParseReplyToMessage(JsonNode? value)
    {
        if (value is not JsonObject obj) return null;
        string content = obj.First("content", "text").AsString();
        string type = obj.First("message_type", "messageType", "type").AsString();
        string media = ExtractMediaUrl(obj);
        if (string.IsNullOrWhiteSpace(type))
        {
            if (obj.FirstNonBlank("sticker_url", "stickerUrl", "emoji_url", "emojiUrl").Length > 0) type = "sticker";
            else type = string.IsNullOrWhiteSpace(media) ? "text" : "image";
        }
        if (string.IsNullOrWhiteSpace(media) && IsMediaMessageType(type))
        {
            media = ExtractUrlFromContent(content);
            if (string.IsNullOrWhiteSpace(media) && IsAbsoluteUri(content.Trim())) media = content.Trim();
        }
        if (TryExtractKnownStickerUrl(content, out var sticker))
        {
            if (string.IsNullOrWhiteSpace(media)) media = sticker;
            type = "sticker";
        }
        long id = obj.First("id", "message_id").AsLong();
        if (id < 1 && string.IsNullOrWhiteSpace(content) && string.IsNullOrWhiteSpace(media)) return null;
        return new ChatMessageReply { Id = id, Content = content, MessageType = type, MediaUrl = media };
    }

    public static string ResolveSenderName(JsonNode? message, bool isUser)
    {
        string name = message.FirstNonBlank(SenderNameKeys);
        if (name.Length > 0) return name.Trim();
        if (isUser) return "";
        string character = message.FirstNonBlank("character_name", "characterName", "character_code", "characterCode");
        return character.Length > 0 ? character.Trim() : "AI";
    }

    public static string ExtractMediaUrl(JsonNode? obj) => obj.FirstNonBlank(MediaUrlKeys);

    public static List<string> ExtractImages(JsonNode? message)
    {
        var list = new List<string>();
        foreach (var key in ImageListKeys) AddMediaUrls(list, message.Get(key));
        return list;
    }

    public static void AddMediaUrls(List<string> list, JsonNode? value)
    {
        if (value.IsNull()) return;
        if (value is JsonArray array)
        {
            foreach (var item in array) AddMediaUrls(list, item);
            return;
        }
        string text = value is JsonObject ? ExtractMediaUrl(value) : value.AsString();
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.Trim();
        if (!list.Contains(text, StringComparer.Ordinal)) list.Add(text);
    }

    public static bool IsMediaMessageType(string? type)
        => type != null && Array.IndexOf(MediaTypes, type.Trim().ToLowerInvariant()) >= 0;

    public static string ExtractUrlFromContent(string? content)
    {
        if (string.IsNullOrWhiteSpace(content)) return "";
        int close = content.LastIndexOf(')');
        int open = content.LastIndexOf('(');
        if (open < 0 || close < 0 || open > close) return "";
        string inner = content.Substring(open + 1, close - open - 1).Trim();
        return IsAbsoluteUri(inner) ? inner : "";
    }

    public static bool TryExtractKnownStickerUrl(string? content, out string url)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(content) || string.IsNullOrWhiteSpace(StickerHostName)) return false;
        string candidate = ExtractUrlFromContent(content);
        if (candidate.Length == 0) candidate = content.Trim();
        if (!Uri.TryCreate(candidate, UriKind.Absolute, out var uri)) return false;
        if (!uri.Host.EndsWith(StickerHostName.Trim(), StringComparison.OrdinalIgnoreCase)) return false;
        if (!uri.AbsolutePath.StartsWith("/enjoy/", StringComparison.OrdinalIgnoreCase)) return false;
        url = candidate;
        return true;
    }

    static bool IsAbsoluteUri(string text) => text.Length > 0 && Uri.TryCreate(text, UriKind.Absolute, out _);

    public static string FirstNonEmpty(params string?[] texts)
    {
        foreach (var t in texts)
            if (!string.IsNullOrWhiteSpace(t)) return t;
        return "";
    }

    public static JsonNode? FirstExistingToken(JsonNode? obj, params string[] keys) => obj.First(keys);

    public static GroupInfo ParseGroupInfo(JsonNode? group) => ReadGroupInfo(new JsonNodeFields(group));

    /// <summary>A group record, from the object model or read forward from a list reply's bytes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static GroupInfo ReadGroupInfo(IJsonFields g)
    {
        var unread = g.First(UnreadKeys);
        string? lastMessageKey = g.FirstKey(LastMessageKeys);
        return new GroupInfo
        {
            Id = g.First("group_id", "id").AsLong(),
            Name = g.First("name", "group_name", "title", "display_name").AsString(),
            AvatarUrl = g["avatar_url"].AsString(),
            IsOwner = g["is_owner"].AsBool(),
            OwnerUserId = g["owner_user_id"].AsLong(),
            Status = g["status"].AsString(),
            UnreadCount = ParseUnreadCount(unread),
            HasUnreadCount = unread.HasValue,
            Muted = g["muted"].AsBool(),
            LastMessage = lastMessageKey == null ? null : ParseMessage(g.Node(lastMessageKey)),
            Members = g.Items("members").Select(ReadGroupMember).ToList(),
        };
    }

    /// <summary>
    /// The one reader of unread counts (groups and direct conversations): a number or numeric text held at
    /// 0..int.MaxValue, so a count past the range shows as the largest count rather than as none.
    /// </summary>
    public static int ParseUnreadCount(JsonNode? value) => ParseUnreadCount(JsonScalar.Of(value));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static int ParseUnreadCount(JsonScalar value)
    {
        if (!double.TryParse(value.AsString().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double count)
            || double.IsNaN(count) || count <= 0) return 0;
        return count >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(count);
    }

    public static ChatMessage? ParseLastMessage(JsonNode? obj)
    {
        var value = obj.First(LastMessageKeys);
        return value == null ? null : ParseMessage(value);
    }

    /// <summary>The members of a "members" value: an empty list for anything but an array.</summary>
    public static List<GroupMemberInfo> ParseGroupMembers(JsonNode? members) =>
        members is JsonArray array ? array.Select(m => ReadGroupMember(new JsonNodeFields(m))).ToList() : new List<GroupMemberInfo>();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static GroupMemberInfo ReadGroupMember(IJsonFields m) => new()
    {
        MemberId = m["member_id"].AsLong(),
        MemberType = m["member_type"].AsString(),
        UserId = m["user_id"].AsLong(),
        CharacterId = m["character_id"].AsLong(),
        CharacterCode = m["character_code"].AsString(),
        CharacterName = m.First("character_name", "name").AsString(),
        DisplayName = m.First("display_name", "name", "character_name").AsString(),
        AvatarUrl = m.First("avatar_url", "avatar", "head_url").AsString(),
        IsOwner = m["is_owner"].AsBool(),
        JoinedAt = m["joined_at"].AsString(),
        Online = m["online"].AsBool(true),
    };

    public static FriendInfo ParseFriendInfo(JsonNode? obj)
    {
        if (obj == null) return new FriendInfo();
        var node = obj.First("user", "friend", "profile") ?? obj;
        return new FriendInfo
        {
            Uid = node.First("uid", "friend_uid", "target_uid", "user_uid", "user_id").AsLong(),
            Nickname = node.First("nickname", "name", "display_name").AsString(),
            AvatarUrl = node.First("avatar_url", "avatar", "head_url").AsString(),
        };
    }

    /// <summary>The entries of a list reply: its "items" array, the reply itself as an array, or (when allowed) a single object.</summary>
    static List<JsonNode> ListEntries(JsonNode? reply, bool singleObjectCounts)
    {
        if (reply.Get("items") is JsonArray items) return items.AsList();
        if (reply is JsonArray) return reply.AsList();
        return singleObjectCounts && reply != null ? [reply] : [];
    }

    public static List<FriendInfo> ParseFriends(JsonNode? reply)
        => ListEntries(reply, true).Select(ParseFriendInfo).Where(f => f.Uid >= 1).ToList();

    public static FriendSearchResult ParseFriendSearchResult(JsonNode? reply)
    {
        var friend = ParseFriendInfo(reply.First("user", "friend", "target", "profile") ?? reply);
        return new FriendSearchResult
        {
            Found = friend.Uid >= 1,
            Friend = friend,
            RelationStatus = reply.First("status", "relation_status", "friend_status").AsString(),
            Message = reply.GetString("message"),
        };
    }

    public static FriendRequestInfo ParseFriendRequest(JsonNode? obj) => new()
    {
        Id = obj.First("id", "request_id", "friend_request_id").AsLong(),
        Status = obj.GetString("status"),
        Greeting = obj.First("greeting", "message", "content").AsString(),
        CreatedAt = obj.First("created_at", "createdAt", "request_time").AsString(),
        From = ParseFriendInfo(obj.First("from", "sender", "requester")),
        To = ParseFriendInfo(obj.First("to", "receiver", "target")),
    };

    public static List<FriendRequestInfo> ParseFriendRequests(JsonNode? reply)
        => ListEntries(reply, true).Select(ParseFriendRequest).Where(r => r.Id >= 1).ToList();

    public static DMConversationInfo ParseDmConversation(JsonNode? obj)
    {
        if (obj is not JsonObject c) return new DMConversationInfo();
        var peer = c.Get("peer");
        return new DMConversationInfo
        {
            GroupId = c.First("group_id", "id").AsLong(),
            PeerUserId = peer.GetLong("user_id"),
            Peer = ParseFriendInfo(peer),
            UnreadCount = ParseUnreadCount(c.Get("unread_count")),
            Muted = c.GetBool("muted"),
            LastMessage = ParseLastMessage(c),
            CreatedAt = c.GetString("created_at"),
            UpdatedAt = c.GetString("updated_at"),
        };
    }

    public static List<DMConversationInfo> ParseDmConversations(JsonNode? reply)
        => ListEntries(reply, false).Select(ParseDmConversation).Where(c => c.GroupId >= 1).ToList();

    public static List<UnlockedCharacterInfo> ParseUnlockedCharacters(JsonNode? reply)
    {
        var list = new List<UnlockedCharacterInfo>();
        if (reply == null) return list;
        if (reply is JsonObject root && (root.ContainsKey("data") || root.ContainsKey("payload")))
            reply = root.ContainsKey("data") ? root["data"] : root["payload"];
        JsonNode? entries = reply is JsonArray ? reply
            : reply is JsonObject o ? new[] { "items", "characters", "list" }.Select(k => o.Get(k)).FirstOrDefault(v => v is JsonArray)
            : null;
        if (entries is not JsonArray array) return list;
        foreach (var entry in array)
        {
            var outer = entry as JsonObject;
            var inner = outer?.First("character", "profile") ?? entry;
            JsonNode? Read(string[] outerKeys, string[] innerKeys) => outer.First(outerKeys) ?? inner.First(innerKeys);
            string[] names = ["name", "display_name", "displayName"];
            string[] unlocked = ["is_unlocked", "unlocked", "isUnlocked"];
            string[] sort = ["sort_order", "sort", "order"];
            long id = Read(["character_id", "characterId"], ["character_id", "characterId", "id"]).AsLong();
            if (id < 1) continue;
            list.Add(new UnlockedCharacterInfo
            {
                CharacterId = id,
                CharacterCode = Read(["character_code", "characterCode"], ["character_code", "characterCode"]).AsString(),
                Name = Read(names, names).AsString(),
                AvatarUrl = Read(["avatar_url", "avatarUrl"], ["avatar_url", "avatarUrl"]).AsString(),
                IsUnlocked = Read(unlocked, unlocked).AsBool(),
                SortOrder = Read(sort, sort).AsInt(),
            });
        }
        return list;
    }

    public static CharacterFriendStatusInfo ParseCharacterFriendStatus(JsonNode? reply)
    {
        var node = reply is JsonObject o && o.ContainsKey("data") ? o["data"] : reply;
        if (node is not JsonObject s) return new CharacterFriendStatusInfo();
        return new CharacterFriendStatusInfo
        {
            CharacterId = s.First("character_id", "characterId").AsLong(),
            Status = s.GetString("status"),
            RequestId = s.First("request_id", "requestId").AsLong(),
            Greeting = s.GetString("greeting"),
            CardMessageId = s.First("card_msg_id", "cardMsgId").AsLong(),
            HandledAt = s.First("handled_at", "handledAt").AsString(),
        };
    }

    /// <summary>Shows a pending or rejected friendship of the second mascot as one request in the list.</summary>
    public static void AppendCharacterFriendRequestIfVisible(List<FriendRequestInfo> requests, CharacterFriendStatusInfo? status)
    {
        if (requests == null || status == null || status.CharacterId != SecondMascotCharacterId) return;
        string state = (status.Status ?? "").Trim().ToLowerInvariant();
        if (state != "pending" && state != "rejected") return;
        var built = BuildCharacterFriendRequest(status, status.RequestId >= 1 ? status.RequestId : -status.CharacterId);
        int index = requests.FindIndex(r => r != null && r.IsCharacterFriendRequest && r.CharacterId == status.CharacterId);
        if (index >= 0) requests[index] = built;
        else requests.Add(built);
    }

    public static FriendRequestInfo BuildCharacterFriendRequest(CharacterFriendStatusInfo status, long requestId)
    {
        string state = (status.Status ?? "").Trim();
        string greeting = (status.Greeting ?? "").Trim();
        return new FriendRequestInfo
        {
            Id = requestId,
            Status = state.Length > 0 ? state : "pending",
            Greeting = greeting.Length > 0 ? greeting : SecondMascotDefaultGreeting,
            CreatedAt = string.IsNullOrWhiteSpace(status.HandledAt) ? "" : status.HandledAt,
            From = new FriendInfo { Uid = 0, Nickname = SecondMascotName },
            To = new FriendInfo(),
            IsCharacterFriendRequest = true,
            CharacterId = status.CharacterId,
            CharacterName = SecondMascotName,
        };
    }

    /// <summary>
    /// When a message was sent, as the device's wall clock: its full stamp first ("created_at"), then "time".
    /// Epoch seconds or milliseconds count; a clock reading without a day ("10:00") names no instant.
    /// </summary>
    public static bool TryReadMessageInstant(ChatMessage m, out DateTime when)
        => TryReadInstant(m.CreatedAt, out when) || TryReadInstant(m.Time, out when);

    static bool TryReadInstant(string? text, out DateTime when)
    {
        when = default;
        string t = (text ?? "").Trim();
        if (t.Length is 10 or 13 && t.All(char.IsAsciiDigit) && long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out long epoch))
        {
            long ms = t.Length == 13 ? epoch : epoch * 1000;
            if (ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()) return false;
            when = DeviceClock.ToWallClock(DateTimeOffset.FromUnixTimeMilliseconds(ms));
            return true;
        }
        if (!t.Contains('-') && !t.Contains('/')) return false;
        return ChatMessageTimeFormatter.TryParseBackendTime(t, out when);
    }

    /// <summary>By when they were sent when both say it; otherwise, and on a tie, by id (the server counts them up).</summary>
    public static int CompareMessagesByRecency(ChatMessage? a, ChatMessage? b)
    {
        if (a == null) return b == null ? 0 : -1;
        if (b == null) return 1;
        int byTime = TryReadMessageInstant(a, out var ta) && TryReadMessageInstant(b, out var tb) ? ta.CompareTo(tb) : 0;
        return byTime != 0 ? byTime : a.Id.CompareTo(b.Id);
    }

    public static ChatMessage? PickLatestMessage(JsonNode? messages)
    {
        ChatMessage? best = null;
        if (messages is not JsonArray array) return null;
        foreach (var item in array)
        {
            var m = ParseMessage(item);
            if (best == null || CompareMessagesByRecency(m, best) > 0) best = m;
        }
        return best;
    }

    public static ChatMessage? PickOldestMessage(IReadOnlyList<ChatMessage>? messages)
    {
        ChatMessage? best = null;
        if (messages == null) return null;
        foreach (var m in messages)
        {
            if (m == null) continue;
            if (best == null || CompareMessagesByRecency(m, best) < 0) best = m;
        }
        return best;
    }
}
