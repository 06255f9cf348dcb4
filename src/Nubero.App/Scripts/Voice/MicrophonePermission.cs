/// <summary>
/// The microphone permission ("android.permission.RECORD_AUDIO"). The desktop grants it; tests switch it off
/// and decide whether a request grants it. Stands in for the platform's permission service.
/// </summary>
internal static class MicrophonePermission
{
    static MicrophonePermission() => EngineRuntime.OnReset(ResetForTests);

    public const string Name = "android.permission.RECORD_AUDIO";

    public static bool granted = true;

    /// <summary>What a request does: grant (the desktop's answer) or leave it denied.</summary>
    public static bool grantOnRequest = true;

    public static void Request()
    {
        if (grantOnRequest) granted = true;
    }

    internal static void ResetForTests()
    {
        granted = true;
        grantOnRequest = true;
    }
}
