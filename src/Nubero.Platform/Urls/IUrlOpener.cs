namespace Nubero.Platform.Urls;

/// <summary>Opening addresses outside the app and asking which other apps are installed.</summary>
public interface IUrlOpener
{
    /// <summary>Hands an address to whatever handles it; false when nothing does.</summary>
    bool Open(string url);

    /// <summary>Whether the app with this package name is installed.</summary>
    bool IsInstalled(string packageName);
}

/// <summary>The opener in use: the desktop's unless a test installs another. Reset with the world.</summary>
public static class UrlOpener
{
    static IUrlOpener? current;

    static UrlOpener()
    {
        Application.urlOpener = url => Current.Open(url);
        EngineRuntime.OnReset(() => current = null);
    }

    public static IUrlOpener Current
    {
        get => current ??= new DesktopUrlOpener();
        set => current = value;
    }

    /// <summary>Makes sure the engine's opener is wired to this one.</summary>
    public static void Install() => _ = Current;
}
