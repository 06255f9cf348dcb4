using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The check-in backend: places, photo presign and upload, the check-in, the story actions and progress, and the
/// footprint timeline. Each routine sends once over the shared backend path and ends in exactly one callback on the
/// main thread; a routine stopped early calls neither. The HTTP status decides nothing: a body that holds an
/// envelope is read as such whatever the status, and its code alone decides.
/// </summary>
public static class CheckinApiClient
{
    public const string PointsPath = "/api/checkin/points";
    public const string PhotoPresignPath = "/api/checkin/photo/presign";
    public const string CheckInPath = "/api/checkin/check-in";
    public const string StoryStartPath = "/api/checkin/story/start";
    public const string StoryChoosePath = "/api/checkin/story/choose";
    public const string StoryRetryPath = "/api/checkin/story/retry";
    public const string StoryProgressPath = "/api/checkin/story/progress";
    public const string TimelinePath = "/api/checkin/timeline";
    public const int DefaultTimeoutSeconds = 15;
    public const int StoryTimeoutSeconds = 90;
    public const int UploadTimeoutSeconds = 60;
    public const double UntrustedAccuracyMeters = 100.0;

    static JsonSerializerOptions SerializerSettings => JsonOptions.AttributedWith(omitNulls: true);

    public static IEnumerator GetPoints(double? lng, double? lat, int? radiusMeters, int? spotType,
        Action<List<CheckinPoint>>? onSuccess, Action<CheckinError>? onError) =>
        Send<CheckinPointsData>("GET", PointsQuery(lng, lat, radiusMeters, spotType), null, DefaultTimeoutSeconds,
            d => onSuccess?.Invoke(d?.items ?? new List<CheckinPoint>()), onError);

    public static IEnumerator PresignPhoto(string mimeType, string ext, Action<PhotoPresignData>? onSuccess, Action<CheckinError>? onError) =>
        Send(WebRequest.kHttpVerbPOST, PhotoPresignPath, new PhotoPresignRequest { mime_type = mimeType, ext = ext }, DefaultTimeoutSeconds, onSuccess, onError);

    public static IEnumerator CheckIn(CheckinSubmitRequest request, Action<CheckinSubmitData>? onSuccess, Action<CheckinError>? onError) =>
        Send(WebRequest.kHttpVerbPOST, CheckInPath, request, DefaultTimeoutSeconds, onSuccess, onError);

    public static IEnumerator StoryStart(StoryStartRequest request, Action<StoryStartData>? onSuccess, Action<CheckinError>? onError) =>
        Send(WebRequest.kHttpVerbPOST, StoryStartPath, request, StoryTimeoutSeconds, onSuccess, onError);

    public static IEnumerator StoryChoose(long instanceId, int chapterNo, string optionId, Action<StoryState>? onSuccess, Action<CheckinError>? onError) =>
        Send(WebRequest.kHttpVerbPOST, StoryChoosePath, new StoryChooseRequest { instance_id = instanceId, chapter_no = chapterNo, option_id = optionId },
            StoryTimeoutSeconds, onSuccess, onError);

    public static IEnumerator StoryRetry(long instanceId, Action<StoryState>? onSuccess, Action<CheckinError>? onError) =>
        Send(WebRequest.kHttpVerbPOST, StoryRetryPath, new StoryRetryRequest { instance_id = instanceId }, StoryTimeoutSeconds, onSuccess, onError);

    public static IEnumerator StoryProgress(int spotId, Action<StoryState>? onSuccess, Action<CheckinError>? onError) =>
        Send("GET", StoryProgressPath + "?spot_id=" + spotId.ToString(CultureInfo.InvariantCulture), null, DefaultTimeoutSeconds, onSuccess, onError);

    public static IEnumerator GetTimeline(int limit, string? cursor, Action<TimelineData>? onSuccess, Action<CheckinError>? onError) =>
        Send("GET", TimelineQuery(limit, cursor), null, DefaultTimeoutSeconds, onSuccess, onError);

