using System.Collections;
using Nubero.Platform.Location;
using Nubero.Platform.Permissions;

/// <summary>Location: one request at a time (later ones merge into one follow-up), the permission wait, the datum conversion.</summary>
public partial class AMapWebViewMapTest
{
    public LocationPayload? lastLocation;
    // The page draws its own locate button, so the follow state is only kept here.
#pragma warning disable CS0414
    bool userLocationFocused;
#pragma warning restore CS0414
    bool focusRequestedByLocateButton;
    bool hasPendingLocationRequest, pendingMoveToCenter, pendingSwitchToCheckIn, analyticsLocationPermissionPending;
    // A flag, not the routine's handle: a request that needs no wait ends inside StartCoroutine.
    bool locationRequestRunning;

    public bool IsLocationRequestRunning => locationRequestRunning;

    public void RequestLocation(bool moveToCenter, bool switchToCheckIn)
    {
        if (locationRequestRunning)
        {
            Debug.Log("[AMapWebView] Location request skipped: already running.");
            NotifyDebug("定位正在进行中");
            hasPendingLocationRequest = true;
            pendingMoveToCenter |= moveToCenter;
            pendingSwitchToCheckIn |= switchToCheckIn;
            return;
        }
        locationRequestRunning = true;
        StartCoroutine(RequestNativeLocation(moveToCenter, switchToCheckIn));
    }

    /// <summary>The page's "request-location:" payload: "1" in the first field centres, "1" in the second switches to check-in.</summary>
    public static (bool moveToCenter, bool switchToCheckIn) ParseLocationRequest(string? payload)
    {
        var parts = (payload ?? "").Split('|');
        return (parts[0] == "1", parts.Length > 1 && parts[1] == "1");
    }

    void HandleLocationRequest(string? payload)
    {
        var (move, toCheckIn) = ParseLocationRequest(payload);
        if (move)
        {
            userLocationFocused = true;
            focusRequestedByLocateButton = true;
        }
        RequestLocation(move, toCheckIn);
    }

    public static bool HasLocationPermission() =>
        Permission.HasUserAuthorizedPermission(Permission.FineLocation) || Permission.HasUserAuthorizedPermission(Permission.CoarseLocation);

    /// <summary>Asks for fine, then coarse location, unless one of them is granted already.</summary>
    public static void RequestLocationPermission()
    {
        if (HasLocationPermission()) return;
        Permission.RequestUserPermission(Permission.FineLocation);
        Permission.RequestUserPermission(Permission.CoarseLocation);
    }

    IEnumerator RequestNativeLocation(bool moveToCenter, bool switchToCheckIn)
    {
        var service = LocationService.Current;
        Debug.Log($"[AMapWebView] Location request: moveToCenter={moveToCenter}, switchToCheckIn={switchToCheckIn}, enabled={service.isEnabledByUser}, status={service.status}");
        NotifyDebug("开始请求系统定位");
        if (!HasLocationPermission())
        {
            Debug.Log("[AMapWebView] Requesting Android location permission.");
            GameAnalyticsTracker.Design("map:perm_request", 0, new Dictionary<string, object?> { ["permission_type"] = "location" });
            analyticsLocationPermissionPending = true;
            NotifyDebug("正在请求定位权限");
            Permission.RequestUserPermission(Permission.FineLocation);
            Permission.RequestUserPermission(Permission.CoarseLocation);
            for (int left = 50; !HasLocationPermission() && (left > 0 || Nubero.Platform.Permissions.PermissionService.IsAsking); left--)
                yield return new WaitForSecondsRealtime(0.2f);
        }
        if (!HasLocationPermission())
        {
            ReportPermissionResult("denied");
            NotifyLocationError("permission-denied");
            CompleteLocationRequest();
            yield break;
        }
        ReportPermissionResult("granted");
        if (!service.isEnabledByUser)
        {
            NotifyLocationError("disabled");
            CompleteLocationRequest();
            yield break;
        }
        service.Start(5f, 5f);
        NotifyDebug("已调用系统定位");
        for (int left = 60; service.status == LocationServiceStatus.Initializing && left > 0; left--) yield return new WaitForSecondsRealtime(0.5f);
        if (service.status == LocationServiceStatus.Running)
        {
            var fix = service.lastData;
            var (lat, lng) = MapGeo.WgsToGcj(fix.latitude, fix.longitude);
            lastLocation = new LocationPayload
            {
                longitude = (float)lng, latitude = (float)lat, accuracy = fix.horizontalAccuracy,
                heading = float.IsNaN(smoothedSelfHeading) ? 0 : smoothedSelfHeading,
            };
            NotifyLocation(lastLocation, moveToCenter, switchToCheckIn);
            RefreshNearbyUsers(lastLocation);
            UpdateSpotDetailPanel();
        }
        else
        {
            Debug.LogWarning("[AMapWebView] Location failed: status=" + service.status);
            NotifyLocationError(service.status.ToString());
        }
        CompleteLocationRequest();
    }

    void ReportPermissionResult(string result)
    {
        if (!analyticsLocationPermissionPending) return;
        analyticsLocationPermissionPending = false;
        GameAnalyticsTracker.Design("map:perm_result:" + result, 0, new Dictionary<string, object?> { ["permission_type"] = "location" });
    }

    void CompleteLocationRequest()
    {
        locationRequestRunning = false;
        if (!hasPendingLocationRequest) return;
        bool move = pendingMoveToCenter, toCheckIn = pendingSwitchToCheckIn;
        hasPendingLocationRequest = pendingMoveToCenter = pendingSwitchToCheckIn = false;
        RequestLocation(move, toCheckIn);
    }

    void HandleKestrelLocateButtonClicked()
    {
        userLocationFocused = true;
        focusRequestedByLocateButton = true;
        RequestLocation(true, false);
    }
}
