using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

/// <summary>The result of a mapping web API call: success with the record, or the error text; the body as received.</summary>
public sealed class AMapApiResult<T> where T : class
{
    AMapApiResult(bool success, string error, string raw, T? data) => (Success, Error, RawJson, Data) = (success, error, raw, data);

    public bool Success { get; }
    public string Error { get; }
    public string RawJson { get; }
    public T? Data { get; }

    public static AMapApiResult<T> Ok(T data, string raw) => new(true, "", raw ?? "", data);
    public static AMapApiResult<T> Fail(string error, string raw) => new(false, error ?? "", raw ?? "", null);
}

public sealed class AMapWalkingRouteResult
{
    public int DistanceMeters;
    public int DurationSeconds;
}

/// <summary>
/// The mapping service's web API (walking routes here): one GET per call with the key as a query value, the answer's
/// "status" decides, "info" and "infocode" say why not. The key is never logged.
/// </summary>
public sealed class AMapWebApiClient
{
    readonly AMapWebApiConfig? config;

    public AMapWebApiClient(AMapWebApiConfig? config) => this.config = config;

    public IEnumerator GetWalkingRoute(string apiKey, string origin, string destination, Action<AMapApiResult<AMapWalkingRouteResult>>? callback)
    {
        var query = new List<(string, string?)> { ("key", apiKey), ("output", "json"), ("origin", origin), ("destination", destination) };
        yield return Get("/v3/direction/walking", query, ParseWalkingRoute, callback);
    }

    public string BuildUrl(string path, IEnumerable<(string key, string? value)> query)
    {
        string baseUrl = config == null || string.IsNullOrWhiteSpace(config.baseUrl) ? AMapWebApiConfig.DefaultBaseUrl : config.baseUrl.TrimEnd('/');
        var sb = new StringBuilder(baseUrl).Append(path).Append('?');
        bool first = true;
        foreach (var (k, v) in query)
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(FormEncode(k)).Append('=').Append(FormEncode(v ?? ""));
        }
        return sb.ToString();
    }

    static string FormEncode(string s) => Uri.EscapeDataString(s).Replace("%20", "+");

    IEnumerator Get<T>(string path, List<(string key, string? value)> query, Func<string, AMapApiResult<T>> parse, Action<AMapApiResult<T>>? callback) where T : class
    {
        if (config == null) { callback?.Invoke(AMapApiResult<T>.Fail("AMapWebApiConfig 未绑定", "")); yield break; }
        if (string.IsNullOrWhiteSpace(query.First(q => q.key == "key").value)) { callback?.Invoke(AMapApiResult<T>.Fail("请先填写高德 Web 服务 Key", "")); yield break; }
        using var request = WebRequest.Get(BuildUrl(path, query));
        request.timeout = Math.Max(1, config.timeoutSeconds);
        yield return request.SendWebRequest();
        if (callback == null) yield break;
        string body = request.downloadHandler?.text ?? "";
        if (request.result != WebRequestResult.Success) { callback(AMapApiResult<T>.Fail(request.error ?? "", body)); yield break; }
        AMapApiResult<T> result;
        try { result = parse(body); }
        catch (Exception e) { result = AMapApiResult<T>.Fail("解析高德响应失败: " + e.Message, body); }
        callback(result);
    }

    /// <summary>The service's error: "info (infocode)" unless "status" is "1"; empty for none.</summary>
    public static string ReadApiError(JsonNode? root)
    {
        if (GetString(root, "status") == "1") return "";
        string info = GetString(root, "info"), code = GetString(root, "infocode");
        return code.Length > 0 ? (info + " (" + code + ")").Trim() : info;
    }

    public static string GetString(JsonNode? node, string key) =>
        node is JsonObject o && o.TryGetPropertyValue(key, out var v) && v is JsonValue value
            ? value.TryGetValue<string>(out var s) ? s : value.ToJsonString()
            : "";

    static int ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    public static AMapApiResult<AMapWalkingRouteResult> ParseWalkingRoute(string body)
    {
        var root = JsonNode.Parse(body);
        string error = ReadApiError(root);
        if (error.Length > 0) return AMapApiResult<AMapWalkingRouteResult>.Fail(error, body);
        if (root?["route"] is not JsonObject route || route["paths"] is not JsonArray paths || paths.Count == 0)
            return AMapApiResult<AMapWalkingRouteResult>.Fail("高德步行路线为空", body);
        var r = new AMapWalkingRouteResult { DistanceMeters = ParseInt(GetString(paths[0], "distance")), DurationSeconds = ParseInt(GetString(paths[0], "duration")) };
        return r.DistanceMeters <= 0 && r.DurationSeconds <= 0
            ? AMapApiResult<AMapWalkingRouteResult>.Fail("高德步行路线缺少距离和时间", body)
            : AMapApiResult<AMapWalkingRouteResult>.Ok(r, body);
    }
}
