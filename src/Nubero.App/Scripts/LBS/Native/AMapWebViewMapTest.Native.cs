using System.Globalization;

/// <summary>
/// The native map backend's hooks of the map screen. No build selects that backend (the web view is the only map),
/// so <see cref="nativeIosMap"/> stays empty and these run only where a port provides one.
/// </summary>
public partial class AMapWebViewMapTest
{
    NativeIosMapBridge? nativeIosMap;
    bool nativeIosMapIconsConfigured;
    bool? lastNativePassthroughEnabled;

    static readonly string[] NativeSignIcons = { "sign_interact_pending.png", "sign_interact_done.png", "sign_checkin_pending.png", "sign_checkin_done.png" };

    /// <summary>Takes the native bridge and listens to it once (an earlier subscription is removed first).</summary>
    void EnsureNativeIosMap()
    {
        if (!ShouldUseNativeIosMap()) return;
        nativeIosMap = NativeIosMapBridge.EnsureInstance();
        nativeIosMap.MessageReceived -= OnWebViewMessage;
        nativeIosMap.MessageReceived += OnWebViewMessage;
        ConfigureNativeMapIcons();
        DisableWebViewSurfacesForNativeMap();
        ApplyNativeMapMarginsFromContainer();
    }

    /// <summary>With a native map, the web view and its loading layers stay out of the way: the native view draws the map.</summary>
    void DisableWebViewSurfacesForNativeMap()
    {
        if (nativeIosMap == null) return;
        webViewObject?.SetVisibility(false);
        if (loadingOverlay != null) loadingOverlay.SetActive(false);
    }

    /// <summary>The native map gets the web view container's margins, measured the same way.</summary>
    void ApplyNativeMapMarginsFromContainer()
    {
        if (nativeIosMap == null) return;
        var (left, top, right, bottom) = MeasureWebViewMargins();
        nativeIosMap.SetMargins(left, top, right, bottom);
    }

    /// <summary>Tells the native map whether touches pass through to it, only when that changed.</summary>
    void SetNativePassthroughEnabledIfChanged(bool enabled)
    {
        if (nativeIosMap == null || lastNativePassthroughEnabled == enabled) return;
        lastNativePassthroughEnabled = enabled;
        nativeIosMap.SetPassthroughEnabled(enabled);
    }

    void HideNativeIosMapOnClose()
    {
        if (nativeIosMap == null) return;
        nativeIosMap.SetTouchBlockingRects("");
        nativeIosMap.Hide();
    }

    void DetachNativeIosMap()
    {
        if (nativeIosMap == null) return;
        nativeIosMap.MessageReceived -= OnWebViewMessage;
        nativeIosMap.Hide();
        nativeIosMap = null;
    }

    /// <summary>Once per screen, with a native map only: its four sign icons as data URIs.</summary>
    void ConfigureNativeMapIcons()
    {
        if (nativeIosMapIconsConfigured || nativeIosMap == null) return;
        var icons = NativeSignIcons.Select(LoadIconDataUri).ToArray();
        nativeIosMap.SetCheckInIcons(icons[0], icons[1], icons[2], icons[3]);
        nativeIosMapIconsConfigured = true;
    }

    /// <summary>A packaged icon as "data:image/png;base64,…"; the empty string when it cannot be read.</summary>
    public static string LoadIconDataUri(string fileName)
    {
        string path = Path.Combine(Application.streamingAssetsPath, IconsRelativePath.Replace('/', Path.DirectorySeparatorChar), fileName);
        try
        {
            if (path.Contains("://", StringComparison.Ordinal))
            {
                // An address is not waited for: a request's outcome arrives with the next frame, which a wait
                // inside this call would hold up for good.
                Debug.LogWarning("[AMapWebView] Load icon failed: " + fileName + ", an address cannot be read at once");
                return "";
            }
            return "data:image/png;base64," + Convert.ToBase64String(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Debug.LogWarning("[AMapWebView] Load icon failed: " + fileName + ", " + e.Message);
            return "";
        }
    }

    /// <summary>The native map's first centre: the settings' default location, else <see cref="defaultCenter"/>; both numbers or neither.</summary>
    public (double longitude, double latitude) ParseDefaultCenter()
    {
        double lng = 116.39723, lat = 39.9075;
        string text = config != null && !string.IsNullOrWhiteSpace(config.defaultLocation) ? config.defaultLocation : defaultCenter;
        if (string.IsNullOrWhiteSpace(text)) return (lng, lat);
        var parts = text.Split(',');
        if (parts.Length < 2) return (lng, lat);
        if (double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return (x, y);
        return (lng, lat);
    }
}
