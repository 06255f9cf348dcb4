/*
 * Turns the chat backend's JSON into messages, cards, quoted replies, groups, friends, friend
 * requests, direct conversations and characters. The public parsers unwrap a record and read its
 * fields through the small helpers at the end: Lookup picks the first alias that has a value, then
 * ToLong, ToInt, ToText or ToBool converts it or throws. Fields come from a JsonNode or from an
 * IJsonFields, and both routes meet in JsonScalar, so one set of conversion rules serves the two.
 * ParseMessage also supplies the last message of groups and conversations. No parsed record is
 * kept between calls, but quoted replies depend on StickerHostName, which must be set before they
 * are parsed.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Chat;

// Readers of the social records: each field has its alias keys in order of preference and a fixed default for a
// missing or null value. A present value that cannot be converted to the field's type (a text that is no number
// under an integer key, an object where a text belongs) or a key read from a value that is no object fails the
// whole parse with a FormatException, which the request core reports as a parse failure.
public sealed partial class GroupChatClient
{
    /// <summary>
    /// The first key with a non-blank address wins, so the order is a ranking: the thumbnail and
    /// the vague "url" stand last and serve when nothing more specific is filled in.
    /// </summary>
    static readonly string[] MediaUrlKeys =
    [
        "media_url", "mediaUrl", "image_url", "imageUrl", "picture_url", "pictureUrl", "photo_url", "photoUrl",
        "sticker_url", "stickerUrl", "emoji_url", "emojiUrl", "public_url", "publicUrl", "file_url", "fileUrl",
        "asset_url", "assetUrl", "thumbnail_url", "thumbnailUrl", "url",
    ];

    /// <summary>
    /// Not alternatives: ExtractImages reads all of these and joins the results. Their order
    /// decides which picture comes first, and that one becomes MediaUrl when a message names no
    /// other.
    /// </summary>
    static readonly string[] ImageListKeys = ["images", "image_urls", "media_urls", "attachments", "files", "media"];

    /// <summary>
    /// Sender-specific names come before the general ones, so a record with both "sender_name" and
    /// "name" shows the former. Blank values are passed over.
    /// </summary>
    static readonly string[] SenderNameKeys =
    [
        "sender_nickname", "senderNickname", "sender_name", "senderName", "sender_display_name", "senderDisplayName",
        "display_name", "displayName", "nickname", "user_nickname", "userNickname", "name",
    ];

    /// <summary>
    /// Used for group records; ParseDmConversation reads "unread_count" alone.
    /// </summary>
    static readonly string[] UnreadKeys = ["unread_count", "unreadCount", "unread", "unread_message_count", "unreadMessageCount"];

    /// <summary>
    /// Shared by ReadGroupInfo and ParseLastMessage, so an alias added here takes effect for groups
    /// and direct conversations alike.
    /// </summary>
    static readonly string[] LastMessageKeys = ["last_message", "lastMessage", "latest_message", "latestMessage", "last_msg", "lastMsg"];

    /// <summary>
    /// Entries must be lower case, because IsMediaMessageType lowers the incoming type before an
    /// exact comparison.
    /// </summary>
    static readonly string[] MediaTypes = ["emoji", "sticker", "image", "picture", "photo", "gif"];

    /// <summary>Host of the backend's stickers (a setting); quoted sticker links on it are shown as stickers.</summary>
    public static string StickerHostName { get; set; } = "nubero.app";

    /// <summary>
    /// AppendCharacterFriendRequestIfVisible ignores the status of any other character. Negated,
    /// this id also serves as the list id of a request that has no number of its own.
    /// </summary>
    public const int SecondMascotCharacterId = 2;
    public const string SecondMascotName = "Marra";
    /// <summary>
    /// Takes the place of a missing or blank greeting in BuildCharacterFriendRequest.
    /// </summary>
    public const string SecondMascotDefaultGreeting = "嗨，我是Marra！听说你刚来，想跟你交个朋友，通过一下呗？";

    /// <summary>
    /// Finds the message inside its envelope. {"message":M} and {"data":{"message":M}} give M,
    /// {"data":M} gives M, and an object with neither key is taken as the message itself.
    /// </summary>
    public static JsonNode? ResolveMessagePayload(JsonNode? payload)
    {
        // A value that is no object goes back unchanged; ParseMessage then makes an empty message
        // of it.
        if (payload is not JsonObject obj) return payload;
        // Tests for the key, not for a value: an explicit "message": null gives null here and does
        // not fall through to "data".
        if (obj.ContainsKey("message")) return obj["message"];
        if (obj.Get("data") is JsonObject data) return data.ContainsKey("message") ? data["message"] : data;
        return obj;
    }

    /// <summary>
    /// Never returns null: a payload that unwraps to anything but an object becomes an empty
    /// message. The picture steps depend on their order, since each later source is tried when the
    /// earlier ones left MediaUrl blank: the address keys, then the first listed image, then a link
    /// inside the content.
    /// </summary>
    public static ChatMessage ParseMessage(JsonNode? payload)
    {
        if (ResolveMessagePayload(payload) is not JsonObject obj) return new ChatMessage();
        var message = new ChatMessage
        {
            Id = Long(obj, "id", "message_id"),
            SenderType = Text(obj, "sender_type", "speaker_type", "role"),
            SenderUserId = Long(obj, "sender_user_id", "user_id"),
            CharacterId = Long(obj, "character_id"),
            Content = Text(obj, "content", "text"),
            MessageType = TextOr("text", obj, "message_type", "type"),
            AvatarUrl = Text(obj, "avatar_url", "sender_avatar_url"),
            Time = Text(obj, "time"),
            CreatedAt = Text(obj, "created_at", "createdAt"),
            GroupId = OptionalId(obj, "group_id"),
        };
        // The group id may stand on the envelope instead, as in {"group_id":7,"message":{...}},
        // which gives 7. The comparison is by reference and skips a second read when the payload
        // was not wrapped.
        if (message.GroupId == 0 && payload is JsonObject outer && outer != obj) message.GroupId = OptionalId(outer, "group_id");
        // Must run before the MediaUrl fallback below, which takes the first entry of this list.
        message.Images = ExtractImages(obj);
        message.MediaUrl = ExtractMediaUrl(obj);
        if (string.IsNullOrWhiteSpace(message.MediaUrl) && message.Images.Count > 0) message.MediaUrl = message.Images[0];
        // The picture named twice (as its address and in the list) is held once: an inline one can be megabytes.
        else if (message.Images.Find(image => string.Equals(image, message.MediaUrl, StringComparison.Ordinal)) is { } same) message.MediaUrl = same;
        // Limited to picture types, so that an ordinary text message containing a link in
        // parentheses is not turned into a picture.
        if (string.IsNullOrWhiteSpace(message.MediaUrl) && IsMediaMessageType(message.MessageType))
            message.MediaUrl = ExtractUrlFromContent(message.Content);
        message.ReplyTo = ParseReplyToMessage(obj.Get("reply_to"));
        // The message's own key takes precedence over the id inside the quoted record; with
        // neither, the id is 0. ReplyTo must therefore be parsed first.
        message.ReplyToMessageId = obj.Has("reply_to_message_id") ? Long(obj, "reply_to_message_id") : message.ReplyTo?.Id ?? 0;
        message.Card = ParseMessageCard(obj.Get("card"));
        // Comes after the initializer because IsUser is asked of the message once its sender
        // fields are filled in.
        message.SenderName = ResolveSenderName(obj, message.IsUser);
        return message;
    }

    /// <summary>
    /// One reader serves every kind of card: keys that a kind does not use simply take their
    /// defaults. Anything but an object means no card and gives null.
    /// </summary>
    public static ChatMessageCard? ParseMessageCard(JsonNode? value)
    {
        if (value is not JsonObject c) return null;
        // RemindOffsetMin alone keeps "not given" apart from zero: without the key it is null,
        // while a sent 0 stays 0. The other numbers read as 0 in both cases.
        return new ChatMessageCard
        {
            Kind = Text(c, "kind"),
            ScheduleId = Long(c, "schedule_id", "scheduleId"),
            Title = Text(c, "title"),
            EventAt = Text(c, "event_at", "eventAt"),
            RemindOffsetMin = c.First("remind_offset_min", "remindOffsetMin") == null ? null : Int(c, "remind_offset_min", "remindOffsetMin"),
            RepeatRule = Text(c, "repeat_rule", "repeatRule"),
            SessionId = Long(c, "session_id", "sessionId"),
            CompanionType = Text(c, "companion_type", "companionType"),
            StartedAt = Text(c, "started_at", "startedAt"),
            DurationSeconds = Int(c, "duration_seconds", "durationSeconds"),
            DurationDisplay = Text(c, "duration_display", "durationDisplay"),
            TypeDisplay = Text(c, "type_display", "typeDisplay"),
            RequestId = Long(c, "request_id", "requestId"),
            CharacterId = Long(c, "character_id", "characterId"),
            Greeting = Text(c, "greeting"),
            Status = Text(c, "status"),
            GiftOrderId = Long(c, "order_id", "orderId"),
            GiftPropId = Long(c, "prop_id", "propId"),
            GiftName = Text(c, "name"),
            GiftIcon = Text(c, "icon"),
            GiftQuantity = Int(c, "quantity"),
            GiftAffinityPoints = Int(c, "affinity_points", "affinityPoints"),
        };
    }

    /// <summary>
    /// Reads a "card" object with <see cref="ParseMessageCard"/>'s keys inside a serialised model; a value that
    /// cannot be converted fails the whole read as a <see cref="JsonException"/>. Writes nothing: cards are only read.
    /// </summary>
    public sealed class MessageCardConverter : System.Text.Json.Serialization.JsonConverter<ChatMessageCard>
    {
        public override ChatMessageCard? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Consumes the complete value, which leaves the reader on the value's last token,
            // where the serializer expects a converter to stop.
            var node = JsonNode.Parse(ref reader);
            try { return ParseMessageCard(node); }
            catch (FormatException ex) { throw new JsonException(ex.Message, ex); }
        }

        public override void Write(Utf8JsonWriter writer, ChatMessageCard value, JsonSerializerOptions options) => throw new NotSupportedException("cards are only read");
    }

    /// <summary>
    /// Reads the quoted message inside "reply_to". The type is settled in stages: the stated one,
    /// else a guess from the keys, and finally "sticker" if the content is a known sticker link.
    /// Returns null when there is nothing to quote.
    /// </summary>
    public static ChatMessageReply? ParseReplyToMessage(JsonNode? value)
    {
        if (value is not JsonObject obj) return null;
        string content = Text(obj, "content", "text");
        string type = Text(obj, "message_type", "messageType", "type");
        string media = ExtractMediaUrl(obj);
        // Without a stated type the filled-in keys decide: a sticker or emoji address makes it
        // "sticker", any other picture address "image", and {"content":"hi"} becomes "text".
        if (string.IsNullOrWhiteSpace(type))
        {
            // These keys are in MediaUrlKeys too, so media may already hold the same address; here
            // they serve to tell a sticker from a plain picture.
            if (FirstNonBlankText(obj, "sticker_url", "stickerUrl", "emoji_url", "emojiUrl").Length > 0) type = "sticker";
            else type = string.IsNullOrWhiteSpace(media) ? "text" : "image";
        }
        // A picture type without an address may carry it in the content, either in parentheses or
        // as the whole text. ParseMessage accepts just the first of these forms.
        if (string.IsNullOrWhiteSpace(media) && IsMediaMessageType(type))
        {
            media = ExtractUrlFromContent(content);
            if (string.IsNullOrWhiteSpace(media) && IsAbsoluteUri(content.Trim())) media = content.Trim();
        }
        // Overrides even a stated type: a quote sent as "text" whose content is a known sticker
        // link becomes "sticker". An address found earlier is kept.
        if (TryExtractKnownStickerUrl(content, out var sticker))
        {
            if (string.IsNullOrWhiteSpace(media)) media = sticker;
            type = "sticker";
        }
        long id = Long(obj, "id", "message_id");
        // A positive id, a content or a picture is each enough to keep the quote. With none of
        // them it is dropped, and ParseMessage then has no id to take from it.
        if (id < 1 && string.IsNullOrWhiteSpace(content) && string.IsNullOrWhiteSpace(media)) return null;
        return new ChatMessageReply { Id = id, Content = content, MessageType = type, MediaUrl = media };
    }

    /// <summary>
    /// Gives a trimmed display name. A user without one gets an empty text, leaving the caller to
    /// choose what to show; any other sender falls back to the character's name, then its code,
    /// then "AI".
    /// </summary>
    public static string ResolveSenderName(JsonNode? message, bool isUser)
    {
        string name = FirstNonBlankText(message, SenderNameKeys);
        if (name.Length > 0) return name.Trim();
        if (isUser) return "";
        string character = FirstNonBlankText(message, "character_name", "characterName", "character_code", "characterCode");
        return character.Length > 0 ? character.Trim() : "AI";
    }

    /// <summary>
    /// Goes through the keys until one yields a usable address: {"media_url":"","url":"a.png"}
    /// gives "a.png". An inline picture that MediaText rejects also reads as blank, so a later key
    /// can still supply one. Null gives an empty text, while any other value that is no object
    /// throws.
    /// </summary>
    public static string ExtractMediaUrl(JsonNode? obj)
    {
        if (obj.IsNull()) return "";
        if (obj is not JsonObject) throw new FormatException("读取 " + MediaUrlKeys[0] + " 时数据不是对象");
        foreach (var key in MediaUrlKeys)
        {
            string text = MediaText(obj.Get(key), key);
            if (!string.IsNullOrWhiteSpace(text)) return text;
        }
        return "";
    }

    /// <summary>
    /// A picture address's text; empty for a "data:" picture too long to ever decode, whose text is not even made
    /// (the record then names no picture, and its row shows the picture's stand-in).
    /// </summary>
    static string MediaText(JsonNode? value, string key)
    {
        // A string node has two possible backings, parsed JSON or a string held in memory, and
        // each is measured without making a new copy of a large text.
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            if (v.TryGetValue<JsonElement>(out var element))
            {
                // The raw bytes are the value as written in the JSON, with its quotes and escapes.
                // The first 64 are enough to recognise the "data:" prefix, and the opening quote
                // has to be trimmed off before that test.
                var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(element);
                if (raw.Length > NetworkAddress.MaxInlinePictureChars
                    && NetworkAddress.IsDataUri(System.Text.Encoding.UTF8.GetString(raw[..Math.Min(raw.Length, 64)]).TrimStart('"'))) return "";
            }
            else if (v.TryGetValue<string>(out var text) && text.Length > NetworkAddress.MaxInlinePictureChars && NetworkAddress.IsDataUri(text)) return "";
        }
        // Ordinary addresses and other scalars are converted here; an object or array fails with
        // the key's name in the error.
        return ToText(JsonScalar.Of(value), key);
    }

    /// <summary>
    /// Merges all list keys without duplicates, in order of first appearance: "images": ["a","b"]
    /// with "files": ["b","c"] gives a, b, c.
    /// </summary>
    public static List<string> ExtractImages(JsonNode? message)
    {
        var list = new List<string>();
        foreach (var key in ImageListKeys) AddMediaUrls(list, message.Get(key));
        return list;
    }

    /// <summary>
    /// Adds the addresses in a value to the caller's list. Arrays are walked recursively, so nested
    /// ones come out flat; an object contributes the one address ExtractMediaUrl finds in it, and a
    /// plain text counts as an address itself.
    /// </summary>
    public static void AddMediaUrls(List<string> list, JsonNode? value)
    {
        if (value.IsNull()) return;
        if (value is JsonArray array)
        {
            foreach (var item in array) AddMediaUrls(list, item);
            return;
        }
        // The "media" here is no key that gets looked up: it names the field in the error if the
        // value cannot be read as text.
        string text = value is JsonObject ? ExtractMediaUrl(value) : MediaText(value, "media");
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.Trim();
        // Trimming comes first, so "a" and " a" count as one picture. The comparison is
        // case-sensitive, because address paths can differ by case alone.
        if (!list.Contains(text, StringComparer.Ordinal)) list.Add(text);
    }

    /// <summary>
    /// Ignores case and surrounding blanks, so " Sticker " counts; null does not.
    /// </summary>
    public static bool IsMediaMessageType(string? type)
        => type != null && Array.IndexOf(MediaTypes, type.Trim().ToLowerInvariant()) >= 0;

    /// <summary>
    /// Takes the text between the last "(" and the last ")", the form of a Markdown picture, and
    /// returns it if it is an absolute address. Anything else gives an empty text, never null.
    /// </summary>
    public static string ExtractUrlFromContent(string? content)
    {
        if (string.IsNullOrWhiteSpace(content)) return "";
        int close = content.LastIndexOf(')');
        int open = content.LastIndexOf('(');
        if (open < 0 || close < 0 || open > close) return "";
        // For "[a](b)" the parentheses are at 3 and 5, so one character from position 4 is taken.
        string inner = content.Substring(open + 1, close - open - 1).Trim();
        return IsAbsoluteUri(inner) ? inner : "";
    }

    /// <summary>
    /// Looks at the link in parentheses or, failing that, at the whole trimmed content, so both
    /// "[x](link)" and a bare link are recognised. url is filled in on success and is empty
    /// whenever the result is false.
    /// </summary>
    public static bool TryExtractKnownStickerUrl(string? content, out string url)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(content)) return false;
        string candidate = ExtractUrlFromContent(content);
        if (candidate.Length == 0) candidate = content.Trim();
        if (!Uri.TryCreate(candidate, UriKind.Absolute, out var uri)) return false;
        if (!uri.Host.EndsWith(StickerHostName.Trim(), StringComparison.OrdinalIgnoreCase)) return false;
        // Other pages of the host may be quoted as well; a link counts as a sticker when its path
        // begins with this folder.
        if (!uri.AbsolutePath.StartsWith("/enjoy/", StringComparison.OrdinalIgnoreCase)) return false;
        url = candidate;
        return true;
    }

    static bool IsAbsoluteUri(string text) => text.Length > 0 && Uri.TryCreate(text, UriKind.Absolute, out _);

    /// <summary>
    /// Blank texts are passed over like empty ones, but the chosen text is returned untrimmed. The
    /// result is never null.
    /// </summary>
    public static string FirstNonEmpty(params string?[] texts)
    {
        foreach (var t in texts)
            if (!string.IsNullOrWhiteSpace(t)) return t;
        return "";
    }

    /// <summary>
    /// A key holding JSON null counts as missing, so the next alias is tried. A node that is
    /// neither null nor an object throws.
    /// </summary>
    public static JsonNode? FirstExistingToken(JsonNode? obj, params string[] keys) => Lookup(obj, keys).Value;

    /// <summary>
    /// Wraps the node so that it goes through the same reader as the forward-read lists; a field
    /// added to ReadGroupInfo then works for both.
    /// </summary>
    public static GroupInfo ParseGroupInfo(JsonNode? group) => ReadGroupInfo(new JsonNodeFields(group));

    /// <summary>A group record, from the object model or read forward from a list reply's bytes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static GroupInfo ReadGroupInfo(IJsonFields g)
    {
        if (!HasKeys(g)) return new GroupInfo();
        // Kept as a value because two fields need it: a reported 0 and a missing count both give
        // UnreadCount 0, and HasUnreadCount tells them apart.
        var unread = g.First(UnreadKeys);
        // The key is found first because ParseMessage needs a node, which is requested for that
        // one field. Without a key LastMessage stays null rather than becoming an empty message.
        string? lastMessageKey = g.FirstKey(LastMessageKeys);
        return new GroupInfo
        {
            Id = Long(g, "group_id", "id"),
            Name = Text(g, "name", "group_name", "title", "display_name"),
            AvatarUrl = Text(g, "avatar_url"),
            IsOwner = Flag(g, false, "is_owner"),
            OwnerUserId = Long(g, "owner_user_id"),
            Status = Text(g, "status"),
            UnreadCount = ParseUnreadCount(unread),
            HasUnreadCount = unread.HasValue,
            Muted = Flag(g, false, "muted"),
            LastMessage = lastMessageKey == null ? null : ParseMessage(g.Node(lastMessageKey)),
            Members = g.Items("members").Select(ReadGroupMember).ToList(),
        };
    }

    /// <summary>
    /// The one reader of unread counts (groups and direct conversations): the value's text read as a decimal
    /// 32-bit integer; a negative or unreadable count (a fraction, a number past the range, no number) is 0.
    /// </summary>
    public static int ParseUnreadCount(JsonNode? value) => ParseUnreadCount(JsonScalar.Of(value));

    /// <summary>
    /// Unlike ToInt this never fails the parse: TryParse refuses a null or unreadable text, and the
    /// count becomes 0. So 12 and "12" give 12, while -3 and 1.5 give 0.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static int ParseUnreadCount(JsonScalar value)
        => int.TryParse(value.ScalarText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0 ? count : 0;

    /// <summary>
    /// Null means that no last message was sent. A value that is present but no object still goes
    /// to ParseMessage and comes back as an empty message.
    /// </summary>
    public static ChatMessage? ParseLastMessage(JsonNode? obj)
    {
        var value = Lookup(obj, LastMessageKeys).Value;
        return value == null ? null : ParseMessage(value);
    }

    /// <summary>The members of a "members" value: an empty list for anything but an array.</summary>
    public static List<GroupMemberInfo> ParseGroupMembers(JsonNode? members) =>
        members is JsonArray array ? array.Select(m => ReadGroupMember(new JsonNodeFields(m))).ToList() : new List<GroupMemberInfo>();

    /// <summary>
    /// "name" can fill both names: {"name":"Bo"} gives Bo as CharacterName and as DisplayName. A
    /// member without "online" counts as online, whereas a missing "is_owner" means false.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static GroupMemberInfo ReadGroupMember(IJsonFields m) => !HasKeys(m) ? new GroupMemberInfo() : new()
    {
        MemberId = Long(m, "member_id"),
        MemberType = Text(m, "member_type"),
        UserId = Long(m, "user_id"),
        CharacterId = Long(m, "character_id"),
        CharacterCode = Text(m, "character_code"),
        CharacterName = Text(m, "character_name", "name"),
        DisplayName = Text(m, "display_name", "name", "character_name"),
        AvatarUrl = Text(m, "avatar_url", "avatar", "head_url"),
        IsOwner = Flag(m, false, "is_owner"),
        JoinedAt = Text(m, "joined_at"),
        Online = Flag(m, true, "online"),
    };

    /// <summary>
    /// Accepts a person directly or nested under "user", "friend" or "profile". With no person in
    /// the value Uid is 0, which the callers use to drop the entry or report nothing found.
    /// </summary>
    public static FriendInfo ParseFriendInfo(JsonNode? obj)
    {
        if (obj.IsNull()) return new FriendInfo();
        // One level is chosen for all fields: once a nested record exists, keys beside it are not
        // consulted, even if it lacks some.
        var node = Lookup(obj, "user", "friend", "profile").Value ?? obj;
        return new FriendInfo
        {
            Uid = Long(node, "uid", "friend_uid", "target_uid", "user_uid", "user_id"),
            Nickname = Text(node, "nickname", "name", "display_name"),
            AvatarUrl = Text(node, "avatar_url", "avatar", "head_url"),
        };
    }

    /// <summary>The entries of a list reply: its "items" array, the reply itself as an array, or (when allowed) a single object.</summary>
    static List<JsonNode> ListEntries(JsonNode? reply, bool singleObjectCounts)
    {
        // The order matters: an "items" array wins over treating the reply as a single entry. That
        // last reading can take in an object that is no record at all, so the callers filter out
        // results without a positive id.
        if (reply.Get("items") is JsonArray items) return items.AsList();
        if (reply is JsonArray) return reply.AsList();
        return singleObjectCounts && reply != null ? [reply] : [];
    }

    /// <summary>
    /// Entries without a positive uid are dropped quietly, but an entry that cannot be converted
    /// throws and fails the whole list.
    /// </summary>
    public static List<FriendInfo> ParseFriends(JsonNode? reply)
        => ListEntries(reply, true).Select(ParseFriendInfo).Where(f => f.Uid >= 1).ToList();

    /// <summary>
    /// The person may be nested or be the reply itself, while status and message are read from the
    /// outer reply. Found follows from a positive uid, not from the status text.
    /// </summary>
    public static FriendSearchResult ParseFriendSearchResult(JsonNode? reply)
    {
        var friend = ParseFriendInfo(Lookup(reply, "user", "friend", "target", "profile").Value ?? reply);
        return new FriendSearchResult
        {
            Found = friend.Uid >= 1,
            Friend = friend,
            RelationStatus = Text(reply, "status", "relation_status", "friend_status"),
            Message = Text(reply, "message"),
        };
    }

    /// <summary>
    /// A missing sender or receiver becomes an empty FriendInfo, not null, because ParseFriendInfo
    /// accepts null. IsCharacterFriendRequest is not set here; BuildCharacterFriendRequest does
    /// that.
    /// </summary>
    public static FriendRequestInfo ParseFriendRequest(JsonNode? obj) => new()
    {
        Id = Long(obj, "id", "request_id", "friend_request_id"),
        Status = Text(obj, "status"),
        Greeting = Text(obj, "greeting", "message", "content"),
        CreatedAt = Text(obj, "created_at", "createdAt", "request_time"),
        From = ParseFriendInfo(Lookup(obj, "from", "sender", "requester").Value),
        To = ParseFriendInfo(Lookup(obj, "to", "receiver", "target").Value),
    };

    /// <summary>
    /// Keeps positive ids. The second mascot's request can carry a negative one, so it has to be
    /// appended to the finished list.
    /// </summary>
    public static List<FriendRequestInfo> ParseFriendRequests(JsonNode? reply)
        => ListEntries(reply, true).Select(ParseFriendRequest).Where(r => r.Id >= 1).ToList();

    /// <summary>
    /// Without a "peer" the conversation is still read, with PeerUserId 0 and an empty Peer. The
    /// result has GroupId 0 when no id was sent, and ParseDmConversations drops such entries.
    /// </summary>
    public static DMConversationInfo ParseDmConversation(JsonNode? obj)
    {
        if (obj.IsNull()) return new DMConversationInfo();
        var peer = Lookup(obj, "peer").Value;
        return new DMConversationInfo
        {
            GroupId = Long(obj, "group_id", "id"),
            PeerUserId = Long(peer, "user_id"),
            Peer = ParseFriendInfo(peer),
            UnreadCount = ParseUnreadCount(obj.Get("unread_count")),
            Muted = Flag(obj, false, "muted"),
            LastMessage = ParseLastMessage(obj),
            CreatedAt = Text(obj, "created_at"),
            UpdatedAt = Text(obj, "updated_at"),
        };
    }

    /// <summary>The direct conversations of a list reply with an id, the first <see cref="MaxListedConversations"/> of them.</summary>
    public static List<DMConversationInfo> ParseDmConversations(JsonNode? reply)
        => ListEntries(reply, false).Select(ParseDmConversation).Where(c => c.GroupId >= 1).Take(MaxListedConversations).ToList();

    /// <summary>
    /// Finds the array in the reply, in its "data" or "payload", or under "items", "characters" or
    /// "list" there. An entry may be flat or wrap its character in a nested record; fields are
    /// taken from the outer level first, then from the inner. A reply without an array gives an
    /// empty list.
    /// </summary>
    public static List<UnlockedCharacterInfo> ParseUnlockedCharacters(JsonNode? reply)
    {
        var list = new List<UnlockedCharacterInfo>();
        if (reply == null) return list;
        if (reply is JsonObject root) reply = root.Get("data") ?? root.Get("payload") ?? reply;
        // The test is for an array, so an "items" of another kind does not hide a proper
        // "characters" or "list".
        JsonNode? entries = reply is JsonArray ? reply
            : reply is JsonObject o ? new[] { "items", "characters", "list" }.Select(k => o.Get(k)).FirstOrDefault(v => v is JsonArray)
            : null;
        if (entries is not JsonArray array) return list;
        foreach (var entry in array)
        {
            var outer = entry as JsonObject;
            // For a flat entry inner is the entry itself, so both lookups read the same object. A
            // null entry ends up with id 0 and is skipped; a number or text as entry throws.
            var inner = Lookup(outer, "character", "profile").Value ?? entry;
            (string Key, JsonNode? Value) Read(string[] outerKeys, string[] innerKeys)
                => Lookup(outer, outerKeys) is { Value: not null } found ? found : Lookup(inner, innerKeys);
            string[] names = ["name", "display_name", "displayName"];
            string[] unlocked = ["is_unlocked", "unlocked", "isUnlocked"];
            string[] sort = ["sort_order", "sort", "order"];
            // A plain "id" is accepted from the inner record alone, since beside a nested
            // character it may number something else: {"id":9,"character":{"id":4}} gives 4.
            long id = ToLong(Read(["character_id", "characterId"], ["character_id", "characterId", "id"]));
            // Skips before the other fields are read, so a bad value in an entry without an id
            // does not fail the list.
            if (id < 1) continue;
            list.Add(new UnlockedCharacterInfo
            {
                CharacterId = id,
                CharacterCode = ToText(Read(["character_code", "characterCode"], ["character_code", "characterCode"])),
                Name = ToText(Read(names, names)),
                AvatarUrl = ToText(Read(["avatar_url", "avatarUrl"], ["avatar_url", "avatarUrl"])),
                IsUnlocked = ToBool(Read(unlocked, unlocked), false),
                SortOrder = ToInt(Read(sort, sort)),
            });
        }
        return list;
    }

    /// <summary>
    /// Reads the status from "data" when that has a value, else from the reply itself. Anything but
    /// an object gives an empty status instead of an error.
    /// </summary>
    public static CharacterFriendStatusInfo ParseCharacterFriendStatus(JsonNode? reply)
    {
        var node = reply.Get("data") ?? reply;
        if (node is not JsonObject s) return new CharacterFriendStatusInfo();
        return new CharacterFriendStatusInfo
        {
            CharacterId = Long(s, "character_id", "characterId"),
            Status = Text(s, "status"),
            RequestId = Long(s, "request_id", "requestId"),
            Greeting = Text(s, "greeting"),
            CardMessageId = Long(s, "card_msg_id", "cardMsgId"),
            HandledAt = Text(s, "handled_at", "handledAt"),
        };
    }

    /// <summary>Shows a pending or rejected friendship of the second mascot as one request in the list.</summary>
    public static void AppendCharacterFriendRequestIfVisible(List<FriendRequestInfo> requests, CharacterFriendStatusInfo? status)
    {
        // Changes the caller's list in place; a missing list or status, or another character,
        // leaves it untouched.
        if (requests == null || status == null || status.CharacterId != SecondMascotCharacterId) return;
        string state = (status.Status ?? "").Trim().ToLowerInvariant();
        if (state != "pending" && state != "rejected") return;
        // Without a request number the negated character id is used, -2 for this mascot. It cannot
        // collide with parsed requests, whose ids are at least 1.
        var built = BuildCharacterFriendRequest(status, status.RequestId >= 1 ? status.RequestId : -status.CharacterId);
        // Replacing an earlier entry keeps its place in the list and lets the method run
        // repeatedly without adding a second row.
        int index = requests.FindIndex(r => r != null && r.IsCharacterFriendRequest && r.CharacterId == status.CharacterId);
        if (index >= 0) requests[index] = built;
        else requests.Add(built);
    }

    /// <summary>
    /// Fills the gaps of a status: a blank state becomes "pending" and a blank greeting the default
    /// one. The state is trimmed but keeps its case. The sender has Uid 0, so the row must be
    /// recognised by IsCharacterFriendRequest and CharacterId, not by user id.
    /// </summary>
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

    /// <summary>A message's place in time: its "time", or its "created_at" when "time" is blank.</summary>
    static string RecencyKey(ChatMessage m) => string.IsNullOrWhiteSpace(m.Time) ? m.CreatedAt ?? "" : m.Time;

    /// <summary>
    /// By the recency keys compared as texts, ordinally (the backend's fixed-width stamps order by time); equal keys
    /// by id (the smaller is older). An absent message is the oldest.
    /// </summary>
    public static int CompareMessagesByRecency(ChatMessage? a, ChatMessage? b)
    {
        if (a == null) return b == null ? 0 : -1;
        if (b == null) return 1;
        int byKey = string.CompareOrdinal(RecencyKey(a), RecencyKey(b));
        // CompareOrdinal may return any positive or negative number; Math.Sign reduces it to 1 or
        // -1. A message without a stamp has an empty key and so sorts before any stamped one.
        return byKey != 0 ? Math.Sign(byKey) : a.Id.CompareTo(b.Id);
    }

    /// <summary>
    /// Parses all entries and keeps the greatest by recency, so the array need not be sorted. Null
    /// stands for no array or an empty one.
    /// </summary>
    public static ChatMessage? PickLatestMessage(JsonNode? messages)
    {
        ChatMessage? best = null;
        if (messages is not JsonArray array) return null;
        foreach (var item in array)
        {
            var m = ParseMessage(item);
            // The strict comparison keeps the earlier entry when two are equal in stamp and id.
            if (best == null || CompareMessagesByRecency(m, best) > 0) best = m;
        }
        return best;
    }

    /// <summary>The smallest by recency, the earlier on a tie; an absent entry is the smallest of all.</summary>
    public static ChatMessage? PickOldestMessage(IReadOnlyList<ChatMessage?>? messages)
    {
        // Null has two meanings for the caller: no messages at all, or a list with an absent
        // entry, which ranks as the oldest.
        if (messages == null || messages.Count == 0) return null;
        var oldest = messages[0];
        for (int i = 1; i < messages.Count; i++)
            if (CompareMessagesByRecency(messages[i], oldest) < 0) oldest = messages[i];
        return oldest;
    }

    // ---- field reads: a missing or null value takes the default; one that cannot be converted fails the parse ----

    /// <summary>The first of the keys present with a non-null value, and that value; none when the node is absent or JSON null.</summary>
    static (string Key, JsonNode? Value) Lookup(JsonNode? node, params string[] keys)
    {
        // Passes over null values but not blank ones: for "name" then "title",
        // {"name":"","title":"A"} yields the empty name. Use FirstNonBlankText where a blank
        // should give way to the next key. The key is returned with the value so that conversion
        // errors can name it.
        if (node.IsNull()) return ("", null);
        if (node is not JsonObject) throw new FormatException("读取 " + keys[0] + " 时数据不是对象");
        foreach (var key in keys)
            if (node.Get(key) is { } value) return (key, value);
        return ("", null);
    }

    /// <summary>
    /// Guards the record readers: false means no record, for which they return an empty object, and
    /// a value of the wrong kind throws. It has to run before the field reads, since the
    /// IJsonFields Lookup makes no such check.
    /// </summary>
    static bool HasKeys(IJsonFields fields) => fields.Kind switch
    {
        JsonValueKind.Object => true,
        JsonValueKind.Undefined or JsonValueKind.Null => false,
        _ => throw new FormatException("记录不是对象"),
    };

    /// <summary>
    /// This group of readers pairs Lookup with a converter. The overloads taking IJsonFields do the
    /// same and end in the same converters, so a changed rule belongs in the JsonScalar versions
    /// below.
    /// </summary>
    static long Long(JsonNode? node, params string[] keys) => ToLong(Lookup(node, keys));

    // An id outside the record's own keys: a value that is no whole number reads as none and fails nothing.
    static long OptionalId(JsonNode? node, string key)
    {
        // Also covers a node that is no object, as Lookup throws the same exception. "12" gives 12
        // and "x" gives 0.
        try { return Long(node, key); }
        catch (FormatException) { return 0; }
    }
    static int Int(JsonNode? node, params string[] keys) => ToInt(Lookup(node, keys));
    static string Text(JsonNode? node, params string[] keys) => ToText(Lookup(node, keys));
    static string TextOr(string absent, JsonNode? node, params string[] keys) => ToText(Lookup(node, keys), absent);
    static bool Flag(JsonNode? node, bool absent, params string[] keys) => ToBool(Lookup(node, keys), absent);

    static long ToLong((string Key, JsonNode? Value) field) => ToLong(JsonScalar.Of(field.Value), field.Key);
    static int ToInt((string Key, JsonNode? Value) field) => ToInt(JsonScalar.Of(field.Value), field.Key);
    static string ToText((string Key, JsonNode? Value) field, string absent = "") => ToText(JsonScalar.Of(field.Value), field.Key, absent);
    static bool ToBool((string Key, JsonNode? Value) field, bool absent) => ToBool(JsonScalar.Of(field.Value), field.Key, absent);

    /// <summary>
    /// With no key found it returns JsonScalar.None, whose missing value makes the converters
    /// return their defaults.
    /// </summary>
    static (string Key, JsonScalar Value) Lookup(IJsonFields fields, string[] keys)
        => fields.FirstKey(keys) is { } key ? (key, fields[key]) : ("", JsonScalar.None);

    static long Long(IJsonFields fields, params string[] keys) { var (key, value) = Lookup(fields, keys); return ToLong(value, key); }
    static string Text(IJsonFields fields, params string[] keys) { var (key, value) = Lookup(fields, keys); return ToText(value, key); }
    static bool Flag(IJsonFields fields, bool absent, params string[] keys) { var (key, value) = Lookup(fields, keys); return ToBool(value, key, absent); }

    /// <summary>
    /// A 64-bit integer from a number or a numeric text ("10001"); a whole value written as a fraction or with an
    /// exponent (1e3) counts. A fraction, a text that is no number, or any other kind cannot be converted.
    /// </summary>
    static long ToLong(JsonScalar value, string key)
    {
        if (!value.HasValue) return 0;
        string? text = value.NumberText;
        if (text != null)
        {
            // Tried before the floating-point route because a double holds whole numbers exactly
            // just up to 2^53; a longer id would otherwise change its last digits.
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole)) return whole;
            // Handles forms such as 1e3 or 5.0, while 1.5 fails the Floor test. The upper bound is
            // strict because it is 2^63, one more than the largest long; long.MaxValue itself
            // would round up to it as a double.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                && double.IsFinite(d) && d == Math.Floor(d) && d >= long.MinValue && d < 9.2233720368547758E18)
                return (long)d;
        }
        throw new FormatException("字段 " + key + " 的值不是整数");
    }

    static int ToInt(JsonScalar value, string key)
    {
        // A number beyond 32 bits throws instead of wrapping: 3000000000 is a valid long but is
        // refused here.
        long n = ToLong(value, key);
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw new FormatException("字段 " + key + " 的值超出范围");
    }

    /// <summary>A text as it is, a number as its decimal text, a boolean as "true"/"false"; an object or array is no text.</summary>
    static string ToText(JsonScalar value, string key, string absent = "")
    {
        // The default replaces a missing value, not an empty text: with TextOr("text", ...) a
        // missing type gives "text", while "" stays "".
        if (!value.HasValue) return absent;
        if (value.Kind == JsonValueKind.String) return value.Text ?? "";
        return value.ScalarText ?? throw new FormatException("字段 " + key + " 的值不是文本");
    }

    /// <summary>A JSON boolean, a number (non-zero is true), or the texts "true"/"false" (any case) and whole numeric texts.</summary>
    static bool ToBool(JsonScalar value, string key, bool absent)
    {
        if (!value.HasValue) return absent;
        const int unreadable = -1;
        // AsBool returns its argument when it cannot read the value, so asking with both defaults
        // exposes that case. True gives 1 at once; false answers false twice and gives 0; "maybe"
        // answers false and then true, which marks it unreadable and throws.
        int read = value.AsBool(false) ? 1 : value.AsBool(true) ? unreadable : 0;
        return read != unreadable ? read == 1 : throw new FormatException("字段 " + key + " 的值不是布尔值");
    }

    /// <summary>The text of the first key that is neither absent, null, empty nor blank, unchanged (not trimmed).</summary>
    static string FirstNonBlankText(JsonNode? node, params string[] keys)
    {
        // Differs from Lookup in moving on past blank texts. Keys are converted in turn, so an
        // object or array under an earlier key throws before a later key is tried.
        if (node.IsNull()) return "";
        if (node is not JsonObject) throw new FormatException("读取 " + keys[0] + " 时数据不是对象");
        foreach (var key in keys)
        {
            string text = ToText(JsonScalar.Of(node.Get(key)), key);
            if (!string.IsNullOrWhiteSpace(text)) return text;
        }
        return "";
    }
}
