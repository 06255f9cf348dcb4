/*
 * Fetches the map page's HTML from the streaming assets, fills its placeholders and hands it to
 * the web view, then keeps the two sides talking. LoadMapHtml lowers isMapReady and loads the text
 * made by BuildMapHtml; the page answers with "ready", which OnWebViewMessage turns into the first
 * data push and the automatic locating. Page messages come in through OnWebViewMessage as prefixed
 * strings, and calls go out as script through EvaluateMapJavaScript. Points, avatar and friends
 * wait behind pending flags until isMapReady is true, while locations, errors and debug texts are
 * sent straight away and are not kept.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>The page protocol: loading and filling in the page, its messages, and every call into it.</summary>
public partial class AMapWebViewMapTest
{
    /// <summary>
    /// The folder name stands again in GetStreamingAssetBaseUrl and GetWebIconSource, so moving the
    /// page means changing those too.
    /// </summary>
    public const string PagePath = "AMapWebView/amap_webview_map.html";
    public const string OnlineStatusText = "上线中";
    public const string OfflineStatusText = "离线中";

    /// <summary>
    /// Raised by the matching Notify method and lowered when the data goes to the page. Being flags
    /// and not a queue, they merge repeated requests: three calls to NotifyFriends before "ready"
    /// lead to one injection, carrying the list as it stands then.
    /// </summary>
    bool pendingCheckInPointsNotify, pendingSelfAvatarNotify, pendingFriendsNotify;

    public static string GetStreamingAssetUrl(string relativePath)
    {
        string joined = Path.Combine(Application.streamingAssetsPath, relativePath.Replace('/', Path.DirectorySeparatorChar));
        return joined.Contains("://", StringComparison.Ordinal) ? joined : new Uri(Path.GetFullPath(joined)).AbsoluteUri;
    }

    public static string GetStreamingAssetBaseUrl()
    {
        // The closing slash matters: without it a browser resolving a relative link drops the last
        // segment, and "icons/a.png" would be looked up beside the AMapWebView folder instead of
        // inside it.
        string url = GetStreamingAssetUrl("AMapWebView");
        return url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>
    /// Builds the address from a fixed Android asset root, not from streamingAssetsPath, and puts
    /// the file name in unescaped.
    /// </summary>
    public static string GetWebIconSource(string fileName) => "file:///android_asset/AMapWebView/icons/" + fileName;

    /// <summary>
    /// Runs as a coroutine and reports failure only through the log and the hidden loading layer.
    /// While the map is open, a successful load leaves that layer alone; the page's "ready" or a
    /// fatal error settles it later.
    /// </summary>
    IEnumerator LoadMapHtml()
    {
        string url = GetStreamingAssetUrl(PagePath);
        Debug.Log("[AMapWebView] LoadMapHtml start. url=" + url);
        // Lowered before the download, because until the new page says "ready" data must wait in
        // the pending flags and a load error has to count as fatal.
        isMapReady = false;
        isPinchBridgeReady = false;
        // A null raw marks failure. An empty body becomes "" and still counts as a loaded page.
        string? raw = null, error = null;
        using (var request = WebRequest.Get(url))
        {
            yield return request.SendWebRequest();
            if (request.result == WebRequestResult.Success) raw = request.downloadHandler?.text ?? "";
            else error = request.error;
        }
        if (raw == null)
        {
            Debug.LogError("[AMapWebView] Load HTML failed: " + error);
            SetLoadingVisible(false);
        }
        else
        {
            // Built after the download, so the placeholders take the points, friends and avatar
            // known at this moment; later changes reach the page through the Notify methods.
            string built = BuildMapHtml(raw);
            string baseUrl = GetStreamingAssetBaseUrl();
            Debug.Log($"[AMapWebView] LoadMapHtml success. rawLength={raw.Length}, builtLength={built.Length}, baseUrl={baseUrl}, " +
                      $"hasConfig={(config != null ? "True" : "False")}, hasKey={(config != null && !string.IsNullOrWhiteSpace(config.apiKey) ? "True" : "False")}");
            if (webViewObject == null)
            {
                Debug.LogError("[AMapWebView] No WebView backend is available.");
                SetLoadingVisible(false);
            }
            else
            {
                webViewObject.LoadHTML(built, baseUrl);
                // A page may load while the map is closed. It then stays hidden, and the loading
                // layer is taken down because nobody is waiting for it.
                SetWebViewVisible(isMapOpen);
                if (!isMapOpen) SetLoadingVisible(false);
            }
        }
        loadCoroutine = null;
    }

    /// <summary>Fills in every placeholder; texts are escaped for double-quoted script strings, flags and numbers bare.</summary>
    public string BuildMapHtml(string? html)
    {
        // The extra 4096 characters leave room for the inserted values before the builder has to
        // grow.
        var sb = new StringBuilder(html ?? "", (html?.Length ?? 0) + 4096);
        // Passed on as text without a check, unlike ParseDefaultCenter, which parses both numbers.
        string centre = config != null && !string.IsNullOrWhiteSpace(config.defaultLocation) ? config.defaultLocation! : defaultCenter;
        (string, string)[] values =
        {
            ("__AMAP_KEY__", EscapeJavaScriptString(config?.apiKey ?? "")),
            ("__AMAP_CENTER__", EscapeJavaScriptString(centre)),
            ("__AMAP_INITIAL_ZOOM__", initialMapZoom.ToString(CultureInfo.InvariantCulture)),
            ("__AMAP_LOCATE_ZOOM__", locateMapZoom.ToString(CultureInfo.InvariantCulture)),
            ("__KESTREL_PINCH_BRIDGE_ENABLED__", Flag(enableKestrelPinchGestureBridge)),
            ("__DISABLE_AMAP_TOUCH_ZOOM_WITH_KESTREL_BRIDGE__", Flag(disableAmapTouchZoomWhenKestrelBridgeEnabled)),
            ("__KESTREL_PINCH_DEBUG__", Flag(logKestrelPinchGesture)),
            ("__KESTREL_PERFORMANCE_MODE__", "original"),
            ("__AMAP_POINTS__", EscapeJavaScriptString(BuildCheckInPointsText())),
            ("__SELF_AVATAR_URL__", EscapeJavaScriptString(GetSelfAvatarSource())),
            ("__SELF_STATUS_TEXT__", EscapeJavaScriptString(OnlineStatusText)),
            ("__ONLINE_STATUS_TEXT__", EscapeJavaScriptString(OnlineStatusText)),
            ("__OFFLINE_STATUS_TEXT__", EscapeJavaScriptString(OfflineStatusText)),
            ("__FRIENDS__", EscapeJavaScriptString(BuildFriendsText())),
            ("__TASKS__", EscapeJavaScriptString(tasksText)),
            ("__ENABLE_FLOATING_ACTIONS__", Flag(enableFloatingActions)),
            ("__PLATFORM_BODY_CLASS__", GetWebMapBodyClass()),
            ("__ICON_LOCATE__", EscapeJavaScriptString(GetWebIconSource("map_locate.png"))),
            ("__ICON_CHECKIN__", EscapeJavaScriptString(GetWebIconSource("map_checkin.png"))),
            ("__ICON_TRACE__", EscapeJavaScriptString(GetWebIconSource("map_trace.png"))),
            ("__ICON_SIGN_INTERACT_PENDING__", EscapeJavaScriptString(GetWebIconSource("sign_interact_pending.png"))),
            ("__ICON_SIGN_INTERACT_DONE__", EscapeJavaScriptString(GetWebIconSource("sign_interact_done.png"))),
            ("__ICON_SIGN_CHECKIN_PENDING__", EscapeJavaScriptString(GetWebIconSource("sign_checkin_pending.png"))),
            ("__ICON_SIGN_CHECKIN_DONE__", EscapeJavaScriptString(GetWebIconSource("sign_checkin_done.png"))),
            ("__ICON_SELF_HEADING__", EscapeJavaScriptString(GetWebIconSource("self_heading.png"))),
            ("__ICON_SELF_AVATAR_FRAME__", EscapeJavaScriptString(GetWebIconSource("self_avatar_frame.png"))),
        };
        // The passes run in the array's order over the whole text, so a value inserted early is
        // searched again for the placeholders after it. A placeholder missing from the page is
        // skipped silently.
        foreach (var (placeholder, value) in values) sb.Replace(placeholder, value);
        return sb.ToString();
    }

    static string Flag(bool b) => b ? "true" : "false";

    public static string EscapeJavaScriptString(string? s) => MapScript.EscapeJavaScriptString(s);

    /// <summary>
    /// In the lists sent to the page a bar ends a field and a line feed ends a record, so either
    /// one inside a name would shift what follows. "A|B" becomes "A B"; null becomes an empty
    /// field, which keeps the field count.
    /// </summary>
    public static string EscapeMapField(string? s) => (s ?? "").Replace('|', ' ').Replace('\r', ' ').Replace('\n', ' ');

    public static string FormatNumber(double value) => CheckinApiClient.FormatNumber(value);

    /// <summary>
    /// One line for a point, with nine fields whose position is their only label: name, "lng,lat"
    /// (longitude first), address, id, radius, type, checked in as 1 or 0, repeat mode, story
    /// status. Adding or moving a field changes the format for the page's reader as well.
    /// </summary>
    public string BuildCheckInPointsText()
    {
        if (checkInPoints.Count == 0) return "";
        var lines = new List<string>(checkInPoints.Count);
        foreach (var p in checkInPoints)
        {
            string line = string.Join("|", EscapeMapField(p.name), FormatNumber(p.center_lng) + "," + FormatNumber(p.center_lat),
                EscapeMapField(p.address), p.id.ToString(CultureInfo.InvariantCulture), p.radius_m.ToString(CultureInfo.InvariantCulture),
                ResolveSpotType(p).ToString(CultureInfo.InvariantCulture), p.checked_in ? "1" : "0",
                ResolveRepeatMode(p.repeat_mode).ToString(CultureInfo.InvariantCulture), p.story_status.ToString(CultureInfo.InvariantCulture));
            if (IsDiagnosticSpotName(p.name))
                Debug.Log($"[AMapWebView][FlagDiagnostic][serialized] name={p.name}, id={p.id}, lng={FormatNumber(p.center_lng)}, lat={FormatNumber(p.center_lat)}, type={ResolveSpotType(p)}, checked_in={p.checked_in}, line={line}");
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Seven fields for a person: nickname, "lng,lat", distance, avatar address, uid, online, last
    /// active. The distance is rounded to whole metres with halves going to the even number, so
    /// 12.5 gives "12m" and 13.5 gives "14m". Online is written as "true" or "false", not 1 or 0 as
    /// in the points.
    /// </summary>
    public string BuildFriendsText()
    {
        if (nearbyUsers.Count == 0) return "";
        return string.Join("\n", nearbyUsers.Select(u => string.Join("|", EscapeMapField(u.nickname),
            FormatNumber(u.lng) + "," + FormatNumber(u.lat),
            MathF.Round((float)u.distance_m, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "m",
            EscapeMapField(ResolveAvatarUrl(u.avatar_url)), u.uid.ToString(CultureInfo.InvariantCulture),
            u.online ? "true" : "false", EscapeMapField(u.last_active_at))));
    }

    /// <summary>
    /// Strips the prefix as often as it is repeated: "CallFromJS:CallFromJS:ready" becomes "ready".
    /// Null becomes "", which matches no message.
    /// </summary>
    public static string NormalizeWebViewMessage(string? message)
    {
        string m = message ?? "";
        while (m.StartsWith("CallFromJS:", StringComparison.Ordinal)) m = m["CallFromJS:".Length..];
        return m;
    }

    /// <summary>
    /// Undoes percent-encoding, so "%7C" becomes a bar; a plus sign stays a plus and does not turn
    /// into a space.
    /// </summary>
    static string Decode(string payload) => Uri.UnescapeDataString(payload);

    /// <summary>Every page message, matched in the protocol's order; the first match acts.</summary>
    public void OnWebViewMessage(string? raw)
    {
        string m = NormalizeWebViewMessage(raw);
        if (m == "ready")
        {
            NotifyDebug("地图已加载，开始自动定位");
            // Must be set before the data calls below, since CanInjectMapData refuses until then.
            // It is also set when the map is closed, so data arriving meanwhile can still go to
            // the hidden page.
            isMapReady = true;
            if (isMapOpen)
            {
                SetWebViewVisible(true);
                NotifyLoadedMapData();
                // NotifyLoadedMapData raises and flushes only points and avatar. This call sends
                // what else was waiting, such as friends that arrived before the page was ready,
                // and covers points or avatar requested without their loaded flag.
                FlushPendingMapDataNotifications();
                RunAutoLocateOnMapReady();
                TryRevealAndroidWebMap();
                // Comes after the reveal attempt, so the answer reflects its outcome. On the
                // Android backend the loading layer stays while the map is not revealable;
                // elsewhere "ready" is enough to remove it.
                SetLoadingVisible(IsAndroidBackend && !IsRevealable);
            }
            else
            {
                SetWebViewVisible(false);
                SetLoadingVisible(false);
            }
        }
        else if (m == "pinch-bridge-ready") isPinchBridgeReady = true;
        else if (m.StartsWith("error:", StringComparison.Ordinal))
        {
            // Judged and logged before the map is closed, so the log line shows the open and
            // visible state the error met.
            bool fatal = IsFatalMapLoadError(m);
            LogWebMapError(m, fatal);
            if (fatal)
            {
                SetMapOpen(false);
                SetWebViewVisible(false);
                SetLoadingVisible(false);
            }
        }
        else if (m == "map-interaction:start") HideLeftSidebarIfOpen();
        else if (m == "map-user-interaction:start")
        {
            HideLeftSidebarIfOpen();
            HideSpotDetailIfOpen();
            // A gesture by the user ends following, which the plain "map-interaction:start" above
            // does not. The button's request flag goes down too, so a later location error finds
            // no focus left to withdraw.
            SetUserLocationFocused(false);
            focusRequestedByLocateButton = false;
        }
        else if (m == "map-tap:empty")
        {
            HideLeftSidebarIfOpen();
            HideSpotDetailIfOpen();
        }
        else if (m == "map-interaction:end") { }
        else if (m.StartsWith("checkin-tap:", StringComparison.Ordinal))
        {
            HideLeftSidebarIfOpen();
            HandleCheckInTap(Decode(m["checkin-tap:".Length..]));
        }
        else if (m.StartsWith("request-location:", StringComparison.Ordinal))
        {
            NotifyDebug("收到定位请求");
            // Handed on without decoding, because the parser splits on a plain bar and compares
            // with "1": "1|0" centres the map and does not switch to check-in.
            HandleLocationRequest(m["request-location:".Length..]);
        }
        else if (m.StartsWith("friend:", StringComparison.Ordinal))
        {
            HideLeftSidebarIfOpen();
            Debug.Log("[AMapWebView] Friend clicked: " + Decode(m["friend:".Length..]));
        }
        else if (m.StartsWith("task:", StringComparison.Ordinal))
        {
            HideLeftSidebarIfOpen();
            Debug.Log("[AMapWebView] Task clicked: " + Decode(m["task:".Length..]));
        }
        else if (m.StartsWith("trace-point:", StringComparison.Ordinal))
        {
            HideLeftSidebarIfOpen();
            ShowSpotDetail(Decode(m["trace-point:".Length..]));
        }
        else if (m.StartsWith("location:", StringComparison.Ordinal))
        {
            string payload = m.Length > "location:".Length ? Decode(m["location:".Length..]) : "";
            // Replaces the previous position even when the payload is blank or does not parse, so
            // lastLocation can become null here and its readers have to allow for that.
            lastLocation = ParseLocationPayload(payload);
            // IsValid refuses a position with either coordinate at 0, so a payload lacking its
            // numbers does not count as a first fix.
            if (IsAndroidBackend && lastLocation != null && lastLocation.IsValid)
            {
                androidWebMapLocationReady = true;
                TryRevealAndroidWebMap();
            }
            UpdateSpotDetailPanel();
            Debug.Log("[AMapWebView] Location event: " + payload);
        }
        else if (m.StartsWith("navigate:", StringComparison.Ordinal)) Debug.Log("[AMapWebView] Navigate clicked: " + Decode(m["navigate:".Length..]));
        else if (m.StartsWith("interact:", StringComparison.Ordinal)) HandleSpotInteract(Decode(m["interact:".Length..]));
        else if (m == "home") { Debug.Log("[AMapWebView] Home clicked"); ReturnToHomeView(); }
        else if (m == "side-menu") { Debug.Log("[AMapWebView] Side menu clicked"); OpenHomeSideMenu(); }
        else if (m == "game") { Debug.Log("[AMapWebView] Game clicked"); OpenHomeGameChoose(); }
        else if (m == "chat") { Debug.Log("[AMapWebView] Chat clicked"); OpenHomeChat(); }
        else if (m == "trace") Debug.Log("[AMapWebView] Trace clicked");
        else if (m == "avatar-error") Debug.LogWarning("[AMapWebView] Self avatar image failed in WebView.");
        else if (m == "detail-close") Debug.Log("[AMapWebView] Detail panel closed");
    }

    /// <summary>
    /// Fatal means the map never came up, so after "ready" the answer is false for the same codes.
    /// The first three must match exactly; the last is a prefix with a detail after it, so
    /// "error:amap-init-failed:timeout" is fatal before "ready" and only a warning later.
    /// </summary>
    public bool IsFatalMapLoadError(string message)
    {
        if (isMapReady) return false;
        return message is "error:amap-key-missing" or "error:amap-js-load-failed" or "error:native-map-init-failed"
            || message.StartsWith("error:amap-init-failed:", StringComparison.Ordinal);
    }

    void LogWebMapError(string message, bool fatal)
    {
        string line = $"[AMapWebView] Web map {(fatal ? "fatal" : "non-fatal")} error: {message} | ready={isMapReady}, open={isMapOpen}, " +
                      $"visible={isMapVisible}, preloadStarted={preloadStarted}, loadCoroutine={loadCoroutine != null}, hasWebViewObject={webViewObject != null}";
        if (fatal) Debug.LogError(line);
        else Debug.LogWarning(line);
    }

    public static LocationPayload? ParseLocationPayload(string? json) => ParsePayload<LocationPayload>(json, "location");

    public static TracePointPayload? ParseTracePointPayload(string? json) => ParsePayload<TracePointPayload>(json, "trace point");

    /// <summary>
    /// Returns null in three cases: blank text and the JSON literal null, both silently, and JSON
    /// that is malformed or does not fit T, with a warning. Only JsonException is caught.
    /// </summary>
    static T? ParsePayload<T>(string? json, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, JsonOptions.Attributed); }
        catch (JsonException e)
        {
            Debug.LogWarning($"[AMapWebView] Parse {what} payload failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The calls into the page pass through here. Without a web view the script is dropped, not
    /// stored, so data that must arrive needs a pending flag.
    /// </summary>
    public void EvaluateMapJavaScript(string script)
    {
        if (webViewObject == null) return;
        if (logKestrelPinchGesture && script.Contains("onKestrelPinchZoom", StringComparison.Ordinal)) Debug.Log("[AMapWebView] Execute pinch JS via WebViewObject");
        webViewObject.EvaluateJS(script);
    }

    /// <summary>"window.F &amp;&amp; window.F(args);": a page without the function ignores the call.</summary>
    public static string PageCall(string function, string arguments) => "window." + function + " && window." + function + "(" + arguments + ");";

    static string Quoted(string? text) => "\"" + EscapeJavaScriptString(text) + "\"";

    /// <summary>
    /// The invariant culture is needed because the numbers become script arguments: under a
    /// comma-decimal culture 1.5 would print as "1,5" and be read as two arguments.
    /// </summary>
    static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void NotifyLocation(LocationPayload? location, bool moveToCenter, bool switchToCheckIn)
    {
        if (location == null || webViewObject == null) return;
        // The button's request has been answered, so an error from some later request must not
        // switch following off.
        if (moveToCenter && focusRequestedByLocateButton) focusRequestedByLocateButton = false;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[AMapWebView] Notify location: lng={0}, lat={1}, accuracy={2}, heading={3}",
            location.longitude, location.latitude, location.accuracy, location.heading));
        EvaluateMapJavaScript(PageCall("onKestrelLocation", string.Join(",", Num(location.longitude), Num(location.latitude),
            Num(location.accuracy), Num(location.heading), Flag(moveToCenter), Flag(switchToCheckIn))));
    }

    public void NotifyLocationError(string error)
    {
        // Counted before the web view check, so a failure enters the statistics even when there is
        // no page to tell.
        GameAnalyticsTracker.Design("checkin:fail:no_location", 0, null);
        if (webViewObject == null) return;
        Debug.LogWarning("[AMapWebView] Location failed: " + error);
        // Following was switched on at the button press, ahead of any position; a failure takes it
        // back, but only if the button asked.
        if (focusRequestedByLocateButton)
        {
            focusRequestedByLocateButton = false;
            SetUserLocationFocused(false);
        }
        if (IsAndroidBackend)
        {
            // A failed location opens the reveal gate just as a valid fix does; otherwise a user
            // who refuses the permission would wait behind the loading layer.
            androidWebMapLocationReady = true;
            TryRevealAndroidWebMap();
        }
        EvaluateMapJavaScript(PageCall("onKestrelLocationError", Quoted(error)));
    }

    public void NotifyDebug(string text)
    {
        if (webViewObject == null) return;
        EvaluateMapJavaScript(PageCall("onKestrelLocationDebug", Quoted(text)));
    }

    public void NotifyCheckInResult(bool success, string? spotName, string? reason)
    {
        if (webViewObject == null) return;
        EvaluateMapJavaScript(PageCall("onKestrelCheckInResult", Flag(success) + ", " + Quoted(spotName) + ", " + Quoted(reason)));
    }

    /// <summary>
    /// Ids of 0 or below are not sent.
    /// </summary>
    public void NotifySpotCompleted(int spotId)
    {
        if (webViewObject == null || spotId <= 0) return;
        EvaluateMapJavaScript(PageCall("onKestrelSpotCompleted", spotId.ToString(CultureInfo.InvariantCulture)));
    }

    public void NotifyCheckInPoints() { pendingCheckInPointsNotify = true; FlushPendingMapDataNotifications(); }

    public void NotifySelfAvatar() { pendingSelfAvatarNotify = true; FlushPendingMapDataNotifications(); }

    public void NotifyFriends() { pendingFriendsNotify = true; FlushPendingMapDataNotifications(); }

    /// <summary>
    /// The loaded flags keep a list that has not arrived from being pushed as an empty one.
    /// </summary>
    public void NotifyLoadedMapData()
    {
        if (checkInPointsLoaded) NotifyCheckInPoints();
        if (selfAvatarLoaded) NotifySelfAvatar();
    }

    public bool CanInjectMapData() => webViewObject != null && isMapReady;

    public void FlushPendingMapDataNotifications()
    {
        if (!CanInjectMapData()) return;
        // Each flag is lowered before its injection, so a request raised during the injection
        // stays pending instead of being wiped.
        if (pendingCheckInPointsNotify) { pendingCheckInPointsNotify = false; InjectCheckInPoints(); }
        if (pendingSelfAvatarNotify) { pendingSelfAvatarNotify = false; InjectSelfAvatar(); }
        if (pendingFriendsNotify) { pendingFriendsNotify = false; InjectFriends(); }
    }

    /// <summary>
    /// Sends the whole list, not the changes, so an empty list goes out as an empty string.
    /// </summary>
    void InjectCheckInPoints()
    {
        EvaluateMapJavaScript(PageCall("onKestrelCheckInPoints", Quoted(BuildCheckInPointsText())));
        Debug.Log("[AMapWebView] Check-in points injected: " + checkInPoints.Count);
    }

    void InjectSelfAvatar() => EvaluateMapJavaScript(PageCall("onKestrelSelfAvatar", Quoted(GetSelfAvatarSource()) + ", " + Quoted(OnlineStatusText)));

    void InjectFriends() => EvaluateMapJavaScript(PageCall("onKestrelFriends", Quoted(BuildFriendsText())));

    /// <summary>
    /// Needs no readiness check: a heading the page cannot take yet is lost, and the next call
    /// carries a newer one.
    /// </summary>
    public void SendHeading(float heading) => EvaluateMapJavaScript(PageCall("onKestrelHeading", Num(heading)));
}
