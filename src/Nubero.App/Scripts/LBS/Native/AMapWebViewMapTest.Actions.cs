/*
 * Takes the user on from a chosen spot to the photo check-in, its story, walking navigation or the
 * footprint timeline. A check-in starts in OpenPhotoCheckIn, which runs the guards and keeps the
 * spot; the panel's photo event then leads through HandleCheckInPhotoSubmit to SubmitPhotoCheckIn,
 * which uploads the picture and then submits its address. Navigation shows the tip with an interim
 * text, and LoadWalkingRoute later replaces it. The paths share lastLocation and
 * selectedTracePoint, and a route answer counts only while its place is still selected.
 */
using Nubero.Engine.UI;
using Nubero.UI;
using System.Collections;

/// <summary>The actions that lead on from a place: the photo check-in with its guards and submit, and the story.</summary>
public partial class AMapWebViewMapTest
{
    /// <summary>
    /// The spot the check-in panel was opened for. The submit reads this field because
    /// selectedTracePoint is cleared when the panel opens.
    /// </summary>
    CheckinPoint? pendingCheckInSpot;
    CheckinStoryController? storyController;

    void OpenPhotoCheckIn(CheckinPoint spot)
    {
        Debug.Log($"[AMapWebView] Check-in spot tapped: {spot.name}, id={spot.id}");
        // The guards run before any state changes, so a refusal leaves the sheet, the selection
        // and a running route request as they were.
        if (CheckInRefusal(spot, lastLocation, IsSpotInRange(spot)) is { } refusal)
        {
            TipsManager.Show(refusal.Tip);
            if (refusal.RefreshDetail) UpdateSpotDetailPanel();
            return;
        }
        if (checkInPanel == null) checkInPanel = FindCheckInPanel();
        if (checkInPanel == null)
        {
            Debug.LogWarning("[AMapWebView] AMapCheckInPanel is missing in loaded scene.");
            TipsManager.Show("打卡面板缺失，请重启应用");
            return;
        }
        if (spotDetailPanel != null) spotDetailPanel.SetVisible(false);
        // Clearing the selection also makes IsCurrentSelectedTracePoint false, so a walking route
        // that still answers cannot write to the tip.
        selectedTracePoint = null;
        StopWalkingRouteRequest();
        pendingCheckInSpot = spot;
        // Removing before adding leaves one subscription however often the panel is opened.
        checkInPanel.PhotoSubmitRequested -= HandleCheckInPhotoSubmit;
        checkInPanel.PhotoSubmitRequested += HandleCheckInPhotoSubmit;
        checkInPanel.BeginCheckIn(spot.name);
        ApplyKestrelTouchBlockingRects();
    }

    /// <summary>The first guard a photo check-in fails: the tip it shows, and whether the spot detail is refreshed
    /// (only the range and once-only guards refresh it); null when all pass.</summary>
    public static (string Tip, bool RefreshDetail)? CheckInRefusal(CheckinPoint spot, LocationPayload? location, bool inRange)
    {
        // The order decides the tip: a user out of range at a once-only spot already used sees the
        // range tip.
        if (!inRange) return ("不在打卡范围内", true);
        if (spot.checked_in && !spot.IsRepeatable) return ("该点位仅可打卡一次，你已打过卡", true);
        // Refuses only when the spot is unavailable and has a time window; an unavailable spot
        // without a window passes here and the backend's answer decides. The spot's own
        // action_text wins over the text built from the window.
        if (!spot.action_available && spot.checkin_time_window is { HasWindow: true } window)
            return (string.IsNullOrWhiteSpace(spot.action_text) ? "当前不在打卡时间内，" + window.Describe() : spot.action_text, false);
        // Without a location the accuracy is passed as 0, and IsAccuracyTrusted decides what that
        // means.
        if (!CheckinApiClient.IsAccuracyTrusted(location?.accuracy ?? 0)) return ("定位精度不可信，请到开阔处重试", false);
        return null;
    }