    static string PointsQuery(double? lng, double? lat, int? radiusMeters, int? spotType)
    {
        var sb = new StringBuilder(PointsPath);
        char separator = '?';
        if (lng.HasValue && lat.HasValue)
        {
            sb.Append("?lng=").Append(FormatNumber(lng.Value)).Append("&lat=").Append(FormatNumber(lat.Value));
            if (radiusMeters is > 0) sb.Append("&radius_m=").Append(radiusMeters.Value.ToString(CultureInfo.InvariantCulture));
            separator = '&';
        }
        if (spotType is > 0) sb.Append(separator).Append("spot_type=").Append(spotType.Value.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    static string TimelineQuery(int limit, string? cursor)
    {
        int n = limit < 1 ? 20 : Math.Min(limit, 100);
        string path = TimelinePath + "?limit=" + n.ToString(CultureInfo.InvariantCulture) + "&cursor=";
        return string.IsNullOrWhiteSpace(cursor) ? path : path + Uri.EscapeDataString(cursor);
    }

    public static string FormatNumber(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>A fix of 100 m or better is trusted, and one without accuracy (0 or below); NaN is not.</summary>
    public static bool IsAccuracyTrusted(double accuracy) => accuracy <= 0 || accuracy <= UntrustedAccuracyMeters;

    public static string? Truncate(string? text) => text == null ? null : BackendCall.Excerpt(text);

    public static string BuildUrl(string path) => BackendCall.Join(HttpConfig.BaseUrl, path, "/");

    /// <summary>The stored token, trimmed, as "Bearer " + token (kept as it is when it already says so); nothing for a blank one.</summary>
    public static void ApplyAuthorization(WebRequest request)
    {
        string token = BackendCall.Token;
        if (string.IsNullOrWhiteSpace(token)) return;
        BackendCall.Authorize(request, token.Trim());
    }

    /// <summary>The one JSON send: the envelope's code alone decides.</summary>
    public static IEnumerator Send<T>(string method, string path, object? body, int timeoutSeconds, Action<T>? onSuccess, Action<CheckinError>? onError)
    {
        byte[]? bytes = body == null ? null : JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), SerializerSettings);
        using var request = BackendCall.Json(BuildUrl(path), method, bytes);
        request.timeout = timeoutSeconds;
        request.SetRequestHeader("Accept", "application/json");
        GameAnalyticsRequestContext.ApplyTo(request);
        ApplyAuthorization(request);
        yield return request.SendWebRequest();

        string? text = request.downloadHandler?.text;
        long status = request.responseCode;
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning($"[Checkin] {method} {path} 请求失败: {request.error ?? ""}, code={status}");
            onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, request.error ?? ""));
            yield break;
        }
        CheckinEnvelope<T>? envelope = null;
        string parseError = "";
        try { envelope = JsonSerializer.Deserialize<CheckinEnvelope<T>>(text, SerializerSettings); }
        catch (JsonException e) { parseError = e.Message; }
        if (envelope == null)
        {
            // The presign's body carries the upload address, which is never logged.
            string excerpt = path == PhotoPresignPath ? "" : ", body=" + Truncate(text);
            Debug.LogWarning($"[Checkin] {method} {path} 响应解析失败: {parseError}{excerpt}");
            onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, "响应解析失败"));
            yield break;
        }
        if (!CheckinCode.IsSuccess(envelope.code))
        {
            Debug.LogWarning($"[Checkin] {method} {path} 业务失败: code={envelope.code}, message={BackendCall.ForLog(envelope.message)}");
            onError?.Invoke(new CheckinError(envelope.code, envelope.message));
            yield break;
        }
        onSuccess?.Invoke(envelope.data!);
    }

    /// <summary>PUTs the photo to the presigned address: its Content-Type, then the presign's headers in order; never the token.</summary>
    public static IEnumerator UploadPhoto(PhotoPresignData? presign, byte[] photoBytes, string mimeType, Action? onSuccess, Action<CheckinError>? onError)
    {
        if (presign == null || string.IsNullOrWhiteSpace(presign.upload_url))
        {
            onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, "上传地址为空"));
            yield break;
        }
        // Only an http or https address is put to, so that a reply can never point the app at a local file.
        if (!NetworkAddress.IsFetchable(presign.upload_url))
        {
            Debug.LogWarning("[Checkin] 上传地址不是 http/https，已拒绝");
            onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, NetworkAddress.RefusedText));
            yield break;
        }
        // The address goes exactly as the presign gave it: its signature covers every character.
        using var request = new WebRequest(presign.upload_url, WebRequest.kHttpVerbPUT, new DownloadHandlerBuffer(), new UploadHandler(photoBytes, mimeType));
        request.SetRequestHeader("Content-Type", mimeType);
        request.timeout = UploadTimeoutSeconds;
        GameAnalyticsRequestContext.ApplyTo(request);
        if (presign.required_headers != null)
            foreach (var (name, value) in presign.required_headers)
                if (!string.IsNullOrWhiteSpace(name)) request.SetRequestHeader(name, value ?? "");
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.Success && request.responseCode < 400)
        {
            onSuccess?.Invoke();
            yield break;
        }
        Debug.LogWarning($"[Checkin] 照片直传失败: {request.error ?? ""}, code={request.responseCode}");
        onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, "照片上传失败，请重试"));
    }
}

/// <summary>The check-in backend's reply envelope.</summary>
public class CheckinEnvelope<T>
{
    public int code;
    public string? message;
    public T? data;
    public string? requestId;
    public long timestamp;
}
