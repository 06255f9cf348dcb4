using Home;
using Nubero.Engine.UI;

/// <summary>
/// The home screen's conversation with the current character: sends the typed or spoken text through the
/// stream client, holds the user's message until the stream opens, shows the reply in the speech bubble,
/// writes the exchange into the home history, reports "VIEW_AI_REPLY" once per reply and drops the user's
/// message again when the service rejects it for its content. The bubble and animation side is in the other
/// half of this class.
/// </summary>
public partial class DeruzaAIChatController : MonoBehaviour
{
    const string Tag = "[DeruzaAIChat] ";
    const string ModerationText = "敏感内容，请重新输入";

    /// <summary>
    /// A history entry held back until the stream opens: its kind ("user_text", "deruza_text" or "deruza_emoji"),
    /// the text of a text entry, the tag and address of a sticker.
    /// </summary>
    public sealed class PendingHistory
    {
        public const string UserText = "user_text";
        public const string DeruzaText = "deruza_text";
        public const string DeruzaEmoji = "deruza_emoji";

        public string kind = "";
        public string text = "";
        public string tag = "";
        public string url = "";
    }

    public InputField? inputField;
    public Button? sendButton;
    public AIChatClient? aiChatClient;
    public ChatHistoryManager? chatHistoryManager;

    public bool clearInputAfterSend = true;
    public int maxInputLength = 200;
    public bool enableDebugLog;
    public bool deferHistoryUntilSSE = true;

    bool isSending;
    bool receivedStreamThisRequest;
    bool taskAiReplyReportedForCurrentRequest;
    string lastUserMessage = "";
    double? sendStartedAt;
    readonly List<PendingHistory> _pendingHistory = new(4);
    AIChatClient? subscribedClient;

    public bool IsSending => isSending;
    public string LastUserMessage => lastUserMessage;
    public IReadOnlyList<PendingHistory> PendingHistoryEntries => _pendingHistory;

    protected override void Awake()
    {
        if (aiChatClient == null) aiChatClient = FindObjectOfType<AIChatClient>();
        WireInput();
        Subscribe(aiChatClient);
        if (chatHistoryManager == null) chatHistoryManager = ChatHistoryManager.Instance;
        AwakePresentation();
        accountBinding = CurrentAccount.OnChange(ForgetAccountText);
    }

    IDisposable? accountBinding;
    int requestSession;

    /// <summary>An unsent or unanswered text belongs to the account that typed it: the next account starts empty.</summary>
    void ForgetAccountText()
    {
        if (inputField != null) inputField.text = "";
        lastUserMessage = "";
    }

    protected override void OnDestroy()
    {
        accountBinding?.Dispose();
        accountBinding = null;
        Subscribe(null);
        DestroyPresentation();
    }

    void WireInput()
    {
        if (sendButton != null)
        {
            sendButton.onClick.RemoveAllListeners();
            sendButton.onClick.AddListener(SendTypedMessage);
        }
        if (inputField == null) return;
        inputField.onSubmit.RemoveAllListeners();
        inputField.onSubmit.AddListener(OnInputSubmit);
        inputField.onValueChanged.RemoveListener(OnInputValueChanged);
        inputField.onValueChanged.AddListener(OnInputValueChanged);
        inputField.onSelect.RemoveListener(OnInputSelected);
        inputField.onSelect.AddListener(OnInputSelected);
        if (maxInputLength > 0) inputField.characterLimit = maxInputLength;
    }

    void Subscribe(AIChatClient? client)
    {
        if (subscribedClient != null)
        {
            subscribedClient.OnChatSuccess -= HandleChatSuccess;
            subscribedClient.OnStreamChunk -= HandleStreamChunk;
            subscribedClient.OnStreamComplete -= HandleStreamComplete;
            subscribedClient.OnError -= HandleError;
            subscribedClient.OnSSEOpened -= HandleSSEOpened;
            subscribedClient.OnStreamEndedWithoutReply -= HandleStreamEndedWithoutReply;
        }
        subscribedClient = client;
        if (client == null) return;
        client.OnChatSuccess += HandleChatSuccess;
        client.OnStreamChunk += HandleStreamChunk;
        client.OnStreamComplete += HandleStreamComplete;
        client.OnError += HandleError;
        client.OnSSEOpened += HandleSSEOpened;
        client.OnStreamEndedWithoutReply += HandleStreamEndedWithoutReply;
    }