    void HandleCheckInPhotoSubmit(byte[] bytes, string mime)
    {
        // A photo that arrives while a submit is running is dropped without a message.
        if (isCheckingIn) return;
        if (pendingCheckInSpot == null)
        {
            checkInPanel?.NotifyCheckInFailed("点位信息已过期，请重新选择点位", false);
            return;
        }
        // The spot goes along as an argument, so a later change of pendingCheckInSpot does not
        // redirect a submit under way.
        StartCoroutine(SubmitPhotoCheckIn(pendingCheckInSpot, bytes, mime));
    }

    /// <summary>
    /// Works in two requests, each of which leaves its outcome in locals through callbacks: first
    /// the photo, then the check-in with the photo's address.
    /// </summary>
    IEnumerator SubmitPhotoCheckIn(CheckinPoint spot, byte[] bytes, string mime)
    {
        isCheckingIn = true;
        string? url = null;
        CheckinError? uploadError = null;
        yield return CheckinPhotoUploader.Upload(bytes, mime, u => url = u, e => uploadError = e);
        // An empty address without an error counts as a failed upload too, and gets the general
        // message.
        if (uploadError != null || string.IsNullOrEmpty(url))
        {
            // Each way out has to reset this flag, or HandleCheckInPhotoSubmit would ignore every
            // later photo.
            isCheckingIn = false;
            checkInPanel?.NotifyCheckInFailed(uploadError?.UserMessage ?? "照片上传失败，请重试", uploadError?.IsPhotoRejected ?? false);
            yield break;
        }
        // Read after the upload, so the position sent may be newer than the one the guards saw.
        // The local keeps all three values from one record; without a location they are 0.
        var location = lastLocation;
        var request = new CheckinSubmitRequest
        {
            spot_id = spot.id, lng = location?.longitude ?? 0, lat = location?.latitude ?? 0, accuracy_m = location?.accuracy ?? 0, photo_url = url,
        };
        CheckinSubmitData? answer = null;
        CheckinError? error = null;
        yield return CheckinApiClient.CheckIn(request, a => answer = a, e => error = e);
        // Reset before the outcome is examined, so the error, success and rejection branches below
        // all leave it false.
        isCheckingIn = false;
        if (error != null)
        {
            GameAnalyticsTracker.Design("checkin:fail:internal", 0, null);
            Debug.Log("[AMapWebView] Check-in failed: " + error);
            checkInPanel?.NotifyCheckInFailed(error.UserMessage, true);
            NotifyCheckInResult(false, spot.name, error.UserMessage);
            yield break;
        }
        if (answer is { success: true })
        {
            // The backend's name for the spot wins; the local one fills in when it is blank.
            string name = string.IsNullOrWhiteSpace(answer.spot_name) ? spot.name ?? "" : answer.spot_name!;
            GameAnalyticsTracker.Design("checkin:success", (float)answer.distance_m, new Dictionary<string, object?> { ["spot_id"] = spot.id });
            Debug.Log($"[AMapWebView] Check-in succeeded: spot={name}, distance={answer.distance_m}m");
            MarkSpotInteracted(spot.id);
            // Marked locally before the detail panel is updated, so the panel shows the check-in
            // without waiting for the reload started by RefreshCheckInPoints.
            spot.checked_in = true;
            UpdateSpotDetailPanel();
            checkInPanel?.NotifyCheckInSucceeded(name, CheckinProgress.Advance(answer.total_checkin_count));
            NotifyCheckInResult(true, name, "");
            RefreshCheckInPoints();
            yield break;
        }
        // Reached when the request itself worked but the answer is missing or not a success; a
        // blank reason gets the general text.
        string reason = string.IsNullOrWhiteSpace(answer?.reason) ? "打卡失败，请稍后重试" : answer!.reason!;
        GameAnalyticsTracker.Design("checkin:fail:unavailable", 0, null);
        Debug.Log("[AMapWebView] Check-in rejected: spot=" + spot.name + ", reason=" + reason);
        checkInPanel?.NotifyCheckInFailed(reason, true);
        NotifyCheckInResult(false, spot.name, reason);
    }

