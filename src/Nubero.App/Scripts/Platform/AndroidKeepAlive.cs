using Nubero.Platform.Native;

/// <summary>
/// The bridge to the phone part's keep-alive service: start it with the two texts it shows while it runs, stop
/// it, ask whether it runs. Every failure of the bridge or the service is logged and answers false.
/// </summary>
public static class AndroidKeepAlive
{
    public const string ServiceClassName = DesktopNativeClasses.KeepAliveService;
    public const string KestrelPlayerClassName = NativeBridge.PlayerClassName;
    public const string DefaultTitle = "Nubero运行中";
    public const string DefaultContent = "后台服务运行中";

    public static bool Start(string? title, string? content)
    {
        try
        {
            using var activity = GetCurrentActivity();
            using var service = new AndroidJavaClass(ServiceClassName);
            return service.CallStatic<bool>("start", activity,
                string.IsNullOrEmpty(title) ? DefaultTitle : title, string.IsNullOrEmpty(content) ? DefaultContent : content);
        }
        catch (Exception e)
        {
            Debug.LogError("[AndroidKeepAlive] Start failed: " + e.Message);
            return false;
        }
    }

    public static bool Stop()
    {
        try
        {
            using var activity = GetCurrentActivity();
            using var service = new AndroidJavaClass(ServiceClassName);
            return service.CallStatic<bool>("stop", activity);
        }
        catch (Exception e)
        {
            Debug.LogError("[AndroidKeepAlive] Stop failed: " + e.Message);
            return false;
        }
    }

    public static bool IsRunning()
    {
        try
        {
            using var service = new AndroidJavaClass(ServiceClassName);
            return service.CallStatic<bool>("isRunning");
        }
        catch (Exception e)
        {
            Debug.LogError("[AndroidKeepAlive] IsRunning failed: " + e.Message);
            return false;
        }
    }

    // The activity is passed on as it is, also when there is none.
    static AndroidJavaObject? GetCurrentActivity()
    {
        using var player = new AndroidJavaClass(KestrelPlayerClassName);
        return player.GetStatic<AndroidJavaObject>("currentActivity");
    }
}
