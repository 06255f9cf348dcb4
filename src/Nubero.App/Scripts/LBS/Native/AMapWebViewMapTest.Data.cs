/*
 * Loads what the map shows besides its own tiles: check-in spots, people nearby and the user's
 * avatar address. The two refresh methods each stop their own running coroutine and start a new
 * one, which fills its list and then notifies the map. The avatar is taken from the first stored
 * candidate that is set, and the profile request is made only when there is none; what it finds is
 * cached for the next reading. Positions come from lastLocation or the caller, and the screen's
 * own requests go through Signed and are judged by Failed.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>Map data: the places from the check-in backend, the people nearby, and the user's avatar.</summary>
public partial class AMapWebViewMapTest
{
    /// <summary>
    /// Used only to pick spots for the diagnostic log; it has no influence on which spots are kept.
    /// </summary>
    public static readonly string[] DiagnosticSpotNameKeywords = { "桂林公园", "龙美术馆", "西岸美术馆", "梦中心", "上海植物园" };

    /// <summary>
    /// Cleared and refilled in place, so the list object stays the same over a reload.
    /// </summary>
    public List<CheckinPoint> checkInPoints = new();
    public List<NearbyUserItem> nearbyUsers = new();
    /// <summary>
    /// Sent with both requests, but the spot request leaves it out when it is below 1 or there is
    /// no valid location.
    /// </summary>
    public int nearbyRadiusMeters = 5000;
    public bool useMockCheckInPoints;
    public string selfAvatarUrl = "";
    public string defaultCenter = "116.397230,39.907500";
    /// <summary>
    /// Despite its name, selfAvatarDataUri holds the plain address after a load;
    /// GetSelfAvatarSource prefers it to the candidates.
    /// </summary>
    string selfAvatarDataUri = "", loadedSelfAvatarUrl = "";
    bool selfAvatarLoaded, checkInPointsLoaded;
    Coroutine? nearbyCoroutine, selfAvatarRefreshCoroutine;
    string lastSelfAvatarRefreshCandidateUrl = "";
    float nextSelfAvatarRefreshAt;

    IEnumerator LoadCheckInPoints()
    {
        // With this flag set no request is made and the list ends up empty.
        if (useMockCheckInPoints)
        {
            checkInPoints.Clear();
            Debug.LogWarning("[AMapWebView] Local mock check-in points are disabled. Use backend /api/checkin/points only.");
            yield break;
        }
        bool located = lastLocation != null && lastLocation.IsValid;
        // Without a valid location the request still goes out, with longitude, latitude and radius
        // all null.
        double? lng = located ? lastLocation!.longitude : null, lat = located ? lastLocation!.latitude : null;
        int? radius = located && nearbyRadiusMeters >= 1 ? nearbyRadiusMeters : null;
        Debug.Log($"[AMapWebView][FlagDiagnostic][request] hasLocation={located}, lng={FormatNullableNumber(lng)}, " +
                  $"lat={FormatNullableNumber(lat)}, radius_m={(radius.HasValue ? radius.Value.ToString() : "none")}, keywords={string.Join(",", DiagnosticSpotNameKeywords)}");
        // The list changes only in the success callback, so a failed request keeps the spots
        // loaded before.
        yield return CheckinApiClient.GetPoints(lng, lat, radius, null, items =>
        {
            LogDiagnosticCheckInPoints("api-response", items);
            checkInPoints.Clear();
            // Spots without a positive id are dropped. The log before and after this step shows
            // whether a missing spot was absent from the reply or lost here.
            checkInPoints.AddRange(items.Where(p => p != null && p.id > 0));
            LogDiagnosticCheckInPoints("loaded-after-id-filter", checkInPoints);
            Debug.Log("[AMapWebView] Check-in points loaded: " + checkInPoints.Count);
        }, e => Debug.LogWarning("[AMapWebView] Load check-in points failed: " + e));
    }

    public void RefreshCheckInPoints()
    {
        // The running reload is stopped first, so two replies cannot fill the list in turn.
        if (pointsCoroutine != null) StopCoroutine(pointsCoroutine);
        pointsCoroutine = StartCoroutine(RefreshCheckInPointsRoutine());
    }

    IEnumerator RefreshCheckInPointsRoutine()
    {
        yield return LoadCheckInPoints();
        // The handle is cleared once loading ends, whether it worked or not. The notifications
        // below then also run after a failure, with the list as it stands.
        pointsCoroutine = null;
        NotifyCheckInPoints();
        UpdateSpotDetailPanel();
    }

    public void RefreshNearbyUsers(LocationPayload? location)
    {
        // An unusable location returns before the stop below, so a request already running goes
        // on.
        if (location == null || !location.IsValid) return;
        if (nearbyCoroutine != null) StopCoroutine(nearbyCoroutine);
        nearbyCoroutine = StartCoroutine(LoadNearbyUsers(location));
    }

    IEnumerator LoadNearbyUsers(LocationPayload location)
    {
        var query = new NearbyAroundRequest { lng = location.longitude, lat = location.latitude, accuracy_m = location.accuracy, radius_m = nearbyRadiusMeters };
        using var request = Signed(BackendCall.Json(BackendCall.Url(NearbyAroundPath), WebRequest.kHttpVerbPOST, JsonSerializer.SerializeToUtf8Bytes(query, NearbyJson)));
        yield return request.SendWebRequest();
        // A failed request leaves the old list in place and notifies nobody, unlike a reply that
        // cannot be parsed, which empties the list below.
        if (Failed(request))
        {
            Debug.LogWarning("[AMapWebView] Load nearby users failed: " + BackendCall.ErrorText(request));
            nearbyCoroutine = null;
            yield break;
        }
        NearbyAroundEnvelope? reply = null;
        try { reply = JsonSerializer.Deserialize<NearbyAroundEnvelope>(request.downloadHandler?.text ?? "", NearbyJson); }
        catch (JsonException e) { Debug.LogWarning("[AMapWebView] Parse nearby users failed: " + e.Message); }
        nearbyUsers.Clear();
        // A missing reply, data or items counts as no users, and entries without a positive uid
        // are left out.
        nearbyUsers.AddRange((reply?.data?.items ?? []).Where(u => u != null && u.uid > 0));
        NotifyFriends();
        Debug.Log("[AMapWebView] Nearby users loaded: " + nearbyUsers.Count);
        nearbyCoroutine = null;
    }

    const string NearbyAroundPath = "/api/nearby/around";
    const string UserProfilePath = "/api/users/profile";
    const int BackendRequestTimeoutSeconds = 10;
    static JsonSerializerOptions NearbyJson => JsonOptions.AttributedWith(omitNulls: true);

    /// <summary>The screen's own backend requests: the bearer header, 10 s, and the analytics hook.</summary>
    static WebRequest Signed(WebRequest request)
    {
        // Adds no header when the stored token is blank; the request is then sent without one.
        ApplyAuthorization(request);
        request.timeout = BackendRequestTimeoutSeconds;
        GameAnalyticsRequestContext.ApplyTo(request);
        return request;
    }

    /// <summary>
    /// Both must hold for success: the transfer completed and the HTTP status is a success code.
    /// </summary>
    static bool Failed(WebRequest request) => request.result != WebRequestResult.Success || !BackendCall.IsHttpSuccess(request.responseCode);

    /// <summary>"Bearer " + the stored preference "token", only when it is not blank.</summary>
    public static void ApplyAuthorization(WebRequest request)
    {
        string token = BackendCall.StoredToken;
        if (!string.IsNullOrWhiteSpace(token)) BackendCall.AuthorizeBearer(request, token);
    }

    /// <summary>
    /// Once an address has been loaded it wins over the candidates, so a changed candidate takes
    /// effect here only after the next load.
    /// </summary>
    public string GetSelfAvatarSource() => !string.IsNullOrWhiteSpace(selfAvatarDataUri) ? selfAvatarDataUri : GetSelfAvatarUrl();

    /// <summary>The first avatar address that is set: the screen's own, the two stored ones, the profile's.</summary>
    public string GetSelfAvatarUrl()
    {
        // The candidates are produced one at a time, so the profile manager and the global store
        // are not touched when an earlier one is set.
        foreach (var candidate in AvatarCandidates())
            if (!string.IsNullOrWhiteSpace(candidate)) return ResolveAvatarUrl(candidate);
        return "";
    }

    IEnumerable<string?> AvatarCandidates()
    {
        yield return selfAvatarUrl;
        yield return PlayerPrefs.GetString("UserAvatarUrl", "");
        yield return PlayerPrefs.GetString("avatar_url", "");
        // Read into locals first because C# allows no yield return inside a try block that has a
        // catch. An exception leaves the value null, and the search goes on to the next candidate.
        string? profile = null, own = null;
        try
        {
            var manager = UserProfileManager.Instance;
            profile = manager?.CurrentData?.avatar_url;
            own = manager?.avatar_url;
        }
        catch (Exception e) { Debug.LogWarning("[AMapWebView] Resolve profile manager avatar failed: " + e.Message); }
        yield return profile;
        yield return own;
        string? global = null;
        try { global = GlobalStore.getInstance().GetUserProfile()?.avatarUrl; }
        catch (Exception e) { Debug.LogWarning("[AMapWebView] Resolve global avatar failed: " + e.Message); }
        yield return global;
    }

    /// <summary>A relative avatar path made absolute against the backend's address; anything else as it is.</summary>
    public static string ResolveAvatarUrl(string? rawAvatarUrl)
    {
        if (string.IsNullOrWhiteSpace(rawAvatarUrl)) return "";
        string url = rawAvatarUrl.Trim();
        // The "://" test is needed besides the parse, because on Unix systems .NET also accepts a
        // rooted path such as "/a.png" as an absolute file address.
        if (Uri.TryCreate(url, UriKind.Absolute, out _) && url.Contains("://", StringComparison.Ordinal)) return url;
        if (url.StartsWith("data:", StringComparison.OrdinalIgnoreCase) || url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return url;
        // Without a usable base address the relative path is returned unchanged.
        string baseUrl = HttpConfig.BaseUrl;
        if (string.IsNullOrWhiteSpace(baseUrl)) return url;
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var b)) return url;
        // The slash added to the base and the one cut from the path keep the base's own path: a
        // base ending in "/api" with "/a.png" gives "/api/a.png". Without the first, "api" would
        // be replaced; without the second, the path would start at the host's root.
        return new Uri(b, url.TrimStart('/')).AbsoluteUri;
    }

    /// <summary>
    /// Calls onCompleted once on either path: false when neither the candidates nor the profile
    /// give an address, true after both fields are set.
    /// </summary>
    IEnumerator LoadSelfAvatarDataUri(Action<bool>? onCompleted)
    {
        string url = GetSelfAvatarUrl();
        if (string.IsNullOrWhiteSpace(url)) yield return LoadSelfAvatarUrlFromProfile(u => url = u);
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.Log("[AMapWebView] Self avatar is empty after refreshing user profile.");
            onCompleted?.Invoke(false);
            yield break;
        }
        // The page fetches the picture itself; the app hands over the address.
        selfAvatarDataUri = loadedSelfAvatarUrl = url;
        onCompleted?.Invoke(true);
    }

    /// <summary>
    /// Calls onCompleted even after a failure, then with an empty string, so the caller needs no
    /// separate error path.
    /// </summary>
    IEnumerator LoadSelfAvatarUrlFromProfile(Action<string> onCompleted)
    {
        string found = "";
        using (var request = new WebRequest(BackendCall.Url(UserProfilePath), WebRequest.kHttpVerbGET, new DownloadHandlerBuffer(), null))
        {
            request.SetRequestHeader("Accept", "application/json");
            yield return Signed(request).SendWebRequest();
            if (Failed(request))
                Debug.LogWarning("[AMapWebView] Refresh user profile for avatar failed: " + BackendCall.ErrorText(request));
            else
            {
                found = ReadProfileAvatarUrl(request.downloadHandler?.text);
                // The address has already been through ResolveAvatarUrl, so the cache holds the
                // resolved form and not the raw path from the reply.
                if (found.Length > 0) CacheSelfAvatarUrl(found);
            }
        }
        onCompleted(found);
    }

    /// <summary>The avatar address of a profile reply: under "data", or at the top level without one; empty for a business failure.</summary>
    public static string ReadProfileAvatarUrl(string? body)
    {
        try
        {
            // Valid JSON that is not an object is thrown as a JsonException, to share the handling
            // of unparsable text below; a null body ends there too.
            if (JsonNode.Parse(body ?? "") is not JsonObject root) throw new JsonException("not an object");
            // A code that is missing or not a number counts as 0, which passes as success just as
            // 200 does.
            long code = root["code"] is JsonValue v && v.TryGetValue<long>(out var c) ? c : 0;
            if (code != 0 && code != 200)
            {
                Debug.LogWarning("[AMapWebView] Refresh user profile returned business code: " + code);
                return "";
            }
            var data = root["data"] as JsonObject ?? root;
            // A missing or non-string avatar_url becomes null, which ResolveAvatarUrl turns into
            // an empty string.
            string? raw = data["avatar_url"] is JsonValue a && a.TryGetValue<string>(out var text) ? text : null;
            return ResolveAvatarUrl(raw);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning("[AMapWebView] Parse user profile avatar failed: " + e.Message);
            return "";
        }
    }

    /// <summary>Keeps the address in both stored keys and in the profile manager, so the next reading finds it at once.</summary>
    static void CacheSelfAvatarUrl(string url)
    {
        // The preferences are saved first, so the address is kept even when the profile manager is
        // missing or throws.
        PlayerPrefs.SetString("UserAvatarUrl", url);
        PlayerPrefs.SetString("avatar_url", url);
        PlayerPrefs.Save();
        try
        {
            var manager = UserProfileManager.Instance;
            if (manager == null) return;
            manager.avatar_url = url;
            if (manager.CurrentData != null) manager.CurrentData.avatar_url = url;
        }
        catch (Exception e) { Debug.LogWarning("[AMapWebView] Cache profile manager avatar failed: " + e.Message); }
    }

    IEnumerator RefreshSelfAvatarRoutine()
    {
        bool loaded = false;
        yield return LoadSelfAvatarDataUri(ok => loaded = ok);
        // Set after a failed load as well, so it tells that an attempt has finished, not that an
        // avatar was found; only a successful one notifies the map.
        selfAvatarLoaded = true;
        if (loaded) NotifySelfAvatar();
        selfAvatarRefreshCoroutine = null;
    }

    /// <summary>
    /// The keyword may stand anywhere in the name, and the comparison is exact; a null or empty
    /// name gives false.
    /// </summary>
    public static bool IsDiagnosticSpotName(string? name) =>
        !string.IsNullOrEmpty(name) && DiagnosticSpotNameKeywords.Any(k => name.Contains(k, StringComparison.Ordinal));

    /// <summary>For each diagnostic name, the spots of a stage that carry it (or that none does), with what decides their marker.</summary>
    public static void LogDiagnosticCheckInPoints(string stage, IEnumerable<CheckinPoint?>? spots)
    {
        var list = (spots ?? []).Where(p => p != null).Select(p => p!).ToList();
        foreach (var keyword in DiagnosticSpotNameKeywords)
        {
            // A spot whose name holds two keywords is logged under both.
            var matched = list.Where(p => (p.name ?? "").Contains(keyword, StringComparison.Ordinal)).ToList();
            if (matched.Count == 0)
            {
                Debug.LogWarning($"[AMapWebView][FlagDiagnostic][{stage}] keyword={keyword}, matched=0: 此阶段的点位数据里没有这个名字，底图自带的地点不会显示旗标");
                continue;
            }
            foreach (var p in matched)
                Debug.Log($"[AMapWebView][FlagDiagnostic][{stage}] keyword={keyword}, name={p.name}, id={p.id}, idValid={p.id > 0}, " +
                          $"lng={FormatNumber(p.center_lng)}, lat={FormatNumber(p.center_lat)}, coordinateValid={IsValidCoordinate(p.center_lng, p.center_lat)}, " +
                          $"spot_type={p.spot_type}, resolvedType={ResolveSpotType(p)}, checked_in={p.checked_in}, radius_m={p.radius_m}");
        }
    }

    /// <summary>Both finite and within range, and not both 0.</summary>
    public static bool IsValidCoordinate(double longitude, double latitude) =>
        double.IsFinite(longitude) && double.IsFinite(latitude) && latitude is >= -90 and <= 90 && longitude is >= -180 and <= 180
        && !(longitude == 0 && latitude == 0);

    /// <summary>
    /// Writes "none" for a missing value, so the log can tell it from a real 0.
    /// </summary>
    public static string FormatNullableNumber(double? value) => value.HasValue ? FormatNumber(value.Value) : "none";

    /// <summary>The page loads the avatar from its address itself; the app never downloads it.</summary>
    public static bool ShouldUseDirectWebAvatarUrl() => true;

    /// <summary>The page body's platform class.</summary>
    public static string GetWebMapBodyClass() => "platform-android";

    /// <summary>
    /// A null point and types below 2 resolve to 1; 2 and above stay as they are, so 0 gives 1 and
    /// 3 gives 3.
    /// </summary>
    public static int ResolveSpotType(CheckinPoint? point) => point == null || point.spot_type < 2 ? 1 : point.spot_type;

    /// <summary>
    /// Only 2 is kept; any other value, such as 0 or 3, becomes 1.
    /// </summary>
    public static int ResolveRepeatMode(int repeatMode) => repeatMode == 2 ? 2 : 1;

}