    /// <summary>
    /// Subscribes only on creation, so repeated calls do not add a second status handler.
    /// </summary>
    CheckinStoryController EnsureStoryController()
    {
        if (storyController != null) return storyController;
        storyController = new CheckinStoryController(this);
        storyController.StoryStatusChanged += HandleStoryStatusChanged;
        return storyController;
    }

    // Opens the spot's story on the story reading panel (already resolved by the caller).
    void OpenStoryPanel(CheckinPoint spot)
    {
        EnsureStoryController().Open(mapInteractionPanel, spot, lastLocation?.longitude ?? 0, lastLocation?.latitude ?? 0, lastLocation?.accuracy ?? 0);
        ApplyKestrelTouchBlockingRects();
    }

    public AMapTip? amapTip;
    Coroutine? walkingRouteCoroutine;

    void HandleSpotNavigate()
    {
        // The local keeps one record for the whole method.
        var sel = selectedTracePoint;
        if (sel == null) return;
        amapTip ??= FindSceneObject<AMapTip>();
        if (amapTip == null)
        {
            Debug.Log("[AMapWebView] AMapTip is missing in loaded scene.");
            OpenAmapNavigation(sel);
            return;
        }
        // Shown before the request starts, so the route text or its fallback replaces the interim
        // text and not the other way round.
        amapTip.Show(sel.title, GetSelectedSpotDistanceText(), sel.Longitude, sel.Latitude);
        StartWalkingRouteRequest(sel);
        ApplyKestrelTouchBlockingRects();
    }

    static void OpenAmapNavigation(TracePointPayload point)
    {
        if (!point.HasPosition) return;
        ExternalMapLauncher.OpenWalkingNavigation(point.Latitude, point.Longitude, point.title, "NuberoGame", ok => { if (!ok) ExternalMapLauncher.ShowOpenFailedPopup(); });
    }

    /// <summary>
    /// The tip's first text: empty without a valid location, "calculating" when a key allows a
    /// route request, otherwise the straight distance, which then stays.
    /// </summary>
    string GetSelectedSpotDistanceText()
    {
        if (selectedTracePoint == null || lastLocation == null || !lastLocation.IsValid) return "";
        return !string.IsNullOrWhiteSpace(config?.apiKey) ? "步行路线计算中..." : BuildStraightDistanceText(selectedTracePoint);
    }