    // ---- Sending ----

    void OnInputSubmit(string _)
    {
        // A submit raised by leaving the field is no send.
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.KeypadEnter)) return;
        SendTypedMessage();
    }

    /// <summary>Sends the input field's trimmed text (send button, Enter).</summary>
    public void SendTypedMessage()
    {
        if (isSending || inputField == null || string.IsNullOrEmpty(inputField.text)) return;
        string text = inputField.text.Trim();
        lastUserMessage = text;
        if (text.Length == 0) return;
        BeginRequest(text);
        if (!Dispatch(text, 0)) RecoverRefusedSend(text, restoreInput: true);
    }

    /// <summary>Sends a spoken text, untrimmed, for the character (ids below 1 send without one).</summary>
    public void SendMessageToCharacter(string? message, long characterId)
    {
        if (isSending)
        {
            Debug.LogWarning(Tag + "正在发送，请稍后");
            return;
        }
        if (string.IsNullOrEmpty(message))
        {
            Debug.LogWarning(Tag + "消息为空");
            return;
        }
        Debug.Log(Tag + "发送消息: " + message);
        lastUserMessage = message;
        BeginRequest(message);
        if (!Dispatch(message, characterId)) RecoverRefusedSend(message, restoreInput: false);
    }

    public void SendFixedResponse(string? message) => SendMessageToCharacter(message, 0);

    void BeginRequest(string text)
    {
        sendStartedAt = Time.realtimeSinceStartup;
        requestSession = UserSessionStorage.GetSessionVersion();
        if (chatHistoryManager != null)
        {
            if (deferHistoryUntilSSE) _pendingHistory.Add(new PendingHistory { kind = PendingHistory.UserText, text = text });
            else chatHistoryManager.AddUserMessage(text);
        }
        if (clearInputAfterSend && inputField != null) inputField.text = "";
        bool bubbleWasActive = speechBubble != null && speechBubble.activeSelf;
        HideBubbleImmediately(false);
        if (bubbleWasActive) TriggerDeruzaTalkAnimation(false);
        ShowLoadingSpinner();
        isSending = true;
        receivedStreamThisRequest = false;
        taskAiReplyReportedForCurrentRequest = false;
        ResetTypingState();
    }

    bool Dispatch(string text, long characterId)
    {
        if (aiChatClient == null) return false;
        return characterId >= 1 ? aiChatClient.SendChatMessage(text, characterId) : aiChatClient.SendChatMessage(text);
    }

    /// <summary>
    /// The stream client refused the send (busy, or no client): nothing went out, so the waiting state ends,
    /// the held message is dropped and a typed text goes back into the empty input field.
    /// </summary>
    void RecoverRefusedSend(string text, bool restoreInput)
    {
        isSending = false;
        HideLoadingSpinner();
        TriggerDeruzaTalkAnimation(false);
        int held = _pendingHistory.FindLastIndex(p => p.kind == PendingHistory.UserText && p.text == text);
        if (held >= 0) _pendingHistory.RemoveAt(held);
        else if (!deferHistoryUntilSSE) chatHistoryManager?.RemoveLatestUserMessage(text);
        if (restoreInput) GiveTextBack(text);
    }

    /// <summary>Puts a text that was not answered back into the field, unless the user has typed something new.</summary>
    void GiveTextBack(string text)
    {
        if (requestSession != UserSessionStorage.GetSessionVersion()) return;
        if (inputField != null && string.IsNullOrEmpty(inputField.text)) inputField.text = text;
    }

    /// <summary>
    /// Whatever ended the request without a whole reply (an error, a cut, an idle stream, an end without the end
    /// marker) frees the controller for the next send and stops the talking; nothing is shown. A reply that broke
    /// off is not presented as a whole one: what arrived stays readable and the bubble fades as after a finished reply.
    /// </summary>
    void EndUnansweredRequest()
    {
        bool wasSending = isSending;
        isSending = false;
        HideLoadingSpinner();
        TriggerDeruzaTalkAnimation(false);
        if (!wasSending) return;
        if (receivedStreamThisRequest) EndCutReply();
    }

    /// <summary>Forgets the current request, as a new send would (for driving replies without a send).</summary>
    internal void ResetRequestState()
    {
        isSending = false;
        receivedStreamThisRequest = false;
        taskAiReplyReportedForCurrentRequest = false;
        sendStartedAt = null;
    }

    // ---- Stream events ----

    internal void HandleSSEOpened()
    {
        if (sendStartedAt is double started)
        {
            Debug.Log(Tag + string.Format("SSE open in {0:F0} ms since Send", (Time.realtimeSinceStartup - started) * 1000.0));
            sendStartedAt = null;
        }
        FlushPendingHistory();
    }

    void FlushPendingHistory()
    {
        if (deferHistoryUntilSSE && chatHistoryManager != null)
        {
            foreach (var p in _pendingHistory)
            {
                switch (p.kind)
                {
                    case PendingHistory.UserText: chatHistoryManager.AddUserMessage(p.text); break;
                    case PendingHistory.DeruzaText: chatHistoryManager.AddDeruzaTextMessage(p.text); break;
                    case PendingHistory.DeruzaEmoji: chatHistoryManager.AddMessage(chatHistoryManager.deruzaDisplayName, p.tag, ChatMessageType.Emoji, false, p.url); break;
                }
            }
        }
        _pendingHistory.Clear();
    }

    internal void HandleStreamChunk(string delta)
    {
        if (enableDebugLog) Debug.Log(Tag + "接收流式片段: " + delta);
        bool first = !receivedStreamThisRequest;
        receivedStreamThisRequest = true;
        DisplayDelta(delta ?? "", first);
    }

    internal void HandleStreamComplete(string text)
    {
        isSending = false;
        Debug.Log(Tag + string.Format("流式完成，长度: {0}", text?.Length ?? 0));
        receivedStreamThisRequest = true;
        _streamFinished = true;
        HideLoadingSpinner();
        if (chatHistoryManager != null && !string.IsNullOrEmpty(text))
        {
            var shown = ReplyContent.Read(text);
            if (shown.IsSticker)
            {
                ShowEmojiBubble(shown.Url, shown.Tag);
                chatHistoryManager.AddMessage(chatHistoryManager.deruzaDisplayName, shown.HistoryTag, ChatMessageType.Emoji, false, shown.Url);
            }
            else chatHistoryManager.AddDeruzaTextMessage(text);
        }
        if (!string.IsNullOrWhiteSpace(text)) ReportAiReply();
    }

    /// <summary>A whole reply that is a sticker is shown, reported and kept; false for a text, which the caller shows.</summary>
    bool ShowStickerReply(ReplyContent shown)
    {
        if (!shown.IsSticker) return false;
        ShowEmojiBubble(shown.Url, shown.Tag);
        ReportAiReply();
        RecordEmoji(shown.HistoryTag, shown.Url, held: false);
        return true;
    }

    internal void HandleChatSuccess(ChatResponse? reply)
    {
        isSending = false;
        if (reply == null)
        {
            ShowErrorBubble("没有收到回复");
            HideLoadingSpinner();
            return;
        }
        switch (reply.type)
        {
            case "emoji":
            {
                HideLoadingSpinner();
                ShowEmojiBubble(reply.sticker_url, reply.tag);
                if (!string.IsNullOrWhiteSpace(reply.sticker_url)) ReportAiReply();
                RecordEmoji(reply.tag ?? "表情", reply.sticker_url ?? "", held: deferHistoryUntilSSE);
                break;
            }
            case "text":
            {
                HideLoadingSpinner();
                // The repeat of a streamed reply that the completion already handled.
                if (receivedStreamThisRequest) return;
                string content = reply.content ?? "";
                if (ShowStickerReply(ReplyContent.Read(content))) return;
                ShowTextBubble(content);
                if (!string.IsNullOrWhiteSpace(content)) ReportAiReply();
                if (chatHistoryManager == null) return;
                if (deferHistoryUntilSSE) _pendingHistory.Add(new PendingHistory { kind = PendingHistory.DeruzaText, text = content });
                else chatHistoryManager.AddDeruzaTextMessage(content);
                break;
            }
            case "text_stream":
                HideLoadingSpinner();
                ShowStreamingBubble();
                break;
            default:
                ShowErrorBubble("收到未知类型回复");
                HideLoadingSpinner();
                break;
        }
    }

    void RecordEmoji(string tag, string url, bool held)
    {
        if (chatHistoryManager == null) return;
        if (held) _pendingHistory.Add(new PendingHistory { kind = PendingHistory.DeruzaEmoji, tag = tag, url = url });
        else chatHistoryManager.AddMessage(chatHistoryManager.deruzaDisplayName, tag, ChatMessageType.Emoji, false, url);
    }

    internal void HandleError(string? error)
    {
        TriggerDeruzaTalkAnimation(false);
        string text = error ?? "";
        if (IsModerationRejection(text))
        {
            // The service refused the content: silent, as the held message is simply dropped.
            isSending = false;
            HideLoadingSpinner();
            _pendingHistory.RemoveAll(p => p.kind == PendingHistory.UserText);
            chatHistoryManager?.RemoveLatestUserMessage(lastUserMessage);
            return;
        }
        Debug.LogError(Tag + "AI错误: " + text);
        FlushPendingHistory();
        EndUnansweredRequest();
    }

    /// <summary>The stream ended without a whole reply and without an error: the same recovery as an error.</summary>
    internal void HandleStreamEndedWithoutReply()
    {
        if (!isSending) return;
        EndUnansweredRequest();
    }

    static bool IsModerationRejection(string? error) =>
        error != null && (error.Contains("1100", StringComparison.Ordinal) || error.Trim() == ModerationText);

    void ReportAiReply()
    {
        if (taskAiReplyReportedForCurrentRequest) return;
        taskAiReplyReportedForCurrentRequest = true;
        TaskEventReporter.Report(TaskEventCodes.VIEW_AI_REPLY);
    }

    // ---- Voice and fixed replies ----

    /// <summary>Shows the finished reply of the voice chat upload and records it.</summary>
    public void ShowAsrResponse(ChatResponse? reply)
    {
        taskAiReplyReportedForCurrentRequest = false;
        HideLoadingSpinner();
        if (reply == null)
        {
            ShowErrorBubble("ASR 返回为空");
            return;
        }
        string content = reply.content ?? "";
        if (chatHistoryManager != null && !string.IsNullOrWhiteSpace(content)) chatHistoryManager.AddDeruzaTextMessage(content);
        if (reply.type == "emoji")
        {
            var sticker = ReplyContent.Read(content, reply.sticker_url, reply.tag);
            if (sticker.IsSticker)
            {
                ShowEmojiBubble(sticker.Url, sticker.Tag);
                ReportAiReply();
                // The tag of a whole sticker reply is kept as given; a sticker read from the text has "表情" for none.
                string recordTag = string.IsNullOrEmpty(reply.sticker_url) ? sticker.HistoryTag : reply.tag ?? "表情";
                RecordEmoji(recordTag, sticker.Url, held: false);
            }
            else if (content.Length > 0)
            {
                ShowTextBubble(content);
                ReportAiReply();
            }
            else ShowErrorBubble("ASR 表情数据缺少URL");
            return;
        }
        if (content.Length == 0)
        {
            ShowErrorBubble("ASR 文本为空");
            return;
        }
        if (ShowStickerReply(ReplyContent.Read(content))) return;
        ShowTextBubble(content);
        ReportAiReply();
    }

    public void ShowFixedText(string? text)
    {
        taskAiReplyReportedForCurrentRequest = false;
        ShowTextBubble(text);
        if (!string.IsNullOrWhiteSpace(text)) ReportAiReply();
    }
}
