using Nubero.Engine.UI;

/// <summary>
/// The facade over a native map SDK view. This build has none (the web view map is the only one), so it reports
/// itself unavailable and every call does nothing beyond working out the screen rectangle it would use.
/// </summary>
public static class AMapNativeBridge
{
    public static bool IsAvailable => false;

    public static void Initialize(string? apiKey) { }

    public static void Show(RectTransform? rect) => _ = RectTransformToIOSScreenRect(rect);

    public static void Show(Rect screenRect) { }

    public static void Hide() { }

    public static void SetFrame(RectTransform? rect) => _ = RectTransformToIOSScreenRect(rect);

    public static void SetFrame(Rect screenRect) { }

    public static void SetCenter(double latitude, double longitude, bool animated) { }

    public static void SetZoom(double zoomLevel, bool animated) { }

    public static void SetUserLocationVisible(bool visible) { }

    /// <summary>The rectangle in screen pixels from the top-left corner; the whole screen without a rectangle.</summary>
    public static Rect RectTransformToIOSScreenRect(RectTransform? rect)
    {
        if (rect == null) return new Rect(0f, 0f, Screen.width, Screen.height);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners); // bottom-left, top-left, top-right, bottom-right
        return new Rect(corners[0].X, Screen.height - corners[1].Y, corners[2].X - corners[0].X, corners[1].Y - corners[0].Y);
    }
}
