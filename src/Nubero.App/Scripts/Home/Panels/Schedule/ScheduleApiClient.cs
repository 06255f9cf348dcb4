/*
 * Builds the path and body for each schedule operation and lets Send do the exchange. The public
 * operations clamp and escape their arguments when called, but Send is an iterator: the base
 * address, the token and the request body are read only once the caller starts stepping the
 * returned enumerator. BackendCall supplies the address, the token and the rule for which codes
 * mean success. Apart from the two JSON option sets no state is kept here, so calls do not depend
 * on one another.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The client of the backend's schedules: list pages, create, update, delete and the reminder confirmation.
/// Each operation is a frame-stepped task that sends one request through the shared call path and ends in
/// exactly one callback: the envelope's data, or (code, message) with 0 for no base URL or a failed transfer,
/// -1 for an empty or unreadable reply, else the envelope's code. No retries, no own time-out, no cache.
/// </summary>
public static class ScheduleApiClient
{
    /// <summary>
    /// Joined directly to the base address after its trailing slashes are cut, so it has to begin
    /// with one.
    /// </summary>
    public const string Prefix = "/api/schedules";

    static readonly JsonSerializerOptions WriteOptions = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Default options match names by exact case, so the JsonPropertyName values must equal the
    /// reply's keys; unknown keys are ignored.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new();

    /// <summary>
    /// A reply without "data" leaves it at its default, so a success callback can receive null.
    /// </summary>
    public sealed class ApiEnvelope<T>
    {
        [JsonPropertyName("code")] public int code { get; set; }
        [JsonPropertyName("message")] public string? message { get; set; }
        [JsonPropertyName("data")] public T? data { get; set; }
        [JsonPropertyName("requestId")] public string? requestId { get; set; }
        [JsonPropertyName("timestamp")] public long timestamp { get; set; }
    }

    /// <summary>
    /// The members are nullable so that "not given" differs from false or 0: null is left out of
    /// the JSON, while false and 0 are sent.
    /// </summary>
    public sealed class ScheduleRequest
    {
        [JsonPropertyName("title")] public string? title { get; set; }
        [JsonPropertyName("event_at")] public string? event_at { get; set; }
        [JsonPropertyName("remind_offset_min")] public int? remind_offset_min { get; set; }
        [JsonPropertyName("repeat_rule")] public string? repeat_rule { get; set; }
        [JsonPropertyName("enabled")] public bool? enabled { get; set; }
    }

    public sealed class ScheduleDto
    {
        [JsonPropertyName("id")] public long id { get; set; }
        [JsonPropertyName("title")] public string? title { get; set; }
        [JsonPropertyName("event_at")] public string? event_at { get; set; }
        [JsonPropertyName("next_event_at")] public string? next_event_at { get; set; }
        [JsonPropertyName("next_remind_at")] public string? next_remind_at { get; set; }
        [JsonPropertyName("remind_offset_min")] public int? remind_offset_min { get; set; }
        [JsonPropertyName("repeat_rule")] public string? repeat_rule { get; set; }
        [JsonPropertyName("reminder_status")] public string? reminder_status { get; set; }
        /// <summary>
        /// Starts as true, so a reply that lacks the key reads as enabled.
        /// </summary>
        [JsonPropertyName("enabled")] public bool enabled { get; set; } = true;
    }

    public sealed class ScheduleListResponse
    {
        /// <summary>
        /// Stays an empty list when the key is missing, but an explicit null in the reply replaces
        /// it.
        /// </summary>
        [JsonPropertyName("items")] public List<ScheduleDto> items { get; set; } = new();
        [JsonPropertyName("total")] public int total { get; set; }
        [JsonPropertyName("page")] public int page { get; set; }
        [JsonPropertyName("page_size")] public int page_size { get; set; }
        [JsonPropertyName("total_pages")] public int total_pages { get; set; }
    }

    public sealed class DeleteResponse
    {
        [JsonPropertyName("ok")] public bool ok { get; set; }
    }

    public static IEnumerator GetSchedules(int page, int pageSize, string? dateFrom, string? dateTo,
        Action<ScheduleListResponse?>? onSuccess, Action<int, string>? onError)
    {
        // Out-of-range paging is corrected, not rejected: page 0 with size 500 asks for page=1 and
        // page_size=100.
        var path = new StringBuilder(Prefix).Append("?page=").Append(Math.Max(1, page).ToString(CultureInfo.InvariantCulture))
            .Append("&page_size=").Append(Math.Clamp(pageSize, 1, 100).ToString(CultureInfo.InvariantCulture));
        // Blank bounds are left out. Escaping matters for zone offsets: "+08:00" becomes
        // "%2B08%3A00", as a bare plus can be read as a space.
        if (!string.IsNullOrWhiteSpace(dateFrom)) path.Append("&date_from=").Append(Uri.EscapeDataString(dateFrom));
        if (!string.IsNullOrWhiteSpace(dateTo)) path.Append("&date_to=").Append(Uri.EscapeDataString(dateTo));
        return Send(WebRequest.kHttpVerbGET, path.ToString(), null, onSuccess, onError);
    }

    public static IEnumerator CreateSchedule(ScheduleRequest request, Action<ScheduleDto?>? onSuccess, Action<int, string>? onError) =>
        Send(WebRequest.kHttpVerbPOST, Prefix, request, onSuccess, onError);

    public static IEnumerator UpdateSchedule(long id, ScheduleRequest request, Action<ScheduleDto?>? onSuccess, Action<int, string>? onError) =>
        Send(WebRequest.kHttpVerbPUT, Prefix + "/" + id.ToString(CultureInfo.InvariantCulture), request, onSuccess, onError);

    /// <summary>
    /// The type is named because the callback takes no data to infer it from; the envelope's code
    /// alone decides success.
    /// </summary>
    public static IEnumerator DeleteSchedule(long id, Action? onSuccess, Action<int, string>? onError) =>
        Send<DeleteResponse>(WebRequest.kHttpVerbDELETE, Prefix + "/" + id.ToString(CultureInfo.InvariantCulture), null,
            _ => onSuccess?.Invoke(), onError);

    /// <summary>
    /// Sends no body, since the id in the path says which reminder is meant.
    /// </summary>
    public static IEnumerator ConfirmScheduleReminder(long id, Action<ScheduleDto?>? onSuccess, Action<int, string>? onError) =>
        Send(WebRequest.kHttpVerbPOST, Prefix + "/" + id.ToString(CultureInfo.InvariantCulture) + "/reminder/confirm", null, onSuccess, onError);

    /// <summary>The JSON of a record, null members left out.</summary>
    public static string SerializeBody(object body) => JsonSerializer.Serialize(body, body.GetType(), WriteOptions);

    public static bool IsBusinessSuccess(int code) => BackendCall.IsSuccessCode(code);

    /// <summary>
    /// Must be stepped to its end by the caller, as nothing is sent before the first step. T is the
    /// type of the envelope's data, not of the whole reply.
    /// </summary>
    public static IEnumerator Send<T>(string method, string path, object? body, Action<T?>? onSuccess, Action<int, string>? onError)
    {
        // Cut so that a base ending in "/" does not give a double slash before the path.
        string baseUrl = (BackendCall.BaseUrl ?? "").TrimEnd('/');
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            onError?.Invoke(0, "服务地址未配置");
            yield break;
        }
        // Disposed on each way out, the early exits included, so the reply text has to be read
        // inside this method.
        using var request = BackendCall.Json(baseUrl + path, method, body == null ? null : Encoding.UTF8.GetBytes(SerializeBody(body)));
        request.SetRequestHeader("Accept", "application/json");
        BackendCall.Authorize(request, BackendCall.Token.Trim());
        yield return request.SendWebRequest();

        // The text is looked at before the transfer result, so a failed HTTP status that still
        // carries an envelope reports the server's own code and message.
        string text = request.downloadHandler?.text ?? "";
        if (!string.IsNullOrWhiteSpace(text))
        {
            ApiEnvelope<T>? envelope;
            // Only the parsing is inside the try, so an exception thrown by a callback is not
            // reported as an unreadable reply.
            try { envelope = JsonSerializer.Deserialize<ApiEnvelope<T>>(text, ReadOptions); }
            catch (Exception e)
            {
                // Also the outcome for a failed transfer whose body is not JSON, such as an HTML
                // error page.
                onError?.Invoke(-1, "解析失败: " + e.Message);
                yield break;
            }
            if (envelope != null)
            {
                if (IsBusinessSuccess(envelope.code))
                {
                    onSuccess?.Invoke(envelope.data);
                    yield break;
                }
                string message = string.IsNullOrWhiteSpace(envelope.message) ? "请求失败" : envelope.message!;
                // Appended so that a shown or logged error can be matched to the server's request,
                // as in "请求失败 requestId=abc".
                if (!string.IsNullOrWhiteSpace(envelope.requestId)) message += " requestId=" + envelope.requestId;
                onError?.Invoke(envelope.code, message);
                yield break;
            }
        }
        // Reached with blank text or with the JSON literal null, which parses to no envelope; only
        // here does the transfer result choose the code.
        if (request.result == WebRequestResult.Success) onError?.Invoke(-1, "服务端响应为空");
        else onError?.Invoke(0, string.IsNullOrEmpty(request.error) ? "网络请求失败" : request.error!);
    }
}
