using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Sending: the checks of a submit, the user's own rows, the companion request or the social client's split
/// requests (one for the text, one per image), and the failure rows with their retry. Each request is tracked
/// by the handle the social client returns, so a completion or an error lands on the send that caused it.
/// The queues, the outbox and what counts as delivered are <see cref="ChatSendQueue"/>'s; this file draws the rows.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const float DuplicateSubmitWindowSeconds = ChatSendQueue.DuplicateSubmitWindowSeconds;
    public const int ChatImageMaxCount = ChatSendQueue.ChatImageMaxCount;
    /// <summary>The notice of a failed send that could not be kept on this device either.</summary>
    public const string NotSavedNoticeText = "消息发送失败，且未能保存在本设备，请复制输入框里的内容稍后重发";
    const float NotSavedNoticeRowHeight = 48f;
    /// <summary>The notice, once, when the kept unsent messages could not all be read back.</summary>
    public const string UnreadableOutboxTips = "有未发送的消息无法读取，已无法重发";
    public const string SendMessageFailTipsResourcePath = "Item/SendMessageFailTipsItem";
    public const string PoorNetworkTipsResourcePath = "Item/PoorNetworkTipsItem";

    public string sendFailureNetworkNoticeText = "网络不佳，消息暂时发送失败，请稍后再试";
    public GameObject? sendMessageFailTipsPrefab;
    public GameObject? poorNetworkTipsPrefab;
    public Vector2 sendMessageFailTipsOffset = new(0f, -18f);
    public float sendMessageFailReserveHeight = 34f;
    public Vector2 poorNetworkTipsOffset = Vector2.Zero;
    public float poorNetworkTipsRowHeight = 42f;

    /// <summary>One request of a send: the text, or one image.</summary>
    public sealed class SendPart
    {
        public string Text = "";
        public string ImageDataUri = "";
        public ChatSendHandle? Handle;
        public bool Delivered;
        /// <summary>The id of its own message the server sent back, 0 before.</summary>
        public long EchoedMessageId;
    }

    public sealed class PendingLocalSend
    {
        public string Text = "";
        public List<string> MediaUrls = new();
        public List<string> ImageDataUris = new();
        public ChatPanelMode Mode;
        public long GroupId;
        public List<long> MentionAiCharacterIds = new();
        public List<long> MentionUserIds = new();
        public List<SendPart> Parts = new();
        public List<FriendGroupChatMessageItemView> LocalMessageItems = new();
        /// <summary>Indices of optimistic rows the server's copies have been matched to.</summary>
        public HashSet<int> ReconciledLocalMessageIndexes = new();
        /// <summary>Its item in the outbox, empty when it could not be kept.</summary>
        public string OutboxId = "";
        /// <summary>Its last outbox write failed: it is not kept on this device.</summary>
        public bool NotSaved;
        /// <summary>When the user sent it, on the device's wall clock, for one brought back from the outbox; null: now.</summary>
        public DateTime? SentAt;
        public int RemainingCompletions => Parts.Count(p => !p.Delivered);
    }

    public sealed class FailedLocalSend
    {
        public PendingLocalSend? Pending;
        public List<FriendGroupChatMessageItemView> MessageItems = new();
        public GameObject? NetworkNoticeView;
        /// <summary>The row saying the send could not be kept on this device, or none.</summary>
        public GameObject? NotSavedNoticeView;
    }

    readonly ChatSendQueue sends = new();
    IReadOnlyList<PendingLocalSend> pendingLocalSends => sends.Pending;
    IReadOnlyList<FailedLocalSend> failedLocalSends => sends.Failed;
    ref bool pendingGroupSuggestionRequest => ref suggestions.AwaitingSend;

    /// <summary>Group send requests still to complete before reply suggestions are asked for.</summary>
    ref int pendingGroupSendCompletions => ref suggestions.SendsToFinish;
    int pendingCompanionMessageLength = -1;

    /// <summary>The screen's send queue: pending and failed sends, their handles, the outbox.</summary>
    internal ChatSendQueue Sends => sends;
    internal IReadOnlyList<PendingLocalSend> PendingLocalSends => pendingLocalSends;
    internal IReadOnlyList<FailedLocalSend> FailedLocalSends => failedLocalSends;

    /// <summary>The sends kept on disk; the data folder's file unless a test gave its own.</summary>
    internal ChatOutbox Outbox
    {
        get => sends.Outbox;
        set => sends.Outbox = value;
    }

    /// <summary>The one sending entry; the override lists, when given, replace the mention ids picked in the composer.</summary>
    public bool TrySendText(string? text, IReadOnlyList<long>? mentionAiCharacterIdsOverride = null, IReadOnlyList<long>? mentionUserIdsOverride = null)
    {
        bool hasImages = selectedPhotoAttachments.Count > 0;
        if (string.IsNullOrWhiteSpace(text) && !hasImages)
        {
            Debug.LogWarning(Tag + "SendText skipped: text is empty.");
            return false;
        }
        string message = (text ?? "").Trim();
        List<string> dataUris = new(), localUrls = new();
        if (hasImages && !TryBuildSelectedPhotoPayload(out dataUris, out localUrls))
        {
            TipsManager.Show(PhotoProcessFailedTips);
            return false;
        }
        float now = Time.realtimeSinceStartup;
        if (sends.IsDuplicateSubmit(message, hasImages, now))
        {
            Debug.LogWarning(Tag + "SendText skipped: duplicate submit text=" + message);
            return false;
        }
        if (!CanSendCompanionAiMessage())
        {
            TipsManager.Show(MarraFriendRequestRequiredTips);
            ScrollToLatestFriendRequestCard();
            return false;
        }
        GroupChatClient? social = null;
        if (mode != ChatPanelMode.CompanionAi)
        {
            // Checked before the input is cleared, so a refused send keeps what the user typed and picked.
            social = client ?? EnsureClient();
            if (social == null)
            {
                Debug.LogError(Tag + "SendText failed: GroupChatClient is null after EnsureClient.");
                return false;
            }
            if (mode == ChatPanelMode.Group && currentGroupId < 1)
            {
                Debug.LogError(Tag + "SendText failed: currentGroupId is invalid.");
                return false;
            }
        }
        sends.NoteSubmitted(message, now);
        // A send of other words (recognised speech, a reply suggestion) leaves what the user is writing in the input,
        // with the members picked for it: their ids go with that draft's own send, never with these other words.
        bool draftStays = !DraftIsSentOrEmpty(message);
        // The picked ids are taken before the draft and its mention state are cleared.
        var pickedAiIds = draftStays ? new List<long>() : mentions.AiCharacterIds.ToList();
        var pickedUserIds = draftStays ? new List<long>() : mentions.UserIds.ToList();
        ClearMentionPicker(false);
        if (!draftStays) ClearDraftInput();

        if (mode == ChatPanelMode.CompanionAi)
        {
            SendCompanion(message, localUrls, dataUris);
            return true;
        }
        if (mode == ChatPanelMode.DirectMessage)
        {
            var pending = QueuePendingLocalSend(message, localUrls, dataUris, ChatPanelMode.DirectMessage, currentGroupId, null, null);
            if (pending != null) SendDirectMessageWithImagesSplit(social!, pending);
        }
        else
        {
            if (!hasImages) AddSuggestionContext("user", message);
            suggestions.ExpectSend(CalculateSendRequestCount(message, dataUris));
            ClearSuggestions();
            var aiIds = mentionAiCharacterIdsOverride?.ToList() ?? pickedAiIds;
            var userIds = mentionUserIdsOverride?.ToList() ?? pickedUserIds;
            var pending = QueuePendingLocalSend(message, localUrls, dataUris, ChatPanelMode.Group, currentGroupId, aiIds, userIds);
            if (pending != null) SendGroupMessageWithImagesSplit(social!, pending);
        }
        if (hasImages) ClearSelectedPhotos();
        return true;
    }

    bool DraftIsSentOrEmpty(string message) =>
        messageInput == null || string.IsNullOrWhiteSpace(messageInput.text) || messageInput.text.Trim() == message;

    void SendCompanion(string message, List<string> localUrls, List<string> dataUris)
    {
        MarkCompanionAiHistoryChangedAfterRequest();
        if (dataUris.Count == 0)
        {
            AddSuggestionContext("user", message);
            ClearSuggestions();
            AppendLocalMessageTimeIfNeeded();
            ApplyLocalSelfAvatar(AppendMessage("我", message, true));
        }
        else
        {
            ClearSuggestions();
            AppendLocalMessageTimeIfNeeded();
            AppendMultipleMediaMessages("我", message, true, "image", localUrls, ApplyLocalSelfAvatar, "");
            ClearSelectedPhotos();
        }
        var ai = EnsureAiChatClient();
        // Refused while a reply still streams: the user is told it did not go, and that reply keeps its row and its
        // report. The stream's events come in later frames, so an accepted send's state set just after is in time.
        if (!ai.SendChatMessage(message, currentAiCharacterId, dataUris.Count > 0 ? dataUris : null))
        {
            TipsManager.Show("服务繁忙，请稍后重试");
            return;
        }
        receivedAiStreamThisRequest = false;
        streamingMessageView = null;
        pendingCompanionMessageLength = message.Length;
        pendingCompanionMessageType = dataUris.Count > 0 ? "image" : "text";
    }

    /// <summary>1 for a text, plus 1 per image among the first nine; never less than 1.</summary>
    public static int CalculateSendRequestCount(string? text, IReadOnlyList<string>? imageDataUris)
    {
        int n = string.IsNullOrWhiteSpace(text) ? 0 : 1;
        if (imageDataUris != null) n += imageDataUris.Take(ChatImageMaxCount).Count(u => !string.IsNullOrWhiteSpace(u));
        return Math.Max(1, n);
    }

    /// <summary>Companion chats with the second mascot need her friendship; everything else may send.</summary>
    public bool CanSendCompanionAiMessage()
    {
        return mode != ChatPanelMode.CompanionAi || IsCurrentCharacterFriendAccepted();
    }

    /// <summary>Queues a send (on disk before anything is posted) and draws its optimistic rows.</summary>
    public PendingLocalSend? QueuePendingLocalSend(string? text, IEnumerable<string>? localMediaUrls, IEnumerable<string>? imageDataUris,
        ChatPanelMode sendMode, long groupId, IEnumerable<long>? mentionAiIds, IEnumerable<long>? mentionUserIds)
    {
        var pending = sends.Queue(text, localMediaUrls, imageDataUris, sendMode, groupId, mentionAiIds, mentionUserIds, NewestShownMessageId);
        if (pending != null) RenderPendingLocalSendOptimistically(pending);
        return pending;
    }

    /// <summary>
    /// A group send as one request for the text, with its mentions, then one per image without them; only the
    /// parts not yet delivered are posted.
    /// </summary>
    public void SendGroupMessageWithImagesSplit(GroupChatClient social, PendingLocalSend pending)
        => PostParts(pending, (part, images) => social.SendMessage(pending.GroupId, part.Text,
            part.Text.Length > 0 ? pending.MentionAiCharacterIds : null, part.Text.Length > 0 ? pending.MentionUserIds : null, images));

    /// <summary>A direct send split the same way, with no mentions and no reply-to message.</summary>
    public void SendDirectMessageWithImagesSplit(GroupChatClient social, PendingLocalSend pending)
        => PostParts(pending, (part, images) => social.SendDmMessage(pending.GroupId, part.Text, 0, images));

    /// <summary>Posts every part not yet delivered, all at once, keeping each request's handle on its part.</summary>
    void PostParts(PendingLocalSend pending, Func<SendPart, string[]?, ChatSendHandle?> post)
    {
        foreach (var part in pending.Parts.Where(p => !p.Delivered).ToList())
        {
            string[]? images = part.ImageDataUri.Length > 0 ? [part.ImageDataUri] : null;
            part.Handle = post(part, images);
            // Refused by the client before any request went out: the send fails now.
            if (part.Handle == null)
            {
                FailPending(pending);
                return;
            }
        }
    }

    void RenderPendingLocalSendOptimistically(PendingLocalSend pending)
    {
        if (pending.MediaUrls.Count == 0 || pending.LocalMessageItems.Count > 0) return;
        AppendLocalMessageTimeIfNeeded();
        if (pending.Text.Length > 0) AddOwnRow(pending.LocalMessageItems, pending.Text, "text", "");
        foreach (var url in pending.MediaUrls.Take(ChatImageMaxCount)) AddOwnRow(pending.LocalMessageItems, "", "image", url);
    }

    void AddOwnRow(List<FriendGroupChatMessageItemView> into, string text, string type, string mediaUrl)
    {
        var row = AppendMessage("我", text, true, type, mediaUrl, "");
        if (row == null) return;
        ApplyLocalSelfAvatar(row);
        into.Add(row);
    }

    void HandleSendEchoed(ChatSendHandle handle, long messageId) => sends.Echoed(handle, messageId);

    /// <summary>One request of a send finished: the send is reported once all of it has; a group send may ask for suggestions.</summary>
    void HandleGroupSendCompleted(ChatSendHandle handle)
    {
        var (pending, _) = sends.FindPart(handle);
        if (pending == null) return;
        // A part that arrives after its send was marked failed only leaves the outbox's copy.
        if (sends.Finished(handle) is { } done) ReportChatMessageSent(done);
        if (pending.Mode == ChatPanelMode.Group && suggestions.SendFinished())
        {
            // The streamed reply row is kept: its final message may come on the group stream after the send's
            // own "done", and completes that row instead of adding a second one.
            RequestScrollToBottomAfterLayout();
            RequestSuggestions();
        }
    }

    void HandleSendFailed(ChatSendHandle handle, string error) => TryRenderPendingLocalSendFailure(handle, error);

    /// <summary>
    /// A request failed: the pending send it belongs to leaves the queue and shows its failure rows. False when the
    /// handle is no pending send's, or when every part had come back before the failure (the send completed).
    /// </summary>
    public bool TryRenderPendingLocalSendFailure(ChatSendHandle handle, string error)
    {
        var (pending, _) = sends.FindPart(handle);
        if (pending == null || !sends.IsPending(pending)) return false;
        // Every part came back before the stream broke: it was sent, not failed.
        if (pending.RemainingCompletions == 0)
        {
            MarkPendingLocalSendCompleted(pending);
            ReportChatMessageSent(pending);
            return false;
        }
        FailPending(pending);
        return true;
    }

    /// <summary>Every part delivered: the send leaves the queue and the outbox.</summary>
    void MarkPendingLocalSendCompleted(PendingLocalSend pending) => sends.Complete(pending);

    /// <summary>
    /// Whether an error text of the social client is a send's: the send stream's tag, the group or direct message
    /// paths, or the send stream's own words, ignoring case.
    /// </summary>
    public static bool IsLikelyMessageSendError(string? error)
    {
        if (string.IsNullOrEmpty(error)) return false;
        return error.Contains("[SendStream]", StringComparison.OrdinalIgnoreCase)
               || error.Contains("/api/chat/groups/", StringComparison.OrdinalIgnoreCase)
               || error.Contains("/api/chat/dm/", StringComparison.OrdinalIgnoreCase)
               || error.Contains("发送流", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>What a retry posts again: a copy holding only the parts not delivered, without rows; null when none are left.</summary>
    public static PendingLocalSend? ClonePendingLocalSend(PendingLocalSend pending) => ChatSendQueue.RetryCopy(pending);

    void FailPending(PendingLocalSend pending)
    {
        if (!sends.TakeFailed(pending)) return;
        // The group's suggestions wait on: a failed send does not count its requests down, a later send's do.
        RenderPendingLocalSendFailure(pending);
    }

    /// <summary>Marks the send's rows failed (or draws them), adds the notice row, and keeps it for a retry.</summary>
    public void RenderPendingLocalSendFailure(PendingLocalSend pending) => RenderPendingLocalSendFailure(pending, true);

    void RenderPendingLocalSendFailure(PendingLocalSend pending, bool report)
    {
        if (report)
        {
            ReportChatMessageFailed(pending, "network");
            sends.KeepUndelivered(pending);
        }
        // A send brought back at a later start sits under a divider of its own time, not of the moment it is shown.
        if (pending.SentAt is { } sentAt) AppendMessageTimeIfNeeded(sentAt);
        else AppendLocalMessageTimeIfNeeded();
        var failed = new FailedLocalSend { Pending = pending };
        if (pending.LocalMessageItems.Count > 0) failed.MessageItems.AddRange(pending.LocalMessageItems.Where(r => r != null));
        else if (pending.MediaUrls.Count > 0)
        {
            bool first = true;
            foreach (var url in pending.MediaUrls.Take(ChatImageMaxCount))
            {
                AddOwnRow(failed.MessageItems, first ? pending.Text : "", "image", url);
                first = false;
            }
        }
        else if (pending.Text.Length > 0) AddOwnRow(failed.MessageItems, pending.Text, "text", "");
        pending.LocalMessageItems.Clear();
        if (failed.MessageItems.Count > 0)
        {
            var row = failed.MessageItems[0];
            row.SetSendFailureVisible(true, ResolveSendFailTipsTemplate(), sendMessageFailTipsOffset, sendMessageFailReserveHeight);
            row.SetSendFailureRetryHandler(() => RetryFailedLocalSend(failed));
        }
        failed.NetworkNoticeView = AppendFailureNetworkNotice(sendFailureNetworkNoticeText);
        // Not kept on this device: a row of its own under the notice says so, and the text goes back into an empty
        // input, for the user to copy or send again.
        if (pending.NotSaved && messageContent != null)
        {
            failed.NotSavedNoticeView = AppendNoticeRow("SendFailureNotSavedNotice", NotSavedNoticeRowHeight);
            AddNoticeText(failed.NotSavedNoticeView, NotSavedNoticeText);
        }
        if (pending.NotSaved && pending.Text.Length > 0 && messageInput != null && string.IsNullOrEmpty(messageInput.text)) messageInput.text = pending.Text;
        if (failed.MessageItems.Count > 0 || failed.NetworkNoticeView != null) sends.AddFailed(failed);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    GameObject? ResolveSendFailTipsTemplate()
        => sendMessageFailTipsPrefab ??= LoadTemplate(SendMessageFailTipsResourcePath);

    static GameObject? LoadTemplate(string path)
    {
        var t = Resources.Load<GameObject>(path);
        if (t == null) Debug.LogWarning(Tag + "template not found: " + path);
        return t;
    }

    public GameObject? AppendFailureNetworkNotice(string? text)
    {
        if (messageContent == null) return null;
        var row = AppendNoticeRow("SendFailureNetworkNotice", Math.Max(poorNetworkTipsRowHeight, 26f));
        var template = poorNetworkTipsPrefab ??= LoadTemplate(PoorNetworkTipsResourcePath);
        if (template != null)
        {
            var tips = EngineObject.Instantiate(template, row.transform, false);
            tips.name = template.name;
            var rt = (RectTransform)tips.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = poorNetworkTipsOffset;
            rt.localScale = Vector3.One;
            (tips.GetComponent<LayoutElement>() ?? tips.AddComponent<LayoutElement>()).ignoreLayout = true;
        }
        else AddNoticeText(row, string.IsNullOrWhiteSpace(text) ? "网络不佳，消息暂时发送失败，请稍后再试" : text);
        return row;
    }

    /// <summary>A full-width row at the end of the message list, registered so that clearing the list removes it.</summary>
    GameObject AppendNoticeRow(string name, float height)
    {
        var row = new GameObject(name, typeof(RectTransform));
        row.transform.SetParent(messageContent!, false);
        var le = row.AddComponent<LayoutElement>();
        le.minHeight = le.preferredHeight = height;
        le.flexibleWidth = 1f;
        AddOwnView(row);
        return row;
    }

    /// <summary>A notice's text: centred and wrapped in soft red, stretched over its row 18 units in from each side.</summary>
    static void AddNoticeText(GameObject row, string text)
    {
        var label = UIStyle.Label("Text", row.transform, text, 18f, new Color(214 / 255f, 140 / 255f, 148 / 255f), new Vector2(600f, 42f));
        var lrt = label.rectTransform;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.offsetMin = new Vector2(18f, 0f);
        lrt.offsetMax = new Vector2(-18f, 0f);
    }

    /// <summary>Posts again only the parts of the failed send that were not delivered.</summary>
    public void RetryFailedLocalSend(FailedLocalSend failedSend)
    {
        if (!sends.IsFailed(failedSend) || failedSend.Pending == null) return;
        var old = failedSend.Pending;
        RemoveFailedLocalSend(failedSend);
        var copy = ClonePendingLocalSend(old);
        if (copy == null) return;
        var social = client ?? EnsureClient();
        if (social == null)
        {
            RenderPendingLocalSendFailure(copy);
            Debug.LogError(Tag + "Retry failed: GroupChatClient is null.");
            return;
        }
        sends.Requeue(copy);
        RenderPendingLocalSendOptimistically(copy);
        if (copy.Mode == ChatPanelMode.DirectMessage) SendDirectMessageWithImagesSplit(social, copy);
        else
        {
            suggestions.ExpectSend(copy.Parts.Count);
            SendGroupMessageWithImagesSplit(social, copy);
        }
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    public void RemoveFailedLocalSend(FailedLocalSend failedSend)
    {
        sends.RemoveFailed(failedSend);
        foreach (var row in failedSend.MessageItems)
            if (row != null)
            {
                RemoveOwnView(row.gameObject);
                Destroy(row.gameObject);
            }
        failedSend.MessageItems.Clear();
        foreach (var notice in new[] { failedSend.NetworkNoticeView, failedSend.NotSavedNoticeView })
            if (notice != null)
            {
                RemoveOwnView(notice);
                Destroy(notice);
            }
        failedSend.NetworkNoticeView = failedSend.NotSavedNoticeView = null;
    }

    /// <summary>
    /// Once per open, after the first page (or its failure): the outbox's sends of this conversation that this
    /// run is not sending become failure rows with their retry; those the server holds were delivered after all.
    /// A kept file that could not be read whole is told once.
    /// </summary>
    void ShowWaitingOutboxSends(IReadOnlyList<Chat.ChatMessage>? page)
    {
        if (!sends.RestoreDue) return;
        foreach (var pending in sends.TakeWaiting(mode, currentGroupId, page, m => IsMessageFromCurrentUser(m)))
            RenderPendingLocalSendFailure(pending, false);
        if (sends.Outbox.TakeUnreadableNotice()) TipsManager.Show(UnreadableOutboxTips);
    }
}
