using Nubero.Engine.UI;

/// <summary>
/// How much of the display the soft keyboard covers, in display pixels and in canvas units; 0 when hidden.
/// Nothing is cached: callers poll it while a text field has focus.
/// </summary>
public static class KeyboardHeightDetector
{
    static KeyboardHeightDetector() => EngineRuntime.OnReset(ResetProbes);

    /// <summary>Logs every step; only the keyboard debug configuration turns it on.</summary>
    public static bool enableVerboseLog;

    /// <summary>The engine-reported keyboard height is never taken as more than this share of the display.</summary>
    public const float MaxTouchKeyboardHeightRatio = 0.75f;

    const string Tag = "[KeyboardHeightDetector]";

    /// <summary>
    /// The platform window's visible height in display pixels for attempt 1 (the activity window) and attempt 2
    /// (the view the engine renders into), or which platform object is missing; a throw is a failure.
    /// </summary>
    internal static Func<int, VisibleFrame> visibleFrameProbe = DefaultVisibleFrame;

    /// <summary>The platform objects a visible-frame attempt goes through, in its order.</summary>
    internal enum FramePart { Activity, Window, DecorView, Player, PlayerView }

    /// <summary>A visible-frame reading: the visible height, or the platform object that was missing.</summary>
    internal readonly record struct VisibleFrame(int Height, FramePart? Missing)
    {
        public static implicit operator VisibleFrame(int height) => new(height, null);

        /// <summary>No reading: the first object of the attempt is missing (the activity).</summary>
        public static implicit operator VisibleFrame(int? height) => height is int h ? new(h, null) : new(0, FramePart.Activity);

        public static VisibleFrame Without(FramePart part) => new(0, part);
    }

    /// <summary>The engine's keyboard area in screen pixels (y = top edge from the top), null while hidden.</summary>
    internal static Func<Rect?> engineKeyboardArea = DefaultEngineArea;

    /// <summary>The physical display's height; the desktop renders at full resolution, so it is the screen's.</summary>
    internal static Func<int> displayHeightSource = () => Screen.height;

    internal static void ResetProbes()
    {
        visibleFrameProbe = DefaultVisibleFrame;
        engineKeyboardArea = DefaultEngineArea;
        displayHeightSource = () => Screen.height;
        enableVerboseLog = false;
    }

    static VisibleFrame DefaultVisibleFrame(int attempt)
    {
        // The window always exists on the desktop; its visible frame loses what an open keyboard covers.
        float scale = Screen.height > 0 ? DisplayHeight / (float)Screen.height : 1f;
        return (int)MathF.Round(TouchScreenKeyboard.visibleDisplayFrame.height * scale);
    }

    static Rect? DefaultEngineArea() => TouchScreenKeyboard.visible ? TouchScreenKeyboard.area : null;

    static int DisplayHeight => displayHeightSource();

    static void Verbose(string line)
    {
        if (enableVerboseLog) Debug.Log(line);
    }

    public static int GetKeyboardHeight()
    {
        Verbose($"{Tag} 🔍 开始检测键盘高度 - 平台: {Application.platform}, 是否编辑器: False");
        int android = GetAndroidKeyboardHeight();
        Verbose($"{Tag} 🤖 Android原生检测结果: {android}");
        if (android >= 1) return android;
        int engine = GetEngineKeyboardHeight();
        Verbose($"{Tag} ⌨️ 引擎键盘区域检测结果: {engine}");
        return engine;
    }

    public static float GetKeyboardHeightForCanvas(RectTransform canvasRect)
    {
        int pixels = GetKeyboardHeight();
        int display = DisplayHeight;
        Vector2 size = canvasRect.rect.size;
        Verbose($"{Tag} 📏 Canvas转换 - 像素高度: {pixels}, Canvas尺寸: {size}, 系统高度: {display}");
        if (pixels < 1)
        {
            Verbose($"{Tag} ⚠️ 键盘像素高度为0，返回0");
            return 0f;
        }
        float result = ToCanvasUnits(pixels, size.Y, display);
        Verbose($"{Tag} ✅ Canvas高度转换结果: {result} (像素{pixels} * Canvas{size.Y} / 系统{display})");
        return result;
    }

