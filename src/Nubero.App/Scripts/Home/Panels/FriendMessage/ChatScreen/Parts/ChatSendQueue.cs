using System.Globalization;
using PendingLocalSend = FriendGroupChatPanel.PendingLocalSend;
using FailedLocalSend = FriendGroupChatPanel.FailedLocalSend;
using SendPart = FriendGroupChatPanel.SendPart;

/// <summary>
/// The chat screen's sends of group and direct chats: the pending sends (posted, not all parts delivered), the
/// failed ones waiting for a retry, the handles that tie the social client's answers to the send that caused
/// them, and the outbox on disk. Delivery is decided by the send itself: a part is delivered when its own
/// message came back for its handle; a kept item cut off before any echo counts as delivered only when the
/// server holds more of the user's own copies of its text, newer than the item, than other items of the same
/// text already took. Rows are the screen's: this class holds no view and a test builds it alone.
/// </summary>
public sealed class ChatSendQueue
{
    public const float DuplicateSubmitWindowSeconds = 0.25f;
    public const int ChatImageMaxCount = 9;

    readonly List<PendingLocalSend> pending = new();
    readonly List<FailedLocalSend> failed = new();
    ChatOutbox? outbox;
    string lastSubmittedText = "";
    float lastSendRealtime = float.NegativeInfinity;

    public IReadOnlyList<PendingLocalSend> Pending => pending;
    public IReadOnlyList<FailedLocalSend> Failed => failed;

    /// <summary>Set by each group or direct open: the first page (or its failure) then shows the outbox's waiting sends.</summary>
    public bool RestoreDue { get; set; }

    /// <summary>The sends kept on disk; the data folder's file unless a test gave its own.</summary>
    public ChatOutbox Outbox
    {
        get => outbox ??= new ChatOutbox(ChatOutbox.DefaultPath);
        set => outbox = value;
    }

    /// <summary>The owner of new items: the signed-in user's uid.</summary>
    public static long OwnerUid => CurrentAccount.uid;

    // ---- submitting ----

    /// <summary>The same text again within <see cref="DuplicateSubmitWindowSeconds"/> of real time (sends with photos never are).</summary>
    public bool IsDuplicateSubmit(string message, bool hasImages, float now)
        => !hasImages && lastSubmittedText.Length > 0 && string.Equals(lastSubmittedText, message, StringComparison.Ordinal)
           && now - lastSendRealtime <= DuplicateSubmitWindowSeconds;

    public void NoteSubmitted(string message, float now)
    {
        lastSubmittedText = message;
        lastSendRealtime = now;
    }

    /// <summary>
    /// A new send, on disk before anything is posted, and queued; null when it has neither text nor a local picture address.
    /// <paramref name="newestShownId"/> is the newest message id the chat shows, so a server copy can be told newer.
    /// </summary>
    public PendingLocalSend? Queue(string? text, IEnumerable<string>? localMediaUrls, IEnumerable<string>? imageDataUris,
        ChatPanelMode sendMode, long groupId, IEnumerable<long>? mentionAiIds, IEnumerable<long>? mentionUserIds, long newestShownId)
    {
        var send = new PendingLocalSend
        {
            Text = (text ?? "").Trim(),
            MediaUrls = CloneNonEmptyStrings(localMediaUrls),
            ImageDataUris = CloneNonEmptyStrings(imageDataUris),
            Mode = sendMode,
            GroupId = groupId,
            MentionAiCharacterIds = ClonePositiveLongs(mentionAiIds),
            MentionUserIds = ClonePositiveLongs(mentionUserIds),
        };
        BuildParts(send);
        if (send.Text.Length == 0 && send.MediaUrls.Count == 0) return null;
        var item = Outbox.Add(OwnerUid, sendMode == ChatPanelMode.DirectMessage, groupId, send.Text, send.ImageDataUris,
            send.MentionAiCharacterIds, send.MentionUserIds, newestShownId);
        send.OutboxId = item?.Id ?? "";
        send.NotSaved = item == null || !Outbox.LastWriteSaved;
        pending.Add(send);
        return send;
    }

    public static void BuildParts(PendingLocalSend send)
    {
        send.Parts.Clear();
        if (send.Text.Length > 0) send.Parts.Add(new SendPart { Text = send.Text });
        foreach (var uri in send.ImageDataUris.Take(ChatImageMaxCount)) send.Parts.Add(new SendPart { ImageDataUri = uri });
    }

