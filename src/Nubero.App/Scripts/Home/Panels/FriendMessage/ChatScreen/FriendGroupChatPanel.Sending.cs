using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Sending: the checks of a submit, the user's own rows, the companion request or the social client's split
/// requests (one for the text, one per image), and the failure rows with their retry. Each request is tracked
/// by the handle the social client returns, so a completion or an error lands on the send that caused it.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const float DuplicateSubmitWindowSeconds = 0.25f;
    public const int ChatImageMaxCount = 9;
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
        public HashSet<int> MatchedRows = new();
        /// <summary>Its item in the outbox, empty when it could not be kept.</summary>
        public string OutboxId = "";
        public int RemainingCompletions => Parts.Count(p => !p.Delivered);
    }

    public sealed class FailedLocalSend
    {
        public PendingLocalSend? Pending;
        public List<FriendGroupChatMessageItemView> MessageItems = new();
        public GameObject? NetworkNoticeView;
    }

    readonly List<PendingLocalSend> pendingLocalSends = new();
    readonly List<FailedLocalSend> failedLocalSends = new();
    string lastSubmittedText = "";
    float lastSendRealtime = float.NegativeInfinity;
    bool pendingGroupSuggestionRequest;
    int pendingGroupSendCompletions;
    int pendingCompanionMessageLength = -1;

    public IReadOnlyList<PendingLocalSend> PendingLocalSends => pendingLocalSends;

    ChatOutbox? outbox;
    // Set by each group or direct open: the first page (or its failure) then shows the outbox's waiting sends.
    bool outboxRestoreDue;

    /// <summary>The sends kept on disk; the data folder's file unless a test gave its own.</summary>
    public ChatOutbox Outbox
    {
        get => outbox ??= new ChatOutbox(ChatOutbox.DefaultPath);
        set => outbox = value;
    }

    static long OutboxOwnerUid() => GetPlayerPrefsLong("uid", "user_uid");
    public IReadOnlyList<FailedLocalSend> FailedLocalSends => failedLocalSends;

    public bool TrySendText(string? text) => TrySendText(text, null, null);

    /// <summary>
    /// The one sending entry. Given images (data URIs, with their display addresses) go out as they are; without
    /// them the picked photos are encoded first, all or nothing.
    /// </summary>
    public bool TrySendText(string? text, IReadOnlyList<long>? mentionAiCharacterIdsOverride, IReadOnlyList<long>? mentionUserIdsOverride,
        IReadOnlyList<string>? images = null, IReadOnlyList<string>? imagePaths = null)
    {
        var givenImages = images?.Where(u => !string.IsNullOrWhiteSpace(u)).Select(u => u.Trim()).ToList() ?? new List<string>();
        bool given = givenImages.Count > 0;
        bool hasImages = given || selectedPhotoAttachments.Count > 0;
        if (string.IsNullOrWhiteSpace(text) && !hasImages)
        {
            Debug.LogWarning(Tag + "SendText skipped: text is empty.");
            return false;
        }
        string message = (text ?? "").Trim();
        List<string> dataUris = new(), localUrls = new();
        if (given)
        {
            dataUris = givenImages.Take(ChatImageMaxCount).ToList();
            localUrls = dataUris.Select((u, i) => imagePaths != null && i < imagePaths.Count && !string.IsNullOrWhiteSpace(imagePaths[i]) ? imagePaths[i].Trim() : u).ToList();
        }
        else if (hasImages && !TryBuildSelectedPhotoPayload(out dataUris, out localUrls))
        {
            TipsManager.Show(PhotoProcessFailedTips);
            return false;
        }
        float now = Time.realtimeSinceStartup;
        if (!hasImages && lastSubmittedText.Length > 0 && string.Equals(lastSubmittedText, message, StringComparison.Ordinal)
            && now - lastSendRealtime <= DuplicateSubmitWindowSeconds)
        {
            // No text in the line: what the user wrote stays out of the log.
            Debug.LogWarning(Tag + "SendText skipped: duplicate submit within " + DuplicateSubmitWindowSeconds + " s.");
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
        lastSubmittedText = message;
        lastSendRealtime = now;
        // The picked ids are taken before the draft and its mention state are cleared.
        var pickedAiIds = selectedMentionAiCharacterIds.ToList();
        var pickedUserIds = selectedMentionUserIds.ToList();
        ClearMentionPicker(false);
        ClearDraftInput();

        if (mode == ChatPanelMode.CompanionAi)
        {
            SendCompanion(message, localUrls, dataUris);
            if (hasImages && !given) ClearSelectedPhotos();
            return true;
        }
        if (mode == ChatPanelMode.DirectMessage)
        {
            var pending = QueuePendingLocalSend(message, localUrls, dataUris, ChatPanelMode.DirectMessage, currentGroupId, null, null);
            if (pending != null) PostParts(social!, pending);
        }
        else
        {
            if (!hasImages) AddSuggestionContext("user", message);
            pendingGroupSuggestionRequest = true;
            ClearSuggestions();
            pendingGroupSendCompletions = CalculateSendRequestCount(message, dataUris);
            var aiIds = mentionAiCharacterIdsOverride?.ToList() ?? pickedAiIds;
            var userIds = mentionUserIdsOverride?.ToList() ?? pickedUserIds;
            var pending = QueuePendingLocalSend(message, localUrls, dataUris, ChatPanelMode.Group, currentGroupId, aiIds, userIds);
            if (pending != null) PostParts(social!, pending);
        }
        if (hasImages && !given) ClearSelectedPhotos();
        return true;
    }

    void SendCompanion(string message, List<string> localUrls, List<string> dataUris)
    {
        MarkCompanionAiHistoryChangedAfterRequest();
        AppendLocalMessageTimeIfNeeded();
        ClearSuggestions();
        if (dataUris.Count == 0)
        {
            AddSuggestionContext("user", message);
            var row = AppendMessage("我", message, true);
            ApplyLocalSelfAvatar(row);
        }
        else
        {
            AppendMultipleMediaMessages("我", message, true, "image", localUrls, ApplyLocalSelfAvatar, "");
        }
        receivedAiStreamThisRequest = false;
        streamingMessageView = null;
        pendingCompanionMessageLength = message.Length;
        pendingCompanionMessageType = dataUris.Count > 0 ? "image" : "text";
        var ai = EnsureAiChatClient();
        if (!ai.SendChatMessage(message, currentAiCharacterId, dataUris.Count > 0 ? dataUris : null))
            TipsManager.Show("服务繁忙，请稍后重试");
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
        if (mode != ChatPanelMode.CompanionAi || !RequiresCharacterFriendAcceptance(currentAiCharacterId)) return true;
        string status = currentCharacterFriendStatus?.Status?.Trim() ?? "";
        if (status.Length > 0)
            return string.Equals(status, CharacterFriendStatusAccepted, StringComparison.OrdinalIgnoreCase)
                   || string.Equals(status, "none", StringComparison.OrdinalIgnoreCase);
        return !friendRequestCards.Any(c => c.Status is "pending" or "rejected");
    }

    public PendingLocalSend? QueuePendingLocalSend(string? text, IEnumerable<string>? localMediaUrls, IEnumerable<string>? imageDataUris,
        ChatPanelMode sendMode, long groupId, IEnumerable<long>? mentionAiIds, IEnumerable<long>? mentionUserIds)
    {
        var pending = new PendingLocalSend
        {
            Text = (text ?? "").Trim(),
            MediaUrls = CloneNonEmptyStrings(localMediaUrls),
            ImageDataUris = CloneNonEmptyStrings(imageDataUris),
            Mode = sendMode,
            GroupId = groupId,
            MentionAiCharacterIds = mentionAiIds?.Where(i => i > 0).ToList() ?? new List<long>(),
            MentionUserIds = mentionUserIds?.Where(i => i > 0).ToList() ?? new List<long>(),
        };
        BuildParts(pending);
        if (pending.Text.Length == 0 && pending.MediaUrls.Count == 0 && pending.ImageDataUris.Count == 0) return null;
        // On disk before anything is posted.
        pending.OutboxId = Outbox.Add(OutboxOwnerUid(), sendMode == ChatPanelMode.DirectMessage, groupId, pending.Text, pending.ImageDataUris,
            pending.MentionAiCharacterIds, pending.MentionUserIds)?.Id ?? "";
        RenderPendingLocalSendOptimistically(pending);
        pendingLocalSends.Add(pending);
        return pending;
    }

    static void BuildParts(PendingLocalSend pending)
    {
        pending.Parts.Clear();
        if (pending.Text.Length > 0) pending.Parts.Add(new SendPart { Text = pending.Text });
        foreach (var uri in pending.ImageDataUris.Take(ChatImageMaxCount)) pending.Parts.Add(new SendPart { ImageDataUri = uri });
    }

    static List<string> CloneNonEmptyStrings(IEnumerable<string>? values)
        => values?.Where(v => !string.IsNullOrWhiteSpace(v)).Select(v => v.Trim()).ToList() ?? new List<string>();

    /// <summary>Posts every part not yet delivered; mentions travel only with the text.</summary>
    void PostParts(GroupChatClient social, PendingLocalSend pending)
    {
        foreach (var part in pending.Parts.Where(p => !p.Delivered).ToList())
        {
            string[]? images = part.ImageDataUri.Length > 0 ? [part.ImageDataUri] : null;
            part.Handle = pending.Mode == ChatPanelMode.DirectMessage
                ? social.SendDmMessage(pending.GroupId, part.Text, 0, images)
                : social.SendMessage(pending.GroupId, part.Text, part.Text.Length > 0 ? pending.MentionAiCharacterIds : null,
                    part.Text.Length > 0 ? pending.MentionUserIds : null, images);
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

    void HandleSendFinished(ChatSendHandle handle)
    {
        var (pending, part) = FindPart(handle);
        if (pending == null || part == null) return;
        part.Delivered = true;
        // A part that arrives after its send was marked failed leaves the outbox's copy.
        if (!pendingLocalSends.Contains(pending)) KeepUndeliveredInOutbox(pending);
        if (pendingLocalSends.Contains(pending) && pending.RemainingCompletions == 0)
        {
            pendingLocalSends.Remove(pending);
            Outbox.Remove(pending.OutboxId);
            ReportChatMessageSent(pending);
        }
        if (pending.Mode == ChatPanelMode.Group && pendingGroupSuggestionRequest && --pendingGroupSendCompletions <= 0)
        {
            // The streamed reply row is kept: its final message may come on the group stream after the send's
            // own "done", and completes that row instead of adding a second one.
            pendingGroupSuggestionRequest = false;
            RequestScrollToBottomAfterLayout();
            RequestSuggestions();
        }
    }

    void HandleSendFailed(ChatSendHandle handle, string error)
    {
        var (pending, _) = FindPart(handle);
        if (pending == null || !pendingLocalSends.Contains(pending)) return;
        FailPending(pending);
    }

    (PendingLocalSend? pending, SendPart? part) FindPart(ChatSendHandle handle)
    {
        foreach (var p in pendingLocalSends.Concat(failedLocalSends.Select(f => f.Pending!).Where(p => p != null)))
            foreach (var part in p.Parts)
                if (ReferenceEquals(part.Handle, handle)) return (p, part);
        return (null, null);
    }

    void FailPending(PendingLocalSend pending)
    {
        if (!pendingLocalSends.Remove(pending)) return;
        RenderPendingLocalSendFailure(pending);
    }

    /// <summary>Marks the send's rows failed (or draws them), adds the notice row, and keeps it for a retry.</summary>
    public void RenderPendingLocalSendFailure(PendingLocalSend pending) => RenderPendingLocalSendFailure(pending, true);

    void RenderPendingLocalSendFailure(PendingLocalSend pending, bool report)
    {
        if (report) ReportChatMessageFailed(pending, "network");
        KeepUndeliveredInOutbox(pending);
        AppendLocalMessageTimeIfNeeded();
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
        if (failed.MessageItems.Count > 0 || failed.NetworkNoticeView != null) failedLocalSends.Add(failed);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    /// <summary>The outbox keeps a failed send with only what has not arrived, for its retry.</summary>
    void KeepUndeliveredInOutbox(PendingLocalSend pending)
    {
        var undelivered = pending.Parts.Where(p => !p.Delivered).ToList();
        Outbox.MarkFailed(pending.OutboxId, undelivered.Any(p => p.Text.Length > 0) ? pending.Text : "",
            undelivered.Where(p => p.ImageDataUri.Length > 0).Select(p => p.ImageDataUri));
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
        var row = new GameObject("SendFailureNetworkNotice", typeof(RectTransform));
        row.transform.SetParent(messageContent, false);
        var le = row.AddComponent<LayoutElement>();
        le.minHeight = le.preferredHeight = Math.Max(poorNetworkTipsRowHeight, 26f);
        le.flexibleWidth = 1f;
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
            var label = tips.GetComponentInChildren<RichText>(true);
            if (label != null && !string.IsNullOrWhiteSpace(text)) label.text = text;
        }
        else
        {
            var label = UIStyle.Label("Text", row.transform, string.IsNullOrWhiteSpace(text) ? "网络不佳，消息暂时发送失败，请稍后再试" : text,
                18f, new Color(214 / 255f, 140 / 255f, 148 / 255f), new Vector2(600f, 42f));
            label.richText = false;
            var lrt = label.rectTransform;
            lrt.anchorMin = Vector2.Zero;
            lrt.anchorMax = Vector2.One;
            lrt.offsetMin = new Vector2(18f, 0f);
            lrt.offsetMax = new Vector2(-18f, 0f);
        }
        AddOwnView(row);
        return row;
    }

    /// <summary>Posts again only the parts of the failed send that were not delivered.</summary>
    public void RetryFailedLocalSend(FailedLocalSend failedSend)
    {
        if (!failedLocalSends.Contains(failedSend) || failedSend.Pending == null) return;
        var old = failedSend.Pending;
        RemoveFailedLocalSend(failedSend);
        var undelivered = old.Parts.Where(p => !p.Delivered).ToList();
        string text = undelivered.Any(p => p.Text.Length > 0) ? old.Text : "";
        var uris = undelivered.Where(p => p.ImageDataUri.Length > 0).Select(p => p.ImageDataUri).ToList();
        var urls = new List<string>();
        for (int i = 0; i < old.ImageDataUris.Count && i < old.MediaUrls.Count; i++)
            if (uris.Contains(old.ImageDataUris[i])) urls.Add(old.MediaUrls[i]);
        if (text.Length == 0 && uris.Count == 0) return;
        var copy = new PendingLocalSend
        {
            Text = text, MediaUrls = urls, ImageDataUris = uris, Mode = old.Mode, GroupId = old.GroupId,
            MentionAiCharacterIds = old.MentionAiCharacterIds.ToList(), MentionUserIds = old.MentionUserIds.ToList(), OutboxId = old.OutboxId,
        };
        BuildParts(copy);
        var social = client ?? EnsureClient();
        if (social == null)
        {
            RenderPendingLocalSendFailure(copy);
            Debug.LogError(Tag + "Retry failed: GroupChatClient is null.");
            return;
        }
        Outbox.MarkSending(copy.OutboxId, copy.Text, copy.ImageDataUris);
        RenderPendingLocalSendOptimistically(copy);
        pendingLocalSends.Add(copy);
        if (copy.Mode == ChatPanelMode.Group)
        {
            pendingGroupSuggestionRequest = true;
            pendingGroupSendCompletions = copy.Parts.Count;
        }
        PostParts(social, copy);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    public void RemoveFailedLocalSend(FailedLocalSend failedSend)
    {
        failedLocalSends.Remove(failedSend);
        foreach (var row in failedSend.MessageItems)
            if (row != null)
            {
                RemoveOwnView(row.gameObject);
                Destroy(row.gameObject);
            }
        failedSend.MessageItems.Clear();
        if (failedSend.NetworkNoticeView != null)
        {
            RemoveOwnView(failedSend.NetworkNoticeView);
            Destroy(failedSend.NetworkNoticeView);
            failedSend.NetworkNoticeView = null;
        }
    }

    void ClearLocalSends()
    {
        ReleaseOutboxSends();
        pendingLocalSends.Clear();
        failedLocalSends.Clear();
    }

    /// <summary>Sends of a client that is going away cannot finish in this run: the outbox shows them failed next time.</summary>
    void ReleaseOutboxSends()
    {
        if (outbox == null) return;
        foreach (var pending in pendingLocalSends) outbox.Release(pending.OutboxId);
    }

    /// <summary>
    /// Once per open, after the first page (or its failure): the outbox's sends of this conversation that this
    /// run is not sending become failure rows with their retry. A text the page shows as the user's own since the
    /// send was written was delivered after all (the stream was cut after the server kept it) and is dropped.
    /// </summary>
    void ShowWaitingOutboxSends(IReadOnlyList<Chat.ChatMessage>? page)
    {
        if (!outboxRestoreDue) return;
        outboxRestoreDue = false;
        if (mode == ChatPanelMode.CompanionAi || currentGroupId < 1) return;
        foreach (var item in Outbox.Waiting(OutboxOwnerUid(), mode == ChatPanelMode.DirectMessage, currentGroupId))
        {
            if (WasDelivered(item, page))
            {
                Outbox.Remove(item.Id);
                continue;
            }
            var pending = new PendingLocalSend
            {
                Text = item.Text, MediaUrls = item.Images.ToList(), ImageDataUris = item.Images.ToList(), Mode = mode, GroupId = currentGroupId,
                MentionAiCharacterIds = item.MentionAiIds.ToList(), MentionUserIds = item.MentionUserIds.ToList(), OutboxId = item.Id,
            };
            BuildParts(pending);
            RenderPendingLocalSendFailure(pending, false);
        }
    }

    bool WasDelivered(ChatOutbox.Item item, IReadOnlyList<Chat.ChatMessage>? page)
    {
        if (page == null || item.Images.Count > 0 || item.Text.Length == 0) return false;
        if (!DateTime.TryParseExact(item.CreatedAt, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var written)) return false;
        return page.Any(m => m != null && IsMessageFromCurrentUser(m) && string.Equals(GetMessageContent(m).Trim(), item.Text, StringComparison.Ordinal)
                             && TryGetMessageTime(m, out var at) && at >= written.AddMinutes(-1));
    }
}
