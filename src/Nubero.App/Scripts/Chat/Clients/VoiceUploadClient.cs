/*
 * Runs a recording upload as a coroutine: build the request, announce it, wait for the reply,
 * check it, then parse the body and call either the success or the error callback. Both upload
 * paths share BuildRequest, Announce and TryTakeBody, and differ in the endpoint and the parser,
 * ParseTextReply or ParseChatReply. Each parser tries a JSON envelope first and turns to
 * event-stream text after that, which SplitEvents cuts up for the Collect methods. The parsers are
 * static and keep no state. The public fields are read while the coroutine runs, so
 * textFieldCandidates and enableDebugLog still count if changed during the wait.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Posts one WAV recording to a speech-recognition endpoint and hands back the recognised text or, for the
/// voice-chat endpoint, the companion's finished reply. Reads a JSON envelope or an event-stream body.
/// Owners put the transcription path into <see cref="textEndpoint"/>; a client shared by owners keeps the last one set.
/// </summary>
public class VoiceUploadClient : MonoBehaviour
{
    const string Tag = "[VoiceUpload] ";
    public const string TranscribeEndpoint = "/api/asr/transcribe";
    internal const string TextEndpoint = "/api/asr/text";
    internal const string ShortEndpoint = "/api/asr/short";

    /// <summary>Used only when the app's base URL is empty.</summary>
    public string apiBaseUrl = "http://127.0.0.1:8080";
    public string shortEndpoint = ShortEndpoint;
    public string textEndpoint = TextEndpoint;
    /// <summary>
    /// Handed to BackendCall.StoredTokenOr for each request; when that yields an empty string, the
    /// request goes out without a bearer token.
    /// </summary>
    public string apiToken = "";
    /// <summary>
    /// When false, the WAV bytes are the whole request body and the three multipart settings below
    /// are ignored.
    /// </summary>
    public bool useMultipart = true;
    public string multipartFieldName = "file";
    public string multipartFileName = "voice.wav";
    public string multipartContentType = "audio/wav";
    /// <summary>
    /// BuildRequest raises anything lower to 5, so 0 means five seconds here, not an unlimited
    /// wait.
    /// </summary>
    public int timeoutSeconds = 30;
    public bool enableDebugLog = true;
    /// <summary>
    /// Order is priority: the first key holding a non-empty string wins, at the top level of the
    /// JSON before inside its "data" object.
    /// </summary>
    public List<string> textFieldCandidates = new() { "text", "transcript", "result", "message" };

    static readonly JsonSerializerOptions ReadOptions = JsonOptions.Attributed;

    /// <summary>Recognised text from <see cref="textEndpoint"/>.</summary>
    public IEnumerator UploadWavCoroutine(byte[]? wav, Action<string>? onSuccess, Action<string>? onError)
        => UploadTextWavCoroutine(wav, onSuccess, onError, null);

    /// <summary>Recognised text from <see cref="textEndpoint"/>; <paramref name="onRequest"/> gets the request so the owner can abort it.</summary>
    public IEnumerator UploadTextWavCoroutine(byte[]? wav, Action<string>? onSuccess, Action<string>? onError, Action<WebRequest>? onRequest = null)
    {
        // An empty recording fails before any request exists, so onRequest is not called for it.
        if (wav == null || wav.Length == 0)
        {
            onError?.Invoke("Empty wav data");
            yield break;
        }
        using var request = BuildRequest(textEndpoint, wav);
        // Handed over before sending, so the owner can abort during the whole wait. The using
        // above disposes the request when the coroutine ends, so the owner must drop its reference
        // by then.
        onRequest?.Invoke(request);
        Announce(request);
        yield return request.SendWebRequest();
        if (!TryTakeBody(request, out var body, out var contentType, out var failure))
        {
            onError?.Invoke(failure);
            yield break;
        }
        // The text slot holds the recognised words when ok is true and the error message when it
        // is false.
        var outcome = ParseTextReply(body, contentType, textFieldCandidates);
        if (outcome.ok) onSuccess?.Invoke(outcome.text);
        else onError?.Invoke(outcome.text);
    }

    /// <summary>The companion's reply from <see cref="shortEndpoint"/>: the server recognises the speech and answers.</summary>
    public IEnumerator UploadShortWavForChatResponse(byte[]? wav, Action<ChatResponse>? onSuccess, Action<string>? onError)
    {
        if (wav == null || wav.Length == 0)
        {
            onError?.Invoke("Empty wav data");
            yield break;
        }
        using var request = BuildRequest(shortEndpoint, wav);
        Announce(request);
        yield return request.SendWebRequest();
        if (!TryTakeBody(request, out var body, out var contentType, out var failure))
        {
            onError?.Invoke(failure);
            yield break;
        }
        var (reply, error) = ParseChatReply(body, contentType, enableDebugLog);
        if (reply != null) onSuccess?.Invoke(reply);
        else onError?.Invoke(error);
    }

    internal string BuildUrl(string? endpoint)
    {
        var b = BackendCall.BaseUrl;
        if (string.IsNullOrEmpty(b)) b = apiBaseUrl ?? "";
        return BackendCall.Join(b, endpoint, TextEndpoint);
    }

    /// <summary>
    /// Returns a configured but unsent request; the caller sends and disposes it. Header and
    /// timeout changes belong here, since both upload paths use it.
    /// </summary>
    WebRequest BuildRequest(string? endpoint, byte[] wav)
    {
        var url = BuildUrl(endpoint);
        WebRequest request;
        if (useMultipart)
        {
            // Null or empty settings fall back to the same values the fields start with, so
            // clearing one cannot leave the part without a name or type.
            var part = new MultipartFormFileSection(
                string.IsNullOrEmpty(multipartFieldName) ? "file" : multipartFieldName, wav,
                string.IsNullOrEmpty(multipartFileName) ? "voice.wav" : multipartFileName,
                string.IsNullOrEmpty(multipartContentType) ? "audio/wav" : multipartContentType);
            request = WebRequest.Post(url, new MultipartFormSection[] { part });
        }
        else
        {
            // The raw body is sent as "audio/wav" whatever multipartContentType says.
            request = WebRequest.Post(url, wav, "audio/wav");
        }
        string token = BackendCall.StoredTokenOr(apiToken);
        if (token.Length > 0) BackendCall.AuthorizeBearer(request, token);
        request.SetRequestHeader("Accept", "application/json");
        request.timeout = Math.Max(5, timeoutSeconds);
        return request;
    }

    /// <summary>The analytics hook and, with debug logs, the request's log line, just before it is sent.</summary>
    void Announce(WebRequest request)
    {
        GameAnalyticsRequestContext.ApplyTo(request);
        // The URL carries no token, so it may be logged.
        if (enableDebugLog) Debug.Log(Tag + "POST " + request.url);
    }

    /// <summary>
    /// Call only after the send has completed. True means a successful result with a non-empty
    /// body; false means failure holds the message for the caller. The body and content type are
    /// filled in either way.
    /// </summary>
    bool TryTakeBody(WebRequest request, out string body, out string contentType, out string failure)
    {
        body = request.downloadHandler?.text ?? "";
        contentType = request.GetResponseHeader("Content-Type") ?? "";
        failure = "";
        if (request.result != WebRequestResult.Success)
        {
            failure = string.Format("HTTP Error: {0}, {1}, url={2}", request.responseCode, request.error, request.url);
            if (request.responseCode == 404)
                failure += "\n❌ API端点不存在: " + request.url + "\n💡 请检查后端服务器是否正确配置了ASR接口";
            // The flag silences only these log lines; the failure text still reaches the caller.
            if (enableDebugLog)
            {
                Debug.LogError(Tag + failure);
                Debug.LogError(Tag + "Error Body: " + (body.Length > 0 ? body : "No response body"));
            }
            return false;
        }
        if (enableDebugLog) Debug.Log(Tag + string.Format("{0} {1}\n{2}", request.responseCode, contentType, body.Length > 300 ? body[..300] + "..." : body));
        if (body.Length == 0)
        {
            failure = "Empty response";
            return false;
        }
        return true;
    }

    /// <summary>The recognised text of a reply body, or the error text (ok false).</summary>
    internal static (bool ok, string text) ParseTextReply(string body, string? contentType, IReadOnlyList<string> candidates)
    {
        // Stays null when the body is not readable as an envelope, which an event-stream body is
        // not; readAsEnvelope then selects the loose key search below.
        AsrEnvelope<AsrTextData>? envelope = null;
        bool readAsEnvelope;
        try
        {
            envelope = JsonSerializer.Deserialize<AsrEnvelope<AsrTextData>>(body, ReadOptions);
            readAsEnvelope = envelope != null;
        }
        catch (Exception)
        {
            readAsEnvelope = false;
        }
        if (readAsEnvelope)
        {
            // A missing code is not an error: the envelope is then judged by its data alone.
            if (envelope!.code.HasValue && !AsrEnvelope<AsrTextData>.IsSuccessCode(envelope.code))
                return (false, string.Format("{0}: {1}", envelope.code, envelope.message));
            // Only null falls through, so an empty recognised text is a success with "", while the
            // loose and stream readings below need at least one character.
            if (envelope.data?.text != null) return (true, envelope.data.text);
        }
        else
        {
            var loose = ExtractLooseText(JsonLite.Parse(body), candidates);
            if (!string.IsNullOrEmpty(loose)) return (true, loose);
        }
        // Reached from both branches, including an envelope that was read but carried no text.
        if (LooksLikeEventStream(body, contentType))
        {
            try
            {
                var collected = CollectStreamText(body, candidates);
                if (!string.IsNullOrEmpty(collected)) return (true, collected);
            }
            catch (Exception) { }
        }
        return (false, "Parse text failed");
    }

    /// <summary>The companion reply of a voice-chat body, or the error text.</summary>
    internal static (ChatResponse? reply, string error) ParseChatReply(string body, string? contentType, bool log)
    {
        // An event-stream body is expected to throw here, so the exception is only logged and the
        // stream reading follows.
        try
        {
            var envelope = JsonSerializer.Deserialize<AsrEnvelope<ChatResponse>>(body, ReadOptions);
            if (envelope != null)
            {
                if (envelope.code.HasValue && !AsrEnvelope<ChatResponse>.IsSuccessCode(envelope.code))
                    return (null, string.Format("{0}: {1}", envelope.code, envelope.message));
                if (envelope.data != null) return (envelope.data, "");
            }
        }
        catch (Exception e)
        {
            if (log) Debug.Log(Tag + "JSON parse failed, will try SSE: " + e.Message);
        }
        if (!LooksLikeEventStream(body, contentType)) return (null, "No chat data in response");
        var reply = CollectStreamReply(body, log);
        return reply != null ? (reply, "") : (null, "Parse SSE failed: no data");
    }

    /// <summary>
    /// Either sign is enough: the content type, or an "event:" line in the body. A body of bare
    /// "data:" lines counts only through its content type.
    /// </summary>
    static bool LooksLikeEventStream(string body, string? contentType)
        => (contentType ?? "").Contains("text/event-stream", StringComparison.OrdinalIgnoreCase)
           || body.StartsWith("event:", StringComparison.Ordinal) || body.Contains("\nevent:", StringComparison.Ordinal);

    /// <summary>
    /// Skips values that are missing, not strings or empty. With the default keys,
    /// {"text":"","data":{"result":"hi"}} passes over the empty "text", finds nothing else at the
    /// top, and returns "hi" from "data".
    /// </summary>
    static string ExtractLooseText(JsonNode? node, IReadOnlyList<string> candidates)
    {
        if (node is not JsonObject obj) return "";
        foreach (var key in candidates)
            if (obj.Get(key) is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0) return s;
        if (obj.Get("data") is JsonObject data)
        {
            foreach (var key in candidates)
                if (data.Get(key) is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0) return s;
        }
        return "";
    }

    /// <summary>
    /// The events of a buffered stream body as (name, trimmed data) pairs; empty data is left out. With
    /// <paramref name="skipDoneLines"/> a "data:" line that only says "[DONE]" or "DONE" adds nothing.
    /// </summary>
    static List<(string name, string data)> SplitEvents(string body, bool skipDoneLines)
    {
        var events = new List<(string, string)>();
        string name = "";
        var data = new List<string>();
        // Closes the current event and resets both name and data, so a name never carries over to
        // the next event, even when this one had no data.
        void End()
        {
            var joined = string.Join("\n", data).Trim();
            if (joined.Length > 0) events.Add((name, joined));
            data.Clear();
            name = "";
        }
        // A blank line ends an event, and lines other than "event:" and "data:" are ignored. For
        // example "event: delta", "data: a", "data: b" and a blank line give one pair, "delta"
        // with "a" and "b" joined by a newline.
        foreach (var raw in body.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0) { End(); continue; }
            if (line.StartsWith("event:", StringComparison.Ordinal)) name = line[6..].Trim();
            else if (line.StartsWith("data:", StringComparison.Ordinal))
            {
                var rest = line[5..];
                if (rest.StartsWith(' ')) rest = rest[1..];
                if (!skipDoneLines || rest is not ("[DONE]" or "DONE")) data.Add(rest);
            }
        }
        // Keeps a last event that the body ends without a blank line after it.
        End();
        return events;
    }

    /// <summary>
    /// Takes one piece per event, whatever its name, and joins the pieces with spaces:
    /// {"text":"hello"} followed by plain "world" gives "hello world".
    /// </summary>
    internal static string CollectStreamText(string body, IReadOnlyList<string> candidates)
    {
        var pieces = new List<string>();
        foreach (var (_, message) in SplitEvents(body, skipDoneLines: true))
        {
            AsrTextData? asr = null;
            try { asr = JsonSerializer.Deserialize<AsrTextData>(message, ReadOptions); } catch (Exception) { }
            if (!string.IsNullOrEmpty(asr?.text)) { pieces.Add(asr.text); continue; }
            var loose = ExtractLooseText(JsonLite.Parse(message), candidates);
            if (loose.Length > 0) { pieces.Add(loose); continue; }
            // Plain text is kept as it is; a JSON object in which no text was found is dropped, so
            // raw JSON does not end up in the transcript.
            if (!message.TrimStart().StartsWith('{')) pieces.Add(message.Trim());
        }
        return string.Join(" ", pieces);
    }

    /// <summary>
    /// Gathers two kinds of result: whole replies, of which the last readable one wins, and deltas
    /// appended in order. Event names match in any letter case, and unlisted names are ignored.
    /// </summary>
    internal static ChatResponse? CollectStreamReply(string body, bool log)
    {
        ChatResponse? whole = null;
        var buffer = new StringBuilder();
        foreach (var (rawName, data) in SplitEvents(body, skipDoneLines: false))
        {
            var name = rawName.ToLowerInvariant();
            // Ends the reading for good: events after the done mark are not looked at.
            if (data is "[DONE]" or "DONE" || name == "done") break;
            if (name is "emoji" or "text" or "text_stream")
            {
                // Data that is JSON null or fails to parse leaves an earlier whole reply in place.
                try { whole = JsonSerializer.Deserialize<ChatResponse>(data, ReadOptions) ?? whole; }
                catch (Exception e) { if (log) Debug.Log(Tag + "SSE ChatResponse parse error: " + e.Message); }
            }
            else if (name is "message" or "delta" or "")
            {
                try
                {
                    var delta = JsonSerializer.Deserialize<StreamDeltaData>(data, ReadOptions);
                    if (!string.IsNullOrEmpty(delta?.delta)) buffer.Append(delta.delta);
                }
                catch (Exception)
                {
                    // Tried only when the data cannot be read as a delta; one that reads but is
                    // empty adds nothing.
                    try
                    {
                        var reply = JsonSerializer.Deserialize<ChatResponse>(data, ReadOptions);
                        if (!string.IsNullOrEmpty(reply?.content)) buffer.Append(reply.content);
                    }
                    catch (Exception) { }
                }
            }
        }
        // A whole reply replaces the deltas instead of joining them. Without one, deltas "He" and
        // "llo" become a text reply "Hello"; with neither, null makes ParseChatReply report an
        // error.
        if (whole != null) return whole;
        return buffer.Length > 0 ? new ChatResponse { type = "text", content = buffer.ToString() } : null;
    }
}
