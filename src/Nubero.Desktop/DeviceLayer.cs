using Nubero.Engine.Desktop;
using Nubero.Platform;
using Nubero.Platform.Permissions;
using Nubero.Platform.Shell;
using Nubero.Platform.Urls;

namespace Nubero.Desktop;

/// <summary>
/// Wires the device stand-ins for a run by hand: the command line's location and pictures folder, the engine's
/// authorization checks and address opener, and the desktop's own file dialog and browser.
/// </summary>
public static class DeviceLayer
{
    public static void Install(string? location, string? picturesDir)
    {
        DeviceSettings.Override(picturesDir: picturesDir, location: location);
        // A run by hand asks for each permission as a phone does, through the desktop's own dialog.
        PermissionService.Current = DesktopPermissions.Asking();
        PermissionService.Install();
        UrlOpener.Install();
        DesktopShell.Current = new SdlDesktopShell();
        if (!Ffmpeg.IsAvailable) Debug.LogWarning("[DeviceLayer] 视频和摄像头不可用: " + Ffmpeg.MissingText);
        Debug.Log($"[DeviceLayer] 位置 {DeviceSettings.location.latitude:0.0000},{DeviceSettings.location.longitude:0.0000}, 图片文件夹 {DeviceSettings.picturesFolder}");
    }

    sealed class SdlDesktopShell : IDesktopShell
    {
        public bool TryPickFile(string title, string[] extensions, Action<string?> done) =>
            SdlShell.ShowOpenFileDialog(title, extensions, done);

        public bool OpenInBrowser(string url) => SdlShell.OpenUrl(url);
    }
}
