/*
 * Sends a chat message as one GET and gathers the reply in messageBuffer until an end marker hands
 * over the whole text. SendMessage and the Reconnect coroutine both go through Send, which
 * remembers message and user id so that a retry can repeat them. The source's callbacks drive the
 * rest: HandleOpen and HandleClosed flip isConnected, HandleMessage fills the buffer, and an error
 * or a close leads to TryReconnect. Once the end marker has set isCompleted, no further retry is
 * scheduled until the next Send clears it.
 */
using System.Globalization;
using System.Collections;
using System.Text;

/// <summary>
/// The older chat stream: a GET with the message in the query string, answered by chat-completion delta
/// chunks. Reconnects a limited number of times in a row, with exponential back-off and jitter, re-sending
/// the last message; a connection that opens resets the count.
/// </summary>
public class ChatGPTSSEClient : MonoBehaviour
{
    const string Tag = "[ChatGPT SSE] ";

    public string apiBaseUrl = "https://chat.example.invalid";
    public string streamEndpoint = "/api/chat/stream";
    public string apiToken = "";
    public int timeoutSeconds = 60;
    public bool enableDebugLog;
    public bool enableAutoReconnect = true;
    public int maxReconnectAttempts = 2;
    public float reconnectBaseDelay = 0.25f;
    public float reconnectMaxDelay = 2.5f;

    EventSource? eventSource;
    readonly StringBuilder messageBuffer = new();
    /// <summary>
    /// True from the opened callback until a close or Disconnect; it is still false while a request
    /// is connecting.
    /// </summary>
    bool isConnected;
    bool isCompleted;
    /// <summary>Reconnects made in a row without an opened connection.</summary>
    internal int reconnectCount;
    string? lastMessage;
    string? lastUserId;
    Coroutine? reconnectTask;
    /// <summary>
    /// Id of the latest event that carried one, sent as Last-Event-ID by the next Send.
    /// </summary>
    string? lastEventId;

    public event Action<string>? OnMessageChunk;
    public event Action<string>? OnMessageComplete;
    public event Action<string>? OnError;
    public event Action? OnConnectionOpen;
    public event Action? OnConnectionClose;

    public bool IsConnected() => isConnected;

    public string GetCurrentMessage() => messageBuffer.ToString();

    protected override void Start()
    {
        // Warming up connections only saves time later, so a failure here is swallowed and Send
        // still works without it.
        try
        {
            if (!string.IsNullOrEmpty(apiBaseUrl)) SSEConnectionPool.Register(apiBaseUrl);
            HTTPManager.PrewarmAllNow();
        }
        catch (Exception) { }
    }

    public void SendMessage(string? message, string? userId = null) => Send(message, userId, fromCaller: true);

    void Send(string? message, string? userId, bool fromCaller)
    {
        if (isConnected)
        {
            Debug.LogWarning(Tag + "已有连接正在进行，请先断开");
            return;
        }
        if (string.IsNullOrEmpty(message))
        {
            Debug.LogWarning(Tag + "消息为空，无法发送");
            return;
        }
        if (string.IsNullOrEmpty(userId)) userId = DefaultUserId();
        // The invariant culture keeps the stamp's digits and calendar independent of the device's
        // language.
        var stamp = DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // Escaping keeps the user's text inside its own parameter: "a&b" goes out as "a%26b"
        // instead of starting a new one.
        var url = apiBaseUrl + streamEndpoint + "?message=" + Uri.EscapeDataString(message) + "&userId=" + Uri.EscapeDataString(userId)
                  + "&timestamp=" + Uri.EscapeDataString(stamp);
        isCompleted = false;
        lastMessage = message;
        lastUserId = userId;
        // Only a caller's message gets a fresh allowance; if a retry reset the count too, the
        // limit would never be reached.
        if (fromCaller) reconnectCount = 0;
        SSEConnectionPool.Prewarm(apiBaseUrl);

        var source = BackendCall.Stream(url, "GET");
        // Reconnects are this client's own: the source's own re-send would stream the reply a second time into
        // what the buffer already holds.
        source.autoReconnect = false;
        GameAnalyticsRequestContext.ApplyTo(source);
        string token = BackendCall.StoredTokenOr(apiToken);
        if (token.Length > 0) BackendCall.AuthorizeBearer(source, token);
        source.timeout = timeoutSeconds;
        source.Subscribe(HandleOpen, HandleMessage, HandleError, HandleClosed);
        // Each attempt starts empty, otherwise a retry's reply would be appended to the partial
        // text of the one before.
        messageBuffer.Clear();
        if (!string.IsNullOrEmpty(lastEventId)) source.SetRequestHeader("Last-Event-ID", lastEventId);
        eventSource = source;
        if (enableDebugLog) Debug.Log(Tag + "连接中，消息长度: " + message.Length);
        source.Open();
    }

