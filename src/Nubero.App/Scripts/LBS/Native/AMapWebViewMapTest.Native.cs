using System.Globalization;

/// <summary>
/// The native map backend's hooks of the map screen. No build selects that backend (the web view is the only map),
/// so <see cref="nativeIosMap"/> stays empty and these run only where a port provides one.
/// </summary>
public partial class AMapWebViewMapTest
{
    NativeIosMapBridge? nativeIosMap;
    bool nativeIosMapIconsConfigured;

    static readonly string[] NativeSignIcons = { "sign_interact_pending.png", "sign_interact_done.png", "sign_checkin_pending.png", "sign_checkin_done.png" };

    /// <summary>Takes the native bridge and listens to it once (an earlier subscription is removed first).</summary>
    void AttachNativeIosMap()
    {
        if (!ShouldUseNativeIosMap()) return;
        nativeIosMap = NativeIosMapBridge.EnsureInstance();
        nativeIosMap.MessageReceived -= OnWebViewMessage;
        nativeIosMap.MessageReceived += OnWebViewMessage;
        ConfigureNativeMapIcons();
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
        string path = Path.Combine(Application.streamingAssetsPath, "AMapWebView", "icons", fileName);
        try
        {
            if (path.Contains("://", StringComparison.Ordinal))
            {
                // Streaming assets are plain files in this build; an address means a package we cannot read here.
                Debug.LogWarning("[AMapWebView] Load icon failed: " + fileName + ", not a file");
                return "";
            }
            return "data:image/png;base64," + Convert.ToBase64String(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
