using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The timeline: one item per message, separator, card or notice, shown through a recycling list (rows for what is
/// in view and a margin; message rows are pooled and bound from their item, so a recycled row shows exactly its
/// message); time separators, the scroll to the bottom after layout, and the paging of group and direct history
/// (the newest page at open, older pages put above without moving what is on screen). What the timeline holds is
/// <see cref="ChatTimeline"/>'s; this file makes and binds its rows.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    const float TimelineMargin = 900f;
    const float TimelineEstimatedRowHeight = 110f;
    readonly ChatTimeline rows = new();
    List<ChatTimelineEntry> timeline => rows.Entries;
    RecyclingList? timelineList
    {
        get => rows.List;
        set => rows.List = value;
    }
    ref int insertAt => ref rows.InsertAt;
    bool bindingRow;

    IReadOnlyCollection<long> renderedMessageIds => rows.ShownIds;
    /// <summary>The newest server message id the list shows (0 for none).</summary>
    long NewestShownMessageId => rows.NewestShownId;
    List<ReplySuggestionMessage> suggestionContext => suggestions.Context;
    ref DateTime? prependChainPreviousTime => ref rows.PrependPreviousTime;
    /// <summary>The time of the last message row added at the bottom.</summary>
    ref DateTime? lastRenderedMessageTime => ref rows.LastTime;
    bool renderingHistoryNow;

    /// <summary>A page is going in: its items reach the list together when it is done.</summary>
    bool renderingHistory
    {
        get => renderingHistoryNow;
        set
        {
            renderingHistoryNow = value;
            if (!value) FlushTimelineInserts();
        }
    }
    // Set while a message from someone else is added: it follows the view down only from the bottom.
    bool prependingOlderHistory;
    ref bool historyHasMore => ref rows.HasMore;
    ref bool historyLoadingOlder => ref rows.LoadingOlder;
    ref string historyCursorTime => ref rows.CursorTime;
    ref long historyCursorId => ref rows.CursorId;
    float keyboardScrollSettleUntil;
    Coroutine? scrollAfterLayoutTask;
    KeyboardAdaptiveManager? keyboardAdaptiveManager;

    /// <summary>The rows shown now (the window brought up to date first), in timeline order.</summary>
    public IReadOnlyList<GameObject> MessageViews
    {
        get
        {
            if (timelineList == null || timeline.Count == 0) return [];
            timelineList.RebuildIfChanged();
            return timelineList.ShownRows().Select(r => r.gameObject).ToList();
        }
    }

    /// <summary>Every item of the timeline, shown or not.</summary>
    public IReadOnlyList<ChatTimelineEntry> Timeline => timeline;
    /// <summary>The timeline part: items, rows, shown messages, separators, paging.</summary>
    public ChatTimeline TimelinePart => rows;
    public RecyclingList? TimelineList => timelineList;
    public IReadOnlyList<ReplySuggestionMessage> SuggestionContext => suggestionContext;
    public bool HistoryLoadingOlder => historyLoadingOlder;
    public bool HistoryHasMore => historyHasMore;

    public FriendGroupChatMessageItemView? AppendMessage(string? senderName, string? text, bool fromUser)
        => AppendMessage(senderName, text, fromUser, "text", "", "");

    public FriendGroupChatMessageItemView? AppendMessage(string? senderName, string? text, bool fromUser, string? type, string? mediaUrl, string? quote)
    {
        var row = CreateMessageItem(fromUser);
        if (row == null) return null;
        row.Configure(senderName, text, fromUser, type, mediaUrl, mode == ChatPanelMode.Group, quote, MayLoadFromDisk(fromUser, mediaUrl));
        row.ForceRefreshLayout();
        AfterRowAdded();
        return row;
    }

    // Only the addresses of photos this user picked here may load from the disk.
    bool MayLoadFromDisk(bool fromUser, string? mediaUrl) => photoPicks.MayLoadFromDisk(fromUser, mediaUrl);

    /// <summary>A message shown by a pooled row, bound from what it holds; <paramref name="dress"/> gives its face and badge.</summary>
    void AppendBoundMessage(string? senderName, string? text, bool fromUser, string? type, string? mediaUrl, string? quote,
        Action<FriendGroupChatMessageItemView>? dress)
    {
        EnsureMessageContentLayoutSettings();
        if (messageContent == null) return;
        AddTimelineEntry(new ChatTimelineEntry
        {
            Kind = fromUser ? ChatTimelineEntry.OwnMessageKind : ChatTimelineEntry.OthersMessageKind,
            Sender = senderName ?? "", Text = text ?? "", Type = type ?? "text", MediaUrl = mediaUrl ?? "", Quote = quote ?? "",
            ShowSenderName = mode == ChatPanelMode.Group, LocalFileAllowed = MayLoadFromDisk(fromUser, mediaUrl), Dress = dress,
        });
        AfterRowAdded();
    }

    void AfterRowAdded()
    {
        if (!renderingHistory)
        {
            ForceRefreshMessageLayout(false);
            if (!prependingOlderHistory) RequestScrollToBottomAfterLayout();
        }
    }

    void AddTimelineEntry(ChatTimelineEntry entry)
    {
        EnsureMessageContentLayoutSettings();
        rows.Scroll = messageScroll;
        rows.Add(entry, renderingHistory);
    }

    void FlushTimelineInserts() => rows.Flush();

    /// <summary>A view built for one item (a card, a notice, a row of the user's own send) goes into the timeline.</summary>
    void AddOwnView(GameObject view)
    {
        EnsureMessageContentLayoutSettings();
        rows.Scroll = messageScroll;
        rows.AddView(view, renderingHistory);
    }

    /// <summary>Takes a view of its own out of the timeline (the caller destroys it).</summary>
    void RemoveOwnView(GameObject? view) => rows.RemoveView(view);

    RectTransform CreateTimelineRow(int kind)
    {
        if (kind == ChatTimelineEntry.TimeKind)
        {
            var rowRect = CreateMessageTimeRow(messageContent!, messageTimeRowSize);
            if (messageTimeItemPrefab != null)
            {
                var instance = EngineObject.Instantiate(messageTimeItemPrefab, rowRect, false);
                instance.name = messageTimeItemPrefab.name;
                NormalizeMessageTimeItemLayout((RectTransform)instance.transform, instance.GetComponentInChildren<RichText>(true), messageTimeRowSize);
                instance.SetActive(true);
            }
            return rowRect;
        }
        return (RectTransform)MakeMessageRow(kind == ChatTimelineEntry.OwnMessageKind)!.transform;
    }

    void BindTimelineRow(RectTransform rect, int index)
    {
        var entry = timeline[index];
        if (entry.View != null)
        {
            rect.GetComponent<FriendGroupChatMessageItemView>()?.SetViewportVisible(true);
            return;
        }
        if (entry.Kind == ChatTimelineEntry.TimeKind)
        {
            var label = rect.GetComponentInChildren<RichText>(true);
            if (label != null) label.text = entry.TimeLabel;
            return;
        }
        var row = rect.GetComponent<FriendGroupChatMessageItemView>();
        if (row == null) return;
        bindingRow = true;
        try
        {
            rows.BindRow(row, entry);
            row.Configure(entry.Sender, entry.Text, entry.Kind == ChatTimelineEntry.OwnMessageKind, entry.Type, entry.MediaUrl, entry.ShowSenderName,
                entry.Quote, entry.LocalFileAllowed);
            row.SetAvatarLongPressHandler(null);
            entry.Dress?.Invoke(row);
            row.SetViewportVisible(true);
            // The bubble's column sizes itself to its text: one pass gives it the new width, a second places it by it.
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
        finally { bindingRow = false; }
    }

    static void ReleaseTimelineRow(RectTransform rect) => rect.GetComponent<FriendGroupChatMessageItemView>()?.SetViewportVisible(false);

    /// <summary>A row changed its size by itself (streamed text, a picture loaded, a failure mark): measured again.</summary>
    void OnRowLayoutChanged(FriendGroupChatMessageItemView row)
    {
        if (bindingRow || timelineList == null || !rows.TryEntryOf(row, out var entry)) return;
        timelineList.Remeasure(entry);
    }

    /// <summary>A text row (when there is text) and one row per media address, at most nine.</summary>
    /// <summary><paramref name="bound"/>: the rows are pooled and bound from their items (else each has a row of its own).</summary>
    public void AppendMultipleMediaMessages(string? senderName, string? text, bool fromUser, string? type, IReadOnlyList<string>? mediaUrls,
        Action<FriendGroupChatMessageItemView>? applyAvatar, string? quote, bool bound = false)
    {
        void Add(string? body, string? kind, string? media, string? q)
        {
            if (bound) AppendBoundMessage(senderName, body, fromUser, kind, media, q, applyAvatar);
            else if (AppendMessage(senderName, body, fromUser, kind, media, q) is { } row) applyAvatar?.Invoke(row);
        }
        if (mediaUrls == null || mediaUrls.Count == 0)
        {
            Add(text, type, "", quote);
            return;
        }
        if (!string.IsNullOrWhiteSpace(text)) Add(text, "text", "", quote);
        string mediaType = ChatMessageContentRules.EnsureMediaMessageType(type);
        foreach (var url in mediaUrls.Take(9))
            if (!string.IsNullOrWhiteSpace(url)) Add("", mediaType, url, "");
    }

    /// <summary>Adds a separator row when the rule says so, and advances the time chain.</summary>
    public void AppendMessageTimeIfNeeded(DateTime messageTime)
    {
        bool separate = rows.AdvanceTime(messageTime, prependingOlderHistory, timeSeparatorIntervalMinutes);
        if (messageTimeItemPrefab == null || messageContent == null || !separate) return;
        AddTimelineEntry(new ChatTimelineEntry { Kind = ChatTimelineEntry.TimeKind, TimeLabel = ChatMessageTimeFormatter.FormatChatWindowTime(messageTime) });
        ForceRefreshMessageLayout(false);
    }

    public void AppendLocalMessageTimeIfNeeded() => AppendMessageTimeIfNeeded(DeviceClock.Now);

    public void AppendMessageTimeIfNeeded(Chat.ChatMessage? message)
    {
        if (message != null && TryGetMessageTime(message, out var time)) AppendMessageTimeIfNeeded(time);
    }

    public static RectTransform CreateMessageTimeRow(Transform parent, Vector2 size)
    {
        var go = new GameObject("MessageTimeRow", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        ConfigureMessageTimeRow(rt, size);
        return rt;
    }

    /// <summary>A separator row's place and size: top-left anchors, centred pivot, and a fixed-size layout element.</summary>
    public static void ConfigureMessageTimeRow(RectTransform rt, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        var le = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        le.ignoreLayout = false;
        le.minWidth = -1f;
        le.preferredWidth = size.X;
        le.flexibleWidth = 0f;
        le.minHeight = size.Y;
        le.preferredHeight = size.Y;
        le.layoutPriority = 1;
    }

    /// <summary>The time template's instance and its label, each centred at the row's size; the text centre-aligned.</summary>
    public static void NormalizeMessageTimeItemLayout(RectTransform item, RichText? label, Vector2 size)
    {
        CenterMessageTimeRect(item, size);
        if (label == null) return;
        CenterMessageTimeRect(label.rectTransform, size);
        label.alignment = TextAlignmentOptions.Center;
    }

    public static void CenterMessageTimeRect(RectTransform rt, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Appends a conversation turn: trimmed, blank ignored, a repeat of the last turn ignored, eight kept.</summary>
    public void AddSuggestionContext(string? role, string? content) => suggestions.AddTurn(role, content);

    /// <summary>Not immediate: the list places the rows at the frame's end. Immediate: now, with the view's own layout.</summary>
    public void ForceRefreshMessageLayout(bool immediate)
    {
        if (messageContent == null || !immediate) return;
        Canvas.ForceUpdateCanvases();
        timelineList?.Rebuild();
        if (messageScroll != null && messageScroll.content != null && !ReferenceEquals(messageScroll.content, messageContent))
            LayoutRebuilder.ForceRebuildLayoutImmediate(messageScroll.content);
        if (messageScroll?.viewport != null) LayoutRebuilder.ForceRebuildLayoutImmediate(messageScroll.viewport);
        Canvas.ForceUpdateCanvases();
    }

    public void SnapMessageScrollToBottom()
    {
        if (messageScroll == null) return;
        ForceRefreshMessageLayout(true);
        messageScroll.StopMovement();
        messageScroll.velocity = Vector2.Zero;
        if (timelineList != null && timelineList.scroll != null) timelineList.ScrollToEnd();
        else messageScroll.verticalNormalizedPosition = 0f;
        Canvas.ForceUpdateCanvases();
    }

    public void ScrollToBottom() => RequestScrollToBottomAfterLayout();

    /// <summary>
    /// Whether the timeline stands at its newest row (or is following it down, or is shorter than its view): only
    /// then does something arriving late pull it down; a user reading older rows stays where they are.
    /// </summary>
    public bool IsMessageViewAtBottom
    {
        get
        {
            if (messageScroll == null || scrollAfterLayoutTask != null) return true;
            var content = messageScroll.content ?? messageContent;
            var view = messageScroll.viewport ?? (RectTransform)messageScroll.transform;
            if (content == null || content.rect.height <= view.rect.height + 1f) return true;
            return messageScroll.verticalNormalizedPosition <= 0.02f;
        }
    }

    /// <summary>A late arrival of the composer (a suggestion row): follows it down only from the bottom.</summary>
    public void FollowLateArrival()
    {
        if (IsMessageViewAtBottom) RequestScrollToBottomAfterLayout();
    }

    public void RequestScrollToBottomAfterLayout()
    {
        if (!isActiveAndEnabled || messageScroll == null) return;
        var manager = ResolveKeyboardAdaptiveManager();
        // The timeline follows the keyboard's own animation, and late layout changes, for at least 0.3 s.
        float settle = Math.Max(0.3f, manager != null ? manager.animationDuration : 0.3f);
        keyboardScrollSettleUntil = Time.unscaledTime + settle;
        scrollAfterLayoutTask ??= StartCoroutine(ScrollAfterLayout());
    }

    IEnumerator ScrollAfterLayout()
    {
        while (true)
        {
            yield return null;
            ApplyMessageAreaKeyboardInset();
            yield return new WaitForEndOfFrame();
            SnapMessageScrollToBottom();
            if (Time.unscaledTime >= keyboardScrollSettleUntil) break;
        }
        scrollAfterLayoutTask = null;
        if (!renderingHistory && timeline.Count > 0) pagingArmed = true;
    }

    void StopScrollAfterLayout()
    {
        if (scrollAfterLayoutTask != null) StopCoroutine(scrollAfterLayoutTask);
        scrollAfterLayoutTask = null;
    }

    /// <summary>Keeps the rows on screen in place after rows were put above them.</summary>
    public void PreserveScrollAnchoredAfterPrepend(RectTransform? content, float heightBefore)
    {
        if (messageScroll == null || content == null) return;
        if (timelineList != null)
        {
            // The list kept what is on screen where it was as the items went in; a fling would carry it off.
            messageScroll.StopMovement();
            messageScroll.velocity = Vector2.Zero;
            timelineList.Rebuild();
            return;
        }
        ForceRefreshMessageLayout(true);
        float growth = content.rect.height - heightBefore;
        if (growth <= 0.01f) return;
        messageScroll.StopMovement();
        messageScroll.velocity = Vector2.Zero;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, content.anchoredPosition.Y + growth);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// Paging starts only once the newest page has settled at the bottom: while the first page is laid out the
    /// view still stands at its top, which would otherwise ask for an older page nobody scrolled to.
    /// </summary>
    bool pagingArmed;

    public void HandleMessageScrollChanged(Vector2 position)
    {
        if (messageScroll == null || !isActiveAndEnabled || !pagingArmed || scrollAfterLayoutTask != null) return;
        if (messageScroll.verticalNormalizedPosition >= LoadOlderHistoryTopThreshold) TryLoadOlderHistory();
    }

    public void TryLoadOlderHistory()
    {
        if (historyLoadingOlder || !historyHasMore) return;
        if (mode == ChatPanelMode.CompanionAi)
        {
            StartCompanionAiHistoryRequest(true);
            return;
        }
        var c = client;
        if (c == null || currentGroupId <= 0) return;
        if (historyCursorId < 1 && string.IsNullOrWhiteSpace(historyCursorTime)) return;
        historyLoadingOlder = true;
        if (mode == ChatPanelMode.DirectMessage) c.LoadDmHistory(currentGroupId, HistoryLimit, historyCursorTime, historyCursorId, true, HistoryRequestFailed(c));
        else c.LoadHistory(currentGroupId, HistoryLimit, historyCursorTime, historyCursorId, true, HistoryRequestFailed(c));
    }

    public void HandleHistoryPageLoaded(ChatHistoryPage? page)
    {
        try
        {
            if (page == null) return;
            historyHasMore = page.HasMore;
            historyCursorTime = page.NextCursorTime ?? "";
            historyCursorId = page.NextCursorId;
            if (page.IsOlderPage) PrependBackendHistory(page.Messages);
            else
            {
                RenderHistory(page.Messages);
                ShowWaitingOutboxSends(page.Messages);
                if (page.Messages.Count > 0) TaskEventReporter.ReportOnce("VIEW_CHAT_HISTORY");
                TryRequestEntrySuggestions();
            }
        }
        finally { historyLoadingOlder = false; }
    }

    /// <summary>
    /// The newest page. Rows already shown (messages that came live while the page was on its way, the user's
    /// own sends) stay: the page goes above them, oldest first, and what they already show is not added again.
    /// </summary>
    public void RenderHistory(IReadOnlyList<Chat.ChatMessage>? messages)
    {
        var sorted = (messages ?? []).Where(m => m != null).ToList();
        sorted.Sort(CompareBackendMessagesOldestFirst);
        long maxId = sorted.Count == 0 ? 0 : sorted.Max(GetMessageId);
        bool rowsShown = timeline.Count > 0;
        renderingHistory = true;
        if (rowsShown)
        {
            prependingOlderHistory = true;
            prependChainPreviousTime = null;
        }
        try
        {
            int position = 0;
            foreach (var m in sorted)
            {
                if (rowsShown) position = PlaceAtTop(() => AppendBackendMessage(m), position);
                else AppendBackendMessage(m);
            }
        }
        finally
        {
            renderingHistory = false;
            prependingOlderHistory = false;
            prependChainPreviousTime = null;
        }
        if (maxId > 0 && client != null)
        {
            if (mode == ChatPanelMode.Group) client.MarkRead(currentGroupId, maxId);
            else if (mode == ChatPanelMode.DirectMessage) client.MarkDmRead(currentGroupId, maxId);
        }
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    /// <summary>Puts an older page above the rows, oldest first, skipping messages already shown.</summary>
    public void PrependBackendHistory(IReadOnlyList<Chat.ChatMessage>? messages)
    {
        if (messages == null || messages.Count == 0 || messageContent == null) return;
        float heightBefore = messageContent.rect.height;
        int viewsBefore = timeline.Count;
        var sorted = messages.Where(m => m != null).ToList();
        sorted.Sort(CompareBackendMessagesOldestFirst);
        renderingHistory = true;
        prependingOlderHistory = true;
        prependChainPreviousTime = null;
        try
        {
            int position = 0;
            foreach (var m in sorted)
            {
                long id = GetMessageId(m);
                if (id > 0 && renderedMessageIds.Contains(id)) continue;
                position = PlaceAtTop(() => AppendBackendMessage(m), position);
            }
        }
        finally
        {
            renderingHistory = false;
            prependingOlderHistory = false;
            prependChainPreviousTime = null;
        }
        // Nothing new above (every message already shown): the view stays exactly where it is.
        if (timeline.Count == viewsBefore) return;
        ForceRefreshMessageLayout(false);
        PreserveScrollAnchoredAfterPrepend(messageContent, heightBefore);
    }

    /// <summary>Runs an add with every item it makes put at <paramref name="position"/> (in order); the next position.</summary>
    int PlaceAtTop(Action add, int position)
    {
        int outer = insertAt;
        insertAt = position;
        try
        {
            add();
            return insertAt;
        }
        finally { insertAt = outer; }
    }

    void ClearMessages()
    {
        pagingArmed = false;
        streamScrollPending = false;
        StopScrollAfterLayout();
        streamingMessageView = null;
        var own = rows.Clear();
        foreach (var view in own)
            if (view != null) Destroy(view);
        messageViews.RemoveAll(v => v == null || own.Contains(v));
        suggestions.ClearContext();
        suggestions.ForgetSend();
        sends.Reset();
        ClearFriendRequestCards();
        shownScheduleCards.Clear();
    }

    void ResetHistoryPagingState()
    {
        rows.ResetPaging();
        companionHistoryHasMore = false;
        prependingOlderHistory = false;
    }
}
