using Nubero.Platform.Native;

/// <summary>Android version checks through the native bridge; a bridge failure is logged and never reaches the caller.</summary>
public static class AndroidVersionHelper
{
    /// <summary>True from Android 13 (SDK 33) on; false when the level cannot be read.</summary>
    public static bool IsAndroid13OrAbove()
    {
        try
        {
            using var version = new AndroidJavaClass("android.os.Build$VERSION");
            return version.GetStatic<int>("SDK_INT") > 32;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[AndroidVersionHelper] 读取系统版本失败: " + e.Message);
            return false;
        }
    }
}