    public static List<string> CloneNonEmptyStrings(IEnumerable<string>? values)
        => values?.Where(v => !string.IsNullOrWhiteSpace(v)).Select(v => v.Trim()).ToList() ?? new List<string>();

    /// <summary>The ids above 0, in order.</summary>
    public static List<long> ClonePositiveLongs(IEnumerable<long>? values) => values?.Where(i => i > 0).ToList() ?? new List<long>();

    // ---- answers of the social client ----

    /// <summary>The send and part of a handle, among pending and failed sends.</summary>
    public (PendingLocalSend? send, SendPart? part) FindPart(ChatSendHandle? handle)
    {
        if (handle == null) return (null, null);
        foreach (var p in pending.Concat(failed.Select(f => f.Pending!).Where(p => p != null)))
            foreach (var part in p.Parts)
                if (ReferenceEquals(part.Handle, handle)) return (p, part);
        return (null, null);
    }

    public bool IsPending(PendingLocalSend send) => pending.Contains(send);

    /// <summary>The part's own message came back: delivered, and it leaves the outbox's copy at once.</summary>
    public void Echoed(ChatSendHandle handle, long messageId)
    {
        var (send, part) = FindPart(handle);
        if (send == null || part == null || part.Delivered) return;
        part.Delivered = true;
        part.EchoedMessageId = messageId;
        Outbox.MarkEchoed(send.OutboxId, part.Text, part.ImageDataUri, messageId);
    }

    /// <summary>
    /// A part's request finished. The send when this completed all of it (it leaves the queue and the outbox),
    /// else null. A part of a send already failed only leaves the outbox's copy.
    /// </summary>
    public PendingLocalSend? Finished(ChatSendHandle handle)
    {
        var (send, part) = FindPart(handle);
        if (send == null || part == null) return null;
        part.Delivered = true;
        if (!pending.Contains(send))
        {
            KeepUndelivered(send);
            return null;
        }
        if (send.RemainingCompletions > 0) return null;
        Complete(send);
        return send;
    }

    /// <summary>Every part delivered: the send leaves the queue and the outbox.</summary>
    public void Complete(PendingLocalSend send)
    {
        pending.Remove(send);
        Outbox.Remove(send.OutboxId);
    }

    /// <summary>Takes a pending send out of the queue for its failure rows; false when it was not queued.</summary>
    public bool TakeFailed(PendingLocalSend send) => pending.Remove(send);

    /// <summary>The outbox keeps a failed send with only what has not arrived; false when that could not be written.</summary>
    public bool KeepUndelivered(PendingLocalSend send)
    {
        var undelivered = send.Parts.Where(p => !p.Delivered).ToList();
        bool saved = send.OutboxId.Length > 0 && Outbox.MarkFailed(send.OutboxId, undelivered.Any(p => p.Text.Length > 0) ? send.Text : "",
            undelivered.Where(p => p.ImageDataUri.Length > 0).Select(p => p.ImageDataUri));
        send.NotSaved = !saved;
        return saved;
    }

    public void AddFailed(FailedLocalSend f) => failed.Add(f);

    public bool RemoveFailed(FailedLocalSend f) => failed.Remove(f);

    public bool IsFailed(FailedLocalSend f) => failed.Contains(f);

    /// <summary>What a retry posts again: the parts of the failed send not delivered; null when none are left.</summary>
    public static PendingLocalSend? RetryCopy(PendingLocalSend old)
    {
        var undelivered = old.Parts.Where(p => !p.Delivered).ToList();
        string text = undelivered.Any(p => p.Text.Length > 0) ? old.Text : "";
        var uris = undelivered.Where(p => p.ImageDataUri.Length > 0).Select(p => p.ImageDataUri).ToList();
        var urls = new List<string>();
        for (int i = 0; i < old.ImageDataUris.Count && i < old.MediaUrls.Count; i++)
            if (uris.Contains(old.ImageDataUris[i])) urls.Add(old.MediaUrls[i]);
        if (text.Length == 0 && uris.Count == 0) return null;
        var copy = new PendingLocalSend
        {
            Text = text, MediaUrls = urls, ImageDataUris = uris, Mode = old.Mode, GroupId = old.GroupId,
            MentionAiCharacterIds = old.MentionAiCharacterIds.ToList(), MentionUserIds = old.MentionUserIds.ToList(), OutboxId = old.OutboxId,
        };
        BuildParts(copy);
        return copy;
    }

