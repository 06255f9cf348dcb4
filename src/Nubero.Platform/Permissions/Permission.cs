namespace Nubero.Platform.Permissions;

/// <summary>
/// The phone's runtime permissions by their Android names, as the app's code asks for them. Answers come from
/// <see cref="PermissionService.Current"/>: on the desktop everything is granted unless switched for a test or a try.
/// </summary>
public static class Permission
{
    public const string Camera = "android.permission.CAMERA";
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ReadMediaImages = "android.permission.READ_MEDIA_IMAGES";
    public const string ReadMediaVisualUserSelected = "android.permission.READ_MEDIA_VISUAL_USER_SELECTED";
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";

    public static bool HasUserAuthorizedPermission(string permission) => PermissionService.Current.Has(permission);

    /// <summary>Shows the system's request; the answer arrives through <paramref name="callbacks"/> on the main thread.</summary>
    public static void RequestUserPermission(string permission, PermissionCallbacks? callbacks = null) =>
        PermissionService.Current.Request(new[] { permission }, callbacks);

    public static void RequestUserPermissions(string[] permissions, PermissionCallbacks? callbacks = null) =>
        PermissionService.Current.Request(permissions, callbacks);
}

/// <summary>Where the answer to a permission request goes: one event per permission asked.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;
    public event Action<string>? PermissionDenied;
    public event Action<string>? PermissionDeniedAndDontAskAgain;

    /// <summary>Raises the event for an answer (permission stores call it; a late grant arrives as granted).</summary>
    public void Raise(string permission, PermissionAnswer answer)
    {
        var handler = answer switch
        {
            PermissionAnswer.Granted => PermissionGranted,
            PermissionAnswer.DeniedAndDontAskAgain => PermissionDeniedAndDontAskAgain,
            _ => PermissionDenied,
        };
        try { handler?.Invoke(permission); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>How the user answers a permission on the desktop stand-in.</summary>
public enum PermissionAnswer
{
    Granted,
    Denied,
    DeniedAndDontAskAgain,
    /// <summary>Refused at first; granted a while after the request (the user went to the settings page).</summary>
    GrantedLate,
}
