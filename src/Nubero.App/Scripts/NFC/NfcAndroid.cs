using Nubero.Platform.Native;

/// <summary>
/// The NFC calls through the native bridge shared by the NFC components: the activity, the default adapter, its
/// switch, foreground dispatch and the system's NFC settings page. Each call throws the bridge's exception on
/// failure; the components turn that into their own log lines.
/// </summary>
public static class NfcAndroid
{
    public static AndroidJavaObject? Activity()
    {
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        return player.GetStatic<AndroidJavaObject>("currentActivity");
    }

    /// <summary>The phone's default adapter, or null on a phone without NFC.</summary>
    public static AndroidJavaObject? DefaultAdapter(AndroidJavaObject? activity)
    {
        using var adapterClass = new AndroidJavaClass("android.nfc.NfcAdapter");
        return adapterClass.CallStatic<AndroidJavaObject>("getDefaultAdapter", activity);
    }

    public static bool IsEnabled(AndroidJavaObject adapter) => adapter.Call<bool>("isEnabled");

    /// <summary>Tags go to this app while it is in front: a pending intent back to the activity itself.</summary>
    public static void EnableForegroundDispatch(AndroidJavaObject activity, AndroidJavaObject adapter)
    {
        using var activityClass = activity.Call<AndroidJavaObject>("getClass");
        using var intent = new AndroidJavaObject("android.content.Intent", activity, activityClass);
        using var pendingClass = new AndroidJavaClass("android.app.PendingIntent");
        // FLAG_MUTABLE (0x02000000): the system fills the tag into the intent, which newer versions require to be declared.
        using var pending = pendingClass.CallStatic<AndroidJavaObject>("getActivity", activity, 0, intent, 0x02000000);
        adapter.Call("enableForegroundDispatch", activity, pending, null, null);
    }

    public static void DisableForegroundDispatch(AndroidJavaObject activity, AndroidJavaObject adapter) =>
        adapter.Call("disableForegroundDispatch", activity);

    public static void OpenSettings(AndroidJavaObject activity)
    {
        using var intent = new AndroidJavaObject("android.content.Intent", "android.settings.NFC_SETTINGS");
        activity.Call("startActivity", intent);
    }
}