    /// <summary>Queues a retry copy again, in flight in the outbox.</summary>
    public void Requeue(PendingLocalSend copy)
    {
        copy.NotSaved = !Outbox.MarkSending(copy.OutboxId, copy.Text, copy.ImageDataUris);
        pending.Add(copy);
    }

    // ---- restoring after a restart ----

    /// <summary>
    /// Once per open, after the first page (or its failure, <paramref name="page"/> null): the outbox's sends of this
    /// conversation that this run is not sending, as failed sends to show; those the page shows delivered leave the outbox.
    /// </summary>
    public List<PendingLocalSend> TakeWaiting(ChatPanelMode mode, long conversationId, IReadOnlyList<Chat.ChatMessage>? page, Func<Chat.ChatMessage, bool> isMine)
    {
        var shown = new List<PendingLocalSend>();
        if (!RestoreDue) return shown;
        RestoreDue = false;
        if (mode == ChatPanelMode.CompanionAi || conversationId < 1) return shown;
        var waiting = Outbox.Waiting(OwnerUid, mode == ChatPanelMode.DirectMessage, conversationId);
        var delivered = DeliveredOnServer(waiting, page, isMine);
        for (int i = 0; i < waiting.Count; i++)
        {
            var item = waiting[i];
            if (delivered[i])
            {
                Outbox.Remove(item.Id);
                continue;
            }
            var send = new PendingLocalSend
            {
                Text = item.Text, MediaUrls = item.Images.ToList(), ImageDataUris = item.Images.ToList(), Mode = mode, GroupId = conversationId,
                MentionAiCharacterIds = item.MentionAiIds.ToList(), MentionUserIds = item.MentionUserIds.ToList(), OutboxId = item.Id,
                SentAt = DateTime.TryParseExact(item.CreatedAt, ChatOutbox.CreatedAtFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? at : null,
            };
            BuildParts(send);
            shown.Add(send);
        }
        return shown;
    }

    /// <summary>
    /// Which kept items (oldest first) the server holds: one with nothing left was delivered part by part; a text-only
    /// item without an echo counts when the page holds more of the user's own copies of its text, newer than it, than
    /// earlier items of the same text took. Another member's message never counts; photos are never matched by text.
    /// </summary>
    public static List<bool> DeliveredOnServer(IReadOnlyList<ChatOutbox.Item> items, IReadOnlyList<Chat.ChatMessage>? page, Func<Chat.ChatMessage, bool> isMine)
    {
        var result = new List<bool>(items.Count);
        var taken = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            bool delivered = item.IsEmpty;
            if (!delivered && page != null && item.Images.Count == 0 && item.Text.Length > 0)
            {
                int copies = page.Count(m => m != null && isMine(m)
                    && string.Equals(FriendGroupChatPanel.GetMessageContent(m).Trim(), item.Text, StringComparison.Ordinal) && IsNewerThan(m, item));
                taken.TryGetValue(item.Text, out int used);
                if (copies > used)
                {
                    delivered = true;
                    taken[item.Text] = used + 1;
                }
            }
            result.Add(delivered);
        }
        return result;
    }

    /// <summary>Newer than the item: by id when the item knows the newest id shown at its writing, else by time.</summary>
    static bool IsNewerThan(Chat.ChatMessage m, ChatOutbox.Item item)
    {
        if (item.AfterMessageId > 0) return FriendGroupChatPanel.GetMessageId(m) > item.AfterMessageId;
        if (!DateTime.TryParseExact(item.CreatedAt, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var written)) return false;
        return FriendGroupChatPanel.TryGetMessageTime(m, out var at) && at >= written.AddMinutes(-1);
    }

    // ---- reset ----

    /// <summary>Sends of a client that is going away cannot finish in this run: the outbox shows them failed next time.</summary>
    public void ReleaseInFlight()
    {
        if (outbox == null) return;
        foreach (var p in pending) outbox.Release(p.OutboxId);
    }

    /// <summary>The one reset of an open: the queues empty (their rows go with the list); the outbox stays.</summary>
    public void Reset()
    {
        ReleaseInFlight();
        pending.Clear();
        failed.Clear();
    }

    /// <summary>Another account: also reads the outbox anew, so nothing of the previous account stays in memory.</summary>
    public void ResetForAccount()
    {
        Reset();
        if (outbox != null && outbox.FilePath == ChatOutbox.DefaultPath) outbox = null;
        RestoreDue = false;
    }
}
