using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Location;
using Nubero.Platform.Permissions;

/// <summary>Location: one request at a time (later ones merge into one follow-up), the permission wait, the datum conversion.</summary>
public partial class AMapWebViewMapTest
{
    public LocationPayload? lastLocation;
    // The page draws its own locate button; an engine one, when a layout gives it, shows the follow state.
    public Button? locateButton;
    public Sprite? locateDefaultSprite, locateFocusedSprite;
    bool userLocationFocused;
    bool focusRequestedByLocateButton;
    bool hasPendingLocationRequest, pendingMoveToCenter, pendingSwitchToCheckIn, analyticsLocationPermissionPending;
    // A flag, not the routine's handle: a request that needs no wait ends inside StartCoroutine.
    bool locationRequestRunning;
    // The running request's routine while it waits; empty when it ended at once or none runs.
    Coroutine? locationCoroutine;

    public bool IsLocationRequestRunning => locationRequestRunning;

    public void RequestLocation(bool moveToCenter, bool switchToCheckIn)
    {
        if (locationRequestRunning)
        {
            Debug.Log("[AMapWebView] Location request skipped: already running.");
            NotifyDebug("定位正在进行中");
            QueuePendingLocationRequest(moveToCenter, switchToCheckIn);
            return;
        }
        locationRequestRunning = true;
        var routine = StartCoroutine(RequestNativeLocation(moveToCenter, switchToCheckIn));
        if (locationRequestRunning) locationCoroutine = routine;
    }

    /// <summary>Merges a request into the one follow-up that runs when the current request ends.</summary>
    public void QueuePendingLocationRequest(bool moveToCenter, bool switchToCheckIn)
    {
        hasPendingLocationRequest = true;
        pendingMoveToCenter |= moveToCenter;
        pendingSwitchToCheckIn |= switchToCheckIn;
    }

    /// <summary>Whether the map follows the user, shown on the locate button.</summary>
    public void SetUserLocationFocused(bool focused)
    {
        userLocationFocused = focused;
        ApplyLocateButtonState();
    }

    /// <summary>
    /// The locate button's picture follows the user while the map follows them; nothing without a button, its image
    /// or the chosen picture.
    /// </summary>
    public void ApplyLocateButtonState()
    {
        var image = locateButton != null ? locateButton.image : null;
        if (image == null) return;
        var sprite = userLocationFocused && locateFocusedSprite != null ? locateFocusedSprite : locateDefaultSprite;
        if (sprite == null || image.sprite == sprite) return;
        image.sprite = sprite;
    }

    /// <summary>The compass heading when the compass has one, else 0.</summary>
    public static double GetHeading() => TryGetHeading(out float heading) ? heading : 0;

    /// <summary>A WGS-84 position in the GCJ-02 datum the places use (unchanged outside China).</summary>
    public static (float lng, float lat) Wgs84ToGcj02(double lng, double lat)
    {
        var (gLat, gLng) = MapGeo.WgsToGcj(lat, lng);
        return ((float)gLng, (float)gLat);
    }

    public static bool IsOutsideChina(double lng, double lat) => MapGeo.OutOfChina(lat, lng);

    public static double TransformLat(double x, double y) => MapGeo.TransformLat(x, y);

    public static double TransformLng(double x, double y) => MapGeo.TransformLng(x, y);

    /// <summary>Great-circle distance in metres.</summary>
    public static double DistanceMeters(double lng1, double lat1, double lng2, double lat2) => MapGeo.DistanceMeters(lat1, lng1, lat2, lng2);

    /// <summary>The page's "request-location:" payload: "1" in the first field centres, "1" in the second switches to check-in.</summary>
    public static (bool moveToCenter, bool switchToCheckIn) ParseLocationRequest(string? payload)
    {
        var parts = (payload ?? "").Split('|');
        return (parts[0] == "1", parts.Length > 1 && parts[1] == "1");
    }

    void HandleLocationRequest(string? payload)
    {
        var (move, toCheckIn) = ParseLocationRequest(payload);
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
            for (int left = 50; !HasLocationPermission() && left > 0; left--)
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
            var (lng, lat) = Wgs84ToGcj02(fix.longitude, fix.latitude);
            lastLocation = new LocationPayload { longitude = lng, latitude = lat, accuracy = fix.horizontalAccuracy, heading = GetHeading() };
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
        locationCoroutine = null;
        if (!hasPendingLocationRequest) return;
        bool move = pendingMoveToCenter, toCheckIn = pendingSwitchToCheckIn;
        hasPendingLocationRequest = pendingMoveToCenter = pendingSwitchToCheckIn = false;
        RequestLocation(move, toCheckIn);
    }

    void HandleKestrelLocateButtonClicked()
    {
        SetUserLocationFocused(true);
        focusRequestedByLocateButton = true;
        RequestLocation(true, false);
    }
}
