namespace Nubero.Engine;

/// <summary>The running program: frame rate, focus, pause, quit and low-memory notices.</summary>
public static partial class Application
{
    static bool focused = true;
    static bool paused;

    /// <summary>Frames per second the host aims for; -1 follows the display.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool isPlaying => true;

    public static bool isFocused => focused;

    public static bool isPaused => paused;

    public static bool runInBackground { get; set; } = true;

    public static string productName { get; set; } = "Nubero";

    public static string identifier { get; set; } = "com.nubero.desktop";

    public static string version { get; set; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>"Desktop" on this build.</summary>
    public static string platform => "Desktop";

    public static bool isMobilePlatform => false;

    /// <summary>True once <see cref="Quit"/> was asked for; the host ends after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static event Action? quitting;
    public static event Action<bool>? focusChanged;
    public static event Action? lowMemory;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit()
    {
        quitRequested = true;
    }

    /// <summary>Tells every behaviour and listener that the program ends (the host calls it once).</summary>
    internal static void RaiseQuitting()
    {
        EngineRuntime.SendQuit();
        try { quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal static void SetFocus(bool value)
    {
        if (focused == value) return;
        focused = value;
        EngineRuntime.SendFocus(value);
        try { focusChanged?.Invoke(value); } catch (Exception e) { Debug.LogException(e); }
    }

    internal static void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        EngineRuntime.SendPause(value);
    }

    internal static void RaiseLowMemory()
    {
        EngineRuntime.SendLowMemory();
        try { lowMemory?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ResetState()
    {
        focused = true;
        paused = false;
        quitRequested = false;
        targetFrameRate = -1;
        quitting = null;
        focusChanged = null;
        lowMemory = null;
        windowTitle = null;
    }
}
