using Nubero.Platform.Native;

/// <summary>
/// The countdown shown outside the app while a work session runs, through the native countdown plug-in (on
/// the desktop: the window title). Each call opens a handle on the plug-in class, calls it and releases it; a
/// failure of the platform call reaches the caller.
/// </summary>
public static class SystemCountdownBridge
{
    public const string PluginClass = "com.nubero.countdown.CountdownPlugin";

    public static void Ensure(string id, string title, long startUtcMs, long endUtcMs) => Call("show", id, title, startUtcMs, endUtcMs);

    public static void Cancel(string id) => Call("cancel", id);

    static void Call(string method, params object[] args)
    {
        using var plugin = new AndroidJavaClass(PluginClass);
        plugin.CallStatic(method, args);
    }
}
