/*
 * Feeds the conversation list by filling caches and unread state that RenderUnifiedMessageList
 * then draws. Companion histories are requested over HTTP one after another, parsed and passed to
 * ApplyCompanionHistory, which reports whether a row changed. Newest group and direct messages
 * come through the backend client, each awaited in WaitForLatestMessage. A Request method stops
 * the running coroutine, raises the serial of its kind and starts a new run; the run compares its
 * serial with the field around its waits. Rendering comes once at the end of a run rather than
 * after each reply. The refresh loop reads the group prefetch handle to learn when a pass is over,
 * so that handle must be null once the prefetch ends.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// The newest message of every conversation as preview text and time: companion histories (which also give the
/// companions' unread counts), the newest group and direct messages, and the loop that refreshes the groups while
/// the list is open. One task of each kind runs at a time; a serial ends one that was replaced.
/// </summary>
public partial class FriendMessagePanel
{
    public const string CompanionAiHistoryEndpoint = "/api/users/chat/history";
    /// <summary>
    /// Also bounds the unread fallback: when a reply has no count, ApplyCompanionHistory passes on
    /// just the message ids found in the returned page.
    /// </summary>
    public const int CompanionAiHistoryLimit = 30;

    Coroutine? companionAiPreviewCoroutine, groupLastMessagePrefetchCoroutine, dmLastMessagePrefetchCoroutine, groupLatestMessageRefreshCoroutine;
    /// <summary>
    /// Serials only grow. Stopping a coroutine leaves them as they are; starting a new run is what
    /// makes an older one stale.
    /// </summary>
    int companionAiPreviewRequestSerial, groupLastMessagePrefetchSerial, dmLastMessagePrefetchSerial;

    public bool GroupPrefetchRunning => groupLastMessagePrefetchCoroutine != null;
    public bool GroupRefreshLoopRunning => groupLatestMessageRefreshCoroutine != null;
    // The serial of the prefetch of each kind that ended last.
    int groupPrefetchEndedSerial, dmPrefetchEndedSerial;
    public bool CompanionPreviewRunning => companionAiPreviewCoroutine != null;

    public sealed class CompanionAiHistoryEnvelope
    {
        public CompanionAiHistoryData? data;
        /// <summary>
        /// Fields are matched by exact name, so the two spellings are separate fields and renaming
        /// one leaves it null. Null means the reply gave no count, which differs from a count of 0.
        /// </summary>
        public int? unread_count;
        public int? unreadCount;
    }

    public sealed class CompanionAiHistoryData
    {
        public List<CompanionAiHistoryMessage?>? messages;
        public int? unread_count;
        public int? unreadCount;
    }

    public sealed class CompanionAiHistoryMessage
    {
        public long id;
        public string? role, type, content, text, time, media_url, sticker_url, emoji_url, image_url;
    }

    // ---- Preview text ----

    public static string NormalizePreviewText(string? text)
        => string.IsNullOrWhiteSpace(text) ? "" : text.Trim().Replace("\r\n", " ").Replace("\n", " ").Replace("\r", " ");

    /// <summary>
    /// The sticker family counts as media even without an address, while a picture type needs one.
    /// Type "image" with a blank address is therefore previewed as text, and " GIF " is media
    /// because the type is trimmed and lowercased first.
    /// </summary>
    public static bool IsMediaMessage(string? type, string? mediaUrl)
    {
        string t = string.IsNullOrWhiteSpace(type) ? "" : type.Trim().ToLowerInvariant();
        if (t is "emoji" or "sticker" or "gif") return true;
        if (string.IsNullOrWhiteSpace(mediaUrl)) return false;
        return t is "image" or "picture" or "photo";
    }

    /// <summary>
    /// Anything outside the sticker family, null included, gets the picture label, so call this
    /// only after IsMediaMessage has said yes.
    /// </summary>
    public static string GetMediaPreviewText(string? type)
        => (type ?? "").Trim().ToLowerInvariant() is "emoji" or "sticker" or "gif" ? "[表情包]" : "[图片]";

    public static string FormatLastMessagePreview(Chat.ChatMessage? m)
    {
        if (m == null) return "";
        return IsMediaMessage(m.MessageType, m.MediaUrl) ? GetMediaPreviewText(m.MessageType) : NormalizePreviewText(m.Content);
    }

    public static string FormatCompanionAiHistoryPreview(CompanionAiHistoryMessage? m)
    {
        if (m == null) return "";
        // The first address that is not blank wins, in the order listed. A message of type "photo"
        // with just image_url set thus still counts as media.
        string url = new[] { m.media_url, m.sticker_url, m.emoji_url, m.image_url }.FirstOrDefault(u => !string.IsNullOrWhiteSpace(u))?.Trim() ?? "";
        if (IsMediaMessage(m.type, url)) return GetMediaPreviewText(m.type);
        return !string.IsNullOrWhiteSpace(m.content) ? NormalizePreviewText(m.content) : NormalizePreviewText(m.text);
    }

    /// <summary>
    /// Null comes back when the list is missing, empty or holds nothing but null entries. The order
    /// of the reply does not matter, since the whole page is scanned.
    /// </summary>
    public static CompanionAiHistoryMessage? GetLatestCompanionAiHistoryMessage(CompanionAiHistoryData? data)
    {
        if (data?.messages == null || data.messages.Count == 0) return null;
        // This first entry may itself be null, which is why the loop takes the first real message
        // without comparing. On a tie the earlier entry stays.
        CompanionAiHistoryMessage? latest = data.messages[0];
        for (int i = 1; i < data.messages.Count; i++)
            if (data.messages[i] is { } m && (latest == null || CompareCompanionAiHistoryMessages(m, latest) > 0)) latest = m;
        return latest;
    }

    /// <summary>
    /// Orders by time, then by id. With ids 90 (unreadable time) and 5 (readable time), id 5 counts
    /// as newer; ids decide when both times are equal or neither can be read.
    /// </summary>
    public static int CompareCompanionAiHistoryMessages(CompanionAiHistoryMessage a, CompanionAiHistoryMessage b)
    {
        bool pa = ChatMessageTimeFormatter.TryParseBackendTime(a.time, out var ta);
        bool pb = ChatMessageTimeFormatter.TryParseBackendTime(b.time, out var tb);
        if (pa && pb && ta != tb) return ta.CompareTo(tb);
        if (pa != pb) return pa ? 1 : -1;
        return a.id.CompareTo(b.id);
    }

    /// <summary>The first count present: the data's, then the envelope's.</summary>
    public static int? HistoryUnreadCount(CompanionAiHistoryEnvelope e) => e.data?.unread_count ?? e.data?.unreadCount ?? e.unread_count ?? e.unreadCount;

    // ---- Companion previews ----

    /// <summary>
    /// The field-based reader (each field under its exact name, letter case included), its strings read as every
    /// reply's are: half of a surrogate pair alone becomes the replacement mark instead of failing the page.
    /// </summary>
    static readonly JsonSerializerOptions CompanionHistoryJson = FieldReaderWithText();

    static JsonSerializerOptions FieldReaderWithText()
    {
        // Works on a copy, so the shared field options don't gain the converter. It has to be
        // added before MakeReadOnly, after which changes throw.
        var options = new JsonSerializerOptions(JsonOptions.Field);
        options.Converters.Add(new JsonText.Converter());
        options.MakeReadOnly();
        return options;
    }

    public void RequestCompanionAiPreviews(string source)
    {
        if (!useBackendClient || !isActiveAndEnabled) return;
        StopCompanionAiPreviewRequest();
        // The stop above reaches only a run whose handle is stored here. Raising the serial also
        // ends one started through RefreshCompanionUnreadFromExternalHost, at its next check.
        int serial = ++companionAiPreviewRequestSerial;
        companionAiPreviewCoroutine = StartCoroutine(LoadCompanionAiPreviewsCoroutine(serial, source));
    }

    /// <summary>For another screen to run while the list is hidden: refreshes the companions' unread counts.</summary>
    public IEnumerator RefreshCompanionUnreadFromExternalHost(string source)
    {
        if (!useBackendClient || !IsBackendAuthenticationReady) yield break;
        // Makes a load started by the list stale without stopping its coroutine: it leaves at its
        // next serial check. This run belongs to the caller, so no handle is stored.
        int serial = ++companionAiPreviewRequestSerial;
        yield return LoadCompanionAiPreviewsCoroutine(serial, source);
    }

    public void StopCompanionAiPreviewRequest()
    {
        if (companionAiPreviewCoroutine != null) StopCoroutine(companionAiPreviewCoroutine);
        companionAiPreviewCoroutine = null;
    }

    IEnumerator LoadCompanionAiPreviewsCoroutine(int serial, string source)
    {
        string baseUrl = ResolveBaseUrl();
        if (baseUrl.Length == 0) yield break;
        string token = ResolveToken();
        bool changed = false;
        foreach (var character in BuildRenderableCompanionCharacters(cachedCompanionCharacters))
        {
            // Checked before sending, so a replaced run makes no further request, and again after
            // the wait, so its late reply is dropped. Leaving here skips the render; replies
            // already applied stay in the caches.
            if (serial != companionAiPreviewRequestSerial) yield break;
            long id = character.CharacterId;
            string url = baseUrl + CompanionAiHistoryEndpoint + "?character_id=" + id.ToString(CultureInfo.InvariantCulture)
                + "&limit=" + CompanionAiHistoryLimit.ToString(CultureInfo.InvariantCulture);
            using var request = BackendCall.Json(url, "GET", (byte[]?)null);
            request.SetRequestHeader("Accept", "application/json");
            if (token.Length > 0) BackendCall.AuthorizeBearer(request, token);
            GameAnalyticsRequestContext.ApplyTo(request);
            // A stalled server must not hold the previews (nor the home entry's refresh) for ever.
            request.timeout = Math.Max(1, requestTimeoutSeconds);
            yield return request.SendWebRequest();
            if (serial != companionAiPreviewRequestSerial) yield break;
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogWarning(Tag + source + " companion preview failed characterId=" + id.ToString(CultureInfo.InvariantCulture) + " HTTP " + request.responseCode.ToString(CultureInfo.InvariantCulture));
                // One companion's failure keeps its cached preview, time and unread state, and the
                // loop goes on to the next.
                continue;
            }
            string body = request.downloadHandler?.text ?? "";
            if (string.IsNullOrWhiteSpace(body)) continue;
            CompanionAiHistoryEnvelope? envelope;
            // The reply fills a new envelope: a body of JSON null is one with no fields.
            try { envelope = JsonSerializer.Deserialize<CompanionAiHistoryEnvelope>(body, CompanionHistoryJson) ?? new CompanionAiHistoryEnvelope(); }
            catch (Exception ex)
            {
                Debug.LogWarning(Tag + "companion preview parse failed characterId=" + id.ToString(CultureInfo.InvariantCulture) + " error=" + ex.Message);
                continue;
            }
            // The compound operator calls the method even when changed is already true; a
            // short-circuiting "or" would skip the remaining companions.
            changed |= ApplyCompanionHistory(id, envelope);
        }
        if (serial == companionAiPreviewRequestSerial) companionAiPreviewCoroutine = null;
        if (changed) RenderUnifiedMessageList();
    }

    /// <summary>Takes one companion history reply into the unread state and the cached preview; true when the row changes.</summary>
    public bool ApplyCompanionHistory(long characterId, CompanionAiHistoryEnvelope envelope)
    {
        // With no message in the reply, the latest id passed on is 0.
        var latest = GetLatestCompanionAiHistoryMessage(envelope.data);
        long latestId = latest?.id ?? 0;
        var state = ChatUnreadState.Instance;
        // The badge is compared before and after, so a reply that leaves it the same causes no
        // render on its account.
        var before = state.GetConversationBadge(ChatConversationKind.CompanionDirect, characterId);
        // A count of 0 is still a count and is set as such. The assistant message ids are used
        // only when all four count fields are null.
        if (HistoryUnreadCount(envelope) is int count) state.SetCompanionUnread(characterId, count, latestId);
        else
            state.SetCompanionUnreadFromHistory(characterId,
                (envelope.data?.messages ?? []).Where(m => m != null && m.id > 0 && string.Equals(m.role, "assistant", StringComparison.OrdinalIgnoreCase)).Select(m => m!.id),
                latestId);
        bool changed = state.GetConversationBadge(ChatConversationKind.CompanionDirect, characterId) != before;
        // An empty history leaves the cached preview and time alone, yet the unread state may have
        // changed above.
        if (latest == null) return changed;
        string preview = FormatCompanionAiHistoryPreview(latest);
        string time = ChatMessageTimeFormatter.FormatTieredTime(latest.time, null, true);
        // A companion not cached yet reads as null, which differs from "", so even an empty first
        // preview is stored and reported as a change.
        if (!string.Equals(cachedCompanionAiLastPreviews.GetValueOrDefault(characterId), preview, StringComparison.Ordinal))
        {
            cachedCompanionAiLastPreviews[characterId] = preview;
            changed = true;
        }
        if (!string.Equals(cachedCompanionAiLastTimes.GetValueOrDefault(characterId), time, StringComparison.Ordinal))
        {
            cachedCompanionAiLastTimes[characterId] = time;
            changed = true;
        }
        return changed;
    }

    // ---- Newest group and direct messages ----

    public void RequestGroupLastMessagePreviews()
    {
        if (!isOpen || !useBackendClient) return;
        StopGroupLastMessagePrefetch();
        int serial = ++groupLastMessagePrefetchSerial;
        // A prefetch with nothing to fetch ends inside StartCoroutine: its handle is kept only while it runs, or the
        // refresh loop would wait on it for good.
        var handle = StartCoroutine(PrefetchGroupLastMessagesCoroutine(serial));
        // For example, run 5 with no groups sets groupPrefetchEndedSerial to 5 before
        // StartCoroutine returns, so its handle is dropped. If it is still waiting for a message,
        // the field holds an older serial and the handle is kept.
        if (groupPrefetchEndedSerial != serial) groupLastMessagePrefetchCoroutine = handle;
    }

    public void RequestDmLastMessagePreviews()
    {
        if (!isOpen || !useBackendClient) return;
        StopDmLastMessagePrefetch();
        int serial = ++dmLastMessagePrefetchSerial;
        var handle = StartCoroutine(PrefetchDmLastMessagesCoroutine(serial));
        // Same check as for groups: a run that has already ended must not leave a handle behind,
        // since it can no longer clear it.
        if (dmPrefetchEndedSerial != serial) dmLastMessagePrefetchCoroutine = handle;
    }

    public void StopGroupLastMessagePrefetch()
    {
        if (groupLastMessagePrefetchCoroutine != null) StopCoroutine(groupLastMessagePrefetchCoroutine);
        groupLastMessagePrefetchCoroutine = null;
    }

    public void StopDmLastMessagePrefetch()
    {
        if (dmLastMessagePrefetchCoroutine != null) StopCoroutine(dmLastMessagePrefetchCoroutine);
        dmLastMessagePrefetchCoroutine = null;
    }

    IEnumerator PrefetchGroupLastMessagesCoroutine(int serial)
    {
        var client = isOpen ? EnsureBackendClient() : null;
        // The ids are copied because the cached groups may change during the waits. The callback
        // looks the group up again by id and ignores one that has gone.
        var ids = cachedGroups.Where(g => g.Id > 0).Select(g => g.Id).ToList();
        bool changed = false, cut = false;
        foreach (var id in ids)
        {
            // The assignment inside the condition is intended: cut records whether the loop ended
            // early, which suppresses the render below. A null client ends here too, before the
            // first fetch.
            if (cut = client == null || !isOpen || serial != groupLastMessagePrefetchSerial) break;
            yield return WaitForLatestMessage(cb => client!.FetchLatestGroupMessage(id, cb), (gid, m) =>
            {
                if (cachedGroups.Find(gid) is { } g)
                {
                    g.LastMessage = m;
                    changed = true;
                }
            });
        }
        // Set on an early end as well, because RequestGroupLastMessagePreviews relies on it to
        // tell that the run is over.
        groupPrefetchEndedSerial = serial;
        if (serial == groupLastMessagePrefetchSerial) groupLastMessagePrefetchCoroutine = null;
        // A prefetch cut off at a check ends there: what it fetched shows at the next render.
        if (changed && !cut) RenderUnifiedMessageList();
    }

    IEnumerator PrefetchDmLastMessagesCoroutine(int serial)
    {
        var client = isOpen ? EnsureBackendClient() : null;
        // Copied to a list because a conversation added to the dictionary during a wait would
        // break a live enumeration. Those without a positive GroupId are left out, as the fetch
        // needs that id.
        var conversations = cachedDmConversationsByPeerUid.Values.Where(c => c.GroupId > 0).ToList();
        bool changed = false, cut = false;
        foreach (var c in conversations)
        {
            if (cut = client == null || !isOpen || serial != dmLastMessagePrefetchSerial) break;
            yield return WaitForLatestMessage(cb => client!.FetchLatestDmMessage(c.GroupId, cb), (_, m) =>
            {
                c.LastMessage = m;
                CacheDmConversation(c);
                changed = true;
            });
        }
        dmPrefetchEndedSerial = serial;
        if (serial == dmLastMessagePrefetchSerial) dmLastMessagePrefetchCoroutine = null;
        if (changed && !cut) RenderUnifiedMessageList();
    }

    /// <summary>
    /// Waits for one newest-message fetch until its deadline. A failed fetch never calls back, so it holds the
    /// prefetch only until the deadline.
    /// </summary>
    IEnumerator WaitForLatestMessage(Action<Action<long, Chat.ChatMessage?>> fetch, Action<long, Chat.ChatMessage> onResult)
    {
        bool done = false;
        long id = 0;
        Chat.ChatMessage? message = null;
        // The callback fills locals and nothing else, so a reply after the deadline or after a
        // stop changes no cache. One that comes at once skips the wait.
        fetch((i, m) =>
        {
            done = true;
            id = i;
            message = m;
        });
        // Counted in real time and afresh for each fetch: with a timeout of 10 seconds, three
        // failing fetches hold the prefetch for about 30. A timeout of 0 or less gives no waiting
        // at all.
        float deadline = Time.realtimeSinceStartup + requestTimeoutSeconds;
        while (!done && Time.realtimeSinceStartup < deadline) yield return null;
        // A reply with no message or no positive id is dropped, so the message cached before
        // stays.
        if (done && message != null && id > 0) onResult(id, message);
    }

    // ---- Refresh loop ----

    public void StartGroupLatestMessageRefresh()
    {
        StopGroupLatestMessageRefresh();
        if (useBackendClient && isActiveAndEnabled) groupLatestMessageRefreshCoroutine = StartCoroutine(GroupLatestMessageRefreshLoop());
    }

    public void StopGroupLatestMessageRefresh()
    {
        if (groupLatestMessageRefreshCoroutine != null) StopCoroutine(groupLatestMessageRefreshCoroutine);
        groupLatestMessageRefreshCoroutine = null;
    }

    /// <summary>The wait between two refresh passes: the setting, at least one second.</summary>
    public float RefreshLoopInterval => Math.Max(groupLatestMessageRefreshIntervalSeconds, 1f);

    IEnumerator GroupLatestMessageRefreshLoop()
    {
        // The interval is read once, so a changed setting takes effect when the loop is started
        // again. The first pass comes after one full wait.
        var wait = new WaitForSecondsRealtime(RefreshLoopInterval);
        while (isActiveAndEnabled)
        {
            yield return wait;
            // A closed list skips the pass but keeps the loop alive; an inactive panel ends it
            // through the loop condition.
            if (!isActiveAndEnabled || !isOpen || !useBackendClient) continue;
            RequestGroups("LiveGroupUnread");
            // This call would stop a prefetch still running, so the loop waits for its end before
            // the next interval starts. An interval of 10 seconds and a prefetch of 4 put passes
            // about 14 seconds apart.
            RequestGroupLastMessagePreviews();
            while (groupLastMessagePrefetchCoroutine != null && isActiveAndEnabled && isOpen) yield return null;
        }
        groupLatestMessageRefreshCoroutine = null;
    }

    /// <summary>
    /// Stops the coroutines whose handles are held here. The serials stay, so a companion refresh
    /// run by another screen continues.
    /// </summary>
    void StopAllPreviewTasks()
    {
        StopCompanionAiPreviewRequest();
        StopGroupLastMessagePrefetch();
        StopDmLastMessagePrefetch();
        StopGroupLatestMessageRefresh();
    }
}