    /// <summary>
    /// Returns the stored id, or derives one from the device identifier and stores it, so later
    /// calls give the same user.
    /// </summary>
    internal static string DefaultUserId()
    {
        var stored = PlayerPrefs.GetString("UserId", "");
        if (!string.IsNullOrEmpty(stored)) return stored;
        var id = "kestrel_" + SystemInfo.deviceUniqueIdentifier;
        PlayerPrefs.SetString("UserId", id);
        return id;
    }

    void HandleOpen(EventSource source, EventSourceResponse response)
    {
        isConnected = true;
        reconnectCount = 0;
        OnConnectionOpen?.Invoke();
    }

    void HandleMessage(EventSource source, EventSourceMessage message)
    {
        if (string.IsNullOrEmpty(message.data)) return;
        if (!string.IsNullOrEmpty(message.id)) lastEventId = message.id;
        var data = message.data.Trim();
        if (data is "[DONE]" or "DONE")
        {
            var whole = messageBuffer.ToString();
            OnMessageComplete?.Invoke(whole);
            // Must be set before Disconnect, because a close notice leads to TryReconnect and
            // would otherwise ask for the finished reply again.
            isCompleted = true;
            Disconnect();
            return;
        }
        AppendChunk(data);
    }

    /// <summary>
    /// Takes the text from the first choice's delta. A chunk whose content is empty is dropped,
    /// while data that isn't JSON, or has no choices, is passed on whole as plain text.
    /// </summary>
    void AppendChunk(string data)
    {
        string? piece;
        if (FieldJson.TryFromJson<ChatChunkResponse>(data, out var chunk, out var error))
        {
            if (chunk?.choices is { Count: > 0 } choices)
            {
                var content = choices[0]?.delta?.content;
                if (string.IsNullOrEmpty(content)) return;
                piece = content;
            }
            else
            {
                Debug.LogWarning(Tag + "非标准 ChatGPT 格式，尝试作为纯文本处理: " + data);
                piece = data;
            }
        }
        else
        {
            Debug.LogWarning(Tag + "JSON 解析失败: " + error);
            piece = data;
        }
        messageBuffer.Append(piece);
        OnMessageChunk?.Invoke(piece);
    }

    void HandleError(EventSource source, EventSourceError error)
    {
        var text = string.IsNullOrEmpty(error.error) ? "SSE 连接错误" : error.error;
        Debug.LogError(Tag + text);
        OnError?.Invoke(text);
        TryReconnect();
    }

    void HandleClosed(EventSource source)
    {
        isConnected = false;
        OnConnectionClose?.Invoke();
        TryReconnect();
    }

    void TryReconnect()
    {
        // With a maximum of 2, counts 0 and 1 may retry and 2 stops; a negative maximum acts as 0.
        // The reconnectTask check lets an error followed by a close schedule one retry, not two.
        if (!enableAutoReconnect || isCompleted || reconnectCount >= Math.Max(0, maxReconnectAttempts) || reconnectTask != null) return;
        reconnectTask = StartCoroutine(Reconnect());
    }

    /// <summary>The wait before reconnect number n+1 (n made before), before jitter.</summary>
    internal float BackoffDelay(int n)
    {
        // Clamping keeps odd settings usable: a base of 0 becomes 0.05. With the defaults, n of 0
        // to 3 gives 0.25, 0.5, 1 and 2 seconds, and n = 4 gives 4, cut to 2.5.
        float baseDelay = Math.Clamp(reconnectBaseDelay, 0.05f, 2f);
        float maxDelay = Math.Clamp(reconnectMaxDelay, 0.5f, 10f);
        return Math.Min(maxDelay, baseDelay * MathF.Pow(2f, n));
    }

    IEnumerator Reconnect()
    {
        int n = reconnectCount;
        reconnectCount++;
        // The factor runs from 0.8 to 1.2, so 0.25 becomes 0.2 to 0.3 seconds. It applies after
        // the cap, so a 2.5 second wait can stretch to about 3.
        float delay = BackoffDelay(n) * (0.8f + (float)System.Random.Shared.NextDouble() * 0.4f);
        Debug.Log(Tag + string.Format("SSE重连，第 {0} 次，延迟 {1:F2}s", reconnectCount, delay));
        yield return new WaitForSecondsRealtime(delay);
        // Cleared before Send, so that a failure of this attempt can schedule the next one.
        reconnectTask = null;
        if (lastMessage != null) Send(lastMessage, lastUserId, fromCaller: false);
    }

    public void Disconnect()
    {
        CloseSource();
        isConnected = false;
    }

    void CloseSource()
    {
        // The field is emptied before Close, so a nested call made while closing finds nothing
        // left to close.
        var source = eventSource;
        eventSource = null;
        if (source == null) return;
        try { source.Close(); } catch (Exception) { }
    }

    protected override void OnDestroy() => Disconnect();
}
