using Nubero.Platform.Native;

/// <summary>
/// The countdown shown outside the app while a work session runs, through the native countdown plug-in (on
/// the desktop: the window title). A platform failure is logged and never reaches the timer pages.
/// </summary>
public static class SystemCountdownBridge
{
    public const string PluginClass = "com.nubero.countdown.CountdownPlugin";

    public static bool Ensure(string id, string title, long startUtcMs, long endUtcMs) =>
        Call("show", id, title, startUtcMs, endUtcMs);

    public static bool Cancel(string id) => Call("cancel", id);

    static bool Call(string method, params object[] args)
    {
        try
        {
            using var plugin = new AndroidJavaClass(PluginClass);
            plugin.CallStatic(method, args);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[SystemCountdownBridge] " + method + " 失败: " + e.Message);
            return false;
        }
    }
}
