using Nubero.Platform.Shell;

namespace Nubero.Platform.Urls;

/// <summary>
/// Addresses on the desktop: every one is recorded; http and https go to the desktop's browser through the desktop
/// shell when the program runs by hand (in tests there is none, so only the record remains). Other schemes (another
/// app's links) find no handler: no other phone app is installed unless <see cref="installed"/> says so.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>Package names that count as installed (tests add to it).</summary>
    public readonly HashSet<string> installed = new(StringComparer.Ordinal);

    /// <summary>Addresses opened, oldest first.</summary>
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is not ("http" or "https"))
        {
            Debug.Log("[UrlOpener] 桌面版没有能打开此地址的应用: " + uri.Scheme + "://");
            return installed.Count > 0;
        }
        var shell = DesktopShell.Current;
        if (shell == null)
        {
            Debug.Log("[UrlOpener] 打开网页 (仅记录): " + url);
            return true;
        }
        return shell.OpenInBrowser(uri.AbsoluteUri);
    }

    public bool IsInstalled(string packageName) => installed.Contains(packageName);
}
