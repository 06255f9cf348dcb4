/*
 * Turns companionship calls into HTTP requests and typed replies. Each operation builds a path,
 * and PostSession a JSON body too, then returns the enumerator of Send, which does the work as a
 * coroutine steps it: it checks the base URL, adds headers and token, waits for the transfer,
 * parses the envelope and calls back. Nothing is sent until that enumerator is run, and the class
 * keeps no state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The client of the companionship endpoints: report a session, claim its reward, the reward configuration,
/// a month's calendar and a day's sessions. Each operation is a frame-stepped task sending one request through
/// the shared call path and ending in exactly one callback: the data, or (code, message) with 0 for no base URL
/// or a failed transfer (an HTTP error status included), -1 for an empty or unreadable reply, else the
/// envelope's code. No retries and no log lines: the queue retries, the other callers log.
/// </summary>
public static class CompanionshipApiClient
{
    public const string Prefix = "/api/companion";
    public const string IdempotencyHeader = "Idempotency-Key";

    /// <summary>
    /// Code alone picks the callback in Send; data may still be null on success, which is why the
    /// success callbacks take a nullable value.
    /// </summary>
    public sealed class ApiEnvelope<T>
    {
        [JsonPropertyName("code")] public int code { get; set; }
        [JsonPropertyName("message")] public string? message { get; set; }
        [JsonPropertyName("data")] public T? data { get; set; }
    }

    /// <summary>
    /// No end time is sent. The duration leaves out pauses, so started_at plus duration_seconds can
    /// fall before the moment the session really ended.
    /// </summary>
    public sealed class SessionRequest
    {
        [JsonPropertyName("companion_type")] public string companion_type { get; set; } = "work";
        [JsonPropertyName("started_at")] public string started_at { get; set; } = "";
        [JsonPropertyName("duration_seconds")] public long duration_seconds { get; set; }
    }

    public sealed class SessionDto
    {
        /// <summary>
        /// A reply without an id parses as 0, which the ack queue treats as a failed report.
        /// </summary>
        [JsonPropertyName("id")] public long id { get; set; }
        [JsonPropertyName("companion_type")] public string? companion_type { get; set; }
        [JsonPropertyName("started_at")] public string? started_at { get; set; }
        [JsonPropertyName("duration_seconds")] public long duration_seconds { get; set; }
        [JsonPropertyName("biz_date")] public string? biz_date { get; set; }
        [JsonPropertyName("reward_claimed")] public bool reward_claimed { get; set; }
    }

    public sealed class SessionResponse
    {
        [JsonPropertyName("session")] public SessionDto? session { get; set; }
        [JsonPropertyName("day_work_seconds")] public long day_work_seconds { get; set; }
        [JsonPropertyName("day_rest_seconds")] public long day_rest_seconds { get; set; }
    }

    public sealed class SessionsResponse
    {
        /// <summary>
        /// A reply without this key leaves the empty list in place.
        /// </summary>
        [JsonPropertyName("items")] public List<SessionDto> items { get; set; } = new();
        [JsonPropertyName("total")] public int total { get; set; }
        [JsonPropertyName("page")] public int page { get; set; }
        [JsonPropertyName("page_size")] public int page_size { get; set; }
    }

    public sealed class CalendarDayDto
    {
        [JsonPropertyName("date")] public string? date { get; set; }
        [JsonPropertyName("work_seconds")] public long work_seconds { get; set; }
        [JsonPropertyName("rest_seconds")] public long rest_seconds { get; set; }
    }

    public sealed class CalendarResponse
    {
        [JsonPropertyName("month")] public string? month { get; set; }
        [JsonPropertyName("days")] public List<CalendarDayDto> days { get; set; } = new();
        [JsonPropertyName("companion_days")] public int companion_days { get; set; }
    }

    public sealed class RewardConfigItem
    {
        [JsonPropertyName("id")] public long id { get; set; }
        [JsonPropertyName("companion_type")] public string? companion_type { get; set; }
        [JsonPropertyName("min_seconds")] public long min_seconds { get; set; }
        [JsonPropertyName("target_seconds")] public long target_seconds { get; set; }
        [JsonPropertyName("name")] public string? name { get; set; }
    }

    public sealed class ConfigResponse
    {
        [JsonPropertyName("items")] public List<RewardConfigItem> items { get; set; } = new();
    }

    /// <summary>Reports a session; the record's client id goes as the Idempotency-Key so a retry is the same session.</summary>
    public static IEnumerator PostSession(CompanionshipRecord record, Action<SessionResponse?>? onSuccess, Action<int, string>? onError)
    {
        // Built and serialized at the call, so later changes to the record do not reach this
        // request. A mode other than RestSleep goes out as work.
        var body = new SessionRequest
        {
            companion_type = record.mode == CompanionshipMode.RestSleep ? "rest" : "work",
            started_at = ToChinaWallClock(record.startedAtUtcMs),
            duration_seconds = record.durationSeconds,
        };
        return Send(WebRequest.kHttpVerbPOST, Prefix + "/sessions", JsonSerializer.Serialize(body), record.sessionId, onSuccess, onError);
    }

    /// <summary>
    /// The reply's data is not used, so T is named as JsonElement, which takes any JSON value. A
    /// null onSuccess stays null, as a lambda around it would fail when called.
    /// </summary>
    public static IEnumerator Claim(long serverSessionId, Action? onSuccess, Action<int, string>? onError) =>
        Send<JsonElement>(WebRequest.kHttpVerbPOST, Prefix + "/sessions/" + serverSessionId.ToString(CultureInfo.InvariantCulture) + "/claim", null, null,
            onSuccess == null ? null : _ => onSuccess(), onError);

    public static IEnumerator GetConfig(Action<ConfigResponse?>? onSuccess, Action<int, string>? onError) =>
        Send(WebRequest.kHttpVerbGET, Prefix + "/config", null, null, onSuccess, onError);

    public static IEnumerator GetCalendar(string month, Action<CalendarResponse?>? onSuccess, Action<int, string>? onError) =>
        Send(WebRequest.kHttpVerbGET, Prefix + "/calendar?month=" + Uri.EscapeDataString(month), null, null, onSuccess, onError);

    public static IEnumerator GetDaySessions(DateTime date, Action<SessionsResponse?>? onSuccess, Action<int, string>? onError)
    {
        // The time of day is dropped and no time zone is applied. The same day is both start and
        // end, and only the first page of up to 100 sessions is requested. The invariant culture
        // keeps the year Gregorian whatever the device's calendar.
        string d = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return Send(WebRequest.kHttpVerbGET, Prefix + "/sessions?page=1&page_size=100&start_date=" + d + "&end_date=" + d, null, null, onSuccess, onError);
    }

    /// <summary>A Unix millisecond instant as China wall-clock text (fixed +08:00), e.g. 1970-01-01 08:00:00.</summary>
    public static string ToChinaWallClock(long unixMs) =>
        BackendTime.ToWallClock(DateTimeOffset.FromUnixTimeMilliseconds(unixMs));

    public static IEnumerator Send<T>(string method, string path, string? body, string? idempotencyKey, Action<T?>? onSuccess, Action<int, string>? onError)
    {
        // Paths start with a slash, so trailing ones are cut here to avoid a double slash. A null
        // base URL, or one of slashes only, ends up empty and is refused below.
        string baseUrl = (BackendCall.BaseUrl ?? "").TrimEnd('/');
        if (baseUrl.Length == 0)
        {
            onError?.Invoke(0, "服务地址未配置");
            yield break;
        }
        // Disposed when the enumerator ends, so the callbacks below run while the request is still
        // open.
        using var request = BackendCall.Json(baseUrl + path, method, body);
        GameAnalyticsRequestContext.ApplyTo(request);
        BackendCall.Authorize(request, BackendCall.Token.Trim());
        if (!string.IsNullOrEmpty(idempotencyKey)) request.SetRequestHeader(IdempotencyHeader, idempotencyKey);
        yield return request.SendWebRequest();

        // The body of a failed transfer is not parsed, so envelope codes such as the 1409 the
        // queue looks for arrive only with a successful one.
        if (request.result != WebRequestResult.Success)
        {
            onError?.Invoke(0, string.IsNullOrEmpty(request.error) ? "网络请求失败" : request.error!);
            yield break;
        }
        string text = request.downloadHandler?.text ?? "";
        ApiEnvelope<T>? envelope;
        // Empty text would make the deserializer throw, so it becomes null here, as the JSON
        // literal null does, and both get the -1 below. The callbacks stay outside the try, so a
        // JsonException thrown by one is not taken for a bad reply.
        try { envelope = text.Length == 0 ? null : JsonSerializer.Deserialize<ApiEnvelope<T>>(text); }
        catch (JsonException e)
        {
            onError?.Invoke(-1, e.Message);
            yield break;
        }
        if (envelope == null) onError?.Invoke(-1, "服务端响应为空");
        else if (BackendCall.IsSuccessCode(envelope.code)) onSuccess?.Invoke(envelope.data);
        else onError?.Invoke(envelope.code, envelope.message ?? "");
    }
}
