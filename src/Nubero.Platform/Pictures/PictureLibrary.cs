namespace Nubero.Platform.Pictures;

/// <summary>The gallery in use: the desktop's pictures folder unless a test installs another. Reset with the world.</summary>
public static class PictureLibrary
{
    static IPictureLibrary? current;

    static PictureLibrary() => EngineRuntime.OnReset(() => current = null);

    public static IPictureLibrary Current
    {
        get => current ??= new DesktopPictureLibrary(DeviceSettings.picturesFolder);
        set => current = value;
    }
}
