namespace Nubero.Platform.Shell;

/// <summary>What the desktop itself offers the device stand-ins: its open-file dialog and its browser.</summary>
public interface IDesktopShell
{
    /// <summary>
    /// Shows the desktop's open-file dialog for pictures; <paramref name="done"/> gets the chosen path, or null when
    /// cancelled, on the main thread. False when the desktop has no dialog (then nothing is called).
    /// </summary>
    bool TryPickFile(string title, string[] extensions, Action<string?> done);

    /// <summary>Hands an http/https address to the desktop's browser; false when it could not.</summary>
    bool OpenInBrowser(string url);
}

/// <summary>The shell in use: the desktop host's when the program runs by hand; none in tests.</summary>
public static class DesktopShell
{
    public static IDesktopShell? Current { get; set; }
}
