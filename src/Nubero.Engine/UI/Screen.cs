namespace Nubero.Engine.UI;

/// <summary>
/// The drawable area in pixels, set by the host (the desktop window or the headless host). Until a host
/// sets it, it is the reference portrait phone of 750 x 1624.
/// </summary>
public static class Screen
{
    public const int defaultWidth = 750;
    public const int defaultHeight = 1624;

    static Rect? safeAreaOverride;

    static Screen() => EngineRuntime.OnReset(Reset);

    public static int width { get; private set; } = defaultWidth;
    public static int height { get; private set; } = defaultHeight;

    /// <summary>Dots per inch of the display (a phone-like 326 until a host says otherwise).</summary>
    public static float dpi { get; private set; } = 326f;

    /// <summary>Area not covered by notches or system bars; the whole screen unless a host sets one.</summary>
    public static Rect safeArea => safeAreaOverride ?? new Rect(0, 0, width, height);

    /// <summary>Seconds before the display sleeps; the desktop ignores it but keeps the value.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Raised after the size changed: width, height.</summary>
    public static event Action<int, int>? sizeChanged;

    /// <summary>Called by hosts when the drawable size changes.</summary>
    public static void SetSize(int pixelWidth, int pixelHeight, float? dotsPerInch = null)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            Debug.LogError($"[Screen] 无效的屏幕尺寸 {pixelWidth}x{pixelHeight}");
            return;
        }
        if (dotsPerInch is > 0f) dpi = dotsPerInch.Value;
        if (pixelWidth == width && pixelHeight == height) return;
        width = pixelWidth;
        height = pixelHeight;
        sizeChanged?.Invoke(width, height);
    }

    /// <summary>Sets the safe area (hosts and tests simulating a notch); null restores the full screen.</summary>
    public static void SetSafeArea(Rect? area) => safeAreaOverride = area;

    /// <summary>App code asks for a resolution on phones; the window decides on the desktop, so this only logs.</summary>
    public static void SetResolution(int w, int h, bool fullscreen) =>
        Debug.Log($"[Screen] 请求分辨率 {w}x{h}, 由窗口决定");

    static void Reset()
    {
        width = defaultWidth;
        height = defaultHeight;
        dpi = 326f;
        safeAreaOverride = null;
        sleepTimeout = SleepTimeout.SystemSetting;
        orientation = ScreenOrientation.Portrait;
    }
}
