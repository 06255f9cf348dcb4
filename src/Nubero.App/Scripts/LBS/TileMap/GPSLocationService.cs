using System.Collections;
using System.Globalization;
using Nubero.Platform.Location;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;

/// <summary>
/// The tile map's device position. At start it checks the location permission and switch through the app's native
/// location helper, starts the device service, waits for it (at most <see cref="timeoutSeconds"/>), then looks for
/// a new fix once a second. Every new fix raises <see cref="OnLocationUpdated"/>; every reason a start fails raises
/// <see cref="OnLocationError"/> with a readable text. While the permission dialog the request opened is on screen,
/// the start waits for the answer; a start refused at once comes up only through a later start; a resume restarts
/// only a service that once started.
/// </summary>
public class GPSLocationService : MonoBehaviour
{
    const string HelperClass = DesktopNativeClasses.LocationPermissionHelper;

    public float desiredAccuracyInMeters = 10f;
    public float updateDistanceInMeters = 10f;
    public float timeoutSeconds = 20f;
    // Kept for the scene's settings; no step reads it (the desktop's position comes from the device layer).
    public bool useSimulatedGPS;
    public double simulatedLatitude = 39.9075;
    public double simulatedLongitude = 116.39723;

    public event Action? OnLocationUpdated;
    public event Action<string>? OnLocationError;

    LocationInfo currentLocation;
    bool isRunning;
    bool isInitialized;

    public double Latitude => currentLocation.latitude;
    public double Longitude => currentLocation.longitude;
    public double Altitude => currentLocation.altitude;
    public float HorizontalAccuracy => currentLocation.horizontalAccuracy;
    public double Timestamp => currentLocation.timestamp;
    public bool IsRunning => isRunning;

    static ILocationService Device => LocationService.Current;

    protected override void Start() => StartLocationService();

    protected override void OnDestroy() => StopLocationService();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StopLocationService();
        else if (isInitialized) StartLocationService();
    }

    public void StartLocationService()
    {
        if (isRunning)
        {
            Debug.LogWarning("[GPS] 定位服务已在运行");
            return;
        }
        StartCoroutine(StartRoutine());
    }

    public void StopLocationService()
    {
        if (!isRunning) return;
        Device.Stop();
        isRunning = false;
        Debug.Log("[GPS] 定位服务已停止");
    }

    public static double GetCurrentTimestamp() => (DeviceClock.UtcNow() - DateTime.UnixEpoch).TotalSeconds;

    IEnumerator StartRoutine()
    {
        // This engine starts the service before the scene's other components, which subscribe in their own start:
        // one frame first, so that a failure at the first check still reaches them.
        yield return null;
        Debug.Log("[GPS] 开始启动定位服务...");
        if (!CheckAndRequestNativeLocationPermission())
        {
            if (!PermissionService.IsAsking)
            {
                Fail("定位权限未授予，请在设置中允许定位");
                yield break;
            }
            // The request put the desktop's permission dialog on screen: the start waits for the user's answer,
            // which the second check reads (else an allowed dialog would leave the map without a position).
            yield return new WaitWhile(() => PermissionService.IsAsking);
        }
        yield return new WaitForSeconds(1f);
        if (!CheckNativeLocationPermission())
        {
            Fail("定位权限被拒绝");
            yield break;
        }
        if (!IsNativeGPSEnabled())
        {
            Debug.LogWarning("[GPS] GPS未开启，尝试引导用户开启...");
            OpenNativeLocationSettings();
            OnLocationError?.Invoke("GPS未开启，请在设置中开启定位服务");
            yield break;
        }
        Debug.Log("[GPS] Android 原生定位权限检查通过");
        if (!Device.isEnabledByUser)
        {
            Fail("用户未启用定位服务");
            yield break;
        }
        Device.Start(desiredAccuracyInMeters, updateDistanceInMeters);
        float elapsed = 0f;
        while (Device.status == LocationServiceStatus.Initializing && elapsed < timeoutSeconds)
        {
            yield return new WaitForSeconds(0.5f);
            elapsed += 0.5f;
        }
        if (elapsed >= timeoutSeconds)
        {
            Debug.LogError("[GPS] 定位服务初始化超时");
            OnLocationError?.Invoke("定位服务初始化超时");
            Device.Stop();
            yield break;
        }
        if (Device.status == LocationServiceStatus.Failed)
        {
            Fail("定位服务启动失败");
            yield break;
        }
        isRunning = true;
        isInitialized = true;
        currentLocation = Device.lastData;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GPS] 定位成功: 纬度={0}, 经度={1}, 精度={2}m",
            currentLocation.latitude, currentLocation.longitude, currentLocation.horizontalAccuracy));
        OnLocationUpdated?.Invoke();
        StartCoroutine(UpdateRoutine());
    }

    IEnumerator UpdateRoutine()
    {
        while (isRunning)
        {
            yield return new WaitForSeconds(1f);
            if (Device.status != LocationServiceStatus.Running) continue;
            var fix = Device.lastData;
            if (fix.timestamp == currentLocation.timestamp) continue;
            currentLocation = fix;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GPS] 位置已更新: 纬度={0}, 经度={1}", fix.latitude, fix.longitude));
            OnLocationUpdated?.Invoke();
        }
    }

    void Fail(string message)
    {
        Debug.LogError("[GPS] " + message);
        OnLocationError?.Invoke(message);
    }

    bool CheckAndRequestNativeLocationPermission()
    {
        try
        {
            bool granted = CallHelper<bool>("hasLocationPermission");
            Debug.Log("[GPS] 原生定位权限检查: " + granted);
            if (granted) return true;
            Debug.Log("[GPS] 请求原生定位权限...");
            CallHelper<object>("requestLocationPermission");
            return false;
        }
        catch (Exception e)
        {
            Debug.LogError("[GPS] 原生权限检查失败: " + e.Message);
            return false;
        }
    }

    bool CheckNativeLocationPermission() => Ask("hasLocationPermission", "[GPS] 原生定位权限状态: ", "[GPS] 原生权限检查失败: ");

    bool IsNativeGPSEnabled() => Ask("isGPSEnabled", "[GPS] GPS状态: ", "[GPS] GPS状态检查失败: ");

    static bool Ask(string method, string logPrefix, string errorPrefix)
    {
        try
        {
            bool answer = CallHelper<bool>(method);
            Debug.Log(logPrefix + answer);
            return answer;
        }
        catch (Exception e)
        {
            Debug.LogError(errorPrefix + e.Message);
            return false;
        }
    }

    void OpenNativeLocationSettings()
    {
        try
        {
            CallHelper<object>("openLocationSettings");
            Debug.Log("[GPS] 正在打开系统定位设置...");
        }
        catch (Exception e)
        {
            Debug.LogError("[GPS] 打开定位设置失败: " + e.Message);
        }
    }

    /// <summary>One call of the native helper with the current activity; both handles are released after it.</summary>
    static T CallHelper<T>(string method)
    {
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var helper = new AndroidJavaClass(HelperClass);
        return helper.CallStatic<T>(method, activity);
    }
}
