using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The timeline: one scene object per row in the message content (message rows, time separator rows, cards and
/// notices), the message viewport keeping only the rows near the visible area alive; time separators, the layout
/// refresh, the scroll to the bottom after layout, and the paging of group and direct history (the newest page at
/// open, older pages put above without moving what is on screen). The shown ids, the time chain and the paging
/// state are <see cref="ChatTimeline"/>'s.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    readonly ChatTimeline rows = new();

    IReadOnlyCollection<long> renderedMessageIds => rows.ShownIds;
    /// <summary>The newest server message id the list shows (0 for none).</summary>
    long NewestShownMessageId => rows.NewestShownId;
    List<ReplySuggestionMessage> suggestionContext => suggestions.Context;
    ref DateTime? prependChainPreviousTime => ref rows.PrependPreviousTime;
    /// <summary>The time of the last message row added at the bottom.</summary>
    ref DateTime? lastRenderedMessageTime => ref rows.LastTime;
    // A history page is being rendered: rows skip their own layout refresh and scroll.
    bool renderingHistory;
    // Set while history is put above the rows already shown (an older page, or the newest page arriving after
    // live rows): the rows added take their times from the prepend chain and do not ask for a scroll to the bottom.
    bool prependingOlderHistory;
    ref bool historyHasMore => ref rows.HasMore;
    ref bool historyLoadingOlder => ref rows.LoadingOlder;
    ref string historyCursorTime => ref rows.CursorTime;
    ref long historyCursorId => ref rows.CursorId;
    float keyboardScrollSettleUntil;
    Coroutine? scrollAfterLayoutTask;
    KeyboardAdaptiveManager? keyboardAdaptiveManager;

    /// <summary>Every row of the content, in the order the rows were added.</summary>
    public IReadOnlyList<GameObject> MessageViews => messageViews;

    /// <summary>The timeline part: shown messages, separators, paging.</summary>
    public ChatTimeline TimelinePart => rows;
    public IReadOnlyList<ReplySuggestionMessage> SuggestionContext => suggestionContext;
    public bool HistoryLoadingOlder => historyLoadingOlder;
    public bool HistoryHasMore => historyHasMore;

    public FriendGroupChatMessageItemView? AppendMessage(string? senderName, string? text, bool fromUser)
        => AppendMessage(senderName, text, fromUser, "text", "", "");

    public FriendGroupChatMessageItemView? AppendMessage(string? senderName, string? text, bool fromUser, string? type, string? mediaUrl, string? quote)
    {
        var row = CreateMessageItem(fromUser);
        row.Configure(senderName, text, fromUser, type, mediaUrl, mode == ChatPanelMode.Group, quote, MayLoadFromDisk(fromUser, mediaUrl));
        row.SetMediaClickHandler(OpenMessagePhotoPreview);
        row.gameObject.SetActive(true);
        row.ForceRefreshLayout();
        if (!renderingHistory)
        {
            ForceRefreshMessageLayout(false);
            if (!prependingOlderHistory) RequestScrollToBottomAfterLayout();
        }
        return row;
    }

    // Only the addresses of photos this user picked here may load from the disk.
    bool MayLoadFromDisk(bool fromUser, string? mediaUrl) => photoPicks.MayLoadFromDisk(fromUser, mediaUrl);

    /// <summary>A message row whose face, badge, sender line and long press are then set by <paramref name="dress"/>.</summary>
    void AppendDressedMessage(string? senderName, string? text, bool fromUser, string? type, string? mediaUrl, string? quote,
        Action<FriendGroupChatMessageItemView>? dress)
    {
        var row = AppendMessage(senderName, text, fromUser, type, mediaUrl, quote);
        if (row != null) dress?.Invoke(row);
    }

    /// <summary>A view built for one item (a card, a notice) goes into the timeline's rows.</summary>
    void AddOwnView(GameObject view) => messageViews.Add(view);

    /// <summary>Takes a row out of the timeline's rows (the caller destroys it).</summary>
    void RemoveOwnView(GameObject? view)
    {
        if (view == null) return;
        messageViews.Remove(view);
    }

    /// <summary>A text row (when there is text) and one row per media address, at most nine, each dressed by <paramref name="applyAvatar"/>.</summary>
    public void AppendMultipleMediaMessages(string? senderName, string? text, bool fromUser, string? type, IReadOnlyList<string>? mediaUrls,
        Action<FriendGroupChatMessageItemView>? applyAvatar, string? quote)
    {
        void Add(string? body, string? kind, string? media, string? q) => AppendDressedMessage(senderName, body, fromUser, kind, media, q, applyAvatar);
        if (mediaUrls == null || mediaUrls.Count == 0)
        {
            Add(text, type, "", quote);
            return;
        }
        if (!string.IsNullOrWhiteSpace(text)) Add(text, "text", "", quote);
        string mediaType = EnsureMediaMessageType(type);
        foreach (var url in mediaUrls.Take(9))
            if (!string.IsNullOrWhiteSpace(url)) Add("", mediaType, url, "");
    }

    /// <summary>Adds a separator row when the rule says so, and advances the time chain.</summary>
    public void AppendMessageTimeIfNeeded(DateTime messageTime)
    {
        bool separate = rows.AdvanceTime(messageTime, prependingOlderHistory, timeSeparatorIntervalMinutes);
        if (messageTimeItemPrefab == null || messageContent == null || !separate) return;
        EnsureMessageContentLayoutSettings();
        var row = CreateMessageTimeRow(messageContent, messageTimeRowSize);
        var instance = EngineObject.Instantiate(messageTimeItemPrefab, row, false);
        instance.name = messageTimeItemPrefab.name;
        var label = instance.GetComponentInChildren<RichText>(true);
        NormalizeMessageTimeItemLayout((RectTransform)instance.transform, label, messageTimeRowSize);
        instance.SetActive(true);
        if (label != null) label.text = ChatMessageTimeFormatter.FormatChatWindowTime(messageTime);
        AddOwnView(row.gameObject);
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

    /// <summary>The viewport measures its rows again; the content is laid out now (immediate) or at the next layout pass.</summary>
    public void ForceRefreshMessageLayout(bool immediate)
    {
        messageViewport?.InvalidateLayout();
        if (messageContent == null) return;
        if (!immediate)
        {
            LayoutRebuilder.MarkLayoutForRebuild(messageContent);
            return;
        }
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(messageContent);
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
        messageScroll.verticalNormalizedPosition = 0f;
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
        if (!renderingHistory && messageViews.Count > 0) pagingArmed = true;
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
    /// view still stands at its top, which would otherwise ask for an older page nobody scrolled to (older pages
    /// come when the user scrolls up, never by themselves).
    /// </summary>
    bool pagingArmed;

    public void HandleMessageScrollChanged(Vector2 position)
    {
        if (messageScroll == null || !isActiveAndEnabled || !pagingArmed) return;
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
        if (mode == ChatPanelMode.DirectMessage) c.LoadDmHistory(currentGroupId, HistoryLimit, historyCursorTime, historyCursorId, true);
        else c.LoadHistory(currentGroupId, HistoryLimit, historyCursorTime, historyCursorId, true);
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
        var sorted = (messages ?? []).ToList();
        sorted.Sort(CompareBackendMessagesOldestFirst);
        long maxId = sorted.Count == 0 ? 0 : sorted.Max(GetMessageId);
        bool rowsShown = messageViews.Any(v => v != null);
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
        if (mode != ChatPanelMode.DirectMessage) TryRequestEntrySuggestions();
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    /// <summary>Puts an older page above the rows, oldest first, skipping messages already shown.</summary>
    public void PrependBackendHistory(IReadOnlyList<Chat.ChatMessage>? messages)
    {
        if (messages == null || messages.Count == 0 || messageContent == null) return;
        float heightBefore = messageContent.rect.height;
        var sorted = messages.ToList();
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
        ForceRefreshMessageLayout(false);
        PreserveScrollAnchoredAfterPrepend(messageContent, heightBefore);
    }

    /// <summary>Runs an add, then moves every row it made to the sibling position (in order); the next position.</summary>
    int PlaceAtTop(Action add, int position)
    {
        int before = messageViews.Count;
        add();
        for (int i = before; i < messageViews.Count; i++)
            if (messageViews[i] != null) messageViews[i].transform.SetSiblingIndex(position++);
        return position;
    }

    void ClearMessages()
    {
        pagingArmed = false;
        streamScrollPending = false;
        StopScrollAfterLayout();
        streamingMessageView = null;
        rows.Clear();
        foreach (var view in messageViews)
            if (view != null) Destroy(view);
        messageViews.Clear();
        suggestions.ClearContext();
        sends.Reset();
        renderedScheduleCardKeys.Clear();
    }

    void ResetHistoryPagingState()
    {
        rows.ResetPaging();
        companionHistoryHasMore = false;
        prependingOlderHistory = false;
    }
}
