using Nubero.Engine.UI;

/// <summary>
/// Holder of a native map view for the home screen: where on screen it belongs and whether it counts as shown. With
/// no native map in this build it only keeps that state (and hands it to <see cref="AMapNativeBridge"/>, which does nothing).
/// </summary>
public class AMapNativeMapView : MonoBehaviour
{
    /// <summary>The native map SDK key: a setting (32 lowercase hexadecimal characters), none built in.</summary>
    public string apiKey = "";
    public RectTransform? mapRect;
    public double initialLatitude = 39.9075;
    public double initialLongitude = 116.39723;
    public double initialZoom = 16;
    public bool showUserLocation = true;
    public Rect lastRect;
    public bool isShown;

    public bool IsShown => isShown;

    protected override void Awake()
    {
        if (mapRect == null) mapRect = transform as RectTransform;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (!isShown || mapRect == null) return;
        var rect = AMapNativeBridge.RectTransformToIOSScreenRect(mapRect);
        if (rect.x == lastRect.x && rect.y == lastRect.y && rect.width == lastRect.width && rect.height == lastRect.height) return;
        lastRect = rect;
        AMapNativeBridge.SetFrame(rect);
    }

    public void Show()
    {
        lastRect = AMapNativeBridge.RectTransformToIOSScreenRect(mapRect);
        isShown = true;
        AMapNativeBridge.Show(lastRect);
    }

    public void Hide()
    {
        isShown = false;
        AMapNativeBridge.Hide();
    }

    public void SetCenter(double latitude, double longitude, bool animated) => (initialLatitude, initialLongitude) = (latitude, longitude);

    public void SetZoom(double zoom, bool animated) => initialZoom = zoom;
}
