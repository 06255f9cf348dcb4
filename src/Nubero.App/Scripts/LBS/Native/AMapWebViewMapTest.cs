/// <summary>The home city map view over the home screen.</summary>
public class AMapWebViewMapTest : MonoBehaviour
{
    public bool isMapOpen;
    public bool enableFloatingActions;
    public bool useNativeAndroidMap;
    public bool renderWebViewBehindKestrel;
    public AMapWebApiConfig? config;
    public AMapSpotDetailPanel? spotDetailPanel;

    bool preloaded;

    /// <summary>Raised whenever the open flag changes.</summary>
    public event Action<AMapWebViewMapTest, bool>? MapOpenChanged;

    public bool IsNativeMapSupported() => useNativeAndroidMap;

    public void Open()
    {
        Debug.Log("[AMapWebView] map_open");
        SetOpen(true);
    }

    public void ReturnToHomeView()
    {
        Debug.Log("[AMapWebView] map_close");
        SetOpen(false);
        if (spotDetailPanel != null) spotDetailPanel.Hide();
    }

    public void Preload()
    {
        if (!useNativeAndroidMap || preloaded) return;
        preloaded = true;
    }

    void SetOpen(bool open)
    {
        isMapOpen = open;
        MapOpenChanged?.Invoke(this, open);
    }
}
