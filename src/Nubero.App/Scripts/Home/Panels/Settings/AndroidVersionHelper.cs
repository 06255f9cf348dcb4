using Nubero.Platform.Native;

/// <summary>Android version checks through the native bridge; a bridge failure reaches the caller, which decides what it means.</summary>
public static class AndroidVersionHelper
{
    /// <summary>True from Android 13 (SDK 33) on.</summary>
    public static bool IsAndroid13OrAbove()
    {
        using var version = new AndroidJavaClass("android.os.Build$VERSION");
        return version.GetStatic<int>("SDK_INT") > 32;
    }
}
