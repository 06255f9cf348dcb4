using Nubero.Platform.Permissions;

/// <summary>
/// The microphone permission ("android.permission.RECORD_AUDIO"), answered by the platform's permission service;
/// tests can switch it off and decide whether a request grants it.
/// </summary>
internal static class MicrophonePermission
{
    static MicrophonePermission() => EngineRuntime.OnReset(ResetForTests);

    public const string Name = Permission.Microphone;

    static bool switchedOff;

    public static bool granted
    {
        get => !switchedOff && Permission.HasUserAuthorizedPermission(Name);
        set => switchedOff = !value;
    }

    /// <summary>What a request does: ask the permission service, or (a test's switch) leave it denied.</summary>
    public static bool grantOnRequest = true;

    public static void Request()
    {
        if (!grantOnRequest) return;
        switchedOff = false;
        Permission.RequestUserPermission(Name);
    }

    internal static void ResetForTests()
    {
        switchedOff = false;
        grantOnRequest = true;
    }
}