    string BuildStraightDistanceText(TracePointPayload? point)
    {
        if (point == null || lastLocation == null || !lastLocation.IsValid) return "";
        double d = MapGeo.DistanceMeters(lastLocation.latitude, lastLocation.longitude, point.Latitude, point.Longitude);
        // Rounded to whole metres, halves to the even number: 349.6 gives "距你 350m" and 2.5 gives
        // "距你 2m".
        return "距你 " + Math.Round(d, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>
    /// Minutes round up and are at least 1, and a negative distance shows as 0: 61 seconds and 80
    /// metres give "步行约2分钟 · 80m".
    /// </summary>
    public static string BuildWalkingRouteText(AMapWalkingRouteResult route) =>
        "步行约" + Math.Max(1, (int)Math.Ceiling(route.DurationSeconds / 60.0)) + "分钟 · " + Math.Max(0, route.DistanceMeters) + "m";

    void StartWalkingRouteRequest(TracePointPayload point)
    {
        // The old request is stopped even when no new one can start, so it cannot report for the
        // previous place.
        StopWalkingRouteRequest();
        if (!point.HasPosition || lastLocation == null || !lastLocation.IsValid) return;
        if (config == null || string.IsNullOrWhiteSpace(config.apiKey))
        {
            Debug.LogWarning("[AMapWebView] AMap walking route skipped: apiKey is empty.");
            return;
        }
        walkingRouteCoroutine = StartCoroutine(LoadWalkingRoute(point));
    }

    IEnumerator LoadWalkingRoute(TracePointPayload point)
    {
        // Longitude comes first in both pairs. The caller has already checked that lastLocation is
        // set and valid.
        string origin = FormatNumber(lastLocation!.longitude) + "," + FormatNumber(lastLocation.latitude);
        string destination = FormatNumber(point.Longitude) + "," + FormatNumber(point.Latitude);
        AMapApiResult<AMapWalkingRouteResult>? result = null;
        yield return new AMapWebApiClient(config).GetWalkingRoute(config!.apiKey, origin, destination, r => result = r);
        walkingRouteCoroutine = null;
        // A late answer for a place the user has left is dropped.
        if (!IsCurrentSelectedTracePoint(point)) yield break;
        if (result is { Success: true, Data: { } data })
        {
            amapTip?.SetDistance(BuildWalkingRouteText(data));
            yield break;
        }
        Debug.LogWarning("[AMapWebView] AMap walking route failed: " + (result == null ? "empty result" : result.Error));
        // Replaces the "calculating" text, which would otherwise stay after a failure.
        amapTip?.SetDistance(BuildStraightDistanceText(point));
    }

    bool IsCurrentSelectedTracePoint(TracePointPayload? point) => SamePlace(point, selectedTracePoint);

    /// <summary>The same record, the same numeric id, or (without ids) the same position within a millionth of a degree.</summary>
    public static bool SamePlace(TracePointPayload? point, TracePointPayload? sel)
    {
        if (point == null || sel == null) return false;
        if (ReferenceEquals(point, sel)) return true;
        // Ids decide only when both are positive; with ids 5 and 0 the positions are compared
        // instead.
        if (point.SpotId > 0 && sel.SpotId > 0) return point.SpotId == sel.SpotId;
        return Math.Abs(point.Longitude - sel.Longitude) < 0.000001 && Math.Abs(point.Latitude - sel.Latitude) < 0.000001;
    }

    /// <summary>
    /// The task can be discarded because OpenCheckinTimeline catches its own exceptions and shows
    /// the tip.
    /// </summary>
    void HandleKestrelTraceButtonClicked() => _ = OpenCheckinTimeline();

    /// <summary>The button of the child at that path below the screen; none when the child or its button is missing.</summary>
    public Button? FindButton(string path) => transform.Find(path)?.GetComponent<Button>();

    /// <summary>Binds a click once: an equal listener is removed before it is added.</summary>
    public static void BindButton(Button? button, Action? action)
    {
        if (button == null || action == null) return;
        // Works only for an equal delegate, such as the same method on the same object; a
        // capturing lambda built anew for each call would be added again.
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    /// <summary>Opens the footprint timeline page; the new page takes every touch at once.</summary>
    async Task OpenCheckinTimeline()
    {
        try
        {
            await UIRuntime.Service.OpenAsync(CheckinTimelineUI.UIName);
            nextAndroidTouchBlockingRefreshAt = 0f;
            ApplyKestrelTouchBlockingRects();
        }
        catch (Exception e)
        {
            Debug.LogError("[AMapWebView] 打卡轨迹打开失败: UI/" + CheckinTimelineUI.UIName + " 缺失或出错: " + e.Message);
            TipsManager.Show("打卡轨迹打开失败");
        }
    }

    /// <summary>The photo check-in panel of this screen, when it has one.</summary>
    public AMapCheckInPanel? FindCheckInPanel() => FindSceneObject<AMapCheckInPanel>();

    /// <summary>The story reading panel of this screen, when it has one.</summary>
    public MapInteractionPanel? FindMapInteractionPanel() => FindSceneObject<MapInteractionPanel>();

    /// <summary>Stops a running route request and clears its handle.</summary>
    public void StopWalkingRouteRequest()
    {
        if (walkingRouteCoroutine != null) StopCoroutine(walkingRouteCoroutine);
        walkingRouteCoroutine = null;
    }

    void DisposeStoryController()
    {
        if (storyController == null) return;
        // Unsubscribed before disposal, so a status change raised while disposing no longer
        // reaches the screen. Clearing the field lets EnsureStoryController build a new one.
        storyController.StoryStatusChanged -= HandleStoryStatusChanged;
        storyController.Dispose();
        storyController = null;
    }
}
