/*
 * Turns a tapped place on the map into the content of the detail sheet and runs the action behind
 * the sheet's button. The payload becomes selectedTracePoint, and UpdateSpotDetailPanel works out
 * distance, labels and button state from that selection, lastLocation and the matching entry of
 * checkInPoints. The sheet's button and a check-in tap from the page meet in BeginSpotAction,
 * which opens a story or the photo check-in. Completion is read from three sources together: the
 * payload, the ids collected here and the loaded point. The sheet watches none of this state, so
 * code that changes it has to call UpdateSpotDetailPanel afterwards.
 */
using System.Globalization;
using System.Text.Json;

/// <summary>Spot selection and actions: the sheet's content and labels, the action of a place, completed places.</summary>
public partial class AMapWebViewMapTest
{
    /// <summary>
    /// Null while nothing is selected. It is set before the sheet is looked up, so it can hold a
    /// place although no sheet could be shown.
    /// </summary>
    public TracePointPayload? selectedTracePoint;
    /// <summary>
    /// Ids completed during this object's life, kept apart from checkInPoints so that a completion
    /// still counts when the list has no entry for the id.
    /// </summary>
    readonly HashSet<int> interactedSpotIds = new();
    /// <summary>
    /// The bound flag is set only after the buttons are wired, and BindSpotDetailPanel trusts it
    /// only while the panel exists and is ready. isCheckingIn makes HandleCheckInTap drop a tap.
    /// </summary>
    bool spotDetailPanelBound, isCheckingIn;
    /// <summary>The story reading panel; found in the scene on first use, and again once it is gone.</summary>
    public MapInteractionPanel? mapInteractionPanel;
    public AMapCheckInPanel? checkInPanel;

    /// <summary>
    /// Selects the place first, then binds, fills and shows the sheet. Binding hides the panel when
    /// it wires the buttons, so showing has to come after it.
    /// </summary>
    void ShowSpotDetail(string payload)
    {
        var point = ParseTracePointPayload(payload);
        // A rejected payload leaves the earlier selection and an open sheet as they were.
        if (point == null || !point.HasPosition)
        {
            Debug.LogWarning("[AMapWebView] Trace point payload is invalid: " + payload);
            return;
        }
        Debug.Log($"[AMapWebView] Trace point clicked: {point.title}, id={point.SpotId}, type={point.spot_type}");
        GameAnalyticsTracker.Design("map:poi_click:" + ResolvePoiType(point.spot_type.ToString(CultureInfo.InvariantCulture)), 0,
            new Dictionary<string, object?> { ["spot_id"] = point.SpotId, ["spot_type"] = point.spot_type });
        TaskEventReporter.ReportOnce("VIEW_MAP_BUILDING");
        TaskEventReporter.ReportOnce("VIEW_SPOT_DETAIL");
        selectedTracePoint = point;
        BindSpotDetailPanel();
        if (spotDetailPanel == null)
        {
            Debug.LogWarning("[AMapWebView] Spot detail panel is missing, cannot open trace point detail.");
            return;
        }
        // Filled while still hidden on a first opening, so the texts of the previous place don't
        // show.
        UpdateSpotDetailPanel();
        spotDetailPanel.SetVisible(true);
        // The sheet now covers part of the map, so the touch areas must be measured again with it
        // visible.
        ApplyKestrelTouchBlockingRects();
    }

    /// <summary>
    /// Takes the panel from the manager, or else searches the scene, then wires its buttons.
    /// Returning early leaves the work to the next call, which looks the panel up again.
    /// </summary>
    void BindSpotDetailPanel()
    {
        if (spotDetailPanelBound && spotDetailPanel != null && spotDetailPanel.IsReady) return;
        var manager = UIPanelManager.Instance;
        if (manager == null) Debug.LogWarning("[AMapWebView] UIPanelManager is missing, spot detail panel cannot be shown.");
        spotDetailPanel = manager != null ? manager.amapSpotDetailPanel : null;
        if (spotDetailPanel == null)
        {
            spotDetailPanel = FindSceneObject<AMapSpotDetailPanel>();
            // Handing the found panel to the manager spares the next lookup the scene search.
            if (spotDetailPanel != null && manager != null) manager.amapSpotDetailPanel = spotDetailPanel;
        }
        if (spotDetailPanel == null)
        {
            Debug.LogWarning("[AMapWebView] Spot detail panel is not found in the current scene.");
            return;
        }
        // The panel field stays set on this exit, so ShowSpotDetail still fills and shows the
        // panel.
        if (!spotDetailPanel.IsReady)
        {
            Debug.LogWarning("[AMapWebView] Spot detail panel references are not fully bound in Home scene.");
            return;
        }
        spotDetailPanel.BindButtons(HideSpotDetailPanel, HandleSpotNavigate, HandleSpotInteract, HandleSimulateArrival);
        spotDetailPanel.SetVisible(false);
        spotDetailPanelBound = true;
    }