    /// <summary>Canvas height × pixels ÷ display height; 0 for a display without height, whose quotient would be an infinite inset.</summary>
    internal static float ToCanvasUnits(int pixels, float canvasHeight, int displayHeight) =>
        displayHeight > 0 ? canvasHeight * pixels / displayHeight : 0f;

    public static bool IsKeyboardVisible() => GetKeyboardHeight() > 0;

    internal static int GetAndroidKeyboardHeight()
    {
        try
        {
            Verbose($"{Tag} 🤖 尝试Android方法1: Activity + Window");
            var frame = visibleFrameProbe(1);
            switch (frame.Missing)
            {
                case null:
                    return FromVisibleFrame(DisplayHeight, frame.Height, "Android方法1结果");
                case FramePart.Window:
                    Verbose($"{Tag} ❌ window为空");
                    return 0;
                case FramePart.DecorView:
                    Verbose($"{Tag} ❌ decorView为空");
                    return 0;
                default:
                    Verbose($"{Tag} ❌ currentActivity为空");
                    return 0;
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning($"{Tag} Android方法1失败: {e.Message}");
        }
        try
        {
            Verbose($"{Tag} 🤖 尝试Android方法2: KestrelPlayer View");
            var frame = visibleFrameProbe(2);
            // Without an activity or a player object the attempt ends quietly; only a missing view is told.
            if (frame.Missing is FramePart.Activity or FramePart.Player) return 0;
            if (frame.Missing != null)
            {
                Verbose($"{Tag} ❌ KestrelPlayer view为空");
                return 0;
            }
            return FromVisibleFrame(DisplayHeight, frame.Height, "Android方法2结果");
        }
        catch (Exception e)
        {
            Debug.LogWarning($"{Tag} Android方法2也失败: {e.Message}");
            return 0;
        }
    }

    /// <summary>Display minus visible frame, counted only above a sixth of the display (integer division).</summary>
    internal static int FromVisibleFrame(int display, int visible, string what = "Android方法1结果")
    {
        int keyboard = display - visible;
        int threshold = display / 6;
        Verbose($"{Tag} 📊 {what} - 屏幕高度: {display}, 可见高度: {visible}, 键盘高度: {keyboard}, 阈值: {threshold}");
        return keyboard > threshold ? keyboard : 0;
    }

    static int GetEngineKeyboardHeight()
    {
        try
        {
            var area = engineKeyboardArea();
            if (area == null) return 0;
            int height = GetTouchKeyboardHeightFromArea(area.Value, MaxTouchKeyboardHeightRatio);
            Verbose($"{Tag} ⌨️ 引擎键盘区域: {area.Value}, 高度: {height}");
            return NormalizeTouchKeyboardHeight(height, MaxTouchKeyboardHeightRatio);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"{Tag} 引擎键盘区域检测失败: {e.Message}");
            return 0;
        }
    }

    internal static int GetTouchKeyboardHeightFromArea(Rect area, float cap)
    {
        int screen = Screen.height;
        int device = DisplayHeight >= 1 ? DisplayHeight : screen;
        float areaHeight = Math.Max(area.height, 0f);

        float reference;
        if ((area.y > screen || areaHeight > screen) && device > screen + 1) reference = device;
        else reference = screen > 0 ? screen : device;

        if (reference > 0 && area.y > 0 && area.y < reference)
        {
            // Suggestion bars and handles make the reported area shorter than what it covers.
            float cover = reference - area.y;
            if (cover > areaHeight && cover >= reference / 6f) areaHeight = cover;
        }
        float scale = reference > 0 ? device / reference : 1f;
        int height = (int)MathF.Round(areaHeight * scale, MidpointRounding.ToEven);
        return NormalizeTouchKeyboardHeight(height, cap);
    }

    internal static int NormalizeTouchKeyboardHeight(int height, float cap)
    {
        if (height < 1) return 0;
        int reference = DisplayHeight > 0 ? DisplayHeight : Screen.height;
        if (reference < 1) return height;
        int limit = (int)MathF.Round(reference * cap, MidpointRounding.ToEven);
        if (limit >= height) return height;
        Verbose($"{Tag} 键盘高度异常，已限制: {height} -> {limit}");
        return limit;
    }
}
