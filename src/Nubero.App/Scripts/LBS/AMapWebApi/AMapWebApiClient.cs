/*
 * Queries a mapping web service from coroutines and turns its JSON answers into typed results.
 * Each public call builds a query list and passes it, with the matching static parser, to Get,
 * which checks the configuration and key, sends the request and reports once through the callback.
 * Expected failures arrive as a failed AMapApiResult: missing settings, transport errors, a
 * refusing "status" or an unreadable body. The parsers share no state and can run on a stored body
 * without a client.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

/// <summary>
/// The mapping service's web API: reverse geocoding, the two place searches and walking routes, one GET per call with the key as a query value, the answer's
/// "status" decides, "info" and "infocode" say why not. The key is never logged.
/// </summary>
public sealed class AMapWebApiClient
{
    /// <summary>
    /// May be null: Get reports that through the callback, so constructing a client without
    /// settings does not fail.
    /// </summary>
    readonly AMapWebApiConfig? config;

    public AMapWebApiClient(AMapWebApiConfig? config) => this.config = config;

    /// <summary>
    /// A new list for each call, because the callers append their own pairs to it. Get looks the
    /// "key" pair up again, so it has to be present.
    /// </summary>
    static List<(string key, string? value)> CreateBaseQuery(string apiKey) => new() { ("key", apiKey), ("output", "json") };

    /// <summary>
    /// Nothing is sent until the coroutine is run; the callback fires before it ends.
    /// </summary>
    public IEnumerator ReverseGeocode(string apiKey, string location, Action<AMapApiResult<AMapRegeoResult>>? callback)
    {
        var query = CreateBaseQuery(apiKey);
        query.Add(("location", location));
        query.Add(("extensions", "base"));
        yield return Get("/v3/geocode/regeo", query, ParseRegeo, callback);
    }

    public IEnumerator SearchPoiByKeyword(string apiKey, string keyword, string city, Action<AMapApiResult<AMapPoiSearchResult>>? callback)
    {
        var query = CreateBaseQuery(apiKey);
        query.AddRange(new (string, string?)[] { ("keywords", keyword), ("city", city), ("offset", "10"), ("page", "1"), ("extensions", "base") });
        yield return Get("/v3/place/text", query, ParsePoiSearch, callback);
    }

    /// <summary>
    /// A radius of zero or less is sent as 1.
    /// </summary>
    public IEnumerator SearchPoiAround(string apiKey, string location, string keyword, int radius, Action<AMapApiResult<AMapPoiSearchResult>>? callback)
    {
        var query = CreateBaseQuery(apiKey);
        query.AddRange(new (string, string?)[]
        {
            ("location", location), ("keywords", keyword), ("radius", Math.Max(1, radius).ToString(CultureInfo.InvariantCulture)),
            ("offset", "10"), ("page", "1"), ("extensions", "base"),
        });
        yield return Get("/v3/place/around", query, ParsePoiSearch, callback);
    }

    public IEnumerator GetWalkingRoute(string apiKey, string origin, string destination, Action<AMapApiResult<AMapWalkingRouteResult>>? callback)
    {
        var query = CreateBaseQuery(apiKey);
        query.Add(("origin", origin));
        query.Add(("destination", destination));
        yield return Get("/v3/direction/walking", query, ParseWalkingRoute, callback);
    }

    public string BuildUrl(string path, IEnumerable<(string key, string? value)> query) => BuildUrl(config, path, query);

    /// <summary>The endpoint without trailing slashes (the public origin when blank), the path, then the form-encoded pairs in order.</summary>
    public static string BuildUrl(AMapWebApiConfig? config, string path, IEnumerable<(string key, string? value)> query)
    {
        // Every path passed in starts with "/", so trailing slashes are cut here to avoid a double
        // one.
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

    /// <summary>Web form encoding: UTF-8 percent-escapes of all but letters, digits and "*-._", a space as "+".</summary>
    public static string FormEncode(string s) => Uri.EscapeDataString(s).Replace("%20", "+").Replace("%2A", "*").Replace("~", "%7E");

    IEnumerator Get<T>(string path, List<(string key, string? value)> query, Func<string, AMapApiResult<T>> parse, Action<AMapApiResult<T>>? callback) where T : class
    {
        if (config == null) { callback?.Invoke(AMapApiResult<T>.Fail("AMapWebApiConfig 未绑定", "")); yield break; }
        // First throws when no pair is named "key"; CreateBaseQuery guarantees one, so only a
        // blank value has to be handled.
        if (string.IsNullOrWhiteSpace(query.First(q => q.key == "key").value)) { callback?.Invoke(AMapApiResult<T>.Fail("请先填写高德 Web 服务 Key", "")); yield break; }
        using var request = WebRequest.Get(BuildUrl(path, query));
        // Keeps a zero or negative setting from reaching the request as its timeout.
        request.timeout = Math.Max(1, config.timeoutSeconds);
        yield return request.SendWebRequest();
        // Without a callback the request is still sent, but its answer is not read.
        if (callback == null) yield break;
        string body = request.downloadHandler?.text ?? "";
        // The body is passed along even on a transport failure, so the caller can inspect what
        // came back.
        if (request.result != WebRequestResult.Success) { callback(AMapApiResult<T>.Fail(request.error ?? "", body)); yield break; }
        AMapApiResult<T> result;
        // JsonNode.Parse throws on an empty or malformed body; the caller gets a failed result
        // instead of a broken coroutine.
        try { result = parse(body); }
        catch (Exception e) { result = AMapApiResult<T>.Fail("解析高德响应失败: " + e.Message, body); }
        // Called outside the try, so an exception from the callback itself is not reported as a
        // parse failure.
        callback(result);
    }

    /// <summary>The service's error: "info (infocode)" unless "status" is "1"; empty for none.</summary>
    public static string ReadApiError(JsonNode? root)
    {
        if (GetString(root, "status") == "1") return "";
        string info = GetString(root, "info"), code = GetString(root, "infocode");
        return code.Length > 0 ? info + " (" + code + ")" : info;
    }

    /// <summary>
    /// Strings come back as they are, other scalars as their JSON text, so 1 and "1" read alike. A
    /// missing key, null, an array or an object gives "".
    /// </summary>
    public static string GetString(JsonNode? node, string key) =>
        node is JsonObject o && o.TryGetPropertyValue(key, out var v) && v is JsonValue value
            ? value.TryGetValue<string>(out var s) ? s : value.ToJsonString()
            : "";

    /// <summary>
    /// Text that is empty, fractional or beyond the int range gives 0, so a caller cannot tell it
    /// from a real zero.
    /// </summary>
    public static int ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    /// <summary>
    /// Returns a node of any kind, arrays included, so callers test the type themselves. A null or
    /// non-object parent gives null, which lets lookups be chained without checks.
    /// </summary>
    public static JsonNode? GetObject(JsonNode? node, string key) => node is JsonObject o && o.TryGetPropertyValue(key, out var v) ? v : null;

    /// <summary>
    /// Only the status decides failure: if "regeocode" or its parts are absent, the result is a
    /// success with empty strings.
    /// </summary>
    public static AMapApiResult<AMapRegeoResult> ParseRegeo(string body)
    {
        var root = JsonNode.Parse(body);
        string error = ReadApiError(root);
        if (error.Length > 0) return AMapApiResult<AMapRegeoResult>.Fail(error, body);
        var regeo = GetObject(root, "regeocode");
        var part = GetObject(regeo, "addressComponent");
        return AMapApiResult<AMapRegeoResult>.Ok(new AMapRegeoResult
        {
            FormattedAddress = GetString(regeo, "formatted_address"), Country = GetString(part, "country"), Province = GetString(part, "province"),
            City = GetString(part, "city"), District = GetString(part, "district"), Township = GetString(part, "township"),
        }, body);
    }

    public static AMapApiResult<AMapPoiSearchResult> ParsePoiSearch(string body)
    {
        var root = JsonNode.Parse(body);
        string error = ReadApiError(root);
        if (error.Length > 0) return AMapApiResult<AMapPoiSearchResult>.Fail(error, body);
        // Count is the service's own total and may differ from the number of places in Pois. A
        // missing "pois" array leaves the list empty and still succeeds.
        var result = new AMapPoiSearchResult { Count = ParseInt(GetString(root, "count")) };
        if (GetObject(root, "pois") is JsonArray pois)
            foreach (var p in pois)
                result.Pois.Add(new AMapPoiItem
                {
                    Id = GetString(p, "id"), Name = GetString(p, "name"), Type = GetString(p, "type"),
                    Address = GetString(p, "address"), Location = GetString(p, "location"), Distance = GetString(p, "distance"),
                });
        return AMapApiResult<AMapPoiSearchResult>.Ok(result, body);
    }

    public static AMapApiResult<AMapWalkingRouteResult> ParseWalkingRoute(string body)
    {
        var root = JsonNode.Parse(body);
        string error = ReadApiError(root);
        if (error.Length > 0) return AMapApiResult<AMapWalkingRouteResult>.Fail(error, body);
        // Distinguishes an answer without any path from a path without figures, which is refused
        // below.
        if (GetObject(root, "route") is not JsonObject route || GetObject(route, "paths") is not JsonArray paths || paths.Count == 0)
            return AMapApiResult<AMapWalkingRouteResult>.Fail("高德步行路线为空", body);
        var r = new AMapWalkingRouteResult { DistanceMeters = ParseInt(GetString(paths[0], "distance")), DurationSeconds = ParseInt(GetString(paths[0], "duration")) };
        // One positive figure is enough: distance "850" with no duration succeeds as 850 and 0,
        // while two zeros fail.
        return r.DistanceMeters <= 0 && r.DurationSeconds <= 0
            ? AMapApiResult<AMapWalkingRouteResult>.Fail("高德步行路线缺少距离和时间", body)
            : AMapApiResult<AMapWalkingRouteResult>.Ok(r, body);
    }
}
