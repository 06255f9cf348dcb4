using System.Globalization;
using System.Text;
using Nubero.Platform.Native;
using Nubero.Platform.Urls;

/// <summary>
/// Opens walking navigation in the mapping service's app by its route-planning link, when that app is installed.
/// One launch at a time: a launch finishes (its completion runs) before <see cref="OpenWalkingNavigation"/> returns,
/// and a request that arrives while one is under way is dropped without a completion.
/// </summary>
public static class ExternalMapLauncher
{
    public const string BridgeName = "ExternalUrlOpenerBridge";
    public const string AmapAndroidPackageName = "com.autonavi.minimap";
    public const string FailedTitle = "跳转失败";
    public const string FailedContent = "无法打开高德地图，请确认已安装后重试。";

    static Action<bool>? pendingResult;
    static bool opening;
    static Action<bool>? nativeOpenCallback;

    static ExternalMapLauncher() => EngineRuntime.OnReset(() => { pendingResult = null; opening = false; nativeOpenCallback = null; });

    public static void OpenWalkingNavigation(double latitude, double longitude, string? placeName, string? sourceApplication, Action<bool>? onComplete)
    {
        if (latitude == 0 && longitude == 0) { onComplete?.Invoke(false); return; }
        if (opening) return;
        string url = BuildNavigationUrl(latitude, longitude, placeName, sourceApplication);
        opening = true;
        pendingResult = onComplete;
        if (!IsAmapInstalled()) { Finish(false); return; }
        OpenUrl(url);
    }

    /// <summary>The route-planning link: six decimals whatever the device language, form-escaped names.</summary>
    public static string BuildNavigationUrl(double latitude, double longitude, string? placeName, string? sourceApplication) =>
        "androidamap://route/plan/?sourceApplication=" + FormEscape(string.IsNullOrWhiteSpace(sourceApplication) ? "NuberoGame" : sourceApplication!)
        + "&dlat=" + latitude.ToString("F6", CultureInfo.InvariantCulture)
        + "&dlon=" + longitude.ToString("F6", CultureInfo.InvariantCulture)
        + "&dname=" + FormEscape(string.IsNullOrWhiteSpace(placeName) ? "目标地点" : placeName!)
        + "&dev=0&t=2";

    /// <summary>Form escaping of the UTF-8 bytes: letters and digits stay, a space is "+", everything else "%XX".</summary>
    public static string FormEscape(string text)
    {
        var sb = new StringBuilder(text.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9') sb.Append((char)b);
            else if (b == (byte)' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The link as it is handed to the platform.</summary>
    public static string ResolveOpenUrl(string url) => url;

    static void OpenUrl(string url)
    {
        if (!IsAmapInstalled()) { Finish(false); return; }
        UrlOpener.Current.Open(ResolveOpenUrl(url));
        Finish(true);
    }

    static void Finish(bool success)
    {
        opening = false;
        var callback = pendingResult;
        pendingResult = null;
        callback?.Invoke(success);
    }

    /// <summary>Whether the package manager knows the mapping app; any failure on the way counts as not installed.</summary>
    public static bool IsAmapInstalled()
    {
        try
        {
            using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            if (activity == null) return false;
            using var pm = activity.Call<AndroidJavaObject>("getPackageManager");
            using var info = pm.Call<AndroidJavaObject>("getPackageInfo", AmapAndroidPackageName, 0);
            return info != null;
        }
        catch (Exception) { return false; }
    }

    /// <summary>A native open result: goes to the waiting callback, when there is one (a launch never waits for it).</summary>
    public static void HandleNativeResult(bool success)
    {
        var callback = nativeOpenCallback;
        nativeOpenCallback = null;
        callback?.Invoke(success);
    }

    public static void ShowOpenFailedPopup() => PopupWindowService.ShowSingle(FailedTitle, FailedContent);
}