    /// <summary>
    /// Also the handler given to the panel's buttons. With the selection cleared, later
    /// UpdateSpotDetailPanel calls return at once. The rectangles come last, so that the hidden
    /// sheet's area goes back to the map.
    /// </summary>
    public void HideSpotDetailPanel()
    {
        selectedTracePoint = null;
        StopWalkingRouteRequest();
        if (spotDetailPanel != null) spotDetailPanel.SetVisible(false);
        ApplyKestrelTouchBlockingRects();
    }

    /// <summary>
    /// The check matters because HideSpotDetailPanel also drops the selection and stops the route
    /// request, even with no sheet showing.
    /// </summary>
    void HideSpotDetailIfOpen()
    {
        if (spotDetailPanel != null && spotDetailPanel.IsShown) HideSpotDetailPanel();
    }

    /// <summary>
    /// Works out a general state first, then lets the story rules or the server's text override the
    /// button and its label. Does nothing without a selection or a panel.
    /// </summary>
    public void UpdateSpotDetailPanel()
    {
        var sel = selectedTracePoint;
        if (sel == null || spotDetailPanel == null) return;
        var spot = FindSpotById(sel.SpotId);
        // Stays null without a valid position, and then the place counts as out of range whatever
        // its radius.
        double? distance = lastLocation != null && lastLocation.IsValid
            ? MapGeo.DistanceMeters(lastLocation.latitude, lastLocation.longitude, sel.Latitude, sel.Longitude)
            : null;
        int spotType = ResolveSelectedSpotType();
        string typeLabel = GetSpotTypeLabel(spotType);
        // A radius below 1 means no limit, but a known position is still needed. The unrounded
        // distance is compared: with radius 50, a distance of 50.3 is out of range although the
        // text shows 50m.
        bool inRange = distance.HasValue && (sel.radius < 1 || distance.Value <= sel.radius);
        bool completed = HasInteracted(sel), repeatable = IsRepeatable(sel);
        bool canInteract = inRange && (repeatable || !completed);
        string distanceText = distance.HasValue
            ? "距你 " + Math.Round(distance.Value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "m"
            : "距离未知";
        // Completion outranks range here and in the pill state below, so a finished place reads as
        // done even from afar.
        string statusLine = completed ? distanceText + " · 已" + typeLabel + "过" : inRange ? distanceText + " · 可" + typeLabel : distanceText + " · 走近后" + typeLabel;
        string label = ResolveSpotActionLabel(typeLabel, completed, repeatable, inRange);
        if (spotType == 2) ApplyInteractiveSpotAction(spot, completed, repeatable, inRange, ref canInteract, ref label);
        else if (spot != null)
        {
            // An unavailable action with a time window blocks the button at any distance, so this
            // case is tested before range matters.
            if (spot.checkin_time_window is { HasWindow: true } window && !spot.action_available)
            {
                canInteract = false;
                label = string.IsNullOrWhiteSpace(spot.action_text) ? window.Describe() : spot.action_text!;
            }
            else if (!string.IsNullOrWhiteSpace(spot.action_text))
            {
                // In range the server's text replaces the label, and its flag can only take
                // permission away. Out of range its text is used only for an unavailable action;
                // otherwise the label asking the user to come closer stays.
                if (inRange)
                {
                    label = spot.action_text!;
                    canInteract = canInteract && spot.action_available;
                }
                else if (!spot.action_available)
                {
                    label = spot.action_text!;
                    canInteract = false;
                }
            }
        }
        var state = completed ? AMapSpotDetailPanel.DistancePillState.Completed
            : inRange ? AMapSpotDetailPanel.DistancePillState.Near : AMapSpotDetailPanel.DistancePillState.Far;
        spotDetailPanel.SetContent(sel.title, sel.description, typeLabel + "点位", statusLine, canInteract, label, state,
            showSimulateArrival: !inRange);
    }

    /// <summary>
    /// Ids below 1 stand for no place and skip the search. With duplicate ids the first entry wins.
    /// </summary>
    public CheckinPoint? FindSpotById(int spotId) => spotId < 1 ? null : checkInPoints.FirstOrDefault(p => p.id == spotId);

    /// <summary>
    /// Takes longitude first, while MapGeo.DistanceMeters takes latitude first. There is no
    /// distance limit, an empty list gives null, and on a tie the earlier point stays.
    /// </summary>
    public CheckinPoint? FindNearestPoint(double lng, double lat)
    {
        CheckinPoint? best = null;
        double bestDistance = double.MaxValue;
        foreach (var p in checkInPoints)
        {
            double d = MapGeo.DistanceMeters(lat, lng, p.center_lat, p.center_lng);
            if (d < bestDistance) { best = p; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Both records are updated before NotifySpotCompleted runs, so HasInteracted already answers
    /// true for this id by then. An id missing from the loaded list is still remembered and
    /// notified.
    /// </summary>
    public void MarkSpotInteracted(int spotId)
    {
        if (spotId <= 0) return;
        interactedSpotIds.Add(spotId);
        var spot = FindSpotById(spotId);
        if (spot != null) spot.checked_in = true;
        NotifySpotCompleted(spotId);
    }

    /// <summary>
    /// One of the three sources is enough. A missing place or an id below 1 counts as not done.
    /// </summary>
    public bool HasInteracted(TracePointPayload? point)
    {
        if (point == null || point.SpotId < 1) return false;
        return point.checked_in || interactedSpotIds.Contains(point.SpotId) || FindSpotById(point.SpotId)?.checked_in == true;
    }

    /// <summary>
    /// A positive mode in the payload wins, then the loaded point's mode if it is 2 or more, else
    /// 1. Payload 0 with a loaded 2 gives 2.
    /// </summary>
    public int GetRepeatMode(TracePointPayload? point)
    {
        if (point == null) return 1;
        if (point.repeat_mode > 0) return point.repeat_mode;
        if (point.SpotId <= 0) return 1;
        var spot = FindSpotById(point.SpotId);
        return spot == null || spot.repeat_mode < 2 ? 1 : spot.repeat_mode;
    }

    /// <summary>
    /// Only mode 2 forbids repeating, so a missing place counts as repeatable.
    /// </summary>
    public bool IsRepeatable(TracePointPayload? point) => GetRepeatMode(point) != 2;

    /// <summary>
    /// Same fallback order as GetRepeatMode: payload, loaded point, then 1. Payload type 0 with a
    /// loaded type 2 is treated as a story place.
    /// </summary>
    int ResolveSelectedSpotType()
    {
        var sel = selectedTracePoint;
        if (sel == null) return 1;
        if (sel.spot_type > 0) return sel.spot_type;
        if (sel.SpotId <= 0) return 1;
        var spot = FindSpotById(sel.SpotId);
        return spot == null || spot.spot_type < 2 ? 1 : spot.spot_type;
    }

    /// <summary>
    /// The word is also joined into longer texts such as "再次打卡", so a new label has to read well
    /// there too.
    /// </summary>
    public static string GetSpotTypeLabel(int spotType) => IsInteractiveSpot(spotType) ? "互动" : "打卡";

    /// <summary>A story (interaction) spot: type 2.</summary>
    public static bool IsInteractiveSpot(int spotType) => spotType == 2;

    /// <summary>
    /// Range is tested first, so a completed place seen from afar still gets the text asking the
    /// user to come closer.
    /// </summary>
    public static string ResolveSpotActionLabel(string spotLabel, bool completed, bool repeatable, bool inRange) =>
        !inRange ? "距离太远，走近" + spotLabel : completed ? (repeatable ? "再次" + spotLabel : "今日已" + spotLabel) : spotLabel;

    /// <summary>
    /// Range changes only the label of status 1, and repeatability only that of status 3. Status 0
    /// and unknown values read as not open.
    /// </summary>
    public static string ResolveStoryActionLabel(int storyStatus, bool inRange, bool repeatable) => storyStatus switch
    {
        1 => inRange ? "开启故事" : "距离太远，走近开启故事",
        2 => "继续故事",
        3 => repeatable ? "回看故事" : "故事已完成",
        _ => "暂未开放",
    };

    /// <summary>The story place's button: its status decides the label; the server's text has the last word where it applies.</summary>
    public static void ApplyInteractiveSpotAction(CheckinPoint? spot, bool hasInteracted, bool isRepeatable, bool inRange, ref bool canInteract, ref string interactLabel)
    {
        // A loaded place's own mode outranks the flag passed in, and a mode of 0 counts as
        // repeatable.
        bool repeatable = spot != null ? spot.repeat_mode != 2 : isRepeatable;
        int status = spot?.story_status ?? 0;
        // Status 2 rules out finished even when the place is checked in, so a story under way
        // stays open to be continued.
        bool finished = status != 2 && (status == 3 || hasInteracted || spot?.checked_in == true);
        bool locked = finished && !repeatable;
        if (status == 0 && !hasInteracted) { canInteract = false; interactLabel = "暂未开放"; }
        else if (locked) { canInteract = false; interactLabel = "故事已完成"; }
        else if (finished) { canInteract = true; interactLabel = "回看故事"; }
        else
        {
            // Status 1 needs the user in range, while a started story can go on from any distance:
            // out of range, status 1 gives false and status 2 gives true.
            canInteract = status != 0 && (inRange || status > 1);
            interactLabel = ResolveStoryActionLabel(status, inRange, repeatable);
        }
        if (spot == null || string.IsNullOrWhiteSpace(spot.action_text)) return;
        if (locked)
        {
            // A locked story stays disabled whatever the server says; its text is taken only when
            // it also reports the action as unavailable.
            if (!spot.action_available) interactLabel = spot.action_text!;
            canInteract = false;
            return;
        }
        // A finished story keeps "回看故事" rather than a server text that offers to start it.
        if (finished && IsStartStoryActionText(spot.action_text)) return;
        // Out of range with an available action, the local label stays, so a status 1 story keeps
        // telling the user to come closer.
        if (!inRange && spot.action_available) return;
        interactLabel = spot.action_text!;
        canInteract = canInteract && spot.action_available;
    }

    /// <summary>
    /// The same test as the one inside ApplyInteractiveSpotAction; change both together, or the
    /// button and the tap will disagree.
    /// </summary>
    public static bool IsStoryFinished(CheckinPoint? spot, bool hasInteracted, int storyStatus) =>
        storyStatus != 2 && (storyStatus == 3 || hasInteracted || spot?.checked_in == true);

    public static bool IsStoryCompletedLocked(CheckinPoint? spot, bool hasInteracted) =>
        spot != null && spot.story_status != 2 && IsStoryFinished(spot, hasInteracted, spot.story_status) && spot.repeat_mode == 2;

    public static bool IsStartStoryActionText(string? actionText) => !string.IsNullOrWhiteSpace(actionText) && actionText.Contains("开启", StringComparison.Ordinal);

    /// <summary>
    /// Makes a value fit for an event name: blank gives "other", and characters other than letters,
    /// digits and underscores become underscores. " Photo-Spot " gives "photo_spot".
    /// </summary>
    public static string ResolvePoiType(string? spotType)
    {
        if (string.IsNullOrWhiteSpace(spotType)) return "other";
        var chars = spotType.Trim().ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "other" : new string(chars);
    }

    void HandleCheckInTap(string payload)
    {
        var location = ParseLocationPayload(payload) ?? lastLocation;
        if (location == null || !location.IsValid)
        {
            Debug.Log("[AMapWebView] Check-in skipped: location is invalid.");
            return;
        }
        // A given id is looked up exactly, and an unknown one ends the tap below rather than
        // falling back to the nearest point.
        var spot = location.spot_id >= 1 ? FindSpotById(location.spot_id) : FindNearestPoint(location.longitude, location.latitude);
        if (spot == null) { Debug.Log("[AMapWebView] Check-in skipped: no check-in point loaded."); return; }
        if (isCheckingIn) { Debug.Log("[AMapWebView] Check-in skipped: request is already running."); return; }
        BeginSpotAction(spot);
    }

    public void HandleSpotInteract() =>
        HandleSpotInteract(selectedTracePoint == null ? "" : JsonSerializer.Serialize(selectedTracePoint, JsonOptions.Attributed));

    /// <summary>
    /// A payload that can't be parsed falls back to the current selection. A place missing from the
    /// loaded list triggers a refresh of the list instead of an action.
    /// </summary>
    void HandleSpotInteract(string payload)
    {
        var point = ParseTracePointPayload(payload) ?? selectedTracePoint;
        if (point == null || !point.HasPosition) return;
        selectedTracePoint = point;
        GameAnalyticsTracker.Design("map:checkin_click", 0, new Dictionary<string, object?> { ["spot_id"] = point.SpotId });
        var spot = FindSpotById(point.SpotId);
        if (spot != null)
        {
            BeginSpotAction(spot);
            return;
        }
        Debug.LogWarning("[AMapWebView] Spot is not in the loaded point list: id=" + point.SpotId);
        TipsManager.Show("点位信息已过期，正在刷新");
        RefreshCheckInPoints();
    }

    void BeginSpotAction(CheckinPoint? spot)
    {
        if (spot == null) return;
        if (spot.IsStorySpot) OpenStoryForSpot(spot);
        else OpenPhotoCheckIn(spot);
    }

    /// <summary>
    /// The checks run from lasting to passing reasons: no story, completed and locked, too far, no
    /// panel. Distance matters only up to status 1.
    /// </summary>
    void OpenStoryForSpot(CheckinPoint spot)
    {
        Debug.Log($"[AMapWebView] Interactive spot tapped: {spot.name}, id={spot.id}, story_status={spot.story_status}");
        if (spot.story_status == 0) { TipsManager.Show("该点位暂未配置互动故事"); return; }
        if (IsStoryCompletedLocked(spot, spot.checked_in)) return;
        if (spot.story_status <= 1 && !IsSpotInRange(spot))
        {
            TipsManager.Show("距离太远，请再走近点开启故事");
            // The position may have changed since the sheet was filled, so its distance and label
            // are brought up to date with the refusal.
            UpdateSpotDetailPanel();
            return;
        }
        if (ResolveMapInteractionPanel() == null)
        {
            Debug.LogWarning("[AMapWebView] MapInteractionPanel is missing in loaded scene.");
            TipsManager.Show("互动面板缺失，请重启应用");
            return;
        }
        OpenStoryPanel(spot);
    }

    MapInteractionPanel? ResolveMapInteractionPanel()
    {
        if (mapInteractionPanel == null) mapInteractionPanel = FindMapInteractionPanel();
        return mapInteractionPanel;
    }

    /// <summary>Opens a loaded story place's story from any distance, the completed lock aside; false when it cannot.</summary>
    public bool ReplayStory(int spotId, string? spotName)
    {
        var spot = FindSpotById(spotId);
        if (spot == null)
        {
            Debug.LogWarning($"[AMapWebView] Cannot replay story: spot {spotId} was not found.");
            return false;
        }
        if (!spot.IsStorySpot || spot.story_status == 0)
        {
            Debug.LogWarning($"[AMapWebView] Cannot replay story: spot {spotId} has no story.");
            return false;
        }
        if (ResolveMapInteractionPanel() == null)
        {
            Debug.LogWarning("[AMapWebView] MapInteractionPanel is missing; cannot replay story.");
            TipsManager.Show("互动面板缺失，请重启应用");
            return false;
        }
        OpenStoryPanel(spot);
        return true;
    }

    /// <summary>
    /// The sheet's range rule, but measured to the loaded point's centre with radius_m instead of
    /// the payload's values.
    /// </summary>
    public bool IsSpotInRange(CheckinPoint? spot)
    {
        if (spot == null || lastLocation == null || !lastLocation.IsValid) return false;
        if (spot.radius_m < 1) return true;
        return MapGeo.DistanceMeters(lastLocation.latitude, lastLocation.longitude, spot.center_lat, spot.center_lng) <= spot.radius_m;
    }

    /// <summary>
    /// Writes the status to the loaded point and, for status 3, records the completion. The sheet
    /// is refreshed last so that it reads both. An unknown id is ignored.
    /// </summary>
    void HandleStoryStatusChanged(int spotId, int storyStatus)
    {
        var spot = FindSpotById(spotId);
        if (spot == null) return;
        spot.story_status = storyStatus;
        if (storyStatus == 3) MarkSpotInteracted(spotId);
        UpdateSpotDetailPanel();
    }

    /// <summary>A testing aid: the user stands on the selected place until a real position replaces it.</summary>
    void HandleSimulateArrival()
    {
        var sel = selectedTracePoint;
        if (sel == null || !sel.HasPosition) { TipsManager.Show("请先选择点位"); return; }
        // The distance to the place becomes 0, which is in range for any radius. The last heading
        // is kept so that the direction doesn't jump.
        lastLocation = new LocationPayload
        {
            longitude = sel.Longitude, latitude = sel.Latitude, accuracy = 10, heading = lastLocation?.heading ?? 0, spot_id = sel.SpotId,
        };
        Debug.Log($"[AMapWebView] Simulate arrival at spot id={sel.SpotId}, lng={sel.Longitude}, lat={sel.Latitude}");
        NotifyLocation(lastLocation, true, false);
        UpdateSpotDetailPanel();
        TipsManager.Show("已模拟到达：" + sel.title);
        // The simulate button is no longer offered once in range, so the sheet's touch areas are
        // measured again.
        ApplyKestrelTouchBlockingRects();
    }
}
