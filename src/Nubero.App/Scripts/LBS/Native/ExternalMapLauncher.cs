using Nubero.Platform.Native;
using Nubero.Platform.Urls;

/// <summary>Opens walking navigation in the mapping service's app by its route-planning link, when that app is installed.</summary>
public static class ExternalMapLauncher
{
    public const string AmapAndroidPackageName = "com.autonavi.minimap";
    public const string FailedTitle = "跳转失败";
    public const string FailedContent = "无法打开高德地图，请确认已安装后重试。";

    public static string BuildWalkingUrl(double latitude, double longitude, string? name, string? source) =>
        "androidamap://route/plan/?sourceApplication=" + Uri.EscapeDataString(string.IsNullOrWhiteSpace(source) ? "NuberoGame" : source!)
        + "&dlat=" + latitude.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)
        + "&dlon=" + longitude.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)
        + "&dname=" + Uri.EscapeDataString(string.IsNullOrWhiteSpace(name) ? "目标地点" : name!) + "&dev=0&t=2";

    public static bool IsAmapInstalled()
    {
        try
        {
            using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            using var pm = activity.Call<AndroidJavaObject>("getPackageManager");
            using var info = pm.Call<AndroidJavaObject>("getPackageInfo", AmapAndroidPackageName, 0);
            return info != null;
        }
        catch (Exception) { return false; }
    }

    public static void OpenWalkingNavigation(double latitude, double longitude, string? name, string? source, Action<bool>? completed)
    {
        if (latitude == 0 && longitude == 0) { completed?.Invoke(false); return; }
        if (!IsAmapInstalled()) { completed?.Invoke(false); return; }
        bool opened = UrlOpener.Current.Open(BuildWalkingUrl(latitude, longitude, name, source));
        completed?.Invoke(opened);
    }

    public static void ShowOpenFailedPopup() => PopupWindowService.ShowSingle(FailedTitle, FailedContent);
}
