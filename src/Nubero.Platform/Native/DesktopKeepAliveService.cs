namespace Nubero.Platform.Native;

/// <summary>
/// The app's native keep-alive service ("com.kestrel3d.player.AndroidKeepAliveService") as the desktop offers it:
/// a desktop program keeps running while its window is open, so the service only remembers whether it was started
/// and the two texts it was given. "start" and "stop" answer true; "isRunning" says whether it was started last.
/// </summary>
public static class DesktopKeepAliveService
{
    public const string ClassName = "com.kestrel3d.player.AndroidKeepAliveService";

    static DesktopKeepAliveService() => EngineRuntime.OnReset(Reset);

    public static bool running { get; private set; }
    public static string title { get; private set; } = "";
    public static string content { get; private set; } = "";

    static void Reset()
    {
        running = false;
        title = "";
        content = "";
    }

    internal static NativeClass Class() => new NativeClass(ClassName)
        .Static("start", a =>
        {
            title = a.Length > 1 && a[1] is string t ? t : "";
            content = a.Length > 2 && a[2] is string c ? c : "";
            running = true;
            return true;
        })
        .Static("stop", _ => { running = false; return true; })
        .Static("isRunning", _ => running);
}
