namespace Nubero.Testing.Devices;

/// <summary>The phone's lifecycle notices, raised as the platform would: low memory, going to and from the background.</summary>
public static class AppNotices
{
    public static void LowMemory() => Application.RaiseLowMemory();

    public static void Pause(bool paused) => Application.SetPaused(paused);
}
