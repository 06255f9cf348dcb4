/*
 * Builds each diary request's path and body in a small public method and passes them to the
 * generic Send, which does the sending, checking and reporting. The caller must step the returned
 * enumerator; until then nothing is sent, and the base address and token are not yet read. Send
 * checks in a fixed order: base address, blank reply, JSON parsing, envelope code, then HTTP
 * result, and the first failure ends it. Failures found on this side carry LocalFailure, while a
 * rejected envelope passes on its own code and message.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The client of the diary endpoints: a page of entries, one day's whole entry, and the user's text and mood of
/// a day. Each operation is a frame-stepped task sending one request and ending in at most one callback: the
/// envelope's data, or an <see cref="AiDiaryApiError"/>. A reply without a code counts as success, and the
/// envelope's code is read before the HTTP status. Log lines hold the method, path, status and at most 300
/// characters of a reply; never headers, the token or a request body.
/// </summary>
public static class AiDiaryApiClient
{
    public const string Prefix = "/api/diary";
    public const int DefaultTimeoutSeconds = 20;

    /// <summary>
    /// Null properties are left out of request bodies, so a property must be non-null to reach the
    /// server.
    /// </summary>
    public static readonly JsonSerializerOptions SerializerSettings = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public sealed class ApiEnvelope<T>
    {
        /// <summary>
        /// Not nullable, so a reply without the field leaves 0, which IsBusinessSuccess accepts; an
        /// explicit JSON null fails parsing instead.
        /// </summary>
        [JsonPropertyName("code")] public int code { get; set; }
        [JsonPropertyName("message")] public string? message { get; set; }
        [JsonPropertyName("data")] public T? data { get; set; }
        [JsonPropertyName("requestId")] public string? requestId { get; set; }
        [JsonPropertyName("timestamp")] public long timestamp { get; set; }
    }

    public sealed class EntryListData
    {
        [JsonPropertyName("items")] public List<EntryDto>? items { get; set; }
        [JsonPropertyName("total")] public int total { get; set; }
        [JsonPropertyName("page")] public int page { get; set; }
        [JsonPropertyName("page_size")] public int page_size { get; set; }
        [JsonPropertyName("total_pages")] public int total_pages { get; set; }
    }

    /// <summary>
    /// Serves both as a list item and as the reply of the single-day calls. Dates and moods stay as
    /// the server's strings, so a malformed one does not fail parsing here.
    /// </summary>
    public sealed class EntryDto
    {
        [JsonPropertyName("id")] public long id { get; set; }
        [JsonPropertyName("diary_date")] public string? diary_date { get; set; }
        [JsonPropertyName("character_id")] public long character_id { get; set; }
        [JsonPropertyName("mood")] public string? mood { get; set; }
        [JsonPropertyName("mood_label")] public string? mood_label { get; set; }
        [JsonPropertyName("mood_source")] public string? mood_source { get; set; }
        [JsonPropertyName("preview")] public string? preview { get; set; }
        [JsonPropertyName("content")] public string? content { get; set; }
        [JsonPropertyName("generated_at")] public string? generated_at { get; set; }
    }

    public sealed class MoodRequest
    {
        [JsonPropertyName("mood")] public string? mood { get; set; }
    }

    public sealed class ContentRequest
    {
        [JsonPropertyName("content")] public string? content { get; set; }
    }

    /// <summary>
    /// Out-of-range arguments are corrected, not rejected: page 0 or -3 becomes 1, a page size of 0
    /// becomes 20 and one of 250 becomes 100.
    /// </summary>
    public static IEnumerator GetEntries(int page, int pageSize, Action<EntryListData?>? onSuccess, Action<AiDiaryApiError>? onError)
    {
        int p = page > 1 ? page : 1;
        int s = pageSize < 1 ? 20 : Math.Min(pageSize, 100);
        return Send<EntryListData>(WebRequest.kHttpVerbGET,
            Prefix + "/entries?page=" + p.ToString(CultureInfo.InvariantCulture) + "&page_size=" + s.ToString(CultureInfo.InvariantCulture),
            null, onSuccess, onError);
    }

    /// <summary>
    /// Only the calendar day of the date goes into the path, with no zone conversion: 23:30 on 5
    /// March 2024 asks for 2024-03-05.
    /// </summary>
    public static IEnumerator GetDetail(DateTime date, Action<EntryDto?>? onSuccess, Action<AiDiaryApiError>? onError) =>
        Send<EntryDto>(WebRequest.kHttpVerbGET, Prefix + "/entries/" + FormatDiaryDate(date), null, onSuccess, onError);

    /// <summary>
    /// Null text becomes an empty string because the serializer settings would drop a null property
    /// and send {} without any content field.
    /// </summary>
    public static IEnumerator UpdateContent(DateTime date, string? content, Action<EntryDto?>? onSuccess, Action<AiDiaryApiError>? onError) =>
        Send<EntryDto>(WebRequest.kHttpVerbPUT, Prefix + "/entries/" + FormatDiaryDate(date) + "/content",
            new ContentRequest { content = content ?? "" }, onSuccess, onError);

    public static IEnumerator UpdateMood(DateTime date, AiDiaryMoodLevel mood, Action<EntryDto?>? onSuccess, Action<AiDiaryApiError>? onError) =>
        Send<EntryDto>(WebRequest.kHttpVerbPUT, Prefix + "/entries/" + FormatDiaryDate(date) + "/mood",
            new MoodRequest { mood = AiDiaryMoodFormatter.ToApiCode(mood) }, onSuccess, onError);

    /// <summary>The day as "yyyy-MM-dd" in the invariant culture.</summary>
    public static string FormatDiaryDate(DateTime date) => date.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    internal static IEnumerator Send<T>(string method, string path, object? body, Action<T?>? onSuccess, Action<AiDiaryApiError>? onError)
    {
        // Prefix starts with a slash, so trailing ones are removed here to keep the joined address
        // from having two in a row.
        string baseUrl = (BackendCall.BaseUrl ?? "").TrimEnd('/');
        if (baseUrl.Length == 0)
        {
            Deliver(onError, new AiDiaryApiError(AiDiaryApiError.LocalFailure, "服务地址未配置"));
            yield break;
        }
        // The parameter is typed object, so the runtime type is passed to select the properties
        // written. A null body, as in the GET calls, produces no JSON.
        string? json = body == null ? null : JsonSerializer.Serialize(body, body.GetType(), SerializerSettings);
        using var request = BackendCall.Json(baseUrl + path, method, json);
        GameAnalyticsRequestContext.ApplyTo(request);
        request.timeout = DefaultTimeoutSeconds;
        request.SetRequestHeader("Accept", "application/json");
        ApplyAuthorization(request);
        yield return request.SendWebRequest();

        string text = request.downloadHandler?.text ?? "";
        long status = request.responseCode;
        string transportError = request.error ?? "";
        // A blank reply is a failure whatever its HTTP status, since there is no envelope to read.
        // The error's message is the transport error, which is empty when the request reported
        // none.
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning("[AiDiary] " + method + " " + path + " failed: " + transportError + ", http=" + status);
            Deliver(onError, new AiDiaryApiError(AiDiaryApiError.LocalFailure, transportError));
            yield break;
        }
        ApiEnvelope<T>? envelope = null;
        string? parseError = null;
        try { envelope = JsonSerializer.Deserialize<ApiEnvelope<T>>(text, SerializerSettings); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { parseError = e.Message; }
        // Reached after a parse exception and also when the text is the JSON literal null, which
        // leaves parseError null. The exception's detail goes only to the log; the caller gets the
        // fixed text.
        if (envelope == null)
        {
            Debug.LogWarning("[AiDiary] " + method + " " + path + " parse failed: " + (parseError ?? "") + ", body=" + Truncate(text));
            Deliver(onError, new AiDiaryApiError(AiDiaryApiError.LocalFailure, "响应解析失败"));
            yield break;
        }
        // Comes before the HTTP check so that the server's own reason survives: status 401 with
        // code 1234 in the envelope reports 1234 and its message, not a transport error.
        if (!IsBusinessSuccess(envelope.code))
        {
            Debug.LogWarning("[AiDiary] " + method + " " + path + " business failed: code=" + envelope.code + ", message=" + BackendCall.ForLog(envelope.message));
            Deliver(onError, new AiDiaryApiError(envelope.code, envelope.message));
            yield break;
        }
        // Catches replies whose envelope looks fine but whose request failed: status 500 with
        // {"message":"x"} parses to code 0, passes the check above and ends as a LocalFailure. On
        // success the data can still be null, so onSuccess must handle that.
        if (request.result == WebRequestResult.Success && status < 400)
        {
            Deliver(onSuccess, envelope.data);
            yield break;
        }
        Debug.LogWarning("[AiDiary] " + method + " " + path + " transport failed after code=0: " + transportError);
        Deliver(onError, new AiDiaryApiError(AiDiaryApiError.LocalFailure, transportError));
    }

    internal static bool IsBusinessSuccess(int code) => code == 0 || code == 200;

    /// <summary>The stored token, trimmed, with "Bearer " in front unless it already says so; no header without one.</summary>
    internal static void ApplyAuthorization(WebRequest request)
    {
        string token = BackendCall.Token;
        if (string.IsNullOrWhiteSpace(token)) return;
        BackendCall.Authorize(request, token.Trim());
    }

    internal static string? Truncate(string? text) => text == null ? null : BackendCall.Excerpt(text);

    /// <summary>
    /// A null callback drops the outcome silently. An exception thrown by a callback leaves Send
    /// uncaught, so a failing onSuccess does not lead to onError.
    /// </summary>
    static void Deliver<TArg>(Action<TArg>? callback, TArg value) => callback?.Invoke(value);
}
