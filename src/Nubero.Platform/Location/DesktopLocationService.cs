namespace Nubero.Platform.Location;

/// <summary>
/// Location on the desktop: a fix that is set (from <see cref="DeviceSettings.location"/>, or by <see cref="SetFix"/>),
/// served like a phone's service: after <see cref="Start"/> the status is initialising for
/// <see cref="startupSeconds"/> of the engine's clock, then running with the fix (or failed when
/// <see cref="failStart"/> is set); <see cref="Stop"/> stops it. Switches: <see cref="isEnabledByUser"/>,
/// <see cref="failStart"/>, <see cref="neverReady"/> (stays initialising).
/// </summary>
public sealed class DesktopLocationService : ILocationService
{
    LocationInfo fix;
    bool started;
    float startedAt;

    public DesktopLocationService()
    {
        var (lat, lon) = DeviceSettings.location;
        fix = new LocationInfo((float)lat, (float)lon, 0f, 15f, 15f, 0);
    }

    public bool isEnabledByUser { get; set; } = true;
    public float startupSeconds = 0.5f;
    public bool failStart;
    public bool neverReady;

    /// <summary>Starts asked for, with their desired accuracy and update distance.</summary>
    public List<(float accuracy, float distance)> Starts { get; } = new();

    public LocationServiceStatus status
    {
        get
        {
            if (!started) return LocationServiceStatus.Stopped;
            if (neverReady || Time.unscaledTime + 1e-4f < startedAt + startupSeconds) return LocationServiceStatus.Initializing;
            return failStart ? LocationServiceStatus.Failed : LocationServiceStatus.Running;
        }
    }

    /// <summary>The fix while running, the last one after a stop; before the first run every value is 0.</summary>
    public LocationInfo lastData
    {
        get
        {
            if (status != LocationServiceStatus.Running) return served ? fix : default;
            served = true;
            if (fix.timestamp <= 0) fix = fix with { timestamp = Now() };
            return fix;
        }
    }

    bool served;

    static double Now() => (WallClock.UtcNow.UtcDateTime - DateTime.UnixEpoch).TotalSeconds;

    public void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f)
    {
        Starts.Add((desiredAccuracyInMeters, updateDistanceInMeters));
        if (started && !failStart) return;
        if (!isEnabledByUser)
        {
            Debug.LogWarning("[LocationService] 用户未开启定位");
            return;
        }
        started = true;
        startedAt = Time.unscaledTime;
    }

    public void Stop() => started = false;

    /// <summary>Moves the device: a new fix with a new timestamp.</summary>
    public void SetFix(double latitude, double longitude, float accuracy = 15f, float altitude = 0f) =>
        fix = new LocationInfo((float)latitude, (float)longitude, altitude, accuracy, accuracy, Math.Max(Now(), fix.timestamp + 0.001));
}
