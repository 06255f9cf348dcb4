/*
 * Loads the companion chat's history and turns it into rows, and keeps the friendship status that
 * decides whether the open companion may be messaged. StartCompanionAiHistoryRequest starts
 * CompanionHistoryRoutine, which stores the page's cursor through ApplyCompanionAiHistoryPage and
 * hands the messages to RenderCompanionAiHistory. A first page replaces the rows, an older one
 * goes above them, and both draw each message with AppendCompanionAiHistoryMessage, which tries
 * the card forms before plain text or media. The friendship part has its own serial, and its
 * status redraws the request cards that the history has added.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using static ChatMessageContentRules;

/// <summary>
/// The companion chat's history: keyset pages from the chat history endpoint (then the older one), drawn
/// as rows, older pages prepended when the user scrolls up; and the friendship status of the second mascot.
/// Requests carry a serial; a reply for an older serial, another mode or another character is dropped.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>
    /// The cursor lives in rows; the ref return lets this panel read and assign it in place, as if
    /// it were a field.
    /// </summary>
    ref string companionHistoryCursorTime => ref rows.CompanionCursorTime;
    ref long companionHistoryCursorId => ref rows.CompanionCursorId;
    bool companionHistoryHasMore;
    /// <summary>
    /// Raised by each start and each stop, so a first page raises it twice: from 4, the stop makes
    /// 5 and the start 6, and a routine still holding 4 no longer matches.
    /// </summary>
    int companionAiHistoryRequestSerial;
    /// <summary>
    /// Set when the chat changes while a request runs. A first page is then dropped, because
    /// drawing it would clear the rows added meanwhile.
    /// </summary>
    bool companionAiHistoryChangedAfterRequest;
    /// <summary>
    /// Not null while a request is under way; an older page is not started then.
    /// </summary>
    Coroutine? companionHistoryTask;

    /// <summary>Seconds a companion history request may take.</summary>
    public int companionHistoryTimeoutSeconds = 20;

    public int CompanionAiHistoryRequestSerial => companionAiHistoryRequestSerial;

    /// <summary>
    /// The reply's outer object. Its members are fields named after the JSON keys, so they are
    /// filled only because HistoryJson sets IncludeFields. The routine goes by data: when it is
    /// null, the next endpoint is tried, whatever code holds.
    /// </summary>
    public sealed class CompanionAiHistoryEnvelope
    {
        public long? code;
        public string? message;
        public CompanionAiHistoryData? data;
        public string? requestId;
        public long? timestamp;
    }

    /// <summary>
    /// One page of history. The cursor may be missing or half filled; ApplyCompanionAiHistoryPage
    /// completes it from the oldest message.
    /// </summary>
    public sealed class CompanionAiHistoryData
    {
        public CompanionAiHistoryCursor? cursor;
        public bool has_more;
        public List<CompanionAiHistoryMessage>? messages;
    }

    public sealed class CompanionAiHistoryCursor
    {
        public long id;
        public string? time;
    }

    /// <summary>
    /// One message as the server sends it. Field names are the JSON keys and are matched without
    /// regard to case, so two names that differ by case alone would collide.
    /// </summary>
    public sealed class CompanionAiHistoryMessage
    {
        public long id;
        public string? role;
        public string? type;
        public string? content;
        public string? time;
        /// <summary>
        /// A new alias added here must also go into SingleUrls, or AppendCompanionAiHistoryMessage
        /// will not see it.
        /// </summary>
        public string? media_url, mediaUrl, image_url, imageUrl, picture_url, pictureUrl, photo_url, photoUrl, sticker_url, stickerUrl,
            emoji_url, emojiUrl, public_url, publicUrl, file_url, fileUrl, asset_url, assetUrl, thumbnail_url, thumbnailUrl, url;
        public List<string>? images, image_urls, media_urls;
        public ChatMessageCard? card;

        /// <summary>The single-address aliases in order of preference.</summary>
        public IEnumerable<string?> SingleUrls() =>
        [
            media_url, mediaUrl, image_url, imageUrl, picture_url, pictureUrl, photo_url, photoUrl, sticker_url, stickerUrl, emoji_url, emojiUrl,
            public_url, publicUrl, file_url, fileUrl, asset_url, assetUrl, thumbnail_url, thumbnailUrl, url,
        ];
    }

    /// <summary>
    /// IncludeFields is required, as the history classes hold fields and not properties; without it
    /// every member would stay at its default.
    /// </summary>
    static readonly JsonSerializerOptions HistoryJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = true, Converters = { new JsonText.Converter(), new GroupChatClient.MessageCardConverter() } };

    /// <summary>
    /// Starts a page request for the open companion. A first page takes over from a running
    /// request, while an older page gives way to it, and also needs historyHasMore and a cursor
    /// with at least an id or a time.
    /// </summary>
    public void StartCompanionAiHistoryRequest(bool loadOlder)
    {
        if (currentAiCharacterId < 1) return;
        if (!loadOlder) StopCompanionAiHistoryRequest();
        else if (historyLoadingOlder || !historyHasMore || (companionHistoryCursorId < 1 && string.IsNullOrWhiteSpace(companionHistoryCursorTime))
                 || companionHistoryTask != null) return;
        // Cleared before the start, so that only chat changes made from now on count against this
        // request.
        companionAiHistoryChangedAfterRequest = false;
        int serial = ++companionAiHistoryRequestSerial;
        // Set for a first page too, so that scrolling up cannot ask for an older page before the
        // first has arrived.
        historyLoadingOlder = true;
        companionHistoryTask = StartCoroutine(CompanionHistoryRoutine(currentAiCharacterId, serial, loadOlder));
    }

    /// <summary>
    /// Ends the running request. The serial goes up even when nothing runs, but historyLoadingOlder
    /// is cleared only when a companion request was running, as the flag is shared.
    /// </summary>
    public void StopCompanionAiHistoryRequest()
    {
        companionAiHistoryChangedAfterRequest = false;
        companionAiHistoryRequestSerial++;
        if (companionHistoryTask == null) return;
        StopCoroutine(companionHistoryTask);
        companionHistoryTask = null;
        historyLoadingOlder = false;
    }

    /// <summary>
    /// To be called when the local chat changes; without a running request there is no reply to
    /// guard against, so nothing is noted.
    /// </summary>
    public void MarkCompanionAiHistoryChangedAfterRequest()
    {
        if (companionHistoryTask != null) companionAiHistoryChangedAfterRequest = true;
    }

    /// <summary>
    /// Releases the request state on the routine's way out. With an outdated serial it does
    /// nothing, so an old routine cannot clear the task or the loading flag of a newer one.
    /// </summary>
    void FinishCompanionAiHistoryRequest(int serial)
    {
        if (serial != companionAiHistoryRequestSerial) return;
        companionHistoryTask = null;
        companionAiHistoryChangedAfterRequest = false;
        historyLoadingOlder = false;
    }

    /// <summary>
    /// The serial alone does not cover a change of mode or character made without a stop, so all
    /// three are compared.
    /// </summary>
    bool IsCurrentCompanionAiHistoryRequest(long characterId, int serial)
        => serial == companionAiHistoryRequestSerial && mode == ChatPanelMode.CompanionAi && characterId == currentAiCharacterId;

    /// <summary>
    /// Builds the address of one page; a first page carries just character and limit. An older page
    /// sends its position under two names each, so id 42 gives
    /// "&amp;before_id=42&amp;cursor_id=42". Base and endpoint are joined as they are, with no "/"
    /// added.
    /// </summary>
    public string BuildCompanionAiHistoryUrl(string cleanBaseUrl, string endpoint, long characterId, bool loadOlder)
    {
        var sb = new System.Text.StringBuilder(cleanBaseUrl + endpoint);
        sb.Append("?character_id=").Append(characterId.ToString(CultureInfo.InvariantCulture));
        sb.Append("&limit=").Append(HistoryLimit.ToString(CultureInfo.InvariantCulture));
        if (!loadOlder) return sb.ToString();
        // The companion's own cursor comes first, the panel's general one fills in; time and id
        // fall back separately, and a part missing in both is left out.
        string time = companionHistoryCursorTime.Trim();
        if (time.Length == 0) time = historyCursorTime.Trim();
        if (time.Length > 0)
        {
            // Escaped because a time can hold "+" or ":"; a bare "+" in a query is commonly read
            // as a space.
            string t = Uri.EscapeDataString(time);
            sb.Append("&before_time=").Append(t).Append("&cursor_time=").Append(t);
        }
        long id = companionHistoryCursorId >= 1 ? companionHistoryCursorId : historyCursorId;
        if (id > 0)
        {
            string i = id.ToString(CultureInfo.InvariantCulture);
            sb.Append("&before_id=").Append(i).Append("&cursor_id=").Append(i);
        }
        return sb.ToString();
    }

    /// <summary>The screen's base URL, else the chat base URL, else the app's; without trailing "/".</summary>
    string ResolveCompanionAiHistoryBaseUrl() => ResolveBackendBaseUrl();

    /// <summary>The screen's token, else the stored one.</summary>
    string ResolveCompanionAiHistoryToken() => ResolveBackendToken();

    /// <summary>
    /// Tries the endpoints in order and draws the first usable page. A failed call, an empty body,
    /// unreadable JSON or missing data moves on to the next endpoint; each way out calls
    /// FinishCompanionAiHistoryRequest.
    /// </summary>
    IEnumerator CompanionHistoryRoutine(long characterId, int serial, bool loadOlder)
    {
        string cleanBase = ResolveCompanionAiHistoryBaseUrl();
        if (cleanBase.Length == 0)
        {
            Debug.LogWarning(Tag + "Load companion AI history skipped: baseUrl is empty");
            FinishCompanionAiHistoryRequest(serial);
            yield break;
        }
        string auth = ResolveCompanionAiHistoryToken();
        string[] endpoints = [CompanionAiHistoryEndpoint, LegacyCompanionAiHistoryEndpoint];
        for (int e = 0; e < endpoints.Length; e++)
        {
            string endpoint = endpoints[e];
            bool last = e == endpoints.Length - 1;
            using var request = BackendCall.Json(BuildCompanionAiHistoryUrl(cleanBase, endpoint, characterId, loadOlder), "GET", (byte[]?)null);
            request.SetRequestHeader("Accept", "application/json");
            // A stalled server must not hold the shared in-flight flag.
            request.timeout = companionHistoryTimeoutSeconds;
            if (auth.Length > 0) BackendCall.AuthorizeBearer(request, auth);
            yield return request.SendWebRequest();
            // The user may have left this chat while the reply was awaited, so this is checked
            // before the reply can touch cursors or rows.
            if (!IsCurrentCompanionAiHistoryRequest(characterId, serial))
            {
                FinishCompanionAiHistoryRequest(serial);
                yield break;
            }
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogWarning(Tag + "Load companion AI history failed from " + endpoint + ": HTTP " + request.responseCode + ", " + request.error);
                continue;
            }
            string body = request.downloadHandler?.text ?? "";
            Debug.Log(Tag + "Companion AI history full response " + endpoint + " HTTP " + request.responseCode + "\n" + (body.Length > 0 ? body : "<empty>"));
            if (string.IsNullOrWhiteSpace(body))
            {
                Debug.LogWarning(Tag + "Load companion AI history returned empty body from " + endpoint);
                continue;
            }
            CompanionAiHistoryEnvelope? envelope;
            try { envelope = JsonSerializer.Deserialize<CompanionAiHistoryEnvelope>(body, HistoryJson); }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                Debug.LogError(Tag + "Parse companion AI history failed from " + endpoint + ": " + ex.Message);
                continue;
            }
            if (envelope?.data == null)
            {
                Debug.LogWarning(Tag + "Load companion AI history returned empty data from " + endpoint);
                continue;
            }
            // Older pages are exempt: they are added above the rows and clear nothing.
            if (!loadOlder && companionAiHistoryChangedAfterRequest)
            {
                Debug.LogWarning(Tag + "Companion AI history ignored because local chat changed");
                FinishCompanionAiHistoryRequest(serial);
                yield break;
            }
            var messages = envelope.data.messages ?? [];
            // A page holds what was asked for: the newest of a longer one, the next page going on from its oldest.
            if (messages.Count > HistoryLimit)
            {
                envelope.data.messages = messages = NewestCompanionAiHistory(messages, HistoryLimit);
                envelope.data.has_more = true;
                // Dropping the server's cursor makes ApplyCompanionAiHistoryPage use the oldest
                // message kept. With a limit of 20 and 50 messages received, the next request then
                // starts at the 30 cut off, which the server's own cursor could skip.
                envelope.data.cursor = null;
            }
            // An empty page is accepted only from the last endpoint, since the older one may still
            // hold this character's messages.
            if (messages.Count == 0 && !last)
            {
                Debug.Log(Tag + "Companion AI history from " + endpoint + " is empty; trying legacy endpoint.");
                continue;
            }
            Debug.Log(Tag + "Loaded companion AI history from " + endpoint + " count=" + messages.Count);
            ApplyCompanionAiHistoryPage(envelope.data);
            RenderCompanionAiHistory(messages, loadOlder);
            // Released after drawing, so that a scroll change caused by the new rows cannot start
            // another page in the middle of it.
            FinishCompanionAiHistoryRequest(serial);
            yield break;
        }
        // Without a usable first page the list is still drawn, with the user's saved schedule
        // cards alone. A failed older page leaves rows and cursor as they are, so the same page
        // can be asked for again.
        if (!loadOlder) RenderCompanionAiHistory([], false);
        FinishCompanionAiHistoryRequest(serial);
    }

    /// <summary>
    /// Stores where the next older page starts, in the companion's and the general cursor alike.
    /// Null data ends paging and keeps the cursors. An empty page without a cursor leaves id 0 and
    /// no time, and StartCompanionAiHistoryRequest then refuses older pages.
    /// </summary>
    public void ApplyCompanionAiHistoryPage(CompanionAiHistoryData? data)
    {
        if (data == null)
        {
            historyHasMore = companionHistoryHasMore = false;
            return;
        }
        historyHasMore = companionHistoryHasMore = data.has_more;
        long id = data.cursor?.id ?? 0;
        string time = data.cursor?.time ?? "";
        // Each half is filled on its own: a cursor with id 90 and no time keeps 90 and takes the
        // time of the oldest message.
        if (id <= 0 || string.IsNullOrWhiteSpace(time))
        {
            // A missing entry of the page is a message of empty time and id 0.
            var page = data.messages ?? [];
            if (page.Count > 0)
            {
                var oldest = page.OrderBy(m => m, Comparer<CompanionAiHistoryMessage?>.Create(CompareCompanionAiHistoryMessages)).First();
                if (id < 1) id = oldest?.id ?? 0;
                if (string.IsNullOrWhiteSpace(time)) time = oldest?.time ?? "";
            }
        }
        historyCursorId = companionHistoryCursorId = id;
        historyCursorTime = companionHistoryCursorTime = time ?? "";
    }

    /// <summary>The <paramref name="limit"/> newest messages in history order (<see cref="CompareCompanionAiHistoryMessages"/>), each time read once.</summary>
    static List<CompanionAiHistoryMessage> NewestCompanionAiHistory(List<CompanionAiHistoryMessage> messages, int limit)
    {
        // Tuples compare from left to right: timed before untimed, then ticks, then id. This must
        // stay the same order as CompareCompanionAiHistoryMessages, or the cut would keep other
        // messages than the ones drawn as newest.
        var keyed = messages.ConvertAll(m => (m, key: ChatMessageTimeFormatter.TryParseBackendTime(m?.time, out var t)
            ? (untimed: 0, ticks: t.Ticks, id: m?.id ?? 0) : (untimed: 1, ticks: 0L, id: m?.id ?? 0)));
        return ServerPage.Newest(keyed, limit, (a, b) => a.key.CompareTo(b.key)).ConvertAll(k => k.m);
    }

    /// <summary>
    /// Orders by time, then by id when the times are equal or both unreadable. A message without a
    /// readable time comes after every timed one, so timed id 9 stands before untimed id 3. Null
    /// counts as untimed with id 0.
    /// </summary>
    public static int CompareCompanionAiHistoryMessages(CompanionAiHistoryMessage? a, CompanionAiHistoryMessage? b)
    {
        bool ta = ChatMessageTimeFormatter.TryParseBackendTime(a?.time, out var at), tb = ChatMessageTimeFormatter.TryParseBackendTime(b?.time, out var bt);
        if (ta && tb)
        {
            int c = at.CompareTo(bt);
            if (c != 0) return c;
        }
        else if (ta != tb) return ta ? -1 : 1;
        return (a?.id ?? 0).CompareTo(b?.id ?? 0);
    }

    /// <summary>
    /// Draws a page in any incoming order: missing entries are dropped and the rest sorted, then it
    /// either goes above the rows or replaces them all.
    /// </summary>
    public void RenderCompanionAiHistory(IReadOnlyList<CompanionAiHistoryMessage> messages, bool prepend)
    {
        if (prepend)
        {
            PrependCompanionAiHistory(messages);
            return;
        }
        var sorted = messages.Where(m => m != null).ToList();
        sorted.Sort(CompareCompanionAiHistoryMessages);
        RenderCompanionAiHistoryFirstPage(sorted);
    }

    /// <summary>An older page above the rows shown, in history order; the rows in view stay where they are.</summary>
    void PrependCompanionAiHistory(IReadOnlyList<CompanionAiHistoryMessage> messages)
    {
        if (messages.Count == 0 || messageContent == null) return;
        // Measured before any row is added; PreserveScrollAnchoredAfterPrepend needs the old
        // height to tell how far the rows in view have moved.
        float heightBefore = messageContent.rect.height;
        var sorted = messages.Where(m => m != null).ToList();
        sorted.Sort(CompareCompanionAiHistoryMessages);
        prependingOlderHistory = true;
        prependChainPreviousTime = null;
        try
        {
            // A message may add a time heading and a row, or nothing at all, so the next position
            // comes from PlaceAtTop and not from a count of messages.
            int position = 0;
            foreach (var m in sorted) position = PlaceAtTop(() => AppendCompanionAiHistoryMessage(m), position);
        }
        finally
        {
            // Reset even when a row throws; if the flag stayed set, later schedule cards would no
            // longer scroll the list to its bottom.
            prependingOlderHistory = false;
            prependChainPreviousTime = null;
        }
        // The layout must be current before the scroll is corrected, or the content's height would
        // not yet include the new rows.
        ForceRefreshMessageLayout(false);
        PreserveScrollAnchoredAfterPrepend(messageContent, heightBefore);
    }

    /// <summary>
    /// Replaces all rows with the sorted page and the saved schedule cards, then goes to the
    /// bottom. An empty page is allowed and leaves just the cards.
    /// </summary>
    void RenderCompanionAiHistoryFirstPage(List<CompanionAiHistoryMessage> sorted)
    {
        renderingHistory = true;
        try
        {
            ClearMessages();
            // The user's saved cards go between the messages by their time.
            var cards = new Queue<LocalAiScheduleTimelineCard>(BuildLocalConfirmedAiScheduleTimelineCards());
            // A merge of two ordered lists: messages at 10:00 and 10:30 with cards at 10:05 and
            // 10:40 come out as 10:00, card, 10:30, card. Only the front card is looked at, so the
            // cards must arrive in time order; those later than the last message follow the loop.
            foreach (var m in sorted)
            {
                while (cards.Count > 0 && CompareCompanionAiHistoryMessageToLocalCard(m, cards.Peek()) > 0) AppendLocalConfirmedAiScheduleCard(cards.Dequeue());
                AppendCompanionAiHistoryMessage(m);
            }
            while (cards.Count > 0) AppendLocalConfirmedAiScheduleCard(cards.Dequeue());
        }
        finally { renderingHistory = false; }
        // Comes after the rows, because drawing them passes their texts to AddSuggestionContext.
        TryRequestEntrySuggestions();
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    /// <summary>
    /// Draws one message. A card form that takes the message ends the work; otherwise its addresses
    /// are gathered, its text is cleaned, and it becomes a text row, a single-media row or a
    /// multi-media row.
    /// </summary>
    public void AppendCompanionAiHistoryMessage(CompanionAiHistoryMessage? m)
    {
        if (m == null) return;
        if (TryAppendCompanionAiHistoryCard(m)) return;
        string content = m.content ?? "";
        string type = string.IsNullOrWhiteSpace(m.type) ? "text" : m.type.Trim();
        // Distinct addresses from all the fields, compared without regard to case, so the same
        // picture sent under several aliases counts once.
        var list = new List<string>();
        var singles = m.SingleUrls();
        foreach (var raw in singles.Concat(m.images ?? []).Concat(m.image_urls ?? []).Concat(m.media_urls ?? []))
        {
            if (string.IsNullOrWhiteSpace(raw)) continue;
            string t = raw.Trim();
            if (!list.Contains(t, StringComparer.OrdinalIgnoreCase)) list.Add(t);
        }
        // The main address: the first single alias, then images, then whatever else was gathered,
        // and last an address inside the content. With just image_urls of a and b, media is a and
        // the list holds both.
        string media = singles.FirstOrDefault(u => !string.IsNullOrWhiteSpace(u))?.Trim()
                       ?? m.images?.FirstOrDefault(u => !string.IsNullOrWhiteSpace(u))?.Trim() ?? "";
        if (media.Length == 0 && list.Count > 0) media = list[0];
        if (media.Length == 0 && TryParseMediaUrlFromContent(content, out var found)) media = found;
        if (media.Length > 0 && list.Count == 0) list.Add(media);
        bool hasMedia = IsMediaMessage(type, media);
        string text = NormalizeCompanionAiHistoryContent(content, media, hasMedia);
        // Left before the time heading is added, so an empty message does not leave a heading
        // without a row.
        if (string.IsNullOrWhiteSpace(text) && !hasMedia) return;
        // The heading goes in first because it stands above its row.
        if (ChatMessageTimeFormatter.TryParseBackendTime(m.time, out var time)) AppendMessageTimeIfNeeded(time);
        bool fromUser = string.Equals(m.role, "user", StringComparison.OrdinalIgnoreCase);
        string sender = fromUser ? "我" : currentAiCharacterName;
        Action<FriendGroupChatMessageItemView> avatar = fromUser ? ApplyLocalSelfAvatar : ApplyCompanionAiAvatar;
        if (list.Count > 1)
        {
            AppendMultipleMediaMessages(sender, text, fromUser, type, list, avatar, "");
            return;
        }
        AppendDressedMessage(sender, text, fromUser, type, media, "", avatar);
        // Just plain text feeds the suggestions; media messages, with one address or several, are
        // left out.
        if (!hasMedia) AddSuggestionContext(fromUser ? "user" : "assistant", text);
    }

    /// <summary>
    /// Card messages: a gift as the user's row with its card, a schedule as its card (once per title and minute), a
    /// friend request taken without a row (the second mascot's card follows her friendship status). False: not a card.
    /// </summary>
    bool TryAppendCompanionAiHistoryCard(CompanionAiHistoryMessage m)
        => TryAppendCompanionAiHistoryGiftCard(m) || TryAppendCompanionAiHistoryScheduleCard(m) || TryTakeCompanionAiHistoryFriendRequestCard(m);

    /// <summary>A gift: the user's row "赠送了礼物:" with the gift's card.</summary>
    bool TryAppendCompanionAiHistoryGiftCard(CompanionAiHistoryMessage m)
    {
        // Either the message type or the card's kind marks a gift. The row is the user's whatever
        // the role says, and the numbers are held in range: quantity 0 shows as 1, negative
        // affinity points as 0.
        string type = (m.type ?? "").Trim();
        string kind = m.card?.Kind ?? "";
        if (m.card == null || !(type.Equals("gift_card", StringComparison.OrdinalIgnoreCase) || kind.Equals("gift", StringComparison.OrdinalIgnoreCase))) return false;
        if (ChatMessageTimeFormatter.TryParseBackendTime(m.time, out var time)) AppendMessageTimeIfNeeded(time);
        var row = AppendMessage("我", "赠送了礼物:", true);
        ApplyLocalSelfAvatar(row);
        AppendGiftCardToMessage(row, m.card.GiftName, m.card.GiftIcon, Math.Max(m.card.GiftQuantity, 1), Math.Max(m.card.GiftAffinityPoints, 0));
        return true;
    }

    /// <summary>A schedule the character made: its card once per title and minute.</summary>
    bool TryAppendCompanionAiHistoryScheduleCard(CompanionAiHistoryMessage m)
    {
        // A schedule type whose card cannot be read returns false, so the message can still be
        // drawn as ordinary text.
        string type = (m.type ?? "").Trim();
        if (!IsScheduleCardMessageType(type) || !TryBuildScheduleCreatedInfoFromCard(m.card, out var info)) return false;
        // True although nothing is drawn: the message is taken, and false would let it come back
        // as a plain text row.
        if (renderedScheduleCardKeys.Contains(BuildScheduleCardKey(info))) return true;
        if (ChatMessageTimeFormatter.TryParseBackendTime(m.time, out var at)) AppendMessageTimeIfNeeded(at);
        AppendScheduleCardRow(ResolveScheduleAssistantName(), info, null);
        // The content gets no row of its own here, but the suggestions still need to know what the
        // character said.
        if (!string.IsNullOrWhiteSpace(m.content)) AddSuggestionContext("assistant", m.content.Trim());
        ForceRefreshMessageLayout(false);
        // An older page must not pull the user away from the rows being read.
        if (!prependingOlderHistory) RequestScrollToBottomAfterLayout();
        return true;
    }

    /// <summary>A friend request: taken (the second mascot's card is drawn, any other character's has no row).</summary>
    bool TryTakeCompanionAiHistoryFriendRequestCard(CompanionAiHistoryMessage m)
    {
        // True even when no row results, so another character's request does not fall through and
        // appear as text.
        if (!IsFriendRequestCardMessage(m.type, m.card)) return false;
        TryAppendCompanionAiHistoryFriendRequestCard(m);
        return true;
    }

    /// <summary>A sticker's text: "[表情:开心](URL)" shows 开心; a bare URL shows "表情".</summary>
    public static string NormalizeCompanionAiHistoryContent(string? content, string? mediaUrl, bool hasMedia)
    {
        // Text without media is returned unchanged, null as "".
        if (!hasMedia || string.IsNullOrWhiteSpace(content)) return content ?? "";
        // Content is shortened only when the address in it is the media being shown; otherwise the
        // text would lose an address that appears nowhere else.
        if (!TryParseMediaUrlFromContent(content, out var inContent) || !string.Equals(inContent, mediaUrl, StringComparison.OrdinalIgnoreCase)) return content;
        int open = content.LastIndexOf('(');
        // A bracket at the very start, or none, leaves no label before the address.
        if (open <= 0) return "表情";
        string before = content[..open].Trim();
        if (before.Length > 2 && before.StartsWith('[') && before.EndsWith(']'))
        {
            string inner = before[1..^1].Trim();
            // The last colon counts, plain or full-width. "[开心](URL)" has none and gives 开心;
            // "[表情:](URL)" has nothing after it and keeps 表情:.
            int colon = Math.Max(inner.LastIndexOf(':'), inner.LastIndexOf('：'));
            if (colon >= 0)
            {
                string after = inner[(colon + 1)..].Trim();
                return after.Length > 0 ? after : inner;
            }
            return inner;
        }
        return before;
    }

    // ---- friendship of the second mascot ----

    void ResetCharacterFriendState()
    {
        // Forgets the friendship when the chat is reset. Raising the serial makes a status reply
        // still on its way fail the check in RequestCharacterFriendStatusIfNeeded.
        currentCharacterFriendStatus = null;
        characterFriendStatusRequestSerial++;
        ClearFriendRequestCards();
    }

    public static bool RequiresCharacterFriendAcceptance(long characterId) => characterId == MarraCharacterId;

    void RequestCharacterFriendStatusIfNeeded()
    {
        // Other companions count as accepted at once, without a server call.
        if (!RequiresCharacterFriendAcceptance(currentAiCharacterId))
        {
            currentCharacterFriendStatus = new CharacterFriendStatusInfo { CharacterId = currentAiCharacterId, Status = CharacterFriendStatusAccepted };
            return;
        }
        var c = EnsureClient();
        // Without a client the status stays as it was; if it is unknown,
        // IsCurrentCharacterFriendAccepted goes by the cards.
        if (c == null) return;
        int serial = ++characterFriendStatusRequestSerial;
        c.LoadCharacterFriendStatus(MarraCharacterId, status =>
        {
            // The reply can arrive after a newer request, a reset or a change of chat, and would
            // then unlock or block the wrong one.
            if (serial != characterFriendStatusRequestSerial || mode != ChatPanelMode.CompanionAi || currentAiCharacterId != MarraCharacterId) return;
            ApplyCharacterFriendStatus(status);
        });
    }

    /// <summary>Stores the companion's friendship (none: "none"; no character: the open one) and redraws the cards and the send button.</summary>
    void ApplyCharacterFriendStatus(CharacterFriendStatusInfo? status)
    {
        status ??= new CharacterFriendStatusInfo { CharacterId = currentAiCharacterId, Status = CharacterFriendStatusNone };
        // ResolveFriendRequestCardStatus ignores a status whose character differs from the card's,
        // so a missing id has to be filled in.
        if (status.CharacterId < 1) status.CharacterId = currentAiCharacterId;
        // Stored before the cards are redrawn, since they read it.
        currentCharacterFriendStatus = status;
        ApplyFriendRequestCardStates();
        UpdateSendButtonState();
    }

    /// <summary>Every friend-request card drawn again from the friendship status.</summary>
    void ApplyFriendRequestCardStates()
    {
        foreach (var card in friendRequestCardViews) ApplyFriendRequestCardState(card);
        ForceRefreshMessageLayout(false);
    }

    /// <summary>
    /// Makes statuses comparable with the lower-case constants: " Accepted " becomes "accepted",
    /// null or blank becomes "".
    /// </summary>
    public static string NormalizeCharacterFriendStatus(string? status) =>
        string.IsNullOrWhiteSpace(status) ? "" : status.Trim().ToLowerInvariant();

    /// <summary>
    /// A blank status does not count as blocked.
    /// </summary>
    public static bool IsBlockedCharacterFriendStatus(string? status) =>
        NormalizeCharacterFriendStatus(status) is CharacterFriendStatusPending or CharacterFriendStatusRejected;

    /// <summary>
    /// Whether the open companion may be messaged: always but for the second mascot; for her, "accepted" and
    /// "none" allow it, any other known status does not, and without one a blocked request card blocks.
    /// </summary>
    public bool IsCurrentCharacterFriendAccepted()
    {
        if (!RequiresCharacterFriendAcceptance(currentAiCharacterId)) return true;
        string status = NormalizeCharacterFriendStatus(currentCharacterFriendStatus?.Status);
        if (status.Length > 0) return status is CharacterFriendStatusAccepted or CharacterFriendStatusNone;
        // ApplyFriendRequestCardState has already turned a card's blank status into pending, so
        // such a card blocks too. With no cards at all, sending is allowed.
        return !friendRequestCardViews.Any(c => IsBlockedCharacterFriendStatus(c.Status));
    }

    /// <summary>
    /// The status as received, not normalized; "" while unknown.
    /// </summary>
    public string CurrentCharacterFriendStatus => currentCharacterFriendStatus?.Status ?? "";
}
