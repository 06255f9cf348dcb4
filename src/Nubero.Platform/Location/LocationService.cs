namespace Nubero.Platform.Location;

/// <summary>The location service and compass in use: the desktop's unless a test installs others. Reset with the world.</summary>
public static class LocationService
{
    static ILocationService? current;
    static ICompass? compass;

    static LocationService() => EngineRuntime.OnReset(() => { current = null; compass = null; });

    public static ILocationService Current
    {
        get => current ??= new DesktopLocationService();
        set => current = value;
    }

    public static ICompass Compass
    {
        get => compass ??= new DesktopCompass();
        set => compass = value;
    }

    /// <summary>The desktop service, for its switches (null when another is installed).</summary>
    public static DesktopLocationService? Desktop => Current as DesktopLocationService;
}
