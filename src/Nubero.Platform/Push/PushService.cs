namespace Nubero.Platform.Push;

/// <summary>The push service in use: the local channel unless a test or the program installs another.</summary>
public static class PushService
{
    static IPushService? current;

    public static IPushService Current
    {
        get => current ??= new LocalPushService();
        set => current = value;
    }
}
